/*
 * Drives the game process through its start and its end, reading exit codes, console text and the
 * data folder afterwards. The folder tests prepare one fault each and expect exit 3 for a lock
 * held elsewhere and 1 for the rest. The signal tests go through StopWith, which waits for a
 * scripted click to reach the log before it sends the signal, and AssertStoppedInOrder, which then
 * reads the log, lock file and database the game left. The offline tests run one script against
 * different settings. All of them work below _dir, which Dispose makes writable again before
 * deleting it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Ironyard.Engine.Sqlite;

namespace Ironyard.Game.Tests.App;

/// <summary>Skips when this test run ignores SIGINT (started in the background): the game then inherits that and never hears it.</summary>
public sealed class SigintFactAttribute : FactAttribute
{
    public SigintFactAttribute()
    {
        // The system is checked first because reading /proc/self/status would throw where that
        // file does not exist.
        if (!OperatingSystem.IsLinux()) Skip = "signals are sent with kill(2) and read from /proc: Linux only.";
        else if (SignalIgnoredHere(2)) Skip = "SIGINT is ignored by this test run (started in the background), so the game would not hear it.";
    }

    static bool SignalIgnoredHere(int signal)
    {
        string? line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1. For SIGINT, 2, the tested
        // bit is 1 << 1 = 2, so a mask of 6 (signals 2 and 3) gives 6 & 2 = 2 and counts as
        // ignored, while a mask of 4 does not. A missing line counts as not ignored.
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }
}

/// <summary>How the game process starts, refuses to start and stops: data folder faults, bad input, signals, no network.</summary>
public class AppStartAndStopTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-startstop-");

    public void Dispose()
    {
        // The unwritable case takes write permission from a folder, and a folder without it does
        // not let its entries be deleted. The owner's rights are restored first so that the
        // recursive delete can get through.
        if (!OperatingSystem.IsWindows())
            foreach (var d in _dir.EnumerateDirectories("*", SearchOption.AllDirectories))
                try { File.SetUnixFileMode(d.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); } catch (IOException) { }
        try { _dir.Delete(true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    string Sub(string name) => Path.Combine(_dir.FullName, name);

    static (int code, string stdout, string stderr) Run(params string[] args) => GameProcess.RunApp(args, 60_000);

    // ---- the data folder ------------------------------------------------------------------

    public static TheoryData<string, int, string> FolderFaults => new()
    {
        { "file-as-folder", 1, "is a file, not a folder" },
        { "under-a-file", 1, "is a file, not a folder" },
        { "lock-is-a-folder", 1, "ironyard.lock is a folder" },
        { "unwritable", 1, "Cannot lock the data folder" },
        { "held-by-another-game", 3, "Another Ironyard is already running" },
    };

    [Theory]
    [MemberData(nameof(FolderFaults))]
    public void Only_another_running_game_exits_3_and_every_other_folder_fault_exits_1_naming_its_cause(string fault, int expected, string cause)
    {
        string folder = Sub("data");
        DataFolderLock? holder = null;
        switch (fault)
        {
            case "file-as-folder":
                File.WriteAllText(folder, "not a folder");
                break;
            case "under-a-file":
                File.WriteAllText(folder, "not a folder");
                // The path now runs through a regular file, so the folder can neither exist nor be
                // created.
                folder = Path.Combine(folder, "inner");
                break;
            case "lock-is-a-folder":
                // Creates the data folder and, inside it, a folder with the lock file's own name,
                // so the lock cannot be opened as a file.
                Directory.CreateDirectory(Path.Combine(folder, DataFolderLock.FileName));
                break;
            case "unwritable":
                folder = UnwritableFolder();
                break;
            case "held-by-another-game":
                // flock conflicts between open files, so a lock held by this process blocks the game too.
                Directory.CreateDirectory(folder);
                Assert.True(DataFolderLock.TryAcquire(folder, out holder, out string message), message);
                break;
        }
        try
        {
            var (code, stdout, stderr) = Run("--headless", "--frames", "3", "--data-dir", folder);
            Assert.True(code == expected, $"exit {code}, not {expected}\n{stdout}\n{stderr}");
            Assert.Contains(cause, stderr);
            Assert.Contains(folder, stderr);
            // Exit 1 must not blame another running game, or the player would look for a process
            // that is not there.
            if (expected != 3) Assert.DoesNotContain("Another Ironyard", stderr);
            // Two causes are accepted because UnwritableFolder may return either a folder without
            // write permission or one in sysfs.
            if (fault == "unwritable")
                Assert.True(stderr.Contains("no permission to write there") || stderr.Contains("the disk is read-only"), stderr);
            // The two file cases drop out because their path is not a directory, and the
            // unwritable case because sysfs has files of its own. That leaves the lock-folder and
            // held cases, where at most the lock file may be present.
            if (Directory.Exists(folder) && fault != "unwritable")
                Assert.DoesNotContain(Directory.GetFiles(folder), f => Path.GetFileName(f) != DataFolderLock.FileName);
        }
        finally
        {
            // The lock has to outlive the game's run, so it is released only here; in the other
            // cases holder is null.
            holder?.Dispose();
        }
    }

    /// <summary>A folder the game cannot write in: read-only to its owner, or for root (whom modes do not stop) one of sysfs.</summary>
    string UnwritableFolder()
    {
        string folder = Sub("readonly");
        Directory.CreateDirectory(folder);
        if (OperatingSystem.IsWindows()) return folder;
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // Tries whether the mode really holds. An ordinary user is refused and the folder will
            // do; for root the write succeeds, so the method goes on to a folder that even root
            // cannot write in.
            File.WriteAllText(Path.Combine(folder, "probe"), "");
        }
        catch (UnauthorizedAccessException)
        {
            return folder;
        }
        Assert.True(Directory.Exists("/sys/kernel"), "running as root without /sys: no folder to make unwritable");
        return "/sys/kernel";
    }

    // ---- bad input ---------------------------------------------------------------------------

    [Theory]
    [InlineData("999")]
    [InlineData("6")]
    [InlineData("nowhere")]
    public void A_first_scene_that_the_game_does_not_have_exits_2_and_touches_nothing(string scene)
    {
        string folder = Sub("data");
        // Created up front so that the last check can list it: an empty listing then means that
        // the game added neither files nor folders.
        Directory.CreateDirectory(folder);
        var (code, _, stderr) = Run("--headless", "--scene", scene, "--data-dir", folder);
        Assert.Equal(2, code);
        Assert.Contains("ironyard: --scene", stderr);
        Assert.Contains(scene, stderr);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    /// <summary>
    /// The two rows need different checks in the game. /dev/zero has no useful length and never
    /// ends, so only a cap on the bytes read can refuse it, while the oversized file is an ordinary
    /// one of valid lines.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("oversized")]
    public void A_script_past_the_size_limit_is_refused_with_exit_1_before_any_frame(string script)
    {
        if (script == "oversized")
        {
            // A valid script, just too long: the size alone refuses it.
            script = Sub("long.txt");
            // The writer belongs to this block, so it is flushed and closed before the game opens
            // the script.
            using var w = new StreamWriter(script);
            while (w.BaseStream.Length <= 1024 * 1024) w.WriteLine("wait 0");
        }
        else if (!File.Exists(script)) return;
        var (code, stdout, stderr) = Run("--headless", "--script", script, "--data-dir", Sub("data"));
        Assert.Equal(1, code);
        Assert.Contains($"Script {script}: cannot be read: it is larger than 1 MiB", stderr);
        // A run that got as far as its frames reports "Ran n frames", so its absence shows that
        // the script was refused earlier.
        Assert.DoesNotContain("Ran ", stdout);
    }

    // ---- stopping --------------------------------------------------------------------------

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>
    /// The Linux numbers of these signals, handed to kill as they are.
    /// </summary>
    const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    /// <summary>
    /// Starts the sandbox, clicks Play (which writes SandboxClicks), sends the signal once the
    /// click is in the log, and returns the exit code and the folder.
    /// </summary>
    (int code, string folder, string output) StopWith(int signal)
    {
        string folder = Sub($"data-{signal}");
        string script = Sub($"hold-{signal}.txt");
        // The expect-pref line makes the script fail early if the click was not stored. The wait
        // of an hour then keeps the game alive, so that within the test's time limits only the
        // signal should end it.
        File.WriteAllText(script, "wait 0.2\nclick Panel/Buttons/PlayButton\nexpect-pref SandboxClicks 1\nwait 3600\n");
        var psi = GameProcess.StartInfo("dotnet", new[] { GameProcess.AppDll, "--headless", "--scene", "sandbox", "--script", script, "--data-dir", folder });
        using var p = Process.Start(psi)!;
        // Both streams are read from the start; a pipe that nobody empties fills up and would
        // block the game.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            string log = Path.Combine(folder, "player.log");
            var deadline = DateTime.UtcNow.AddSeconds(60);
            bool clicked = false;
            // Ends on whichever comes first: the click in the log, the game's exit or the
            // deadline. The assignment inside the condition keeps the answer for the assert that
            // follows.
            while (!(clicked = File.Exists(log) && ReadShared(log).Contains("Sandbox: Play clicked 1")) && !p.HasExited && DateTime.UtcNow < deadline)
                Thread.Sleep(50);
            // Reading the results here does not hang, because the process has exited and its
            // output has come to an end.
            if (p.HasExited) Assert.Fail($"the game ended before the signal\n{stdout.Result}\n{stderr.Result}");
            Assert.True(clicked, "the script's click never reached the log");
            Assert.Equal(0, kill(p.Id, signal));
            Assert.True(p.WaitForExit(60_000), "the game did not stop after the signal");
        }
        finally
        {
            // Reached with the game still running only when something above failed; without the
            // kill it would sit in its hour-long wait.
            if (!p.HasExited) { p.Kill(true); p.WaitForExit(); }
        }
        return (p.ExitCode, folder, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Shares the file for writing and deleting, so the log can be read while the game still has it
    /// open.
    /// </summary>
    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    void AssertStoppedInOrder(int signal, string name)
    {
        // StopWith returns only after the process has ended, so the files below are final and can
        // be opened without special sharing.
        var (code, folder, output) = StopWith(signal);
        Assert.True(code == 0, $"exit {code} after {name}\n{output}");
        string log = File.ReadAllText(Path.Combine(folder, "player.log"));
        Assert.Contains($"{name} received; stopping.", log);
        Assert.EndsWith("Ironyard stopped.", log.TrimEnd());
        // Released: a killed holder would leave its pid in the lock file.
        Assert.Equal(0, new FileInfo(Path.Combine(folder, DataFolderLock.FileName)).Length);
        // Flushed and closed: the write-ahead log is checkpointed into prefs.db and gone.
        var wal = new FileInfo(Path.Combine(folder, "prefs.db-wal"));
        // A missing log file and an empty one are equally good: both mean that nothing is left
        // outside prefs.db.
        long walBytes = wal.Exists ? wal.Length : 0;
        Assert.True(walBytes == 0, $"prefs.db-wal holds {walBytes} bytes after {name}");
        // Opened only after the write-ahead log was measured, since opening the database here may
        // create a new one.
        using var store = SqlitePreferenceStore.Open(folder);
        Assert.True(store.TryGetInt("SandboxClicks", out int clicks));
        // The click made before the signal must have reached the database, not just the game's
        // memory.
        Assert.Equal(1, clicks);
    }

    [SigintFact]
    public void Sigint_stops_the_game_in_order() => AssertStoppedInOrder(SIGINT, "SIGINT");

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGHUP, "SIGHUP")]
    public void Sigterm_and_sighup_stop_the_game_as_sigint_does(int signal, string name)
    {
        // On other systems these rows pass without testing anything; only SigintFact reports a
        // skip.
        if (!OperatingSystem.IsLinux()) return;
        AssertStoppedInOrder(signal, name);
    }

    // ---- no network ------------------------------------------------------------------------

    [Theory]
    [InlineData("--offline", "", true)]
    [InlineData("", """{ "network": { "offline": true } }""", true)]
    [InlineData("", """{ "network": { "offline": false } }""", false)]
    public void Offline_from_the_flag_or_the_settings_file_shows_the_no_network_panel(string flag, string settings, bool shown)
    {
        string folder = Sub("data");
        Directory.CreateDirectory(folder);
        // An empty text means that this source is left out, so each row sets offline through the
        // flag or through the file, never both.
        if (settings.Length > 0) File.WriteAllText(Path.Combine(folder, "settings.json"), settings);
        string script = Sub("offline.txt");
        // The check runs five seconds after start and every five seconds after.
        File.WriteAllText(script, "wait 6\nexpect-active NetworkCanvas/InterNetCheckPanel\nexpect-text NetworkCanvas/InterNetCheckPanel/Card/Title No internet connection\n");
        var args = new List<string> { "--headless", "--fixed-dt", "0.05", "--ads-off", "--script", script, "--data-dir", folder };
        // An empty string would otherwise reach the game as an argument of its own.
        if (flag.Length > 0) args.Add(flag);

        var (code, stdout, stderr) = GameProcess.RunApp(args, 90_000);

        if (shown)
        {
            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            Assert.Contains("Network: offline", stdout);
        }
        else
        {
            // The same script has to fail when the game is online. The message says that the panel
            // exists but is inactive, which also proves that the path in the script is right and
            // that the offline rows do not pass by accident.
            Assert.Equal(1, code);
            Assert.Contains("'NetworkCanvas/InterNetCheckPanel' exists but is not active", stderr);
        }
    }
}
