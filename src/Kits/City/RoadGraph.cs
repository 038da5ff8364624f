namespace Ironyard.Kits.City;

/// <summary>Which way a junction connector turns.</summary>
public enum TurnKind { Straight = 0, Left = 1, Right = 2, UTurn = 3 }

/// <summary>
/// One directed lane: either a street lane between two stop lines, or a connector across a
/// junction from one incoming lane to one outgoing lane. Cars and agents travel a lane by
/// distance along its polyline.
/// </summary>
public sealed class RoadLane
{
    public int Id;
    public bool IsConnector;
    public Vector3[] Points = Array.Empty<Vector3>();
    /// <summary>Distance along the lane at each point.</summary>
    public float[] Cum = Array.Empty<float>();
    public float Length;
    public int[] Next = Array.Empty<int>();
    public int[] Prev = Array.Empty<int>();
    public float SpeedLimit = 11f;

    // Street lanes.
    public StreetAxis Axis;
    /// <summary>+1 when the lane runs toward growing x or z, −1 the other way.</summary>
    public int Sign;
    /// <summary>0 next to the centre line, counting outward.</summary>
    public int LaneIndex;
    public int LanesInDirection = 1;
    /// <summary>Junction at the lane's start and end (index into <see cref="RoadGraph.Junctions"/>).</summary>
    public int FromJunction = -1, ToJunction = -1;

    // Connectors.
    public int Junction = -1;
    public int FromLane = -1, ToLane = -1;
    public TurnKind Turn;
    /// <summary>Connectors that cross or merge with this one inside the junction: only one of them is driven at a time.</summary>
    public int[] Conflicts = Array.Empty<int>();
    /// <summary>The signal group whose green lets this connector go: 0 for approaches along z, 1 along x.</summary>
    public int SignalGroup;

    public Vector3 Start => Points[0];
    public Vector3 End => Points[^1];

    /// <summary>The point <paramref name="s"/> metres along the lane (clamped) and the unit direction there.</summary>
    public Vector3 PointAt(float s, out Vector3 direction)
    {
        if (s <= 0f) { direction = SegmentDir(0); return Points[0]; }
        int n = Points.Length - 1;
        if (s >= Length) { direction = SegmentDir(n - 1); return Points[n]; }
        int i = 0;
        while (i < n - 1 && Cum[i + 1] < s) i++;
        float seg = Cum[i + 1] - Cum[i];
        float t = seg > 1e-6f ? (s - Cum[i]) / seg : 0f;
        direction = SegmentDir(i);
        return Vector3.LerpUnclamped(Points[i], Points[i + 1], t);
    }

    public Vector3 PointAt(float s) => PointAt(s, out _);

    Vector3 SegmentDir(int i)
    {
        var d = Points[i + 1] - Points[i];
        float m = d.magnitude;
        return m > 1e-6f ? d / m : Vector3.forward;
    }

    /// <summary>Closest point of the lane to <paramref name="p"/> on the ground plane: distance along the lane and the squared distance off it.</summary>
    public float Project(Vector3 p, out float sqrOff)
    {
        float best = float.MaxValue, bestS = 0f;
        for (int i = 0; i < Points.Length - 1; i++)
        {
            var a = Points[i];
            var ab = Points[i + 1] - a;
            float dx = ab.x, dz = ab.z;
            float l2 = dx * dx + dz * dz;
            float t = l2 > 1e-9f ? Mathf.Clamp01(((p.x - a.x) * dx + (p.z - a.z) * dz) / l2) : 0f;
            float qx = a.x + dx * t - p.x, qz = a.z + dz * t - p.z;
            float d2 = qx * qx + qz * qz;
            if (d2 < best) { best = d2; bestS = Cum[i] + t * (Cum[i + 1] - Cum[i]); }
        }
        sqrOff = best;
        return bestS;
    }

    internal void Finish()
    {
        Cum = new float[Points.Length];
        for (int i = 1; i < Points.Length; i++) Cum[i] = Cum[i - 1] + Vector3.Distance(Points[i - 1], Points[i]);
        Length = Cum[^1];
    }
}

/// <summary>A junction of the grid with its signal, when it has one.</summary>
public sealed class RoadJunction
{
    public int Index;
    public int I, J;
    public Vector3 Center;
    /// <summary>Half the road width of the north-south and the east-west street: the box cars cross.</summary>
    public float HalfX, HalfZ;
    public bool Signalled;
    /// <summary>Seconds added to the clock so neighbouring signals do not switch together.</summary>
    public float SignalOffset;
    public int Arms;
}

/// <summary>
/// The traffic graph of a <see cref="CityLayout"/>: street lanes (right-hand traffic, lane 0 by
/// the centre line), junction connectors for each incoming→outgoing lane pair that the turn
/// rules allow (U-turns only where nothing else leaves), stop lines a crossing's width before
/// each junction box, conflicts between connectors, and the signals of avenue junctions.
/// Lanes outside the largest strongly connected part are dropped, so every lane reaches every
/// other one.
/// </summary>
public sealed class RoadGraph
{
    public readonly CityLayout Layout;
    public readonly List<RoadLane> Lanes = new();
    public readonly List<RoadJunction> Junctions = new();
    public int StreetLaneCount { get; private set; }
    /// <summary>Street lanes only (where cars are placed).</summary>
    public readonly List<int> StreetLanes = new();
    public int DroppedLanes { get; private set; }

    /// <summary>Width of the zebra crossing at each junction arm; equal to the pavement so corners line up.</summary>
    public float CrossingWidth => Layout.PavementWidth;
    /// <summary>Gap between the crossing and the stop line.</summary>
    public const float StopGap = 1f;
    public const float AvenueSpeed = 13.9f, StreetSpeed = 11.1f;
    /// <summary>Lateral acceleration in turns (m/s²): v = √(a·r).</summary>
    public const float TurnAccel = 5.5f;

    public RoadGraph(CityLayout layout)
    {
        Layout = layout;
        Build();
    }

    public int JunctionIndex(int i, int j) => j * Layout.StreetLinesX + i;

    public RoadJunction JunctionAt(int i, int j) => Junctions[JunctionIndex(i, j)];

    /// <summary>The nearest street lane to a point: lane id and the distance along it (−1 when the graph is empty).</summary>
    public int NearestStreetLane(Vector3 p, out float s)
    {
        int best = -1; float bestD = float.MaxValue; s = 0f;
        foreach (int id in StreetLanes)
        {
            var lane = Lanes[id];
            float ls = lane.Project(p, out float d2);
            // The heading does not matter here; prefer the lane whose right side the point is on.
            if (d2 < bestD) { bestD = d2; best = id; s = ls; }
        }
        return best;
    }

    // ---- building -------------------------------------------------------------------

    sealed class Arm
    {
        public readonly List<int> In = new();   // by lane index
        public readonly List<int> Out = new();
        public Vector3 InDir; // direction of travel of incoming lanes
    }

    void Build()
    {
        var L = Layout;
        var rng = new System.Random(L.Seed * 7919 + 17);
        for (int j = 0; j <= L.Rows; j++)
            for (int i = 0; i <= L.Columns; i++)
            {
                var ns = L.Street(StreetAxis.NorthSouth, i);
                var ew = L.Street(StreetAxis.EastWest, j);
                Junctions.Add(new RoadJunction
                {
                    Index = Junctions.Count, I = i, J = j, Center = L.Junction(i, j),
                    HalfX = L.RoadWidth(ns) / 2f, HalfZ = L.RoadWidth(ew) / 2f,
                    Signalled = ns.Avenue || ew.Avenue,
                    SignalOffset = (float)rng.NextDouble() * 60f,
                });
            }

        // Arms per junction: 0 north (+z), 1 east (+x), 2 south, 3 west.
        var arms = new Arm?[Junctions.Count, 4];
        var lanes = new List<RoadLane>();

        void AddStreet(StreetAxis axis, int i, int j)
        {
            var street = L.Street(axis, axis == StreetAxis.NorthSouth ? i : j);
            int n = Math.Max(1, street.LanesPerDirection);
            var a = JunctionAt(i, j);
            var b = axis == StreetAxis.NorthSouth ? JunctionAt(i, j + 1) : JunctionAt(i + 1, j);
            var along = axis == StreetAxis.NorthSouth ? Vector3.forward : Vector3.right;
            float cut = CrossingWidth + StopGap;
            float startOff = (axis == StreetAxis.NorthSouth ? a.HalfZ : a.HalfX) + cut;
            float endOff = (axis == StreetAxis.NorthSouth ? b.HalfZ : b.HalfX) + cut;
            foreach (int sign in new[] { 1, -1 })
            {
                var dir = along * sign;
                var right = Vector3.Cross(Vector3.up, dir);
                var from = sign > 0 ? a : b;
                var to = sign > 0 ? b : a;
                float fromOff = sign > 0 ? startOff : endOff, toOff = sign > 0 ? endOff : startOff;
                for (int k = 0; k < n; k++)
                {
                    var off = right * ((k + 0.5f) * L.LaneWidth);
                    var lane = new RoadLane
                    {
                        Axis = axis, Sign = sign, LaneIndex = k, LanesInDirection = n,
                        FromJunction = from.Index, ToJunction = to.Index,
                        SpeedLimit = street.Avenue ? AvenueSpeed : StreetSpeed,
                        Points = new[] { from.Center + dir * fromOff + off, to.Center - dir * toOff + off },
                    };
                    lane.Finish();
                    if (lane.Length < 1f) continue;
                    lane.Id = lanes.Count;
                    lanes.Add(lane);
                    // Leaving 'from' through the arm pointing along dir; arriving at 'to' through the arm pointing back.
                    int outArm = ArmOf(dir), inArm = ArmOf(-dir);
                    (arms[from.Index, outArm] ??= new Arm()).Out.Add(lane.Id);
                    var arm = arms[to.Index, inArm] ??= new Arm();
                    arm.In.Add(lane.Id);
                    arm.InDir = dir;
                }
            }
        }

        for (int i = 0; i <= L.Columns; i++)
            for (int j = 0; j < L.Rows; j++)
                if (L.HasSegment(StreetAxis.NorthSouth, i, j)) AddStreet(StreetAxis.NorthSouth, i, j);
        for (int j = 0; j <= L.Rows; j++)
            for (int i = 0; i < L.Columns; i++)
                if (L.HasSegment(StreetAxis.EastWest, i, j)) AddStreet(StreetAxis.EastWest, i, j);

        // Connectors.
        foreach (var junction in Junctions)
        {
            int armCount = 0;
            for (int a = 0; a < 4; a++) if (arms[junction.Index, a] is { } ar && (ar.In.Count > 0 || ar.Out.Count > 0)) armCount++;
            junction.Arms = armCount;
            if (armCount < 3) junction.Signalled = false;
            var first = lanes.Count;
            for (int a = 0; a < 4; a++)
            {
                if (arms[junction.Index, a] is not { In.Count: > 0 } arm) continue;
                var inDir = arm.InDir;
                var available = new List<(TurnKind turn, Arm to)>();
                for (int b = 0; b < 4; b++)
                {
                    if (b == a || arms[junction.Index, b] is not { Out.Count: > 0 } outArm) continue;
                    available.Add((TurnOf(inDir, ArmDir(b)), outArm));
                }
                if (available.Count == 0 && arm.Out.Count > 0) available.Add((TurnKind.UTurn, arm));
                bool hasStraight = available.Exists(t => t.turn == TurnKind.Straight);
                int nIn = arm.In.Count;
                foreach (int inId in arm.In)
                {
                    var inLane = lanes[inId];
                    int k = inLane.LaneIndex;
                    var allowed = new List<(TurnKind turn, Arm to)>();
                    foreach (var t in available)
                        if (Allowed(t.turn, k, nIn, hasStraight)) allowed.Add(t);
                    if (allowed.Count == 0) allowed.AddRange(available);
                    foreach (var (turn, to) in allowed)
                    {
                        int outK = turn switch
                        {
                            TurnKind.Straight => Math.Min(k, to.Out.Count - 1),
                            TurnKind.Right => to.Out.Count - 1,
                            _ => 0,
                        };
                        int outId = to.Out[0];
                        foreach (int id in to.Out) if (lanes[id].LaneIndex == outK) outId = id;
                        var outLane = lanes[outId];
                        var c = MakeConnector(inLane, outLane, turn, junction);
                        c.Id = lanes.Count;
                        lanes.Add(c);
                    }
                }
            }
            // Every outgoing lane is fed: a lane no turn rule reached gets a copy of a movement into its neighbour.
            for (int a = 0; a < 4; a++)
            {
                if (arms[junction.Index, a] is not { Out.Count: > 0 } outArm) continue;
                foreach (int outId in outArm.Out)
                {
                    bool fed = false;
                    for (int c = first; c < lanes.Count && !fed; c++) fed = lanes[c].ToLane == outId;
                    if (fed) continue;
                    int count = lanes.Count;
                    for (int c = first; c < count; c++)
                    {
                        var model = lanes[c];
                        if (!outArm.Out.Contains(model.ToLane)) continue;
                        var copy = MakeConnector(lanes[model.FromLane], lanes[outId], model.Turn, junction);
                        copy.Id = lanes.Count;
                        lanes.Add(copy);
                        break;
                    }
                }
            }
            ComputeConflicts(lanes, first, lanes.Count);
        }

        // Successor lists.
        var next = new List<int>[lanes.Count];
        for (int i = 0; i < lanes.Count; i++) next[i] = new List<int>();
        foreach (var c in lanes)
            if (c.IsConnector) { next[c.FromLane].Add(c.Id); next[c.Id].Add(c.ToLane); }

        // Keep the largest strongly connected part.
        var keep = LargestStrongComponent(lanes.Count, next);
        var map = new int[lanes.Count];
        Array.Fill(map, -1);
        foreach (var lane in lanes)
        {
            if (!keep[lane.Id]) continue;
            if (lane.IsConnector && (!keep[lane.FromLane] || !keep[lane.ToLane])) continue;
            map[lane.Id] = Lanes.Count;
            Lanes.Add(lane);
        }
        DroppedLanes = lanes.Count - Lanes.Count;
        foreach (var lane in Lanes)
        {
            int old = lane.Id;
            lane.Next = next[old].Select(x => map[x]).Where(x => x >= 0).ToArray();
            lane.Id = map[old];
            if (lane.IsConnector)
            {
                lane.FromLane = map[lane.FromLane];
                lane.ToLane = map[lane.ToLane];
                lane.Conflicts = lane.Conflicts.Select(x => map[x]).Where(x => x >= 0).ToArray();
            }
        }
        var prev = new List<int>[Lanes.Count];
        for (int i = 0; i < Lanes.Count; i++) prev[i] = new List<int>();
        foreach (var lane in Lanes) foreach (int n in lane.Next) prev[n].Add(lane.Id);
        for (int i = 0; i < Lanes.Count; i++) Lanes[i].Prev = prev[i].ToArray();
        for (int i = 0; i < Lanes.Count; i++) if (!Lanes[i].IsConnector) StreetLanes.Add(i);
        StreetLaneCount = StreetLanes.Count;
        _astar = new AStar(Lanes.Count);
    }

    static bool Allowed(TurnKind turn, int k, int nIn, bool hasStraight) => turn switch
    {
        TurnKind.Straight => true,
        TurnKind.Right => k == nIn - 1 || (!hasStraight && k >= nIn / 2),
        TurnKind.Left => k == 0 || (!hasStraight && k < (nIn + 1) / 2),
        _ => k == 0,
    };

    static int ArmOf(Vector3 dir) => dir.z > 0.5f ? 0 : dir.x > 0.5f ? 1 : dir.z < -0.5f ? 2 : 3;

    static Vector3 ArmDir(int arm) => arm switch { 0 => Vector3.forward, 1 => Vector3.right, 2 => Vector3.back, _ => Vector3.left };

    static TurnKind TurnOf(Vector3 inDir, Vector3 outDir)
    {
        float d = Vector3.Dot(inDir, outDir);
        if (d > 0.5f) return TurnKind.Straight;
        if (d < -0.5f) return TurnKind.UTurn;
        return Vector3.Dot(Vector3.Cross(Vector3.up, inDir), outDir) > 0f ? TurnKind.Right : TurnKind.Left;
    }

    RoadLane MakeConnector(RoadLane from, RoadLane to, TurnKind turn, RoadJunction junction)
    {
        var p0 = from.End;
        var p3 = to.Start;
        from.PointAt(from.Length, out var dirIn);
        to.PointAt(0f, out var dirOut);
        // Straight over the crossing band to the box, the turn inside the box, straight out over the far band.
        float band = CrossingWidth + StopGap;
        var a = p0 + dirIn * band;
        var b = p3 - dirOut * band;
        var pts = new List<Vector3> { p0 };
        float chord = Vector3.Distance(a, b);
        if (turn == TurnKind.Straight) pts.Add((a + b) * 0.5f);
        else
        {
            // Quarter ellipse for turns (0.552 × the legs is the usual cubic fit), a half loop for U-turns.
            var ab = b - a;
            float k1, k2;
            if (turn == TurnKind.UTurn) k1 = k2 = Math.Max(1.2f, chord * 0.66f);
            else { k1 = 0.552f * MathF.Abs(Vector3.Dot(ab, dirIn)); k2 = 0.552f * MathF.Abs(Vector3.Dot(ab, dirOut)); }
            var c1 = a + dirIn * k1;
            var c2 = b - dirOut * k2;
            pts.Add(a);
            const int segments = 8;
            for (int i = 1; i < segments; i++)
            {
                float t = i / (float)segments, u = 1f - t;
                pts.Add(a * (u * u * u) + c1 * (3f * u * u * t) + c2 * (3f * u * t * t) + b * (t * t * t));
            }
            pts.Add(b);
        }
        pts.Add(p3);
        var c = new RoadLane
        {
            IsConnector = true, Points = pts.ToArray(), FromLane = from.Id, ToLane = to.Id, Turn = turn,
            Junction = junction.Index, Axis = from.Axis, Sign = from.Sign,
            SignalGroup = from.Axis == StreetAxis.NorthSouth ? 0 : 1,
        };
        c.Finish();
        float limit = Math.Min(from.SpeedLimit, to.SpeedLimit);
        if (turn == TurnKind.Straight) c.SpeedLimit = limit;
        else
        {
            // Radius from the chord and the turned angle (90° for turns, 180° for U-turns).
            float r = turn == TurnKind.UTurn ? chord / 2f : chord / MathF.Sqrt(2f);
            c.SpeedLimit = Math.Clamp(MathF.Sqrt(TurnAccel * r), 3f, limit);
        }
        return c;
    }

    /// <summary>Two connectors of one junction conflict when they come closer than a car's width plus a margin.</summary>
    public const float ConflictDistance = 2.4f;

    static void ComputeConflicts(List<RoadLane> lanes, int first, int end)
    {
        var lists = new List<int>[end - first];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<int>();
        for (int a = first; a < end; a++)
            for (int b = a + 1; b < end; b++)
            {
                var la = lanes[a]; var lb = lanes[b];
                bool conflict = la.FromLane == lb.FromLane || la.ToLane == lb.ToLane || PolylineDistance(la.Points, lb.Points) < ConflictDistance;
                if (!conflict) continue;
                lists[a - first].Add(b);
                lists[b - first].Add(a);
            }
        for (int a = first; a < end; a++) lanes[a].Conflicts = lists[a - first].ToArray();
    }

    static float PolylineDistance(Vector3[] a, Vector3[] b)
    {
        float best = float.MaxValue;
        for (int i = 0; i < a.Length - 1; i++)
            for (int j = 0; j < b.Length - 1; j++)
                best = Math.Min(best, SegmentDistance(a[i], a[i + 1], b[j], b[j + 1]));
        return best;
    }

    /// <summary>Distance between two segments on the ground plane.</summary>
    public static float SegmentDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        if (SegmentsCross(p1, q1, p2, q2)) return 0f;
        return MathF.Sqrt(Math.Min(Math.Min(PointSeg(p1, p2, q2), PointSeg(q1, p2, q2)), Math.Min(PointSeg(p2, p1, q1), PointSeg(q2, p1, q1))));
    }

    static float PointSeg(Vector3 p, Vector3 a, Vector3 b)
    {
        float dx = b.x - a.x, dz = b.z - a.z;
        float l2 = dx * dx + dz * dz;
        float t = l2 > 1e-9f ? Mathf.Clamp01(((p.x - a.x) * dx + (p.z - a.z) * dz) / l2) : 0f;
        float qx = a.x + dx * t - p.x, qz = a.z + dz * t - p.z;
        return qx * qx + qz * qz;
    }

    static bool SegmentsCross(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        static float Cross(Vector3 o, Vector3 p, Vector3 q) => (p.x - o.x) * (q.z - o.z) - (p.z - o.z) * (q.x - o.x);
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    /// <summary>Marks the nodes of the largest strongly connected component (Kosaraju, iterative).</summary>
    internal static bool[] LargestStrongComponent(int n, List<int>[] next)
    {
        var order = new List<int>(n);
        var seen = new bool[n];
        var stack = new Stack<(int node, int edge)>();
        for (int s = 0; s < n; s++)
        {
            if (seen[s]) continue;
            seen[s] = true;
            stack.Push((s, 0));
            while (stack.Count > 0)
            {
                var (v, e) = stack.Pop();
                if (e < next[v].Count)
                {
                    stack.Push((v, e + 1));
                    int w = next[v][e];
                    if (!seen[w]) { seen[w] = true; stack.Push((w, 0)); }
                }
                else order.Add(v);
            }
        }
        var rev = new List<int>[n];
        for (int i = 0; i < n; i++) rev[i] = new List<int>();
        for (int v = 0; v < n; v++) foreach (int w in next[v]) rev[w].Add(v);
        var comp = new int[n];
        Array.Fill(comp, -1);
        int count = 0;
        var sizes = new List<int>();
        var st = new Stack<int>();
        for (int k = order.Count - 1; k >= 0; k--)
        {
            int s = order[k];
            if (comp[s] >= 0) continue;
            int size = 0;
            comp[s] = count; st.Push(s);
            while (st.Count > 0)
            {
                int v = st.Pop(); size++;
                foreach (int w in rev[v]) if (comp[w] < 0) { comp[w] = count; st.Push(w); }
            }
            sizes.Add(size);
            count++;
        }
        int bestComp = -1, bestSize = 1;
        for (int c = 0; c < sizes.Count; c++) if (sizes[c] > bestSize) { bestSize = sizes[c]; bestComp = c; }
        var keep = new bool[n];
        for (int v = 0; v < n; v++) keep[v] = comp[v] == bestComp;
        return keep;
    }

    // ---- routes -----------------------------------------------------------------------

    AStar _astar = null!;

    /// <summary>
    /// Shortest route by length from the lane <paramref name="fromLane"/> to <paramref name="toLane"/>
    /// (both included, in order) into <paramref name="route"/>; false when there is none.
    /// </summary>
    public bool FindRoute(int fromLane, int toLane, List<int> route) => _astar.Find(this, fromLane, toLane, route);

    /// <summary>A* over lanes with straight-line distance as the (never overestimating) heuristic; arrays reused between queries.</summary>
    sealed class AStar
    {
        readonly float[] _g;
        readonly int[] _came, _stamp, _closed;
        readonly List<(float f, int lane)> _heap = new();
        int _run;

        public AStar(int n) { _g = new float[n]; _came = new int[n]; _stamp = new int[n]; _closed = new int[n]; }

        public bool Find(RoadGraph graph, int from, int to, List<int> route)
        {
            route.Clear();
            if ((uint)from >= (uint)_g.Length || (uint)to >= (uint)_g.Length) return false;
            if (from == to) { route.Add(from); return true; }
            _run++;
            _heap.Clear();
            var lanes = graph.Lanes;
            var goal = lanes[to].Start;
            _g[from] = 0f; _came[from] = -1; _stamp[from] = _run;
            Push(Vector3.Distance(lanes[from].Start, goal), from);
            while (_heap.Count > 0)
            {
                int v = Pop();
                if (_closed[v] == _run) continue;
                _closed[v] = _run;
                if (v == to)
                {
                    for (int x = to; x >= 0; x = _came[x]) route.Add(x);
                    route.Reverse();
                    return true;
                }
                var lane = lanes[v];
                foreach (int w in lane.Next)
                {
                    // Cost of a lane is its own length, paid on leaving it; the goal lane costs nothing.
                    float g = _g[v] + lane.Length;
                    if (_stamp[w] == _run && g >= _g[w]) continue;
                    _stamp[w] = _run; _g[w] = g; _came[w] = v;
                    Push(g + Vector3.Distance(lanes[w].Start, goal), w);
                }
            }
            return false;
        }

        void Push(float f, int lane)
        {
            _heap.Add((f, lane));
            int i = _heap.Count - 1;
            while (i > 0)
            {
                int p = (i - 1) / 2;
                if (_heap[p].f <= _heap[i].f) break;
                (_heap[p], _heap[i]) = (_heap[i], _heap[p]);
                i = p;
            }
        }

        int Pop()
        {
            var top = _heap[0].lane;
            int last = _heap.Count - 1;
            _heap[0] = _heap[last];
            _heap.RemoveAt(last);
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1, r = l + 1, m = i;
                if (l < _heap.Count && _heap[l].f < _heap[m].f) m = l;
                if (r < _heap.Count && _heap[r].f < _heap[m].f) m = r;
                if (m == i) break;
                (_heap[m], _heap[i]) = (_heap[i], _heap[m]);
                i = m;
            }
            return top;
        }
    }

    // ---- signals ----------------------------------------------------------------------

    /// <summary>Fixed cycle: each group gets half, ending in yellow then an all-red clearance.</summary>
    public float SignalCycle = 40f;
    public const float Yellow = 3f, AllRed = 2f;

    public enum Light { Green, Yellow, Red }

    /// <summary>The light shown to <paramref name="group"/> at a junction at time <paramref name="t"/> (green when unsignalled).</summary>
    public Light SignalFor(int junction, int group, float t)
    {
        var j = Junctions[junction];
        if (!j.Signalled) return Light.Green;
        float half = SignalCycle / 2f;
        float phase = (t + j.SignalOffset) % SignalCycle;
        if (phase < 0f) phase += SignalCycle;
        int active = phase < half ? 0 : 1;
        if (active != group) return Light.Red;
        float inPhase = phase - active * half;
        if (inPhase < half - Yellow - AllRed) return Light.Green;
        return inPhase < half - AllRed ? Light.Yellow : Light.Red;
    }
}
