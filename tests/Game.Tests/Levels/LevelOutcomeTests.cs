/*
 * Checks what is left behind when a level ends: the selected index, the stored record, the
 * unlocked modes, the open popup and the reported progression. Wins come from walking to the
 * markers, from OnLevelComplete or from the completed event; losses come from a fail zone, the
 * failed event or OnRoundFail. A win moves the index on and wraps it after the fifth level, while
 * a loss leaves it alone. The index in Constant and the stored record are separate values, so
 * tests check both.
 */
using Ironyard.Content.Levels;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.Levels;

/// <summary>What a win or a loss does to the record, the modes, the popups and analytics.</summary>
public class LevelOutcomeTests
{
    /// <summary>
    /// One row per authored level as mode and index, so a level added to a plan is tested without a
    /// change here.
    /// </summary>
    public static IEnumerable<object[]> EveryLevel() =>
        new[] { Modes.Jail, Modes.city, Modes.Free }.SelectMany(m => LevelContent.For(m).Select((_, i) => new object[] { m, i }));

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_authored_level_loads_in_its_scene_and_is_won_by_walking_to_its_markers(Modes mode, int level)
    {
        using var w = new LevelWorld();
        w.Play(mode, level);
        // Jail levels from index 2 on play in the city scene: Jail 1 expects Jail, Jail 2 expects
        // city.
        var expectedScene = mode == Modes.Jail && level > 1 ? Modes.city : mode;
        Assert.Equal((int)expectedScene, ActiveScene);
        var plan = LevelContent.For(mode)[level];
        Assert.True(w.H.Logged("Loaded level data : Levels/" + plan.TemplatePath(level)));
        Assert.Equal(plan.Name, LevelManager.instance!.MissionLevels[level].levelName);

        w.CompleteEveryTask(plan.Tasks.Length);
        // The win follows one second after the last task, so 1.1 s is enough to see it recorded.
        w.H.Advance(1.1f);
        // A mode has five slots: winning index 3 gives 4, while winning index 4 gives 5, which
        // wraps to 0.
        int next = level + 1 >= 5 ? 0 : level + 1;
        Assert.Equal(next, Constant.CurrentSelectedLevel);
        Assert.Equal(next, StoredLevels(mode).Level);
    }

    /// <summary>
    /// The columns are the index played, the index recorded after the win, whether the batch event
    /// fires, and the name of the mode unlocked, or null for none.
    /// </summary>
    [Theory]
    [InlineData(3, 4, false, "Training")]
    [InlineData(4, 0, true, null)]
    public void Winning_near_the_end_of_a_mode_records_the_next_index_or_wraps_and_raises_the_batch(int played, int recorded, bool batch, string? unlocked)
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, played);
        int raised = 0;
        // The listener has to be in place before the win, because the count is checked right after
        // OnLevelComplete with no steps in between. Counting shows a double raise as well as a
        // missing one.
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
            // Modes are stored as numbers in text form, so the expected name is parsed and cast
            // first. The leading "1" is the entry that was there before the win.
            Assert.Equal(new[] { "1", ((int)Enum.Parse<Modes>(unlocked)).ToString() }, StoredModes());
            // With an unlock, the question box comes up first and the level-complete popup waits
            // for its answer.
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
        // The direct call takes the index from 0 to 1 and the event takes it from 1 to 2. Code
        // that ends a level must therefore use one route, once.
        Assert.Equal(2, Constant.CurrentSelectedLevel);
        Assert.Equal(2, StoredLevels(Modes.Free).Level);
    }

    [Theory]
    [InlineData(false)] // the component switched off
    [InlineData(true)]  // its object switched off
    public void A_disabled_manager_hears_no_level_event_and_after_re_enabling_hears_each_once(bool wholeObject)
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, 0);
        var manager = GamePlayManager.instance!;
        // Both forms make the engine call the component's OnDisable and OnEnable, so the same
        // expectations hold for either.
        void Switch(bool on)
        {
            if (wholeObject) manager.gameObject.SetActive(on);
            else manager.enabled = on;
        }

        Switch(false);
        EventsManager.RaiseLevelCompleted();
        EventsManager.RaiseLevelFailed();
        // Nothing may have reacted while the manager was off: not the index, the Over flag, the
        // popup or the progression reports.
        Assert.Equal(0, Constant.CurrentSelectedLevel);
        Assert.False(manager.Over);
        Assert.NotEqual(Popups.LevelFail, Popup);
        Assert.DoesNotContain(w.Progression, p => p.StartsWith("complete") || p.StartsWith("fail"));

        // Off and on again a few times: still one handler per event.
        Switch(true);
        Switch(false);
        Switch(true);
        // A handler left over from an earlier switch would run too and take the index to 2 instead
        // of 1.
        EventsManager.RaiseLevelCompleted();
        Assert.Equal(1, Constant.CurrentSelectedLevel);
        Assert.Equal(1, StoredLevels(Modes.Free).Level);
        Assert.Single(w.Progression, p => p.StartsWith("complete"));
        EventsManager.RaiseLevelFailed();
        Assert.Equal(Popups.LevelFail, Popup);
        Assert.Single(w.Progression, p => p.StartsWith("fail"));
    }

    [Fact]
    public void Restart_reloads_the_level_with_fresh_counters_and_the_player_back_at_its_start()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 1);
        var start = Player.transform.position;
        // The old counter and manager are kept so that the checks after the restart can prove they
        // were replaced, not just reset.
        var firstTasks = Tasks;
        var firstManager = GamePlayManager.instance!;
        w.CompleteEveryTask(1);
        Assert.Equal(1, Tasks.completedTask);
        Assert.False(w.Marker("Task1").activeSelf);
        w.WalkTo(w.Marker("FailZone1"));
        Assert.Equal(Popups.LevelFail, Popup);
        Assert.True(firstManager.Over);
        // The player must really have left the start, or finding them there after the restart
        // would prove nothing.
        Assert.True((Player.transform.position - start).magnitude > 5f);

        // The fail popup's own Restart button, clicked.
        var restart = Ui._currentPopup.Popup!.transform.Find("Panel/RestartButton")!.gameObject;
        Assert.True(restart.activeInHierarchy);
        // Sent as a left pointer click through the event system, so the button's own click
        // handling runs, unlike invoking onClick directly. Execute returns true only if a handler
        // took it.
        var click = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left };
        Assert.True(ExecuteEvents.Execute(restart, click, ExecuteEvents.pointerClickHandler));
        Assert.True(Gm.IsLoadingScene);
        Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        // Two more steps after the load let the new scene's objects start before they are
        // examined.
        w.H.Step(2);

        Assert.Equal((int)Modes.Jail, ActiveScene);
        Assert.Equal(1, Constant.CurrentSelectedLevel);
        Assert.NotSame(firstTasks, Tasks);
        Assert.Equal(0, Tasks.completedTask);
        Assert.Equal(LevelContent.Jail[1].Tasks.Length, Tasks.TotalTasks);
        Assert.True(w.Marker("Task1").activeSelf);
        Assert.NotSame(firstManager, GamePlayManager.instance);
        Assert.False(GamePlayManager.instance!.Over);
        Assert.NotEqual(Popups.LevelFail, Popup);
        Assert.True((Player.transform.position - start).magnitude < 0.5f, $"the player is at {Player.transform.position}, not at {start}");
        Assert.True(Player.GetComponent<Ironyard.Kits.ThirdPersonCharacter>()!.inputEnabled);
        // The start is reported once for each load: the first play and the restart.
        Assert.Equal(2, w.Progression.Count(p => p == "start Jail-Level--Jail-1"));
    }

    [Fact]
    public void A_lost_round_opens_the_round_fail_popup_and_reports_a_failed_level_that_stays_put()
    {
        using var w = new LevelWorld();
        w.Play(Modes.city, 1);
        GamePlayManager.instance!.OnRoundFail();
        Assert.Equal(Popups.RoundFail, Popup);
        Assert.True(Ui._currentPopup.Popup!.activeSelf);
        // A lost round has its own popup, but it is reported in the same form as any failed level.
        Assert.Equal(new[] { "fail city-Level--city-1" }, w.Progression.Where(p => p.StartsWith("fail")));
        Assert.Equal(1, Constant.CurrentSelectedLevel);
        // Play selected index 1 without storing it, so with nothing won the record still reads 0.
        Assert.Equal(0, StoredLevels(Modes.city).Level);
    }

    [Fact]
    public void Yes_to_the_new_mode_returns_to_the_mode_screen_without_the_reward_and_appends_the_mode_again()
    {
        using var w = new LevelWorld();
        Gm.LoadData();
        // Mode 2 is stored as unlocked before play, so the win below unlocks a mode that is
        // already in the list.
        Gm.playerPrefData.modeSelection.Add("2");
        Gm.SaveData();
        w.Play(Modes.city, 0);
        int coins = Ironyard.Game.Economy.EconomySystemManager.instance!.Coin_Change;
        GamePlayManager.instance!.OnLevelComplete();
        // The unlock appends without looking for an existing entry, so "2" is listed twice. Code
        // that reads the list must cope with repeats.
        Assert.Equal(new[] { "1", "2", "2" }, StoredModes());

        Box.ActionButtonYes();
        Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        // Three seconds go past the two-second wait after which a No would have opened the
        // level-complete popup and paid the coins.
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
            // For a delay of 3 the popup must still be absent at 2.8 s, and the next 0.2 s brings
            // it at the full three seconds.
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
