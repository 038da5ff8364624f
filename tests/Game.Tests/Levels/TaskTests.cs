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
        for (int i = 0; i < 4; i++) Tasks.OnTaskComplete();
        Assert.Equal(Enumerable.Range(1, 4).Select(n => $"Mode Jail -- with Level  1--Tasks{n} Task Completed"),
            w.Design.Where(d => d.Contains("Task Completed")));
        w.H.Advance(0.96f);
        Assert.Equal(1, Constant.CurrentSelectedLevel);
        w.H.Advance(0.06f);
        Assert.Equal(2, Constant.CurrentSelectedLevel);
        w.H.Advance(3f);
        Assert.Equal(2, Constant.CurrentSelectedLevel);
        Assert.Single(w.Progression, p => p.StartsWith("complete"));
    }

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
        var relay = counter.gameObject.AddComponent<CustomFunctions>();
        h.Step(2);
        relay.OnDeath();
        relay.OnDeath();
        h.Advance(1.1f);
        Assert.Equal(wins ? level + 1 : level, Constant.CurrentSelectedLevel);
        Assert.Equal(raised ? 1 : 0, events);
        Constant.ResetForNewRun();
    }

    [Fact]
    public void The_instruction_popup_follows_the_task_and_goes_to_the_hud_after_the_last()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 0);
        var instruction = Ui.transform.GetComponentInChildren<LevelInstruction>(true)!;
        w.CompleteEveryTask(1);
        Assert.Equal(Popups.Instruction, Popup);
        Assert.Equal(LevelContent.Jail[0].Tasks[1].Text, instruction.InstructionArea!.text);
        w.CompleteEveryTask(2, from: 2);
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
        w.H.Advance(1f);
        Object.Destroy(wait);
        w.H.Advance(3f);
        Assert.Equal(1, Tasks.completedTask);
    }

    [Fact]
    public void Store_items_are_raised_once_three_seconds_after_the_level_was_created()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, 0);
        int raised = 0;
        LevelManager.instance!.StoreItems.AddListener(() => raised++);
        Assert.True(LevelManager.instance.IsInvoking("LoadStoreItems"));
        w.H.Advance(3f);
        Assert.Equal(1, raised);
        w.H.Advance(5f);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_pick_up_plays_its_animation_on_the_player_each_entry()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 1);
        w.CompleteEveryTask(2);
        var pick = w.Marker("Task3").GetComponent<Pickable>()!;
        w.WalkTo(pick.gameObject);
        Assert.True(pick.TaskDone);
        Assert.True(w.H.Logged("Task started"));
        Assert.True(w.H.Logged("Sit is animation"));
        Assert.False(w.H.Logged("[Warning]"), string.Join("\n", w.H.Log.Where(l => l.StartsWith("[Warning]"))));
    }
}
