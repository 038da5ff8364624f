namespace Ironyard.Engine;

/// <summary>
/// The game's sounds, synthesised from code (mono, 22,050 Hz). Each is made once, its samples
/// on a worker thread after it is first asked for, and is the same on every run. <see cref="RegisterAll"/> puts them under
/// "Sounds/&lt;Name&gt;" for <see cref="Resources.Load{T}(string)"/>. Clips marked loopable
/// (engine, siren, music, radio songs) wrap from their last sample to their first without a seam.
/// </summary>
public static class SynthClips
{
    public const int SampleRate = 22050;
    public const string ResourceFolder = "Sounds";

    /// <summary>Engine speed at which <see cref="EngineLoop"/> sounds true at pitch 1.</summary>
    public const float EngineBaseRpm = 1800f;

    public const string Tap = "Tap", TapBack = "TapBack", Pop = "Pop", Coin = "Coin", Purchase = "Purchase",
        LowCoins = "LowCoins", LevelComplete = "LevelComplete", Ring = "Ring", Siren = "Siren",
        Explosion = "Explosion", CarDoorOpen = "CarDoorOpen", CarDoorClose = "CarDoorClose",
        EngineLoop = "EngineLoop", Music = "Music", Select = "Select", Hint = "Hint", Collect = "Collect",
        Alert = "Alert", Radio1 = "Radio1", Radio2 = "Radio2", Radio3 = "Radio3";

    /// <summary>How a clip is made: its length and loop flag are known before a sample is rendered.</summary>
    sealed record Recipe(string Name, float Seconds, bool Loop, float Peak, Action<Synth> Draw, uint Seed = 1);

    static readonly Recipe[] Table =
    {
        new(Tap, 0.05f, false, 0.6f, DrawTap), new(TapBack, 0.06f, false, 0.6f, DrawTapBack), new(Pop, 0.12f, false, 0.65f, DrawPop),
        new(Coin, 0.42f, false, 0.55f, DrawCoin), new(Purchase, 0.75f, false, 0.6f, DrawPurchase),
        new(LowCoins, 0.45f, false, 0.6f, DrawLowCoins), new(LevelComplete, 1.8f, false, 0.65f, DrawLevelComplete),
        new(Ring, 1.2f, false, 0.6f, DrawRing), new(Siren, SirenPeriod, true, 0.5f, DrawSiren),
        new(Explosion, 2.2f, false, 0.9f, DrawExplosion, Seed: 11), new(CarDoorOpen, 0.4f, false, 0.7f, DrawDoorOpen, Seed: 5),
        new(CarDoorClose, 0.35f, false, 0.85f, DrawDoorClose, Seed: 6), new(EngineLoop, 1f, true, 0.6f, DrawEngine, Seed: 3),
        Song(Music, seed: 7, bpm: 124, key: 0),
        new(Select, 0.26f, false, 0.6f, DrawSelect), new(Hint, 0.6f, false, 0.5f, DrawHint),
        new(Collect, 0.38f, false, 0.55f, DrawCollect), new(Alert, 0.3f, false, 0.55f, DrawAlert),
        Song(Radio1, seed: 21, bpm: 112, key: 2),
        Song(Radio2, seed: 35, bpm: 136, key: -3),
        Song(Radio3, seed: 58, bpm: 100, key: 5),
    };

    static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    /// <summary>Every clip name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Table.Select(t => t.Name).ToArray();

    /// <summary>
    /// The clip of that name; null (with a log line) for an unknown name. Its length and loop flag
    /// are there at once; its samples are synthesised on a worker thread, and whoever reads
    /// them first (a playing source's backend) waits for them or makes them there and then.
    /// </summary>
    public static AudioClip? Get(string name)
    {
        Recipe? recipe = null;
        foreach (var r in Table) if (r.Name == name) { recipe = r; break; }
        if (recipe is null)
        {
            Debug.LogWarning($"No synthesised sound named '{name}'.");
            return null;
        }
        Lazy<float[]> samples;
        AudioClip clip;
        lock (Made)
        {
            if (Made.TryGetValue(name, out var made) && made.IsAlive) return made;
            // Only arrays cross threads: the worker renders samples, the clip object stays on this one.
            samples = new Lazy<float[]>(() => Render(recipe), LazyThreadSafetyMode.ExecutionAndPublication);
            clip = AudioClip.CreateDeferred(name, Synth.FramesFor(recipe.Seconds, SampleRate), 1, SampleRate, () => samples.Value);
            clip.isLoopable = recipe.Loop;
            Made[name] = clip;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static s => Warm(s), samples, preferLocal: false);
        return clip;
    }

    static void Warm(Lazy<float[]> samples)
    {
        // A failure here is raised again, and logged, where the samples are read.
        try { _ = samples.Value; } catch (Exception) { }
    }

    /// <summary>The samples of a clip, synthesised now on the calling thread (touches no engine object).</summary>
    static float[] Render(Recipe r)
    {
        var s = new Synth(r.Seconds, SampleRate, circular: r.Loop, seed: r.Seed);
        r.Draw(s);
        if (!r.Loop) s.Declick();
        s.Normalise(r.Peak);
        return s.Samples;
    }

    /// <summary>Registers every clip under "Sounds/&lt;Name&gt;"; each is made on its first load.</summary>
    public static void RegisterAll()
    {
        foreach (var r in Table)
        {
            string name = r.Name;
            Resources.RegisterFactory($"{ResourceFolder}/{name}", () => Get(name)!);
        }
    }

    /// <summary>Makes every clip's samples now, so the first playback does not pay for it; returns the seconds it took.</summary>
    public static double Prepare()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        foreach (var n in Names) Get(n)!.PeekData();
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>The source pitch that makes <see cref="EngineLoop"/> sound like an engine at <paramref name="rpm"/>.</summary>
    public static float EnginePitch(float rpm) => Mathf.Clamp(rpm / EngineBaseRpm, 0.25f, 3f);

    static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    // ---- interface sounds ----------------------------------------------------------

    static void DrawTap(Synth s)
    {
        s.Tone(0, 0.05f, 1500, 900, Waveform.Sine, 0.8f, attack: 0.001f, release: 0.01f, decay: 50);
        s.Noise(0, 0.008f, 0.3f, 7000, release: 0.004f);
    }

    static void DrawTapBack(Synth s)
    {
        s.Tone(0, 0.06f, 900, 560, Waveform.Sine, 0.8f, attack: 0.001f, release: 0.012f, decay: 40);
        s.Noise(0, 0.008f, 0.25f, 5000, release: 0.004f);
    }

    static void DrawPop(Synth s)
    {
        s.Tone(0, 0.12f, 260, 950, Waveform.Sine, 0.9f, attack: 0.002f, release: 0.03f, decay: 22);
        s.Noise(0, 0.015f, 0.2f, 3000);
    }

    static void DrawCoin(Synth s)
    {
        s.Tone(0, 0.075f, 988, 988, Waveform.Square, 0.4f, release: 0.005f);
        s.Tone(0.075f, 0.345f, 1319, 1319, Waveform.Square, 0.4f, attack: 0.002f, release: 0.05f, decay: 7);
    }

    static void DrawPurchase(Synth s)
    {
        float[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
            s.Tone(i * 0.07f, 0.25f, Midi(notes[i]), Midi(notes[i]), Waveform.Triangle, 0.45f, release: 0.06f, decay: 6);
        s.Tone(0.28f, 0.47f, Midi(91), Midi(91), Waveform.Sine, 0.3f, attack: 0.01f, release: 0.2f, decay: 5, vibratoHz: 9, vibratoDepth: 0.01f);
        s.Noise(0.28f, 0.3f, 0.12f, 9000, release: 0.2f, decay: 9, highpass: 4000);
    }

    static void DrawLowCoins(Synth s)
    {
        foreach (float start in new[] { 0f, 0.24f })
        {
            s.Tone(start, 0.18f, 110, 104, Waveform.Saw, 0.5f, attack: 0.004f, release: 0.03f);
            s.Tone(start, 0.18f, 116.5f, 110, Waveform.Saw, 0.4f, attack: 0.004f, release: 0.03f);
        }
        s.LowPass(2500);
    }

    static void DrawLevelComplete(Synth s)
    {
        float[] run = { 72, 76, 79 };
        for (int i = 0; i < run.Length; i++)
            s.Tone(i * 0.12f, 0.14f, Midi(run[i]), Midi(run[i]), Waveform.Square, 0.3f, release: 0.03f);
        s.Tone(0.36f, 0.3f, Midi(84), Midi(84), Waveform.Square, 0.3f, release: 0.05f);
        foreach (float n in new float[] { 72, 76, 79, 84 })
            s.Tone(0.7f, 1.1f, Midi(n), Midi(n), Waveform.Triangle, 0.25f, attack: 0.01f, release: 0.4f, decay: 1.5f, vibratoHz: 5, vibratoDepth: 0.004f);
        s.Tone(0.7f, 0.5f, Midi(48), Midi(48), Waveform.Triangle, 0.35f, release: 0.2f, decay: 3);
    }

    static void DrawRing(Synth s)
    {
        float[] ratio = { 1f, 2f, 2.76f, 5.4f }, amp = { 1f, 0.5f, 0.35f, 0.2f }, decay = { 3f, 4f, 6f, 9f };
        for (int i = 0; i < ratio.Length; i++)
            s.Tone(0, 1.2f, 880 * ratio[i], 880 * ratio[i], Waveform.Sine, amp[i], attack: 0.002f, release: 0.1f, decay: decay[i]);
    }

    static void DrawSelect(Synth s)
    {
        s.Tone(0, 0.08f, 660, 660, Waveform.Triangle, 0.5f, release: 0.01f);
        s.Tone(0.08f, 0.18f, 990, 990, Waveform.Triangle, 0.5f, release: 0.06f, decay: 8);
    }

    static void DrawHint(Synth s)
    {
        s.Tone(0, 0.6f, 1318.5f, 1318.5f, Waveform.Sine, 0.5f, attack: 0.005f, release: 0.2f, decay: 5);
        s.Tone(0.09f, 0.51f, 1975.5f, 1975.5f, Waveform.Sine, 0.4f, attack: 0.005f, release: 0.2f, decay: 6);
    }

    static void DrawCollect(Synth s)
    {
        float[] notes = { 84, 88, 91, 96 };
        for (int i = 0; i < notes.Length; i++)
            s.Tone(i * 0.055f, 0.16f, Midi(notes[i]), Midi(notes[i]), Waveform.Triangle, 0.45f, release: 0.05f, decay: 10);
    }

    static void DrawAlert(Synth s)
    {
        s.Tone(0, 0.12f, 880, 880, Waveform.Square, 0.4f, release: 0.01f);
        s.Tone(0.15f, 0.12f, 880, 880, Waveform.Square, 0.4f, release: 0.01f);
    }

    // ---- world sounds ------------------------------------------------------------------

    static void DrawExplosion(Synth s)
    {
        s.Noise(0, 2.2f, 1f, 900, attack: 0.003f, release: 0.4f, decay: 2.2f);
        s.Noise(0, 0.5f, 0.5f, 5000, attack: 0.001f, release: 0.1f, decay: 9);
        s.Tone(0, 0.7f, 95, 32, Waveform.Sine, 1f, attack: 0.002f, release: 0.1f, decay: 4.5f);
    }

    static void DrawDoorOpen(Synth s)
    {
        s.Noise(0, 0.02f, 0.7f, 5000, release: 0.008f);
        s.Tone(0.03f, 0.32f, 330, 250, Waveform.Saw, 0.18f, attack: 0.03f, release: 0.08f, vibratoHz: 31, vibratoDepth: 0.06f);
        s.Noise(0.03f, 0.32f, 0.12f, 1500, attack: 0.03f, release: 0.1f, highpass: 300);
    }

    static void DrawDoorClose(Synth s)
    {
        s.Tone(0, 0.3f, 95, 52, Waveform.Sine, 1f, attack: 0.001f, release: 0.05f, decay: 13);
        s.Noise(0, 0.14f, 0.7f, 1200, attack: 0.001f, decay: 24);
        s.Noise(0.005f, 0.015f, 0.4f, 6500, release: 0.006f);
    }

    /// <summary>One second of engine at <see cref="EngineBaseRpm"/>: every partial a whole number of cycles, so it loops clean.</summary>
    static void DrawEngine(Synth s)
    {
        const int f0 = 60; // firing rate of a four-cylinder at 1800 rpm
        float[] amp = { 1f, 0.7f, 0.5f, 0.35f, 0.25f, 0.18f, 0.12f, 0.08f };
        double[] phase = { 0, 0.3, 0.55, 0.1, 0.8, 0.45, 0.2, 0.65 };
        s.Fill((i, t) =>
        {
            double w = 2 * Math.PI * f0 * t;
            double v = 0;
            for (int h = 0; h < amp.Length; h++) v += amp[h] * Math.Sin(w * (h + 1) + phase[h] * 2 * Math.PI);
            double chug = 0.75 + 0.25 * Math.Sin(w / 2); // uneven firing, half the fundamental: still whole cycles
            return (float)(v * chug) * 0.5f;
        });
        var noise = new Synth(1f, circular: true, seed: 4);
        s.Fill((i, t) => noise.NextNoise() * 0.25f);
        s.LowPass(1800);
    }

    /// <summary>A two-tone wail whose sweep averages a whole number of cycles over the loop.</summary>
    const float SirenPeriod = 2f;

    static void DrawSiren(Synth s)
    {
        const float period = SirenPeriod, centre = 900f, swing = 300f;
        double phase = 0;
        s.Fill((i, t) =>
        {
            float u = t / period;
            float tri = u < 0.5f ? 4f * u - 1f : 3f - 4f * u; // zero mean over the loop
            double f = centre + swing * tri;
            float v = 0.6f * (float)Math.Sin(phase * 2 * Math.PI) + 0.2f * (float)Math.Sin(phase * 6 * Math.PI);
            phase += f / SampleRate;
            return v;
        });
    }

    // ---- music -------------------------------------------------------------------------

    /// <summary>
    /// An eight-bar tune over I–V–vi–IV with bass, arpeggio, lead and drums. Rendered
    /// circularly: note tails past the end sound at the start, so the loop has no seam.
    /// </summary>
    static Recipe Song(string name, uint seed, float bpm, int key)
    {
        const int bars = 8;
        float beat = 60f / bpm;
        return new Recipe(name, bars * 4 * beat, true, 0.5f, s => DrawSong(s, seed, bpm, key, bars), seed);
    }

    static void DrawSong(Synth s, uint seed, float bpm, int key, int bars)
    {
        float beat = 60f / bpm;
        var pick = new Synth(0.01f, seed: seed * 7919 + 1); // a separate stream for note choices
        int[][] chords = { new[] { 0, 4, 7 }, new[] { 7, 11, 14 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 } };
        int[] scale = { 0, 2, 4, 7, 9, 12, 14, 16 };
        int root = 60 + key;
        int lead = 2;

        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            float barStart = bar * 4 * beat;
            for (int e = 0; e < 8; e++) // bass in eighths, octave jump on the off-beats
            {
                float n = root - 24 + chord[0] + (e % 2 == 1 ? 12 : 0);
                s.Tone(barStart + e * beat / 2, beat / 2 * 0.9f, Midi(n), Midi(n), Waveform.Triangle, 0.35f, release: 0.03f, decay: 3);
            }
            for (int x = 0; x < 16; x++) // arpeggio in sixteenths
            {
                float n = root + chord[x % 3] + (x % 6 >= 3 ? 12 : 0);
                s.Tone(barStart + x * beat / 4, beat / 4 * 0.8f, Midi(n), Midi(n), Waveform.Square, 0.07f, release: 0.02f, decay: 8);
            }
            for (int b = 0; b < 4; b++) // lead: a walk over the scale, one note or two per beat
            {
                float t0 = barStart + b * beat;
                if (bar % 4 == 3 && b == 3) continue; // breathe at the end of each phrase
                lead = Math.Clamp(lead + (int)MathF.Round(pick.NextNoise() * 2f), 0, scale.Length - 1);
                bool split = pick.NextNoise() > 0.3f;
                float len = split ? beat / 2 : beat;
                s.Tone(t0, len * 0.95f, Midi(root + 12 + scale[lead]), Midi(root + 12 + scale[lead]), Waveform.Triangle, 0.22f,
                    attack: 0.01f, release: 0.05f, decay: 1.5f, vibratoHz: 5.5f, vibratoDepth: 0.004f);
                if (split)
                {
                    int next = Math.Clamp(lead + (pick.NextNoise() > 0 ? 1 : -1), 0, scale.Length - 1);
                    s.Tone(t0 + beat / 2, beat / 2 * 0.95f, Midi(root + 12 + scale[next]), Midi(root + 12 + scale[next]), Waveform.Triangle, 0.2f,
                        attack: 0.01f, release: 0.05f, decay: 1.5f);
                    lead = next;
                }
            }
            for (int b = 0; b < 4; b++) // drums
            {
                float t0 = barStart + b * beat;
                if (b % 2 == 0) s.Tone(t0, 0.16f, 130, 45, Waveform.Sine, 0.6f, attack: 0.001f, release: 0.03f, decay: 14);
                else s.Noise(t0, 0.13f, 0.3f, 5000, attack: 0.001f, decay: 22, highpass: 400);
                s.Noise(t0 + beat / 2, 0.035f, 0.12f, 10000, attack: 0.001f, decay: 60, highpass: 6000);
            }
        }
    }
}
