using System.Diagnostics;

namespace Ironyard.Engine;

/// <summary>
/// Timestamps of the boot phases, written to the log at debug level in one block once the
/// first screen is up (the log file opens partway through boot, so the marks wait until then).
/// Times count from the process's start as the system reports it (to its clock tick, 10 ms on Linux).
/// </summary>
public static class StartupTrace
{
    static readonly List<(string phase, long at)> Marks = new();
    static bool _written;

    /// <summary>Milliseconds from the process's start (as the system reports it) to now.</summary>
    public static double ElapsedMs => MsAt(Stopwatch.GetTimestamp(), ProcessStartStamp());

    public static void Mark(string phase)
    {
        if (_written) return;
        lock (Marks) Marks.Add((phase, Stopwatch.GetTimestamp()));
    }

    /// <summary>Logs the marks gathered so far (once), ending with <paramref name="phase"/>.</summary>
    public static void Write(string phase)
    {
        if (_written) return;
        Mark(phase);
        _written = true;
        if (Debug.MinimumLevel > LogLevel.Debug) return;
        long start = ProcessStartStamp();
        var text = new System.Text.StringBuilder("Start-up, ms since the process started:");
        double last = 0;
        lock (Marks)
            foreach (var (p, at) in Marks)
            {
                double ms = MsAt(at, start);
                text.Append(System.Globalization.CultureInfo.InvariantCulture, $"\n  {ms,7:F1}  (+{ms - last,6:F1})  {p}");
                last = ms;
            }
        Debug.LogDebug(text.ToString());
    }

    static double MsAt(long stamp, long start) => (stamp - start) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The process's start on the stopwatch's clock (looked up only when asked: it reads /proc).</summary>
    static long ProcessStartStamp()
    {
        long now = Stopwatch.GetTimestamp();
        try
        {
            using var p = Process.GetCurrentProcess();
            return now - (long)((DateTime.Now - p.StartTime).TotalSeconds * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return now;
        }
    }
}
