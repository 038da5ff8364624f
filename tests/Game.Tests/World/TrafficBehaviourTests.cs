/*
 * Runs small populated cities frame by frame and checks how cars, signals, people and settings
 * meet. The driving tests share one pattern: pick a lane from the road graph, teleport a car onto
 * it with a known distance to run, advance the clock, then read the car's speed, hold reason and
 * position. After that the obstacle is cleared, or the light left to change, and StepUntil waits
 * for the car to leave the lane. The other tests cover sharing of meshes and materials, clamped
 * settings and a city without lanes.
 */
using Ironyard.Kits.City;

namespace Ironyard.Game.Tests.World;

public class TrafficBehaviourTests
{
    static TrafficWorld Quiet(int cars = 1, int people = 0) =>
        new(settings: new PopulationSettings { CarCount = cars, PedestrianCount = people });

    /// <summary>An incoming north-south street lane of a junction, the outermost one.</summary>
    static RoadLane Approach(RoadGraph g, RoadJunction j) =>
        g.StreetLanes.Select(id => g.Lanes[id]).First(l => l.ToJunction == j.Index && l.Axis == StreetAxis.NorthSouth && l.LaneIndex == l.LanesInDirection - 1);

    [Fact]
    public void A_car_waits_at_red_behind_the_stop_line_and_goes_on_green()
    {
        using var w = Quiet();
        var g = w.Roads;
        var j = g.Junctions.First(x => x.Signalled && x.Arms == 4);
        var lane = Approach(g, j);
        // Group 0 (along z) turns red one second from now and stays red for most of half a cycle.
        float half = g.SignalCycle / 2f;
        // The remainder operator keeps the sign of its left side, so the sum can come out negative
        // once Time.time is subtracted. Adding one cycle and taking the remainder again brings it
        // into 0 to SignalCycle: with a 16 s cycle, -3 becomes 13 and 5 stays 5.
        j.SignalOffset = ((half - RoadGraph.AllRed + 0.5f - Time.time) % g.SignalCycle + g.SignalCycle) % g.SignalCycle;
        var car = w.Traffic.Vehicles[0];
        // At 10 m/s the 45 m to the lane's end would take 4.5 s, so the 8 s that follow leave time
        // to arrive, brake and stand still.
        w.Traffic.Teleport(car, lane.Id, lane.Length - 45f, speed: 10f);
        w.H.Advance(8f);
        // The light has to be red at this moment, or the standstill checked below would prove
        // nothing about signals.
        Assert.Equal(RoadGraph.Light.Red, g.SignalFor(j.Index, 0, Time.time));
        Assert.Equal(lane.Id, car.Lane);
        Assert.True(car.Speed < 0.1f, $"speed {car.Speed}");
        Assert.Equal(HoldReason.Signal, car.Hold);
        // S is measured to the car's middle, so half its length is added to get the front bumper.
        // The result is the gap to the lane's end: negative would mean the car ran over it, more
        // than 3 m that it stopped too early.
        Assert.InRange(lane.Length - (car.S + car.Length / 2f), 0f, 3f);
        // Its signal head shows red.
        Assert.Contains(Object.FindObjectsOfType<MeshFilter>(), f => f.name == "Head" && f.sharedMesh!.name == "Signal Head 2"
            && Vector3.Distance(f.transform.position, lane.End) < 4f);
        // One full signal cycle is the limit, since a green for this approach must fall within it.
        // StepUntil returns on the frame the car changes lane, so the light read next is the one
        // it drove off on.
        Assert.True(w.H.StepUntil(() => car.Lane != lane.Id, maxFrames: (int)(g.SignalCycle / w.H.Dt)));
        Assert.Equal(RoadGraph.Light.Green, g.SignalFor(j.Index, 0, Time.time));
    }

    /// <summary>
    /// What stands in the car's way. Player must give HoldReason.Player; the other two must both
    /// give HoldReason.Pedestrian, whether or not the crowd owns the walker.
    /// </summary>
    public enum Blocker { Player, Pedestrian, GroupWalker }

    [Theory]
    [InlineData(Blocker.Player)]
    [InlineData(Blocker.Pedestrian)]
    [InlineData(Blocker.GroupWalker)]
    public void A_car_stops_for_someone_in_its_lane_and_goes_on_when_clear(Blocker who)
    {
        using var w = Quiet(cars: 1, people: who == Blocker.Pedestrian ? 1 : 0);
        var g = w.Roads;
        // A junction without signals keeps a red light from being the reason the car stops.
        var j = g.Junctions.First(x => !x.Signalled && x.Arms >= 3);
        // The car starts 50 m before the lane's end, so a lane over 60 m long leaves it at least
        // 10 m from the start.
        var lane = g.StreetLanes.Select(id => g.Lanes[id]).First(l => l.ToJunction == j.Index && l.Length > 60f);
        var car = w.Traffic.Vehicles[0];
        Vector3 blockAt;
        Walker? walker = null;
        GameObject? loose = null;
        if (who == Blocker.Player)
        {
            blockAt = lane.PointAt(lane.Length - 12f);
            w.Player.transform.position = blockAt;
        }
        else if (who == Blocker.GroupWalker)
        {
            // A pedestrian no crowd walks (a group on its own path) standing in the lane.
            blockAt = lane.PointAt(lane.Length - 12f);
            loose = Pedestrian.Build(w.Pop.Models, 2, "Loose Walker");
            loose.transform.position = blockAt;
        }
        else
        {
            // On the crossing over the arm the car arrives through, where the car's path crosses it.
            var walks = w.Pop.Pavements;
            lane.PointAt(lane.Length, out var dir);
            // A junction has several crossings; the one wanted has its middle closest to a point 2
            // m past the lane's end, in the direction of travel.
            var crossing = walks.Edges.Where(e => e.Crossing && e.Junction == j.Index)
                .OrderBy(e => Vector3.Distance(e.Mid, lane.End + dir * 2f)).First();
            walker = w.Crowd.Walkers[0];
            walker.Offset = Vector3.zero;
            // At 0.02 m/s the walker moves only 0.2 m in the 10 s below, so it stays in the car's
            // path while still counting as a walker on the crossing.
            walker.WalkSpeed = 0.02f;
            // Projects the lane's end onto the crossing to get the fraction along it: 3 m along a
            // 10 m crossing gives 0.3. The clamp below keeps the walker on the crossing if the
            // projection falls beyond either end.
            float t = Vector3.Dot(lane.End - crossing.PA, (crossing.PB - crossing.PA).normalized) / crossing.Length;
            w.Crowd.Teleport(walker, crossing, Math.Clamp(t, 0f, 1f));
            blockAt = walker.Transform.position;
        }
        w.Traffic.Teleport(car, lane.Id, lane.Length - 50f, speed: 10f);
        w.H.Advance(10f);
        Assert.True(car.Speed < 0.1f, $"speed {car.Speed}, hold {car.Hold}");
        Assert.Equal(who == Blocker.Player ? HoldReason.Player : HoldReason.Pedestrian, car.Hold);
        Assert.False(TrafficWorld.Touching(car, blockAt, Pedestrian.Radius));
        var toBlocker = blockAt - car.Transform.position;
        // Distance along the car's heading from its front to the blocker's centre. The lower bound
        // shows the car stopped short of the blocker, the upper bound that it stopped because of
        // it and not far back on the lane.
        Assert.InRange(Vector3.Dot(toBlocker, car.Transform.forward) - car.Length / 2f, 0.3f, 6f);

        // Clear the way: the car drives on.
        if (who == Blocker.Player) w.Player.transform.position = new Vector3(9999f, 0f, 9999f);
        else if (who == Blocker.GroupWalker) Object.Destroy(loose!);
        else walker!.WalkSpeed = 1.4f;
        Assert.True(w.H.StepUntil(() => car.Lane != lane.Id, maxFrames: 1500));
    }

    [Fact]
    public void A_hit_car_becomes_a_free_body_and_leaves_the_traffic()
    {
        using var w = Quiet(cars: 2);
        var g = w.Roads;
        var lane = g.Lanes[g.StreetLanes.First(id => g.Lanes[id].Length > 60f)];
        var car = w.Traffic.Vehicles[0];
        w.Traffic.Teleport(car, lane.Id, 30f);
        w.Traffic.Park(w.Traffic.Vehicles[1]);
        // The player stands 8 m ahead of the car, which was placed at 30 m.
        w.Player.transform.position = lane.PointAt(38f); // keeps it standing still
        GameObject? reported = null;
        w.Traffic.CarHit.AddListener(go => reported = go);
        w.H.Advance(1f);
        var side = car.Transform.right;
        var ram = new GameObject("Ram");
        // The ram starts 7 m to the car's right, clear of it, and without gravity it keeps its
        // height of 0.9 m. At 15 m/s it needs less than half a second to arrive; the 100 frames
        // allowed below are 2 s.
        ram.transform.position = car.Transform.position + side * 7f + Vector3.up * 0.9f;
        var rb = ram.AddComponent<Rigidbody>();
        rb.mass = 1500f;
        rb.useGravity = false;
        ram.AddComponent<BoxCollider>().size = new Vector3(2f, 1.2f, 4f);
        w.H.Step();
        rb.velocity = -side * 15f;
        Assert.True(w.H.StepUntil(() => car.Wreck, maxFrames: 100), "the car was never hit");
        Assert.Same(car.Transform.gameObject, reported);
        Assert.False(car.Driving);
        // Kinematic bodies are moved by code and ignore impacts, so this must be off for the crash
        // to push the car.
        Assert.False(car.Body!.isKinematic);
        w.H.Advance(0.5f);
        Assert.True(car.Body.velocity.magnitude > 0.5f, "the wreck did not move off");
        Assert.DoesNotContain(car, w.Driving);
        Assert.True(w.H.Logged("was hit and is now a free body"));

        // Out of view long enough, the wreck is towed: back on a lane, kinematic, driving.
        w.Player.transform.position = new Vector3(9999f, 0f, 9999f);
        Assert.True(w.H.StepUntil(() => car.Driving, maxFrames: (int)(30f / w.H.Dt)), "the wreck was never recycled");
        Assert.True(car.Body.isKinematic);
        Assert.False(car.Wreck);
    }

    [Fact]
    public void Repeats_share_meshes_and_one_material_so_the_crowd_draws_in_few_calls()
    {
        using var w = new TrafficWorld(camera: true);
        var render = new NullRenderBackend();
        RenderSystem.Install(render);
        w.H.Step(3);
        var renderers = w.Pop.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Inactive renderers are included, so a hidden pose with a material of its own would also
        // fail here. Shadows are counted apart because they use a second material.
        Assert.Single(renderers.Where(r => r.name != "Shadow").Select(r => r.sharedMaterial).Distinct());
        Assert.Single(renderers.Where(r => r.name == "Shadow").Select(r => r.sharedMaterial).Distinct());
        var meshes = renderers.Select(r => r.GetComponent<MeshFilter>()!.sharedMesh).Distinct().Count();
        // 3 shapes × 8 colours, 8 outfits × 3 poses, a wheel, a shadow, a pole, 3 signal heads at most.
        Assert.True(meshes <= 24 + 24 + 6, $"{meshes} meshes");
        Assert.True(render.LastDrawCalls < 90, $"{render.LastDrawCalls} draw calls");
    }

    [Fact]
    public void Bad_settings_are_clamped_and_an_empty_layout_gives_an_empty_street()
    {
        // NaN needs its own case: comparisons with it are false, so a plain minimum and maximum
        // check would let it through. It must give 180, while the other three values land on their
        // nearest limit.
        var s = new PopulationSettings { CarCount = -5, PedestrianCount = 5000, DespawnRadius = float.NaN, SignalCycle = 1f };
        var c = s.Clamped();
        Assert.Equal(0, c.CarCount);
        Assert.Equal(1000, c.PedestrianCount);
        Assert.Equal(180f, c.DespawnRadius);
        Assert.Equal(16f, c.SignalCycle);

        using var h = new EngineHarness();
        // One block has four street pieces around it, two for each axis. The four gaps remove them
        // all, which leaves no lanes to place cars on.
        var layout = new CityLayout { Columns = 1, Rows = 1 };
        layout.Gaps.AddRange(new[]
        {
            new CityGap { Axis = StreetAxis.NorthSouth, I = 0, J = 0 }, new CityGap { Axis = StreetAxis.NorthSouth, I = 1, J = 0 },
            new CityGap { Axis = StreetAxis.EastWest, I = 0, J = 0 }, new CityGap { Axis = StreetAxis.EastWest, I = 0, J = 1 },
        });
        var pop = CityPopulation.Attach(new GameObject("Host"), layout, null);
        // The harness rethrows exceptions by default, so a system that fails on an empty city
        // would fail the test in these frames.
        h.Step(5);
        Assert.Empty(pop.Traffic.Vehicles);
        Assert.Empty(pop.Crowd.Walkers);
        Assert.True(h.Logged("no drivable lanes"));
    }
}
