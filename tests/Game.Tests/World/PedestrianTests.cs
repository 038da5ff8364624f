/*
 * Puts walkers of a simulated city through being run over, fleeing a reported danger and crossing
 * at signals. Each test builds its own TrafficWorld and moves time by hand through w.H: Step for
 * one frame, Advance for a stretch of seconds, StepUntil for a condition with a frame limit. The
 * tests act on a walker or the population between steps and then read the walkers' states and
 * positions.
 */
using Ironyard.Kits.City;

namespace Ironyard.Game.Tests.World;

public class PedestrianTests
{
    /// <summary>
    /// Builds a 1500 kg box that only faces velocityDir and stands still; the caller sets the
    /// velocity on rb. Without gravity it keeps its height until it hits something.
    /// </summary>
    static GameObject Ram(Vector3 at, Vector3 velocityDir, out Rigidbody rb)
    {
        var ram = new GameObject("Ram");
        ram.transform.position = at;
        rb = ram.AddComponent<Rigidbody>();
        rb.mass = 1500f;
        rb.useGravity = false;
        ram.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
        ram.transform.rotation = Quaternion.LookRotation(velocityDir);
        return ram;
    }

    [Fact]
    public void A_hit_pedestrian_falls_once_and_the_crowd_hears_of_it()
    {
        using var w = new TrafficWorld(settings: new PopulationSettings { CarCount = 0, PedestrianCount = 6 });
        var walker = w.Crowd.Walkers[0];
        var ped = walker.Ped;
        int died = 0, down = 0;
        ped.Died.AddListener(() => died++);
        w.Crowd.PedestrianDown.AddListener(_ => down++);
        var e = w.Pop.Pavements.Edges.First(x => !x.Crossing && x.Length > 30f);
        // Almost standing still, so the walker is still near the middle of the edge when the ram
        // arrives.
        walker.WalkSpeed = 0.01f;
        w.Crowd.Teleport(walker, e, 0.5f);
        w.H.Step();
        var side = Vector3.Cross(Vector3.up, (e.PB - e.PA).normalized);
        Ram(walker.Transform.position + side * 6f + Vector3.up * 0.9f, -side, out var rb);
        w.H.Step();
        // The box is 4 m long and starts 6 m off, so its front has about 4 m to go: a third of a
        // second at 12 m/s.
        rb.velocity = -side * 12f;
        Assert.True(w.H.StepUntil(() => ped.isDead, maxFrames: 100), "never knocked down");
        w.H.Advance(1f);
        Assert.Equal(1, died);
        Assert.Equal(1, down);
        Assert.Equal(WalkState.Down, walker.State);
        var body = ped.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        // Thrown along the hit and lying over.
        Assert.True(Vector3.Dot(walker.Transform.position - Vector3.Lerp(e.PA, e.PB, 0.5f), -side) > 0.5f);
        Assert.True(Vector3.Angle(ped.transform.up, Vector3.up) > 30f, $"still upright: {ped.transform.up}");
        // A hit body is fallen once: a second knock reports nothing more.
        ped.Fall(Vector3.forward * 10f);
        Assert.Equal(1, died);

        // Out of view for a while, the pool takes the body back: standing and walking elsewhere.
        Assert.True(w.H.StepUntil(() => !ped.isDead, maxFrames: (int)(30f / w.H.Dt)), "the fallen were never recycled");
        Assert.NotEqual(WalkState.Down, walker.State);
        Assert.True(body.isKinematic);
        Assert.Equal(0f, Vector3.Angle(ped.transform.up, Vector3.up), 1);
    }

    [Fact]
    public void Pedestrians_flee_from_danger_along_the_pavements()
    {
        using var w = new TrafficWorld(settings: new PopulationSettings { CarCount = 0, PedestrianCount = 30 });
        var centre = w.Crowd.Walkers[0].Transform.position;
        w.H.Step();
        w.Pop.ReportDanger(centre, 1000f);
        w.H.Step();
        Assert.All(w.Crowd.Walkers, x => Assert.Equal(WalkState.Fleeing, x.State));
        // The sums cover 30 walkers, so a gain of 30 m is 1 m each on average, and single walkers
        // may still have come closer.
        var before = w.Crowd.Walkers.Select(x => (x.Transform.position - centre).magnitude).ToArray();
        w.H.Advance(3f);
        var after = w.Crowd.Walkers.Select(x => (x.Transform.position - centre).magnitude).ToArray();
        // Running (not walking) and on the whole away from the danger.
        Assert.True(after.Sum() > before.Sum() + 30f, $"{before.Sum()} → {after.Sum()}");
        Assert.All(w.Crowd.Walkers, x => Assert.True(w.Pop.Pavements.DistanceOutside(x.Transform.position) < 0.05f));
        // Three seconds of the flight have already passed, so this ends 3 s beyond FleeSeconds.
        w.H.Advance(Crowd.FleeSeconds);
        Assert.All(w.Crowd.Walkers, x => Assert.NotEqual(WalkState.Fleeing, x.State));
    }

    [Fact]
    public void At_signals_pedestrians_cross_only_while_the_cars_they_cross_have_red()
    {
        using var w = new TrafficWorld(settings: new PopulationSettings { CarCount = 10, PedestrianCount = 60 });
        var g = w.Roads;
        int crossings = 0, waits = 0;
        var was = w.Crowd.Walkers.ToDictionary(x => x, x => x.State);
        for (int f = 0; f < (int)(120f / w.H.Dt); f++)
        {
            w.H.Step();
            foreach (var x in w.Crowd.Walkers)
            {
                // Only the frame in which a wait turns into a crossing counts, found by comparing
                // with the state of the frame before; a walker who crosses without waiting is left
                // out.
                if (x.State == WalkState.Crossing && was[x] == WalkState.WaitingToCross)
                {
                    crossings++;
                    var e = w.Pop.Pavements.Edges[x.Edge];
                    // The light is checked only at signalled junctions, because SignalFor answers
                    // green where there are no signals.
                    if (g.Junctions[e.Junction].Signalled)
                        Assert.Equal(RoadGraph.Light.Red, g.SignalFor(e.Junction, e.CrossesGroup, Time.time));
                }
                if (x.State == WalkState.WaitingToCross && was[x] != WalkState.WaitingToCross) waits++;
                was[x] = x.State;
            }
        }
        Assert.True(crossings > 10, $"only {crossings} crossings");
        // Each counted crossing uses up a wait, and some walkers may still be waiting at the end,
        // so the two counts need not be equal.
        Assert.True(waits >= crossings);
    }
}
