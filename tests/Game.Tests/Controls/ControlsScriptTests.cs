/*
 * Plays the scripted controls walk through GameProcess, then checks what it left in one temporary
 * data folder: the player log, the stored bindings and the log of a second start. The order
 * matters, since that folder is all the second start has from which to learn that jump was
 * rebound.
 */
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Controls;
using Ironyard.Game.Tests.App;

namespace Ironyard.Game.Tests.Controls;

/// <summary>The controls walk of tests/scripts played headless against the real game, then a second start on the same folder.</summary>
public class ControlsScriptTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-controls-walk-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    [Fact]
    public void The_controls_walk_rebinds_jump_and_the_next_start_reads_it_back()
    {
        GameProcess.PlayScript(_dir.FullName, "controls.txt");
        var log = File.ReadAllText(Path.Combine(_dir.FullName, "player.log"));
        Assert.Contains("Controls screen opened.", log);
        Assert.Contains("Controls screen closed.", log);
        Assert.DoesNotContain("[Error]", log);

        // The store is closed at the end of this block, before the next start opens the same
        // folder.
        using (var store = SqlitePreferenceStore.Open(_dir.FullName))
        {
            Assert.True(store.TryGetString(ControlSettings.BindingsKey, out var json));
            Assert.Equal("{\"version\":1,\"keyboard\":{\"jump\":\"J\"},\"pad\":{}}", json);
        }

        var (code, stdout, stderr) = GameProcess.RunApp(new[] { "--headless", "--frames", "5", "--data-dir", _dir.FullName });
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        // Read again, because the text above was taken before this start.
        log = File.ReadAllText(Path.Combine(_dir.FullName, "player.log"));
        Assert.Contains("Controls: 1 cell(s) rebound, look sensitivity 1.00.", log);
    }
}
