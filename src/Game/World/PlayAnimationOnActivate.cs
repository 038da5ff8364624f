namespace Ironyard.Game.World;

/// <summary>Raises a scene event each time the object is shown and another each time it is hidden.</summary>
public class PlayAnimationOnActivate : Component
{
    public SceneEvent onActivateEvent = new();
    public SceneEvent onDeactivateEvent = new();

    protected override void OnEnable() => onActivateEvent.Invoke();

    protected override void OnDisable() => onDeactivateEvent.Invoke();
}
