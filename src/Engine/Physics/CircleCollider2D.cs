namespace Ironyard.Engine;

/// <summary>A circle of <see cref="radius"/> (local units, scaled by the larger of the X and Y scales).</summary>
public class CircleCollider2D : Collider2D
{
    [SerializeField] float _radius = 0.5f;

    public float radius { get => _radius; set => _radius = MathF.Abs(value); }

    internal override Shape2D WorldShape()
    {
        var s = WorldScale();
        return Shape2D.Circle(WorldCenter(), _radius * Math.Max(s.x, s.y));
    }
}
