namespace Ironyard.Engine;

/// <summary>
/// A sound as float PCM in −1..1, channels interleaved. We ship no sound files: clips are
/// synthesised from code (<see cref="SynthClips"/>) or filled with <see cref="SetData"/>.
/// </summary>
public partial class AudioClip : Object
{
    float[] _data = Array.Empty<float>();

    AudioClip() { }

    /// <summary>Sample frames per channel.</summary>
    public int samples { get; private set; }

    public int channels { get; private set; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; private set; }

    /// <summary>Seconds at pitch 1.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>
    /// A hint that the clip was made to loop seamlessly (engine hum, siren, music). A source
    /// loops only when its own <see cref="AudioSource.loop"/> is set.
    /// </summary>
    public bool isLoopable { get; set; }

    /// <summary>Counts changes to the samples, so a backend knows when its uploaded copy is stale.</summary>
    public int version { get; private set; }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "a clip needs at least one sample frame");
        Validate(channels, frequency);
        return new AudioClip
        {
            name = name,
            samples = lengthSamples,
            channels = channels,
            frequency = frequency,
            _data = new float[checked(lengthSamples * channels)],
        };
    }

    /// <summary>A clip holding a copy of <paramref name="data"/> (interleaved; its length a multiple of the channel count).</summary>
    public static AudioClip Create(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        Validate(channels, frequency);
        if (data.Length == 0 || data.Length % channels != 0)
            throw new ArgumentException($"{data.Length} samples do not make whole frames of {channels} channels", nameof(data));
        var clip = Create(name, data.Length / channels, channels, frequency);
        data.CopyTo(clip._data, 0);
        return clip;
    }

    static void Validate(int channels, int frequency)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "1 to 8 channels");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "1000 to 192000 Hz");
    }

    /// <summary>
    /// Copies samples from frame <paramref name="offsetSamples"/> into <paramref name="data"/>,
    /// wrapping past the end to the start (as a looping reader wants).
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (data is null || !CheckRange(data.Length, offsetSamples, nameof(GetData))) return false;
        Realise();
        int n = _data.Length, start = offsetSamples * channels;
        for (int i = 0; i < data.Length; i++) data[i] = _data[(start + i) % n];
        return true;
    }

    /// <summary>Writes <paramref name="data"/> from frame <paramref name="offsetSamples"/> on, wrapping past the end.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (data is null || !CheckRange(data.Length, offsetSamples, nameof(SetData))) return false;
        Realise();
        int n = _data.Length, start = offsetSamples * channels;
        for (int i = 0; i < data.Length; i++) _data[(start + i) % n] = data[i];
        version++;
        return true;
    }

    bool CheckRange(int count, int offsetSamples, string op)
    {
        if (offsetSamples < 0 || offsetSamples >= samples)
        {
            Debug.LogWarning($"AudioClip.{op} on '{name}': offset {offsetSamples} is outside 0..{samples - 1}.");
            return false;
        }
        if (count % channels != 0)
        {
            Debug.LogWarning($"AudioClip.{op} on '{name}': {count} samples are not whole frames of {channels} channels.");
            return false;
        }
        return true;
    }

    /// <summary>The samples without a copy, for backends and analysis.</summary>
    public ReadOnlySpan<float> PeekData()
    {
        Realise();
        return _data;
    }
}
