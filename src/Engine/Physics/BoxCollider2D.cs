namespace Ironyard.Engine;

/// <summary>A rectangle of <see cref="size"/> (local units) around the object's origin plus the offset.</summary>
public class BoxCollider2D : Collider2D
{
    [SerializeField] Vector2 _size = Vector2.one;

    public Vector2 size { get => _size; set => _size = new Vector2(MathF.Abs(value.x), MathF.Abs(value.y)); }

    internal override Shape2D WorldShape()
    {
        var s = WorldScale();
        return Shape2D.Box(WorldCenter(), WorldAxis(), new Vector2(_size.x * s.x, _size.y * s.y) * 0.5f);
    }
}
