namespace Ironyard.Engine.Tests.Bindings;

/// <summary>
/// The binding table read by the input layer: what a physical key produces for the game in each
/// context, the old default going quiet, conflicts, linked cells, refusals, the look settings.
/// </summary>
public class InputBindingsTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.02f, physics: false);
    readonly ScriptedInputSource _keys = new();

    // A small game: move and enter everywhere, jump and use on foot, the bike's brake on jump's key,
    // use sharing enter's pad button, pause fixed.
    static readonly BindingAction[] Table =
    {
        new("fwd", "Forward", "", KeyCode.W, KeyCode.None, padNote: "Left stick"),
        new("enter", "Enter", "", KeyCode.F, KeyCode.JoystickButton3),
        new("pause", "Pause", "", KeyCode.Escape, KeyCode.JoystickButton7, isFixed: true),
        new("jump", "Jump", BindingContexts.OnFoot, KeyCode.Space, KeyCode.JoystickButton0),
        new("use", "Use", BindingContexts.OnFoot, KeyCode.E, KeyCode.JoystickButton3),
        new("fire", "Fire", BindingContexts.OnFoot, KeyCode.Mouse0, KeyCode.JoystickButton11),
        new("brake", "Front brake", BindingContexts.Bike, KeyCode.Space, KeyCode.JoystickButton0),
    };

    public InputBindingsTests()
    {
        InputBindings.Define(Table);
        Input.AddSource(_keys);
    }

    public void Dispose()
    {
        VirtualInput.ReleaseAll();
        _h.Dispose();
        InputBindings.Define(Array.Empty<BindingAction>());
    }

    static KeyCode K(string name) => Enum.Parse<KeyCode>(name);

    static IEnumerable<KeyCode> Keys(string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(K);

    /// <summary>"jump:Keyboard=J use:Pad=None" → rebinds.</summary>
    static void Apply(string rebinds)
    {
        foreach (var part in rebinds.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (cell, key) = (part.Split('=')[0], K(part.Split('=')[1]));
            var (id, device) = (cell.Split(':')[0], Enum.Parse<BindingDevice>(cell.Split(':')[1]));
            Assert.True(key == KeyCode.None ? InputBindings.Unbind(id, device) : InputBindings.Rebind(id, device, key), part);
        }
    }

    [Theory]
    // context, rebinds, pressed (physical), codes the game sees, codes it must not see
    [InlineData("foot", "", "Space", "Space", "")]
    [InlineData("foot", "jump:Keyboard=J", "J", "Space,J", "")]
    [InlineData("foot", "jump:Keyboard=J", "Space", "", "Space")]                 // the old default is quiet
    [InlineData("bike", "jump:Keyboard=J", "Space", "Space", "")]                 // still the front brake there
    [InlineData("bike", "jump:Keyboard=J", "J", "J", "Space")]                    // jump is not read on the bike
    [InlineData("", "jump:Keyboard=J", "Space", "Space", "")]                     // nobody says where: the brake keeps Space
    [InlineData("foot", "jump:Keyboard=E", "E", "Space,E", "")]                   // two actions on one key: both fire
    [InlineData("foot", "use:Keyboard=G jump:Keyboard=E", "E", "Space", "E")]     // the default moved away first
    [InlineData("foot", "use:Keyboard=G jump:Keyboard=E", "G", "E", "Space")]
    [InlineData("foot", "enter:Pad=JoystickButton1", "JoystickButton3", "", "JoystickButton3")] // use moved with it
    [InlineData("foot", "enter:Pad=JoystickButton1", "JoystickButton1", "JoystickButton3", "")]
    [InlineData("foot", "fire:Keyboard=K", "Mouse0", "", "Mouse0")]
    [InlineData("foot", "fire:Keyboard=K", "K", "Mouse0,K", "")]
    [InlineData("foot", "jump:Keyboard=Mouse2", "Mouse2", "Space,Mouse2", "")]
    [InlineData("foot", "jump:Pad=JoystickButton2", "JoystickButton0", "", "JoystickButton0,Space")]
    [InlineData("foot", "jump:Pad=JoystickButton2", "JoystickButton2", "JoystickButton0", "Space")]
    [InlineData("foot", "jump:Keyboard=None", "Space", "", "Space")]
    [InlineData("foot", "fwd:Keyboard=I", "W", "", "W")]
    [InlineData("foot", "fwd:Keyboard=I", "I", "W,I", "")]
    [InlineData("foot", "jump:Keyboard=J", "Escape,Return,UpArrow", "Escape,Return,UpArrow", "")] // others pass through
    public void A_physical_key_reaches_the_codes_the_bindings_give_it(string context, string rebinds, string pressed, string seen, string unseen)
    {
        Apply(rebinds);
        InputBindings.Context = context;
        foreach (var k in Keys(pressed)) _keys.Press(k);
        _h.Step();
        foreach (var k in Keys(seen))
        {
            Assert.True(Input.GetKey(k), $"{k} held");
            Assert.True(Input.GetKeyDown(k), $"{k} down");
        }
        foreach (var k in Keys(unseen)) Assert.False(Input.GetKey(k), $"{k} must not be held");
        foreach (var k in Keys(pressed)) Assert.True(InputBindings.GetPhysicalKeyDown(k), $"{k} is pressed as such");

        foreach (var k in Keys(pressed)) _keys.Release(k);
        _h.Step();
        foreach (var k in Keys(seen)) Assert.True(Input.GetKeyUp(k), $"{k} up");
    }

    [Fact]
    public void The_move_axes_follow_the_moved_key_and_the_stick_and_on_screen_keys_stay_the_games()
    {
        InputBindings.Context = BindingContexts.OnFoot;
        InputBindings.Rebind("fwd", BindingDevice.Keyboard, KeyCode.I);

        _keys.Press(KeyCode.W);
        _h.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        _keys.Release(KeyCode.W);
        _keys.Press(KeyCode.I);
        _h.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        _keys.Release(KeyCode.I);

        // The stick past its threshold and an on-screen button press the game's W directly.
        _keys.SetSticks(new Vector2(0f, 0.9f), Vector2.zero);
        _h.Step();
        Assert.True(Input.GetKey(KeyCode.W));
        _keys.SetSticks(Vector2.zero, Vector2.zero);
        VirtualInput.Press(KeyCode.W);
        _h.Step();
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
    }

    [Theory]
    [InlineData("jump", BindingDevice.Keyboard, KeyCode.Escape)]          // always pause / back
    [InlineData("jump", BindingDevice.Pad, KeyCode.JoystickButton7)]      // Start, the same
    [InlineData("jump", BindingDevice.Keyboard, KeyCode.F11)]             // the window's
    [InlineData("jump", BindingDevice.Keyboard, KeyCode.JoystickButton2)] // a pad button in a key cell
    [InlineData("jump", BindingDevice.Pad, KeyCode.J)]                    // a key in a pad cell
    [InlineData("pause", BindingDevice.Keyboard, KeyCode.P)]              // fixed
    [InlineData("fwd", BindingDevice.Pad, KeyCode.JoystickButton2)]       // no pad cell (the stick)
    [InlineData("nobody", BindingDevice.Keyboard, KeyCode.J)]
    public void A_refused_binding_changes_nothing(string id, BindingDevice device, KeyCode key)
    {
        var before = InputBindings.Get(id, device);
        Assert.False(InputBindings.Rebind(id, device, key));
        Assert.Equal(before, InputBindings.Get(id, device));
        Assert.Empty(InputBindings.Overrides());
    }

    [Theory]
    // rebinds, action, device, the actions it conflicts with
    [InlineData("", "jump", BindingDevice.Keyboard, "")]
    [InlineData("jump:Keyboard=E", "jump", BindingDevice.Keyboard, "use")]
    [InlineData("jump:Keyboard=E", "use", BindingDevice.Keyboard, "jump")]
    [InlineData("brake:Keyboard=F", "brake", BindingDevice.Keyboard, "enter")]   // enter is read on the bike too
    [InlineData("brake:Keyboard=E", "brake", BindingDevice.Keyboard, "")]        // use is not
    [InlineData("", "enter", BindingDevice.Pad, "")]                            // linked, not a conflict
    [InlineData("jump:Pad=JoystickButton3", "jump", BindingDevice.Pad, "enter,use")]
    public void Conflicts_are_other_actions_on_the_same_key_where_both_are_read(string rebinds, string id, BindingDevice device, string expected)
    {
        Apply(rebinds);
        var got = InputBindings.Conflicts(id, device).Select(a => a.Id).OrderBy(s => s);
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries).OrderBy(s => s), got);
    }

    [Fact]
    public void Reset_puts_every_cell_and_the_look_back()
    {
        Apply("jump:Keyboard=J enter:Pad=JoystickButton1 fire:Keyboard=None");
        InputBindings.MouseSensitivity = 2.5f;
        InputBindings.InvertY = true;
        int changes = 0;
        InputBindings.Changed += () => changes++;

        InputBindings.ResetToDefaults();

        Assert.Empty(InputBindings.Overrides());
        Assert.Equal(KeyCode.Space, InputBindings.Get("jump", BindingDevice.Keyboard));
        Assert.Equal(KeyCode.JoystickButton3, InputBindings.Get("use", BindingDevice.Pad));
        Assert.Equal(1f, InputBindings.MouseSensitivity);
        Assert.False(InputBindings.InvertY);
        Assert.Equal(1, changes);
        InputBindings.Context = BindingContexts.OnFoot;
        _keys.Press(KeyCode.Space);
        _h.Step();
        Assert.True(Input.GetKey(KeyCode.Space));
    }

    [Theory]
    // sensitivity, invert, mouse motion (pixels), right stick → "Mouse X", "Mouse Y"
    [InlineData(1f, false, 10f, 20f, 0f, 0f, 1f, 2f)]
    [InlineData(2f, false, 10f, 20f, 0f, 0f, 2f, 4f)]
    [InlineData(1f, true, 10f, 20f, 0f, 0f, 1f, -2f)]
    [InlineData(0.5f, true, 0f, 0f, 0.8f, 0.6f, 0.4f, -0.3f)]
    [InlineData(99f, false, 10f, 0f, 0f, 0f, 5f, 0f)]     // held to the top of the range
    public void Sensitivity_and_invert_reach_the_look_axes(float sensitivity, bool invert, float mx, float my, float sx, float sy, float expectX, float expectY)
    {
        InputBindings.MouseSensitivity = sensitivity;
        InputBindings.InvertY = invert;
        _keys.MoveMouse(new Vector2(mx, my));
        _keys.SetSticks(Vector2.zero, new Vector2(sx, sy));
        _h.Step();
        Assert.Equal(expectX, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(expectY, Input.GetAxis("Mouse Y"), 4);
    }
}

/// <summary>The interface's pointer reads the mouse as it is, so moving fire off the left button leaves clicks working.</summary>
public class PointerBindingTests : IDisposable
{
    readonly Ironyard.Engine.Tests.UI.UiFixture _f = new();

    public PointerBindingTests()
    {
        InputBindings.Define(new[] { new BindingAction("fire", "Fire", BindingContexts.OnFoot, KeyCode.Mouse0, KeyCode.JoystickButton11) });
        InputBindings.Context = BindingContexts.OnFoot;
    }

    public void Dispose()
    {
        _f.Dispose();
        InputBindings.Define(Array.Empty<BindingAction>());
    }

    [Fact]
    public void The_pointer_clicks_with_the_real_button_when_fire_has_moved()
    {
        Assert.True(InputBindings.Rebind("fire", BindingDevice.Keyboard, KeyCode.K));
        var button = Ironyard.Engine.Tests.UI.UiFixture.Box("Button", _f.Canvas.transform, Vector2.zero, new Vector2(200, 80));
        int clicks = 0;
        button.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);

        _f.MoveTo(Ironyard.Engine.Tests.UI.UiFixture.CentreOf(button));
        _f.Press();
        Assert.False(Input.GetMouseButton(0)); // no longer the game's fire
        _f.Release();
        Assert.Equal(1, clicks);
    }
}
