/*
 * Tests the currency manager in a menu scene that EconomyWorld loads afresh for each test, with
 * its static shortcuts Manager, Catalogue, Box and the two labels. Assigning to Coin_Change or
 * Gem_Change adds the amount to the balance, reading it returns the balance. The stored balance
 * changes at once while the label counts towards it over the following frames, so tests check the
 * two separately. Offers go through the message box to a rewarded advertisement, whose callback
 * pays. Unless a test stores other values before loading, it starts with 100 coins and 10 gems.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;
using Ironyard.Game.Store;
using static Ironyard.Game.Tests.Economy.EconomyWorld;

namespace Ironyard.Game.Tests.Economy;

/// <summary>Balances, count-ups, prices and the advertisement offers of the currency manager in the menu scene.</summary>
public class EconomySystemManagerTests
{
    [Fact]
    public void First_run_stores_the_authored_defaults_and_shows_them_without_counting()
    {
        using var w = new EconomyWorld();
        Assert.Equal(Catalogue.CoinDefaultValue, PlayerPrefs.GetInt("CoinPlayerPref"));
        Assert.Equal(Catalogue.GemDefaultValue, PlayerPrefs.GetInt("GemPlayerPref"));
        Assert.Equal(Catalogue.CoinDefaultValue.ToString(), CoinLabel);
        Assert.Equal(Catalogue.GemDefaultValue.ToString(), GemLabel);
        Assert.False(Manager.CoinEffect!.activeSelf);
        Assert.Same(Manager.MoneyText, UIManager.instance!.TopBar!.transform.Find("Coins/CoinText")!.GetComponent<Text>());
    }

    [Fact]
    public void Saved_balances_reach_the_top_bar_at_start_up()
    {
        // The callback runs before the scene loads, so the manager finds these values in its
        // start-up; stored later they would not reach the labels this way.
        using var w = new EconomyWorld(beforeLoad: () =>
        {
            PlayerPrefs.SetInt("CoinPlayerPref", 1234);
            PlayerPrefs.SetInt("GemPlayerPref", 56);
        });
        Assert.Equal("1234", CoinLabel);
        Assert.Equal("56", GemLabel);
    }

    [Fact]
    public void Earning_counts_up_one_per_frame_and_switches_the_coin_effect_on()
    {
        using var w = new EconomyWorld();
        // Adds 5 to the 100 coins. The sum is stored immediately, so quitting during the count
        // loses nothing, and the label still reads 100 until the next frame.
        Manager.Coin_Change = 5;
        Assert.Equal(105, PlayerPrefs.GetInt("CoinPlayerPref"));
        Assert.True(Manager.CoinEffect!.activeSelf);
        Assert.Equal("100", CoinLabel);
        var seen = new List<string>();
        // Two frames more than the count needs, to show that it stops at 105.
        for (int i = 0; i < 7; i++) { w.H.Step(); seen.Add(CoinLabel); }
        Assert.Equal(new[] { "101", "102", "103", "104", "105", "105", "105" }, seen);
    }

    [Fact]
    public void Spending_counts_down_one_unit_every_fiftieth_of_a_second()
    {
        using var w = new EconomyWorld();
        // Switched off beforehand, so the check at the end shows that spending does not turn it
        // on.
        Manager.CoinEffect!.SetActive(false);
        Manager.Gem_Change = -4;
        Assert.Equal(6, Manager.Gem_Change);
        // The label has to pass through 10, 9, 8, 7 and 6 without skipping a unit.
        Assert.Equal(Range(10, 6, -1), w.Watch(() => GemLabel));
        Assert.False(Manager.CoinEffect.activeSelf);
    }

    [Fact]
    public void On_short_frames_the_count_up_still_moves_a_unit_a_frame_and_the_count_down_a_unit_a_fiftieth_of_a_second()
    {
        // Frames of 5 ms put four of them into a fiftieth of a second, which separates a rule per
        // frame from a rule per time; at 20 ms both look the same.
        using var w = new EconomyWorld(dt: 0.005f);
        Manager.Coin_Change = 3;
        var up = new List<string>();
        for (int i = 0; i < 4; i++) { w.H.Step(); up.Add(CoinLabel); }
        Assert.Equal(new[] { "101", "102", "103", "103" }, up);

        Manager.Gem_Change = -2;
        var down = new List<string>();
        for (int i = 0; i < 10; i++) { w.H.Step(); down.Add(GemLabel); }
        // The gem label changes on the 4th and the 8th frame, 0.02 s and 0.04 s after the change,
        // whereas the coins above went up on every frame.
        Assert.Equal(new[] { "10", "10", "10", "9", "9", "9", "9", "8", "8", "8" }, down);
    }

    [Theory]
    [InlineData(int.MaxValue - 2, 10, int.MaxValue)]
    [InlineData(int.MinValue + 2, -10, int.MinValue)]
    public void A_balance_at_the_end_of_its_range_stops_there_instead_of_wrapping(int stored, int delta, int after)
    {
        using var w = new EconomyWorld(beforeLoad: () => PlayerPrefs.SetInt("CoinPlayerPref", stored));
        Manager.gameObject.SetActive(false);
        // Plain int addition would turn int.MaxValue - 2 + 10 into a huge debt, int.MinValue + 7.
        // The sum has to stop at the limit on either side.
        Manager.Coin_Change = delta;
        Assert.Equal(after, PlayerPrefs.GetInt("CoinPlayerPref"));
    }

    [Fact]
    public void With_the_manager_switched_off_a_change_shows_its_sum_at_once()
    {
        using var w = new EconomyWorld();
        // An inactive object runs no coroutines, so a count could never finish; the labels must
        // take the sums 125 and 7 directly.
        Manager.gameObject.SetActive(false);
        Manager.Coin_Change = 25;
        Manager.Gem_Change = -3;
        Assert.Equal("125", CoinLabel);
        Assert.Equal("7", GemLabel);
        Assert.False(Manager.CoinEffect!.activeSelf);
    }

    [Fact]
    public void Overlapping_count_ups_end_on_the_value_of_the_one_that_finishes_last()
    {
        using var w = new EconomyWorld();
        // The second count has a single unit to go and ends while the first is still climbing. The
        // first writes the label last, so it reads 120 although the balance is 119; the balance,
        // not the label, is what counts for buying.
        Manager.Coin_Change = 20; // 100 → 120, 20 frames
        w.H.Step(2);
        Manager.Coin_Change = -1; // 120 → 119, one step: finishes first
        w.Watch(() => CoinLabel);
        Assert.Equal(119, Manager.Coin_Change);
        Assert.Equal("120", CoinLabel);
    }

    public static IEnumerable<object[]> Prices => new[]
    {
        // coins, gems, price coin, price gem, paid, coins after, gems after
        new object[] { 50, 5, 50, 5, true, 0, 0 },     // equal balances buy
        new object[] { 49, 5, 50, 0, false, 49, 5 },
        new object[] { 500, 2, 10, 3, false, 500, 2 }, // enough coins, too few gems: nothing changes
        new object[] { 0, 0, 0, 0, true, 0, 0 },       // a free coin item
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void Loss_pays_only_when_both_balances_cover_the_price(int coins, int gems, int priceCoin, int priceGem,
        bool paid, int coinsAfter, int gemsAfter)
    {
        using var w = new EconomyWorld(beforeLoad: () =>
        {
            PlayerPrefs.SetInt("CoinPlayerPref", coins);
            PlayerPrefs.SetInt("GemPlayerPref", gems);
        });
        // Both balances are checked before either is touched: with 500 coins and 2 gems against a
        // price of 10 and 3, the coins must stay at 500 too.
        Assert.Equal(paid, Manager.Loss(new ItemCost { Coin = priceCoin, Gem = priceGem }));
        Assert.Equal(coinsAfter, Manager.Coin_Change);
        Assert.Equal(gemsAfter, Manager.Gem_Change);
        // Lets the counts run out first, since the labels lag behind the balances read above.
        w.Watch(() => CoinLabel + "/" + GemLabel);
        Assert.Equal($"{coinsAfter}/{gemsAfter}", CoinLabel + "/" + GemLabel);
        Assert.False(Box.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(200, true, 0)]
    [InlineData(199, false, 199)]
    public void Unlocking_a_level_with_coins_needs_the_whole_price(int coins, bool unlocked, int after)
    {
        using var w = new EconomyWorld(beforeLoad: () => PlayerPrefs.SetInt("CoinPlayerPref", coins));
        // Pins the catalogue price the rows are built around, 200 just enough and 199 one short.
        // If the price changes, this line fails first and tells that the rows need new numbers.
        Assert.Equal(200, Catalogue.EconomyData.consumableItems.UnlockLevel.Coin);
        Assert.Equal(unlocked, Manager.LevelUnlockReturn());
        Assert.Equal(after, Manager.Coin_Change);
    }

    [Fact]
    public void EarnCoin_pays_through_the_carrier_entry_which_keeps_the_amount()
    {
        using var w = new EconomyWorld();
        Manager.EarnCoin(50);
        Assert.Equal(150, Manager.Coin_Change);
        // The amount is written into the DoubleReward entry and paid from there, so the entry
        // keeps it after the payment. The later SpinReward(20) replaces it rather than adding to
        // it, while the balance goes from 150 to 170.
        Assert.Equal(50, Catalogue.EconomyData.earnableItems.DoubleReward.Coin);
        Assert.True(Box.gameObject.activeSelf);
        Assert.Equal("You have earned 50 Coins", Box.MessageArea!.text);
        Assert.Equal(MessageBoxType.Message, Box.Type);
        Assert.False(Box.Yes!.activeSelf);
        Assert.False(Box.No!.activeSelf);
        Assert.True(Box.Close!.activeSelf);
        Manager.SpinReward(20);
        Assert.Equal(20, Catalogue.EconomyData.earnableItems.DoubleReward.Coin);
        Assert.Equal(170, Manager.Coin_Change);
    }

    /// <summary>
    /// Each row holds the method that makes the offer, its exact question, the coins and gems it
    /// pays, and the method expected as the reward callback. The two rows paying 0 and 0 reward
    /// something other than currency.
    /// </summary>
    public static IEnumerable<object[]> Offers => new[]
    {
        new object[] { nameof(EconomySystemManager.WatchAndEarn), "Do You want To Watch Ad to Earn 100 cash ?", 100, 0, nameof(EconomySystemManager.earnAfterAd) },
        new object[] { nameof(EconomySystemManager.WatchAndEarnGem), "Do You want To Watch Ad to Earn 10 Gems ?", 0, 10, nameof(EconomySystemManager.earnGemAfterAd) },
        new object[] { nameof(EconomySystemManager.EarnLife), "Do You want To Earn an extra life by watching Ad ? ", 0, 0, nameof(EconomySystemManager.LifeEarnd) },
        new object[] { nameof(EconomySystemManager.UnlockLevelWithAd), "Do You want To Unlock Level By watching Ad ? ", 0, 0, nameof(EconomySystemManager.LevelUnlockReward) },
    };

    /// <summary>
    /// GetMethod by name alone finds public methods and throws if there are several overloads, so
    /// the offer methods have to stay public, without parameters and single.
    /// </summary>
    static void Offer(string name) => typeof(EconomySystemManager).GetMethod(name)!.Invoke(Manager, null);

    [Theory]
    [MemberData(nameof(Offers))]
    public void An_offer_asks_first_and_pays_its_entry_when_the_advertisement_pays(string offer, string text, int coins, int gems, string reward)
    {
        using var w = new EconomyWorld();
        Offer(offer);
        Assert.Equal(text, Box.MessageArea!.text);
        Assert.True(Box.Yes!.activeSelf);
        Assert.True(Box.No!.activeSelf);
        Assert.False(Box.Close!.activeSelf);
        // The callback is registered only after Yes, so an offer that is merely open can't pay.
        Assert.Null(MaxAdsManager.instance!.RewardUser);

        w.AnswerYesAndWatch();
        var paid = MaxAdsManager.instance!.RewardUser!;
        Assert.Same(Manager, paid.Target);
        // Compares target and name of the delegate, so the manager's own method must be handed
        // over; a lambda calling it would pay the same but carry another name.
        Assert.Equal(reward, paid.Method.Name);
        Assert.Equal(100 + coins, Manager.Coin_Change);
        Assert.Equal(10 + gems, Manager.Gem_Change);
    }

    [Theory]
    [InlineData("none", "watched", true)]
    [InlineData("none", "closed early", false)]
    [InlineData("none", "declined", false)]
    [InlineData("rewarded", "watched", false)] // no advertisement to show
    [InlineData("rewarded:show", "watched", false)]
    public void An_extra_life_is_earned_only_when_its_rewarded_advertisement_runs_to_the_end(string loadFail, string answer, bool earned)
    {
        using var w = new EconomyWorld(loadFail);
        // Shows are counted relative to this figure, so any recorded before the offer do not
        // matter.
        int shows = w.Ads.Events.Count(e => e.Event.ToString() == "show/rewardedVideo/Applovin/Rewarded Video");
        Manager.EarnLife();
        Assert.Equal("Do You want To Earn an extra life by watching Ad ? ", Box.MessageArea!.text);
        Assert.False(w.H.Logged("Extra life earned"));

        if (answer == "declined") Box.ActionButtonOK_Close();
        else Box.ActionButtonYes();
        // "rewarded:show" still counts as a show, because the request goes out and fails only
        // then; with "rewarded" nothing is loaded and no show is requested. Neither earns a life.
        bool shown = answer != "declined" && loadFail != "rewarded";
        Assert.Equal(shown ? shows + 1 : shows, w.Ads.Events.Count(e => e.Event.ToString() == "show/rewardedVideo/Applovin/Rewarded Video"));
        Assert.False(w.H.Logged("Extra life earned"));
        if (answer == "closed early")
        {
            // The advertisement needs a frame on screen before it can be closed; the result of the
            // close proves that one was open.
            w.H.Step();
            Assert.True(AdOverlay.CloseFullscreenAd());
        }
        // Time for an advertisement left alone to play to its end. After an early close it shows
        // that no reward arrives late.
        w.H.Advance(4f);
        Assert.Equal(earned ? 1 : 0, w.H.Log.Count(l => l.Contains("Extra life earned")));
        Assert.Equal(100, Manager.Coin_Change);
        Assert.Equal(10, Manager.Gem_Change);
    }

    [Fact]
    public void Declining_an_offer_pays_nothing_and_asks_for_no_advertisement()
    {
        using var w = new EconomyWorld();
        Manager.WatchAndEarn();
        Box.ActionButtonOK_Close();
        w.H.Advance(4f);
        Assert.False(Box.gameObject.activeSelf);
        // With no callback registered, an advertisement finishing later for another reason could
        // not pay this offer.
        Assert.Null(MaxAdsManager.instance!.RewardUser);
        Assert.Equal(100, Manager.Coin_Change);
    }

    [Fact]
    public void With_no_advertisement_ready_an_accepted_offer_pays_nothing()
    {
        using var w = new EconomyWorld(loadFail: "rewarded");
        Manager.WatchAndEarnGem();
        // Goes through the same steps as the paying offers, so the unchanged 10 gems are due only
        // to the missing advertisement.
        w.AnswerYesAndWatch();
        Assert.Equal(10, Manager.Gem_Change);
    }

    [Theory]
    [InlineData(-1, 0)] // no level index: the first entry
    [InlineData(0, 0)]  // wrapped after the last level
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void The_double_reward_pays_the_completion_entry_of_the_reached_level_once_more(int level, int entry)
    {
        using var w = new EconomyWorld();
        // Set after the world is loaded and read when the reward is paid. Both -1 and 0 must lead
        // to entry 0, so the index never falls below the list.
        Constant.CurrentSelectedLevel = level;
        var reward = Catalogue.EconomyData.earnableItems.LevelComplete[entry];
        int done = 0;
        Manager.Earn2XCoin(2, () => done++);
        w.H.Advance(4f);
        Assert.Equal(1, done);
        // The balance rises by the entry's amount a single time, although the call passes 2.
        Assert.Equal(100 + reward.Coin, Manager.Coin_Change);
        Assert.Equal(10 + reward.Gem, Manager.Gem_Change);
    }

    [Fact]
    public void Owned_items_start_as_an_empty_record_saved_in_the_player_record()
    {
        using var w = new EconomyWorld();
        var gm = GameManager.instance!;
        // Reads the record back from storage, so the checks below see what was saved and not just
        // what is in memory.
        gm.LoadData();
        Assert.Equal("{\"StoreItem\":[],\"PlayerSelectionItems\":[]}", gm.playerPrefData.InventoryData);
        // The inventory is JSON kept as a string inside the JSON of the player record, hence the
        // escaped quotes. Both lists are written as [] and not null, which lets readers go through
        // them without a check.
        Assert.Contains("\"InventoryData\":\"{\\\"StoreItem\\\":[],\\\"PlayerSelectionItems\\\":[]}\"", PlayerPrefs.GetString("GameData"));
        Assert.Empty(Manager.playerBoughtItems.StoreItem);
        Assert.Empty(Manager.playerBoughtItems.PlayerSelectionItems);
    }
}
