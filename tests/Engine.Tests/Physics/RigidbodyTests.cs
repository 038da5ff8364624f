/*
 * Checks Rigidbody motion against closed-form results: forces, torques, gravity, drag, sleep,
 * teleports, kinematic moves and interpolation. Each test makes its own harness, builds a body,
 * steps the world and compares the state with a formula. Nearly every harness uses a frame time
 * equal to one physics step, so one Step call is one integration step. Tests often step once
 * before applying forces, so that the body has entered the simulation with its collider.
 */
namespace Ironyard.Engine.Tests.PhysicsWorld;

public class RigidbodyTests
{
    const float Dt = 0.02f;

    sealed class Pusher : Component
    {
        public Vector3 Force;
        /// <summary>
        /// Runs once per physics step, so the force has to be added again for each step it should
        /// act in.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    // Δv per unit of force for mass 2 in one 0.02 s step; Δω per unit of torque about Y (Iyy = 2·(1² + 3²)/12).
    const float Iyy = 2f * (1f + 9f) / 12f;

    /// <summary>
    /// Force and Acceleration are gathered and act in the next step, while Impulse and
    /// VelocityChange alter the velocity inside the call, which is what atOnce tells. With 3 units
    /// on mass 2, Force gives 3 · 0.02 / 2 = 0.03 and Impulse gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, Dt / 2f, Dt / Iyy, false)]
    [InlineData(ForceMode.Acceleration, Dt, Dt, false)]
    [InlineData(ForceMode.Impulse, 1f / 2f, 1f / Iyy, true)]
    [InlineData(ForceMode.VelocityChange, 1f, 1f, true)]
    public void Each_force_mode_changes_velocity_by_its_closed_form(ForceMode mode, float linearPerUnit, float angularPerUnit, bool atOnce)
    {
        using var h = new EngineHarness(dt: Dt);
        var rb = Build.Floating(mass: 2f);
        h.Step();
        Assert.Equal(Iyy, rb.inertiaTensor.y, 3);

        rb.AddForce(new Vector3(3f, 0f, 0f), mode);
        rb.AddTorque(new Vector3(0f, 3f, 0f), mode);
        if (atOnce)
        {
            Assert.Equal(3f * linearPerUnit, rb.velocity.x, 4);
            Assert.Equal(3f * angularPerUnit, rb.angularVelocity.y, 4);
        }
        else Assert.Equal(0f, rb.velocity.x);
        h.Step();
        Assert.Equal(3f * linearPerUnit, rb.velocity.x, 4);
        Assert.Equal(3f * angularPerUnit, rb.angularVelocity.y, 4);
        h.Step();
        Assert.Equal(3f * linearPerUnit, rb.velocity.x, 4); // acted once, not again
    }

    [Fact]
    public void A_force_added_in_each_physics_step_acts_in_that_step()
    {
        using var h = new EngineHarness(dt: Dt);
        var rb = Build.Floating(mass: 2f);
        rb.gameObject.AddComponent<Pusher>().Force = new Vector3(0f, 0f, 10f);
        h.Step(); // starts the pusher: its first step already pushes
        h.Step(9);
        // Ten pushes of 10 / 2 · 0.02 = 0.1 each add up to 1.0; a push that came one step late
        // would leave 0.9.
        Assert.Equal(10 * 10f / 2f * Dt, rb.velocity.z, 3);
    }

    [Fact]
    public void Gravity_integrates_velocity_then_position_each_step()
    {
        using var h = new EngineHarness(dt: Dt);
        // A value other than the default shows that the setting is really read.
        Physics.gravity = new Vector3(0f, -20.81f, 0f);
        var rb = Build.Box(new Vector3(0f, 100f, 0f));
        h.Step(10);
        Assert.Equal(-20.81f * 10 * Dt, rb.velocity.y, 3);
        // Velocity is updated before position, so step n moves the body by n · g · dt² and ten
        // steps sum to 55 such units. Updating position first would give 45.
        Assert.Equal(100f - 20.81f * Dt * Dt * (10 * 11 / 2f), rb.position.y, 3);
        Assert.Equal(rb.position, rb.transform.position);
    }

    [Fact]
    public void Drag_scales_velocity_by_one_minus_drag_times_dt_and_never_reverses_it()
    {
        using var h = new EngineHarness(dt: Dt);
        var slow = Build.Floating();
        slow.drag = 5f;
        slow.angularDrag = 5f;
        var stop = Build.Floating();
        // Drag times dt is 2 here, so the plain factor 1 - 2 would turn the velocity round; it has
        // to stop at zero instead.
        stop.drag = 100f;
        h.Step();
        slow.velocity = new Vector3(4f, 0f, 0f);
        slow.angularVelocity = new Vector3(0f, 2f, 0f);
        stop.velocity = new Vector3(4f, 0f, 0f);
        h.Step();
        Assert.Equal(4f * (1f - 5f * Dt), slow.velocity.x, 4);
        Assert.Equal(2f * (1f - 5f * Dt), slow.angularVelocity.y, 4);
        Assert.Equal(0f, stop.velocity.x, 5);
    }

    [Fact]
    public void Defaults_match_the_component_engine_and_angular_speed_is_limited()
    {
        using var h = new EngineHarness(dt: Dt);
        var rb = new GameObject("Body").AddComponent<Rigidbody>();
        Assert.Equal((1f, 0f, 0.05f, 7f, true, false), (rb.mass, rb.drag, rb.angularDrag, rb.maxAngularVelocity, rb.useGravity, rb.isKinematic));
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.gravity);
        rb.useGravity = false;
        rb.angularVelocity = new Vector3(0f, 50f, 0f);
        h.Step();
        // The limit must hold after drag: clamping first and then applying the default angular
        // drag of 0.05 would leave 6.993.
        Assert.Equal(7f, rb.angularVelocity.magnitude, 3);
    }

    [Fact]
    public void A_positive_torque_about_up_turns_forward_toward_right()
    {
        using var h = new EngineHarness(dt: Dt);
        var rb = Build.Floating();
        h.Step();
        rb.AddTorque(Vector3.up * 2f, ForceMode.VelocityChange);
        // Pins the rotation convention: a yaw of +90 degrees takes forward to +X.
        Assert.Equal(Vector3.right.x, (Quaternion.Euler(0f, 90f, 0f) * Vector3.forward).x, 5);
        // At 2 rad/s for 0.2 s the body turns about 0.4 rad, or 23 degrees, and sin 0.4 is about
        // 0.39, above the 0.3 asked for.
        h.Step(10);
        Assert.True(rb.transform.forward.x > 0.3f, $"forward {rb.transform.forward}");
        Assert.True(rb.transform.eulerAngles.y is > 0f and < 90f, $"yaw {rb.transform.eulerAngles.y}");
        // A point ahead of the centre moves to the right while it turns.
        Assert.True(rb.GetPointVelocity(rb.worldCenterOfMass + rb.transform.forward).x > 0f);
    }

    [Fact]
    public void Pushing_the_right_side_forward_turns_the_body_left()
    {
        using var h = new EngineHarness(dt: Dt);
        var rb = Build.Floating();
        h.Step();
        // The torque is arm cross force: right × forward is (0, -1, 0), a negative yaw. The centre
        // still gains the full 1 / 2 = 0.5 along Z.
        rb.AddForceAtPosition(Vector3.forward, rb.worldCenterOfMass + Vector3.right, ForceMode.Impulse);
        Assert.True(rb.angularVelocity.y < 0f);
        Assert.Equal(0.5f, rb.velocity.z, 4);
        h.Step(5);
        Assert.True(rb.transform.forward.x < 0f);
    }

    [Fact]
    public void Relative_forces_and_torques_use_the_body_axes()
    {
        using var h = new EngineHarness(dt: Dt);
        var rb = Build.Floating(mass: 1f);
        // The yaw lays the body's forward axis along world +X, where both relative calls are then
        // measured.
        rb.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        h.Step();
        rb.AddRelativeForce(Vector3.forward, ForceMode.VelocityChange);
        Assert.Equal(1f, rb.velocity.x, 4);
        rb.AddRelativeTorque(Vector3.forward, ForceMode.VelocityChange); // roll axis now points along world X
        Assert.Equal(1f, rb.angularVelocity.x, 4);
    }

    [Fact]
    public void Centre_of_mass_follows_the_colliders_until_set_and_forces_at_it_do_not_turn()
    {
        using var h = new EngineHarness(dt: Dt);
        var go = new GameObject("Car");
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1f, 0f);
        h.Step();
        // Until it is set by hand, the centre comes from the box, which is offset by one unit.
        Assert.Equal(new Vector3(0f, 1f, 0f), rb.centerOfMass);
        rb.centerOfMass = new Vector3(0f, -0.5f, 0.2f);
        Assert.Equal(new Vector3(0f, -0.5f, 0.2f), rb.centerOfMass);
        // The body stands unrotated at the origin, so the local and world centres agree.
        Assert.Equal(new Vector3(0f, -0.5f, 0.2f), rb.worldCenterOfMass);
        rb.AddForceAtPosition(new Vector3(5f, 0f, 0f), rb.worldCenterOfMass, ForceMode.Impulse);
        Assert.Equal(Vector3.zero, rb.angularVelocity);
        h.Step();
        // An impulse of 5 on the default mass of 1 moves the body 0.1 in one step. Without any
        // turning, the centre of mass moves by the same amount.
        Assert.Equal(5f * Dt, rb.position.x, 4);
        Assert.Equal(5f * Dt, rb.worldCenterOfMass.x, 4);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_or_position_teleports_it()
    {
        using var h = new EngineHarness(dt: Dt);
        var rb = Build.Floating();
        h.Step();
        rb.transform.position = new Vector3(10f, 20f, 30f);
        // A transform write is checked after a step has taken it over, whereas setting rb.position
        // below must reach the transform at once.
        h.Step();
        Assert.Equal(new Vector3(10f, 20f, 30f), rb.position);
        rb.position = new Vector3(-1f, 2f, 3f);
        Assert.Equal(new Vector3(-1f, 2f, 3f), rb.transform.position);
        h.Step();
        Assert.Equal(new Vector3(-1f, 2f, 3f), rb.position);
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_move_to_their_target()
    {
        using var h = new EngineHarness(dt: Dt);
        var rb = Build.Box(new Vector3(0f, 5f, 0f));
        rb.isKinematic = true;
        h.Step(5);
        Assert.Equal(5f, rb.position.y, 5);
        // If it acted, this push would lift the body by 2 units in the next step; the height must
        // stay at 5.
        rb.AddForce(Vector3.up * 100f, ForceMode.VelocityChange);
        rb.MovePosition(new Vector3(1f, 5f, 0f));
        rb.MoveRotation(Quaternion.Euler(0f, 30f, 0f));
        h.Step();
        Assert.Equal(1f, rb.transform.position.x, 3);
        Assert.Equal(5f, rb.transform.position.y, 3);
        Assert.Equal(30f, rb.transform.eulerAngles.y, 1);
    }

    [Fact]
    public void A_sleeping_body_stays_put_until_woken_and_a_force_wakes_it()
    {
        using var h = new EngineHarness(dt: Dt);
        var rb = Build.Box(new Vector3(0f, 10f, 0f));
        h.Step();
        rb.Sleep();
        h.Step(10);
        Assert.True(rb.IsSleeping());
        float y = rb.position.y;
        // One step of falling costs about 0.004. Had the body kept falling through the ten steps
        // as well, it would be near 9.74.
        Assert.True(y > 9.9f);
        rb.AddForce(Vector3.up, ForceMode.Impulse);
        h.Step(5);
        Assert.False(rb.IsSleeping());
        Assert.NotEqual(y, rb.position.y);
    }

    [Fact]
    public void Interpolation_shows_the_pose_between_the_last_two_steps_in_frame_updates()
    {
        using var h = new EngineHarness(dt: 0.01f); // two frames per physics step
        var rb = Build.Floating();
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        // Two frames complete one physics step, so the velocity is set on a step boundary.
        h.Step(2);
        rb.velocity = new Vector3(1f, 0f, 0f);
        h.Step(2); // a step ran: pose lags between the previous and the new step
        float atStep = rb.position.x;
        Assert.Equal(0.02f, atStep, 4);
        h.Step(1); // half-way to the next step
        // The transform shows the midpoint of the last two step poses, 0 and 0.02, while
        // rb.position keeps the newest one.
        Assert.Equal(0.01f, rb.transform.position.x, 3);
        Assert.Equal(atStep, rb.position.x, 5);
    }
}
