namespace Ironyard.Kits.City;

/// <summary>
/// A route through the streets for a car that drives itself with its own physics and need not
/// keep to the lane rules (a police car with its siren on): the shortest way over the road
/// graph's junctions, streets taken either way, from the street nearest the car to the street
/// nearest the target. <see cref="Steer"/> gives the point to aim at a look-ahead distance along
/// the route, kept on the right-hand half of the road, and the speed at which the next corner
/// can still be taken. It moves nothing; one navigator serves one car, its lists reused.
/// </summary>
public sealed class RoadNavigator
{
    readonly RoadGraph _graph;
    readonly List<(int to, float cost)>[] _adjacent;
    readonly float[] _dist;
    readonly int[] _came;
    readonly bool[] _done;
    readonly List<Vector3> _points = new();
    int _segment;

    /// <summary>Sideways from the centre line to the middle of the right-hand lane.</summary>
    public float laneOffset = 1.75f;
    /// <summary>Speed through a right-angle corner, m/s; straight on is not limited.</summary>
    public float cornerSpeed = 10f;
    /// <summary>Braking assumed when slowing for the next corner, m/s².</summary>
    public float cornerBraking = 9f;

    public RoadNavigator(RoadGraph graph)
    {
        _graph = graph;
        int n = graph.Junctions.Count;
        _adjacent = new List<(int, float)>[n];
        for (int i = 0; i < n; i++) _adjacent[i] = new List<(int, float)>();
        foreach (int id in graph.StreetLanes)
        {
            var lane = graph.Lanes[id];
            int a = lane.FromJunction, b = lane.ToJunction;
            if (a < 0 || b < 0 || _adjacent[a].Exists(e => e.to == b)) continue;
            float cost = Vector3.Distance(graph.Junctions[a].Center, graph.Junctions[b].Center);
            _adjacent[a].Add((b, cost));
            _adjacent[b].Add((a, cost));
        }
        _dist = new float[n];
        _came = new int[n];
        _done = new bool[n];
    }

    public RoadGraph Graph => _graph;
    /// <summary>The route's corner points, from the car's street to the target (its last point).</summary>
    public IReadOnlyList<Vector3> Points => _points;
    public bool HasRoute => _points.Count > 1;
    public Vector3 Destination => _points.Count > 0 ? _points[^1] : Vector3.zero;

    /// <summary>Routes from <paramref name="from"/> to <paramref name="to"/> through the streets; false when no street is near either.</summary>
    public bool Route(Vector3 from, Vector3 to)
    {
        _points.Clear();
        _segment = 0;
        if (!Street(from, out int a1, out int a2, out var pa) || !Street(to, out int b1, out int b2, out var pb)) return false;
        _points.Add(pa);
        if ((a1 == b1 && a2 == b2) || (a1 == b2 && a2 == b1))
        {
            _points.Add(pb);
            _points.Add(Flat(to));
            return true;
        }
        // Dijkstra from both ends of the car's street, seeded with the way to each.
        int n = _dist.Length;
        Array.Fill(_dist, float.MaxValue);
        Array.Fill(_came, -1);
        Array.Clear(_done);
        _dist[a1] = Vector3.Distance(pa, Center(a1));
        _dist[a2] = Vector3.Distance(pa, Center(a2));
        while (true)
        {
            int v = -1;
            for (int i = 0; i < n; i++)
                if (!_done[i] && _dist[i] < float.MaxValue && (v < 0 || _dist[i] < _dist[v])) v = i;
            if (v < 0) break;
            _done[v] = true;
            if (_done[b1] && _done[b2]) break;
            foreach (var (w, cost) in _adjacent[v])
                if (_dist[v] + cost < _dist[w]) { _dist[w] = _dist[v] + cost; _came[w] = v; }
        }
        float via1 = _dist[b1] + Vector3.Distance(Center(b1), pb), via2 = _dist[b2] + Vector3.Distance(Center(b2), pb);
        int end = via1 <= via2 ? b1 : b2;
        if (_dist[end] == float.MaxValue) { _points.Clear(); return false; }
        int first = _points.Count;
        for (int x = end; x >= 0; x = _came[x]) _points.Insert(first, Center(x));
        _points.Add(pb);
        _points.Add(Flat(to));
        return true;
    }

    public void Clear() => _points.Clear();

    /// <summary>
    /// Follows the route from <paramref name="position"/>: the aim point <paramref name="lookAhead"/>
    /// metres on, the highest speed that still takes the next corner, and the distance left. False
    /// when there is no route or its end is reached.
    /// </summary>
    public bool Steer(Vector3 position, float lookAhead, out Vector3 aim, out float speedLimit, out float remaining)
    {
        aim = position;
        speedLimit = float.MaxValue;
        remaining = 0f;
        if (_points.Count < 2) return false;
        var p = Flat(position);

        // Move on to the next leg once the car is nearer to it than to the current one.
        while (_segment < _points.Count - 2)
        {
            float here = DistanceToSegment(p, _points[_segment], _points[_segment + 1], out float t);
            float next = DistanceToSegment(p, _points[_segment + 1], _points[_segment + 2], out _);
            if (next <= here || t >= 0.999f) _segment++;
            else break;
        }
        var a = _points[_segment];
        var b = _points[_segment + 1];
        DistanceToSegment(p, a, b, out float along);
        var onLeg = Vector3.Lerp(a, b, along);
        remaining = Vector3.Distance(onLeg, b);
        for (int k = _segment + 1; k < _points.Count - 1; k++) remaining += Vector3.Distance(_points[k], _points[k + 1]);
        if (_segment == _points.Count - 2 && remaining < 1f) { aim = _points[^1]; return false; }

        // The aim point: look-ahead metres along the legs, on the right-hand half of each.
        float left = lookAhead;
        var from = onLeg;
        int i = _segment;
        while (true)
        {
            var to = _points[i + 1];
            float len = Vector3.Distance(from, to);
            if (len >= left || i + 1 == _points.Count - 1)
            {
                var dir = len > 1e-3f ? (to - from) / len : Vector3.forward;
                aim = from + dir * MathF.Min(left, len) + Right(dir) * (i + 1 == _points.Count - 1 ? 0f : laneOffset);
                break;
            }
            left -= len;
            from = to;
            i++;
        }

        // Slow for the next corner in time.
        float toCorner = Vector3.Distance(onLeg, b);
        for (int k = _segment + 1; k < _points.Count - 1; k++)
        {
            var d1 = _points[k] - _points[k - 1];
            var d2 = _points[k + 1] - _points[k];
            if (d1.sqrMagnitude < 1e-4f || d2.sqrMagnitude < 1e-4f) continue;
            float angle = Vector3.Angle(d1, d2);
            if (angle > 25f)
            {
                float corner = cornerSpeed * Mathf.Lerp(1.6f, 0.8f, Mathf.Clamp01((angle - 25f) / 110f));
                speedLimit = MathF.Sqrt(corner * corner + 2f * cornerBraking * toCorner);
                break;
            }
            toCorner += d2.magnitude;
        }
        return true;
    }

    Vector3 Center(int junction) => Flat(_graph.Junctions[junction].Center);

    // The street piece nearest a point: its two junctions and the point on its centre line.
    bool Street(Vector3 p, out int j1, out int j2, out Vector3 onStreet)
    {
        j1 = j2 = -1;
        onStreet = p;
        int lane = _graph.NearestStreetLane(p, out _);
        if (lane < 0) return false;
        var l = _graph.Lanes[lane];
        j1 = l.FromJunction;
        j2 = l.ToJunction;
        if (j1 < 0 || j2 < 0) return false;
        DistanceToSegment(Flat(p), Center(j1), Center(j2), out float t);
        onStreet = Vector3.Lerp(Center(j1), Center(j2), t);
        return true;
    }

    static Vector3 Right(Vector3 dir) => new(dir.z, 0f, -dir.x);

    static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float l2 = ab.x * ab.x + ab.z * ab.z;
        t = l2 > 1e-9f ? Mathf.Clamp01(((p.x - a.x) * ab.x + (p.z - a.z) * ab.z) / l2) : 0f;
        float qx = a.x + ab.x * t - p.x, qz = a.z + ab.z * t - p.z;
        return MathF.Sqrt(qx * qx + qz * qz);
    }
}
