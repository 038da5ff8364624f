/*
 * Runs a populated city for five simulated minutes per seed and counts breaches of the traffic and
 * crowd rules. The loop steps the world, checks the population on every frame and the geometry on
 * every fifth, and gathers totals instead of stopping at a breach. Only the first breach is
 * described, in firstFault, which the final assertion prints. The closing checks also demand
 * enough crossings and waiting cars, so a city where nothing happens cannot pass.
 */
using Ironyard.Kits.City;
using Xunit.Abstractions;

namespace Ironyard.Game.Tests.World;

public class TrafficSoakTests
{
    readonly ITestOutputHelper _out;
    public TrafficSoakTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Five_minutes_of_city_traffic_and_crowd_keep_every_rule(int seed)
    {
        using var w = new TrafficWorld(CityPopulation.SampleLayout(8, 120f, seed), new PopulationSettings { Seed = seed });
        var layout = w.Pop.Layout;
        // Takes pavement nodes 5, 42, 79 and so on, a fixed spread of places for the player to be
        // moved to.
        var spots = w.Pop.Pavements.Nodes.Where((_, i) => i % 37 == 5).Select(n => n.Position).ToList();
        int near = 0, nearChecks = 0, heldForPeople = 0, crossingsStarted = 0;
        var lastState = w.Crowd.Walkers.ToDictionary(x => x, x => x.State);
        int frames = (int)(300f / w.H.Dt);
        int overlaps = 0, offRoad = 0, offPavement = 0, runOver = 0, checks = 0;
        float worstStop = 0f, worstFree = 0f;
        var freeStop = new Dictionary<Vehicle, float>();
        string? firstFault = null;
        for (int f = 0; f < frames; f++)
        {
            // The player walks off to another part of the city every minute; just before, count who is near.
            if (f > 0 && f % (int)(60f / w.H.Dt) == 0)
            {
                // Counted before the move, when the population has had a minute to gather around
                // the player. The jumps fall at 60, 120, 180 and 240 s, so nearChecks ends at 4 ×
                // 90 = 360 and at least 324 must be near.
                var pp = w.Player.transform.position;
                float r = w.Pop.Settings.DespawnRadius;
                near += w.Traffic.Vehicles.Count(v => (v.Transform.position - pp).magnitude < r) + w.Crowd.Walkers.Count(x => (x.Transform.position - pp).magnitude < r);
                nearChecks += 90;
                w.Player.transform.position = spots[(f / (int)(60f / w.H.Dt)) % spots.Count];
            }
            w.H.Step();
            Assert.Equal(30, w.Traffic.Vehicles.Count(v => v.Transform.gameObject.activeSelf));
            Assert.Equal(60, w.Crowd.Walkers.Count(x => x.Transform.gameObject.activeSelf));
            // The costly checks run on every fifth frame, which is every 0.1 s at the default
            // step.
            if (f % 5 != 0) continue;
            checks++;
            // Wrecks and parked cars are left out, as the rules below apply to cars in traffic.
            var cars = w.Driving.ToList();
            for (int i = 0; i < cars.Count; i++)
            {
                var a = cars[i];
                if (!RoadGraphTests.OnRoad(layout, w.Roads, a.Transform.position, 0.5f)) { offRoad++; firstFault ??= $"t={f * w.H.Dt:F1} {a.Transform.name} off road at {a.Transform.position}"; }
                // Starting at i + 1 compares each pair once and never a car with itself.
                for (int k = i + 1; k < cars.Count; k++)
                    if (TrafficWorld.Overlap(a, cars[k])) { overlaps++; firstFault ??= $"t={f * w.H.Dt:F1} {a.Transform.name} overlaps {cars[k].Transform.name} at {a.Transform.position} lanes {a.Lane}/{cars[k].Lane}"; }
                worstStop = Math.Max(worstStop, a.StoppedTime);
                // Stopped with nothing holding it: never more than a moment.
                if (a.Speed < 0.1f && a.Hold == HoldReason.None) freeStop[a] = freeStop.GetValueOrDefault(a) + 5 * w.H.Dt;
                else freeStop[a] = 0f;
                worstFree = Math.Max(worstFree, freeStop[a]);
            }
            heldForPeople += cars.Count(c => c.Hold == HoldReason.Pedestrian);
            foreach (var x in w.Crowd.Walkers)
            {
                // Counts the change into Crossing, not the time spent in it. The last state must
                // be stored before the skip for walkers that are down, or a later change would be
                // compared with an outdated state.
                if (x.State == WalkState.Crossing && lastState[x] != WalkState.Crossing) crossingsStarted++;
                lastState[x] = x.State;
                if (x.State == WalkState.Down) continue;
                foreach (var c in cars)
                    if (TrafficWorld.Touching(c, x.Transform.position, Pedestrian.Radius)) { runOver++; firstFault ??= $"t={f * w.H.Dt:F1} {c.Transform.name} over {x.Transform.name} ({x.State}) at {x.Transform.position}"; }
                float d = w.Pop.Pavements.DistanceOutside(x.Transform.position);
                if (d > 0.05f) { offPavement++; firstFault ??= $"t={f * w.H.Dt:F1} {x.Transform.name} {d:F2} m off the walkways at {x.Transform.position} ({x.State})"; }
            }
        }
        // The run must have exercised the meeting of the two: people crossing in front of waiting cars.
        Assert.True(crossingsStarted > 50, $"{crossingsStarted} crossings");
        Assert.True(heldForPeople > 0, "no car ever waited for a pedestrian");
        // Written before the rule checks, so the figures are there when one of them fails.
        _out.WriteLine($"crossings {crossingsStarted}, car-checks held for people {heldForPeople}, near {near}/{nearChecks}, checks {checks}, worst stop {worstStop:F1} s, worst unexplained stop {worstFree:F1} s; {firstFault}");
        Assert.True(overlaps == 0 && offRoad == 0 && offPavement == 0 && runOver == 0,
            $"overlaps {overlaps}, off road {offRoad}, off pavement {offPavement}, cars over people {runOver}; first: {firstFault}");
        Assert.True(worstFree < 1f, $"a car stood still with nothing ahead for {worstFree:F1} s");
        // Red waits and the queues behind them are bounded by the signal cycle; longer means a jam.
        Assert.True(worstStop < 45f, $"a car stood for {worstStop:F1} s");
        // Density follows the player: nearly everyone is around it a minute after each move.
        Assert.True(near >= nearChecks * 0.9f, $"{near} of {nearChecks} near the player");
        // Uses the car's own record of its longest stop, and also requires that all 30 are driving
        // at the end, so a car left as a wreck fails here.
        var moved = w.Traffic.Vehicles.Count(v => v.Driving && v.LongestStop < 45f);
        Assert.Equal(30, moved);
    }
}
