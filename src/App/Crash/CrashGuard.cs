using Ironyard.Engine;

namespace Ironyard.App.Crash;

/// <summary>
/// Turns an exception nobody handled into a crash report and an orderly end. The frame loop
/// logs a component's exception and goes on (<see cref="Runtime.Swallows"/>); what escapes it
/// reaches <see cref="Crashed"/> on the main thread. An exception on another thread or in a
/// task nobody waited for is handed to the main thread, which stops the loop after its frame,
/// writes the report and takes the usual way out: the preferences flushed, the log closed, the
/// lock released, exit code <see cref="AppOptions.ExitCrash"/>.
/// </summary>
internal static class CrashGuard
{
    /// <summary>How long another thread's crash waits for the main thread before writing the report itself.</summary>
    static readonly TimeSpan MainThreadGrace = TimeSpan.FromSeconds(10);

    static string? _folder;
    static DataFolderLock? _held;
    static Thread? _mainThread;
    static int _reported;
    static HandedOver? _handedOver;

    sealed record HandedOver(Exception e, string where);
    static ManualResetEventSlim _finished = new(false);

    public static void Install(string folder, DataFolderLock held)
    {
        _folder = folder;
        _held = held;
        _mainThread = Thread.CurrentThread;
        _reported = 0;
        _handedOver = null;
        _finished = new ManualResetEventSlim(false);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobservedTask;
        Debug.Log("Machine: " + string.Join("; ", CrashReport.MachineFacts().Select(f => $"{f.name} {f.value}")) + ".");
    }

    /// <summary>An exception escaped the game on the main thread: report it; returns the exit code.</summary>
    public static int Crashed(Exception e)
    {
        Report(e, "the main thread (the frame loop, a backend or the start)");
        return AppOptions.ExitCrash;
    }

    /// <summary>After the frame loop ended: a crash another thread handed over is reported now.</summary>
    public static int AfterLoop(int code)
    {
        if (Volatile.Read(ref _handedOver) is not { } crash) return code;
        Report(crash.e, crash.where);
        return AppOptions.ExitCrash;
    }

    /// <summary>The main thread is done with the data folder (preferences flushed, log closed).</summary>
    public static void Finished()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTask;
        _finished.Set();
    }

    static void Report(Exception e, string where)
    {
        if (Interlocked.Exchange(ref _reported, 1) == 1 || _folder is null) return;
        Debug.LogError($"Crash: unhandled {e.GetType().Name} on {where}: {e}");
        // The player's data first: a report that cannot be written must not cost a save.
        try { PlayerPrefs.Save(); }
        catch (Exception flush) { Debug.LogError($"Flush before the crash report failed: {flush.Message}"); }
        string? bundle = CrashReport.Write(_folder, e, where);
        if (bundle is not null) Debug.LogError($"Crash report written to {bundle}; nothing was sent anywhere.");
    }

    /// <summary>
    /// The runtime ends the process once this returns. Off the main thread, the main thread is
    /// asked to stop after its frame and do the orderly end; if it does not within the grace
    /// period (it hangs), this thread writes the report, flushes and ends the process itself.
    /// </summary>
    static void OnUnhandled(object? sender, UnhandledExceptionEventArgs args)
    {
        var e = args.ExceptionObject as Exception ?? new Exception($"Non-exception thrown: {args.ExceptionObject}");
        var thread = Thread.CurrentThread;
        string where = $"thread '{thread.Name ?? "unnamed"}' (id {thread.ManagedThreadId})";
        if (thread != _mainThread && !_finished.IsSet && Volatile.Read(ref _reported) == 0)
        {
            Volatile.Write(ref _handedOver, new HandedOver(e, where));
            Application.Quit(AppOptions.ExitCrash);
            if (_finished.Wait(MainThreadGrace))
            {
                // The loop may have ended on its own just before the hand-over: then the report is still to write.
                Report(e, where);
                _held?.Dispose();
                Environment.Exit(AppOptions.ExitCrash);
            }
            where += "; the main thread did not stop in time";
        }
        Report(e, where);
        try { PlayerPrefs.Store.Flush(); } catch (Exception flush) { Console.Error.WriteLine($"ironyard: final flush failed: {flush.Message}"); }
        Debug.CloseFile();
        _held?.Dispose();
        Environment.Exit(AppOptions.ExitCrash);
    }

    /// <summary>A faulted task nobody awaited; the finalizer thread raises this, so it must not wait here.</summary>
    static void OnUnobservedTask(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        args.SetObserved();
        if (Volatile.Read(ref _reported) == 1 || _handedOver is not null) return;
        Volatile.Write(ref _handedOver, new HandedOver(args.Exception, "a task nobody waited for"));
        if (_finished.IsSet) Report(args.Exception, "a task nobody waited for, after the game ended");
        else Application.Quit(AppOptions.ExitCrash);
    }
}
