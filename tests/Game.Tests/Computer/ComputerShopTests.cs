/*
 * Runs the computer shop through its real popup and checks three results: the coin balance, the
 * rows and tiles on show, and the JSON stored under PrefKeys.storeDataString. A test builds its
 * own StoreWorld, opens the popup through Open, then presses tiles or calls PayBill on the manager
 * it gets back. Saved and Bike parse the stored text rather than the manager's memory, so they
 * prove what was really written. The bill tests swap the static StoreManager.Now for a fixed clock
 * and restore it in a finally block, because it would otherwise outlive the test.
 */
using System.Text.Json.Nodes;
using Ironyard.Game.Computer;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.StoreScreen;
using static Ironyard.Game.Tests.Economy.EconomyWorld;

namespace Ironyard.Game.Tests.Computer;

/// <summary>The computer shop on the real menu scene: its pages, buying by coins or advertisement, bills and what is saved.</summary>
public class ComputerShopTests
{
    /// <summary>
    /// A fixed moment, so due dates can be compared exactly: 12 hours on is midnight of March 15,
    /// 24 hours on is noon of that day.
    /// </summary>
    static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0);

    /// <summary>
    /// Needs a live StoreWorld. The two steps come before the popup is read, so that it is the
    /// current one by the time its manager is fetched.
    /// </summary>
    static ComputerManager Open(StoreWorld w)
    {
        Ironyard.Content.Computer.ComputerScreen.Open();
        w.H.Step(2);
        return UIManager.instance!._currentPopup.Popup!.GetComponent<ComputerManager>()!;
    }

    /// <summary>
    /// Pages pile up under RightItemTransform, so the last child is the newest. Ask again after
    /// anything that redraws, or the result is an older page.
    /// </summary>
    static Transform Page(ComputerManager c) => c.RightItemTransform!.GetChild(c.RightItemTransform.childCount - 1);
    static Transform Tile(ComputerManager c, string name) => Page(c).Find("Items/" + name)!;
    /// <summary>
    /// Parsed afresh on each use, so it reflects the latest write. Use it only after something has
    /// been saved.
    /// </summary>
    static JsonNode Saved => JsonNode.Parse(PlayerPrefs.GetString(PrefKeys.storeDataString))!;
    /// <summary>
    /// Looks the item up by name and turns its JSON back into StoreData. A name that is not in the
    /// stored list throws rather than returning null.
    /// </summary>
    static StoreData Bike(JsonNode saved, string name) =>
        Json.FromJson<StoreData>(saved["BikesShop"]!["storeItem"]!.AsArray().First(i => (string)i!["name"]! == name)!.ToJsonString());

    [Fact]
    public void Opening_shows_the_bike_shop_page_with_a_tile_per_item_and_writes_nothing_yet()
    {
        using var w = new StoreWorld();
        var c = Open(w);
        Assert.Equal(Popups.Computer, UIManager.instance!._currentPopup.Type);
        Assert.Equal(new[] { "Bikes", ComputerManager.BillsTabName }, StoreWorld.Tiles(c.LeftItemTransform!));
        var page = Page(c);
        Assert.Equal("Bikes", page.Find("TitleName")!.GetComponent<Text>()!.text);
        // Compares names and order, so the tiles must follow the item list exactly.
        Assert.Equal(c.storeData.BikesShop.storeItem.Select(i => i.name), StoreWorld.Tiles(page.Find("Items")!));
        var helmet = Tile(c, "Helmet");
        Assert.Equal(("Helmet", "80"), (StoreWorld.TileText(helmet, "name"), StoreWorld.TileText(helmet, "Price")));
        Assert.NotNull(helmet.Find("BG/Image")!.GetComponent<Image>()!.sprite);
        Assert.True(StoreWorld.Shows(Tile(c, "Leather Jacket"), "Ad"));
        Assert.False(StoreWorld.Shows(helmet, "Ad"));
        Assert.False(PlayerPrefs.HasKey(PrefKeys.storeDataString));
    }

    [Fact]
    public void Each_press_on_the_shop_tab_adds_a_page()
    {
        using var w = new StoreWorld();
        var c = Open(w);
        // Counted after opening, which has already added the first page; the two presses must then
        // give two more, with no page reused or removed.
        int before = c.RightItemTransform!.childCount;
        w.Press(c.LeftItemTransform!.GetChild(0));
        w.Press(c.LeftItemTransform!.GetChild(0));
        Assert.Equal(before + 2, c.RightItemTransform.childCount);
    }

    /// <summary>
    /// The rows sit on both sides of the price: 81 buys and leaves 1, while 80 is refused because
    /// the balance must be strictly greater.
    /// </summary>
    public static IEnumerable<object[]> CoinPurchases => new[]
    {
        // coins, price 80: bought?
        new object[] { 81, true },
        new object[] { 200, true },
        new object[] { 80, false },   // equal to the price does not buy
        new object[] { 10, false },
    };

    [Theory, MemberData(nameof(CoinPurchases))]
    public void A_coin_item_is_bought_only_when_the_balance_is_above_its_price(int coins, bool bought)
    {
        using var w = new StoreWorld(coins: coins);
        var c = Open(w);
        w.Press(Tile(c, "Helmet"));
        Assert.Equal(coins - (bought ? 80 : 0), Manager.Coin_Change);
        Assert.False(Box.gameObject.activeSelf);   // no message either way
        Assert.Equal(bought, PlayerPrefs.HasKey(PrefKeys.storeDataString));
        // A refused purchase has stored nothing, so there is no JSON to inspect below.
        if (!bought) return;
        var saved = Saved;
        // The whole asset, keys in order; the item marked, the others untouched.
        Assert.Equal(new[] { "Contacts", "Property", "HouseItemsShop", "ClothsShop", "BikesShop", "CarsShop", "HouseBills", "FoodBill", "Coins" },
            saved.AsObject().Select(p => p.Key));
        Assert.True(Bike(saved, "Helmet").isBought);
        Assert.False(Bike(saved, "Motocross").isBought);
        // Pins the names and order of the saved item fields; renaming or reordering one changes
        // the save format and fails here.
        Assert.Equal(new[] { "ItemImage", "name", "price", "canBuyWithAd", "isBought" },
            saved["BikesShop"]!["storeItem"]![0]!.AsObject().Select(p => p.Key));
        // The picture is saved as a path string, not as image data.
        Assert.Equal("ItemsImage/Helmet", (string)saved["BikesShop"]!["storeItem"]![0]!["ItemImage"]!);
        Assert.Equal("Lawyer", (string)saved["Contacts"]![0]!["Name"]!);
        Assert.True(w.H.Logged("Computer shop: Helmet bought for 80 coins."));
        // Tiles show no ownership: it can be bought again while the balance stays above the price.
        w.Press(Tile(c, "Helmet"));
        // With 200 coins the first purchase leaves 120, still above 80, so the second leaves 40.
        // With 81 the first leaves 1 and the second press changes nothing.
        Assert.Equal(coins - 80 > 80 ? coins - 160 : coins - 80, Manager.Coin_Change);
    }

    [Theory, InlineData(true), InlineData(false)]
    public void An_advertisement_item_asks_first_and_is_marked_only_when_the_advertisement_pays(bool yes)
    {
        using var w = new StoreWorld(coins: 500);
        var c = Open(w);
        w.Press(Tile(c, "Leather Jacket"));
        Assert.Equal(StoreManager.AdQuestion, Box.MessageArea!.text);
        Assert.Equal((true, true, false), (Box.Yes!.activeSelf, Box.No!.activeSelf, Box.Close!.activeSelf));
        // Refusing still lets four seconds pass, so a mark or save that came late would be caught
        // by the checks below.
        if (yes) w.W.AnswerYesAndWatch();
        else { Box.ActionButtonOK_Close(); w.H.Advance(4f); }
        // The balance stays at 500 for both answers: this item is paid for by watching, never with
        // coins.
        Assert.Equal(500, Manager.Coin_Change);
        Assert.Equal(yes, PlayerPrefs.HasKey(PrefKeys.storeDataString));
        if (yes) Assert.True(Bike(Saved, "Leather Jacket").isBought);
    }

    [Fact]
    public void A_bill_paid_twice_is_charged_once_until_it_is_due_again_and_a_short_balance_pays_nothing()
    {
        using var w = new StoreWorld(coins: 450);
        var c = Open(w);
        var now = Noon;
        // The lambda captures the variable, not its value, so assigning now later moves the shop's
        // clock without replacing Now again.
        StoreManager.Now = () => now;
        try
        {
            c.PayBill(c.storeData.HouseBills, "Rent");
            // Five hours is well before the due time of 24 hours, so the second call must be
            // ignored: 450 - 200 = 250, not 50.
            now = Noon.AddHours(5);
            c.PayBill(c.storeData.HouseBills, "Rent");
            Assert.Equal(250, Manager.Coin_Change);
            var rent = Json.FromJson<Bills>(Saved["HouseBills"]![0]!.ToJsonString());
            Assert.Equal((Noon, Noon.AddHours(24)), (rent.lastPaydate, rent.nextPaydate));
            // Due again a day later: charged again and dated from this payment.
            now = Noon.AddHours(24);
            // The clock stands exactly on nextPaydate, which already counts as due: 250 - 200 =
            // 50.
            c.PayBill(c.storeData.HouseBills, "Rent");
            Assert.Equal(50, Manager.Coin_Change);
            rent = Json.FromJson<Bills>(Saved["HouseBills"]![0]!.ToJsonString());
            Assert.Equal((Noon.AddHours(24), Noon.AddHours(48)), (rent.lastPaydate, rent.nextPaydate));
            // 50 coins do not cover the 200 rent: nothing changes, nothing is written.
            string before = PlayerPrefs.GetString(PrefKeys.storeDataString);
            // The bill fell due at 48 hours, so at 60 only the short balance can stop the payment.
            now = Noon.AddHours(60);
            c.PayBill(c.storeData.HouseBills, "Rent");
            Assert.Equal(50, Manager.Coin_Change);
            Assert.Equal(before, PlayerPrefs.GetString(PrefKeys.storeDataString));
            Assert.False(Box.gameObject.activeSelf);
            // An unknown bill name pays nothing.
            c.PayBill(c.storeData.FoodBill, "Rent");
            Assert.Equal(50, Manager.Coin_Change);
        }
        finally { StoreManager.Now = () => DateTime.Now; }
    }

    [Fact]
    public void The_bills_tab_lists_every_bill_and_its_pay_button_charges_once_then_reads_paid()
    {
        using var w = new StoreWorld(coins: 300);
        var c = Open(w);
        StoreManager.Now = () => Noon;
        try
        {
            // Pressing the tab goes through the same interface path as a player, unlike the direct
            // PayBill calls of the previous test.
            w.Press(c.LeftItemTransform!.Find(ComputerManager.BillsTabName)!);
            var page = Page(c);
            Assert.Equal("BillsPage", page.name);
            Assert.Equal(new[] { "Rent", "Power", "Groceries" }, StoreWorld.Tiles(page.Find("Rows")!));
            // Finds the row again on each call, because paying redraws the page and a kept
            // Transform would belong to the old drawing.
            Transform Row(string name) => Page(c).Find("Rows/" + name)!;
            string Status(string name) => Row(name).Find("Status")!.GetComponent<Text>()!.text;
            Assert.Equal(("Groceries", "40", "Due now"), (StoreWorld.TileText(Row("Groceries"), "BillName"), StoreWorld.TileText(Row("Groceries"), "Price"), Status("Groceries")));

            var pay = Row("Groceries").Find("PayButton")!;
            w.Press(pay);
            Assert.Equal(260, Manager.Coin_Change);
            // The page is drawn again: the row says when it is next due, and its button pays nothing more.
            Assert.Equal("Paid - next due Mar 15, 00:00", Status("Groceries"));
            Assert.False(Row("Groceries").Find("PayButton")!.GetComponent<Button>()!.interactable);
            w.Press(Row("Groceries").Find("PayButton")!);
            Assert.Equal(260, Manager.Coin_Change);
            // Only the paid row changes; the other bills keep their own state.
            Assert.Equal("Due now", Status("Rent"));
            var saved = Json.FromJson<Bills>(Saved["FoodBill"]![0]!.ToJsonString());
            // Groceries run for 12 hours from payment, which is the midnight shown in the row's
            // text.
            Assert.Equal(Noon.AddHours(12), saved.nextPaydate);
        }
        finally { StoreManager.Now = () => DateTime.Now; }
    }

    [Fact]
    public void A_new_manager_reads_purchases_and_bill_dates_back_and_bad_text_falls_back_to_the_authored_shop()
    {
        string saved;
        // The first world exists to produce genuine saved text with one paid bill and one bought
        // bike; the string is kept after that world is disposed.
        using (var w = new StoreWorld(coins: 1000))
        {
            var c = Open(w);
            StoreManager.Now = () => Noon;
            try { c.PayBill(c.storeData.FoodBill, "Groceries"); }
            finally { StoreManager.Now = () => DateTime.Now; }
            w.Press(Tile(c, "Motocross"));
            saved = PlayerPrefs.GetString(PrefKeys.storeDataString);
        }
        using (var w = new StoreWorld())
        {
            // Must be stored before the component is added, since the manager reads it while being
            // added and no LoadData call follows.
            PlayerPrefs.SetString(PrefKeys.storeDataString, saved);
            var c = new GameObject("Shop").AddComponent<StoreManager>();
            Assert.True(c.storeData.BikesShop.storeItem.Single(i => i.name == "Motocross").isBought);
            Assert.Equal(Noon.AddHours(12), c.storeData.FoodBill[0].nextPaydate);

            PlayerPrefs.SetString(PrefKeys.storeDataString, "not json");
            var asset = Open(w).storeData;
            var fresh = new GameObject("Shop2").AddComponent<StoreManager>();
            // The authored data is assigned before LoadData, so there is something to fall back to
            // when parsing fails.
            fresh.storeData = asset;
            fresh.LoadData();
            Assert.Equal(asset.BikesShop.storeItem.Count, fresh.storeData.BikesShop.storeItem.Count);
            // A failed load leaves the unreadable text in place instead of overwriting it with
            // defaults.
            Assert.Equal("not json", PlayerPrefs.GetString(PrefKeys.storeDataString));
        }
    }

    [Fact]
    public void Escape_closes_the_computer()
    {
        using var w = new StoreWorld();
        Open(w);
        // The popup was opened over the menu, so going back must leave no popup at all.
        UIManager.instance!.BackKeyPressed();
        w.H.Step(2);
        Assert.Equal(Popups.None, UIManager.instance._currentPopup.Type);
    }
}
