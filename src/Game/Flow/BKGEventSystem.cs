/*
 * Public methods forward scene calls to the EventsManager slots, where an empty slot does nothing;
 * TriggerEvent also raises the component's own Events.
 */
namespace Ironyard.Game.Flow;

/// <summary>Lets scene data raise the static hubs: level outcome, task completion and the gameplay interface.</summary>
public class BKGEventSystem : Component
{
    public SceneEvent Events = new();
    [SerializeField] bool callShowSceneObjectEventOnStart = true;

    protected override void Start()
    {
        // Reaches only callbacks already in the slot; one added later misses this false.
        if (callShowSceneObjectEventOnStart) EventsManager.ShowSceneObject?.Invoke(false);
    }

    public void TriggerEvent()
    {
        // Events is raised before ShowSceneObject gets true; JustTriggerEvent leaves the second
        // step out.
        Events?.Invoke();
        Show_InGameplayUI(true);
    }

    public void JustTriggerEvent() => Events?.Invoke();

    public void Show_InGameplayUI(bool state) => EventsManager.ShowSceneObject?.Invoke(state);

    public void OnLevelFailedEvent() => EventsManager.OnLevelFailed?.Invoke();

    public void OnLevelCompleteEvent() => EventsManager.OnLevelCompleted?.Invoke();

    public void OnTaskCompleteEvent() => EventsManager.OnTaskCompleted?.Invoke();
}
