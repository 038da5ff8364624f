using Ironyard.Content.Controls;
using Ironyard.Game.Controls;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.Levels;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.Controls;

/// <summary>
/// The controls screen on the real Settings popup, worked by keys and pad buttons as a player
/// presses them: choosing a cell, binding, cancelling, going back one step and never further.
/// </summary>
public sealed class ControlsScreenTests : IDisposable
{
    readonly LevelWorld w = new();
    readonly ScriptedInputSource keys = new();

    public ControlsScreenTests()
    {
        Input.AddSource(keys);
        ControlSettings.Load();
    }

    public void Dispose()
    {
        Input.RemoveSource(keys);
        w.Dispose();
    }

    void Tap(KeyCode key)
    {
        keys.Tap(key);
        w.H.Step(2);
    }

    static GameObject Find(string path) => Ui.transform.Find("UICanvas/" + path)?.gameObject
        ?? throw new InvalidOperationException("no " + path);

    static void Click(string path)
    {
        var go = Find(path);
        Assert.True(go.activeInHierarchy, path + " is shown");
        var click = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left };
        Assert.True(ExecuteEvents.Execute(go, click, ExecuteEvents.pointerClickHandler), path + " takes a click");
    }

    static ControlsView View => Find("Settings/" + ControlsScreen.Name).GetComponent<ControlsView>()!;
    static string Cell(int row, string column) => Find($"Settings/{ControlsScreen.Name}/Row{row}/{column}").GetComponentInChildren<Text>()!.text;

    ControlsView OpenFromTheMenu()
    {
        Click("MainMenu/SettingsButton");
        w.H.Advance(2.1f);
        Assert.Equal(Popups.Settings, Popup);
        Click("Settings/SettingsPanel/Controls");
        w.H.Step();
        Assert.True(View.gameObject.activeInHierarchy);
        return View;
    }

    [Fact]
    public void Keys_and_pad_buttons_choose_a_cell_bind_it_and_cancel_a_wait()
    {
        var v = OpenFromTheMenu();
        Tap(KeyCode.PageDown);                    // On foot
        Tap(KeyCode.DownArrow);                   // Jump
        Assert.Equal((1, 1, 0), (v.Section, v.SelectedRow, v.SelectedColumn));
        Tap(KeyCode.Return);
        Assert.Equal(ControlActions.Jump, v.Listening?.action.Id);
        Tap(KeyCode.F11);                         // kept for the window: still listening
        Assert.NotNull(v.Listening);
        Tap(KeyCode.J);
        Assert.Null(v.Listening);
        Assert.Equal(KeyCode.J, InputBindings.Get(ControlActions.Jump, BindingDevice.Keyboard));
        Assert.Contains("J", Cell(1, "Key"));

        // The pad: right to the pad cell, A listens, X binds.
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.JoystickButton0);
        Assert.Equal(BindingDevice.Pad, v.Listening?.device);
        Tap(KeyCode.J);                           // a key is no pad button: still listening
        Tap(KeyCode.JoystickButton2);
        Assert.Equal(KeyCode.JoystickButton2, InputBindings.Get(ControlActions.Jump, BindingDevice.Pad));
        Assert.Contains("X", Cell(1, "Pad"));
        Assert.Contains("Also Reload", Find($"Settings/{ControlsScreen.Name}/Row1/Note").GetComponent<Text>()!.text);

        // Escape while listening cancels the wait only; so does pad B for a key cell.
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.Return);
        Assert.NotNull(v.Listening);
        Tap(KeyCode.Escape);
        Assert.Null(v.Listening);
        Assert.True(v.gameObject.activeInHierarchy);
        Assert.Equal(Popups.Settings, Popup);
        Tap(KeyCode.Return);
        Tap(KeyCode.JoystickButton1);
        Assert.Null(v.Listening);
        Assert.True(v.gameObject.activeInHierarchy);
        Assert.Equal(KeyCode.J, InputBindings.Get(ControlActions.Jump, BindingDevice.Keyboard));

        // The bar: down past the last row, right to "+", Enter raises the sensitivity.
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.UpArrow);                     // above the first row: the bar
        Assert.Equal(ControlsView.BarRow, v.SelectedRow);
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.Return);
        Assert.Equal(1.1f, InputBindings.MouseSensitivity, 4);
        Assert.Equal(1.1f, PlayerPrefs.GetFloat(ControlSettings.SensitivityKey), 4);

        // Pad B goes back to the Settings card, Escape then closes it.
        Tap(KeyCode.JoystickButton1);
        Assert.False(v.gameObject.activeSelf);
        Assert.Equal(Popups.Settings, Popup);
        Assert.True(Find("Settings/SettingsPanel").activeInHierarchy);
        Tap(KeyCode.Escape);
        Assert.Equal(Popups.None, Popup);
    }

    [Fact]
    public void Escape_over_the_screen_in_a_level_goes_back_to_Settings_and_the_screen_is_closed_next_time()
    {
        w.Play(Modes.Free, 0);
        Ui.LoadPopup(Popups.Settings);
        w.H.Advance(2.1f); // past the advertisement the popup may bring
        Click("Settings/SettingsPanel/Controls");
        w.H.Step();
        Assert.True(View.gameObject.activeInHierarchy);
        Assert.Equal("Back", Find("Settings").GetComponent<CloseOnEscape>()?.Control?.name);

        Tap(KeyCode.Escape);
        Assert.Equal(Popups.Settings, Popup);
        Assert.False(View.gameObject.activeSelf);

        // Left open when the popup goes: the next Settings shows its own card first.
        Click("Settings/SettingsPanel/Controls");
        w.H.Step();
        Ui.ClosePopup();
        w.H.Step();
        Ui.LoadPopup(Popups.Settings);
        w.H.Advance(2.1f);
        Assert.False(View.gameObject.activeSelf);
        Tap(KeyCode.Escape);
        Assert.NotEqual(Popups.Settings, Popup);
    }

    [Fact]
    public void Reset_on_the_screen_puts_the_keys_back_and_clears_the_marks()
    {
        var v = OpenFromTheMenu();
        InputBindings.Rebind(ControlActions.Jump, BindingDevice.Keyboard, KeyCode.E);
        v.ShowSection(1, tap: false);
        Assert.Equal(ControlsScreen.ConflictColour, Find($"Settings/{ControlsScreen.Name}/Row9/Key").GetComponent<Image>()!.color);
        Assert.Contains("(!)", Find($"Settings/{ControlsScreen.Name}/Tab1").GetComponentInChildren<Text>()!.text);
        Click($"Settings/{ControlsScreen.Name}/Reset");
        Assert.Empty(InputBindings.Overrides());
        Assert.Contains("Space", Cell(1, "Key"));
        Assert.DoesNotContain("(!)", Find($"Settings/{ControlsScreen.Name}/Tab1").GetComponentInChildren<Text>()!.text);
    }
}
