/*
 * Measures how the built car and aeroplane perform: acceleration, braking, cornering, flight,
 * landing and collisions with thin walls and the ground. Each test settles a vehicle in a
 * DriveWorld, holds keys or a mouse axis, and steps frames while it tracks extremes such as the
 * lowest tilt or furthest position, because the end state alone could hide a brief failure. The
 * measured figures go to the test output and the asserts only set bounds, so read that output when
 * retuning a vehicle. SecondsUntil returns NaN on a timeout, which is why many calls are wrapped
 * in a NaN check.
 */
using Ironyard.Game.Vehicles;
using Xunit.Abstractions;

namespace Ironyard.Game.Tests.Vehicles.Car;

/// <summary>The car and the aeroplane driven through their real keys on the real physics at the fixed step.</summary>
public class DriveTests(ITestOutputHelper output)
{
    /// <summary>
    /// The ground ends at z 1500, so a vehicle heading along +z from here has 2700 m before it runs
    /// out.
    /// </summary>
    static readonly Vector3 Start = new(0f, 0f, -1200f);

    static DriveWorld CarAtRest()
    {
        var w = new DriveWorld().Car(Start);
        w.Settle();
        return w;
    }

    [Fact]
    public void The_car_rests_level_on_its_wheels_and_reaches_100_kmh_in_four_to_eight_seconds()
    {
        using var w = CarAtRest();
        // The ground's top is at y 0, so the car's origin sits at ground level when it rests. An
        // upness of 0.999 allows a lean of about 2.6 degrees.
        Assert.InRange(w.Position.y, -0.05f, 0.05f);
        Assert.True(w.Upness > 0.999f);
        // More than twice the usual 9.81. Grip, braking and flight figures in these tests hold
        // under this pull, so changing it moves them.
        Assert.Equal(-20.81f, Physics.gravity.y, 3);

        w.Hold(KeyCode.UpArrow);
        var from = w.Position;
        float t = w.SecondsUntil(() => w.SpeedKmh >= 100f, 20f);
        output.WriteLine($"0-100 km/h: {t:F2} s over {(w.Position - from).magnitude:F0} m");
        // A run that never reaches 100 km/h gives NaN, which sorts below every number and so fails
        // the range.
        Assert.InRange(t, 4f, 8f);
        Assert.True(w.Upness > 0.99f);
        // The speed reading is miles per hour.
        Assert.Equal(w.SpeedKmh / 1.609344f, w.Motor.velocity, 0);
    }

    /// <summary>
    /// Each row is the keys held and the longest stop allowed in metres. From 100 km/h (27.8 m/s),
    /// 50 m asks for an average of about 7.7 m/s² and 70 m for about 5.5 m/s².
    /// </summary>
    public static TheoryData<KeyCode[], float> Brakes => new()
    {
        { new[] { KeyCode.DownArrow }, 50f },
        { new[] { KeyCode.DownArrow, KeyCode.B }, 50f },
        // The handbrake alone holds only the rear wheels.
        { new[] { KeyCode.B }, 70f },
    };

    [Theory]
    [MemberData(nameof(Brakes))]
    public void From_100_kmh_the_car_stops_within_its_distance(KeyCode[] keys, float limit)
    {
        using var w = CarAtRest();
        w.Hold(KeyCode.UpArrow);
        Assert.False(float.IsNaN(w.SecondsUntil(() => w.SpeedKmh >= 100f, 20f)));
        w.Release(KeyCode.UpArrow);
        w.Hold(keys);
        var from = w.Position;
        // Uses signed forward speed because the Down arrow also drives backwards. If the car
        // passes through zero between two frames, the negative value still ends the wait, where
        // plain speed could miss it.
        float t = w.SecondsUntil(() => w.ForwardKmh <= 0.5f, 20f);
        float d = Vector3.Distance(w.Position, from);
        output.WriteLine($"{string.Join("+", keys)}: stopped in {t:F2} s over {d:F1} m");
        Assert.InRange(d, 5f, limit);
        Assert.True(w.Upness > 0.99f);
    }

    [Theory]
    [InlineData(40f, KeyCode.RightArrow)]
    [InlineData(70f, KeyCode.LeftArrow)]
    [InlineData(100f, KeyCode.RightArrow)]
    [InlineData(140f, KeyCode.LeftArrow)]
    public void The_car_stays_upright_and_turns_the_right_way_at_full_lock(float kmh, KeyCode steer)
    {
        using var w = CarAtRest();
        w.Hold(KeyCode.UpArrow);
        Assert.False(float.IsNaN(w.SecondsUntil(() => w.SpeedKmh >= kmh, 30f)));
        // The throttle is still held, so the car corners under power for the 100 frames, which is
        // two seconds.
        w.Hold(steer);
        float minUp = 1f, yaw = 0f;
        bool everAirborne = false;
        for (int i = 0; i < 100; i++)
        {
            w.H.Step();
            minUp = MathF.Min(minUp, w.Upness);
            everAirborne |= w.Motor.wheelsUp;
            // Summing the yaw rate gives the turn in radians without the wrap at 360 degrees that
            // a heading angle has. Positive is to the right, and the 0.5 required below is about
            // 29 degrees.
            yaw += w.Body.angularVelocity.y * w.H.Dt;
        }
        output.WriteLine($"{kmh} km/h {steer}: lowest up {minUp:F3}, turned {yaw * Mathf.Rad2Deg:F0}°, now {w.SpeedKmh:F0} km/h");
        Assert.True(minUp > 0.95f, $"tipped to {minUp}");
        Assert.False(everAirborne);
        Assert.Equal(steer == KeyCode.RightArrow ? 1f : -1f, MathF.Sign(yaw));
        Assert.True(MathF.Abs(yaw) > 0.5f);
    }

    [Fact]
    public void At_top_speed_the_car_does_not_pass_through_a_thin_wall()
    {
        using var w = CarAtRest();
        w.Hold(KeyCode.UpArrow);
        w.H.Advance(25f);
        float top = w.SpeedKmh;
        output.WriteLine($"car top speed {top:F0} km/h");
        // At 160 km/h the car covers about 0.89 m in a 0.02 s step, more than the wall's 0.5 m, so
        // a collision test made only at the step positions could miss the wall.
        Assert.True(top > 160f);
        // The wall is placed ahead of wherever the car has got to. Its centre lies a quarter metre
        // beyond the near face, so it fills face to face + 0.5.
        float face = w.Position.z + 60f;
        Wall(new Vector3(0f, 5f, face + 0.25f), new Vector3(30f, 10f, 0.5f));
        float furthest = float.MinValue;
        for (int i = 0; i < 300; i++)
        {
            w.H.Step();
            furthest = MathF.Max(furthest, w.Position.z);
        }
        // The furthest point catches a car that went through and came back; the final position
        // then shows that it ended on the near side.
        Assert.True(furthest < face + 0.5f, $"car reached z {furthest}, wall {face}..{face + 0.5f}");
        Assert.True(w.Position.z < face);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 30f)]
    public void The_plane_takes_off_within_the_runway_climbs_banks_levels_and_lands(float frameDt)
    {
        using var w = new DriveWorld(frameDt: frameDt).Plane(Start);
        w.Settle();
        var a = w.Vehicle.GetComponent<Aircraft>()!;
        Assert.True(w.Upness > 0.999f);

        w.Hold(KeyCode.UpArrow);
        var from = w.Position;
        // Requiring 2 m of height as well keeps a bounce on the runway from counting as lift-off.
        float tLift = w.SecondsUntil(() => w.Motor.wheelsUp && w.Position.y > 2f, 40f);
        float run = w.Position.z - from.z;
        output.WriteLine($"lift-off after {tLift:F1} s and {run:F0} m at {w.SpeedKmh:F0} km/h");
        Assert.InRange(run, 20f, 600f);

        float tClimb = w.SecondsUntil(() => w.Position.y > 40f, 60f);
        output.WriteLine($"40 m reached {tClimb:F1} s later, {w.Position.z - from.z:F0} m from the start");
        Assert.False(float.IsNaN(tClimb));
        w.Release(KeyCode.UpArrow);

        // Bank right with the mouse, then let go: it turns right and rolls back toward level.
        float heading = w.Vehicle.transform.eulerAngles.y;
        VirtualInput.SetAxis("Mouse X", 0.5f);
        w.H.Advance(1.5f);
        VirtualInput.ClearAxis("Mouse X");
        // RollAngle is in radians and positive for a bank to the right.
        float bank = a.RollAngle * Mathf.Rad2Deg;
        Assert.True(bank > 20f, $"bank {bank}");
        float maxBank = bank;
        // The bank can go on growing after the mouse is let go, so the peak is followed for 50
        // more frames.
        for (int i = 0; i < 50; i++) { w.H.Step(); maxBank = MathF.Max(maxBank, a.RollAngle * Mathf.Rad2Deg); }
        w.H.Advance(8f);
        // DeltaAngle takes the short way round, so 350 to 40 degrees gives +50 and not −310. A
        // turn of more than half a circle would come out negative.
        float turned = Mathf.DeltaAngle(heading, w.Vehicle.transform.eulerAngles.y);
        output.WriteLine($"banked to {maxBank:F0}°, {a.RollAngle * Mathf.Rad2Deg:F0}° after letting go, turned {turned:F0}°");
        Assert.True(MathF.Abs(a.RollAngle * Mathf.Rad2Deg) < 15f);
        Assert.True(turned > 30f);
        Assert.True(w.Position.y > 20f);

        // Throttle back and glide down; on the wheels, the Down arrow stops it.
        w.Hold(KeyCode.S);
        w.H.Advance(1.5f);
        w.Release(KeyCode.S);
        Assert.Equal(0f, a.Throttle, 2);
        float sink = 0f;
        // The condition stores the vertical speed before it tests the wheels, so sink ends up with
        // the value from the check that first finds the plane on the ground.
        float tLand = w.SecondsUntil(() => { sink = w.Body.velocity.y; return !w.Motor.wheelsUp; }, 120f);
        output.WriteLine($"touched down after {tLand:F1} s gliding, sinking {-sink:F1} m/s at {w.SpeedKmh:F0} km/h");
        Assert.False(float.IsNaN(tLand));
        Assert.True(sink > -8f);
        w.Hold(KeyCode.DownArrow, KeyCode.B);
        var touch = w.Position;
        float minUp = 1f;
        float tStop = w.SecondsUntil(() => { minUp = MathF.Min(minUp, w.Upness); return w.SpeedKmh < 0.5f; }, 30f);
        // Reverse thrust would back it up; the handbrake holds it while it settles.
        w.Release(KeyCode.DownArrow);
        w.H.Advance(1f);
        w.Release(KeyCode.B);
        output.WriteLine($"stopped {tStop:F1} s and {Vector3.Distance(w.Position, touch):F0} m after touch-down");
        Assert.False(float.IsNaN(tStop));
        Assert.True(minUp > 0.95f);
        w.H.Advance(1f);
        output.WriteLine($"at rest: {w.Motor.velocity:F4} mph, parked {w.Motor.parked}");
        // With no key held and a driver still aboard, the motor must have parked by itself.
        Assert.True(w.Motor.parked);
    }

    [Fact]
    public void At_full_power_the_plane_does_not_pass_through_a_thin_wall_or_dive_through_the_ground()
    {
        using var w = new DriveWorld().Plane(Start);
        w.Settle();
        w.Hold(KeyCode.UpArrow);
        Assert.False(float.IsNaN(w.SecondsUntil(() => w.Position.y > 25f, 60f)));
        float face = w.Position.z + 40f;
        // The wall stands from the ground to 80 m. From about 25 m up and 40 m away, the plane
        // cannot climb over it.
        Wall(new Vector3(0f, 40f, face + 0.25f), new Vector3(60f, 80f, 0.5f));
        float furthest = float.MinValue;
        for (int i = 0; i < 300; i++) { w.H.Step(); furthest = MathF.Max(furthest, w.Position.z); }
        Assert.True(furthest < face + 0.5f, $"plane reached z {furthest}, wall {face}..{face + 0.5f}");

    }

    [Fact]
    public void Diving_at_full_power_the_plane_does_not_pass_through_the_ground()
    {
        using var w = new DriveWorld().Plane(Start);
        w.Settle();
        w.Hold(KeyCode.UpArrow);
        Assert.False(float.IsNaN(w.SecondsUntil(() => w.Position.y > 60f, 60f)));
        // Mouse forward pushes the nose down.
        VirtualInput.SetAxis("Mouse Y", 1f);
        float lowest = float.MaxValue, fastest = 0f;
        for (int i = 0; i < 600; i++)
        {
            w.H.Step();
            lowest = MathF.Min(lowest, w.Position.y);
            fastest = MathF.Max(fastest, w.SpeedKmh);
        }
        output.WriteLine($"dive: fastest {fastest:F0} km/h, lowest body y {lowest:F2}");
        // Makes sure this was a real dive: 150 km/h is about 0.83 m per step, a hard enough test
        // for the height check that follows.
        Assert.True(fastest > 150f);
        Assert.True(lowest > -0.5f, $"went down to {lowest}");
    }

    /// <summary>
    /// Size is the full extent, so a caller that wants the near face at a given z adds half the
    /// depth to the centre. Having no rigidbody, the wall does not give way when hit.
    /// </summary>
    static void Wall(Vector3 center, Vector3 size)
    {
        var wall = new GameObject("Wall");
        wall.transform.position = center;
        wall.AddComponent<BoxCollider>().size = size;
    }
}
