namespace Ironyard.Game.Levels;

/// <summary>Raises one event when a collider with the tag enters and another when one leaves.</summary>
public class Point_Trigger : Component
{
    public SceneEvent TriggerEvent = new();
    public SceneEvent ExitEvent = new();
    public string CollideObjectTag = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(CollideObjectTag)) TriggerEvent?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(CollideObjectTag)) ExitEvent?.Invoke();
    }
}
