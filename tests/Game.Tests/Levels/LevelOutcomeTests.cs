using Ironyard.Content.Levels;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.Levels;

/// <summary>What a win or a loss does to the record, the modes, the popups and analytics.</summary>
public class LevelOutcomeTests
{
    public static IEnumerable<object[]> EveryLevel() =>
        new[] { Modes.Jail, Modes.city, Modes.Free }.SelectMany(m => LevelContent.For(m).Select((_, i) => new object[] { m, i }));

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_authored_level_loads_in_its_scene_and_is_won_by_walking_to_its_markers(Modes mode, int level)
    {
        using var w = new LevelWorld();
        w.Play(mode, level);
        var expectedScene = mode == Modes.Jail && level > 1 ? Modes.city : mode;
        Assert.Equal((int)expectedScene, ActiveScene);
        var plan = LevelContent.For(mode)[level];
        Assert.True(w.H.Logged("Loaded level data : Levels/" + plan.TemplatePath(level)));
        Assert.Equal(plan.Name, LevelManager.instance!.MissionLevels[level].levelName);

        w.CompleteEveryTask(plan.Tasks.Length);
        w.H.Advance(1.1f);
        int next = level + 1 >= 5 ? 0 : level + 1;
        Assert.Equal(next, Constant.CurrentSelectedLevel);
        Assert.Equal(next, StoredLevels(mode).Level);
    }

    [Theory]
    [InlineData(3, 4, false, "Training")]
    [InlineData(4, 0, true, null)]
    public void Winning_near_the_end_of_a_mode_records_the_next_index_or_wraps_and_raises_the_batch(int played, int recorded, bool batch, string? unlocked)
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, played);
        int raised = 0;
        GamePlayManager.instance!.BatchUnlocked.AddListener(() => raised++);
        GamePlayManager.instance.OnLevelComplete();

        Assert.Equal(recorded, Constant.CurrentSelectedLevel);
        Assert.Equal(recorded, StoredLevels(Modes.Free).Level);
        Assert.Equal(batch ? 1 : 0, raised);
        Assert.Contains($"complete Free-Level--Free-{played}", w.Progression);
        if (unlocked is null)
        {
            // Nothing to unlock at index 0: the popup two seconds later.
            Assert.False(Box.gameObject.activeSelf);
            Assert.True(w.H.Logged("its called complete"));
            w.H.Advance(2.02f);
            Assert.Equal(Popups.LevelComplete, Popup);
        }
        else
        {
            Assert.Contains(((int)Enum.Parse<Modes>(unlocked)).ToString(), StoredModes());
            Assert.True(Box.gameObject.activeSelf);
        }
    }

    [Fact]
    public void Two_completion_calls_for_one_level_advance_it_twice()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, 0);
        GamePlayManager.instance!.OnLevelComplete();
        EventsManager.RaiseLevelCompleted();
        Assert.Equal(2, Constant.CurrentSelectedLevel);
        Assert.Equal(2, StoredLevels(Modes.Free).Level);
    }

    [Fact]
    public void Yes_to_the_new_mode_returns_to_the_mode_screen_without_the_reward_and_appends_the_mode_again()
    {
        using var w = new LevelWorld();
        Gm.LoadData();
        Gm.playerPrefData.modeSelection.Add("2");
        Gm.SaveData();
        w.Play(Modes.city, 0);
        int coins = Ironyard.Game.Economy.EconomySystemManager.instance!.Coin_Change;
        GamePlayManager.instance!.OnLevelComplete();
        Assert.Equal(new[] { "1", "2", "2" }, StoredModes());

        Box.ActionButtonYes();
        Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        w.H.Advance(3f);
        Assert.Equal(0, ActiveScene);
        Assert.Equal(Menus.ModeSelection, Ui._currentMenu.Type);
        Assert.NotEqual(Popups.LevelComplete, Popup);
        Assert.Equal(coins, Ironyard.Game.Economy.EconomySystemManager.instance.Coin_Change);
    }

    [Theory]
    [InlineData(Modes.Jail, 1, 0f)]   // the guard zone: at once
    [InlineData(Modes.city, 2, 3f)]   // spotted on the stakeout: three seconds later
    public void A_fail_zone_opens_the_level_fail_popup_and_leaves_the_level_where_it_was(Modes mode, int level, float delay)
    {
        using var w = new LevelWorld();
        w.Play(mode, level);
        w.WalkTo(w.Marker("FailZone1"));
        if (delay > 0f)
        {
            w.H.Advance(delay - 0.2f);
            Assert.NotEqual(Popups.LevelFail, Popup);
            w.H.Advance(0.2f);
        }
        Assert.Equal(Popups.LevelFail, Popup);
        Assert.Contains("LevelFail_Opened", w.Design);
        Assert.Contains($"fail {mode}-Level--{mode}-{level}", w.Progression);
        Assert.Equal(level, Constant.CurrentSelectedLevel);
        Assert.Single(w.Progression, p => p.StartsWith("fail"));
    }
}
