/*
 * Builds the real city and the real prison yard with physics and checks the NPCs placed in them.
 * Each placement test builds the level, places the NPCs, steps twice so the colliders can be
 * queried, and hands the NPC objects to Problems, which returns a list of complaints that must be
 * empty. The tests then check that particular NPCs are where the story needs them. A last test
 * loads the line sources by themselves, without a level.
 */
using Ironyard.Content.City;
using Ironyard.Content.Dialogue;
using Ironyard.Content.Scenes;
using Ironyard.Game.Dialogue;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Tests.Dialogue;

/// <summary>The authored NPCs in their places: clear of walls and props, with the lines their kind of talk needs, and found by talking.</summary>
public class NpcPlacementTests
{
    /// <summary>
    /// Gathers every complaint instead of stopping at the first, so one run lists all misplaced
    /// NPCs. It needs a physics world that has been stepped and a ChatSystem on each object passed
    /// in.
    /// </summary>
    static List<string> Problems(IEnumerable<GameObject> npcs)
    {
        var bad = new List<string>();
        // Checks each NPC's present position and, for walkers, every waypoint too. The stretches
        // between waypoints are not sampled.
        var spots = npcs.Select(n => (n, n.transform.position)).Concat(npcs
            .Where(n => n.GetComponent<Ironyard.Kits.City.PathMover>()?.path is not null)
            .SelectMany(n => n.GetComponent<Ironyard.Kits.City.PathMover>()!.path!.points.Select(p => (n, p))));
        foreach (var (npc, at) in spots)
        {
            var chat = npc.GetComponent<ChatSystem>()!;
            if (!npc.CompareTag(Tags.Npc)) bad.Add($"{npc.name} is not tagged npc");
            if (chat.thisCharacterDialogs.Count == 0) bad.Add($"{npc.name} has no {chat.thisCharacterState.CharacterConversationType} lines");
            if (chat.DialogBox is null || chat.DialogText is null) bad.Add($"{npc.name} has no speech box");
            // The capsule spans from 0.15 m to 1.95 m above the spot, so the floor itself doesn't
            // count as an obstacle. Colliders belonging to a ChatSystem are dropped, or each NPC
            // would be reported as standing inside itself.
            var inside = Physics.OverlapCapsule(at + new Vector3(0f, 0.5f, 0f), at + new Vector3(0f, 1.6f, 0f), 0.35f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                .Where(c => c.GetComponentInParent<ChatSystem>() is null).Select(c => c.name).ToList();
            if (inside.Count > 0) bad.Add($"{npc.name} at {at} stands inside {string.Join(", ", inside)}");
            // The ray runs from 3 m above the spot to 3 m below it. Since && binds before ||, a
            // spot is bad if nothing is hit, or if the hit is no NPC and lies above 0.6 m; hitting
            // the NPC's own head first is accepted.
            if (!Physics.Raycast(at + new Vector3(0f, 3f, 0f), Vector3.down, out var ground, 6f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) || ground.collider.GetComponentInParent<ChatSystem>() is null && ground.point.y > 0.6f)
                bad.Add($"{npc.name} at {at} has no ground under it");
        }
        return bad;
    }

    [Fact]
    public void The_city_npcs_stand_clear_each_with_lines_of_its_kind()
    {
        using var h = new EngineHarness(dt: 0.02f, physics: true);
        var layout = CityLayoutAsset.Load();
        CityBuilder.Build(layout);
        var root = CityNpcs.Place(layout);
        h.Step(2);
        var npcs = Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).gameObject).Where(g => g.GetComponent<ChatSystem>() is not null).ToList();
        // One NPC for each plan, so a plan skipped during placement fails here rather than leaving
        // fewer NPCs to check.
        Assert.Equal(CityNpcs.Plans(layout).Count, npcs.Count);
        var bad = Problems(npcs);
        Assert.True(bad.Count == 0, string.Join("\n", bad));
        Assert.False(h.Logged("[Warning]"), string.Join("\n", h.Log.Where(l => l.StartsWith("[Warning]"))));
        // The keeper the first city level sends the player to stands in reach of its marker, inside the shop.
        var keeper = GameObject.Find(CityNpcs.ShopKeeper)!.transform.position;
        // Flat distance from the point (24, -14), height left out: at least 2 m, so the keeper
        // isn't on the marker itself, and at most 10 m.
        Assert.InRange(new Vector2(keeper.x - 24f, keeper.z + 14f).magnitude, 2f, 10f);
    }

    [Fact]
    public void The_inmates_stand_clear_in_the_yard_and_the_cellmate_is_found_from_the_first_marker()
    {
        using var h = new EngineHarness(dt: 0.02f, physics: true);
        PrisonInside.Build();
        var root = JailNpcs.Place();
        var player = new GameObject("Player") { tag = Tags.Player, layer = 8 };
        player.transform.position = new Vector3(0f, 0f, 8f);
        var chat = player.AddComponent<PlayerChatSystem>();
        chat.ChatData = ChatLines.Load(ChatLines.PlayerJail);
        h.Step(2);
        // No filter on ChatSystem as in the city: every child of this root has to be an NPC, or
        // the count and Problems fail.
        var npcs = Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).gameObject).ToList();
        Assert.Equal(JailNpcs.Plans.Length, npcs.Count);
        var bad = Problems(npcs);
        Assert.True(bad.Count == 0, string.Join("\n", bad));
        // Walking straight from the start onto the marker leaves the player facing the cellmate.
        Assert.True(chat.NpcInReach());
        chat.Ask();
        Assert.True(h.Logged("Hit: Cellmate : tag is : npc"));
    }

    [Fact]
    public void Every_line_source_loads_with_lines()
    {
        using var h = new EngineHarness();
        foreach (var path in ChatLines.All)
        {
            var lines = ChatLines.Load(path);
            Assert.True(lines is not null, path);
            Assert.NotEmpty(lines!.Dialogs);
            Assert.All(lines.Dialogs, d => Assert.NotEmpty(d.CurrentDialogs));
            Assert.All(lines.Dialogs.SelectMany(d => d.CurrentDialogs), c => Assert.False(string.IsNullOrWhiteSpace(c.Dialog) || string.IsNullOrWhiteSpace(c.Reply), path));
        }
        // Ask does nothing without lines of this type, so both of the player's sources must have
        // them.
        Assert.NotNull(ChatLines.Load(ChatLines.PlayerCity)!.Find(DialogsType.NormalConversation));
        Assert.NotNull(ChatLines.Load(ChatLines.PlayerJail)!.Find(DialogsType.NormalConversation));
    }
}
