using System.Text.Json.Nodes;
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.App;

namespace Ironyard.Game.Tests.Dialogue;

/// <summary>The talk walk of tests/scripts played headless: a greeting answered and a conversation that ends a task, by the real controls.</summary>
public class TalkScriptTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-talk-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    [Fact]
    public void The_talk_walk_is_greeted_at_the_shop_door_and_talks_the_keeper_through_the_first_city_task()
    {
        // A fresh record with the city mode opened, as winning the jail story would leave it.
        GameProcess.SeedRecord(_dir.FullName, record =>
        {
            record["modeSelection"] = new JsonArray("1", "2");
        });

        GameProcess.PlayScript(_dir.FullName, "talk.txt");

        var log = File.ReadAllLines(Path.Combine(_dir.FullName, "player.log"));
        // The keeper answers every line of the player's conversation, in order, and only once each:
        // the second press during the conversation started nothing.
        string[] answers = { "The Replay is Sure. What do you need?", "The Replay is Then welcome to Ironyard.", "The Replay is Take care out there." };
        var said = log.Where(l => answers.Any(a => l.EndsWith(a, StringComparison.Ordinal))).Select(l => answers.First(a => l.EndsWith(a, StringComparison.Ordinal))).ToList();
        Assert.Equal(answers, said);
        Assert.Single(log, l => l.Contains("Talked to ShopKeeper"));
        Assert.Contains(log, l => l.Contains("Hit: ShopKeeper : tag is : npc"));
        Assert.DoesNotContain(log, l => l.Contains("[Error]"));
    }
}
