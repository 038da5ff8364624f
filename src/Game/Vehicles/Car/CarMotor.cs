namespace Ironyard.Game.Vehicles;

/// <summary>
/// The stunt car: a fixed motor torque and a large push force instead of a gearbox, steering
/// helped by a roll torque and a side force that grow with speed, air control while no wheel
/// touches the ground, skid marks, a booster near ramps and the jump distance. It reacts only
/// while <see cref="hasDriver"/> is set; a parked car holds every wheel with a huge brake.
/// </summary>
public sealed class CarMotor : Component
{
    public const float Gravity = -20.81f;
    public const float MotorTorque = 20000f;
    public const float PushForce = 200000f;
    public const float ParkedBrakeTorque = 350000f;
    public const float HandbrakeTorque = 35000f;
    public const float HandbrakeSideStiffness = 0.5f;
    public const float SteerDegrees = 20f;
    public const float MetresPerSecondToMph = 2.2369363f;

    public Vector3 angularVelocity;
    public Vector3 centerOfMass;
    public float velocity;
    public float RBVelocity;
    public float jumpDistance;
    public Vector3 jumpStart;
    public bool wheelsUp;
    public Wheel[] wheels = Array.Empty<Wheel>();
    public Rigidbody? body;
    public float steerAngle;
    public float maxEngineTorque;
    public float currentTorque;
    public GameObject? rampWheel;
    public Transform[] ramps = Array.Empty<Transform>();
    public Vector3 lastPosition;
    public float lastTime;
    public bool parked = true;
    public bool hasDriver;

    protected override void Start()
    {
        Physics.gravity = new Vector3(0f, Gravity, 0f);
        ramps = Object.FindObjectsOfType<Transform>()
            .Where(t => t.name.ToLowerInvariant().Contains("ramp"))
            .ToArray();

        body ??= GetComponent<Rigidbody>();
        lastTime = Time.fixedTime;
        lastPosition = Position;
        if (body is not null) body.centerOfMass = centerOfMass;

        var strip = GameObject.Find("Skidmarks")?.GetComponent<Skidmarks>();
        if (strip is null) Debug.LogWarning($"{name}: no \"Skidmarks\" object in the scene; the car lays no marks and counts as airborne.");
        foreach (var w in wheels)
        {
            if (w.collider is not null) w.lastPosition = PointOf(w.collider.transform);
            w.lastSkid = -1;
            if (strip is not null) w.skidmark = strip;
        }

        if (rampWheel is not null)
        {
            rampWheel.SetActive(true);
            rampWheel.SetActive(false);
        }
    }

    protected override void FixedUpdate()
    {
        if (body is null) return;
        if (parked)
            foreach (var w in wheels)
                if (w.collider is not null) w.collider.brakeTorque = ParkedBrakeTorque;

        if (!hasDriver) return;

        angularVelocity = body.angularVelocity;
        steerAngle = 0f;
        if (Input.GetKey(KeyCode.LeftArrow)) steerAngle = -SteerDegrees;
        if (Input.GetKey(KeyCode.RightArrow)) steerAngle = SteerDegrees;

        var position = Position;
        float now = Time.fixedTime;
        float elapsed = now - lastTime;
        if (elapsed > 0f) velocity = Vector3.Distance(position, lastPosition) / elapsed * MetresPerSecondToMph;
        lastTime = now;
        lastPosition = position;

        UpdateWheels();
        UpdateRamps(position);

        if (wheelsUp)
        {
            if (steerAngle > 1f) body.AddRelativeTorque(0f, 0f, -20000f);
            else if (steerAngle < -1f) body.AddRelativeTorque(0f, 0f, 20000f);
            if (Input.GetKey(KeyCode.Space)) body.AddForceAtPosition(transform.up * 20000f, transform.right * 4f);
            jumpDistance = Vector3.Distance(position, jumpStart);
            return;
        }

        currentTorque = 0f;
        if (Input.GetKey(KeyCode.UpArrow))
        {
            body.AddForce(transform.forward * PushForce);
            currentTorque = MotorTorque;
            ReleaseBrakes();
        }
        if (Input.GetKey(KeyCode.DownArrow))
        {
            body.AddForce(transform.forward * -PushForce);
            currentTorque = -MotorTorque;
            ReleaseBrakes();
        }

        if (Input.GetKey(KeyCode.B))
        {
            // Letting go of B restores nothing: the brake stays until the next throttle or reverse, the looser grip for good.
            foreach (var w in wheels)
            {
                if (w.collider is null) continue;
                var curve = w.collider.sidewaysFriction;
                curve.stiffness = HandbrakeSideStiffness;
                if (w.steer) continue;
                w.collider.sidewaysFriction = curve;
                w.collider.brakeTorque = HandbrakeTorque;
            }
        }

        float k = velocity + 1f;
        if (steerAngle > 1f)
        {
            body.AddRelativeTorque(0f, 0f, -2000f * k);
            body.AddForce(transform.right * (2000f * k));
        }
        else if (steerAngle < -1f)
        {
            body.AddRelativeTorque(0f, 0f, 2000f * k);
            body.AddForce(transform.right * (-2000f * k));
        }

        foreach (var w in wheels)
            if (w.collider is not null && !w.collider.isGrounded)
                body.AddForceAtPosition(transform.up * 2000f, PointOf(w.collider.transform));

        jumpStart = position;
    }

    // An interpolated body's transform trails the simulation between frames: positions are
    // taken from the simulated pose, so the speed reads the same however the frames fall.
    Vector3 Position => body is null ? transform.position : body.position;

    Vector3 PointOf(Transform t)
    {
        if (body is null) return t.position;
        var local = transform.InverseTransformPoint(t.position);
        return body.position + body.rotation * Vector3.Scale(local, transform.lossyScale);
    }

    void ReleaseBrakes()
    {
        foreach (var w in wheels)
            if (w.collider is not null) w.collider.brakeTorque = 0f;
        parked = false;
    }

    void UpdateWheels()
    {
        wheelsUp = true;
        foreach (var w in wheels)
        {
            var c = w.collider;
            if (c is null) continue;
            if (w.drive) c.motorTorque = currentTorque;
            if (w.steer) c.steerAngle = steerAngle;

            if (!parked && w.wheelModel is not null)
            {
                c.GetWorldPose(out var pos, out var rot);
                w.wheelModel.SetPositionAndRotation(pos, rot);
            }

            if (w.skidmark is null) continue;
            var here = PointOf(c.transform);
            if (c.GetGroundHit(out var hit))
            {
                wheelsUp = false;
                w.hit = hit;
                var moved = here - w.lastPosition;
                // A wheel that has not moved is not sliding, whatever its heading.
                bool sliding = moved.sqrMagnitude > 1e-8f &&
                               MathF.Abs(Vector3.Dot(moved.normalized, c.transform.forward)) < 0.98f;
                w.skidding = sliding;
                w.lastSkid = sliding ? w.skidmark.AddSkidMark(hit.point, hit.normal, 0.8f, w.lastSkid) : -1;
                w.lastPosition = here;
            }
            else
            {
                w.skidding = false;
                w.lastSkid = -1;
            }
        }
    }

    void UpdateRamps(Vector3 position)
    {
        foreach (var ramp in ramps)
        {
            if (!Object.IsLive(ramp)) continue;
            float distance = Vector3.Distance(position, ramp.position);
            rampWheel?.SetActive(distance < 20f);
            if (distance < 2f) body!.AddForceAtPosition(transform.up * 100f, transform.forward * 4f);
        }
    }
}
