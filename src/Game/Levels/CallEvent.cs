namespace Ironyard.Game.Levels;

/// <summary>Raises its event when started (if asked to) or on demand.</summary>
public class CallEvent : Component
{
    public SceneEvent EventAction = new();
    public bool callonstart;

    protected override void Start()
    {
        if (callonstart) EventAction?.Invoke();
    }

    public void Eventcall() => EventAction?.Invoke();
}
