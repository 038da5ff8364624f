using Ironyard.Content.City;
using Ironyard.Game.Hazards;
using Ironyard.Kits.City;
using Prop = Ironyard.Content.Hazards.HazardPrefabs.Prop;

namespace Ironyard.Content.Hazards;

/// <summary>
/// Puts the hazards into the built city: knock-over props at street corners (news stands and
/// bins downtown, bins and cones among the houses, barrels and crates in the industrial
/// streets), by the computer shop and the petrol station's kiosk, round the stunt park and on
/// the harbour quay; a café terrace and a quay bar with bottles that break; the trash pool the
/// bins spill from; and a fire act in the park. Every prop stands on the blocks' own ground,
/// clear of the pavements' walking strips, the carriageways and anything already built there.
/// </summary>
public static class CityProps
{
    public const string RootName = "CityProps";

    /// <summary>A prop to place: feet at <paramref name="At"/> (x, z; the ground sets y), turned by <paramref name="Yaw"/>; <paramref name="Lift"/> stacks it on another.</summary>
    public sealed record Spot(Prop Kind, Vector3 At, float Yaw, float Lift = 0f);

    static float Half(Prop p) => p switch { Prop.NewsStand => 0.55f, Prop.Crate => 0.45f, Prop.Barrel or Prop.RedBarrel => 0.32f, Prop.Cone => 0.22f, Prop.Chair => 0.25f, _ => 0.4f };

    // ---- the plan, from the layout alone ---------------------------------------------------------

    /// <summary>The corner clusters: junctions round the centre, every third corner by a fixed pattern, by the block's district.</summary>
    public static List<Spot> Corners(CityLayout l)
    {
        var spots = new List<Spot>();
        for (int i = 2; i <= l.Columns - 2; i++)
        for (int j = 2; j <= l.Rows - 2; j++)
        {
            if (!l.HasJunction(i, j)) continue;
            for (int k = 0; k < 4; k++)
            {
                if ((i * 3 + j * 5 + k) % 3 != 0) continue;
                int sx = (k & 1) == 0 ? 1 : -1, sz = (k & 2) == 0 ? 1 : -1;
                // The block on that side of the junction, seen from the junction: its corner nearest to it.
                int c = sx > 0 ? i : i - 1, r = sz > 0 ? j : j - 1;
                if (c < 0 || r < 0 || c >= l.Columns || r >= l.Rows) continue;
                var block = l.Block(c, r);
                if (block.Landmark != "" || block.District is District.Park or District.Outskirts) continue;
                var inner = l.BlockInner(c, r);
                var corner = new Vector3(sx > 0 ? inner.MinX : inner.MaxX, 0f, sz > 0 ? inner.MinZ : inner.MaxZ);
                // a: metres in from the edge along the north-south street, b: in from the edge along the east-west one.
                Vector3 At(float a, float b) => corner + new Vector3(sx * a, 0f, sz * b);
                float faceEw = sz > 0 ? 180f : 0f, faceNs = sx > 0 ? 270f : 90f;
                var bins = new[] { Prop.BinBlue, Prop.BinGreen, Prop.BinRed, Prop.BinYellow };
                var bin = bins[(i + j + k) % 4];
                switch (block.District)
                {
                    case District.Downtown:
                        spots.Add(new(Prop.NewsStand, At(3.2f, 0.9f), faceEw));
                        spots.Add(new(bin, At(1.0f, 2.6f), faceNs));
                        spots.Add(new(bins[(i + j + k + 1) % 4], At(1.0f, 3.4f), faceNs));
                        break;
                    case District.Industrial:
                    case District.Harbour:
                        spots.Add(new(Prop.Barrel, At(1.0f, 1.0f), 0f));
                        spots.Add(new(Prop.RedBarrel, At(1.7f, 1.0f), 20f));
                        spots.Add(new(Prop.Crate, At(1.1f, 2.0f), 10f));
                        spots.Add(new(Prop.Cone, At(3.0f, 0.7f), 0f));
                        break;
                    default:
                        spots.Add(new(bin, At(2.2f, 0.9f), faceEw));
                        spots.Add(new(bins[(i + j + k + 2) % 4], At(3.0f, 0.9f), faceEw));
                        spots.Add(new(Prop.Cone, At(0.8f, 0.8f), 0f));
                        break;
                }
            }
        }
        return spots;
    }

    /// <summary>By the computer shop's door, the petrol station's kiosk, round the stunt park and on the harbour quay.</summary>
    public static List<Spot> Landmarks(CityLayout l)
    {
        var spots = new List<Spot>();
        if (l.Landmark("ComputerShop") is { } shop && shop.Point("Door") is { } door)
        {
            // Either side of the door, a few metres clear of it.
            spots.Add(new(Prop.NewsStand, new Vector3(shop.X - shop.SizeX / 2f - 2f, 0f, door.Z + 1.2f), 0f));
            spots.Add(new(Prop.BinBlue, new Vector3(shop.X + shop.SizeX / 2f + 2f, 0f, door.Z + 1f), 0f));
            spots.Add(new(Prop.BinYellow, new Vector3(shop.X + shop.SizeX / 2f + 2.8f, 0f, door.Z + 1f), 0f));
        }
        if (l.Landmark("PetrolStation") is { } petrol && petrol.Point("Kiosk") is { } kiosk)
        {
            spots.Add(new(Prop.NewsStand, new Vector3(kiosk.X - 7f, 0f, kiosk.Z + 5f), 0f));
            spots.Add(new(Prop.Crate, new Vector3(kiosk.X + 7f, 0f, kiosk.Z + 5f), 0f));
            spots.Add(new(Prop.Crate, new Vector3(kiosk.X + 7.9f, 0f, kiosk.Z + 5.1f), 15f));
            spots.Add(new(Prop.Crate, new Vector3(kiosk.X + 7.4f, 0f, kiosk.Z + 5f), 40f, Lift: 0.8f));
        }
        if (l.Landmark("StuntPark") is { } park)
        {
            float w = park.X - park.SizeX / 2f + 5f, e = park.X + park.SizeX / 2f - 5f;
            foreach (var (x, z) in new[] { (w, park.Z), (w, park.Z + 22f), (e, park.Z - 22f), (e, park.Z) })
            {
                spots.Add(new(Prop.Barrel, new Vector3(x, 0f, z), 0f));
                spots.Add(new(Prop.RedBarrel, new Vector3(x, 0f, z + 0.65f), 30f));
                spots.Add(new(Prop.Barrel, new Vector3(x + 0.6f, 0f, z + 0.3f), 60f));
                spots.Add(new(Prop.Crate, new Vector3(x, 0f, z + 3f), 0f));
                spots.Add(new(Prop.Crate, new Vector3(x, 0f, z + 3.85f), 5f));
                spots.Add(new(Prop.Crate, new Vector3(x, 0f, z + 3.4f), 20f, Lift: 0.8f));
                spots.Add(new(Prop.Cone, new Vector3(x, 0f, z - 2.5f), 0f));
            }
        }
        if (l.Landmark("Harbour") is { } harbour && harbour.Point("Quay") is { } quay)
        {
            float z = l.LineZ(0) - 17f;
            foreach (var x in new[] { quay.X - 45f, quay.X + 30f, quay.X - 210f })
            {
                spots.Add(new(Prop.Crate, new Vector3(x, 0f, z), 0f));
                spots.Add(new(Prop.Crate, new Vector3(x + 0.85f, 0f, z), 0f));
                spots.Add(new(Prop.Crate, new Vector3(x + 0.42f, 0f, z), 0f, Lift: 0.8f));
                spots.Add(new(Prop.Barrel, new Vector3(x + 2.2f, 0f, z + 0.2f), 0f));
                spots.Add(new(Prop.RedBarrel, new Vector3(x + 2.9f, 0f, z - 0.1f), 0f));
                spots.Add(new(Prop.Barrel, new Vector3(x + 2.5f, 0f, z + 0.85f), 0f));
            }
        }
        return spots;
    }

    /// <summary>Barrels and crates for a level to fight among (the gang at the stunt park); empty for the others.</summary>
    public static List<Spot> ForLevel(string levelName)
    {
        var spots = new List<Spot>();
        if (levelName != "Street Fight") return spots;
        foreach (var (x, z) in new[] { (410f, 266f), (446f, 266f), (398f, 276f) })
        {
            spots.Add(new(Prop.Barrel, new Vector3(x, 0f, z), 0f));
            spots.Add(new(Prop.RedBarrel, new Vector3(x + 0.65f, 0f, z), 0f));
            spots.Add(new(Prop.Crate, new Vector3(x + 0.3f, 0f, z + 1.1f), 10f));
            spots.Add(new(Prop.Crate, new Vector3(x + 1.15f, 0f, z + 1.1f), 0f));
        }
        return spots;
    }

    /// <summary>The café terrace: tables along Central Avenue's plaza north of the main junction.</summary>
    public static Vector3[] CafeTables(CityLayout l)
    {
        var inner = l.BlockInner(l.Columns / 2, l.Rows / 2);
        float x = inner.MinX + 3f;
        return new[] { new Vector3(x, 0f, inner.MinZ + 12f), new Vector3(x, 0f, inner.MinZ + 16.5f), new Vector3(x, 0f, inner.MinZ + 21f) };
    }

    /// <summary>The quay bar, its counter along the quay facing Harbour Road.</summary>
    public static Vector3 BarAt(CityLayout l) => new((l.Landmark("Harbour")?.Point("Quay")?.X ?? 300f) - 200f, 0f, l.LineZ(0) - 16f);

    /// <summary>Places for the fire act in the park, the first one clear taken: open lawn away from the walkways and the pond.</summary>
    public static Vector3[] FireActSpots(CityLayout l)
    {
        var park = l.Landmark("Park");
        if (park is null) return Array.Empty<Vector3>();
        return new[] { park.Position + new Vector3(60f, 0f, 62f), park.Position + new Vector3(-60f, 0f, 62f), park.Position + new Vector3(60f, 0f, -60f) };
    }

    // ---- placing ---------------------------------------------------------------------------------

    public static GameObject Place(CityBuilder? city, CityLayout layout)
    {
        var root = new GameObject(RootName);
        root.AddComponent<PlayerPushLink>();
        var statics = new GameObject("Static");
        statics.transform.SetParent(root.transform, false);
        var walk = CityPopulation.Current?.Pavements ?? new PavementGraph(layout);
        var site = new Site(layout, city, walk);

        HazardPrefabs.TrashPool(root.transform);
        var props = new GameObject("Props").transform;
        props.SetParent(root.transform, false);
        int placed = 0, skipped = 0;
        foreach (var s in Corners(layout).Concat(Landmarks(layout)))
        {
            if (PlaceProp(site, s, props) is null) skipped++;
            else placed++;
        }
        placed += Cafe(site, CafeTables(layout), statics.transform, props);
        placed += Bar(site, BarAt(layout), statics.transform, props);
        FireActAt(site, FireActSpots(layout), statics.transform, root.transform);
        StaticBatchingUtility.Combine(statics);
        Debug.Log($"CityProps: {placed} props placed, {skipped} spots skipped (no room).");
        return root;
    }

    /// <summary>The level's own props under its root, so they go with it.</summary>
    public static int PlaceForLevel(Transform levelRoot, string levelName)
    {
        var spots = ForLevel(levelName);
        if (spots.Count == 0) return 0;
        var layout = CityPopulation.Current?.Layout;
        var site = layout is null ? null : new Site(layout, null, CityPopulation.Current!.Pavements);
        int n = 0;
        foreach (var s in spots)
        {
            var y = site?.Ground(s.At) ?? 0.15f;
            HazardPrefabs.Place(s.Kind, new Vector3(s.At.x, y + s.Lift, s.At.z), s.Yaw, levelRoot);
            n++;
        }
        return n;
    }

    static GameObject? PlaceProp(Site site, Spot s, Transform parent)
    {
        float half = Half(s.Kind);
        if (s.Lift <= 0f && !site.Clear(s.At, half, 1.4f))
        {
            Debug.Log($"CityProps: no room for a {s.Kind} at ({s.At.x:0.0}, {s.At.z:0.0}).");
            return null;
        }
        if (site.Ground(s.At) is not { } y) return null;
        return HazardPrefabs.Place(s.Kind, new Vector3(s.At.x, y + s.Lift, s.At.z), s.Yaw, parent);
    }

    static int Cafe(Site site, Vector3[] tables, Transform statics, Transform props)
    {
        int n = 0;
        var parasols = new[] { new Color(0.92f, 0.28f, 0.22f), new Color(0.20f, 0.55f, 0.85f), new Color(0.95f, 0.78f, 0.20f) };
        for (int t = 0; t < tables.Length; t++)
        {
            var at = tables[t];
            if (!site.Clear(at, 1.2f, 2.4f) || site.Ground(at) is not { } y)
            {
                Debug.Log($"CityProps: no room for a café table at ({at.x:0.0}, {at.z:0.0}).");
                continue;
            }
            var ground = new Vector3(at.x, y, at.z);
            Static(statics, "CafeTable", HazardModels.Table, ground, 0f, new Vector3(0.8f, 0.76f, 0.8f));
            Static(statics, "Parasol", HazardModels.Parasol(parasols[t % parasols.Length]), ground, 22.5f, null);
            HazardPrefabs.Place(Prop.Chair, ground + new Vector3(0f, 0f, -0.75f), 0f, props);
            HazardPrefabs.Place(Prop.Chair, ground + new Vector3(0f, 0f, 0.75f), 180f, props);
            // Bumping the table breaks its bottles: their triggers take in the whole table.
            var onTop = new Vector3(0.2f, 0.75f, 0.12f);
            HazardPrefabs.Bottle(ground + onTop, HazardModels.Glass, props, TableReach(onTop));
            var second = new Vector3(-0.18f, 0.75f, -0.15f);
            if (t % 2 == 0) HazardPrefabs.Bottle(ground + second, HazardModels.GlassBrown, props, TableReach(second));
            n += 2;
        }
        return n;
    }

    /// <summary>A bottle's trigger reaching over its table (0.8 m across, 0.76 m high) and a hand's breadth round it.</summary>
    static (Vector3, Vector3) TableReach(Vector3 onTop) => (new Vector3(-onTop.x, -onTop.y / 2f + 0.15f, -onTop.z), new Vector3(1.1f, onTop.y + 0.3f, 1.1f));

    static int Bar(Site site, Vector3 at, Transform statics, Transform props)
    {
        const float length = 5f;
        if (!site.Clear(at + new Vector3(0f, 0f, -0.6f), 3.4f, 3f) || site.Ground(at) is not { } y)
        {
            Debug.Log($"CityProps: no room for the quay bar at ({at.x:0.0}, {at.z:0.0}).");
            return 0;
        }
        var ground = new Vector3(at.x, y, at.z);
        // The counter faces the road (+z), its shelf behind it.
        Static(statics, "BarCounter", HazardModels.Counter(length), ground, 0f, new Vector3(length + 0.1f, 1.11f, 0.84f));
        var shelf = new GameObject("BarShelf");
        shelf.transform.SetParent(statics, false);
        shelf.transform.position = ground + new Vector3(0f, 0.9f, -1.45f);
        shelf.AddComponent<BoxCollider>().size = new Vector3(length, 1.8f, 0.3f);
        var glasses = new[] { HazardModels.Glass, HazardModels.GlassBrown };
        // Counter bottles break when someone walks into the counter's front below them.
        for (int i = 0; i < 5; i++)
            HazardPrefabs.Bottle(ground + new Vector3(-2f + i * 1f, 1.11f, 0.1f * (i % 2)), glasses[i % 2], props,
                (new Vector3(0f, -0.45f, 0.45f - 0.1f * (i % 2)), new Vector3(0.7f, 1.4f, 0.7f)));
        for (int i = 0; i < 6; i++)
            HazardPrefabs.Bottle(ground + new Vector3(-2.2f + i * 0.85f, 1.8f, -1.45f), glasses[(i + 1) % 2], props);
        for (int i = 0; i < 3; i++)
            HazardPrefabs.Place(Prop.Chair, ground + new Vector3(-1.6f + i * 1.6f, 0f, 0.95f), 180f, props);
        return 3;
    }

    static void FireActAt(Site site, Vector3[] candidates, Transform statics, Transform root)
    {
        const float ring = 7f;
        foreach (var at in candidates)
        {
            if (!site.Clear(at, ring, 2.5f) || site.Ground(at) is not { } y) continue;
            var ground = new Vector3(at.x, y, at.z);
            // Facing south, toward the park's walkways.
            Static(statics, "FireStage", HazardModels.Stage, ground, 180f, new Vector3(3f, 0.3f, 3f));
            const int posts = 16;
            float rope = 2f * ring * MathF.Sin(MathF.PI / posts);
            for (int i = 0; i < posts; i++)
            {
                float a = i * 360f / posts;
                var p = ground + Quaternion.Euler(0f, a, 0f) * new Vector3(0f, 0f, ring);
                // Each post carries the rope to the next one.
                float toNext = a + 90f + 180f / posts;
                Static(statics, "RopePost", HazardModels.RopePost(rope), p, toNext, null);
            }
            var act = new GameObject("FireAct");
            act.SetActive(false);
            act.transform.SetParent(root, false);
            act.transform.SetPositionAndRotation(ground, Quaternion.Euler(0f, 180f, 0f));
            var mouth = new GameObject("Hands");
            mouth.transform.SetParent(act.transform, false);
            mouth.transform.localPosition = new Vector3(0f, 2.35f, 0.45f);
            act.AddComponent<FireAct>().mouth = mouth.transform;
            act.SetActive(true);
            Debug.Log($"CityProps: the fire act performs at ({at.x:0}, {at.z:0}).");
            return;
        }
        Debug.Log("CityProps: no clear lawn for the fire act.");
    }

    static void Static(Transform parent, string name, Mesh mesh, Vector3 at, float yaw, Vector3? collider)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = HazardModels.Lit;
        if (collider is { } size)
        {
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.center = new Vector3(0f, size.y / 2f, 0f);
        }
    }

    /// <summary>What a spot must keep clear of, and the ground height there.</summary>
    sealed class Site
    {
        readonly CityLayout _l;
        readonly CityBuilder? _city;
        readonly PavementGraph _walk;

        public Site(CityLayout l, CityBuilder? city, PavementGraph walk) { _l = l; _city = city; _walk = walk; }

        /// <summary>
        /// Off the carriageways (by a metre), off the walking strips (by 0.15 m beyond the prop), out of
        /// water and buildings, and nothing solid within the square of <paramref name="half"/> up to <paramref name="height"/>.
        /// </summary>
        public bool Clear(Vector3 at, float half, float height)
        {
            if (_l.OnRoad(at.x, at.z, half + 1f) || _l.InWater(at.x, at.z)) return false;
            if (_l.Water.Exists(w => w.Contains(at.x, at.z, half + 0.5f))) return false;
            if (_walk.DistanceOutside(at) < half + 0.15f) return false;
            if (_city is not null && _city.Footprints.Exists(f => f.Contains(at.x, at.z, half + 0.3f))) return false;
            float y0 = (Ground(at) ?? 0f) + 0.06f;
            var centre = new Vector3(at.x, y0 + height / 2f, at.z);
            foreach (var c in Physics.OverlapBox(centre, new Vector3(half + 0.1f, height / 2f, half + 0.1f), Quaternion.identity, Physics.AllLayers, QueryTriggerInteraction.Ignore))
                if (c.attachedRigidbody is null || c.attachedRigidbody.isKinematic && c.GetComponentInParent<TrafficCar>() is null && c.GetComponentInParent<Pedestrian>() is null)
                    return false;
            return true;
        }

        /// <summary>The ground's height: the top of what is below, else the kerb height on the blocks and 0 outside them.</summary>
        public float? Ground(Vector3 at)
        {
            if (Physics.Raycast(new Vector3(at.x, 3f, at.z), Vector3.down, out var hit, 4f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                && hit.rigidbody is null)
                return hit.point.y;
            var b = _l.Bounds;
            bool inGrid = at.x > b.MinX && at.x < b.MaxX && at.z > b.MinZ && at.z < b.MaxZ;
            return inGrid ? _l.KerbHeight : 0f;
        }
    }
}

/// <summary>Gives the scene's player, and a player rebuilt later, the push that knocks props over on foot.</summary>
public sealed class PlayerPushLink : Component
{
    GameObject? _player;
    int _wait;

    protected override void Update()
    {
        if (Object.IsLive(_player) || --_wait > 0) return;
        _wait = 30;
        _player = GameObject.FindWithTag("Player");
        if (_player is not null && _player.GetComponent<CharacterController>() is not null && _player.GetComponent<PropPusher>() is null)
            _player.AddComponent<PropPusher>();
    }
}
