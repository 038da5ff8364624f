/*
 * Builds short combat sound effects in code and plays them on characters. Each clip property
 * passes Get a name and a recipe that layers tones and noise on a Synth; Get runs the recipe on a
 * cache miss, finishes the mix and stores the clip in Made, which all callers share. Play is
 * separate from that cache: it takes a finished clip and sounds it from the character's
 * AudioSource.
 */
namespace Ironyard.Kits.Combat;

/// <summary>The fight's sounds, synthesised once on first use and shared.</summary>
public static class CombatSounds
{
    static readonly Dictionary<string, AudioClip> Made = new();

    public static AudioClip Punch => Get("Punch", () =>
    {
        var s = new Synth(0.22f, seed: 41);
        s.Tone(0, 0.18f, 140, 60, Waveform.Sine, 1f, attack: 0.001f, release: 0.04f, decay: 18);
        s.Noise(0, 0.08f, 0.8f, 1800, attack: 0.001f, decay: 35);
        return s;
    });

    public static AudioClip Swing => Get("Swing", () =>
    {
        var s = new Synth(0.18f, seed: 42);
        s.Noise(0, 0.16f, 0.35f, 2600, attack: 0.04f, release: 0.08f, highpass: 700);
        return s;
    });

    public static AudioClip Gunshot => Get("Gunshot", () =>
    {
        var s = new Synth(0.55f, seed: 43);
        s.Noise(0, 0.5f, 1f, 4500, attack: 0.0005f, release: 0.15f, decay: 11);
        s.Tone(0, 0.25f, 180, 45, Waveform.Sine, 0.9f, attack: 0.0005f, release: 0.05f, decay: 14);
        s.Noise(0, 0.02f, 0.8f, 9000, attack: 0.0002f, release: 0.01f);
        return s;
    });

    public static AudioClip EmptyClick => Get("EmptyClick", () =>
    {
        var s = new Synth(0.08f, seed: 44);
        s.Noise(0, 0.012f, 0.7f, 7000, attack: 0.0002f, release: 0.006f, highpass: 1500);
        s.Tone(0, 0.03f, 2400, 1800, Waveform.Square, 0.15f, attack: 0.0002f, release: 0.01f, decay: 80);
        return s;
    });

    public static AudioClip Reload => Get("Reload", () =>
    {
        var s = new Synth(0.9f, seed: 45);
        // Magazine out, magazine in, the slide.
        s.Noise(0.02f, 0.05f, 0.6f, 3000, attack: 0.001f, decay: 40, highpass: 400);
        s.Noise(0.45f, 0.05f, 0.8f, 3500, attack: 0.001f, decay: 40, highpass: 400);
        // Noise and tone both start at 0.72 s to sound as one; the noise runs to 0.81 s, inside
        // the 0.9 s length.
        s.Noise(0.72f, 0.09f, 0.7f, 5000, attack: 0.001f, decay: 25, highpass: 800);
        s.Tone(0.72f, 0.06f, 900, 500, Waveform.Triangle, 0.2f, attack: 0.001f, release: 0.02f, decay: 40);
        return s;
    });

    public static AudioClip Hurt => Get("Hurt", () =>
    {
        var s = new Synth(0.3f, seed: 46);
        s.Tone(0, 0.26f, 210, 150, Waveform.Saw, 0.5f, attack: 0.01f, release: 0.08f, vibratoHz: 22, vibratoDepth: 0.04f);
        s.LowPass(900);
        return s;
    });

    /// <summary>
    /// The name is the cache key, so it must be unique: a second sound reusing "Punch" would get
    /// the punch clip back and its recipe would not run.
    /// </summary>
    static AudioClip Get(string name, Func<Synth> make)
    {
        lock (Made)
        {
            // A destroyed clip stays in the dictionary, so a found entry must also be alive;
            // otherwise it is rebuilt and overwritten below.
            if (Made.TryGetValue(name, out var clip) && clip.IsAlive) return clip;
            var s = make();
            s.Normalise(0.85f);
            s.Declick();
            return Made[name] = s.ToClip("Combat" + name, false);
        }
    }

    /// <summary>Plays <paramref name="clip"/> from <paramref name="who"/>'s own source (added on first use, heard in 3D).</summary>
    public static void Play(GameObject who, AudioClip clip, float volume = 1f)
    {
        var source = who.GetComponent<AudioSource>();
        if (source is null)
        {
            // These settings apply just to a source added here; one already on the character keeps
            // its own.
            source = who.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.spatialBlend = 1f;
            source.minDistance = 4f;
            source.maxDistance = 80f;
        }
        source.PlayOneShot(clip, volume);
    }
}
