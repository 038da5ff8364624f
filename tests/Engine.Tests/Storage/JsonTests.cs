/*
 * Pins the JSON form of records as Json writes it and the rules for reading it back. The nested
 * classes are sample records, each shaped to bring out one rule: key order, nulls, number formats
 * or arrays of records. Most tests compare whole texts, because the stored form must match
 * character for character, and then read the text back to check the values. The failure tests run
 * bad text through the throwing, trying and overwriting entry points and expect the same JSON path
 * or message, with no half-filled record left behind.
 */
namespace Ironyard.Engine.Tests.Storage;

public class JsonTests
{
    public enum Modes { Free = 0, Career = 1 }

    public class PlayerRecord
    {
        public List<string> modeSelection = new() { "1" };
        public int firstTimeLoaded = 1;
        public string InventoryData = "";
        public List<LevelRecord> PlayerLevelsList = new();
    }

    public class LevelRecord
    {
        public Modes LevelMode;
        public int Level;
        public int TotalLevels;
    }

    /// <summary>
    /// Compact text without spaces, keys in field declaration order and the enum as its number, so
    /// Modes.Career appears as 1.
    /// </summary>
    const string PlayerText =
        "{\"modeSelection\":[\"1\"],\"firstTimeLoaded\":1,\"InventoryData\":\"\",\"PlayerLevelsList\":[{\"LevelMode\":1,\"Level\":0,\"TotalLevels\":5}]}";

    /// <summary>
    /// The nested braces add to the list the field initialiser made; they do not assign a new one.
    /// Level is left at 0 to show that a zero value is still written.
    /// </summary>
    static PlayerRecord Player() => new() { PlayerLevelsList = { new LevelRecord { LevelMode = Modes.Career, TotalLevels = 5 } } };

    [Fact]
    public void Writes_the_exact_text_the_game_stores_and_reads_it_back()
    {
        Assert.Equal(PlayerText, Json.ToJson(Player()));

        var back = Json.FromJson<PlayerRecord>(PlayerText);
        Assert.Equal(PlayerText, Json.ToJson(back));
        Assert.Equal(Modes.Career, Assert.Single(back.PlayerLevelsList).LevelMode);
    }

    [Fact]
    public void A_json_text_nested_in_a_string_field_is_escaped_as_a_plain_writer_does()
    {
        string inner = Json.ToJson(Player());
        var outer = new PlayerRecord { InventoryData = inner + " <b>&'\\ é\n\t" };

        string text = Json.ToJson(outer);

        // Quotes inside the nested text gain one backslash, which this C# literal spells as three
        // backslashes and a quote.
        Assert.Contains("\"InventoryData\":\"{\\\"modeSelection\\\":[\\\"1\\\"],", text);
        Assert.Contains("<b>&'\\\\ é\\n\\t\"", text);
        Assert.DoesNotContain("\\u00", text);
        Assert.Equal(outer.InventoryData, Json.FromJson<PlayerRecord>(text).InventoryData);
    }

    public class Base
    {
        public int baseFirst = 1;
        public int BaseProperty { get; set; } = 99;
        public int baseSecond = 2;
    }

    /// <summary>
    /// Only derivedFirst and derivedSecond should add keys to those of Base. The other members
    /// cover what is left out: readonly, [NonSerialized], static and const fields, a private field,
    /// and properties.
    /// </summary>
    public class Derived : Base
    {
        public string derivedFirst = "d";
        public readonly int readOnly = 3;
        [NonSerialized] public int notSerialized = 4;
        public static int shared = 5;
        public const int Constant = 6;
        public Type Unsupported => typeof(int); // a property of a type JSON cannot hold is simply not a key
        public float derivedSecond = 0.1f;
        int _hidden = 7;
        public int Hidden => _hidden;
    }

    [Fact]
    public void Only_public_fields_become_keys_base_class_first_in_declaration_order()
    {
        Assert.Equal("{\"baseFirst\":1,\"baseSecond\":2,\"derivedFirst\":\"d\",\"derivedSecond\":0.1}", Json.ToJson(new Derived()));
    }

    /// <summary>
    /// The fields start with non-empty values, so a null in the JSON that was merely skipped would
    /// leave "initial", "a", 1 or Level 4 behind and fail the read checks.
    /// </summary>
    public class Holder
    {
        public string? text = "initial";
        public List<string>? names = new() { "a" };
        public int[]? scores = { 1 };
        public LevelRecord? level = new() { Level = 4 };
        public List<LevelRecord?> levels = new();
    }

    [Fact]
    public void Null_is_never_written_and_never_read_into_a_record()
    {
        var record = new Holder { text = null, names = null, scores = null, level = null, levels = { null, new LevelRecord { Level = 2 } } };

        string text = Json.ToJson(record);

        // A null is written as the empty value of its field's type: "" for text, [] for a list or
        // array, and a record with default fields for a class, also inside a list.
        Assert.Equal(
            "{\"text\":\"\",\"names\":[],\"scores\":[],\"level\":{\"LevelMode\":0,\"Level\":0,\"TotalLevels\":0}," +
            "\"levels\":[{\"LevelMode\":0,\"Level\":0,\"TotalLevels\":0},{\"LevelMode\":0,\"Level\":2,\"TotalLevels\":0}]}", text);

        // Reading follows the same rule, so text from another writer that does contain null still
        // yields a record without null references.
        var back = Json.FromJson<Holder>(
            "{\"text\":null,\"names\":[null,\"b\"],\"scores\":null,\"level\":null,\"levels\":[null,{\"Level\":2}]}");
        Assert.Equal("", back.text);
        Assert.Equal(new[] { "", "b" }, back.names);
        Assert.Empty(back.scores!);
        Assert.Equal(0, back.level!.Level);
        Assert.Equal(new[] { 0, 2 }, back.levels.Select(l => l!.Level));
    }

    [Fact]
    public void Missing_keys_keep_initialisers_unknown_keys_are_ignored_and_names_are_case_sensitive()
    {
        // "FirstTimeLoaded" differs from the field only in its first letter, so it counts as
        // unknown and the field keeps 1, not 7. The nested "removedLater" value has to be skipped
        // as a whole for the key after it to be read.
        var record = Json.FromJson<PlayerRecord>(
            "{\"InventoryData\":\"bag\",\"FirstTimeLoaded\":7,\"removedLater\":{\"deep\":[1,{\"x\":null}]},\"PlayerLevelsList\":[{\"Level\":3}]}");

        Assert.Equal("bag", record.InventoryData);
        Assert.Equal(1, record.firstTimeLoaded);
        Assert.Equal(new[] { "1" }, record.modeSelection);
        var level = Assert.Single(record.PlayerLevelsList);
        Assert.Equal((Modes.Free, 3, 0), (level.LevelMode, level.Level, level.TotalLevels));
    }

    /// <summary>
    /// The double sits beside the float to show that each is written at its own precision: 0.1f
    /// widened to double first would come out as 0.10000000149011612.
    /// </summary>
    public class Numbers
    {
        public float f;
        public double d = 0.1;
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f, "1")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(16777216f, "16777216")]
    [InlineData(3.4028235e38f, "3.4028235E+38")]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    public void Floats_are_written_shortest_round_trip_and_read_back_exactly(float value, string expected)
    {
        string text = Json.ToJson(new Numbers { f = value });

        Assert.Equal($"{{\"f\":{expected},\"d\":0.1}}", text);
        var back = Json.FromJson<Numbers>(text);
        // Comparing bits demands the identical float, not merely a close one, and works for NaN,
        // which == never finds equal to itself.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.f));
        Assert.Equal(0.1, back.d);
    }

    /// <summary>
    /// The path tells the kinds of failure apart. Blank text has no path, malformed text or a root
    /// that is not an object gives "$", and a value of the wrong type gives the path of its field,
    /// with list indexes counted from 0. A number in quotes, a fraction or an overflowing value for
    /// an int is refused, not converted.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("null", "$")]
    [InlineData("[]", "$")]
    [InlineData("\"{}\"", "$")]
    [InlineData("42", "$")]
    [InlineData("{", "$")]
    [InlineData("{\"firstTimeLoaded\":1,}", "$")]
    [InlineData("{'firstTimeLoaded':1}", "$")]
    [InlineData("{} {}", "$")]
    [InlineData("{\"firstTimeLoaded\":\"1\"}", "$.firstTimeLoaded")]
    [InlineData("{\"firstTimeLoaded\":1.5}", "$.firstTimeLoaded")]
    [InlineData("{\"firstTimeLoaded\":null}", "$.firstTimeLoaded")]
    [InlineData("{\"firstTimeLoaded\":99999999999}", "$.firstTimeLoaded")]
    [InlineData("{\"modeSelection\":\"1\"}", "$.modeSelection")]
    [InlineData("{\"modeSelection\":[1]}", "$.modeSelection[0]")]
    [InlineData("{\"InventoryData\":{}}", "$.InventoryData")]
    [InlineData("{\"PlayerLevelsList\":[{\"Level\":3},{\"LevelMode\":\"Career\"}]}", "$.PlayerLevelsList[1].LevelMode")]
    public void Text_that_does_not_fit_the_record_fails_cleanly(string text, string? path)
    {
        var e = Assert.Throws<JsonRecordException>(() => Json.FromJson<PlayerRecord>(text));
        Assert.Equal(path, e.JsonPath);
        Assert.StartsWith("Cannot read PlayerRecord from JSON", e.Message);
        if (path is not null) Assert.Contains(path, e.Message);

        // The non-throwing form must agree with the throwing one: false, a null record and the
        // same message.
        Assert.False(Json.TryFromJson<PlayerRecord>(text, out var record, out string error));
        Assert.Null(record);
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void Overwrite_changes_only_the_named_fields_and_nothing_when_the_text_is_bad()
    {
        var record = Player();
        // Moved away from its initial value of 1, so the check below would notice if overwriting
        // reset fields that the text does not name.
        record.firstTimeLoaded = 0;

        Json.FromJsonOverwrite("{\"InventoryData\":\"sword\",\"unknown\":1}", record);
        Assert.Equal(("sword", 0, 5), (record.InventoryData, record.firstTimeLoaded, record.PlayerLevelsList[0].TotalLevels));

        // "InventoryData" comes first and is valid by itself; the error lies in a later key. The
        // record still holding "sword" afterwards shows that the text is checked in full before
        // any field is assigned.
        var e = Assert.Throws<JsonRecordException>(() =>
            Json.FromJsonOverwrite("{\"InventoryData\":\"shield\",\"PlayerLevelsList\":[{\"Level\":\"x\"}]}", record));
        Assert.Equal("$.PlayerLevelsList[0].Level", e.JsonPath);
        Assert.Equal("sword", record.InventoryData);
    }

    /// <summary>
    /// Holds the same records as an array and as a list, since both must treat null elements alike.
    /// The array starts with one element, so reading has to replace it, not add to it.
    /// </summary>
    public class Roster
    {
        public LevelRecord?[] levels = { new() { Level = 1 } };
        public List<LevelRecord?> history = new();
    }

    const string DefaultLevel = "{\"LevelMode\":0,\"Level\":0,\"TotalLevels\":0}";

    /// <summary>
    /// The cases put the null first, last, alone and in every position, so the handling cannot
    /// depend on a neighbouring element.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, 2 })]
    [InlineData(new[] { 3, -1 })]
    [InlineData(new[] { -1 })]
    [InlineData(new[] { -1, -1, -1 })]
    public void An_array_of_records_holding_a_null_writes_and_reads_it_as_a_default_record(int[] levels)
    {
        // -1 marks a null element.
        LevelRecord? Make(int level) => level < 0 ? null : new LevelRecord { Level = level, TotalLevels = 5 };
        // Make runs separately for the array and the list, so the two share no record objects.
        var record = new Roster { levels = levels.Select(Make).ToArray(), history = levels.Select(Make).ToList() };
        string Element(int level) => level < 0 ? DefaultLevel : $"{{\"LevelMode\":0,\"Level\":{level},\"TotalLevels\":5}}";
        string array = "[" + string.Join(",", levels.Select(Element)) + "]";

        string text = Json.ToJson(record);

        Assert.Equal($"{{\"levels\":{array},\"history\":{array}}}", text);
        Assert.Equal(levels.Select(l => l < 0).ToArray(), record.levels.Select(l => l is null).ToArray()); // the record itself is left as it was

        var back = Json.FromJson<Roster>(text);
        Assert.Equal(text, Json.ToJson(back));
        // The same levels with literal nulls. For { -1, 2 } this is
        // [null,{"LevelMode":0,"Level":2,"TotalLevels":5}], which must read back as levels 0 and
        // 2, just like the text Json wrote.
        string nulls = "[" + string.Join(",", levels.Select(l => l < 0 ? "null" : Element(l))) + "]";
        foreach (var read in new[] { back, Json.FromJson<Roster>($"{{\"levels\":{nulls},\"history\":{nulls}}}") })
        {
            Assert.Equal(levels.Select(l => Math.Max(l, 0)).ToArray(), read.levels.Select(l => l!.Level).ToArray());
            Assert.Equal(levels.Select(l => Math.Max(l, 0)).ToArray(), read.history.Select(l => l!.Level).ToArray());
            // TotalLevels separates a default record from a copied neighbour: 0 where the element
            // was null, 5 elsewhere.
            Assert.All(read.levels.Zip(levels), p => Assert.Equal(p.Second < 0 ? 0 : 5, p.First!.TotalLevels));
        }

        var overwritten = new Roster();
        Json.FromJsonOverwrite($"{{\"levels\":{nulls}}}", overwritten);
        Assert.Equal(levels.Length, overwritten.levels.Length);
        Assert.All(overwritten.levels, l => Assert.NotNull(l));
    }
}
