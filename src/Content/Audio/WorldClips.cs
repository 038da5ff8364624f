namespace Ironyard.Content.Audio;

/// <summary>
/// The street sounds the synthesised set lacks: death cries (men lower, women higher, two
/// of each), a second explosion and the scrape of leaving a moving car. Made once on first use.
/// </summary>
public static class WorldClips
{
    static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    public static AudioClip[] MenDie => new[] { Get("ManDie1", () => Cry(150f, 95f, 0.55f, 3)), Get("ManDie2", () => Cry(125f, 70f, 0.7f, 4)) };

    public static AudioClip[] WomenDie => new[] { Get("WomanDie1", () => Cry(330f, 210f, 0.5f, 5)), Get("WomanDie2", () => Cry(290f, 180f, 0.62f, 6)) };

    public static AudioClip[] Explosions => new[] { SynthClips.Get(SynthClips.Explosion)!, Get("ExplosionFar", FarExplosion) };

    public static AudioClip ExitCarFriction => Get("ExitCarFriction", Scrape);

    static AudioClip Get(string name, Func<AudioClip> make)
    {
        lock (Made)
        {
            if (Made.TryGetValue(name, out var c) && c.IsAlive) return c;
            c = make();
            c.name = name;
            return Made[name] = c;
        }
    }

    /// <summary>A voiced "ugh" falling in pitch: a buzzy saw with a breathy edge and a shaky vibrato.</summary>
    static AudioClip Cry(float f0, float f1, float seconds, uint seed)
    {
        var s = new Synth(seconds, seed: seed);
        s.Tone(0, seconds, f0, f1, Waveform.Saw, 0.5f, attack: 0.02f, release: seconds * 0.4f, decay: 1.5f, vibratoHz: 7f, vibratoDepth: 0.03f);
        s.Tone(0, seconds, f0 * 2f, f1 * 2f, Waveform.Triangle, 0.25f, attack: 0.02f, release: seconds * 0.4f, decay: 2f);
        s.Noise(0, seconds * 0.8f, 0.18f, 2400, attack: 0.01f, release: 0.2f, decay: 3f, highpass: 500);
        s.LowPass(2600);
        s.Declick();
        s.Normalise(0.7f);
        return s.ToClip("Cry", false);
    }

    static AudioClip FarExplosion()
    {
        var s = new Synth(2.6f, seed: 23);
        s.Noise(0, 2.6f, 1f, 500, attack: 0.01f, release: 0.6f, decay: 1.6f);
        s.Tone(0, 0.9f, 70, 28, Waveform.Sine, 1f, attack: 0.004f, release: 0.2f, decay: 3f);
        s.Noise(0.05f, 0.8f, 0.25f, 3000, attack: 0.01f, release: 0.2f, decay: 5f, highpass: 800);
        s.Declick();
        s.Normalise(0.85f);
        return s.ToClip("ExplosionFar", false);
    }

    static AudioClip Scrape()
    {
        var s = new Synth(0.7f, seed: 41);
        s.Noise(0, 0.7f, 0.8f, 3500, attack: 0.01f, release: 0.25f, decay: 2.5f, highpass: 900);
        s.Tone(0, 0.6f, 900, 500, Waveform.Saw, 0.08f, attack: 0.01f, release: 0.2f, vibratoHz: 43f, vibratoDepth: 0.08f);
        s.Declick();
        s.Normalise(0.6f);
        return s.ToClip("ExitCarFriction", false);
    }
}
