/*
 * Runs the game as a separate process with a scripted menu walk, then checks the design events it
 * logged. The script and the data directory sit in a temporary folder, the process must exit with
 * code 0, and only then is the JSON-lines log parsed and filtered. The order of the remaining
 * events is compared with the order of the screens the script visits.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Ironyard.Game.Tests.Flow;

/// <summary>The real game, headless, walked through its menus by a script; the design events land in analytics.jsonl.</summary>
public class MenuWalkTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-menu-");

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, such as from a file still in use, must not fail
        // a test that already passed.
        try { _dir.Delete(true); } catch (IOException) { }
    }

    const string Walk = """
        wait 0.5
        expect-menu MainMenu
        click MainMenu/PlayButton
        expect-menu ModeSelection
        wait 2.3
        click ModeSelection/BackButton
        click MainMenu/StoreButton
        expect-menu MainStore
        key Escape tap
        expect-menu MainMenu
        click MainMenu/MissionsButton
        click MissionSelection/Mission1/GoButton
        expect-menu PlayerSelection
        click PlayerSelection/LevelsButton
        expect-menu LevelSelection
        key Escape tap
        expect-menu PlayerSelection
        click PlayerSelection/NextButton
        expect-active LoadingScreen
        wait 5.5
        expect-menu None
        """;

    [Fact]
    public void A_walk_through_the_menus_reports_each_screen_in_order()
    {
        string script = Path.Combine(_dir.FullName, "walk.txt");
        string data = Path.Combine(_dir.FullName, "data");
        File.WriteAllText(script, Walk);
        var (code, stdout, stderr) = App.GameProcess.RunApp(new[] { "--headless", "--script", script, "--data-dir", data }, 90_000);
        // The process output becomes the assertion message, since a failed step inside the game is
        // otherwise invisible here.
        Assert.True(code == 0, stderr + stdout);

        var design = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "design")
            .Select(e => e.GetProperty("event").GetString())
            .Where(t => t!.StartsWith("Menu Load - ", StringComparison.Ordinal) || t.EndsWith("Clicked", StringComparison.Ordinal))
            .ToList();
        // The menus up to the requirements check that closes its popup and starts the level.
        var menus = design.Take(design.IndexOf("Menu Load - LevelRequirment") + 2).ToList();
        // LevelRequirment sits at index 10, so Take(12) keeps it and the None after it. If it were
        // missing, IndexOf would give -1, Take(1) would keep one entry and this comparison would
        // fail.
        Assert.Equal(new[]
        {
            "Menu Load - MainMenu", "Start Button - Clicked",
            "Menu Load - ModeSelection", "Menu Load - MainMenu", "Menu Load - MainStore", "Menu Load - MainMenu",
            "Menu Load - MissionSelection", "Menu Load - PlayerSelection", "Menu Load - LevelSelection",
            "Menu Load - PlayerSelection", "Menu Load - LevelRequirment", "Menu Load - None",
        }, menus);
        // What the arriving scene opens is its own content; the loading routine ends on no menu.
        Assert.Contains("Menu Load - None", design.Skip(menus.Count));
    }
}
