/*
 * Tests PoliceManager's wanted level by calling it directly, without ViolationWatch in between.
 * Fixture builds the HUD parts, a fixed spawn point and a car template that counts its copies.
 * Tests raise violations with CrimeWarning, lower the level with removeViolationStar or set it
 * with ResetPoliceChase, and compare counters, star colours, panels and cars built. Violations
 * with no time between them still count one by one here, since merging is the watch's job; time is
 * moved on only where a panel's timer matters.
 */
using Ironyard.Game.Levels;
using Ironyard.Game.Police;

namespace Ironyard.Game.Tests.Police;

/// <summary>The wanted level: warnings, stars, police cars called, the alert and the warning panel's bars.</summary>
public class WantedLevelTests
{
    /// <summary>A manager with five star images, a warning panel of three bars, an alert and a car template that counts its copies.</summary>
    sealed class Fixture
    {
        public readonly PoliceManager Police;
        public readonly GameObject Warning, Alert;
        public readonly GameObject[] Bars;
        public readonly Transform Spawn;
        public int Built;

        public Fixture(int stars = 5)
        {
            var hud = new GameObject("Hud");
            Warning = new GameObject("Warning");
            Warning.SetActive(false);
            Bars = Enumerable.Range(0, 3).Select(i => { var b = new GameObject("Bar" + i); b.transform.SetParent(Warning.transform, false); return b; }).ToArray();
            // The message component is added while the panel is inactive, so its bars do not begin
            // to light until a violation shows the panel.
            var msg = Warning.AddComponent<WarningAlertMsg>();
            msg.Alertsbar = Bars;
            msg.WarningPanel = Warning;
            Alert = new GameObject("Alert");
            Alert.SetActive(false);
            var spawn = new GameObject("Spawn");
            spawn.transform.SetPositionAndRotation(new Vector3(30f, 0f, -12f), Quaternion.Euler(0f, 90f, 0f));
            Spawn = spawn.transform;
            // The detector is given its result up front. No marker exists for its search to find,
            // and an empty search keeps the last result, so cars are called to this pose.
            new GameObject("Detector").AddComponent<DetectPoliceCarPosition>().SpawnPosition = Spawn;
            var go = new GameObject("Police");
            Police = go.AddComponent<PoliceManager>();
            Police.Stars = Enumerable.Range(0, stars).Select(i => new GameObject("Star" + i).AddComponent<Image>()).ToArray();
            Police.WarningAlert = Warning;
            Police.PoliceAlert = Alert;
            // Built only goes up: it counts cars ever called, not cars still present.
            Police.Policecars = new Prefab("Car", root => { Built++; root.name = "Car"; });
        }

        public int Lit => Police.Stars.Count(s => s.color == PoliceManager.LitStar);
        /// <summary>
        /// Catches what Lit cannot. With stars 0 and 2 lit and a counter of 2, Lit is 2 as
        /// expected, but the order is wrong, because the lit stars must be the first StarCounter
        /// ones.
        /// </summary>
        public bool LitInOrder => Police.Stars.Select((s, i) => s.color == (i < Police.StarCounter ? PoliceManager.LitStar : PoliceManager.UnlitStar)).All(x => x);
    }

    /// <summary>
    /// Stars follow from the violation number n as n - 2, held between 0 and 5: 2 gives 0, 5 gives
    /// 3, 7 gives 5 and 12 still gives 5. Cars match the stars, so violations past the cap call
    /// none.
    /// </summary>
    public static IEnumerable<object[]> Violations() => new[]
    {
        // violation number, warnings shown by then, stars lit, cars called
        new object[] { 1, true, 0, 0 },
        new object[] { 2, true, 0, 0 },
        new object[] { 3, true, 1, 1 },
        new object[] { 5, true, 3, 3 },
        new object[] { 7, true, 5, 5 },
        new object[] { 8, true, 5, 5 },
        new object[] { 12, true, 5, 5 },
    };

    [Theory]
    [MemberData(nameof(Violations))]
    public void Two_warnings_then_a_star_and_a_car_per_violation_up_to_five_then_nothing(int violations, bool warned, int stars, int cars)
    {
        using var h = new EngineHarness();
        var f = new Fixture();
        h.Step();
        for (int i = 0; i < violations; i++) f.Police.CrimeWarning();
        Assert.Equal(warned, f.Warning.activeSelf);
        // The counter takes in every violation, also those that give stars and those past the cap,
        // so it is not the number of warnings shown.
        Assert.Equal(violations, f.Police.WarningCounter);
        Assert.Equal(stars, f.Police.StarCounter);
        Assert.Equal(stars, f.Lit);
        Assert.True(f.LitInOrder);
        Assert.Equal(cars, f.Built);
        Assert.Equal(stars > 0, f.Alert.activeSelf);
        if (stars > 0) Assert.True(h.Logged($"Wanted level {stars}"));
    }

    [Fact]
    public void The_first_two_violations_show_only_the_warning_and_the_third_raises_the_first_star_at_the_spawn_point()
    {
        using var h = new EngineHarness();
        var f = new Fixture();
        h.Step();
        f.Police.CrimeWarning();
        f.Police.CrimeWarning();
        Assert.Equal(0, f.Built);
        Assert.False(f.Alert.activeSelf);
        f.Police.CrimeWarning();
        var car = f.Police.CalledCars.Single();
        Assert.Equal(f.Spawn.position, car.transform.position);
        // Rotations are compared by the angle between them, which tolerates rounding that an exact
        // comparison would not.
        Assert.True(Quaternion.Angle(f.Spawn.rotation, car.transform.rotation) < 0.01f);
        Assert.Equal(PoliceManager.LitStar, f.Police.Stars[0].color);
        Assert.Equal(PoliceManager.UnlitStar, f.Police.Stars[1].color);
    }

    [Fact]
    public void A_violation_while_the_warning_panel_shows_does_not_restart_its_bars()
    {
        using var h = new EngineHarness();
        var f = new Fixture();
        h.Step();
        f.Police.CrimeWarning();
        h.Advance(1.5f);
        // The bars light one after another: two by 1.5 s, the third by about 2.8 s.
        Assert.True(f.Bars[0].activeSelf && f.Bars[1].activeSelf && !f.Bars[2].activeSelf);
        f.Police.CrimeWarning();
        h.Step();
        Assert.True(f.Bars[0].activeSelf && f.Bars[1].activeSelf, "the lit bars stay lit");
        // Hidden three seconds after the first violation, not after the second.
        h.Advance(1.3f);
        // About 2.8 s after the first violation the panel still shows, and 0.4 s later, at about
        // 3.2 s, it is gone. Timed from the second violation it would have stayed until about 4.5
        // s.
        Assert.True(f.Bars[2].activeSelf);
        Assert.True(f.Warning.activeSelf);
        h.Advance(0.4f);
        Assert.False(f.Warning.activeSelf);
        // Shown again (a warning after a fresh start), the bars start over from the first.
        f.Police.WarningCounter = 0;
        f.Police.CrimeWarning();
        Assert.True(f.Warning.activeSelf);
        Assert.True(f.Bars[0].activeSelf && !f.Bars[1].activeSelf && !f.Bars[2].activeSelf);
    }

    [Fact]
    public void Taking_a_star_away_at_three_leaves_two_lit_and_the_next_violation_lights_the_third_with_another_car()
    {
        using var h = new EngineHarness();
        var f = new Fixture();
        h.Step();
        // Five violations: two warnings, then three stars with three cars.
        for (int i = 0; i < 5; i++) f.Police.CrimeWarning();
        Assert.Equal(3, f.Police.StarCounter);
        f.Police.removeViolationStar();
        Assert.Equal(2, f.Police.StarCounter);
        Assert.Equal(2, f.Lit);
        Assert.Equal(PoliceManager.UnlitStar, f.Police.Stars[2].color);
        Assert.True(h.Logged("Its Called"));
        // Taking a star away leaves the violation count alone. That is why the next violation goes
        // straight to a star instead of through two warnings again.
        Assert.Equal(5, f.Police.WarningCounter);
        f.Police.CrimeWarning();
        Assert.Equal(3, f.Police.StarCounter);
        Assert.Equal(3, f.Lit);
        // The three cars from before plus the new one; removing the star neither built a car nor
        // lowered the count.
        Assert.Equal(4, f.Built);
    }

    [Fact]
    public void Taking_a_star_away_with_none_lit_keeps_the_level_at_zero_and_says_so()
    {
        using var h = new EngineHarness();
        var f = new Fixture();
        h.Step();
        // The level must stop at zero. At -1 the first star earned later would only bring it back
        // to 0, with nothing lit.
        f.Police.removeViolationStar();
        Assert.Equal(0, f.Police.StarCounter);
        Assert.Equal(0, f.Lit);
        Assert.True(h.Logged("Its Called (no star to remove)"));
        // The next violations still count as before: a warning first.
        f.Police.CrimeWarning();
        Assert.Equal(0, f.Police.StarCounter);
        Assert.True(f.Warning.activeSelf);
    }

    /// <summary>
    /// The cases start from no violations, warnings only, two stars and the full five. The reset
    /// therefore has to raise the level in the first two and lower it in the others.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    public void Reset_police_chase_at_any_level_leaves_exactly_one_star_and_calls_one_car(int violationsBefore)
    {
        using var h = new EngineHarness();
        var f = new Fixture();
        h.Step();
        for (int i = 0; i < violationsBefore; i++) f.Police.CrimeWarning();
        int carsBefore = f.Built;
        f.Police.ResetPoliceChase();
        Assert.Equal(1, f.Police.StarCounter);
        // The count starts over too, so the violations after a reset begin with warnings again
        // although one star is lit.
        Assert.Equal(0, f.Police.WarningCounter);
        Assert.Equal(1, f.Lit);
        Assert.Equal(PoliceManager.LitStar, f.Police.Stars[0].color);
        // Cars go from 0, 0, 2 and 5 to 1, 1, 3 and 6. A reset calls its car even after five have
        // been called.
        Assert.Equal(carsBefore + 1, f.Built);
        Assert.True(f.Alert.activeSelf);
    }

    [Fact]
    public void The_police_alert_shows_five_seconds_from_the_first_of_two_raises()
    {
        using var h = new EngineHarness();
        var f = new Fixture();
        h.Step();
        for (int i = 0; i < 3; i++) f.Police.CrimeWarning();
        h.Advance(3f);
        // The second raise comes at 3 s. The alert is gone at 5.1 s, so its time runs from the
        // first raise; restarted, it would have lasted until 8 s. The last check, at 8.1 s, shows
        // the second raise does not bring it back.
        f.Police.CrimeWarning();
        Assert.True(f.Alert.activeSelf);
        h.Advance(2.1f);
        Assert.False(f.Alert.activeSelf);
        h.Advance(3f);
        Assert.False(f.Alert.activeSelf);
    }

    [Fact]
    public void Violation_alert_forwards_to_the_wanted_level_and_does_nothing_without_one()
    {
        using var h = new EngineHarness();
        var relay = new GameObject("Relay").AddComponent<CustomFunctions>();
        // No manager exists yet, so the call has to pass without an exception.
        relay.ViolationAlert();
        h.Step();
        Assert.Null(PoliceManager.Instance);

        var f = new Fixture();
        h.Step();
        relay.ViolationAlert();
        Assert.Equal(1, f.Police.WarningCounter);
        Object.Destroy(f.Police.gameObject);
        h.Step();
        // The destroyed manager can still be reached through the fixture, so an unchanged counter
        // shows that the relay no longer forwards to it.
        relay.ViolationAlert();
        Assert.Equal(1, f.Police.WarningCounter);
    }
}
