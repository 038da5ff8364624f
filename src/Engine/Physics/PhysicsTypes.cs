namespace Ironyard.Engine;

/// <summary>Whether a query reports trigger colliders; <see cref="UseGlobal"/> follows <see cref="Physics.queriesHitTriggers"/>.</summary>
public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }

/// <summary>How a force or torque acts: over the step (Force, Acceleration) or at once (Impulse, VelocityChange); the Acceleration and VelocityChange modes ignore mass.</summary>
public enum ForceMode { Force = 0, Impulse = 1, VelocityChange = 2, Acceleration = 5 }

/// <summary>Frozen degrees of freedom: positions in world axes, rotations about the body's own axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum RigidbodyInterpolation { None = 0, Interpolate = 1, Extrapolate = 2 }

public enum CollisionDetectionMode { Discrete = 0, Continuous = 1, ContinuousDynamic = 2, ContinuousSpeculative = 3 }

/// <summary>How the friction or bounciness of two touching materials combine.</summary>
public enum PhysicMaterialCombine { Average = 0, Minimum = 2, Multiply = 1, Maximum = 3 }

/// <summary>What a ray or shape cast hit.</summary>
public struct RaycastHit
{
    internal Collider? hitCollider;

    public Vector3 point { get; set; }
    public Vector3 normal { get; set; }
    public float distance { get; set; }
    /// <summary>Barycentric coordinate of the hit on a mesh triangle; zero for other shapes.</summary>
    public Vector3 barycentricCoordinate { get; set; }
    /// <summary>Index of the mesh triangle hit, or -1.</summary>
    public int triangleIndex { get; set; }

    public Collider collider => hitCollider!;
    public Rigidbody? rigidbody => hitCollider?.attachedRigidbody;
    public Transform transform => rigidbody is { } rb ? rb.transform : hitCollider!.transform;
    public override readonly string ToString() => $"RaycastHit({hitCollider?.name}, point {point}, distance {distance})";
}

/// <summary>One contact of a collision notice, seen from the receiving side.</summary>
public struct ContactPoint
{
    internal Collider? self, other;

    public Vector3 point { get; set; }
    /// <summary>Points away from the other collider, toward this one.</summary>
    public Vector3 normal { get; set; }
    /// <summary>Negative when the shapes overlap.</summary>
    public float separation { get; set; }
    public Vector3 impulse { get; set; }

    public Collider thisCollider => self!;
    public Collider otherCollider => other!;
}
