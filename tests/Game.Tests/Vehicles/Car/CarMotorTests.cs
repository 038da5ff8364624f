/*
 * Checks CarMotor on the car that StuntCarBuilder makes, with keys pressed through VirtualInput
 * and the outcome read from the motor, its wheel colliders and the rigidbody. A test builds a
 * DriveWorld, lets the car settle, holds keys and advances frames, then asserts. Scenery that the
 * motor or wheels must find or stand on has to exist before the car is built, so those tests build
 * the world themselves instead of calling Parked. Virtual keys are shared by the whole process, so
 * each world is held in a using: its Dispose releases them before the next test.
 */
using Ironyard.Content.Vehicles;
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Car;

/// <summary>The drivetrain's rules on the built stunt car, on the real physics.</summary>
public class CarMotorTests
{
    static readonly Vector3 Start = new(0f, 0f, -1200f);

    /// <summary>
    /// The caller owns the world returned and must dispose it. The car has already had 1.5 s to
    /// come to rest on its springs, so movement seen later comes from the test's own input.
    /// </summary>
    static DriveWorld Parked(bool driver = true)
    {
        var w = new DriveWorld().Car(Start, driver: driver);
        w.Settle();
        return w;
    }

    [Fact]
    public void Without_a_driver_the_car_only_holds_its_brakes()
    {
        using var w = Parked(driver: false);
        var at = w.Position;
        // These keys cover throttle, steering and handbrake, so the zero torque, zero steer angle
        // and untouched grip below show that input is ignored, not merely absent.
        w.Hold(KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.Space, KeyCode.B);
        w.H.Advance(2f);
        Assert.True(w.Motor.parked);
        Assert.Equal(0f, w.Motor.velocity);
        Assert.Equal(0f, w.Motor.steerAngle);
        Assert.All(w.Motor.wheels, wh =>
        {
            Assert.Equal(CarMotor.ParkedBrakeTorque, wh.collider!.brakeTorque);
            Assert.Equal(0f, wh.collider.motorTorque);
            Assert.Equal(0f, wh.collider.steerAngle);
            Assert.Equal(1f, wh.collider.sidewaysFriction.stiffness);
        });
        Assert.True(Vector3.Distance(at, w.Position) < 0.01f);

        // A driver gets in: the same keys now drive it.
        w.Motor.hasDriver = true;
        w.H.Advance(1f);
        Assert.False(w.Motor.parked);
        Assert.True(Vector3.Distance(at, w.Position) > 1f);
    }

    [Theory]
    [InlineData(new KeyCode[0], 0f)]
    [InlineData(new[] { KeyCode.LeftArrow }, -20f)]
    [InlineData(new[] { KeyCode.RightArrow }, 20f)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, 20f)]
    public void The_arrows_set_a_fixed_steer_angle_on_the_steering_wheels_and_right_wins(KeyCode[] keys, float angle)
    {
        using var w = Parked();
        w.Hold(keys);
        // Three frames, because a key is read after the frame's physics and its effect reaches the
        // wheels a step later.
        w.H.Step(3);
        Assert.Equal(angle, w.Motor.steerAngle);
        Assert.All(w.Motor.wheels, wh => Assert.Equal(wh.steer ? angle : 0f, wh.collider!.steerAngle));
    }

    [Fact]
    public void The_handbrake_brakes_and_loosens_only_the_wheels_that_do_not_steer_and_it_stays_until_the_throttle()
    {
        using var w = Parked();
        w.Hold(KeyCode.UpArrow);
        w.SecondsUntil(() => w.SpeedKmh > 30f, 10f);
        w.Release(KeyCode.UpArrow);
        w.Hold(KeyCode.B);
        // The handbrake is only tapped for two frames. The five frames after its release show that
        // the brake is latched and does not depend on the key.
        w.H.Step(2);
        w.Release(KeyCode.B);
        w.H.Step(5);
        Assert.Contains(w.Motor.wheels, wh => wh.steer);
        Assert.Contains(w.Motor.wheels, wh => !wh.steer);
        foreach (var wh in w.Motor.wheels)
        {
            Assert.Equal(wh.steer ? 0f : CarMotor.HandbrakeTorque, wh.collider!.brakeTorque);
            Assert.Equal(wh.steer ? 1f : 0.5f, wh.collider.sidewaysFriction.stiffness);
        }
        // Throttle takes the brake off; the loosened grip stays. The wheels get the motor
        // torque a step after the key is seen (keys are read after the frame's physics).
        w.Hold(KeyCode.UpArrow);
        w.H.Step(3);
        Assert.All(w.Motor.wheels, wh => Assert.Equal(0f, wh.collider!.brakeTorque));
        Assert.All(w.Motor.wheels.Where(wh => !wh.steer), wh => Assert.Equal(0.5f, wh.collider!.sidewaysFriction.stiffness));
        Assert.Equal(CarMotor.MotorTorque, w.Motor.currentTorque);
        Assert.All(w.Motor.wheels.Where(wh => wh.drive), wh => Assert.Equal(CarMotor.MotorTorque, wh.collider!.motorTorque));
    }

    [Fact]
    public void Throttle_and_reverse_together_push_both_ways_and_leave_the_reverse_torque()
    {
        using var w = Parked();
        w.Hold(KeyCode.UpArrow, KeyCode.DownArrow);
        w.H.Advance(1f);
        // The reverse key has the last word on currentTorque, yet the car has hardly gained
        // forward speed after a second, and having a key down is enough to leave the parked state.
        Assert.Equal(-CarMotor.MotorTorque, w.Motor.currentTorque);
        Assert.False(w.Motor.parked);
        Assert.True(w.ForwardKmh < 1f, $"moved at {w.ForwardKmh} km/h");
    }

    [Fact]
    public void Straight_driving_lays_no_marks_and_a_handbrake_turn_lays_joined_marks_from_the_sliding_wheels()
    {
        using var w = Parked();
        var strip = Object.FindObjectOfType<Skidmarks>()!;
        // The wheels share one strip, so the counts below cover the whole car.
        Assert.All(w.Motor.wheels, wh => Assert.Same(strip, wh.skidmark));
        w.Hold(KeyCode.UpArrow);
        w.SecondsUntil(() => w.SpeedKmh > 80f, 10f);
        Assert.Equal(0, strip.numMarks);
        w.Release(KeyCode.UpArrow);
        w.Hold(KeyCode.B, KeyCode.RightArrow);
        bool sawSkid = false;
        for (int i = 0; i < 60; i++)
        {
            w.H.Step();
            // A wheel counts only if it is skidding and also holds the index of a mark it laid;
            // lastSkid is negative while there is none to join to.
            sawSkid |= w.Motor.wheels.Any(wh => wh.skidding && wh.lastSkid >= 0);
        }
        Assert.True(sawSkid);
        Assert.True(strip.numMarks > 20, $"{strip.numMarks} marks");
        // A lastIndex of zero or more means the mark is joined to an earlier one. Only joined
        // marks become quads, so the vertex count checked next depends on this too.
        Assert.Contains(strip.skidmarks.Take(strip.numMarks), m => m.lastIndex >= 0);
        Assert.True(strip.StripMesh!.vertexCount > 0);
    }

    [Fact]
    public void Off_a_ledge_it_counts_as_airborne_measures_the_jump_and_the_arrows_roll_it()
    {
        // The world's own ground shrinks to a one metre patch at the origin, out of the way. The
        // deck runs from z −1250 to −1050 with its top at y 0, giving the car 150 m of run-up, and
        // the floor below has its top at y −39.
        using var w = new DriveWorld(groundSize: 1f);
        var deck = new GameObject("Deck");
        deck.transform.position = new Vector3(0f, -1f, -1150f);
        deck.AddComponent<BoxCollider>().size = new Vector3(40f, 2f, 200f);
        var below = new GameObject("Below");
        below.transform.position = new Vector3(0f, -40f, -800f);
        below.AddComponent<BoxCollider>().size = new Vector3(400f, 2f, 600f);
        w.Car(Start);
        w.Settle();
        w.Hold(KeyCode.UpArrow);
        Assert.False(float.IsNaN(w.SecondsUntil(() => w.Motor.wheelsUp, 20f)));
        w.Release(KeyCode.UpArrow);
        var lastGround = w.Motor.jumpStart;
        // The rear wheels leave the edge (z −1050) last, 1.3 m behind the car's origin.
        Assert.InRange(lastGround.z, -1050f, -1047f);
        w.H.Step(10);
        Assert.True(w.Motor.wheelsUp);
        // The jump is measured from a start point that stays frozen while the car is in the air,
        // to the motor's own last position.
        Assert.Equal(Vector3.Distance(w.Motor.lastPosition, lastGround), w.Motor.jumpDistance, 2);
        Assert.Equal(lastGround, w.Motor.jumpStart);

        // Right arrow in the air: a roll to the right (a negative turn about forward).
        w.Body.angularVelocity = Vector3.zero;
        w.Hold(KeyCode.RightArrow);
        w.H.Step(5);
        Assert.True(Vector3.Dot(w.Body.angularVelocity, w.Vehicle.transform.forward) < -0.1f);
    }

    /// <summary>
    /// Physics steps stay at 0.02 s, so frames of 1/30 s hold one or two steps and frames of 1/75 s
    /// hold none or one. A reading made from distance moved over frame time would swing with that:
    /// at 1/75 s it would show 0 in one frame and 1.5 times the true speed in another.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 75f)]
    public void The_speed_reading_follows_the_simulation_whatever_the_frame_rate(float frameDt)
    {
        // The body is interpolated: between frames its transform trails the simulation.
        using var w = new DriveWorld(frameDt: frameDt).Car(Start);
        Assert.NotEqual(RigidbodyInterpolation.None, w.Body.interpolation);
        w.Settle();
        w.Hold(KeyCode.UpArrow);
        w.H.Advance(3f);
        float worst = 0f;
        for (int i = 0; i < 60; i++)
        {
            w.H.Step();
            worst = MathF.Max(worst, MathF.Abs(w.Motor.velocity - w.Body.velocity.magnitude * CarMotor.MetresPerSecondToMph));
        }
        Assert.True(worst < 1f, $"speed reading off by up to {worst:F1} mph");
    }

    [Fact]
    public void The_booster_shows_within_twenty_metres_of_a_ramp()
    {
        using var w = new DriveWorld();
        // A bare object with no collider: only its name can mark it as a ramp, and the car drives
        // straight through it.
        var ramp = new GameObject("Jump Ramp");
        ramp.transform.position = Start + new Vector3(0f, 0f, 60f);
        w.Car(Start);
        w.Settle();
        var booster = w.Motor.rampWheel!;
        Assert.Contains(ramp.transform, w.Motor.ramps);
        // A ramp entry on the car itself would always be within range, and the booster would never
        // hide.
        Assert.DoesNotContain(w.Motor.ramps, t => t.IsChildOf(w.Vehicle.transform));
        Assert.False(booster.activeSelf);
        w.Hold(KeyCode.UpArrow);
        Assert.False(float.IsNaN(w.SecondsUntil(() => booster.activeSelf, 10f)));
        // The booster appears on the first frame inside 20 m, so the distance is just under that;
        // the two metres of slack cover one frame's travel.
        Assert.InRange(Vector3.Distance(w.Position, ramp.transform.position), 18f, 20f);
        Assert.False(float.IsNaN(w.SecondsUntil(() => !booster.activeSelf, 10f)));
        // Hiding must happen on the far side, about 20 m past the ramp, not while the car is still
        // approaching.
        Assert.True(w.Position.z > ramp.transform.position.z + 19f);
    }
}
