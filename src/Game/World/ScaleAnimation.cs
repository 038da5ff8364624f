namespace Ironyard.Game.World;

/// <summary>Pulses the object's scale up to <see cref="scaleUp"/> and back while it is enabled.</summary>
public class ScaleAnimation : Component
{
    public float scaleUp = 1.3f;
    public float animTime = 0.3f;

    protected override void OnEnable() => Tween.Scale(gameObject, scaleUp, animTime).SetLoopPingPong();

    protected override void OnDisable()
    {
        Tween.Cancel(gameObject);
        // Back to rest size, so the next enable does not pulse from wherever this one stopped.
        transform.localScale = Vector3.one;
    }
}
