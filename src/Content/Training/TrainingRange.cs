using Ironyard.Content.City;

namespace Ironyard.Content.Training;

/// <summary>
/// The shooting range, drawn by code: a covered firing line with a bench across five lanes,
/// a sand floor with lane kerbs and distance posts, overhead baffles, concrete side walls with
/// hazard stripes, an earth berm with a timber backstop at the far end, and sandbags, barrels,
/// floodlights and trees around it. The static parts are one vertex-coloured mesh; the solid
/// ones carry box colliders.
/// </summary>
public static class TrainingRange
{
    public const int Lanes = 5;
    public const float LaneWidth = 3f;
    /// <summary>The bench's front edge: the firing line, z = 0; the range runs toward +z.</summary>
    public const float FiringLine = 0f;
    public const float BermZ = 32f;
    public const float HalfWidth = Lanes * LaneWidth * 0.5f;
    /// <summary>Where the player stands, behind the middle lane's bench.</summary>
    public static readonly Vector3 Stand = new(0f, 0.05f, -1.3f);

    public static float LaneX(int lane) => (lane - (Lanes - 1) * 0.5f) * LaneWidth;

    static readonly Color Sand = new(0.70f, 0.58f, 0.40f);
    static readonly Color SandDark = new(0.62f, 0.50f, 0.34f);
    static readonly Color Concrete = new(0.70f, 0.69f, 0.66f);
    static readonly Color ConcreteDark = new(0.52f, 0.51f, 0.49f);
    static readonly Color Wood = new(0.60f, 0.40f, 0.22f);
    static readonly Color WoodDark = new(0.42f, 0.28f, 0.16f);
    static readonly Color Roof = new(0.22f, 0.36f, 0.52f);
    static readonly Color Hazard = new(0.96f, 0.76f, 0.12f);
    static readonly Color HazardDark = new(0.12f, 0.12f, 0.14f);
    static readonly Color Earth = new(0.50f, 0.40f, 0.28f);
    static readonly Color Bag = new(0.62f, 0.56f, 0.40f);
    static readonly Color Steel = new(0.30f, 0.32f, 0.36f);
    static readonly Color White = new(0.94f, 0.94f, 0.90f);
    static readonly Color Red = new(0.84f, 0.18f, 0.14f);

    /// <summary>Builds the range under a new root object and returns it.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("Range");
        var b = new MeshBuilder();

        // Ground: grass all round, the sand floor between the walls, the concrete firing pad.
        b.AddBox(new Vector3(0f, -0.52f, 14f), new Vector3(140f, 1f, 140f), CityLook.Grass);
        b.AddBox(new Vector3(0f, -0.5f, 16f), new Vector3(HalfWidth * 2f, 1f, 34f), Sand);
        b.AddBox(new Vector3(0f, -0.48f, -4.5f), new Vector3(HalfWidth * 2f + 2f, 1f, 9f), Concrete);
        Solid(root, "Ground", new Vector3(0f, -0.5f, 14f), new Vector3(140f, 1f, 140f));
        // Worn strips in each lane where the target crews walk.
        for (int i = 0; i < Lanes; i++)
            b.AddBox(new Vector3(LaneX(i), 0.005f, 16f), new Vector3(0.8f, 0.01f, 30f), SandDark);

        // Lane kerbs, painted white toward the shooter.
        for (int i = 0; i <= Lanes; i++)
        {
            float x = -HalfWidth + i * LaneWidth;
            b.AddBox(new Vector3(x, 0.12f, 16f), new Vector3(0.18f, 0.24f, 31f), ConcreteDark);
            b.AddBox(new Vector3(x, 0.245f, 16f), new Vector3(0.18f, 0.01f, 31f), White);
        }

        // Distance posts every five metres at the kerbs: red and white heads.
        for (int d = 5; d <= 25; d += 5)
            foreach (float side in new[] { -HalfWidth, HalfWidth })
            {
                b.AddBox(new Vector3(side, 0.45f, d), new Vector3(0.14f, 0.9f, 0.14f), White);
                b.AddBox(new Vector3(side, 0.95f, d), new Vector3(0.22f, 0.18f, 0.22f), d % 10 == 0 ? Red : Hazard);
            }

        SideWalls(b, root);
        FiringLineCover(b, root);
        Backstop(b, root);
        Baffles(b);
        Props(b, root);

        var go = new GameObject("RangeMesh");
        go.transform.SetParent(root.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Range");
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white, "RangePaint");
        StaticBatchingUtility.Combine(root);
        return root;
    }

    static void SideWalls(MeshBuilder b, GameObject root)
    {
        float length = BermZ + 10f, centreZ = (BermZ - 10f) * 0.5f;
        foreach (float s in new[] { -1f, 1f })
        {
            float x = s * (HalfWidth + 1.2f);
            b.AddBox(new Vector3(x, 1.4f, centreZ), new Vector3(0.6f, 2.8f, length), Concrete);
            // A darker foot (the dirt a wall collects) and the yellow-and-black top band.
            b.AddBox(new Vector3(x - s * 0.01f, 0.3f, centreZ), new Vector3(0.62f, 0.6f, length), ConcreteDark);
            for (int k = 0; k < (int)length; k++)
                b.AddBox(new Vector3(x, 2.7f, centreZ - length * 0.5f + k + 0.5f), new Vector3(0.64f, 0.2f, 1f), k % 2 == 0 ? Hazard : HazardDark);
            Solid(root, "SideWall", new Vector3(x, 1.4f, centreZ), new Vector3(0.6f, 2.8f, length));
        }
        // The wall behind the shooters.
        b.AddBox(new Vector3(0f, 1.4f, -9.2f), new Vector3(HalfWidth * 2f + 3f, 2.8f, 0.6f), Concrete);
        b.AddBox(new Vector3(0f, 0.3f, -8.89f), new Vector3(HalfWidth * 2f + 3f, 0.6f, 0.02f), ConcreteDark);
        Solid(root, "BackWall", new Vector3(0f, 1.4f, -9.2f), new Vector3(HalfWidth * 2f + 3f, 2.8f, 0.6f));
    }

    static void FiringLineCover(MeshBuilder b, GameObject root)
    {
        // The bench across all lanes, a booth divider between lanes.
        b.AddBox(new Vector3(0f, 1.0f, FiringLine - 0.3f), new Vector3(HalfWidth * 2f, 0.08f, 0.6f), Wood);
        b.AddBox(new Vector3(0f, 0.5f, FiringLine - 0.05f), new Vector3(HalfWidth * 2f, 0.92f, 0.1f), WoodDark);
        Solid(root, "Bench", new Vector3(0f, 0.52f, FiringLine - 0.3f), new Vector3(HalfWidth * 2f, 1.04f, 0.6f));
        for (int i = 1; i < Lanes; i++)
        {
            float x = -HalfWidth + i * LaneWidth;
            b.AddBox(new Vector3(x, 1.3f, FiringLine - 0.5f), new Vector3(0.06f, 0.5f, 0.8f), Roof);
        }
        // Lane number boards on the bench front: one to five stripes.
        for (int i = 0; i < Lanes; i++)
        {
            b.AddBox(new Vector3(LaneX(i), 0.6f, FiringLine + 0.01f), new Vector3(0.9f, 0.5f, 0.02f), White);
            for (int k = 0; k <= i; k++)
                b.AddBox(new Vector3(LaneX(i) - 0.3f + k * 0.15f, 0.6f, FiringLine + 0.025f), new Vector3(0.07f, 0.34f, 0.01f), HazardDark);
        }
        // A roof over the line, on posts at the walls; high enough for the follow camera.
        b.AddBox(new Vector3(0f, 4.3f, -3.4f), new Vector3(HalfWidth * 2f + 3f, 0.25f, 7.4f), Roof);
        b.AddBox(new Vector3(0f, 4.1f, 0.25f), new Vector3(HalfWidth * 2f + 3f, 0.4f, 0.2f), White);
        foreach (float s in new[] { -1f, 1f })
            foreach (float z in new[] { 0f, -6.5f })
                b.AddBox(new Vector3(s * (HalfWidth + 1.2f), 3.5f, z), new Vector3(0.4f, 1.4f, 0.4f), Steel);
    }

    static void Backstop(MeshBuilder b, GameObject root)
    {
        // An earth berm in three steps, a timber wall in front of it.
        for (int k = 0; k < 3; k++)
            b.AddBox(new Vector3(0f, 1.5f + k * 1.5f, BermZ + 1.5f + k * 2f), new Vector3(HalfWidth * 2f + 6f, 3f + k * 3f, 3f), k % 2 == 0 ? Earth : SandDark);
        for (int i = 0; i < 14; i++)
        {
            float x = -HalfWidth + 0.55f + i * 1.1f;
            b.AddBox(new Vector3(x, 2.0f, BermZ - 0.2f), new Vector3(1.05f, 4f, 0.3f), i % 2 == 0 ? Wood : WoodDark);
        }
        Solid(root, "Backstop", new Vector3(0f, 4f, BermZ + 3f), new Vector3(HalfWidth * 2f + 6f, 8f, 6.4f));
        // Bullet-trap plates behind each lane: a darker band where the rounds land.
        for (int i = 0; i < Lanes; i++)
            b.AddBox(new Vector3(LaneX(i), 1.4f, BermZ - 0.37f), new Vector3(2.2f, 1.6f, 0.04f), Steel);
    }

    static void Baffles(MeshBuilder b)
    {
        // Overhead timber baffles with steel posts at the walls: the range's rhythm down its length.
        foreach (float z in new[] { 9f, 18f, 26f })
        {
            b.AddBox(new Vector3(0f, 5.2f, z), new Vector3(HalfWidth * 2f + 2.6f, 0.45f, 0.3f), Wood);
            b.AddBox(new Vector3(0f, 4.96f, z), new Vector3(HalfWidth * 2f + 2.6f, 0.04f, 0.32f), Hazard);
            foreach (float s in new[] { -1f, 1f })
                b.AddBox(new Vector3(s * (HalfWidth + 1.2f), 4.0f, z), new Vector3(0.3f, 2.6f, 0.3f), Steel);
        }
    }

    static void Props(MeshBuilder b, GameObject root)
    {
        // Sandbag walls at the ends of the firing line.
        foreach (float s in new[] { -1f, 1f })
            for (int row = 0; row < 3; row++)
                for (int k = 0; k < 4 - row; k++)
                    b.AddBox(new Vector3(s * (HalfWidth - 0.2f) - s * k * 0.62f - s * row * 0.31f, 0.16f + row * 0.3f, -6.6f),
                        new Vector3(0.58f, 0.28f, 0.4f), (k + row) % 2 == 0 ? Bag : SandDark);
        // Barrels and an ammo crate behind the line.
        foreach (var (x, z, c) in new[] { (-6.4f, -7.8f, Red), (-5.6f, -8.1f, new Color(0.20f, 0.40f, 0.62f)), (6.2f, -7.9f, new Color(0.25f, 0.52f, 0.30f)) })
        {
            b.AddCylinder(new Vector3(x, 0.5f, z), 0.34f, 1f, 12, c);
            b.AddCylinder(new Vector3(x, 0.5f, z), 0.36f, 0.08f, 12, Steel);
            Solid(root, "Barrel", new Vector3(x, 0.5f, z), new Vector3(0.68f, 1f, 0.68f));
        }
        b.AddBox(new Vector3(4.6f, 0.3f, -8.1f), new Vector3(1.2f, 0.6f, 0.7f), new Color(0.32f, 0.40f, 0.24f));
        b.AddBox(new Vector3(4.6f, 0.61f, -8.1f), new Vector3(1.22f, 0.04f, 0.72f), Hazard);
        Solid(root, "Crate", new Vector3(4.6f, 0.3f, -8.1f), new Vector3(1.2f, 0.6f, 0.7f));

        // Floodlight masts outside the walls.
        foreach (float s in new[] { -1f, 1f })
            foreach (float z in new[] { 4f, 22f })
            {
                float x = s * (HalfWidth + 3.2f);
                b.AddCylinder(new Vector3(x, 4f, z), 0.12f, 8f, 8, Steel);
                b.AddBox(new Vector3(x - s * 0.4f, 8.1f, z), new Vector3(1.2f, 0.5f, 0.3f), Steel);
                b.AddBox(new Vector3(x - s * 0.4f, 8.1f, z - 0.16f), new Vector3(1.0f, 0.34f, 0.02f), new Color(1f, 0.97f, 0.82f));
            }

        // A flag on a pole by the line: red, the range is live.
        b.AddCylinder(new Vector3(HalfWidth + 3.2f, 3.5f, -4f), 0.06f, 7f, 8, White);
        b.AddBox(new Vector3(HalfWidth + 3.75f, 6.6f, -4f), new Vector3(1.1f, 0.7f, 0.03f), Red);

        // Trees and low hills beyond the walls, so the range sits in the country.
        var rng = new System.Random(7);
        for (int i = 0; i < 36; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (HalfWidth + 6f + (float)rng.NextDouble() * 22f);
            float z = -14f + (float)rng.NextDouble() * 62f;
            Tree(b, new Vector3(x, 0f, z), 0.8f + (float)rng.NextDouble() * 0.6f, i % 3 == 0);
        }
        for (int i = 0; i < 10; i++)
        {
            float x = -50f + i * 11f + (float)rng.NextDouble() * 4f;
            float h = 4f + (float)rng.NextDouble() * 6f;
            b.AddBox(new Vector3(x, h * 0.5f - 0.5f, 58f + (float)rng.NextDouble() * 10f), new Vector3(12f + (float)rng.NextDouble() * 6f, h, 8f), i % 2 == 0 ? CityLook.GrassDark : CityLook.Grass);
        }
    }

    static void Tree(MeshBuilder b, Vector3 at, float scale, bool light)
    {
        b.AddCylinder(at + new Vector3(0f, 1.1f * scale, 0f), 0.18f * scale, 2.2f * scale, 6, CityLook.Trunk);
        // A rounded crown from three stacked, shrinking blocks: low-poly, two greens.
        var leaf = light ? CityLook.LeafLight : CityLook.Leaf;
        b.AddCylinder(at + new Vector3(0f, 2.6f * scale, 0f), 1.5f * scale, 1.2f * scale, 7, leaf);
        b.AddCylinder(at + new Vector3(0f, 3.5f * scale, 0f), 1.1f * scale, 1.0f * scale, 7, light ? CityLook.Leaf : CityLook.LeafLight);
        b.AddCylinder(at + new Vector3(0f, 4.2f * scale, 0f), 0.6f * scale, 0.7f * scale, 7, leaf);
    }

    static void Solid(GameObject root, string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = centre;
        go.AddComponent<BoxCollider>().size = size;
    }

    // ---- targets ---------------------------------------------------------------------------

    static Mesh? _stand, _plate;

    /// <summary>A target on its stand: steel legs, a hinge, a round plate with red and white rings facing the line.</summary>
    public static GameObject Target(Transform parent, string name, Vector3 at)
    {
        if (_stand is null || !_stand.IsAlive)
        {
            var s = new MeshBuilder();
            s.AddBox(new Vector3(-0.35f, 0.45f, 0f), new Vector3(0.07f, 0.9f, 0.07f), Steel);
            s.AddBox(new Vector3(0.35f, 0.45f, 0f), new Vector3(0.07f, 0.9f, 0.07f), Steel);
            s.AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(1.0f, 0.08f, 0.5f), HazardDark);
            s.AddBox(new Vector3(0f, 0.88f, 0f), new Vector3(0.8f, 0.06f, 0.08f), Steel);
            _stand = s.ToMesh("TargetStand");
        }
        if (_plate is null || !_plate.IsAlive)
        {
            // Axis along z: the rings sit a little proud of one another toward the shooter (-z).
            var p = new MeshBuilder();
            var face = Quaternion.Euler(90f, 0f, 0f);
            void Ring(float r, float depth, Color c)
            {
                p.matrix = Matrix4x4.TRS(new Vector3(0f, 0.45f, -depth * 0.5f), face, Vector3.one);
                p.AddCylinder(Vector3.zero, r, depth, 20, c);
            }
            Ring(0.45f, 0.05f, White);
            Ring(0.36f, 0.07f, Red);
            Ring(0.26f, 0.09f, White);
            Ring(0.15f, 0.11f, Red);
            Ring(0.06f, 0.13f, HazardDark);
            p.matrix = Matrix4x4.identity;
            p.AddBox(new Vector3(0f, 0.02f, 0.03f), new Vector3(0.12f, 0.1f, 0.06f), Steel);
            _plate = p.ToMesh("TargetPlate");
        }
        var shared = _paint ??= Material.Lit(Color.white, "TargetPaint");
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = at;
        var stand = new GameObject("Stand");
        stand.transform.SetParent(root.transform, false);
        stand.AddComponent<MeshFilter>().sharedMesh = _stand;
        stand.AddComponent<MeshRenderer>().sharedMaterial = shared;
        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(root.transform, false);
        hinge.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        var plate = new GameObject("Plate");
        plate.transform.SetParent(hinge.transform, false);
        plate.AddComponent<MeshFilter>().sharedMesh = _plate;
        plate.AddComponent<MeshRenderer>().sharedMaterial = shared;
        var box = plate.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.45f, -0.04f);
        box.size = new Vector3(0.9f, 0.9f, 0.14f);
        // A kinematic body makes the plate something a bullet lands on (and reports).
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return root;
    }

    static Material? _paint;
}
