namespace Ironyard.Game.Hazards;

/// <summary>Dropped trash: hides itself 2 s after each time it is shown.</summary>
public class MTRigid : Component
{
    public const float ShowTime = 2f;

    protected override void OnEnable()
    {
        // A wait left from an earlier showing would hide this one early.
        CancelInvoke(nameof(DeActivate));
        Invoke(nameof(DeActivate), ShowTime);
    }

    public void DeActivate() => gameObject.SetActive(false);
}
