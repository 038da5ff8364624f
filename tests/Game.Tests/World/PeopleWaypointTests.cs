/*
 * Checks a manager that spawns a group of walkers from templates, sends them round a waypoint path
 * and spawns a new group once the whole group is dead. Group builds the scene objects by hand, and
 * the first harness step after it brings the walkers out. Deaths are caused by calling Fall, which
 * reaches the manager's KilledPeopleCount through the Died event and PeopleKilledManager.
 */
using Ironyard.Game.World;
using Ironyard.Kits.City;

namespace Ironyard.Game.Tests.World;

public class PeopleWaypointTests
{
    /// <summary>A group manager with <paramref name="size"/> hidden templates wired as scene data would wire them.</summary>
    static PeopleWaypointManager Group(int size, out WaypointPath path)
    {
        var models = new PopulationModels();
        var ground = new GameObject("Ground");
        // The box is 1 m thick and centred half a metre down, so its top lies at y = 0, the height
        // of the path and the spawn places.
        var col = ground.AddComponent<BoxCollider>();
        col.size = new Vector3(200f, 1f, 200f);
        col.center = new Vector3(0f, -0.5f, 0f);
        var pathGo = new GameObject("Path");
        path = pathGo.AddComponent<WaypointPath>();
        path.points = new[] { new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, 10f) };
        var host = new GameObject("Group");
        // The host stays inactive while the manager's fields are filled, so its start-up callbacks
        // cannot run on empty arrays; switching it on at the end starts it fully wired.
        host.SetActive(false);
        var mgr = host.AddComponent<PeopleWaypointManager>();
        mgr.Peoples = new GameObject[size];
        mgr.SpawnLocation = new Transform[size];
        for (int i = 0; i < size; i++)
        {
            var t = Pedestrian.Build(models, i, $"Walker {i}");
            // Inactive templates are left out by Spawned, which therefore sees only the copies.
            t.SetActive(false);
            var killed = t.AddComponent<PeopleKilledManager>();
            t.AddComponent<PathMover>();
            t.GetComponent<Pedestrian>()!.Died.AddListener(killed.KilledbyGangster);
            mgr.Peoples[i] = t;
            var at = new GameObject($"Spawn {i}").transform;
            at.position = new Vector3(i * 4f, 0f, -3f);
            mgr.SpawnLocation[i] = at;
        }
        mgr.pathmanager = path;
        host.SetActive(true);
        return mgr;
    }

    /// <summary>
    /// Dead walkers are included as long as their objects are active. The order of the result is
    /// not fixed, so a test that needs a certain walker must look it up by name.
    /// </summary>
    static List<Pedestrian> Spawned() =>
        Object.FindObjectsOfType<Pedestrian>().Where(p => p.gameObject.activeInHierarchy && p.GetComponent<PeopleKilledManager>() is not null).ToList();

    [Fact]
    public void A_group_of_four_comes_back_only_when_the_fourth_dies()
    {
        using var h = new EngineHarness();
        var mgr = Group(4, out var path);
        h.Step();
        Assert.Same(mgr, PeopleWaypointManager.Instance);
        var first = Spawned();
        Assert.Equal(4, first.Count);
        Assert.All(first, p => Assert.Same(mgr, p.GetComponent<PeopleKilledManager>()!.peopleswaypointmanager));
        Assert.All(first, p => Assert.Same(path, p.GetComponent<PathMover>()!.path));
        // At their spawn places (a first step along the path at most).
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(new Vector3(i * 4f, 0f, -3f), first.Single(p => p.name.StartsWith($"Walker {i}")).transform.position) < 0.1f);

        for (int i = 0; i < 3; i++) { first[i].Fall(Vector3.zero); h.Step(); }
        Assert.Equal(3, mgr.KilledPeopleCount);
        Assert.Equal(4, Spawned().Count);

        // The fourth death brings the count to the group's size: the manager spawns four more and
        // starts again from 0, so the count never reads 4 here.
        first[3].Fall(Vector3.zero);
        h.Step();
        Assert.Equal(0, mgr.KilledPeopleCount);
        var all = Spawned();
        Assert.Equal(8, all.Count); // the dead stay where they fell
        Assert.Equal(4, all.Count(p => !p.isDead));

        // The new group counts from 0 again, and the dead of the old one report nothing more.
        first[0].Fall(Vector3.zero);
        Assert.Equal(0, mgr.KilledPeopleCount);
        all.First(p => !p.isDead).Fall(Vector3.zero);
        Assert.Equal(1, mgr.KilledPeopleCount);
    }

    [Fact]
    public void Group_members_walk_the_path_and_stop_when_down()
    {
        using var h = new EngineHarness();
        var mgr = Group(2, out var path);
        h.Step();
        var peds = Spawned();
        h.Advance(12f);
        // On the square path (its edges), having moved from the spawn.
        foreach (var p in peds)
        {
            var q = p.transform.position;
            // A point must lie within 5 cm of one of the four edge lines and also inside the
            // square. The second part matters: the spawn place (0, 0, -3) is on the line x = 0 but
            // fails on z, so a walker who never moved is caught.
            bool onEdge = (MathF.Abs(q.x) < 0.05f || MathF.Abs(q.x - 10f) < 0.05f || MathF.Abs(q.z) < 0.05f || MathF.Abs(q.z - 10f) < 0.05f)
                          && q.x > -0.05f && q.x < 10.05f && q.z > -0.05f && q.z < 10.05f;
            Assert.True(onEdge, $"{p.name} at {q}, dead {p.isDead}, waypoint {p.GetComponent<PathMover>()!.CurrentWaypoint}");
        }
        peds[0].Fall(Vector3.zero);
        h.Step();
        var at = peds[0].transform.position;
        h.Advance(2f);
        // The margin leaves room for the body to topple or slide, but not for two more seconds of
        // walking.
        Assert.True(Vector3.Distance(at, peds[0].transform.position) < 1.5f);
        Assert.Equal(1, mgr.KilledPeopleCount);
    }

    [Fact]
    public void Missing_spawn_places_are_skipped_with_a_log_line()
    {
        using var h = new EngineHarness();
        var mgr = Group(3, out _);
        // Three templates now share two places, so index 2 has none and must be passed over
        // without an exception.
        mgr.SpawnLocation = mgr.SpawnLocation.Take(2).ToArray();
        h.Step();
        mgr.SpawnPeoples();
        Assert.True(h.Logged("no spawn location"));
    }
}
