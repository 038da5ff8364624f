/*
 * Rides complete bikes on simulated ground and checks gears, steering, wheelies, nitrous, crashes,
 * braking and reversing. Each test opens its own BikeWorld, places a bike with Ride, holds keys
 * and steps the harness, then reads the bike's components. Durations are step counts at 0.02 s, so
 * 50 steps are one second. Nothing is shared between tests apart from the constant gravity vector,
 * and measured values go to the test output before the assertions on them, so that a failing run
 * still shows its numbers.
 */
using Ironyard.Content.Vehicles;
using Ironyard.Game.Vehicles;
using Xunit.Abstractions;

namespace Ironyard.Game.Tests.Vehicles.Bike;

/// <summary>The built bikes on the real physics at the fixed step, driven through virtual key presses.</summary>
public class RideTests(ITestOutputHelper output)
{
    static readonly Vector3 StuntGravity = new(0f, -20.81f, 0f);

    /// <summary>
    /// Pairs each bike kind with both gravity settings, so a kind added to the enum is covered
    /// without a change here.
    /// </summary>
    public static TheoryData<BikeKind, bool> KindsAndGravity()
    {
        var d = new TheoryData<BikeKind, bool>();
        foreach (var k in Enum.GetValues<BikeKind>()) { d.Add(k, false); d.Add(k, true); }
        return d;
    }

    /// <summary>
    /// Records the gear each time it changes during 15 s of full throttle. With five gears the list
    /// has to read 0, 1, 2, 3, 4; a skipped gear or a shift back down would add or drop an entry
    /// and fail the comparison.
    /// </summary>
    [Theory]
    [InlineData(BikeKind.Motocross, false)]
    [InlineData(BikeKind.Motocross, true)]
    [InlineData(BikeKind.Chopper, false)]
    public void Gears_shift_up_one_at_a_time_while_accelerating_to_top_speed(BikeKind kind, bool stunt)
    {
        using var w = new BikeWorld(gravity: stunt ? StuntGravity : null);
        var bike = w.Ride(kind);
        var c = bike.GetComponent<RB_Controller>()!;
        w.Hold(KeyCode.W);
        var gears = new List<int> { c.currentGear };
        // Stays NaN until 60 mph is first reached, which also marks it as not yet set. It is just
        // printed, so a bike too slow for 60 mph does not fail here.
        float zeroTo60 = float.NaN;
        for (int f = 1; f <= 750; f++)
        {
            w.H.Step();
            if (c.currentGear != gears[^1]) gears.Add(c.currentGear);
            if (float.IsNaN(zeroTo60) && c.currentSpeed * c.msToMph >= 60f) zeroTo60 = f * 0.02f;
        }
        output.WriteLine($"{kind} gears {string.Join(",", gears)}, 0-60 mph {zeroTo60:F2} s, top {c.currentSpeed * c.msToMph:F1} mph");
        // Readings before the first 0 are dropped, since the bike may report another gear before
        // it starts to pull away.
        Assert.Equal(Enumerable.Range(0, c.numGears), gears.SkipWhile(g => g != 0));
        Assert.Equal(c.numGears - 1, c.currentGear);
        // The band is relative to the bike's own limit: a maxSpeed of 40 accepts 38.8 to 42.
        Assert.InRange(c.currentSpeed, c.maxSpeed * 0.97f, c.maxSpeed * 1.05f);
        Assert.InRange(Math.Abs(BikeWorld.Pitch(bike)), 0f, 5f);
    }

    /// <summary>
    /// Steers right and left in turn through eight gates of 40 steps, 0.8 s each, after 3 s of
    /// throttle. Repeating it at many headings exposes roll or pitch worked out along world axes
    /// instead of the bike's own, which would go unnoticed at heading 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Headings))]
    public void Slalom_stays_upright_at_every_heading(BikeKind kind, float heading, bool stunt)
    {
        using var w = new BikeWorld(gravity: stunt ? StuntGravity : null);
        var bike = w.Ride(kind, yaw: heading);
        var c = bike.GetComponent<RB_Controller>()!;
        var lean = bike.GetComponent<BikeVisualLean>()!;
        w.Hold(KeyCode.W);
        w.H.Step(150);
        // The extremes are gathered on every step, because a wobble between two gates would be
        // gone by the time the final state is read.
        float maxRoll = 0f, maxPitch = 0f, leanRight = 0f, leanLeft = 0f, minSpeed = float.MaxValue;
        for (int gate = 0; gate < 8; gate++)
        {
            var key = gate % 2 == 0 ? KeyCode.D : KeyCode.A;
            w.Hold(key);
            for (int f = 0; f < 40; f++)
            {
                w.H.Step();
                maxRoll = Math.Max(maxRoll, Math.Abs(BikeWorld.Roll(bike)));
                maxPitch = Math.Max(maxPitch, Math.Abs(BikeWorld.Pitch(bike)));
                minSpeed = Math.Min(minSpeed, c.currentSpeed);
                // Lean is positive to the right and negative to the left. Each side is sampled
                // while its own key is held, so both directions have to show a lean of more than 8
                // degrees.
                if (key == KeyCode.D) leanRight = Math.Max(leanRight, lean.currentLean);
                else leanLeft = Math.Min(leanLeft, lean.currentLean);
            }
            w.Release(key);
        }
        output.WriteLine($"{kind} at {heading}: roll {maxRoll:F2}, pitch {maxPitch:F2}, lean {leanLeft:F1}..{leanRight:F1}, min speed {minSpeed:F1}");
        Assert.True(maxRoll < 2f, $"rolled {maxRoll}");
        Assert.True(maxPitch < 8f, $"pitched {maxPitch}");
        Assert.True(c.isGrounded);
        Assert.True(leanRight > 8f && leanLeft < -8f, $"visual lean {leanLeft}..{leanRight}");
        Assert.True(minSpeed > 3f, $"slowed to {minSpeed}");
        Assert.False(bike.GetComponent<CrashController>()!.isCrashed);
    }

    /// <summary>
    /// Gives 18 rows: eight headings 45 degrees apart for the motocross bike, one more with stunt
    /// gravity, and three for each of the other kinds. The other kinds get fewer rows to keep the
    /// run short while still covering a diagonal heading.
    /// </summary>
    public static TheoryData<BikeKind, float, bool> Headings()
    {
        var d = new TheoryData<BikeKind, float, bool>();
        for (int h = 0; h < 360; h += 45) d.Add(BikeKind.Motocross, h, false);
        d.Add(BikeKind.Motocross, 135f, true);
        foreach (var k in new[] { BikeKind.Moped, BikeKind.Chopper, BikeKind.Bicycle })
        {
            d.Add(k, 0f, false);
            d.Add(k, 225f, false);
            d.Add(k, 90f, true);
        }
        return d;
    }

    /// <summary>
    /// At 30 m/s a bike covers 0.6 m in one 0.02 s step, more than the wall's 0.5 m thickness, so
    /// checking for contact just at the end of each step could let it pass through.
    /// </summary>
    [Theory]
    [MemberData(nameof(KindsAndGravity))]
    public void A_half_metre_wall_is_not_tunnelled_at_top_speed(BikeKind kind, bool stunt)
    {
        using var w = new BikeWorld(gravity: stunt ? StuntGravity : null);
        var bike = w.Ride(kind);
        var c = bike.GetComponent<RB_Controller>()!;
        w.Hold(KeyCode.W);
        // Waits for 98% of top speed, for up to 1500 steps or 30 s, because a bike may creep
        // towards its limit without quite reaching it.
        Assert.True(w.H.StepUntil(() => c.currentSpeed >= c.maxSpeed * 0.98f, 1500), $"reached only {c.currentSpeed}");
        float top = c.currentSpeed;
        // An untagged wall: the bike must stop against it, crash or not.
        float z = bike.transform.position.z + 25f;
        // The wall is put up after the run-up, 25 m ahead of wherever the bike now is, so each
        // kind meets it at its own top speed whatever distance it needed.
        BikeWorld.Wall(new Vector3(0f, 1.5f, z), new Vector3(30f, 3f, 0.5f), tag: "Untagged");
        w.H.Step(150);
        output.WriteLine($"{kind}: {top * c.msToMph:F1} mph into the wall, front at {bike.transform.position.z - z:F2} m from its centre");
        // Compares the bike's origin with the centre plane of the wall; ending beyond that plane
        // means it went through.
        Assert.True(bike.transform.position.z < z, $"passed the wall: z {bike.transform.position.z} vs wall {z}");
    }

    /// <summary>
    /// Lifts the front wheel under throttle with Left Shift, follows the wheelie for 1.2 s, then
    /// brings the wheel down with Left Control. The headings are varied so that the pitch control
    /// is also tried away from the world axes.
    /// </summary>
    [Theory]
    [InlineData(BikeKind.Motocross, 0f)]
    [InlineData(BikeKind.Motocross, 90f)]
    [InlineData(BikeKind.Motocross, 180f)]
    [InlineData(BikeKind.Motocross, 270f)]
    [InlineData(BikeKind.Moped, 0f)]
    [InlineData(BikeKind.Moped, 135f)]
    [InlineData(BikeKind.Bicycle, 0f)]
    public void Left_shift_lifts_the_front_wheel_and_control_puts_it_down(BikeKind kind, float heading)
    {
        using var w = new BikeWorld();
        var bike = w.Ride(kind, yaw: heading);
        var c = bike.GetComponent<RB_Controller>()!;
        // Index 1 is the front wheel; index 0 is the one that takes drive and brake torque in the
        // reversing test.
        var front = c.wheelColliders[1];
        w.Hold(KeyCode.W);
        w.H.Step(25);
        w.Hold(KeyCode.LeftShift);
        Assert.True(w.H.StepUntil(() => !front.isGrounded, 150), "the front never lifted");
        float peak = 0f;
        // Nose up is a negative pitch, so the sign is turned to make the peak a positive angle.
        for (int f = 0; f < 60; f++) { w.H.Step(); peak = Math.Max(peak, -BikeWorld.Pitch(bike)); }
        w.Release(KeyCode.LeftShift);
        w.Hold(KeyCode.LeftControl);
        // The result is kept and asserted after the output line, so the peak and pitch are printed
        // even if the wheel never comes down.
        bool down = w.H.StepUntil(() => front.isGrounded, 150);
        w.Release(KeyCode.LeftControl);
        w.H.Step(50);
        output.WriteLine($"{kind} at {heading}: wheelie peak {peak:F1} degrees, down again {down}, pitch now {BikeWorld.Pitch(bike):F1}");
        // The lower bound asks for a visible wheelie and the upper one rules out the bike going
        // over backwards.
        Assert.True(peak > 8f && peak < 90f, $"peak {peak}");
        Assert.True(down);
        Assert.InRange(Math.Abs(BikeWorld.Pitch(bike)), 0f, 5f);
        Assert.InRange(Math.Abs(BikeWorld.Roll(bike)), 0f, 2f);
    }

    [Theory]
    [InlineData(BikeKind.Motocross)]
    [InlineData(BikeKind.Moped)]
    [InlineData(BikeKind.Chopper)]
    public void Left_alt_boosts_with_the_flame_showing(BikeKind kind)
    {
        // Measures the speed gained in the second after 1 s of throttle. Each call builds a fresh
        // world, so the plain and boosted runs start from the same state and differ in the Left
        // Alt key alone.
        float Gain(bool boost)
        {
            using var w = new BikeWorld();
            var bike = w.Ride(kind);
            var c = bike.GetComponent<RB_Controller>()!;
            var n = bike.GetComponent<NitrousManager>()!;
            w.Hold(KeyCode.W);
            w.H.Step(50);
            float v0 = c.currentSpeed;
            if (boost) w.Hold(KeyCode.LeftAlt);
            w.H.Step(25);
            // Checked halfway through the measured second, while the key is still held, so the
            // boost, flame and sound have to be on together.
            if (boost) Assert.True(n.isBoosting && n.vfx!.activeSelf && n.nitrousSFX!.isPlaying);
            w.H.Step(25);
            float gain = c.currentSpeed - v0;
            w.Release(KeyCode.LeftAlt);
            w.H.Step(2);
            // Hold mode stops with the key; burst mode burns the rest of the tank on its own.
            Assert.Equal(boost && !n.saveNitrous, n.vfx!.activeSelf);
            return gain;
        }
        float plain = Gain(false), boosted = Gain(true);
        output.WriteLine($"{kind}: one second from 1 s of throttle gains {plain:F2} m/s, with nitrous {boosted:F2}");
        // Asks for a clear margin rather than any gain: if the plain run gains 10 m/s, the boosted
        // one has to gain more than 11.5.
        Assert.True(boosted > plain * 1.15f, $"{boosted} vs {plain}");
    }

    /// <summary>
    /// The component is present on the bicycle but switched off and has no flame object, so code
    /// that uses vfx has to cope with null.
    /// </summary>
    [Fact]
    public void The_bicycle_has_no_nitrous()
    {
        using var w = new BikeWorld();
        var bike = w.Ride(BikeKind.Bicycle);
        var n = bike.GetComponent<NitrousManager>()!;
        w.Hold(KeyCode.W, KeyCode.LeftAlt);
        w.H.Step(50);
        Assert.False(n.hasNitrous);
        Assert.False(n.isBoosting);
        Assert.Null(n.vfx);
    }

    /// <summary>
    /// Runs each bike into a wall 30 m ahead for 5 s of throttle and 2 s of rest. The tag decides
    /// the outcome: three tags throw the rider off, while the untagged wall merely stops the bike.
    /// </summary>
    [Theory]
    [InlineData(BikeKind.Motocross, "Wall", true)]
    [InlineData(BikeKind.Chopper, "Traffic", true)]
    [InlineData(BikeKind.Moped, "Building", true)]
    [InlineData(BikeKind.Bicycle, "Wall", true)]
    [InlineData(BikeKind.Motocross, "Untagged", false)]
    public void A_crash_tagged_wall_throws_the_rider_off_and_F_puts_the_bike_back(BikeKind kind, string tag, bool crashes)
    {
        using var w = new BikeWorld();
        var bike = w.Ride(kind);
        var crash = bike.GetComponent<CrashController>()!;
        var fall = bike.GetComponent<RiderFall>()!;
        // Taken before the crash, because the rider is detached from the bike and could not be
        // found through its children afterwards.
        var rider = fall.rider!;
        var shortcuts = new GameObject("Shortcuts").AddComponent<KeyBoardShortCuts>();
        shortcuts.currentBike = bike.transform;
        BikeWorld.Wall(new Vector3(0f, 1.5f, 30f), new Vector3(20f, 3f, 0.5f), tag: tag);
        w.Hold(KeyCode.W);
        w.H.Step(250);
        w.ReleaseAll();
        w.H.Step(100);
        Assert.Equal(crashes, crash.isCrashed);
        Assert.True(bike.transform.position.z < 30f);
        // Without a crash the rider still sits two levels below the bike, and there is nothing to
        // put back, so the row ends here.
        if (!crashes) { Assert.Same(bike.transform, rider.parent!.parent); return; }

        Assert.True(fall.riderDown);
        // A detached rider lies at his own place in the world and no longer moves with the bike.
        Assert.Null(rider.parent);
        float apart = Vector3.Distance(rider.position, bike.transform.position);
        output.WriteLine($"{kind}: rider lies {apart:F2} m from the bike at height {rider.position.y:F2}");
        Assert.True(apart > 0.8f, $"rider only {apart} m away");
        Assert.InRange(rider.position.y, -0.1f, 0.6f);
        // An upright rider would measure near 0 degrees and one flat on the ground near 90.
        Assert.True(Vector3.Angle(rider.up, Vector3.up) > 60f, "the rider is not lying down");

        w.Hold(KeyCode.F);
        w.H.Step(2);
        w.Release(KeyCode.F);
        w.H.Step(50);
        Assert.False(crash.isCrashed);
        Assert.False(fall.riderDown);
        // Being back two levels below the bike shows the rider was seated again, not merely moved
        // beside it.
        Assert.Same(bike.transform, rider.parent!.parent);
        Assert.InRange(Math.Abs(BikeWorld.Roll(bike)), 0f, 2f);
    }

    [Fact]
    public void Riding_along_a_crash_wall_within_reach_is_no_crash()
    {
        using var w = new BikeWorld();
        var bike = w.Ride(BikeKind.Motocross);
        // Inside the 1.5 m reach volume, clear of the crash sensor.
        BikeWorld.Wall(new Vector3(1.2f, 1.5f, 40f), new Vector3(0.5f, 3f, 60f));
        w.Hold(KeyCode.W);
        w.H.Step(250);
        // The wall is centred at z 40 and 60 m long, so it runs from 10 to 70; passing 70 proves
        // the bike rode along its full length.
        Assert.True(bike.transform.position.z > 70f);
        Assert.False(bike.GetComponent<CrashController>()!.isCrashed);
    }

    /// <summary>
    /// Moves a ball into and out of a capsule and watches the trigger flag. Turning solid can
    /// itself end the trigger contact that caused it, so the flag is read over several steps to
    /// catch it switching back.
    /// </summary>
    [Fact]
    public void A_trigger_capsule_turns_solid_while_something_is_inside()
    {
        using var w = new BikeWorld();
        var go = new GameObject("Guard");
        go.transform.position = new Vector3(0f, 1f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        go.AddComponent<TriggerToCollider>();
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0f, 1f, 5f);
        ball.AddComponent<SphereCollider>().radius = 0.3f;
        var body = ball.AddComponent<Rigidbody>();
        // Trigger events need a rigidbody on one side, and a kinematic one stays where it is put
        // when the capsule turns solid around it.
        body.isKinematic = true;
        w.H.Step(2);
        Assert.True(capsule.isTrigger);
        ball.transform.position = new Vector3(0f, 1f, 0.2f);
        for (int i = 0; i < 4; i++)
        {
            w.H.Step();
            // The first step is not checked, as the overlap has yet to be noticed then.
            if (i > 0) Assert.False(capsule.isTrigger); // and stays solid, not flickering
        }
        ball.transform.position = new Vector3(0f, 1f, 5f);
        w.H.Step(3);
        Assert.True(capsule.isTrigger);
    }

    /// <summary>
    /// One key does two jobs: while the bike still rolls forward S brakes the rear wheel with no
    /// drive, and once it has slowed it drives that wheel backwards.
    /// </summary>
    [Fact]
    public void S_brakes_a_rolling_bike_then_drives_it_backwards()
    {
        using var w = new BikeWorld();
        var bike = w.Ride(BikeKind.Motocross);
        var c = bike.GetComponent<RB_Controller>()!;
        var rb = bike.GetComponent<Rigidbody>()!;
        w.Hold(KeyCode.W);
        w.H.Step(100);
        w.Release(KeyCode.W);
        w.Hold(KeyCode.S);
        w.H.Step(15);
        Assert.Equal(c.backBrakeTorque, c.wheelColliders[0].brakeTorque);
        Assert.Equal(0f, c.wheelColliders[0].motorTorque);
        // Projecting the velocity on the bike's forward axis gives a signed speed, negative when
        // it backs up. The wait is at most 600 steps, or 12 s.
        Assert.True(w.H.StepUntil(() => Vector3.Dot(rb.velocity, bike.transform.forward) < -0.3f, 600), "never reversed");
        Assert.True(c.reversing);
        Assert.True(c.wheelColliders[0].motorTorque < 0f);
        w.H.Step(200);
        // currentSpeed stays positive in reverse, so the range checks how fast it moves and the
        // signed checks above cover the direction.
        Assert.InRange(c.currentSpeed, 0.3f, c.maxReverseSpeed * 2f);
    }
}
