/*
 * Presses scripted keys against game components and checks that each follows a rebinding and no
 * longer answers to its former key. The on-foot and bike tests share Foot, which owns a
 * MountWorld, installs the control settings and adds the key source; the car test builds a bare
 * harness with a horn instead. In each test the settings are installed first, then the action is
 * rebound, then keys are pressed, with the world stepped while a key is down so that the
 * components can notice it.
 */
using Ironyard.Game.Controls;
using Ironyard.Game.Tests.Vehicles.Mount;
using Ironyard.Game.Vehicles;
using Ironyard.Kits.TouchInput;

namespace Ironyard.Game.Tests.Controls;

/// <summary>
/// The game's own components, unchanged, follow a rebinding: the on-foot player's move and jump,
/// getting on a bike and its nitrous. Keys are pressed as a device presses them (a scripted source),
/// so they go through the bindings as a player's keyboard and pad do.
/// </summary>
public class ControlsWorldTests
{
    static readonly Vector3 BikeAt = new(0f, 0f, 10f);

    sealed class Foot : IDisposable
    {
        public readonly MountWorld W;
        public readonly ScriptedInputSource Keys = new();

        public Foot(Vector3 at = default)
        {
            W = new MountWorld(at);
            ControlSettings.Install();
            Input.AddSource(Keys);
            W.H.Step(10); // settle on the ground
        }

        /// <summary>
        /// Lets the given time pass with the key down, then runs one more step after the release,
        /// so that the release has been processed before the caller measures or presses again.
        /// </summary>
        public void Hold(float seconds, KeyCode key)
        {
            Keys.Press(key);
            W.H.Advance(seconds);
            Keys.Release(key);
            W.H.Step();
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Each row holds the action, its new key, its former default and what to measure: "jump" reads
    /// the height, "walk" the distance over the ground. The device is not listed, because the test
    /// derives it from the new key.
    /// </summary>
    public static TheoryData<string, KeyCode, KeyCode, string> OnFoot => new()
    {
        { ControlActions.Jump, KeyCode.J, KeyCode.Space, "jump" },
        { ControlActions.Jump, KeyCode.Mouse2, KeyCode.Space, "jump" },
        { ControlActions.Jump, KeyCode.JoystickButton2, KeyCode.JoystickButton0, "jump" },
        { ControlActions.MoveForward, KeyCode.I, KeyCode.W, "walk" },
        { ControlActions.MoveForward, KeyCode.UpArrow, KeyCode.W, "walk" },
    };

    [Theory]
    [MemberData(nameof(OnFoot))]
    public void The_on_foot_player_follows_the_new_key_and_the_old_default_does_nothing(string action, KeyCode now, KeyCode before, string what)
    {
        using var f = new Foot();
        // A mouse button such as Mouse2 is no pad button, so it is bound in the keyboard's column.
        var device = InputBindings.IsPadButton(now) ? BindingDevice.Pad : BindingDevice.Keyboard;
        Assert.True(InputBindings.Rebind(action, device, now));
        Assert.Equal(BindingContexts.OnFoot, InputBindings.Context); // the player's pad bridge says so

        // Gives the effect of one press: the rise right after a 0.1 s tap, or the ground distance
        // after 0.6 s of holding. The end position must be read before the landing wait, since by
        // then a jump's height is back near zero.
        float Moved(KeyCode key)
        {
            var start = f.W.Feet;
            f.Hold(what == "jump" ? 0.1f : 0.6f, key);
            var end = f.W.Feet;
            float d = what == "jump" ? end.y - start.y : new Vector2(end.x - start.x, end.z - start.z).magnitude;
            f.W.H.Advance(1.5f); // land, come to rest
            return d;
        }

        if (action == ControlActions.MoveForward && now == KeyCode.UpArrow)
        {
            // The arrow is a second move key of its own: the old W goes quiet, the arrow still walks.
            Assert.True(Moved(now) > 0.3f);
            Assert.True(Moved(before) < 0.02f);
            return;
        }
        // A press counts as ignored below 0.02 and as obeyed above 0.1 for a jump or 0.3 for a
        // walk; a result in between fails whichever key gave it.
        Assert.True(Moved(before) < 0.02f, $"{before} no longer does it");
        Assert.True(Moved(now) > (what == "jump" ? 0.1f : 0.3f), $"{now} does it");
    }

    [Fact]
    public void Getting_on_a_bike_follows_enter_exit_and_on_the_bike_nitrous_follows_its_key()
    {
        // The player starts at (-1.2, 0, 10), beside the bike, near enough for it to count as
        // drivable after a few steps.
        using var f = new Foot(BikeAt + new Vector3(-1.2f, 0f, 0f));
        var bike = MountWorld.Bike(BikeAt);
        var nitrous = bike.gameObject.AddComponent<NitrousManager>();
        f.W.H.Step(5);
        Assert.True(f.W.Drive.VehicleDrivableNearby);

        Assert.True(InputBindings.Rebind(ControlActions.EnterExit, BindingDevice.Keyboard, KeyCode.G));
        Assert.True(InputBindings.Rebind(ControlActions.EnterExit, BindingDevice.Pad, KeyCode.JoystickButton1));
        Assert.True(InputBindings.Rebind(ControlActions.Nitrous, BindingDevice.Keyboard, KeyCode.N));

        // Both former defaults are tried before the new key. If either still got the player on,
        // the G press below would meet a player who is already riding.
        f.Hold(0.02f, KeyCode.F);
        f.Hold(0.02f, KeyCode.JoystickButton3);
        Assert.False(f.W.Drive.IsDriving);
        f.Hold(0.02f, KeyCode.G);
        Assert.True(f.W.Drive.IsDriving);
        Assert.Equal(BindingContexts.Bike, InputBindings.Context);

        // Hold does not fit here, because it releases the key before returning, and the nitrous
        // flag has to be read while the key is still down.
        f.Keys.Press(KeyCode.LeftAlt);
        f.W.H.Step(2);
        Assert.False(nitrous.isHoldingNitrous);
        f.Keys.Release(KeyCode.LeftAlt);
        f.Keys.Press(KeyCode.N);
        f.W.H.Step(2);
        Assert.True(nitrous.isHoldingNitrous);
        f.Keys.Release(KeyCode.N);
        f.W.H.Step(2);
        Assert.False(nitrous.isHoldingNitrous);

        // The pad's B now gets off as well; the bike's lean-forward on B is a conflict the screen shows.
        Assert.Contains(InputBindings.Conflicts(ControlActions.EnterExit, BindingDevice.Pad), a => a.Id == ControlActions.LeanForward);
        f.Hold(0.02f, KeyCode.JoystickButton1);
        Assert.False(f.W.Drive.IsDriving);
        Assert.Equal(BindingContexts.OnFoot, InputBindings.Context);
    }

    [Theory]
    [InlineData(KeyCode.J, KeyCode.H)]
    [InlineData(KeyCode.JoystickButton5, KeyCode.JoystickButton8)]
    public void In_a_car_the_horn_follows_its_new_key(KeyCode now, KeyCode before)
    {
        using var h = new EngineHarness(physics: false);
        var keys = new ScriptedInputSource();
        Input.AddSource(keys);
        ControlSettings.Install();
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody>().isKinematic = true;
        car.AddComponent<CarMotor>().hasDriver = true;
        var horn = car.AddComponent<CarHorn>();
        // No player gets into this car: the driver flag and the context are set by hand, so that
        // the horn's binding applies.
        InputBindings.Context = BindingContexts.Car;
        Assert.True(InputBindings.Rebind(ControlActions.Horn, InputBindings.IsPadButton(now) ? BindingDevice.Pad : BindingDevice.Keyboard, now));
        h.Step();

        keys.Press(before);
        h.Step(2);
        Assert.False(horn.Sounding);
        keys.Release(before);
        keys.Press(now);
        h.Step(2);
        Assert.True(horn.Sounding);
        keys.Release(now);
        h.Step(2);
        Assert.False(horn.Sounding);
    }
}
