/*
 * Runs the rewarded-ad buttons in the game's menu scene, from the click through the question box
 * and the advertisement to the payment. Open brings up the screen that holds a button, Click
 * presses it, and the Buttons table states what each one asks and pays. Outcomes crosses that
 * table with the ways an offer can end, so each button is also tried without a payment. Time moves
 * only when a test advances the world's harness, so a payment is checked only after enough of it
 * has passed.
 */
using Ironyard.Game.AdButtons;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;
using Ironyard.Game.Tests.Economy;
using static Ironyard.Game.Tests.Economy.EconomyWorld;

namespace Ironyard.Game.Tests.AdButtons;

/// <summary>The watch-an-ad buttons of the top bar, the store and the fail popup in the real menu scene.</summary>
public class AdButtonTests
{
    static UIManager Ui => UIManager.instance!;

    /// <summary>Shows the screen that holds the button and finds it there.</summary>
    static GameObject Open(string where)
    {
        // The text before the colon picks the screen and the rest is a transform path below it:
        // "Store:FreeRewards/EarnCoinButton" opens the store and looks for EarnCoinButton under
        // FreeRewards. Any prefix other than TopBar or Store opens the fail popup.
        string[] parts = where.Split(':');
        Transform root;
        switch (parts[0])
        {
            case "TopBar":
                root = Ui.TopBar!.transform;
                break;
            case "Store":
                Ui.LoadMenu(Menus.MainStore);
                root = Ui._Menus.First(m => m.Type == Menus.MainStore).Menu!.transform;
                break;
            default:
                Ui.LoadPopup(Popups.LevelFail);
                root = Ui._Popups.First(p => p.Type == Popups.LevelFail).Popup!.transform;
                break;
        }
        var button = root.Find(parts[1]);
        Assert.True(button is not null, $"no {where}");
        // Find also returns inactive objects, so a button the player cannot see has to be ruled
        // out separately.
        Assert.True(button!.gameObject.activeInHierarchy, $"{where} is hidden");
        return button.gameObject;
    }

    /// <summary>
    /// Fails at once if nothing handles the click, so a dead button is not mistaken for an offer
    /// that pays nothing.
    /// </summary>
    static void Click(GameObject button) => Assert.True(CloseOnEscape.Click(button), $"{button.name} took no click");

    public static IEnumerable<object[]> Buttons => new[]
    {
        // where, offer, question, coins paid, gems paid, amount label
        new object[] { "TopBar:CoinAdButton", AdOffer.WatchAndEarn, "Do You want To Watch Ad to Earn 100 cash ?", 100, 0, "+100" },
        new object[] { "TopBar:GemAdButton", AdOffer.WatchAndEarnGem, "Do You want To Watch Ad to Earn 10 Gems ?", 0, 10, "+10" },
        new object[] { "Store:FreeRewards/WatchAndEarnButton", AdOffer.WatchAndEarn, "Do You want To Watch Ad to Earn 100 cash ?", 100, 0, "+100" },
        new object[] { "Store:FreeRewards/WatchAndEarnGemButton", AdOffer.WatchAndEarnGem, "Do You want To Watch Ad to Earn 10 Gems ?", 0, 10, "+10" },
        new object[] { "Store:FreeRewards/EarnCoinButton", AdOffer.EarnCoin, "Do You want To Watch Ad to Earn 50 Coins ?", 50, 0, "+50" },
        new object[] { "Fail:Panel/AdOffers/EarnLifeButton", AdOffer.EarnLife, "Do You want To Earn an extra life by watching Ad ? ", 0, 0, "" },
        new object[] { "Fail:Panel/AdOffers/UnlockLevelButton", AdOffer.UnlockLevelWithAd, "Do You want To Unlock Level By watching Ad ? ", 0, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_asks_its_offer_shows_the_ad_mark_and_its_amount(string where, AdOffer offer, string question, int coins, int gems, string amount)
    {
        using var w = new EconomyWorld();
        var button = Open(where);
        var ad = button.GetComponent<AdRewardButton>()!;
        Assert.Equal(offer, ad.Offer);
        Assert.NotNull(button.GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.sprite == UiIcons.Ad));
        if (amount.Length > 0) Assert.Equal($"<b>{amount}</b>", ad.AmountLabel!.text);
        // No row pays both currencies, so the sum is simply the one amount that is not zero. The
        // life and level offers give 0.
        Assert.Equal(coins + gems, ad.PaidAmount());

        Click(button);
        Assert.True(Box.gameObject.activeSelf);
        Assert.Equal(question, Box.MessageArea!.text);
        Assert.True(Box.Yes!.activeSelf);
        Assert.True(Box.No!.activeSelf);
        // Asking pays nothing and shows no advertisement yet.
        w.H.Advance(2f);
        Assert.False(AdOverlay.IsFullscreenAdShowing);
        // 100 coins and 10 gems are the balances the world starts with; the payment tests add to
        // these numbers.
        Assert.Equal(100, Manager.Coin_Change);
        Assert.Equal(10, Manager.Gem_Change);
    }

    /// <summary>What the player does with the offer, and the rewarded advertisement's fate.</summary>
    public enum Outcome { Watched, ClosedEarly, Declined, NoAdReady, ShowFailed }

    public static IEnumerable<object[]> Outcomes()
    {
        // Seven buttons with five outcomes make 35 cases. The question and the amount label are
        // left out, as this test does not read them.
        foreach (var b in Buttons)
            foreach (var o in Enum.GetValues<Outcome>())
                yield return new[] { b[0], b[1], b[3], b[4], (object)o };
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_button_pays_only_when_its_rewarded_advertisement_runs_to_the_end(string where, AdOffer offer, int coins, int gems, Outcome outcome)
    {
        // Two outcomes are failures of the ad service and must be set before the world is built:
        // one where no rewarded ad loads, one where it loads but fails to show. The other three
        // run with a working service and differ only in what the player does.
        string loadFail = outcome switch { Outcome.NoAdReady => "rewarded", Outcome.ShowFailed => "rewarded:show", _ => "none" };
        using var w = new EconomyWorld(loadFail);
        var button = Open(where);
        Click(button);
        if (outcome == Outcome.Declined)
        {
            Click(Box.No!);
            // The reward callback is set only by accepting, so a refusal must leave none that a
            // later advertisement could pay out.
            Assert.Null(MaxAdsManager.instance!.RewardUser);
        }
        else Click(Box.Yes!);
        Assert.False(Box.gameObject.activeSelf);

        if (outcome == Outcome.ClosedEarly)
        {
            // One step is enough to bring the advertisement up but not to finish it, so closing it
            // here counts as leaving early.
            w.H.Step();
            Assert.True(AdOverlay.IsFullscreenAdShowing);
            Assert.True(AdOverlay.CloseFullscreenAd());
        }
        // Long enough for a rewarded advertisement to run to its end and report back.
        w.H.Advance(4f);
        // EarnCoin reports its payment in a box of its own; close it so the count-ups are seen to their end.
        if (Box.gameObject.activeSelf) Click(Box.Close!);
        w.H.Advance(4f);

        bool paid = outcome == Outcome.Watched;
        // Balances alone cannot prove a grant for offers that pay neither coins nor gems, so the
        // log is counted too. Exactly one entry also rules out a double payment.
        Assert.Equal(paid ? 1 : 0, w.H.Log.Count(l => l.Contains("Reward granted: rewarded unit")));
        Assert.Equal(100 + (paid ? coins : 0), Manager.Coin_Change);
        Assert.Equal(10 + (paid ? gems : 0), Manager.Gem_Change);
        // The label counts up to the balance over time, so it is compared only after the second
        // wait.
        Assert.Equal((100 + (paid ? coins : 0)).ToString(), CoinLabel);
        if (offer == AdOffer.EarnLife) Assert.Equal(paid ? 1 : 0, w.H.Log.Count(l => l.Contains("Extra life earned")));
        // The unlock offer changes no balance, so the callback's method name shows which reward is
        // attached. It is set on accepting and is still there when the ad fails or is closed
        // early.
        if (offer == AdOffer.UnlockLevelWithAd && outcome != Outcome.Declined)
            Assert.Equal(nameof(Ironyard.Game.Economy.EconomySystemManager.LevelUnlockReward), MaxAdsManager.instance!.RewardUser!.Method.Name);
    }

    [Fact]
    public void The_coin_button_tells_what_it_paid_and_a_second_watch_pays_again()
    {
        using var w = new EconomyWorld();
        var button = Open("Store:FreeRewards/EarnCoinButton");
        // The balance goes 150, then 200: the second round shows that the first left the button,
        // the box and the ad service ready for use again.
        for (int round = 1; round <= 2; round++)
        {
            Click(button);
            Click(Box.Yes!);
            w.H.Advance(4f);
            Assert.True(Box.gameObject.activeSelf);
            Assert.Equal("You have earned 50 Coins", Box.MessageArea!.text);
            Assert.True(Box.Close!.activeSelf);
            // The same box served as the question; as a notice it must offer Close and no longer
            // Yes.
            Assert.False(Box.Yes!.activeSelf);
            Click(Box.Close!);
            Assert.Equal(100 + 50 * round, Manager.Coin_Change);
            // The next rewarded advertisement needs its load to answer.
            w.H.Advance(2f);
        }
    }

    [Fact]
    public void Escape_answers_the_offer_no_and_pays_nothing()
    {
        using var w = new EconomyWorld();
        Click(Open("TopBar:CoinAdButton"));
        // With the question open, the back key must act on the box alone.
        Ui.BackKeyPressed();
        Assert.False(Box.gameObject.activeSelf);
        w.H.Advance(4f);
        Assert.Equal(100, Manager.Coin_Change);
        // Still on the main menu, so the key press was used up by the box and did not navigate as
        // well.
        Assert.Equal(Menus.MainMenu, Ui._currentMenu.Type);
    }
}
