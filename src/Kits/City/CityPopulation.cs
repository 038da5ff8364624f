namespace Ironyard.Kits.City;

/// <summary>
/// The city population kit's entry point: builds the road and pavement graphs from a layout,
/// the shared models, the pooled traffic cars and pedestrians, the avenue signals and the
/// recycling around the player.
/// <code>
/// var population = CityPopulation.Attach(host, layout, player.transform, new PopulationSettings());
/// </code>
/// </summary>
public sealed class CityPopulation : Component
{
    public static CityPopulation? Current { get; private set; }

    public CityLayout Layout { get; private set; } = null!;
    public RoadGraph Roads { get; private set; } = null!;
    public PavementGraph Pavements { get; private set; } = null!;
    public TrafficSystem Traffic { get; private set; } = null!;
    public Crowd Crowd { get; private set; } = null!;
    public TrafficLights Lights { get; private set; } = null!;
    public PopulationModels Models { get; private set; } = null!;
    public PopulationSettings Settings { get; private set; } = new();

    /// <summary>
    /// Populates the city on <paramref name="host"/>: the cars and people become its children.
    /// <paramref name="player"/> may be null (then nothing is recycled by distance). Bad settings
    /// are clamped; a layout without lanes or pavements gives an empty street with a log line.
    /// </summary>
    public static CityPopulation Attach(GameObject host, CityLayout layout, Transform? player, PopulationSettings? settings = null)
    {
        settings = (settings ?? new PopulationSettings()).Clamped();
        var pop = host.GetComponent<CityPopulation>() ?? host.AddComponent<CityPopulation>();
        pop.Layout = layout;
        pop.Settings = settings;
        pop.Models = new PopulationModels();
        pop.Roads = new RoadGraph(layout) { SignalCycle = settings.SignalCycle };
        pop.Pavements = new PavementGraph(layout);
        if (pop.Roads.DroppedLanes > 0) Debug.LogWarning($"CityPopulation: {pop.Roads.DroppedLanes} lanes are cut off from the main road network and carry no traffic.");

        var trafficGo = new GameObject("Traffic");
        trafficGo.transform.SetParent(host.transform, false);
        pop.Traffic = trafficGo.AddComponent<TrafficSystem>();
        pop.Traffic.Initialise(pop.Roads, settings, pop.Models, player);

        var crowdGo = new GameObject("Pedestrians");
        crowdGo.transform.SetParent(host.transform, false);
        pop.Crowd = crowdGo.AddComponent<Crowd>();
        pop.Crowd.Initialise(pop.Pavements, settings, pop.Models, player, pop.Traffic);

        var lightsGo = new GameObject("Signals");
        lightsGo.transform.SetParent(host.transform, false);
        pop.Lights = lightsGo.AddComponent<TrafficLights>();
        pop.Lights.Build(pop.Roads, pop.Models);

        pop.Traffic.SpawnPool();
        pop.Crowd.SpawnPool();
        Current = pop;
        Debug.Log($"CityPopulation: {pop.Roads.StreetLaneCount} lanes, {pop.Roads.Lanes.Count - pop.Roads.StreetLaneCount} junction connectors, {pop.Pavements.Edges.Count} walkways; {settings.CarCount} cars, {settings.PedestrianCount} pedestrians.");
        return pop;
    }

    protected override void OnDestroy() { if (ReferenceEquals(Current, this)) Current = null; }

    /// <summary>Pedestrians near <paramref name="position"/> run from it (a shot, a crash, an explosion).</summary>
    public void ReportDanger(Vector3 position, float radius) => Crowd.ReportDanger(position, radius);

    // ---- fixtures and a preview scene ---------------------------------------------------

    /// <summary>
    /// A small grid city in code: <paramref name="blocks"/>×<paramref name="blocks"/> blocks, the
    /// middle lines avenues with two lanes each way and signals, one street piece left out.
    /// </summary>
    public static CityLayout SampleLayout(int blocks = 3, float pitch = 90f, int seed = 1)
    {
        blocks = Math.Clamp(blocks, 1, 32);
        var layout = new CityLayout
        {
            Seed = seed, Columns = blocks, Rows = blocks, Pitch = pitch,
            OriginX = -blocks * pitch / 2f, OriginZ = -blocks * pitch / 2f,
        };
        int mid = blocks / 2;
        layout.Streets.Add(new CityStreet { Axis = StreetAxis.NorthSouth, Index = mid, Name = "Main Avenue", LanesPerDirection = 2, Avenue = true });
        layout.Streets.Add(new CityStreet { Axis = StreetAxis.EastWest, Index = mid + (blocks > 2 ? 1 : 0), Name = "Harbour Avenue", LanesPerDirection = 2, Avenue = true });
        // One piece left out (a park), away from the avenues.
        if (blocks >= 3) layout.Gaps.Add(new CityGap { Axis = StreetAxis.NorthSouth, I = 0, J = blocks - 1 });
        if (blocks >= 6) layout.Gaps.Add(new CityGap { Axis = StreetAxis.EastWest, I = blocks - 1, J = 1 });
        return layout;
    }

    /// <summary>
    /// A self-contained scene to look at the population: flat ground with a collider, the roads,
    /// pavements and crossings of <paramref name="layout"/> drawn simply, a sun, a camera over a
    /// junction and a stand-in player at the city centre. Returns the population.
    /// </summary>
    public static CityPopulation BuildPreview(CityLayout? layout = null, PopulationSettings? settings = null, bool camera = true)
    {
        layout ??= SampleLayout();
        var root = new GameObject("City Preview");
        var (minX, minZ, maxX, maxZ) = layout.Bounds;
        float margin = 40f;
        var ground = new GameObject("Ground");
        ground.transform.SetParent(root.transform, false);
        var col = ground.AddComponent<BoxCollider>();
        col.size = new Vector3(maxX - minX + 2 * margin, 1f, maxZ - minZ + 2 * margin);
        col.center = new Vector3((minX + maxX) / 2f, -0.5f, (minZ + maxZ) / 2f);
        var surface = BuildSurface(layout, margin);
        ground.AddComponent<MeshFilter>().sharedMesh = surface;
        var gr = ground.AddComponent<MeshRenderer>();
        gr.sharedMaterial = Material.Lit(Color.white, "City Surface");

        var sun = new GameObject("Sun");
        sun.transform.SetParent(root.transform, false);
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;

        var player = new GameObject("Player Stand-in");
        player.transform.SetParent(root.transform, false);
        var centre = layout.Junction(layout.Columns / 2, layout.Rows / 2);
        float hx = layout.RoadWidth(layout.Street(StreetAxis.NorthSouth, layout.Columns / 2)) / 2f;
        float hz = layout.RoadWidth(layout.Street(StreetAxis.EastWest, layout.Rows / 2)) / 2f;
        player.transform.position = centre + new Vector3(hx + 1.5f + 14f, 0f, -(hz + layout.PavementWidth + 8f));

        if (camera)
        {
            var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            camGo.transform.SetParent(root.transform, false);
            var cam = camGo.AddComponent<Camera>();
            cam.farClipPlane = 600f;
            cam.fieldOfView = 55f;
            camGo.transform.position = centre + new Vector3(hx + 26f, 16f, -hz - 30f);
            camGo.transform.LookAt(centre + new Vector3(0f, 0f, 4f));
        }

        var host = new GameObject("Population");
        host.transform.SetParent(root.transform, false);
        return Attach(host, layout, player.transform, settings);
    }

    static readonly Color Grass = new(0.36f, 0.58f, 0.28f);
    static readonly Color Asphalt = new(0.20f, 0.22f, 0.27f);
    static readonly Color Pavement = new(0.66f, 0.63f, 0.58f);
    static readonly Color Kerb = new(0.52f, 0.50f, 0.47f);
    static readonly Color Paint = new(0.92f, 0.92f, 0.88f);

    /// <summary>One merged mesh: grass, asphalt under every street piece and junction, raised pavements, zebra stripes and centre dashes.</summary>
    public static Mesh BuildSurface(CityLayout layout, float margin)
    {
        var b = new MeshBuilder();
        var (minX, minZ, maxX, maxZ) = layout.Bounds;
        b.AddBox(new Vector3((minX + maxX) / 2f, -0.05f, (minZ + maxZ) / 2f), new Vector3(maxX - minX + 2 * margin, 0.1f, maxZ - minZ + 2 * margin), Grass);
        var roads = new RoadGraph(layout);
        var walks = new PavementGraph(layout);
        float kerb = layout.KerbHeight;
        // Asphalt per junction box and per lane (lanes cover the road in strips).
        foreach (var j in roads.Junctions)
        {
            if (j.Arms == 0) continue;
            float cw = roads.CrossingWidth + RoadGraph.StopGap;
            b.AddBox(j.Center + new Vector3(0f, 0.005f, 0f), new Vector3(2 * (j.HalfX + cw), 0.01f, 2 * j.HalfZ), Asphalt);
            b.AddBox(j.Center + new Vector3(0f, 0.005f, 0f), new Vector3(2 * j.HalfX, 0.01f, 2 * (j.HalfZ + cw)), Asphalt);
        }
        foreach (int id in roads.StreetLanes)
        {
            var lane = roads.Lanes[id];
            var mid = (lane.Start + lane.End) * 0.5f;
            bool alongZ = lane.Axis == StreetAxis.NorthSouth;
            var size = alongZ ? new Vector3(layout.LaneWidth, 0.01f, lane.Length + 0.02f) : new Vector3(lane.Length + 0.02f, 0.01f, layout.LaneWidth);
            b.AddBox(mid + new Vector3(0f, 0.005f, 0f), size, Asphalt);
            // Dashes on the centre line (drawn by the lane next to it, once per street piece) and a stop line.
            if (lane.LaneIndex == 0 && lane.Sign > 0)
            {
                var dir = (lane.End - lane.Start).normalized;
                var centreOff = Vector3.Cross(Vector3.up, dir) * (-layout.LaneWidth / 2f);
                for (float s = 2f; s < lane.Length - 2f; s += 6f)
                {
                    var p = lane.Start + dir * (s + 1.5f) + centreOff + new Vector3(0f, 0.012f, 0f);
                    b.AddBox(p, alongZ ? new Vector3(0.15f, 0.004f, 3f) : new Vector3(3f, 0.004f, 0.15f), Paint);
                }
            }
            {
                var dir = (lane.End - lane.Start).normalized;
                var p = lane.End + new Vector3(0f, 0.012f, 0f) - dir * 0.2f;
                b.AddBox(p, alongZ ? new Vector3(layout.LaneWidth * 0.95f, 0.004f, 0.35f) : new Vector3(0.35f, 0.004f, layout.LaneWidth * 0.95f), Paint);
            }
        }
        foreach (var e in walks.Edges)
        {
            var mid = e.Mid;
            bool alongX = MathF.Abs(e.PB.x - e.PA.x) > MathF.Abs(e.PB.z - e.PA.z);
            if (e.Crossing)
            {
                // Zebra: stripes across the walking direction.
                var d = (e.PB - e.PA).normalized;
                for (float s = 0.9f; s < e.Length - 0.9f; s += 1.1f)
                {
                    var p = e.PA + d * s + new Vector3(0f, 0.012f, 0f);
                    b.AddBox(p, alongX ? new Vector3(0.55f, 0.004f, e.Width * 0.8f) : new Vector3(e.Width * 0.8f, 0.004f, 0.55f), Paint);
                }
                continue;
            }
            float len = e.Length + e.Width;
            var size = alongX ? new Vector3(len, kerb, e.Width) : new Vector3(e.Width, kerb, len);
            b.AddBox(mid + new Vector3(0f, kerb / 2f, 0f), size, Pavement);
            // Kerb face a shade darker, on the road side is enough from a distance.
            b.AddBox(mid + new Vector3(0f, kerb * 0.45f, 0f), size + new Vector3(alongX ? 0f : 0.02f, -0.02f, alongX ? 0.02f : 0f), Kerb);
        }
        return b.ToMesh("City Surface");
    }
}
