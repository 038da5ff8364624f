/*
 * Dresses an already built city with moving things, all hung under one root object apart from the
 * water, whose scrolling goes onto the existing meshes. Attach is the entry point and runs the
 * steps in order: walking groups, van, water, billboards, minimap markers, then the props. The
 * public plan methods only compute positions from the layout, and the private builders turn them
 * into objects, so placement can be checked without a scene. Groups and van borrow their models
 * from the current population, so that must exist first; the other steps do without it. Missing
 * landmarks fall back to fixed coordinates or are skipped.
 */
using Ironyard.Game.Levels;
using Ironyard.Game.World;
using Ironyard.Kits.City;
using Ironyard.Kits.Minimap;

namespace Ironyard.Content.City;

/// <summary>
/// What moves in the built city besides the traffic and the crowd: pedestrian groups on
/// authored paths, a delivery van on its round, drifting water, pulsing billboards and the
/// landmark markers on the minimap. Built after the population, from the layout's landmarks.
/// </summary>
public static class CityLife
{
    public const string RootName = "CityLife";

    /// <summary>A group on an authored path: its members walk (or run) the path, spread along it.</summary>
    public sealed record GroupPlan(string Name, Vector3[] Path, bool Loop, int Members, float Speed, float Spacing);

    /// <summary>Joggers round the pond on its gravel ring, two metres off the railing.</summary>
    public static GroupPlan Joggers(CityLayout l)
    {
        // A layout with no area named Pond still gets a route, round this fixed 95 by 70 m
        // rectangle.
        var pond = l.Water.Find(w => w.Name == "Pond") ?? new CityArea { MinX = -290f, MinZ = 85f, MaxX = -195f, MaxZ = 155f };
        // The margin pushes each corner outwards on both axes, so the fallback pond gives a ring
        // of 99 by 74 m, 346 m round. Members start 40 m apart, at 0, 40, 80 and 120 m, and so
        // cover only part of the lap.
        float y = l.KerbHeight + 0.03f, m = 2f;
        return new("Joggers", new[]
        {
            new Vector3(pond.MinX - m, y, pond.MinZ - m), new Vector3(pond.MaxX + m, y, pond.MinZ - m),
            new Vector3(pond.MaxX + m, y, pond.MaxZ + m), new Vector3(pond.MinX - m, y, pond.MaxZ + m),
        }, Loop: true, Members: 4, Speed: 3.2f, Spacing: 40f);
    }

    /// <summary>Dock workers walking the sea quay under the cranes and back.</summary>
    public static GroupPlan QuayWalkers(CityLayout l)
    {
        var quay = l.Landmark("Harbour")?.Point("Quay")?.Position ?? new Vector3(300f, 0f, -512f);
        // The walkers' line is measured from the sea's MaxZ edge. Without a sea area the edge is
        // taken as 8 m below the quay point, which puts the line at quay.z - 1, or -513 with the
        // fallback quay.
        var sea = l.Water.Find(w => w.Name == "Sea");
        // Between the crane legs, which stand 2 m and 12 m in from the edge.
        float z = (sea?.MaxZ ?? quay.z - 8f) + 7f;
        return new("QuayWalkers", new[]
        {
            new Vector3(quay.x - 50f, 0f, z), new Vector3(quay.x + 10f, 0f, z), new Vector3(quay.x + 60f, 0f, z), new Vector3(quay.x + 120f, 0f, z),
        }, Loop: false, Members: 3, Speed: 1.3f, Spacing: 1.6f);
    }

    /// <summary>The van's stops: beside the petrol station on Central Avenue, and on Harbour Road by the quay.</summary>
    public static (Vector3 Petrol, Vector3 Harbour) VanStops(CityLayout l)
    {
        var petrol = l.Landmark("PetrolStation");
        // Half the size plus 3 m puts the stop just outside the station's high-x side, level with
        // its centre. A station at X 0 with SizeX 20 gives x = 13.
        var p = petrol is null ? new Vector3(-9f, 0f, -150f) : new Vector3(petrol.X + petrol.SizeX / 2f + 3f, 0f, petrol.Z);
        var quay = l.Landmark("Harbour")?.Point("Quay")?.Position ?? new Vector3(300f, 0f, -512f);
        return (p, new Vector3(quay.x, 0f, l.LineZ(0) - 5f));
    }

    /// <summary>
    /// Needs the city in the scene, because Water finds it by name, and CityPopulation.Current set
    /// if groups and van are wanted. Without a population those are left out with a warning and the
    /// rest is still built. Each call makes a new root, so calling it twice duplicates everything.
    /// </summary>
    public static GameObject Attach(CityBuilder city, CityLayout layout)
    {
        var root = new GameObject(RootName);
        var population = CityPopulation.Current;
        if (population is not null)
        {
            Group(root.transform, Joggers(layout), population.Models, 0);
            // Outfits start at 4 because the four joggers take 0 to 3; change this offset if the
            // number of joggers changes, or the groups will share outfits.
            Group(root.transform, QuayWalkers(layout), population.Models, 4);
            DeliveryVan(root.transform, layout, population.Models);
        }
        else Debug.LogWarning("CityLife: no population in the scene; no groups and no van.");
        Water();
        Billboards(root.transform, layout, city);
        Landmarks(root.transform, layout);
        Hazards.CityProps.Place(city, layout);
        return root;
    }

    // ---- groups ------------------------------------------------------------------------------

    static PeopleWaypointManager Group(Transform parent, GroupPlan plan, PopulationModels models, int firstOutfit)
    {
        var pathGo = new GameObject(plan.Name + "Path");
        pathGo.transform.SetParent(parent, false);
        var path = pathGo.AddComponent<WaypointPath>();
        path.points = plan.Path;
        path.loop = plan.Loop;

        // Built inactive so the manager spawns from complete templates when it starts.
        var host = new GameObject(plan.Name);
        host.SetActive(false);
        host.transform.SetParent(parent, false);
        var mgr = host.AddComponent<PeopleWaypointManager>();
        mgr.Peoples = new GameObject[plan.Members];
        mgr.SpawnLocation = new Transform[plan.Members];
        mgr.pathmanager = path;
        for (int i = 0; i < plan.Members; i++)
        {
            // The modulo wraps round when the group needs more outfits than the models have: with
            // 5 outfits, the quay walkers get 4, 0 and 1.
            var t = Pedestrian.Build(models, (firstOutfit + i) % models.Outfits, $"{plan.Name} {i + 1}");
            // Kept inactive in its own right, so the template stays switched off when the host is
            // activated.
            t.SetActive(false);
            t.transform.SetParent(host.transform, false);
            var killed = t.AddComponent<PeopleKilledManager>();
            t.AddComponent<PathMover>().speed = plan.Speed;
            t.GetComponent<Pedestrian>()!.Died.AddListener(killed.KilledbyGangster);
            mgr.Peoples[i] = t;

            // Member i starts i times the spacing along the path, facing the way the path runs
            // there, so nobody has to turn round at the start.
            var (at, dir) = AlongPath(plan.Path, plan.Loop, i * plan.Spacing);
            var spawn = new GameObject($"Spawn {i + 1}").transform;
            spawn.SetParent(host.transform, false);
            spawn.SetPositionAndRotation(at, Quaternion.LookRotation(dir));
            mgr.SpawnLocation[i] = spawn;
        }
        host.SetActive(true);
        return mgr;
    }

    /// <summary>The point <paramref name="distance"/> metres along a path from its first waypoint, and the way it runs there.</summary>
    static (Vector3 At, Vector3 Dir) AlongPath(Vector3[] path, bool loop, float distance)
    {
        // A loop has one more segment than an open path, the one from the last point back to the
        // first; the modulo on the end index closes it.
        int n = path.Length, segments = loop ? n : n - 1;
        // Each outer pass is one lap, so a distance longer than a loop wraps round. The cap ends
        // the search on a loop with no length to use up.
        for (int guard = 0; guard < 64; guard++)
            for (int s = 0; s < segments; s++)
            {
                var a = path[s]; var b = path[(s + 1) % n];
                float len = Vector3.Distance(a, b);
                // A distance inside the segment is interpolated on it; on an open path the last
                // segment also takes any overshoot, clamped to its end. For the fallback pond,
                // jogger 4 at 120 m uses up the 99 m first side and lands 21 m along the 74 m
                // second side. The floor on the length avoids dividing by zero when two waypoints
                // coincide.
                if (distance <= len || !loop && s == segments - 1 && guard == 0)
                    return (Vector3.Lerp(a, b, Math.Clamp(distance / Math.Max(len, 1e-3f), 0f, 1f)), (b - a).normalized);
                distance -= len;
                if (!loop && s == segments - 1) return (b, (b - a).normalized);
            }
        return (path[0], Vector3.forward);
    }

    // ---- the delivery van ----------------------------------------------------------------------

    static void DeliveryVan(Transform parent, CityLayout layout, PopulationModels models)
    {
        // The van is placed at the petrol stop, index 0, so its first destination further down has
        // to be index 1. Swapping the stops means changing both.
        var (petrol, harbour) = VanStops(layout);
        var stops = new[] { Stop(parent, "VanStopPetrol", petrol), Stop(parent, "VanStopHarbour", harbour) };
        var (l, w, h) = PopulationModels.CarSize(CarShape.Van);
        var van = new GameObject("DeliveryVan") { tag = "Traffic" };
        van.transform.SetParent(parent, false);
        van.transform.position = petrol;
        var rb = van.AddComponent<Rigidbody>();
        rb.mass = 1800f;
        // Kinematic, so collisions and gravity do not move the van; its position is left to
        // scripts.
        rb.isKinematic = true;
        var box = van.AddComponent<BoxCollider>();
        // The box starts 0.2 m above the ground and ends at the van's height: for a height of 2.2
        // m the centre is at 1.2 and the size 2.0, covering 0.2 to 2.2.
        box.center = new Vector3(0f, 0.2f + (h - 0.2f) / 2f, 0f);
        box.size = new Vector3(w, h - 0.2f, l);
        var body = new GameObject("Body");
        body.transform.SetParent(van.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = models.Car(CarShape.Van, 6);
        body.AddComponent<MeshRenderer>().sharedMaterial = models.Lit;
        for (int k = 0; k < 4; k++)
        {
            var wheel = new GameObject("Wheel");
            wheel.transform.SetParent(van.transform, false);
            wheel.transform.localPosition = PopulationModels.WheelPosition(CarShape.Van, k);
            wheel.AddComponent<MeshFilter>().sharedMesh = models.Wheel;
            wheel.AddComponent<MeshRenderer>().sharedMaterial = models.Lit;
        }
        PopulationView.AddShadow(van.transform, models, new Vector3(w * 0.75f, 1f, l * 0.62f)).SetActive(true);
        var agent = van.AddComponent<RoadAgent>();
        agent.speed = 11f;
        agent.length = l;
        agent.width = w;
        van.AddComponent<CarMovement>().destination = stops[1];
        van.AddComponent<DeliveryRound>().stops = stops;
    }

    static Transform Stop(Transform parent, string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.position = at;
        return t;
    }

    // ---- water ---------------------------------------------------------------------------------

    /// <summary>Every water surface scrolls its texture; the builder's shared drift gives way to it.</summary>
    static void Water()
    {
        var cityRoot = GameObject.Find(CityBuilder.RootName);
        // Leaves quietly when there is no city root, no WaterFlow on it, or no material set on
        // that flow.
        if (cityRoot?.GetComponent<WaterFlow>() is not { water: { } water } flow) return;
        int n = 0;
        foreach (var r in cityRoot.GetComponentsInChildren<MeshRenderer>())
        {
            // Water is recognised by sharing the very material instance the flow holds, so a
            // surface given its own copy of the material would not be picked up.
            if (!ReferenceEquals(r.sharedMaterial, water)) continue;
            r.gameObject.AddComponent<MovingTextures>().speed = 0.015f;
            n++;
        }
        // The shared drift is switched off only once some surface scrolls by itself; if none
        // matched, it keeps running.
        if (n > 0) flow.enabled = false;
    }

    // ---- billboards ----------------------------------------------------------------------------

    static readonly (Color Face, Color Band)[] Adverts =
    {
        (new Color(0.95f, 0.30f, 0.20f), new Color(1f, 0.92f, 0.35f)),
        (new Color(0.20f, 0.55f, 0.95f), new Color(0.95f, 0.95f, 0.95f)),
        (new Color(0.20f, 0.75f, 0.40f), new Color(1f, 0.85f, 0.25f)),
        (new Color(0.70f, 0.30f, 0.85f), new Color(0.35f, 0.95f, 0.95f)),
    };

    /// <summary>Roadside spots with the way the board faces (towards the road); one standing on a building or a road is skipped.</summary>
    public static (Vector3 At, float Yaw)[] BillboardSpots(CityLayout l)
    {
        var spots = new List<(Vector3, float)>();
        if (l.Landmark("PetrolStation") is { } petrol) spots.Add((new Vector3(petrol.X - petrol.SizeX / 2f + 6f, 0f, petrol.Z + petrol.SizeZ / 2f - 2f), 0f));
        if (l.Landmark("Park") is { } park) spots.Add((new Vector3(park.X - 70f, 0f, park.Z - park.SizeZ / 2f + 4f), 180f));
        if (l.Landmark("Harbour") is { } harbour) spots.Add((new Vector3(harbour.X - 100f, 0f, l.LineZ(0) - 14f), 0f));
        // On the corners of the main junction, where a free roam starts, facing the avenue.
        float cx = l.LineX(l.Columns / 2), cz = l.LineZ(l.Rows / 2);
        spots.Add((new Vector3(cx - 13f, 0f, cz + 16f), 90f));
        spots.Add((new Vector3(cx + 13f, 0f, cz - 16f), 270f));
        spots.Add((new Vector3(cx - 16f, 0f, cz - 13f), 0f));
        spots.Add((new Vector3(cx + 16f, 0f, cz + 13f), 180f));
        return spots.ToArray();
    }

    static void Billboards(Transform parent, CityLayout l, CityBuilder city)
    {
        var spots = BillboardSpots(l);
        int n = 0;
        foreach (var (at, yaw) in spots)
        {
            // The board's ground rectangle, 8.4 m along its face.
            bool across = MathF.Abs(MathF.Sin(yaw * MathF.PI / 180f)) > 0.5f;
            float hx = across ? 0.8f : 4.4f, hz = across ? 4.4f : 0.8f;
            // Two rectangles overlap only if they do so on both axes; merely touching edges does
            // not block. The road and water tests that follow look at the centre point instead.
            bool blocked = city.Footprints.Exists(f => f.MinX < at.x + hx && f.MaxX > at.x - hx && f.MinZ < at.z + hz && f.MaxZ > at.z - hz);
            if (blocked || l.OnRoad(at.x, at.z, 1f) || l.InWater(at.x, at.z))
            {
                Debug.Log($"CityLife: no room for a billboard at {at}.");
                continue;
            }
            // The counter rises only for boards actually built, so names stay consecutive and
            // adverts rotate without gaps; a fifth board takes the first advert again.
            Billboard(parent, $"Billboard{n + 1}", new Vector3(at.x, GroundHeight(l, at), at.z), yaw, Adverts[n % Adverts.Length]);
            n++;
        }
    }

    /// <summary>Blocks stand on the kerb; the open ground and the quay are at 0.</summary>
    static float GroundHeight(CityLayout l, Vector3 at)
    {
        var b = l.Bounds;
        bool inGrid = at.x > b.MinX && at.x < b.MaxX && at.z > b.MinZ && at.z < b.MaxZ;
        return inGrid ? l.KerbHeight : 0f;
    }

    /// <summary>
    /// One material shared by the posts and boards of every billboard, so changing it at run time
    /// changes them all.
    /// </summary>
    static readonly Material Frame = Material.Lit(new Color(0.22f, 0.23f, 0.26f), "BillboardFrame");

    /// <summary>A board on two posts; its face is a lit sign whose light pulses, a star in its corner beats.</summary>
    static void Billboard(Transform parent, string name, Vector3 at, float yaw, (Color Face, Color Band) look)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        foreach (float x in new[] { -2.6f, 2.6f })
        {
            // Posts have colliders and the board does not: only the posts, from the ground to 5 m,
            // obstruct anything.
            var post = Primitives.CreateObject(PrimitiveType.Cube, Frame, withCollider: true, name: "Post");
            post.transform.SetParent(go.transform, false);
            post.transform.localPosition = new Vector3(x, 2.5f, 0.2f);
            post.transform.localScale = new Vector3(0.3f, 5f, 0.3f);
        }
        var board = Primitives.CreateObject(PrimitiveType.Cube, Frame, withCollider: false, name: "Board");
        board.transform.SetParent(go.transform, false);
        board.transform.localPosition = new Vector3(0f, 6.5f, 0f);
        board.transform.localScale = new Vector3(8f, 3.6f, 0.3f);

        // Made per billboard because the sign light below works on it; a shared material would tie
        // the boards' pulses together.
        var faceMat = new Material(Shader.unlit)
        {
            name = name + "Face",
            mainTexture = TextureGenerator.Stripes(64, 4, look.Face, look.Band, vertical: true),
            color = Color.white,
        };
        var face = Primitives.CreateObject(PrimitiveType.Cube, faceMat, withCollider: false, name: "Face");
        face.transform.SetParent(go.transform, false);
        // The face's front lies at 0.195, just ahead of the board's front at 0.15, so the two
        // surfaces do not flicker through each other.
        face.transform.localPosition = new Vector3(0f, 6.5f, 0.17f);
        face.transform.localScale = new Vector3(7.6f, 3.2f, 0.05f);

        // Completed before it is switched on: the pulse starts when it is enabled.
        var light = new GameObject("SignLight", typeof(RectTransform));
        light.SetActive(false);
        light.transform.SetParent(go.transform, false);
        var glow = light.AddComponent<SignLight>();
        glow.material = faceMat;
        glow.alpha = 0.45f;
        var pulse = light.AddComponent<MAlphaAnimation>();
        pulse.rect = light.GetComponent<RectTransform>();
        pulse.to = 1f;
        pulse.time = 1.2f;
        light.SetActive(true);

        var badge = new GameObject("Badge");
        badge.transform.SetParent(go.transform, false);
        badge.transform.localPosition = new Vector3(3.4f, 8.1f, 0.25f);
        var star = Primitives.CreateObject(PrimitiveType.Cube, Material.Unlit(look.Band, name + "Star"), withCollider: false, name: "Star");
        star.transform.SetParent(badge.transform, false);
        star.transform.localRotation = Quaternion.Euler(0f, 0f, 45f);
        star.transform.localScale = new Vector3(0.9f, 0.9f, 0.1f);
        // The beat scales the badge, not the star, so the star keeps its own size and 45 degree
        // turn and grows about its centre.
        var beat = badge.AddComponent<ScaleAnimation>();
        beat.scaleUp = 1.35f;
        beat.animTime = 0.5f;
    }

    // ---- landmarks on the minimap --------------------------------------------------------------

    static void Landmarks(Transform parent, CityLayout l)
    {
        foreach (var (landmark, point) in new[] { ("PoliceStation", "Entrance"), ("ComputerShop", "Door") })
        {
            if (l.Landmark(landmark) is not { } lm) continue;
            // Uses the named point if the landmark has it, otherwise the landmark's own position.
            var t = Stop(parent, landmark + "Marker", lm.Point(point)?.Position ?? lm.Position);
            // Switched off while the component is added, so its kind is already set when it is
            // first enabled.
            t.gameObject.SetActive(false);
            t.gameObject.AddComponent<MinimapObjective>().kind = MarkerKind.Shop;
            t.gameObject.SetActive(true);
        }
    }
}
