/*
 * Opens the prize wheel in a simulated main menu, turns the disc directly or by a real spin, and
 * compares the payout with the catalogue. The disc's z angle decides which segment lies at the
 * pointer; the last segment to touch it becomes Reward.triggerObject, and that one is paid.
 * Contact needs frames, so tests step the world after turning the disc and before reading a
 * result. A fresh world holds 100 coins, which is the base of the balance checks.
 */
using Ironyard.Content.Rewards;
using Ironyard.Game.Flow;
using Ironyard.Game.Rewards;
using Ironyard.Game.Services;
using Ironyard.Game.Tests.Economy;
using static Ironyard.Game.Tests.Rewards.RewardsWorld;

namespace Ironyard.Game.Tests.Rewards;

/// <summary>The prize wheel: labels from the catalogue, the spin, the segment at the pointer, the payout and the double offer.</summary>
public class PrizeWheelTests
{
    static readonly DateTime Now = new(2026, 5, 2, 18, 0, 0);

    /// <summary>
    /// Keeps the disc's child order, which has to match the catalogue order, and skips children
    /// that carry no wheelItem.
    /// </summary>
    static List<Transform> Segments() => Enumerable.Range(0, Disc.childCount).Select(Disc.GetChild).Where(t => t.GetComponent<wheelItem>()).ToList();

    [Fact]
    public void Each_segment_shows_the_catalogue_amount_it_is_named_after()
    {
        using var w = new RewardsWorld(Now);
        w.OpenWheel();
        var amounts = EconomyWorld.Catalogue.EconomyData.earnableItems.WheelRewards.Select(r => r.Coin.ToString()).ToList();
        var segments = Segments();
        Assert.Equal(RewardsScreen.Segments, segments.Count);
        // Compared by position, since 20 and 50 each occur twice and a name alone does not
        // identify a segment.
        Assert.Equal(amounts, segments.Select(s => s.name).ToList());
        Assert.Equal(amounts, Spin.WheelValues.Select(t => t.text).ToList());
        Assert.Same(WheelPopup.gameObject, Ui.Spinner);
        Assert.Same(Wheel.Find("DoubleButton")!.gameObject, Ui.Coin2xObject);
    }

    /// <summary>Disc angles inside a segment, and the amount of the segment they put under the pointer (10, 20, 50, 100, 20, 200, 50, 500).</summary>
    [Theory]
    [InlineData(10f, 10)]
    [InlineData(60f, 20)]
    [InlineData(112f, 50)]
    [InlineData(160f, 100)]
    [InlineData(200f, 20)]
    [InlineData(250f, 200)]
    [InlineData(290f, 50)]
    [InlineData(340f, 500)]
    [InlineData(340f + 720f, 500)]
    public void The_segment_turned_under_the_pointer_is_the_one_paid(float z, int amount)
    {
        using var w = new RewardsWorld(Now);
        w.OpenWheel();
        // Through a neighbour first, so the result is the last touch and not the only one.
        Disc.localRotation = Quaternion.Euler(0f, 0f, z - 40f);
        // Forty degrees back lies in the segment before: for z = 60 this is 20, in the first
        // segment, and for z = 10 it is -30, in the last. The frames let that neighbour touch the
        // pointer.
        w.H.Step(3);
        Disc.localRotation = Quaternion.Euler(0f, 0f, z);
        w.H.Step(3);
        Assert.Equal(amount.ToString(), Reward.triggerObject!.name);
        // Checks the touched segment against the calculated one. Segments span 45 degrees, so 160
        // gives index 3 and 100 coins; 1060 is two full turns plus 340 and gives index 7 and 500
        // coins.
        Assert.Equal(amount, EconomyWorld.Catalogue.EconomyData.earnableItems.WheelRewards[RewardsScreen.SegmentAt(z)].Coin);

        Reward.SendSpinReward();
        w.H.Step(1);
        Assert.Equal(100 + amount, EconomyWorld.Manager.Coin_Change);
        Assert.Equal("You have earned " + amount + " Coins", EconomyWorld.Box.MessageArea!.text);
        Assert.False(Ui.Spinner!.activeSelf);
        Assert.False(Wheel.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2026)]
    public void A_spin_turns_by_a_random_angle_and_Collect_pays_the_segment_it_stopped_on(int seed)
    {
        using var w = new RewardsWorld(Now);
        // Seeds the generator before the spin draws its angle, so each row repeats the same spin
        // on every run.
        Random.InitState(seed);
        w.OpenWheel();
        Assert.False(Wheel.Find("CollectButton")!.gameObject.activeSelf);
        Assert.False(Ui.Coin2xObject!.activeSelf);

        w.SpinToEnd();
        Assert.InRange(Spin.RandomZ, Spinner.MinSpin, Spinner.MaxSpin);
        // The disc reports its angle within one turn, so the full turns are added back: for 1000,
        // Floor(1000 / 360) is 2, and 280 + 720 gives 1000 again.
        Assert.Equal(Spin.RandomZ, Disc.localEulerAngles.z + Mathf.Floor(Spin.RandomZ / 360f) * 360f, 2);
        // Near a border either neighbour may have been the last to touch; inside a segment it is that segment.
        float within = ((Spin.RandomZ % 45f) + 45f) % 45f;
        var expected = EconomyWorld.Catalogue.EconomyData.earnableItems.WheelRewards[RewardsScreen.SegmentAt(Spin.RandomZ)].Coin;
        int paid = Reward.Amount;
        // Compares only when the stop is more than 4 degrees from both borders. An angle of 1000
        // lies 10 degrees into its segment and is checked; 1082 lies 2 degrees in and is not.
        if (within is > 4f and < 41f) Assert.Equal(expected, paid);
        Assert.True(paid > 0);
        Assert.Contains(paid.ToString(), Wheel.Find("Result")!.GetComponent<Text>()!.text);
        Assert.True(Ui.Coin2xObject.activeSelf);
        Assert.False(Wheel.Find("SpinButton")!.gameObject.activeSelf);

        w.Click(Wheel.Find("CollectButton")!);
        Assert.Equal(100 + paid, EconomyWorld.Manager.Coin_Change);
        Assert.Equal(Popups.None, Ui._currentPopup.Type);
        Assert.False(WheelPopup.gameObject.activeSelf);

        // The next opening starts afresh.
        w.OpenWheel();
        Assert.True(Wheel.gameObject.activeSelf);
        Assert.True(Wheel.Find("SpinButton")!.gameObject.activeSelf);
        Assert.False(Ui.Coin2xObject.activeSelf);
    }

    [Fact]
    public void A_second_press_while_the_disc_turns_does_not_restart_it()
    {
        using var w = new RewardsWorld(Now);
        w.OpenWheel();
        Spin.SpinNow();
        w.H.Advance(1f);
        // The target angle is drawn when a spin starts, so a restarted spin would show as a
        // changed RandomZ.
        float first = Spin.RandomZ;
        Spin.SpinNow();
        w.H.Step(1);
        Assert.Equal(first, Spin.RandomZ);
        // The disc has really moved and is still turning, so the second press did arrive in the
        // middle of a spin.
        Assert.NotEqual(0f, Disc.localEulerAngles.z);
        Assert.True(Spin.IsSpinning);
    }

    [Fact]
    public void Payout_before_any_segment_touched_the_pointer_pays_nothing_and_keeps_the_wheel()
    {
        using var w = new RewardsWorld(Now);
        w.OpenWheel();
        // Cleared by hand to put the reward in the state where no segment has touched the pointer.
        Reward.triggerObject = null;
        Reward.SendSpinReward();
        Assert.Equal(100, EconomyWorld.Manager.Coin_Change);
        Assert.True(Ui.Spinner!.activeSelf);
        Assert.True(w.H.Logged("Prize wheel: no segment at the pointer, nothing paid."));
    }

    [Theory]
    [InlineData(true, "none")]
    [InlineData(false, "none")]
    [InlineData(true, "rewarded")]
    public void The_double_offer_asks_first_and_pays_the_completion_entry_when_the_advertisement_pays(bool yes, string loadFail)
    {
        using var w = new RewardsWorld(Now, loadFail: loadFail);
        w.OpenWheel();
        w.SpinToEnd();
        // Taken after the spin and before the offer, so the differences below come from the offer
        // alone.
        int coins = EconomyWorld.Manager.Coin_Change, gems = EconomyWorld.Manager.Gem_Change;
        w.Click(Ui.Coin2xObject!.transform);
        // Pressing the button only asks; the advertisement and the payment wait for the answer.
        Assert.Equal(RewardsScreen.DoubleOfferText, EconomyWorld.Box.MessageArea!.text);
        Assert.True(EconomyWorld.Box.Yes!.activeSelf);

        if (yes) w.W.AnswerYesAndWatch();
        else { EconomyWorld.Box.ActionButtonOK_Close(); w.H.Advance(4f); }

        // The offer pays the first level-completion entry, coins and gems, and not twice the
        // amount that was spun.
        var entry = EconomyWorld.Catalogue.LevelCompleteAt(0)!;
        // Of the three rows only the accepted offer with a loadable advertisement pays.
        bool paid = yes && loadFail == "none";
        Assert.Equal(coins + (paid ? entry.Coin : 0), EconomyWorld.Manager.Coin_Change);
        Assert.Equal(gems + (paid ? entry.Gem : 0), EconomyWorld.Manager.Gem_Change);
        // Accepting uses the offer up whether or not an advertisement was there; declining keeps it.
        Assert.Equal(!yes, Ui.Coin2xObject.activeSelf);
        // The spin's own amount is still there to collect.
        Assert.True(Wheel.Find("CollectButton")!.gameObject.activeSelf);
    }

    [Fact]
    public void Coming_back_to_the_menu_scene_starts_the_wheel_afresh()
    {
        using var w = new RewardsWorld(Now);
        w.OpenWheel();
        w.SpinToEnd();
        Assert.True(Ui.Coin2xObject!.activeSelf);
        // Raises the menu's popup event by hand instead of playing a level and coming back.
        Ui.ShowPopup.Invoke();
        Assert.False(Ui.Coin2xObject.activeSelf);
        Assert.True(Wheel.Find("SpinButton")!.gameObject.activeSelf);
        Assert.Equal(WheelPopupView.IdleText, Wheel.Find("Result")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Escape_closes_the_wheel()
    {
        using var w = new RewardsWorld(Now);
        w.OpenWheel();
        Ui.BackKeyPressed();
        w.H.Step(1);
        Assert.Equal(Popups.None, Ui._currentPopup.Type);
        Assert.False(WheelPopup.gameObject.activeSelf);
    }

    [Fact]
    public void A_spin_closed_before_it_stops_is_still_there_to_collect_on_the_next_opening()
    {
        using var w = new RewardsWorld(Now);
        w.OpenWheel();
        w.Click(Wheel.Find("SpinButton")!);
        // One second is not enough for the disc to stop, so Escape closes the popup in the middle
        // of the spin.
        w.H.Advance(1f);
        Ui.BackKeyPressed();
        w.H.Step(1);
        Assert.Equal(Popups.None, Ui._currentPopup.Type);
        w.OpenWheel();
        // StepUntil reports whether the spin ended within 2000 frames, so a spin that hangs after
        // reopening fails here instead of running on forever.
        Assert.True(w.H.StepUntil(() => !Spin.IsSpinning, 2000));
        w.H.Step(2);
        Assert.True(Wheel.Find("CollectButton")!.gameObject.activeSelf);
        // Read before the click, because collecting may reset the wheel.
        int amount = Reward.Amount;
        w.Click(Wheel.Find("CollectButton")!);
        Assert.Equal(100 + amount, EconomyWorld.Manager.Coin_Change);
    }

    [Fact]
    public void The_guide_stands_by_game_messages_and_not_by_the_quit_prompt()
    {
        using var w = new RewardsWorld(Now);
        var guide = Ui.Message!.transform.Find("Guide")!.gameObject;
        Assert.False(guide.activeSelf);
        Ui.DisplayMessageBox(MessageBoxType.Message, "Hello", false, false, true);
        // Looks at the whole hierarchy, so the message box has to be open as well as the guide
        // switched on.
        Assert.True(guide.activeInHierarchy);
        EconomyWorld.Box.ActionButtonOK_Close();
        // The guide itself must be off after closing; otherwise the quit prompt below would show
        // one left over from this message.
        Assert.False(guide.activeSelf);
        Ui.DisplayMessageBox(MessageBoxType.Quit, UIManager.QuitText, true, true, false);
        Assert.False(guide.activeSelf);
    }
}
