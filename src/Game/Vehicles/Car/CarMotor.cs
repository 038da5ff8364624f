/*
 * Drives the car from the keyboard in FixedUpdate, once PhysicsCharacterController has set
 * hasDriver. Each step measures speed, updates the wheels and finds out whether the car is
 * airborne; airborne steps end early with air control, and grounded ones go on to throttle,
 * braking and steering forces. The parked flag outlives the driver: Throttle clears it, and the
 * character's Release sets it again. Start has to run first, because it seeds the positions and
 * times that the steps compare against.
 */
namespace Ironyard.Game.Vehicles;

/// <summary>
/// The stunt car's drivetrain: a fixed throttle torque and push, fixed steering with a roll
/// torque and side force that grow with speed, air control, ramp boosts and skid marks. It only
/// reacts with a driver in it; a parked car holds every wheel.
/// </summary>
public class CarMotor : Component
{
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
        // Gravity is a global physics setting, so this changes the fall of other bodies in the
        // scene too.
        Physics.gravity = new Vector3(0f, -20.81f, 0f);
        // Ramps are recognised by name, in any letter case, and only once: a ramp created or
        // renamed later is not in the list.
        ramps = Object.FindObjectsOfType<Transform>()
            .Where(t => t.name.ToLowerInvariant().Contains("ramp")).ToArray();
        lastTime = Time.fixedTime;
        lastPosition = transform.position;
        if (body) body!.centerOfMass = centerOfMass;
        var marks = GameObject.Find("Skidmarks")?.GetComponent<Skidmarks>();
        foreach (var w in wheels)
        {
            if (w.collider) w.lastPosition = w.collider!.transform.position;
            w.lastSkid = -1;
            if (marks) w.skidmark = marks;
        }
        if (rampWheel) { rampWheel!.SetActive(true); rampWheel.SetActive(false); }
    }

    protected override void FixedUpdate()
    {
        // Stands before the driver check so that an empty car is held too. With a driver in, the
        // brakes stay on until Throttle releases them.
        if (parked)
            foreach (var w in wheels) if (w.collider) w.collider!.brakeTorque = 350000f;
        if (!hasDriver || !body) return;
        var rb = body!;

        angularVelocity = rb.angularVelocity;
        steerAngle = 0f;
        if (Input.GetKey(KeyCode.LeftArrow)) steerAngle = -20f;
        if (Input.GetKey(KeyCode.RightArrow)) steerAngle = 20f;

        float elapsed = Time.fixedTime - lastTime;
        // Distance since the last step over time, then scaled: 0.5 units in 0.02 s is 25, giving
        // about 55.9. With no time elapsed the old value stays, which avoids dividing by zero.
        if (elapsed > 0f) velocity = Vector3.Distance(transform.position, lastPosition) / elapsed * 2.2369363f;
        lastTime = Time.fixedTime;
        lastPosition = transform.position;

        wheelsUp = true;
        foreach (var w in wheels)
        {
            var c = w.collider;
            if (!c) continue;
            // The throttle keys are read further down, so this is the torque chosen in an earlier
            // step.
            if (w.drive) c!.motorTorque = currentTorque;
            if (w.steer) c!.steerAngle = steerAngle;
            if (!parked && w.wheelModel)
            {
                c!.GetWorldPose(out var p, out var q);
                w.wheelModel!.SetPositionAndRotation(p, q);
            }
            // Wheels without a skidmark stop here, so only the others can clear wheelsUp.
            if (!w.skidmark) continue;
            if (c!.GetGroundHit(out w.hit))
            {
                wheelsUp = false;
                var moved = (c.transform.position - w.lastPosition).normalized;
                // The wheel skids when its travel is more than about 11 degrees off its heading
                // (cosine 0.98). The absolute value lets straight reversing count as rolling.
                w.skidding = Math.Abs(Vector3.Dot(moved, c.transform.forward)) < 0.98f;
                // Passing the previous index joins the new section to the strip; -1 ends the
                // strip, so the next skid starts a fresh one.
                w.lastSkid = w.skidding ? w.skidmark!.AddSkidMark(w.hit.point, w.hit.normal, 0.8f, w.lastSkid) : -1;
                w.lastPosition = c.transform.position;
            }
            else
            {
                w.skidding = false;
                w.lastSkid = -1;
            }
        }

        foreach (var ramp in ramps)
        {
            if (!ramp) continue;
            float d = Vector3.Distance(transform.position, ramp.position);
            if (rampWheel) rampWheel!.SetActive(d < 20f);
            if (d < 2f) rb.AddForceAtPosition(transform.up * 100f, transform.forward * 4f);
        }

        if (wheelsUp)
        {
            if (steerAngle > 1f) rb.AddRelativeTorque(0f, 0f, -20000f);
            else if (steerAngle < -1f) rb.AddRelativeTorque(0f, 0f, 20000f);
            if (Input.GetKey(KeyCode.Space)) rb.AddForceAtPosition(transform.up * 20000f, transform.right * 4f);
            // jumpStart still holds the last grounded position here, because the return below
            // skips its update.
            jumpDistance = Vector3.Distance(transform.position, jumpStart);
            return;
        }

        currentTorque = 0f;
        if (Input.GetKey(KeyCode.UpArrow)) Throttle(rb, 200000f, 20000f);
        if (Input.GetKey(KeyCode.DownArrow)) Throttle(rb, -200000f, -20000f);

        if (Input.GetKey(KeyCode.B))
            foreach (var w in wheels)
            {
                if (!w.collider) continue;
                var side = w.collider!.sidewaysFriction;
                side.stiffness = 0.5f;
                // Steered wheels leave before the write-back and the brake, so only the others
                // lose grip and are braked.
                if (w.steer) continue;
                w.collider.sidewaysFriction = side;
                w.collider.brakeTorque = 35000f;
            }

        // The added 1 keeps some steering force at a standstill: velocity 0 gives a side force of
        // 2000, and velocity 49 gives 100000.
        float k = velocity + 1f;
        if (steerAngle > 1f)
        {
            rb.AddRelativeTorque(0f, 0f, -2000f * k);
            rb.AddForce(transform.right * (2000f * k));
        }
        else if (steerAngle < -1f)
        {
            rb.AddRelativeTorque(0f, 0f, 2000f * k);
            rb.AddForce(transform.right * (-2000f * k));
        }

        // At least one wheel touches the ground here; each wheel that does not gets an upward push
        // at its own position.
        foreach (var w in wheels)
            if (w.collider && !w.collider!.isGrounded)
                rb.AddForceAtPosition(transform.up * 2000f, w.collider.transform.position);

        jumpStart = transform.position;
    }

    /// <summary>
    /// Releases the brakes of all wheels, so it has to run before the B key's braking, which would
    /// otherwise be undone in the same step.
    /// </summary>
    void Throttle(Rigidbody rb, float force, float torque)
    {
        rb.AddForce(transform.forward * force);
        currentTorque = torque;
        foreach (var w in wheels) if (w.collider) w.collider!.brakeTorque = 0f;
        parked = false;
    }
}
