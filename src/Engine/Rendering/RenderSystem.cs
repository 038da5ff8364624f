/*
 * Draws one frame of the 3D scene for each enabled camera. Install hooks an instance into the
 * frame loop; Render then refreshes the static batches, zeroes the statistics, orders the cameras
 * and, for each one, builds a view with MakeView, fills the draw list with Collect and passes both
 * to the backend. The list and the frustum planes are single buffers refilled for each camera, so
 * one camera's list holds only until the next Collect. Shutdown unhooks the scene event and
 * empties the static registries that Render reads.
 */
namespace Ironyard.Engine;

/// <summary>
/// The 3D part of the render moment: for every enabled camera in depth order, culls
/// renderers against its frustum, the quality level's draw distance and small-object
/// size, adds the merged static meshes and the particles, and hands the sorted list to
/// the backend. Then the debug shapes are drawn over the scene from the main camera.
/// The same work runs headless with the null backend, so culling and batching behave
/// the same in tests as in the window.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    readonly RenderList _list = new();
    readonly Plane[] _planes = new Plane[6];
    readonly List<Camera> _cameras = new();

    public IRenderBackend Backend { get; }

    public static RenderSystem? Current { get; private set; }

    public RenderSystem(IRenderBackend backend)
    {
        Backend = backend;
        // Pairs with the unsubscription in Shutdown; the event is static, so the handler stays
        // attached until then.
        SceneManager.activeSceneChanged += OnActiveSceneChanged;
    }

    /// <summary>Hooks rendering into the frame loop at <see cref="RenderOrder.Scene"/>.</summary>
    public static RenderSystem Install(IRenderBackend backend)
    {
        var s = new RenderSystem(backend);
        Runtime.AddSystem(s, RenderOrder.Scene);
        Current = s;
        return s;
    }

    // Lighting belongs to a scene: a new active scene starts from the defaults and sets its own while it builds.
    static void OnActiveSceneChanged(Scene old, Scene now) => RenderSettings.Reset();

    public void Render()
    {
        // Must run before Collect, which draws the chunks and skips the renderers marked as
        // batched.
        StaticBatcher.Update();
        // Cleared once per frame, not per camera, so the counts add up: a renderer seen by two
        // cameras counts as two visible.
        RenderStats.Clear();
        var quality = RenderQuality.current;

        _cameras.Clear();
        _cameras.AddRange(Camera.Enabled);
        // A lone camera needs no order, which spares the sort and its allocations on each frame.
        if (_cameras.Count > 1)
        {
            // Stable: equal depths keep their enable order.
            var ordered = _cameras.Select((c, i) => (c, i)).OrderBy(p => p.c.depth).ThenBy(p => p.i).Select(p => p.c).ToList();
            _cameras.Clear();
            _cameras.AddRange(ordered);
        }

        Backend.BeginScene(quality);
        var lighting = Lighting();
        CameraView? debugView = null;
        var main = Camera.main;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            var view = MakeView(cam, quality, lighting, clearsFirst: i == 0);
            Camera.current = cam;
            try
            {
                Collect(view, quality, _list);
                RenderStats.cameras++;
                RenderStats.drawCalls += _list.DrawCalls;
                Backend.RenderCamera(view, _list);
            }
            finally { Camera.current = null; }
            // Debug shapes use the main camera's view or, when there is no main camera, the first
            // in depth order. A main camera that is not in the enabled list leaves them undrawn.
            if (ReferenceEquals(cam, main) || (main is null && debugView is null)) debugView = view;
        }
        if (debugView is { } dv && DebugDraw.Current.Count > 0) Backend.DrawDebug(dv, DebugDraw.Current);
        Backend.EndScene();
    }

    public void Shutdown()
    {
        SceneManager.activeSceneChanged -= OnActiveSceneChanged;
        // The registries are static and outlive this object, so they are emptied even when the
        // backend throws.
        try { Backend.Shutdown(); }
        finally
        {
            StaticBatcher.Reset();
            // Indices are reset before the list is cleared, while the renderers can still be
            // reached; -1 marks one as not listed.
            foreach (var r in Renderer.Active) r.activeIndex = -1;
            Renderer.Active.Clear();
            Camera.Enabled.Clear();
            Light.Enabled.Clear();
            ParticleEmitter.Enabled.Clear();
            RenderSettings.Reset();
            if (ReferenceEquals(Current, this)) Current = null;
        }
    }

    internal static LightingState Lighting()
    {
        var sun = Light.Sun();
        var fogEnd = RenderSettings.fogEndDistance;
        // Without a sun the direction is zero and the colour black, leaving the ambient terms. A
        // null ground colour falls back to the ambient light, scaled by the same intensity.
        return new LightingState
        {
            LightDirection = sun is null ? Vector3.zero : sun.transform.forward,
            LightColor = sun is null ? Color.black : sun.color * sun.intensity,
            Ambient = RenderSettings.ambientLight * RenderSettings.ambientIntensity,
            AmbientGround = (RenderSettings.ambientGroundColor ?? RenderSettings.ambientLight) * RenderSettings.ambientIntensity,
            SkyTop = RenderSettings.skyTopColor,
            SkyHorizon = RenderSettings.skyHorizonColor,
            Fog = RenderSettings.fog,
            FogMode = RenderSettings.fogMode,
            FogColor = RenderSettings.fogColor,
            FogStart = RenderSettings.fogStartDistance,
            FogEnd = fogEnd,
            FogDensity = RenderSettings.fogDensity,
        };
    }

    internal static CameraView MakeView(Camera cam, RenderQualityLevel quality, LightingState lighting, bool clearsFirst)
    {
        // Far stays at least 0.01 beyond near, so the projection keeps some depth even when the
        // draw distance is shorter than the near plane.
        float far = MathF.Max(cam.nearClipPlane + 0.01f, MathF.Min(cam.farClipPlane, quality.DrawDistance));
        // A shorter draw distance pulls linear fog in with it, so the cut-off edge hides in the fog.
        if (lighting.Fog && lighting.FogMode == FogMode.Linear && lighting.FogEnd > far)
            lighting = lighting with { FogStart = lighting.FogStart * far / lighting.FogEnd, FogEnd = far };
        return new CameraView
        {
            Camera = cam,
            WorldToCamera = cam.worldToCameraMatrix,
            Projection = cam.ProjectionFor(far),
            Position = cam.transform.position,
            Near = cam.nearClipPlane,
            Far = far,
            PixelRect = cam.pixelRect,
            ClearFlags = cam.clearFlags,
            Background = cam.backgroundColor,
            ClearsFirst = clearsFirst,
            Lighting = lighting,
        };
    }

    /// <summary>Fills <paramref name="list"/> with what the view sees, sorted and cut into draw batches.</summary>
    internal void Collect(in CameraView view, RenderQualityLevel quality, RenderList list)
    {
        list.Clear();
        var cam = view.Camera;
        // The projection already ends at the cut far distance, so these world-space planes include
        // the quality limit.
        GeometryUtility.CalculateFrustumPlanes(view.Projection * view.WorldToCamera, _planes);
        var eye = view.Position;
        // Compared with squared distances to avoid roots. It limits by radius, not depth: with far
        // at 150, a point 140 ahead and 80 aside is about 161 away and is culled.
        float far2 = view.Far * view.Far;
        int mask = cam.cullingMask;

        // Pixels per world unit at distance 1: the small-object test is size·k/distance.
        float k = cam.orthographic ? 0f : view.PixelRect.height / (2f * MathF.Tan(cam.effectiveFieldOfView * Mathf.Deg2Rad * 0.5f));
        // Zero turns the size test off for orthographic cameras, where distance does not change
        // the size on screen.
        float minPix = cam.orthographic ? 0f : quality.MinPixelSize;

        foreach (var chunk in StaticBatcher.Chunks)
        {
            if ((mask & (1 << chunk.Layer)) == 0) continue;
            if (chunk.Bounds.SqrDistance(eye) > far2 || !GeometryUtility.TestPlanesAABB(_planes, chunk.Bounds))
            {
                RenderStats.culledRenderers++;
                continue;
            }
            // The identity matrix means the merged vertices are already in world space.
            Add(list, new DrawItem
            {
                Mesh = chunk.Mesh, Material = chunk.Material, Matrix = Matrix4x4.identity,
                SortDistance = (chunk.Bounds.center - eye).sqrMagnitude, IsStaticBatch = true,
            });
            RenderStats.staticBatches++;
            RenderStats.triangles += chunk.Mesh.rawTriangles.Length / 3;
        }

        int frame = Time.frameCount;
        var active = Renderer.Active;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.batched) continue;
            var mesh = r.DrawMesh;
            if (mesh is null || mesh.vertexCount == 0 || mesh.rawTriangles.Length == 0) continue;
            if ((mask & (1 << r.gameObject.layer)) == 0) continue;
            var m = r.transform.localToWorldMatrix;
            var b = Renderer.TransformBounds(mesh.bounds, m);
            float d2 = b.SqrDistance(eye);
            if (d2 > far2 || !GeometryUtility.TestPlanesAABB(_planes, b))
            {
                RenderStats.culledRenderers++;
                continue;
            }
            if (minPix > 0f)
            {
                // The distance is zero when the eye is inside the bounds; the near plane as lower
                // limit keeps the division below finite.
                float dist = MathF.Max(view.Near, MathF.Sqrt(d2));
                // The bounds' diagonal stands for the size. With a height of 1080 and a 60° field
                // of view k is about 935, so a 0.1 diagonal at 20 covers 4.7 pixels: dropped at a
                // minimum of 6, kept at 3.
                if (b.extents.magnitude * 2f * k / dist < minPix)
                {
                    RenderStats.culledRenderers++;
                    continue;
                }
            }
            r.lastVisibleFrame = frame;
            RenderStats.visibleRenderers++;
            RenderStats.triangles += mesh.rawTriangles.Length / 3;
            Add(list, new DrawItem
            {
                Mesh = mesh, Material = r.sharedMaterial ?? Material.defaultMaterial, Matrix = m,
                SortDistance = (b.center - eye).sqrMagnitude,
            });
        }

        if (ParticleEmitter.Enabled.Count > 0)
        {
            var camRot = cam.transform.rotation;
            Vector3 right = camRot * Vector3.right, up = camRot * Vector3.up;
            foreach (var e in ParticleEmitter.Enabled)
            {
                if (e.particleCount == 0 || (mask & (1 << e.gameObject.layer)) == 0) continue;
                var b = e.worldBounds;
                if (b.SqrDistance(eye) > far2 || !GeometryUtility.TestPlanesAABB(_planes, b)) continue;
                RenderStats.particles += e.particleCount;
                // BuildMesh refills the emitter's one mesh to face this camera, so the next
                // camera's pass overwrites it.
                Add(list, new DrawItem
                {
                    Mesh = e.BuildMesh(right, up), Material = e.material ?? ParticleEmitter.defaultMaterial,
                    Matrix = Matrix4x4.identity, SortDistance = (b.center - eye).sqrMagnitude,
                });
            }
        }
        // Comes after the last Add; Render reads the list's draw call count once this is done.
        list.Finish();
    }

    static void Add(RenderList list, in DrawItem item)
    {
        // Reads the material without a null check, hence the default materials the callers put in
        // for renderers and emitters.
        if (item.Material.isTransparent) list.Transparent.Add(item);
        else list.Opaque.Add(item);
    }
}
