/*
 * Drives two characters through scripted pointer and key input and checks the state they end in:
 * CharacterDriverController on foot, and PhysicsCharacterController getting into and out of a car.
 * Each test owns a World, which starts the engine harness, registers an input source and lays a
 * floor under a camera that looks straight down. Input set on that source is read when the harness
 * steps, so a test sets input, steps and then asserts. CarAndDriver adds a car and its driver to a
 * World and lets them settle.
 */
using Ironyard.Content.Vehicles;
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Garage;

/// <summary>The two pointer-driven characters, clicked and typed at through the input system, over a floor seen from above.</summary>
public class DriverTests
{
    sealed class World : IDisposable
    {
        public readonly EngineHarness H = new(dt: 0.02f);
        public readonly ScriptedInputSource Input = new();
        public readonly Camera Cam;
        public readonly GameObject Floor;

        /// <summary>
        /// The harness comes from a field initialiser, so it exists before this body creates any
        /// object. The floor box is centred at y -0.5 and is 1 thick, which puts its top at y 0,
        /// the height at which the tests click the ground.
        /// </summary>
        public World()
        {
            Ironyard.Engine.Input.AddSource(Input);
            Floor = new GameObject("Floor");
            var box = Floor.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, -0.5f, 0f);
            box.size = new Vector3(60f, 1f, 60f);
            var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            Cam = camGo.AddComponent<Camera>();
            camGo.transform.SetPositionAndRotation(new Vector3(0f, 30f, 0f), Quaternion.Euler(90f, 0f, 0f));
        }

        public void PointAt(Vector3 world) => Input.MovePointer((Vector2)Cam.WorldToScreenPoint(world));

        /// <summary>
        /// Press and release get a step each, so the button is down for one frame and up in the
        /// next. Alt goes down before the button and is let go only after the release frame, so
        /// both frames see it held.
        /// </summary>
        public void Click(int button, Vector3 world, bool alt = false)
        {
            PointAt(world);
            if (alt) Input.Press(KeyCode.LeftAlt);
            Input.ButtonDown(button);
            H.Step();
            Input.ButtonUp(button);
            H.Step();
            if (alt) Input.Release(KeyCode.LeftAlt);
        }

        /// <summary>
        /// The model with its Animator is in place before the controller is added, because nothing
        /// here hands the animator over: the tests read c.animator, which the controller fills
        /// itself. The floor is set before the first step.
        /// </summary>
        public CharacterDriverController TestCharacter(Vector3 at)
        {
            var root = new GameObject("TestCharacter");
            root.transform.position = at;
            var model = new GameObject("Model");
            model.transform.SetParent(root.transform, false);
            model.AddComponent<Animator>().runtimeAnimatorController = GarageScene.CreateTestController();
            var c = root.AddComponent<CharacterDriverController>();
            c.floorPlane = Floor;
            H.Step();
            return c;
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// The rows give a as 1, b as 2 and c as 3, while x and p leave 0. Letters typed within one
    /// frame count in order, so "ac" ends at 3 just as a and then c do over two frames.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "c" }, 3)]
    [InlineData(new[] { "ac" }, 3)]
    [InlineData(new[] { "c", "a" }, 1)]
    [InlineData(new[] { "b" }, 2)]
    [InlineData(new[] { "x", "p" }, 0)]
    public void Typed_letters_pick_the_death_and_the_last_one_stays(string[] frames, int death)
    {
        using var w = new World();
        var c = w.TestCharacter(Vector3.zero);
        foreach (var text in frames)
        {
            w.Input.Type(text);
            w.H.Step();
        }
        // Three more frames without typing: the number must hold and not fall back to 0.
        w.H.Step(3);
        Assert.Equal(death, c.animator!.GetInteger("Death"));
    }

    [Fact]
    public void N_sets_non_combat_and_the_weapon_state_is_copied_every_frame()
    {
        using var w = new World();
        var c = w.TestCharacter(Vector3.zero);
        c.WeaponState = 2;
        w.Input.Type("n");
        w.H.Step();
        Assert.True(c.animator!.GetBool("NonCombat"));
        Assert.Equal(2, c.animator.GetInteger("WeaponState"));
        // No key is typed this time, so the 0 reaches the animator only if the copy runs without
        // input.
        c.WeaponState = 0;
        w.H.Step();
        Assert.Equal(0, c.animator.GetInteger("WeaponState"));
    }

    [Fact]
    public void A_left_click_walks_there_and_a_right_click_stops_and_faces_the_attack_point()
    {
        using var w = new World();
        var c = w.TestCharacter(Vector3.zero);
        w.Click(0, new Vector3(4f, 0f, 0f));
        Assert.Equal(4f, c.movementTargetPosition.x, 1);
        // 300 steps of 0.02 s allow 6 seconds for the walk. The check after it rounds to whole
        // units, so stopping a little short of 4 still passes.
        Assert.True(w.H.StepUntil(() => c.animator!.GetBool("Idling"), 300));
        Assert.Equal(4f, c.transform.position.x, 0);

        w.PointAt(new Vector3(4f, 0f, 8f));
        // The button is pressed by hand and not through Click, because rightButtonDown has to be
        // read while it is still held.
        w.Input.ButtonDown(1);
        w.H.Step();
        Assert.True(c.rightButtonDown);
        Assert.True(c.wasAttacking);
        var pos = c.transform.position;
        Assert.Equal(pos, c.movementTargetPosition);
        // The attack point lies 20 units from the character along the direction of the click, not
        // at the click. From (4, 0, 0), a click at (4, 0, 8) gives the direction (0, 0, 1) and the
        // point (4, 0, 20).
        var toward = new Vector3(4f - pos.x, 0f, 8f - pos.z).normalized;
        Assert.True(Vector3.Distance(pos + toward * 20f, c.attackPos) < 0.05f, $"attack point {c.attackPos}");
        w.Input.ButtonUp(1);
        w.H.Step(20);
        Assert.False(c.rightButtonDown);
        Assert.True(Vector3.Dot(c.transform.forward, toward) > 0.999f, $"facing {c.transform.forward}");
    }

    [Fact]
    public void Clicks_with_left_Alt_held_do_nothing()
    {
        using var w = new World();
        var c = w.TestCharacter(Vector3.zero);
        var (car, driver) = CarAndDriver(w, new Vector3(-3f, 0f, 0f));

        w.Click(1, new Vector3(5f, 0f, 5f), alt: true);
        w.Click(0, new Vector3(-5f, 0f, 5f), alt: true);
        w.Click(1, car.transform.position + Vector3.up, alt: true);
        w.H.Step(10);

        // The character was built at zero, so a target of zero means no click gave it anywhere to
        // go.
        Assert.Equal(Vector3.zero, c.movementTargetPosition);
        Assert.False(c.wasAttacking);
        Assert.False(c.rightButtonDown);
        Assert.Null(driver.targetCar);
        Assert.False(driver.usingCar);
        Assert.True(Vector3.Distance(new Vector3(-3f, 0f, 0f), driver.transform.position) < 0.2f);
    }

    /// <summary>
    /// The car starts 0.05 above the floor, and 30 steps (0.6 s) let it and the driver come to rest
    /// before any input.
    /// </summary>
    static (GameObject car, PhysicsCharacterController driver) CarAndDriver(World w, Vector3 driverAt)
    {
        var car = GarageScene.BuildCar(new Vector3(0f, 0.05f, 0f), 0f, 0);
        var driver = GarageScene.BuildDriver(driverAt, new[] { car.GetComponent<CarModelControl>()! }).GetComponent<PhysicsCharacterController>()!;
        w.H.Step(30);
        return (car, driver);
    }

    /// <summary>
    /// The car is unturned at the origin, so -3 is its left, where entry 0 is the driver's seat,
    /// and 3 is its right, where entry 1 is the passenger's.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0, true)]
    [InlineData(3f, 1, false)]
    public void Getting_out_always_leaves_the_car_parked_and_driverless(float side, int entry, bool driverSeat)
    {
        using var w = new World();
        var (car, driver) = CarAndDriver(w, new Vector3(side, 0f, 0f));
        var motor = car.GetComponent<CarMotor>()!;

        w.Click(1, car.transform.position + Vector3.up);
        Assert.Equal(entry, driver.entryPoint);
        Assert.True(w.H.StepUntil(() => driver.insideVehicle, 400), "never got in");
        Assert.Equal(driverSeat, motor.hasDriver);
        Assert.Equal(driverSeat, driver.animator!.GetBool("Driver"));
        Assert.Equal(driverSeat, driver.animator.GetBool("Left")); // the driver's door is on the left
        Assert.True(w.H.StepUntil(() => driver.animator.GetCurrentAnimatorStateInfo(0).IsName("Inside"), 200));

        // Someone else is driving off while the passenger sits in.
        motor.hasDriver = true;
        // In the passenger row hasDriver was still false before this, so the check after getting
        // out would hold there without anything having been cleared.
        motor.parked = false;
        w.Click(1, car.transform.position + Vector3.up);
        Assert.True(w.H.StepUntil(() => !driver.insideVehicle, 200), "never got out");

        Assert.True(motor.parked);
        Assert.False(motor.hasDriver);
        Assert.False(driver.usingCar);
        Assert.Null(driver.transform.parent);
        Assert.True(driver.physicsController!.enabled);
        Assert.True(car.GetComponent<CarModelControl>()!.entryPoints[entry].exit, "the door is not swinging shut");

        // On foot again: a left click walks it away.
        w.Click(0, new Vector3(side * 3f, 0f, -4f));
        w.H.Step(120);
        Assert.True(driver.transform.position.z < -1.5f, $"at {driver.transform.position}");
    }
}
