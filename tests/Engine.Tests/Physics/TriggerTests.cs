/*
 * Checks the notices that a trigger zone and the colliders meeting it send to their objects. Zone
 * places a static trigger box with a NoticeLog on it; a test then moves, disables or removes a
 * body, steps its own EngineHarness and compares the logged lines. The steps between a change and
 * its assert give the engine time to find the new overlaps.
 */
namespace Ironyard.Engine.Tests.PhysicsWorld;

public class TriggerTests
{
    /// <summary>
    /// The log sits on the zone's own object, so it hears the zone's side. Its lines carry the
    /// other object's name, so the tests tell bodies apart by naming them.
    /// </summary>
    static (BoxCollider zone, NoticeLog log) Zone(Vector3 at, float size = 4f, string name = "Zone")
    {
        var zone = Build.StaticBox(at, Vector3.one * size, name, trigger: true);
        return (zone, zone.gameObject.AddComponent<NoticeLog>());
    }

    [Fact]
    public void A_body_passing_through_enters_and_exits_once_and_both_sides_hear_it()
    {
        using var h = new EngineHarness();
        var (_, zoneLog) = Zone(new Vector3(0f, 0f, 0f));
        var rb = Build.Sphere(new Vector3(-6f, 0f, 0f));
        rb.useGravity = false;
        var ballLog = rb.gameObject.AddComponent<NoticeLog>();
        ballLog.RecordStay = true;
        h.Step();
        // At 6 units/s for 2.5 s the ball covers about 15 units, from x = -6 to about 9, so it
        // starts and ends outside the zone.
        rb.velocity = new Vector3(6f, 0f, 0f);
        h.Advance(2.5f);
        Assert.Equal(new[] { "TriggerEnter Ball", "TriggerExit Ball" }, zoneLog.Lines);
        Assert.Equal(1, ballLog.Count("TriggerEnter Zone"));
        Assert.Equal(1, ballLog.Count("TriggerExit Zone"));
        Assert.True(ballLog.Count("TriggerStay Zone") > 10);
        Assert.True(rb.position.x > 6f, "a trigger makes no contact");
    }

    [Fact]
    public void Kinematic_and_sleeping_bodies_inside_count_as_inside()
    {
        using var h = new EngineHarness();
        Build.BoxGround();
        var (_, log) = Zone(new Vector3(0f, 1f, 0f));
        var resting = Build.Box(new Vector3(0f, 0.5f, 0f), name: "Resting");
        var carried = Build.Box(new Vector3(10f, 1f, 0f), name: "Carried");
        carried.isKinematic = true;
        // Four seconds give the box time to fall asleep inside the zone. A sleeping body must keep
        // its overlap: dropping it would log an exit, and finding it again a second enter.
        h.Advance(4f);
        Assert.True(resting.IsSleeping(), "the resting box fell asleep");
        Assert.Equal(new[] { "TriggerEnter Resting" }, log.Lines);
        carried.transform.position = new Vector3(0.5f, 1f, 0f); // moved by its transform into the zone
        h.Step(2);
        Assert.Equal(1, log.Count("TriggerEnter Carried"));
        Assert.Equal(0, log.Count("TriggerExit Resting"));
    }

    [Fact]
    public void Without_a_body_on_either_side_there_is_no_notice_but_a_controller_counts()
    {
        using var h = new EngineHarness();
        var (_, log) = Zone(Vector3.zero);
        // The statue overlaps the zone from the start, but neither has a body, so the log must
        // still be empty after three steps.
        Build.StaticBox(Vector3.zero, Vector3.one, "Statue");
        var walker = new GameObject("Walker");
        walker.transform.position = new Vector3(10f, 0f, 0f);
        // The test adds no Rigidbody itself; the enter expected after the move shows that this
        // component is enough to make the walker count.
        walker.AddComponent<BodyLikeCapsule>();
        h.Step(3);
        Assert.Empty(log.Lines);
        walker.transform.position = new Vector3(1f, 0f, 0f);
        h.Step(2);
        Assert.Equal(new[] { "TriggerEnter Walker" }, log.Lines);
    }

    /// <summary>
    /// Each string must match a case in the switch below; an unmatched one would change nothing and
    /// the exit asserts would fail.
    /// </summary>
    public static TheoryData<string> Endings => new() { "disable collider", "deactivate object", "destroy object", "disable zone" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void An_exit_is_sent_when_one_side_is_disabled_deactivated_or_destroyed(string how)
    {
        using var h = new EngineHarness();
        var (zone, zoneLog) = Zone(Vector3.zero);
        var rb = Build.Box(Vector3.zero, name: "Visitor");
        rb.useGravity = false;
        var visitorLog = rb.gameObject.AddComponent<NoticeLog>();
        h.Step(2);
        Assert.Equal(new[] { "TriggerEnter Visitor" }, zoneLog.Lines);
        switch (how)
        {
            case "disable collider": rb.GetComponent<Collider>()!.enabled = false; break;
            case "deactivate object": rb.gameObject.SetActive(false); break;
            case "destroy object": Object.Destroy(rb.gameObject); break;
            case "disable zone": zone.enabled = false; break;
        }
        h.Step(3);
        // An exit reaches an object that is still active. Disabling either collider leaves both
        // objects active, so both hear it; a deactivated or destroyed visitor hears nothing, while
        // the zone still does.
        if (how == "disable zone")
        {
            Assert.Equal(1, visitorLog.Count("TriggerExit Zone"));
            Assert.Equal(1, zoneLog.Count("TriggerExit Visitor")); // its object is still active
        }
        else Assert.Equal(new[] { "TriggerEnter Visitor", "TriggerExit Visitor" }, zoneLog.Lines);
        if (how == "disable collider") Assert.Equal(1, visitorLog.Count("TriggerExit Zone"));
        if (how is "deactivate object" or "destroy object") Assert.Equal(0, visitorLog.Count("TriggerExit Zone"));
    }

    [Fact]
    public void A_child_collider_notifies_its_own_object_and_its_body_object()
    {
        using var h = new EngineHarness();
        var (_, zoneLog) = Zone(Vector3.zero);
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0f, 0f, -8f);
        var rb = car.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var carLog = car.AddComponent<NoticeLog>();
        var bumper = new GameObject("Bumper");
        bumper.transform.SetParent(car.transform, false);
        // The car object gets no collider of its own, so its notice has to come through the
        // bumper. The zone is told the collider's object, Bumper, and not the body's object, Car.
        bumper.AddComponent<BoxCollider>();
        var bumperLog = bumper.AddComponent<NoticeLog>();
        h.Step();
        rb.position = Vector3.zero;
        h.Step(2);
        Assert.Equal(new[] { "TriggerEnter Zone" }, carLog.Lines);
        Assert.Equal(new[] { "TriggerEnter Zone" }, bumperLog.Lines);
        Assert.Equal(new[] { "TriggerEnter Bumper" }, zoneLog.Lines);
    }

    [Fact]
    public void Notices_come_in_a_fixed_order_and_respect_the_layer_matrix()
    {
        using var h = new EngineHarness();
        var (_, log) = Zone(Vector3.zero, 10f);
        // Not in alphabetical order, so sorting by name could not pass for creation order.
        var names = new[] { "C", "A", "B" };
        foreach (var n in names)
        {
            var rb = Build.Sphere(new Vector3(20f, 0f, 0f), 0.3f, n);
            rb.useGravity = false;
        }
        var hidden = Build.Sphere(new Vector3(20f, 0f, 0f), 0.3f, "Hidden");
        hidden.useGravity = false;
        hidden.gameObject.layer = 12;
        Physics.IgnoreLayerCollision(0, 12);
        h.Step();
        // The balls, Hidden included, are moved in before a single step, so the enters fall in the
        // same step and Hidden is missing from the log because of the layer matrix.
        foreach (var rb in Object.FindObjectsOfType<Rigidbody>()) rb.position = Vector3.zero;
        h.Step();
        Assert.Equal(new[] { "TriggerEnter C", "TriggerEnter A", "TriggerEnter B" }, log.Lines); // creation order
    }
}
