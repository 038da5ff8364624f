namespace Ironyard.Game.Tutorial;

/// <summary>Swings its own object sideways without end: a pointing arrow that keeps nudging toward its target.</summary>
public class HighLighter : Component
{
    protected override void OnEnable()
    {
        // Left running on disable: enabling again adds a second swing on top of the first.
        Tween.MoveLocalX(gameObject, 100f, 1f).SetLoopPingPong();
    }
}
