/*
 * Tests the combat rules with no physics and no scene. Dummy wraps a Health in its own harness and
 * records its Changed and Died events, so a test can check how often they fired as well as the
 * final values. Pistol and FistCombo are plain objects: the first is driven by calls alone, the
 * second by times the test hands in.
 */
using Ironyard.Kits.Combat;

namespace Ironyard.Game.Tests.Combat;

/// <summary>Health, the pistol's ammunition and the fists' combo, on their own.</summary>
public class CombatRulesTests
{
    sealed class Dummy : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine is up before the
        /// GameObject is created there.
        /// </summary>
        public readonly EngineHarness H = new(dt: 0.02f, physics: false);
        public readonly Health Health;
        public readonly List<(float current, float full)> Changes = new();
        public int Deaths;

        public Dummy(float max = 100f)
        {
            Health = new GameObject("Dummy").AddComponent<Health>();
            Health.MaxHealth = max; // set after the component woke: still counts
            Health.Changed.AddListener((c, f) => Changes.Add((c, f)));
            Health.Died.AddListener(() => Deaths++);
        }

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(new[] { 30f, 30f }, 40f, false, 2)]
    [InlineData(new[] { 60f, 60f }, 0f, true, 2)]
    [InlineData(new[] { 100f, 5f, 50f }, 0f, true, 1)]          // nothing counts once dead
    [InlineData(new[] { -10f, 0f, float.NaN, 20f }, 80f, false, 1)] // no healing by a negative blow, no NaN
    public void Damage_counts_down_to_a_single_death_and_nothing_after_it(float[] blows, float left, bool dead, int changes)
    {
        using var d = new Dummy();
        var attacker = new GameObject("Attacker");
        // Blows of 60 and 60 take 100 to 40 and then to 0, not -20, with two changes. After a blow
        // of 100, the 5 and the 50 raise no event, which leaves one.
        foreach (var b in blows) d.Health.TakeDamage(b, attacker);
        Assert.Equal(left, d.Health.Current, 3);
        Assert.Equal(dead, d.Health.IsDead);
        Assert.Equal(dead ? 1 : 0, d.Deaths);
        Assert.Equal(changes, d.Changes.Count);
        Assert.All(d.Changes, c => Assert.Equal(100f, c.full));
        if (dead) Assert.Same(attacker, d.Health.LastAttacker);
    }

    [Fact]
    public void The_kill_message_by_name_kills_at_once_and_only_once()
    {
        using var d = new Dummy(70f);
        d.Health.TakeDamage(10f, null);
        // The message finds its method by name at run time, so renaming ImmediateDeath would still
        // compile and only a test like this would notice.
        d.Health.gameObject.SendMessage("ImmediateDeath");
        d.Health.gameObject.SendMessage("ImmediateDeath");
        d.Health.TakeDamage(10f, null);
        Assert.True(d.Health.IsDead);
        Assert.Equal(0f, d.Health.Current);
        Assert.Equal(1, d.Deaths);
        // 70 less 10 gives 60, then the kill reports 0. The second message and the late blow add
        // no entry.
        Assert.Equal(new[] { (60f, 70f), (0f, 70f) }, d.Changes);
    }

    [Theory]
    // magazine, reserve → after a reload
    [InlineData(0, 36, 12, 24)]
    [InlineData(5, 4, 9, 0)]     // a partial reserve: what there is goes in
    [InlineData(12, 10, 12, 10)] // full: nothing moves
    [InlineData(0, 0, 0, 0)]
    public void A_reload_fills_the_magazine_from_what_the_reserve_holds(int magazine, int reserve, int after, int reserveAfter)
    {
        var gun = new Pistol(magazine, reserve);
        // A reload needs both room in the magazine, which holds 12, and something in the reserve.
        Assert.Equal(magazine < 12 && reserve > 0, gun.CanReload);
        gun.Reload();
        // With 5 loaded there is room for 7, but a reserve of 4 gives only 9 and leaves 0.
        Assert.Equal(after, gun.Magazine);
        Assert.Equal(reserveAfter, gun.Reserve);
    }

    [Fact]
    public void An_empty_magazine_clicks_instead_of_firing()
    {
        var gun = new Pistol(2, 0);
        Assert.True(gun.TryFire());
        Assert.True(gun.TryFire());
        Assert.True(gun.Empty);
        Assert.False(gun.TryFire());
        Assert.Equal(0, gun.Magazine);
    }

    [Theory]
    [InlineData(new[] { 0f, 0.5f, 1.0f, 1.5f }, new[] { 0, 1, 2, 0 })]  // presses within the window run the combo round
    [InlineData(new[] { 0f, 2f, 2.3f }, new[] { 0, 0, 1 })]             // a long pause starts it over
    public void The_fists_combo_goes_jab_jab_hook_while_the_presses_keep_coming(float[] presses, int[] blows)
    {
        var fists = new FistCombo();
        var thrown = new List<int>();
        foreach (var t in presses)
        {
            int blow = fists.Next(t);
            thrown.Add(blow);
            // The combo is told when each blow ends, so the pause before the next press can be
            // measured from there. With presses at 0, 2 and 2.3, the second starts over at blow 0
            // and the third goes on to blow 1.
            fists.Ended(t + FistCombo.Seconds(blow));
        }
        Assert.Equal(blows, thrown);
    }
}
