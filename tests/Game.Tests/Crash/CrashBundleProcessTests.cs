/*
 * Starts the game as a child process, makes it crash and reads back what it left in a temporary
 * data folder. Crash chooses the kind of crash through an environment variable, Bundles lists the
 * report folders, and the tests compare these with the exit code, the logs and the stored
 * preferences. One test follows the same folder through two further starts to see the notice
 * appear once; the last one checks the notice text directly, without a process. xUnit makes a new
 * instance for each case, so each has a folder of its own.
 */
using Ironyard.App;
using Ironyard.App.Crash;
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Tests.App;

namespace Ironyard.Game.Tests.Crash;

/// <summary>
/// The game process crashed on purpose by the crash-test scene's component, in each of the
/// ways a crash arrives: from the frame loop, on another thread, in a task nobody awaited.
/// </summary>
public class CrashBundleProcessTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-crash-");

    public void Dispose()
    {
        // A file that is still held open makes the delete throw; swallowing that keeps a cleanup
        // problem from failing the test, at the price of a folder left behind.
        try { _dir.Delete(true); } catch (IOException) { }
    }

    string Data => _dir.FullName;

    (int code, string stdout, string stderr) Crash(string kind) =>
        GameProcess.Run("dotnet", new[] { GameProcess.AppDll, "--headless", "--frames", "600", "--scene", "crash-test", "--data-dir", Data },
            60_000, psi => psi.Environment[CrashTestScene.KindVariable] = kind);

    /// <summary>
    /// An absent crash folder gives an empty array, so a missing bundle shows up as a failed
    /// Assert.Single and not as an exception from the listing. The names are sorted because the
    /// file system promises no order.
    /// </summary>
    string[] Bundles() =>
        Directory.Exists(Path.Combine(Data, CrashReport.FolderName))
            ? Directory.GetDirectories(Path.Combine(Data, CrashReport.FolderName)).Order(StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();

    static string Read(string bundle, string file) => File.ReadAllText(Path.Combine(bundle, file));

    /// <summary>
    /// Each row gives the kind handed to the process, the origin the summary must name and a piece
    /// of the exception file. The task row expects a numbered inner exception, because the failure
    /// of an unobserved task arrives wrapped in an AggregateException.
    /// </summary>
    public static TheoryData<string, string, string> Kinds => new()
    {
        { "frame", "Where: the main thread", "Exception: Ironyard.Engine.FatalEngineException\nMessage: Crash test: thrown on purpose\n" },
        { "thread", "Where: thread 'CrashTest'", "Exception: System.InvalidOperationException\nMessage: Crash test: thrown on purpose on a thread\n" },
        { "task", "Where: a task nobody waited for", "inner exception 1 of 1: System.InvalidOperationException\nMessage: Crash test: thrown on purpose in a task\n" },
    };

    [Theory, MemberData(nameof(Kinds))]
    public void A_crash_leaves_a_complete_bundle_the_data_flushed_the_log_closed_and_the_folder_free(string kind, string where, string exception)
    {
        var (code, stdout, stderr) = Crash(kind);
        string output = $"exit {code}\n{stdout}\n{stderr}";
        // The process is given 600 frames; if the crash never came, the run would end with another
        // exit code and fail here, with its output shown.
        Assert.True(code == AppOptions.ExitCrash, output);

        string bundle = Assert.Single(Bundles());
        Assert.Matches(@"^crash-\d{8}-\d{6}$", Path.GetFileName(bundle));
        string summary = Read(bundle, CrashReport.SummaryFile);
        Assert.Contains(where, summary);
        // Disk and summary are checked against each other: each of these files must exist in the
        // bundle and also be listed in the summary.
        foreach (var file in new[] { CrashReport.ExceptionFile, CrashReport.LogFile, CrashReport.MachineFile, CrashReport.CommandLineFile })
        {
            Assert.True(File.Exists(Path.Combine(bundle, file)), $"{file} missing\n{output}");
            Assert.Contains($"  {file} ", summary);
        }
        // The recorder is not part of this build's crash path unless it is joined in: the summary says either way.
        Assert.Contains($"  {CrashReport.ReplayFile} ", summary);

        string text = Read(bundle, CrashReport.ExceptionFile);
        Assert.Contains(exception, text);
        Assert.Contains("at Ironyard.App.Crash.CrashOnPurpose", text);
        // The frame crash carries its cause inside a FatalEngineException, and the file must write
        // out both levels.
        if (kind == "frame") Assert.Contains("Exception > inner exception: System.InvalidOperationException\nMessage: the inner cause\n", text);

        // The last 500 lines: the filler's early lines are gone, its end and the crash's own line are kept.
        var log = Read(bundle, CrashReport.LogFile).TrimEnd('\n').Split('\n');
        // The final newline was trimmed before the split; it would otherwise add an empty entry
        // and make the count one too high.
        Assert.Equal(Engine.Debug.RecentCapacity, log.Length);
        Assert.DoesNotContain(log, l => l.EndsWith("Crash test filler line 1", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith($"Crash test filler line {CrashTestScene.FillerLines}", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains($"Crash test: {kind} crash next."));
        // The crash's own error has to be the last entry, so the log is copied into the bundle
        // only after that error was written.
        Assert.Contains("[Error] Crash: unhandled", log[^1]);

        // The first line of the file is skipped; the rest must hold the arguments one to a line,
        // in the order they were passed.
        Assert.Equal(new[] { "--headless", "--frames", "600", "--scene", "crash-test", "--data-dir", Data },
            Read(bundle, CrashReport.CommandLineFile).TrimEnd('\n').Split('\n').Skip(1));
        Assert.Contains("Operating system: ", Read(bundle, CrashReport.MachineFile));

        // The player's data: the preference set just before the crash is in the database.
        using (var store = SqlitePreferenceStore.Open(Data))
        {
            Assert.True(store.TryGetString(CrashTestScene.MarkerKey, out string? marker), output);
            Assert.StartsWith("set at frame ", marker);
        }
        var playerLog = File.ReadAllLines(Path.Combine(Data, "player.log"));
        Assert.Contains(playerLog, l => l.Contains($"Crash report written to {bundle}; nothing was sent anywhere."));
        // The usual stop message must come last, which shows that shutdown still ran after the
        // report was written.
        Assert.EndsWith("Ironyard stopped.", playerLog[^1]);
        // Getting the lock shows that the crashed process no longer holds the folder. It is given
        // back at once, before Dispose deletes the folder.
        Assert.True(DataFolderLock.TryAcquire(Data, out var held, out string why), why);
        held.Dispose();
    }

    [Fact]
    public void The_next_start_names_the_folder_in_the_log_and_the_main_menu_once_and_never_again()
    {
        // Three starts share the folder: this one crashes, the second must tell of it and the
        // third must stay silent.
        Assert.Equal(AppOptions.ExitCrash, Crash("frame").code);
        string bundle = Assert.Single(Bundles());

        string script = Path.Combine(Data, "notice.txt");
        // The script waits for the notice, checks that its Close button is active and taps Escape.
        // MainMenu is expected before and after, so Escape may close the message box but not leave
        // the menu.
        File.WriteAllLines(script, new[]
        {
            "wait-log 10 Crash notice shown in the main menu",
            "expect-menu MainMenu",
            "expect-active MessageBox/Panel/Close",
            "key Escape tap",
            "expect-menu MainMenu",
            "wait 0.2",
            "quit",
        });
        var next = GameProcess.RunApp(new[] { "--headless", "--fixed-dt", "0.02", "--script", script, "--data-dir", Data });
        Assert.True(next.code == 0, $"exit {next.code}\n{next.stdout}\n{next.stderr}");
        Assert.Contains($"its crash report is in {bundle}.", next.stderr);
        Assert.Contains($"Crash notice shown in the main menu: {bundle}.", next.stdout);
        // The second start leaves this file in the bundle, and the bundle itself stays where it
        // is; the third start must then say nothing in either stream.
        Assert.True(File.Exists(Path.Combine(bundle, CrashReport.SeenFile)));

        var third = GameProcess.RunApp(new[] { "--headless", "--frames", "60", "--data-dir", Data });
        Assert.Equal(0, third.code);
        Assert.DoesNotContain("crash report is in", third.stdout + third.stderr);
        Assert.DoesNotContain("Crash notice shown", third.stdout + third.stderr);
    }

    [Fact]
    public void The_notice_names_the_newest_report_and_counts_the_others()
    {
        // The last path in the list is the one named, so callers pass the newest report last. The
        // others are only counted: two paths give "one more report", three give "2 more reports".
        Assert.EndsWith("is in\n/d/crashes/crash-2</size>", CrashNotice.MessageFor(new[] { "/d/crashes/crash-2" }));
        Assert.Contains("/d/crashes/crash-3 (one more report lies beside it)", CrashNotice.MessageFor(new[] { "/d/crashes/crash-2", "/d/crashes/crash-3" }));
        Assert.Contains("/d/crashes/crash-4 (2 more reports lie beside it)", CrashNotice.MessageFor(new[] { "/d/crashes/crash-2", "/d/crashes/crash-3", "/d/crashes/crash-4" }));
        // When the path itself holds angle brackets, the message must come without any size
        // markup.
        Assert.DoesNotContain("<size", CrashNotice.MessageFor(new[] { "/d/<odd>/crash-2" }));
    }
}
