/*
 * Checks 2D trigger notices and the shapes behind them. Log2D writes each enter and exit as a
 * string, and the tests compare those lists after stepping an EngineHarness. Wheel builds a disc
 * of trigger segments that Spin turns past a fixed pointer, for the case of many passes in a known
 * order. The other tests place a few overlapping colliders by hand, or query a single shape at
 * points close to its edges.
 */
namespace Ironyard.Tests.Physics.Triggers2D;

/// <summary>Interface-space trigger notices: enter and exit once per pass, the body rule, and exits when a side goes away.</summary>
public class Trigger2DTests
{
    sealed class Log2D : Component
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// The wheel test reads the name back with e[6..], which skips the six characters of "enter
        /// ", so the wording matters here.
        /// </summary>
        protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add($"enter {other.name}");
        protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add($"exit {other.name}");
    }

    /// <summary>Turns its object about Z by a fixed angle every frame, as a rotation tween would.</summary>
    sealed class Spin : Component
    {
        public float DegreesPerFrame;
        /// <summary>
        /// Turns the transform directly and not through a body, so the overlaps have to follow
        /// transform changes.
        /// </summary>
        protected override void Update() => transform.Rotate(0f, 0f, DegreesPerFrame);
    }

    /// <summary>
    /// Which side of the wheel gets the kinematic body. With Nowhere neither has one, and no notice
    /// may come.
    /// </summary>
    public enum BodyOn { Disc, Pointer, Nowhere }

    const int Segments = 8;
    const float Radius = 100f;

    /// <summary>A disc of trigger segments round its centre and a fixed pointer at its top, in interface units.</summary>
    static (GameObject disc, List<Log2D> segments, Log2D pointer) Wheel(BodyOn body)
    {
        var disc = new GameObject("Disc");
        disc.transform.position = new Vector3(400f, 300f, 0f);
        // Half a segment round, so no segment starts under the pointer.
        disc.transform.rotation = Quaternion.Euler(0f, 0f, 180f / Segments);
        if (body == BodyOn.Disc) disc.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var logs = new List<Log2D>();
        for (int i = 0; i < Segments; i++)
        {
            var seg = new GameObject($"{(i + 1) * 100}");
            seg.transform.SetParent(disc.transform, false);
            // Angles run counter-clockwise from the top. With the disc's starting 22.5°, segment i
            // = 0 stands at 22.5° and i = 7 at 337.5°, so i = 7 is the first to reach the pointer.
            float a = i * 360f / Segments;
            seg.transform.localRotation = Quaternion.Euler(0f, 0f, a);
            seg.transform.localPosition = Quaternion.Euler(0f, 0f, a) * new Vector3(0f, Radius, 0f);
            var box = seg.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(40f, 20f); // 40 of the 78 units between segments
            logs.Add(seg.AddComponent<Log2D>());
        }
        var pointer = new GameObject("Pointer");
        pointer.transform.position = new Vector3(400f, 300f + Radius, 0f);
        pointer.AddComponent<BoxCollider2D>().size = new Vector2(4f, 30f);
        if (body == BodyOn.Pointer) pointer.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        return (disc, logs, pointer.AddComponent<Log2D>());
    }

    [Theory]
    [InlineData(BodyOn.Disc, 1)]
    [InlineData(BodyOn.Pointer, 2)]
    [InlineData(BodyOn.Nowhere, 1)]
    public void A_spinning_disc_reports_each_segment_once_per_pass_of_the_pointer(BodyOn body, int turns)
    {
        using var h = new EngineHarness(dt: 0.02f);
        var (disc, segments, pointer) = Wheel(body);
        // 3.6° a frame: 6.3 units of arc, so each segment covers the pointer for several steps.
        disc.AddComponent<Spin>().DegreesPerFrame = 3.6f;
        // A turn is 100 frames of 3.6°. The 2 extra frames add 7.2° after the last segment has
        // left the pointer, while the next one would touch it after about 8.7°, so a wider margin
        // would log another enter.
        h.Step(100 * turns + 2);

        if (body == BodyOn.Nowhere)
        {
            Assert.All(segments, s => Assert.Empty(s.Events));
            Assert.Empty(pointer.Events);
            return;
        }
        foreach (var s in segments)
            Assert.Equal(Enumerable.Range(0, turns).SelectMany(_ => new[] { "enter Pointer", "exit Pointer" }), s.Events);
        // Counter-clockwise turning brings the segments to the top in reverse order.
        var order = pointer.Events.Where(e => e.StartsWith("enter")).Select(e => int.Parse(e[6..]) / 100 - 1).ToList();
        Assert.Equal(Segments * turns, order.Count);
        // k = 0 gives 7, k = 7 gives 0 and k = 8 gives 7 again for the second turn. The names 800
        // down to 100 were mapped back to these indices above.
        var expected = Enumerable.Range(0, Segments * turns).Select(k => Segments - 1 - k % Segments);
        Assert.Equal(expected, order);
    }

    [Fact]
    public void Disabling_deactivating_or_destroying_a_side_sends_the_exit_once()
    {
        using var h = new EngineHarness(dt: 0.02f);
        // With radius 10, two items overlap when their centres are less than 20 apart. A, B and C
        // lie 15 from the holder but at least 21 from one another, so each meets the holder alone.
        GameObject Item(string name, Vector3 at)
        {
            var g = new GameObject(name);
            g.transform.position = at;
            var c = g.AddComponent<CircleCollider2D>();
            c.radius = 10f;
            c.isTrigger = true;
            g.AddComponent<Log2D>();
            return g;
        }
        var holder = Item("Holder", Vector3.zero);
        holder.AddComponent<Rigidbody2D>().isKinematic = true;
        var a = Item("A", new Vector3(15f, 0f, 0f));
        var b = Item("B", new Vector3(0f, 15f, 0f));
        var c = Item("C", new Vector3(-15f, 0f, 0f));
        h.Step();
        var log = holder.GetComponent<Log2D>()!;
        Assert.Equal(new[] { "enter A", "enter B", "enter C" }, log.Events);

        // Emptied so that the next list holds the exits alone; stepping three times would show a
        // repeated one.
        log.Events.Clear();
        a.GetComponent<CircleCollider2D>()!.enabled = false;
        b.SetActive(false);
        Object.Destroy(c);
        h.Step(3);
        Assert.Equal(new[] { "exit A", "exit B", "exit C" }, log.Events);
        // A's object stays active while its collider is disabled, so it still hears its own exit.
        Assert.Equal(new[] { "enter Holder", "exit Holder" }, a.GetComponent<Log2D>()!.Events);

        log.Events.Clear();
        // Enabling the collider again counts as a new overlap, though nothing has moved.
        a.GetComponent<CircleCollider2D>()!.enabled = true;
        h.Step();
        Assert.Equal(new[] { "enter A" }, log.Events);
    }

    /// <summary>
    /// The last three rows each change one condition of the first, so a wrong count points at the
    /// rule that broke.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, 1)]  // a trigger against a body: notices
    [InlineData(false, false, false, 0)] // no trigger on either side: no notices
    [InlineData(true, false, true, 0)]   // both parts of one body: no notices
    [InlineData(false, true, true, 0)]   // the layers ignore each other
    public void Notices_need_a_trigger_two_bodies_apart_and_layers_that_meet(bool sameBody, bool ignoreLayers, bool trigger, int enters)
    {
        using var h = new EngineHarness(dt: 0.02f);
        var root = new GameObject("Root");
        root.AddComponent<Rigidbody2D>().isKinematic = true;
        var first = new GameObject("First");
        first.transform.SetParent(root.transform, false);
        first.AddComponent<BoxCollider2D>().size = new Vector2(10f, 10f);
        var second = new GameObject("Second");
        if (sameBody) second.transform.SetParent(root.transform, false);
        // A world position set after parenting, so both layouts overlap alike: First covers -5 to
        // 5 and Second 0 to 10 on both axes.
        second.transform.position = new Vector3(5f, 5f, 0f);
        var box = second.AddComponent<BoxCollider2D>();
        box.size = new Vector2(10f, 10f);
        box.isTrigger = trigger;
        second.layer = 8;
        if (ignoreLayers) Physics2D.IgnoreLayerCollision(0, 8);
        var log = second.AddComponent<Log2D>();
        h.Step();
        Assert.Equal(enters, log.Events.Count);
    }

    /// <summary>
    /// The points lie one unit to either side of an edge; the box, for example, ends at y = -20 and
    /// 60 and at x = ±10. The offset is scaled before it is turned: (10, 0) becomes (20, 0), then
    /// (0, 20).
    /// </summary>
    public static TheoryData<string, Vector2, bool> ShapePoints => new()
    {
        // A 40×10 box, offset (10, 0), scale 2, turned 90°: its centre is at (0, 20), 20 wide and 80 tall.
        { "box", new Vector2(0f, 59f), true },
        { "box", new Vector2(0f, -19f), true },
        { "box", new Vector2(0f, 61f), false },
        { "box", new Vector2(11f, 20f), false },
        { "box", new Vector2(9f, 20f), true },
        // A circle of radius 5, offset (10, 0), scale (2, 3): centre (0, 20), radius 15.
        { "circle", new Vector2(0f, 34f), true },
        { "circle", new Vector2(0f, 36f), false },
        { "circle", new Vector2(14f, 20f), true },
    };

    [Theory]
    [MemberData(nameof(ShapePoints))]
    public void Shapes_follow_the_objects_offset_scale_and_rotation(string kind, Vector2 point, bool inside)
    {
        using var h = new EngineHarness(dt: 0.02f);
        var g = new GameObject("Shape");
        g.transform.rotation = Quaternion.Euler(0f, 0f, 90f);
        Collider2D c;
        if (kind == "box")
        {
            g.transform.localScale = new Vector3(2f, 2f, 1f);
            var b = g.AddComponent<BoxCollider2D>();
            b.size = new Vector2(40f, 10f);
            c = b;
        }
        else
        {
            // The scales differ to show that the larger one sets the radius: 5 × 3 = 15. With 5 ×
            // 2 = 10, the points (0, 34) and (14, 20) would fall outside.
            g.transform.localScale = new Vector3(2f, 3f, 1f);
            var ci = g.AddComponent<CircleCollider2D>();
            ci.radius = 5f;
            c = ci;
        }
        c.offset = new Vector2(10f, 0f);
        Assert.Equal(inside, c.OverlapPoint(point));
        // No step has run since the shape was set up, so the scene query has to see the current
        // transform and offset without one.
        Assert.Equal(inside ? c : null, Physics2D.OverlapPoint(point));
    }
}
