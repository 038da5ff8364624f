namespace Ironyard.Game.Rewards;

/// <summary>
/// The local date and time the reward features read. Tests and automation set
/// <see cref="Now"/> so a claim can be checked across days without waiting for one.
/// </summary>
public static class RewardClock
{
    static Func<DateTime> _now = () => DateTime.Now;

    /// <summary>The local time source; null puts the system clock back.</summary>
    public static Func<DateTime> Now
    {
        get => _now;
        set => _now = value ?? (() => DateTime.Now);
    }

    public static DateTime LocalNow => _now();

    public static void Reset() => Now = () => DateTime.Now;
}
