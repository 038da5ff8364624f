namespace Ironyard.Engine;

/// <summary>Clips whose samples are made when first read, so a sound nobody plays costs nothing.</summary>
public partial class AudioClip
{
    Func<float[]>? _render;

    /// <summary>
    /// A clip of <paramref name="lengthSamples"/> frames whose samples <paramref name="render"/>
    /// makes on their first read (interleaved, that many frames). Length, channels and rate are
    /// there at once; the render may wait for work done on another thread.
    /// </summary>
    public static AudioClip CreateDeferred(string name, int lengthSamples, int channels, int frequency, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "a clip needs at least one sample frame");
        Validate(channels, frequency);
        return new AudioClip { name = name, samples = lengthSamples, channels = channels, frequency = frequency, _render = render };
    }

    /// <summary>Whether the samples are there (a deferred clip has not been read yet when false).</summary>
    public bool isRendered => _render is null;

    void Realise()
    {
        var render = _render;
        if (render is null) return;
        _render = null;
        int expected = samples * channels;
        float[] data;
        try { data = render(); }
        catch (Exception e)
        {
            Debug.LogError($"AudioClip '{name}': its samples could not be made ({e.Message}); it stays silent.");
            data = new float[expected];
        }
        if (data.Length != expected)
        {
            Debug.LogError($"AudioClip '{name}': {data.Length} samples were made for {expected}; the rest is silent.");
            Array.Resize(ref data, expected);
        }
        _data = data;
    }
}
