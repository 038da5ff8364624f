/*
 * Checks the synthesised clips for what a listener would notice: loudness, length, clicks at the
 * ends and seams in loops. The member data is built from SynthClips.Names and split by isLoopable,
 * so a newly named clip gets the loudness test and either the seam or the silence test without
 * being listed here. Expected lengths, loading by path and engine pitch are checked against fixed
 * values.
 */
namespace Ironyard.Engine.Tests.Audio;

public class SynthClipTests
{
    public static IEnumerable<object[]> AllNames => SynthClips.Names.Select(n => new object[] { n });

    public static IEnumerable<object[]> OneShotNames => SynthClips.Names
        .Where(n => !SynthClips.Get(n)!.isLoopable).Select(n => new object[] { n });

    public static IEnumerable<object[]> LoopNames => SynthClips.Names
        .Where(n => SynthClips.Get(n)!.isLoopable).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_and_never_clips(string name)
    {
        var data = SynthClips.Get(name)!.PeekData();
        double sum = 0;
        float peak = 0;
        foreach (var s in data)
        {
            Assert.False(float.IsNaN(s), "NaN sample");
            sum += s * s;
            peak = Math.Max(peak, Math.Abs(s));
        }
        // The root mean square catches what the peak misses: a single full-scale sample among
        // 10,000 silent ones has a peak of 1 but an RMS of only 0.01.
        Assert.InRange(Math.Sqrt(sum / data.Length), 0.02, 1.0);
        Assert.InRange(peak, 0.3f, 1f);
    }

    [Theory]
    [InlineData(SynthClips.Tap, 0.05f, false)]
    [InlineData(SynthClips.Pop, 0.12f, false)]
    [InlineData(SynthClips.Coin, 0.42f, false)]
    [InlineData(SynthClips.Purchase, 0.75f, false)]
    [InlineData(SynthClips.LowCoins, 0.45f, false)]
    [InlineData(SynthClips.LevelComplete, 1.8f, false)]
    [InlineData(SynthClips.Ring, 1.2f, false)]
    [InlineData(SynthClips.Explosion, 2.2f, false)]
    [InlineData(SynthClips.CarDoorOpen, 0.4f, false)]
    [InlineData(SynthClips.CarDoorClose, 0.35f, false)]
    [InlineData(SynthClips.Siren, 2f, true)]
    [InlineData(SynthClips.EngineLoop, 1f, true)]
    public void Clips_have_their_length_and_loop_hint(string name, float seconds, bool loop)
    {
        var clip = SynthClips.Get(name)!;
        // Two decimals leave room for whole frames: Tap's 0.05 s at 22050 frames a second is
        // 1102.5, cut to 1102. The next check holds because these clips are mono, one value per
        // frame.
        Assert.Equal(seconds, clip.length, 2);
        Assert.Equal(clip.samples, clip.PeekData().Length);
        Assert.Equal(loop, clip.isLoopable);
    }

    [Fact]
    public void The_music_is_a_whole_number_of_bars_long_and_loops()
    {
        var music = SynthClips.Get(SynthClips.Music)!;
        // Four beats at 124 a minute last about 1.935 s, so eight bars are about 15.48 s. A loop
        // of any other length would break the beat where it wraps.
        float bar = 4 * 60f / 124f;
        Assert.True(music.isLoopable);
        Assert.Equal(8 * bar, music.length, 2);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loop_clips_run_from_their_last_sample_into_their_first_without_a_seam(string name)
    {
        var d = SynthClips.Get(name)!.PeekData().ToArray();
        int n = d.Length;
        // The second difference around sample i, with indices wrapping at both ends; n is added
        // because % keeps a negative sign. A straight line gives 0, while a drop from a flat 0.5
        // to a flat 0 gives 0.5.
        float Bend(int i) => Math.Abs(d[(i + 1) % n] - 2 * d[i] + d[(i - 1 + n) % n]);
        // Across the seam the wave must bend no more than it usually does beside it; a cut
        // in a tone or a filtered noise bends it several times harder.
        var beside = new List<float>();
        // Takes 256 bends from each end and leaves out those that reach across the seam.
        for (int i = 2; i < 258; i++) { beside.Add(Bend(i)); beside.Add(Bend(n - 1 - i)); }
        beside.Sort();
        // Index 486 of 512, so the largest 25 are passed over and a few sharp spikes cannot loosen
        // the limit.
        float usual = beside[(int)(beside.Count * 0.95)];
        float seam = Math.Max(Bend(0), Bend(n - 1));
        Assert.True(seam <= usual, $"the seam bends by {seam}, the wave beside it by up to {usual}");
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void One_shots_start_and_end_in_silence(string name)
    {
        var clip = SynthClips.Get(name)!;
        Assert.False(clip.isLoopable);
        var d = clip.PeekData();
        // A wave that begins or stops away from zero makes a jump against the silence around it,
        // heard as a click.
        Assert.True(Math.Abs(d[0]) < 0.01f && Math.Abs(d[^1]) < 0.01f, "clicks at an end");
    }

    [Fact]
    public void Registered_clips_load_by_path_as_the_same_instance()
    {
        using var h = new EngineHarness();
        SynthClips.RegisterAll();
        var coin = Resources.Load<AudioClip>("Sounds/Coin");
        // Both routes must give one instance, so samples already made are not made again for the
        // other.
        Assert.Same(SynthClips.Get(SynthClips.Coin), coin);
        Assert.Null(SynthClips.Get("Kazoo"));
        Assert.True(h.Logged("No synthesised sound named 'Kazoo'"));
    }

    /// <summary>
    /// The pitch is rpm / 1800 held to 0.25..3: 900 gives 0.5, 100 would give 0.056 and is raised
    /// to 0.25, and 9000 would give 5 and is cut to 3.
    /// </summary>
    [Theory]
    [InlineData(1800f, 1f)]
    [InlineData(900f, 0.5f)]
    [InlineData(100f, 0.25f)]
    [InlineData(9000f, 3f)]
    public void Engine_pitch_follows_rpm_within_the_source_range(float rpm, float pitch) =>
        Assert.Equal(pitch, SynthClips.EnginePitch(rpm), 4);
}
