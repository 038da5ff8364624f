using System.Text.Json.Nodes;
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Tests.App;

/// <summary>
/// tests/scripts/meta.txt played headless from one fresh data folder: the rewards, the profile,
/// a won training round, the bag and the inventory, the computer shop, with the menus between
/// them; what each part left must still be there at the end.
/// </summary>
public sealed class MetaScriptTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-meta-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    [Fact]
    public void One_sitting_claims_spins_creates_a_profile_trains_moves_the_radio_and_buys_a_helmet()
    {
        // A fresh record with the training mode open; its won round opens the city story.
        GameProcess.SeedRecord(_dir.FullName, record => record["modeSelection"] = new JsonArray("1", "5"));

        GameProcess.PlayScript(_dir.FullName, "meta.txt", new[] { "--width", "1280", "--height", "720" });

        using var after = SqlitePreferenceStore.Open(_dir.FullName);
        Assert.True(after.TryGetInt(PrefKeys.DailyReward("DailyReward"), out int claimed));
        Assert.Equal(1, claimed);
        Assert.True(after.TryGetString(Ironyard.Game.Profile.LegalPolicy.NameKey, out string? name));
        Assert.Equal("Ada", name);
        // 100 + 50 (the day) + 20 (the wheel) + 100 (the round) - 80 (the helmet) - 40 (the groceries).
        Assert.True(after.TryGetInt(PrefKeys.CoinPlayerPref, out int coins));
        Assert.Equal(150, coins);

        Assert.True(after.TryGetString(PrefKeys.GameData, out string? saved));
        var record = JsonNode.Parse(saved!)!;
        Assert.Equal(1, (int)GameProcess.LevelsOf(record, Modes.Training)["Level"]!);
        Assert.Contains("2", record["modeSelection"]!.AsArray().Select(m => (string)m!));
        Assert.Equal("{\"Inventory\":[{\"Name\":\"Radio\"}]}", (string)record["ShopData"]!);
        Assert.True(after.TryGetString(PrefKeys.storeDataString, out string? shop));
        var helmet = JsonNode.Parse(shop!)!["BikesShop"]!["storeItem"]!.AsArray().First(i => (string)i!["name"]! == "Helmet")!;
        Assert.True((bool)helmet["isBought"]!);

        var log = File.ReadAllText(Path.Combine(_dir.FullName, "player.log"));
        Assert.DoesNotContain("[Error]", log);
        Assert.DoesNotContain("Training round lost", log);
    }
}
