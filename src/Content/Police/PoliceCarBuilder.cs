using Ironyard.Content.Combat;
using Ironyard.Game.Police;
using Ironyard.Kits.Minimap;

namespace Ironyard.Content.Police;

/// <summary>
/// The police car: a white saloon of the city's car family with a dark blue side band, "POLICE"
/// on its doors and bonnet, a roof light bar whose red and blue-green lenses flash, a wailing
/// siren and a blinking police blip on the minimap. One free rigid body held at its ride height
/// (<see cref="PoliceChase"/>), a box collider that clears kerbs, the detection of
/// <see cref="PoliceCarManager"/> wired to the chase.
/// </summary>
public static class PoliceCarBuilder
{
    public const string Name = "PoliceCar";
    public const string Tag = "PoliceCar";
    /// <summary>Heavy enough to stop the stunt car when it turns across its path.</summary>
    public const float Mass = 20000f;
    /// <summary>The first detection: the player must come this close before the car has found them.</summary>
    public const float FirstDetectionRadius = 30f;
    /// <summary>On foot and this near when the car finds the player: the officer gets out at once.</summary>
    public const float OfficerRange = 20f;

    const float Length = 4.6f, Width = 1.8f, Floor = 0.28f, BodyTop = 0.95f, Roof = 1.42f, WheelRadius = 0.33f;

    static readonly Color White = new(0.95f, 0.96f, 0.97f);
    static readonly Color Band = new(0.08f, 0.16f, 0.42f);
    static readonly Color Glass = new(0.10f, 0.13f, 0.18f);
    static readonly Color Trim = new(0.13f, 0.13f, 0.14f);
    static readonly Color HeadLight = new(1f, 0.95f, 0.75f);
    static readonly Color TailLight = new(0.85f, 0.08f, 0.06f);
    public static readonly Color SirenRed = new(1f, 0.12f, 0.10f);
    public static readonly Color SirenBlue = new(0.10f, 0.75f, 1f);

    static Mesh? _body, _wheel, _redLens, _blueLens;
    static Material? _lit, _glowRed, _glowBlue;
    static AudioClip? _siren;

    /// <summary>The template <see cref="PoliceManager.Policecars"/> clones; <paramref name="playerLayer"/> is the player beacon's.</summary>
    public static Prefab Prefab(int playerLayer) => new(Name, root => Build(root, playerLayer));

    /// <summary>Builds a police car standing on the ground at its object's origin, facing +z.</summary>
    public static void Build(GameObject car, int playerLayer)
    {
        EnsureAssets();
        car.name = Name;
        car.tag = Tag;
        car.AddComponent<MeshFilter>().sharedMesh = _body;
        car.AddComponent<MeshRenderer>().sharedMaterial = _lit;

        var box = car.AddComponent<BoxCollider>();
        // The box starts above kerb height: the ride-height ray carries the car over steps.
        float bottom = PoliceChase.RayStart + 0.05f;
        box.center = new Vector3(0f, (bottom + Roof) / 2f, 0f);
        box.size = new Vector3(Width, Roof - bottom, Length + 0.1f);

        var body = car.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.drag = 0.05f;
        body.angularDrag = 2f;
        body.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        body.interpolation = RigidbodyInterpolation.Interpolate;

        var wheels = new Transform[4];
        var steered = new Transform[2];
        for (int i = 0; i < 4; i++)
        {
            float x = (Width / 2f - 0.08f) * (i % 2 == 0 ? -1f : 1f);
            float z = (Length / 2f - 0.78f) * (i < 2 ? 1f : -1f);
            var holder = new GameObject("WheelHolder" + i);
            holder.transform.SetParent(car.transform, false);
            holder.transform.localPosition = new Vector3(x, WheelRadius, z);
            var w = new GameObject("Wheel" + i);
            w.transform.SetParent(holder.transform, false);
            w.AddComponent<MeshFilter>().sharedMesh = _wheel;
            w.AddComponent<MeshRenderer>().sharedMaterial = _lit;
            wheels[i] = w.transform;
            if (i < 2) steered[i] = holder.transform;
        }

        // The light bar's lenses: one lit at a time, each with a coloured glow.
        var red = Lens(car.transform, "Redlight", _redLens!, _glowRed!, new Vector3(-0.3f, Roof + 0.12f, -0.15f), SirenRed);
        var blue = Lens(car.transform, "GreenLight", _blueLens!, _glowBlue!, new Vector3(0.3f, Roof + 0.12f, -0.15f), SirenBlue);
        var siren = car.AddComponent<SirenLightsToggle>();
        siren.Redlight = red;
        siren.GreenLight = blue;

        var officerSpawn = new GameObject("OfficerSpawn");
        officerSpawn.transform.SetParent(car.transform, false);
        officerSpawn.transform.localPosition = new Vector3(-(Width / 2f + 0.9f), 0f, 0.3f);
        officerSpawn.transform.localRotation = Quaternion.Euler(0f, -90f, 0f);

        var manager = car.AddComponent<PoliceCarManager>();
        manager.detectionRadius = FirstDetectionRadius;
        manager.playerLayer = 1 << playerLayer;
        manager.SpawnPosition = officerSpawn.transform;
        manager.SpawnOfficer = Fighters.Officer;

        var chase = car.AddComponent<PoliceChase>();
        chase.body = body;
        chase.manager = manager;
        chase.wheels = wheels;
        chase.steeredWheels = steered;
        chase.wheelRadius = WheelRadius;

        // The scene wiring: found → chase (and the officer when the player is on foot and near),
        // lost → the clock toward giving up; pulled up by a player on foot → the officer.
        manager.PlayerDetect.AddListener(chase.OnPlayerFound);
        manager.PlayerDetect.AddListener(() =>
        {
            if (Ironyard.Game.Levels.PlayerVehicle.Current is null && chase.Target is { } t &&
                (t.position - car.transform.position).sqrMagnitude < OfficerRange * OfficerRange)
                manager.SpawnPoliceShooter();
        });
        manager.PlayerUnDetect.AddListener(chase.OnPlayerLost);
        chase.ReachedOnFoot.AddListener(manager.SpawnPoliceShooter);

        var audio = car.AddComponent<AudioSource>();
        audio.clip = _siren;
        audio.loop = true;
        audio.spatialBlend = 1f;
        audio.minDistance = 8f;
        audio.maxDistance = 160f;
        audio.volume = 0.55f;
        audio.playOnAwake = true;

        car.AddComponent<PoliceBlip>();
        Ironyard.Content.City.BlobShadow.Attach(car, 2.6f);
    }

    static GameObject Lens(Transform car, string name, Mesh mesh, Material glow, Vector3 at, Color colour)
    {
        var go = new GameObject(name);
        go.transform.SetParent(car, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = glow;
        var lightGo = new GameObject("Glow");
        lightGo.transform.SetParent(go.transform, false);
        lightGo.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        var light = lightGo.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = colour;
        light.range = 9f;
        light.intensity = 2f;
        return go;
    }

    static void EnsureAssets()
    {
        if (_body is not null && _body.IsAlive) return;
        _lit = Material.Lit(Color.white, "PoliceCar");
        _glowRed = Material.Unlit(SirenRed, "PoliceCar Red");
        _glowBlue = Material.Unlit(SirenBlue, "PoliceCar Blue");
        _body = BuildBody();
        _wheel = BuildWheel();
        var lens = new MeshBuilder();
        lens.AddBox(Vector3.zero, new Vector3(0.5f, 0.14f, 0.26f), Color.white);
        _redLens = lens.ToMesh("PoliceCar Lens Red");
        _blueLens = lens.ToMesh("PoliceCar Lens Blue");
        _siren = SirenClip();
    }

    static Mesh BuildBody()
    {
        var b = new MeshBuilder();
        float l = Length, w = Width, hl = l / 2f;
        b.AddBox(new Vector3(0f, (Floor + BodyTop) / 2f, 0f), new Vector3(w, BodyTop - Floor, l), White);
        // The blue band along both sides and round the back, a little proud of the paint.
        foreach (float sx in new[] { -1f, 1f })
            b.AddBox(new Vector3(sx * (w / 2f + 0.006f), 0.58f, 0f), new Vector3(0.012f, 0.24f, l * 0.98f), Band);
        b.AddBox(new Vector3(0f, 0.58f, -hl - 0.006f), new Vector3(w * 0.98f, 0.24f, 0.012f), Band);
        b.AddBox(new Vector3(0f, Floor + 0.12f, hl + 0.04f), new Vector3(w * 0.96f, 0.24f, 0.12f), Trim);
        b.AddBox(new Vector3(0f, Floor + 0.12f, -hl - 0.04f), new Vector3(w * 0.96f, 0.24f, 0.12f), Trim);
        // A push bar on the nose.
        b.AddBox(new Vector3(0f, 0.55f, hl + 0.14f), new Vector3(w * 0.6f, 0.36f, 0.06f), Trim);
        float cabinLen = l * 0.48f, cabinZ = -l * 0.04f, cabinH = Roof - BodyTop - 0.06f;
        b.AddBox(new Vector3(0f, BodyTop + cabinH / 2f, cabinZ), new Vector3(w * 0.86f, cabinH, cabinLen), Glass);
        b.AddBox(new Vector3(0f, Roof - 0.03f, cabinZ), new Vector3(w * 0.82f, 0.06f, cabinLen * 0.9f), White);
        b.AddBox(new Vector3(0f, BodyTop + cabinH / 2f, cabinZ), new Vector3(w * 0.87f, cabinH * 0.9f, 0.14f), White);
        // The light bar's base.
        b.AddBox(new Vector3(0f, Roof + 0.03f, -0.15f), new Vector3(1.3f, 0.08f, 0.32f), Trim);
        b.AddBox(new Vector3(0f, Roof + 0.12f, -0.15f), new Vector3(0.1f, 0.12f, 0.28f), Trim);
        foreach (float sx in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(sx * (w / 2f - 0.25f), BodyTop - 0.18f, hl + 0.005f), new Vector3(0.32f, 0.14f, 0.04f), HeadLight);
            b.AddBox(new Vector3(sx * (w / 2f - 0.22f), BodyTop - 0.16f, -hl - 0.005f), new Vector3(0.28f, 0.14f, 0.04f), TailLight);
        }
        b.AddBox(new Vector3(0f, Floor - 0.05f, 0f), new Vector3(w * 0.9f, 0.1f, l * 0.8f), Trim);

        // "POLICE" in white on the blue band of both doors, in blue over the bonnet.
        const float letter = 0.2f;
        foreach (float sx in new[] { -1f, 1f })
        {
            // Read left to right from outside: along +z on the right side, along −z on the left.
            var origin = new Vector3(sx * (w / 2f + 0.014f), 0.58f, -sx * 0.62f);
            Word(b, "POLICE", origin, new Vector3(0f, 0f, sx), Vector3.up, letter, 0.012f, new Vector3(sx, 0f, 0f), Color.white);
        }
        Word(b, "POLICE", new Vector3(-0.62f, BodyTop + 0.008f, hl - 0.45f), Vector3.right, Vector3.forward, letter, 0.01f, Vector3.up, Band);
        return b.ToMesh("PoliceCar Body");
    }

    // Block letters on a 3 × 5 grid: each string is a row from the top, '#' a filled cell.
    static readonly Dictionary<char, string[]> Font = new()
    {
        ['P'] = new[] { "##.", "#.#", "##.", "#..", "#.." },
        ['O'] = new[] { "###", "#.#", "#.#", "#.#", "###" },
        ['L'] = new[] { "#..", "#..", "#..", "#..", "###" },
        ['I'] = new[] { "###", ".#.", ".#.", ".#.", "###" },
        ['C'] = new[] { "###", "#..", "#..", "#..", "###" },
        ['E'] = new[] { "###", "#..", "##.", "#..", "###" },
    };

    /// <summary>A word of block letters <paramref name="height"/> tall, centred on <paramref name="centre"/>, reading along <paramref name="along"/>.</summary>
    static void Word(MeshBuilder b, string text, Vector3 centre, Vector3 along, Vector3 up, float height, float depth, Vector3 outward, Color colour)
    {
        float cell = height / 5f;
        float advance = cell * 4f;
        float width = advance * text.Length - cell;
        var start = centre - along * (width / 2f) + up * (height / 2f);
        for (int k = 0; k < text.Length; k++)
        {
            if (!Font.TryGetValue(text[k], out var rows)) continue;
            for (int r = 0; r < 5; r++)
                for (int c = 0; c < 3; c++)
                {
                    if (rows[r][c] != '#') continue;
                    var p = start + along * (k * advance + (c + 0.5f) * cell) - up * ((r + 0.5f) * cell);
                    var size = new Vector3(
                        MathF.Abs(along.x) * cell + MathF.Abs(up.x) * cell + MathF.Abs(outward.x) * depth,
                        MathF.Abs(along.y) * cell + MathF.Abs(up.y) * cell + MathF.Abs(outward.y) * depth,
                        MathF.Abs(along.z) * cell + MathF.Abs(up.z) * cell + MathF.Abs(outward.z) * depth);
                    b.AddBox(p, size * 1.02f, colour);
                }
        }
    }

    static Mesh BuildWheel()
    {
        var b = new MeshBuilder();
        b.matrix = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, 90f), Vector3.one);
        b.AddCylinder(Vector3.zero, WheelRadius, 0.24f, 10, new Color(0.08f, 0.08f, 0.09f));
        b.AddCylinder(Vector3.zero, WheelRadius * 0.55f, 0.29f, 6, new Color(0.7f, 0.7f, 0.72f));
        b.matrix = Matrix4x4.identity;
        // A spoke so the spin shows.
        b.AddBox(Vector3.zero, new Vector3(0.3f, WheelRadius * 1.0f, 0.07f), new Color(0.3f, 0.3f, 0.33f));
        return b.ToMesh("PoliceCar Wheel");
    }

    // Two tones that glide into each other, a second and a half a cycle.
    static AudioClip SirenClip()
    {
        const int rate = 22050;
        var data = new float[rate * 3];
        double phase = 0;
        for (int i = 0; i < data.Length; i++)
        {
            double t = (double)i / rate;
            double sweep = 0.5 + 0.5 * Math.Sin(t * Math.PI * 2.0 / 1.5);
            double f = 620 + 480 * sweep;
            phase += 2 * Math.PI * f / rate;
            data[i] = (float)(0.35 * (Math.Sin(phase) + 0.25 * Math.Sin(phase * 2)));
        }
        return AudioClip.Create("Siren", data, 1, rate);
    }
}

/// <summary>The car's blinking police blip on the minimap while it exists.</summary>
public sealed class PoliceBlip : Component
{
    protected override void Start() => MinimapMarkers.Register(transform, MarkerKind.Police);

    protected override void OnDestroy() => MinimapMarkers.Unregister(transform);
}
