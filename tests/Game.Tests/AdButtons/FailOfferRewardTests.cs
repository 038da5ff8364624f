/*
 * Plays levels in a LevelWorld and checks what the fail popup's offers change. The unlock and
 * extra-life tests fail a level, click an offer, confirm the box, step frames until the reward is
 * logged and the advertisement is gone, then compare stored progress, the open popup and the play
 * state. The other two cover cases that must change nothing: a declined offer and a continue on a
 * won level. The tests reach the game through static entry points such as
 * GamePlayManager.instance, so a level has to be played through _w before those are used.
 */
using Ironyard.Game.AdButtons;
using Ironyard.Game.Data;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Game.Tests.Levels;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.AdButtons;

/// <summary>What the level-fail popup's two advertisement offers grant once the advertisement has run to its end.</summary>
public sealed class FailOfferRewardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each starts with its own
    /// world, and Dispose takes it down again.
    /// </summary>
    readonly LevelWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Fails level <paramref name="level"/> of the city story and watches the offer's advertisement.</summary>
    void FailAndWatch(int level, string button)
    {
        _w.Play(Modes.city, level);
        GamePlayManager.instance!.OnLevelFail("Caught.");
        Assert.Equal(Popups.LevelFail, Popup);
        var offer = Ui._currentPopup.Popup!.transform.Find("Panel/AdOffers/" + button)!.gameObject;
        Assert.True(CloseOnEscape.Click(offer));
        // The click only opens a confirmation box; this answer is what lets the advertisement
        // start.
        Box.ActionButtonYes();
        // Both conditions are needed: the reward must be in the log and the overlay must be gone,
        // so that the asserts look at the popup and not at a running advertisement.
        Assert.True(_w.H.StepUntil(() => !AdOverlay.IsFullscreenAdShowing && _w.H.Logged("Reward granted"), 600), "the advertisement paid");
        _w.H.Step(2);
    }

    /// <summary>
    /// Changes one field of the saved record by reading it, setting the city level and writing it
    /// back. It needs a stored record that already has a city entry, since neither result is
    /// checked for null.
    /// </summary>
    static void SetRecordLevel(int level)
    {
        var record = Json.FromJson<PlayerPrefData>(PlayerPrefs.GetString(PrefKeys.GameData));
        record.LevelsFor(Modes.city)!.Level = level;
        PlayerPrefs.SetString(PrefKeys.GameData, Json.ToJson(record));
    }

    /// <summary>
    /// The record counts levels from 0, while the grid's text and the message count from 1. Failing
    /// level 1 therefore stores 2 in the record, "3" for the grid and says "Level 3 unlocked!".
    /// </summary>
    [Theory]
    // failed level, record's level and grid's open count before → after, what the box says
    [InlineData(0, 0, null, 1, "2", "Level 2 unlocked! Press Next on the character screen to play it.")]
    [InlineData(1, 1, "2", 2, "3", "Level 3 unlocked! Press Next on the character screen to play it.")]
    [InlineData(1, 3, "5", 3, "5", "Level 3 unlocked! Press Next on the character screen to play it.")] // already open: nothing goes back
    [InlineData(4, 4, "3", 4, "3", EconomySystemManager.AllLevelsOpenText)] // the last level: nothing after it
    public void Unlock_level_opens_the_level_after_the_failed_one_in_the_record_and_on_the_grid(
        int failed, int levelBefore, string? gridBefore, int levelAfter, string gridAfter, string said)
    {
        SetRecordLevel(levelBefore);
        string key = PrefKeys.Level(Modes.city);
        // Null stands for a grid that has never been saved, so the key is removed instead of being
        // set to an empty text; the first row expects "2" to be written from there.
        if (gridBefore is null) PlayerPrefs.DeleteKey(key);
        else PlayerPrefs.SetString(key, gridBefore);

        FailAndWatch(failed, "UnlockLevelButton");

        Assert.Equal(levelAfter, StoredLevels(Modes.city).Level);
        Assert.Equal(gridAfter, PlayerPrefs.GetString(key));
        Assert.True(Ui.Message!.activeSelf);
        Assert.Equal(said, Box.MessageArea!.text);
        // The fail popup stays under the box: its buttons are still the way on.
        Assert.Equal(Popups.LevelFail, Popup);
    }

    /// <summary>
    /// The way of losing decides which extra checks follow the second chance: the clock's remaining
    /// time, or the distance from the zone.
    /// </summary>
    public enum Loss { Clock, Zone, Death }

    /// <summary>Loses "Yard Time" the given way, watches the extra-life advertisement, and wins the level after all.</summary>
    [Theory]
    [InlineData(Loss.Clock)]
    [InlineData(Loss.Zone)]
    [InlineData(Loss.Death)]
    public void An_extra_life_lets_the_lost_level_go_on_where_it_was_lost_and_be_won(Loss loss)
    {
        _w.Play(Modes.Jail, 1);
        var play = GamePlayManager.instance!;
        var zone = Tasks.transform.Find("FailZone1")!.gameObject;
        // The clock is started in all three cases, so the extra life also has to set it running
        // again when something else ended the level.
        var timer = Tasks.gameObject.AddComponent<LevelTimer>();
        timer.TimeLimit = 2f;
        timer.Begin();
        switch (loss)
        {
            case Loss.Clock:
                // Half a second past the 2 s limit, so the clock itself loses the level.
                _w.H.Advance(2.5f);
                break;
            case Loss.Zone:
                // One metre from the zone's centre. The later check wants more than 2.5 m, so it
                // passes only if the extra life moves the player out.
                Player.transform.position = zone.transform.position + new Vector3(0f, 0.1f, 1f);
                _w.H.Step(3);
                break;
            case Loss.Death:
                Player.GetComponent<Ironyard.Kits.Combat.Health>()!.ImmediateDeath();
                _w.H.Advance(3f);
                break;
        }
        Assert.True(play.Over, "the level is lost");
        Assert.Equal(Popups.LevelFail, Popup);
        var offer = Ui._currentPopup.Popup!.transform.Find("Panel/AdOffers/EarnLifeButton")!.gameObject;
        Assert.True(CloseOnEscape.Click(offer));
        Box.ActionButtonYes();
        Assert.True(_w.H.StepUntil(() => !AdOverlay.IsFullscreenAdShowing && _w.H.Logged("Reward granted"), 600), "the advertisement paid");
        _w.H.Step(2);

        Assert.True(_w.H.Logged("Extra life earned"));
        Assert.False(Gm.IsLoadingScene, "no reload: the level goes on where it was");
        Assert.False(play.Over);
        Assert.Equal(Popups.HUD, Popup);
        var health = Player.GetComponent<Ironyard.Kits.Combat.Health>()!;
        Assert.False(health.IsDead);
        Assert.Equal(health.MaxHealth, health.Current);
        Assert.True(Player.GetComponent<Ironyard.Kits.ThirdPersonCharacter>()!.inputEnabled, "the player has control again");
        // A clock that ran out starts over; one the end only stopped runs on from where it was.
        Assert.True(timer.Running);
        // The clock must be back near its full 2 s; the 0.1 s of slack covers the frames stepped
        // since it restarted.
        if (loss == Loss.Clock) Assert.InRange(timer.Remaining, 1.9f, 2f);
        if (loss == Loss.Zone)
        {
            Assert.True(zone.activeSelf, "the zone watches again");
            var off = Player.transform.position - zone.transform.position;
            // Height is dropped so that only the distance along the ground counts.
            off.y = 0f;
            Assert.True(off.magnitude > 2.5f, $"the player stands outside the zone ({off.magnitude:0.00} m from its centre)");
        }
        // With a limit of only 2 s the clock could lose the level again while the tasks are being
        // completed.
        timer.Stop();

        _w.CompleteEveryTask(4);
        _w.H.Advance(1.1f);
        Assert.True(play.Over, "the level is won after the extra life");
        // Winning level 1 stores 2, so a level saved by an extra life counts as a normal win.
        Assert.Equal(2, StoredLevels(Modes.Jail).Level);
    }

    [Fact]
    public void An_extra_life_over_a_won_level_grants_nothing()
    {
        _w.Play(Modes.Jail, 1);
        var play = GamePlayManager.instance!;
        play.OnLevelComplete();
        // Called directly, because a won level shows no fail popup to click; false together with
        // Over still set means the win stands.
        Assert.False(play.Continue());
        Assert.True(play.Over);
    }

    [Fact]
    public void An_offer_declined_grants_nothing()
    {
        _w.Play(Modes.city, 0);
        GamePlayManager.instance!.OnLevelFail("Caught.");
        // The second click also shows that declining the first offer left the popup and its
        // buttons in place.
        foreach (var button in new[] { "UnlockLevelButton", "EarnLifeButton" })
        {
            Assert.True(CloseOnEscape.Click(Ui._currentPopup.Popup!.transform.Find("Panel/AdOffers/" + button)!.gameObject));
            Box.ActionButtonOK_Close();
            _w.H.Advance(3f);
        }
        Assert.Equal(Popups.LevelFail, Popup);
        Assert.Equal(0, StoredLevels(Modes.city).Level);
        // The key must be missing altogether; a grid value written by a declined offer would fail
        // here even if it opened nothing new.
        Assert.False(PlayerPrefs.HasKey(PrefKeys.Level(Modes.city)));
        Assert.False(_w.H.Logged("Extra life earned"));
    }
}
