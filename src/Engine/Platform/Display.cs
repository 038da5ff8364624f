namespace Ironyard.Engine;

/// <summary>How the game window covers the screen.</summary>
public enum WindowMode
{
    Windowed = 0,
    /// <summary>Exclusive fullscreen at the chosen resolution.</summary>
    Fullscreen = 1,
    /// <summary>A borderless window the size of the monitor (what F11 gives).</summary>
    Borderless = 2,
}

/// <summary>What the window layer can change while the game runs.</summary>
public interface IDisplayBackend
{
    WindowMode mode { get; }
    /// <summary>The window's size in windowed mode (the video mode's size in fullscreen).</summary>
    int width { get; }
    int height { get; }
    bool vSync { get; }
    int monitorWidth { get; }
    int monitorHeight { get; }
    void SetVSync(bool on);
    void SetMode(WindowMode mode, int width, int height);
}

/// <summary>
/// The window as settings see it. Headless there is none: settings are kept and nothing is
/// applied. The raylib window puts itself here when it opens; tests put a fake.
/// </summary>
public static class Display
{
    /// <summary>Sizes offered when they fit the monitor; the monitor's own and the window's current are added.</summary>
    public static readonly (int w, int h)[] CommonSizes =
    {
        (800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900),
        (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1440), (3840, 2160),
    };

    public static IDisplayBackend? backend { get; set; }

    /// <summary>The sizes to choose from, smallest first: the common ones that fit the monitor, the monitor's own and <paramref name="current"/>.</summary>
    public static List<(int w, int h)> Resolutions(int monitorWidth, int monitorHeight, (int w, int h) current)
    {
        var list = new List<(int w, int h)>();
        foreach (var s in CommonSizes)
            if (monitorWidth <= 0 || (s.w <= monitorWidth && s.h <= monitorHeight)) list.Add(s);
        if (monitorWidth > 0 && monitorHeight > 0) list.Add((monitorWidth, monitorHeight));
        if (current.w > 0 && current.h > 0) list.Add(current);
        return list.Distinct().OrderBy(s => s.w * s.h).ThenBy(s => s.w).ToList();
    }
}

/// <summary>
/// Paces frames to a rate without drifting: each frame is due one period after the last was
/// due, and a frame that runs late (or a stall over a quarter second) starts the count again
/// instead of rushing to catch up. A rate of 0 or less does not pace.
/// </summary>
public sealed class FramePacer
{
    readonly Func<double> _now;
    readonly Action<double> _sleep;
    double _next;

    /// <param name="now">Seconds on a steady clock.</param>
    /// <param name="sleep">Waits the given seconds.</param>
    public FramePacer(Func<double> now, Action<double> sleep)
    {
        _now = now;
        _sleep = sleep;
    }

    /// <summary>A pacer on the real clock.</summary>
    public static FramePacer Real()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        return new FramePacer(() => clock.Elapsed.TotalSeconds, s => Thread.Sleep(TimeSpan.FromSeconds(s)));
    }

    /// <summary>At the end of a frame: waits out the rest of its period at <paramref name="rate"/> frames a second.</summary>
    public void Pace(int rate)
    {
        if (rate <= 0) { _next = 0; return; }
        double period = 1.0 / rate;
        double now = _now();
        if (_next == 0 || now - _next > 0.25) _next = now;
        _next += period;
        double wait = _next - now;
        if (wait > 0) _sleep(wait);
        else _next = now;
    }
}
