/*
 * Loads the real menu scene in an engine harness and follows the progress record between
 * GameManager's live object and its text in PlayerPrefs. Until a text is stored, the manager works
 * on the default object held by PlayerPrefDataObject; after that, LoadData builds a new record
 * from the text. The tests store or save a text, load it, then compare the live fields, the next
 * saved text and the log. Unreadable text is set aside under a second key, and numbers out of
 * range are clamped. GameManager.instance is static, so the constructor clears it before it loads
 * the scene.
 */
using Ironyard.Content;
using Ironyard.Content.Scenes;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Tests.Data;

/// <summary>The progress record as the player's store sees it, through the real menu scene.</summary>
public class GameManagerRecordTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up when the constructor
    /// registers and loads the scene.
    /// </summary>
    readonly EngineHarness _h = new();

    // The authored default record, exactly as the first save writes it.
    const string DefaultText =
        "{\"modeSelection\":[\"1\"],\"firstTimeLoaded\":1,\"Music\":1,\"Sound\":1,\"Quality\":0,\"Coins\":30,\"Cash\":30," +
        "\"InventoryData\":\"\",\"ShopData\":\"\",\"BagData\":\"\",\"PlayerLevelsList\":[" +
        "{\"LevelMode\":1,\"Level\":0,\"TotalLevels\":5},{\"LevelMode\":2,\"Level\":0,\"TotalLevels\":5}," +
        "{\"LevelMode\":3,\"Level\":0,\"TotalLevels\":5},{\"LevelMode\":5,\"Level\":0,\"TotalLevels\":5}]," +
        "\"PlayerPrefList\":[]}";

    public GameManagerRecordTests()
    {
        // An instance left by another test would count as the living manager, and the one in the
        // new scene would then destroy itself.
        GameManager.instance = null;
        GameContent.Install();
        // Registered after the content is installed and before the load, so that index 0 is built
        // by the method below.
        SceneManager.Register(0, MenuScene.Name, MenuWithoutEconomy);
        _h.LoadScene(0);
    }

    /// <summary>
    /// The menu scene without the currency manager, which saves an empty owned-items record on
    /// the first run: these cases are about the record before anything is saved.
    /// </summary>
    static void MenuWithoutEconomy(Scene scene)
    {
        MenuScene.Build(scene);
        var economy = GameObject.Find("Managers")?.transform.Find("EconomySystemManager");
        // DestroyImmediate takes the object away while the scene is being built. Plain Destroy
        // waits for the end of the frame, by which time the manager could have saved its record.
        if (economy is not null) Object.DestroyImmediate(economy.gameObject);
    }

    public void Dispose() => _h.Dispose();

    static GameManager Gm => GameManager.instance!;

    [Fact]
    public void Start_up_takes_the_instance_loads_the_default_object_and_writes_nothing()
    {
        Assert.NotNull(GameManager.instance);
        // With nothing stored, the live record is the authored object itself and no copy. Other
        // tests use this identity to tell the default from a loaded record.
        Assert.Same(Gm.PlayerPrefDataObject!.playerPrefData, Gm.playerPrefData);
        Assert.Equal(Modes.MainMenu, Gm.TempMode);
        Assert.False(PlayerPrefs.HasKey(PrefKeys.GameData));
        // The manager has moved to the persistent scene, so it outlives the menu scene that
        // created it.
        Assert.Same(SceneManager.persistentScene, Gm.gameObject.scene);
    }

    [Fact]
    public void First_save_writes_the_default_record_text_exactly()
    {
        Gm.SaveData();
        Assert.Equal(DefaultText, PlayerPrefs.GetString(PrefKeys.GameData));
    }

    [Fact]
    public void Changes_before_the_first_save_survive_reloads_and_reach_the_first_save()
    {
        Gm.playerPrefData.Coins = 75;
        // No text is stored yet, so this load has nothing to read and must leave the live object
        // alone; Coins must not fall back from 75 to 30.
        Gm.LoadData();
        Assert.Equal(75, Gm.playerPrefData.Coins);
        Gm.SaveData();
        Assert.Equal(DefaultText.Replace("\"Coins\":30", "\"Coins\":75"), PlayerPrefs.GetString(PrefKeys.GameData));
    }

    [Fact]
    public void After_the_first_save_every_reload_replaces_the_record_and_drops_unsaved_changes()
    {
        Gm.SaveData();
        // The store now holds a text, so this load parses it into a new object and leaves the
        // default one behind.
        Gm.LoadData();
        var loaded = Gm.playerPrefData;
        Assert.NotSame(Gm.PlayerPrefDataObject!.playerPrefData, loaded);

        // Added twice: the saved list must keep both entries in order and not fold them into one.
        loaded.modeSelection.Add("2");
        loaded.modeSelection.Add("2");
        loaded.PlayerLevelsList[0].Level = 3;
        loaded.BagData = "{\"slots\":[\"Hat\"]}";
        Gm.SaveData();
        string saved = PlayerPrefs.GetString(PrefKeys.GameData);
        Assert.Contains("\"modeSelection\":[\"1\",\"2\",\"2\"]", saved);
        Assert.Contains("{\"LevelMode\":1,\"Level\":3,\"TotalLevels\":5}", saved);
        Assert.Contains("\"BagData\":\"{\\\"slots\\\":[\\\"Hat\\\"]}\"", saved); // nested JSON stays an escaped string

        Gm.playerPrefData.Music = 0; // not saved
        // Until here "loaded" was the live record. The reload puts another object in its place, so
        // a reference held across LoadData goes stale and changes made through it no longer reach
        // a save.
        Gm.LoadData();
        Assert.NotSame(loaded, Gm.playerPrefData);
        Assert.Equal(1, Gm.playerPrefData.Music);
        // Jail is the entry with LevelMode 1, set to level 3 above; city is mode 2, unlocked by
        // the "2" added to modeSelection.
        Assert.Equal(3, Gm.playerPrefData.LevelsFor(Modes.Jail)!.Level);
        Assert.True(Gm.playerPrefData.IsModeUnlocked(Modes.city));
        Assert.Equal("{\"slots\":[\"Hat\"]}", Gm.playerPrefData.BagData);
    }

    [Fact]
    public void Unused_fields_keep_whatever_values_they_had()
    {
        // Each Replace gives one field a value the default does not have, so equal text after a
        // load and a save shows that none of them was dropped, reset or moved.
        var custom = DefaultText.Replace("\"firstTimeLoaded\":1", "\"firstTimeLoaded\":0")
            .Replace("\"ShopData\":\"\"", "\"ShopData\":\"old\"")
            .Replace("\"PlayerPrefList\":[]", "\"PlayerPrefList\":[{\"Key\":\"k\",\"Value\":\"v\"}]");
        PlayerPrefs.SetString(PrefKeys.GameData, custom);
        Gm.LoadData();
        Gm.SaveData();
        Assert.Equal(custom, PlayerPrefs.GetString(PrefKeys.GameData));
    }

    /// <summary>
    /// The rows include text that is no JSON, a field of the wrong type and a list in place of the
    /// record; all must end in the same fallback.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Coins\":\"thirty\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void An_unreadable_record_falls_back_to_the_default_and_is_kept_aside(string bad)
    {
        PlayerPrefs.SetString(PrefKeys.GameData, bad);
        Gm.LoadData();
        // The fallback is the default object itself, so the manager is back in the state it has
        // before a first save.
        Assert.Same(Gm.PlayerPrefDataObject!.playerPrefData, Gm.playerPrefData);
        Assert.Equal(bad, PlayerPrefs.GetString(PrefKeys.GameDataUnreadable));
        Assert.True(_h.Logged("GameData could not be read"));

        Gm.SaveData(); // the next save writes a sound record; the bad text stays recoverable
        Assert.Equal(DefaultText, PlayerPrefs.GetString(PrefKeys.GameData));
        Assert.Equal(bad, PlayerPrefs.GetString(PrefKeys.GameDataUnreadable));
    }

    [Fact]
    public void Unreadable_records_found_one_after_another_are_all_kept_newest_first()
    {
        PlayerPrefs.SetString(PrefKeys.GameData, "first bad");
        Gm.LoadData();
        Gm.LoadData(); // every reader reloads: the same text is kept once
        Gm.SaveData();
        PlayerPrefs.SetString(PrefKeys.GameData, "{\"Coins\":\"second bad\"}");
        Gm.LoadData();

        Assert.Same(Gm.PlayerPrefDataObject!.playerPrefData, Gm.playerPrefData);
        Assert.Equal("{\"Coins\":\"second bad\"}", PlayerPrefs.GetString(PrefKeys.GameDataUnreadable));
        // The plain key holds the newest copy and the older one has moved on to ".1". That ".2" is
        // absent shows that loading the first text twice added no further copy.
        Assert.Equal("first bad", PlayerPrefs.GetString(PrefKeys.GameDataUnreadable + ".1"));
        Assert.False(PlayerPrefs.HasKey(PrefKeys.GameDataUnreadable + ".2"));
        // Three loads met a bad text but only two errors are expected: a repeat of the same text
        // is not logged again.
        Assert.Equal(2, _h.Log.Count(l => l.StartsWith("[Error] GameData could not be read", StringComparison.Ordinal)));
    }

    // One out-of-range value per row: the loaded field, the log line, and the next save's text,
    // which keeps the record's format and field order with only that value changed.
    [Theory]
    [InlineData("\"Music\":1", "\"Music\":-7", "Music -7 is outside 0..1, 0 is used", "\"Music\":0")]
    [InlineData("\"Sound\":1", "\"Sound\":5", "Sound 5 is outside 0..1, 1 is used", "\"Sound\":1")]
    [InlineData("\"Quality\":0", "\"Quality\":99", "Quality 99 is outside 0..2, 2 is used", "\"Quality\":2")]
    [InlineData("\"Coins\":30", "\"Coins\":-20", "Coins -20 is outside 0..2147483647, 0 is used", "\"Coins\":0")]
    [InlineData("{\"LevelMode\":1,\"Level\":0,", "{\"LevelMode\":1,\"Level\":-5,",
        "PlayerLevelsList[0] (Jail) Level -5 is outside 0..4, 0 is used", "{\"LevelMode\":1,\"Level\":0,")]
    [InlineData("{\"LevelMode\":2,\"Level\":0,", "{\"LevelMode\":2,\"Level\":1000000000,",
        "PlayerLevelsList[1] (city) Level 1000000000 is outside 0..4, 4 is used", "{\"LevelMode\":2,\"Level\":4,")]
    [InlineData("{\"LevelMode\":3,\"Level\":0,\"TotalLevels\":5}", "{\"LevelMode\":3,\"Level\":3,\"TotalLevels\":0}",
        "PlayerLevelsList[2] (Free) TotalLevels 0 is outside 1..5, 5 is used", "{\"LevelMode\":3,\"Level\":3,\"TotalLevels\":5}")]
    [InlineData("{\"LevelMode\":5,\"Level\":0,\"TotalLevels\":5}", "{\"LevelMode\":5,\"Level\":999999,\"TotalLevels\":1000000}",
        "PlayerLevelsList[3] (Training) TotalLevels 1000000 is outside 1..5, 5 is used", "{\"LevelMode\":5,\"Level\":4,\"TotalLevels\":5}")]
    public void Out_of_range_values_of_a_sound_record_are_brought_into_range_on_load_and_logged(
        string sound, string stored, string logged, string saved)
    {
        // Replace does nothing when it finds no match, so a mistyped row would quietly test the
        // unchanged default; this check catches that.
        Assert.Contains(sound, DefaultText);
        PlayerPrefs.SetString(PrefKeys.GameData, DefaultText.Replace(sound, stored));
        Gm.LoadData();
        // Loaded twice, so that the single warning expected below also proves that a repeated load
        // adds none.
        Gm.LoadData();

        Assert.Single(_h.Log, l => l.StartsWith("[Warning] GameData holds values out of range", StringComparison.Ordinal) && l.Contains(logged));
        // Clamp returns what it had to change, so an empty result means that the loaded record
        // already lies within its limits.
        Assert.Empty(PlayerPrefDataLimits.Clamp(Gm.playerPrefData, Gm.PlayerPrefDataObject!.playerPrefData));
        Gm.SaveData();
        // The highest level is TotalLevels - 1, so the total has to be corrected first. In the
        // Training row 1000000 becomes 5 and then level 999999 becomes 4; checked against the
        // uncorrected total, 999999 would have passed.
        Assert.Equal(DefaultText.Replace(sound, saved), PlayerPrefs.GetString(PrefKeys.GameData));
    }

    [Fact]
    public void A_record_missing_newer_fields_keeps_their_defaults()
    {
        PlayerPrefs.SetString(PrefKeys.GameData, "{\"modeSelection\":[\"1\",\"3\"],\"Coins\":5,\"Unknown\":true}");
        Gm.LoadData();
        Assert.Equal(5, Gm.playerPrefData.Coins);
        // Cash is missing from the text and keeps its default of 30, while the unknown field is
        // ignored without an error.
        Assert.Equal(30, Gm.playerPrefData.Cash);
        Assert.Equal(new[] { "1", "3" }, Gm.playerPrefData.modeSelection);
        // The level list does not follow the authored record: when the text lacks it, it is empty
        // and does not hold the four default entries.
        Assert.Empty(Gm.playerPrefData.PlayerLevelsList);
    }

    [Fact]
    public void A_second_game_manager_in_a_later_scene_destroys_its_own_object()
    {
        // Index 1 builds the menu once more under another name, so a second GameManager appears
        // while the first still lives in the persistent scene.
        SceneManager.Register(1, "Jail", _ => MenuWithoutEconomy(null!));
        var first = Gm;
        first.CurrentMode = Modes.Jail;
        // A fresh record would have 30 coins, so 12 at the end shows that the first manager's
        // record was kept.
        first.playerPrefData.Coins = 12;
        _h.LoadScene(1);
        // Destroy takes effect only at the end of a frame, so a step must pass before the managers
        // are counted.
        _h.Step();
        Assert.Same(first, GameManager.instance);
        Assert.Single(Object.FindObjectsOfType<GameManager>());
        Assert.Equal(Modes.Jail, first.CurrentMode);
        Assert.Equal(12, first.playerPrefData.Coins);
    }
}
