/*
 * Plays the Free city through `LevelWorld` and judges its scenery by stepping the engine and
 * reading positions, counters and materials before and after. The first test is one long session
 * whose order matters: the runners listed before the killing are used afterwards to prove that the
 * group came back as other pedestrians, and `task1` is completed only after its marker was seen as
 * the objective. The second test follows one van through `DeliveryRound`, from its start to the
 * harbour, through the unloading and onto the road again.
 */
using Ironyard.Content.City;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Game.Tests.Levels;
using Ironyard.Game.World;
using Ironyard.Kits.City;
using Ironyard.Kits.Minimap;

namespace Ironyard.Game.Tests.World;

/// <summary>The life placed in the real Free city: groups, the van, water, billboards and the map's markers.</summary>
public class CityLifeTests
{
    /// <summary>
    /// Finds a group's living members by scanning the scene, not by asking the manager, so the
    /// manager's own count can be checked against it. A pedestrian without a `PeopleKilledManager`
    /// yields null here, which is no match for `mgr`, and is left out.
    /// </summary>
    static List<Pedestrian> Members(PeopleWaypointManager mgr) =>
        Object.FindObjectsOfType<Pedestrian>()
            .Where(p => p.gameObject.activeInHierarchy && !p.isDead && ReferenceEquals(p.GetComponent<PeopleKilledManager>()?.peopleswaypointmanager, mgr))
            .ToList();

    [Fact]
    public void Groups_walk_and_come_back_water_drifts_signs_pulse_and_the_objective_follows_the_task()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, 1);

        // Groups: built with the kit's people, on their paths, wired to their managers.
        var groups = Object.FindObjectsOfType<PeopleWaypointManager>().ToDictionary(m => m.name);
        Assert.Equal(new[] { "Joggers", "QuayWalkers" }, groups.Keys.OrderBy(k => k));
        foreach (var mgr in groups.Values)
        {
            var members = Members(mgr);
            Assert.Equal(mgr.Peoples.Length, members.Count);
            Assert.All(members, p => Assert.Same(mgr.pathmanager, p.GetComponent<PathMover>()!.path));
        }
        var joggers = groups["Joggers"];
        var runners = Members(joggers);
        // The positions are copied as values, so they stay put while the runners move. More than 4
        // m after 2 s asks for over 2 m/s measured in a straight line, and a runner on a curved
        // path covers more than that.
        var before = runners.Select(p => p.transform.position).ToList();
        w.H.Advance(2f);
        for (int i = 0; i < runners.Count; i++)
        {
            Assert.True(Vector3.Distance(before[i], runners[i].transform.position) > 4f, $"{runners[i].name} stands at {runners[i].transform.position}");
            // On the ring round the pond, off the water.
            var q = runners[i].transform.position;
            Assert.False(w.H.Logged("[Error]"));
            Assert.True(!CityPopulation.Current!.Layout.InWater(q.x, q.z), $"{runners[i].name} in the pond at {q}");
        }

        // Killed through the pedestrian's own fall: the group comes back only with its last member.
        for (int i = 0; i < runners.Count - 1; i++) runners[i].Fall(new Vector3(6f, 0f, 0f));
        w.H.Step();
        Assert.Equal(runners.Count - 1, joggers.KilledPeopleCount);
        Assert.Single(Members(joggers));
        // The last fall completes the group: within one step the counter is back at zero and a
        // full set of members stands again.
        runners[^1].Fall(new Vector3(0f, 0f, 6f));
        w.H.Step();
        Assert.Equal(0, joggers.KilledPeopleCount);
        var again = Members(joggers);
        Assert.Equal(runners.Count, again.Count);
        // An old runner stood up again would appear in both lists. The empty intersection shows
        // that the members are new objects.
        Assert.Empty(again.Intersect(runners));
        Assert.Equal(groups["QuayWalkers"].Peoples.Length, Members(groups["QuayWalkers"]).Count);
        Assert.Equal(0, groups["QuayWalkers"].KilledPeopleCount); // each group counts its own dead

        // Water: every surface scrolls its own texture.
        var water = Object.FindObjectsOfType<MovingTextures>();
        Assert.NotEmpty(water);
        var surface = water[0].GetComponent<MeshRenderer>()!;
        Assert.NotNull(surface.sharedMaterial!.mainTexture);
        // The offset is read from the renderer's shared material, so the scrolling has to reach
        // what is actually drawn. The difference is taken as an absolute value because the water
        // may drift either way.
        float x0 = surface.sharedMaterial.GetTextureOffset(MovingTextures.MainTex).x;
        w.H.Advance(1f);
        Assert.True(MathF.Abs(surface.sharedMaterial.GetTextureOffset(MovingTextures.MainTex).x - x0) > 0.005f);

        // Billboards: the sign's light pulses, the badge beats.
        var signs = Object.FindObjectsOfType<SignLight>();
        Assert.True(signs.Length >= 3, $"{signs.Length} billboards");
        var badge = signs[0].transform.parent!.Find("Badge")!;
        var alphas = new List<float>();
        var scales = new List<float>();
        // One frame cannot show a pulse, so 60 are sampled and their extremes compared. The badge
        // has to pass both limits: one stuck at 1.3 would satisfy the maximum and fail the
        // minimum.
        for (int i = 0; i < 60; i++) { w.H.Step(); alphas.Add(signs[0].alpha); scales.Add(badge.localScale.x); }
        Assert.True(alphas.Max() - alphas.Min() > 0.3f, $"alpha {alphas.Min()}..{alphas.Max()}");
        Assert.True(scales.Max() > 1.2f && scales.Min() < 1.1f, $"scale {scales.Min()}..{scales.Max()}");

        // The map: the current task is the objective and moves on with it; the police station is a landmark.
        var task1 = w.Marker("Task1").transform;
        var task2 = w.Marker("Task2").transform;
        Assert.Contains(MinimapMarkers.All, e => ReferenceEquals(e.Target, task1) && e.Kind == MarkerKind.Objective);
        Assert.False(MinimapMarkers.IsRegistered(task2));
        // Exactly one objective may exist, here and after the task changes. A new marker added
        // without dropping the old one would fail the second check.
        Assert.Single(MinimapMarkers.All, e => e.Kind == MarkerKind.Objective);
        Assert.Contains(MinimapMarkers.All, e => e.Target.name == "PoliceStationMarker" && e.Kind == MarkerKind.Shop);
        w.CompleteEveryTask(1);
        Assert.False(MinimapMarkers.IsRegistered(task1));
        Assert.Contains(MinimapMarkers.All, e => ReferenceEquals(e.Target, task2) && e.Kind == MarkerKind.Objective);
        Assert.Single(MinimapMarkers.All, e => e.Kind == MarkerKind.Objective);

        // The lit marker's arrow bobs.
        var bob = task2.Find("Bob")!;
        var heights = new List<float>();
        for (int i = 0; i < 60; i++) { w.H.Step(); heights.Add(bob.localPosition.y); }
        Assert.True(heights.Max() - heights.Min() > 0.3f, $"bob {heights.Min()}..{heights.Max()}");
        Assert.False(w.H.Logged("[Error]"));
    }

    [Fact]
    public void The_delivery_van_drives_from_the_petrol_station_to_the_harbour_and_back()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, 0);
        var round = Object.FindObjectOfType<DeliveryRound>()!;
        var agent = round.GetComponent<RoadAgent>()!;
        // The expected stops are computed from the layout of the running city, so the test holds
        // no coordinates of its own.
        var (petrol, harbour) = CityLife.VanStops(CityPopulation.Current!.Layout);
        Assert.True(Vector3.Distance(round.transform.position, petrol) < 15f);

        // The limit is 240 s of game time turned into frames: at a step of 0.02 s that would be
        // 12000. Stepping ends on the frame of arrival, so the position checked below is the
        // stopping place. The failure text is built after the stepping and so describes the van's
        // last state.
        Assert.True(w.H.StepUntil(() => round.Arrivals >= 1, maxFrames: (int)(240f / w.H.Dt)),
            $"the van is at {round.transform.position}, {agent.remainingDistance:F0} m left, held by {agent.hold}");
        Assert.True(w.H.Logged("Car has reached the destination!"));
        Assert.True(Vector3.Distance(round.transform.position, harbour) < 8f, $"stopped at {round.transform.position}");

        // It stands while it unloads with the way back ready, then drives on.
        var at = round.transform.position;
        // Half of the wait must pass without movement, although the destination is already the
        // first stop again. The second half plus 6 s then gives the van time to get more than 10 m
        // away.
        w.H.Advance(round.wait * 0.5f);
        Assert.True(Vector3.Distance(at, round.transform.position) < 0.1f);
        Assert.Same(round.stops[0], round.GetComponent<CarMovement>()!.destination);
        w.H.Advance(round.wait * 0.5f + 6f);
        Assert.True(Vector3.Distance(at, round.transform.position) > 10f);
        // The finite check is needed beside the comparison, since an infinite distance would also
        // be greater than 10.
        Assert.True(agent.remainingDistance > 10f && float.IsFinite(agent.remainingDistance));
    }
}
