namespace Ironyard.Engine;

/// <summary>
/// SplitMix64: the stand-in SDKs' own random source, so ad fills never draw from (or
/// disturb) the game's <see cref="Random"/>. One stream per ad format keeps one format's
/// fills independent of how often the others load.
/// </summary>
internal sealed class SimRandom
{
    ulong _state;

    public SimRandom(int seed, int stream)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ ((ulong)(uint)stream + 1) * 0xD1B54A32D192ED03UL;
        Next(); // the first output of a fresh state is close to the seed: skip it
    }

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return ReplayHooks.OnAdDraw(z ^ (z >> 31));
    }

    /// <summary>In [0, 1).</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : minInclusive + (int)(Next() % (ulong)(maxExclusive - minInclusive));
}
