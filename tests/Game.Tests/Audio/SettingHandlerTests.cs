/*
 * Checks the settings popup and the saved graphics level from two sides. SettingHandlerTests
 * builds the panel by hand over a SoundWorld seeded with saved values, then compares button
 * sprites, engine state and the saved record after opening or clicking. SavedQualityTests runs the
 * menu scene and a gameplay scene with a NullRenderBackend that remembers what it was last asked
 * for, and carries one stored record through a restart. A test must call its opening helper, Open
 * or Start, before it touches the other fields, which are null until then. The quality level is
 * static engine state, so several tests first set it to a value other than the expected one.
 */
using Ironyard.Content.Scenes;
using Ironyard.Game.Audio;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Tests;

namespace Ironyard.Game.Tests.Audio;

public class SettingHandlerTests : IDisposable
{
    SoundWorld _w = null!;
    GameObject _popup = null!;
    SettingHandler _s = null!;

    void Open(int savedMusic = 1, int savedQuality = 0)
    {
        _w = new SoundWorld(savedMusic, savedQuality);
        var canvas = new GameObject("UICanvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        _popup = new GameObject("Settings", typeof(RectTransform));
        _popup.transform.SetParent(canvas.transform, false);
        // Inactive before Build runs, so the handler wakes only at the later SetActive(true), when
        // the panel is complete and the saved values are in place.
        _popup.SetActive(false);
        _s = SettingsPanel.Build(_popup.transform).GetComponent<SettingHandler>()!;
        _popup.SetActive(true);
        _w.H.Step();
    }

    public void Dispose() => _w?.Dispose();

    /// <summary>
    /// Reads the sprite from the live hierarchy, so a test sees what is on screen and not what the
    /// handler believes it set.
    /// </summary>
    Sprite? Button(string name) => _popup.transform.Find("SettingsPanel/" + name)!.GetComponent<Image>()!.sprite;

    [Theory]
    [InlineData(0, "Low")]
    [InlineData(1, "Medium")]
    [InlineData(2, "High")]
    public void Opening_shows_the_saved_quality_selected_and_sets_the_engine_level(int saved, string selected)
    {
        // The engine starts away from the saved level: saved 0 or 1 starts at 2, saved 2 starts at
        // 0. The level check below can then pass only if opening applied the record.
        QualitySettings.SetQualityLevel(saved == 2 ? 0 : 2);
        Open(savedQuality: saved);
        // With saved 1, Medium must carry the enabled sprite and both Low and High the disabled
        // one, so a second lit button fails too.
        foreach (var name in new[] { "Low", "Medium", "High" })
            Assert.Same(name == selected ? _s.enabledImage : _s.disabledImage, Button(name));
        Assert.Equal(saved, QualitySettings.GetQualityLevel());
        Assert.True(_w.H.Logged($"Quality Set {saved}"));
        Assert.True(_w.H.Logged($"{selected} is current image type"));
        Assert.True(_w.H.Logged($"Quality saved {saved}"));
        Assert.Equal(saved, SoundWorld.Saved.Quality);
    }

    [Theory]
    [InlineData(5, "High", 2)]
    [InlineData(99, "High", 2)]
    [InlineData(-3, "Low", 0)]
    public void An_unknown_level_takes_the_nearest_and_the_selection_and_record_follow_the_level_in_force(int asked, string shown, int inForce)
    {
        // Saved 1 differs from both expected results, 2 and 0, so neither can be left over from
        // opening.
        Open(savedQuality: 1);
        _s.SetQuality(asked);
        Assert.True(_w.H.Logged($"Quality Set {asked}"));
        // The raw number has to reach the engine, which settles on the nearest level itself. Asked
        // for 5, the log names 5 while the level in force, the selection and the record all become
        // 2.
        Assert.True(_w.H.Logged($"Quality level {asked} does not exist"), "the engine was asked for the level as given");
        Assert.Equal(inForce, QualitySettings.GetQualityLevel());
        foreach (var name in new[] { "Low", "Medium", "High" })
            Assert.Same(name == shown ? _s.enabledImage : _s.disabledImage, Button(name));
        // The cast relies on the values of SettingHandler.Type matching the engine's level
        // numbers.
        Assert.Equal((SettingHandler.Type)inForce, _s.currentQuality!.type);
        Assert.Equal(inForce, SoundWorld.Saved.Quality);
        Assert.True(_w.H.Logged($"Quality saved {inForce}"));
    }

    [Fact]
    public void A_saved_level_out_of_range_is_applied_as_the_nearest_at_start_and_shown_so()
    {
        // Starting at 0 means that the 2 expected below can come only from the saved 99.
        QualitySettings.SetQualityLevel(0);
        Open(savedQuality: 99);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Same(_s.enabledImage, Button("High"));
        Assert.Equal(2, SoundWorld.Saved.Quality);
    }

    [Fact]
    public void Saved_music_off_shows_the_off_pair_and_switching_on_shows_the_on_pair_and_saves()
    {
        Open(savedMusic: 0);
        var music = _s.musicSystem;
        // Each music button has its own pair of sprites, so with music off the "on" button is the
        // disabled one and the "off" button the enabled one.
        Assert.Same(music.MusicOnDisabledButton, Button("MusicOn"));
        Assert.Same(music.MusicOffEnabledButton, Button("MusicOff"));

        _s.SetMusic(1);
        Assert.Same(music.MusicOnEnabledButton, Button("MusicOn"));
        Assert.Same(music.MusicOffDisabledButton, Button("MusicOff"));
        Assert.Equal(1, SoundWorld.Saved.Music);
        Assert.True(AudioManager.instance!.isMusic);
    }

    [Fact]
    public void Buttons_of_the_panel_reach_the_handler()
    {
        Open();
        // Going through onClick instead of calling the handler makes this test depend on the
        // wiring done when the panel is built.
        _popup.transform.Find("SettingsPanel/High")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(2, SoundWorld.Saved.Quality);
        _popup.transform.Find("SettingsPanel/MusicOff")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(0, SoundWorld.Saved.Music);
        Assert.Equal(0f, AudioManager.instance!.bgSource!.volume);
    }

    [Fact]
    public void Reopening_reloads_the_record_so_an_unsaved_change_is_not_shown()
    {
        Open(savedQuality: 0);
        // Only the copy in memory changes. The stored record still says 0, so reopening has to
        // read it again to light Low and put the engine at 0.
        Ironyard.Game.Flow.GameManager.instance!.playerPrefData.Quality = 2; // never saved
        _popup.SetActive(false);
        _popup.SetActive(true);
        Assert.Same(_s.enabledImage, Button("Low"));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }
}

/// <summary>
/// The saved graphics level on the real menu scene, with a gameplay scene that has a camera:
/// what the settings show, what the renderer is asked for, across a restart.
/// </summary>
public class SavedQualityTests : IDisposable
{
    EngineHarness _h = null!;
    NullRenderBackend _render = null!;

    /// <summary>Starts the game on <paramref name="storedRecord"/> (none = a fresh install) with the engine at <paramref name="engineLevel"/>.</summary>
    void Start(string? storedRecord, int engineLevel = 2)
    {
        // A test may call Start twice to play a restart, so the earlier harness is disposed before
        // a new one is made.
        _h?.Dispose();
        _h = new EngineHarness(dt: 0.02f, physics: false);
        // The record has to be stored after the new harness exists and before the menu scene
        // loads, because the game takes its level from it while starting.
        if (storedRecord is not null) PlayerPrefs.SetString(PrefKeys.GameData, storedRecord);
        QualitySettings.SetQualityLevel(engineLevel);
        // These are static and would otherwise keep the values of an earlier run.
        Constant.loadAtStart = false;
        Constant.CurrentSelectedLevel = 0;
        Ironyard.Content.GameContent.Install();
        _render = new NullRenderBackend();
        RenderSystem.Install(_render);
        SceneManager.Register((int)Modes.MainMenu, MenuScene.Name, MenuScene.Build);
        SceneManager.Register((int)Modes.Jail, "Yard", _ =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            // The camera asks for 5000, yet the restart test expects the rendered view to end at
            // the quality's DrawDistance, so the quality has to win over the camera.
            cam.farClipPlane = 5000f;
        });
        _h.LoadScene(0);
        _h.Step(2);
    }

    public void Dispose()
    {
        _h?.Dispose();
        // The level outlives the harness, so it is put back to 2 whatever the test chose.
        QualitySettings.SetQualityLevel(2);
    }

    /// <summary>
    /// Null means no record, which Start takes as a fresh install. When passed to Start, it is read
    /// before the old harness is disposed.
    /// </summary>
    static string? Stored => PlayerPrefs.HasKey(PrefKeys.GameData) ? PlayerPrefs.GetString(PrefKeys.GameData) : null;

    SettingHandler OpenSettings()
    {
        UIManager.instance!.LoadPopup(Popups.Settings);
        _h.Step();
        return Object.FindObjectOfType<SettingHandler>()!;
    }

    /// <summary>
    /// Single throws unless exactly one button shows the enabled sprite, so reading the selection
    /// also checks that it is unique.
    /// </summary>
    static string Shown(SettingHandler s) =>
        new[] { s.lowQuality, s.mediumQuality, s.highQuality }.Single(q => q.QualityButton!.sprite == s.enabledImage).type.ToString();

    void PlayYard()
    {
        GameManager.instance!.CurrentMode = Modes.Jail;
        GameManager.instance.LoadGamePlayScene();
        // 600 steps of 0.02 s allow 12 seconds of game time for the load before the test fails.
        Assert.True(_h.StepUntil(() => !GameManager.instance.IsLoadingScene, 600));
        _h.Step();
    }

    [Fact]
    public void A_fresh_install_runs_the_level_its_settings_show_from_the_first_frame()
    {
        Start(storedRecord: null, engineLevel: 2);
        // The expected level is taken from the record's own default, so the test holds whichever
        // default is chosen.
        int recordDefault = GameManager.instance!.playerPrefData.Quality;
        Assert.Equal(recordDefault, QualitySettings.GetQualityLevel());
        Assert.Same(RenderQuality.ForLevel(recordDefault), _render.LastQuality);
        Assert.Equal(((SettingHandler.Type)recordDefault).ToString(), Shown(OpenSettings()));
        Assert.Same(RenderQuality.ForLevel(recordDefault), _render.LastQuality);
    }

    [Theory]
    [InlineData("Low", 0)]
    [InlineData("Medium", 1)]
    [InlineData("High", 2)]
    public void A_choice_changes_what_the_renderer_uses_and_holds_after_a_restart_in_a_gameplay_scene(string button, int level)
    {
        Start(storedRecord: null, engineLevel: level == 2 ? 0 : 2);
        var settings = OpenSettings();
        // The button is found directly under the handler's transform, because the handler sits on
        // the panel itself.
        settings.transform.Find(button)!.GetComponent<Button>()!.onClick.Invoke();
        _h.Step();
        var q = RenderQuality.ForLevel(level);
        // Compares by reference, so RenderQuality.ForLevel must return the same instance each time
        // for a given level.
        Assert.Same(q, _render.LastQuality);
        Assert.Equal(q.SceneSize(Screen.width, Screen.height), _render.LastSceneSize);

        // A new run on the same record, the engine starting at another level.
        Start(Stored, engineLevel: level == 2 ? 0 : 2);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        PlayYard();
        Assert.Same(q, _render.LastQuality);
        Assert.Equal(q.DrawDistance, _render.LastView!.Value.Far, 3);
        Assert.Equal(button, Shown(OpenSettings()));
    }
}
