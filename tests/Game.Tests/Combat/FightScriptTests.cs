using System.Text.Json.Nodes;
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.App;

namespace Ironyard.Game.Tests.Combat;

/// <summary>tests/scripts/fight.txt played headless against the real game: a street fight won with the fists.</summary>
public class FightScriptTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-fight-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    [Fact]
    public void The_street_fight_is_won_by_walking_to_the_gang_and_punching()
    {
        // The city story open at "Street Fight" (its fourth level), the items the levels ask for,
        // and no traffic, so the walk to the stunt park is the same every run.
        GameProcess.SeedRecord(_dir.FullName, record =>
        {
            record["modeSelection"] = new JsonArray("1", "2", "3");
            var city = GameProcess.LevelsOf(record, Modes.city);
            city["Level"] = 3;
            record["InventoryData"] = GameProcess.LevelItems;
        });
        File.WriteAllText(Path.Combine(_dir.FullName, "settings.json"), "{\"city\":{\"cars\":0,\"pedestrians\":20}}");

        GameProcess.PlayScript(_dir.FullName, "fight.txt");

        var log = File.ReadAllText(Path.Combine(_dir.FullName, "player.log"));
        foreach (var member in new[] { "GangMember1", "GangMember2", "GangMember3" })
            Assert.Contains($"{member} died (hit by Player).", log);
        Assert.DoesNotContain("Player died", log);
        Assert.DoesNotContain("Level failed", log);
        Assert.Equal(4, StoredCityLevel());
    }

    int StoredCityLevel()
    {
        using var store = SqlitePreferenceStore.Open(_dir.FullName);
        Assert.True(store.TryGetString(PrefKeys.GameData, out string? text));
        var city = JsonNode.Parse(text!)!["PlayerLevelsList"]!.AsArray().Single(l => (int)l!["LevelMode"]! == (int)Modes.city)!;
        return (int)city["Level"]!;
    }
}
