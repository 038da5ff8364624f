/*
 * Builds a complete rideable bike in code, from tuning numbers to colliders, meshes, sounds and
 * wired components. Build reads one Tuning record from For, sets up the physics root, hangs the
 * visible model and the trigger volumes under it, then adds the behaviour components and hands
 * them their references. Mesh positions, collider sizes and torques are derived from wheelbase,
 * wheel radius and mass, so several methods repeat the same offsets and have to agree. Build
 * leaves the body kinematic, and StartRiding is the call that releases it without a rider
 * mounting. Materials and synthesised clips are cached in static fields and shared between bikes.
 */
using Ironyard.Game.Vehicles;

namespace Ironyard.Content.Vehicles;

/// <summary>
/// Motocross has no arm of its own in For or BodyMesh and is reached through their default arms. A
/// new value without arms would therefore get Motocross tuning and body, but the bicycle rider's
/// jacket, because RiderMesh defaults the other way.
/// </summary>
public enum BikeKind { Motocross = 0, Moped = 1, Chopper = 2, Bicycle = 3 }

/// <summary>
/// The four rideable bikes: one rigid body on two wheel colliders with the rider, controls,
/// crash sensor, nitrous and engine sound on it. Meshes are a few vertex-coloured pieces on one
/// shared lit material (body, fork, two wheels, rider), so a bike costs five draw calls.
/// </summary>
public static class BikeBuilder
{
    /// <summary>Tag of the reach volume the on-foot character looks for.</summary>
    public const string VehicleAreaTag = "VehicleArea";

    /// <summary>What a bike crashes into: authored walls and obstacles, the city's buildings and traffic.</summary>
    public static readonly string[] CrashTags = { "Wall", "Building", "Obstacle", "Traffic" };

    /// <summary>Per-bike tuning: shape, mass, gearbox, handling, nitrous and sound.</summary>
    public sealed record Tuning(
        string Name, Color Paint, Color Accent, float Wheelbase, float WheelRadius, float Mass,
        float FirstGearTorque, float TopGearTorque, float MaxSpeedMph, int Gears, bool Automatic,
        float MaxSteer, float MinSteer, float WheelieShare, float BrakeTorque,
        bool Nitrous, int Tanks, float NitrousPower, bool HoldNitrous,
        float LowPitch, float HighPitch, float LeanSide, float Volume);

    /// <summary>
    /// Makes a new record on each call. The arguments are positional and mostly floats, so swapping
    /// two still compiles: the Moped's 1.20, 0.27, 130 are wheelbase, wheel radius and mass, and
    /// its 26, 3, 0.8, 320 are MaxSteer, MinSteer, WheelieShare and BrakeTorque.
    /// </summary>
    public static Tuning For(BikeKind kind) => kind switch
    {
        // Light and eager: quick steering, the strongest wheelie for its weight.
        BikeKind.Moped => new("Moped", new Color(0.45f, 0.80f, 0.68f), new Color(0.95f, 0.93f, 0.85f), 1.20f, 0.27f, 130f,
            210f, 170f, 35f, 1, true, 26f, 3f, 0.8f, 320f, true, 1, 70f, true, 1.3f, 2.6f, 0.15f, 0.35f),
        // Heavy and long: lazy steering, lots of torque, nitrous in whole-tank bursts.
        BikeKind.Chopper => new("Chopper", new Color(0.12f, 0.12f, 0.14f), new Color(0.78f, 0.16f, 0.12f), 1.75f, 0.37f, 330f,
            1100f, 760f, 85f, 5, false, 20f, 1.5f, 0.62f, 900f, true, 2, 600f, false, 1f, 2.2f, 0.12f, 0.55f),
        // No engine and no nitrous; one gear, a gentle push.
        BikeKind.Bicycle => new("Bicycle", new Color(0.18f, 0.42f, 0.85f), new Color(0.95f, 0.85f, 0.25f), 1.05f, 0.34f, 90f,
            90f, 70f, 22f, 1, true, 28f, 4f, 0.85f, 200f, false, 0, 0f, true, 1f, 1.6f, 0.15f, 0.15f),
        _ => new("Motocross", new Color(0.95f, 0.45f, 0.10f), new Color(0.96f, 0.96f, 0.94f), 1.45f, 0.36f, 140f,
            420f, 300f, 75f, 6, false, 28f, 2f, 0.7f, 500f, true, 3, 260f, true, 1f, 3f, 0.25f, 0.5f),
    };

    /// <summary>
    /// Shared by the bikes and kept between builds. A cached object can die while the static field
    /// still refers to it, so the getters test IsAlive as well as null and make a new one when
    /// either test fails.
    /// </summary>
    static Material? _lit, _flame;
    static AudioClip? _whoosh, _freewheel;

    static Material Lit => _lit && _lit!.IsAlive ? _lit : _lit = Material.Lit(Color.white, "BikeLit");
    /// <summary>
    /// Unlit, so the flame keeps its full colour in shadow and at night, unlike the lit body
    /// material.
    /// </summary>
    static Material Flame => _flame && _flame!.IsAlive ? _flame : _flame = Material.Unlit(Color.white, "BikeFlame");

    /// <summary>The ready bike at <paramref name="position"/> (ground level) facing <paramref name="yaw"/> degrees, parked.</summary>
    public static GameObject Build(BikeKind kind, Vector3 position, float yaw, Transform? parent = null)
    {
        var k = For(kind);
        // The bike's frame has y = 0 at the ground, z = 0 midway between the axles and +z forward,
        // so the axles lie at z = ±half and height r.
        float r = k.WheelRadius, half = k.Wheelbase * 0.5f;
        // The seat clears the top of the wheels by 0.25 m: Motocross gives 0.36 * 2 + 0.25 = 0.97.
        // The fork pivot, rider and body meshes are all placed from this value.
        float seatY = r * 2f + 0.25f;
        var root = new GameObject(k.Name);
        if (parent) root.transform.SetParent(parent, false);
        // Set after parenting and in world space, so the parent's own position and rotation do not
        // shift the bike. The front wheel is placed through this transform later, so the pose has
        // to be final by then.
        root.transform.position = position;
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);

        // Body: a chassis box from wheel to wheel above the axles, and one around the rider, so a
        // wall meets the bike before it meets the wheels (which are rays).
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = k.Mass;
        rb.drag = 0.02f;
        rb.angularDrag = 2f; // calms pitch so a held wheelie settles instead of looping
        // Sweeps the body between physics steps, so a fast bike does not pass through a thin wall
        // in one step.
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var chassis = root.AddComponent<BoxCollider>();
        // Spans heights r + 0.2 to r + 0.7, which leaves the ground clear for the wheel colliders
        // to carry the bike. Its length stops 2.5 cm short of the tyre at either end: 2.12 m on
        // the Motocross against 2.17 m over the tyres.
        chassis.center = new Vector3(0f, r + 0.45f, 0f);
        chassis.size = new Vector3(0.36f, 0.5f, k.Wheelbase + 2f * r - 0.05f);
        var riderBox = root.AddComponent<BoxCollider>();
        riderBox.center = new Vector3(0f, seatY + 0.45f, -0.1f);
        riderBox.size = new Vector3(0.5f, 0.8f, 0.55f);

        // Low, 5 cm above the axles, and a tenth of half the wheelbase ahead of the middle. The
        // comToRear sum below repeats that forward offset, so change the two together.
        var cog = Child(root.transform, "COG", new Vector3(0f, r + 0.05f, half * 0.1f));

        // Wheels: rear (drive) first, front (steer) second.
        var rearCol = Wheel(root.transform, "RearWheelCollider", new Vector3(0f, 0f, -half), k, true);
        var frontCol = Wheel(root.transform, "FrontWheelCollider", new Vector3(0f, 0f, half), k, false);

        // Everything seen sits in one model that leans into turns; the body itself stays upright.
        var model = Child(root.transform, "Model", Vector3.zero);
        var body = Child(model, "Body", Vector3.zero);
        Render(body, BodyMesh(kind, k, seatY));

        // The pivot stands 0.22 m behind the front axle and 5 cm above the seat. ForkMesh and the
        // hand position in RiderMesh assume exactly this point; moving it alone pulls the fork
        // away from the wheel and the hands off the bar.
        var fork = Child(model, "ForkPivot", new Vector3(0f, seatY + 0.05f, half - 0.22f));
        Render(Child(fork, "Fork", Vector3.zero), ForkMesh(kind, k, seatY));
        var wheelMesh = WheelMesh(kind, k);
        var rearMesh = Child(model, "RearWheel", new Vector3(0f, r, -half));
        Render(rearMesh, wheelMesh);
        var frontMesh = Child(fork, "FrontWheel", Vector3.zero);
        // The wheel is a child of the fork so that it turns with it, but its place is known in the
        // bike's frame. Setting the world position lets the transform work out the local offset,
        // which for the Motocross is (0, -0.66, 0.22).
        frontMesh.position = root.transform.TransformPoint(new Vector3(0f, r, half));
        Render(frontMesh, wheelMesh);

        // Rider: the leaning body holds the seat target and the figure; hands and feet stay on the bike.
        var rider = Child(model, "Rider", Vector3.zero);
        var figure = Child(rider, "RiderFigure", Vector3.zero);
        Render(figure, RiderMesh(kind, k, seatY, half));
        var seat = Child(rider, "PlayerLocation", new Vector3(0f, seatY, -0.15f));
        // Hand targets hang under the fork and so follow the steering. The foot targets below hang
        // under the root, outside the leaning model.
        var leftHand = Child(fork, "LeftHandIK", new Vector3(-0.32f, 0.28f, -0.05f));
        var rightHand = Child(fork, "RightHandIK", new Vector3(0.32f, 0.28f, -0.05f));
        var leftFoot = Child(root.transform, "LeftFootIK", new Vector3(-0.2f, r * 0.9f, 0.1f));
        var rightFoot = Child(root.transform, "RightFootIK", new Vector3(0.2f, r * 0.9f, 0.1f));

        // Boost flame at the exhaust and its sound.
        GameObject? vfx = null;
        AudioSource? nitrousSfx = null;
        if (k.Nitrous)
        {
            vfx = Child(model, "NitrousFlame", new Vector3(0.2f, r + 0.15f, -half - 0.25f)).gameObject;
            Render(vfx.transform, FlameMesh(), Flame);
            vfx.AddComponent<FlameFlicker>();
            // On a child object, so that GetComponent on the root finds the engine's AudioSource
            // and not this one; StartRiding relies on that.
            var sfxGo = Child(root.transform, "NitrousSound", Vector3.zero).gameObject;
            nitrousSfx = sfxGo.AddComponent<AudioSource>();
            nitrousSfx.playOnAwake = false;
            nitrousSfx.loop = true;
            nitrousSfx.volume = 0.6f;
            nitrousSfx.clip = Whoosh();
        }

        // Crash sensor a little larger than the body; reach volume 1.5 m beyond it on its own
        // kinematic body, so the rider's approach never reads as a crash.
        var sensor = Child(root.transform, "CrashSensor", Vector3.zero).gameObject;
        var sensorBox = sensor.AddComponent<BoxCollider>();
        sensorBox.isTrigger = true;
        // Reaches 12 cm past the chassis box at the sides and 10 cm at the ends, so an obstacle
        // enters the sensor before it touches the body. The bottom is at r + 0.1, which keeps
        // level ground outside it while the bike is upright.
        sensorBox.center = new Vector3(0f, r + 0.55f, 0f);
        sensorBox.size = new Vector3(0.6f, 0.9f, k.Wheelbase + 2f * r + 0.15f);
        var area = Child(root.transform, "VehicleArea", Vector3.zero).gameObject;
        area.tag = VehicleAreaTag;
        var areaBody = area.AddComponent<Rigidbody>();
        areaBody.isKinematic = true;
        areaBody.useGravity = false;
        var areaBox = area.AddComponent<BoxCollider>();
        areaBox.isTrigger = true;
        areaBox.center = new Vector3(0f, 0.9f, 0f);
        // The added 3 m gives 1.5 m of reach on either side and beyond either tyre. In height it
        // runs from -0.5 to 2.3 m, so a character on slightly lower ground is still inside.
        areaBox.size = new Vector3(0.6f + 3f, 1.8f + 1f, k.Wheelbase + 2f * r + 3f);

        // Components: inputs first so the axes are fresh when the physics reads them.
        var input = root.AddComponent<Input_Manager>();
        // Lean follows the steering: a mouse click on the on-screen controls must not lean the bike.
        input.combineLeanAndSteering = true;
        var crash = root.AddComponent<CrashController>();
        // Copied because readonly protects only the reference: a change to one bike's array would
        // otherwise change the list for the others too.
        crash.crashTag = (string[])CrashTags.Clone();
        root.AddComponent<TipOverWatch>();
        var wheelie = root.AddComponent<WheelieHelp>();
        wheelie.rearWheel = rearCol;
        wheelie.frontWheel = frontCol;
        var nitrous = root.AddComponent<NitrousManager>();
        nitrous.hasNitrous = k.Nitrous;
        nitrous.numberOfTanks = k.Tanks;
        nitrous.nitrousPower = k.NitrousPower;
        nitrous.saveNitrous = k.HoldNitrous;
        nitrous.vfx = vfx;
        nitrous.nitrousSFX = nitrousSfx;

        // The only AudioSource on the root itself. The mount listeners below and StartRiding
        // switch this one on and off.
        var engine = root.AddComponent<AudioSource>();
        engine.clip = kind == BikeKind.Bicycle ? Freewheel() : SynthClips.Get(SynthClips.EngineLoop);
        engine.loop = true;
        engine.playOnAwake = false;
        engine.volume = k.Volume;
        engine.spatialBlend = 0.6f;

        var rbc = root.AddComponent<RB_Controller>();
        rbc.firstGearTorque = k.FirstGearTorque;
        rbc.topGearTorque = k.TopGearTorque;
        rbc.maxSpeed = k.MaxSpeedMph;
        rbc.numGears = k.Gears;
        rbc.isAutomatic = k.Automatic;
        // Automatic bikes are set to gear index 0; the others keep the controller's own starting
        // gear.
        if (k.Automatic) rbc.currentGear = 0;
        rbc.maxSteerAngle = k.MaxSteer;
        rbc.minSteerAngle = k.MinSteer;
        // The wheelie torque alone never lifts the front; with drive in the lower gears it does,
        // and the nose-down help holds it near 30 degrees.
        float comToRear = half + half * 0.1f;
        // The bike's +X torque pitches the nose down, so the wheelie (Shift, +1) takes a negative torque.
        rbc.wheelieTorque = -k.WheelieShare * k.Mass * 9.81f * comToRear;
        rbc.speedForMinSteer = k.MaxSpeedMph * 0.7f;
        // Derived from the wheelie torque, so this and the spin torque keep its negative sign and
        // scale with mass and wheelbase. Assign wheelieTorque first.
        rbc.backFlipTorque = rbc.wheelieTorque * 0.5f;
        rbc.inAirSpinTorque = rbc.wheelieTorque * 0.4f;
        // Brakes stay under what the tyres can hold, so a hard stop does not lock a wheel and swap ends.
        float weightTorque = k.Mass * 9.81f * 0.5f * r;
        rbc.frontBrakeTorque = Math.Min(k.BrakeTorque, weightTorque * 1.1f);
        rbc.backBrakeTorque = Math.Min(k.BrakeTorque, weightTorque * 0.8f);
        rbc.maxReverseSpeed = kind == BikeKind.Bicycle ? 0f : 3f;
        rbc.lowPitch = k.LowPitch;
        rbc.highPitch = k.HighPitch;
        // Index 0 is the rear wheel and index 1 the front, here and in the wheels array below. The
        // two arrays have to keep the same order, or a mesh is paired with the other wheel's
        // collider.
        rbc.wheelColliders = new[] { rearCol, frontCol };
        rbc.wheels = new[] { rearMesh.gameObject, frontMesh.gameObject };
        rbc.forkPivot = fork.gameObject;
        rbc.cog = cog;

        var leaning = rider.gameObject.AddComponent<PlayerLeaning>();
        leaning.maxLeanSide = k.LeanSide;
        leaning.maxLeanForward = 0.12f;
        leaning.maxLeanBack = -0.12f;
        var lean = root.AddComponent<BikeVisualLean>();
        lean.model = model;
        lean.maxLean = kind == BikeKind.Chopper ? 30f : 40f;
        var fall = root.AddComponent<RiderFall>();
        fall.rider = rider;

        var mount = root.AddComponent<OtherVehicleController>();
        mount.CharacterExitingPosition = new Vector3(-1f, 0f, -0.1f);
        mount.InverseKinematicTargetPositions = new IKTargetPositions
        {
            PlayerLocation = seat, LeftHandPositionIK = leftHand, RightHandPositionIK = rightHand,
            LeftFootPositionIK = leftFoot, RightFootPositionIK = rightFoot,
        };
        mount.AnimationWeights = new DrivingProceduralAnimationWeights
        {
            FrontalLeanWeight = 0.6f, SideLeanWeight = 0.8f, LookAtDirectionWeight = 0.5f, HintMovementWeight = 0.5f, FootPlacement = true,
        };
        // The listeners outlive this method and hold the engine source, so they check that it
        // still exists before using it.
        mount.onDriving.AddListener(() => { if (engine) engine.Play(); });
        mount.onExit.AddListener(() => { if (engine) engine.Stop(); });
        // Parks the bike: a kinematic body ignores gravity and forces, so it cannot topple on its
        // two wheels while nobody rides it.
        rb.isKinematic = true;
        return root;
    }

    /// <summary>Switches a built bike on for riding without a character mounting it (the riding screen, tests).</summary>
    public static void StartRiding(GameObject bike)
    {
        // The pattern rules out a missing component, and the second test uses the component's own
        // truth value to rule out a destroyed one. Any part that is absent is skipped without an
        // error.
        if (bike.GetComponent<OtherVehicleController>() is { } m && m) m.IsOn = true;
        if (bike.GetComponent<Rigidbody>() is { } rb && rb) rb.isKinematic = false;
        // Starts the sound directly, since no character mounts here; the isPlaying check avoids
        // restarting a loop that is already running.
        if (bike.GetComponent<AudioSource>() is { } a && a && !a.isPlaying) a.Play();
    }

    // ---- parts ---------------------------------------------------------------------------------

    static Transform Child(Transform parent, string name, Vector3 local)
    {
        // Parents without keeping the world pose, so the child starts aligned with its parent and
        // the local offset is exact even when the bike is turned.
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    static void Render(Transform t, Mesh mesh, Material? material = null)
    {
        // Assigns the shared mesh and material, not per-object copies, so both wheels use one
        // mesh. Leaving the material out means the lit one.
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        t.gameObject.AddComponent<MeshRenderer>().sharedMaterial = material ?? Lit;
    }

    static WheelCollider Wheel(Transform root, string name, Vector3 axle, Tuning k, bool rear)
    {
        const float travel = 0.2f;
        // The collider sits half the suspension travel above the axle, so a wheel at mid-travel
        // has its centre at height r, where the wheel mesh is drawn. For the Motocross that is
        // 0.36 + 0.1 = 0.46. The axle argument carries only z, as the height is added here.
        var t = Child(root, name, axle + new Vector3(0f, k.WheelRadius + travel * 0.5f, 0f));
        var wc = t.gameObject.AddComponent<WheelCollider>();
        wc.radius = k.WheelRadius;
        wc.mass = Math.Max(2f, k.Mass * 0.08f);
        wc.suspensionDistance = travel;
        // Spring and damper grow with mass, so mass cancels out and light and heavy bikes settle
        // and bounce alike. The Motocross gets 49000 and 4900.
        wc.suspensionSpring = new JointSpring { spring = k.Mass * 350f, damper = k.Mass * 35f, targetPosition = 0.5f };
        wc.wheelDampingRate = 0.25f;
        wc.forwardFriction = new WheelFrictionCurve { extremumSlip = 0.4f, extremumValue = 1.1f, asymptoteSlip = 0.8f, asymptoteValue = 0.7f, stiffness = 1.6f };
        // The rear holds more side grip than the front, so an overcooked turn runs wide instead of spinning round.
        wc.sidewaysFriction = new WheelFrictionCurve { extremumSlip = 0.2f, extremumValue = 1.1f, asymptoteSlip = 0.5f, asymptoteValue = 0.8f, stiffness = rear ? 1.7f : 1.1f };
        return wc;
    }

    static readonly Color Tyre = new(0.10f, 0.10f, 0.11f);
    static readonly Color Chrome = new(0.78f, 0.80f, 0.84f);
    static readonly Color Dark = new(0.20f, 0.21f, 0.24f);
    static readonly Color Seat = new(0.15f, 0.13f, 0.12f);

    /// <summary>
    /// Cylinders are made along Y, so the quarter turn about Z lays them along X, the axle. Rim
    /// disc and hub are each a little wider than the part around them, so their faces stand proud
    /// and do not flicker against it.
    /// </summary>
    static Mesh WheelMesh(BikeKind kind, Tuning k)
    {
        var mb = new MeshBuilder();
        var side = Quaternion.Euler(0f, 0f, 90f);
        float r = k.WheelRadius, w = kind == BikeKind.Bicycle ? 0.05f : kind == BikeKind.Chopper ? 0.2f : 0.13f;
        mb.matrix = Matrix4x4.Rotate(side);
        mb.AddCylinder(Vector3.zero, r, w, 14, Tyre);
        mb.AddCylinder(Vector3.zero, r * 0.72f, w + 0.01f, 12, kind == BikeKind.Bicycle ? Dark : Chrome);
        mb.AddCylinder(Vector3.zero, r * 0.2f, w + 0.04f, 8, k.Accent);
        mb.matrix = Matrix4x4.identity;
        // Spokes make the spin visible.
        for (int i = 0; i < 3; i++)
        {
            // Each bar crosses the whole wheel, so three of them at 0, 60 and 120 degrees read as
            // six spokes. At 1.42 r they end just inside the rim disc, which is 1.44 r across.
            mb.matrix = Matrix4x4.Rotate(Quaternion.Euler(i * 60f, 0f, 0f));
            mb.AddBox(Vector3.zero, new Vector3(w + 0.03f, r * 1.42f, 0.035f), kind == BikeKind.Bicycle ? Chrome : Dark);
        }
        return mb.ToMesh("BikeWheel");
    }

    /// <summary>
    /// Coordinates are the bike's own, because the Body object sits at the model's origin. The
    /// pieces merge into one mesh, so nothing in it can move separately.
    /// </summary>
    static Mesh BodyMesh(BikeKind kind, Tuning k, float seatY)
    {
        var mb = new MeshBuilder();
        float r = k.WheelRadius, half = k.Wheelbase * 0.5f;
        switch (kind)
        {
            case BikeKind.Bicycle:
            {
                var bb = new Vector3(0f, r, 0.02f);                 // bottom bracket
                var seatTop = new Vector3(0f, seatY - 0.05f, -0.2f);
                // Shares its z with the fork pivot, so the frame meets the fork; the Motocross
                // frame tube ends at the same point.
                var head = new Vector3(0f, seatY, half - 0.22f);
                Tube(mb, bb, seatTop, 0.035f, k.Paint);
                Tube(mb, seatTop, head, 0.035f, k.Paint);
                Tube(mb, bb, head, 0.04f, k.Paint);
                Tube(mb, bb, new Vector3(0f, r, -half), 0.025f, k.Paint);
                Tube(mb, seatTop, new Vector3(0f, r, -half), 0.025f, k.Paint);
                mb.AddBox(seatTop + new Vector3(0f, 0.06f, 0f), new Vector3(0.14f, 0.05f, 0.26f), Seat);
                mb.AddBox(bb, new Vector3(0.22f, 0.08f, 0.08f), Dark);      // crank
                // The pedals sit on opposite sides and opposite ends of the crank, one 0.12 m
                // below the axle line and one 0.12 m above it.
                mb.AddBox(bb + new Vector3(0.13f, -0.12f, 0.05f), new Vector3(0.1f, 0.03f, 0.06f), Dark);
                mb.AddBox(bb + new Vector3(-0.13f, 0.12f, -0.05f), new Vector3(0.1f, 0.03f, 0.06f), Dark);
                mb.AddBox(new Vector3(0f, r * 1.2f, -half * 0.95f), new Vector3(0.16f, 0.02f, 0.36f), k.Accent); // rear rack
                break;
            }
            case BikeKind.Moped:
            {
                mb.AddBox(new Vector3(0f, r + 0.1f, 0.02f), new Vector3(0.34f, 0.08f, 0.75f), Dark);              // floor board
                mb.AddBox(new Vector3(0f, r + 0.22f, -half + 0.25f), new Vector3(0.4f, 0.34f, 0.6f), k.Paint);     // engine cowl
                mb.AddBox(new Vector3(0f, seatY - 0.03f, -0.3f), new Vector3(0.3f, 0.12f, 0.62f), Seat);
                mb.AddWedge(new Vector3(0f, seatY - 0.12f, half - 0.3f), new Vector3(0.36f, 0.6f, 0.18f), k.Paint); // leg shield
                mb.AddBox(new Vector3(0f, r + 0.3f, -half - 0.05f), new Vector3(0.3f, 0.08f, 0.2f), k.Accent);   // rear light housing
                mb.AddBox(new Vector3(0f, r + 0.32f, -half - 0.16f), new Vector3(0.18f, 0.06f, 0.03f), new Color(0.9f, 0.1f, 0.1f));
                mb.AddBox(new Vector3(0.17f, r, -half + 0.12f), new Vector3(0.06f, 0.06f, 0.4f), Chrome);       // exhaust
                break;
            }
            case BikeKind.Chopper:
            {
                var head = new Vector3(0f, seatY + 0.1f, half - 0.25f);
                Tube(mb, new Vector3(0f, r + 0.05f, -half + 0.3f), head, 0.06f, Dark);
                Tube(mb, new Vector3(0f, seatY - 0.1f, -half + 0.2f), head, 0.05f, Dark);
                mb.AddBox(new Vector3(0f, seatY - 0.02f, 0.2f), new Vector3(0.32f, 0.22f, 0.55f), k.Paint);        // tank
                mb.AddBox(new Vector3(0f, seatY + 0.03f, 0.2f), new Vector3(0.06f, 0.02f, 0.5f), k.Accent);        // tank stripe
                mb.AddBox(new Vector3(0f, seatY - 0.12f, -0.35f), new Vector3(0.38f, 0.1f, 0.55f), Seat);
                mb.AddBox(new Vector3(0f, seatY + 0.08f, -0.62f), new Vector3(0.3f, 0.3f, 0.08f), Seat);           // backrest
                mb.AddBox(new Vector3(0f, r + 0.18f, 0.0f), new Vector3(0.42f, 0.36f, 0.45f), Chrome);             // V-twin
                mb.AddBox(new Vector3(0f, r + 0.42f, 0.0f), new Vector3(0.5f, 0.12f, 0.22f), Chrome);
                mb.AddBox(new Vector3(0.22f, r + 0.05f, -half * 0.5f), new Vector3(0.08f, 0.08f, 1.0f), Chrome);   // pipes
                mb.AddBox(new Vector3(0.22f, r + 0.15f, -half * 0.5f), new Vector3(0.08f, 0.08f, 0.95f), Chrome);
                mb.AddBox(new Vector3(0f, r * 2f + 0.05f, -half), new Vector3(0.34f, 0.06f, 0.6f), k.Paint);      // fender
                break;
            }
            default:
            {
                mb.AddBox(new Vector3(0f, r + 0.2f, 0f), new Vector3(0.3f, 0.32f, 0.45f), Dark);                  // engine
                Tube(mb, new Vector3(0f, r + 0.3f, 0.15f), new Vector3(0f, seatY, half - 0.22f), 0.05f, Dark);
                Tube(mb, new Vector3(0f, r, -half), new Vector3(0f, r + 0.3f, -0.1f), 0.04f, Chrome);             // swing arm
                mb.AddBox(new Vector3(0f, seatY - 0.02f, 0.15f), new Vector3(0.34f, 0.2f, 0.45f), k.Paint);       // tank
                mb.AddBox(new Vector3(0f, seatY + 0.03f, -0.3f), new Vector3(0.26f, 0.08f, 0.7f), Seat);
                mb.AddWedge(new Vector3(0f, seatY - 0.05f, -half + 0.05f), new Vector3(0.28f, 0.2f, 0.55f), k.Accent); // tail
                mb.AddBox(new Vector3(0.2f, seatY - 0.1f, -0.05f), new Vector3(0.03f, 0.22f, 0.4f), k.Accent);    // side plates
                mb.AddBox(new Vector3(-0.2f, seatY - 0.1f, -0.05f), new Vector3(0.03f, 0.22f, 0.4f), k.Accent);
                mb.AddBox(new Vector3(0.18f, r + 0.35f, -half * 0.55f), new Vector3(0.08f, 0.08f, 0.6f), Chrome); // exhaust
                mb.AddBox(new Vector3(0.1f, seatY + 0.02f, -0.35f), new Vector3(0.02f, 0.1f, 0.3f), Dark);        // number
                break;
            }
        }
        return mb.ToMesh(k.Name + "Body");
    }

    /// <summary>
    /// Built around the fork pivot so that steering can rotate it as a whole. The axle undoes the
    /// pivot's offset from Build: for the Motocross, 0.36 - (0.97 + 0.05) = -0.66 in height and
    /// 0.22 forward.
    /// </summary>
    static Mesh ForkMesh(BikeKind kind, Tuning k, float seatY)
    {
        var mb = new MeshBuilder();
        float r = k.WheelRadius;
        // In the fork pivot's frame; the axle is at (0, r − pivot height, 0.22).
        var axle = new Vector3(0f, r - (seatY + 0.05f), 0.22f);
        var top = new Vector3(0f, kind == BikeKind.Chopper ? 0.15f : 0.05f, 0f);
        float legX = kind == BikeKind.Chopper ? 0.13f : 0.1f;
        var legColor = kind == BikeKind.Motocross ? new Color(0.85f, 0.72f, 0.2f) : Chrome;
        Tube(mb, top + new Vector3(legX, 0f, 0f), axle + new Vector3(legX, 0f, 0f), 0.03f, legColor);
        Tube(mb, top + new Vector3(-legX, 0f, 0f), axle + new Vector3(-legX, 0f, 0f), 0.03f, legColor);
        mb.AddBox(top, new Vector3(legX * 2f + 0.08f, 0.06f, 0.1f), Dark);
        // Handlebar.
        float barY = kind == BikeKind.Chopper ? 0.5f : 0.22f;
        Tube(mb, top, new Vector3(0f, barY, -0.05f), 0.025f, Dark);
        mb.AddBox(new Vector3(0f, barY, -0.05f), new Vector3(0.7f, 0.035f, 0.035f), Dark);
        mb.AddBox(new Vector3(0.33f, barY, -0.05f), new Vector3(0.09f, 0.05f, 0.05f), Seat);
        mb.AddBox(new Vector3(-0.33f, barY, -0.05f), new Vector3(0.09f, 0.05f, 0.05f), Seat);
        // Fender or headlight.
        if (kind == BikeKind.Motocross)
            mb.AddBox(axle + new Vector3(0f, r + 0.08f, 0.05f), new Vector3(0.18f, 0.04f, 0.55f), k.Accent);
        else if (kind != BikeKind.Bicycle)
        {
            mb.AddBox(new Vector3(0f, 0.0f, 0.12f), new Vector3(0.2f, 0.18f, 0.1f), kind == BikeKind.Moped ? k.Paint : Chrome);
            mb.AddBox(new Vector3(0f, 0.0f, 0.175f), new Vector3(0.14f, 0.12f, 0.02f), new Color(1f, 0.96f, 0.75f));
        }
        else mb.AddBox(new Vector3(0f, barY - 0.08f, 0.1f), new Vector3(0.26f, 0.12f, 0.16f), new Color(0.75f, 0.55f, 0.3f)); // basket
        return mb.ToMesh(k.Name + "Fork");
    }

    /// <summary>
    /// One rigid figure in the bike's frame, with no joints. The pose comes from the seat height,
    /// the handlebar and the foot height alone.
    /// </summary>
    static Mesh RiderMesh(BikeKind kind, Tuning k, float seatY, float half)
    {
        var mb = new MeshBuilder();
        var jacket = kind switch
        {
            BikeKind.Motocross => new Color(0.15f, 0.35f, 0.80f),
            BikeKind.Chopper => new Color(0.30f, 0.22f, 0.16f),
            BikeKind.Moped => new Color(0.85f, 0.75f, 0.30f),
            _ => new Color(0.85f, 0.30f, 0.35f),
        };
        var trousers = new Color(0.20f, 0.22f, 0.30f);
        var skin = new Color(0.90f, 0.72f, 0.58f);
        // The Chopper is recognised by its exact paint colour, not by kind. Changing that paint in
        // For without changing it here gives its rider an accent-coloured helmet.
        var helmet = kind == BikeKind.Bicycle ? new Color(0.95f, 0.95f, 0.95f) : k.Paint == new Color(0.12f, 0.12f, 0.14f) ? new Color(0.2f, 0.2f, 0.22f) : k.Accent;
        bool upright = kind is BikeKind.Chopper or BikeKind.Moped;
        var hip = new Vector3(0f, seatY + 0.12f, -0.18f);
        var shoulder = hip + (upright ? new Vector3(0f, 0.55f, -0.02f) : new Vector3(0f, 0.48f, 0.22f));
        // The fork pivot plus the bar's offset, restated in the bike's frame: z is half - 0.22 -
        // 0.05. For the Motocross the hands come to height 1.24 and z 0.455.
        var hand = new Vector3(0f, seatY + 0.05f + (kind == BikeKind.Chopper ? 0.5f : 0.22f), half - 0.27f);
        Tube(mb, hip, shoulder, 0.17f, jacket);
        mb.AddBox(shoulder + new Vector3(0f, 0.16f, 0.03f), new Vector3(0.26f, 0.28f, 0.28f), helmet);        // helmet
        if (kind != BikeKind.Bicycle)
            mb.AddBox(shoulder + new Vector3(0f, 0.15f, 0.17f), new Vector3(0.2f, 0.1f, 0.02f), new Color(0.1f, 0.12f, 0.16f)); // visor
        else mb.AddBox(shoulder + new Vector3(0f, 0.1f, 0.16f), new Vector3(0.16f, 0.12f, 0.02f), skin);
        foreach (float side in new[] { -1f, 1f })
        {
            var sh = shoulder + new Vector3(0.18f * side, -0.05f, 0f);
            var hd = hand + new Vector3(0.3f * side, 0f, 0f);
            Tube(mb, sh, hd, 0.07f, jacket);
            mb.AddBox(hd, new Vector3(0.08f, 0.08f, 0.08f), kind == BikeKind.Bicycle ? skin : Dark);
            var h = hip + new Vector3(0.13f * side, 0f, 0f);
            var knee = new Vector3(0.2f * side, seatY + 0.05f, upright ? 0.12f : 0.05f);
            // Same height and sideways offset as the foot targets in Build, so the figure's feet
            // and a mounted character's feet rest at the same level.
            var foot = new Vector3(0.2f * side, k.WheelRadius * 0.9f, upright ? 0.25f : 0.02f);
            Tube(mb, h, knee, 0.085f, trousers);
            Tube(mb, knee, foot, 0.075f, trousers);
            mb.AddBox(foot + new Vector3(0f, -0.02f, 0.06f), new Vector3(0.1f, 0.07f, 0.2f), Dark);
        }
        return mb.ToMesh(k.Name + "Rider");
    }

    static Mesh FlameMesh()
    {
        var mb = new MeshBuilder();
        // Turns Y into Z, so the negative Y offsets below point backwards. The outer cone of light
        // runs from the origin to 0.5 m behind it, which keeps its root at the exhaust when
        // FlameFlicker stretches it along z.
        mb.matrix = Matrix4x4.Rotate(Quaternion.Euler(90f, 0f, 0f));
        mb.AddCylinder(new Vector3(0f, -0.25f, 0f), 0.09f, 0.5f, 8, new Color(1f, 0.55f, 0.1f));
        mb.AddCylinder(new Vector3(0f, -0.2f, 0f), 0.05f, 0.42f, 8, new Color(0.55f, 0.85f, 1f));
        return mb.ToMesh("NitrousFlame");
    }

    /// <summary>A square tube from a to b (the bike's frame, limbs).</summary>
    static void Tube(MeshBuilder mb, Vector3 a, Vector3 b, float thickness, Color c)
    {
        var d = b - a;
        float len = d.magnitude;
        // Coinciding ends have no direction, and dividing by the length below would give invalid
        // numbers, so nothing is drawn.
        if (len < 1e-4f) return;
        var keep = mb.matrix;
        var rot = Quaternion.FromToRotation(Vector3.up, d / len);
        // Works on top of the caller's matrix and puts it back afterwards, so tubes can be mixed
        // with boxes in any order. The box is centred on the midpoint, with its Y axis turned
        // along the line from a to b.
        mb.matrix = keep * Matrix4x4.TRS((a + b) * 0.5f, rot, Vector3.one);
        mb.AddBox(Vector3.zero, new Vector3(thickness, len, thickness), c);
        mb.matrix = keep;
    }

    static AudioClip Whoosh()
    {
        if (_whoosh && _whoosh!.IsAlive) return _whoosh;
        var s = new Synth(1f, circular: true, seed: 41);
        // Noise and tone both fill the whole clip with no attack or release, so the level does not
        // dip where the loop joins.
        s.Noise(0, 1f, 0.8f, 2600, attack: 0f, release: 0f, highpass: 400);
        s.Tone(0, 1f, 60, 60, Waveform.Saw, 0.25f, attack: 0f, release: 0f);
        s.Normalise(0.7f);
        return _whoosh = s.ToClip("NitrousWhoosh", true);
    }

    static AudioClip Freewheel()
    {
        if (_freewheel && _freewheel!.IsAlive) return _freewheel;
        var s = new Synth(0.5f, circular: true, seed: 43);
        // Ten ticks 0.05 s apart fill the 0.5 s clip exactly. The last starts at 0.45 s, so the
        // gap across the loop point equals the others and the clicking stays even.
        for (int i = 0; i < 10; i++) s.Noise(i * 0.05f, 0.008f, 0.5f, 7000, attack: 0.001f, release: 0.005f);
        s.Normalise(0.4f);
        return _freewheel = s.ToClip("Freewheel", true);
    }
}

/// <summary>Flickers the boost flame's length so it reads as fire.</summary>
public sealed class FlameFlicker : Component
{
    protected override void Update()
    {
        // Noise of about 0 to 1 becomes a length factor of about 0.8 to 1.2. Neighbouring samples
        // are close together, so the flame wavers smoothly instead of jumping at random each
        // frame.
        float n = 0.8f + 0.4f * Mathf.PerlinNoise(Time.time * 18f, 0.3f);
        transform.localScale = new Vector3(1f, 1f, n);
    }
}
