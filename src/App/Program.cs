using System.Runtime.InteropServices;
using Ironyard.Content;
using Ironyard.Engine;
using Ironyard.Engine.Sqlite;

namespace Ironyard.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (StartupBench.IsEmptyWindowChild(args)) return StartupBench.EmptyWindow();
        StartupTrace.Mark("main");
        JitProfile.Start(args);
        var options = AppOptions.Parse(args, out var error, out bool helpShown);
        if (helpShown) return AppOptions.ExitOk;
        if (options is null)
        {
            Console.Error.WriteLine($"ironyard: {error}");
            Console.Error.WriteLine("Try '--help' for the list of options.");
            return AppOptions.ExitUsage;
        }
        if (options.Bench is not null) return Benchmarks.Run(options.Bench);

        // The content is registered before anything else, so an unknown first scene is refused
        // like any other bad flag: before a window, a lock or a file.
        Debug.MinimumLevel = options.LogLevel;
        StartupTrace.Mark("command line read");
        GameContent.Install();
        if (options.SceneIndex == Crash.CrashTestScene.BuildIndex) Crash.CrashTestScene.Register();
        StartupTrace.Mark("content registered");
        if (options.Replay is not null) return ReplayWiring.Play(options);
        if (!SceneManager.HasScene(options.SceneIndex))
        {
            Console.Error.WriteLine($"ironyard: --scene {options.SceneIndex} is not a scene of the game; use menu, sandbox, garage, riding or one of the build indices {string.Join(", ", SceneIndices())}.");
            Console.Error.WriteLine("Try '--help' for the list of options.");
            return AppOptions.ExitUsage;
        }
        return Run(options);
    }

    static IEnumerable<int> SceneIndices()
    {
        for (int i = 0, found = 0; found < SceneManager.sceneCountInBuildSettings && i <= 1000; i++)
            if (SceneManager.HasScene(i)) { found++; yield return i; }
    }

    public static int Run(AppOptions options)
    {
        // raylib crashes the process when it finds no display, so ask before anything starts.
        if (!WindowWiring.CanStart(options, out var noDisplay))
        {
            Console.Error.WriteLine($"ironyard: {noDisplay}");
            return AppOptions.ExitNoDisplay;
        }

        string folder;
        try { folder = DataFolder.Resolve(options.DataDir); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"ironyard: cannot use the data folder: {e.Message}");
            return AppOptions.ExitFailure;
        }

        // The lock comes before anything writes to the folder, so a second copy touches nothing.
        if (!DataFolderLock.TryAcquire(folder, out var held, out var lockMessage, out bool inUse))
        {
            Console.Error.WriteLine($"ironyard: {lockMessage}");
            // Only another running game is "busy"; a folder that cannot be used at all is a plain failure.
            return inUse ? AppOptions.ExitDataFolderBusy : AppOptions.ExitFailure;
        }

        using (held)
        using (StopSignals.Install())
        {
            DataFolder.Initialize(folder);
            Application.persistentDataPath = folder;
            Debug.MinimumLevel = options.LogLevel;
            Debug.OpenFile(Path.Combine(folder, "player.log"));
            Crash.CrashGuard.Install(folder, held);
            CrashReport.ReplayWriter = ReplayRecorder.WriteSoFar;

            SqlitePreferenceStore? store = null;
            try
            {
                store = SqlitePreferenceStore.Open(folder);
                PlayerPrefs.Store = store;
                ReplayWiring.StoreOpened(options, store);
                Debug.Log($"Ironyard {Application.version} starting; data folder {folder}.");
                // A box a recording shows would not show in its replay, on a folder without the report.
                Crash.CrashNotice.Install(folder, showBox: options.Record is null);
                StartupTrace.Mark("data folder, log and preference store open");
                return Crash.CrashGuard.AfterLoop(RunGame(options));
            }
            catch (Exception e)
            {
                return Crash.CrashGuard.Crashed(e);
            }
            finally
            {
                try { store?.Flush(); } catch (Exception e) { Debug.LogError($"Final flush failed: {e.Message}"); }
                store?.Dispose();
                PlayerPrefs.Store = new MemoryPreferenceStore();
                Debug.Log("Ironyard stopped.");
                Debug.CloseFile();
                Crash.CrashGuard.Finished();
            }
        }
    }

    static int RunGame(AppOptions options)
    {
        Application.isHeadless = true; // until the window opens
        if (Automation.AutomationWiring.Install(options) is int scriptFailed) return scriptFailed;

        var hostOptions = new HostOptions
        {
            // Headless runs with a frame limit go flat out at a fixed step; an open-ended run keeps real time.
            FixedFrameDelta = options.FixedDt ?? (options.Frames is not null ? 1f / 60f : null),
            MaxFrames = options.Frames,
            Seed = options.Seed ?? Environment.TickCount,
        };
        var host = new EngineHost(hostOptions);
        ReplayWiring.Begin(options, hostOptions);
        // An open-ended run keeps real time; a fixed step or a frame limit runs flat out (scripts, checks).
        if (options.Frames is null && options.FixedDt is null) host.AfterFrame = HeadlessPacer.Sixty();
        using var window = WindowWiring.Install(options, host);
        StartupTrace.Mark("window");
        UiWiring.Install(window);
        StartupTrace.Mark("interface and fonts");
        using var audio = AudioWiring.Install(options);

        ServicesWiring.Install(options);
        PhysicsWiring.Install();
        StartupTrace.Mark("audio, services and physics");
        StartupBench.WatchFirstFrame(host, quit: options.StartupProbe);
        Ironyard.Game.Controls.ControlSettings.Load();
        host.Boot(options.SceneIndex);
        StartupTrace.Mark("first scene asked for (built at the first frame)");
        int code = ReplayWiring.End(options, host.Run());
        Debug.Log($"Ran {host.FramesRun} frames.");
        return code;
    }
}

/// <summary>
/// Ctrl+C, SIGTERM (a service manager, `kill`) and SIGHUP (the terminal closed) end the main
/// loop the orderly way: the last frame finishes, the preference store is flushed, the lock is
/// released and "Ironyard stopped." is logged. A second signal, for a game that no longer
/// reaches the end of a frame, lets the system end the process at once.
/// </summary>
internal static class StopSignals
{
    static int _received;

    public static IDisposable Install()
    {
        _received = 0;
        var held = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { held.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Debug.LogDebug($"{signal} cannot be handled here: {e.Message}");
            }
        }
        return new Registrations(held);
    }

    static void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        Debug.Log($"{context.Signal} received; stopping.");
        Application.Quit();
    }

    sealed class Registrations(List<PosixSignalRegistration> held) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in held) r.Dispose();
            held.Clear();
        }
    }
}

/// <summary>Keeps a windowless loop from spinning a core: sleeps off the rest of each 1/60 s.</summary>
internal static class HeadlessPacer
{
    public static Action Sixty()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double next = 0;
        return () =>
        {
            next += 1.0 / 60.0;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else next = clock.Elapsed.TotalSeconds;
        };
    }
}
