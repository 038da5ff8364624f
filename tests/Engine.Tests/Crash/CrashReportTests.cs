/*
 * Exercises CrashReport against a temporary data folder, along with the buffer of recent Debug
 * lines that ends up in the bundle's log file. A test writes a bundle at the fixed time At,
 * usually from the exception chain built by Thrown, and reads the files back through File.
 * ReplayWriter, the minimum log level and the recent lines are static state shared with other
 * tests, so the constructor clears the lines and Dispose puts the rest back. xUnit builds a new
 * instance for each test, which gives each one its own folder and harness.
 */
namespace Ironyard.Engine.Tests.Crash;

/// <summary>The crash bundle's folder and files, the log lines it keeps and the bundles still to be announced.</summary>
public class CrashReportTests : IDisposable
{
    readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("ironyard-crashreport-");
    readonly EngineHarness _h = new(physics: false);
    /// <summary>
    /// Captured before the test body runs, so Dispose can put back the level that the filter test
    /// changes.
    /// </summary>
    readonly LogLevel _level = Debug.MinimumLevel;

    /// <summary>
    /// The field initializers, and so the harness, run before this body; clearing here drops
    /// anything logged until then and lets the tests count lines exactly.
    /// </summary>
    public CrashReportTests() => Debug.ClearRecentLines();

    public void Dispose()
    {
        // The delegate is static, so one left behind would be called for bundles written by later
        // tests.
        CrashReport.ReplayWriter = null;
        Debug.MinimumLevel = _level;
        Debug.ClearRecentLines();
        _h.Dispose();
        // An IOException, such as a file still held open, leaves the temporary folder behind and
        // does not fail a test that has passed. Other exception types still surface.
        try { _data.Delete(true); } catch (IOException) { }
    }

    /// <summary>
    /// A fixed time makes the folder name predictable: it formats to crash-20260304-050607.
    /// </summary>
    static readonly DateTime At = new(2026, 3, 4, 5, 6, 7);

    /// <summary>
    /// Builds a chain three levels deep: InvalidOperationException, then AggregateException, then
    /// its two causes. The outer exception and the ArgumentException are really thrown, so they
    /// carry stacks; the TimeoutException is only constructed, so its StackTrace is null and the
    /// report has to cope with that.
    /// </summary>
    static Exception Thrown()
    {
        try
        {
            try { throw new ArgumentException("the first cause"); }
            catch (ArgumentException first)
            {
                var agg = new AggregateException("two causes", first, new TimeoutException("the second cause"));
                throw new InvalidOperationException("the crash itself", agg);
            }
        }
        catch (InvalidOperationException e) { return e; }
    }

    /// <summary>
    /// Inside this class the name File means this method, which is why the tests spell out
    /// System.IO.File.
    /// </summary>
    string File(string bundle, string name) => System.IO.File.ReadAllText(Path.Combine(bundle, name));

    [Fact]
    public void The_log_keeps_the_latest_lines_that_pass_the_level_filter_oldest_first()
    {
        Debug.MinimumLevel = LogLevel.Info;
        for (int i = 1; i <= Debug.RecentCapacity + 20; i++)
        {
            Debug.Log($"line {i}");
            Debug.LogDebug($"hidden {i}"); // below the filter: never kept
        }
        var lines = Debug.RecentLines();
        Assert.Equal(Debug.RecentCapacity, lines.Length);
        Assert.EndsWith("[Info] line 21", lines[0]);
        Assert.EndsWith($"[Info] line {Debug.RecentCapacity + 20}", lines[^1]);
        Assert.DoesNotContain(lines, l => l.Contains("hidden"));

        Debug.ClearRecentLines();
        Debug.LogWarning("after\nthe clear");
        // The newline must come back as " | ", so that one logged message stays one line of the
        // log file. The Select cuts everything through the first space, leaving that leading part
        // of the line unchecked.
        Assert.Equal(new[] { "[Warning] after | the clear" }, Debug.RecentLines().Select(l => l[(l.IndexOf(' ') + 1)..]));
    }

    [Fact]
    public void A_bundle_holds_the_exception_with_every_inner_one_the_log_the_machine_and_the_command_line_and_its_summary_names_them()
    {
        // Five lines too many, so the log file proves that it holds exactly the buffer's content
        // and ends with the newest line.
        for (int i = 1; i <= Debug.RecentCapacity + 5; i++) Debug.Log($"before the crash {i}");
        string? bundle = CrashReport.Write(_data.FullName, Thrown(), "a test", At);

        Assert.Equal(Path.Combine(_data.FullName, "crashes", "crash-20260304-050607"), bundle);
        string summary = File(bundle!, CrashReport.SummaryFile);
        foreach (var name in new[] { CrashReport.ExceptionFile, CrashReport.LogFile, CrashReport.MachineFile, CrashReport.CommandLineFile })
        {
            Assert.True(System.IO.File.Exists(Path.Combine(bundle!, name)), name);
            // The two leading spaces and the one after the name match the summary's file list, not
            // a mention of the name elsewhere in the text.
            Assert.Contains("  " + name + " ", summary);
        }
        Assert.Contains("Exception: System.InvalidOperationException: the crash itself", summary);
        Assert.Contains("Where: a test", summary);
        Assert.Contains($"Version: {Application.version}", summary);
        Assert.Contains("Nothing was sent anywhere", summary);

        string exception = File(bundle!, CrashReport.ExceptionFile);
        Assert.Contains("Exception: System.InvalidOperationException\nMessage: the crash itself\nStack:\n   at ", exception);
        Assert.Contains(nameof(Thrown), exception);
        Assert.Contains("Exception > inner exception: System.AggregateException", exception);
        Assert.Contains("inner exception 1 of 2: System.ArgumentException\nMessage: the first cause", exception);
        Assert.Contains("inner exception 2 of 2: System.TimeoutException\nMessage: the second cause\nStack:\n   (no stack: it was never thrown)", exception);

        // The final newline is trimmed first, as Split would otherwise add an empty element and
        // the count would be one too high.
        var log = File(bundle!, CrashReport.LogFile).TrimEnd('\n').Split('\n');
        Assert.Equal(Debug.RecentCapacity, log.Length);
        Assert.EndsWith($"before the crash {Debug.RecentCapacity + 5}", log[^1]);

        string machine = File(bundle!, CrashReport.MachineFile);
        foreach (var fact in new[] { "Version: ", "Operating system: ", "Processors: ", ".NET: ", "Window: " })
            Assert.Contains(fact, machine);
        // The file holds one argument per line in the order the process received them, with the
        // program itself first.
        Assert.Equal(Environment.GetCommandLineArgs(), File(bundle!, CrashReport.CommandLineFile).TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// Each row gives the kind of writer, the text the summary must show and whether a replay file
    /// must exist. The fourth row separates a writer's word from its result: it returns true
    /// without creating a file, and the summary must still say "not written".
    /// </summary>
    public static TheoryData<string, string, bool> Writers => new()
    {
        { "none", "not written: this game keeps no input recording", false },
        { "writes", "the input so far as a replay file", true },
        { "refuses", "not written: the replay recorder could not write it", false },
        { "claims but writes nothing", "not written: the replay recorder could not write it", false },
        { "throws", "not written: the replay recorder failed: IOException: disk gone", false },
    };

    [Theory, MemberData(nameof(Writers))]
    public void The_summary_says_whether_the_input_was_kept_and_the_rest_is_written_either_way(string writer, string says, bool file)
    {
        // "none" falls to the default arm and leaves the delegate null.
        CrashReport.ReplayWriter = writer switch
        {
            "writes" => path => { System.IO.File.WriteAllText(path, "replay"); return true; },
            "refuses" => _ => false,
            "claims but writes nothing" => _ => true,
            "throws" => _ => throw new IOException("disk gone"),
            _ => null,
        };
        string bundle = CrashReport.Write(_data.FullName, Thrown(), "a test", At)!;
        // The -17 pads the file name on the right to 17 characters, so the test also fixes the
        // column at which the summary's descriptions start.
        Assert.Contains($"  {CrashReport.ReplayFile,-17} {says}", File(bundle, CrashReport.SummaryFile));
        Assert.Equal(file, System.IO.File.Exists(Path.Combine(bundle, CrashReport.ReplayFile)));
        // Even a writer that throws must not cost the bundle its exception file.
        Assert.True(System.IO.File.Exists(Path.Combine(bundle, CrashReport.ExceptionFile)));
    }

    [Fact]
    public void Crashes_in_one_second_get_their_own_folders_and_none_is_overwritten()
    {
        // The folder name resolves only to the second, so the same At three times forces a
        // collision; the later folders take the suffixes -2 and -3.
        var first = CrashReport.Write(_data.FullName, new Exception("first"), "a test", At)!;
        var second = CrashReport.Write(_data.FullName, new Exception("second"), "a test", At)!;
        var third = CrashReport.Write(_data.FullName, new Exception("third"), "a test", At)!;
        Assert.Equal(new[] { "crash-20260304-050607", "crash-20260304-050607-2", "crash-20260304-050607-3" },
            new[] { first, second, third }.Select(Path.GetFileName));
        // Read after all three writes, so a later bundle that reused the first folder would show
        // up here.
        Assert.Contains("Exception: System.Exception: first", File(first, CrashReport.SummaryFile));
        Assert.Contains("Exception: System.Exception: second", File(second, CrashReport.SummaryFile));
    }

    [Fact]
    public void A_data_folder_where_no_bundle_can_be_made_gives_null_and_a_log_line()
    {
        // A plain file already has the folder's name, so the crashes directory cannot be created.
        // Write must report that by returning null, not by throwing while a crash is being
        // handled.
        System.IO.File.WriteAllText(Path.Combine(_data.FullName, CrashReport.FolderName), "a file where the folder goes");
        Assert.Null(CrashReport.Write(_data.FullName, new Exception("lost"), "a test", At));
        Assert.True(_h.Logged("Cannot write a crash report under"));
    }

    [Fact]
    public void Only_complete_bundles_not_yet_announced_are_unseen_oldest_first_and_marking_one_seen_drops_it()
    {
        Assert.Empty(CrashReport.Unseen(_data.FullName)); // no crashes folder at all
        // The bundles lie a day apart, so their order in the result is decided by their time.
        var older = CrashReport.Write(_data.FullName, new Exception("a"), "a test", At)!;
        var newer = CrashReport.Write(_data.FullName, new Exception("b"), "a test", At.AddDays(1))!;
        var cut = CrashReport.Write(_data.FullName, new Exception("c"), "a test", At.AddDays(2))!;
        // The exception, log and other files stay in place; the lack of a summary alone makes this
        // bundle incomplete.
        System.IO.File.Delete(Path.Combine(cut, CrashReport.SummaryFile)); // the process died while writing it
        // This folder has neither the name of a crash bundle nor a summary, and must not be
        // listed.
        Directory.CreateDirectory(Path.Combine(_data.FullName, CrashReport.FolderName, "not-a-crash"));

        Assert.Equal(new[] { older, newer }, CrashReport.Unseen(_data.FullName));
        CrashReport.MarkSeen(older);
        Assert.Equal(new[] { newer }, CrashReport.Unseen(_data.FullName));
        // The mark is a file inside the bundle, so it outlasts the process, and the bundle itself
        // is kept.
        Assert.True(System.IO.File.Exists(Path.Combine(older, CrashReport.SeenFile)));
    }
}
