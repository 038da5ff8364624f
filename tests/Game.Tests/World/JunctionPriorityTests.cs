using Ironyard.Kits.City;
using Xunit.Abstractions;

namespace Ironyard.Game.Tests.World;

/// <summary>Junctions without lights: the car from the right first, a gap to go into, and patience that ends every standoff.</summary>
public class JunctionPriorityTests
{
    readonly ITestOutputHelper _out;
    public JunctionPriorityTests(ITestOutputHelper output) => _out = output;

    static Vector3 Heading(RoadLane l) => new Vector3(l.End.x - l.Start.x, 0f, l.End.z - l.Start.z).normalized;

    /// <summary>The street lane coming into the junction travelling along <paramref name="dir"/>, and its straight connector.</summary>
    static (RoadLane In, RoadLane Straight) Arm(RoadGraph g, RoadJunction j, Vector3 dir)
    {
        var lane = g.StreetLanes.Select(id => g.Lanes[id]).First(l => l.ToJunction == j.Index && Vector3.Dot(Heading(l), dir) > 0.9f);
        var straight = lane.Next.Select(id => g.Lanes[id]).First(c => c.Turn == TurnKind.Straight);
        return (lane, straight);
    }

    /// <summary>Puts the car <paramref name="toLine"/> metres before its stop line, bound straight across.</summary>
    static void Approach(TrafficWorld w, Vehicle car, (RoadLane In, RoadLane Straight) arm, float toLine, float speed)
    {
        w.Traffic.Teleport(car, arm.In.Id, arm.In.Length - toLine - car.Length / 2f, speed);
        car.Route.RemoveRange(1, car.Route.Count - 1);
        car.Route.Add(arm.Straight.Id);
        car.Route.Add(arm.Straight.ToLane);
    }

    static RoadJunction FourWay(RoadGraph g) => g.Junctions.First(x => !x.Signalled && x.Arms == 4);

    [Fact]
    public void Of_two_cars_arriving_together_the_one_from_the_right_goes_first()
    {
        using var w = new TrafficWorld(settings: new PopulationSettings { CarCount = 2, PedestrianCount = 0 });
        var g = w.Roads;
        var j = FourWay(g);
        // Northbound meets westbound: the westbound car comes from the northbound car's right.
        // The northbound car is driven first each frame, so first come would let it in first.
        var north = w.Traffic.Vehicles[0];
        var west = w.Traffic.Vehicles[1];
        Approach(w, north, Arm(g, j, Vector3.forward), 25f, 9f);
        Approach(w, west, Arm(g, j, Vector3.left), 25f, 9f);
        var order = new List<Vehicle>();
        float northHeld = 0f;
        for (int f = 0; f < 1000 && order.Count < 2; f++)
        {
            w.H.Step();
            foreach (var car in new[] { north, west })
                if (!order.Contains(car) && g.Lanes[car.Lane].IsConnector) order.Add(car);
            if (north.Hold == HoldReason.Junction) northHeld += w.H.Dt;
        }
        Assert.Equal(new[] { west, north }, order);
        Assert.True(northHeld > 0.5f, $"the northbound car gave way for {northHeld:F1} s");
    }

    [Fact]
    public void A_car_far_enough_off_on_the_right_leaves_the_gap_to_go_into()
    {
        using var w = new TrafficWorld(settings: new PopulationSettings { CarCount = 2, PedestrianCount = 0 });
        var g = w.Roads;
        var j = FourWay(g);
        var north = w.Traffic.Vehicles[0];
        var west = w.Traffic.Vehicles[1];
        Approach(w, north, Arm(g, j, Vector3.forward), 3f, 0f);
        // Six seconds off at 9 m/s: more than the gap a driver needs.
        Approach(w, west, Arm(g, j, Vector3.left), 54f, 9f);
        Assert.True(w.H.StepUntil(() => g.Lanes[north.Lane].IsConnector, 150), "the northbound car went into the gap");
        Assert.False(g.Lanes[west.Lane].IsConnector);
    }

    [Fact]
    public void Four_cars_each_with_one_on_its_right_are_all_through_once_patience_runs_out()
    {
        using var w = new TrafficWorld(settings: new PopulationSettings { CarCount = 4, PedestrianCount = 0 });
        var g = w.Roads;
        var j = FourWay(g);
        var dirs = new[] { Vector3.forward, Vector3.left, Vector3.back, Vector3.right };
        var cars = w.Traffic.Vehicles.Take(4).ToList();
        var arms = dirs.Select(d => Arm(g, j, d)).ToList();
        for (int i = 0; i < 4; i++) Approach(w, cars[i], arms[i], 1.5f, 0f);
        var through = new HashSet<Vehicle>();
        float firstIn = -1f;
        for (int f = 0; f < 40 * 50 && through.Count < 4; f++)
        {
            w.H.Step();
            var inBox = cars.Where(c => g.Lanes[c.Lane].IsConnector && g.Lanes[c.Lane].Junction == j.Index).ToList();
            // Never two crossing movements in the box at once.
            for (int a = 0; a < inBox.Count; a++)
                for (int b = a + 1; b < inBox.Count; b++)
                    Assert.DoesNotContain(inBox[b].Lane, g.Lanes[inBox[a].Lane].Conflicts);
            if (inBox.Count > 0 && firstIn < 0f) firstIn = f * w.H.Dt;
            foreach (var c in cars) if (c.Lane == arms[cars.IndexOf(c)].Straight.ToLane) through.Add(c);
        }
        Assert.Equal(4, through.Count);
        // Everyone had someone on the right: the first went only when its patience ran out.
        Assert.InRange(firstIn, TrafficSystem.Patience - 0.5f, TrafficSystem.Patience + 4f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Five_minutes_of_traffic_keep_no_car_held_at_a_junction_without_lights_over_20_s(int seed)
    {
        using var w = new TrafficWorld(CityPopulation.SampleLayout(8, 120f, seed), new PopulationSettings { Seed = seed });
        var g = w.Roads;
        // Per car, its current stand toward a junction without lights: what held it, for how long.
        var stands = new Dictionary<Vehicle, Dictionary<HoldReason, float>>();
        float worstJunction = 0f, worstStand = 0f;
        string? worstAt = null, longestAt = null;
        int heldThere = 0;
        int frames = (int)(300f / w.H.Dt);
        for (int f = 0; f < frames; f++)
        {
            w.H.Step();
            foreach (var car in w.Driving)
            {
                var lane = g.Lanes[car.Lane];
                int junction = lane.IsConnector ? lane.Junction : lane.ToJunction;
                bool unsignalled = junction >= 0 && !g.Junctions[junction].Signalled;
                if (!unsignalled || car.Speed >= 0.1f) { stands.Remove(car); continue; }
                if (!stands.TryGetValue(car, out var held)) stands[car] = held = new Dictionary<HoldReason, float>();
                held[car.Hold] = held.GetValueOrDefault(car.Hold) + w.H.Dt;
                if (car.Hold == HoldReason.Junction) heldThere++;
                string Describe() => $"{car.Transform.name} at junction {junction} until t = {f * w.H.Dt:F0} s: " + string.Join(", ", held.Select(kv => $"{kv.Key} {kv.Value:F1} s"));
                float byJunction = held.GetValueOrDefault(HoldReason.Junction), total = held.Values.Sum();
                if (byJunction > worstJunction) { worstJunction = byJunction; worstAt = Describe(); }
                if (total > worstStand) { worstStand = total; longestAt = Describe(); }
            }
        }
        _out.WriteLine($"longest held by a junction without lights {worstJunction:F1} s ({worstAt}); longest stand toward one {worstStand:F1} s ({longestAt}); car-frames held at one {heldThere}");
        Assert.True(heldThere > 0, "no car ever waited at a junction without lights");
        // Giving way, gaps and patience: the junction itself never keeps a car long. People
        // crossing in front and a full street behind the box add to a stand, not counted here.
        Assert.True(worstJunction <= 20f, $"a car was held {worstJunction:F1} s: {worstAt}");
    }
}
