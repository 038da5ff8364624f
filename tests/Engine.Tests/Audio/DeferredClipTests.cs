/*
 * Pins the samples of the synthesised clips and checks clips whose samples are made on demand.
 * Sounds holds a frame count and a hash for each clip name; the theory reads a clip through
 * PeekData, hashes it as 16-bit PCM and compares. The threaded test holds a render open on a
 * worker while a source starts the same clip, and ReadingBackend captures the samples that the
 * start received. The last test covers renders that throw or return too little.
 */
using System.Security.Cryptography;

namespace Ironyard.Engine.Tests.Audio;

/// <summary>
/// Synthesised clips get their samples on first read, made on a worker thread meanwhile: the
/// sound must be the same whoever makes it, and a clip played before its worker is done plays whole.
/// </summary>
public class DeferredClipTests
{
    // Frames and SHA-256 (first 16 hex digits) of each clip's samples as 16-bit PCM, as made before synthesis became lazy.
    static readonly (string name, int frames, string hash)[] Sounds =
    {
        ("Tap", 1102, "7AAB2C5B73EE9F44"), ("TapBack", 1323, "FBE00077456336E2"), ("Pop", 2646, "51D7A18965F615E3"),
        ("Coin", 9261, "DF8B129085DD02F8"), ("Purchase", 16538, "F404218BA368325E"), ("LowCoins", 9922, "E8A69EB85DE8A569"),
        ("LevelComplete", 39690, "B0F5B915239B8394"), ("Ring", 26460, "41484A3514A4AE9D"), ("Siren", 44100, "EF2BBAA32DEFAAB6"),
        ("Explosion", 48510, "E99B5581CC05C1FC"), ("CarDoorOpen", 8820, "399A6DBA58B930F9"), ("CarDoorClose", 7718, "4554190C2C545791"),
        ("EngineLoop", 22050, "10F1D80B5C11C0F8"), ("Music", 341419, "1CB816A944D0268E"), ("Select", 5733, "B2669D65E389426D"),
        ("Hint", 13230, "2009A9C157BB5B4E"), ("Collect", 8379, "041FBE94317B5BF2"), ("Alert", 6615, "5AE40AA4BD01ECC8"),
        ("Radio1", 378000, "3904E7AE15FE3F1B"), ("Radio2", 311294, "D008A8398D83BDF0"), ("Radio3", 423360, "8CF46BAB7D372168"),
    };

    /// <summary>
    /// One theory case per row, so a changed sound fails under its own name. A deliberate change to
    /// a sound needs new values in its row.
    /// </summary>
    public static IEnumerable<object[]> Cases => Sounds.Select(s => new object[] { s.name, s.frames, s.hash });

    /// <summary>
    /// Turns samples into little-endian 16-bit values and keeps the first 8 bytes of their SHA-256
    /// as 16 hex digits. Samples must lie within -1..1 to fit a short.
    /// </summary>
    static string Hash(ReadOnlySpan<float> data)
    {
        var bytes = new byte[data.Length * 2];
        for (int i = 0; i < data.Length; i++)
        {
            // MathF.Round takes halves to the even neighbour: 0.5 gives 16383.5, then 16384
            // (0x4000), stored as the bytes 00 40.
            short v = (short)MathF.Round(data[i] * 32767f);
            bytes[i * 2] = (byte)v;
            bytes[i * 2 + 1] = (byte)(v >> 8);
        }
        return Convert.ToHexString(SHA256.HashData(bytes))[..16];
    }

    /// <summary>Reads a clip's samples when it starts, as the device backend does.</summary>
    sealed class ReadingBackend : IAudioBackend
    {
        public readonly List<(string name, float[] data)> Started = new();
        sealed class Voice : IAudioVoice
        {
            public void SetVolume(float v) { }
            public void SetPitch(float p) { }
            public void SetLoop(bool l) { }
            public void Seek(float t) { }
            public void Pause() { }
            public void Resume() { }
            public void Stop() { }
        }
        public bool isAudible => true;
        public string description => "reading";
        public IAudioVoice Start(AudioClip clip, float startTime, bool loop, float volume, float pitch)
        {
            // PeekData makes the start wait for unfinished samples. ToArray copies them, since a
            // span cannot be kept in a list.
            Started.Add((clip.name, clip.PeekData().ToArray()));
            return new Voice();
        }
        public void SetMasterVolume(float volume) { }
        public void Update() { }
        public void Dispose() { }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_clip_sounds_as_it_did_before_and_its_length_is_known_before_its_samples(string name, int frames, string hash)
    {
        var clip = SynthClips.Get(name)!;
        Assert.Equal(frames, clip.samples);
        var data = clip.PeekData();
        Assert.Equal(frames, data.Length);
        Assert.Equal(hash, Hash(data));
    }

    [Fact]
    public void Every_clip_has_its_sound_pinned()
    {
        // Fails both for a clip without a row and for a row without a clip. Both sides are sorted,
        // so order does not matter.
        Assert.Equal(SynthClips.Names.OrderBy(n => n), Sounds.Select(s => s.name).OrderBy(n => n));
    }

    [Fact]
    public void A_clip_played_while_its_worker_is_still_synthesising_plays_whole()
    {
        using var h = new EngineHarness(physics: false);
        var device = new ReadingBackend();
        AudioSettings.SetBackend(device);
        try
        {
            // The worker is inside the render when the source starts; the start waits for it.
            using var inRender = new ManualResetEventSlim();
            using var release = new ManualResetEventSlim();
            var expected = Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.05f) * 0.5f).ToArray();
            // ExecutionAndPublication lets one thread run the factory while others asking for
            // Value block until it is done, then hands them the same array.
            var samples = new Lazy<float[]>(() =>
            {
                inRender.Set();
                // The time limit keeps a failed test from hanging: without a release the worker
                // goes on after 30 seconds.
                release.Wait(TimeSpan.FromSeconds(30));
                return (float[])expected.Clone();
            }, LazyThreadSafetyMode.ExecutionAndPublication);
            float[]? workerMade = null;
            var worker = new Thread(() => workerMade = samples.Value) { IsBackground = true };
            worker.Start();
            // Waiting here makes sure the worker owns the render. Otherwise the test thread could
            // reach samples.Value first, run the factory itself and never meet a render in
            // progress.
            Assert.True(inRender.Wait(TimeSpan.FromSeconds(30)));
            var clip = AudioClip.CreateDeferred("late", expected.Length, 1, 22050, () => samples.Value);
            // Creating the clip must not call the delegate, so nothing is rendered yet although
            // the length is already given.
            Assert.False(clip.isRendered);
            var source = new GameObject("speaker").AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = clip;
            // The release has to come from another thread, because this one blocks as soon as the
            // start reads the samples. The 50 ms give it time to get there while the render is
            // still open.
            var releaser = new Thread(() => { Thread.Sleep(50); release.Set(); }) { IsBackground = true };
            releaser.Start();
            source.Play();
            h.Step();
            var (started, data) = Assert.Single(device.Started);
            Assert.Equal("late", started);
            Assert.Equal(expected, data);
            Assert.True(source.isPlaying);
            // Join comes before workerMade is read, so the worker's write is finished and visible.
            // Assert.Same then shows that the samples were made once and shared.
            Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
            Assert.Same(workerMade, samples.Value);

            // The synthesised clips go the same way: a long song started at once still plays all of it.
            var song = SynthClips.Get(SynthClips.Radio3)!;
            source.clip = song;
            source.Play();
            Assert.Equal(Sounds.Single(s => s.name == SynthClips.Radio3).hash, Hash(device.Started[^1].data));
        }
        finally { AudioSettings.SetBackend(null); }
    }

    [Fact]
    public void A_render_that_fails_or_makes_the_wrong_length_leaves_a_silent_clip_of_its_length()
    {
        using var h = new EngineHarness(physics: false);
        var failing = AudioClip.CreateDeferred("broken", 100, 1, 22050, () => throw new InvalidOperationException("no"));
        // The exception must stay inside PeekData: the caller gets 100 zeros and the failure goes
        // to the log under the clip's name.
        Assert.Equal(new float[100], failing.PeekData().ToArray());
        var shortOne = AudioClip.CreateDeferred("short", 100, 2, 22050, () => new float[] { 1f, 1f });
        var data = shortOne.PeekData().ToArray();
        // 100 frames of two channels are 200 floats. The render gave one frame, which is kept at
        // the front while the buffer still has its full length.
        Assert.Equal(200, data.Length);
        Assert.Equal(new[] { 1f, 1f }, data[..2]);
        Assert.True(h.Logged("broken") && h.Logged("short"));
    }
}
