namespace Ironyard.Kits.City;

/// <summary>
/// The signal heads of the avenue junctions: a pole at the right-hand kerb before each stop
/// line, its head showing the light of that approach. Poles share one mesh and the heads swap
/// between three shared meshes (red, yellow or green lit), so all of them cost four draws.
/// </summary>
public sealed class TrafficLights : Component
{
    RoadGraph? _graph;
    readonly List<(MeshFilter head, int junction, int group, int shown)> _heads = new();
    Mesh[] _lit = Array.Empty<Mesh>();

    public int HeadCount => _heads.Count;

    public void Build(RoadGraph graph, PopulationModels models)
    {
        _graph = graph;
        var pole = BuildPole();
        _lit = new[] { BuildHead(0), BuildHead(1), BuildHead(2) };
        var L = graph.Layout;
        foreach (var j in graph.Junctions)
        {
            if (!j.Signalled) continue;
            foreach (var lane in graph.Lanes)
            {
                // One head per approach: at the outermost incoming lane's stop line, on the kerb to its right.
                if (lane.IsConnector || lane.ToJunction != j.Index || lane.LaneIndex != lane.LanesInDirection - 1) continue;
                lane.PointAt(lane.Length, out var dir);
                var right = Vector3.Cross(Vector3.up, dir);
                var p = lane.End + right * (L.LaneWidth / 2f + 0.6f);
                var go = new GameObject("Signal");
                go.transform.SetParent(transform, false);
                go.transform.SetPositionAndRotation(p, Quaternion.LookRotation(-dir));
                go.AddComponent<MeshFilter>().sharedMesh = pole;
                go.AddComponent<MeshRenderer>().sharedMaterial = models.Lit;
                var head = new GameObject("Head");
                head.transform.SetParent(go.transform, false);
                var mf = head.AddComponent<MeshFilter>();
                mf.sharedMesh = _lit[0];
                head.AddComponent<MeshRenderer>().sharedMaterial = models.Lit;
                _heads.Add((mf, j.Index, lane.Axis == StreetAxis.NorthSouth ? 0 : 1, -1));
            }
        }
    }

    protected override void Update()
    {
        if (_graph is null) return;
        float t = Time.time;
        for (int i = 0; i < _heads.Count; i++)
        {
            var h = _heads[i];
            int shown = (int)_graph.SignalFor(h.junction, h.group, t);
            if (shown == h.shown) continue;
            h.head.sharedMesh = _lit[shown];
            _heads[i] = (h.head, h.junction, h.group, shown);
        }
    }

    static Mesh BuildPole()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 1.6f, 0f), 0.07f, 3.2f, 6, new Color(0.25f, 0.26f, 0.28f));
        return b.ToMesh("Signal Pole");
    }

    /// <summary>Light 0 green, 1 yellow, 2 red (the order of <see cref="RoadGraph.Light"/>) shown bright, the others dim.</summary>
    static Mesh BuildHead(int light)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 3.45f, 0f), new Vector3(0.34f, 0.95f, 0.26f), new Color(0.12f, 0.12f, 0.13f));
        Color[] on = { new(0.2f, 1f, 0.35f), new(1f, 0.8f, 0.1f), new(1f, 0.12f, 0.08f) };
        for (int k = 0; k < 3; k++)
        {
            float y = 3.75f - (2 - k) * 0.3f; // red on top
            var c = k == light ? on[k] : on[k] * 0.22f;
            c.a = 1f;
            b.AddBox(new Vector3(0f, y, 0.135f), new Vector3(0.2f, 0.2f, 0.02f), c);
        }
        return b.ToMesh($"Signal Head {light}");
    }
}
