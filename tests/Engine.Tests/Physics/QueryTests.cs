/*
 * Tests the physics queries (rays, sphere casts, overlaps, penetration, closest point) against
 * scenes whose answers can be worked out by hand. Many tests build a Range, a row of targets along
 * +X that owns its harness, and so must dispose it to end the world. The expected numbers come
 * from the faces of those targets, so moving or resizing one changes results across the tests. A
 * second class checks that, with the debug view on, physics leaves shapes for a spy system to
 * collect during a step.
 */
namespace Ironyard.Engine.Tests.PhysicsWorld;

public class QueryTests
{
    /// <summary>A row of targets along +X: a wall at 5, a trigger at 8, a body at 12 (layer 9), a wall at 20.</summary>
    sealed class Range : IDisposable
    {
        public readonly EngineHarness H = new();
        public readonly BoxCollider Near, Trigger, Far;
        public readonly Rigidbody Target;

        /// <summary>
        /// Along X the targets span 4.5 to 5.5, 7.5 to 8.5, 11.5 to 12.5 and 19.5 to 20.5; the
        /// distances in the tests are measured to these faces. Target is kinematic so that gravity
        /// does not pull it out of the row, and it is the one object put on layer 9. The closing
        /// step runs the world once before a test queries it.
        /// </summary>
        public Range()
        {
            Near = Build.StaticBox(new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f), "Near");
            Trigger = Build.StaticBox(new Vector3(8f, 0f, 0f), new Vector3(1f, 4f, 4f), "Trigger", trigger: true);
            Target = Build.Box(new Vector3(12f, 0f, 0f), name: "Target");
            Target.isKinematic = true;
            Target.gameObject.layer = 9;
            Far = Build.StaticBox(new Vector3(20f, 0f, 0f), new Vector3(1f, 4f, 4f), "Far");
            H.Step();
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_ray_reports_point_normal_distance_collider_body_and_transform()
    {
        using var r = new Range();
        // The ray starts at x = 10, beyond the trigger, and meets Target's face at 11.5 after 1.5
        // units.
        Assert.True(Physics.Raycast(new Vector3(10f, 0.2f, 0f), Vector3.right, out var hit, 100f));
        Assert.Equal(11.5f, hit.point.x, 3);
        Assert.Equal(1.5f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.x, 3);
        Assert.Same(r.Target.GetComponent<Collider>(), hit.collider);
        Assert.Same(r.Target, hit.rigidbody);
        Assert.Same(r.Target.transform, hit.transform);
        // A miss yields null and fails the comparison, so the hit read on the next line is known
        // to be filled.
        Assert.Same(r.Near, Physics.Raycast(new Ray(Vector3.zero, Vector3.right), out var first) ? first.collider : null);
        // The walls are colliders without a Rigidbody, so a hit on one reports no body.
        Assert.Null(first.rigidbody);
    }

    /// <summary>
    /// The rays start at x = 6, past Near, so Trigger, Target and Far are the candidates in that
    /// order. Masking out layer 9 while ignoring triggers leaves Far. With a limit of 4 and
    /// triggers ignored nothing is hit, because Target's face is 5.5 away. UseGlobal is the one
    /// rule that follows the global flag; the Ignore and Collide rows set the flag to the opposite
    /// to show that it is overruled.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, bool, float, string> RayCases => new()
    {
        // layer mask, trigger rule, global default, max distance, first collider hit ("" for none)
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, 100f, "Trigger" },
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false, 100f, "Target" },
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, 100f, "Target" },
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, false, 100f, "Trigger" },
        { ~(1 << 9), QueryTriggerInteraction.Ignore, true, 100f, "Far" },
        { 1 << 9, QueryTriggerInteraction.Collide, true, 100f, "Target" },
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, 4f, "" },
        { 0, QueryTriggerInteraction.Collide, true, 100f, "" },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Layer_masks_the_trigger_rule_and_max_distance_choose_what_a_ray_hits(int mask, QueryTriggerInteraction q, bool global, float max, string expected)
    {
        using var r = new Range();
        Physics.queriesHitTriggers = global;
        bool hit = Physics.Raycast(new Vector3(6f, 0f, 0f), Vector3.right, out var info, max, mask, q);
        Assert.Equal(expected, hit ? info.collider.name : "");
        // The overload without hit details and the sphere cast below must make the same choice as
        // the detailed ray.
        Assert.Equal(expected != "", Physics.Raycast(new Vector3(6f, 0f, 0f), Vector3.right, max, mask, q));
        var sphere = Physics.SphereCast(new Vector3(6f, 0f, 0f), 0.25f, Vector3.right, out var sInfo, max, mask, q);
        Assert.Equal(expected, sphere ? sInfo.collider.name : "");
    }

    [Fact]
    public void Ray_all_and_sphere_cast_all_list_every_hit_nearest_first()
    {
        using var r = new Range();
        var rays = Physics.RaycastAll(new Vector3(-5f, 0f, 0f), Vector3.right, 100f);
        Assert.Equal(new[] { "Near", "Trigger", "Target", "Far" }, rays.Select(x => x.collider.name));
        // Distances run from the origin at x = -5 to the near faces: 4.5 + 5 = 9.5 for the first
        // wall.
        Assert.Equal(new[] { 9.5f, 12.5f, 16.5f, 24.5f }, rays.Select(x => MathF.Round(x.distance, 2)));
        // A limit of 17 still admits Target at 16.5 and cuts off Far at 24.5.
        var ignoring = Physics.RaycastAll(new Vector3(-5f, 0f, 0f), Vector3.right, 17f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "Near", "Target" }, ignoring.Select(x => x.collider.name));
        var spheres = Physics.SphereCastAll(new Vector3(-5f, 0f, 0f), 0.5f, Vector3.right, 100f);
        Assert.Equal(new[] { "Near", "Trigger", "Target", "Far" }, spheres.Select(x => x.collider.name));
        // A sphere cast's distance is the travel of its centre, which stops one radius before the
        // face: from -5 to 4.0 is 9. The contact point itself lies on the face at 4.5.
        Assert.Equal(9f, spheres[0].distance, 2);
        Assert.Equal(4.5f, spheres[0].point.x, 2);
        Assert.True(spheres[0].normal.x < -0.9f);
    }

    [Fact]
    public void Shapes_that_start_inside_are_skipped_by_sphere_cast_and_listed_at_zero_by_sphere_cast_all()
    {
        using var r = new Range();
        var start = new Vector3(5f, 0f, 0f); // inside Near
        Assert.True(Physics.SphereCast(start, 0.2f, Vector3.right, out var hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Target", hit.collider.name);
        var all = Physics.SphereCastAll(start, 0.2f, Vector3.right, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal("Near", all[0].collider.name);
        // An overlap at the start has no real contact point, so it is expected at distance zero
        // with a zero point and a normal opposite to the cast direction.
        Assert.Equal((0f, Vector3.zero, Vector3.left), (all[0].distance, all[0].point, all[0].normal));
    }

    [Fact]
    public void Overlap_and_check_sphere_find_what_the_sphere_touches()
    {
        using var r = new Range();
        // The sphere reaches from 7.9 to 12.1, just past Trigger's face at 8.5 and Target's at
        // 11.5. The comparison also fixes the order of the results.
        var found = Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 2.1f);
        Assert.Equal(new[] { "Trigger", "Target" }, found.Select(c => c.name));
        Assert.Equal(new[] { "Target" }, Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 2.1f, ~0, QueryTriggerInteraction.Ignore).Select(c => c.name));
        Assert.True(Physics.CheckSphere(new Vector3(12f, 0f, 0f), 0.1f));
        Assert.False(Physics.CheckSphere(new Vector3(12f, 0f, 0f), 0.1f, ~(1 << 9)));
        // From 14 to 16 there is only the gap between Target and Far.
        Assert.False(Physics.CheckSphere(new Vector3(15f, 0f, 0f), 1f));
        // The second argument is half extents: 3 - 1.5 = 1.5 dips below Far's top at y = 2. Read
        // as a full size, the box would end at 2.25 and miss.
        Assert.Equal(new[] { "Far" }, Physics.OverlapBox(new Vector3(20f, 3f, 0f), new Vector3(0.1f, 1.5f, 0.1f), Quaternion.identity).Select(c => c.name));
        Assert.Equal(new[] { "Target", "Far" }, Physics.OverlapCapsule(new Vector3(12f, 0f, 0f), new Vector3(20f, 0f, 0f), 0.2f).Select(c => c.name));
    }

    [Fact]
    public void Rays_hit_the_front_of_mesh_triangles_and_report_the_triangle()
    {
        using var h = new EngineHarness();
        // Two cells a side with two triangles each give eight triangles, hence the index range 0
        // to 7 below.
        var ground = Build.MeshGround(10f, 2);
        h.Step();
        Assert.True(Physics.Raycast(new Vector3(1f, 5f, 1f), Vector3.down, out var hit));
        Assert.Same(ground, hit.collider);
        Assert.Equal(5f, hit.distance, 3);
        Assert.Equal(1f, hit.normal.y, 3);
        Assert.InRange(hit.triangleIndex, 0, 7);
        Assert.False(Physics.Raycast(new Vector3(1f, -5f, 1f), Vector3.up), "back faces are not hit");
    }

    [Fact]
    public void Penetration_closest_point_bounds_and_a_collider_ray()
    {
        using var r = new Range();
        var probe = new GameObject("Probe").AddComponent<SphereCollider>();
        probe.radius = 1f;
        // Penetration is computed for the poses passed in, not for where the probe object stands.
        // At x = 4 the unit sphere reaches 5.0, which is 0.5 past the face at 4.5, and the
        // direction is the way to move the probe out. At x = 2 it reaches only 3, so there is no
        // overlap.
        Assert.True(Physics.ComputePenetration(probe, new Vector3(4f, 0f, 0f), Quaternion.identity,
            r.Near, r.Near.transform.position, r.Near.transform.rotation, out var dir, out float depth));
        Assert.Equal(-1f, dir.x, 2);
        Assert.Equal(0.5f, depth, 2);
        Assert.False(Physics.ComputePenetration(probe, new Vector3(2f, 0f, 0f), Quaternion.identity,
            r.Near, r.Near.transform.position, r.Near.transform.rotation, out _, out _));
        Assert.Equal(new Vector3(4.5f, 0f, 0f), r.Near.ClosestPoint(new Vector3(0f, 0f, 0f)));
        // A point already inside the box is its own closest point.
        Assert.Equal(new Vector3(5f, 0.5f, 0f), r.Near.ClosestPoint(new Vector3(5f, 0.5f, 0f)));
        Assert.Equal(new Vector3(4.5f, -2f, -2f), r.Near.bounds.min);
        // A ray cast through one collider ignores the others, so Near, Trigger and Target do not
        // block it.
        Assert.True(r.Far.Raycast(new Ray(Vector3.zero, Vector3.right), out var hit, 100f));
        Assert.Equal(19.5f, hit.distance, 3);
    }

    [Fact]
    public void Pose_tests_follow_a_collider_resized_or_rescaled_between_them()
    {
        // The near wall's face is at x = 4.5; a sphere centred at 3.5 sinks by centre + radius - 4.5.
        using var r = new Range();
        var probe = new GameObject("Probe").AddComponent<SphereCollider>();
        probe.radius = 1.2f;
        // No step runs between the calls, so a shape kept from an earlier call must be refreshed
        // when radius, scale or size changes. Zero stands for no overlap.
        float Depth() => Physics.ComputePenetration(probe, new Vector3(3.5f, 0f, 0f), Quaternion.identity,
            r.Near, r.Near.transform.position, r.Near.transform.rotation, out _, out float d) ? d : 0f;
        Assert.Equal(0.2f, Depth(), 2);
        probe.radius = 1.5f;
        Assert.Equal(0.5f, Depth(), 2);
        // The scale doubles the radius to 3, and 3.5 + 3 - 4.5 = 2.
        probe.transform.localScale = Vector3.one * 2f;
        Assert.Equal(2f, Depth(), 2);
        r.Near.size = new Vector3(3f, 4f, 4f); // face at 3.5
        Assert.Equal(3f, Depth(), 2);
        Assert.Equal(new Vector3(3.5f, 0f, 0f), r.Near.ClosestPoint(Vector3.zero));
    }

    [Fact]
    public void Collider_changes_and_new_colliders_are_seen_by_the_next_query()
    {
        using var r = new Range();
        // Widened to 3, Near has its face at 3.5. The size change and the new wall must show up
        // without a step or a sync.
        r.Near.size = new Vector3(3f, 4f, 4f);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.right, out var hit));
        Assert.Equal(3.5f, hit.distance, 3);
        Build.StaticBox(new Vector3(2f, 0f, 0f), Vector3.one, "New");
        Assert.Equal("New", Physics.Raycast(Vector3.zero, Vector3.right, out hit) ? hit.collider.name : "");
        r.Near.transform.position = new Vector3(1f, 0f, 0f);
        // Pushes the moved transform to the physics world without a step. Near now spans -0.5 to
        // 2.5 and holds the ray's origin, so it is expected ahead of New, whose face is at 1.5.
        Physics.SyncTransforms();
        Assert.Equal("Near", Physics.Raycast(Vector3.zero, Vector3.right, out hit) ? hit.collider.name : "");
    }
}

public class DebugViewTests
{
    [Fact]
    public void With_the_debug_view_on_colliders_contacts_and_query_rays_become_debug_shapes()
    {
        using var h = new EngineHarness();
        Build.BoxGround();
        Build.Sphere(new Vector3(0f, 0.5f, 0f));
        // The ball starts touching the floor, so after these steps there is a contact to draw.
        h.Step(5);
        DebugDraw.Enabled = true;
        try
        {
            var shapes = new List<DebugDraw.Shape>();
            // The spy must be registered, and the ray cast, before the step whose Render collects
            // the shapes.
            Runtime.AddSystem(new ShapeSpy(shapes), 1000);
            Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.down, 10f);
            h.Step();
            Assert.Contains(shapes, s => s.Kind == DebugDraw.Kind.WireBox);
            Assert.Contains(shapes, s => s.Kind == DebugDraw.Kind.WireSphere);
            Assert.Contains(shapes, s => s.Kind == DebugDraw.Kind.Point);
            Assert.Contains(shapes, s => s.Kind == DebugDraw.Kind.Line);
        }
        finally { DebugDraw.Enabled = false; }
    }

    /// <summary>Copies the debug shapes where the renderer would draw them, before the list is cleared.</summary>
    sealed class ShapeSpy(List<DebugDraw.Shape> into) : IEngineSystem
    {
        public void Render() => into.AddRange(DebugDraw.Current);
    }
}
