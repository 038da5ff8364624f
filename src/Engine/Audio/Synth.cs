namespace Ironyard.Engine;

/// <summary>Oscillator shapes of <see cref="Synth"/>.</summary>
public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// A small mono synthesiser that renders into a sample buffer. In circular mode every note
/// and filter wraps around the end of the buffer, so a looping clip has no seam. Noise comes
/// from its own seeded generator: the same code makes the same clip on every run, and the
/// game's random source is left alone.
/// </summary>
public sealed class Synth
{
    readonly float[] _buf;
    readonly bool _circular;
    uint _noise;

    public int rate { get; }
    public int length => _buf.Length;
    public float seconds => (float)_buf.Length / rate;

    public Synth(float seconds, int rate = 22050, bool circular = false, uint seed = 1)
    {
        this.rate = rate;
        _buf = new float[FramesFor(seconds, rate)];
        _circular = circular;
        _noise = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>The sample frames a synth of <paramref name="seconds"/> holds, known before it renders.</summary>
    public static int FramesFor(float seconds, int rate = 22050) => Math.Max(1, (int)MathF.Round(seconds * rate));

    /// <summary>White noise in −1..1 (xorshift32).</summary>
    public float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }

    const int TableSize = 2048;
    static readonly float[] SineTable = MakeTable(1, 1, 1f);
    // A few harmonics only: a sharp-edged square or saw aliases into a whine at 22 kHz.
    static readonly float[] SquareTable = MakeTable(9, 2, 0.95f);
    static readonly float[] SawTable = MakeTable(9, 1, 0.6f);

    static float[] MakeTable(int top, int step, float gain)
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++)
        {
            double w = 2 * Math.PI * i / TableSize, sum = 0;
            for (int k = 1; k <= top; k += step) sum += Math.Sin(w * k) / k;
            table[i] = (float)sum * gain;
        }
        return table;
    }

    static float Lookup(float[] table, double phase)
    {
        double x = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)x;
        float frac = (float)(x - i);
        return table[i] + (table[i + 1] - table[i]) * frac;
    }

    static float Shape(Waveform wave, double phase) => wave switch
    {
        Waveform.Sine => Lookup(SineTable, phase),
        Waveform.Triangle => Triangle(phase),
        Waveform.Square => Lookup(SquareTable, phase),
        Waveform.Saw => Lookup(SawTable, phase),
        _ => 0f,
    };

    static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    void Add(int index, float value)
    {
        if (_circular) index = ((index % _buf.Length) + _buf.Length) % _buf.Length;
        else if ((uint)index >= (uint)_buf.Length) return;
        _buf[index] += value;
    }

    /// <summary>Attack/exponential-decay envelope at <paramref name="t"/> seconds into a note of <paramref name="dur"/>.</summary>
    public static float Envelope(float t, float dur, float attack, float release)
    {
        if (t < 0f || t > dur) return 0f;
        float a = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        float r = release > 0f ? Math.Min(1f, (dur - t) / release) : 1f;
        return a * r;
    }

    /// <summary>
    /// A tone from <paramref name="f0"/> to <paramref name="f1"/> Hz (exponential glide) with
    /// an attack, a decay rate (1/s, 0 = none) and a release at the end.
    /// </summary>
    public void Tone(float start, float dur, float f0, float f1, Waveform wave, float amp,
                     float attack = 0.005f, float release = 0.02f, float decay = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int s0 = (int)MathF.Round(start * rate), n = (int)MathF.Round(dur * rate);
        double phase = 0, f = f0;
        double glide = n > 1 ? Math.Pow(f1 / f0, 1.0 / (n - 1)) : 1.0;
        double fall = decay > 0f ? Math.Exp(-decay / rate) : 1.0, level = 1.0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            double fi = vibratoDepth > 0f ? f * (1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t)) : f;
            float env = Envelope(t, dur, attack, release) * (float)level;
            float v = wave == Waveform.Noise ? NextNoise() : Shape(wave, phase);
            Add(s0 + i, v * amp * env);
            phase += fi / rate;
            f *= glide;
            level *= fall;
        }
    }

    /// <summary>Noise through a one-pole low-pass of <paramref name="cutoff"/> Hz, shaped like <see cref="Tone"/>.</summary>
    public void Noise(float start, float dur, float amp, float cutoff, float attack = 0.002f, float release = 0.02f, float decay = 0f, float highpass = 0f)
    {
        int s0 = (int)MathF.Round(start * rate), n = (int)MathF.Round(dur * rate);
        float k = OnePole(cutoff), kh = highpass > 0f ? OnePole(highpass) : 0f;
        float lp = 0f, hp = 0f;
        double fall = decay > 0f ? Math.Exp(-decay / rate) : 1.0, level = 1.0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            lp += k * (NextNoise() - lp);
            float v = lp;
            if (highpass > 0f) { hp += kh * (lp - hp); v = lp - hp; }
            float env = Envelope(t, dur, attack, release) * (float)level;
            Add(s0 + i, v * amp * env);
            level *= fall;
        }
    }

    float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * Math.Min(cutoff, rate * 0.45f) / rate);

    /// <summary>Adds <paramref name="gen"/>(i, t) to every sample (continuous sounds such as an engine hum).</summary>
    public void Fill(Func<int, float, float> gen)
    {
        for (int i = 0; i < _buf.Length; i++) _buf[i] += gen(i, (float)i / rate);
    }

    /// <summary>A one-pole low-pass over the whole buffer; circular buffers are filtered around the seam.</summary>
    public void LowPass(float cutoff)
    {
        float k = OnePole(cutoff), y = 0f;
        if (_circular) foreach (var x in _buf) y += k * (x - y); // settle the state on a first lap
        for (int i = 0; i < _buf.Length; i++) { y += k * (_buf[i] - y); _buf[i] = y; }
    }

    /// <summary>Soft-clips and scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalise(float peak)
    {
        float max = 0f;
        for (int i = 0; i < _buf.Length; i++) max = Math.Max(max, MathF.Abs(_buf[i]));
        if (max <= 0f) return;
        float g = peak / max;
        for (int i = 0; i < _buf.Length; i++) _buf[i] *= g;
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public void Declick(float seconds = 0.003f)
    {
        int n = Math.Min(_buf.Length / 2, (int)(seconds * rate));
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            _buf[i] *= g;
            _buf[_buf.Length - 1 - i] *= g;
        }
    }

    public float[] Samples => _buf;

    public AudioClip ToClip(string name, bool loopable)
    {
        var clip = AudioClip.Create(name, _buf, 1, rate);
        clip.isLoopable = loopable;
        return clip;
    }
}
