/*
 * Tests the sound manager in a headless world, with no game process. SoundWorld saves a player
 * record, builds the managers' object and steps once, so each test begins with the menu tune
 * already playing. The tests then act through AudioManager.instance or the static EventsManager
 * slot and look at the background source, the one-shot source and the record as saved in
 * PlayerPrefs. Instance and slot are static, so each test builds one world and disposes it before
 * the next.
 */
using Ironyard.Content.Scenes;
using Ironyard.Game.Audio;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Tests.Audio;

/// <summary>A headless world with the persistent controller and the sound manager of the menu scene.</summary>
public sealed class SoundWorld : IDisposable
{
    public readonly EngineHarness H = new(dt: 0.02f, physics: false);

    public SoundWorld(int savedMusic = 1, int savedQuality = 0, int savedSound = 1)
    {
        // Handlers sit in static state, so what an earlier world left is dropped before the new
        // manager subscribes.
        EventsManager.Clear();
        var record = new PlayerPrefData { Music = savedMusic, Quality = savedQuality, Sound = savedSound };
        // The choices go into PlayerPrefs before the managers wake, while the data object below
        // gets a blank record; a saved value seen by a test has therefore been loaded from here.
        PlayerPrefs.SetString(PrefKeys.GameData, Json.ToJson(record));
        var host = new GameObject("Managers");
        // The object stays inactive while it is put together, so its components wake at
        // SetActive(true), when the data object is already assigned.
        host.SetActive(false);
        var gm = host.AddComponent<GameManager>();
        gm.PlayerPrefDataObject = new PlayerPrefDataAsset { playerPrefData = new PlayerPrefData() };
        AudioSetup.Attach(host);
        host.SetActive(true);
        H.Step();
    }

    public static AudioManager Audio => AudioManager.instance!;
    /// <summary>
    /// Parsed anew from PlayerPrefs on each use, so it shows what was really saved and not the
    /// manager's memory.
    /// </summary>
    public static PlayerPrefData Saved => Json.FromJson<PlayerPrefData>(PlayerPrefs.GetString(PrefKeys.GameData))!;

    public void Dispose()
    {
        EventsManager.Clear();
        H.Dispose();
    }
}

public class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose frees the world even when an assert throws halfway.
    /// </summary>
    SoundWorld? _w;
    SoundWorld World(int savedMusic = 1) => _w = new SoundWorld(savedMusic);
    public void Dispose() => _w?.Dispose();

    static AudioSource Bg => SoundWorld.Audio.bgSource!;
    static readonly AudioClip Tune = SynthClips.Get(SynthClips.Radio1)!;

    [Fact]
    public void Saved_music_off_starts_the_first_tune_silent_and_switching_on_plays_it_at_the_asked_volume()
    {
        var w = World(savedMusic: 0);
        Assert.False(SoundWorld.Audio.isMusic);
        SoundWorld.Audio.SetBgMusic(Tune, 0.6f);
        w.H.Step();
        Assert.True(Bg.isPlaying);
        // Playing at volume 0, not stopped: music that is off still runs, and switching it on has
        // a tune to bring back.
        Assert.Equal(0f, Bg.volume);

        SoundWorld.Audio.MusicToggle(1);
        Assert.Equal(0.6f, Bg.volume, 4);
        Assert.True(SoundWorld.Audio.isMusic);
        Assert.Equal(1, SoundWorld.Saved.Music);
    }

    [Fact]
    public void Switching_music_on_restarts_the_tune_that_ran_silently()
    {
        var w = World();
        SoundWorld.Audio.SetBgMusic(Tune, 0.5f);
        SoundWorld.Audio.MusicToggle(0);
        Assert.Equal(0f, Bg.volume);
        Assert.Equal(0, SoundWorld.Saved.Music);
        // A second of silent play moves the position well past 0, so the 0 expected after
        // switching on can only come from a restart.
        w.H.Advance(1f);
        Assert.True(Bg.isPlaying, "the music keeps running silently");
        Assert.True(Bg.time > 0.5f);

        SoundWorld.Audio.MusicToggle(1);
        Assert.Equal(0f, Bg.time, 3);
        Assert.Equal(0.5f, Bg.volume, 4);
    }

    [Fact]
    public void Music_change_without_a_clip_only_sets_the_volume()
    {
        var w = World();
        // World has already started the menu tune; it is kept to show that a null clip does not
        // replace it.
        var menuTune = Bg.clip;
        SoundWorld.Audio.StopBGMusic();
        SoundWorld.Audio.SetBgMusic(null, 0.3f);
        w.H.Step();
        Assert.False(Bg.isPlaying, "a stopped tune is not started");
        Assert.Same(menuTune, Bg.clip);
        Assert.Equal(0.3f, Bg.volume, 4);

        SoundWorld.Audio.SetBgMusic(Tune, 0.3f);
        // Half a second of play gives the tune a position to lose; a restart would put it back
        // near 0, under the 0.4 checked below.
        w.H.Advance(0.5f);
        SoundWorld.Audio.SetBgMusic(null, 0.8f);
        Assert.Same(Tune, Bg.clip);
        Assert.True(Bg.time > 0.4f, "the tune goes on where it was");
        Assert.Equal(0.8f, Bg.volume, 4);
        Assert.Equal(0.8f, SoundWorld.Audio.bgCurrentVolume, 4);
    }

    [Fact]
    public void The_menu_scene_asks_for_its_tune_once_and_a_return_does_not_restart_it()
    {
        var w = World();
        Assert.Same(SynthClips.Get(SynthClips.Music), Bg.clip);
        Assert.True(Bg.isPlaying);
        Assert.Equal(AudioSetup.MenuMusicVolume, Bg.volume, 4);
        w.H.Advance(1f);
        // A second cue with the clip already playing stands for the return to the menu. A restart
        // would leave the time near one step of 0.02, far below 0.9.
        new GameObject("MenuMusic").AddComponent<MusicCue>().clip = Bg.clip;
        w.H.Step();
        Assert.True(Bg.time > 0.9f);
    }

    [Fact]
    public void The_music_slot_holds_the_manager_only_while_it_is_enabled()
    {
        var w = World();
        EventsManager.RaiseBgMusicUpdate(Tune, 0.7f);
        Assert.Same(Tune, Bg.clip);
        Assert.Equal(0.7f, Bg.volume, 4);

        // Disabling must empty the slot and enabling must fill it again, or raised events would
        // reach a manager that is switched off.
        SoundWorld.Audio.enabled = false;
        Assert.Null(EventsManager.OnBgMusicUpdate);
        SoundWorld.Audio.enabled = true;
        Assert.NotNull(EventsManager.OnBgMusicUpdate);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_keeps_the_slot()
    {
        var w = World();
        var first = SoundWorld.Audio;
        // This object is active from the start, unlike the one in SoundWorld, and the step below
        // gives the engine a frame to carry out the destruction.
        var dup = new GameObject("Duplicate");
        dup.AddComponent<AudioSource>();
        dup.AddComponent<AudioManager>();
        w.H.Step();
        Assert.False(dup.IsAlive);
        Assert.Same(first, AudioManager.instance);
        // Raised after the duplicate is gone, to show that its removal did not take the first
        // manager's handler out of the slot.
        EventsManager.RaiseBgMusicUpdate(Tune, 0.4f);
        Assert.Same(Tune, first.bgSource!.clip);
    }

    [Fact]
    public void Sound_switch_is_saved_and_isSound_starts_true_whatever_was_saved()
    {
        // Set directly because the World helper passes on the music choice alone.
        _w = new SoundWorld(savedSound: 0);
        Assert.True(SoundWorld.Audio.isSound);
        // The record was saved with 0, so switching to 1 first proves that the toggle writes, and
        // switching back proves it in the other direction.
        SoundWorld.Audio.SoundToggle(1);
        Assert.Equal(1, SoundWorld.Saved.Sound);
        SoundWorld.Audio.SoundToggle(0);
        Assert.False(SoundWorld.Audio.isSound);
        Assert.Equal(0, SoundWorld.Saved.Sound);
    }

    /// <summary>
    /// Pairs a method with the clip field it must play. The names are looked up by reflection, and
    /// nameof makes a rename that misses one a compile error.
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        { nameof(AudioManager.TapSound), nameof(AudioManager.Tap_Sound) },
        { nameof(AudioManager.TapBackSound), nameof(AudioManager.Tap_BackSound) },
        { nameof(AudioManager.BackButtonSound), nameof(AudioManager.Play_Button) },
        { nameof(AudioManager.PopupSound), nameof(AudioManager.Popup_Sound) },
        { nameof(AudioManager.BuySound), nameof(AudioManager.Buy_sound) },
        { nameof(AudioManager.LowCoinsSound), nameof(AudioManager.Low_Coins) },
        { nameof(AudioManager.ModeSelectionSound), nameof(AudioManager.Selection_Sound) },
        { nameof(AudioManager.MenuSelectionSOund), nameof(AudioManager.Menu_Selection) },
        { nameof(AudioManager.LevelCompleteSound), nameof(AudioManager.Level_Complete) },
        { nameof(AudioManager.InstructionPanelSound), nameof(AudioManager.RingSound) },
        { nameof(AudioManager.Storesounds), nameof(AudioManager.storesound) },
        { nameof(AudioManager.Itemclicked), nameof(AudioManager.itemclickedsound) },
        { nameof(AudioManager.HintSound), nameof(AudioManager.hintClip) },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_sound_operation_plays_its_own_clip_once_over_the_music(string operation, string field)
    {
        var w = World();
        var m = SoundWorld.Audio;
        SoundWorld.Audio.SetBgMusic(Tune, 0.5f);
        // Only the operation's own clip is left: any other mapping stays silent.
        var clipFields = typeof(AudioManager).GetFields().Where(f => f.FieldType == typeof(AudioClip)).ToList();
        // The clip must be read before the loop below clears the fields, its own among them; it is
        // then put back as the sole clip left.
        var own = (AudioClip)typeof(AudioManager).GetField(field)!.GetValue(m)!;
        Assert.NotNull(own);
        foreach (var f in clipFields) f.SetValue(m, null);
        typeof(AudioManager).GetField(field)!.SetValue(m, own);

        var call = typeof(AudioManager).GetMethod(operation)!;
        // Some operations take one argument and others none; for those without, Invoke accepts
        // null as the argument list.
        call.Invoke(m, call.GetParameters().Length == 1 ? new object[] { "ignored" } : null);
        w.H.Step();
        Assert.True(m.mSource!.isPlaying);
        Assert.True(Bg.isPlaying, "a one-shot does not cut the music");
        // A tenth of a second past the clip's length is five steps of 0.02, enough for a single
        // play to end; a looping source would still be playing.
        w.H.Advance(own.length + 0.1f);
        Assert.False(m.mSource.isPlaying, "played once");
    }
}
