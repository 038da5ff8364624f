using Ironyard.Kits.City;

namespace Ironyard.Content.City;

/// <summary>
/// Builds the city from its layout record: ground and water, streets with their markings,
/// kerbed pavements, the districts' buildings and street furniture, and the landmarks. The
/// same layout and seed always build the same city. Static geometry goes into merged meshes
/// per ground cell and material (<see cref="CityMeshes"/>); every building gets one box collider.
/// </summary>
public sealed partial class CityBuilder
{
    public const string RootName = "City";

    readonly CityLayout _l;
    readonly CityMeshes _m;
    readonly GameObject _root;
    readonly List<CityArea> _reserved = new();

    /// <summary>Every building footprint placed (tests check none stands on a street).</summary>
    public readonly List<CityArea> Footprints = new();
    public int Buildings { get; private set; }
    public int Renderers { get; private set; }

    CityBuilder(CityLayout layout)
    {
        _l = layout;
        _root = new GameObject(RootName);
        var colliders = new GameObject("Colliders");
        colliders.transform.SetParent(_root.transform, false);
        _m = new CityMeshes(CityLook.Materials(), colliders.transform);
        foreach (var lm in layout.Landmarks)
            if (lm.Kind is not (LandmarkKind.Park or LandmarkKind.Harbour or LandmarkKind.Tunnel or LandmarkKind.Bridge))
                _reserved.Add(new CityArea { MinX = lm.X - lm.SizeX / 2f, MaxX = lm.X + lm.SizeX / 2f, MinZ = lm.Z - lm.SizeZ / 2f, MaxZ = lm.Z + lm.SizeZ / 2f });
    }

    /// <summary>Builds the whole city into the active scene and returns the builder with its figures.</summary>
    public static CityBuilder Build(CityLayout layout)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var b = new CityBuilder(layout);
        b.GroundAndWater();
        b.Streets();
        for (int r = 0; r < layout.Rows; r++)
        for (int c = 0; c < layout.Columns; c++)
            b.BlockAt(c, r);
        b.OuterPavements();
        b.Landmarks();
        var meshes = new GameObject("Meshes");
        meshes.transform.SetParent(b._root.transform, false);
        b.Renderers = b._m.Flush(meshes.transform);
        b._root.AddComponent<WaterFlow>().water = b._m.MaterialOf(CityMat.Water);
        Debug.Log($"City built: {b.Buildings} buildings, {b.Renderers} cell meshes, {b._m.ColliderCount} colliders in {started.ElapsedMilliseconds} ms");
        return b;
    }

    System.Random Rng(int a, int b) => new(_l.Seed * 7919 + a * 131 + b * 977 + 17);

    static T Pick<T>(System.Random rnd, T[] items) => items[rnd.Next(items.Length)];

    static float Range(System.Random rnd, float min, float max) => min + (float)rnd.NextDouble() * (max - min);

    bool Reserved(CityArea a, float margin = 2f) => _reserved.Exists(r => r.MinX - margin < a.MaxX && r.MaxX + margin > a.MinX && r.MinZ - margin < a.MaxZ && r.MaxZ + margin > a.MinZ);

    static CityArea Rect(float minX, float minZ, float maxX, float maxZ) => new() { MinX = minX, MinZ = minZ, MaxX = maxX, MaxZ = maxZ };

    // ---- ground and water ------------------------------------------------------------------

    /// <summary>The rectangle less the holes, as a few rectangles (the holes' edges cut it into a grid).</summary>
    public static List<CityArea> Subtract(CityArea area, IEnumerable<CityArea> holes)
    {
        var hs = holes.Where(h => h.MinX < area.MaxX && h.MaxX > area.MinX && h.MinZ < area.MaxZ && h.MaxZ > area.MinZ).ToList();
        var xs = new SortedSet<float> { area.MinX, area.MaxX };
        var zs = new SortedSet<float> { area.MinZ, area.MaxZ };
        foreach (var h in hs)
        {
            if (h.MinX > area.MinX) xs.Add(h.MinX);
            if (h.MaxX < area.MaxX) xs.Add(h.MaxX);
            if (h.MinZ > area.MinZ) zs.Add(h.MinZ);
            if (h.MaxZ < area.MaxZ) zs.Add(h.MaxZ);
        }
        var xa = xs.ToArray();
        var za = zs.ToArray();
        var result = new List<CityArea>();
        for (int j = 0; j + 1 < za.Length; j++)
        {
            int start = -1;
            for (int i = 0; i + 1 <= xa.Length; i++)
            {
                bool solid = i + 1 < xa.Length && !hs.Exists(h => h.Contains((xa[i] + xa[i + 1]) / 2f, (za[j] + za[j + 1]) / 2f));
                if (solid && start < 0) start = i;
                if (!solid && start >= 0)
                {
                    result.Add(Rect(xa[start], za[j], xa[i], za[j + 1]));
                    start = -1;
                }
            }
        }
        return result;
    }

    void GroundAndWater()
    {
        var g = _l.Ground;
        // The paved quay south of the grid is its own strip, so its colour follows its edge.
        float quayEdge = _l.LineZ(0) - _l.StreetWidth(_l.Street(StreetAxis.EastWest, 0)) / 2f - _l.PavementWidth;
        var pieces = Subtract(g, _l.Water).SelectMany(r => r.MinZ < quayEdge && r.MaxZ > quayEdge
            ? new[] { Rect(r.MinX, r.MinZ, r.MaxX, quayEdge), Rect(r.MinX, quayEdge, r.MaxX, r.MaxZ) } : new[] { r });
        foreach (var r in pieces)
        {
            // Grass outside, paved quay along the sea front; big quads split per cell so they cull.
            for (float x = r.MinX; x < r.MaxX; x += CityMeshes.CellSize)
            for (float z = r.MinZ; z < r.MaxZ; z += CityMeshes.CellSize)
            {
                float x1 = MathF.Min(x + CityMeshes.CellSize, r.MaxX), z1 = MathF.Min(z + CityMeshes.CellSize, r.MaxZ);
                var c = new Vector3((x + x1) / 2f, 0f, (z + z1) / 2f);
                bool quay = c.z < quayEdge && c.x > -110f;
                Geo.Flat(_m.At(CityMat.Ground, c), x, z, x1, z1, 0f, quay ? CityLook.Quay : CityLook.Grass, 6f);
            }
            _m.Collider("Ground", new Vector3(r.MinX, -2f, r.MinZ), new Vector3(r.MaxX, 0f, r.MaxZ));
        }
        foreach (var w in _l.Water)
        {
            for (float x = w.MinX; x < w.MaxX; x += CityMeshes.CellSize)
            for (float z = w.MinZ; z < w.MaxZ; z += CityMeshes.CellSize)
            {
                float x1 = MathF.Min(x + CityMeshes.CellSize, w.MaxX), z1 = MathF.Min(z + CityMeshes.CellSize, w.MaxZ);
                Geo.Flat(_m.At(CityMat.Water, new Vector3((x + x1) / 2f, 0f, (z + z1) / 2f)), x, z, x1, z1, w.Height, Color.white, 12f);
            }
            // A bed under the water, so whatever falls in lands somewhere.
            _m.Collider("WaterBed", new Vector3(w.MinX, w.Height - 4f, w.MinZ), new Vector3(w.MaxX, w.Height - 3f, w.MaxZ));
            // The quay walls down to the water, only where land is behind them.
            QuayWall(w, new Vector3(w.MinX, 0f, w.MinZ), new Vector3(w.MaxX, 0f, w.MinZ), new Vector3(0f, 0f, -1f));
            QuayWall(w, new Vector3(w.MaxX, 0f, w.MaxZ), new Vector3(w.MinX, 0f, w.MaxZ), new Vector3(0f, 0f, 1f));
            QuayWall(w, new Vector3(w.MinX, 0f, w.MaxZ), new Vector3(w.MinX, 0f, w.MinZ), new Vector3(-1f, 0f, 0f));
            QuayWall(w, new Vector3(w.MaxX, 0f, w.MinZ), new Vector3(w.MaxX, 0f, w.MaxZ), new Vector3(1f, 0f, 0f));
        }
    }

    void QuayWall(CityArea w, Vector3 from, Vector3 to, Vector3 outward)
    {
        // Seen from the water the wall runs from `to` to `from`; 4 m pieces, each only with land behind it.
        float len = (to - from).magnitude;
        var dir = (to - from) / len;
        for (float s = 0f; s < len; s += 4f)
        {
            var a = from + dir * s;
            var b = from + dir * MathF.Min(s + 4f, len);
            var mid = (a + b) * 0.5f + outward;
            if (!_l.Ground.Contains(mid.x, mid.z) || _l.InWater(mid.x, mid.z)) continue;
            var bottom = new Vector3(0f, w.Height - 0.6f, 0f);
            Geo.Wall(_m.At(CityMat.Plain, mid), b + bottom, a + bottom, -w.Height + 0.6f, new Color(0.50f, 0.48f, 0.45f), Vector2.one, Vector2.zero, 0.6f);
            // Quay edge stones; their collider stands a little higher so nobody walks off into the water.
            // Where a street runs onto a bridge the edge stays open.
            var edge = outward * 0.3f;
            if (_l.OnRoad(a.x + edge.x, a.z + edge.z, 0.3f) || _l.OnRoad(b.x + edge.x, b.z + edge.z, 0.3f) || _l.OnRoad(mid.x - outward.x * 0.7f, mid.z - outward.z * 0.7f, 0.3f)) continue;
            var lo = Vector3.Min(a, b) - new Vector3(0.2f, 0f, 0.2f) + outward * 0.3f;
            var hi = Vector3.Max(a, b) + new Vector3(0.2f, 0.25f, 0.2f) + outward * 0.3f;
            Geo.Box(_m.At(CityMat.Plain, mid), lo, hi, new Color(0.62f, 0.60f, 0.56f), 0.85f);
            _m.Collider("QuayEdge", lo, new Vector3(hi.x, 1.1f, hi.z));
        }
    }
}
