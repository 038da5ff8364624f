using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Tests.App;

/// <summary>The walk scripts of tests/scripts played headless against the real game, and what they leave behind.</summary>
public class ScriptWalkTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-walk-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    void Play(string script)
    {
        var (code, stdout, stderr) = GameProcess.RunApp(new[]
        {
            "--headless", "--fixed-dt", "0.02", "--seed", "1",
            "--script", Path.Combine(AppContext.BaseDirectory, "scripts", script), "--data-dir", _dir.FullName,
        });
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
    }

    [Fact]
    public void The_level_road_plays_from_a_fresh_folder_to_the_next_level()
    {
        // The script's own expectations check each step; what it leaves behind is the player's progress.
        Play("level-road.txt");
        var log = File.ReadAllText(Path.Combine(_dir.FullName, "player.log"));
        Assert.Contains("Loaded level data : Levels/Jail/Level1", log);
        Assert.Contains("Loaded level data : Levels/Jail/Level2", log);
        var events = File.ReadAllText(Path.Combine(_dir.FullName, "analytics.jsonl"));
        Assert.Contains("Jail-Level--Jail-0", events);
    }

    [Fact]
    public void The_city_tour_walks_from_the_prison_gate_into_the_city_and_opens_the_full_map()
    {
        // A record with the jail story at its third level, the first played in the city: a fresh
        // run writes the record, then its jail entry is moved on as winning two levels would.
        GameProcess.SeedRecord(_dir.FullName, record =>
        {
            var jail = GameProcess.LevelsOf(record, Modes.Jail);
            jail["Level"] = 2;
        });

        Play("city-tour.txt");
        var log = File.ReadAllText(Path.Combine(_dir.FullName, "player.log"));
        Assert.Contains("City built:", log);
        Assert.Contains("30 cars, 60 pedestrians", log);
        Assert.Contains("Loaded level data : Levels/Jail/Level3", log);
        // The park and the harbour are reached by teleport, the last at the quay's edge.
        Assert.Contains("teleported the player to (-316, 0.5, 40)", log);
        Assert.Contains("teleported the player to (300, 1, -508), heading 180°.", log);
        Assert.DoesNotContain("[Error]", log);
    }

    [Fact]
    public void The_ride_takes_a_bike_through_a_level_a_car_over_the_ramp_and_the_plane_round_the_airfield()
    {
        // Free roaming open at its fourth level ("Round Trip"), the store items the levels ask for,
        // and no traffic, so the scripted route is the same every run.
        GameProcess.SeedRecord(_dir.FullName, record =>
        {
            record["modeSelection"] = new JsonArray("1", "2", "3");
            var free = GameProcess.LevelsOf(record, Modes.Free);
            free["Level"] = 3;
            record["InventoryData"] = GameProcess.LevelItems;
        });
        File.WriteAllText(Path.Combine(_dir.FullName, "settings.json"), "{\"city\":{\"cars\":0,\"pedestrians\":20}}");

        Play("ride.txt");
        var log = File.ReadAllText(Path.Combine(_dir.FullName, "player.log"));
        Assert.Contains("Vehicles parked: 4 cars, 4 bikes, 1 plane", log);
        Assert.Contains("Player drives Motocross (Bike)", log);
        Assert.Contains("Loaded level data : Levels/Free/Level5", log);
        Assert.Contains("Player drives StuntCar (Car)", log);
        Assert.Contains("Jump: ", log);
        Assert.Contains("Player drives Aircraft (Aircraft)", log);
        Assert.DoesNotContain("Level failed", log);
    }

    [Fact]
    public void The_desktop_keys_walk_answers_Escape_at_every_place_and_ends_back_in_the_menus()
    {
        // Each Escape's effect is the script's own expectation; here what the walk went through.
        Play("desktop-keys.txt");
        var design = File.ReadLines(Path.Combine(_dir.FullName, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "design")
            .Select(e => e.GetProperty("event").GetString()!)
            .ToList();
        // Pause by key and by the HUD button in the jail level, by key in training.
        Assert.Equal(3, design.Count(e => e == "Menu Load - Pause"));
        Assert.Equal(2, design.Count(e => e == "Back To Main Menu  - Clicked"));
        // Between entering a gameplay scene and leaving it no menu is ever shown over it.
        var menus = Enum.GetNames<Menus>().Where(m => m != nameof(Menus.None)).Select(m => "Menu Load - " + m).ToHashSet();
        bool inLevel = false;
        foreach (var e in design)
        {
            if (e.StartsWith("Mode ", StringComparison.Ordinal) || e == "Menu Load - HUD") inLevel = true;
            if (e == "Back To Main Menu  - Clicked") inLevel = false;
            Assert.False(inLevel && menus.Contains(e), $"{e} while a level runs");
        }
        var log = File.ReadAllText(Path.Combine(_dir.FullName, "player.log"));
        Assert.Contains("Loaded level data : Levels/Jail/Level1", log);
        Assert.DoesNotContain("[Error]", log);
    }

    [Fact]
    public void The_shell_walk_passes_and_analytics_holds_its_events_in_order()
    {
        Play("shell-walk.txt");

        var events = File.ReadLines(Path.Combine(_dir.FullName, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("kind").GetString() == "design"
                ? e.GetProperty("event").GetString()!
                : $"{e.GetProperty("kind").GetString()}:{(e.TryGetProperty("action", out var a) ? a.GetString() : "")}:{(e.TryGetProperty("placement", out var pl) ? pl.GetString() : "")}")
            .ToList();

        string[] expected =
        {
            "Menu Load - MainMenu", "Start Button - Clicked",
            "Menu Load - ModeSelection",
            "ad:show:Rewarded Video",
            "Menu Load - MainMenu",
            "Menu Load - Settings", "Menu Load - None",
            "Menu Load - ModeSelection", "Menu Load - PlayerSelection",
            "Menu Load - None", "Menu Load - HUD",
            "Menu Load - Pause",
            "ad:show:Video Interstitial", "Back To Main Menu  - Clicked",
            "Menu Load - MainMenu", "Menu Load - None",
        };
        // The expected events appear in this order; ad loads and revenue lines may come between them.
        int at = 0;
        foreach (var e in events)
            if (at < expected.Length && e == expected[at]) at++;
        Assert.True(at == expected.Length, $"missing from '{(at < expected.Length ? expected[at] : "")}' on; saw:\n{string.Join("\n", events)}");
        Assert.DoesNotContain(events, e => e.StartsWith("ad:failedShow"));
    }
}
