/*
 * Holds a capsule's local dimensions and turns them into a ColliderShape on request, with each
 * setter that stores a value calling Changed() afterwards.
 */
namespace Ironyard.Engine;

/// <summary>A capsule along a local axis (<see cref="direction"/> 0 = X, 1 = Y, 2 = Z); <see cref="height"/> includes both caps.</summary>
public class CapsuleCollider : Collider
{
    [SerializeField] Vector3 _center = Vector3.zero;
    [SerializeField] float _radius = 0.5f;
    [SerializeField] float _height = 2f;
    [SerializeField] int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    public float radius { get => _radius; set { _radius = MathF.Abs(value); Changed(); } }
    /// <summary>
    /// The sign is discarded, so -3 is stored as 3; the value is not compared with the radius here.
    /// </summary>
    public float height { get => _height; set { _height = MathF.Abs(value); Changed(); } }

    public int direction
    {
        get => _direction;
        set
        {
            // Returns before Changed(), so a rejected value leaves the old axis in place.
            if (value is < 0 or > 2) { Debug.LogWarning($"CapsuleCollider direction {value} on '{name}' must be 0, 1 or 2; ignored."); return; }
            _direction = value;
            Changed();
        }
    }

    internal override ColliderShape? GetShape() => ColliderShape.Capsule(_center, _radius, _height, _direction);
}
