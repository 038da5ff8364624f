/*
 * Runs the game as a separate process on a temporary data directory and judges it by its exit code
 * and printed lines. Options reach the stored data either through a first run that plays the
 * options script or through Seed, which writes the preference store directly; the next start must
 * read them back.
 */
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Options;
using Ironyard.Game.Tests.App;

namespace Ironyard.Game.Tests.Options;

/// <summary>The options screen walked by its script in the real game, and the stored options read by the next start.</summary>
public sealed class OptionsProcessTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-options-run-");

    public void Dispose()
    {
        // A file still held when the test ends must not turn a passed test into a failure.
        try { _dir.Delete(true); } catch (IOException) { }
    }

    string Data => Path.Combine(_dir.FullName, "data");

    [Fact]
    public void The_options_script_changes_two_values_and_the_next_start_applies_them()
    {
        GameProcess.PlayScript(Data, "options.txt");

        var (code, stdout, stderr) = GameProcess.RunApp(new[] { "--headless", "--frames", "3", "--data-dir", Data });
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        // The second process shares only the data directory with the first, so these values were
        // read from the store.
        Assert.Contains("field of view 60°, volume 100% (music 90%, effects 100%)", stdout);
    }

    void Seed(Action<IPreferenceStore> write)
    {
        Directory.CreateDirectory(Data);
        using var store = SqlitePreferenceStore.Open(Data);
        write(store);
        // Written out and then closed by the using, so the game process that starts next finds the
        // values on disk.
        store.Flush();
    }

    [XvfbFact]
    public void The_stored_window_size_opens_the_window_and_the_command_line_wins_over_it()
    {
        Seed(s =>
        {
            s.SetInt(GameOptions.WidthKey, 1024);
            s.SetInt(GameOptions.HeightKey, 768);
            s.SetInt(GameOptions.VSyncKey, 0);
        });
        (int, string, string) Window(params string[] extra) => GameProcess.Run(XvfbFactAttribute.XvfbRun!, new[]
        {
            "-a", "-s", "-screen 0 1920x1080x24", "dotnet", GameProcess.AppDll, "--frames", "3", "--data-dir", Data,
        }.Concat(extra));

        var (code, stdout, stderr) = Window();
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains("Window 1024×768, vsync off, windowed.", stdout);

        (code, stdout, stderr) = Window("--width", "800", "--height", "600", "--vsync", "on");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        // The arguments beat the stored 1024×768 and vsync off for all three values.
        Assert.Contains("Window 800×600, vsync on, windowed.", stdout);
    }

    [Fact]
    public void A_stored_window_mode_the_game_cannot_use_opens_a_window_and_says_why()
    {
        Seed(s => s.SetString(GameOptions.WindowModeKey, "sideways"));
        var (code, stdout, stderr) = GameProcess.RunApp(new[] { "--headless", "--frames", "2", "--data-dir", Data });
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        // Both streams are searched, so the test does not depend on which one carries the message.
        Assert.Contains("Options.WindowMode could not be read", stdout + stderr);
        // Only the mode was seeded, so the size is the default one.
        Assert.Contains("Options: windowed 1280×720", stdout);
    }
}
