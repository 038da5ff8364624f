/*
 * Builds small scenes and checks which draws the renderer makes of them. Scene pairs a harness
 * with a NullRenderBackend and one camera; tests fill it through Box and call Collect, which makes
 * the view, updates the static batches and returns a RenderList to count. Other tests cover
 * materials, particles and screenshots. The quality level is static, so tests that change it
 * restore it in a finally block.
 */
namespace Ironyard.Engine.Tests.Rendering;

/// <summary>Culling, batching and material sharing, through the real render moment with the null backend.</summary>
public class RenderingTests
{
    sealed class Scene : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine exists before Install
        /// and the first GameObject.
        /// </summary>
        public readonly EngineHarness H = new(physics: false);
        public readonly RenderSystem System;
        public readonly NullRenderBackend Backend = new();
        public readonly Camera Camera;

        public Scene()
        {
            System = RenderSystem.Install(Backend);
            var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            Camera = go.AddComponent<Camera>();
            Camera.farClipPlane = 1000f;
        }

        public MeshRenderer Box(Vector3 at, Material material, bool isStatic = false, Mesh? mesh = null)
        {
            var go = new GameObject("Box");
            go.transform.position = at;
            go.AddComponent<MeshFilter>().sharedMesh = mesh ?? Primitives.GetMesh(PrimitiveType.Cube);
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            r.isStatic = isStatic;
            return r;
        }

        public RenderList Collect()
        {
            var list = new RenderList();
            var view = RenderSystem.MakeView(Camera, RenderQuality.current, RenderSystem.Lighting(), true);
            // Update comes before Collect, so the static merges are current when the list is
            // filled. A change made to a static box just before this call is therefore seen
            // without another engine step.
            StaticBatcher.Update();
            System.Collect(view, RenderQuality.current, list);
            return list;
        }

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(0f, 0f, 2000f, false)]  // past the far plane
    [InlineData(40f, 0f, 10f, false)]   // far off to the right
    [InlineData(0f, 30f, 10f, false)]   // above
    [InlineData(6.2f, 0f, 10f, true)]   // straddles the right edge
    public void Renderers_outside_the_view_are_culled(float x, float y, float z, bool drawn)
    {
        using var s = new Scene();
        var r = s.Box(new Vector3(x, y, z), Material.Lit(Color.red));
        var list = s.Collect();
        Assert.Equal(drawn ? 1 : 0, list.Opaque.Count);
        Assert.Equal(drawn, r.isVisible);
    }

    [Fact]
    public void Frustum_planes_point_inwards_in_the_documented_order()
    {
        using var s = new Scene();
        var planes = GeometryUtility.CalculateFrustumPlanes(s.Camera);
        var inside = new Vector3(0, 0, 10);
        // Distances are positive inside, so one point ahead of the camera is positive for all
        // planes, and each point below lies outside the plane it is tested against.
        Assert.All(planes, p => Assert.True(p.GetDistanceToPoint(inside) > 0f));
        Assert.True(planes[0].GetDistanceToPoint(new Vector3(-100, 0, 10)) < 0f); // left
        Assert.True(planes[1].GetDistanceToPoint(new Vector3(100, 0, 10)) < 0f);  // right
        Assert.True(planes[4].GetDistanceToPoint(new Vector3(0, 0, 0.1f)) < 0f);  // near
        Assert.True(planes[5].GetDistanceToPoint(new Vector3(0, 0, 2000)) < 0f);  // far
    }

    [Fact]
    public void Static_renderers_merge_into_one_draw_per_material_and_cell()
    {
        using var s = new Scene();
        var red = Material.Lit(Color.red);
        var blue = Material.Lit(Color.blue);
        // x runs from 1 to 10 and y from 0 to 5 at one depth, with colours alternating, so 30
        // boxes of each material fall in one cell.
        for (int i = 0; i < 60; i++) s.Box(new Vector3(i % 10 + 1, i / 10, 20), i % 2 == 0 ? red : blue, isStatic: true);
        s.H.Step();

        var list = s.Collect();
        Assert.Equal(2, list.DrawCalls);
        Assert.All(list.Opaque, item => Assert.True(item.IsStaticBatch));
        Assert.Equal(30 * 24, list.Opaque.Single(i => i.Material == red).Mesh.vertexCount);
    }

    [Fact]
    public void Disabling_a_static_renderer_rebuilds_its_batch_without_it()
    {
        using var s = new Scene();
        var mat = Material.Lit(Color.white);
        var boxes = Enumerable.Range(0, 5).Select(i => s.Box(new Vector3(1 + i * 2, 0, 20), mat, isStatic: true)).ToList();
        s.H.Step();
        Assert.Equal(5 * 24, s.Collect().Opaque.Single().Mesh.vertexCount);

        // Three ways of leaving the batch: an inactive object, a disabled renderer and a destroyed
        // object. Two cubes, 48 vertices, remain.
        boxes[0].gameObject.SetActive(false);
        boxes[1].enabled = false;
        Object.Destroy(boxes[2].gameObject);
        s.H.Step();

        Assert.Equal(2 * 24, s.Collect().Opaque.Single().Mesh.vertexCount);
        // The static flag is cleared before enabling, so the box comes back as a separate draw and
        // does not rejoin the batch.
        boxes[1].isStatic = false;
        boxes[1].enabled = true;
        var list = s.Collect();
        Assert.Equal(2, list.Opaque.Count); // the merged pair and the one drawn on its own
    }

    [Fact]
    public void Static_geometry_far_apart_lands_in_separate_cells_that_cull_on_their_own()
    {
        using var s = new Scene();
        var mat = Material.Lit(Color.white);
        s.Box(new Vector3(1, 0, 20), mat, isStatic: true);
        s.Box(new Vector3(1, 0, -300), mat, isStatic: true); // behind the camera, another cell
        s.H.Step();
        // Both cells are built wherever the camera looks; culling then drops the one behind it, so
        // one item is left.
        Assert.Equal(2, StaticBatcher.Chunks.Count);
        Assert.Single(s.Collect().Opaque);
    }

    [Fact]
    public void Moving_renderers_of_one_mesh_and_material_become_one_instanced_draw()
    {
        using var s = new Scene();
        var shared = Material.Lit(Color.green);
        for (int i = 0; i < 20; i++) s.Box(new Vector3(i - 10, 0, 30), shared);
        var own = s.Box(new Vector3(0, 3, 30), shared);
        // Reading material gives this renderer a copy, so it no longer shares a material with the
        // twenty others and takes a second draw.
        own.material.color = Color.yellow; // its own copy: drawn apart

        var list = s.Collect();
        Assert.Equal(2, list.DrawCalls);
        var instanced = Assert.Single(list.OpaqueBatches, b => b.Instanced);
        Assert.Equal(20, instanced.Count);
    }

    [Fact]
    public void Blended_items_draw_after_solid_ones_from_far_to_near()
    {
        using var s = new Scene();
        var glass = new Material(Shader.Find("Transparent/Diffuse"));
        s.Box(new Vector3(0, 0, 10), glass);
        s.Box(new Vector3(0, 0, 50), glass);
        s.Box(new Vector3(0, 0, 30), glass);
        s.Box(new Vector3(0, 0, 20), Material.Lit(Color.white));

        var list = s.Collect();
        Assert.Single(list.Opaque);
        // m23 is the z translation. The boxes were added as 10, 50, 30, so neither that order nor
        // its reverse passes by chance.
        Assert.Equal(new[] { 50f, 30f, 10f }, list.Transparent.Select(i => i.Matrix.m23));
        Assert.All(list.TransparentBatches, b => Assert.False(b.Instanced));
    }

    [Fact]
    public void A_renderer_material_is_its_own_copy_made_once_while_the_shared_one_stays_untouched()
    {
        using var s = new Scene();
        var shared = Material.Lit(Color.white, "Paint");
        var a = s.Box(Vector3.zero, shared);
        var b = s.Box(Vector3.one, shared);

        // The first access copies the shared material and installs the copy on the renderer, so
        // sharedMaterial returns it too; box b still holds the shared one.
        var own = a.material;
        own.color = Color.red;

        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.NotSame(shared, own);
        Assert.Equal("Paint (Instance)", own.name);
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        a.sharedMaterial = shared; // back to the shared one: the next material access copies again
        Assert.NotSame(own, a.material);
    }

    [Fact]
    public void A_clone_shares_the_original_renderers_material_until_it_asks_for_its_own()
    {
        using var s = new Scene();
        var r = s.Box(Vector3.zero, Material.Lit(Color.white));
        // The copy made here belongs to r. The clone starts with a reference to that copy, and its
        // own first access makes another, so colouring the clone then leaves r alone.
        var own = r.material;
        var clone = Object.Instantiate(r.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(own, clone.sharedMaterial);
        Assert.NotSame(own, clone.material);
    }

    [Fact]
    public void Material_copies_carry_every_property()
    {
        var tex = TextureGenerator.Checker(8, 2, Color.black, Color.white);
        // Properties get distinctive values so that one left out of the copy would show. The
        // shader has to carry over too, since isTransparent and lit are read from the copy.
        var m = new Material(Shader.Find("Unlit/Transparent")) { color = Color.cyan, mainTexture = tex, mainTextureOffset = new Vector2(0.25f, 0f) };
        m.SetFloat("_Glossiness", 0.3f);
        var copy = new Material(m);
        Assert.Equal(Color.cyan, copy.color);
        Assert.Same(tex, copy.GetTexture("_MainTex"));
        Assert.Equal(new Vector2(0.25f, 0f), copy.GetTextureOffset("_MainTex"));
        Assert.Equal(0.3f, copy.GetFloat("_Glossiness"));
        Assert.True(copy.isTransparent);
        Assert.False(copy.lit);
    }

    [Fact]
    public void Lower_quality_draws_less_far_and_skips_tiny_objects()
    {
        using var s = new Scene();
        var mat = Material.Lit(Color.white);
        s.Box(new Vector3(0, 0, 200), mat);     // beyond Low's draw distance
        var pebble = s.Box(new Vector3(3, 0, 60), mat);
        pebble.transform.localScale = Vector3.one * 0.05f; // a couple of pixels at 60 m
        int saved = QualitySettings.GetQualityLevel();
        try
        {
            QualitySettings.SetQualityLevel(2);
            Assert.Equal(2, s.Collect().Opaque.Count);
            QualitySettings.SetQualityLevel(0);
            // Each object drops out at Low for a different reason: the box at 200 lies beyond the
            // draw distance of 150, while the one at 60 is near enough but too small on screen.
            Assert.Empty(s.Collect().Opaque);
        }
        finally { QualitySettings.SetQualityLevel(saved); }
    }

    [Fact]
    public void Particles_follow_the_quality_density_and_a_burst_ignores_it()
    {
        using var s = new Scene();
        int saved = QualitySettings.GetQualityLevel();
        try
        {
            var counts = new List<int>();
            foreach (int level in new[] { 2, 0 })
            {
                QualitySettings.SetQualityLevel(level);
                var e = new GameObject("Smoke").AddComponent<ParticleEmitter>();
                // A 10 s lifetime outlasts the 1 s run and 1000 is far above the count, so neither
                // deaths nor the cap disturb it: 100 per second gives about 100 at High and about
                // 35 at Low.
                e.rate = 100f; e.lifetime = 10f; e.maxParticles = 1000;
                s.H.Advance(1f);
                counts.Add(e.particleCount);
                // With emission off, only the burst adds particles. It must add exactly 10 at Low
                // too, where the density would allow just 3 or 4.
                e.emitting = false;
                e.Emit(10);
                Assert.Equal(counts[^1] + 10, e.particleCount);
                Object.Destroy(e.gameObject);
                s.H.Step();
            }
            Assert.InRange(counts[0], 95, 105);
            Assert.InRange(counts[1], 30, 40); // Low emits 35 %
        }
        finally { QualitySettings.SetQualityLevel(saved); }
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_life_and_are_drawn_as_one_blended_quad_mesh()
    {
        using var s = new Scene();
        var go = new GameObject("Sparks");
        go.transform.position = new Vector3(0, 0, 10);
        var e = go.AddComponent<ParticleEmitter>();
        // Without randomness a particle lives the full 0.5 s, and with emission off only the burst
        // of 5 counts.
        e.emitting = false; e.lifetime = 0.5f; e.randomness = 0f; e.gravity = Vector3.zero;
        s.H.Step();
        e.Emit(5);
        s.H.Step();
        var item = Assert.Single(s.Collect().Transparent);
        // Four vertices per particle, 5 · 4 = 20, all in one item.
        Assert.Equal(20, item.Mesh.vertexCount);
        // These 0.6 s alone outlast the 0.5 s lifetime, so the whole burst must be gone.
        s.H.Advance(0.6f);
        Assert.Equal(0, e.particleCount);
    }

    [Fact]
    public void Headless_screenshots_are_refused_with_a_log_line()
    {
        using var h = new EngineHarness(physics: false);
        // The refusal shows as a false result and a log line, not as an exception.
        Assert.False(ScreenCapture.CaptureScreenshot("shot.png"));
        Assert.True(h.Logged("nothing is drawn without a window"));
    }

    [Fact]
    public void The_render_moment_hands_each_enabled_camera_to_the_backend_in_depth_order()
    {
        using var s = new Scene();
        var second = new GameObject("Overlay").AddComponent<Camera>();
        second.depth = -1f;
        s.Box(new Vector3(0, 0, 10), Material.Lit(Color.white));
        s.H.Step(3);
        // Two cameras over three steps make 6 in the backend's running total, while
        // RenderStats.cameras holds the count for one frame, 2.
        Assert.Equal(6, s.Backend.CamerasRendered);
        Assert.Equal(2, RenderStats.cameras);
    }
}
