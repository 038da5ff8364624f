namespace Ironyard.Engine;

/// <summary>
/// Puts an object under the physics simulation. Colliders on this object and on children
/// without a body of their own make up its shape. Forces added during a step act in that
/// step; impulses and velocity changes act at once.
/// </summary>
public class Rigidbody : Component
{
    [SerializeField] float _mass = 1f;
    [SerializeField] float _drag;
    [SerializeField] float _angularDrag = 0.05f;
    [SerializeField] bool _useGravity = true;
    [SerializeField] bool _isKinematic;
    [SerializeField] bool _detectCollisions = true;
    [SerializeField] RigidbodyInterpolation _interpolation;
    [SerializeField] RigidbodyConstraints _constraints;
    [SerializeField] CollisionDetectionMode _collisionDetectionMode;
    [SerializeField] float _maxAngularVelocity = 7f;
    [SerializeField] float _maxDepenetrationVelocity = 1e32f;
    [SerializeField] float _sleepThreshold = 0.005f;
    [SerializeField] bool _customCenterOfMass;
    [SerializeField] Vector3 _centerOfMass;

    // State kept here while no backend holds the body.
    Vector3 _velocity, _angularVelocity;

    // Forces waiting for the next step, in world space.
    internal Vector3 accForce, accAcceleration, accTorque, accAngularAcceleration;
    internal Vector3? movePositionTarget;
    internal Quaternion? moveRotationTarget;

    internal object? backendData;
    internal int physicsId;
    internal bool registered;

    public override bool enabled { get => true; set { } }

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Debug.LogWarning($"Rigidbody mass on '{name}' must be positive and finite; {value} ignored."); return; }
            _mass = value;
            Changed();
        }
    }

    /// <summary>Linear drag: each step the velocity is scaled by (1 − drag·dt), not below zero.</summary>
    public float drag { get => _drag; set => _drag = Math.Max(0f, value); }
    public float angularDrag { get => _angularDrag; set => _angularDrag = Math.Max(0f, value); }
    public bool useGravity { get => _useGravity; set { if (_useGravity == value) return; _useGravity = value; Changed(); } }

    /// <summary>A kinematic body is moved by its transform or <see cref="MovePosition"/>, pushes dynamic bodies and feels no forces.</summary>
    public bool isKinematic { get => _isKinematic; set { if (_isKinematic == value) return; _isKinematic = value; Changed(); } }

    /// <summary>Off: the body's colliders make no contacts (triggers and queries still see them).</summary>
    public bool detectCollisions { get => _detectCollisions; set { if (_detectCollisions == value) return; _detectCollisions = value; Changed(); } }

    /// <summary>Interpolate shows the pose between the last two steps in frame updates, a step behind; Extrapolate is treated as Interpolate.</summary>
    public RigidbodyInterpolation interpolation { get => _interpolation; set => _interpolation = value; }

    /// <summary>Frozen position axes are world axes; frozen rotation axes are the body's own axes.</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { if (_constraints == value) return; _constraints = value; Changed(); }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set { if (_collisionDetectionMode == value) return; _collisionDetectionMode = value; Changed(); }
    }

    /// <summary>Angular speed limit in radians per second.</summary>
    public float maxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = Math.Max(0f, value); }
    public float maxDepenetrationVelocity { get => _maxDepenetrationVelocity; set => _maxDepenetrationVelocity = Math.Max(0f, value); }
    public float sleepThreshold { get => _sleepThreshold; set { _sleepThreshold = Math.Max(0f, value); Changed(); } }

    /// <summary>Centre of mass in the object's local space: the centre of the colliders unless set.</summary>
    public Vector3 centerOfMass
    {
        get => _customCenterOfMass ? _centerOfMass : Physics.backend?.GetAutomaticCenterOfMass(this) ?? Vector3.zero;
        set { _customCenterOfMass = true; _centerOfMass = value; Changed(); }
    }

    internal bool hasCustomCenterOfMass => _customCenterOfMass;

    public void ResetCenterOfMass()
    {
        _customCenterOfMass = false;
        _centerOfMass = Vector3.zero;
        Changed();
    }

    public Vector3 worldCenterOfMass => Physics.backend?.GetWorldCenterOfMass(this) ?? transform.TransformPoint(centerOfMass);

    /// <summary>Diagonal of the inertia tensor about the centre of mass, in the body's axes (kg·m²).</summary>
    public Vector3 inertiaTensor => Physics.backend?.GetInertiaTensor(this) ?? Vector3.one * (_mass / 6f);

    public Quaternion inertiaTensorRotation => Quaternion.identity;

    /// <summary>Linear velocity of the centre of mass in world space (m/s).</summary>
    public Vector3 velocity
    {
        get => Physics.backend is { } b && registered ? b.GetVelocity(this) : _velocity;
        set
        {
            if (Physics.backend is { } b && registered) b.SetVelocity(this, value);
            else _velocity = value;
        }
    }

    /// <summary>Angular velocity in world space, radians per second; positive about +Y turns forward toward right.</summary>
    public Vector3 angularVelocity
    {
        get => Physics.backend is { } b && registered ? b.GetAngularVelocity(this) : _angularVelocity;
        set
        {
            if (Physics.backend is { } b && registered) b.SetAngularVelocity(this, value);
            else _angularVelocity = value;
        }
    }

    /// <summary>The stored velocities a backend takes over when it registers the body.</summary>
    internal Vector3 initialVelocity => _velocity;
    internal Vector3 initialAngularVelocity => _angularVelocity;

    internal void KeepVelocities(Vector3 v, Vector3 w) { _velocity = v; _angularVelocity = w; }

    /// <summary>The body's world position (its object's origin); setting it teleports the body and its transform.</summary>
    public Vector3 position
    {
        get => Physics.backend is { } b && registered ? b.GetPosition(this) : transform.position;
        set
        {
            if (Physics.backend is { } b && registered) b.SetPose(this, value, null);
            else transform.position = value;
        }
    }

    public Quaternion rotation
    {
        get => Physics.backend is { } b && registered ? b.GetRotation(this) : transform.rotation;
        set
        {
            if (Physics.backend is { } b && registered) b.SetPose(this, null, value);
            else transform.rotation = value;
        }
    }

    // ---- forces ---------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces(force)) return;
        switch (mode)
        {
            case ForceMode.Force: accForce += force; break;
            case ForceMode.Acceleration: accAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / _mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(rotation * force, mode);

    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeForce(new Vector3(x, y, z), mode);

    /// <summary>A torque in world axes; Acceleration and VelocityChange ignore the inertia tensor.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: accTorque += torque; break;
            case ForceMode.Acceleration: accAngularAcceleration += torque; break;
            case ForceMode.Impulse:
                angularVelocity += Physics.backend is { } b && registered ? b.ApplyInverseInertia(this, torque) : torque / InertiaFallback();
                break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
        WakeUp();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(rotation * torque, mode);

    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>A force at a world point: the force plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces(force)) return;
        var torque = Vector3.Cross(position - worldCenterOfMass, force);
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = worldCenterOfMass;
        var from = explosionPosition - Vector3.up * upwardsModifier;
        var dir = com - from;
        float dist = dir.magnitude;
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float scale = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var push = dist > 1e-6f ? dir / dist : Vector3.up;
        AddForceAtPosition(push * explosionForce * scale, ClosestPointTo(explosionPosition), mode);
    }

    Vector3 ClosestPointTo(Vector3 p)
    {
        var best = worldCenterOfMass;
        float bestD = float.MaxValue;
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (c.attachedRigidbody != this || !c.isActiveAndEnabled) continue;
            var q = c.ClosestPoint(p);
            float d = (q - p).sqrMagnitude;
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Velocity of a point given in the body's local space, in world space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 relativePoint) => GetPointVelocity(transform.TransformPoint(relativePoint));

    bool CanTakeForces(Vector3 v)
    {
        if (_isKinematic) return false;
        if (float.IsNaN(v.x) || float.IsNaN(v.y) || float.IsNaN(v.z) || float.IsInfinity(v.x) || float.IsInfinity(v.y) || float.IsInfinity(v.z))
        {
            Debug.LogWarning($"Rigidbody on '{name}': ignored a force or torque that is not finite ({v}).");
            return false;
        }
        return true;
    }

    float InertiaFallback() => _mass / 6f;

    // ---- sleep and kinematic moves ----------------------------------------------------

    public void Sleep() => Physics.backend?.Sleep(this);

    public void WakeUp()
    {
        if (registered) Physics.backend?.WakeUp(this);
    }

    public bool IsSleeping() => registered && (Physics.backend?.IsSleeping(this) ?? false);

    /// <summary>Moves a kinematic body to the position during the next step, pushing what it meets; other bodies are placed there.</summary>
    public void MovePosition(Vector3 position) => movePositionTarget = position;

    public void MoveRotation(Quaternion rotation) => moveRotationTarget = rotation.normalized;

    public void ResetInertiaTensor() => Changed();

    internal void ClearAccumulators()
    {
        accForce = accAcceleration = accTorque = accAngularAcceleration = Vector3.zero;
    }

    void Changed()
    {
        if (registered) Physics.backend?.BodyChanged(this);
    }

    protected override void OnEnable() => Physics.Register(this);
    protected override void OnDisable() => Physics.Unregister(this);
}
