using Ironyard.Game.Vehicles;

namespace Ironyard.Content.Vehicles;

/// <summary>
/// The stunt car: a wide, low two-door coupé on big wheels with a rear wing, painted from a
/// palette. One rigid body with a convex hull, four wheel colliders, two doors that swing on
/// their hinges when a driver gets in or out, a booster flame shown near ramps and the
/// "VehicleArea" trigger around it.
/// </summary>
public static class StuntCarBuilder
{
    public const string VehicleAreaTag = "VehicleArea";
    public const string SkidmarksName = "Skidmarks";

    // Authored tuning. The push force and motor torque are fixed by the drivetrain, so the
    // mass is what sets the acceleration: heavy enough for 0–100 km/h in about five seconds.
    public const float Mass = 35000f;
    public const float Drag = 0.15f;
    public const float AngularDrag = 0.8f;
    public const float WheelRadius = 0.42f;
    public const float SuspensionTravel = 0.25f;
    public const float Spring = 900000f;
    public const float Damper = 70000f;
    public static readonly Vector3 CenterOfMass = new(0f, 0.3f, 0.05f);

    const float Length = 4.3f, Width = 1.9f, BodyBottom = 0.34f, BodyTop = 0.86f, Roof = 1.36f;
    const float TrackHalf = 0.82f, AxleFront = 1.38f, AxleRear = -1.32f;
    const float DoorHingeZ = 0.78f, DoorLength = 1.15f;

    static readonly Color Glass = new(0.10f, 0.14f, 0.20f);
    static readonly Color Trim = new(0.12f, 0.12f, 0.13f);
    static readonly Color Chrome = new(0.72f, 0.73f, 0.76f);
    static readonly Color HeadLight = new(1f, 0.95f, 0.75f);
    static readonly Color TailLight = new(0.85f, 0.08f, 0.06f);
    static readonly Color Stripe = new(0.95f, 0.95f, 0.92f);
    static readonly Color Flame = new(1f, 0.55f, 0.12f);
    static readonly Color FlameCore = new(1f, 0.92f, 0.55f);

    /// <summary>Body paints of the palette, in order.</summary>
    public static readonly Color[] Paints =
    {
        new(0.85f, 0.14f, 0.10f), new(0.10f, 0.38f, 0.85f), new(0.98f, 0.76f, 0.10f), new(0.12f, 0.65f, 0.35f),
        new(0.95f, 0.95f, 0.93f), new(0.15f, 0.15f, 0.17f), new(0.95f, 0.40f, 0.10f), new(0.55f, 0.20f, 0.70f),
    };

    static Material? _frameMaterial, _skidMaterial;
    static Material[]? _palette;
    static Mesh? _frame, _skin, _face, _door, _doorRight, _wheel, _hull, _booster;

    /// <summary>Builds a parked car resting on the ground at <paramref name="position"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static GameObject Build(Vector3 position, float yaw, int colorIndex = 0)
    {
        EnsureSkidmarks();
        EnsureAssets();
        var car = new GameObject("StuntCar");
        car.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));

        var frame = car.AddComponent<MeshFilter>();
        frame.sharedMesh = _frame;
        car.AddComponent<MeshRenderer>().sharedMaterial = _frameMaterial;
        var hull = car.AddComponent<MeshCollider>();
        hull.sharedMesh = _hull;
        hull.convex = true;

        var body = car.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.drag = Drag;
        body.angularDrag = AngularDrag;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.centerOfMass = CenterOfMass;

        // Paint: the body shell owns its copy; the cabin, wing and doors share one per car.
        var skin = Part(car.transform, "Body", Vector3.zero, _skin!, Material.Lit(Color.white, "StuntCar Paint"));
        var face = Part(car.transform, "Cabin", Vector3.zero, _face!, Material.Lit(Color.white, "StuntCar Trim Paint"));

        var motor = car.AddComponent<CarMotor>();
        motor.body = body;
        motor.centerOfMass = CenterOfMass;
        motor.maxEngineTorque = CarMotor.MotorTorque;
        motor.wheels = new[]
        {
            MakeWheel(car.transform, "FL", new Vector3(-TrackHalf, 0f, AxleFront), steer: true, drive: false),
            MakeWheel(car.transform, "FR", new Vector3(TrackHalf, 0f, AxleFront), steer: true, drive: false),
            MakeWheel(car.transform, "RL", new Vector3(-TrackHalf, 0f, AxleRear), steer: false, drive: true),
            MakeWheel(car.transform, "RR", new Vector3(TrackHalf, 0f, AxleRear), steer: false, drive: true),
        };
        var booster = Part(car.transform, "Booster", new Vector3(0f, 0f, 0f), _booster!, _frameMaterial!);
        motor.rampWheel = booster.gameObject;

        var model = car.AddComponent<CarModelControl>();
        model.vehicleType = 0;
        model.entryPoints = new[]
        {
            MakeEntry(car.transform, face.sharedMaterial!, left: true),
            MakeEntry(car.transform, face.sharedMaterial!, left: false),
        };

        var colors = car.AddComponent<CarColors>();
        colors.skinPlate = skin;
        colors.facePlate = face;
        colors.skinColors = _palette!;
        colors.skinColorCurrentIndex = ((colorIndex % _palette!.Length) + _palette.Length) % _palette.Length;
        colors.skinColorOldIndex = colors.skinColorCurrentIndex;
        // The first frame already shows the chosen paint.
        skin.sharedMaterial!.color = _palette[colors.skinColorCurrentIndex].color;
        face.sharedMaterial!.color = _palette[colors.skinColorCurrentIndex].color;

        AddVehicleArea(car.transform, new Vector3(0f, Roof * 0.5f, 0f), new Vector3(Width + 3f, Roof + 1.5f, Length + 3f));
        return car;
    }

    /// <summary>The scene's one skid-mark strip: made on first use in a scene, found after that.</summary>
    public static Skidmarks EnsureSkidmarks()
    {
        var existing = GameObject.Find(SkidmarksName);
        var found = existing?.GetComponent<Skidmarks>();
        if (found is not null) return found;
        var go = existing ?? new GameObject(SkidmarksName);
        if (go.GetComponent<MeshFilter>() is null) go.AddComponent<MeshFilter>();
        var renderer = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        _skidMaterial ??= new Material(Shader.Find("Unlit/Transparent")) { name = "Skidmarks", color = new Color(1f, 1f, 1f, 0.7f) };
        renderer.sharedMaterial = _skidMaterial;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        return go.AddComponent<Skidmarks>();
    }

    /// <summary>A trigger box tagged for the enter/exit kit, this far around the vehicle.</summary>
    internal static void AddVehicleArea(Transform parent, Vector3 center, Vector3 size)
    {
        var area = new GameObject("VehicleArea") { tag = VehicleAreaTag };
        area.transform.SetParent(parent, false);
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = center;
        box.size = size;
    }

    internal static MeshRenderer Part(Transform parent, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>A wheel collider at the top of its suspension: at rest the wheel hangs half its travel lower.</summary>
    internal static WheelCollider WheelAt(Transform vehicle, string suffix, Vector3 axle, float radius, float travel, float mass,
        JointSpring spring, WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        var go = new GameObject("WheelCollider " + suffix);
        go.transform.SetParent(vehicle, false);
        go.transform.localPosition = new Vector3(axle.x, radius + travel * 0.5f, axle.z);
        var c = go.AddComponent<WheelCollider>();
        c.radius = radius;
        c.mass = mass;
        c.suspensionDistance = travel;
        c.suspensionSpring = spring;
        c.forwardFriction = forward;
        c.sidewaysFriction = sideways;
        return c;
    }

    static Wheel MakeWheel(Transform car, string suffix, Vector3 axle, bool steer, bool drive)
    {
        var c = WheelAt(car, suffix, axle, WheelRadius, SuspensionTravel, 60f, new JointSpring(Spring, Damper, 0.5f),
            new WheelFrictionCurve(0.4f, 1.1f, 0.8f, 0.6f, 1f), new WheelFrictionCurve(0.2f, 1.0f, 0.5f, 0.75f, 1f));
        c.forceAppPointDistance = 0.1f;

        var model = Part(car, "Wheel " + suffix, new Vector3(axle.x, WheelRadius, axle.z), _wheel!, _frameMaterial!);
        return new Wheel { collider = c, wheelModel = model.transform, steer = steer, drive = drive, powerBrake = !steer, fullBrake = true };
    }

    static EntryPoint MakeEntry(Transform car, Material paint, bool left)
    {
        float side = left ? -1f : 1f;
        var stand = new GameObject(left ? "EntryPoint Left" : "EntryPoint Right");
        stand.transform.SetParent(car, false);
        stand.transform.localPosition = new Vector3(side * (Width * 0.5f + 0.75f), 0f, 0.15f);
        stand.transform.localRotation = Quaternion.Euler(0f, left ? 90f : -90f, 0f);

        var hinge = new GameObject(left ? "Door Left" : "Door Right");
        hinge.transform.SetParent(car, false);
        hinge.transform.localPosition = new Vector3(side * (Width * 0.5f + 0.012f), 0f, DoorHingeZ);
        var panel = new GameObject("Panel");
        panel.transform.SetParent(hinge.transform, false);
        panel.AddComponent<MeshFilter>().sharedMesh = left ? _door : _doorRight;
        panel.AddComponent<MeshRenderer>().sharedMaterial = paint;

        // Open outward (away from the body) and back: positive about up swings the rear edge left.
        float open = left ? 68f : -68f;
        return new EntryPoint
        {
            entryPoint = stand.transform,
            seatHeight = 0.55f,
            driver = left,
            leftSide = left,
            hasDoor = true,
            doorModel = hinge.transform,
            hingeAxis = new Vector3(0f, 1f, 0f),
            enterCurve = DoorCurve(open),
            exitCurve = DoorCurve(open),
            curveDuration = 1.4f,
        };
    }

    /// <summary>Swings open quickly, holds while the character passes, closes with a little overshoot.</summary>
    internal static AnimationCurve DoorCurve(float open) => new(
        new Keyframe(0f, 0f), new Keyframe(0.3f, open), new Keyframe(0.9f, open),
        new Keyframe(1.25f, -open * 0.04f), new Keyframe(1.4f, 0f));

    static void EnsureAssets()
    {
        if (_frameMaterial is not null && _frame is not null && _frame.IsAlive) return;
        _frameMaterial = Material.Lit(Color.white, "StuntCar");
        _palette = Paints.Select((c, i) => Material.Lit(c, $"StuntCar Paint {i}")).ToArray();
        _frame = BuildFrame();
        _skin = BuildSkin();
        _face = BuildFace();
        _door = BuildDoor();
        _doorRight = Mirrored(_door, "StuntCar Door Right");
        _wheel = BuildWheel(WheelRadius, 0.34f);
        _hull = BuildHull();
        _booster = BuildBooster();
    }

    // Unpainted parts: glass, trim, lights, under-tray, stripe.
    static Mesh BuildFrame()
    {
        var b = new MeshBuilder();
        float hl = Length / 2f;
        b.AddBox(new Vector3(0f, BodyBottom + 0.02f, 0f), new Vector3(Width * 0.92f, 0.08f, Length * 0.86f), Trim);
        b.AddBox(new Vector3(0f, BodyBottom + 0.13f, hl + 0.05f), new Vector3(Width * 0.98f, 0.22f, 0.14f), Trim);
        b.AddBox(new Vector3(0f, BodyBottom + 0.13f, -hl - 0.05f), new Vector3(Width * 0.98f, 0.22f, 0.14f), Trim);
        // Side skirts between the wheels.
        foreach (float sx in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(sx * (Width / 2f + 0.015f), BodyBottom + 0.06f, -0.02f), new Vector3(0.05f, 0.12f, 1.7f), Trim);
            b.AddBox(new Vector3(sx * (Width / 2f - 0.3f), BodyTop - 0.16f, hl + 0.005f), new Vector3(0.38f, 0.13f, 0.04f), HeadLight);
            b.AddBox(new Vector3(sx * (Width / 2f - 0.27f), BodyTop - 0.14f, -hl - 0.005f), new Vector3(0.34f, 0.12f, 0.04f), TailLight);
            // Twin exhausts.
            b.matrix = Matrix4x4.TRS(new Vector3(sx * 0.35f, BodyBottom + 0.12f, -hl - 0.12f), Quaternion.Euler(90f, 0f, 0f), Vector3.one);
            b.AddCylinder(Vector3.zero, 0.06f, 0.2f, 8, Chrome);
            b.matrix = Matrix4x4.identity;
        }
        // Grille.
        b.AddBox(new Vector3(0f, BodyTop - 0.2f, hl + 0.005f), new Vector3(0.7f, 0.16f, 0.03f), Trim);
        // Racing stripes over the bonnet, roof and boot, lifted clear of the paint.
        foreach (float sx in new[] { -0.18f, 0.18f })
        {
            b.AddBox(new Vector3(sx, BodyTop + 0.006f, 1.43f), new Vector3(0.2f, 0.01f, 1.44f), Stripe);
            b.AddBox(new Vector3(sx, BodyTop + 0.006f, -1.78f), new Vector3(0.2f, 0.01f, 0.74f), Stripe);
            b.AddBox(new Vector3(sx, Roof + 0.036f, (GlassFrontTop + GlassRearTop) / 2f), new Vector3(0.2f, 0.01f, GlassFrontTop - GlassRearTop + 0.06f), Stripe);
        }
        // Cabin glass: a raked windscreen and rear screen between straight sides.
        Greenhouse(b, 0f, Glass);
        // Roll-cage hoop seen through the glass and the wing struts.
        b.AddBox(new Vector3(0f, BodyTop + 0.3f, -0.9f), new Vector3(CabinHalfWidth * 2f - 0.1f, 0.06f, 0.06f), Chrome);
        foreach (float sx in new[] { -0.55f, 0.55f })
            b.AddBox(new Vector3(sx, BodyTop + 0.15f, -1.95f), new Vector3(0.06f, 0.3f, 0.12f), Trim);
        return b.ToMesh("StuntCar Frame");
    }

    // Painted shell: lower body, bonnet slope, wheel arches' flares.
    static Mesh BuildSkin()
    {
        var b = new MeshBuilder { color = Color.white };
        float hl = Length / 2f;
        var shade = new Color(0.78f, 0.78f, 0.78f);
        b.AddBox(new Vector3(0f, (BodyBottom + BodyTop) / 2f - 0.03f, -0.1f), new Vector3(Width, BodyTop - BodyBottom - 0.06f, Length - 0.2f), Color.white);
        // Bonnet nose slopes down toward the front bumper.
        b.matrix = Matrix4x4.TRS(new Vector3(0f, BodyTop - 0.05f, hl - 0.25f), Quaternion.Euler(0f, 180f, 0f), Vector3.one);
        b.AddWedge(Vector3.zero, new Vector3(Width, 0.1f, 0.5f), Color.white);
        b.matrix = Matrix4x4.identity;
        b.AddBox(new Vector3(0f, (BodyBottom + BodyTop - 0.1f) / 2f, hl - 0.1f), new Vector3(Width, BodyTop - BodyBottom - 0.1f, 0.2f), Color.white);
        // Flared arches over each wheel, a shade darker on their faces.
        foreach (float z in new[] { AxleFront, AxleRear })
            foreach (float sx in new[] { -1f, 1f })
                b.AddBox(new Vector3(sx * (Width / 2f - 0.02f), WheelRadius + 0.38f, z), new Vector3(0.16f, 0.12f, 1.1f), shade);
        return b.ToMesh("StuntCar Body");
    }

    // The cabin's glass volume: bottom at the waist line, top at the roof, raked front and back.
    const float CabinHalfWidth = 0.84f, GlassFrontBottom = 0.72f, GlassFrontTop = 0.02f, GlassRearBottom = -1.55f, GlassRearTop = -1.02f;

    static void Greenhouse(MeshBuilder b, float grow, Color c)
    {
        float hw = CabinHalfWidth + grow;
        Vector3 P(int sx, int sy, int sz)
        {
            float z = sy < 0 ? (sz < 0 ? GlassRearBottom - grow : GlassFrontBottom + grow) : (sz < 0 ? GlassRearTop - grow : GlassFrontTop + grow);
            return new Vector3(sx * hw, sy < 0 ? BodyTop - 0.01f : Roof - 0.01f + grow, z);
        }
        // The faces of a box, on the slanted corners: the same windings stay outward.
        b.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), c);
        b.AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), c);
        b.AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), c);
        b.AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), c);
        b.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), c);
    }

    static void Strut(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color c)
    {
        var dir = to - from;
        b.matrix = Matrix4x4.TRS((from + to) / 2f, Quaternion.FromToRotation(Vector3.up, dir), Vector3.one);
        b.AddBox(Vector3.zero, new Vector3(thickness, dir.magnitude, thickness), c);
        b.matrix = Matrix4x4.identity;
    }

    // Painted upper parts: roof, pillars and the rear wing.
    static Mesh BuildFace()
    {
        var b = new MeshBuilder { color = Color.white };
        float roofLen = GlassFrontTop - GlassRearTop;
        b.AddBox(new Vector3(0f, Roof, (GlassFrontTop + GlassRearTop) / 2f), new Vector3(CabinHalfWidth * 2f + 0.06f, 0.06f, roofLen + 0.08f), Color.white);
        foreach (float sx in new[] { -1f, 1f })
        {
            float x = sx * (CabinHalfWidth + 0.005f);
            float top = Roof - 0.02f;
            Strut(b, new Vector3(x, BodyTop, GlassFrontBottom - 0.03f), new Vector3(x, top, GlassFrontTop - 0.02f), 0.07f, Color.white);
            Strut(b, new Vector3(x, BodyTop, GlassRearBottom + 0.08f), new Vector3(x, top, GlassRearTop + 0.06f), 0.12f, Color.white);
            Strut(b, new Vector3(x, BodyTop, DoorHingeZ - DoorLength + 0.02f), new Vector3(x, top, DoorHingeZ - DoorLength + 0.05f), 0.07f, Color.white);
        }
        // Rear wing with end plates.
        b.AddBox(new Vector3(0f, BodyTop + 0.32f, -1.97f), new Vector3(Width * 0.95f, 0.05f, 0.42f), Color.white);
        foreach (float sx in new[] { -1f, 1f })
            b.AddBox(new Vector3(sx * Width * 0.475f, BodyTop + 0.28f, -1.97f), new Vector3(0.04f, 0.2f, 0.5f), new Color(0.8f, 0.8f, 0.8f));
        return b.ToMesh("StuntCar Cabin");
    }

    // A left door in its hinge's frame: the panel runs back from the hinge (the cabin glass stays with the body).
    static Mesh BuildDoor()
    {
        var b = new MeshBuilder { color = Color.white };
        float z = -DoorLength / 2f;
        b.AddBox(new Vector3(-0.03f, (BodyBottom + 0.1f + BodyTop) / 2f, z), new Vector3(0.06f, BodyTop - BodyBottom - 0.1f, DoorLength), Color.white);
        b.AddBox(new Vector3(-0.035f, BodyTop - 0.12f, z - 0.35f), new Vector3(0.03f, 0.03f, 0.18f), Trim); // handle
        b.AddBox(new Vector3(-0.06f, BodyTop + 0.02f, 0.1f), new Vector3(0.08f, 0.07f, 0.14f), Trim); // mirror
        return b.ToMesh("StuntCar Door");
    }

    /// <summary>The same part for the other side of the body.</summary>
    internal static Mesh Mirrored(Mesh source, string name)
    {
        var b = new MeshBuilder();
        b.AddMesh(source, Matrix4x4.TRS(Vector3.zero, Quaternion.identity, new Vector3(-1f, 1f, 1f)), Color.white);
        return b.ToMesh(name);
    }

    /// <summary>A wheel with its axle along x, alike on both faces so one mesh serves either side.</summary>
    internal static Mesh BuildWheel(float radius, float width)
    {
        var b = new MeshBuilder();
        b.matrix = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, 90f), Vector3.one);
        b.AddCylinder(Vector3.zero, radius, width, 14, new Color(0.09f, 0.09f, 0.10f));
        b.AddCylinder(Vector3.zero, radius * 0.62f, width + 0.02f, 8, Chrome);
        b.AddCylinder(Vector3.zero, radius * 0.2f, width + 0.05f, 6, new Color(0.3f, 0.3f, 0.33f));
        // Spokes on both faces make the spin visible.
        for (int i = 0; i < 3; i++)
            foreach (float face in new[] { -1f, 1f })
            {
                b.matrix = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(i * 60f, 0f, 0f) * Quaternion.Euler(0f, 0f, 90f), Vector3.one);
                b.AddBox(new Vector3(0f, face * (width / 2f + 0.015f), 0f), new Vector3(radius * 1.1f, 0.02f, 0.08f), new Color(0.22f, 0.22f, 0.25f));
            }
        return b.ToMesh("Wheel");
    }

    static Mesh BuildHull()
    {
        var b = new MeshBuilder();
        float hl = Length / 2f;
        b.AddBox(new Vector3(0f, (BodyBottom + BodyTop) / 2f, 0f), new Vector3(Width, BodyTop - BodyBottom, Length + 0.2f));
        b.AddBox(new Vector3(0f, (BodyTop + Roof) / 2f, (GlassFrontBottom + GlassRearBottom) / 2f), new Vector3(CabinHalfWidth * 2f, Roof - BodyTop, GlassFrontTop - GlassRearTop));
        _ = hl;
        return b.ToMesh("StuntCar Hull");
    }

    // Two flames out of the exhausts.
    static Mesh BuildBooster()
    {
        var b = new MeshBuilder();
        float hl = Length / 2f;
        foreach (float sx in new[] { -0.35f, 0.35f })
        {
            b.matrix = Matrix4x4.TRS(new Vector3(sx, BodyBottom + 0.12f, -hl - 0.5f), Quaternion.Euler(90f, 0f, 0f), Vector3.one);
            b.AddCylinder(Vector3.zero, 0.11f, 0.6f, 8, Flame);
            b.AddCylinder(new Vector3(0f, 0.12f, 0f), 0.06f, 0.7f, 6, FlameCore);
        }
        return b.ToMesh("StuntCar Booster");
    }
}
