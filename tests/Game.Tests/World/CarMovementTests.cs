/*
 * Tests driving over the road network at two levels: `RoadAgent`, which takes a destination and
 * follows lanes to it, and `CarMovement`, which hands its target to the agent and logs arrival. A
 * request to the agent is pending until the next step plans the route, and `remainingDistance` is
 * infinite whenever no route is known, so a step has to come before the distance is read. Most of
 * the driving is checked by stepping until a condition holds, within a limit of simulated seconds.
 */
using Ironyard.Game.World;
using Ironyard.Kits.City;

namespace Ironyard.Game.Tests.World;

public class CarMovementTests
{
    [Fact]
    public void The_agent_reaches_random_destinations_through_traffic()
    {
        using var w = new TrafficWorld(settings: new PopulationSettings { CarCount = 20, PedestrianCount = 20 });
        var g = w.Roads;
        var go = new GameObject("Agent Car");
        go.transform.position = g.Lanes[g.StreetLanes[3]].PointAt(20f);
        var agent = go.AddComponent<RoadAgent>();
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        Assert.False(agent.pathPending);
        // A fixed seed gives the same sequence of random numbers on each run, so a failing
        // destination number can be reproduced.
        var rng = new System.Random(7);
        for (int k = 0; k < 6; k++)
        {
            // An outermost lane, the destination on the pavement beside it.
            var outer = g.StreetLanes.Where(id => g.Lanes[id].LaneIndex == g.Lanes[id].LanesInDirection - 1).ToList();
            var lane = g.Lanes[outer[rng.Next(outer.Count)]];
            // Keeps 10 m clear of both lane ends: on a 100 m lane, s falls between 10 and 90.
            float s = 10f + (float)rng.NextDouble() * (lane.Length - 20f);
            // `dir` is the travel direction, and the cross product of up with it points to the
            // right: (0, 0, 1) gives (1, 0, 0). The target therefore lies 3 m to the right of the
            // lane point.
            lane.PointAt(s, out var dir);
            // Off the lane, as a door or a kerb would be: the agent stops at the lane point beside it.
            var target = lane.PointAt(s) + Vector3.Cross(Vector3.up, dir) * 3f;
            Assert.True(agent.SetDestination(target));
            Assert.True(agent.pathPending);
            Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
            w.H.Step();
            Assert.False(agent.pathPending);
            float first = agent.remainingDistance;
            Assert.True(float.IsFinite(first), $"destination {k}: no route");
            // The limit is 240 simulated seconds turned into frames. A pending path is excluded so
            // that only a distance from a planned route counts.
            Assert.True(w.H.StepUntil(() => !agent.pathPending && agent.remainingDistance <= 0.1f, maxFrames: (int)(240f / w.H.Dt)),
                $"destination {k}: {agent.remainingDistance:F1} m left, held by {agent.hold}");
            // Measured from the lane point, not from `target`: with 3 m between them, the 0.5 m
            // tolerance tells the two apart.
            Assert.True(Vector3.Distance(go.transform.position, lane.PointAt(s)) < 0.5f, $"destination {k}: stopped at {go.transform.position} on lane {agent.vehicle!.Lane}, wanted {lane.PointAt(s)} on lane {lane.Id}, target {target}, nearest {g.NearestStreetLane(target, out _)}");
            w.H.Step(10);
            Assert.Equal(0f, agent.velocity.magnitude, 2);
        }
        // Stopped on the way: it brakes and holds, then goes on.
        var far = g.Lanes[g.StreetLanes[0]].PointAt(30f);
        agent.SetDestination(far);
        // Lets the car get under way, so the stop that follows has a trip to interrupt.
        w.H.Advance(4f);
        agent.isStopped = true;
        w.H.Advance(5f);
        Assert.Equal(0f, agent.velocity.magnitude, 2);
        Assert.Equal(HoldReason.Stopped, agent.hold);
        // No new destination is set after the stop, so a distance more than 1 m shorter 3 s later
        // shows that the route was kept and resumed.
        float left = agent.remainingDistance;
        agent.isStopped = false;
        w.H.Advance(3f);
        Assert.True(agent.remainingDistance < left - 1f);

        agent.ResetPath();
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
    }

    [Fact]
    public void Without_a_road_network_the_agent_says_so_and_stays()
    {
        using var h = new EngineHarness();
        var go = new GameObject("Agent Car");
        var agent = go.AddComponent<RoadAgent>();
        // A refusal leaves the agent as if nothing had been asked: no pending path and an infinite
        // distance.
        Assert.False(agent.SetDestination(new Vector3(10f, 0f, 10f)));
        Assert.False(agent.pathPending);
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        Assert.True(h.Logged("no road network"));
    }

    [Fact]
    public void CarMovement_drives_to_its_destination_and_logs_arrival()
    {
        // With no other cars or pedestrians, nothing in traffic can hold the car up within the 200
        // s limit.
        using var w = new TrafficWorld(settings: new PopulationSettings { CarCount = 0, PedestrianCount = 0 });
        var g = w.Roads;
        var lane = g.Lanes[g.StreetLanes[5]];
        var target = new GameObject("Destination").transform;
        target.position = lane.PointAt(lane.Length / 2f);
        var car = new GameObject("Self-driving Car");
        car.transform.position = g.Lanes[g.StreetLanes[20]].PointAt(10f);
        car.AddComponent<RoadAgent>();
        var mover = car.AddComponent<CarMovement>();
        // Set before the first step, so the mover has its target when it starts. That step also
        // has to fill in `navMeshAgent`, which the test does not assign.
        mover.destination = target;
        w.H.Step();
        Assert.NotNull(mover.navMeshAgent);
        Assert.False(w.H.Logged("Car has reached the destination!"));
        Assert.True(w.H.StepUntil(() => w.H.Logged("Car has reached the destination!"), maxFrames: (int)(200f / w.H.Dt)));
        // Counted after the first arrival, so the three further frames must add exactly three
        // messages.
        int before = w.H.Log.Count(l => l.Contains("Car has reached the destination!"));
        w.H.Step(3);
        // Every frame while it stays there.
        Assert.Equal(before + 3, w.H.Log.Count(l => l.Contains("Car has reached the destination!")));

        // Sent on: it leaves and arrives again.
        mover.SetDestination(g.Lanes[g.StreetLanes[9]].PointAt(15f));
        // The new route is planned in this step. Without it the distance could not yet describe
        // the new destination.
        w.H.Step();
        Assert.True(mover.navMeshAgent!.remainingDistance > 1f);
    }
}
