/*
 * Feeds incidents to ViolationWatch, through its handlers or the static Report, and checks how
 * many it counts and what reaches PoliceManager. World puts both components on one object, without
 * a level. The watch merges reports that belong together, so the time a test lets pass between two
 * calls decides whether they are one incident or two. Each test runs one step after its setup and
 * before the first report.
 */
using Ironyard.Game.Levels;
using Ironyard.Game.Police;
using Ironyard.Kits.City;

namespace Ironyard.Game.Tests.Police;

/// <summary>What counts as a violation and that each incident counts once.</summary>
public class ViolationTests
{
    sealed class World
    {
        public readonly ViolationWatch Watch;
        public readonly PoliceManager Police;
        public readonly GameObject Player, Stranger;

        public World()
        {
            var go = new GameObject("Police");
            Police = go.AddComponent<PoliceManager>();
            Police.Stars = Enumerable.Range(0, 5).Select(i => new GameObject("Star" + i).AddComponent<Image>()).ToArray();
            // A star also calls a car, so the manager gets a template; its empty callback leaves
            // the copies bare.
            Police.Policecars = new Prefab("Car", _ => { });
            Watch = go.AddComponent<ViolationWatch>();
            Player = new GameObject("Player") { tag = "Player" };
            Stranger = new GameObject("Gang Member") { tag = "Enemy" };
        }
    }

    /// <summary>
    /// The body is added first, so it is already there when Pedestrian is added.
    /// </summary>
    static Pedestrian Person(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Rigidbody>().isKinematic = true;
        return go.AddComponent<Pedestrian>();
    }

    [Fact]
    public void A_burst_of_shots_is_one_violation_and_a_shot_after_a_pause_is_another()
    {
        using var h = new EngineHarness();
        var w = new World();
        h.Step();
        // Six shots 0.4 s apart span two seconds and count once. The loop ends on a wait, so the
        // shot after the pause comes BurstGap + 0.5 s after the last of them.
        for (int i = 0; i < 6; i++)
        {
            w.Watch.OnShot(w.Player, Vector3.zero);
            h.Advance(0.4f);
        }
        Assert.Equal(1, w.Watch.Counted);
        h.Advance(ViolationWatch.BurstGap + 0.1f);
        w.Watch.OnShot(w.Player, Vector3.zero);
        Assert.Equal(2, w.Watch.Counted);
        Assert.Equal(2, w.Police.WarningCounter);
        // Someone else's shots are no violation of the player's.
        h.Advance(5f);
        w.Watch.OnShot(w.Stranger, Vector3.zero);
        Assert.Equal(2, w.Watch.Counted);
    }

    [Fact]
    public void A_pedestrian_knocked_down_counts_once_and_two_at_once_are_one_incident()
    {
        using var h = new EngineHarness();
        var w = new World();
        var a = Person("A");
        var b = Person("B");
        var c = Person("C");
        h.Step();
        // The fall comes before the report here and below, so the watch is told about a person who
        // is already down.
        a.Fall(Vector3.forward * 5f);
        w.Watch.OnKnockedDown(a, w.Player);
        // Hit again while down, and struck by the player's fist as well: still the one fall.
        w.Watch.OnStruck(w.Player, a.gameObject);
        h.Advance(2f);
        // Two seconds later the time-based merging no longer applies, as the separate count for B
        // just below shows. What keeps the total at 1 is that A has already been counted for this
        // fall.
        w.Watch.OnStruck(w.Player, a.gameObject);
        Assert.Equal(1, w.Watch.Counted);
        // Two people bowled over in the same second are one incident.
        b.Fall(Vector3.forward);
        w.Watch.OnKnockedDown(b, w.Player);
        c.Fall(Vector3.forward);
        // No time passes between B and C, so C adds nothing, though C is a different person: A
        // makes 1, B and C together make 2.
        w.Watch.OnKnockedDown(c, w.Player);
        Assert.Equal(2, w.Watch.Counted);
        // Knocked down by somebody else's car: not the player's doing.
        h.Advance(2f);
        var d = Person("D");
        d.Fall(Vector3.forward);
        w.Watch.OnKnockedDown(d, new GameObject("TrafficCar"));
        Assert.Equal(2, w.Watch.Counted);
    }

    [Fact]
    public void The_player_driving_a_vehicle_counts_as_the_player()
    {
        using var h = new EngineHarness();
        var w = new World();
        var car = new GameObject("StuntCar");
        // Who is driving is static state, so the finally block has to leave the vehicle or later
        // tests would start with the player still in it.
        PlayerVehicle.Enter(car, Ironyard.Kits.TouchInput.VehicleKind.Car);
        try
        {
            var p = Person("P");
            h.Step();
            p.Fall(Vector3.forward * 8f);
            // The car itself is passed as the culprit and has no Player tag. It counts only
            // because PlayerVehicle holds it as the one being driven.
            w.Watch.OnKnockedDown(p, car);
            Assert.Equal(1, w.Watch.Counted);
        }
        finally { PlayerVehicle.Exit(); }
    }

    [Fact]
    public void Ramming_the_same_police_car_counts_once_per_ram_and_reports_reach_only_a_live_watch()
    {
        using var h = new EngineHarness();
        var w = new World();
        var car = new GameObject("PoliceCar");
        h.Step();
        ViolationWatch.Report(ViolationKind.RammedPolice, car);
        h.Advance(1.5f);
        ViolationWatch.Report(ViolationKind.RammedPolice, car); // the same shove, still in contact
        Assert.Equal(1, w.Watch.Counted);
        // Waiting RamGap and a little more after the merged report makes the next one a new ram,
        // whether the gap runs from the first contact or the last.
        h.Advance(ViolationWatch.RamGap + 0.1f);
        ViolationWatch.Report(ViolationKind.RammedPolice, car);
        Assert.Equal(2, w.Watch.Counted);
        Assert.True(h.Logged("Violation: rammed a police car"));

        // The watch and the manager share this object, so both go. Report must then do nothing and
        // not throw; the counter can still be read through the reference the test holds and stays
        // at 2.
        Object.Destroy(w.Watch.gameObject);
        h.Step();
        ViolationWatch.Report(ViolationKind.Breakout);
        Assert.Equal(2, w.Police.WarningCounter);
    }

    [Fact]
    public void Four_violations_in_the_street_give_two_warnings_then_two_stars()
    {
        using var h = new EngineHarness();
        var w = new World();
        h.Step();
        // Each round uses a new person and waits 1.5 s, so nothing is merged. Of the four, two are
        // spent on warnings and 4 - 2 = 2 become stars.
        for (int i = 0; i < 4; i++)
        {
            var p = Person("P" + i);
            p.Fall(Vector3.forward * 6f);
            w.Watch.OnKnockedDown(p, w.Player);
            h.Advance(1.5f);
        }
        Assert.Equal(4, w.Watch.Counted);
        Assert.Equal(2, w.Police.StarCounter);
        Assert.True(h.Logged("Police warning 2"));
        Assert.True(h.Logged("Wanted level 2"));
    }
}
