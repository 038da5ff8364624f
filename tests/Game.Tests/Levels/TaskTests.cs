/*
 * Plays level tasks through the running game and checks what the counters, triggers and popups
 * report. All but the enemy counter test build a LevelWorld, enter a level with Play, then move
 * the player or a crate and step the engine so that physics can notice the contact. The enemy
 * counter test works on a bare EngineHarness with hand-made objects. Tasks, Gm, Ui, Popup and
 * Player come from the static import of LevelWorld and read live singletons, so they can be used
 * only while a world is up.
 */
using Ironyard.Content.Levels;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.Levels;

/// <summary>The task counters, the trigger components and the instruction popup.</summary>
public class TaskTests
{
    [Fact]
    public void Calls_past_the_total_count_on_and_win_the_level_only_once()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 1);
        // No step runs between the calls, so all four land before the delayed win can fire. The
        // analytics texts still number them 1 to 4, which shows that the counter does not stop at
        // the total.
        for (int i = 0; i < 4; i++) Tasks.OnTaskComplete();
        Assert.Equal(Enumerable.Range(1, 4).Select(n => $"Mode Jail -- with Level  1--Tasks{n} Task Completed"),
            w.Design.Where(d => d.Contains("Task Completed")));
        // The win takes effect about a second after it is earned: the level is still 1 after 48
        // steps of 0.02 s (0.96 s) and has become 2 after 51 (1.02 s).
        w.H.Advance(0.96f);
        Assert.Equal(1, Constant.CurrentSelectedLevel);
        w.H.Advance(0.06f);
        Assert.Equal(2, Constant.CurrentSelectedLevel);
        // A second win queued by the surplus call would fire within these three seconds, moving
        // the level to 3 and adding another "complete" record.
        w.H.Advance(3f);
        Assert.Equal(2, Constant.CurrentSelectedLevel);
        Assert.Single(w.Progression, p => p.StartsWith("complete"));
    }

    /// <summary>
    /// Levels count from zero. Level 2 is won by the counter itself, level 4 is the fifth and
    /// raises TaskComplete instead, and level 5 gets neither.
    /// </summary>
    [Theory]
    [InlineData(2, true, false)]
    [InlineData(4, false, true)]
    [InlineData(5, false, false)]
    public void Enemy_counter_wins_below_the_fifth_level_and_hands_the_fifth_to_its_event(int level, bool wins, bool raised)
    {
        using var h = new EngineHarness(dt: 0.02f, physics: false);
        Constant.CurrentSelectedLevel = level;
        new GameObject("GamePlayManager").AddComponent<GamePlayManager>();
        var counter = new GameObject("Enemies").AddComponent<EnemyTaskSysten>();
        counter.TotalTasks = 2;
        int events = 0;
        counter.TaskComplete.AddListener(() => events++);
        // Deaths reach the counter through OnDeath on this neighbouring component, so the test
        // covers the relay as well as the count.
        var relay = counter.gameObject.AddComponent<CustomFunctions>();
        h.Step(2);
        // One kill short of the total: nothing is won and nothing is handed on.
        relay.OnDeath();
        // Longer than the one-second win delay, so a win wrongly queued by the first kill would
        // show up in the checks below.
        h.Advance(1.1f);
        Assert.Equal(level, Constant.CurrentSelectedLevel);
        Assert.Equal(0, events);
        Assert.False(counter.IsInvoking("ShowLevelCompletedPanel"));
        relay.OnDeath();
        // The event is raised inside the call for the last kill, with no step in between; only the
        // win is delayed.
        Assert.Equal(raised ? 1 : 0, events);
        // The win comes a second after the last kill.
        h.Advance(0.9f);
        Assert.Equal(level, Constant.CurrentSelectedLevel);
        h.Advance(0.2f);
        Assert.Equal(wins ? level + 1 : level, Constant.CurrentSelectedLevel);
        Assert.Equal(raised ? 1 : 0, events);
        // The selected level is static and no LevelWorld is here to reset it on Dispose, so the
        // test clears it for whichever test runs next.
        Constant.ResetForNewRun();
    }

    [Fact]
    public void A_level_starts_at_full_speed_whatever_the_time_scale_it_was_loaded_under()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, 0);
        // Set before the restart so that the whole load runs at half speed; the level that comes
        // up must set the scale back to 1 itself.
        Time.timeScale = 0.5f;
        Gm.Restart();
        Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        w.H.Step(2);
        Assert.Equal(0, Tasks.completedTask);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // closed during its countdown
    public void The_instruction_for_an_advertisement_opens_only_once_the_advertisement_has_paid(bool watched)
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 1);
        Ui.LoadPopup(Popups.HUD);
        // The rewarded advertisement takes some frames to load, and the request below needs one
        // that is ready.
        Assert.True(w.H.StepUntil(() => AdMediation.IsRewardedAdReady(Ironyard.Game.Services.MaxAdsManager.instance!.RewardedadUnitId), 500));
        Tasks.CallInstreuctionWithAd();
        Assert.True(AdOverlay.IsFullscreenAdShowing);
        Assert.Equal(Popups.HUD, Popup);
        // Left alone, the advertisement closes itself after the one-second countdown set up in
        // LevelWorld and pays. Closed after a single step it is still counting down, so nothing is
        // paid and the HUD must stay.
        if (!watched)
        {
            w.H.Step();
            Assert.True(AdOverlay.CloseFullscreenAd());
        }
        Assert.True(w.H.StepUntil(() => !AdOverlay.IsFullscreenAdShowing, 500));
        w.H.Step(2);
        Assert.Equal(watched ? Popups.Instruction : Popups.HUD, Popup);
    }

    [Fact]
    public void The_instruction_popup_follows_the_task_and_goes_to_the_hud_after_the_last()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 0);
        // The popup may be inactive at this point; passing true makes the search include inactive
        // objects.
        var instruction = Ui.transform.GetComponentInChildren<LevelInstruction>(true)!;
        w.CompleteEveryTask(1);
        Assert.Equal(Popups.Instruction, Popup);
        // With one task done, the count of 1 is also the zero-based index of the next task, whose
        // text the popup has to show.
        Assert.Equal(LevelContent.Jail[0].Tasks[1].Text, instruction.InstructionArea!.text);
        w.CompleteEveryTask(2, from: 2);
        // Both tasks are done, so there is no instruction left to show and the request has to end
        // on the HUD.
        Ui.LoadPopup(Popups.Instruction);
        Assert.Equal(Popups.HUD, Popup);
    }

    [Fact]
    public void A_timed_trigger_destroyed_before_its_delay_never_completes_its_task()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 1);
        w.CompleteEveryTask(1);
        var wait = w.Marker("Task2");
        Assert.NotNull(wait.GetComponent<TriggerEvent>());
        w.WalkTo(wait);
        // The trigger is destroyed one second into its wait. The three seconds that follow give a
        // surviving call time to fire, which would raise the counter from 1 to 2.
        w.H.Advance(1f);
        Object.Destroy(wait);
        w.H.Advance(3f);
        Assert.Equal(1, Tasks.completedTask);
    }

    [Fact]
    public void A_timed_trigger_reports_every_leaving_at_once_whoever_leaves()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 1);
        w.CompleteEveryTask(1);
        var wait = w.Marker("Task2").GetComponent<TriggerEvent>()!;
        int left = 0;
        wait.TriggerExitEvent.AddListener(() => left++);
        w.WalkTo(wait.gameObject);
        Assert.Equal(0, left);
        // Eight metres sideways takes the player out of the trigger. Three steps are enough for
        // the exit to be heard, so it does not wait for the trigger's delay.
        Player.transform.position += new Vector3(8f, 0f, 0f);
        w.H.Step(3);
        Assert.Equal(1, left);

        // Not only the player: any collider leaving counts.
        var crate = new GameObject("Crate");
        crate.AddComponent<BoxCollider>();
        // The body lets physics report the crate's contacts. Without gravity it stays where it is
        // put and leaves only when the test moves it.
        crate.AddComponent<Rigidbody>().useGravity = false;
        crate.transform.position = wait.transform.position + new Vector3(0f, 0.5f, 0f);
        w.H.Step(3);
        crate.transform.position += new Vector3(30f, 0f, 0f);
        w.H.Step(3);
        Assert.Equal(2, left);
        // Neither visitor stayed for the full wait, so the exits were reported without completing
        // the task.
        Assert.Equal(1, Tasks.completedTask);
    }

    [Fact]
    public void A_point_trigger_hears_only_the_player_coming_and_going()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, 0);
        var spot = new GameObject("Spot");
        // The box reaches 1.5 m from its centre, so a player 10 m away starts outside and the
        // first entry is a real one.
        spot.transform.position = Player.transform.position + new Vector3(10f, 1f, 0f);
        var area = spot.AddComponent<BoxCollider>();
        area.isTrigger = true;
        area.size = new Vector3(3f, 3f, 3f);
        var point = spot.AddComponent<Point_Trigger>();
        var heard = new List<string>();
        point.TriggerEvent.AddListener(() => heard.Add("in"));
        point.ExitEvent.AddListener(() => heard.Add("out"));

        var crate = new GameObject("Crate");
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().useGravity = false;
        crate.transform.position = spot.transform.position;
        w.H.Step(3);
        crate.transform.position += new Vector3(30f, 0f, 0f);
        w.H.Step(3);
        // The crate has been in and out by now; the list is checked before the player moves so
        // that the two cannot be confused.
        Assert.Empty(heard);

        var away = Player.transform.position;
        w.WalkTo(spot);
        Assert.Equal(new[] { "in" }, heard);
        Player.transform.position = away;
        w.H.Step(3);
        Assert.Equal(new[] { "in", "out" }, heard);
    }

    [Fact]
    public void Store_items_are_raised_once_three_seconds_after_the_level_was_created()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, 0);
        int raised = 0;
        LevelManager.instance!.StoreItems.AddListener(() => raised++);
        Assert.True(LevelManager.instance.IsInvoking("LoadStoreItems"));
        // The steps Play ran after the level came up count towards the three seconds, so 2.8 s
        // stays just short of them and another 0.2 s passes them.
        w.H.Advance(2.8f);
        Assert.Equal(0, raised);
        w.H.Advance(0.2f);
        Assert.Equal(1, raised);
        w.H.Advance(5f);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_pick_up_ignores_anything_but_the_player()
    {
        using var w = new LevelWorld();
        // The yard's third task is the first pick-up of the story: the sit by the east marker.
        w.Play(Modes.Jail, 1);
        // Markers are lit in turn, so the first two tasks must be done before Task3 can be
        // entered.
        w.CompleteEveryTask(2);
        var pick = w.Marker("Task3").GetComponent<Pickable>()!;
        int entered = 0;
        pick.OnEnterEvent.AddListener(() => entered++);
        var crate = new GameObject("Crate");
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().useGravity = false;
        crate.transform.position = pick.transform.position + new Vector3(0f, 0.5f, 0f);
        w.H.Step(5);
        Assert.Equal(0, entered);
        Assert.False(pick.TaskDone);
        Assert.Equal(2, Tasks.completedTask);

        w.WalkTo(pick.gameObject);
        Assert.Equal(1, entered);
        Assert.True(pick.TaskDone);
    }

    [Theory]
    [InlineData(null)]      // as authored: "Celebrate"
    [InlineData("Dance")]
    public void A_pick_up_plays_its_animation_on_the_player_each_entry(string? animation)
    {
        using var w = new LevelWorld();
        // The papers by the park fountain: a pick-up with a call after it (the yard's sit is followed by a fight).
        w.Play(Modes.Jail, 4);
        w.CompleteEveryTask(1);
        var pick = w.Marker("Task2").GetComponent<Pickable>()!;
        Assert.Equal("Celebrate", pick.AnimationName);
        // Changed after the level has loaded, so the second case passes only if the name is read
        // when the player enters.
        if (animation is not null) pick.AnimationName = animation;
        string expected = animation ?? "Celebrate";
        var animator = Player.GetComponent<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        w.WalkTo(pick.gameObject);
        Assert.True(pick.TaskDone);
        Assert.True(w.H.Logged("Task started"));
        Assert.True(w.H.Logged(expected + " is animation"));
        Assert.False(w.H.Logged("[Warning]"), string.Join("\n", w.H.Log.Where(l => l.StartsWith("[Warning]"))));
        // The trigger reached the player's animator: the action state is blended in and then plays.
        w.H.Advance(0.3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(expected), $"the player plays {expected}");

        // Out, back to idle, and in again: the animation plays again.
        Player.transform.position += new Vector3(6f, 0f, 0f);
        // Three seconds let the first play finish. The idle check then proves that the next match
        // comes from a new play and not from the old one.
        w.H.Advance(3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // The marker may have been switched off when its task was done; it has to be active for
        // its trigger to fire again.
        pick.gameObject.SetActive(true);
        w.WalkTo(pick.gameObject);
        w.H.Advance(0.3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(expected), $"the player plays {expected} again");
    }
}
