namespace Ironyard.Content.Audio;

/// <summary>
/// The radio's songs as resources under "Radio/&lt;name&gt;", each synthesised on its first load:
/// the three songs of the synthesised set and two of the radio's own (a slow night tune and a
/// fast chase tune). <see cref="Paths"/> is what the sound board's <c>songsName</c> holds.
/// </summary>
public static class RadioSongs
{
    public const string Folder = "Radio";

    static readonly (string name, Func<AudioClip> make)[] Songs =
    {
        ("Sunset Boulevard", () => SynthClips.Get(SynthClips.Radio1)!),
        ("Overdrive", () => SynthClips.Get(SynthClips.Radio2)!),
        ("Harbour Lights", () => SynthClips.Get(SynthClips.Radio3)!),
        ("Night Shift", () => Made("Night Shift", NightShift)),
        ("Getaway", () => Made("Getaway", Getaway)),
    };

    static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    /// <summary>Resource paths in station order.</summary>
    public static string[] Paths => Songs.Select(s => $"{Folder}/{s.name}").ToArray();

    /// <summary>Registers every song path; safe to call again (a world reset forgets registrations).</summary>
    public static void Register()
    {
        foreach (var (name, make) in Songs)
            Resources.RegisterFactory($"{Folder}/{name}", make);
    }

    static AudioClip Made(string name, Func<AudioClip> make)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var c) && c.IsAlive) return c;
            return Cache[name] = make();
        }
    }

    static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Slow minor chords on pads with a soft kick and a sparse bell lead, 84 bpm.</summary>
    static AudioClip NightShift()
    {
        const float bpm = 84f;
        float beat = 60f / bpm;
        const int bars = 8;
        var s = new Synth(bars * 4 * beat, circular: true, seed: 77);
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };
        int[] bell = { 76, 72, 74, 69, 72, 76, 79, 74 };
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 4 * beat;
            foreach (var n in chords[bar % 4])
                s.Tone(t0, 4 * beat, Midi(n), Midi(n), Waveform.Triangle, 0.12f, attack: 0.4f, release: 0.6f, vibratoHz: 4f, vibratoDepth: 0.003f);
            int bass = chords[bar % 4][0] - 24;
            s.Tone(t0, 2 * beat * 0.9f, Midi(bass), Midi(bass), Waveform.Sine, 0.4f, release: 0.1f, decay: 1f);
            s.Tone(t0 + 2 * beat, 2 * beat * 0.9f, Midi(bass + 7), Midi(bass + 7), Waveform.Sine, 0.35f, release: 0.1f, decay: 1f);
            for (int b = 0; b < 4; b++)
            {
                float tb = t0 + b * beat;
                if (b % 2 == 0) s.Tone(tb, 0.2f, 110, 40, Waveform.Sine, 0.5f, attack: 0.001f, release: 0.05f, decay: 12);
                else s.Noise(tb, 0.1f, 0.15f, 6000, attack: 0.001f, decay: 30, highpass: 2000);
            }
            s.Tone(t0 + beat, beat * 1.8f, Midi(bell[bar]), Midi(bell[bar]), Waveform.Sine, 0.2f, attack: 0.002f, release: 0.3f, decay: 3f);
        }
        s.Normalise(0.5f);
        return s.ToClip("Night Shift", true);
    }

    /// <summary>A driving saw bass in sixteenths, off-beat stabs and a busy hi-hat, 150 bpm.</summary>
    static AudioClip Getaway()
    {
        const float bpm = 150f;
        float beat = 60f / bpm;
        const int bars = 8;
        var s = new Synth(bars * 4 * beat, circular: true, seed: 91);
        int[] roots = { 45, 45, 48, 43 };
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 4 * beat;
            int root = roots[bar % 4];
            for (int x = 0; x < 16; x++)
            {
                float n = root + (x % 4 == 3 ? 12 : 0);
                s.Tone(t0 + x * beat / 4, beat / 4 * 0.7f, Midi(n), Midi(n), Waveform.Saw, 0.18f, release: 0.01f, decay: 10);
            }
            for (int b = 0; b < 4; b++)
            {
                float tb = t0 + b * beat;
                s.Tone(tb, 0.14f, 140, 50, Waveform.Sine, 0.6f, attack: 0.001f, release: 0.03f, decay: 16);
                if (b % 2 == 1) s.Noise(tb, 0.12f, 0.3f, 5000, attack: 0.001f, decay: 24, highpass: 500);
                foreach (var n in new[] { root + 24, root + 27, root + 31 })
                    s.Tone(tb + beat / 2, beat / 4, Midi(n), Midi(n), Waveform.Square, 0.05f, release: 0.02f, decay: 12);
                for (int h = 0; h < 4; h++) s.Noise(tb + h * beat / 4, 0.03f, 0.08f, 11000, attack: 0.001f, decay: 70, highpass: 7000);
            }
        }
        s.Normalise(0.5f);
        return s.ToClip("Getaway", true);
    }
}
