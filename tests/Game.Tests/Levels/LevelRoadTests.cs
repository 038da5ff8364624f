/*
 * Plays levels from loading to the popups that follow a win, with the real scenes and the real
 * economy. Loads take many steps, so each one is followed by a wait on IsLoadingScene and two
 * steps for the new objects to start. After a win the order is fixed: a one-second wait, the
 * record and the unlock box, then two seconds after its answer the level-complete popup with the
 * reward and the Next button. Times are checked just short of these delays and again just past
 * them.
 */
using Ironyard.Content.Levels;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.Levels;

/// <summary>The level road on the real scenes: load, play every task, the outcome, the record and the popups.</summary>
public class LevelRoadTests
{
    [Fact]
    public void First_jail_level_played_on_foot_advances_the_record_unlocks_city_and_pays_the_reward()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 0);
        Assert.Equal((int)Modes.Jail, ActiveScene);
        Assert.True(w.H.Logged("Loaded level data : Levels/Jail/Level1"));
        Assert.Contains("Mode Jail -- with Level  0-- Started", w.Design);
        Assert.Contains("start Jail-Level--Jail-0", w.Progression);
        // The first instruction shows as the level starts.
        Assert.Equal(Popups.Instruction, Popup);
        Assert.Equal(LevelContent.Jail[0].Tasks[0].Text, Ui.transform.GetComponentInChildren<LevelInstruction>(true)!.InstructionArea!.text);

        w.CompleteEveryTask(2);
        Assert.Equal(new[] { "Mode Jail -- with Level  0--Tasks1 Task Completed", "Mode Jail -- with Level  0--Tasks2 Task Completed" },
            w.Design.Where(d => d.Contains("Task Completed")));

        // One second after the last task the level is won.
        w.H.Advance(0.94f);
        // 0.94 s is still short of the one-second wait, so the index must not have moved; the
        // three steps below cross it.
        Assert.Equal(0, Constant.CurrentSelectedLevel);
        w.H.Step(3);
        Assert.Equal(1, Constant.CurrentSelectedLevel);
        Assert.Equal(1, StoredLevels(Modes.Jail).Level);
        Assert.Equal(new[] { "1", "2" }, StoredModes());
        Assert.Contains("complete Jail-Level--Jail-0", w.Progression);
        Assert.True(Box.gameObject.activeSelf);
        Assert.Equal("New mode Unlocked , Do You want To Play", Box.transform.Find("Panel/Text")!.GetComponent<Text>()!.text);

        // No: the level-complete popup two seconds later, paying the reward of the reached level.
        int coinsBefore = EconomySystemManager.instance!.Coin_Change;
        Box.ActionButtonOK_Close();
        w.H.Advance(1.96f);
        Assert.NotEqual(Popups.LevelComplete, Popup);
        w.H.Step(3);
        Assert.Equal(Popups.LevelComplete, Popup);
        // The reward is looked up with the index already moved on: winning level 0 pays entry 1.
        var reward = EconomySystemManager.instance.Economy!.LevelCompleteAt(1)!;
        Assert.Equal(coinsBefore + reward.Coin, EconomySystemManager.instance.Coin_Change);
        var counter = Ui.transform.GetComponentInChildren<RewardCounter>()!;
        // The popup counts the coins up over time, so the label is compared once it has had three
        // seconds to finish.
        w.H.Advance(3f);
        Assert.Equal(reward.Coin.ToString(), counter.CoinRewardText!.text);

        // Next: the second jail level needs an item the player does not own yet.
        NextButton().onClick.Invoke();
        Assert.Equal(Popups.LevelRequirment, Popup);
        Assert.False(Gm.IsLoadingScene);
    }

    [Fact]
    public void The_opening_cutscene_yard_holds_no_level_and_the_first_jail_level_follows_it()
    {
        using var w = new LevelWorld();
        // Mode and loading are driven by hand instead of through Play, since the stop at the
        // cutscene is what is being tested.
        Gm.CurrentMode = Modes.Jail;
        Gm.LoadNextLevel();
        Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        w.H.Step(2);
        Assert.Equal((int)Modes.CutScene, ActiveScene);
        // IsLive is asked rather than a plain null test, because a reference to a destroyed object
        // need not be null.
        Assert.False(Object.IsLive(LevelManager.instance));
        // Has to be checked before the second LoadNextLevel, which does log level data.
        Assert.False(w.H.Logged("Loaded level data"));

        Gm.LoadNextLevel();
        Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        w.H.Step(2);
        Assert.Equal((int)Modes.Jail, ActiveScene);
        Assert.True(w.H.Logged("Loaded level data : Levels/Jail/Level1"));
    }

    static Button NextButton() => Ui._Popups.First(p => p.Type == Popups.LevelComplete).Popup!.transform.Find("Panel/NextButton")!.GetComponent<Button>()!;

    [Fact]
    public void Next_on_the_level_complete_popup_starts_the_next_level_when_nothing_is_required()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, 1);
        w.CompleteEveryTask(2);
        w.H.Advance(1.1f);
        Box.ActionButtonOK_Close(); // index 2 unlocks Free again: No
        // The level-complete popup comes two seconds after the box is closed, and only then can
        // Next be pressed.
        w.H.Advance(2.1f);
        Assert.Equal(Popups.LevelComplete, Popup);

        NextButton().onClick.Invoke();
        Assert.True(Gm.IsLoadingScene);
        Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        w.H.Step(2);
        Assert.Equal((int)Modes.Free, ActiveScene);
        // Level files count from 1, so index 2, reached by winning index 1, loads Level3.
        Assert.True(w.H.Logged("Loaded level data : Levels/Free/Level3"));
        Assert.Equal(0, Tasks.completedTask);
        Assert.Contains("Mode Free -- with Level  2-- Started", w.Design);
    }
}
