namespace Ironyard.Engine;

/// <summary>
/// Merges static renderers into a few large world-space meshes, one set per material,
/// layer and ground cell. Under software rendering each draw call costs far more than its
/// triangles, so a street of a hundred boxes in one material becomes one draw. Cells keep
/// the merged meshes small enough for frustum and distance culling to still pay off.
/// </summary>
internal static class StaticBatcher
{
    /// <summary>Vertices per merged mesh: 16-bit indices on the GPU side.</summary>
    public const int MaxVertices = 65535;

    /// <summary>Side of the square ground cells static geometry is grouped by, in metres.</summary>
    public static float CellSize { get; set; } = 64f;

    internal readonly record struct GroupKey(Material Material, int Layer, int CellX, int CellZ);

    internal sealed class Chunk
    {
        public required Mesh Mesh;
        public required Material Material;
        public required int Layer;
        public Bounds Bounds;
    }

    sealed class Group
    {
        public required GroupKey Key;
        public readonly List<Renderer> Members = new();
        public readonly List<Chunk> Chunks = new();
        public bool Dirty = true;
    }

    sealed class Member
    {
        public required Group Group;
        public Mesh? Mesh;
        public int MeshVersion;
    }

    static readonly Dictionary<GroupKey, Group> Groups = new();
    static readonly Dictionary<Renderer, Member> Members = new(ReferenceEqualityComparer.Instance);
    static readonly HashSet<Renderer> Pending = new(ReferenceEqualityComparer.Instance);
    static readonly List<Chunk> AllChunks = new();
    static bool _chunksDirty;

    /// <summary>Merged meshes as of the last <see cref="Update"/>.</summary>
    public static IReadOnlyList<Chunk> Chunks => AllChunks;

    public static int GroupCount => Groups.Count;

    /// <summary>Renderers currently drawn through a merged mesh.</summary>
    public static bool IsBatched(Renderer r) => r.batched;

    public static void MarkChanged(Renderer r) => Pending.Add(r);

    public static void Forget(Renderer r)
    {
        Pending.Remove(r);
        Leave(r);
    }

    public static void Reset()
    {
        foreach (var c in AllChunks) Object.DestroyImmediate(c.Mesh);
        foreach (var r in Members.Keys) r.batched = false;
        Groups.Clear();
        Members.Clear();
        Pending.Clear();
        AllChunks.Clear();
        _chunksDirty = false;
    }

    static void Leave(Renderer r)
    {
        if (!Members.Remove(r, out var m)) return;
        r.batched = false;
        m.Group.Members.Remove(r);
        m.Group.Dirty = true;
    }

    /// <summary>Regroups changed renderers and rebuilds the merged meshes of groups that changed.</summary>
    public static void Update()
    {
        // Edited meshes of batched renderers (rare, but a mesh can be rebuilt in place).
        foreach (var (r, m) in Members)
        {
            var mesh = r.DrawMesh;
            if (!ReferenceEquals(mesh, m.Mesh) || (mesh is not null && mesh.version != m.MeshVersion))
                Pending.Add(r);
        }

        if (Pending.Count > 0)
        {
            foreach (var r in Pending)
            {
                Leave(r);
                if (r.activeIndex < 0 || !r.isStatic || r.destroyed) continue;
                var mesh = r.DrawMesh;
                var mat = r.sharedMaterial;
                if (mesh is null || mat is null || mesh.vertexCount == 0) continue;
                var centre = r.bounds.center;
                var key = new GroupKey(mat, r.gameObject.layer,
                    (int)MathF.Floor(centre.x / CellSize), (int)MathF.Floor(centre.z / CellSize));
                if (!Groups.TryGetValue(key, out var g)) Groups[key] = g = new Group { Key = key };
                g.Members.Add(r);
                g.Dirty = true;
                Members[r] = new Member { Group = g, Mesh = mesh, MeshVersion = mesh.version };
                r.batched = true;
            }
            Pending.Clear();
        }

        List<GroupKey>? empty = null;
        foreach (var g in Groups.Values)
        {
            if (!g.Dirty) continue;
            g.Dirty = false;
            _chunksDirty = true;
            foreach (var c in g.Chunks) Object.DestroyImmediate(c.Mesh);
            g.Chunks.Clear();
            if (g.Members.Count == 0) { (empty ??= new()).Add(g.Key); continue; }
            var parts = new List<(Mesh, Matrix4x4)>(g.Members.Count);
            foreach (var r in g.Members) parts.Add((r.DrawMesh!, r.transform.localToWorldMatrix));
            foreach (var mesh in Combine(parts, MaxVertices, $"Static {g.Key.Material.name}"))
                g.Chunks.Add(new Chunk { Mesh = mesh, Material = g.Key.Material, Layer = g.Key.Layer, Bounds = mesh.bounds });
        }
        if (empty is not null) foreach (var k in empty) Groups.Remove(k);

        if (_chunksDirty)
        {
            _chunksDirty = false;
            AllChunks.Clear();
            foreach (var g in Groups.Values) AllChunks.AddRange(g.Chunks);
        }
    }

    /// <summary>
    /// Bakes meshes under their matrices into as few meshes as fit <paramref name="maxVertices"/>
    /// each: positions and normals in the target space, UVs and vertex colours kept (white where
    /// a mesh has none), windings flipped under mirroring matrices. A single mesh larger than
    /// the limit is split by triangles, so this also cuts big meshes down for 16-bit indices.
    /// </summary>
    public static List<Mesh> Combine(IReadOnlyList<(Mesh mesh, Matrix4x4 matrix)> parts, int maxVertices, string name)
    {
        var result = new List<Mesh>();
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>();
        var col = new List<Color>(); var tri = new List<int>();

        void Flush()
        {
            if (tri.Count == 0) { v.Clear(); n.Clear(); uv.Clear(); col.Clear(); return; }
            var m = new Mesh($"{name} #{result.Count}");
            m.SetAll(v.ToArray(), n.ToArray(), uv.ToArray(), col.ToArray(), tri.ToArray());
            result.Add(m);
            v.Clear(); n.Clear(); uv.Clear(); col.Clear(); tri.Clear();
        }

        foreach (var (mesh, matrix) in parts)
        {
            var mv = mesh.rawVertices;
            var mt = mesh.rawTriangles;
            if (mv.Length == 0 || mt.Length == 0) continue;
            var mn = mesh.rawNormals.Length == mv.Length ? mesh.rawNormals : Mesh.ComputeNormals(mv, mt);
            var muv = mesh.rawUv.Length == mv.Length ? mesh.rawUv : null;
            var mc = mesh.rawColors.Length == mv.Length ? mesh.rawColors : null;
            bool identity = matrix.isIdentity;
            var normalMatrix = identity ? matrix : MeshBuilder.NormalMatrix(matrix);
            bool mirrored = !identity && matrix.determinant < 0f;
            var map = new int[mv.Length];
            Array.Fill(map, -1);

            for (int i = 0; i + 2 < mt.Length; i += 3)
            {
                int a = mt[i], b = mt[i + 1], c = mt[i + 2];
                int needed = (map[a] < 0 ? 1 : 0) + (map[b] < 0 && b != a ? 1 : 0) + (map[c] < 0 && c != a && c != b ? 1 : 0);
                if (v.Count + needed > maxVertices)
                {
                    Flush();
                    Array.Fill(map, -1);
                }
                int Map(int idx)
                {
                    if (map[idx] >= 0) return map[idx];
                    map[idx] = v.Count;
                    v.Add(identity ? mv[idx] : matrix.MultiplyPoint3x4(mv[idx]));
                    n.Add(identity ? mn[idx] : normalMatrix.MultiplyVector(mn[idx]).normalized);
                    uv.Add(muv is null ? Vector2.zero : muv[idx]);
                    col.Add(mc is null ? Color.white : mc[idx]);
                    return map[idx];
                }
                int ia = Map(a), ib = Map(b), ic = Map(c);
                tri.Add(ia);
                if (mirrored) { tri.Add(ic); tri.Add(ib); }
                else { tri.Add(ib); tri.Add(ic); }
            }
        }
        Flush();
        return result;
    }
}

/// <summary>Marks geometry as static so the renderer merges it per material (a component engine's name for it).</summary>
public static class StaticBatchingUtility
{
    /// <summary>Marks every mesh renderer under <paramref name="root"/> (itself included) static.</summary>
    public static void Combine(GameObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            r.isStatic = true;
    }
}
