/*
 * Checks that frozen axes of a Rigidbody hold while forces, torques and impacts act on it. Each
 * test places a body, sets its constraints, pushes against them through the engine harness and
 * measures the drift in position or orientation. The free axes matter as well: two of the tests
 * require real motion there, so a body that is simply stuck does not pass.
 */
namespace Ironyard.Engine.Tests.PhysicsWorld;

public class ConstraintTests
{
    [Fact]
    public void Frozen_positions_hold_in_world_axes()
    {
        using var h = new EngineHarness();
        var rb = Build.Box(new Vector3(0f, 5f, 0f));
        // The tilt makes the body's own axes differ from the world's. Freezing along local axes
        // would let the push move it in world y or z and fail the checks below.
        rb.transform.rotation = Quaternion.Euler(0f, 45f, 30f);
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
        h.Step();
        rb.AddForce(new Vector3(3f, 3f, 3f), ForceMode.VelocityChange);
        h.Step(20);
        Assert.Equal(5f, rb.position.y, 3);
        Assert.Equal(0f, rb.position.z, 3);
        Assert.True(rb.position.x > 1f);
    }

    /// <summary>A tall narrow body standing on one edge, like a two-wheeler, driven round in circles.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(270f)]
    public void A_bike_with_frozen_roll_stays_upright_on_every_heading(float heading)
    {
        using var h = new EngineHarness();
        Build.BoxGround(200f);
        var bike = new GameObject("Bike");
        bike.transform.SetPositionAndRotation(new Vector3(0f, 0.8f, 0f), Quaternion.Euler(0f, heading, 0f));
        var rb = bike.AddComponent<Rigidbody>();
        rb.mass = 150f;
        var frame = bike.AddComponent<BoxCollider>();
        // The box is 0.2 wide, 1.6 high and 1.8 long, so with its centre at 0.8 it stands on y =
        // 0. It is so narrow that it would tip over easily without the constraint.
        frame.size = new Vector3(0.2f, 1.6f, 1.8f);
        rb.constraints = RigidbodyConstraints.FreezeRotationZ;
        rb.centerOfMass = new Vector3(0f, 0.2f, 0f);
        for (int i = 0; i < 250; i++)
        {
            rb.AddRelativeForce(Vector3.forward * 1500f);
            rb.AddTorque(Vector3.up * 80f);                    // keeps turning
            rb.AddRelativeTorque(Vector3.forward * 400f);      // tries to roll it over
            rb.AddForceAtPosition(rb.transform.right * 200f, rb.worldCenterOfMass + Vector3.up); // side push high up
            h.Step();
            // The height of the right vector's tip is the sine of its tilt, whatever the heading,
            // so 0.02 allows just over one degree.
            float roll = Vector3.Dot(rb.transform.right, Vector3.up);
            Assert.True(MathF.Abs(roll) < 0.02f, $"step {i}: rolled to {roll} at heading {rb.transform.eulerAngles.y}");
        }
        // Shows that the bike was really driving; a body that did not move would pass the roll
        // checks for nothing.
        Assert.True(rb.velocity.magnitude > 1f);
    }

    [Fact]
    public void Freezing_rotation_keeps_the_orientation_under_torque_and_impacts()
    {
        using var h = new EngineHarness();
        Build.BoxGround();
        var rb = Build.Box(new Vector3(0f, 3f, 0f));
        // The tilted box lands on a corner, which would topple a free body, on top of the spin
        // that the torque asks for.
        rb.transform.rotation = Quaternion.Euler(10f, 20f, 30f);
        var start = rb.rotation;
        rb.freezeRotation = true;
        h.Step();
        rb.AddTorque(new Vector3(5f, 5f, 5f), ForceMode.VelocityChange);
        h.Advance(2f);
        Assert.True(Quaternion.Angle(start, rb.rotation) < 0.5f);
    }
}
