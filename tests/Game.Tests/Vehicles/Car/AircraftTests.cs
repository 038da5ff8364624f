/*
 * Measures the forces of a flight model through the velocity that one physics step leaves on a
 * body. Flight builds the plane with gravity and drag off, so what changes the velocity is the
 * model itself, and Fly resets the motion, passes the controls to Move and returns the change.
 * Dividing that by the fixed step gives acceleration, which equals force at one kilogram. The
 * ground tests add a CarMotor and use 1000 kg, so they multiply by the mass as well.
 */
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Car;

/// <summary>The flight model on a bare one-kilogram body without gravity, measured by the velocity one physics step leaves.</summary>
public class AircraftTests
{
    sealed class Flight : IDisposable
    {
        public readonly EngineHarness H = new();
        public readonly Rigidbody Body;
        public readonly Aircraft A;

        public Flight(float mass = 1f, bool withCar = false)
        {
            var go = new GameObject("Plane");
            go.transform.position = new Vector3(0f, 100f, 0f);
            go.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 4f);
            Body = go.AddComponent<Rigidbody>();
            Body.mass = mass;
            Body.drag = 0f;
            Body.angularDrag = 0f;
            Body.useGravity = false;
            if (withCar) go.AddComponent<CarMotor>().body = Body;
            A = go.AddComponent<Aircraft>();
            // Drag that grows with speed would slow the plane and spoil the checks that forward
            // speed is unchanged.
            A.m_DragIncreaseFactor = 0f;
            // Runs the start-up of the components before a test sets any speed.
            H.Step();
        }

        /// <summary>One flight step at this velocity; returns the velocity change it made.</summary>
        public Vector3 Fly(Vector3 velocity, float roll = 0f, float pitch = 0f, float yaw = 0f)
        {
            // Both velocities are overwritten, so each call is independent of the motion left by
            // the one before.
            Body.velocity = velocity;
            Body.angularVelocity = Vector3.zero;
            A.Move(roll, pitch, yaw, 0f, false);
            H.Step();
            return Body.velocity - velocity;
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Lift grows with the square of speed and is scaled down towards 300. At 150 it is 22500 *
    /// 0.002 * 0.5 = 22.5; at 300 the last factor is 0, and at 360 it would be -0.2 but is held at
    /// 0, so lift does not turn into a downward force.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(150f)]
    [InlineData(240f)]
    [InlineData(300f)]
    [InlineData(360f)]
    public void Lift_fades_linearly_to_nothing_at_the_zero_lift_speed(float speed)
    {
        using var f = new Flight();
        var dv = f.Fly(new Vector3(0f, 0f, speed));
        float expected = speed * speed * 0.002f * MathF.Max(0f, 1f - speed / 300f);
        Assert.Equal(speed, f.A.ForwardSpeed, 3);
        Assert.Equal(expected, dv.y / Time.fixedDeltaTime, 2);
        // No change along the flight direction: level flight with zero throttle gets neither
        // thrust nor drag here.
        Assert.Equal(0f, dv.z, 4);
    }

    /// <summary>
    /// Forward speed is held at 0 instead of going negative. Full control input is given so that
    /// the zero spin shows the controls have no effect without forward speed.
    /// </summary>
    [Fact]
    public void Flying_backwards_gives_no_lift_and_no_control_torque()
    {
        using var f = new Flight();
        var dv = f.Fly(new Vector3(0f, 0f, -80f), roll: 1f, pitch: 1f, yaw: 1f);
        Assert.Equal(0f, f.A.ForwardSpeed);
        Assert.Equal(Vector3.zero, dv);
        Assert.Equal(Vector3.zero, f.Body.angularVelocity);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-45f)]
    [InlineData(60f)]
    public void With_no_roll_input_it_rolls_back_toward_level_by_a_fifth_per_radian(float bankRightDegrees)
    {
        using var f = new Flight();
        // Right wing down is a negative turn about forward.
        f.Body.rotation = Quaternion.Euler(0f, 0f, -bankRightDegrees);
        // Lets the new rotation reach the transform before the measured step.
        f.H.Step();
        f.Fly(new Vector3(0f, 0f, 50f));
        float roll = bankRightDegrees * Mathf.Deg2Rad;
        Assert.Equal(roll, f.A.RollAngle, 3);
        // With a bank of 30 degrees, or 0.5236 radians, the model supplies a roll input of -0.1047
        // by itself.
        Assert.Equal(-roll * 0.2f, f.A.RollInput, 4);
        // The torque turns the low wing back up: about forward, against the bank.
        Assert.Equal(MathF.Sign(bankRightDegrees), MathF.Sign(Vector3.Dot(f.Body.angularVelocity, f.Body.transform.forward)));
    }

    [Fact]
    public void Pitch_input_is_limited_but_roll_input_is_kept_as_given()
    {
        using var f = new Flight();
        // Each value lies outside -1 to 1, so a limit is visible where there is one: -3 becomes -1
        // and 4 becomes 1, while 2.5 passes through.
        f.Fly(new Vector3(0f, 0f, 50f), roll: 2.5f, pitch: -3f, yaw: 4f);
        Assert.Equal(2.5f, f.A.RollInput);
        Assert.Equal(-1f, f.A.PitchInput);
        Assert.Equal(1f, f.A.YawInput);
    }

    [Fact]
    public void Immobilised_the_throttle_runs_down_at_half_rate_until_reset()
    {
        using var f = new Flight();
        f.A.Throttle = 0.5f;
        f.A.Immobilize();
        f.A.Move(0f, 0f, 0f, 1f, false);
        // Full throttle input is ignored while immobilised and the throttle falls at half of 0.3
        // per second. With a step of 0.02 s it would go from 0.5 to 0.497, and the Move after
        // Reset would raise it by 0.006 to 0.503.
        float down = 0.5f - 0.5f * Time.fixedDeltaTime * 0.3f;
        Assert.Equal(down, f.A.Throttle, 5);
        // Engine power follows the throttle within the same Move call, with no physics step in
        // between.
        Assert.Equal(f.A.Throttle * f.A.MaxEnginePower, f.A.EnginePower, 4);
        f.A.Reset();
        f.A.Move(0f, 0f, 0f, 1f, false);
        Assert.Equal(down + Time.fixedDeltaTime * 0.3f, f.A.Throttle, 5);
    }

    /// <summary>
    /// The rows at 10 and 10.5 pin the limit as exclusive: exactly 10 mph gives no push at all.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(10f, false)]
    [InlineData(10.5f, true)]
    [InlineData(40f, true)]
    public void On_the_ground_only_above_ten_mph_is_it_launched_nose_up(float mph, bool launched)
    {
        using var f = new Flight(mass: 1000f, withCar: true);
        var motor = f.Body.GetComponent<CarMotor>()!;
        f.Body.useGravity = false; // the car sets the world gravity; this body floats
        Assert.False(motor.wheelsUp);
        motor.velocity = mph;
        f.Body.velocity = Vector3.zero;
        f.H.Step();
        // Turns the velocity from one step back into a force. For 10.5 mph the launch force has to
        // come to 4000 * 10.5 + 1 = 42001.
        float up = f.Body.velocity.y * f.Body.mass / Time.fixedDeltaTime;
        if (launched)
        {
            Assert.Equal(4000f * mph + 1f, up, 0);
            Assert.True(Vector3.Dot(f.Body.angularVelocity, f.Body.transform.right) < 0f, "nose up");
        }
        else
        {
            Assert.Equal(0f, up, 3);
            Assert.Equal(Vector3.zero, f.Body.angularVelocity);
        }
    }

    /// <summary>
    /// Checks both sides of the limit: 0.5 leaves the car free, 0.005 parks it. Clearing parked
    /// first makes sure the change comes from the plane.
    /// </summary>
    [Fact]
    public void Below_a_hundredth_of_a_mph_the_car_under_it_is_parked()
    {
        using var f = new Flight(mass: 1000f, withCar: true);
        var motor = f.Body.GetComponent<CarMotor>()!;
        motor.parked = false;
        motor.velocity = 0.5f;
        f.H.Step();
        Assert.False(motor.parked);
        motor.velocity = 0.005f;
        f.H.Step();
        Assert.True(motor.parked);
    }

    [Fact]
    public void Altitude_is_the_height_over_the_ground_below_or_the_world_height_with_none()
    {
        using var f = new Flight();
        f.Fly(new Vector3(0f, 0f, 10f));
        Assert.Equal(f.Body.position.y, f.A.Altitude, 3);
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, 20f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(500f, 2f, 500f);
        f.Fly(new Vector3(0f, 0f, 10f));
        // The box is centred at height 20 and 2 tall, so its top is at 21; a plane at 100 reads
        // about 79.
        Assert.Equal(f.Body.position.y - 21f, f.A.Altitude, 1);
    }
}
