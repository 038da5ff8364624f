/*
 * Checks how CharacterController moves and what it reports, in small scenes built from boxes. Box,
 * Floor and Player set up a scene, Walk drives the controller with one SimpleMove and one engine
 * step per frame, and HitLog and TriggerLog record the callbacks. Expected positions follow from
 * the geometry: the controller is 2 m high with a radius of 0.5, its position is its centre, and
 * it keeps skinWidth away from surfaces. Each test creates its own harness first, because the
 * objects are built in that engine.
 */
namespace Ironyard.Tests.Physics;

/// <summary>The character controller walks, climbs steps, refuses steep slopes, lands, and reports what it touched.</summary>
public class CharacterControllerTests
{
    /// <summary>
    /// The method has no override, unlike those in TriggerLog, so the engine has to find it on the
    /// component; renaming it would leave the list empty.
    /// </summary>
    sealed class HitLog : Component
    {
        public readonly List<ControllerColliderHit> Hits = new();
        public void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add(hit);
    }

    sealed class TriggerLog : Component
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
    }

    /// <summary>
    /// Size is the full extent, so faces lie half of it from the centre. No Rigidbody is added,
    /// which leaves the box static unless a test adds one.
    /// </summary>
    static GameObject Box(string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var g = new GameObject(name);
        g.transform.position = center;
        g.transform.rotation = rotation ?? Quaternion.identity;
        g.AddComponent<BoxCollider>().size = size;
        return g;
    }

    /// <summary>
    /// The centre at -0.5 and the height of 1 put the top face at y = 0, which the expected heights
    /// count from.
    /// </summary>
    static GameObject Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));

    /// <summary>A 2 m controller standing on the floor at the origin (its position is its centre).</summary>
    static CharacterController Player(EngineHarness h, Vector3? at = null)
    {
        var go = new GameObject("Player");
        // A centre at 1.2 leaves the feet 0.2 above the floor, and the gravity in SimpleMove
        // brings them down.
        go.transform.position = at ?? new Vector3(0f, 1.2f, 0f);
        var cc = go.AddComponent<CharacterController>();
        h.Step();
        return cc;
    }

    /// <summary>Walks toward +Z at 2 m/s for the given seconds with SimpleMove, one move per frame.</summary>
    static void Walk(EngineHarness h, CharacterController cc, float seconds)
    {
        // Rounds because the float division can land just under a whole number, and a plain cast
        // would then lose a frame. Three seconds at 0.02 s are 150 frames, or 6 m of free walking.
        int frames = (int)MathF.Round(seconds / h.Dt);
        for (int i = 0; i < frames; i++)
        {
            cc.SimpleMove(new Vector3(0f, 0f, 2f));
            h.Step();
        }
    }

    [Theory]
    [InlineData("step", 0.25f, true)]
    [InlineData("step", 0.6f, false)]
    [InlineData("slope", 30f, true)]
    [InlineData("slope", 60f, false)]
    public void Walking_climbs_low_steps_and_gentle_slopes_and_stops_at_high_steps_and_steep_slopes(string kind, float size, bool climbs)
    {
        using var h = new EngineHarness(dt: 0.02f);
        Floor();
        // The step stands on the floor with its front face at z = 4, so a blocked controller must
        // stay short of that.
        if (kind == "step") Box("Step", new Vector3(0f, size / 2f, 6f), new Vector3(4f, size, 4f));
        else
        {
            // A ramp rising toward +Z from z = 2.
            float a = size * Mathf.Deg2Rad;
            // The vectors point up the ramp and out of its top face. Going 5 along and 0.1 against
            // the normal, half the length and half the thickness, puts the lower edge of the top
            // face at (0, 0, 2).
            var along = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
            var normal = new Vector3(0f, MathF.Cos(a), -MathF.Sin(a));
            Box("Ramp", new Vector3(0f, 0f, 2f) + along * 5f - normal * 0.1f, new Vector3(4f, 0.2f, 10f), Quaternion.Euler(-size, 0f, 0f));
        }
        var cc = Player(h);
        Walk(h, cc, 3f);

        var p = cc.transform.position;
        Assert.True(cc.isGrounded);
        if (climbs)
        {
            Assert.True(p.y > 1f + cc.skinWidth + 0.2f, $"did not climb: {p}");
            Assert.True(p.z > 4.5f, $"did not get onto it: {p}");
            // On the step the centre rests at half the controller's height plus the step plus the
            // skin, for example 1.25 + skinWidth.
            if (kind == "step") Assert.InRange(p.y, 1f + size + cc.skinWidth - 0.01f, 1f + size + cc.skinWidth + 0.01f);
        }
        else
        {
            // When blocked, the controller must stay at floor height, report a side contact and
            // show almost no velocity, though it is still told to walk at 2 m/s.
            Assert.InRange(p.y, 1f + cc.skinWidth - 0.01f, 1f + cc.skinWidth + 0.01f);
            Assert.True(p.z < 4f, $"went through: {p}");
            Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
            Assert.InRange(cc.velocity.magnitude, 0f, 0.05f);
        }
    }

    [Fact]
    public void A_falling_controller_is_airborne_until_it_lands_and_then_rests_a_skin_above_the_floor()
    {
        using var h = new EngineHarness(dt: 0.02f);
        Floor();
        var cc = Player(h, new Vector3(0f, 4f, 0f));
        var heights = new List<float>();
        // Sixty frames are 1.2 s, enough for the 3 m drop and some rest after it. Grounded must be
        // false while the centre is above 1.2; the last stretch before landing is not checked.
        for (int i = 0; i < 60; i++)
        {
            bool grounded = cc.SimpleMove(Vector3.zero);
            heights.Add(cc.transform.position.y);
            if (cc.transform.position.y > 1.2f) Assert.False(grounded);
            h.Step();
        }
        Assert.True(cc.isGrounded);
        Assert.Equal(CollisionFlags.Below, cc.collisionFlags);
        Assert.InRange(cc.transform.position.y, 1f + cc.skinWidth - 0.005f, 1f + cc.skinWidth + 0.005f);
        // Gravity accelerates the fall: each drop is longer than the one before until it lands.
        Assert.True(heights[1] - heights[2] > heights[0] - heights[1]);
    }

    [Fact]
    public void Moving_up_into_a_ceiling_reports_above_and_stops_under_it()
    {
        using var h = new EngineHarness(dt: 0.02f);
        Floor();
        Box("Ceiling", new Vector3(0f, 2.6f, 0f), new Vector3(4f, 0.2f, 4f));
        var cc = Player(h);
        // Unblocked, this move would lift the top from 2.2 to 3.2, through the ceiling. The flags
        // must be exactly Above, with no floor contact left over.
        var flags = cc.Move(new Vector3(0f, 1f, 0f));
        Assert.Equal(CollisionFlags.Above, flags);
        Assert.False(cc.isGrounded);
        // Ceiling underside at 2.5: the capsule's top stays a skin below it.
        Assert.InRange(cc.transform.position.y + 1f, 2.5f - cc.skinWidth - 0.01f, 2.5f - cc.skinWidth + 0.01f);
    }

    [Fact]
    public void A_wall_at_an_angle_is_slid_along_and_reported_to_the_own_object()
    {
        using var h = new EngineHarness(dt: 0.02f);
        Floor();
        var wall = Box("Wall", new Vector3(0f, 1f, 3f), new Vector3(20f, 2f, 1f));
        var cc = Player(h);
        var log = cc.gameObject.AddComponent<HitLog>();
        for (int i = 0; i < 100; i++)
        {
            // A hundred moves ask for 2 m along x and 6 m along z, and the small downward part
            // keeps the controller on the floor. Reaching x > 1.5 shows that the wall stops only
            // the motion into it.
            cc.Move(new Vector3(0.02f, -0.01f, 0.06f));
            h.Step();
        }
        var p = cc.transform.position;
        // Blocked in z at the wall's face (2.5) less radius and skin, still moving in x.
        Assert.InRange(p.z, 2.5f - 0.5f - cc.skinWidth - 0.01f, 2.5f - 0.5f - cc.skinWidth + 0.01f);
        Assert.True(p.x > 1.5f, $"did not slide along the wall: {p}");
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        // Filters by name because the floor can be reported too. The normal must point from the
        // wall back at the controller, along -Z.
        var hit = log.Hits.First(x => x.collider.name == "Wall");
        Assert.Same(wall, hit.gameObject);
        Assert.Same(cc, hit.controller);
        Assert.InRange(Vector3.Dot(hit.normal, Vector3.back), 0.99f, 1.01f);
    }

    [Fact]
    public void The_controller_does_not_push_rigid_bodies_it_walks_into()
    {
        using var h = new EngineHarness(dt: 0.02f);
        Floor();
        var crate = Box("Crate", new Vector3(0f, 0.5f, 3f), Vector3.one);
        var body = crate.AddComponent<Rigidbody>();
        body.mass = 10f;
        // The crate settles before its position is noted, so settling does not count as being
        // pushed. The walk would cover 4 m, well past the crate's face at z = 2.5.
        h.Step(20);
        var before = crate.transform.position;
        var cc = Player(h);
        Walk(h, cc, 2f);
        Assert.InRange((crate.transform.position - before).magnitude, 0f, 0.01f);
        Assert.True(cc.transform.position.z < 2.5f - 0.5f);
    }

    [Fact]
    public void An_overlapping_controller_is_pushed_out_on_its_next_move()
    {
        using var h = new EngineHarness(dt: 0.02f);
        Floor();
        // The pillar's near face is at x = 0.1, so a controller of radius 0.5 at the origin is 0.4
        // inside it. The move has no x part, so reaching about x = -0.4 must come from the push
        // out.
        Box("Pillar", new Vector3(0.6f, 1f, 0f), new Vector3(1f, 2f, 1f));
        var cc = Player(h);
        cc.Move(new Vector3(0f, -0.01f, 0f));
        Assert.True(cc.transform.position.x <= 0.1f - 0.5f + 0.01f, $"still inside the pillar: {cc.transform.position}");
    }

    [Fact]
    public void Moves_shorter_than_the_minimum_distance_are_not_made()
    {
        using var h = new EngineHarness(dt: 0.02f);
        Floor();
        var cc = Player(h);
        var at = cc.transform.position;
        // Half a millimetre is below the controller's default minimum move. The position must be
        // exactly equal, and the velocity must not report the motion asked for.
        cc.Move(new Vector3(0.0005f, 0f, 0f));
        Assert.Equal(at, cc.transform.position);
        Assert.Equal(Vector3.zero, cc.velocity);
    }

    [Fact]
    public void Walking_through_a_trigger_raises_enter_and_exit_once_as_a_body_would()
    {
        using var h = new EngineHarness(dt: 0.02f);
        Floor();
        var zone = Box("Zone", new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 1f));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneLog = zone.AddComponent<TriggerLog>();
        var cc = Player(h);
        var ccLog = cc.gameObject.AddComponent<TriggerLog>();
        // The zone spans z = 2.5 to 3.5 and the walk covers about 7 m, so the controller goes in
        // and out again. Comparing whole lists also fails on repeated events, on both objects.
        Walk(h, cc, 3.5f);
        Assert.True(cc.transform.position.z > 5f, "the trigger blocked the walk");
        Assert.Equal(new[] { "enter Player", "exit Player" }, zoneLog.Events);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, ccLog.Events);
    }
}
