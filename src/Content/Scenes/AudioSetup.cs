using Ironyard.Game.Audio;
using Ironyard.Game.Flow;

namespace Ironyard.Content.Scenes;

/// <summary>Builds the sound manager of the menu scene with the synthesised clips, and the menu tune's cue.</summary>
public static class AudioSetup
{
    public const float MenuMusicVolume = 0.45f;

    /// <summary>
    /// Puts the sound manager on its own child of <paramref name="host"/> (its one-shot source on
    /// the same object, the music source on a child "BgMusic"), and a scene object that asks for
    /// the menu tune when the menu scene starts.
    /// </summary>
    public static AudioManager Attach(GameObject host)
    {
        // The radio's songs load by resource path in any gameplay scene.
        Audio.RadioSongs.Register();
        var go = new GameObject("AudioManager");
        go.transform.SetParent(host.transform, false);
        var own = go.AddComponent<AudioSource>();
        own.playOnAwake = false;

        var music = new GameObject("BgMusic");
        music.transform.SetParent(go.transform, false);
        var bg = music.AddComponent<AudioSource>();
        bg.playOnAwake = false;
        bg.loop = true;

        var manager = go.AddComponent<AudioManager>();
        Author(manager);
        manager.bgSource = bg;

        var cue = new GameObject("MenuMusic").AddComponent<MusicCue>();
        cue.clip = SynthClips.Get(SynthClips.Music);
        cue.volume = MenuMusicVolume;
        return manager;
    }

    /// <summary>Gives every clip field of the manager its synthesised sound.</summary>
    public static void Author(AudioManager m)
    {
        m.hintClip = SynthClips.Get(SynthClips.Hint);
        m.handbookCloseClip = SynthClips.Get(SynthClips.TapBack);
        m.Tap_Sound = SynthClips.Get(SynthClips.Tap);
        m.Tap_BackSound = SynthClips.Get(SynthClips.TapBack);
        m.Play_Button = SynthClips.Get(SynthClips.TapBack);
        m.Popup_Sound = SynthClips.Get(SynthClips.Pop);
        m.Buy_sound = SynthClips.Get(SynthClips.Purchase);
        m.Low_Coins = SynthClips.Get(SynthClips.LowCoins);
        m.Selection_Sound = SynthClips.Get(SynthClips.Select);
        m.Menu_Selection = SynthClips.Get(SynthClips.Pop);
        m.Level_Complete = SynthClips.Get(SynthClips.LevelComplete);
        m.RingSound = SynthClips.Get(SynthClips.Ring);
        m.storesound = SynthClips.Get(SynthClips.Coin);
        m.itemclickedsound = SynthClips.Get(SynthClips.Tap);
        m.bgMusics = new[] { SynthClips.Get(SynthClips.Music)! };
    }
}

/// <summary>
/// Asks for a tune through the shared music slot when its scene starts; the tune is not
/// restarted when it is already the one playing (coming back to the menu).
/// </summary>
public class MusicCue : Component
{
    public AudioClip? clip;
    public float volume = 1f;

    protected override void Start()
    {
        var bg = AudioManager.instance?.bgSource;
        bool playing = bg is not null && bg.isPlaying && bg.clip == clip;
        EventsManager.RaiseBgMusicUpdate(playing ? null : clip, volume);
    }
}
