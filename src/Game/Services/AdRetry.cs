namespace Ironyard.Game.Services;

/// <summary>
/// The wait before an ad that failed to load is asked for again: 2, 4, 8, 16, 32, then 64
/// seconds for every later consecutive failure. Every reload-on-failure path uses it, so an
/// ad network that is down costs one request a minute, not one a frame.
/// </summary>
public static class AdRetry
{
    public const int MaxExponent = 6;

    /// <summary>Counts one more consecutive failure and returns the seconds to wait before the next load.</summary>
    public static float Next(ref int attempt)
    {
        if (attempt < int.MaxValue) attempt++;
        return DelaySeconds(attempt);
    }

    /// <summary>The wait after <paramref name="attempt"/> consecutive failures (1 or more).</summary>
    public static float DelaySeconds(int attempt) => MathF.Pow(2f, Math.Clamp(attempt, 1, MaxExponent));
}
