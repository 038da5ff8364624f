/*
 * Checks the volumes the player sets by looking at what reaches the audio device. GainBackend
 * takes the device's place and records the volume of each voice and the listener gain, without
 * making sound. AudioMixTests installs it for each test, starts looping sources through Playing,
 * changes AudioMix and compares the recorded numbers. The mix and the backend are static engine
 * state, so Dispose detaches the device and then disposes the harness.
 */
namespace Ironyard.Engine.Tests.Options;

/// <summary>A device that keeps what the engine last asked of it: each voice's volume and the listener gain.</summary>
sealed class GainBackend : IAudioBackend
{
    /// <summary>
    /// Records volume, pause and stop; pitch, looping and seeking are accepted and dropped because
    /// no test here reads them.
    /// </summary>
    public sealed class Voice : IAudioVoice
    {
        public float volume;
        public bool paused, stopped;
        public void SetVolume(float v) => volume = v;
        public void SetPitch(float p) { }
        public void SetLoop(bool l) { }
        public void Seek(float time) { }
        public void Pause() => paused = true;
        public void Resume() => paused = false;
        public void Stop() => stopped = true;
    }

    public readonly List<Voice> Voices = new();
    public float master = 1f;
    public bool isAudible => true;
    public string description => "gain recording";

    /// <summary>
    /// The voice takes its first volume from this call and later ones from SetVolume. Voices are
    /// listed in the order they start, so Voices[0] belongs to the first source played.
    /// </summary>
    public IAudioVoice Start(AudioClip clip, float startTime, bool loop, float volume, float pitch)
    {
        var v = new Voice { volume = volume };
        Voices.Add(v);
        return v;
    }

    public void SetMasterVolume(float volume) => master = volume;
    public void Update() { }
    public void Dispose() { }
}

/// <summary>The player's master, music and effects volumes and the fade, as the device hears them.</summary>
public class AudioMixTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.02f, physics: false);
    readonly GainBackend _device = new();

    public AudioMixTests() => AudioSettings.SetBackend(_device);

    public void Dispose()
    {
        AudioSettings.SetBackend(null);
        _h.Dispose();
    }

    /// <summary>
    /// Category and volume are set before Play, so the voice already starts with them. The source
    /// loops so that it does not run out while a test steps through a fade.
    /// </summary>
    AudioSource Playing(AudioCategory category, float volume)
    {
        var s = new GameObject("speaker " + category).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.category = category;
        s.volume = volume;
        s.loop = true;
        s.clip = AudioClip.Create("tone", 1000, 1, 1000);
        s.Play();
        return s;
    }

    /// <summary>
    /// In the fifth row music is heard at 0.5 × 0.5 × 0.5 = 0.125 and effects at 0.5 × 0.5 × 0.8 =
    /// 0.2. In the last row master 2 counts as 1, while music at -1 and effects at NaN count as 0.
    /// </summary>
    [Theory]
    // master, music, effects, listener → what a full voice of each category is heard at
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 1f, 0.5f, 0.5f)]
    [InlineData(1f, 0.25f, 1f, 1f, 0.25f, 1f)]
    [InlineData(1f, 1f, 0f, 1f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.8f, 0.5f, 0.125f, 0.2f)]
    [InlineData(2f, -1f, float.NaN, 1f, 0f, 0f)] // out of range: clamped, NaN silent
    public void Each_category_is_heard_at_listener_times_master_times_its_own_volume(
        float master, float music, float effects, float listener, float heardMusic, float heardEffects)
    {
        var tune = Playing(AudioCategory.Music, 0.8f);
        var shot = Playing(AudioCategory.Effects, 0.5f);
        AudioListener.volume = listener;
        // The volumes change after both sources have started, so voices already playing must
        // follow without a step in between.
        AudioMix.master = master;
        AudioMix.music = music;
        AudioMix.effects = effects;

        Assert.Equal(heardMusic, AudioMix.EffectiveGain(AudioCategory.Music), 4);
        Assert.Equal(heardEffects, AudioMix.EffectiveGain(AudioCategory.Effects), 4);
        // What the device is told: the voice carries its category, the listener gain the rest.
        float listenerGain = _device.master;
        // The product is checked rather than either factor. In the fifth row the music voice must
        // come out at 0.125 × 0.8 = 0.1.
        Assert.Equal(heardMusic * 0.8f, _device.Voices[0].volume * listenerGain, 4);
        Assert.Equal(heardEffects * 0.5f, _device.Voices[1].volume * listenerGain, 4);
        Assert.Equal(0.8f, tune.volume); // the source keeps its own number
        Assert.Equal(0.5f, shot.volume);
    }

    [Fact]
    public void A_source_moved_to_the_music_category_takes_the_music_volume_at_once()
    {
        AudioMix.music = 0.3f;
        var s = Playing(AudioCategory.Effects, 1f);
        Assert.Equal(1f, _device.Voices[0].volume);
        // No step follows, so setting the category must itself pass the new volume to the running
        // voice.
        s.category = AudioCategory.Music;
        Assert.Equal(0.3f, _device.Voices[0].volume, 4);
    }

    [Fact]
    public void The_fade_moves_over_a_quarter_second_of_real_time_even_while_the_game_is_paused()
    {
        Playing(AudioCategory.Music, 1f);
        // With the time scale at 0 game time stands still, so a fade driven by it would stay at 1
        // and fail the range check below.
        Time.timeScale = 0f;
        AudioMix.FadeTo(false);
        _h.Step();
        Assert.InRange(_device.master, 0.05f, 0.99f); // no hard cut
        _h.Advance(AudioMix.FadeSeconds);
        Assert.Equal(0f, _device.master);
        Assert.False(AudioMix.isFading);

        AudioMix.FadeTo(true);
        _h.Step(2);
        Assert.InRange(_device.master, 0.05f, 0.99f);
        _h.Advance(AudioMix.FadeSeconds);
        Assert.Equal(1f, _device.master);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Half a second outlasts the fade. The faded-out gain is 0 whatever the master, and fading in
    /// returns to 0.5 rather than 1, so the fade must not overwrite the master volume.
    /// </summary>
    [Fact]
    public void The_fade_and_the_master_volume_multiply()
    {
        AudioMix.master = 0.5f;
        AudioMix.FadeTo(false);
        _h.Advance(0.5f);
        Assert.Equal(0f, AudioMix.EffectiveGain(AudioCategory.Effects));
        AudioMix.FadeTo(true);
        _h.Advance(0.5f);
        Assert.Equal(0.5f, _device.master, 4);
    }

    [Fact]
    public void A_reset_engine_starts_at_full_volume()
    {
        AudioMix.master = 0.2f;
        AudioMix.music = 0.2f;
        AudioMix.FadeTo(false);
        _h.Advance(0.5f);
        // The fade has ended at 0 by now, so the reset must restore it along with the three
        // volumes, or a new run would start silent.
        Runtime.Reset();
        Assert.Equal((1f, 1f, 1f, 1f), (AudioMix.master, AudioMix.music, AudioMix.effects, AudioMix.fade));
    }
}
