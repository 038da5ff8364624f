/*
 * Claims the daily reward in a simulated main menu whose clock the test sets, and checks the card,
 * the coins and the stored keys. A restart is a second RewardsWorld built on the first one's store
 * at another time. A fresh world holds 100 coins, so one claim of 50 leaves 150, and any repeated
 * payment would show as more.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Rewards;
using Ironyard.Game.Tests.Economy;
using static Ironyard.Game.Tests.Rewards.RewardsWorld;

namespace Ironyard.Game.Tests.Rewards;

/// <summary>The main menu's daily reward: shown until claimed, claimed once for good, whatever the clock says later.</summary>
public class DailyRewardTests
{
    static readonly DateTime Claimed = new(2026, 3, 14, 9, 41, 0);

    [Fact]
    public void A_fresh_install_shows_the_reward_and_claiming_hides_it_pays_once_and_writes_both_keys()
    {
        using var w = new RewardsWorld(Claimed);
        Assert.True(DailyCard.activeSelf);
        Assert.Equal("50 Coins waiting", DailyCard.transform.Find("Note")!.GetComponent<Text>()!.text);
        Assert.False(PlayerPrefs.HasKey("DailyRewardDailyReward"));
        Assert.True(w.H.Logged("Daily reward check at 2026-03-14 09:41:00"));

        w.Click(DailyCard.transform.Find("ClaimButton")!);
        Assert.False(DailyCard.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("DailyRewardDailyReward"));
        // Just the hour of the claim is stored, as text and without a leading zero: 09:41 gives
        // "9".
        Assert.Equal("9", PlayerPrefs.GetString("RewardTimeDailyReward"));
        Assert.Equal(100 + 50, EconomyWorld.Manager.Coin_Change);
        Assert.Equal("You have earned 50 Coins", EconomyWorld.Box.MessageArea!.text);

        // A second claim (a stale button, a script) changes nothing.
        Daily.GetDailyReward();
        Assert.Equal(150, EconomyWorld.Manager.Coin_Change);
        Assert.Equal("9", PlayerPrefs.GetString("RewardTimeDailyReward"));
    }

    /// <summary>
    /// The cases vary hour, day, month and year and include a clock set back. Five hours later is
    /// hour 14 and midnight is hour 0, so a claim hour written anew would differ from "9".
    /// </summary>
    public static TheoryData<string, DateTime> LaterStarts => new()
    {
        { "the same day, later", Claimed.AddHours(5) },
        { "the next day", Claimed.AddDays(1) },
        { "a month on", Claimed.AddDays(31) },
        { "a year on, at midnight", new DateTime(2027, 3, 14, 0, 0, 0) },
        { "the clock set back", Claimed.AddDays(-3) },
    };

    [Theory]
    [MemberData(nameof(LaterStarts))]
    public void A_claim_stays_claimed_across_restarts_and_date_changes(string when, DateTime restart)
    {
        IPreferenceStore store;
        using (var first = new RewardsWorld(Claimed))
        {
            first.Click(DailyCard.transform.Find("ClaimButton")!);
            store = first.Store;
        }

        using var second = new RewardsWorld(restart, store);
        Assert.False(DailyCard.activeSelf, when);
        Assert.Equal(150, EconomyWorld.Manager.Coin_Change);
        // Calls the claim directly, since the card with its button is hidden, to show that the
        // stored claim itself blocks a second payment.
        Daily.GetDailyReward();
        Assert.Equal(150, EconomyWorld.Manager.Coin_Change);
        // The claim hour is the first claim's, not the restart's.
        Assert.Equal("9", PlayerPrefs.GetString("RewardTimeDailyReward"));

        // Returning to the menu from a level checks again and still finds it claimed.
        Ui.ShowPopup.Invoke();
        Daily.Refresh();
        Assert.False(DailyCard.activeSelf, when);
    }

    [Fact]
    public void An_unclaimed_reward_is_still_there_after_a_restart_on_another_day()
    {
        IPreferenceStore store;
        // The first world ends without a claim, so its store carries no claim into the second.
        using (var first = new RewardsWorld(Claimed)) store = first.Store;
        using var second = new RewardsWorld(Claimed.AddDays(2), store);
        Assert.True(DailyCard.activeSelf);
    }

    [Fact]
    public void Two_reward_objects_with_different_names_are_claimed_apart()
    {
        using var w = new RewardsWorld(Claimed);
        (DailyCheck check, GameObject shown) Make(string name)
        {
            var shown = new GameObject(name);
            // Starts hidden, so that seeing it active later proves the check switched it on.
            shown.SetActive(false);
            var check = new GameObject("Check" + name).AddComponent<DailyCheck>();
            check.Object = shown;
            return (check, shown);
        }
        var a = Make("Gift A");
        var b = Make("Gift B");
        // Gives both checks frames to run after their Object has been assigned.
        w.H.Step(2);
        Assert.True(a.shown.activeSelf);
        Assert.True(b.shown.activeSelf);

        // Moves the clock from 09:41 to 23:41 after the checks have run; the "23" below shows that
        // the hour is taken at the claim and not at the start.
        w.Clock = Claimed.AddHours(14);
        a.check.GetDailyReward();
        Assert.False(a.shown.activeSelf);
        Assert.True(b.shown.activeSelf);
        // The key is built from the name of the shown object, "Gift A", and not from that of the
        // object carrying the check. Two rewards with the same name would therefore share one
        // claim.
        Assert.True(PlayerPrefs.HasKey(PrefKeys.DailyReward("Gift A")));
        Assert.False(PlayerPrefs.HasKey(PrefKeys.DailyReward("Gift B")));
        Assert.Equal("23", PlayerPrefs.GetString(PrefKeys.RewardTime("Gift A")));
    }
}
