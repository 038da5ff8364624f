using System.Text.Json.Nodes;
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.App;

namespace Ironyard.Game.Tests.Training;

/// <summary>tests/scripts/meta-training.txt played headless against the real game: training 1's first level won with the aimed pistol.</summary>
public sealed class TrainingScriptTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-training-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    [Fact]
    public void Training_1_level_1_is_won_through_the_training_screen_and_the_pistol()
    {
        // A record with the training mode open (as the jail story's fourth win leaves it).
        GameProcess.SeedRecord(_dir.FullName, record =>
        {
            record["modeSelection"] = new JsonArray("1", "2", "3", "5");
        });

        GameProcess.PlayScript(_dir.FullName, "meta-training.txt");

        var log = File.ReadAllText(Path.Combine(_dir.FullName, "player.log"));
        foreach (var target in new[] { "Target1-1", "Target1-2", "Target1-3", "Target2-1", "Target2-2", "Target2-3" })
            Assert.Contains($"Target {target} hit", log);
        Assert.DoesNotContain("Training round lost", log);
        Assert.DoesNotContain("[Error]", log);
        using var after = SqlitePreferenceStore.Open(_dir.FullName);
        Assert.True(after.TryGetString(PrefKeys.GameData, out string? saved));
        var training = JsonNode.Parse(saved!)!["PlayerLevelsList"]!.AsArray().Single(l => (int)l!["LevelMode"]! == (int)Modes.Training)!;
        Assert.Equal(1, (int)training["Level"]!);
    }
}
