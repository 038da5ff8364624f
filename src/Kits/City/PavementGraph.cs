namespace Ironyard.Kits.City;

/// <summary>One walkable piece: a pavement strip along a street, a zebra crossing over a junction arm, or the walkway where an arm is missing.</summary>
public sealed class WalkEdge
{
    public int Id;
    public int A, B;
    public Vector3 PA, PB;
    public float Length;
    public float Width;
    public bool Crossing;
    public int Junction = -1;
    /// <summary>For crossings: the signal group of the cars it crosses (pedestrians go while that group has red).</summary>
    public int CrossesGroup;
    /// <summary>For crossings: the arm it crosses (0 north, 1 east, 2 south, 3 west).</summary>
    public int Arm;
    public Vector3 Mid => (PA + PB) * 0.5f;

    public int Other(int node) => node == A ? B : A;
}

public sealed class WalkNode
{
    public int Id;
    public Vector3 Position;
    public int[] Edges = Array.Empty<int>();
}

/// <summary>
/// The pedestrians' graph of a <see cref="CityLayout"/>: a node at each pavement corner of each
/// junction (the middle of the square where two pavements meet), pavement edges along both
/// sides of every built street piece, a crossing over every junction arm, and a walkway across
/// an arm that is not built. Only the largest connected part is kept.
/// </summary>
public sealed class PavementGraph
{
    public readonly CityLayout Layout;
    public readonly List<WalkNode> Nodes = new();
    public readonly List<WalkEdge> Edges = new();

    public PavementGraph(CityLayout layout)
    {
        Layout = layout;
        Build();
    }

    void Build()
    {
        var L = Layout;
        int nx = L.StreetLinesX, nz = L.StreetLinesZ;
        float pw = L.PavementWidth;
        // Node id for junction (i, j) quadrant (sx, sz).
        int Key(int i, int j, int sx, int sz) => ((j * nx + i) * 2 + (sx > 0 ? 1 : 0)) * 2 + (sz > 0 ? 1 : 0);
        var pos = new Vector3[nx * nz * 4];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                float hx = L.RoadWidth(L.Street(StreetAxis.NorthSouth, i)) / 2f + pw / 2f;
                float hz = L.RoadWidth(L.Street(StreetAxis.EastWest, j)) / 2f + pw / 2f;
                foreach (int sx in new[] { -1, 1 })
                    foreach (int sz in new[] { -1, 1 })
                        pos[Key(i, j, sx, sz)] = new Vector3(L.LineX(i) + sx * hx, 0f, L.LineZ(j) + sz * hz);
            }

        var raw = new List<(int a, int b, bool crossing, int junction, int group, int arm)>();
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz - 1; j++)
                if (L.HasSegment(StreetAxis.NorthSouth, i, j))
                    foreach (int sx in new[] { -1, 1 })
                        raw.Add((Key(i, j, sx, 1), Key(i, j + 1, sx, -1), false, -1, 0, 0));
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx - 1; i++)
                if (L.HasSegment(StreetAxis.EastWest, i, j))
                    foreach (int sz in new[] { -1, 1 })
                        raw.Add((Key(i, j, 1, sz), Key(i + 1, j, -1, sz), false, -1, 0, 0));
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int junction = j * nx + i;
                bool north = L.HasSegment(StreetAxis.NorthSouth, i, j), south = L.HasSegment(StreetAxis.NorthSouth, i, j - 1);
                bool east = L.HasSegment(StreetAxis.EastWest, i, j), west = L.HasSegment(StreetAxis.EastWest, i - 1, j);
                if (!north && !south && !east && !west) continue;
                // A crossing over a built arm; over a missing one the pavement simply goes on.
                raw.Add((Key(i, j, -1, 1), Key(i, j, 1, 1), north, junction, 0, 0));
                raw.Add((Key(i, j, 1, -1), Key(i, j, 1, 1), east, junction, 1, 1));
                raw.Add((Key(i, j, -1, -1), Key(i, j, 1, -1), south, junction, 0, 2));
                raw.Add((Key(i, j, -1, -1), Key(i, j, -1, 1), west, junction, 1, 3));
            }

        // Largest connected part (union-find).
        var parent = new int[pos.Length];
        for (int k = 0; k < parent.Length; k++) parent[k] = k;
        int Find(int x) { while (parent[x] != x) x = parent[x] = parent[parent[x]]; return x; }
        var used = new bool[pos.Length];
        foreach (var e in raw) { parent[Find(e.a)] = Find(e.b); used[e.a] = used[e.b] = true; }
        var size = new Dictionary<int, int>();
        for (int k = 0; k < pos.Length; k++) if (used[k]) { int r = Find(k); size[r] = size.GetValueOrDefault(r) + 1; }
        if (size.Count == 0) return;
        int root = size.OrderByDescending(p => p.Value).ThenBy(p => p.Key).First().Key;

        var map = new int[pos.Length];
        Array.Fill(map, -1);
        for (int k = 0; k < pos.Length; k++)
            if (used[k] && Find(k) == root) { map[k] = Nodes.Count; Nodes.Add(new WalkNode { Id = Nodes.Count, Position = pos[k] }); }
        var lists = new List<int>[Nodes.Count];
        for (int k = 0; k < lists.Length; k++) lists[k] = new List<int>();
        foreach (var e in raw)
        {
            if (map[e.a] < 0) continue;
            var edge = new WalkEdge
            {
                Id = Edges.Count, A = map[e.a], B = map[e.b], PA = pos[e.a], PB = pos[e.b],
                Width = pw, Crossing = e.crossing, Junction = e.crossing ? e.junction : -1, CrossesGroup = e.group, Arm = e.arm,
            };
            edge.Length = Vector3.Distance(edge.PA, edge.PB);
            Edges.Add(edge);
            lists[edge.A].Add(edge.Id);
            lists[edge.B].Add(edge.Id);
        }
        for (int k = 0; k < Nodes.Count; k++) Nodes[k].Edges = lists[k].ToArray();
    }

    /// <summary>How far <paramref name="p"/> is outside the walkable strips (0 when on a pavement or crossing).</summary>
    public float DistanceOutside(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var e in Edges)
        {
            // Each strip is a rectangle around its centre line, its ends squared off half a width past the nodes.
            var d = e.PB - e.PA;
            float len = e.Length;
            if (len < 1e-4f) continue;
            float ux = d.x / len, uz = d.z / len;
            float rx = p.x - e.PA.x, rz = p.z - e.PA.z;
            float along = rx * ux + rz * uz;
            float across = MathF.Abs(-rx * uz + rz * ux);
            float h = e.Width / 2f;
            float ox = Math.Max(0f, Math.Max(-h - along, along - len - h));
            float oz = Math.Max(0f, across - h);
            best = Math.Min(best, MathF.Sqrt(ox * ox + oz * oz));
            if (best == 0f) return 0f;
        }
        return best;
    }
}
