namespace Ironyard.Game.Levels;

/// <summary>Enter with the tag raises its event after a delay; any exit raises the exit event at once.</summary>
public class TriggerEvent : Component
{
    public SceneEvent TriggerEnterEvent = new();
    public SceneEvent TriggerExitEvent = new();
    public string CollideObjectTag = "Player";
    public float TimeDelay;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(CollideObjectTag)) Invoke("EnterEvent_Call", TimeDelay);
    }

    // The tag is not compared on the way out.
    protected override void OnTriggerExit(Collider other) => TriggerExitEvent?.Invoke();

    public void EnterEvent_Call() => TriggerEnterEvent?.Invoke();
}
