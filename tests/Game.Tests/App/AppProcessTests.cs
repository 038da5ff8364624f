/*
 * Runs the built game as a separate process and judges it by exit code, console output and the
 * files it leaves in a temporary data folder. Run waits for the game to end; the second-copy test
 * instead starts its first game directly, so that it keeps holding the folder while Run tries
 * another. Snapshots of the folder before and after show whether the refused copy wrote anything.
 */
using System.Diagnostics;

namespace Ironyard.Game.Tests.App;

/// <summary>The game executable as a player or a script starts it.</summary>
public class AppProcessTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-app-");

    public void Dispose()
    {
        // A file that is still in use can stop the deletion; that must not fail a test that has
        // already passed.
        try { _dir.Delete(true); } catch (IOException) { }
    }

    static ProcessStartInfo Start(params string[] args) => GameProcess.StartInfo("dotnet", args.Prepend(GameProcess.AppDll));

    static (int code, string stdout, string stderr) Run(params string[] args) => GameProcess.RunApp(args, 60_000);

    /// <summary>
    /// Sorted names, lengths and write times make two snapshots comparable as plain text: a file
    /// added, removed, resized or rewritten changes the string. Subfolders are not looked at.
    /// </summary>
    static string Snapshot(string dir) => string.Join("\n", Directory.GetFiles(dir).Order()
        .Select(f => new FileInfo(f)).Select(f => $"{f.Name} {f.Length} {f.LastWriteTimeUtc.Ticks}"));

    [Fact]
    public void A_headless_run_of_n_frames_exits_cleanly_and_leaves_its_files()
    {
        var (code, stdout, _) = Run("--headless", "--frames", "120", "--data-dir", _dir.FullName, "--seed", "3");
        Assert.Equal(0, code);
        Assert.Contains("Ran 120 frames", stdout);
        Assert.True(File.Exists(Path.Combine(_dir.FullName, "prefs.db")));
        Assert.Contains("Ran 120 frames", File.ReadAllText(Path.Combine(_dir.FullName, "player.log")));
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "-3")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--log-level", "loud")]
    [InlineData("--frames", "many")]
    public void A_bad_command_line_exits_2_with_a_message(params string[] args)
    {
        var (code, _, stderr) = Run(args.Append("--data-dir").Append(_dir.FullName).ToArray());
        Assert.Equal(2, code);
        Assert.Contains("ironyard:", stderr);
        // The data folder is named on the same command line, so an empty folder shows that the
        // refusal comes before any file is created.
        Assert.Empty(Directory.GetFiles(_dir.FullName));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_refuses_and_touches_nothing()
    {
        // Without --frames this copy has no set end and runs until the finally block kills it.
        using var first = Process.Start(Start("--headless", "--data-dir", _dir.FullName))!;
        try
        {
            string log = Path.Combine(_dir.FullName, "player.log");
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("starting")) && DateTime.UtcNow < deadline)
                Thread.Sleep(50);
            // Wait until the first copy has finished starting and left the folder alone.
            string before = Snapshot(_dir.FullName);
            // Ten equal snapshots in a row, 100 ms apart, count as quiet. A change sets the count
            // back to 0 and becomes the new baseline, and the 30 s deadline is shared with the
            // wait above.
            for (int stable = 0; stable < 10 && DateTime.UtcNow < deadline; )
            {
                Thread.Sleep(100);
                string now = Snapshot(_dir.FullName);
                stable = now == before ? stable + 1 : 0;
                before = now;
            }

            var (code, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", _dir.FullName);

            Assert.NotEqual(0, code);
            Assert.Contains(_dir.FullName, stderr);
            Assert.Equal(before, Snapshot(_dir.FullName));
        }
        finally
        {
            first.Kill(true);
            // The next run needs the lock, which the system frees only once this process is really
            // gone.
            first.WaitForExit();
        }
        // A crashed holder leaves no lock behind.
        Assert.Equal(0, Run("--headless", "--frames", "3", "--data-dir", _dir.FullName).code);
    }
}
