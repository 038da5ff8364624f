namespace Ironyard.Kits.City;

public enum CarShape { Hatchback = 0, Saloon = 1, Van = 2 }

/// <summary>
/// The low-poly cars and people of the crowd. Every part of one look is merged into one
/// vertex-coloured mesh on one shared lit material, and repeats share that mesh, so the
/// renderer draws all cars of one shape and colour (or all people of one outfit and pose) in
/// one instanced call. Wheels are one shared mesh for every car (they spin and steer).
/// </summary>
public sealed class PopulationModels
{
    public static readonly Color[] CarColours =
    {
        new(0.78f, 0.12f, 0.12f), new(0.12f, 0.32f, 0.70f), new(0.92f, 0.92f, 0.90f), new(0.16f, 0.17f, 0.19f),
        new(0.95f, 0.72f, 0.15f), new(0.20f, 0.55f, 0.32f), new(0.60f, 0.62f, 0.66f), new(0.45f, 0.22f, 0.55f),
    };

    public readonly Material Lit;
    public readonly Material Shadow;
    public readonly Mesh Wheel;
    public readonly Mesh ShadowDisc;
    readonly Mesh?[,] _cars = new Mesh?[3, CarColours.Length];
    /// <summary>[outfit, pose]: pose 0 standing, 1 and 2 the two strides.</summary>
    readonly Mesh?[,] _people;

    public const int Poses = 3;
    public int Outfits => PeopleLooks.Length;

    public PopulationModels()
    {
        Lit = Material.Lit(Color.white, "Population");
        Lit.enableInstancing = true;
        Shadow = new Material(Shader.Find("Unlit/Transparent")) { name = "BlobShadow", color = Color.white };
        Wheel = BuildWheel();
        ShadowDisc = BuildShadowDisc();
        _people = new Mesh?[PeopleLooks.Length, Poses];
    }

    public static (float length, float width, float height) CarSize(CarShape shape) => shape switch
    {
        CarShape.Hatchback => (3.9f, 1.72f, 1.45f),
        CarShape.Saloon => (4.6f, 1.80f, 1.42f),
        _ => (5.0f, 1.95f, 2.05f),
    };

    /// <summary>Wheel centres in the car's frame (front left, front right, rear left, rear right).</summary>
    public static Vector3 WheelPosition(CarShape shape, int index)
    {
        var (l, w, _) = CarSize(shape);
        // Tyres stand a few centimetres proud of the body sides (flush faces would fight in the depth buffer).
        float x = (w / 2f - 0.08f) * (index % 2 == 0 ? -1f : 1f);
        float z = (l / 2f - 0.78f) * (index < 2 ? 1f : -1f);
        return new Vector3(x, WheelRadius, z);
    }

    public const float WheelRadius = 0.33f;

    public Mesh Car(CarShape shape, int colour)
    {
        colour = ((colour % CarColours.Length) + CarColours.Length) % CarColours.Length;
        return _cars[(int)shape, colour] ??= BuildCar(shape, CarColours[colour]);
    }

    static readonly Color Glass = new(0.10f, 0.13f, 0.18f);
    static readonly Color Trim = new(0.13f, 0.13f, 0.14f);
    static readonly Color HeadLight = new(1f, 0.95f, 0.75f);
    static readonly Color TailLight = new(0.85f, 0.08f, 0.06f);

    static Mesh BuildCar(CarShape shape, Color paint)
    {
        var (l, w, h) = CarSize(shape);
        var b = new MeshBuilder();
        float floor = 0.28f;
        float bodyTop = shape == CarShape.Van ? h - 0.08f : 0.95f;
        // Lower body, bumpers, wheel arches shading.
        b.AddBox(new Vector3(0f, (floor + bodyTop) / 2f, 0f), new Vector3(w, bodyTop - floor, l), paint);
        b.AddBox(new Vector3(0f, floor + 0.12f, l / 2f + 0.04f), new Vector3(w * 0.96f, 0.24f, 0.12f), Trim);
        b.AddBox(new Vector3(0f, floor + 0.12f, -l / 2f - 0.04f), new Vector3(w * 0.96f, 0.24f, 0.12f), Trim);
        if (shape == CarShape.Van)
        {
            // Tall box with a windscreen band and side windows at the front only.
            b.AddBox(new Vector3(0f, h - 0.62f, l / 2f - 0.01f), new Vector3(w * 0.9f, 0.55f, 0.04f), Glass);
            b.AddBox(new Vector3(0f, h - 0.62f, l / 2f - 0.75f), new Vector3(w + 0.02f, 0.5f, 1.1f), Glass);
            b.AddBox(new Vector3(0f, h - 0.04f, 0f), new Vector3(w * 0.96f, 0.08f, l * 0.96f), paint * 0.9f);
        }
        else
        {
            float cabinLen = shape == CarShape.Hatchback ? l * 0.55f : l * 0.48f;
            float cabinZ = shape == CarShape.Hatchback ? -l * 0.12f : -l * 0.04f;
            float cabinH = h - bodyTop - 0.06f;
            b.AddBox(new Vector3(0f, bodyTop + cabinH / 2f, cabinZ), new Vector3(w * 0.86f, cabinH, cabinLen), Glass);
            b.AddBox(new Vector3(0f, h - 0.03f, cabinZ), new Vector3(w * 0.82f, 0.06f, cabinLen * 0.9f), paint);
            // Pillars between the windows.
            b.AddBox(new Vector3(0f, bodyTop + cabinH / 2f, cabinZ), new Vector3(w * 0.87f, cabinH * 0.9f, 0.14f), paint);
        }
        // Lights.
        foreach (float sx in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(sx * (w / 2f - 0.25f), bodyTop - 0.18f, l / 2f + 0.005f), new Vector3(0.32f, 0.14f, 0.04f), HeadLight);
            b.AddBox(new Vector3(sx * (w / 2f - 0.22f), bodyTop - 0.16f, -l / 2f - 0.005f), new Vector3(0.28f, 0.14f, 0.04f), TailLight);
        }
        // Dark under-tray so the gap above the road reads as shade.
        b.AddBox(new Vector3(0f, floor - 0.05f, 0f), new Vector3(w * 0.9f, 0.1f, l * 0.8f), Trim);
        return b.ToMesh($"Car {shape}");
    }

    static Mesh BuildWheel()
    {
        var b = new MeshBuilder();
        // Axle along x: the cylinder is built along y and laid over.
        b.matrix = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, 90f), Vector3.one);
        b.AddCylinder(Vector3.zero, WheelRadius, 0.24f, 10, new Color(0.08f, 0.08f, 0.09f));
        b.AddCylinder(Vector3.zero, WheelRadius * 0.55f, 0.29f, 6, new Color(0.7f, 0.7f, 0.72f));
        return b.ToMesh("Wheel");
    }

    static Mesh BuildShadowDisc()
    {
        var b = new MeshBuilder();
        const int n = 16;
        int centre = b.AddVertex(Vector3.zero, Vector3.up, new Vector2(0.5f, 0.5f), new Color(0f, 0f, 0f, 0.42f));
        int ring0 = -1;
        for (int i = 0; i <= n; i++)
        {
            float a = i / (float)n * MathF.PI * 2f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            int inner = b.AddVertex(dir * 0.6f, Vector3.up, Vector2.zero, new Color(0f, 0f, 0f, 0.32f));
            int outer = b.AddVertex(dir, Vector3.up, Vector2.zero, new Color(0f, 0f, 0f, 0f));
            if (ring0 < 0) ring0 = inner;
        }
        for (int i = 0; i < n; i++)
        {
            int i0 = ring0 + i * 2, o0 = i0 + 1, i1 = i0 + 2, o1 = i0 + 3;
            // Seen from above: the angle grows clockwise, so wind accordingly.
            b.AddTriangle(centre, i0, i1);
            b.AddTriangle(i0, o0, o1);
            b.AddTriangle(i0, o1, i1);
        }
        return b.ToMesh("Blob Shadow");
    }

    // ---- people ---------------------------------------------------------------------

    public sealed record Look(bool Female, Color Skin, Color Hair, Color Top, Color Trousers, Color Shoes, bool LongHair);

    public static readonly Look[] PeopleLooks =
    {
        new(false, new Color(0.87f, 0.68f, 0.54f), new Color(0.18f, 0.12f, 0.08f), new Color(0.20f, 0.35f, 0.65f), new Color(0.22f, 0.24f, 0.30f), new Color(0.12f, 0.10f, 0.09f), false),
        new(false, new Color(0.55f, 0.38f, 0.27f), new Color(0.08f, 0.07f, 0.06f), new Color(0.85f, 0.85f, 0.82f), new Color(0.35f, 0.30f, 0.22f), new Color(0.55f, 0.55f, 0.58f), false),
        new(false, new Color(0.95f, 0.80f, 0.66f), new Color(0.65f, 0.45f, 0.22f), new Color(0.30f, 0.55f, 0.30f), new Color(0.15f, 0.18f, 0.35f), new Color(0.85f, 0.85f, 0.85f), false),
        new(false, new Color(0.40f, 0.27f, 0.19f), new Color(0.05f, 0.05f, 0.05f), new Color(0.75f, 0.22f, 0.18f), new Color(0.12f, 0.12f, 0.13f), new Color(0.12f, 0.10f, 0.09f), false),
        new(true, new Color(0.93f, 0.76f, 0.62f), new Color(0.55f, 0.30f, 0.12f), new Color(0.85f, 0.35f, 0.55f), new Color(0.20f, 0.22f, 0.40f), new Color(0.75f, 0.25f, 0.25f), true),
        new(true, new Color(0.62f, 0.43f, 0.30f), new Color(0.07f, 0.06f, 0.05f), new Color(0.95f, 0.78f, 0.25f), new Color(0.85f, 0.84f, 0.80f), new Color(0.15f, 0.14f, 0.14f), true),
        new(true, new Color(0.97f, 0.84f, 0.72f), new Color(0.90f, 0.78f, 0.45f), new Color(0.25f, 0.60f, 0.62f), new Color(0.30f, 0.20f, 0.25f), new Color(0.90f, 0.90f, 0.90f), false),
        new(true, new Color(0.48f, 0.32f, 0.22f), new Color(0.20f, 0.10f, 0.08f), new Color(0.50f, 0.28f, 0.60f), new Color(0.12f, 0.12f, 0.14f), new Color(0.50f, 0.32f, 0.20f), true),
    };

    public Mesh Person(int outfit, int pose)
    {
        outfit = ((outfit % PeopleLooks.Length) + PeopleLooks.Length) % PeopleLooks.Length;
        pose = Math.Clamp(pose, 0, Poses - 1);
        return _people[outfit, pose] ??= BuildPerson(PeopleLooks[outfit], pose);
    }

    /// <summary>About seven heads tall (1.75 m him, 0.94 of that her), feet at y = 0, facing +z.</summary>
    static Mesh BuildPerson(Look look, int pose)
    {
        var b = new MeshBuilder();
        float s = look.Female ? 0.94f : 1f;
        float swing = pose == 0 ? 0f : pose == 1 ? 24f : -24f;
        float hipY = 0.92f * s, shoulderY = 1.45f * s;
        float hipHalf = (look.Female ? 0.11f : 0.10f) * s;
        float shoulderHalf = (look.Female ? 0.19f : 0.23f) * s;

        void Part(Vector3 pivot, float angle, Vector3 centre, Vector3 size, Color c)
        {
            b.matrix = Matrix4x4.TRS(pivot, Quaternion.Euler(angle, 0f, 0f), Vector3.one);
            b.AddBox(centre, size, c);
        }

        // Legs hang from the hips and swing against each other; shoes are their own boxes.
        for (int side = -1; side <= 1; side += 2)
        {
            float a = side < 0 ? swing : -swing;
            var hip = new Vector3(side * hipHalf, hipY, 0f);
            Part(hip, a, new Vector3(0f, -0.24f * s, 0f), new Vector3(0.15f * s, 0.48f * s, 0.17f * s), look.Trousers);
            Part(hip, a, new Vector3(0f, -0.66f * s, 0f), new Vector3(0.12f * s, 0.40f * s, 0.13f * s), look.Trousers * 0.92f);
            Part(hip, a, new Vector3(0f, -0.88f * s, 0.05f * s), new Vector3(0.12f * s, 0.08f * s, 0.26f * s), look.Shoes);
        }
        b.matrix = Matrix4x4.identity;
        // Hips, tapered torso (waist, chest, shoulders), neck, head.
        b.AddBox(new Vector3(0f, hipY + 0.02f * s, 0f), new Vector3((look.Female ? 0.36f : 0.33f) * s, 0.16f * s, 0.2f * s), look.Trousers);
        b.AddBox(new Vector3(0f, hipY + 0.2f * s, 0f), new Vector3((look.Female ? 0.26f : 0.32f) * s, 0.22f * s, 0.19f * s), look.Top);
        b.AddBox(new Vector3(0f, shoulderY - 0.13f * s, 0f), new Vector3(shoulderHalf * 2f + 0.06f * s, 0.26f * s, 0.23f * s), look.Top);
        b.AddBox(new Vector3(0f, shoulderY + 0.05f * s, 0f), new Vector3(0.08f * s, 0.1f * s, 0.08f * s), look.Skin);
        float headY = shoulderY + 0.2f * s;
        b.AddBox(new Vector3(0f, headY, 0f), new Vector3(0.19f * s, 0.23f * s, 0.21f * s), look.Skin);
        var eye = new Color(0.05f, 0.05f, 0.07f);
        b.AddBox(new Vector3(-0.045f * s, headY + 0.02f * s, 0.106f * s), new Vector3(0.03f * s, 0.03f * s, 0.01f), eye);
        b.AddBox(new Vector3(0.045f * s, headY + 0.02f * s, 0.106f * s), new Vector3(0.03f * s, 0.03f * s, 0.01f), eye);
        // Hair: a cap, and for long hair a fall down the back.
        b.AddBox(new Vector3(0f, headY + 0.1f * s, -0.015f * s), new Vector3(0.21f * s, 0.07f * s, 0.24f * s), look.Hair);
        if (look.LongHair) b.AddBox(new Vector3(0f, headY - 0.06f * s, -0.1f * s), new Vector3(0.2f * s, 0.3f * s, 0.05f * s), look.Hair);
        // Arms swing opposite to the legs; sleeves in the top's colour, hands in skin.
        for (int side = -1; side <= 1; side += 2)
        {
            float a = side < 0 ? -swing * 0.8f : swing * 0.8f;
            var shoulder = new Vector3(side * (shoulderHalf + 0.04f * s), shoulderY - 0.04f * s, 0f);
            Part(shoulder, a, new Vector3(0f, -0.17f * s, 0f), new Vector3(0.09f * s, 0.34f * s, 0.1f * s), look.Top);
            Part(shoulder, a, new Vector3(0f, -0.46f * s, 0f), new Vector3(0.075f * s, 0.26f * s, 0.08f * s), look.Skin);
            Part(shoulder, a, new Vector3(0f, -0.63f * s, 0f), new Vector3(0.08f * s, 0.09f * s, 0.06f * s), look.Skin * 0.95f);
        }
        return b.ToMesh($"Person {(look.Female ? "F" : "M")} {pose}");
    }
}
