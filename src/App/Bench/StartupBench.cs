using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.Raylib;
using Ironyard.Game.Flow;

namespace Ironyard.App;

/// <summary>
/// `--bench startup`: process start to the main menu's first interactive frame, windowed and
/// headless, each run a fresh child process of the game on a fresh data folder.
///
/// The first interactive frame is the first frame at whose end the menu scene's main menu is
/// the current screen with no popup and no loading overlay over it, its Play button is active
/// and interactable (its canvas groups included), and that frame has been drawn (windowed: the
/// buffers swapped). The event system reads input in every frame from the first on, so a click
/// in that frame is taken.
///
/// Times are taken on the parent's clock from just before Process.Start to the moment the
/// child's report line arrives; the child's own figure (from its start time as the system
/// reports it, to 10 ms) is printed beside. An empty Raylib-cs window child (open, clear one
/// frame, swap) gives the floor the windowed figure is set against.
///
/// The game keeps a profile of the methods it compiled in its cache folder and has them
/// compiled ahead on the next start (<see cref="JitProfile"/>). Every run shares one cache
/// folder an untimed round has filled (the graphics driver keeps its shader cache there too):
/// the plain runs find the profile of the run before, as every start after the first one on
/// a machine does; the "first start" runs find none, since it is deleted before each.
/// </summary>
internal static class StartupBench
{
    /// <summary>The line a probed game prints at its first interactive frame.</summary>
    public const string ReportPrefix = "startup-probe:";
    /// <summary>The argument that makes the process the bench's empty-window child, before anything else runs.</summary>
    public const string EmptyWindowArg = "--startup-empty-window";
    const int Runs = 7;

    // ---- in the game child ---------------------------------------------------------------

    /// <summary>
    /// At the main menu's first interactive frame: logs the boot trace (debug level), ends the
    /// start-up's compile profile and, with <paramref name="quit"/>, prints the elapsed time and quits.
    /// </summary>
    public static void WatchFirstFrame(EngineHost host, bool quit)
    {
        var pace = host.AfterFrame;
        bool done = false;
        host.AfterFrame = () =>
        {
            if (!done && MenuInteractive())
            {
                done = true;
                string what = $"main menu interactive at frame {Time.frameCount}";
                if (quit) Report(what);
                else StartupTrace.Write(what);
                JitProfile.Stop();
                if (quit) Application.Quit();
            }
            pace?.Invoke();
        };
    }

    /// <summary>The main menu is the current screen, nothing covers it and its Play button takes a click.</summary>
    internal static bool MenuInteractive()
    {
        var ui = UIManager.instance;
        if (!Ironyard.Engine.Object.IsLive(ui)) return false;
        if (ui!._currentMenu.Type != Menus.MainMenu || ui._currentPopup.Type != Popups.None) return false;
        if (ui.LoadingScreen is { } loading && loading.activeInHierarchy) return false;
        if (ui.Message is { } message && message.activeInHierarchy) return false;
        var menu = ui._currentMenu.Menu;
        if (menu is null || !menu.activeInHierarchy) return false;
        var play = menu.transform.Find("PlayButton")?.GetComponent<Button>();
        return play is not null && play.isActiveAndEnabled && play.IsInteractable();
    }

    static void Report(string what)
    {
        StartupTrace.Write(what);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ReportPrefix} {StartupTrace.ElapsedMs:F1} ms since the process started ({what}; gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)})"));
        Console.Out.Flush();
    }

    // ---- the empty-window child ----------------------------------------------------------

    public static bool IsEmptyWindowChild(string[] args) => args.Length == 1 && args[0] == EmptyWindowArg;

    /// <summary>Opens a bare window the way the game does, draws one cleared frame, reports and closes.</summary>
    public static int EmptyWindow()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(1280, 720, "empty");
        if (!Raylib_cs.Raylib.IsWindowReady()) return AppOptions.ExitNoDisplay;
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.EndDrawing();
        Report("empty window, first frame");
        Raylib_cs.Raylib.CloseWindow();
        return AppOptions.ExitOk;
    }

    // ---- the bench -------------------------------------------------------------------------

    public static int Run()
    {
        Debug.MinimumLevel = LogLevel.Warning;
        bool display = RaylibWindow.DisplayAvailable(out string noDisplay);
        var kinds = new List<(string label, string[] args, bool cold)>();
        if (display)
        {
            kinds.Add(("empty window", new[] { EmptyWindowArg }, false));
            kinds.Add(("windowed", new[] { "--startup-probe" }, false));
            kinds.Add((WindowedCold, new[] { "--startup-probe" }, true));
        }
        kinds.Add(("headless", new[] { "--headless", "--startup-probe" }, false));
        kinds.Add((HeadlessCold, new[] { "--headless", "--startup-probe" }, true));
        string sharedCache = TempFolder("cache");

        Console.WriteLine($"startup: {Runs} runs of each, a fresh process and data folder per run, interleaved; time from the parent's clock before Process.Start to the child's report at its first interactive frame (child's own figure from its start time beside)");
        if (!display) Console.WriteLine($"startup: windowed runs skipped ({noDisplay}); run the bench under xvfb-run -a for them");

        try { return Measure(kinds, sharedCache, display); }
        finally { Delete(sharedCache); }
    }

    const string WindowedCold = "windowed, first start";
    const string HeadlessCold = "headless, first start";

    static int Measure(List<(string label, string[] args, bool cold)> kinds, string sharedCache, bool display)
    {
        // One untimed round first: the files the runs read are in the system's cache for every
        // kind alike, and the shared cache folder holds the profiles of a previous start.
        foreach (var (label, args, cold) in kinds)
            if (RunChild(args, sharedCache, cold, out _, out _, out string why) is false)
            {
                Console.WriteLine($"startup: {label}: {why}");
                return AppOptions.ExitFailure;
            }

        var parent = kinds.ToDictionary(k => k.label, _ => new List<double>());
        var own = kinds.ToDictionary(k => k.label, _ => new List<double>());
        var gcs = kinds.ToDictionary(k => k.label, _ => "");
        for (int i = 0; i < Runs; i++)
            foreach (var (label, args, cold) in kinds)
            {
                if (!RunChild(args, sharedCache, cold, out double p, out string line, out string why))
                {
                    Console.WriteLine($"startup: {label}: {why}");
                    return AppOptions.ExitFailure;
                }
                parent[label].Add(p);
                if (TryParseOwn(line, out double o)) own[label].Add(o);
                int g = line.IndexOf("gen0", StringComparison.Ordinal);
                if (g >= 0) gcs[label] = line[g..].TrimEnd(')');
            }

        foreach (var (label, _, _) in kinds)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"startup: {label,-21}: median {Median(parent[label]),6:F0} ms (min {parent[label].Min():F0}, max {parent[label].Max():F0}); own clock median {Median(own[label]):F0} ms; collections before it: {gcs[label]}"));
        if (display)
        {
            double ratio = Median(parent["windowed"]) / Median(parent["empty window"]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"startup: windowed first interactive menu frame {Median(parent["windowed"]):F0} ms median, {ratio:F1}× the empty window's {Median(parent["empty window"]):F0} ms " +
                $"(first start on a machine {Median(parent[WindowedCold]):F0} ms, {Median(parent[WindowedCold]) / Median(parent["empty window"]):F1}×); " +
                $"headless {Median(parent["headless"]):F0} ms (first start {Median(parent[HeadlessCold]):F0} ms)"));
        }
        else
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"startup: headless first interactive menu frame {Median(parent["headless"]):F0} ms median (first start on a machine {Median(parent[HeadlessCold]):F0} ms); windowed skipped: no display"));
        return AppOptions.ExitOk;
    }

    static bool TryParseOwn(string line, out double ms)
    {
        ms = 0;
        var rest = line[ReportPrefix.Length..].TrimStart();
        int space = rest.IndexOf(' ');
        return space > 0 && double.TryParse(rest[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out ms);
    }

    static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static string TempFolder(string what) =>
        Path.Combine(Path.GetTempPath(), $"ironyard-startup-{what}-{Environment.ProcessId}-{Guid.NewGuid():N}");

    static void Delete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Runs one child to its end on a fresh data folder, with <paramref name="cache"/> as its
    /// cache folder, from which <paramref name="withoutProfile"/> first deletes the compile
    /// profiles; <paramref name="ms"/> is the parent's time to its report line.
    /// </summary>
    static bool RunChild(string[] args, string cache, bool withoutProfile, out double ms, out string line, out string why)
    {
        ms = 0;
        line = "";
        why = "";
        string dataDir = TempFolder("data");
        if (withoutProfile)
        {
            // Only this kind's own profile: the other kinds' runs keep theirs.
            var profile = Path.Combine(cache, "ironyard", JitProfile.FileName(args) ?? "none");
            if (File.Exists(profile)) File.Delete(profile);
        }
        var psi = ChildStart(args[0] == EmptyWindowArg ? args : args.Concat(new[] { "--data-dir", dataDir }));
        psi.Environment["XDG_CACHE_HOME"] = cache;
        var seen = new TaskCompletionSource<(double, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        var clock = new Stopwatch();
        try
        {
            using var p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } l && l.StartsWith(ReportPrefix, StringComparison.Ordinal))
                    seen.TrySetResult((clock.Elapsed.TotalMilliseconds, l));
            };
            p.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lock (errors) errors.AppendLine(l); };
            clock.Start();
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(true);
                why = "the child did not exit within 60 s";
                return false;
            }
            p.WaitForExit();
            if (!seen.Task.IsCompleted)
            {
                why = $"the child exited with {p.ExitCode} before its first interactive frame: {errors.ToString().Trim()}";
                return false;
            }
            (ms, line) = seen.Task.Result;
            return true;
        }
        finally
        {
            Delete(dataDir);
        }
    }

    /// <summary>This same game: its apphost, or `dotnet` with its assembly when started that way.</summary>
    static ProcessStartInfo ChildStart(IEnumerable<string> args)
    {
        string exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
