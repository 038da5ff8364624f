/*
 * Plays a scripted walk through the real game in a temporary directory, then opens that
 * directory's preference store to check what the run saved. The record has to be seeded before the
 * script is played, and the store is read only after the play call returns. The inventory and bag
 * are JSON texts held as strings inside the saved JSON record, so they are compared as exact text.
 */
using System.Text.Json.Nodes;
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.App;

namespace Ironyard.Game.Tests.Bags;

/// <summary>The bag-inventory-computer walk played headless against the real game, and what it leaves in the store.</summary>
public class InventoryScriptTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-inventory-");

    public void Dispose()
    {
        // A file still in use makes the delete throw IOException; a leftover temporary directory
        // must not fail the test.
        try { _dir.Delete(true); } catch (IOException) { }
    }

    [Fact]
    public void The_walk_picks_up_the_radio_drags_it_into_the_stash_and_buys_at_the_computer()
    {
        // A fresh run writes the record; the city story is then opened in it.
        GameProcess.SeedRecord(_dir.FullName, record =>
        {
            record["modeSelection"] = new JsonArray("1", "2");
        });

        GameProcess.PlayScript(_dir.FullName, "meta-inventory.txt", new[] { "--width", "1280", "--height", "720" });

        using var after = SqlitePreferenceStore.Open(_dir.FullName);
        Assert.True(after.TryGetString(PrefKeys.GameData, out string? saved));
        var played = JsonNode.Parse(saved!)!;
        Assert.Equal("{\"Inventory\":[{\"Name\":\"Radio\"}]}", (string)played["ShopData"]!);
        Assert.Equal("{\"BagItems\":[{\"Name\":\"\"},{\"Name\":\"\"},{\"Name\":\"\"},{\"Name\":\"\"}]}", (string)played["BagData"]!);
        Assert.True(after.TryGetString(PrefKeys.storeDataString, out string? shop));
        var helmet = JsonNode.Parse(shop!)!["BikesShop"]!["storeItem"]!.AsArray().First(i => (string)i!["name"]! == "Helmet")!;
        Assert.True((bool)helmet["isBought"]!);
        var log = File.ReadAllText(Path.Combine(_dir.FullName, "player.log"));
        Assert.DoesNotContain("[Error]", log);
    }
}
