namespace Ironyard.Engine;

/// <summary>
/// A ray-cast wheel under a <see cref="Rigidbody"/> (on the body's object or a child). Each
/// physics step, before the simulation, it casts from the top of its suspension down along
/// its object's down for <see cref="suspensionDistance"/> + <see cref="radius"/>, pushes the
/// body with the spring and damper, and passes tyre forces from the friction curves; motor
/// and brake torques spin the wheel, whose turn rate is <see cref="rpm"/>. It has no shape of
/// its own: only the ray touches the world, and bodies hit by it get the reaction forces.
/// </summary>
public class WheelCollider : Collider
{
    [SerializeField] Vector3 _center;
    [SerializeField] float _radius = 0.5f;
    [SerializeField] float _mass = 20f;
    [SerializeField] float _wheelDampingRate = 0.25f;
    [SerializeField] float _suspensionDistance = 0.3f;
    [SerializeField] float _forceAppPointDistance;
    [SerializeField] JointSpring _suspensionSpring = new(35000f, 4500f, 0.5f);
    [SerializeField] WheelFrictionCurve _forwardFriction = WheelFrictionCurve.DefaultForward;
    [SerializeField] WheelFrictionCurve _sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    [SerializeField] float _motorTorque;
    [SerializeField] float _brakeTorque;
    [SerializeField] float _steerAngle;

    // Runtime state: what the last step found and left.
    internal float angularVelocity;      // rad/s, positive rolling forward
    internal float spinAngle;            // degrees, for the wheel mesh
    internal float extension;            // suspension top to wheel centre, 0..suspensionDistance
    internal float compression;          // suspensionDistance − extension while grounded
    internal bool grounded;
    internal WheelHit lastHit;
    internal float sprung;

    /// <summary>Centre of the wheel at full compression (the top of its travel), in the object's local space.</summary>
    public Vector3 center { get => _center; set => _center = value; }

    public float radius { get => _radius; set => _radius = Math.Max(1e-3f, value); }

    /// <summary>Mass of the wheel (kg): with the radius it sets how fast torques spin it; it is not added to the body.</summary>
    public float mass { get => _mass; set => _mass = Math.Max(1e-4f, value); }

    /// <summary>Torque per unit of turn rate that slows a free wheel (N·m·s/rad).</summary>
    public float wheelDampingRate { get => _wheelDampingRate; set => _wheelDampingRate = Math.Max(0f, value); }

    /// <summary>Length of the suspension travel (m), from <see cref="center"/> down.</summary>
    public float suspensionDistance { get => _suspensionDistance; set => _suspensionDistance = Math.Max(0f, value); }

    /// <summary>Where suspension and tyre forces act: this far up the suspension from the bottom of the wheel at its rest position.</summary>
    public float forceAppPointDistance { get => _forceAppPointDistance; set => _forceAppPointDistance = value; }

    /// <summary>
    /// Spring and damper of the suspension; <see cref="JointSpring.targetPosition"/> is where
    /// the wheel rests on level ground (0 = fully extended, 1 = fully compressed), whatever
    /// the load, because the weight the wheel carries (<see cref="sprungMass"/>) is held on top
    /// of the spring force.
    /// </summary>
    public JointSpring suspensionSpring { get => _suspensionSpring; set => _suspensionSpring = value; }

    public WheelFrictionCurve forwardFriction { get => _forwardFriction; set => _forwardFriction = value; }
    public WheelFrictionCurve sidewaysFriction { get => _sidewaysFriction; set => _sidewaysFriction = value; }

    /// <summary>Drive torque on the wheel (N·m); negative drives backwards.</summary>
    public float motorTorque { get => _motorTorque; set => _motorTorque = float.IsFinite(value) ? value : 0f; }

    /// <summary>Brake torque (N·m, not below zero): opposes the wheel's turning and holds it when large enough.</summary>
    public float brakeTorque { get => _brakeTorque; set => _brakeTorque = float.IsFinite(value) ? Math.Max(0f, value) : 0f; }

    /// <summary>Steer angle in degrees about the object's up; positive turns right.</summary>
    public float steerAngle { get => _steerAngle; set => _steerAngle = float.IsFinite(value) ? value : 0f; }

    /// <summary>Turn rate in revolutions per minute; positive rolling forward.</summary>
    public float rpm => angularVelocity * (60f / (2f * MathF.PI));

    /// <summary>The wheel touched the ground in the last physics step.</summary>
    public bool isGrounded => grounded;

    /// <summary>The share of the body's mass this wheel carries, from where the wheels sit around the centre of mass.</summary>
    public float sprungMass => sprung;

    /// <summary>The ground contact of the last physics step; false (and an empty hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = grounded ? lastHit : default;
        return grounded;
    }

    /// <summary>
    /// Where the wheel mesh goes: the wheel centre (dropped along the suspension as it
    /// extends) and a rotation that follows the object, the steer angle and the wheel's spin.
    /// </summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        pos = t.TransformPoint(_center) - t.up * extension;
        quat = t.rotation * Quaternion.AngleAxis(_steerAngle, Vector3.up) * Quaternion.AngleAxis(spinAngle, Vector3.right);
    }

    /// <summary>Accepted for compatibility; the wheel solver needs no substeps.</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold) { }

    /// <summary>Suspension top in world space.</summary>
    internal Vector3 SuspensionTop => transform.TransformPoint(_center);

    internal float Inertia => 0.5f * _mass * _radius * _radius;

    protected override void OnEnable()
    {
        base.OnEnable();
        WheelSystem.Add(this);
        extension = _suspensionDistance;
    }

    protected override void OnDisable()
    {
        WheelSystem.Remove(this);
        grounded = false;
        base.OnDisable();
    }
}
