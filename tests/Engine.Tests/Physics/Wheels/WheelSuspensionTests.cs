/*
 * Runs small car simulations and checks what a wheel reports about its suspension, load, spin and
 * pose. A test opens an EngineHarness with a 0.02 s step, gets a car from TestCar, advances time
 * and reads the wheels. Each change to a wheel is followed by a step or an advance before its
 * result is read.
 */
namespace Ironyard.Tests.Physics.Wheels;

/// <summary>Suspension, load sharing, the wheel's reported state and its pose.</summary>
public class WheelSuspensionTests
{
    [Theory]
    [InlineData(800f, 0.5f)]
    [InlineData(1500f, 0.5f)]
    [InlineData(3000f, 0.5f)]
    [InlineData(1500f, 0.2f)]
    public void The_car_rests_at_the_springs_target_position_whatever_its_mass(float mass, float target)
    {
        using var h = new EngineHarness(dt: 0.02f);
        TestCar.Ground();
        var car = TestCar.Build(new Vector3(0f, 0.6f, 0f), mass: mass);
        foreach (var w in car.Wheels)
        {
            var s = w.suspensionSpring;
            s.targetPosition = target;
            w.suspensionSpring = s;
        }
        h.Advance(3f);

        foreach (var w in car.Wheels)
        {
            Assert.True(w.isGrounded);
            // Extension counts from the fully compressed end, so a target of 0.2 leaves 0.8 of
            // suspensionDistance extended. Mass does not enter the formula.
            Assert.InRange(w.extension, w.suspensionDistance * (1f - target) - 0.005f, w.suspensionDistance * (1f - target) + 0.005f);
            Assert.True(w.GetGroundHit(out var hit));
            // At rest the ground carries just the wheel's share of the weight: a share of 375 kg
            // would give about 3679 N.
            Assert.InRange(hit.force, w.sprungMass * 9.81f * 0.98f, w.sprungMass * 9.81f * 1.02f);
            Assert.Equal("Ground", hit.collider.name);
        }
        Assert.InRange(car.Body.velocity.magnitude, 0f, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 0.7f)]
    [InlineData(0.3f, -0.5f)]
    public void Sprung_masses_add_up_to_the_body_and_balance_about_its_centre_of_mass(float comX, float comZ)
    {
        using var h = new EngineHarness(dt: 0.02f);
        var car = TestCar.OnGround(h, new Vector3(comX, 0f, comZ));
        float total = car.Wheels.Sum(w => w.sprungMass);
        Assert.InRange(total, 1499f, 1501f);
        // The load-weighted mean of the wheel positions is the point where the wheel forces
        // balance. With comZ at 0.7 the front and rear shares must differ enough to put that mean
        // between 0.69 and 0.71.
        float mx = car.Wheels.Sum(w => w.sprungMass * w.transform.localPosition.x) / total;
        float mz = car.Wheels.Sum(w => w.sprungMass * w.transform.localPosition.z) / total;
        Assert.InRange(mx, comX - 0.01f, comX + 0.01f);
        Assert.InRange(mz, comZ - 0.01f, comZ + 0.01f);
        // Level body: the car does not pitch toward its heavy end.
        Assert.InRange(MathF.Abs(Vector3.Dot(car.Root.transform.forward, Vector3.up)), 0f, 0.01f);
    }

    [Fact]
    public void A_rolling_wheel_reports_its_turn_rate_and_ground()
    {
        using var h = new EngineHarness(dt: 0.02f);
        var car = TestCar.OnGround(h);
        car.Launch(10f);
        h.Advance(0.5f);
        var w = car.Front[0];
        // Rolling without slip covers one circumference per turn. The current ForwardSpeed is used
        // because the launch speed of 10 may have changed during the half second.
        float expected = car.ForwardSpeed / (2f * MathF.PI * w.radius) * 60f;
        Assert.InRange(w.rpm, expected * 0.98f, expected * 1.02f);
        Assert.True(w.isGrounded);
        Assert.True(w.GetGroundHit(out var hit));
        Assert.InRange(Vector3.Dot(hit.forwardDir, Vector3.forward), 0.999f, 1.001f);
        Assert.InRange(Vector3.Dot(hit.sidewaysDir, Vector3.right), 0.999f, 1.001f);
        Assert.InRange(hit.point.y, -0.01f, 0.01f);
        Assert.InRange(MathF.Abs(hit.forwardSlip), 0f, 0.02f);
    }

    [Fact]
    public void In_the_air_a_wheel_is_not_grounded_hangs_fully_extended_and_spins_freely_under_torque()
    {
        using var h = new EngineHarness(dt: 0.02f);
        TestCar.Ground();
        var car = TestCar.Build(new Vector3(0f, 5f, 0f));
        // A kinematic body stays at y = 5 instead of falling, so the hanging wheel can be measured
        // against a fixed height.
        car.Body.isKinematic = true;
        var w = car.Rear[0];
        w.motorTorque = 100f;
        h.Advance(1f);

        Assert.False(w.isGrounded);
        Assert.False(w.GetGroundHit(out var hit));
        Assert.Null(hit.hitCollider);
        w.GetWorldPose(out var pos, out _);
        Assert.InRange(pos.y, 5f - w.suspensionDistance - 0.001f, 5f - w.suspensionDistance + 0.001f);
        // Free spin: ω = T·t / I, less a little wheel damping.
        float omega = 100f * 1f / (0.5f * w.mass * w.radius * w.radius);
        // The factor 60 / 2π turns rad/s into rpm. Damping can only slow the wheel, hence the
        // lopsided range: 10 % below the ideal but only 0.1 % above it.
        float rpm = omega * 60f / (2f * MathF.PI);
        Assert.InRange(w.rpm, rpm * 0.9f, rpm * 1.001f);
        Assert.Equal(0f, car.Front[0].rpm);
    }

    [Fact]
    public void The_world_pose_turns_with_the_steer_angle_and_the_spin()
    {
        using var h = new EngineHarness(dt: 0.02f);
        var car = TestCar.OnGround(h);
        var w = car.Front[0];
        w.steerAngle = 30f;
        h.Step();
        w.GetWorldPose(out var pos, out var rot);
        Assert.InRange(pos.y, TestCar.RestHeight - w.suspensionDistance * 0.5f - 0.005f, TestCar.RestHeight - w.suspensionDistance * 0.5f + 0.005f);
        // The wheel's axle stays level; its rolling direction is turned 30° right.
        var axle = rot * Vector3.right;
        Assert.InRange(Vector3.Angle(axle, Quaternion.Euler(0f, 30f, 0f) * Vector3.right), 0f, 0.5f);

        w.steerAngle = 0f;
        car.Launch(5f);
        h.Step();
        w.GetWorldPose(out _, out var before);
        float rpm = w.rpm;
        h.Step();
        w.GetWorldPose(out _, out var after);
        // The spin between two steps matches the turn rate, about the axle, rolling forward.
        float spun = Quaternion.Angle(before, after);
        // One rpm is 6° per second, so at 150 rpm a 0.02 s step turns the wheel 18°.
        // Quaternion.Angle reports at most 180°, so this comparison holds only below 1500 rpm.
        Assert.InRange(spun, rpm * 6f * 0.02f * 0.95f, rpm * 6f * 0.02f * 1.05f);
        // The up vector shows the rolling direction only while the wheel has made less than half a
        // turn, so it is read two steps after the launch.
        var top = after * Vector3.up;
        Assert.True(top.z > 0f, "a wheel rolling forward turns its top forward");
    }
}
