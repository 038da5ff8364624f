/*
 * Plays meta-tutorial.txt through GameProcess in a temporary directory and judges the run by the
 * player.log left there: one ad reward, four panels in order, one finish and no error line.
 */
using Ironyard.Game.Tests.App;

namespace Ironyard.Game.Tests.Tutorial;

/// <summary>The tutorial script of tests/scripts played headless against the real game.</summary>
public class MetaTutorialScriptTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-tutorial-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    [Fact]
    public void The_script_earns_coins_by_an_ad_chip_and_goes_through_the_first_level_tutorial()
    {
        GameProcess.PlayScript(_dir.FullName, "meta-tutorial.txt");
        var log = File.ReadAllLines(Path.Combine(_dir.FullName, "player.log"));
        Assert.Single(log, l => l.Contains("Reward granted: rewarded unit"));
        // "Tutorial: panel" is 15 characters long, so adding 16 also skips the space and leaves
        // text such as "1 of 4 (TaskPanel)".
        var panels = log.Where(l => l.Contains("Tutorial: panel")).Select(l => l[(l.IndexOf("Tutorial: panel") + 16)..]).ToArray();
        Assert.Equal(new[] { "1 of 4 (TaskPanel)", "2 of 4 (MapPanel)", "3 of 4 (TalkPanel)", "4 of 4 (PausePanel)" }, panels);
        Assert.Single(log, l => l.Contains("Tutorial: finished"));
        Assert.DoesNotContain(log, l => l.Contains("[Error]"));
    }
}
