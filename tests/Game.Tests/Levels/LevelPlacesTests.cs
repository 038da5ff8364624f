/*
 * Checks that level starts and task markers suit the city they are placed in. The first test
 * builds the city from its layout without loading a level and probes each spot with physics
 * queries. The second compares jail starts and task texts with the landmarks, and needs no
 * physics. The last loads the real city and free scenes and checks that the player stands at the
 * start given by LevelContent.
 */
using Ironyard.Content.City;
using Ironyard.Content.Levels;
using Ironyard.Content.Scenes;
using Ironyard.Game.Flow;
using Ironyard.Kits.City;

namespace Ironyard.Game.Tests.Levels;

/// <summary>The city levels' places: every start and marker on open, walkable ground of the real city.</summary>
public class LevelPlacesTests
{
    /// <summary>Each level that plays in the city: the jail levels from index 2 on, every city and free level.</summary>
    public static IEnumerable<object[]> CityLevels() =>
        new[] { Modes.Jail, Modes.city, Modes.Free }.SelectMany(m => LevelContent.For(m).Select((_, i) => (m, i)))
            .Where(x => x.m != Modes.Jail || x.i >= 2).Select(x => new object[] { x.m, x.i });

    [Fact]
    public void Every_city_level_start_and_marker_stands_on_open_ground()
    {
        using var h = new EngineHarness(dt: 0.02f, physics: true);
        var layout = CityLayoutAsset.Load();
        CityBuilder.Build(layout);
        // Steps the harness so the newly built colliders are in place before the first query.
        h.Step(2);
        // Returns null for a good spot, or a short text saying what is wrong. The ground ray comes
        // first because the later checks need its hit point.
        string? Problem(Vector3 at)
        {
            // The ray runs from 5 m up to 5 m below zero, so it meets whatever is topmost within
            // that range.
            if (!Physics.Raycast(new Vector3(at.x, 5f, at.z), Vector3.down, out var hit, 10f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                return "no ground";
            // A first hit above half a metre is taken as a roof or a prop, not as ground to walk
            // on.
            if (hit.point.y > 0.5f) return $"stands on {hit.collider.gameObject.name} at {hit.point.y:F2} m";
            // A standing body's room: with radius 0.45 the capsule spans from 0.05 m to 2.05 m
            // above the ground, so the ground itself does not count as an obstacle.
            if (Physics.CheckCapsule(new Vector3(at.x, hit.point.y + 0.5f, at.z), new Vector3(at.x, hit.point.y + 1.6f, at.z), 0.45f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                return "inside something";
            // A road over water is a bridge, so such a spot is accepted.
            if (layout.InWater(at.x, at.z) && !layout.OnRoad(at.x, at.z)) return "in the water";
            return null;
        }
        // The check itself finds a watch tower, a lamp post and the pond.
        var gate = layout.Landmark("Prison")!.Point("PrisonGate")!.Position;
        Assert.NotNull(Problem(new Vector3(gate.x - 14f, 0f, gate.z - 14f)));
        Assert.NotNull(Problem(new Vector3(-242f, 0f, 120f)));
        Assert.Null(Problem(gate));

        // Problems are collected over all levels, so one run lists each bad spot instead of
        // stopping at the first.
        var bad = new List<string>();
        foreach (var row in CityLevels())
        {
            var (mode, level) = ((Modes)row[0], (int)row[1]);
            var plan = LevelContent.For(mode)[level];
            // The start is probed like a marker; tasks are named from 1, so index 0 is reported as
            // "task 1".
            var spots = plan.Tasks.Select((t, k) => ($"task {k + 1}", t.At)).Prepend(("start", LevelContent.StartFor(mode, level).Position));
            foreach (var (what, at) in spots)
                if (Problem(at) is { } problem) bad.Add($"{mode} {level} {what} at {at}: {problem}");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void Jail_levels_in_the_city_start_by_the_prison_gate_and_texts_name_the_landmarks_they_lead_to()
    {
        var gate = CityLayoutAsset.Load().Landmark("Prison")!.Point("PrisonGate")!.Position;
        for (int i = 2; i < LevelContent.Jail.Length; i++)
        {
            var (at, _) = LevelContent.StartFor(Modes.Jail, i);
            // Measured on the ground plane only, so a difference in height does not count towards
            // the 10 m.
            Assert.True(new Vector2(at.x - gate.x, at.z - gate.z).magnitude < 10f, $"jail level {i} starts at {at}");
        }
        string[] seen = { "prison", "petrol station", "park", "pond", "fountain", "police station", "computer shop", "stunt park", "harbour", "bridge", "tunnel", "airfield", "runway", "avenue", "street", "road" };
        foreach (var row in CityLevels())
        {
            var plan = LevelContent.For((Modes)row[0])[(int)row[1]];
            // One listed word anywhere in the text is enough, in any case. Texts shorter than 12
            // characters are let through without one.
            foreach (var t in plan.Tasks)
                Assert.True(seen.Any(s => t.Text.Contains(s, StringComparison.OrdinalIgnoreCase)) || t.Text.Length < 12, $"\"{t.Text}\" names nothing the player can see");
        }
    }

    [Fact]
    public void The_city_and_free_scenes_are_the_city_with_the_player_at_the_level_start()
    {
        using var h = new EngineHarness(dt: 0.02f, physics: true);
        // The game's content has to be installed before LoadScene is asked for one of its scenes.
        Ironyard.Content.GameContent.Install();
        foreach (var mode in new[] { Modes.city, Modes.Free })
        {
            // Selected before the load, since the scene places the player by the current level's
            // start.
            Constant.CurrentSelectedLevel = 0;
            h.LoadScene((int)mode);
            h.Step(5);
            Assert.NotNull(GameObject.Find(CityBuilder.RootName));
            var player = GameObject.Find("Player")!;
            var (start, _) = LevelContent.StartFor(mode, 0);
            Assert.True(new Vector2(player.transform.position.x - start.x, player.transform.position.z - start.z).magnitude < 1f, $"{mode}: player at {player.transform.position}");
            Assert.NotNull(player.GetComponent<BlobShadow>());
            Assert.Same(player, Object.FindObjectOfType<Ironyard.Game.World.TunnelManager>()!.player);
        }
        // The selected level is static and outlives the harness, so it is reset for the tests that
        // follow.
        Constant.ResetForNewRun();
    }
}
