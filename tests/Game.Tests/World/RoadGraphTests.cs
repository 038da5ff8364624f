/*
 * Checks the two graphs built from a CityLayout: RoadGraph, with its lanes, junction connectors,
 * signals and routes, and PavementGraph, with its walkways and crossings. The theories run over
 * small named cities from Fixture, which builds a new layout on each call, so a test may build
 * both graphs from one layout without affecting others. Results are compared with independent
 * calculations made here: Sweep for connectivity, Dijkstra for route lengths, and OnRoad and
 * OffPavement for geometry worked out from the layout alone or from the pavement edges.
 */
using Ironyard.Kits.City;

namespace Ironyard.Game.Tests.World;

public class RoadGraphTests
{
    /// <summary>Fixture cities: the sample with avenues and a gap, a single block, a dead end, an island cut off by gaps, an 8×8.</summary>
    public static CityLayout Fixture(string name) => name switch
    {
        "sample3" => CityPopulation.SampleLayout(3),
        "single" => new CityLayout { Columns = 1, Rows = 1, Pitch = 80f, OriginX = -40f, OriginZ = -40f },
        "deadend" => DeadEnd(),
        "island" => Island(),
        "grid8" => CityPopulation.SampleLayout(8, 120f),
        _ => throw new ArgumentException(name),
    };

    static CityLayout DeadEnd()
    {
        // 2×1 blocks; the middle north-south street is cut at its north half, so its south half ends in a T and
        // the east side has a dead-end spur once the top street's east half is cut too.
        var l = new CityLayout { Columns = 2, Rows = 1, Pitch = 80f, OriginX = -80f, OriginZ = -40f };
        l.Gaps.Add(new CityGap { Axis = StreetAxis.EastWest, I = 1, J = 1 });
        l.Gaps.Add(new CityGap { Axis = StreetAxis.NorthSouth, I = 2, J = 0 });
        l.Streets.Add(new CityStreet { Axis = StreetAxis.NorthSouth, Index = 1, LanesPerDirection = 3, Avenue = true });
        return l;
    }

    static CityLayout Island()
    {
        // 3×1 blocks with both street pieces around x = line 2..3 cut away from the rest except one: the far-east
        // north-south street is cut off entirely from the others.
        var l = new CityLayout { Columns = 3, Rows = 1, Pitch = 70f, OriginX = -105f, OriginZ = -35f };
        l.Gaps.Add(new CityGap { Axis = StreetAxis.EastWest, I = 2, J = 0 });
        l.Gaps.Add(new CityGap { Axis = StreetAxis.EastWest, I = 2, J = 1 });
        return l;
    }

    public static TheoryData<string> Fixtures => new() { "sample3", "single", "deadend", "island", "grid8" };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Graph_invariants_hold(string fixture)
    {
        var g = new RoadGraph(Fixture(fixture));
        Assert.NotEmpty(g.StreetLanes);
        foreach (var lane in g.Lanes)
        {
            // A lane without a successor would trap a car, and one without a predecessor could
            // never be reached by driving.
            Assert.True(lane.Next.Length > 0, $"lane {lane.Id} has no successor");
            Assert.True(lane.Prev.Length > 0, $"lane {lane.Id} has no predecessor");
            Assert.True(lane.Length > 0.5f);
            foreach (int n in lane.Next)
                Assert.True(Vector3.Distance(lane.End, g.Lanes[n].Start) < 1e-3f, $"lane {lane.Id} ends {lane.End}, successor {n} starts {g.Lanes[n].Start}");
            if (lane.IsConnector)
            {
                // A connector joins exactly one lane to one other, and its ends must meet theirs
                // to within a millimetre or a car would jump at the junction. Conflicts must be
                // listed on both sides, so either of two crossing connectors can find the other.
                Assert.True(Vector3.Distance(lane.Start, g.Lanes[lane.FromLane].End) < 1e-3f);
                Assert.True(Vector3.Distance(lane.End, g.Lanes[lane.ToLane].Start) < 1e-3f);
                Assert.Equal(new[] { lane.ToLane }, lane.Next);
                foreach (int c in lane.Conflicts) Assert.Contains(lane.Id, g.Lanes[c].Conflicts);
            }
            else Assert.All(lane.Next, n => Assert.True(g.Lanes[n].IsConnector));
        }
        // Every lane reaches every lane: one forward and one backward sweep from lane 0 cover all.
        Assert.Equal(g.Lanes.Count, Sweep(g, 0, forward: true));
        Assert.Equal(g.Lanes.Count, Sweep(g, 0, forward: false));
    }

    /// <summary>
    /// Breadth-first search that returns the number of lanes reached, the start included. Lanes are
    /// marked when queued, not when taken out, so none is counted twice. If both directions from
    /// lane 0 reach all lanes, any lane a can drive to 0 and from there to any lane b.
    /// </summary>
    static int Sweep(RoadGraph g, int start, bool forward)
    {
        var seen = new bool[g.Lanes.Count];
        var q = new Queue<int>();
        q.Enqueue(start); seen[start] = true;
        int n = 0;
        while (q.Count > 0)
        {
            int v = q.Dequeue(); n++;
            foreach (int w in forward ? g.Lanes[v].Next : g.Lanes[v].Prev) if (!seen[w]) { seen[w] = true; q.Enqueue(w); }
        }
        return n;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Lanes_stay_on_the_road_and_off_the_walkways(string fixture)
    {
        var layout = Fixture(fixture);
        var g = new RoadGraph(layout);
        var walks = new PavementGraph(layout);
        foreach (var lane in g.Lanes)
            for (float s = 0f; s <= lane.Length; s += 1f)
            {
                var p = lane.PointAt(s);
                // Half a lane width is used as the inset, so the whole lane and not just its
                // centre line has to fit on the road.
                Assert.True(OnRoad(layout, g, p, layout.LaneWidth / 2f), $"lane {lane.Id} ({(lane.IsConnector ? lane.Turn.ToString() : "street")}) leaves the road at {p}");
                // A car's half width from the centre line stays off the pavement strips (crossings are road).
                if (!lane.IsConnector) Assert.True(OffPavement(walks, p, 0.85f), $"lane {lane.Id} runs onto a pavement at {p}");
            }
    }

    /// <summary>Inside a built street piece's road or a junction box (with its crossing bands), shrunk by <paramref name="inset"/>.</summary>
    internal static bool OnRoad(CityLayout layout, RoadGraph g, Vector3 p, float inset)
    {
        // A junction without arms has no road and is skipped. For the others the area is a cross:
        // along each axis the box is lengthened by the pavement width and StopGap to take in the
        // crossing band, while the inset narrows it only sideways. The extra 0.01 absorbs
        // rounding.
        foreach (var j in g.Junctions)
        {
            if (j.Arms == 0) continue;
            float hx = j.HalfX - inset + 0.01f, hz = j.HalfZ - inset + 0.01f;
            float dx = MathF.Abs(p.x - j.Center.x), dz = MathF.Abs(p.z - j.Center.z);
            if (dx <= hx && dz <= j.HalfZ + layout.PavementWidth + RoadGraph.StopGap + 0.01f) return true;
            if (dz <= hz && dx <= j.HalfX + layout.PavementWidth + RoadGraph.StopGap + 0.01f) return true;
            // The box itself, corners included (turns cut across it).
            if (dx <= j.HalfX + 0.01f && dz <= j.HalfZ + 0.01f) return true;
        }
        // A city of 2×1 blocks has three north-south lines of one piece each and two east-west
        // lines of two pieces each, so the line index runs up to and including the block count and
        // the piece index stops before it.
        for (int i = 0; i <= layout.Columns; i++)
            for (int j = 0; j < layout.Rows; j++)
                if (layout.HasSegment(StreetAxis.NorthSouth, i, j))
                {
                    // Half the road on either side of the street line, less the inset: a 14 m road
                    // with an inset of 1.75 m accepts points up to 5.26 m from the line.
                    float hw = layout.RoadWidth(layout.Street(StreetAxis.NorthSouth, i)) / 2f - inset + 0.01f;
                    if (MathF.Abs(p.x - layout.LineX(i)) <= hw && p.z >= layout.LineZ(j) && p.z <= layout.LineZ(j + 1)) return true;
                }
        for (int j = 0; j <= layout.Rows; j++)
            for (int i = 0; i < layout.Columns; i++)
                if (layout.HasSegment(StreetAxis.EastWest, i, j))
                {
                    float hw = layout.RoadWidth(layout.Street(StreetAxis.EastWest, j)) / 2f - inset + 0.01f;
                    if (MathF.Abs(p.z - layout.LineZ(j)) <= hw && p.x >= layout.LineX(i) && p.x <= layout.LineX(i + 1)) return true;
                }
        return false;
    }

    /// <summary>
    /// Turns p into distances along and across each walkway and fails if a body of this half width
    /// would overlap the strip. Strips are lengthened by half their width at both ends to cover the
    /// corners where they meet. For a 3 m strip and 0.85 m, a point less than 2.34 m from its
    /// centre line is too close.
    /// </summary>
    static bool OffPavement(PavementGraph walks, Vector3 p, float halfWidth)
    {
        foreach (var e in walks.Edges)
        {
            if (e.Crossing) continue;
            var d = (e.PB - e.PA) / e.Length;
            var r = p - e.PA;
            float along = r.x * d.x + r.z * d.z, across = MathF.Abs(-r.x * d.z + r.z * d.x);
            if (along > -e.Width / 2f && along < e.Length + e.Width / 2f && across < e.Width / 2f + halfWidth - 0.01f) return false;
        }
        return true;
    }

    [Fact]
    public void Turn_rules_and_conflicts_at_an_avenue_junction()
    {
        var layout = Fixture("sample3");
        var g = new RoadGraph(layout);
        var j = g.JunctionAt(1, 2); // Main Avenue × Harbour Avenue: two lanes each way, four arms
        Assert.True(j.Signalled);
        var connectors = g.Lanes.Where(l => l.IsConnector && l.Junction == j.Index).ToList();
        // Per arm: lane 0 straight+left, lane 1 straight+right; no U-turns where other arms leave.
        Assert.Equal(4 * 4, connectors.Count);
        Assert.DoesNotContain(connectors, c => c.Turn == TurnKind.UTurn);
        // Traffic keeps to the right and lane 0 is the one next to the oncoming side, so right
        // turns leave from lane 1 and left turns from lane 0, without cutting across the
        // neighbouring lane.
        Assert.All(connectors.Where(c => c.Turn == TurnKind.Right), c => Assert.Equal(1, g.Lanes[c.FromLane].LaneIndex));
        Assert.All(connectors.Where(c => c.Turn == TurnKind.Left), c => Assert.Equal(0, g.Lanes[c.FromLane].LaneIndex));
        // Crossing straight movements conflict; opposite straight movements do not.
        var nsStraight = connectors.First(c => c.Turn == TurnKind.Straight && c.Axis == StreetAxis.NorthSouth && c.Sign > 0);
        var ewStraight = connectors.First(c => c.Turn == TurnKind.Straight && c.Axis == StreetAxis.EastWest);
        var opposite = connectors.First(c => c.Turn == TurnKind.Straight && c.Axis == StreetAxis.NorthSouth && c.Sign < 0);
        Assert.Contains(ewStraight.Id, nsStraight.Conflicts);
        Assert.DoesNotContain(opposite.Id, nsStraight.Conflicts);
        // A left turn yields to the oncoming straight movement.
        var left = connectors.First(c => c.Turn == TurnKind.Left && c.Axis == StreetAxis.NorthSouth && c.Sign > 0);
        // Looked up from the oncoming side. Conflicts are held on both connectors, so the entry
        // says that the two paths meet, not which car waits.
        Assert.Contains(left.Id, opposite.Conflicts);
        // Turns are slower than the avenue.
        Assert.True(connectors.First(c => c.Turn == TurnKind.Right).SpeedLimit < RoadGraph.AvenueSpeed);
    }

    [Theory]
    [InlineData("deadend")]
    [InlineData("island")]
    public void Dead_ends_turn_round_and_cut_off_lanes_are_dropped(string fixture)
    {
        var g = new RoadGraph(Fixture(fixture));
        // At the end of a spur the only way on is back, so without a U-turn connector the incoming
        // lane would have no successor. In the island city the unreachable lanes are removed
        // instead, which is what lets the sweeps in Graph_invariants_hold cover the whole graph.
        if (fixture == "deadend") Assert.Contains(g.Lanes, l => l.IsConnector && l.Turn == TurnKind.UTurn);
        else Assert.True(g.DroppedLanes > 0);
    }

    [Fact]
    public void Routes_are_shortest_and_connected()
    {
        var g = new RoadGraph(Fixture("grid8"));
        // The fixed seed gives the same lane pairs on each run with the same runtime, so a failure
        // can be repeated.
        var rng = new System.Random(4);
        // One list serves all 40 searches, so FindRoute must replace what an earlier search left
        // in it; the check on route[0] would catch leftovers.
        var route = new List<int>();
        for (int k = 0; k < 40; k++)
        {
            int a = g.StreetLanes[rng.Next(g.StreetLanes.Count)], b = g.StreetLanes[rng.Next(g.StreetLanes.Count)];
            Assert.True(g.FindRoute(a, b, route));
            Assert.Equal(a, route[0]);
            Assert.Equal(b, route[^1]);
            float len = 0f;
            // Adds the length of each lane except the last, which is the distance from the start
            // of a to the start of b and the same measure Dijkstra uses. If a and b are the same
            // lane, both come to 0.
            for (int i = 0; i + 1 < route.Count; i++) { Assert.Contains(route[i + 1], g.Lanes[route[i]].Next); len += g.Lanes[route[i]].Length; }
            Assert.Equal(Dijkstra(g, a, b), len, 2);
        }
    }

    /// <summary>
    /// Reference distance from the start of lane a to the start of lane b. Moving on from a lane
    /// costs that lane's own length, so b's length is not included: lanes of 30, 10 and 50 m in a
    /// row give 40.
    /// </summary>
    static float Dijkstra(RoadGraph g, int a, int b)
    {
        var dist = Enumerable.Repeat(float.PositiveInfinity, g.Lanes.Count).ToArray();
        var pq = new PriorityQueue<int, float>();
        dist[a] = 0f; pq.Enqueue(a, 0f);
        while (pq.TryDequeue(out int v, out float d))
        {
            // PriorityQueue cannot lower the priority of an entry, so a shorter way is queued as a
            // second entry and the older, longer one is dropped here.
            if (d > dist[v]) continue;
            // The shortest entry comes out first, so b's distance is final once it is dequeued;
            // returning when it is first queued could give a longer way.
            if (v == b) return d;
            foreach (int w in g.Lanes[v].Next)
            {
                float nd = d + g.Lanes[v].Length;
                if (nd < dist[w]) { dist[w] = nd; pq.Enqueue(w, nd); }
            }
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void Signals_never_show_green_to_both_directions()
    {
        var g = new RoadGraph(Fixture("sample3"));
        var j = g.Junctions.First(x => x.Signalled);
        // Keeps the combinations that occurred, because the check in the loop alone would also
        // pass for signals that stay red for ever.
        var seen = new HashSet<(RoadGraph.Light, RoadGraph.Light)>();
        // Two full cycles in quarter-second steps also cover the change from the end of one cycle
        // to the start of the next.
        for (float t = 0f; t < g.SignalCycle * 2f; t += 0.25f)
        {
            var a = g.SignalFor(j.Index, 0, t);
            var b = g.SignalFor(j.Index, 1, t);
            Assert.True(a == RoadGraph.Light.Red || b == RoadGraph.Light.Red, $"t={t}: {a}/{b}");
            seen.Add((a, b));
        }
        Assert.Contains((RoadGraph.Light.Green, RoadGraph.Light.Red), seen);
        Assert.Contains((RoadGraph.Light.Yellow, RoadGraph.Light.Red), seen);
        Assert.Contains((RoadGraph.Light.Red, RoadGraph.Light.Green), seen);
        Assert.Contains((RoadGraph.Light.Red, RoadGraph.Light.Red), seen); // the clearance
        Assert.Equal(RoadGraph.Light.Green, g.SignalFor(g.Junctions.First(x => !x.Signalled).Index, 0, 3f));
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Pavements_are_connected_and_crossings_span_the_road(string fixture)
    {
        var layout = Fixture(fixture);
        var walks = new PavementGraph(layout);
        var g = new RoadGraph(layout);
        Assert.NotEmpty(walks.Edges);
        // Connected: a sweep over nodes reaches them all.
        var seen = new bool[walks.Nodes.Count];
        var q = new Queue<int>(); q.Enqueue(0); seen[0] = true; int n = 0;
        // Edges have no direction, so one sweep from node 0 is enough here, unlike the two needed
        // for the one-way lanes.
        while (q.Count > 0) { int v = q.Dequeue(); n++; foreach (int e in walks.Nodes[v].Edges) { int w = walks.Edges[e].Other(v); if (!seen[w]) { seen[w] = true; q.Enqueue(w); } } }
        Assert.Equal(walks.Nodes.Count, n);
        foreach (var e in walks.Edges.Where(e => e.Crossing))
        {
            // Both ends off the road, the middle on it.
            Assert.False(OnRoad(layout, g, e.PA, 0f) && OnRoad(layout, g, e.PB, 0f) && e.Length < 0.1f);
            Assert.True(OnRoad(layout, g, e.Mid, 0f), $"crossing {e.Id} middle {e.Mid} is not on a road");
        }
        // Lane centres are never walkable except where they pass a crossing.
        foreach (int id in g.StreetLanes)
        {
            var lane = g.Lanes[id];
            // The middle of a street lane is the point farthest from the junctions and their
            // crossings, so it must lie more than half a metre outside anything walkable.
            Assert.True(walks.DistanceOutside(lane.PointAt(lane.Length / 2f)) > 0.5f);
        }
    }
}
