namespace Ironyard.Game.World;

/// <summary>Bobs the object's local height to <see cref="yValue"/> and back while it is enabled (pick-up markers, arrows).</summary>
public class MUpDownAnimation : Component
{
    public float yValue = 1f;
    public float tTime = 0.3f;

    protected override void OnEnable() => Tween.MoveLocalY(gameObject, yValue, tTime).SetLoopPingPong();

    protected override void OnDisable() => Tween.Cancel(gameObject);
}
