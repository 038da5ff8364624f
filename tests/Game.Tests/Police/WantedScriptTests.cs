using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.App;

namespace Ironyard.Game.Tests.Police;

/// <summary>A test that needs the player's weapons (the combat kit), not its stand-in.</summary>
public sealed class CombatFactAttribute : FactAttribute
{
    public CombatFactAttribute()
    {
        if (Type.GetType("Ironyard.Kits.Combat.Health, Ironyard.Kits") is null)
            Skip = "the combat kit (the player's pistol) is not in this build: nothing fires a shot.";
    }
}

/// <summary>The wanted walk of tests/scripts played headless against the real game through the real controls.</summary>
public class WantedScriptTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-wanted-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    /// <summary>Free roaming open at its first level and no traffic (cars would make the route a matter of luck).</summary>
    internal static void Seed(string dir)
    {
        GameProcess.SeedRecord(dir, record =>
        {
            record["modeSelection"] = new JsonArray("1", "2", "3");
            GameProcess.LevelsOf(record, Modes.Free)["Level"] = 0;
        });
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"city\":{\"cars\":0,\"pedestrians\":60}}");
    }

    [CombatFact]
    public void Four_shots_in_the_street_bring_two_warnings_then_two_stars_and_losing_the_police_takes_a_star_back()
    {
        Seed(_dir.FullName);
        GameProcess.PlayScript(_dir.FullName, "wanted.txt");
        var lines = File.ReadAllLines(Path.Combine(_dir.FullName, "player.log"));
        int Index(string text) => Array.FindIndex(lines, l => l.Contains(text, StringComparison.Ordinal));
        // In order: two warnings, then the stars.
        Assert.True(Index("Police warning 1") < Index("Police warning 2"));
        Assert.True(Index("Police warning 2") < Index("Wanted level 1"));
        Assert.True(Index("Wanted level 1") < Index("Wanted level 2"));
        Assert.True(Index("Violation: shooting in the street") >= 0);
        // After the police lost the player the level is lower than it was at its highest.
        var levels = lines.Select(l => Regex.Match(l, @"Wanted level (\d)")).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToList();
        int lost = Index("Police lost the player");
        Assert.True(lost > 0, "the police lost the player");
        Assert.True(Index("Wanted level 1") < lost);
        Assert.True(levels[^1] < levels.Max(), $"levels: {string.Join(", ", levels)}");
        Assert.DoesNotContain(lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }
}
