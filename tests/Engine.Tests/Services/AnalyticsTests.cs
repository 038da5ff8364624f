/*
 * Checks the Analytics event log, which appends one JSON object per line to a file. xUnit makes a
 * new instance of the class for each test, so each one gets its own harness, temporary folder and
 * path. Tests send events through the static Analytics methods, read the file back with Lines or
 * RawLines while the writer still has it open, and compare keys, values and order. Runtime.Reset
 * drops the configured path, so a test that resets and wants the file again must set FilePath
 * again. Dispose shuts the engine down before it removes the folder.
 */
using System.Text.Json;

namespace Ironyard.Engine.Tests.Services;

public class AnalyticsTests : IDisposable
{
    readonly EngineHarness _h = new();
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-analytics-");
    readonly string _file;

    public AnalyticsTests()
    {
        _file = Path.Combine(_dir.FullName, Analytics.FileName);
        // Points the static log at this test's own folder, so events don't go to the application's
        // data folder.
        Analytics.FilePath = _file;
    }

    public void Dispose()
    {
        _h.Dispose(); // closes the writer
        // A folder that can't be removed is left behind, so cleanup trouble does not turn a
        // passing test into a failed one.
        try { _dir.Delete(true); } catch (IOException) { }
    }

    /// <summary>Reads the file while the writer still holds it open.</summary>
    List<JsonElement> Lines()
    {
        // Sharing must include writing because the writer already has the file open for it; with a
        // narrower share Windows refuses to open the file.
        using var stream = new FileStream(_file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var list = new List<JsonElement>();
        while (reader.ReadLine() is { } line)
        {
            using var doc = JsonDocument.Parse(line);
            // An element lives in its document's memory, which is released at the end of this
            // pass; without the clone, reading it later would throw.
            list.Add(doc.RootElement.Clone());
        }
        return list;
    }

    /// <summary>
    /// Properties come in the order they were written, so comparing these arrays checks key order
    /// as well as key names.
    /// </summary>
    static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// Each row holds the call, the kind, the full key list in order, and one key with its expected
    /// value. The call is wrapped in a delegate because rows are produced outside the test
    /// instance, before its constructor has set the path.
    /// </summary>
    public static IEnumerable<object[]> Events()
    {
        yield return new object[] { (Action)(() => Analytics.NewDesignEvent("Menu Load - MainMenu")), "design",
            new[] { "time", "kind", "event" }, "event", "Menu Load - MainMenu" };
        yield return new object[] { (Action)(() => Analytics.NewProgressionEvent(ProgressionStatus.Complete, "Jail-Level--Jail-0")), "progression",
            new[] { "time", "kind", "status", "progression" }, "status", "complete" };
        // The four empty texts still appear as keys, so a business line has the same nine keys
        // whatever was left blank.
        yield return new object[] { (Action)(() => Analytics.NewBusinessEvent("Coins", 250, "Bike", "", "", "", "")), "business",
            new[] { "time", "kind", "currency", "amount", "itemType", "itemId", "cartType", "receipt", "signature" }, "itemType", "Bike" };
        // Enum names are written with a small first letter: FailedShow becomes failedShow, as
        // Complete becomes complete above. No dictionary is passed, so the line has no "fields"
        // key; the next row passes one and gets it.
        yield return new object[] { (Action)(() => Analytics.NewAdEvent(AdAction.FailedShow, AdType.RewardedVideo, "Applovin", "Rewarded Video")), "ad",
            new[] { "time", "kind", "action", "type", "sdk", "placement" }, "action", "failedShow" };
        yield return new object[] { (Action)(() => Analytics.NewAdEvent(AdAction.RewardReceived, AdType.Interstitial, "admob", "unit-7",
                new Dictionary<string, object> { ["adunit_id"] = "resp-1", ["currency"] = "USD", ["revenue"] = 4200L })), "ad",
            new[] { "time", "kind", "action", "type", "sdk", "placement", "fields" }, "type", "interstitial" };
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_kind_writes_exactly_its_keys(Action send, string kind, string[] keys, string key, string value)
    {
        send();
        // Single both proves that one call wrote one line and hands that line back.
        var line = Assert.Single(Lines());
        Assert.Equal(keys, Keys(line));
        Assert.Equal(kind, line.GetProperty("kind").GetString());
        Assert.Equal(value, line.GetProperty(key).GetString());
        // ISO 8601 with the local offset, and it parses back.
        string time = line.GetProperty("time").GetString()!;
        // The offset is always numeric, so a machine on UTC has to write +00:00 and not Z.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}[+-]\d{2}:\d{2}$", time);
        Assert.True(DateTimeOffset.TryParse(time, out var t));
        Assert.InRange((DateTimeOffset.Now - t).TotalMinutes, -1, 1);
    }

    [Fact]
    public void Values_keep_their_types_and_game_texts_survive_escaping()
    {
        // Holds quotes, a backslash, letters beyond ASCII, a tab and a line break. Written
        // unescaped, the line break would split the event over two lines.
        string tricky = "Mode \"Jail\" -- with Level  1--\\ é ✓\nnext\tline </script>";
        Analytics.NewDesignEvent(tricky);
        Analytics.NewBusinessEvent("Coins", -5, "", "", "", "", "");
        Analytics.NewAdEvent(AdAction.RewardReceived, AdType.Banner, "Applovin", "Big Banner", new Dictionary<string, object>
        {
            ["Ad Placement"] = "",
            ["Ad Revenue"] = 0.0012345,
            ["Ad NetworkName"] = "House",
            ["count"] = 3,
            ["nan"] = double.NaN,
        });
        var lines = Lines();
        Assert.Equal(3, lines.Count);
        Assert.Equal(tricky, lines[0].GetProperty("event").GetString());
        Assert.Equal(-5, lines[1].GetProperty("amount").GetInt32());
        var fields = lines[2].GetProperty("fields");
        // Extra fields keep the order in which the dictionary was filled.
        Assert.Equal(new[] { "Ad Placement", "Ad Revenue", "Ad NetworkName", "count", "nan" }, Keys(fields));
        Assert.Equal(0.0012345, fields.GetProperty("Ad Revenue").GetDouble());
        Assert.Equal(3, fields.GetProperty("count").GetInt32());
        // JSON has no number for NaN, so it is written as text and the line stays parseable.
        Assert.Equal("NaN", fields.GetProperty("nan").GetString());
        // One event, one line: the raw file has exactly three line breaks.
        Assert.Equal(3, File.ReadAllText(_file).Count(c => c == '\n'));
    }

    [Fact]
    public void Every_line_is_on_disk_as_soon_as_it_is_written_and_appends_keep_earlier_lines()
    {
        Analytics.NewDesignEvent("first");
        // Reading between two events, with the writer still open, shows that each event is flushed
        // by itself and not held back until close.
        Assert.Single(Lines());
        Analytics.NewDesignEvent("second");
        Assert.Equal(new[] { "first", "second" }, Lines().Select(l => l.GetProperty("event").GetString()));

        // A new run appends to the same file.
        Runtime.Reset();
        Analytics.FilePath = _file;
        Analytics.NewDesignEvent("third");
        Assert.Equal(3, Lines().Count);
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_written_but_listeners_still_hear_events()
    {
        // Clears the path set by the constructor, so FilePath has to come from the data folder,
        // which is taken away below.
        Runtime.Reset();
        string saved = Application.persistentDataPath;
        // This is static state shared with other tests, hence the saved value and the finally
        // block that puts it back.
        Application.persistentDataPath = "";
        var heard = new List<AnalyticsRecord>();
        try
        {
            Assert.Null(Analytics.FilePath);
            Analytics.EventRecorded += heard.Add;
            Analytics.Initialize();
            Analytics.NewDesignEvent("Start Button - Clicked");
        }
        finally { Application.persistentDataPath = saved; }
        Assert.False(File.Exists(_file));
        Assert.True(_h.Logged("no data folder, so events are not written"));
        var record = Assert.Single(heard);
        Assert.Equal("design", record.Kind);
        Assert.Equal("Start Button - Clicked", JsonDocument.Parse(record.Json).RootElement.GetProperty("event").GetString());
        // The listener and RecentEvents hold the same records, so the in-memory history does not
        // depend on a file.
        Assert.Equal(heard, Analytics.RecentEvents);
    }

    [Fact]
    public void The_info_log_echoes_each_event()
    {
        Analytics.SetBuildVersion("1.2.3");
        Analytics.SetEnabledInfoLog(true);
        Analytics.Initialize();
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "City-Level--City-2");
        Assert.True(_h.Logged("(build 1.2.3)"));
        Assert.True(_h.Logged("\"progression\":\"City-Level--City-2\""));
    }

    /// <summary>
    /// Opens the file with the same sharing as Lines but leaves the text unparsed, so the rotation
    /// test can join two files before parsing them.
    /// </summary>
    static List<string> RawLines(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var list = new List<string>();
        while (reader.ReadLine() is { } line) list.Add(line);
        return list;
    }

    [Fact]
    public void Past_its_size_the_file_becomes_analytics_1_and_only_that_one_older_file_is_kept()
    {
        // Small enough to rotate several times: at roughly 90 bytes a line, 200 events come to
        // about 18 KB, over four files' worth.
        Analytics.MaxFileBytes = 4096;
        string previous = Path.Combine(_dir.FullName, "analytics.1.jsonl");
        Assert.Equal(previous, Analytics.RotatedPath(_file));
        // A file already past the size from an earlier run rotates at the first event too.
        File.WriteAllText(_file, new string('x', 5000) + "\n");

        for (int i = 0; i < 200; i++) Analytics.NewDesignEvent($"Menu Load - event {i}");

        var current = RawLines(_file);
        var older = RawLines(previous);
        // The starting file had 5001 bytes, so both files fitting in 4096 shows that it is gone
        // and that rotation happens before a line would pass the limit.
        Assert.InRange(new FileInfo(_file).Length, 1, 4096);
        Assert.InRange(new FileInfo(previous).Length, 1, 4096);
        Assert.Equal(new[] { "analytics.1.jsonl", "analytics.jsonl" }, _dir.GetFiles().Select(f => f.Name).Order());
        // Whole lines, in order, the newest last, and no gap between the two files.
        var events = older.Concat(current).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToList();
        // Only the newest events survive, so the count gives the first index: if 60 were left, the
        // first would be 140 and the expected run 140 to 199.
        int first = 200 - events.Count;
        Assert.True(first > 0, "the oldest events have gone with the file before the previous one");
        Assert.Equal(Enumerable.Range(first, events.Count).Select(i => $"Menu Load - event {i}"), events);
        Assert.True(_h.Logged("analytics.jsonl passed its size and is now analytics.1.jsonl"));
    }
}
