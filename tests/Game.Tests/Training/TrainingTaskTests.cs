/*
 * Drives the training hit counter in an engine harness that runs without physics and moves time in
 * 0.02 s steps. Build sets the static level number, creates the managers, wave objects, labels and
 * listeners, then steps the engine so the components start. Tests report hits by calling the
 * counter directly or through the CustomFunctions relay. They read the outcome from event tallies,
 * wave flags, label texts, the log and Constant.CurrentSelectedLevel.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Game.Training;

namespace Ironyard.Game.Tests.Training;

/// <summary>The training's hit counter on its own: waves, the win, the fifth level's badge hand-over, the lost round, its labels.</summary>
public sealed class TrainingTaskTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.02f, physics: false);

    public void Dispose()
    {
        // The chosen level is static state that Build overwrites, so it is reset here or it would
        // leak into the next test.
        Constant.ResetForNewRun();
        _h.Dispose();
    }

    /// <summary>
    /// Events is the same array the listeners increment, so a test reads live tallies from it, not
    /// a snapshot.
    /// </summary>
    sealed record Counter(TrainingTaskSystem System, GameObject[] Waves, CustomFunctions Relay, int[] Events);

    /// <summary>A counter with waves closing at the given running counts, a level outcome and a training manager.</summary>
    Counter Build(int level, int total, params int[] waveCounts)
    {
        // Levels count from zero: 4 here is the fifth level.
        Constant.CurrentSelectedLevel = level;
        new GameObject("GamePlayManager").AddComponent<GamePlayManager>();
        var manager = new GameObject("TrainingManager").AddComponent<TrainingManager>();
        var go = new GameObject("Training");
        var counter = go.AddComponent<TrainingTaskSystem>();
        counter.TotalTasks = total;
        counter.RoundNumber = 3;
        var waves = waveCounts.Select((c, i) => new GameObject("Wave" + (i + 1))).ToArray();
        // Only the first wave starts active, so three waves begin as "100".
        for (int i = 0; i < waves.Length; i++) waves[i].SetActive(i == 0);
        counter.HitTargetWaves = waveCounts.Select((c, i) => new TrainingTaskSystem.HitObjectsWaves { name = "w" + i, Wave = waves[i], wavecount = c }).ToArray();
        counter.TotalHit = Label("TotalHit");
        counter.Currenthit = Label("Currenthit");
        counter.Rounds = Label("Rounds");
        // [0] TaskComplete, [1] TaskFailed, [2] Training1Batch, [3] Training2Batch
        var events = new int[4];
        counter.TaskComplete.AddListener(() => events[0]++);
        counter.TaskFailed.AddListener(() => events[1]++);
        manager.Training1Batch.AddListener(() => events[2]++);
        manager.Training2Batch.AddListener(() => events[3]++);
        var relay = go.AddComponent<CustomFunctions>();
        // These frames run after every field is filled in. They also put the starting texts on the
        // labels, which one test reads before any hit.
        _h.Step(2);
        return new Counter(counter, waves, relay, events);
    }

    static Text Label(string name) => new GameObject(name, typeof(RectTransform)).AddComponent<Text>();

    /// <summary>
    /// Gives one digit per wave in order: "010" means that only the second wave is active.
    /// </summary>
    static string Active(GameObject[] waves) => string.Concat(waves.Select(w => w.activeSelf ? "1" : "0"));

    [Fact]
    public void Each_wave_closes_at_its_running_count_and_the_total_wins_a_second_later()
    {
        // The wave counts are running totals, not hits per wave: 5, 10, 15 gives each wave five
        // hits.
        var c = Build(level: 1, total: 15, 5, 10, 15);
        // Hit number → which waves stand after it.
        var expected = new Dictionary<int, string> { [4] = "100", [5] = "010", [9] = "010", [10] = "001", [14] = "001", [15] = "000" };
        for (int hit = 1; hit <= 15; hit++)
        {
            c.Relay.TrainingTaskComplete();
            if (expected.TryGetValue(hit, out var shown)) Assert.Equal(shown, Active(c.Waves));
        }
        Assert.Equal(15, c.System.completedTask);
        Assert.Equal(2, _h.Log.Count(l => l.Contains("its calles3")));
        // The two advances bracket the one-second delay: at 0.9 s neither the level nor the event
        // has moved, at 1.1 s both have, once.
        _h.Advance(0.9f);
        Assert.Equal(1, Constant.CurrentSelectedLevel);
        Assert.Equal(0, c.Events[0]);
        _h.Advance(0.2f);
        Assert.Equal(2, Constant.CurrentSelectedLevel);
        Assert.Equal(1, c.Events[0]);
        // Hits past the total count on and never win again.
        c.System.OnTaskComplete();
        // 1.5 s is longer than the win delay, so a second win queued by the sixteenth hit would
        // have shown by now.
        _h.Advance(1.5f);
        Assert.Equal(2, Constant.CurrentSelectedLevel);
        Assert.Equal(1, c.Events[0]);
        Assert.Equal(16, c.System.completedTask);
    }

    [Fact]
    public void The_last_wave_stays_in_play_once_its_count_is_passed()
    {
        // The waves close before the total: the last one is hidden at its count, and nothing opens after it.
        var c = Build(level: 0, total: 8, 3, 6);
        // Wave one closes at hit 3 and wave two at hit 6. Hit 7 then arrives with no wave open,
        // and the index must stay at 1, the last valid one, instead of running past the array.
        for (int i = 0; i < 7; i++) c.System.OnTaskComplete();
        Assert.Equal("00", Active(c.Waves));
        Assert.Equal(1, c.System.waveindex);
    }

    /// <summary>
    /// Each row gives the chosen training, then the expected tallies of TaskComplete,
    /// Training1Batch and Training2Batch. A choice of 0 leaves the preference unset, and then no
    /// badge is raised.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0)]
    [InlineData(1, 1, 1, 0)]
    [InlineData(2, 1, 0, 1)]
    public void Finishing_the_fifth_level_raises_the_badge_of_the_chosen_training_and_does_not_win_it(int chosen, int complete, int batch1, int batch2)
    {
        if (chosen > 0) PlayerPrefs.SetInt(PrefKeys.TrainingNext, chosen);
        var c = Build(level: 4, total: 2, 2);
        c.System.OnTaskComplete();
        Assert.Equal(new[] { 0, 0, 0, 0 }, c.Events);
        c.System.OnTaskComplete();
        // No time passes between the second hit and this check, so the fifth level raises its
        // events within the hit itself, unlike the delayed win of earlier levels.
        Assert.Equal(new[] { complete, 0, batch1, batch2 }, c.Events);
        _h.Advance(2f);
        Assert.Equal(4, Constant.CurrentSelectedLevel);
        // The unchanged level shows that no delayed win ran during the 2 s, and this shows that
        // none is still queued.
        Assert.False(c.System.IsInvoking(nameof(TrainingTaskSystem.ShowLevelCompletedPanel)));
    }

    [Fact]
    public void Past_the_fifth_level_the_total_does_nothing()
    {
        // With training 1 chosen, a badge would be counted in Events[2] if level 5 were handled
        // like level 4.
        PlayerPrefs.SetInt(PrefKeys.TrainingNext, 1);
        var c = Build(level: 5, total: 1, 1);
        c.System.OnTaskComplete();
        _h.Advance(1.5f);
        Assert.Equal(new[] { 0, 0, 0, 0 }, c.Events);
        Assert.Equal(5, Constant.CurrentSelectedLevel);
    }

    [Fact]
    public void A_round_is_lost_only_before_the_last_hit()
    {
        var c = Build(level: 0, total: 2, 2);
        c.System.OnTaskComplete();
        c.System.ShowLevelFail();
        Assert.Equal(1, c.Events[1]);
        Assert.True(_h.Logged("its calling fail"));
        c.System.OnTaskComplete();
        c.System.ShowLevelFail();
        // The log line appears for both calls but the event only for the first, so the log does
        // not tell whether a round was really lost.
        Assert.Equal(1, c.Events[1]);
        Assert.Equal(2, _h.Log.Count(l => l.Contains("its calling fail")));
        // The finished training still wins.
        _h.Advance(1.1f);
        Assert.Equal(1, Constant.CurrentSelectedLevel);
    }

    [Fact]
    public void The_labels_show_the_round_the_total_and_the_hits_so_far()
    {
        var c = Build(level: 0, total: 6, 3, 6);
        Assert.Equal("3", c.System.Rounds!.text);
        Assert.Equal("6", c.System.TotalHit!.text);
        Assert.Equal("0", c.System.Currenthit!.text);
        c.System.OnTaskComplete();
        c.System.OnTaskComplete();
        Assert.Equal("2", c.System.Currenthit!.text);
        Assert.Equal("6", c.System.TotalHit!.text);
    }

    [Fact]
    public void The_relay_leaves_a_destroyed_counter_alone()
    {
        var stale = new GameObject("Old").AddComponent<TrainingTaskSystem>();
        // With a total of 1, a single hit that got through would already complete this counter.
        stale.TotalTasks = 1;
        var relay = new GameObject("Relay").AddComponent<CustomFunctions>();
        _h.Step();
        // The relay has had a frame beside the live counter, and the next step lets the
        // destruction finish before the hit is relayed. The C# reference stays readable
        // afterwards, which is how the count is checked.
        Object.Destroy(stale.gameObject);
        _h.Step();
        relay.TrainingTaskComplete();
        _h.Advance(1.5f);
        Assert.Equal(0, stale.completedTask);
    }
}
