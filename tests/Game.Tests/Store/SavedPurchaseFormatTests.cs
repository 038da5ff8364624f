/*
 * Pins the JSON that purchases and selections leave in PlayerPrefs, so that a change to a field's
 * name, order or default shows up as a failed string comparison. The tests go through the economy
 * manager and the game record, or serialise the data classes directly, and then read the text back
 * into objects. A deliberate change of format has to be made in these strings as well, and would
 * affect saves already stored in the old form.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Store;
using Ironyard.Game.Tests.Economy;
using static Ironyard.Game.Tests.Economy.EconomyWorld;

namespace Ironyard.Game.Tests.Store;

/// <summary>The stored texts of owned items and selections, byte for byte.</summary>
public class SavedPurchaseFormatTests
{
    /// <summary>
    /// isBought stays false in the saved copy even though the item is owned: ownership is shown by
    /// presence in the StoreItem list, not by this flag.
    /// </summary>
    const string Lockpick =
        "{\"ID\":\"Lockpick\",\"OnceBuy\":true,\"Coin\":50,\"Gem\":0,\"AdUnlock\":false,\"isBought\":false," +
        "\"ItemImage\":\"ItemsImage/Lockpick\",\"ImageColor\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1},\"ItemStatsList\":[" +
        "{\"Icon\":\"ItemsImage/StatPower\",\"StatName\":\"Power\",\"CurrentStats\":3,\"TotalStats\":10}," +
        "{\"Icon\":\"ItemsImage/StatStealth\",\"StatName\":\"Stealth\",\"CurrentStats\":8,\"TotalStats\":10}," +
        "{\"Icon\":\"ItemsImage/StatDurability\",\"StatName\":\"Durability\",\"CurrentStats\":4,\"TotalStats\":10}]}";

    [Fact]
    public void A_main_store_purchase_is_saved_as_a_whole_copy_inside_the_player_record()
    {
        using var w = new EconomyWorld();
        var item = Catalogue.FindRequiredItem("Lockpick")!;
        Assert.True(Manager.Loss(item));
        // Loss only settles the price. The caller must add the item to the owned list and then
        // encode it, or the purchase is not stored.
        Manager.playerBoughtItems.StoreItem.Add(item.Copy());
        Manager.EncodeInventoryToJson();

        var gm = GameManager.instance!;
        // Loading again makes the assertion below read what was stored rather than what was in
        // memory.
        gm.LoadData();
        Assert.Equal("{\"StoreItem\":[" + Lockpick + "],\"PlayerSelectionItems\":[]}", gm.playerPrefData.InventoryData);
        // The balance under this key is separate from the Coins field inside the saved game
        // record, which the next test finds at 30.
        Assert.Equal(50, PlayerPrefs.GetInt(PrefKeys.CoinPlayerPref));

        // A reload replaces the record; the copy does not share the catalogue entry.
        var before = Manager.playerBoughtItems;
        Manager.DecodeInventoryFromJson(null);
        Assert.NotSame(before, Manager.playerBoughtItems);
        Assert.True(Manager.playerBoughtItems.HasStoreItem("Lockpick"));
        Assert.False(Manager.playerBoughtItems.HasSelectionItem("Lockpick"));
        Assert.NotSame(item, Manager.playerBoughtItems.StoreItem[0]);
    }

    [Fact]
    public void Saving_the_owned_items_rereads_the_record_so_unsaved_changes_elsewhere_are_dropped()
    {
        using var w = new EconomyWorld();
        var gm = GameManager.instance!;
        gm.LoadData();
        Assert.Equal(30, gm.playerPrefData.Coins);
        gm.playerPrefData.Coins = 999; // never saved
        // Encoding loads the stored record, where Coins is 30, puts the owned items in and writes
        // it back, so the 999 held in memory is lost. Code that changes other fields of the record
        // must save them before calling this.
        Manager.EncodeInventoryToJson();
        gm.LoadData();
        Assert.Equal(30, gm.playerPrefData.Coins);
        Assert.Contains("\"Coins\":30,", PlayerPrefs.GetString(PrefKeys.GameData));
    }

    [Fact]
    public void A_selection_is_stored_under_PlayerSelection_in_the_exact_format()
    {
        using var w = new EconomyWorld();
        var wardrobe = Catalogue.EconomyData.consumableItems.PlayerSelectionItems;
        var hair = wardrobe[0].Items.Find(i => i.ID == "Hair Mohawk")!;
        var selections = new PurchasedItems();
        selections.PurchasedSave.Add(new SaveItems { tabName = wardrobe[0].TabName, savedItems = hair.Copy() });
        // A default entry pins what untouched fields look like: empty strings instead of null,
        // OnceBuy true, opaque white and an empty stats list.
        selections.PurchasedSave.Add(new SaveItems());
        PlayerPrefs.SetString(PrefKeys.PlayerSelection, Json.ToJson(selections));

        const string expected =
            "{\"PurchasedSave\":[" +
            "{\"tabName\":\"Hair\",\"savedItems\":{\"ID\":\"Hair Mohawk\",\"OnceBuy\":false,\"Coin\":0,\"Gem\":4,\"AdUnlock\":false," +
            "\"isBought\":false,\"ItemImage\":\"ItemsImage/Hair Mohawk\",\"ImageColor\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1},\"ItemStatsList\":[]}}," +
            "{\"tabName\":\"\",\"savedItems\":{\"ID\":\"\",\"OnceBuy\":true,\"Coin\":0,\"Gem\":0,\"AdUnlock\":false," +
            "\"isBought\":false,\"ItemImage\":\"\",\"ImageColor\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1},\"ItemStatsList\":[]}}]}";
        Assert.Equal(expected, PlayerPrefs.GetString(PrefKeys.PlayerSelection));

        // The same text must also load, including the nested item and its colour, so the format is
        // held in both directions.
        var back = Json.FromJson<PurchasedItems>(expected);
        Assert.Equal("Hair Mohawk", back.PurchasedSave[0].savedItems.ID);
        Assert.Equal(4, back.PurchasedSave[0].savedItems.Gem);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), back.PurchasedSave[1].savedItems.ImageColor);
    }

    [Fact]
    public void An_empty_owned_record_round_trips_as_two_empty_lists()
    {
        string text = Json.ToJson(new PlayerBoughtItems());
        // Empty lists are written out as [] and not omitted, and they come back as usable empty
        // lists instead of null.
        Assert.Equal("{\"StoreItem\":[],\"PlayerSelectionItems\":[]}", text);
        var back = Json.FromJson<PlayerBoughtItems>(text);
        Assert.Empty(back.StoreItem);
        Assert.Empty(back.PlayerSelectionItems);
    }

    [Theory]
    [InlineData(true, 5, 0, "ad")]    // the advertisement flag wins over a gem price
    [InlineData(false, 5, 100, "gem")]
    [InlineData(false, 0, 100, "coin")]
    [InlineData(false, 0, 0, "coin")] // free, still a coin item
    public void The_price_kind_follows_the_advertisement_flag_then_the_gem_price(bool ad, int gem, int coin, string kind)
    {
        var item = new ItemCost { AdUnlock = ad, Gem = gem, Coin = coin };
        // The flags are asked in the order ad, gem, coin. With 5 gems and 100 coins the second
        // question answers "gem"; with both prices at 0 the third still answers "coin", so "none"
        // would appear only if all three flags were false.
        Assert.Equal(kind, item.IsAdItem ? "ad" : item.IsGemItem ? "gem" : item.IsCoinItem ? "coin" : "none");
    }
}
