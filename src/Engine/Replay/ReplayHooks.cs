namespace Ironyard.Engine;

/// <summary>
/// The other places the game reads the outside world once a frame or now and then: the frame
/// delta, the wall clock, the ad stand-ins' random draws. The recorder notes each value as it
/// passes; playback hands back the recorded one instead.
/// </summary>
public static class ReplayHooks
{
    /// <summary>At the start of each frame of the host loop, with the measured delta; returns the delta to use.</summary>
    public static Func<float, float>? FrameStart;

    /// <summary>Each wall-clock read the game's logic makes (not log stamps).</summary>
    public static Func<DateTime, DateTime>? WallClock;

    /// <summary>Each draw of the ad stand-ins' random source.</summary>
    internal static Func<ulong, ulong>? AdDraw;

    /// <summary>The local time for game logic (the daily reward, the store's day), through the recorder.</summary>
    public static DateTime Now()
    {
        var now = DateTime.Now;
        return WallClock is { } hook ? hook(now) : now;
    }

    internal static float OnFrameStart(float dt) => FrameStart is { } hook ? hook(dt) : dt;

    internal static ulong OnAdDraw(ulong value) => AdDraw is { } hook ? hook(value) : value;

    internal static void Clear()
    {
        FrameStart = null;
        WallClock = null;
        AdDraw = null;
        InputTap.Polled = null;
    }
}
