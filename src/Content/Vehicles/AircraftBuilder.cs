/*
 * Assembles a drivable, flyable plane entirely from code: meshes, colliders, rigidbody, wheels,
 * flight component, propeller and the driver's door. Build is the entry point; it first makes sure
 * the shared meshes and material exist, then adds the parts in dependency order, since the motor
 * needs the body and the propeller needs both the motor and the aircraft. The dimension constants
 * feed the drawn meshes, the colliders and the wheel positions alike, so changing one moves them
 * together, but many offsets beside them are plain numbers that need checking by hand. Coordinates
 * are local to the plane, with z toward the nose and y = 0 at the ground under the wheels.
 */
using Ironyard.Game.Vehicles;

namespace Ironyard.Content.Vehicles;

/// <summary>
/// A small high-wing propeller plane on tricycle gear: a <see cref="CarMotor"/> drives it along
/// the ground on its three wheels and <see cref="Aircraft"/> flies it once they leave the ground.
/// </summary>
public static class AircraftBuilder
{
    // Authored tuning, sized for the drivetrain's fixed forces (a 200 kN push on the ground and a
    // launch lift of 4 kN per mph): lift-off about 4 s and 90 m into the take-off run, a climb on
    // full throttle at about 140 km/h.
    public const float Mass = 16000f;
    public const float Drag = 0.02f;
    public const float AngularDrag = 0.04f;
    public const float WheelRadius = 0.36f;
    public const float SuspensionTravel = 0.25f;
    /// <summary>
    /// Lies 0.6 m ahead of the main wheels (z -0.25) and 2.2 m behind the nose wheel (z 2.55), so
    /// at rest the nose wheel carries about 0.6 / 2.8 = 21% of the weight. Moved behind the main
    /// wheels, it would tip the plane onto its tail.
    /// </summary>
    public static readonly Vector3 CenterOfMass = new(0f, 1.05f, 0.35f);

    const float FuselageBottom = 1.0f, FuselageTop = 2.35f, FuselageWidth = 1.3f;
    const float NoseZ = 3.2f, TailZ = -4.3f, WingY = 2.45f, WingZ = 0.35f, WingSpan = 10.4f, WingChord = 1.6f;
    const float MainGearZ = -0.25f, NoseGearZ = 2.55f, MainGearX = 1.35f;

    static readonly Color Hull = new(0.98f, 0.80f, 0.22f);
    static readonly Color Accent = new(0.14f, 0.30f, 0.72f);
    static readonly Color Glass = new(0.10f, 0.14f, 0.20f);
    static readonly Color Trim = new(0.14f, 0.14f, 0.15f);
    static readonly Color Metal = new(0.55f, 0.57f, 0.60f);
    static readonly Color Tip = new(0.92f, 0.18f, 0.12f);

    static Material? _material;
    /// <summary>
    /// One set of meshes, shared by all planes: editing one at run time changes every plane that
    /// uses it.
    /// </summary>
    static Mesh? _airframe, _door, _wheel, _propeller, _hull;

    /// <summary>Builds a parked plane standing on its wheels at <paramref name="position"/>, nose toward <paramref name="yaw"/> degrees.</summary>
    public static GameObject Build(Vector3 position, float yaw)
    {
        StuntCarBuilder.EnsureSkidmarks();
        EnsureAssets();
        var plane = new GameObject("Aircraft");
        plane.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));
        plane.AddComponent<MeshFilter>().sharedMesh = _airframe;
        plane.AddComponent<MeshRenderer>().sharedMaterial = _material;
        // The body collider is a simple convex shape of its own, not the drawn airframe. Wing and
        // tail get separate boxes, because one convex shape around everything would also fill the
        // air between them.
        var hull = plane.AddComponent<MeshCollider>();
        hull.sharedMesh = _hull;
        hull.convex = true;
        var wing = new GameObject("Wing Collider");
        wing.transform.SetParent(plane.transform, false);
        var wingBox = wing.AddComponent<BoxCollider>();
        wingBox.center = new Vector3(0f, WingY, WingZ);
        wingBox.size = new Vector3(WingSpan, 0.16f, WingChord);
        var tail = new GameObject("Tail Collider");
        tail.transform.SetParent(plane.transform, false);
        var tailBox = tail.AddComponent<BoxCollider>();
        tailBox.center = new Vector3(0f, 2.0f, TailZ + 0.45f);
        tailBox.size = new Vector3(3.6f, 0.12f, 0.9f);

        var body = plane.AddComponent<Rigidbody>();
        // Sets the take-off run: the 200 kN ground push on 16,000 kg gives about 12.5 m/s² before
        // drag.
        body.mass = Mass;
        body.drag = Drag;
        body.angularDrag = AngularDrag;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.centerOfMass = CenterOfMass;

        var motor = plane.AddComponent<CarMotor>();
        motor.body = body;
        // The motor holds the same point as the body; keep the two equal.
        motor.centerOfMass = CenterOfMass;
        motor.maxEngineTorque = CarMotor.MotorTorque;
        motor.wheels = new[]
        {
            // The propeller pulls, not the wheels: driven main wheels would push at the ground and lift the nose.
            MakeWheel(plane.transform, "Nose", new Vector3(0f, 0f, NoseGearZ), steer: true, drive: false),
            MakeWheel(plane.transform, "Left", new Vector3(-MainGearX, 0f, MainGearZ), steer: false, drive: false),
            MakeWheel(plane.transform, "Right", new Vector3(MainGearX, 0f, MainGearZ), steer: false, drive: false),
        };

        var aircraft = plane.AddComponent<Aircraft>();
        Tune(aircraft);

        // The hub sits at y 1.625 and z 3.62, on the axis of the spinner drawn by BuildAirframe.
        // It is a separate object so that it can turn while the airframe stays still.
        var prop = StuntCarBuilder.Part(plane.transform, "Propeller", new Vector3(0f, (FuselageBottom + FuselageTop) / 2f - 0.05f, NoseZ + 0.42f), _propeller!, _material!);
        var spin = prop.gameObject.AddComponent<Propeller>();
        spin.aircraft = aircraft;
        spin.carMotor = motor;

        var model = plane.AddComponent<CarModelControl>();
        model.vehicleType = 1;
        model.entryPoints = new[] { MakeEntry(plane.transform) };

        // The last vector comes to 13.4 x 4.7 x 10.5: the wing span and the 7.5 m from nose to
        // tail, each with 3 m added.
        StuntCarBuilder.AddVehicleArea(plane.transform, new Vector3(0f, 1.6f, -0.4f), new Vector3(WingSpan + 3f, 3.2f + 1.5f, NoseZ - TailZ + 3f));
        return plane;
    }

    /// <summary>The flight model's authored values for this airframe.</summary>
    public static void Tune(Aircraft a)
    {
        // These values are balanced against Mass, AngularDrag and the colliders' shape, so retune
        // them when any of those change.
        a.m_MaxEnginePower = 70000f;
        a.m_Lift = 300f;
        a.m_ZeroLiftSpeed = 300f;
        // Per axis, for this airframe's inertia: full roll input rolls about 70°/s at cruise,
        // full pitch about 45°/s, and a 30° bank turns it about 9°/s.
        a.m_RollEffect = 1400f;
        a.m_PitchEffect = 2100f;
        a.m_YawEffect = 900f;
        a.m_BankedTurnEffect = 1100f;
        a.m_AerodynamicEffect = 0.02f;
        a.m_AutoTurnPitch = 0.5f;
        a.m_AutoRollLevel = 0.2f;
        a.m_AutoPitchLevel = 0.2f;
        a.m_AirBrakesEffect = 3f;
        a.m_ThrottleChangeSpeed = 0.8f;
        a.m_DragIncreaseFactor = 0.001f;
        a.launchVelocity = 10f;
    }

    /// <summary>
    /// Makes one wheel's collider and its visible model, and ties them in a Wheel. The steer flag
    /// also picks the suspension: the steered nose wheel carries less weight and gets the softer
    /// spring and damper.
    /// </summary>
    static Wheel MakeWheel(Transform plane, string suffix, Vector3 axle, bool steer, bool drive)
    {
        var c = StuntCarBuilder.WheelAt(plane, suffix, axle, WheelRadius, SuspensionTravel, 40f,
            new JointSpring(steer ? 500000f : 800000f, steer ? 45000f : 65000f, 0.5f),
            new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.5f, 1f), new WheelFrictionCurve(0.2f, 1f, 0.5f, 0.75f, 1f));
        // The axle arrives with y = 0, so the model is raised by the wheel radius to make the tyre
        // touch the ground plane.
        var model = StuntCarBuilder.Part(plane, "Wheel " + suffix, new Vector3(axle.x, WheelRadius, axle.z), _wheel!, _material!);
        return new Wheel { collider = c, wheelModel = model.transform, steer = steer, drive = drive };
    }

    /// <summary>
    /// Describes the single way in, on the left. The driver stands 0.9 m out from the fuselage
    /// side, turned 90° to face it.
    /// </summary>
    static EntryPoint MakeEntry(Transform plane)
    {
        var stand = new GameObject("EntryPoint Left");
        stand.transform.SetParent(plane, false);
        stand.transform.localPosition = new Vector3(-FuselageWidth / 2f - 0.9f, 0f, 0.6f);
        stand.transform.localRotation = Quaternion.Euler(0f, 90f, 0f);
        var hinge = new GameObject("Door Left");
        hinge.transform.SetParent(plane, false);
        // The hinge is at the door's front edge, just outside the fuselage skin. The panel hangs
        // under it as a child, so turning the hinge swings the whole door.
        hinge.transform.localPosition = new Vector3(-FuselageWidth / 2f - 0.012f, 0f, 1.1f);
        var panel = new GameObject("Panel");
        panel.transform.SetParent(hinge.transform, false);
        panel.AddComponent<MeshFilter>().sharedMesh = _door;
        panel.AddComponent<MeshRenderer>().sharedMaterial = _material;
        return new EntryPoint
        {
            entryPoint = stand.transform,
            seatHeight = 1.3f,
            driver = true,
            leftSide = true,
            hasDoor = true,
            doorModel = hinge.transform,
            hingeAxis = new Vector3(0f, 1f, 0f),
            enterCurve = StuntCarBuilder.DoorCurve(75f),
            exitCurve = StuntCarBuilder.DoorCurve(75f),
            curveDuration = 1.4f,
        };
    }

    static void EnsureAssets()
    {
        // A live airframe vouches for the other meshes, because they are all built together below;
        // a mesh added to the set must be built here too. Once the airframe is no longer alive,
        // the next Build makes the whole set again.
        if (_material is not null && _airframe is not null && _airframe.IsAlive) return;
        _material = Material.Lit(Color.white, "Aircraft");
        _airframe = BuildAirframe();
        _door = BuildDoor();
        _wheel = StuntCarBuilder.BuildWheel(WheelRadius, 0.22f);
        _propeller = BuildPropeller();
        _hull = BuildHull();
    }

    static Mesh BuildAirframe()
    {
        var b = new MeshBuilder();
        // Gives midY = 1.675 and h = 1.35. The sections meet end to end along z: cowling 3.2 to
        // 2.5, cabin 2.5 to -0.7, then the tail cone in steps at -2.2, -3.5 and -4.3.
        float midY = (FuselageBottom + FuselageTop) / 2f, h = FuselageTop - FuselageBottom;
        // Cabin section, then the tail cone narrowing in steps toward the fin.
        b.AddBox(new Vector3(0f, midY, 0.9f), new Vector3(FuselageWidth, h, 3.2f), Hull);
        // Each tail section is smaller but centred higher, so the top stays nearly level while the
        // underside climbs from 1.0 to about 1.8.
        b.AddBox(new Vector3(0f, midY + 0.12f, -1.45f), new Vector3(FuselageWidth * 0.82f, h * 0.78f, 1.5f), Hull);
        b.AddBox(new Vector3(0f, midY + 0.25f, -2.85f), new Vector3(FuselageWidth * 0.58f, h * 0.5f, 1.3f), Hull);
        b.AddBox(new Vector3(0f, midY + 0.35f, -3.9f), new Vector3(FuselageWidth * 0.38f, h * 0.32f, 0.8f), Hull);
        // Cheat line along the sides.
        foreach (float sx in new[] { -1f, 1f })
            b.AddBox(new Vector3(sx * (FuselageWidth / 2f + 0.005f), midY - 0.15f, 0.6f), new Vector3(0.01f, 0.14f, 3.6f), Accent);
        // Engine cowling and spinner.
        b.AddBox(new Vector3(0f, midY - 0.05f, NoseZ - 0.35f), new Vector3(FuselageWidth * 0.92f, h * 0.82f, 0.7f), Accent);
        // Turns the cylinders' y axis to point forward along z. The metal hub's offset of 0.22
        // therefore lands at z 3.62, where the propeller sits.
        b.matrix = Matrix4x4.TRS(new Vector3(0f, midY - 0.05f, NoseZ + 0.2f), Quaternion.Euler(90f, 0f, 0f), Vector3.one);
        b.AddCylinder(Vector3.zero, 0.38f, 0.4f, 10, Accent);
        b.AddCylinder(new Vector3(0f, 0.22f, 0f), 0.2f, 0.16f, 8, Metal);
        // The matrix applies to every shape added after it, so it must return to identity before
        // the next box in plane coordinates.
        b.matrix = Matrix4x4.identity;
        // Windscreen and side windows.
        b.AddBox(new Vector3(0f, FuselageTop - 0.3f, 1.9f), new Vector3(FuselageWidth * 0.9f, 0.5f, 0.9f), Glass);
        // The extra 0.01 of width lets the glass stand 5 mm proud of each side, so it does not
        // flicker against the hull.
        b.AddBox(new Vector3(0f, FuselageTop - 0.3f, 0.3f), new Vector3(FuselageWidth + 0.01f, 0.5f, 1.2f), Glass);
        // High wing with red tips, and its struts.
        b.AddBox(new Vector3(0f, WingY, WingZ), new Vector3(WingSpan - 1.2f, 0.16f, WingChord), Hull);
        foreach (float sx in new[] { -1f, 1f })
        {
            // The centre section ends at 4.6 m and this tip covers 4.6 to 5.2, matching the wing
            // collider's full span.
            b.AddBox(new Vector3(sx * (WingSpan / 2f - 0.3f), WingY, WingZ), new Vector3(0.6f, 0.16f, WingChord), Accent);
            var from = new Vector3(sx * FuselageWidth / 2f, FuselageBottom + 0.35f, WingZ);
            var to = new Vector3(sx * 2.6f, WingY - 0.08f, WingZ);
            var mid = (from + to) / 2f;
            var dir = to - from;
            // The strut is a box along y, turned to run from the fuselage to the wing and centred
            // between them. Its length is that of dir: 1.95 across and 1.02 up make about 2.2 m.
            b.matrix = Matrix4x4.TRS(mid, Quaternion.FromToRotation(Vector3.up, dir), Vector3.one);
            b.AddBox(Vector3.zero, new Vector3(0.06f, dir.magnitude, 0.12f), Metal);
            b.matrix = Matrix4x4.identity;
        }
        // Tail: stabiliser and fin, the rudder in the accent colour.
        b.AddBox(new Vector3(0f, 2.0f, TailZ + 0.45f), new Vector3(3.6f, 0.1f, 0.9f), Hull);
        b.AddBox(new Vector3(0f, 2.6f, TailZ + 0.55f), new Vector3(0.1f, 1.2f, 1.0f), Hull);
        // Slightly thicker than the fin, so the rudder's colour covers the part where the two
        // overlap.
        b.AddBox(new Vector3(0f, 2.65f, TailZ + 0.0f), new Vector3(0.12f, 1.1f, 0.3f), Accent);
        // Landing gear legs and spats.
        foreach (float sx in new[] { -1f, 1f })
        {
            var top = new Vector3(sx * FuselageWidth * 0.4f, FuselageBottom + 0.05f, MainGearZ);
            var foot = new Vector3(sx * MainGearX, WheelRadius, MainGearZ);
            var dir = foot - top;
            // Same method as the wing struts, from under the cabin out to the wheel's axle height.
            b.matrix = Matrix4x4.TRS((top + foot) / 2f, Quaternion.FromToRotation(Vector3.up, dir), Vector3.one);
            b.AddBox(Vector3.zero, new Vector3(0.08f, dir.magnitude, 0.14f), Metal);
            b.matrix = Matrix4x4.identity;
            b.AddBox(new Vector3(sx * (MainGearX - 0.22f), WheelRadius + 0.1f, MainGearZ), new Vector3(0.05f, 0.2f, 0.5f), Accent);
        }
        // The 0.1 lift makes the leg span y 0.46 to 1.10, enough to reach into the cowling, whose
        // underside is at about 1.07.
        b.AddBox(new Vector3(0f, (WheelRadius + FuselageBottom) / 2f + 0.1f, NoseGearZ), new Vector3(0.08f, FuselageBottom - WheelRadius, 0.1f), Metal);
        return b.ToMesh("Aircraft Airframe");
    }

    static Mesh BuildDoor()
    {
        // Modelled around the hinge: z runs back from -0.05 to -1.05, while heights are the
        // plane's own because the hinge sits at y = 0. The stripe matches the height of the
        // airframe's side line, so it carries on across the closed door.
        var b = new MeshBuilder();
        float midY = (FuselageBottom + FuselageTop) / 2f;
        b.AddBox(new Vector3(-0.03f, midY - 0.2f, -0.55f), new Vector3(0.05f, 0.8f, 1.0f), Hull);
        b.AddBox(new Vector3(-0.035f, midY - 0.15f, -0.55f), new Vector3(0.05f, 0.14f, 1.0f), Accent);
        b.AddBox(new Vector3(-0.02f, FuselageTop - 0.3f, -0.55f), new Vector3(0.04f, 0.45f, 0.9f), Glass);
        return b.ToMesh("Aircraft Door");
    }

    static Mesh BuildPropeller()
    {
        var b = new MeshBuilder();
        // Centred on the origin so that it spins about its hub. The blades reach 1.15 m, leaving
        // about 0.47 m above the ground, and the tips are a little thicker to cover the blade
        // ends.
        b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.16f, 2.3f, 0.06f), Trim);
        b.AddBox(new Vector3(0f, 1.05f, 0f), new Vector3(0.17f, 0.2f, 0.07f), Tip);
        b.AddBox(new Vector3(0f, -1.05f, 0f), new Vector3(0.17f, 0.2f, 0.07f), Tip);
        return b.ToMesh("Aircraft Propeller");
    }

    static Mesh BuildHull()
    {
        var b = new MeshBuilder();
        float midY = (FuselageBottom + FuselageTop) / 2f, h = FuselageTop - FuselageBottom;
        // Convex over the cabin and the raised tail end, so the tail clears the ground when the nose lifts.
        b.AddBox(new Vector3(0f, midY, (NoseZ + 0.4f - 0.7f) / 2f), new Vector3(FuselageWidth, h, NoseZ + 0.4f + 0.7f));
        // The convex shape joins this box to the cabin box, so its underside slopes up to y 1.97
        // at the tail. Pivoting on the main wheels, the plane can pitch up about 26° before the
        // tail touches.
        b.AddBox(new Vector3(0f, midY + 0.5f, TailZ + 0.3f), new Vector3(FuselageWidth * 0.4f, h * 0.3f, 0.6f));
        return b.ToMesh("Aircraft Hull");
    }
}
