namespace Ironyard.Game.Vehicles;

/// <summary>
/// Leans the seen bike into its turns. The body is held upright by its roll lock, so the model
/// (frame, wheels, rider) is rolled about the tyres' ground line by the angle that balances the
/// turn: atan(lateral acceleration / g), plus a little of the rider's own lean.
/// </summary>
public class BikeVisualLean : Component
{
    public Transform? model;
    public float maxLean = 40f;
    /// <summary>Degrees added at full rider lean.</summary>
    public float riderLean = 8f;
    /// <summary>How fast the shown lean follows the wanted one, per second.</summary>
    public float response = 6f;

    public float currentLean { get; private set; }

    RB_Controller? _bike;
    Rigidbody? _rb;
    CrashController? _crash;
    Input_Manager? _inputs;

    protected override void Start()
    {
        _bike = GetComponent<RB_Controller>();
        _rb = GetComponent<Rigidbody>();
        _crash = GetComponent<CrashController>();
        _inputs = GetComponent<Input_Manager>();
    }

    /// <summary>The balancing lean, positive to the right, for a forward speed and a yaw rate (radians per second).</summary>
    public static float BalanceLean(float forwardSpeed, float yawRate, float gravity, float limit)
    {
        if (!(gravity > 0f)) gravity = 9.81f;
        float deg = MathF.Atan(forwardSpeed * yawRate / gravity) * Mathf.Rad2Deg;
        return float.IsNaN(deg) ? 0f : Mathf.Clamp(deg, -limit, limit);
    }

    protected override void LateUpdate()
    {
        if (!model || !_rb) return;
        float wanted = 0f;
        bool crashed = _crash && _crash!.isCrashed;
        if (!crashed && (!_bike || _bike!.isGrounded))
        {
            var t = transform;
            float forward = Vector3.Dot(_rb!.velocity, t.forward);
            float yawRate = Vector3.Dot(_rb.angularVelocity, t.up);
            wanted = BalanceLean(forward, yawRate, -Physics.gravity.y, maxLean);
            if (_inputs) wanted = Mathf.Clamp(wanted + _inputs!.LeanInput * riderLean, -maxLean, maxLean);
        }
        currentLean += (wanted - currentLean) * Mathf.Clamp01(response * Time.deltaTime);
        var roll = Quaternion.Euler(0f, 0f, -currentLean);
        model!.localRotation = roll;
        if (!_bike) return;
        foreach (var w in _bike!.wheels)
        {
            if (!w) continue;
            var local = transform.InverseTransformPoint(w.transform.position);
            w.transform.position = transform.TransformPoint(roll * local);
        }
    }
}
