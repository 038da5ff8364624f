/*
 * Each physics step, FixedUpdate reads the input axes and picks one of two modes by
 * carMotor.wheelsUp: Move runs the flight model, while on the ground only a take-off push is
 * added. Move's helpers pass results to one another through fields such as ForwardSpeed,
 * EnginePower and m_AeroFactor, so their order matters. Start must have found both the motor and a
 * rigidbody, otherwise FixedUpdate does nothing.
 */
namespace Ironyard.Game.Vehicles;

/// <summary>
/// Turns the <see cref="CarMotor"/> on the same object into an aeroplane. On the ground the
/// car drives and, above <see cref="launchVelocity"/>, is lifted and pitched nose-up; with no
/// wheel on the ground the flight model takes over: thrust, lift that fades with speed, drag
/// that grows with it, a pull that lines the velocity up with the nose, control torques and
/// automatic levelling.
/// </summary>
public sealed class Aircraft : Component
{
    public float m_MaxEnginePower = 40f;
    public float m_Lift = 0.002f;
    /// <summary>
    /// Forward speed at which lift has faded to zero; setting this to 0 turns lift off altogether.
    /// </summary>
    public float m_ZeroLiftSpeed = 300f;
    public float m_RollEffect = 1f;
    public float m_PitchEffect = 1f;
    public float m_YawEffect = 0.2f;
    public float m_BankedTurnEffect = 0.5f;
    public float m_AerodynamicEffect = 0.02f;
    public float m_AutoTurnPitch = 0.5f;
    public float m_AutoRollLevel = 0.2f;
    public float m_AutoPitchLevel = 0.2f;
    public float m_AirBrakesEffect = 3f;
    public float m_ThrottleChangeSpeed = 0.3f;
    public float m_DragIncreaseFactor = 0.001f;
    public float Altitude { get; private set; }
    public float Throttle;
    public bool AirBrakes { get; private set; }
    public float ForwardSpeed;
    public float EnginePower;
    /// <summary>
    /// In radians, positive with the right wing low; PitchAngle is negative with the nose up.
    /// </summary>
    public float RollAngle { get; private set; }
    public float PitchAngle { get; private set; }
    public float RollInput { get; private set; }
    public float PitchInput { get; private set; }
    public float YawInput { get; private set; }
    public float ThrottleInput { get; private set; }
    public float m_OriginalDrag;
    public float m_OriginalAngularDrag;
    /// <summary>
    /// Squared cosine of the angle between nose and velocity: 1 flying straight ahead, 0.5 at 45
    /// degrees, 0 sideways. It scales lift, control torque and the velocity's pull toward the nose.
    /// </summary>
    public float m_AeroFactor;
    public bool m_Immobilized;
    public float m_BankedTurnAmount;
    public Rigidbody? m_Rigidbody;
    public CarMotor? carMotor;
    public float launchVelocity = 10f;
    public float maxSpeed;
    public float lastTime;
    public Vector3 velocityDirection;
    public Vector3 lastPosition;

    public float MaxEnginePower => m_MaxEnginePower;

    protected override void Start()
    {
        lastPosition = transform.position;
        carMotor = GetComponent<CarMotor>();
        // The motor's own body is preferred, so driving and flight act on the same rigidbody.
        m_Rigidbody = carMotor?.body ?? GetComponent<Rigidbody>();
        if (m_Rigidbody is null) return;
        lastPosition = m_Rigidbody.position;
        // Drag baselines are kept because CalculateDrag overwrites the body's values on each
        // flight step; computing from these stops the increase from compounding.
        m_OriginalDrag = m_Rigidbody.drag;
        m_OriginalAngularDrag = m_Rigidbody.angularDrag;
    }

    protected override void FixedUpdate()
    {
        if (m_Rigidbody is null || carMotor is null) return;
        RollInput = Input.GetAxis("Mouse X");
        PitchInput = Input.GetAxis("Mouse Y");
        AirBrakes = Input.GetKey(KeyCode.DownArrow);
        YawInput = Input.GetAxis("Horizontal");
        ThrottleInput = Input.GetAxis("Vertical");

        var position = m_Rigidbody.position;
        var moved = position - lastPosition;
        // Steps shorter than 0.00001 count as standing still, which avoids a direction made of
        // rounding noise.
        velocityDirection = moved.magnitude < 0.00001f ? Vector3.zero : moved.normalized;

        if (carMotor.wheelsUp)
            Move(RollInput, PitchInput, YawInput, ThrottleInput, AirBrakes);
        else if (carMotor.velocity > launchVelocity)
        {
            // The push grows with ground speed: at 20 it is 80001 along the craft's up axis. The
            // negative x torque below raises the nose.
            m_Rigidbody.AddForce(transform.up * (4000f * carMotor.velocity + 1f));
            m_Rigidbody.AddRelativeTorque(-10000f, 0f, 0f);
        }

        if (carMotor.velocity < 0.01f) carMotor.parked = true;
        lastPosition = position;
    }

    /// <summary>One step of flight with these inputs.</summary>
    public void Move(float rollInput, float pitchInput, float yawInput, float throttleInput, bool airBrakes)
    {
        if (m_Rigidbody is null) return;
        RollInput = rollInput;
        PitchInput = Math.Clamp(pitchInput, -1f, 1f);
        YawInput = Math.Clamp(yawInput, -1f, 1f);
        ThrottleInput = Math.Clamp(throttleInput, -1f, 1f);
        AirBrakes = airBrakes;

        // Angles come before levelling, which needs them; forward speed comes before drag,
        // aerodynamics and forces; the aero factor is refreshed before lift and torque use it.
        CalculateRollAndPitchAngles();
        AutoLevel();
        CalculateForwardSpeed();
        ControlThrottle();
        CalculateDrag();
        CalculateAerodynamicEffect();
        CalculateLinearForces();
        CalculateTorque();
        CalculateAltitude();
    }

    public void Immobilize() => m_Immobilized = true;

    public void Reset() => m_Immobilized = false;

    void CalculateRollAndPitchAngles()
    {
        var flatForward = transform.forward;
        flatForward.y = 0f;
        // With the nose exactly vertical there is no horizontal heading, so the previous angles
        // are kept.
        if (flatForward.sqrMagnitude > 0f)
        {
            flatForward.Normalize();
            // Seen from the craft, the level heading drops below the nose as the nose rises: 30
            // degrees up gives local y -0.5 and a PitchAngle of about -0.52.
            var localFlatForward = transform.InverseTransformDirection(flatForward);
            PitchAngle = Mathf.Atan2(localFlatForward.y, localFlatForward.z);
            var flatRight = Vector3.Cross(Vector3.up, flatForward);
            var localFlatRight = transform.InverseTransformDirection(flatRight);
            RollAngle = Mathf.Atan2(localFlatRight.y, localFlatRight.x);
        }
    }

    void AutoLevel()
    {
        m_BankedTurnAmount = MathF.Sin(RollAngle);
        // Levelling acts only on an axis with exactly zero input, and it replaces RollInput or
        // PitchInput, so those properties then show the correction and not the player's input.
        if (RollInput == 0f) RollInput = -RollAngle * m_AutoRollLevel;
        // The last term pulls the nose up in a bank whichever side is low: at 30 degrees, 0.5
        // squared times 0.5 adds -0.125.
        if (PitchInput == 0f) PitchInput = -PitchAngle * m_AutoPitchLevel - MathF.Abs(m_BankedTurnAmount * m_BankedTurnAmount * m_AutoTurnPitch);
    }

    void CalculateForwardSpeed()
    {
        var localVelocity = transform.InverseTransformDirection(m_Rigidbody!.velocity);
        // Moving backwards counts as 0, which also removes lift, control torque and velocity
        // alignment.
        ForwardSpeed = MathF.Max(0f, localVelocity.z);
    }

    void ControlThrottle()
    {
        // Overrides the player's throttle: at the default change speed it falls by 0.15 a second,
        // so full power takes about 6.7 seconds to die away.
        if (m_Immobilized) ThrottleInput = -0.5f;
        Throttle = Mathf.Clamp01(Throttle + ThrottleInput * Time.fixedDeltaTime * m_ThrottleChangeSpeed);
        EnginePower = Throttle * m_MaxEnginePower;
    }

    void CalculateDrag()
    {
        var rb = m_Rigidbody!;
        float extraDrag = rb.velocity.magnitude * m_DragIncreaseFactor;
        // At speed 100 the default factor adds 0.1 drag; air brakes multiply the sum, baseline
        // included.
        rb.drag = AirBrakes ? (m_OriginalDrag + extraDrag) * m_AirBrakesEffect : m_OriginalDrag + extraDrag;
        rb.angularDrag = m_OriginalAngularDrag * ForwardSpeed;
    }

    void CalculateAerodynamicEffect()
    {
        var rb = m_Rigidbody!;
        if (rb.velocity.magnitude <= 0f) return;
        float dt = Time.fixedDeltaTime;
        m_AeroFactor = Vector3.Dot(transform.forward, rb.velocity.normalized);
        m_AeroFactor *= m_AeroFactor;
        // Blends velocity toward the nose in proportion to speed and alignment: at speed 50,
        // flying straight with a 0.02 s step, 2% per step.
        var newVelocity = Vector3.Lerp(rb.velocity, transform.forward * ForwardSpeed, ForwardSpeed * m_AeroFactor * m_AerodynamicEffect * dt);
        rb.velocity = newVelocity;
        if (newVelocity.sqrMagnitude > 0f)
            rb.rotation = Quaternion.Slerp(rb.rotation, Quaternion.LookRotation(newVelocity, transform.up), m_AerodynamicEffect * dt);
    }

    void CalculateLinearForces()
    {
        var rb = m_Rigidbody!;
        var forces = Vector3.zero;
        forces += EnginePower * transform.forward;
        var liftDirection = Vector3.Cross(rb.velocity, transform.right).normalized;
        // Falls linearly from 1 at rest to 0 at m_ZeroLiftSpeed, so at 150 of 300 it is 0.5 and
        // lift is 150 squared x 0.002 x 0.5 = 22.5 when flying straight.
        float zeroLiftFactor = m_ZeroLiftSpeed == 0f ? 0f : Mathf.Clamp01((ForwardSpeed - m_ZeroLiftSpeed) / (0f - m_ZeroLiftSpeed));
        float liftPower = ForwardSpeed * ForwardSpeed * m_Lift * zeroLiftFactor * m_AeroFactor;
        forces += liftPower * liftDirection;
        rb.AddForce(forces);
    }

    void CalculateTorque()
    {
        var torque = Vector3.zero;
        torque += PitchInput * m_PitchEffect * transform.right;
        torque += YawInput * m_YawEffect * transform.up;
        torque += -RollInput * m_RollEffect * transform.forward;
        // Banking also yaws the craft toward its low wing, so a roll alone starts a turn.
        torque += m_BankedTurnAmount * m_BankedTurnEffect * transform.up;
        m_Rigidbody!.AddTorque(torque * ForwardSpeed * m_AeroFactor);
    }

    void CalculateAltitude()
    {
        var position = m_Rigidbody!.position;
        // The ray starts 10 m below the body, and those 10 m are added back to the hit distance;
        // with nothing below, world height stands in.
        var ray = new Ray(position - Vector3.up * 10f, -Vector3.up);
        Altitude = Physics.Raycast(ray, out var hit) ? hit.distance + 10f : position.y;
    }
}
