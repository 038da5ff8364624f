namespace Ironyard.Engine;

/// <summary>Orders of the render moment's systems: frame begin, the 3D scene, the interface, frame end.</summary>
public static class RenderOrder
{
    public const int FrameBegin = -1000;
    public const int Scene = 0;
    public const int Interface = 500;
    public const int FrameEnd = 1000;
}

/// <summary>
/// What one camera sees this frame, in engine space (left-handed, y up): the backend turns
/// it into its own conventions. Light and fog are resolved from <see cref="RenderSettings"/>
/// and the scene's directional light.
/// </summary>
public readonly struct CameraView
{
    public required Camera Camera { get; init; }
    public required Matrix4x4 WorldToCamera { get; init; }
    /// <summary>Engine projection: camera space (+z forward) to clip space, NDC z −1 at near, +1 at far.</summary>
    public required Matrix4x4 Projection { get; init; }
    public required Vector3 Position { get; init; }
    public required float Near { get; init; }
    /// <summary>Far clip after the quality level's draw distance.</summary>
    public required float Far { get; init; }
    /// <summary>Viewport in window pixels, origin at the bottom left.</summary>
    public required Rect PixelRect { get; init; }
    public required CameraClearFlags ClearFlags { get; init; }
    public required Color Background { get; init; }
    public required bool ClearsFirst { get; init; }
    public required LightingState Lighting { get; init; }
}

/// <summary>The one directional light, ambient and fog the lit shader uses.</summary>
public readonly struct LightingState
{
    /// <summary>Direction the light travels (the light's forward); zero when there is no light.</summary>
    public required Vector3 LightDirection { get; init; }
    /// <summary>Light colour times intensity.</summary>
    public required Color LightColor { get; init; }
    public required Color Ambient { get; init; }
    /// <summary>Ambient from below (hemisphere ambient); equal to <see cref="Ambient"/> for a flat one.</summary>
    public Color AmbientGround { get; init; }
    /// <summary>Sky gradient for skybox cameras, or null for a plain clear.</summary>
    public Color? SkyTop { get; init; }
    public Color SkyHorizon { get; init; }
    public required bool Fog { get; init; }
    public required FogMode FogMode { get; init; }
    public required Color FogColor { get; init; }
    public required float FogStart { get; init; }
    public required float FogEnd { get; init; }
    public required float FogDensity { get; init; }
}

/// <summary>One mesh drawn with one material under one matrix.</summary>
public readonly struct DrawItem
{
    public required Mesh Mesh { get; init; }
    public required Material Material { get; init; }
    public required Matrix4x4 Matrix { get; init; }
    /// <summary>Squared distance from the camera to the bounds' centre (sorting of blended items).</summary>
    public float SortDistance { get; init; }
    /// <summary>A merged static mesh (already in world space).</summary>
    public bool IsStaticBatch { get; init; }
}

/// <summary>
/// A run of draw items one draw call covers: either one item, or several items of the
/// same mesh and material drawn instanced.
/// </summary>
public readonly record struct DrawBatch(int Start, int Count, bool Instanced);

/// <summary>The visible items of one camera, sorted for drawing and cut into batches.</summary>
public sealed class RenderList
{
    public List<DrawItem> Opaque { get; } = new();
    public List<DrawItem> Transparent { get; } = new();
    public List<DrawBatch> OpaqueBatches { get; } = new();
    public List<DrawBatch> TransparentBatches { get; } = new();

    /// <summary>Draw calls this list costs.</summary>
    public int DrawCalls => OpaqueBatches.Count + TransparentBatches.Count;

    public void Clear()
    {
        Opaque.Clear(); Transparent.Clear(); OpaqueBatches.Clear(); TransparentBatches.Clear();
    }

    /// <summary>Instancing starts at this many items of one mesh and material.</summary>
    public static int MinInstances { get; set; } = 2;

    /// <summary>
    /// Sorts solid items by material then mesh so equal ones sit together and become one
    /// instanced draw; blended items go far to near and are drawn one by one (merged
    /// static items are never instanced: each is a different mesh).
    /// </summary>
    public void Finish()
    {
        Opaque.Sort(static (a, b) =>
        {
            int c = a.Material.GetInstanceID().CompareTo(b.Material.GetInstanceID());
            if (c != 0) return c;
            c = a.Mesh.GetInstanceID().CompareTo(b.Mesh.GetInstanceID());
            return c != 0 ? c : a.SortDistance.CompareTo(b.SortDistance);
        });
        OpaqueBatches.Clear();
        for (int i = 0; i < Opaque.Count;)
        {
            var first = Opaque[i];
            int j = i + 1;
            if (!first.IsStaticBatch && first.Material.enableInstancing)
                while (j < Opaque.Count && ReferenceEquals(Opaque[j].Mesh, first.Mesh) && ReferenceEquals(Opaque[j].Material, first.Material)) j++;
            int count = j - i;
            if (count >= MinInstances) OpaqueBatches.Add(new DrawBatch(i, count, true));
            else for (int k = i; k < j; k++) OpaqueBatches.Add(new DrawBatch(k, 1, false));
            i = j;
        }
        Transparent.Sort(static (a, b) =>
        {
            int q = a.Material.renderQueue.CompareTo(b.Material.renderQueue);
            return q != 0 ? q : b.SortDistance.CompareTo(a.SortDistance);
        });
        TransparentBatches.Clear();
        for (int i = 0; i < Transparent.Count; i++) TransparentBatches.Add(new DrawBatch(i, 1, false));
    }
}

/// <summary>
/// Draws what the front API collected. The window backend draws with the GPU; the null
/// backend (headless) draws nothing. Meshes and textures are uploaded lazily by the
/// backend when first drawn and again whenever their version moves.
/// </summary>
public interface IRenderBackend
{
    /// <summary>False for backends that produce no pixels (headless).</summary>
    bool DrawsPixels { get; }

    /// <summary>Start of the 3D part of a frame; <paramref name="quality"/> is the level in force.</summary>
    void BeginScene(RenderQualityLevel quality);

    void RenderCamera(in CameraView view, RenderList list);

    /// <summary>The frame's debug shapes over the scene, seen by <paramref name="view"/>.</summary>
    void DrawDebug(in CameraView view, IReadOnlyList<DebugDraw.Shape> shapes);

    /// <summary>End of the 3D part: the scene is on screen, ready for the interface on top.</summary>
    void EndScene();

    /// <summary>Frees GPU resources (runtime reset or shutdown).</summary>
    void Shutdown();
}

/// <summary>
/// The headless backend: accepts every frame and draws nothing. It keeps what the last frame
/// asked for (the quality level, the scene size that level gives the current screen, the
/// last camera view), so what a window would have drawn can be checked without one.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public bool DrawsPixels => false;
    public int CamerasRendered { get; private set; }
    public int LastDrawCalls { get; private set; }
    /// <summary>The level of the last frame, or null before the first one.</summary>
    public RenderQualityLevel? LastQuality { get; private set; }
    /// <summary>The size the last frame's 3D scene would have been drawn at (the screen under the level's scale).</summary>
    public (int width, int height) LastSceneSize { get; private set; }
    public CameraView? LastView { get; private set; }

    public void BeginScene(RenderQualityLevel quality)
    {
        LastQuality = quality;
        LastSceneSize = quality.SceneSize(Screen.width, Screen.height);
    }

    public void RenderCamera(in CameraView view, RenderList list)
    {
        CamerasRendered++;
        LastDrawCalls = list.DrawCalls;
        LastView = view;
    }
    public void DrawDebug(in CameraView view, IReadOnlyList<DebugDraw.Shape> shapes) { }
    public void EndScene() { }
    public void Shutdown() { }
}
