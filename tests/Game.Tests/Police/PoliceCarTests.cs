/*
 * Tests the police car's components one by one on objects built in code, with no scene loaded.
 * Each test opens an EngineHarness, places its objects, moves simulated time on with Advance or
 * Step, and then reads public fields, recorded events or the log. The searches run at intervals
 * and not on every change, so each move is followed by enough simulated time for another search
 * before anything is asserted. Marker builds the colliders that those layer-filtered searches look
 * for.
 */
using Ironyard.Game.Police;

namespace Ironyard.Game.Tests.Police;

/// <summary>The police car's own components: finding and losing the player, the officer, the spawn-point search, the siren.</summary>
public class PoliceCarTests
{
    const int PlayerLayer = 15, SpawnLayer = 14;

    /// <summary>
    /// The body is kinematic, so the marker stays where a test puts it, and the collider is a
    /// trigger, so a query must include triggers to find it. The radius counts towards reach: a
    /// marker at x = 5 with radius 0.5 is touched from 4.5 on.
    /// </summary>
    static GameObject Marker(string name, int layer, Vector3 at, float radius = 0.5f)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var s = go.AddComponent<SphereCollider>();
        s.isTrigger = true;
        s.radius = radius;
        return go;
    }

    [Fact]
    public void The_player_is_found_once_within_five_lost_once_past_sixty_and_found_again_at_sixty()
    {
        using var h = new EngineHarness();
        var car = new GameObject("Car").AddComponent<PoliceCarManager>();
        // The field is a bit mask, not a layer number, so layer 15 is passed as 1 << 15.
        car.playerLayer = 1 << PlayerLayer;
        var events = new List<string>();
        car.PlayerDetect.AddListener(() => events.Add("found"));
        car.PlayerUnDetect.AddListener(() => events.Add("lost"));
        var player = Marker("Player", PlayerLayer, new Vector3(8f, 0f, 0f));
        // Something else nearby on another layer is not the player.
        Marker("Other", 0, new Vector3(1f, 0f, 0f));

        // The player's near edge is at 8 - 0.5 = 7.5, outside the starting radius of 5. The other
        // object is well inside it, so only the layer filter keeps the list empty.
        h.Advance(1f);
        Assert.Empty(events);
        Assert.Equal(5f, car.detectionRadius);

        // The near edge is now at 3.5. Finding the player also widens the radius from 5 to 60,
        // which is why the distances below are still within reach.
        player.transform.position = new Vector3(4f, 0f, 0f);
        h.Advance(0.6f);
        Assert.Equal(new[] { "found" }, events);
        Assert.Equal(60f, car.detectionRadius);
        Assert.Equal(1, car.onlyonerun);

        // Anywhere within 60 the player stays found: no second event.
        foreach (var x in new[] { 20f, 45f, 58f })
        {
            player.transform.position = new Vector3(x, 0f, 0f);
            h.Advance(0.6f);
        }
        Assert.Equal(new[] { "found" }, events);

        // The near edge at 79.5 is past 60. The radius stays wide after the loss, so the return to
        // 50 counts as found, though the first find needed the player within 5.
        player.transform.position = new Vector3(80f, 0f, 0f);
        h.Advance(1.5f);
        Assert.Equal(new[] { "found", "lost" }, events);
        Assert.Equal(60f, car.detectionRadius);

        player.transform.position = new Vector3(50f, 0f, 0f);
        h.Advance(0.6f);
        Assert.Equal(new[] { "found", "lost", "found" }, events);
    }

    [Fact]
    public void The_officer_is_spawned_once_and_again_only_after_it_was_deleted()
    {
        using var h = new EngineHarness();
        var car = new GameObject("Car").AddComponent<PoliceCarManager>();
        var spawn = new GameObject("Spawn");
        spawn.transform.SetPositionAndRotation(new Vector3(2f, 0f, 5f), Quaternion.Euler(0f, 45f, 0f));
        car.SpawnPosition = spawn.transform;
        int built = 0;
        // The callback runs for each copy made, so built counts officers created, not calls to
        // SpawnPoliceShooter.
        car.PoliceShooterMan = new Prefab("Officer", _ => built++);

        car.SpawnPoliceShooter();
        car.SpawnPoliceShooter();
        Assert.Equal(1, built);
        var first = car.SpawnerPoliceMan!;
        Assert.Equal(spawn.transform.position, first.transform.position);
        Assert.True(Quaternion.Angle(spawn.transform.rotation, first.transform.rotation) < 0.01f);

        car.DeleteSpawnerMan();
        h.Step();
        Assert.False(Object.IsLive(first));
        car.SpawnPoliceShooter();
        Assert.Equal(2, built);
        Assert.True(Object.IsLive(car.SpawnerPoliceMan));

        // An officer destroyed by anything else counts as gone too.
        Object.Destroy(car.SpawnerPoliceMan);
        // This officer goes without DeleteSpawnerMan, so the car has to judge by whether the
        // officer is alive, not by a flag set when it deletes one itself.
        h.Step();
        car.SpawnPoliceShooter();
        Assert.Equal(3, built);

        car.DeletePoliceCar();
        h.Step();
        Assert.False(Object.IsLive(car));
    }

    [Fact]
    public void The_spawn_point_is_the_one_the_physics_query_lists_last_and_stays_when_none_is_near()
    {
        using var h = new EngineHarness();
        // The search writes its finds at debug level: four times a second for every point in range.
        var level = Debug.MinimumLevel;
        // The level is static and would outlast this test, so the finally block puts it back even
        // when an assertion in SpawnSearch throws.
        Debug.MinimumLevel = LogLevel.Debug;
        try { SpawnSearch(h); }
        finally { Debug.MinimumLevel = level; }
    }

    static void SpawnSearch(EngineHarness h)
    {
        var detector = new GameObject("Detector").AddComponent<DetectPoliceCarPosition>();
        detector.PoliceCarPosition = 1 << SpawnLayer;
        detector.detectionRadius = 20f;
        Marker("SpawnA", SpawnLayer, new Vector3(5f, 0f, 0f));
        Marker("SpawnB", SpawnLayer, new Vector3(-6f, 0f, 3f));
        Marker("Far", SpawnLayer, new Vector3(60f, 0f, 0f));
        Marker("Wrong layer", 0, new Vector3(1f, 0f, 1f));
        h.Advance(0.6f);

        // The order of overlap results is not something to hard-code, so the test runs the same
        // query itself and expects its last entry, whichever of SpawnA and SpawnB that is.
        var listed = Physics.OverlapSphere(detector.transform.position, 20f, 1 << SpawnLayer, QueryTriggerInteraction.Collide);
        Assert.Equal(2, listed.Length);
        Assert.Same(listed[^1].transform, detector.SpawnPosition);
        Assert.True(h.Logged("Collider detected: SpawnA"));
        Assert.True(h.Logged("Collider detected: SpawnB"));
        Assert.False(h.Logged("Collider detected: Far"));

        var kept = detector.SpawnPosition;
        // From z = 200 even the nearest marker is about 197 away, so the search finds nothing and
        // must keep its last result instead of clearing it.
        detector.transform.position = new Vector3(0f, 0f, 200f);
        h.Advance(0.6f);
        Assert.Same(kept, detector.SpawnPosition);
    }

    [Fact]
    public void The_siren_alternates_every_fifth_of_a_second_and_keeps_its_state_when_switched_back_on()
    {
        using var h = new EngineHarness(dt: 0.02f);
        var red = new GameObject("Red");
        var green = new GameObject("Green");
        var go = new GameObject("Siren");
        var siren = go.AddComponent<SirenLightsToggle>();
        siren.Redlight = red;
        siren.GreenLight = green;
        h.Step();
        Assert.True(red.activeSelf && !green.activeSelf);
        // At 0.02 s a step, 0.2 s is ten steps. The eleventh gives the first switch room to happen
        // despite rounding.
        h.Advance(0.22f);
        Assert.True(!red.activeSelf && green.activeSelf);
        h.Advance(0.2f);
        Assert.True(red.activeSelf && !green.activeSelf);

        go.SetActive(false);
        // Deactivating the object stops its routine. The second spent active afterwards holds five
        // switching periods, so a routine that had started again would have had time to change the
        // lights.
        h.Advance(1f);
        go.SetActive(true);
        h.Advance(1f);
        Assert.True(red.activeSelf && !green.activeSelf, "the routine started once: switched back on it stays as it was");
    }
}
