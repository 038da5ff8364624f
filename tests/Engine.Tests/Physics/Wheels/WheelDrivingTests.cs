/*
 * Drives simulated vehicles and compares their motion with figures worked out by hand. Most tests
 * let TestCar.OnGround settle a car on its springs, then launch, drive, brake or steer it, advance
 * the harness and check speed, heading or tilt against a range. The slope test and the two-wheeler
 * place their own ground and vehicle. Settling comes first, so that the drop onto the springs does
 * not disturb the measurement.
 */
namespace Ironyard.Tests.Physics.Wheels;

/// <summary>A four-wheel car on wheel colliders drives, brakes, steers, slides and rolls over as a car should.</summary>
public class WheelDrivingTests
{
    [Theory]
    [InlineData(500f)]
    [InlineData(-500f)]
    public void Motor_torque_accelerates_the_car_as_the_torque_over_the_radius_pushes_it(float torque)
    {
        using var h = new EngineHarness(dt: 0.02f);
        var car = TestCar.OnGround(h);
        car.Drive(torque);
        h.Advance(2f);

        // Two drive wheels push with T/r each; the four wheels' spin inertia adds I/r² each to the mass.
        var w = car.Wheels[0];
        float inertia = 0.5f * w.mass * w.radius * w.radius;
        // With a torque of 500, a radius of 0.35 and 20 kg wheels, I/r² is 10 kg, so 2857 N push
        // 1540 kg at 1.86 m/s²: about 3.7 m/s after 2 s. The last factor is that time. The sign
        // follows the torque, so the ratio below is positive in reverse too.
        float expected = 2f * torque / w.radius / (car.Body.mass + 4f * inertia / (w.radius * w.radius)) * 2f;
        Assert.InRange(car.ForwardSpeed / expected, 0.95f, 1.05f);
        Assert.InRange(MathF.Abs(car.Root.transform.position.x), 0f, 0.01f);
        Assert.Equal(MathF.Sign(torque), MathF.Sign(car.Rear[0].rpm));
    }

    [Fact]
    public void Brake_torque_stops_a_moving_car_and_then_holds_it_still()
    {
        using var h = new EngineHarness(dt: 0.02f);
        var car = TestCar.OnGround(h);
        car.Launch(12f);
        car.Brake(3000f);
        // At half a g, stopping from 12 m/s takes about 2.4 s or 122 frames, so 250 frames leave
        // about twice the time needed.
        Assert.True(h.StepUntil(() => MathF.Abs(car.ForwardSpeed) < 0.01f, maxFrames: 250), "the braked car never stopped");
        // Locked wheels skid on the curve's asymptote: about half a g, so roughly 15 m from 12 m/s.
        Assert.InRange(car.Root.transform.position.z, 8f, 25f);

        var stopped = car.Root.transform.position;
        h.Advance(2f);
        Assert.InRange((car.Root.transform.position - stopped).magnitude, 0f, 0.01f);
        Assert.All(car.Wheels, w => Assert.InRange(MathF.Abs(w.rpm), 0f, 0.01f));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(3000f, false)]
    public void On_a_slope_a_free_car_rolls_down_and_a_braked_one_holds(float brake, bool rolls)
    {
        using var h = new EngineHarness(dt: 0.02f);
        const float slope = 8f;
        TestCar.Ground(slope);
        // The ground's normal. The slope passes through the origin, so lifting the car along the
        // normal by RestHeight and pitching it to match puts the wheels at their rest height.
        var up = Quaternion.Euler(-slope, 0f, 0f) * Vector3.up;
        var car = TestCar.Build(up * TestCar.RestHeight, pitch: slope);
        car.Brake(brake);
        h.Step(25);
        // Measured after settling, when the free car is already rolling.
        var start = car.Root.transform.position;
        h.Advance(3f);
        float moved = Vector3.Dot(car.Root.transform.position - start, Quaternion.Euler(-slope, 0f, 0f) * Vector3.back);
        if (rolls) Assert.True(moved > 2f, $"a free car moved only {moved} m down the slope");
        else Assert.InRange(MathF.Abs(moved), 0f, 0.02f);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void A_car_turns_toward_its_steer_angle_on_the_circle_its_wheelbase_sets(float steer)
    {
        using var h = new EngineHarness(dt: 0.02f);
        var car = TestCar.OnGround(h);
        car.Launch(4f);
        car.Steer(steer);
        h.Advance(2f);

        // DeltaAngle turns a heading of 316° into -44°, so a left turn gets a negative sign to
        // compare.
        float turned = Mathf.DeltaAngle(0f, car.Heading);
        Assert.Equal(MathF.Sign(steer), MathF.Sign(turned));
        // At a walking pace the tyres grip: yaw rate ≈ v·tan(steer)/wheelbase.
        float expected = 4f * MathF.Tan(MathF.Abs(steer) * Mathf.Deg2Rad) / (2f * TestCar.AxleHalf) * 2f * Mathf.Rad2Deg;
        // For 15° of steer, 4 m/s and a 2.8 m wheelbase give 0.38 rad/s, about 44° in 2 s, so
        // roughly 35° to 50° passes.
        Assert.InRange(MathF.Abs(turned), expected * 0.8f, expected * 1.15f);
    }

    [Fact]
    public void Low_sideways_stiffness_makes_the_tyres_slide_and_the_turn_wide()
    {
        // Runs one car in a harness of its own, disposed on return, so the two cars are never in
        // the same run.
        float Turn(float stiffness, out float frontSlip)
        {
            using var h = new EngineHarness(dt: 0.02f);
            var car = TestCar.OnGround(h, sidewaysStiffness: stiffness);
            car.Launch(15f);
            car.Drive(300f);
            car.Steer(20f);
            // The steering geometry alone would turn the car about 168° in this time. Grip near 1
            // g at 15 m/s allows about 56°, and a quarter of that grip about 14°.
            h.Advance(1.5f);
            car.Front[0].GetGroundHit(out var hit);
            frontSlip = MathF.Abs(hit.sidewaysSlip);
            return Mathf.DeltaAngle(0f, car.Heading);
        }

        float grippy = Turn(1f, out float grippySlip);
        float loose = Turn(0.25f, out float looseSlip);
        Assert.True(grippy > 30f, $"the grippy car turned only {grippy} degrees");
        Assert.True(loose < grippy * 0.5f, $"the loose car turned {loose} degrees against {grippy}");
        // The loose front tyres are past the curve's extremum: sliding, not gripping.
        Assert.True(looseSlip > WheelFrictionCurve.DefaultSideways.extremumSlip, $"loose front slip {looseSlip}");
        Assert.True(looseSlip > grippySlip);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.2f, true)]
    public void A_hard_turn_at_speed_rolls_a_car_with_a_high_centre_of_mass(float comHeight, bool rollsOver)
    {
        using var h = new EngineHarness(dt: 0.02f);
        // A car tips when the sideways pull exceeds half its track over the height of its centre
        // of mass: 0.8 / 0.5 = 1.6 g for the low car, more than tyres with about 1 g of grip can
        // give, but 0.8 / 1.7 = 0.47 g for the high one.
        var car = TestCar.OnGround(h, new Vector3(0f, comHeight, 0f));
        car.Launch(20f);
        car.Steer(30f);
        float lowest = 1f;
        for (int i = 0; i < 150; i++)
        {
            h.Step();
            // Keeps the worst tilt of the 3 s, since the final pose alone would miss one that came
            // and went. The 0.95 limit below is about 18° of tilt.
            lowest = Math.Min(lowest, car.Uprightness);
        }
        if (rollsOver)
        {
            Assert.True(lowest < 0f, $"the top-heavy car tilted only to {lowest}");
            Assert.All(car.Wheels, w => Assert.False(w.isGrounded));
        }
        else
        {
            Assert.True(lowest > 0.95f, $"the low car tilted to {lowest}");
            Assert.All(car.Wheels, w => Assert.True(w.isGrounded));
        }
    }

    [Fact]
    public void A_two_wheeler_with_frozen_roll_rides_upright_and_turns_even_with_its_rear_wheel_spinning()
    {
        using var h = new EngineHarness(dt: 0.02f);
        TestCar.Ground();
        var bike = new GameObject("Bike");
        bike.transform.position = new Vector3(0f, TestCar.RestHeight, 0f);
        var frame = bike.AddComponent<BoxCollider>();
        frame.size = new Vector3(0.4f, 0.6f, 1.6f);
        frame.center = new Vector3(0f, 0.4f, 0f);
        var body = bike.AddComponent<Rigidbody>();
        body.mass = 200f;
        // Two wheels in line give no support against tipping sideways, so roll is frozen while
        // pitch and yaw stay free.
        body.constraints = RigidbodyConstraints.FreezeRotationZ;
        body.centerOfMass = new Vector3(0f, 0.1f, 0f);
        WheelCollider Wheel(string name, float z)
        {
            var g = new GameObject(name);
            g.transform.SetParent(bike.transform, false);
            g.transform.localPosition = new Vector3(0f, 0f, z);
            var w = g.AddComponent<WheelCollider>();
            w.radius = TestCar.WheelRadius;
            return w;
        }
        var rear = Wheel("Rear", -0.7f);
        var front = Wheel("Front", 0.7f);
        h.Step(10);
        // The wheels stand 0.7 m to either side of the centre of mass, so they share the 200 kg
        // equally.
        Assert.Equal(100f, rear.sprungMass, 1);

        // More torque than the rear tyre can pass: it spins, and the bike still goes where it is steered.
        rear.motorTorque = 500f;
        // 500 N·m over 0.35 m is about 1430 N, more than the roughly 980 N of weight on the wheel.
        // A spinning tyre at half that grip still brings 200 kg to about 6 m/s in 2.5 s.
        h.Advance(2.5f);
        Assert.True(rear.GetGroundHit(out var hit) && hit.forwardSlip < -0.5f, "the rear wheel should spin");
        Assert.True(body.velocity.magnitude > 5f);
        front.steerAngle = 10f;
        h.Advance(2f);
        // Yaw reads from 0 to 360, so a turn to the left would show above 180 and fail.
        Assert.InRange(bike.transform.eulerAngles.y, 60f, 180f);
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(0f, bike.transform.eulerAngles.z)), 0f, 2f);
        Assert.True(rear.isGrounded && front.isGrounded);
    }
}
