namespace Ironyard.Game.Vehicles;

/// <summary>Marks the bike crashed when its crash volume touches anything carrying one of the crash tags.</summary>
public class CrashController : Component
{
    public bool isCrashed;
    public string[] crashTag = Array.Empty<string>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (isCrashed || other is null || crashTag is null) return;
        var go = other.gameObject;
        foreach (var tag in crashTag)
        {
            if (string.IsNullOrEmpty(tag) || !go.CompareTag(tag)) continue;
            isCrashed = true;
            Debug.Log($"{name} crashed into {go.name} ({tag}).");
            return;
        }
    }
}
