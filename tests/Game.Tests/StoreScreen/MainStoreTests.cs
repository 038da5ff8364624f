/*
 * Drives the main store through its real menu scene by pressing tiles and answering the message
 * box, then checks tiles, balances and saved texts together. A press on an unowned tile leads to a
 * question or a refusal; a confirmed purchase pays, adds the item to the owned record, selects it
 * for its tab and moves its tile to the owned list. StoreWorld sets up the scene, the balances and
 * optional ad failures, and its static helpers read the current state, so each test creates its
 * world before using them.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Economy;
using Ironyard.Game.Store;
using static Ironyard.Game.Tests.Economy.EconomyWorld;
using static Ironyard.Game.Tests.StoreScreen.StoreWorld;

namespace Ironyard.Game.Tests.StoreScreen;

/// <summary>The main store on the real menu scene: tiles, price marks, the buy flows, the owned list and the details panel.</summary>
public class MainStoreTests
{
    [Fact]
    public void First_opening_saves_every_tabs_first_item_and_shows_the_first_tab_with_its_marks()
    {
        using var w = new StoreWorld();
        Assert.False(PlayerPrefs.HasKey(PrefKeys.PlayerSelection));
        var s = w.OpenMainStore();
        Assert.Equal(new[] { "Tools", "Gadgets", "Boosts" }, Tiles(s.LeftTab!));
        // Merely opening the store writes a selection for each tab, taking the tab's first item,
        // although the player has pressed nothing.
        Assert.Equal(new[] { ("Tools", "Lockpick"), ("Gadgets", "Radio"), ("Boosts", "Energy Drink") },
            Saved.Select(e => (e.tabName, e.savedItems.ID)));
        lock (w.H.Log) Assert.Equal(3, w.H.Log.Count(l => l.Contains("Seleted items by Player is : ")));
        Assert.Equal(new[] { "Lockpick", "Rope", "Flashlight", "Crowbar" }, Tiles(s.RightTab!));

        var coin = Tile(s, "Lockpick");
        // The tuple reads price text, coin icon, gem icon, ad mark. Just one of the three marks
        // may show, matching the item's price kind.
        Assert.Equal(("50", true, false, false), (TileText(coin, "Price"), Shows(coin, "CoinIcon"), Shows(coin, "GemIcon"), Shows(coin, "Ad")));
        var gem = Tile(s, "Flashlight");
        Assert.Equal(("5", false, true, false), (TileText(gem, "Price"), Shows(gem, "CoinIcon"), Shows(gem, "GemIcon"), Shows(gem, "Ad")));
        var ad = Tile(s, "Crowbar");
        Assert.Equal((false, false, true), (Shows(ad, "CoinIcon"), Shows(ad, "GemIcon"), Shows(ad, "Ad")));
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), coin.Find("BG/Image")!.localScale);
    }

    [Fact]
    public void Pressing_a_tab_shows_its_items()
    {
        using var w = new StoreWorld();
        var s = w.OpenMainStore();
        w.Press(s.LeftTab!.Find("Boosts")!);
        // selectedTab counts from zero, so Boosts, the third tab, is 2. The index and the tab name
        // must move together.
        Assert.Equal((2, "Boosts"), (s.selectedTab, s.currentStoreTabs));
        Assert.Equal(new[] { "Energy Drink", "Sneakers", "Gloves", "Disguise" }, Tiles(s.RightTab!));
    }

    public static IEnumerable<object[]> Purchases => new[]
    {
        // item, coins, gems, question (or refusal), bought, coins after, gems after
        new object[] { "Lockpick", 50, 0, "Do you want to buy this item using Coin", true, 0, 0 },   // equal balance buys
        new object[] { "Lockpick", 49, 0, "You dont have enough Coins", false, 49, 0 },
        new object[] { "Flashlight", 0, 5, "Do you want to buy this item using Gems", true, 0, 0 },
        new object[] { "Flashlight", 500, 4, "You dont have enough Gems", false, 500, 4 },
    };

    /// <summary>
    /// The price is compared with the balance in its own currency only: Flashlight costs 5 gems, so
    /// 500 coins with 4 gems is refused and both balances stay as they were. A balance equal to the
    /// price is enough, so 50 coins buy the Lockpick and leave 0.
    /// </summary>
    [Theory, MemberData(nameof(Purchases))]
    public void Buying_pays_the_price_in_its_currency_or_refuses_with_only_Close(string id, int coins, int gems, string message, bool bought, int coinsAfter, int gemsAfter)
    {
        using var w = new StoreWorld(coins: coins, gems: gems);
        var s = w.OpenMainStore();
        w.Press(Tile(s, id));
        Assert.Equal(message, Box.MessageArea!.text);
        // A case that ends in a purchase shows Yes and No without Close; a refusal shows Close
        // alone. The next step therefore answers with the button that is on screen.
        Assert.Equal((bought, bought, !bought), (Box.Yes!.activeSelf, Box.No!.activeSelf, Box.Close!.activeSelf));
        if (bought) Box.ActionButtonYes(); else Box.ActionButtonOK_Close();
        w.H.Step(2);
        Assert.Equal((coinsAfter, gemsAfter), (Manager.Coin_Change, Manager.Gem_Change));
        Assert.Equal(bought, Manager.playerBoughtItems.HasStoreItem(id));
        // The tile is in one list or the other: a purchase takes it out of the shop side and puts
        // it in the owned list, and a refusal leaves it where it was.
        Assert.Equal(!bought, Tiles(s.RightTab!).Contains(id));
        Assert.Equal(bought ? new[] { id } : Array.Empty<string>(), Tiles(s.OwnTab!).ToArray());
    }

    /// <summary>
    /// The same text is expected in the inventory and in the selection, so both must save the whole
    /// item in the same form.
    /// </summary>
    const string Lockpick = "{\"ID\":\"Lockpick\",\"OnceBuy\":true,\"Coin\":50,\"Gem\":0,\"AdUnlock\":false,\"isBought\":false,"
        + "\"ItemImage\":\"ItemsImage/Lockpick\",\"ImageColor\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1},\"ItemStatsList\":["
        + "{\"Icon\":\"ItemsImage/StatPower\",\"StatName\":\"Power\",\"CurrentStats\":3,\"TotalStats\":10},"
        + "{\"Icon\":\"ItemsImage/StatStealth\",\"StatName\":\"Stealth\",\"CurrentStats\":8,\"TotalStats\":10},"
        + "{\"Icon\":\"ItemsImage/StatDurability\",\"StatName\":\"Durability\",\"CurrentStats\":4,\"TotalStats\":10}]}";

    [Fact]
    public void A_purchase_writes_the_exact_owned_items_and_selection_texts_and_the_owned_tile_opens_the_details()
    {
        using var w = new StoreWorld();
        var s = w.OpenMainStore();
        w.Press(Tile(s, "Lockpick"));
        Box.ActionButtonYes();
        w.H.Step(2);

        Assert.Equal("{\"StoreItem\":[" + Lockpick + "],\"PlayerSelectionItems\":[]}", Inventory);
        // Only the start is compared, up to the Gadgets entry's id, because the remaining items
        // are not spelled out here. The count below shows that the purchase replaced the Tools
        // entry instead of adding a fourth.
        Assert.StartsWith("{\"PurchasedSave\":[{\"tabName\":\"Tools\",\"savedItems\":" + Lockpick
            + "},{\"tabName\":\"Gadgets\",\"savedItems\":{\"ID\":\"Radio\",", SelectionText);
        Assert.Equal(3, Saved.Count);

        var details = s._objectDetails!;
        Assert.False(details.gameObject.activeSelf);
        w.Press(s.OwnTab!.Find("Lockpick")!);
        Assert.True(details.gameObject.activeSelf);
        Assert.Equal("Lockpick", details.ObjectName!.text);
        // The bar fill is the current value over the total: Power at 3 of 10 gives 0.3, and the
        // label shows the same two numbers.
        Assert.Equal(new[] { ("Power", 0.3f, "3 / 10"), ("Stealth", 0.8f, "8 / 10"), ("Durability", 0.4f, "4 / 10") },
            details.ObjectStatsList.Select(r => (r.Name!.text, r.Bar!.fillAmount, r.Stats!.text)));
    }

    [Fact]
    public void An_advertisement_item_is_granted_through_the_reward_contract_without_payment()
    {
        using var w = new StoreWorld();
        var s = w.OpenMainStore();
        w.Press(Tile(s, "Crowbar"));
        Assert.Equal("Do you want to buy this item Watching Ad", Box.MessageArea!.text);
        w.W.AnswerYesAndWatch();
        w.H.Step(2);
        Assert.True(Manager.playerBoughtItems.HasStoreItem("Crowbar"));
        // Both balances still hold the world's starting 100 coins and 10 gems, so watching the ad
        // was the whole price.
        Assert.Equal((100, 10), (Manager.Coin_Change, Manager.Gem_Change));
        // Entry 0 is the Tools tab, whose default was the Lockpick; the granted item has taken its
        // place.
        Assert.Equal("Crowbar", Saved[0].savedItems.ID);
        Assert.Contains("\"ID\":\"Crowbar\"", Inventory);
    }

    [Fact]
    public void No_advertisement_ready_grants_nothing()
    {
        // Rewarded ads are made to fail at loading, so the player can still answer Yes but no
        // reward arrives. The item must then stay unowned and on sale.
        using var w = new StoreWorld(loadFail: "rewarded");
        var s = w.OpenMainStore();
        w.Press(Tile(s, "Crowbar"));
        w.W.AnswerYesAndWatch();
        Assert.False(Manager.playerBoughtItems.HasStoreItem("Crowbar"));
        Assert.Contains("Crowbar", Tiles(s.RightTab!));
    }

    [Theory]
    [InlineData(true, "Own")]
    [InlineData(false, "")]
    public void An_item_owned_from_the_start_reads_Own_only_when_bought_once(bool onceBuy, string price)
    {
        using var w = new StoreWorld();
        var rope = Catalogue.EconomyData.consumableItems.StoreItem[0].Items[1];
        // The catalogue entry is edited in place, so its flags are remembered here and put back in
        // the finally block even when an assertion fails. Otherwise later users of the same entry
        // could see the changed values.
        var (wasOnce, wasBought) = (rope.OnceBuy, rope.isBought);
        try
        {
            rope.OnceBuy = onceBuy;
            rope.isBought = true;
            var s = w.OpenMainStore();
            var tile = Tile(s, "Rope");
            Assert.Equal(price, TileText(tile, "Price"));
            Assert.False(Shows(tile, "Ad"));
            w.Press(tile);
            // Pressing an item already marked bought asks nothing and selects it at once, so the
            // saved Tools entry becomes Rope. This holds for both values of OnceBuy, which affects
            // only the price text here.
            Assert.False(Box.gameObject.activeSelf);
            Assert.Equal("Rope", Saved[0].savedItems.ID);
        }
        finally { (rope.OnceBuy, rope.isBought) = (wasOnce, wasBought); }
    }
}
