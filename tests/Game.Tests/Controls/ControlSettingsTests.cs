/*
 * Checks the round trip between InputBindings, which holds the live keys and look settings, and
 * ControlSettings, which loads them from PlayerPrefs and writes changes back. The tests store a
 * value or change a binding, call Load where reading matters, then look at the live bindings, the
 * stored text and the harness log. No test calls a save: changing a binding is expected to write
 * by itself once the constructor has run Install. PlayerPrefs.Store and InputBindings are static,
 * so the order of swapping stores, resetting and loading decides what a test proves. The last test
 * compares the default table with the keys the game components declare.
 */
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Controls;
using Ironyard.Kits;
using Ironyard.Kits.Combat;
using Ironyard.Kits.Minimap;

namespace Ironyard.Game.Tests.Controls;

/// <summary>
/// The bindings kept under their own preference keys: through a restart of the on-disk store, and
/// back to the defaults (with a log line) when what is stored cannot be read.
/// </summary>
public class ControlSettingsTests : IDisposable
{
    /// <summary>
    /// Supplies the log the tests search and the engine state that GameObject needs; nothing here
    /// depends on physics.
    /// </summary>
    readonly EngineHarness _h = new(physics: false);
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own empty folder for the
    /// database.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-controls-");

    public ControlSettingsTests() => ControlSettings.Install();

    public void Dispose()
    {
        _h.Dispose();
        // Deletes the folder with its contents. An IOException, such as from a file still held
        // open, is ignored so that cleanup cannot fail a test that passed.
        try { _dir.Delete(true); } catch (IOException) { }
    }

    [Fact]
    public void Bindings_and_look_settings_survive_a_restart_of_the_store()
    {
        using (var store = SqlitePreferenceStore.Open(_dir.FullName))
        {
            // The store must be in place before Load, which reads through PlayerPrefs.
            PlayerPrefs.Store = store;
            ControlSettings.Load();
            // True means the binding was accepted; a refused key would otherwise only show up
            // later as a wrong value after the restart.
            Assert.True(InputBindings.Rebind(ControlActions.Jump, BindingDevice.Keyboard, KeyCode.J));
            Assert.True(InputBindings.Rebind(ControlActions.EnterExit, BindingDevice.Pad, KeyCode.JoystickButton1));
            Assert.True(InputBindings.Unbind(ControlActions.Map, BindingDevice.Pad));
            InputBindings.MouseSensitivity = 2.5f;
            InputBindings.InvertY = true;
            // Swapped out before the database closes and before the reset below. A reset writes
            // the defaults, so with this store still active it would erase the very bindings under
            // test.
            PlayerPrefs.Store = new MemoryPreferenceStore();
        }
        // A new run: everything at its defaults until the store is read.
        InputBindings.ResetToDefaults();
        // Proves the reset took effect, so the J found after loading can only have come from the
        // database.
        Assert.Equal(KeyCode.Space, InputBindings.Get(ControlActions.Jump, BindingDevice.Keyboard));

        using (var store = SqlitePreferenceStore.Open(_dir.FullName))
        {
            PlayerPrefs.Store = store;
            ControlSettings.Load();
            // Leaves a usable store behind, since the database one is disposed at the end of this
            // block.
            PlayerPrefs.Store = new MemoryPreferenceStore();
        }
        Assert.Equal(KeyCode.J, InputBindings.Get(ControlActions.Jump, BindingDevice.Keyboard));
        Assert.Equal(KeyCode.JoystickButton1, InputBindings.Get(ControlActions.EnterExit, BindingDevice.Pad));
        Assert.Equal(KeyCode.JoystickButton1, InputBindings.Get(ControlActions.Use, BindingDevice.Pad)); // moved with it
        // An unbound cell is remembered as None and does not return to its default, while the
        // keyboard cell of the same action keeps M.
        Assert.Equal(KeyCode.None, InputBindings.Get(ControlActions.Map, BindingDevice.Pad));
        Assert.Equal(KeyCode.M, InputBindings.Get(ControlActions.Map, BindingDevice.Keyboard));
        Assert.Equal(2.5f, InputBindings.MouseSensitivity, 4);
        Assert.True(InputBindings.InvertY);
        // The four cells are the jump key, the enter/exit pad button, the use pad button that
        // moved with it, and the cleared map pad button.
        Assert.True(_h.Logged("Controls: 4 cell(s) rebound, look sensitivity 2.50, Y inverted."));
    }

    [Fact]
    public void Only_the_cells_that_differ_are_written_and_a_reset_writes_the_defaults()
    {
        ControlSettings.Load();
        Assert.False(PlayerPrefs.HasKey(ControlSettings.BindingsKey)); // nothing changed, nothing written
        InputBindings.Rebind(ControlActions.Nitrous, BindingDevice.Keyboard, KeyCode.N);
        // The exact text is the save format: a version, then one object per device, mapping an
        // action id to the name of its key. Untouched actions are absent.
        Assert.Equal("{\"version\":1,\"keyboard\":{\"nitrous\":\"N\"},\"pad\":{}}", PlayerPrefs.GetString(ControlSettings.BindingsKey));
        InputBindings.ResetToDefaults();
        // A reset empties both objects but keeps the key, so the stored value remains a valid
        // version 1 document.
        Assert.Equal("{\"version\":1,\"keyboard\":{},\"pad\":{}}", PlayerPrefs.GetString(ControlSettings.BindingsKey));
        Assert.Equal(1f, PlayerPrefs.GetFloat(ControlSettings.SensitivityKey));
        // The fallback of -1 tells a stored 0 apart from a missing value.
        Assert.Equal(0, PlayerPrefs.GetInt(ControlSettings.InvertYKey, -1));
    }

    /// <summary>
    /// Damage to the document as a whole drops all of it, but a bad entry costs only itself: in the
    /// last row the unknown "ghost" is reported and jump still becomes K. A key can also be a real
    /// one and be refused, as with Escape, or a pad button in the keyboard column.
    /// </summary>
    [Theory]
    // stored bindings text, the jump key then, a log fragment
    [InlineData("{not json", KeyCode.Space, "the stored bindings cannot be read")]
    [InlineData("", KeyCode.Space, "the stored bindings cannot be read")]
    [InlineData("[1,2]", KeyCode.Space, "it is not a JSON object")]
    [InlineData("{\"version\":2,\"keyboard\":{\"jump\":\"J\"}}", KeyCode.Space, "it is not version 1")]
    [InlineData("{\"version\":1,\"keyboard\":[\"J\"]}", KeyCode.Space, "\"keyboard\" is not an object")]
    [InlineData("{\"version\":1,\"keyboard\":{\"jump\":\"Banana\"}}", KeyCode.Space, "is no key; its default stays")]
    [InlineData("{\"version\":1,\"keyboard\":{\"jump\":7}}", KeyCode.Space, "is no key; its default stays")]
    [InlineData("{\"version\":1,\"keyboard\":{\"jump\":\"Escape\"}}", KeyCode.Space, "is refused")]
    [InlineData("{\"version\":1,\"keyboard\":{\"jump\":\"JoystickButton2\"}}", KeyCode.Space, "is refused")]
    [InlineData("{\"version\":1,\"keyboard\":{\"ghost\":\"J\",\"jump\":\"K\"}}", KeyCode.K, "names no action 'ghost'")]
    public void A_damaged_bindings_value_leaves_the_defaults_and_says_so(string stored, KeyCode jump, string logged)
    {
        PlayerPrefs.SetString(ControlSettings.BindingsKey, stored);
        ControlSettings.Load();
        Assert.Equal(jump, InputBindings.Get(ControlActions.Jump, BindingDevice.Keyboard));
        // The full log is passed as the failure message, so a changed wording can be seen at once.
        Assert.True(_h.Logged(logged), string.Join("\n", _h.Log));
        // The game still starts with working keys: enter/exit is where it always was.
        Assert.Equal(KeyCode.F, InputBindings.Get(ControlActions.EnterExit, BindingDevice.Keyboard));
    }

    /// <summary>
    /// PlayerPrefs values carry a type, so a key can hold a number where text is expected or the
    /// reverse. Each case spoils one value and expects the matching log line.
    /// </summary>
    [Theory]
    [InlineData("int", "the stored bindings cannot be read (it is not text)")]
    [InlineData("sensitivity-nan", "the stored look sensitivity is not a number")]
    [InlineData("sensitivity-huge", "the stored look sensitivity is not a number")]
    [InlineData("sensitivity-text", "the stored look sensitivity is not a number")]
    [InlineData("invert-7", "the stored invert-Y setting is not 0 or 1")]
    public void Stored_values_of_the_wrong_kind_fall_back(string what, string logged)
    {
        switch (what)
        {
            case "int": PlayerPrefs.SetInt(ControlSettings.BindingsKey, 5); break;
            case "sensitivity-nan": PlayerPrefs.SetFloat(ControlSettings.SensitivityKey, float.NaN); break;
            // A finite number, yet it is rejected with the same message as NaN because it is far
            // outside the accepted range.
            case "sensitivity-huge": PlayerPrefs.SetFloat(ControlSettings.SensitivityKey, 1e6f); break;
            case "sensitivity-text": PlayerPrefs.SetString(ControlSettings.SensitivityKey, "fast"); break;
            case "invert-7": PlayerPrefs.SetInt(ControlSettings.InvertYKey, 7); break;
        }
        ControlSettings.Load();
        Assert.True(_h.Logged(logged), string.Join("\n", _h.Log));
        // All three settings are checked in each case, so one bad value must not disturb the
        // others.
        Assert.Equal(1f, InputBindings.MouseSensitivity);
        Assert.False(InputBindings.InvertY);
        Assert.Empty(InputBindings.Overrides());
    }

    /// <summary>The defaults are the keys the components read, so a player who never opens the screen plays as before.</summary>
    [Fact]
    public void Every_default_is_the_key_its_component_reads()
    {
        var go = new GameObject("Probe");
        // Deactivated before any component is added, so their Awake and OnEnable do not run and
        // the fields keep their declared defaults.
        go.SetActive(false);
        var character = go.AddComponent<ThirdPersonCharacter>();
        var weapons = go.AddComponent<PlayerWeapons>();
        var map = go.AddComponent<MinimapView>();
        var task = go.AddComponent<Ironyard.Game.Levels.HUDTaskLine>();
        // KeyCode.None states that the component has no pad button. It is compared like any other
        // value, so the table must hold None there too.
        var expected = new (string id, KeyCode key, KeyCode pad)[]
        {
            (ControlActions.Run, character.runKey, character.runButton),
            (ControlActions.Jump, character.jumpKey, character.jumpButton),
            (ControlActions.Fire, weapons.FireKey, weapons.FireButton),
            (ControlActions.Aim, weapons.AimKey, weapons.AimButton),
            (ControlActions.Reload, weapons.ReloadKey, weapons.ReloadButton),
            (ControlActions.SwitchWeapon, weapons.SwitchKey, weapons.SwitchButton),
            (ControlActions.Fists, weapons.FistsKey, KeyCode.None),
            (ControlActions.Pistol, weapons.PistolKey, KeyCode.None),
            (ControlActions.Map, map.toggleKey, map.padToggleKey),
            (ControlActions.Task, task.RecallKey, task.RecallButton),
            (ControlActions.Ask, Ironyard.Content.Dialogue.AskButton.Key, Ironyard.Content.Dialogue.AskButton.PadButton),
            (ControlActions.Use, Ironyard.Content.Computer.ComputerScreen.UseKey, Ironyard.Content.Computer.ComputerScreen.PadUse),
            (ControlActions.Inventory, Ironyard.Content.Inventory.InventoryScreen.OpenKey, KeyCode.None),
            (ControlActions.RightBike, Ironyard.Content.Vehicles.BikeCrashDrop.RightItKey, KeyCode.None),
            (ControlActions.Horn, CarHorn.Key, CarHorn.PadButton),
            (ControlActions.Radio, RadioKey.Key, RadioKey.PadButton),
            (ControlActions.Pause, KeyCode.Escape, Ironyard.Content.Scenes.MenuBackKey.PadBack),
        };
        foreach (var (id, key, pad) in expected)
        {
            // An id missing from the table gives null here and stops the test on the next line.
            var a = InputBindings.Find(id)!;
            // Both devices must match. The message names the action and both pairs, since a bare
            // failure inside the loop would not say which row differs.
            Assert.True(a.Key == key && a.Pad == pad, $"{id}: the table has {a.Key}/{a.Pad}, the game reads {key}/{pad}");
        }
        // Every pad source of the bridge's schemes is some action's pad cell in that place.
        foreach (var (kind, context) in new[] { (Ironyard.Kits.TouchInput.VehicleKind.Car, BindingContexts.Car), (Ironyard.Kits.TouchInput.VehicleKind.Bike, BindingContexts.Bike) })
            foreach (var b in Ironyard.Kits.TouchInput.VehicleKeyScheme.For(kind).Where(b => InputBindings.IsPadButton(b.Source)))
                Assert.True(InputBindings.Actions.Any(a => a.Pad == b.Source && a.ActiveIn(context)), $"{kind}: no action has pad {b.Source}");
    }
}
