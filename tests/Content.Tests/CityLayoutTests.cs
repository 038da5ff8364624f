/*
 * Checks the authored city layout as data, then the scene that CityBuilder makes from it. The
 * constructor loads the layout for each test, since xUnit creates a fresh instance per test and
 * disposes it afterwards. Some tests only query the layout for blocks, landmarks, streets and
 * water; the others build the city, find its root by name and inspect colliders, meshes or ray
 * hits. Those that gather offenders in a list assert at the end, so one failure reports many
 * places.
 */
using Ironyard.Content.City;
using Ironyard.Kits.City;

namespace Ironyard.Content.Tests;

/// <summary>The authored city layout and what the builder makes of it.</summary>
public class CityLayoutTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the harness exists by the time the
    /// layout is loaded.
    /// </summary>
    readonly EngineHarness _h = new();
    readonly CityLayout _layout;

    public CityLayoutTests()
    {
        _layout = Resources.Load<CityLayout>(ContentPaths.CityLayout)!;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// District lookup walks all blocks with one index k: the remainder gives the column and the
    /// quotient the row, so with 8 columns k = 19 is column 3, row 2. The 900 m limit is a floor
    /// for both axes; no upper size is checked.
    /// </summary>
    [Fact]
    public void The_authored_layout_is_at_least_eight_by_eight_blocks_and_about_a_kilometre_across()
    {
        Assert.NotNull(_layout);
        Assert.True(_layout.Columns >= 8 && _layout.Rows >= 8);
        var b = _layout.Bounds;
        Assert.True(b.MaxX - b.MinX >= 900f && b.MaxZ - b.MinZ >= 900f, $"{b}");
        // Every district the city is meant to have is there.
        foreach (var d in new[] { District.Downtown, District.Residential, District.Industrial, District.Harbour, District.Park })
            Assert.Contains(Enumerable.Range(0, _layout.Columns * _layout.Rows), k => _layout.Block(k % _layout.Columns, k / _layout.Columns).District == d);
        Assert.Contains(_layout.Streets, s => s.Avenue);
    }

    /// <summary>
    /// Each row becomes one theory case. The name has to work both as the lookup key and as the
    /// text of the landmark's Kind, because the test compares the two. An empty array asks only
    /// that the landmark exists, though any points it does have are still checked for position.
    /// </summary>
    public static IEnumerable<object[]> LandmarkPoints() => new (string Landmark, string[] Points)[]
    {
        ("Prison", new[] { "PrisonGate" }),
        ("PoliceStation", new[] { "PoliceSpawn1", "PoliceSpawn2", "PoliceSpawn3" }),
        ("Airfield", new[] { "RunwayStart", "RunwayEnd" }),
        ("StuntPark", Array.Empty<string>()),
        ("Tunnel", Array.Empty<string>()),
        ("Bridge", Array.Empty<string>()),
        ("PetrolStation", Array.Empty<string>()),
        ("ComputerShop", new[] { "Computer" }),
        ("Park", Array.Empty<string>()),
        ("Harbour", Array.Empty<string>()),
    }.Select(x => new object[] { x.Landmark, x.Points });

    [Theory]
    [MemberData(nameof(LandmarkPoints))]
    public void Every_landmark_later_work_relies_on_is_there_with_its_points(string name, string[] points)
    {
        var lm = _layout.Landmark(name);
        Assert.NotNull(lm);
        Assert.Equal(name, lm!.Kind.ToString());
        foreach (var p in points) Assert.NotNull(lm.Point(p));
        // Points lie on the city's ground, never over water.
        foreach (var p in lm.Points)
        {
            Assert.True(_layout.Ground.Contains(p.X, p.Z), $"{name}.{p.Name} off the ground");
            // The bridge is exempt because it spans water; another test requires its own position
            // to be in water.
            if (lm.Kind != LandmarkKind.Bridge) Assert.False(_layout.InWater(p.X, p.Z), $"{name}.{p.Name} in the water");
        }
    }

    [Fact]
    public void The_runway_is_at_least_400_m_long_and_clear_of_the_grid()
    {
        var a = _layout.Landmark("Airfield")!;
        var start = a.Point("RunwayStart")!.Position;
        var end = a.Point("RunwayEnd")!.Position;
        Assert.True((end - start).magnitude >= 400f, $"runway {(end - start).magnitude} m");
        // Samples are a fiftieth of the runway apart, about 8 m at the minimum length of 400 m and
        // wider on a longer one.
        for (float t = 0f; t <= 1f; t += 0.02f)
        {
            var p = Vector3.Lerp(start, end, t);
            Assert.False(_layout.OnRoad(p.x, p.z, 20f), $"the runway crosses a street at {p}");
            Assert.False(_layout.InWater(p.x, p.z));
        }
    }

    [Fact]
    public void Street_pieces_are_left_out_where_the_gaps_say_and_the_bridge_crosses_water()
    {
        // The gaps are checked through both views of the grid: the lookup by index here, and the
        // enumerated segments next. A gap honoured by only one of them fails.
        Assert.All(_layout.Gaps, g => Assert.False(_layout.HasSegment(g.Axis, g.I, g.J)));
        Assert.DoesNotContain(_layout.Segments(), s => _layout.Gaps.Exists(g => g.Axis == s.Axis && g.I == s.I && g.J == s.J));
        var bridge = _layout.Landmark("Bridge")!;
        // Road and water are not exclusive: a point on the bridge must count as both.
        Assert.True(_layout.OnRoad(bridge.X, bridge.Z) && _layout.InWater(bridge.X, bridge.Z), "the bridge carries a street over water");
        var tunnel = _layout.Landmark("Tunnel")!;
        Assert.True(_layout.OnRoad(tunnel.X, tunnel.Z), "the tunnel carries a street");
    }

    [Fact]
    public void The_same_layout_and_seed_build_the_same_city_and_another_seed_a_different_one()
    {
        // Two builds match when their footprints agree to two decimals and their meshes have the
        // same names and vertex counts in the same order. Vertex positions, materials and
        // colliders are not compared.
        string Fingerprint(CityLayout l)
        {
            var b = CityBuilder.Build(l);
            var root = GameObject.Find(CityBuilder.RootName)!;
            var meshes = root.GetComponentsInChildren<MeshFilter>().Select(f => $"{f.gameObject.name}:{f.sharedMesh!.vertexCount}");
            var text = string.Join(";", b.Footprints.Select(f => $"{f.MinX:F2},{f.MinZ:F2},{f.MaxX:F2},{f.MaxZ:F2}")) + "|" + string.Join(";", meshes);
            // Removed immediately, so the next build's lookup by name cannot find this root
            // instead of its own.
            Object.DestroyImmediate(root);
            return text;
        }
        var first = Fingerprint(_layout);
        Assert.Equal(first, Fingerprint(_layout));
        // The JSON round trip makes a separate layout, so changing the seed leaves the loaded one
        // alone.
        var other = Json.FromJson<CityLayout>(Json.ToJson(_layout));
        other.Seed = _layout.Seed + 1;
        Assert.NotEqual(first, Fingerprint(other));
    }

    [Fact]
    public void No_building_or_prop_collider_stands_on_a_lane_junction_or_crossing()
    {
        CityBuilder.Build(_layout);
        _h.Step(1);
        var roads = _layout.Segments().Select(s => s.Road).ToList();
        // Junctions sit on the lines between blocks, one more than the blocks each way, hence the
        // inclusive bounds: 8 by 8 blocks give 81 places to ask about.
        for (int i = 0; i <= _layout.Columns; i++)
        for (int j = 0; j <= _layout.Rows; j++)
            if (_layout.HasJunction(i, j)) roads.Add(_layout.JunctionArea(i, j));
        var colliders = GameObject.Find(CityBuilder.RootName + "/Colliders")!.GetComponentsInChildren<BoxCollider>();
        // Guards against an empty pass: with no colliders found, nothing could be reported as
        // blocking.
        Assert.True(colliders.Length > 1000, $"{colliders.Length} colliders");
        var blocking = new List<string>();
        foreach (var c in colliders)
        {
            var (min, max) = WorldBox(c);
            // The ground and bridge deck lie under the road; a tunnel roof passes over it.
            if (max.y <= 0.02f || min.y >= 4f) continue;
            // Overlaps of up to 2 cm are tolerated, so a wall flush with the kerb passes. For a
            // road ending at x = 10, a box starting at 9.99 is clear and one starting at 9.97
            // blocks. A collider over several areas is listed once for each.
            foreach (var r in roads)
                if (min.x < r.MaxX - 0.02f && max.x > r.MinX + 0.02f && min.z < r.MaxZ - 0.02f && max.z > r.MinZ + 0.02f)
                    blocking.Add($"{c.gameObject.name} at {(min + max) / 2f}");
        }
        Assert.True(blocking.Count == 0, string.Join("\n", blocking.Take(20)));
    }

    [Fact]
    public void The_water_is_edged_so_nobody_walks_off_the_quay_except_onto_the_bridge()
    {
        CityBuilder.Build(_layout);
        _h.Step(1);
        var open = new List<string>();
        int checkedSpots = 0;
        foreach (var w in _layout.Water)
        {
            // Out points from the water towards land, so each edge needs the direction matching
            // its side.
            var edges = new (Vector3 From, Vector3 To, Vector3 Out)[]
            {
                (new Vector3(w.MinX, 0f, w.MinZ), new Vector3(w.MaxX, 0f, w.MinZ), Vector3.back),
                (new Vector3(w.MinX, 0f, w.MaxZ), new Vector3(w.MaxX, 0f, w.MaxZ), Vector3.forward),
                (new Vector3(w.MinX, 0f, w.MinZ), new Vector3(w.MinX, 0f, w.MaxZ), Vector3.left),
                (new Vector3(w.MaxX, 0f, w.MinZ), new Vector3(w.MaxX, 0f, w.MaxZ), Vector3.right),
            };
            // Ten samples per edge, from 0.05 to about 0.95, which keeps them off the corners.
            foreach (var (from, to, outward) in edges)
                for (float t = 0.05f; t < 1f; t += 0.1f)
                {
                    var onEdge = Vector3.Lerp(from, to, t);
                    var land = onEdge + outward * 1.5f;
                    // Skips spots where there is no quay to fence: outside the ground, in a
                    // neighbouring water area, or on a road such as the bridge approach.
                    if (!_layout.Ground.Contains(land.x, land.z) || _layout.InWater(land.x, land.z) || _layout.OnRoad(land.x, land.z, 1f)) continue;
                    checkedSpots++;
                    // The ray starts 1.5 m inland and runs 2.5 m towards the water, so a barrier
                    // counts up to 1 m beyond the edge. It must reach 0.6 m above the land point
                    // to be hit, and triggers do not count.
                    if (!Physics.Raycast(land + new Vector3(0f, 0.6f, 0f), -outward, 2.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                        open.Add($"{w.Name} open at {onEdge}");
                }
        }
        // Fails if the skips above leave too few spots for the result to mean anything.
        Assert.True(checkedSpots > 40, $"{checkedSpots} spots");
        Assert.True(open.Count == 0, string.Join("\n", open));
    }

    [Fact]
    public void Buildings_get_one_box_collider_each_and_the_city_draws_as_merged_cell_meshes()
    {
        var b = CityBuilder.Build(_layout);
        Assert.True(b.Buildings >= 300, $"{b.Buildings} buildings");
        var root = GameObject.Find(CityBuilder.RootName)!;
        Assert.Empty(root.GetComponentsInChildren<MeshCollider>());
        // Counts by object name, so a building collider under any other name would upset the
        // comparison below.
        int buildingColliders = root.GetComponentsInChildren<BoxCollider>().Count(c => c.gameObject.name is "Building" or "House" or "Warehouse");
        // The computer shop is the one building of walls rather than a box: it can be walked into.
        Assert.Equal(b.Buildings - 1, buildingColliders);
        // Far fewer renderers than buildings: geometry is merged per cell and material.
        Assert.True(b.Renderers < b.Buildings * 2, $"{b.Renderers} renderers for {b.Buildings} buildings");
        // A merged mesh may overhang its cell, but not span more than two cell widths on either
        // ground axis.
        Assert.All(root.GetComponentsInChildren<MeshFilter>(), f => Assert.True(f.sharedMesh!.bounds.size.x <= 2f * CityMeshes.CellSize && f.sharedMesh.bounds.size.z <= 2f * CityMeshes.CellSize, f.gameObject.name));
    }

    /// <summary>
    /// Gives the axis-aligned world box around all eight transformed corners, so rotation and scale
    /// are included. For a turned collider it is larger than the collider itself: a 2 m square
    /// turned 45 degrees about y measures about 2.83 m across.
    /// </summary>
    static (Vector3 Min, Vector3 Max) WorldBox(BoxCollider c)
    {
        var t = c.transform;
        var h = c.size * 0.5f;
        // Starting from the opposite extremes lets the first corner set both bounds.
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        foreach (var sx in new[] { -1f, 1f })
        foreach (var sy in new[] { -1f, 1f })
        foreach (var sz in new[] { -1f, 1f })
        {
            var p = t.TransformPoint(c.center + new Vector3(sx * h.x, sy * h.y, sz * h.z));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
