namespace Ironyard.Engine;

/// <summary>A sphere; a non-uniform scale uses its largest axis, as a sphere cannot stretch.</summary>
public class SphereCollider : Collider
{
    [SerializeField] Vector3 _center = Vector3.zero;
    [SerializeField] float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    public float radius { get => _radius; set { _radius = MathF.Abs(value); Changed(); } }

    internal override ColliderShape? GetShape() => ColliderShape.Sphere(_center, _radius);
}
