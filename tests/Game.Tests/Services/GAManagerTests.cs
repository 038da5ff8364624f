/*
 * Sends events through GAManager and GAEventCall and reads back the JSON lines they leave on disk.
 * The constructor points Analytics at a new temporary folder before it creates the managers, so
 * each test starts with its own file, and Dispose shuts the engine down before deleting that
 * folder. Lines parses the file, and Keys turns one line into its property names so that a test
 * can check the layout as well as the values.
 */
using System.Text.Json;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;

namespace Ironyard.Game.Tests.Services;

/// <summary>The analytics texts as they land in analytics.jsonl of a temporary data folder.</summary>
public class GAManagerTests : IDisposable
{
    readonly EngineHarness _h = new(physics: false);
    readonly string _folder = Directory.CreateTempSubdirectory("iy-ga-").FullName;
    readonly string _file;
    readonly GAManager _ga;

    public GAManagerTests()
    {
        _file = Path.Combine(_folder, Analytics.FileName);
        Analytics.FilePath = _file;
        var host = new GameObject("Managers");
        host.AddComponent<GameManager>();
        _ga = host.AddComponent<GAManager>();
        // One frame lets the managers finish starting, which the tests rely on when they send at
        // once.
        _h.Step();
    }

    public void Dispose()
    {
        _h.Dispose();
        // A file still held open may block the deletion; a leftover temporary folder should not
        // fail the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    List<JsonElement> Lines() =>
        File.ReadAllLines(_file).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// The names keep their order in the file, so comparing this text catches a moved field as well
    /// as a missing or extra one.
    /// </summary>
    static string Keys(JsonElement e) => string.Join(",", e.EnumerateObject().Select(p => p.Name));

    /// <summary>
    /// The text is the mode name, "-Level-" and the id. The ids bring their own leading dash, hence
    /// the doubled one: Jail with "-Jail-0" gives "Jail-Level--Jail-0", and Training with "--1"
    /// gives three dashes.
    /// </summary>
    [Theory]
    [InlineData(Modes.Jail, "-Jail-0", "start", "Jail-Level--Jail-0")]
    [InlineData(Modes.Jail, "-Jail-1", "complete", "Jail-Level--Jail-1")]
    [InlineData(Modes.city, "-city-4", "fail", "city-Level--city-4")]
    [InlineData(Modes.Training, "--1", "complete", "Training-Level---1")]
    [InlineData(Modes.Free, "-Free-2", "fail", "Free-Level--Free-2")]
    public void Level_operations_send_the_mode_pattern_and_the_id(Modes mode, string id, string status, string text)
    {
        // The level calls receive only an id and take the mode from the GameManager, so it must be
        // set before sending.
        GameManager.instance!.CurrentMode = mode;
        Action<string> send = status switch
        {
            "start" => _ga.GA_Start_Level,
            "complete" => _ga.GA_Complete_Level,
            _ => _ga.GA_Fail_Level,
        };
        send(id);
        var line = Lines().Single();
        Assert.Equal("time,kind,status,progression", Keys(line));
        Assert.Equal("progression", line.GetProperty("kind").GetString());
        Assert.Equal(status, line.GetProperty("status").GetString());
        Assert.Equal(text, line.GetProperty("progression").GetString());
        // Equal lengths show that the line holds the JSON object and nothing around it, not even
        // trailing spaces.
        Assert.Equal(line.GetRawText().Length, File.ReadAllLines(_file)[0].Length);
    }

    [Fact]
    public void Progression_and_design_texts_pass_unchanged_and_scene_events_get_their_suffix()
    {
        _ga.GameProgressionEvent(ProgressionStatus.Complete, "Any -- text");
        _ga.SendDesignEvent("Back To Main Menu  - Clicked");
        // The scene component is given no reference to the manager, yet its event lands in the
        // same file, with " - Event Triggered" added to the text.
        new GameObject("Trigger").AddComponent<GAEventCall>().SendDesignEvents("Gate Opened");
        var lines = Lines();
        Assert.Equal(3, lines.Count);
        Assert.Equal("Any -- text", lines[0].GetProperty("progression").GetString());
        Assert.Equal("time,kind,event", Keys(lines[1]));
        Assert.Equal("Back To Main Menu  - Clicked", lines[1].GetProperty("event").GetString());
        Assert.Equal("Gate Opened - Event Triggered", lines[2].GetProperty("event").GetString());
        // The in-memory list must hold the same three events as the file, in sending order.
        Assert.Equal(new[] { "progression", "design", "design" }, Analytics.RecentEvents.Select(r => r.Kind));
    }

    [Fact]
    public void Purchase_is_a_business_event_in_coins_with_empty_ids()
    {
        _ga.SendPurchaseEvents(250, "Helmet");
        var line = Lines().Single();
        Assert.Equal("time,kind,currency,amount,itemType,itemId,cartType,receipt,signature", Keys(line));
        Assert.Equal("Coins", line.GetProperty("currency").GetString());
        Assert.Equal(250, line.GetProperty("amount").GetInt32());
        Assert.Equal("Helmet", line.GetProperty("itemType").GetString());
        foreach (var k in new[] { "itemId", "cartType", "receipt", "signature" })
            Assert.Equal("", line.GetProperty(k).GetString());
    }

    [Fact]
    public void Start_up_initialises_the_sdk_and_a_second_manager_goes_away()
    {
        Assert.True(Analytics.IsInitialized);
        // Being in the persistent scene is what lets the manager outlive a scene load.
        Assert.Same(SceneManager.persistentScene, _ga.gameObject.scene);
        var dup = new GameObject("LaterScene");
        dup.AddComponent<GAManager>();
        // Destruction takes effect at the end of a frame, so the duplicate is looked at after a
        // step.
        _h.Step();
        Assert.False(dup.IsAlive);
        Assert.Same(_ga, GAManager.instance);
    }
}
