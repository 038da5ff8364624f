/*
 * Tests the player's options from storage to engine; GameSettings is an alias for the game's
 * Options class. Install reads the values from PlayerPrefs into current, Change edits them,
 * applies them to the engine and stores them, and Uninstall detaches them. OptionsStoreTests works
 * on a bare harness with a real or in-memory store and a FakeDisplay, while FocusLossTests runs a
 * whole LevelWorld with a device that records the master gain. PlayerPrefs, Display, Application
 * and AudioSettings are static, so the Dispose methods must put back what the tests changed.
 */
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Flow;
using Ironyard.Game.Options;
using Ironyard.Game.Tests.Levels;
using GameSettings = Ironyard.Game.Options.Options;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.Options;

/// <summary>A window that keeps what it was asked to do.</summary>
sealed class FakeDisplay : IDisplayBackend
{
    /// <summary>
    /// Requests are kept as text in the order they came, so a test can compare the whole sequence
    /// and notice a surplus call.
    /// </summary>
    public readonly List<string> Calls = new();
    public WindowMode mode { get; private set; } = WindowMode.Windowed;
    public int width { get; private set; } = 1280;
    public int height { get; private set; } = 720;
    public bool vSync { get; private set; } = true;
    public int monitorWidth => 1920;
    public int monitorHeight => 1080;

    public void SetVSync(bool on)
    {
        vSync = on;
        Calls.Add($"vsync {(on ? "on" : "off")}");
    }

    public void SetMode(WindowMode m, int w, int h)
    {
        (mode, width, height) = (m, w, h);
        Calls.Add($"{m} {w}x{h}");
    }
}

/// <summary>The options kept across a restart, applied to the engine at once, and what bad stored values fall back to.</summary>
public sealed class OptionsStoreTests : IDisposable
{
    readonly EngineHarness _h = new(physics: false);
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-options-");

    public void Dispose()
    {
        // The options are detached before the engine's static settings are reset, so the resets
        // have the last word.
        GameSettings.Uninstall();
        Display.backend = null;
        Application.targetFrameRate = -1;
        Application.runInBackground = false;
        _h.Dispose();
        try { _dir.Delete(true); } catch (IOException) { }
    }

    /// <summary>
    /// A name for the failure message, an edit and a reader. The edit must give something other
    /// than the default, or the test stops at its NotEqual check. The resolution is read as one
    /// string so that both numbers are compared together.
    /// </summary>
    public static TheoryData<string, Action<GameOptions>, Func<GameOptions, object>> Edits => new()
    {
        { "window mode", o => o.WindowMode = WindowMode.Borderless, o => o.WindowMode },
        { "fullscreen", o => o.WindowMode = WindowMode.Fullscreen, o => o.WindowMode },
        { "resolution", o => (o.Width, o.Height) = (1600, 900), o => $"{o.Width}x{o.Height}" },
        { "vsync", o => o.VSync = false, o => o.VSync },
        { "frame cap", o => o.FrameCap = 144, o => o.FrameCap },
        { "field of view", o => o.FieldOfView = 75, o => o.FieldOfView },
        { "master volume", o => o.MasterVolume = 0.3f, o => o.MasterVolume },
        { "music volume", o => o.MusicVolume = 0f, o => o.MusicVolume },
        { "effects volume", o => o.EffectsVolume = 0.7f, o => o.EffectsVolume },
        { "subtitles", o => o.Subtitles = false, o => o.Subtitles },
        { "pause on focus loss", o => o.PauseOnFocusLoss = false, o => o.PauseOnFocusLoss },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Each_option_survives_a_restart(string what, Action<GameOptions> edit, Func<GameOptions, object> read)
    {
        object expected;
        using (var store = SqlitePreferenceStore.Open(_dir.FullName))
        {
            PlayerPrefs.Store = store;
            GameSettings.Install();
            object before = read(GameSettings.current);
            GameSettings.Change(edit);
            expected = read(GameSettings.current);
            // Without this check an edit that changed nothing would pass below, because the
            // default would come back after the restart too.
            Assert.NotEqual(before, expected);
            store.Flush();
        }
        GameSettings.Uninstall();
        // An empty memory store stands in between the two runs, so whatever the second Install
        // finds must come from the file.
        PlayerPrefs.Store = new MemoryPreferenceStore();

        using (var again = SqlitePreferenceStore.Open(_dir.FullName))
        {
            PlayerPrefs.Store = again;
            GameSettings.Install();
            // The values are boxed, so == would compare references; Equals compares what they
            // hold.
            Assert.True(expected.Equals(read(GameSettings.current)), $"{what}: {read(GameSettings.current)} after the restart, {expected} before");
            // Only the options' own keys were written: the player record is not touched.
            Assert.False(again.HasKey(Ironyard.Game.Data.PrefKeys.GameData));

        }
        // The using has closed the database, and PlayerPrefs must not be left pointing at it when
        // Dispose uninstalls the options.
        PlayerPrefs.Store = new MemoryPreferenceStore();
    }

    /// <summary>
    /// The rows cover a wrong type (text for the height, a number for the window mode), a number
    /// out of range (a width of 12, a volume of 3), a value outside the accepted set (a frame cap
    /// of 75) and NaN.
    /// </summary>
    public static TheoryData<string, StoredPreference> BadValues => new()
    {
        { GameOptions.WindowModeKey, StoredPreference.OfString("sideways") },
        { GameOptions.WindowModeKey, StoredPreference.OfInt(2) },
        { GameOptions.WidthKey, StoredPreference.OfInt(12) },
        { GameOptions.HeightKey, StoredPreference.OfString("tall") },
        { GameOptions.VSyncKey, StoredPreference.OfInt(7) },
        { GameOptions.FrameCapKey, StoredPreference.OfInt(75) },
        { GameOptions.FrameCapKey, StoredPreference.OfInt(-5) },
        { GameOptions.FieldOfViewKey, StoredPreference.OfInt(170) },
        { GameOptions.MasterVolumeKey, StoredPreference.OfFloat(float.NaN) },
        { GameOptions.MusicVolumeKey, StoredPreference.OfFloat(3f) },
        { GameOptions.EffectsVolumeKey, StoredPreference.OfString("loud") },
        { GameOptions.SubtitlesKey, StoredPreference.OfFloat(0.5f) },
        { GameOptions.PauseOnFocusLossKey, StoredPreference.OfInt(-1) },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_falls_back_to_its_default_and_says_so(string key, StoredPreference bad)
    {
        // Written before Install, because that is when the stored values are read and checked.
        bad.WriteTo(PlayerPrefs.Store, key);
        GameSettings.Install();
        var defaults = new GameOptions();
        var o = GameSettings.current;
        // Comparing the full descriptions also shows that the bad value did not disturb the other
        // options described.
        Assert.Equal(GameSettings.Describe(defaults), GameSettings.Describe(o));
        Assert.True(_h.Log.Any(l => l.Contains(key, StringComparison.Ordinal) && (l.StartsWith("[Error]") || l.StartsWith("[Warning]"))),
            $"no log line names {key}:\n{string.Join("\n", _h.Log)}");
    }

    [Fact]
    public void Changes_reach_the_engine_at_once()
    {
        var display = new FakeDisplay();
        // Set before Install, so that any mode change made while installing would be recorded and
        // fail the next check.
        Display.backend = display;
        GameSettings.Install();
        Assert.Empty(display.Calls); // the window opened with the stored mode already

        GameSettings.Change(o => { o.MasterVolume = 0.5f; o.MusicVolume = 0.4f; o.EffectsVolume = 0.8f; });
        // The master volume multiplies each category: 0.5 × 0.4 = 0.2 for music and 0.5 × 0.8 =
        // 0.4 for effects.
        Assert.Equal(0.2f, AudioMix.EffectiveGain(AudioCategory.Music), 4);
        Assert.Equal(0.4f, AudioMix.EffectiveGain(AudioCategory.Effects), 4);

        GameSettings.Change(o => o.FrameCap = 30);
        Assert.Equal(30, Application.targetFrameRate);
        double now = 0;
        var slept = new List<double>();
        // The pacer gets a made-up clock, and its sleep only moves that clock on, so the test does
        // not wait and the times are exact.
        var pacer = new FramePacer(() => now, s => { slept.Add(s); now += s; });
        for (int i = 0; i < 3; i++) { now += 0.004; pacer.Pace(Application.targetFrameRate); }
        // At 30 frames a second a frame lasts 33.3 ms; 4 ms went on work, so the last sleep has to
        // fill the other 29.3 ms.
        Assert.Equal(1.0 / 30 - 0.004, slept[^1], 6);
        GameSettings.Change(o => o.FrameCap = 0);
        // A cap of 0 means no cap in the options, which the engine expresses as -1.
        Assert.Equal(-1, Application.targetFrameRate);

        GameSettings.Change(o => o.VSync = false);
        GameSettings.Change(o => o.WindowMode = WindowMode.Fullscreen);
        GameSettings.Change(o => (o.Width, o.Height) = (1600, 900));
        GameSettings.Change(o => o.WindowMode = WindowMode.Borderless);
        // One entry per change, in order. A new mode keeps the size in force and a new size keeps
        // the mode, so going fullscreen still asks for 1280x720.
        Assert.Equal(new[] { "vsync off", "Fullscreen 1280x720", "Fullscreen 1600x900", "Borderless 1600x900" }, display.Calls);

        GameSettings.Change(o => o.PauseOnFocusLoss = false);
        // The two settings are opposites: a game that does not pause on focus loss has to keep
        // running in the background.
        Assert.True(Application.runInBackground);
    }

    [Fact]
    public void A_size_the_command_line_gave_is_shown_but_stored_only_when_the_player_changes_it()
    {
        GameSettings.Install();
        GameSettings.WindowOpened(WindowMode.Windowed, 800, 600, false); // --width 800 --height 600 --vsync off
        Assert.Equal((800, 600, false), (GameSettings.current.Width, GameSettings.current.Height, GameSettings.current.VSync));

        // Storing an unrelated option must not carry the command line's size and vsync into the
        // store with it.
        GameSettings.Change(o => o.MusicVolume = 0.5f);
        Assert.False(PlayerPrefs.HasKey(GameOptions.WidthKey));
        Assert.False(PlayerPrefs.HasKey(GameOptions.VSyncKey));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat(GameOptions.MusicVolumeKey));

        GameSettings.Change(o => o.Width = 1024);
        Assert.Equal(1024, PlayerPrefs.GetInt(GameOptions.WidthKey));
        // Only the option that was changed is stored; the height of 600 still belongs to this run
        // alone.
        Assert.False(PlayerPrefs.HasKey(GameOptions.HeightKey));
    }

    [Fact]
    public void Subtitles_off_hides_the_speech_boxes_and_the_cutscene_caption_and_on_shows_them()
    {
        var speech = new GameObject("SpeechCanvas", typeof(RectTransform)).AddComponent<Canvas>();
        var strip = new GameObject("CutsceneCanvas", typeof(RectTransform));
        strip.AddComponent<Canvas>();
        var bar = new GameObject("BottomBar", typeof(RectTransform));
        bar.transform.SetParent(strip.transform, false);
        var line = new GameObject("DialogText", typeof(RectTransform));
        // The nesting CutsceneCanvas, BottomBar, DialogText matters, because the caption is found
        // through the paths given to Install.
        line.transform.SetParent(bar.transform, false);
        var caption = line.AddComponent<Text>();
        GameSettings.Install(Ironyard.Content.Options.OptionsContent.SubtitlePaths);

        GameSettings.Change(o => o.Subtitles = false);
        _h.Step(31);
        Assert.False(speech.enabled);
        Assert.False(caption.enabled);
        Assert.True(strip.GetComponent<Canvas>()!.enabled); // the letterbox stays

        // No step follows this change, so both must be shown again at once, whereas switching off
        // was given 31 steps to take effect.
        GameSettings.Change(o => o.Subtitles = true);
        Assert.True(speech.enabled);
        Assert.True(caption.enabled);
    }
}

/// <summary>The window losing focus: pause and fade in a level, nothing to pause in the menus, nothing at all with the option off.</summary>
public sealed class FocusLossTests : IDisposable
{
    readonly LevelWorld w = new();
    readonly GainDevice _device = new();

    sealed class GainDevice : IAudioBackend
    {
        /// <summary>
        /// The last gain the engine sent, which the fade checks read. Voices are handed to the
        /// silent backend, so no sound is played.
        /// </summary>
        public float master = 1f;
        public bool isAudible => true;
        public string description => "gain";
        public IAudioVoice Start(AudioClip clip, float startTime, bool loop, float volume, float pitch) =>
            SilentAudioBackend.Instance.Start(clip, startTime, loop, volume, pitch);
        public void SetMasterVolume(float volume) => master = volume;
        public void Update() { }
        public void Dispose() { }
    }

    public FocusLossTests()
    {
        // The field initialisers have run by now, so the world has already loaded the menu when
        // the recording device and the options are put in.
        AudioSettings.SetBackend(_device);
        GameSettings.Install(Ironyard.Content.Options.OptionsContent.SubtitlePaths);
    }

    public void Dispose()
    {
        // The options and the device are detached while the engine is still up; the world, which
        // owns the harness, goes last.
        GameSettings.Uninstall();
        AudioSettings.SetBackend(null);
        Application.runInBackground = false;
        w.Dispose();
    }

    [Fact]
    public void In_a_level_focus_loss_opens_pause_and_fades_the_sound_out_then_back_in()
    {
        w.Play(Modes.Free, 0);
        Assert.Equal(Popups.HUD, Popup);

        Application.SetFocus(false);
        w.H.Step();
        Assert.Equal(Popups.Pause, Popup);
        Assert.Equal(0f, Time.timeScale);
        Assert.InRange(_device.master, 0.01f, 0.99f); // fading, not cut
        // The pause has set the time scale to 0, yet the fade reaches silence within 0.3 s, so it
        // must not depend on scaled time.
        w.H.Advance(0.3f);
        Assert.Equal(0f, _device.master);

        Application.SetFocus(true);
        w.H.Advance(0.3f);
        Assert.Equal(1f, _device.master);
        Assert.Equal(Popups.Pause, Popup); // the player resumes when ready
    }

    [Fact]
    public void Focus_loss_over_a_pause_already_open_leaves_it_open()
    {
        w.Play(Modes.Free, 0);
        // The pause is opened before focus is lost, so the loss must neither close it nor put
        // another popup in its place, and the return must leave it alone too.
        Ui.LoadPopup(Popups.Pause);
        Application.SetFocus(false);
        w.H.Step();
        Assert.Equal(Popups.Pause, Popup);
        Application.SetFocus(true);
        w.H.Step();
        Assert.Equal(Popups.Pause, Popup);
    }

    [Fact]
    public void In_the_menus_focus_loss_only_fades_the_sound()
    {
        // The world starts in the menu scene and Play is not called, so there is no level to pause
        // and the time scale has to stay at 1.
        Assert.Equal(Modes.MainMenu, Gm.TempMode);
        var before = Popup;
        Application.SetFocus(false);
        w.H.Advance(0.3f);
        Assert.Equal(before, Popup);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0f, _device.master);
        Application.SetFocus(true);
        w.H.Advance(0.3f);
        Assert.Equal(1f, _device.master);
    }

    [Fact]
    public void With_the_option_off_focus_loss_does_nothing()
    {
        GameSettings.Change(o => o.PauseOnFocusLoss = false);
        w.Play(Modes.Free, 0);
        Application.SetFocus(false);
        w.H.Advance(0.3f);
        Assert.Equal(Popups.HUD, Popup);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, _device.master);
        Assert.True(Application.runInBackground); // the window keeps running frames
        // The focus state is static, so it is given back for the tests that follow.
        Application.SetFocus(true);
    }

    [Fact]
    public void The_field_of_view_reaches_the_level_camera_and_leaves_the_menu_camera_alone()
    {
        GameSettings.Change(o => o.FieldOfView = 70);
        w.H.Step();
        var menuCam = Camera.main;
        // The menu may have no main camera, so the check runs only if there is one. A scale of 1
        // means that the option has not touched it.
        if (menuCam) Assert.Equal(1f, menuCam!.fieldOfViewScale);

        w.Play(Modes.Free, 0);
        var cam = Camera.main!;
        // The option acts as a factor relative to 55°, so 70 gives about 1.27 and a camera set to
        // 60° would show about 76.4°. The camera's own fieldOfView is kept.
        Assert.Equal(70f / 55f, cam.fieldOfViewScale, 4);
        Assert.Equal(cam.fieldOfView * 70f / 55f, cam.effectiveFieldOfView, 3);

        GameSettings.Change(o => o.FieldOfView = 55);
        w.H.Step();
        // At 55 the factor is 1, so the camera shows its own angle again.
        Assert.Equal(cam.fieldOfView, cam.effectiveFieldOfView, 3);
    }

    [Fact]
    public void The_menu_music_answers_to_the_music_volume_and_the_music_switch_still_silences_it()
    {
        w.H.Step(2);
        var am = Ironyard.Game.Audio.AudioManager.instance!;
        Assert.Equal(AudioCategory.Music, am.bgSource!.category);
        GameSettings.Change(o => o.MusicVolume = 0.5f);
        Assert.Equal(0.5f, AudioMix.EffectiveGain(AudioCategory.Music), 4);
        am.MusicToggle(0);
        // The switch works on the source's own volume and not on the mix, so the player's music
        // volume of 0.5 is still there when the music comes back.
        Assert.Equal(0f, am.bgSource.volume);
        am.MusicToggle(1);
        // Switching on restores the volume the manager remembers for the source, not a fixed full
        // volume.
        Assert.Equal(am.bgCurrentVolume, am.bgSource.volume);
        Assert.Equal(0.5f, AudioMix.music);
    }
}
