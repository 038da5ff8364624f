using Ironyard.Content;
using Ironyard.Content.Scenes;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Tests.Data;

/// <summary>The progress record as the player's store sees it, through the real menu scene.</summary>
public class GameManagerRecordTests : IDisposable
{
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
        GameManager.instance = null;
        GameContent.Install();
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
        if (economy is not null) Object.DestroyImmediate(economy.gameObject);
    }

    public void Dispose() => _h.Dispose();

    static GameManager Gm => GameManager.instance!;

    [Fact]
    public void Start_up_takes_the_instance_loads_the_default_object_and_writes_nothing()
    {
        Assert.NotNull(GameManager.instance);
        Assert.Same(Gm.PlayerPrefDataObject!.playerPrefData, Gm.playerPrefData);
        Assert.Equal(Modes.MainMenu, Gm.TempMode);
        Assert.False(PlayerPrefs.HasKey(PrefKeys.GameData));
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
        Gm.LoadData();
        Assert.Equal(75, Gm.playerPrefData.Coins);
        Gm.SaveData();
        Assert.Equal(DefaultText.Replace("\"Coins\":30", "\"Coins\":75"), PlayerPrefs.GetString(PrefKeys.GameData));
    }

    [Fact]
    public void After_the_first_save_every_reload_replaces_the_record_and_drops_unsaved_changes()
    {
        Gm.SaveData();
        Gm.LoadData();
        var loaded = Gm.playerPrefData;
        Assert.NotSame(Gm.PlayerPrefDataObject!.playerPrefData, loaded);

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
        Gm.LoadData();
        Assert.NotSame(loaded, Gm.playerPrefData);
        Assert.Equal(1, Gm.playerPrefData.Music);
        Assert.Equal(3, Gm.playerPrefData.LevelsFor(Modes.Jail)!.Level);
        Assert.True(Gm.playerPrefData.IsModeUnlocked(Modes.city));
        Assert.Equal("{\"slots\":[\"Hat\"]}", Gm.playerPrefData.BagData);
    }

    [Fact]
    public void Unused_fields_keep_whatever_values_they_had()
    {
        var custom = DefaultText.Replace("\"firstTimeLoaded\":1", "\"firstTimeLoaded\":0")
            .Replace("\"ShopData\":\"\"", "\"ShopData\":\"old\"")
            .Replace("\"PlayerPrefList\":[]", "\"PlayerPrefList\":[{\"Key\":\"k\",\"Value\":\"v\"}]");
        PlayerPrefs.SetString(PrefKeys.GameData, custom);
        Gm.LoadData();
        Gm.SaveData();
        Assert.Equal(custom, PlayerPrefs.GetString(PrefKeys.GameData));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Coins\":\"thirty\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void An_unreadable_record_falls_back_to_the_default_and_is_kept_aside(string bad)
    {
        PlayerPrefs.SetString(PrefKeys.GameData, bad);
        Gm.LoadData();
        Assert.Same(Gm.PlayerPrefDataObject!.playerPrefData, Gm.playerPrefData);
        Assert.Equal(bad, PlayerPrefs.GetString(PrefKeys.GameDataUnreadable));
        Assert.True(_h.Logged("GameData could not be read"));

        Gm.SaveData(); // the next save writes a sound record; the bad text stays recoverable
        Assert.Equal(DefaultText, PlayerPrefs.GetString(PrefKeys.GameData));
        Assert.Equal(bad, PlayerPrefs.GetString(PrefKeys.GameDataUnreadable));
    }

    [Fact]
    public void A_record_missing_newer_fields_keeps_their_defaults()
    {
        PlayerPrefs.SetString(PrefKeys.GameData, "{\"modeSelection\":[\"1\",\"3\"],\"Coins\":5,\"Unknown\":true}");
        Gm.LoadData();
        Assert.Equal(5, Gm.playerPrefData.Coins);
        Assert.Equal(30, Gm.playerPrefData.Cash);
        Assert.Equal(new[] { "1", "3" }, Gm.playerPrefData.modeSelection);
        Assert.Empty(Gm.playerPrefData.PlayerLevelsList);
    }

    [Fact]
    public void A_second_game_manager_in_a_later_scene_destroys_its_own_object()
    {
        SceneManager.Register(1, "Jail", _ => MenuWithoutEconomy(null!));
        var first = Gm;
        first.CurrentMode = Modes.Jail;
        first.playerPrefData.Coins = 12;
        _h.LoadScene(1);
        _h.Step();
        Assert.Same(first, GameManager.instance);
        Assert.Single(Object.FindObjectsOfType<GameManager>());
        Assert.Equal(Modes.Jail, first.CurrentMode);
        Assert.Equal(12, first.playerPrefData.Coins);
    }
}
