using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.App;

namespace Ironyard.Game.Tests.Police;

/// <summary>
/// tests/scripts/police.txt played headless: one run of the city story through the real controls,
/// a conversation, the law broken four times, the police lost, and a fight won from the level list.
/// </summary>
public class PoliceScriptTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-police-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    /// <summary>
    /// The city story open at its first level, the items the levels ask for, the first four city
    /// level buttons open (as three unlocks would leave them), ads that close by themselves, and
    /// no traffic (cars would make the chase and the walks a matter of luck).
    /// </summary>
    void Seed()
    {
        GameProcess.SeedRecord(_dir.FullName, record =>
        {
            record["modeSelection"] = new JsonArray("1", "2");
            record["InventoryData"] = GameProcess.LevelItems;
        });
        using (var store = SqlitePreferenceStore.Open(_dir.FullName)) store.SetString(PrefKeys.Level(Modes.city), "4");
        File.WriteAllText(Path.Combine(_dir.FullName, "settings.json"), "{\"ads\":{\"autoClose\":true},\"city\":{\"cars\":0,\"pedestrians\":20}}");
    }

    [CombatFact]
    public void A_talk_four_violations_a_lost_chase_and_a_street_fight_play_in_one_run()
    {
        Seed();
        var stdout = GameProcess.PlayScript(_dir.FullName, "police.txt", null, 300_000);
        Assert.Contains("Script police.txt finished.", stdout);

        var lines = File.ReadAllLines(Path.Combine(_dir.FullName, "player.log"));
        int Index(string text, int from = 0)
        {
            int i = Array.FindIndex(lines, from, l => l.Contains(text, StringComparison.Ordinal));
            Assert.True(i >= 0, $"no log line contains '{text}' after line {from}");
            return i;
        }

        // The key lines, each after the one before it.
        string[] story =
        {
            "Loaded level data : Levels/city/Level1",
            "The Replay is",
            "Talked to ShopKeeper",
            "Loaded level data : Levels/city/Level2",
            "Violation: shooting in the street",
            "Police warning 1",
            "Police warning 2",
            "Wanted level 1",
            "Wanted level 2",
            "the police found the player",
            "Police lost the player",
            "Its Called",
            "Loaded level data : Levels/city/Level4",
            "Fight: the gang is down",
            "Enemies beaten: level complete",
        };
        int at = 0;
        foreach (var line in story) at = Index(line, at) + 1;

        // The star taken away: the wanted level after the loss is below its highest.
        int lost = Index("Police lost the player");
        var levels = lines.Select((l, i) => (i, m: Regex.Match(l, @"Wanted level (\d)"))).Where(x => x.m.Success).ToList();
        int highest = levels.Where(x => x.i < lost).Max(x => int.Parse(x.m.Groups[1].Value));
        Assert.Contains(levels, x => x.i > lost && int.Parse(x.m.Groups[1].Value) < highest);

        foreach (var member in new[] { "GangMember1", "GangMember2", "GangMember3" })
            Assert.Contains(lines, l => l.Contains($"{member} died (hit by Player).", StringComparison.Ordinal));
        // Every city scene lights the HUD's stars, the one after the way home through the menus too.
        Assert.Equal(3, lines.Count(l => l.Contains("Police: ", StringComparison.Ordinal) && l.Contains("spawn points", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.Contains("on a HUD of its own", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("Player died", StringComparison.Ordinal) || l.Contains("Level failed", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }
}
