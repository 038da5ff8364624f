/*
 * Runs the knock-over props inside the whole game rather than on a bare floor. Two tests play a
 * level through LevelWorld and look over the RigidObjects found in the scene; another gives a
 * TrafficWorld a single car and lays a cone in its lane. Positions and counts are read after the
 * world has stepped or the awaited hit has come, and the world is disposed when its test ends.
 */
using Ironyard.Content.Hazards;
using Ironyard.Game.Flow;
using Ironyard.Game.Hazards;
using Ironyard.Game.Levels;
using Ironyard.Game.Tests.Levels;
using Ironyard.Game.Tests.World;
using Ironyard.Kits.City;
using Prop = Ironyard.Content.Hazards.HazardPrefabs.Prop;

namespace Ironyard.Game.Tests.Hazards;

/// <summary>The props in the real city and in the traffic.</summary>
public class CityPropsTests
{
    [Fact]
    public void The_free_city_has_its_props_asleep_off_the_roads_and_walking_strips_with_the_trash_pool_and_the_fire_act()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, 0);
        w.H.Step(5);
        var pop = CityPopulation.Current!;
        var layout = pop.Layout;
        var props = Object.FindObjectsOfType<RigidObject>();
        Assert.True(props.Length >= 100, $"{props.Length} props");
        Assert.False(w.H.Logged("no room for"), "a planned spot is blocked");
        foreach (var p in props)
        {
            var at = p.transform.position;
            Assert.False(layout.OnRoad(at.x, at.z, 0.5f), $"{p.name} on a road at {at}");
            Assert.True(pop.Pavements.DistanceOutside(at) > 0.2f, $"{p.name} on a walking strip at {at}");
            Assert.True(p.rigid!.IsSleeping(), $"{p.name} awake at {at}");
        }
        // Every kind stands somewhere, bins of all four colours among them.
        foreach (var kind in Enum.GetValues<Prop>())
            Assert.Contains(props, p => p.name == kind.ToString());
        Assert.NotNull(MRigidbodies.Instance);
        Assert.NotNull(Object.FindObjectOfType<FireAct>());
        Assert.True(Object.FindObjectsOfType<BottleBreak>().Length >= 8);
        // The player on foot gets the push that knocks them over.
        Assert.NotNull(LevelWorld.Player.GetComponent<PropPusher>());
    }

    [Fact]
    public void The_street_fight_brings_its_own_barrels_and_crates_and_takes_them_away_with_it()
    {
        using var w = new LevelWorld();
        int before = 0;
        // Looked up by name, so the test holds when the order of the city levels changes.
        w.Play(Modes.city, Array.FindIndex(Ironyard.Content.Levels.LevelContent.City, l => l.Name == "Street Fight"));
        var level = TaskSystem.Instance!.transform;
        var own = level.GetComponentsInChildren<RigidObject>();
        Assert.True(own.Length >= 8, $"{own.Length} level props");
        // Counted with the level up, so its own props are included: of 120 with 8 from the level,
        // 112 must be left.
        before = Object.FindObjectsOfType<RigidObject>().Length;
        Object.Destroy(level.gameObject);
        // Destroy takes effect at the end of the frame, so a step must pass before counting again.
        w.H.Step();
        Assert.Equal(before - own.Length, Object.FindObjectsOfType<RigidObject>().Length);
    }

    [Fact]
    public void A_traffic_car_shoves_a_cone_aside_and_drives_on_and_the_cone_goes_home()
    {
        using var w = new TrafficWorld(settings: new PopulationSettings { CarCount = 1, PedestrianCount = 0 });
        var g = w.Roads;
        // The longest lane leaves room for the run: from 5 m to the cone at 25 m is about 2.2 s at
        // 9 m/s.
        var lane = g.StreetLanes.Select(id => g.Lanes[id]).OrderByDescending(l => l.Length).First();
        var car = w.Traffic.Vehicles[0];
        w.Traffic.Teleport(car, lane.Id, 5f, speed: 9f);
        var home = lane.PointAt(25f);
        var cone = HazardPrefabs.Place(Prop.Cone, new Vector3(home.x, 0f, home.z), 0f, null);
        var prop = cone.GetComponent<RigidObject>()!;
        // Read back from the placed cone, so both distances below are measured from where it
        // really stood.
        home = cone.transform.position;
        Assert.True(w.H.StepUntil(() => prop.isRunning, 400), "the car never reached the cone");
        w.H.Advance(1f);
        Assert.False(car.Wreck);
        Assert.True(car.Driving);
        Assert.True(Vector3.Distance(cone.transform.position, home) > 0.5f);
        // With the second above this makes 7.2 s since the knock was seen, just past the seven
        // after which a prop goes home.
        w.H.Advance(6.2f);
        Assert.False(prop.isRunning);
        Assert.True(Vector3.Distance(cone.transform.position, home) < 0.01f);
    }
}
