/*
 * Runs the reward counter, the coin counter, the balance copier and the first-run initialiser
 * inside the menu scene, and checks both the label texts and the stored values. Each test builds
 * its own EconomyWorld, creates a component on a bare GameObject, then starts it by activating the
 * object or stepping a frame. Level rewards come from the catalogue entry picked by
 * Constant.CurrentSelectedLevel, so that must be set before the counter is activated. Reward
 * balances are checked as the starting 100 coins and 10 gems plus a multiple of the entry, while
 * labels are followed over frames with Watch or read after Advance.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using static Ironyard.Game.Tests.Economy.EconomyWorld;

namespace Ironyard.Game.Tests.Economy;

/// <summary>The level-complete reward counter and the small balance labels.</summary>
public class RewardCounterTests
{
    /// <summary>
    /// Returns the counter on an object that is still inactive, so its labels are wired before
    /// anything on it runs; the caller starts the payout with SetActive(true). The "-" in both
    /// labels marks text that the counter has not touched.
    /// </summary>
    static RewardCounter Counter(out Text coins, out Text gems)
    {
        var go = new GameObject("LevelComplete");
        go.SetActive(false);
        var counter = go.AddComponent<RewardCounter>();
        coins = new GameObject("Coins").AddComponent<Text>();
        gems = new GameObject("Gems").AddComponent<Text>();
        coins.text = "-";
        gems.text = "-";
        counter.CoinRewardText = coins;
        counter.GemRewardText = gems;
        return counter;
    }

    [Theory]
    [InlineData(0, 0)] // the last level wrapped the index
    [InlineData(2, 2)]
    public void Showing_the_screen_pays_the_entry_of_the_reached_level_and_counts_it_up_from_zero(int level, int entry)
    {
        using var w = new EconomyWorld();
        // Set after the world is built, because the EconomyWorld constructor calls
        // Constant.ResetForNewRun.
        Constant.CurrentSelectedLevel = level;
        var reward = Catalogue.EconomyData.earnableItems.LevelComplete[entry];
        var counter = Counter(out var coins, out var gems);
        int raised = 0;
        counter.OnCoinAction.AddListener(() => raised++);

        // Activation alone pays: the event count and both stored balances are checked with no
        // frame stepped in between, so the money is stored before the labels finish counting.
        counter.gameObject.SetActive(true);
        Assert.Equal(1, raised);
        Assert.Equal(100 + reward.Coin, PlayerPrefs.GetInt("CoinPlayerPref"));
        Assert.Equal(10 + reward.Gem, PlayerPrefs.GetInt("GemPlayerPref"));
        // Both labels count at once, each by one from 1.
        var seen = w.Watch(() => coins.text + "|" + gems.text);
        // Watch takes its first sample before it steps, so the coin label must already read 1
        // here; a "-" left over would break the match. The two labels change in one joined string,
        // so a value can repeat while the other label moves, and Distinct folds those repeats.
        Assert.Equal(Range(1, reward.Coin), seen.Select(s => s.Split('|')[0]).Distinct());
        var gemSteps = seen.Select(s => s.Split('|')[1]).Distinct().ToList();
        Assert.Equal(reward.Gem > 0 ? Range(1, reward.Gem) : new List<string> { "-" }, gemSteps);
    }

    [Fact]
    public void A_reward_without_gems_leaves_the_gem_label_as_it_was()
    {
        using var w = new EconomyWorld();
        Constant.CurrentSelectedLevel = 1;
        // Checks the premise: if entry 1 ever gained gems, the test would fail here and not at the
        // label.
        Assert.Equal(0, Catalogue.EconomyData.earnableItems.LevelComplete[1].Gem);
        var counter = Counter(out _, out var gems);
        counter.gameObject.SetActive(true);
        w.H.Advance(3f);
        Assert.Equal("-", gems.text);
    }

    /// <summary>
    /// With "none" the advertisement plays and the entry is paid twice in total; with "rewarded" it
    /// fails to load and only the first payment stands. The coin label must end on the whole sum, 2
    /// x Coin, not on the extra half.
    /// </summary>
    [Theory]
    [InlineData("none", true)]
    [InlineData("rewarded", false)]
    public void Doubling_shows_twice_the_entry_and_pays_it_once_more_only_when_the_advertisement_pays(string loadFail, bool paid)
    {
        using var w = new EconomyWorld(loadFail);
        Constant.CurrentSelectedLevel = 4;
        var reward = Catalogue.EconomyData.earnableItems.LevelComplete[4];
        var counter = Counter(out var coins, out var gems);
        counter.gameObject.SetActive(true);
        // Gives the first count time to finish, so the doubling starts from a settled label.
        w.H.Advance(8f);
        counter.DoubleRewardShow();
        w.H.Advance(12f);
        int times = paid ? 2 : 1;
        Assert.Equal(100 + times * reward.Coin, PlayerPrefs.GetInt("CoinPlayerPref"));
        Assert.Equal(10 + times * reward.Gem, PlayerPrefs.GetInt("GemPlayerPref"));
        Assert.Equal((times * reward.Coin).ToString(), coins.text);
        Assert.Equal((times * reward.Gem).ToString(), gems.text);
    }

    [Theory]
    [InlineData("none", 2, false)]     // doubled once: the offer goes, further presses pay nothing
    [InlineData("rewarded", 1, true)]  // no advertisement: nothing paid, the offer stays
    public void The_double_reward_pays_at_most_once_per_reward(string loadFail, int times, bool offerStays)
    {
        using var w = new EconomyWorld(loadFail);
        Constant.CurrentSelectedLevel = 2;
        var reward = Catalogue.EconomyData.earnableItems.LevelComplete[2];
        var counter = Counter(out var coins, out _);
        var button = new GameObject("DoubleRewardButton");
        counter.DoubleRewardButton = button;
        counter.gameObject.SetActive(true);
        w.H.Advance(8f);
        // Only the first press may pay. With "none" the total stays at two entries after three
        // presses; with "rewarded" it stays at one.
        for (int press = 0; press < 3; press++)
        {
            counter.DoubleRewardShow();
            w.H.Advance(12f);
        }
        Assert.Equal(100 + times * reward.Coin, PlayerPrefs.GetInt("CoinPlayerPref"));
        Assert.Equal(10 + times * reward.Gem, PlayerPrefs.GetInt("GemPlayerPref"));
        Assert.Equal((times * reward.Coin).ToString(), coins.text);
        Assert.Equal(offerStays, button.activeSelf);

        // The next completion brings the offer back with its own reward.
        counter.gameObject.SetActive(false);
        // Switching the object off and on stands for a new completion of the same level, so the
        // same entry is paid again.
        counter.gameObject.SetActive(true);
        Assert.True(button.activeSelf);
        Assert.Equal(100 + (times + 1) * reward.Coin, PlayerPrefs.GetInt("CoinPlayerPref"));
        // ...which may be doubled in its turn.
        w.H.Advance(8f);
        counter.DoubleRewardShow();
        w.H.Advance(12f);
        // Traced for "none": 2 entries so far, 1 for the new completion and 1 for its doubling
        // make 100 + 4 x Coin. For "rewarded" it is 1 + 1 + 0, so 100 + 2 x Coin.
        int again = loadFail == "none" ? 1 : 0;
        Assert.Equal(100 + (times + 1 + again) * reward.Coin, PlayerPrefs.GetInt("CoinPlayerPref"));
        Assert.Equal(offerStays, button.activeSelf);
    }

    [Fact]
    public void The_level_complete_popup_wires_its_double_reward_button()
    {
        using var w = new EconomyWorld();
        // Single throws unless exactly one popup carries a RewardCounter.
        var counter = UIManager.instance!._Popups.Select(p => p.Popup!.GetComponent<RewardCounter>()).Single(c => c is not null)!;
        Assert.NotNull(counter.DoubleRewardButton);
        Assert.Equal("DoubleRewardButton", counter.DoubleRewardButton!.name);
    }

    [Fact]
    public void CoinCounter_shows_each_value_once_adds_to_the_record_and_refuses_a_second_count()
    {
        using var w = new EconomyWorld();
        var gm = GameManager.instance!;
        // Set before the counter is activated, since its label must open on the record's 30.
        gm.playerPrefData.Coins = 30;
        var go = new GameObject("CoinCounter");
        go.SetActive(false);
        var counter = go.AddComponent<CoinCounter>();
        counter.CoinsText = go.AddComponent<Text>();
        go.SetActive(true);
        Assert.Same(counter, CoinCounter.instance);
        Assert.Equal("30", counter.CoinsText.text);

        counter.UpdateCoins(5);
        // Comes while the first count is still running and is dropped: the result is 35, not 135.
        counter.UpdateCoins(100);
        Assert.Equal(Range(30, 35), w.Watch(() => counter.CoinsText.text));
        Assert.False(counter.isUpdating);
        Assert.Equal(35, gm.playerPrefData.Coins);
        // Reloads the record, so the 35 must have been saved and not just held in memory.
        gm.LoadData();
        Assert.Equal(35, gm.playerPrefData.Coins);
    }

    [Fact]
    public void CoinsManager_copies_the_two_keys_into_the_record_and_shows_zero_without_them()
    {
        // The key is written before the scene loads; the coins key is left unset, which must read
        // as 0.
        using var w = new EconomyWorld(beforeLoad: () => PlayerPrefs.SetInt("Cash", 7));
        var go = new GameObject("Stats");
        go.SetActive(false);
        var stats = go.AddComponent<CoinsManager>();
        stats.Coins = new GameObject("C").AddComponent<Text>();
        stats.Cash = new GameObject("K").AddComponent<Text>();
        go.SetActive(true);
        Assert.Equal(("0", "7"), (stats.Coins.text, stats.Cash.text));
        Assert.Equal((0, 7), (GameManager.instance!.playerPrefData.Coins, GameManager.instance.playerPrefData.Cash));
    }

    [Fact]
    public void The_first_run_initialiser_writes_once_and_the_ad_bonus_adds_500()
    {
        using var w = new EconomyWorld();
        // A value other than 1, so the later check proves that the initialiser set the volume.
        AudioListener.volume = 0.3f;
        var label = new GameObject("Coin").AddComponent<Text>();
        label.gameObject.AddComponent<coinsmanger>().coin = label;
        w.H.Step();
        Assert.Equal("1000$", label.text);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(1, PlayerPrefs.GetInt("myotp"));

        // The bonus reaches the label at once, with no frame stepped: 1000 + 500 = 1500.
        label.GetComponent<coinsmanger>()!.OnRewardedAdCompleted();
        Assert.Equal("1500$", label.text);

        // A second start keeps the stored values.
        PlayerPrefs.SetFloat("volume", 0.5f);
        // The second component must show the stored 1500 instead of starting over at 1000, and
        // take its volume from the "volume" key instead of resetting it to 1.
        var again = new GameObject("Again").AddComponent<Text>();
        again.gameObject.AddComponent<coinsmanger>().coin = again;
        w.H.Step();
        Assert.Equal("1500$", again.text);
        Assert.Equal(0.5f, AudioListener.volume);
    }
}
