/*
 * Checks that the bridge turns held source keys into the keys of the current vehicle's scheme, and
 * that it lets go of them when the source, the vehicle kind or the component itself goes away.
 * Each test builds a World with one bridge, presses sources through VirtualInput, and steps the
 * engine before reading the result from Input. The on-screen buttons press keys too, so one test
 * covers a key held from both sides at once.
 */
using Ironyard.Kits.TouchInput;

namespace Ironyard.Game.Tests.Kits;

/// <summary>The pad bridge and the on-screen key buttons press the keys a vehicle reads.</summary>
public class PadBridgeTests
{
    sealed class World : IDisposable
    {
        public readonly EngineHarness H = new(dt: 0.02f, physics: false);
        public readonly PadBridge Bridge;

        public World(VehicleKind kind)
        {
            Bridge = new GameObject("Player").AddComponent<PadBridge>();
            Bridge.Kind = kind;
            // One frame with the kind already set, so the bridge has run before a test presses
            // anything.
            H.Step();
        }

        public void Dispose()
        {
            // Keys are pressed through static calls, so a test that stops halfway must not leave
            // one held for the next.
            VirtualInput.ReleaseAll();
            H.Dispose();
        }
    }

    [Theory]
    [InlineData(VehicleKind.Car, KeyCode.W, KeyCode.UpArrow)]
    [InlineData(VehicleKind.Car, KeyCode.A, KeyCode.LeftArrow)]
    [InlineData(VehicleKind.Car, KeyCode.JoystickButton11, KeyCode.UpArrow)]   // right trigger
    [InlineData(VehicleKind.Car, KeyCode.JoystickButton10, KeyCode.DownArrow)] // left trigger
    [InlineData(VehicleKind.Car, KeyCode.JoystickButton1, KeyCode.B)]
    [InlineData(VehicleKind.Car, KeyCode.JoystickButton0, KeyCode.Space)]
    [InlineData(VehicleKind.Bike, KeyCode.JoystickButton11, KeyCode.W)]
    [InlineData(VehicleKind.Bike, KeyCode.JoystickButton4, KeyCode.Mouse0)]
    [InlineData(VehicleKind.Bike, KeyCode.JoystickButton5, KeyCode.Mouse1)]
    [InlineData(VehicleKind.Bike, KeyCode.JoystickButton2, KeyCode.LeftShift)]
    [InlineData(VehicleKind.Bike, KeyCode.JoystickButton1, KeyCode.LeftControl)]
    [InlineData(VehicleKind.Bike, KeyCode.JoystickButton8, KeyCode.LeftAlt)]
    [InlineData(VehicleKind.Aircraft, KeyCode.JoystickButton10, KeyCode.DownArrow)] // air brakes
    public void The_bridge_presses_the_schemes_key_while_its_source_is_held_and_lets_go_after(VehicleKind kind, KeyCode source, KeyCode key)
    {
        using var w = new World(kind);
        // The target must start out up, or the check after the press would prove nothing.
        Assert.False(Input.GetKey(key));
        VirtualInput.Press(source);
        w.H.Step(2);
        Assert.True(Input.GetKey(key));
        Assert.Contains(key, w.Bridge.Holding);

        VirtualInput.Release(source);
        w.H.Step(2);
        Assert.False(Input.GetKey(key));
        // Holding has to empty as well as the key coming up: a leftover entry would mean the
        // bridge still counts the key as its own.
        Assert.Empty(w.Bridge.Holding);
    }

    [Fact]
    public void On_foot_or_on_a_bike_the_bridge_leaves_w_a_s_d_alone()
    {
        using var w = new World(VehicleKind.Bike);
        VirtualInput.Press(KeyCode.W);
        w.H.Step(2);
        Assert.False(Input.GetKey(KeyCode.UpArrow));
        // W is still held from above, so this covers the change to no vehicle with a source key
        // down.
        w.Bridge.Kind = VehicleKind.None;
        w.H.Step(2);
        Assert.False(Input.GetKey(KeyCode.UpArrow));
    }

    [Fact]
    public void Changing_the_vehicle_or_switching_the_bridge_off_lets_go_of_every_key()
    {
        using var w = new World(VehicleKind.Car);
        VirtualInput.Press(KeyCode.JoystickButton11);
        w.H.Step(2);
        Assert.True(Input.GetKey(KeyCode.UpArrow));

        // Under Car the right trigger holds UpArrow, while under Bike the same button means W. The
        // bridge therefore has to release the key it pressed under the old scheme, which the new
        // scheme no longer ties to that button.
        w.Bridge.Kind = VehicleKind.Bike;
        VirtualInput.Release(KeyCode.JoystickButton11);
        w.H.Step(2);
        Assert.False(Input.GetKey(KeyCode.UpArrow));

        VirtualInput.Press(KeyCode.JoystickButton4);
        w.H.Step(2);
        Assert.True(Input.GetKey(KeyCode.Mouse0));
        // The source button stays pressed here, so only switching the component off can bring
        // Mouse0 up.
        w.Bridge.enabled = false;
        w.H.Step();
        Assert.False(Input.GetKey(KeyCode.Mouse0));
    }

    [Fact]
    public void A_held_on_screen_button_keeps_its_key_when_the_pad_lets_go_of_the_same_key()
    {
        using var w = new World(VehicleKind.Car);
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var gas = VirtualKeyButton.Build(canvas.transform, "Gas", KeyCode.UpArrow, "GAS", Vector2.zero);

        // For a car the bridge turns W into UpArrow, the same key the gas button presses, so
        // UpArrow now has two holders and must stay down until both let go.
        VirtualInput.Press(KeyCode.W);
        gas.Press();
        w.H.Step(2);
        VirtualInput.Release(KeyCode.W);
        w.H.Step(2);
        Assert.True(Input.GetKey(KeyCode.UpArrow));

        gas.gameObject.SetActive(false); // hidden while held: never left stuck
        w.H.Step();
        Assert.False(Input.GetKey(KeyCode.UpArrow));
        Assert.False(gas.IsHeld);
    }

    [Fact]
    public void The_on_screen_panel_has_a_button_for_every_key_the_vehicle_reads()
    {
        using var w = new World(VehicleKind.None);
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        foreach (var kind in new[] { VehicleKind.Car, VehicleKind.Bike })
        {
            var panel = VehicleButtonPanel.Build((RectTransform)canvas.transform, kind);
            var keys = panel.GetComponentsInChildren<VirtualKeyButton>().Select(b => b.Key).ToHashSet();
            // Intersecting with the scheme's targets drops extra buttons, so the check is that no
            // target key lacks a button; a panel with more keys still passes.
            Assert.Equal(VehicleKeyScheme.For(kind).Select(b => b.Target).ToHashSet(), keys.Intersect(VehicleKeyScheme.For(kind).Select(b => b.Target)).ToHashSet());
        }
    }
}
