namespace Ironyard.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public class BoxCollider : Collider
{
    [SerializeField] Vector3 _center = Vector3.zero;
    [SerializeField] Vector3 _size = Vector3.one;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }

    public Vector3 size
    {
        get => _size;
        set { _size = new Vector3(MathF.Abs(value.x), MathF.Abs(value.y), MathF.Abs(value.z)); Changed(); }
    }

    internal override ColliderShape? GetShape() => ColliderShape.Box(_center, _size);
}
