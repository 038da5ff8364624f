/*
 * Follows gang fights from their marker to the end of the level. The first two tests play real
 * levels through LevelWorld: walking to a marker brings out the gang, EnemyTaskSysten counts the
 * fallen, and the level is won or, when the player dies, failed. The third wires a GangFight to a
 * bare marker to compare levels on either side of the fifth. The last reads the level plans alone
 * and checks that they respect the counter's behaviour. Level numbers count from 0, so 4 is the
 * fifth level.
 */
using Ironyard.Content.Combat;
using Ironyard.Content.Levels;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Game.Tests.Levels;
using Ironyard.Kits.Combat;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.Combat;

/// <summary>Levels won by beating the gang, and lost by the player's death, on the real scenes.</summary>
public class FightLevelTests
{
    [Theory]
    [InlineData(Modes.city, 3, 1, 3, 1)]  // Street Fight: the stunt park gang, one of them armed
    [InlineData(Modes.Jail, 1, 4, 3, 0)]  // Yard Time: inmates in the yard, bare-handed
    public void The_enemy_counter_counts_the_gang_and_wins_the_level_a_second_after_the_last_falls(Modes mode, int level, int task, int gang, int armed)
    {
        using var w = new LevelWorld();
        w.Play(mode, level);
        // Finishes the tasks ahead of the fight. Task numbers start at 1, so for Yard Time, where
        // the fight is task 4, three are completed and the marker is Task4.
        w.CompleteEveryTask(task - 1);
        var marker = w.Marker("Task" + task);
        var fight = marker.GetComponent<GangFight>()!;
        w.WalkTo(marker);
        Assert.Equal(gang, fight.Members.Count);
        Assert.Equal(armed, fight.Members.Count(m => m.GetComponent<FighterAI>()!.Armed));
        Assert.All(fight.Members, m => Assert.Equal(Tags.Enemy, m.tag));
        var counter = EnemyTaskSysten.Instance!;
        Assert.Equal(gang, counter.TotalTasks);
        Assert.True(w.H.Logged($"Fight: {gang} "));

        // One blow of 500 fells a member, and the loop stops one short so that the last is still
        // standing.
        for (int i = 0; i < gang - 1; i++) fight.Members[i].TakeDamage(500f, Player);
        Assert.Equal(gang - 1, counter.completedTask);
        // Two seconds is longer than the winning delay, so an early win would show in the next
        // check.
        w.H.Advance(2f);
        Assert.Equal(level, Constant.CurrentSelectedLevel); // one still stands

        // The last member dies by message and not by a blow, and the counter has to count both
        // kinds of death.
        fight.Members[^1].gameObject.SendMessage("ImmediateDeath");
        Assert.True(w.H.Logged($"Enemy down: {gang} of {gang}"));
        // 0.9 s and then 0.2 s bracket the one-second delay: the level is unchanged at 0.9 and has
        // moved on by 1.1.
        w.H.Advance(0.9f);
        Assert.Equal(level, Constant.CurrentSelectedLevel);
        w.H.Advance(0.2f);
        Assert.Equal(level + 1, Constant.CurrentSelectedLevel);
        Assert.Single(w.Progression, p => p.StartsWith("complete"));
        Assert.False(marker.activeSelf);
    }

    [Fact]
    public void The_players_death_fails_the_level_with_who_did_it_and_keeps_the_level()
    {
        using var w = new LevelWorld();
        w.Play(Modes.city, 3);
        var fight = w.Marker("Task1").GetComponent<GangFight>()!;
        w.WalkTo(w.Marker("Task1"));
        var health = Player.GetComponent<Health>()!;
        var hud = Object.FindObjectOfType<HUDStatus>(includeInactive: true)!;
        health.TakeDamage(40f, fight.Members[0].gameObject);
        // 40 off 100 leaves the bar at 0.6. The next blow of 80 exceeds the remaining 60, and the
        // bar must stop at 0.
        Assert.Equal(0.6f, hud.HealthBarImage!.fillAmount, 3);

        health.TakeDamage(80f, fight.Members[0].gameObject);
        Assert.Equal(0f, hud.HealthBarImage.fillAmount, 3);
        Assert.False(Player.GetComponent<Ironyard.Kits.ThirdPersonCharacter>()!.inputEnabled);
        // The popup must be absent 2 seconds after the death and present at 3.
        w.H.Advance(2f);
        Assert.NotEqual(Popups.LevelFail, Popup); // the fall first
        w.H.Advance(1f);
        Assert.Equal(Popups.LevelFail, Popup);
        Assert.Equal(PlayerCombat.GangReason, GamePlayManager.instance!.FailReason);
        Assert.Equal(PlayerCombat.GangReason, LevelFailReason.Current);
        Assert.Equal(3, Constant.CurrentSelectedLevel);
        Assert.Single(w.Progression, p => p.StartsWith("fail"));
    }

    [Theory]
    [InlineData(4, true, false)]  // the fifth level: the counter hands over to the next task
    [InlineData(5, true, false)]  // past it the counter stays quiet at its total; the fight moves the level on
    [InlineData(2, false, true)]  // below it the counter wins the level by itself
    public void A_fight_on_the_fifth_level_hands_over_and_below_it_wins(int level, bool handedOver, bool wins)
    {
        using var h = new EngineHarness(dt: 0.02f);
        // The level is set before the manager and the fight are created, so both start with it.
        Constant.CurrentSelectedLevel = level;
        new GameObject("GamePlayManager").AddComponent<GamePlayManager>();
        var root = new GameObject("Level");
        var marker = new GameObject("Task1");
        marker.transform.SetParent(root.transform, false);
        int done = 0;
        // The callback stands in for the level's next task: done counts how often the fight hands
        // over.
        var fight = GangFight.Wire(marker, 2, 0, false, () => done++, level);
        h.Step(2);
        Assert.Equal(2, fight.Members.Count);
        foreach (var m in fight.Members) m.ImmediateDeath();
        h.Advance(1.1f);
        // On level 4 done becomes 1 and the level stays 4. On level 2 done stays 0 and the counter
        // moves the level to 3.
        Assert.Equal(handedOver ? 1 : 0, done);
        Assert.Equal(wins ? level + 1 : level, Constant.CurrentSelectedLevel);
        // Constant is static, so the chosen level would otherwise carry over into the next test.
        Constant.ResetForNewRun();
    }

    [Fact]
    public void Every_fight_below_the_fifth_level_is_its_levels_last_task()
    {
        // The enemy counter wins those levels outright: a task after the fight could never be reached.
        foreach (var mode in new[] { Modes.Jail, Modes.city, Modes.Free })
        {
            var plans = LevelContent.For(mode);
            for (int i = 0; i < plans.Count && i < 4; i++)
            {
                var tasks = plans[i].Tasks;
                // FindIndex gives -1 for a level without a fight, which the next check accepts.
                int fight = Array.FindIndex(tasks, t => t.Kind == LevelContent.TaskKind.Fight);
                Assert.True(fight < 0 || fight == tasks.Length - 1, $"{mode} level {i}: the fight is task {fight + 1} of {tasks.Length}");
                Assert.True(tasks.Count(t => t.Kind == LevelContent.TaskKind.Fight) <= 1, $"{mode} level {i} has one fight at most");
            }
        }
    }
}
