/*
 * Builds a walled driving yard entirely from code and wires up the people, camera and keys that
 * make it playable. Build runs once, in dependency order: camera and yard first, then the cars,
 * then the driver who is given them, and last the components that point at the driver. At run time
 * these meet in the driver's PhysicsCharacterController: GarageDriverKeys writes walking targets
 * into it and turns letters into arrow keys, while GarageCameraRig reads from it whether the foot
 * view or the chase camera owns the view. BuildCar makes a car from boxes; its wheel and door
 * helpers draw with a material it must prepare first.
 */
using Ironyard.Content.City;
using Ironyard.Content.Scenes;
using Ironyard.Game.Vehicles;
using Ironyard.Kits;
using Ironyard.Kits.City;

namespace Ironyard.Content.Vehicles;

/// <summary>
/// The car test scene (<c>--scene garage</c>): a walled yard with parked cars, a driver who walks
/// to the clicked car, gets in and drives it with the arrow keys and gets out on a right click,
/// a test character on its own fenced pad, and the chase camera that follows whoever the driver
/// is. Escape goes back to the menu.
/// </summary>
public static class GarageScene
{
    public const string Name = "Garage";

    /// <summary>Outside the range of game modes and beside the sandbox.</summary>
    public const int BuildIndex = 101;

    public const string FloorName = "Floor";
    public const string DriverName = "Driver";
    public const string TestCharacterName = "TestCharacter";
    public const string CameraTargetName = "CamTarget";
    public const string SkidmarksName = "Skidmarks";
    /// <summary>
    /// CityVehicles takes its own layer constants from this number and the name below, so a change
    /// here moves the city's vehicles as well.
    /// </summary>
    public const int VehicleLayer = 9;
    public const string VehicleLayerName = "Vehicle";
    /// <summary>
    /// Display text only. WASD and E are read in GarageDriverKeys and Esc in GarageBackKey, so a
    /// changed key has to be changed here by hand.
    /// </summary>
    public const string ControlsText = "WASD=walk/drive B=handbrake Space=air kick E=enter/exit Esc=menu";

    /// <summary>Half the size of the walled floor.</summary>
    public const float HalfSize = 26f;

    public static void Build(Scene scene)
    {
        var cam = OutdoorLight.City(60f, 160f, Quaternion.Euler(50f, -40f, 0f), 400f);

        var floor = BuildYard();
        StuntCarBuilder.EnsureSkidmarks();
        var cars = new[]
        {
            StuntCarBuilder.Build(new Vector3(-7f, 0.05f, 6f), 0f, 0),
            StuntCarBuilder.Build(new Vector3(0f, 0.05f, 6f), 0f, 1),
            StuntCarBuilder.Build(new Vector3(7f, 0.05f, 6f), 0f, 2),
        };
        // Names follow the array index and replace whatever name the builder gave.
        for (int i = 0; i < cars.Length; i++) cars[i].name = $"Car {i}";

        // Comes after the cars because the driver keeps this array of their CarModelControl
        // components; a car left out of the array is not in the driver's list.
        var driver = BuildDriver(new Vector3(-1f, 0f, -4f), cars.Select(c => c.GetComponent<CarModelControl>()!).ToArray());
        BuildTestCharacter(new Vector3(-11f, 0.4f, -3.5f));

        // The follow point starts on the driver, so the Snap below already frames them before any
        // component has had an update.
        var target = new GameObject(CameraTargetName);
        target.transform.position = driver.transform.position;
        var camTarget = target.AddComponent<CamTarget>();
        camTarget.target = driver.transform;
        var tracker = target.AddComponent<PlayerTracker>();
        tracker.camTarget = camTarget;
        tracker.playerController = driver.GetComponent<PhysicsCharacterController>();

        // The mask ~1 set below has every layer bit except layer 0, so an obstacle meant to stop
        // this camera has to stay on the default layer.
        var chase = cam.gameObject.AddComponent<CarCamera2>();
        chase.height = 2.4f;
        chase.distance = 9f;
        // Only the yard's own walls and floor stop the camera, not the cars or the people.
        chase.ignoreLayers = ~1;
        // The scene opens on foot. GarageCameraRig treats this flag as its record of which view is
        // active, so it must start false for the foot view to be applied.
        chase.enabled = false;
        var rig = cam.gameObject.AddComponent<GarageCameraRig>();
        rig.chase = chase;
        rig.follow = camTarget;
        rig.driver = tracker.playerController;
        // Needs follow to be set, as Snap returns without moving the camera when it is null.
        rig.Snap();

        var controls = DriverHelpLine.Create(cam.transform, ControlsText, new Rect(10f, 29f, 1000f, 20f));
        // Detached so that the line does not hang on the camera, whose transform the rig moves
        // every frame.
        controls.transform.SetParent(null, false);
        controls.gameObject.name = "ControlsLine";
        new GameObject("BackKey").AddComponent<GarageBackKey>();
        var keys = new GameObject("DriverKeys").AddComponent<GarageDriverKeys>();
        keys.driver = tracker.playerController;
        // Walking directions are taken from the camera, so W always leads away from the viewer.
        keys.view = cam.transform;
    }

    // ---- the yard ------------------------------------------------------------------------

    static GameObject BuildYard()
    {
        var yard = new GameObject("Yard");
        // The texture repeats 13 times over a floor 52 m wide, which makes one repeat 4 m; a new
        // HalfSize stretches it unless the scale changes too.
        var concrete = new Material(Shader.standard)
        {
            name = "GarageFloor",
            mainTexture = TextureGenerator.Checker(128, 8, CityLook.Asphalt * 1.25f, CityLook.AsphaltWorn * 1.25f),
            mainTextureScale = new Vector2(13f, 13f),
        };
        // The floor stays a root object instead of a child of the yard, so the static batching at
        // the end leaves it alone.
        var floor = Primitives.CreateObject(PrimitiveType.Plane, concrete, withCollider: false, name: FloorName);
        // The plane mesh is 10 units wide, so HalfSize / 5 = 5.2 scales it to 52 m, twice
        // HalfSize.
        floor.transform.localScale = new Vector3(HalfSize / 5f, 1f, HalfSize / 5f);
        // Sizes are in the floor's local units and grow with its scale: 10 x 5.2 = 52 m across.
        // The box reaches from y = -1 to 0, so its top is level with the drawn plane and has a
        // metre of depth under it.
        var box = floor.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.5f, 0f);
        box.size = new Vector3(10f, 1f, 10f);

        // White, with the colours given box by box in the mesh builders, so one material serves
        // walls, props and skyline.
        var painted = Material.Lit(Color.white, "GaragePainted");
        var b = new MeshBuilder();
        var wall = new Color(0.80f, 0.52f, 0.30f);
        var band = new Color(0.30f, 0.33f, 0.38f);
        var stripe = new Color(0.95f, 0.78f, 0.22f);
        // Each pass draws the +z wall, and the matrix turns it by 0, 90, 180 or 270 degrees to
        // make the four sides.
        for (int side = 0; side < 4; side++)
        {
            b.matrix = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, side * 90f, 0f), Vector3.one);
            // The inner face lies exactly at HalfSize (26.5 - 0.5 = 26). The length of 54 m
            // reaches 27 m each way, to the outer face of the neighbouring walls, so the corners
            // are closed.
            b.AddBox(new Vector3(0f, 1.6f, HalfSize + 0.5f), new Vector3(2f * HalfSize + 2f, 3.2f, 1f), wall);
            // Stands 5 cm proud of the wall's inner face, which keeps the two surfaces from
            // flickering in the same plane.
            b.AddBox(new Vector3(0f, 0.35f, HalfSize - 0.02f), new Vector3(2f * HalfSize, 0.7f, 0.06f), band);
            b.AddBox(new Vector3(0f, 3.3f, HalfSize + 0.5f), new Vector3(2f * HalfSize + 2.4f, 0.2f, 1.3f), band);
            // Nine pillars a side, from -24 to 24 m in steps of 6.
            for (int i = -4; i <= 4; i++)
                b.AddBox(new Vector3(i * 6f, 1.6f, HalfSize - 0.05f), new Vector3(0.5f, 3.2f, 0.12f), wall * 0.85f);
        }
        // Without this reset the floor markings would be drawn with the last side's 270 degree
        // turn.
        b.matrix = Matrix4x4.identity;
        // Parking bays behind the cars and a lane for driving off.
        for (int i = -1; i <= 2; i++)
            b.AddBox(new Vector3(i * 7f - 3.5f, 0.011f, 6f), new Vector3(0.15f, 0.02f, 5.5f), CityLook.Marking);
        // Joins the front ends of the four bay lines, which stand at x = -10.5, -3.5, 3.5 and
        // 10.5, so the cars at -7, 0 and 7 are each centred in a bay. The strips start 1 mm above
        // the floor to avoid flicker.
        b.AddBox(new Vector3(0f, 0.011f, 3.2f), new Vector3(21f, 0.02f, 0.15f), CityLook.Marking);
        for (int i = -5; i <= 5; i++)
            b.AddBox(new Vector3(i * 4f, 0.011f, -9f), new Vector3(2f, 0.02f, 0.2f), stripe);
        // Visual only; the walls get their colliders in the loop below.
        var deco = new GameObject("Walls");
        deco.transform.SetParent(yard.transform, false);
        deco.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("GarageWalls");
        deco.AddComponent<MeshRenderer>().sharedMaterial = painted;
        // A box collider cannot be turned on its own, so each wall gets an object that carries the
        // rotation. Centre and size repeat the drawn wall's numbers and must change together with
        // them.
        for (int side = 0; side < 4; side++)
        {
            var w = new GameObject("Wall" + side);
            w.transform.SetParent(yard.transform, false);
            w.transform.rotation = Quaternion.Euler(0f, side * 90f, 0f);
            var c = w.AddComponent<BoxCollider>();
            c.center = new Vector3(0f, 1.6f, HalfSize + 0.5f);
            c.size = new Vector3(2f * HalfSize + 2f, 3.2f, 1f);
        }

        // A kicker ramp down the far lane and a few tyre stacks and cones.
        var ramp = Primitives.CreateObject(PrimitiveType.Wedge, Material.Lit(new Color(0.72f, 0.72f, 0.70f), "Ramp"), name: "Ramp");
        ramp.transform.SetParent(yard.transform, false);
        // The height is half of the 0.9 scale below, which puts the ramp's base on the floor.
        ramp.transform.localPosition = new Vector3(14f, 0.45f, -16f);
        ramp.transform.localRotation = Quaternion.Euler(0f, 0f, 0f);
        ramp.transform.localScale = new Vector3(4f, 0.9f, 5f);

        // Tyres and cones are drawn in one mesh with no collider added. Each stack has centres at
        // 0.15, 0.45 and 0.75 m with tyres 0.28 m thick, leaving 2 cm gaps, and the middle tyre is
        // lighter.
        var props = new MeshBuilder();
        var tyre = new Color(0.13f, 0.13f, 0.15f);
        foreach (var at in new[] { new Vector3(20f, 0f, 20f), new Vector3(22f, 0f, 17f), new Vector3(-21f, 0f, 21f), new Vector3(20f, 0f, -3f) })
            for (int k = 0; k < 3; k++)
                props.AddCylinder(at + new Vector3(0f, 0.15f + k * 0.3f, 0f), 0.45f, 0.28f, 12, k == 1 ? tyre * 1.4f : tyre);
        var cone = new Color(0.98f, 0.45f, 0.10f);
        // Six cones from x = -12 to 0.5, alternately orange and white.
        for (int i = 0; i < 6; i++)
        {
            var at = new Vector3(-12f + i * 2.5f, 0f, -14f);
            props.AddBox(at + new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.06f, 0.5f), cone * 0.8f);
            props.AddCylinder(at + new Vector3(0f, 0.35f, 0f), 0.14f, 0.6f, 8, i % 2 == 0 ? cone : Color.white);
        }
        var propsGo = new GameObject("Props");
        propsGo.transform.SetParent(yard.transform, false);
        propsGo.AddComponent<MeshFilter>().sharedMesh = props.ToMesh("GarageProps");
        propsGo.AddComponent<MeshRenderer>().sharedMaterial = painted;

        Skyline(yard, painted);
        // Must come after everything is parented to the yard: children added later are not
        // batched, and those already combined should not be moved afterwards.
        StaticBatchingUtility.Combine(yard);
        return floor;
    }

    /// <summary>Blocks of flats and sheds round the yard, so the walls stand in a town, not in a void.</summary>
    static void Skyline(GameObject yard, Material painted)
    {
        var b = new MeshBuilder();
        // Two districts' wall colours are joined into one list, so either kind of building can
        // turn up on any side.
        var palette = CityLook.Walls[District.Residential].Concat(CityLook.Walls[District.Industrial]).ToArray();
        var window = new Color(0.22f, 0.30f, 0.40f);
        // A fixed seed gives the same skyline on every run.
        uint seed = 7;
        // A linear congruential generator that relies on uint arithmetic wrapping round. The top
        // 24 bits divided by 2^24 give a value from 0 up to but not including 1. Results depend on
        // call order, so an extra call shifts every block after it.
        float Next() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216f; }
        for (int side = 0; side < 4; side++)
        {
            b.matrix = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, side * 90f, 0f), Vector3.one);
            // The loop has no step of its own; x moves on by each block's width at the bottom.
            // Widths run from 7 to just under 13 m, so the 68 m row takes between six and ten
            // blocks, and the last one may overrun the end.
            for (float x = -HalfSize - 8f; x < HalfSize + 8f;)
            {
                float w = 7f + Next() * 6f, h = 7f + Next() * 12f, depth = 8f;
                // The modulo guards the upper end, so the index cannot equal the palette's length.
                var colour = palette[(int)(Next() * palette.Length) % palette.Length];
                // Places the front face 32 to 35 m from the centre, which is 5 to 8 m behind the
                // outer face of the yard wall.
                float z = HalfSize + 6f + depth / 2f + Next() * 3f;
                // Drawn 0.6 m narrower than its slot, which leaves a gap between neighbours.
                b.AddBox(new Vector3(x + w / 2f, h / 2f, z), new Vector3(w - 0.6f, h, depth), colour);
                b.AddBox(new Vector3(x + w / 2f, h + 0.2f, z), new Vector3(w - 0.2f, 0.4f, depth + 0.4f), CityLook.Roofs[side % CityLook.Roofs.Length]);
                // A window row every 3 m from y = 4, stopping 1.5 m short of the roof: a block 12
                // m high gets rows at 4, 7 and 10, and the lowest, at 7 m, gets just one.
                for (float y = 4f; y < h - 1.5f; y += 3f)
                    b.AddBox(new Vector3(x + w / 2f, y, z - depth / 2f - 0.03f), new Vector3(w - 2f, 1.1f, 0.06f), window);
                x += w;
            }
        }
        var go = new GameObject("Skyline");
        go.transform.SetParent(yard.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("GarageSkyline");
        go.AddComponent<MeshRenderer>().sharedMaterial = painted;
    }

    // ---- the car -------------------------------------------------------------------------

    static readonly Color[] Paint =
    {
        new(0.86f, 0.18f, 0.16f), new(0.16f, 0.42f, 0.86f), new(0.98f, 0.74f, 0.12f), new(0.22f, 0.66f, 0.36f),
    };

    /// <summary>
    /// Shared by the bodies, wheels and doors that BuildCar makes, and kept between calls.
    /// </summary>
    static Material? _carMaterial;

    /// <summary>A small two-door car on four wheel colliders, parked at <paramref name="position"/>.</summary>
    public static GameObject BuildCar(Vector3 position, float yaw, int colorIndex)
    {
        LayerMask.SetLayerName(VehicleLayer, VehicleLayerName);
        // A static field can outlast the material it points to, so a dead one is made again. This
        // has to happen before the wheels and doors are built, because they read the field
        // directly.
        if (_carMaterial is null || !_carMaterial.IsAlive) _carMaterial = Material.Lit(Color.white, "GarageCar");
        // The second modulo brings negative indices into range: with four paints, -1 gives (-1 +
        // 4) % 4 = 3, and 5 gives 1.
        var paint = Paint[((colorIndex % Paint.Length) + Paint.Length) % Paint.Length];
        var glass = new Color(0.16f, 0.20f, 0.26f);
        var trim = new Color(0.18f, 0.18f, 0.20f);

        var root = new GameObject($"Car {colorIndex}") { layer = VehicleLayer };
        root.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));

        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.72f, 0f), new Vector3(1.84f, 0.56f, 4.1f), paint);
        b.AddBox(new Vector3(0f, 1.24f, -0.3f), new Vector3(1.6f, 0.5f, 2.0f), glass);
        b.AddBox(new Vector3(0f, 1.51f, -0.3f), new Vector3(1.64f, 0.06f, 2.04f), paint * 0.9f);
        b.AddBox(new Vector3(0f, 0.5f, 2.07f), new Vector3(1.9f, 0.22f, 0.1f), trim);
        b.AddBox(new Vector3(0f, 0.5f, -2.07f), new Vector3(1.9f, 0.22f, 0.1f), trim);
        // Pale lamps at +z and red ones at -z: the car's nose points along +z, and the wheels and
        // doors below follow the same convention.
        b.AddBox(new Vector3(-0.62f, 0.78f, 2.06f), new Vector3(0.36f, 0.14f, 0.04f), new Color(1f, 0.96f, 0.78f));
        b.AddBox(new Vector3(0.62f, 0.78f, 2.06f), new Vector3(0.36f, 0.14f, 0.04f), new Color(1f, 0.96f, 0.78f));
        b.AddBox(new Vector3(-0.66f, 0.8f, -2.06f), new Vector3(0.3f, 0.12f, 0.04f), new Color(0.85f, 0.10f, 0.10f));
        b.AddBox(new Vector3(0.66f, 0.8f, -2.06f), new Vector3(0.3f, 0.12f, 0.04f), new Color(0.85f, 0.10f, 0.10f));
        b.AddBox(new Vector3(0f, 1.02f, 1.3f), new Vector3(1.7f, 0.05f, 1.1f), paint * 0.92f); // bonnet
        var bodyGo = new GameObject("Body") { layer = VehicleLayer };
        bodyGo.transform.SetParent(root.transform, false);
        bodyGo.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("GarageCarBody");
        bodyGo.AddComponent<MeshRenderer>().sharedMaterial = _carMaterial;

        // A plain box stands in for the detailed body in collisions. Its underside is at y = 0.4,
        // above the bottoms of the wheels, so the car is carried by its wheel colliders and not by
        // its hull.
        var hull = new MeshBuilder();
        hull.AddBox(new Vector3(0f, 0.95f, 0f), new Vector3(1.84f, 1.1f, 4.1f), Color.white);
        var collider = root.AddComponent<MeshCollider>();
        collider.sharedMesh = hull.ToMesh("GarageCarHull");
        // A moving rigidbody can use a mesh collider only when it is convex.
        collider.convex = true;

        var rb = root.AddComponent<Rigidbody>();
        // Belongs with the spring in BuildWheel. At a gravity of 9.81 each wheel carries 8000 x
        // 9.81 / 4 = 19620 N, about 0.12 m of travel on a spring of 160000, and double that when
        // gravity is doubled.
        rb.mass = 8000f;
        rb.drag = 1f;
        rb.angularDrag = 2f;
        // Swept collision detection, so a fast car does not pass through a thin collider between
        // two physics steps.
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;

        var motor = root.AddComponent<CarMotor>();
        motor.body = rb;
        // Below the hull's underside at 0.4; a low centre of mass makes the car harder to roll
        // over.
        motor.centerOfMass = new Vector3(0f, 0.3f, 0.1f);
        var wheels = new List<Wheel>();
        // The sign of z decides the axle: the two wheels at +1.3 steer and the two at -1.3 drive.
        foreach (var (name, x, z) in new[] { ("FL", -0.82f, 1.3f), ("FR", 0.82f, 1.3f), ("RL", -0.82f, -1.3f), ("RR", 0.82f, -1.3f) })
            wheels.Add(BuildWheel(root, name, new Vector3(x, 0.6f, z), front: z > 0f));
        motor.wheels = wheels.ToArray();

        var control = root.AddComponent<CarModelControl>();
        // The left entry alone is marked as the driver's. CityVehicles.WireKitVehicle looks for
        // that mark and puts the seat and the exit point on that side.
        control.entryPoints = new[]
        {
            Entry(root, "EntryLeft", BuildDoor(root, "DoorLeft", -1f, paint), left: true, driver: true),
            Entry(root, "EntryRight", BuildDoor(root, "DoorRight", 1f, paint), left: false, driver: false),
        };
        BlobShadow.Attach(root, 2.4f);
        return root;
    }

    /// <summary>
    /// Collider and visible wheel are separate children of the car, so the model can be moved and
    /// spun without disturbing the collider. Front wheels steer, rear wheels drive.
    /// </summary>
    static Wheel BuildWheel(GameObject car, string name, Vector3 local, bool front)
    {
        var go = new GameObject("Wheel " + name) { layer = VehicleLayer };
        go.transform.SetParent(car.transform, false);
        go.transform.localPosition = local;
        var wc = go.AddComponent<WheelCollider>();
        wc.radius = 0.36f;
        wc.suspensionDistance = 0.25f;
        wc.suspensionSpring = new JointSpring { spring = 160000f, damper = 14000f, targetPosition = 0.5f };
        wc.forwardFriction = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.6f);
        wc.sidewaysFriction = new WheelFrictionCurve(0.25f, 1.1f, 0.6f, 0.8f);

        var mb = new MeshBuilder();
        // The quarter turn about z lays the upright cylinders along the car's x axis, as an axle
        // needs.
        mb.matrix = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, 90f), Vector3.one);
        mb.AddCylinder(Vector3.zero, 0.36f, 0.26f, 12, new Color(0.12f, 0.12f, 0.14f));
        // The hub is 2 cm wider than the tyre, so it shows 1 cm on either side.
        mb.AddCylinder(Vector3.zero, 0.2f, 0.28f, 8, new Color(0.78f, 0.78f, 0.80f));
        var model = new GameObject("Wheel " + name + " Model") { layer = VehicleLayer };
        model.transform.SetParent(car.transform, false);
        // Lowered by half the suspension travel, to match the spring's target position of 0.5: a
        // wheel attached at y = 0.6 is drawn at 0.475.
        model.transform.localPosition = local - new Vector3(0f, wc.suspensionDistance * 0.5f, 0f);
        model.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("GarageWheel");
        model.AddComponent<MeshRenderer>().sharedMaterial = _carMaterial;
        return new Wheel { collider = wc, wheelModel = model.transform, drive = !front, steer = front };
    }

    /// <summary>A door hinged at its front edge; positive side is the car's right.</summary>
    static Transform BuildDoor(GameObject car, string name, float side, Color paint)
    {
        var hinge = new GameObject(name) { layer = VehicleLayer };
        hinge.transform.SetParent(car.transform, false);
        // At 0.95 m out, the 6 cm thick panel's inner face meets the body's side at 0.92.
        hinge.transform.localPosition = new Vector3(side * 0.95f, 0f, 0.7f);
        var b = new MeshBuilder();
        // The panel runs from z = 0 back to -1.2, so its front edge lies on the hinge's origin and
        // turning the hinge swings the door.
        b.AddBox(new Vector3(0f, 0.74f, -0.6f), new Vector3(0.06f, 0.5f, 1.2f), paint * 1.05f);
        b.AddBox(new Vector3(0f, 1.22f, -0.65f), new Vector3(0.04f, 0.42f, 1.05f), new Color(0.20f, 0.25f, 0.32f));
        b.AddBox(new Vector3(side * 0.04f, 0.9f, -1.0f), new Vector3(0.03f, 0.05f, 0.18f), new Color(0.75f, 0.75f, 0.78f));
        var model = new GameObject("Model") { layer = VehicleLayer };
        model.transform.SetParent(hinge.transform, false);
        model.AddComponent<MeshFilter>().sharedMesh = b.ToMesh(name);
        model.AddComponent<MeshRenderer>().sharedMaterial = _carMaterial;
        return hinge.transform;
    }

    static EntryPoint Entry(GameObject car, string name, Transform door, bool left, bool driver)
    {
        var at = new GameObject(name);
        at.transform.SetParent(car.transform, false);
        // The standing point beside the door, about 0.6 m outside the bodywork.
        at.transform.localPosition = new Vector3(left ? -1.55f : 1.55f, 0f, -0.1f);
        // Doors open outward: the left one turns its back edge to the left.
        float open = left ? 62f : -62f;
        // The door swings open by 0.35 s, is held until 0.95 and is shut at 1.4. The last key and
        // curveDuration below are the same number and have to stay so.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, open), new Keyframe(0.95f, open), new Keyframe(1.4f, 0f));
        return new EntryPoint
        {
            entryPoint = at.transform,
            seatHeight = 0.08f,
            driver = driver,
            leftSide = left,
            hasDoor = true,
            doorModel = door,
            enterCurve = curve,
            exitCurve = curve.Clone(),
            curveDuration = 1.4f,
        };
    }

    // ---- the people ----------------------------------------------------------------------

    static readonly PlayerKit.Outfit DriverOutfit = new(
        new Color(0.86f, 0.67f, 0.52f), new Color(0.22f, 0.15f, 0.10f),
        new Color(0.18f, 0.38f, 0.72f), new Color(0.20f, 0.22f, 0.28f), new Color(0.92f, 0.92f, 0.90f));

    static readonly PlayerKit.Outfit TestOutfit = new(
        new Color(0.62f, 0.45f, 0.33f), new Color(0.10f, 0.08f, 0.07f),
        new Color(0.85f, 0.25f, 0.45f), new Color(0.28f, 0.26f, 0.24f), new Color(0.15f, 0.15f, 0.17f));

    /// <summary>
    /// The root's origin is at the driver's feet: the capsule is centred half its height above it.
    /// The model, animator and controller all hang on this one object, which is also what the
    /// camera target follows.
    /// </summary>
    public static GameObject BuildDriver(Vector3 position, CarModelControl[] cars)
    {
        LayerMask.SetLayerName(PlayerKit.PlayerLayer, PlayerKit.PlayerLayerName);
        var root = new GameObject(DriverName) { layer = PlayerKit.PlayerLayer };
        root.transform.position = position;
        var cc = root.AddComponent<CharacterController>();
        cc.height = PlayerKit.Height;
        cc.radius = PlayerKit.Radius;
        cc.center = new Vector3(0f, PlayerKit.Height / 2f, 0f);
        var model = new GameObject(PlayerKit.ModelName) { layer = PlayerKit.PlayerLayer };
        model.transform.SetParent(root.transform, false);
        // A character controller rests its skin width above the ground; lowering the model by that
        // much puts the feet on the floor.
        model.transform.localPosition = new Vector3(0f, -cc.skinWidth, 0f);
        PlayerKit.BuildBody(model.transform, DriverOutfit);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = CreateDriverController();
        var driver = root.AddComponent<PhysicsCharacterController>();
        driver.animator = animator;
        driver.physicsController = cc;
        driver.cars = cars;
        BlobShadow.Attach(root, 0.55f);
        return root;
    }

    /// <summary>
    /// Only x and z of the position are used; the pad always stands on y = 0 and the character on
    /// its top at 0.4.
    /// </summary>
    public static GameObject BuildTestCharacter(Vector3 padCentre)
    {
        // A low fenced pad of its own: its floor is the only one this character walks on.
        var pad = new GameObject("TestPad");
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.2f, 0f), new Vector3(8f, 0.4f, 8f), new Color(0.36f, 0.56f, 0.30f));
        var rail = new Color(0.95f, 0.78f, 0.22f);
        // One side's rail and five posts at a time, turned about the pad's centre like the yard
        // walls.
        for (int side = 0; side < 4; side++)
        {
            b.matrix = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, side * 90f, 0f), Vector3.one);
            b.AddBox(new Vector3(0f, 0.95f, 3.9f), new Vector3(8f, 0.1f, 0.1f), rail);
            for (int i = -2; i <= 2; i++) b.AddBox(new Vector3(i * 1.95f, 0.7f, 3.9f), new Vector3(0.1f, 0.6f, 0.1f), rail * 0.9f);
        }
        pad.transform.position = new Vector3(padCentre.x, 0f, padCentre.z);
        pad.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("TestPad");
        pad.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white, "TestPad");
        // The same box as the drawn slab, so its top agrees with the 0.4 m at which the character
        // is placed.
        var top = pad.AddComponent<BoxCollider>();
        top.center = new Vector3(0f, 0.2f, 0f);
        top.size = new Vector3(8f, 0.4f, 8f);
        // The fence colliders stand from y = 0.4 to 1.0, from the slab's top to the rail's top,
        // with one turned object per side.
        for (int side = 0; side < 4; side++)
        {
            var fence = new GameObject("Fence" + side);
            fence.transform.SetParent(pad.transform, false);
            fence.transform.localRotation = Quaternion.Euler(0f, side * 90f, 0f);
            var c = fence.AddComponent<BoxCollider>();
            c.center = new Vector3(0f, 0.7f, 3.9f);
            c.size = new Vector3(8f, 0.6f, 0.1f);
        }

        var root = new GameObject(TestCharacterName);
        root.transform.SetPositionAndRotation(new Vector3(padCentre.x, 0.4f, padCentre.z), Quaternion.Euler(0f, 45f, 0f));
        var model = new GameObject(PlayerKit.ModelName);
        model.transform.SetParent(root.transform, false);
        PlayerKit.BuildBody(model.transform, TestOutfit);
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = CreateTestController();
        var test = root.AddComponent<CharacterDriverController>();
        test.floorPlane = pad;
        return root;
    }

    /// <summary>
    /// Parameters that both controllers need under the same names. Death starts at 0, which matches
    /// none of the test character's three deaths.
    /// </summary>
    static void AddCommonParameters(AnimatorController c)
    {
        c.AddParameter("Pain", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Death", AnimatorControllerParameterType.Int);
        c.AddParameter("NonCombat", AnimatorControllerParameterType.Bool);
        c.AddParameter("WeaponState", AnimatorControllerParameterType.Int);
        c.AddParameter("Use", AnimatorControllerParameterType.Trigger);
        // Has to start true: Idle leaves for Walk as soon as Idling is false, so a false default
        // would set a standing character walking at once.
        c.AddParameter("Idling", AnimatorControllerParameterType.Bool).defaultBool = true;
    }

    /// <summary>The driver's states: on foot, getting in, seated, getting out, each vehicle state with its component.</summary>
    public static AnimatorController CreateDriverController()
    {
        var c = new AnimatorController("Driver");
        AddCommonParameters(c);
        c.AddParameter("GetIn", AnimatorControllerParameterType.Bool);
        c.AddParameter("VehicleType", AnimatorControllerParameterType.Int);
        c.AddParameter("SeatHeight", AnimatorControllerParameterType.Float);
        c.AddParameter("Left", AnimatorControllerParameterType.Bool);
        c.AddParameter("Driver", AnimatorControllerParameterType.Bool);

        var idle = c.AddState("Idle", ProceduralPoses.Idle);
        var walk = c.AddState("Walk", ProceduralPoses.Walk);
        var getIn = c.AddState("GetIn", ProceduralPoses.Sit);
        var inside = c.AddState("Inside", ProceduralPoses.Drive);
        var getOut = c.AddState("GetOut", ProceduralPoses.Idle);
        // The behaviours sit on the states themselves, so each vehicle phase runs its code when
        // the animator reaches it.
        getIn.AddStateMachineBehaviour<GetInVehicle>();
        inside.AddStateMachineBehaviour<InsideVehicle>();
        getOut.AddStateMachineBehaviour<GetOutVehicle>();

        // Both foot states get the transition, so getting in starts whether the driver is still
        // walking or has stopped.
        foreach (var foot in new[] { idle, walk })
            foot.AddTransition(getIn).WithDuration(0.45f).AddCondition(AnimatorConditionMode.If, 0, "GetIn");
        idle.AddTransition(walk).WithDuration(0.15f).AddCondition(AnimatorConditionMode.IfNot, 0, "Idling");
        walk.AddTransition(idle).WithDuration(0.2f).AddCondition(AnimatorConditionMode.If, 0, "Idling");
        // Has no condition, just an exit time, so once begun, getting in always reaches Inside; if
        // GetIn has been cleared by then, Inside leaves again for GetOut.
        var seated = getIn.AddTransition(inside, defaultExitTime: true).WithDuration(0.3f);
        // Exit times are fractions of the clip, so 0.9 seconds is divided by its length: a 2
        // second clip would give 0.45. A clip of another length keeps the same timing.
        seated.exitTime = 0.9f / getIn.motion!.length;
        inside.AddTransition(getOut).WithDuration(0.5f).AddCondition(AnimatorConditionMode.IfNot, 0, "GetIn");
        var away = getOut.AddTransition(idle, defaultExitTime: true).WithDuration(0.2f);
        // The same 0.9 seconds for stepping out, measured against this state's own clip.
        away.exitTime = 0.9f / getOut.motion!.length;
        return c;
    }

    /// <summary>The test character's states: idle and walk, pain, a use gesture and three deaths.</summary>
    public static AnimatorController CreateTestController()
    {
        var c = new AnimatorController("TestCharacter");
        AddCommonParameters(c);
        var idle = c.AddState("Idle", ProceduralPoses.Idle);
        var walk = c.AddState("Walk", ProceduralPoses.Walk);
        idle.AddTransition(walk).WithDuration(0.15f).AddCondition(AnimatorConditionMode.IfNot, 0, "Idling");
        walk.AddTransition(idle).WithDuration(0.2f).AddCondition(AnimatorConditionMode.If, 0, "Idling");

        var pain = c.AddState("Pain", ProceduralPoses.Pain);
        // Starts from any state, so pain interrupts whatever is playing; the exit time of 1 below
        // lets the clip finish before Idle returns.
        c.baseLayer.AddAnyStateTransition(pain).WithDuration(0.1f).AddCondition(AnimatorConditionMode.If, 0, "Pain");
        pain.AddTransition(idle, defaultExitTime: true).WithDuration(0.2f).exitTime = 1f;

        var use = c.AddState("Use", ProceduralPoses.Fight);
        c.baseLayer.AddAnyStateTransition(use).WithDuration(0.1f).AddCondition(AnimatorConditionMode.If, 0, "Use");
        use.AddTransition(idle, defaultExitTime: true).WithDuration(0.2f).exitTime = 1f;

        // One clip serves all three deaths and differs only in speed. The states have no
        // transition of their own back to Idle.
        for (int n = 1; n <= 3; n++)
        {
            var death = c.AddState("Death" + n, ProceduralPoses.Death);
            death.speed = n switch { 1 => 1f, 2 => 0.6f, _ => 1.6f };
            var t = c.baseLayer.AddAnyStateTransition(death).WithDuration(0.15f).AddCondition(AnimatorConditionMode.Equals, n, "Death");
            // Death is an integer and keeps its value after the transition, unlike a trigger;
            // without this the condition would stay true and restart the state over and over.
            t.canTransitionToSelf = false;
        }
        return c;
    }
}

/// <summary>
/// Places the main camera: over the shoulder of the follow point while the driver is on foot,
/// the chase camera behind the car while it drives. A car standing still keeps the heading
/// it last moved along, so the camera never drops into the car.
/// </summary>
public sealed class GarageCameraRig : Component
{
    public CarCamera2? chase;
    public CamTarget? follow;
    public PhysicsCharacterController? driver;
    /// <summary>
    /// Looking at a point 1.2 m above the target, this gives a downward view of about 37 degrees
    /// (8.3 m of drop over 11 m).
    /// </summary>
    public Vector3 footOffset = new(0f, 9.5f, -11f);

    protected override void Update()
    {
        if (!chase || !driver) return;
        // Both are needed, as the car's transform is read straight afterwards.
        bool driving = driver!.insideVehicle && driver.targetCar;
        if (driving)
        {
            var car = driver.targetCar!.transform;
            // True just on the first frame of a drive. Seeding with the car's heading replaces any
            // direction left over from the drive before.
            if (!chase!.enabled)
            {
                chase.target = car;
                chase.enabled = true;
                Seed(Flat(car.forward));
            }
            var v = chase.currentVelocity;
            // Below a speed of 1 the direction is stretched to length 1: 0.3 along x becomes 1
            // along x. At 0.05 or less the direction means little, so the car's own heading is
            // used.
            if (v.magnitude < 1f) Seed(v.magnitude > 0.05f ? v.normalized : Flat(car.forward));
        }
        else if (chase!.enabled)
        {
            // The disabled flag hands the camera back to Snap from the next LateUpdate on, and the
            // field of view is set for the foot view.
            chase.enabled = false;
            if (GetComponent<Camera>() is { } cam) cam.fieldOfView = 55f;
        }
    }

    /// <summary>
    /// Both velocities get the same value, so no jump remains between the previous and the current
    /// one.
    /// </summary>
    void Seed(Vector3 dir) => chase!.currentVelocity = chase.prevVelocity = dir;

    /// <summary>
    /// Runs after the frame's Update calls, so the camera follows where the target has got to; it
    /// stands aside while the chase camera is on.
    /// </summary>
    protected override void LateUpdate()
    {
        if (chase && chase!.enabled) return;
        Snap();
    }

    public void Snap()
    {
        if (!follow) return;
        var at = follow!.transform.position;
        transform.position = at + footOffset;
        // Must follow the move, since the angle is worked out from the new position.
        transform.LookAt(at + Vector3.up * 1.2f);
    }

    /// <summary>
    /// The level direction of v. A vector pointing straight up or down has none, so world forward
    /// is returned instead of a zero vector.
    /// </summary>
    static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.x, 0f, v.z);
        return f.magnitude > 0.00001f ? f.normalized : Vector3.forward;
    }
}

/// <summary>
/// The keyboard and pad way round the pointer-driven driver: W/A/S/D or the stick walk it
/// relative to the camera, E or the pad's Y heads for the nearest car and gets in, or gets
/// out; while it drives, W/A/S/D hold the arrow keys the car reads.
/// </summary>
public sealed class GarageDriverKeys : Component
{
    public const KeyCode PadUse = KeyCode.JoystickButton3;

    public PhysicsCharacterController? driver;
    public Transform? view;

    static readonly (KeyCode from, KeyCode to)[] DriveKeys =
    {
        (KeyCode.W, KeyCode.UpArrow), (KeyCode.S, KeyCode.DownArrow), (KeyCode.A, KeyCode.LeftArrow), (KeyCode.D, KeyCode.RightArrow),
    };

    /// <summary>
    /// The arrow keys this component is holding down now. It makes each press and release happen
    /// once per change instead of every frame, and limits releases to keys pressed here.
    /// </summary>
    readonly HashSet<KeyCode> _pressed = new();
    /// <summary>
    /// True while the keys, not the pointer, set the walking target, so letting go stops a keyboard
    /// walk but leaves a clicked one running.
    /// </summary>
    bool _walking;

    protected override void Update()
    {
        if (!driver) return;
        var d = driver!;
        if (Input.GetKeyDown(KeyCode.E) || Input.GetKeyDown(PadUse))
        {
            // GetOut reports whether it applied; if not, the same key sends the driver to the
            // nearest car.
            if (!d.GetOut()) d.ApproachNearestCar();
        }

        // Stands before the early returns below so that it runs on every frame with a driver.
        // Leaving the car makes every want false, so an arrow held through W is released even if W
        // is still down.
        foreach (var (from, to) in DriveKeys)
        {
            bool want = d.insideVehicle && Input.GetKey(from);
            if (want && _pressed.Add(to)) VirtualInput.Press(to);
            else if (!want && _pressed.Remove(to)) VirtualInput.Release(to);
        }

        // Walking input is ignored while a car is in use, and the flag is cleared so that no stop
        // is issued later.
        if (d.usingCar) { _walking = false; return; }
        var input = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        if (input.magnitude < 0.2f)
        {
            // The target is put under the driver's feet once, on the frame the keys or stick are
            // released.
            if (_walking) d.movementTargetPosition = d.transform.position;
            _walking = false;
            return;
        }
        var fwd = view ? view!.forward : Vector3.forward;
        fwd = new Vector3(fwd.x, 0f, fwd.z).normalized;
        // A quarter turn of the forward vector: (0, 0, 1) gives (1, 0, 0).
        var right = new Vector3(fwd.z, 0f, -fwd.x);
        // Normalised, so diagonals and a half-tilted stick place the target equally far ahead.
        var dir = (right * input.x + fwd * input.y).normalized;
        // Steering by hand cancels a walk towards a car: both the car and the chosen entry are
        // cleared.
        d.targetCar = null;
        d.entryPoint = -1;
        // Set anew every frame, so the point stays 1.5 m ahead and is not reached while a
        // direction is held.
        d.movementTargetPosition = d.transform.position + dir * 1.5f;
        _walking = true;
    }

    /// <summary>
    /// Lets go of anything still held when the component is switched off or the scene goes, so no
    /// arrow key stays pressed into the next scene.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var key in _pressed) VirtualInput.Release(key);
        _pressed.Clear();
    }
}

/// <summary>
/// Escape (or the pad's Start) leaves the garage for the menu. The cars double the world's
/// gravity when they start, so it carries a <see cref="GravityKeeper"/>: the next scene does
/// not inherit it.
/// </summary>
public sealed class GarageBackKey : Component
{
    protected override void Awake()
    {
        // The keeper reads gravity in its Awake, during the AddComponent call and so before the
        // cars start and double it; adding it later would store the doubled value.
        if (GetComponent<GravityKeeper>() is null) gameObject.AddComponent<GravityKeeper>();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetKeyDown(MenuBackKey.PadBack)) return;
        Debug.Log("Garage: back to the menu.");
        // Unloading this scene destroys the keeper, which puts the old gravity back.
        SceneManager.LoadScene(0);
    }
}
