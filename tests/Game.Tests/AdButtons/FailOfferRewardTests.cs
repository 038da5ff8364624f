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
        Box.ActionButtonYes();
        Assert.True(_w.H.StepUntil(() => !AdOverlay.IsFullscreenAdShowing && _w.H.Logged("Reward granted"), 600), "the advertisement paid");
        _w.H.Step(2);
    }

    static void SetRecordLevel(int level)
    {
        var record = Json.FromJson<PlayerPrefData>(PlayerPrefs.GetString(PrefKeys.GameData));
        record.LevelsFor(Modes.city)!.Level = level;
        PlayerPrefs.SetString(PrefKeys.GameData, Json.ToJson(record));
    }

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

    [Fact]
    public void An_extra_life_plays_the_failed_level_again()
    {
        FailAndWatch(2, "EarnLifeButton");
        Assert.True(_w.H.Logged("Extra life earned"));
        Assert.True(_w.H.StepUntil(() => !Gm.IsLoadingScene, 1000), "the level loads again");
        _w.H.Step(2);
        Assert.Equal(2, Constant.CurrentSelectedLevel);
        Assert.False(GamePlayManager.instance!.Over);
        Assert.NotEqual(Popups.LevelFail, Popup);
        Assert.Equal(0, StoredLevels(Modes.city).Level);
    }

    [Fact]
    public void An_offer_declined_grants_nothing()
    {
        _w.Play(Modes.city, 0);
        GamePlayManager.instance!.OnLevelFail("Caught.");
        foreach (var button in new[] { "UnlockLevelButton", "EarnLifeButton" })
        {
            Assert.True(CloseOnEscape.Click(Ui._currentPopup.Popup!.transform.Find("Panel/AdOffers/" + button)!.gameObject));
            Box.ActionButtonOK_Close();
            _w.H.Advance(3f);
        }
        Assert.Equal(Popups.LevelFail, Popup);
        Assert.Equal(0, StoredLevels(Modes.city).Level);
        Assert.False(PlayerPrefs.HasKey(PrefKeys.Level(Modes.city)));
        Assert.False(_w.H.Logged("Extra life earned"));
    }
}
