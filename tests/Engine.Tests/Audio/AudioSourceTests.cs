/*
 * Checks how an AudioSource keeps its own clock and state, and what it asks of the backend behind
 * it. The constructor installs a RecordingBackend through the static AudioSettings and makes one
 * source; a test then plays, steps the harness in 0.02 s frames, and compares the source's time
 * and isPlaying with the recorded voices. Those voices never finish by themselves, so a clip's end
 * shows up as the source calling Stop on its voice. Dispose takes the backend out again because
 * the setting is static and outlives the test. AudioClipTests covers the sample buffer alone:
 * wrapping, refused offsets and rejected sizes.
 */
namespace Ironyard.Engine.Tests.Audio;

/// <summary>A backend that records what it was asked to do, so tests see the voices a device would play.</summary>
sealed class RecordingBackend : IAudioBackend
{
    public sealed class Voice : IAudioVoice
    {
        public string clip = "";
        public float volume, pitch;
        /// <summary>
        /// Stop sets stopped and nothing clears it, so playing again after a stop needs a new
        /// voice, while paused goes both ways.
        /// </summary>
        public bool loop, paused, stopped;
        public void SetVolume(float v) => volume = v;
        public void SetPitch(float p) => pitch = p;
        public void SetLoop(bool l) => loop = l;
        public void Seek(float time) { }
        public void Pause() => paused = true;
        public void Resume() => paused = false;
        public void Stop() => stopped = true;
    }

    /// <summary>
    /// Holds stopped voices too, in the order they started, so a test can tell a resume (still one
    /// voice) from a restart (two).
    /// </summary>
    public readonly List<Voice> Voices = new();
    public bool isAudible => true;
    public string description => "recording";

    public IAudioVoice Start(AudioClip clip, float startTime, bool loop, float volume, float pitch)
    {
        var v = new Voice { clip = clip.name, volume = volume, pitch = pitch, loop = loop };
        Voices.Add(v);
        return v;
    }

    /// <summary>
    /// The filter runs anew on each read and so shows the state after the latest step. A paused
    /// voice still counts, since stopped alone is looked at.
    /// </summary>
    public IEnumerable<Voice> Playing => Voices.Where(v => !v.stopped);
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void Dispose() { }
}

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the harness exists before the first
    /// GameObject is made. The frame counts in the tests rest on this dt: 50 steps are one second.
    /// </summary>
    readonly EngineHarness _h = new(dt: 0.02f);
    readonly AudioSource _source;
    readonly RecordingBackend _device = new();

    public AudioSourceTests()
    {
        AudioSettings.SetBackend(_device);
        _source = new GameObject("speaker").AddComponent<AudioSource>();
        _source.playOnAwake = false;
    }

    public void Dispose()
    {
        AudioSettings.SetBackend(null);
        _h.Dispose();
    }

    /// <summary>
    /// At 1000 frames a second one frame is a millisecond, so 0.5 s becomes 500 mono frames; the
    /// cast drops any fraction.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_within_0_and_1_also_on_the_voice(float asked, float kept)
    {
        _source.clip = Clip("a", 1f);
        _source.Play();
        // Set after Play, so the limited value has to reach a voice that is already sounding. NaN
        // needs care of its own: a clamp built on comparisons lets it through, as both comparisons
        // are false.
        _source.volume = asked;
        Assert.Equal(kept, _source.volume);
        Assert.Equal(kept, _device.Playing.Single().volume);
    }

    [Fact]
    public void Mute_silences_the_voice_and_restores_the_volume_after()
    {
        _source.clip = Clip("a", 1f);
        _source.volume = 0.7f;
        _source.Play();
        _source.mute = true;
        Assert.Equal(0f, _device.Playing.Single().volume);
        // The 0.7 can come back only if muting sent 0 to the voice without overwriting the
        // source's own volume.
        _source.mute = false;
        Assert.Equal(0.7f, _device.Playing.Single().volume);
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2f, 25)]
    [InlineData(0.5f, 100)]
    public void A_clip_plays_for_its_length_over_the_pitch_without_a_device(float pitch, int frames)
    {
        AudioSettings.SetBackend(null); // the silent backend
        _source.clip = Clip("one-second", 1f);
        _source.pitch = pitch;
        _source.Play();
        // Stops one frame short of the end. At pitch 2 the clip lasts 25 frames, and after 24 the
        // time is 24 * 0.02 * 2 = 0.96 s; the next frame reaches 1 s, which ends the clip and
        // rewinds it.
        _h.Step(frames - 1);
        Assert.True(_source.isPlaying);
        Assert.Equal((frames - 1) * 0.02f * pitch, _source.time, 3);
        _h.Step();
        Assert.False(_source.isPlaying);
        Assert.Equal(0f, _source.time);
    }

    [Fact]
    public void The_clock_runs_in_real_time_while_the_game_is_paused()
    {
        _source.clip = Clip("a", 1f);
        Time.timeScale = 0f;
        _source.Play();
        // Fifty steps are the clip's whole second. Were the clock fed scaled time, it would stand
        // at 0 and the source would still be playing.
        _h.Step(50);
        Assert.False(_source.isPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_its_time_and_keeps_playing()
    {
        _source.clip = Clip("loop", 0.5f);
        _source.loop = true;
        _source.Play();
        _h.Step(30); // 0.6 s
        Assert.True(_source.isPlaying);
        // 0.6 s played less one length of 0.5 s: the overshoot is carried into the next round, not
        // dropped to 0.
        Assert.Equal(0.1f, _source.time, 3);
        Assert.Single(_device.Voices); // the device loops the one voice itself
    }

    [Fact]
    public void A_one_shot_plays_over_the_main_clip_without_cutting_it()
    {
        _source.clip = Clip("music", 2f);
        _source.volume = 0.8f;
        _source.Play();
        _h.Step(10);
        _source.PlayOneShot(Clip("coin", 0.1f), 0.5f);

        var voices = _device.Playing.ToList();
        Assert.Equal(new[] { "music", "coin" }, voices.Select(v => v.clip));
        // The one-shot's scale multiplies the source's volume: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, voices[1].volume, 5);
        _h.Step(5); // the 0.1 s one-shot has ended; the main clip goes on
        Assert.Equal(new[] { "music" }, _device.Playing.Select(v => v.clip));
        Assert.True(_source.isPlaying);
        // 10 steps before the one-shot and 5 after make 15 * 0.02 = 0.3 s, so the one-shot neither
        // reset nor held the main clock.
        Assert.Equal(0.3f, _source.time, 3);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_until_it_ends()
    {
        _source.PlayOneShot(Clip("tap", 0.1f));
        // No main clip is assigned here, so isPlaying has to take running one-shots into account.
        Assert.True(_source.isPlaying);
        _h.Step(5);
        Assert.False(_source.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_Play_or_UnPause_continue_it()
    {
        _source.clip = Clip("song", 2f);
        _source.Play();
        _h.Step(25); // 0.5 s
        _source.Pause();
        _h.Step(25);
        Assert.False(_source.isPlaying);
        Assert.Equal(0.5f, _source.time, 3);
        Assert.True(_device.Voices.Single().paused);

        _source.Play(); // a paused source resumes
        Assert.True(_source.isPlaying);
        Assert.Equal(0.5f, _source.time, 3);
        // Single also proves that resuming reused the paused voice; a second Start would make it
        // throw.
        Assert.False(_device.Voices.Single().paused);
        _h.Step(25);
        Assert.Equal(1f, _source.time, 3);
    }

    [Fact]
    public void Play_on_a_playing_source_restarts_it_and_Stop_rewinds()
    {
        _source.clip = Clip("song", 2f);
        _source.Play();
        _h.Step(25);
        _source.Play();
        Assert.Equal(0f, _source.time);
        // Unlike a resume from pause, a restart stops the old voice and starts another.
        Assert.Equal(2, _device.Voices.Count);
        Assert.True(_device.Voices[0].stopped);

        _h.Step(10);
        _source.Stop();
        Assert.False(_source.isPlaying);
        Assert.Equal(0f, _source.time);
        Assert.Empty(_device.Playing);
    }

    [Fact]
    public void Setting_a_new_clip_cuts_off_the_old_one()
    {
        _source.clip = Clip("old", 2f);
        _source.Play();
        _source.clip = Clip("new", 2f);
        Assert.False(_source.isPlaying);
        _source.Play();
        Assert.Equal(new[] { "new" }, _device.Playing.Select(v => v.clip));
    }

    [Fact]
    public void The_listener_pause_holds_sources_that_do_not_ignore_it()
    {
        var menu = new GameObject("menu").AddComponent<AudioSource>();
        menu.playOnAwake = false;
        menu.ignoreListenerPause = true;
        _source.clip = menu.clip = Clip("a", 2f);
        _source.Play();
        menu.Play();

        AudioListener.pause = true;
        // Both sources get the same 25 steps, so the 0.5 s between their times comes from
        // ignoreListenerPause alone.
        _h.Step(25);
        Assert.Equal(0f, _source.time);
        Assert.Equal(0.5f, menu.time, 3);
        AudioListener.pause = false;
        _h.Step(25);
        Assert.Equal(0.5f, _source.time, 3);
    }

    [Fact]
    public void Disabling_the_source_stops_it_and_a_disabled_source_refuses_to_play()
    {
        _source.clip = Clip("a", 2f);
        _source.Play();
        _source.enabled = false;
        Assert.False(_source.isPlaying);
        Assert.Empty(_device.Playing);

        _source.Play();
        Assert.False(_source.isPlaying);
        Assert.True(_h.Logged("cannot play a disabled audio source"));
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_object_is_enabled()
    {
        var go = new GameObject("jingle");
        // The object is inactive while the component is added, so the clip is in place before the
        // source is first enabled. playOnAwake is left at its default, which this test needs to be
        // on.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip("jingle", 1f);
        go.SetActive(true);
        Assert.True(s.isPlaying);
        go.SetActive(false);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_clip_at_point_removes_its_object_after_the_clip()
    {
        int before = Runtime.ObjectCount;
        AudioSource.PlayClipAtPoint(Clip("boom", 0.5f), new Vector3(1, 2, 3));
        Assert.Equal(before + 1, Runtime.ObjectCount);
        // 0.6 s runs past the 0.5 s clip, so the temporary object must be gone and the count back
        // where it began.
        _h.Advance(0.6f);
        Assert.Equal(before, Runtime.ObjectCount);
    }
}

public class AudioClipTests
{
    [Fact]
    public void Data_round_trips_and_wraps_past_the_end()
    {
        var clip = AudioClip.Create("c", 4, 2, 8000);
        Assert.True(clip.SetData(new float[] { 1, 2, 3, 4, 5, 6 }, 3)); // frame 3, then wraps to frames 0 and 1
        var all = new float[8];
        clip.GetData(all, 0);
        // Two channels make each frame a pair: 1, 2 land in frame 3, then 3, 4 in frame 0 and 5, 6
        // in frame 1. Frame 2 is not written and stays 0, 0.
        Assert.Equal(new float[] { 3, 4, 5, 6, 0, 0, 1, 2 }, all);
        Assert.Equal(0.0005f, clip.length, 6);
    }

    [Fact]
    public void Bad_offsets_and_partial_frames_are_refused_with_a_log_line()
    {
        using var h = new EngineHarness();
        var clip = AudioClip.Create("c", 4, 2, 8000);
        // Three floats over two channels are one and a half frames. The next call passes a whole
        // frame but starts at 4, one past the last frame.
        Assert.False(clip.SetData(new float[3], 0));
        Assert.False(clip.GetData(new float[2], 4));
        Assert.True(h.Logged("not whole frames"));
        Assert.True(h.Logged("outside 0..3"));
    }

    /// <summary>
    /// One row each for no frames, no channels and too low a frequency. ThrowsAny also accepts
    /// types derived from ArgumentException, such as ArgumentOutOfRangeException.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 44100)]
    [InlineData(10, 0, 44100)]
    [InlineData(10, 1, 10)]
    public void Create_rejects_impossible_clips(int frames, int channels, int frequency) =>
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", frames, channels, frequency));
}
