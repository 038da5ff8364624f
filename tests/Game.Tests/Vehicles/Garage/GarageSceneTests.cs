/*
 * Plays the garage scene end to end, once with the mouse and once with keys alone, and checks that
 * the command line can name it. The two played tests register a scripted input source, install the
 * game content, load the scene by build index and then find its objects by name. From there each
 * goes through the same stages: reach a car, get in, drive, get out. Every stage starts from the
 * state the previous one left, so the order of the blocks matters. The last test parses scene
 * names and confirms that the scenes are registered.
 */
using Ironyard.App;
using Ironyard.Content;
using Ironyard.Content.Vehicles;
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Garage;

/// <summary>The garage as the game builds it, played through the pointer and the keys.</summary>
public class GarageSceneTests
{
    [Fact]
    public void The_driver_clicks_a_car_gets_in_drives_it_forward_and_gets_out()
    {
        using var h = new EngineHarness(dt: 0.02f);
        var input = new ScriptedInputSource();
        Input.AddSource(input);
        // Install has to come before the load, because it registers the scene that the build index
        // refers to.
        GameContent.Install();
        h.LoadScene(GarageScene.BuildIndex);
        h.Step(10);

        var driverGo = GameObject.Find(GarageScene.DriverName)!;
        var driver = driverGo.GetComponent<PhysicsCharacterController>()!;
        var car = GameObject.Find("Car 1")!;
        var motor = car.GetComponent<CarMotor>()!;
        var control = car.GetComponent<CarModelControl>()!;
        var cam = Camera.main!;
        Assert.NotNull(GameObject.Find(GarageScene.SkidmarksName)?.GetComponent<Skidmarks>());
        // Single throws unless exactly one text starts with "LMB", so this also catches a missing
        // or doubled help text.
        Assert.Equal(CharacterDriverController.HelpText, Object.FindObjectsOfType<Text>().Select(t => t.text).Single(t => t.StartsWith("LMB")));

        // Right click on the car: the driver walks to the nearer door and gets in.
        input.MovePointer((Vector2)cam.WorldToScreenPoint(car.transform.position + Vector3.up));
        input.ButtonDown(1);
        h.Step();
        input.ButtonUp(1);
        h.Step();
        Assert.Same(control, driver.targetCar);
        // Up to 600 steps, 12 seconds, for the walk and for getting in. That hasDriver is then
        // true shows that the nearer door was the driver's.
        Assert.True(h.StepUntil(() => driver.insideVehicle, 600), "the driver never got in");
        Assert.True(motor.hasDriver);
        Assert.Same(car.transform, driverGo.transform.parent);
        Assert.False(driver.physicsController!.enabled);
        float widest = 0f;
        // The door swings open and may be closing again by the end of the 60 frames, so the widest
        // angle seen is kept instead of a reading at one moment.
        for (int i = 0; i < 60; i++)
        {
            h.Step();
            widest = Math.Max(widest, Quaternion.Angle(control.entryPoints[driver.entryPoint].doorModel!.localRotation, Quaternion.identity));
        }
        Assert.True(widest > 45f, $"the door opened only {widest} degrees");
        Assert.True(cam.GetComponent<CarCamera2>()!.enabled);

        // Up arrow drives it forward; the camera chases from behind.
        var start = car.transform.position;
        input.Press(KeyCode.UpArrow);
        h.Advance(2f);
        input.Release(KeyCode.UpArrow);
        // Releasing the key runs no step, so this distance covers just the two seconds of driving.
        var moved = car.transform.position - start;
        Assert.True(moved.z > 5f && MathF.Abs(moved.x) < 1.5f, $"the car moved {moved}");
        Assert.False(motor.parked);
        Assert.True(cam.transform.position.z < car.transform.position.z - 3f, "the camera is not behind the car");
        h.Advance(2f);

        // Right click again: out, on foot beside the parked, driverless car.
        input.ButtonDown(1);
        h.Step();
        input.ButtonUp(1);
        Assert.True(h.StepUntil(() => !driver.insideVehicle, 300), "the driver never got out");
        Assert.True(motor.parked);
        Assert.False(motor.hasDriver);
        Assert.Null(driverGo.transform.parent);
        Assert.True(driver.physicsController!.enabled);
        Assert.True(Vector3.Distance(driverGo.transform.position, car.transform.position) < 3f);
        h.Step(20);
        Assert.False(cam.GetComponent<CarCamera2>()!.enabled);
        // Looks through the log gathered so far, so an error or warning from any stage up to
        // getting out fails the test.
        Assert.DoesNotContain(h.Log, l => l.StartsWith("[Error]") || l.StartsWith("[Warning]"));

        // Escape leaves for the menu, and the cars' doubled gravity stays behind.
        Assert.Equal(-20.81f, Physics.gravity.y, 3);
        input.Press(KeyCode.Escape);
        h.Step(3);
        Assert.Null(GameObject.Find(GarageScene.DriverName));
        Assert.True(h.Logged("Garage: back to the menu."));
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.gravity);
    }

    [Fact]
    public void Without_a_mouse_E_gets_in_W_drives_and_E_gets_out()
    {
        using var h = new EngineHarness(dt: 0.02f);
        var input = new ScriptedInputSource();
        Input.AddSource(input);
        GameContent.Install();
        h.LoadScene(GarageScene.BuildIndex);
        h.Step(10);
        var driver = GameObject.Find(GarageScene.DriverName)!.GetComponent<PhysicsCharacterController>()!;

        // The stick (or W) walks the driver away from where it stands, toward the cars.
        var start = driver.transform.position;
        input.Press(KeyCode.W);
        h.Advance(0.6f);
        input.Release(KeyCode.W);
        // Lets the driver come to a stop, so that E is pressed from a standstill.
        h.Step(30);
        Assert.True(driver.transform.position.z > start.z + 1f, $"walked to {driver.transform.position}");

        input.Tap(KeyCode.E);
        h.Step(2);
        // E needs no pointer: the driver picks a car itself, and the test takes the motor from
        // whichever one that was.
        Assert.NotNull(driver.targetCar);
        Assert.True(h.StepUntil(() => driver.insideVehicle, 600), "never got in");
        var motor = driver.targetCar!.GetComponent<CarMotor>()!;
        Assert.True(motor.hasDriver);
        h.Step(60);

        var carStart = motor.transform.position;
        input.Press(KeyCode.W);
        h.Advance(1.5f);
        // In the car, W also reads as the up arrow, the key the mouse test drives with. This is
        // checked while W is down; after the release the arrow must clear as well, or the car
        // would keep accelerating.
        Assert.True(Input.GetKey(KeyCode.UpArrow));
        input.Release(KeyCode.W);
        h.Step(2);
        Assert.False(Input.GetKey(KeyCode.UpArrow));
        Assert.True((motor.transform.position - carStart).z > 3f, $"the car moved {motor.transform.position - carStart}");
        h.Advance(2f);

        input.Tap(KeyCode.E);
        Assert.True(h.StepUntil(() => !driver.insideVehicle, 300), "never got out");
        Assert.True(motor.parked);
        Assert.False(motor.hasDriver);
    }

    /// <summary>
    /// Names match whatever their case and surrounding spaces, and a plain number is taken as a
    /// build index. The -1 marks the row where parsing must fail with exactly the given message.
    /// </summary>
    [Theory]
    [InlineData("garage", GarageScene.BuildIndex, null)]
    [InlineData(" Garage ", GarageScene.BuildIndex, null)]
    [InlineData("101", GarageScene.BuildIndex, null)]
    [InlineData("riding", GameContent.RidingBuildIndex, null)]
    [InlineData("garages", -1, "--scene must be menu, sandbox, garage, riding or a build index, not 'garages'.")]
    public void The_command_line_names_the_garage(string text, int index, string? error)
    {
        var options = AppOptions.Parse(new[] { "--scene", text }, out var message, out _);
        Assert.Equal(error, message);
        // The failing row skips this, since it has no scene index to compare.
        if (index >= 0) Assert.Equal(index, options!.SceneIndex);
        using var h = new EngineHarness(physics: false);
        GameContent.Install();
        Assert.True(SceneManager.HasScene(GarageScene.BuildIndex));
        Assert.Equal(GarageScene.Name, SceneManager.GetSceneNameByBuildIndex(GarageScene.BuildIndex));
        Assert.True(SceneManager.HasScene(GameContent.RidingBuildIndex));
    }
}
