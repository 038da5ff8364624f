/*
 * Keeps GPU copies of engine meshes and textures and converts matrices and colours for raylib.
 * Drawing code asks Get for a resource; it uploads on first use, returns the cached copy while the
 * version matches, and otherwise rewrites the buffers or replaces them. Each Get stamps the entry
 * with the current frame, and BeginFrame advances that counter and periodically frees stale
 * entries. The calls need raylib's graphics context, so Dispose has to run before the window
 * closes.
 */
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using NMatrix = System.Numerics.Matrix4x4;

namespace Ironyard.Engine.Raylib;

/// <summary>Conversions at the boundary between engine types and raylib's.</summary>
internal static class RlConvert
{
    /// <summary>The engine's column-vector matrix in Raylib-cs's layout (raylib's row-major Matrix: M14 is the x translation).</summary>
    public static NMatrix ToRl(Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    public static Raylib_cs.Color ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Rounds before clamping, so out-of-range colours saturate instead of wrapping: 0.5 gives 128,
    /// 1.2 gives 306 and then 255, and negatives give 0.
    /// </summary>
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>The z mirror between the engine's left-handed space and GL's right-handed one.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.Scale(new Vector3(1f, 1f, -1f));
}

/// <summary>
/// GPU copies of engine meshes and textures, made when first drawn and remade when the
/// engine object's version moves. Entries of destroyed objects, or unused for a while,
/// are freed so dropped procedural meshes do not pile up in video memory.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    sealed class GpuMesh
    {
        /// <summary>
        /// Get hands out this very array, and its handles die when the entry is unloaded, so
        /// callers should ask again each frame rather than keep it.
        /// </summary>
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public int Version;
        public int LastUsed;
        /// <summary>
        /// The flag as it was at the last full upload. In-place updates go by this, not by the
        /// mesh's present setting, because it is how the buffers were created.
        /// </summary>
        public bool Dynamic;
    }

    sealed class GpuTexture
    {
        public RlTexture Texture;
        public int Version;
        public int LastUsed;
    }

    /// <summary>
    /// Counted in BeginFrame calls and checked on every 120th, so freeing comes a little later: an
    /// entry last used in frame 1 survives the sweep at 600 (age 599) and goes at 720.
    /// </summary>
    const int EvictAfterFrames = 600;

    /// <summary>
    /// Keyed by object identity, so any equality the engine types define plays no part in finding
    /// an entry.
    /// </summary>
    readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture2D, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    int _frame;
    RlTexture _white;

    public int MeshCount => _meshes.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        // Keys are gathered first and removed afterwards, so the dictionary does not change while
        // it is enumerated. The list is created on the first hit, so a sweep that finds nothing
        // allocates none.
        List<Mesh>? goneMeshes = null;
        foreach (var (m, g) in _meshes)
            if (m.destroyed || _frame - g.LastUsed > EvictAfterFrames) (goneMeshes ??= new()).Add(m);
        if (goneMeshes is not null)
            foreach (var m in goneMeshes) { Unload(_meshes[m]); _meshes.Remove(m); }
        List<Texture2D>? goneTextures = null;
        foreach (var (t, g) in _textures)
            if (t.destroyed || _frame - g.LastUsed > EvictAfterFrames) (goneTextures ??= new()).Add(t);
        if (goneTextures is not null)
            foreach (var t in goneTextures) { Raylib_cs.Raylib.UnloadTexture(_textures[t].Texture); _textures.Remove(t); }
    }

    /// <summary>raylib's 1×1 white texture, for untextured materials.</summary>
    public RlTexture White
    {
        get
        {
            // Fetched on first use and kept once the Id is non-zero. The texture belongs to
            // raylib, so Dispose leaves it alone.
            if (_white.Id == 0)
                _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return _white;
        }
    }

    /// <summary>The GPU pieces of a mesh (more than one when it has over 65535 vertices).</summary>
    public RlMesh[] Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g))
        {
            g.LastUsed = _frame;
            if (g.Version == mesh.version) return g.Parts;
            if (TryUpdateInPlace(g, mesh)) { g.Version = mesh.version; return g.Parts; }
            // The old parts are freed but the entry stays in the dictionary, to be refilled below.
            Unload(g);
        }
        else
        {
            g = new GpuMesh { LastUsed = _frame };
            _meshes[mesh] = g;
        }
        g.Dynamic = mesh.isDynamic;
        g.Version = mesh.version;
        // Indices are uploaded as 16-bit values, so a larger mesh is split into parts that each
        // fit. The identity matrix leaves the vertices where they are.
        if (mesh.vertexCount <= StaticBatcher.MaxVertices)
            g.Parts = new[] { Upload(mesh, g.Dynamic) };
        else
            g.Parts = StaticBatcher.Combine(new[] { (mesh, Matrix4x4.identity) }, StaticBatcher.MaxVertices, mesh.name)
                .Select(p => Upload(p, g.Dynamic)).ToArray();
        return g.Parts;
    }

    public RlTexture Get(Texture? texture)
    {
        // Null and any texture that is not a Texture2D draw as white.
        if (texture is not Texture2D t) return White;
        if (_textures.TryGetValue(t, out var g))
        {
            g.LastUsed = _frame;
            if (g.Version == t.version) return g.Texture;
            // At equal size the GPU texture keeps its Id and takes new pixels. The sampler step
            // must follow, since it rebuilds the mipmaps from those pixels and picks up changed
            // filter or wrap modes.
            if (g.Texture.Width == t.width && g.Texture.Height == t.height)
            {
                UpdatePixels(g.Texture, t);
                ApplySampler(ref g.Texture, t);
                g.Version = t.version;
                return g.Texture;
            }
            Raylib_cs.Raylib.UnloadTexture(g.Texture);
        }
        else
        {
            g = new GpuTexture();
            _textures[t] = g;
        }
        g.LastUsed = _frame;
        g.Texture = UploadTexture(t);
        g.Version = t.version;
        return g.Texture;
    }

    /// <summary>
    /// The 2 just means "more than one level"; raylib works out the real count when it generates
    /// them.
    /// </summary>
    static int MipmapsFor(Texture2D t) => t.wrapMode == TextureWrapMode.Repeat && t.filterMode != FilterMode.Point ? 2 : 1;

    static unsafe RlTexture UploadTexture(Texture2D t)
    {
        RlTexture tex;
        fixed (Color32* p = t.rawPixels)
        {
            uint id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
            tex = new RlTexture { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        ApplySampler(ref tex, t);
        return tex;
    }

    static unsafe void UpdatePixels(RlTexture tex, Texture2D t)
    {
        fixed (Color32* p = t.rawPixels) Raylib_cs.Raylib.UpdateTexture(tex, p);
    }

    static void ApplySampler(ref RlTexture tex, Texture2D t)
    {
        // Repeating surfaces (ground, walls) seen at a glancing angle shimmer without mipmaps.
        if (MipmapsFor(t) > 1) Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
        // Comes after mipmap generation because raylib writes the new level count into tex, and
        // the default case reads it to choose trilinear over bilinear.
        Raylib_cs.Raylib.SetTextureFilter(tex, t.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear,
        });
        Raylib_cs.Raylib.SetTextureWrap(tex, t.wrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
    }

    static unsafe RlMesh Upload(Mesh mesh, bool dynamic)
    {
        // Both counts must be set before the Alloc calls, which size their buffers from them.
        var rl = new RlMesh { VertexCount = mesh.vertexCount, TriangleCount = mesh.rawTriangles.Length / 3 };
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocColors();
        rl.AllocIndices();
        Fill(ref rl, mesh);
        Raylib_cs.Raylib.UploadMesh(ref rl, dynamic);
        return rl;
    }

    // A mesh rebuilt each frame with the same counts (skid marks, particles) only rewrites its buffers.
    static unsafe bool TryUpdateInPlace(GpuMesh g, Mesh mesh)
    {
        if (!g.Dynamic || g.Parts.Length != 1) return false;
        // This copies the struct, but its pointers and buffer ids still refer to the cached mesh's
        // storage, so filling the copy updates the original.
        var rl = g.Parts[0];
        if (rl.VertexCount != mesh.vertexCount || rl.TriangleCount * 3 != mesh.rawTriangles.Length) return false;
        Fill(ref rl, mesh);
        int n = rl.VertexCount;
        // The second argument is raylib's buffer slot: 0 positions, 1 texture coordinates, 2
        // normals, 3 colours, 6 indices. Sizes are in bytes, so 100 vertices send 1200 for
        // positions, 800 for texture coordinates and 400 for colours.
        Raylib_cs.Raylib.UpdateMeshBuffer(rl, 0, rl.Vertices, n * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(rl, 1, rl.TexCoords, n * 2 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(rl, 2, rl.Normals, n * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(rl, 3, rl.Colors, n * 4, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(rl, 6, rl.Indices, rl.TriangleCount * 3 * sizeof(ushort), 0);
        return true;
    }

    static unsafe void Fill(ref RlMesh rl, Mesh mesh)
    {
        var v = mesh.rawVertices;
        var t = mesh.rawTriangles;
        // Normals, texture coordinates and colours count only if there is one per vertex.
        // Otherwise normals are computed, coordinates become zero and colours opaque white.
        var n = mesh.rawNormals.Length == v.Length ? mesh.rawNormals : Mesh.ComputeNormals(v, t);
        var uv = mesh.rawUv;
        var c = mesh.rawColors;
        bool hasUv = uv.Length == v.Length, hasColors = c.Length == v.Length;
        float* pv = rl.Vertices, pn = rl.Normals, pt = rl.TexCoords;
        byte* pc = rl.Colors;
        for (int i = 0; i < v.Length; i++)
        {
            pv[i * 3] = v[i].x; pv[i * 3 + 1] = v[i].y; pv[i * 3 + 2] = v[i].z;
            pn[i * 3] = n[i].x; pn[i * 3 + 1] = n[i].y; pn[i * 3 + 2] = n[i].z;
            if (hasUv) { pt[i * 2] = uv[i].x; pt[i * 2 + 1] = uv[i].y; }
            else { pt[i * 2] = 0f; pt[i * 2 + 1] = 0f; }
            Color32 col = hasColors ? (Color32)c[i] : new Color32(255, 255, 255, 255);
            pc[i * 4] = col.r; pc[i * 4 + 1] = col.g; pc[i * 4 + 2] = col.b; pc[i * 4 + 3] = col.a;
        }
        ushort* pi = rl.Indices;
        // The cast relies on Get having split large meshes: an index of 65536 would wrap to 0.
        for (int i = 0; i < t.Length; i++) pi[i] = (ushort)t[i];
    }

    static void Unload(GpuMesh g)
    {
        foreach (var p in g.Parts) Raylib_cs.Raylib.UnloadMesh(p);
        // Emptied so that the entry holds no freed handles if it is unloaded again.
        g.Parts = Array.Empty<RlMesh>();
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Unload(g);
        _meshes.Clear();
        foreach (var g in _textures.Values) Raylib_cs.Raylib.UnloadTexture(g.Texture);
        _textures.Clear();
    }
}
