/*
 * Drives the bike from the Input_Manager axes. Update measures speed, picks the gear, steers,
 * brakes, handles drive near standstill and places the wheel meshes; FixedUpdate turns the gear
 * into torque and applies drive, nitrous, lean and air control. The two share currentSpeed,
 * currentGear and firstGearTorque, so each works with the other's latest values. Start must run
 * before both, as it finds the components, saves the authored torque and converts the speeds. A
 * crash flag from CrashController cuts the engine torque and frees the body's rotation.
 */
namespace Ironyard.Game.Vehicles;

/// <summary>
/// Motorbike on one rigid body and two wheel colliders (rear drives and brakes, front steers and
/// brakes). A stepped gearbox turns speed into a gear, an engine fraction and a drive torque; lean
/// and balance are torques on the body. Speeds are authored in mph and held in m/s after start.
/// </summary>
public class RB_Controller : Component
{
    public WheelRotationAxis wheelRotationAxis = WheelRotationAxis.X;
    public Rigidbody? rb;
    public CrashController? crashScript;
    public Input_Manager? inputs;
    public NitrousManager? nitrousScript;
    public float maxLeanRight;
    public float maxLeanLeft;
    public bool isGrounded;
    public bool reversing;
    /// <summary>
    /// Authored as the lowest gear's torque, then overwritten with the current drive torque on each
    /// physics step; ogTorque keeps the authored value.
    /// </summary>
    public float firstGearTorque = 500f;
    public float topGearTorque = 350f;
    public bool isAutomatic;
    public float maxSpeed = 70f;
    public float maxReverseSpeed = 3f;
    public float msToMph = 2.237f;
    public float currentSpeed;
    public float rpm;
    public int numGears = 6;
    public int currentGear = 1;
    public float ogTorque;
    public float wheelRPM;
    public float currentGearPercent;
    public float torqueDifference;
    public float frontBrakeTorque = 350f;
    public float backBrakeTorque = 350f;
    public float LeanSteerAmount = 2.5f;
    public float maxLeanAngle = 45f;
    public float minLeanTorque = 0.1f;
    public float maxLeanTorque = 2f;
    public float speedForMaxLean = 50f;
    public float currentLeanTorque;
    public float minSteerAngle = 5f;
    public float maxSteerAngle = 25f;
    public float speedForMinSteer = 50f;
    public float steerLeanTorque = 0.5f;
    public float wheelieTorque = 750f;
    public float backFlipTorque = 500f;
    public float inAirSpinTorque = 500f;
    public WheelCollider[] wheelColliders = Array.Empty<WheelCollider>();
    public GameObject[] wheels = Array.Empty<GameObject>();
    public GameObject? forkPivot;
    public Transform? cog;
    public float lowPitch = 1f;
    public float highPitch = 3f;
    public AudioSource? sound;

    /// <summary>Limited to [0, 1]; a negative or undefined ratio gives 0.</summary>
    static float Clamp01(float x) => float.IsNaN(x) ? 0f : Mathf.Clamp01(x);

    bool Crashed => crashScript && crashScript!.isCrashed;
    /// <summary>
    /// Index 0 is the rear wheel and index 1 the front; the wheels array is paired with the
    /// colliders by the same index.
    /// </summary>
    WheelCollider? Rear => wheelColliders.Length > 0 ? wheelColliders[0] : null;
    WheelCollider? Front => wheelColliders.Length > 1 ? wheelColliders[1] : null;
    float H => inputs ? inputs!.HzInput : 0f;
    float V => inputs ? inputs!.VInput : 0f;
    float Lean => inputs ? inputs!.LeanInput : 0f;
    float Wheelie => inputs ? inputs!.WheelieInput : 0f;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (rb) rb!.constraints = RigidbodyConstraints.FreezeRotationZ;
        sound = GetComponent<AudioSource>();
        crashScript = GetComponent<CrashController>();
        inputs = GetComponent<Input_Manager>();
        nitrousScript = GetComponent<NitrousManager>();
        ogTorque = firstGearTorque;
        if (cog && rb) rb!.centerOfMass = cog!.localPosition;
        // Euler angles run from 0 to 360, so a roll of 10 degrees reads 10 one way and 350 the
        // other. A limit of 45 therefore gives the bounds 45 and 315.
        maxLeanRight = 360f - maxLeanAngle;
        maxLeanLeft = maxLeanAngle;
        // Six gears from 500 down to 350 lose 30 per gear; a single gear gets 0 rather than a
        // division by zero.
        if (isAutomatic) numGears = 1;
        else torqueDifference = numGears > 1 ? (firstGearTorque - topGearTorque) / (numGears - 1) : 0f;
        // The speeds are converted in place, so this must run only once: 70 mph becomes about 31.3
        // m/s.
        speedForMaxLean /= msToMph;
        speedForMinSteer /= msToMph;
        maxSpeed /= msToMph;
        maxReverseSpeed /= msToMph;
    }

    protected override void Update()
    {
        if (!rb) return;
        float dt = Time.deltaTime;
        var rear = Rear;
        var front = Front;

        // 1. A crashed bike tumbles freely.
        if (crashScript) rb!.constraints = Crashed ? RigidbodyConstraints.None : RigidbodyConstraints.FreezeRotationZ;

        // 2.
        isGrounded = (rear && rear!.isGrounded) || (front && front!.isGrounded);

        // 3. Steering narrows with speed; a lean the same way as the steer adds to it.
        float t = Clamp01(currentSpeed / speedForMinSteer);
        // currentSpeed still holds the last frame's value here. At half of speedForMinSteer the
        // steering limit is 25 + 0.5 * (5 - 25) = 15 degrees.
        float steer = Crashed ? 0f : H * (maxSteerAngle + t * (minSteerAngle - maxSteerAngle));
        float final = steer;
        if (Lean != -H)
        {
            if (Lean != 0f) final += Lean * LeanSteerAmount;
            // At rest, full steer and lean add up to 27.5 and are cut to 25; at speedForMinSteer,
            // 5 + 2.5 = 7.5 passes unchanged.
            final = Mathf.Clamp(final, -maxSteerAngle, maxSteerAngle);
        }
        if (front) front!.steerAngle = final;
        if (forkPivot)
        {
            var q = forkPivot!.transform.localRotation;
            forkPivot.transform.localRotation = Quaternion.Euler(q.x, final + q.y, q.z);
        }

        // 4.
        currentLeanTorque = minLeanTorque + Clamp01(currentSpeed / speedForMaxLean) * (maxLeanTorque - minLeanTorque);

        // 5. Engine: gear from the speed fraction, rpm within the gear, pitch from rpm.
        currentSpeed = rb!.velocity.magnitude;
        // The gear that FixedUpdate reads is stepped inside this block, so shifting depends on an
        // AudioSource being present.
        if (sound)
        {
            // Gears count from 0 and each spans an equal share of top speed. Of six, gear 2 spans
            // 0.333 to 0.5, so a speed fraction of 0.4 gives a target of 0.4 and, once smoothed,
            // an rpm of 0.333 + 0.667 * 0.4 = 0.6.
            float low = (float)currentGear / numGears, high = (float)(currentGear + 1) / numGears;
            float r = Math.Abs(currentSpeed / maxSpeed);
            if (float.IsNaN(r)) r = 0f;
            float target = low == high ? 0f : Clamp01((r - low) / (high - low));
            currentGearPercent += (target - currentGearPercent) * Clamp01(5f * dt);
            rpm = low + (1f - low) * Clamp01(currentGearPercent);
            // Shifts at most one gear per frame. An automatic starts in gear 1 with a lower bound
            // of 1, so below top speed it drops to gear 0, which spans the whole range.
            if (currentGear > 0 && r < low) currentGear--;
            else if (currentGear < numGears - 1 && r > high) currentGear++;
            float pitch = Mathf.Clamp(lowPitch + Clamp01(rpm) * (highPitch - lowPitch), 1f, 3f);
            if (rear && rear!.rpm > 0.1f)
            {
                reversing = false;
                sound!.pitch = Math.Min(highPitch, pitch);
            }
            else sound!.pitch = reversing ? 1f : Math.Min(highPitch, pitch);
        }

        // 6. Brakes: S brakes a rolling bike and reverses a stopped one.
        if (front) front!.brakeTorque = Input.GetKey(KeyCode.Space) ? frontBrakeTorque : 0f;
        if (rear)
        {
            if (V < 0f && rear!.rpm > 0.1f)
            {
                rear.motorTorque = 0f;
                rear.brakeTorque = backBrakeTorque;
            }
            else
            {
                rear!.brakeTorque = 0f;
                // Near standstill the throttle drives either way. Above that speed the torque is
                // zeroed so a released throttle coasts, and FixedUpdate sets it again while V is
                // positive.
                if (rb.velocity.magnitude < maxReverseSpeed)
                {
                    rear.motorTorque = firstGearTorque * V;
                    reversing = true;
                }
                else rear.motorTorque = 0f;
            }
        }

        // 7. Wheel meshes follow their colliders and spin with them.
        int n = Math.Min(wheelColliders.Length, wheels.Length);
        for (int i = 0; i < n && i < 2; i++)
        {
            var wc = wheelColliders[i];
            var mesh = wheels[i];
            if (!wc || !mesh) continue;
            wheelRPM = wc.rpm;
            wc.GetWorldPose(out var pos, out _);
            mesh.transform.position = pos;
            if (rb.velocity.sqrMagnitude > 0f)
            {
                // Revolutions per minute times 360 / 60 gives degrees per second: 300 rpm over
                // 0.02 s turns the mesh 36 degrees.
                float deg = wheelRPM * 6f * dt;
                var axis = wheelRotationAxis switch
                {
                    WheelRotationAxis.Y => new Vector3(0f, deg, 0f),
                    WheelRotationAxis.Z => new Vector3(0f, 0f, deg),
                    _ => new Vector3(deg, 0f, 0f),
                };
                mesh.transform.Rotate(axis, Space.Self);
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (!rb) return;
        var rear = Rear;

        // 1. Drive torque of the gear.
        if (Crashed) firstGearTorque = 0f;
        else
        {
            // Halfway to top speed an automatic gets 425 between 500 and 350; a stepped box in
            // gear 2 gets 500 - 30 * 2 = 440. Both start from ogTorque, so a nitrous bonus or a
            // crash's zero does not carry into the next step.
            if (isAutomatic) firstGearTorque = ogTorque + Clamp01(currentSpeed / maxSpeed) * (topGearTorque - ogTorque);
            else if (currentGear <= 0) firstGearTorque = ogTorque;
            else if (currentGear >= numGears - 1) firstGearTorque = topGearTorque;
            else firstGearTorque = ogTorque - torqueDifference * currentGear;
            if (nitrousScript && nitrousScript!.isBoosting && !nitrousScript.forwardForce) firstGearTorque += nitrousScript.nitrousPower;
        }

        // 2. Forces and torques.
        if (!nitrousScript) return;
        // This and everything below, normal drive and lean included, needs a NitrousManager on the
        // bike. The push ignores the speed limit, which cuts only the wheel torque.
        if (nitrousScript!.isBoosting && nitrousScript.forwardForce)
            rb!.AddForce(transform.forward * nitrousScript.nitrousPower);
        if (currentSpeed > maxSpeed) firstGearTorque = 0f;
        // Negative throttle is left to Update, which keeps reversing under maxReverseSpeed.
        if (V > 0f && rear) rear!.motorTorque = V * firstGearTorque;

        float z = rb!.rotation.eulerAngles.z;
        if (z < maxLeanLeft || (z > maxLeanRight && isGrounded))
        {
            // Acceleration mode leaves the body's inertia out, so lean feels the same at any mass,
            // while the pitch and spin torques below weaken as the bike gets heavier.
            if (Lean != -H) rb.AddRelativeTorque(new Vector3(0f, 0f, -Lean * currentLeanTorque), ForceMode.Acceleration);
            rb.AddRelativeTorque(new Vector3(0f, 0f, -H * steerLeanTorque), ForceMode.Acceleration);
        }
        if (isGrounded) rb.AddRelativeTorque(new Vector3(Wheelie * wheelieTorque, 0f, 0f));
        else
        {
            rb.AddRelativeTorque(new Vector3(0f, 0f, -Lean * currentLeanTorque), ForceMode.Acceleration);
            rb.AddRelativeTorque(new Vector3(0f, H * inAirSpinTorque, 0f));
            rb.AddRelativeTorque(new Vector3(Wheelie * backFlipTorque, 0f, 0f));
        }
    }
}
