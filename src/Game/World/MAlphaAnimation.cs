namespace Ironyard.Game.World;

/// <summary>
/// Pulses the alpha of an interface rectangle to <see cref="to"/> and back for as long as it
/// lives. Each enable starts another pulse; disabling leaves the running ones alone.
/// </summary>
public class MAlphaAnimation : Component
{
    public float to = 1f;
    public float time = 1f;
    public RectTransform? rect;

    protected override void OnEnable()
    {
        if (!rect)
        {
            Debug.LogWarning($"MAlphaAnimation on '{name}' has no rectangle to fade.");
            return;
        }
        Tween.Alpha(rect!, to, time).SetLoopPingPong();
    }
}
