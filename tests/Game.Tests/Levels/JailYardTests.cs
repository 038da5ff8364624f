using Ironyard.Content.Levels;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Tests.Levels;

/// <summary>The first jail levels inside the prison compound: every marker reachable on open ground, the guards' zone by the south wall.</summary>
public class JailYardTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_marker_is_a_clear_walk_from_the_start_inside_the_walls(int level)
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, level);
        Assert.NotNull(GameObject.Find("JailYard"));
        var start = new Vector3(0f, 1f, 0f);
        foreach (var task in LevelContent.Jail[level].Tasks)
        {
            var at = task.At + Vector3.up;
            var to = at - start;
            // Nothing solid on the straight walk from the start, at waist height.
            bool blocked = Physics.Raycast(start, to.normalized, out var hit, to.magnitude, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                && hit.collider.GetComponentInParent<CharacterController>() is null;
            Assert.False(blocked, $"{task.At}: {(blocked ? hit.collider.name : "")} in the way");
            // Enclosed: in every direction a wall or a building stops the view within the compound.
            foreach (var dir in new[] { Vector3.forward, Vector3.back, Vector3.left, Vector3.right })
                Assert.True(Physics.Raycast(at, dir, 90f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore), $"{task.At} looks out {dir}");
        }
    }

    [Fact]
    public void The_south_wall_stands_just_beyond_the_guards_zone()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 1);
        var fail = LevelContent.Jail[1].Fails![0];
        Assert.True(Physics.Raycast(fail.At + Vector3.up, Vector3.back, out var hit, 10f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("PrisonWall", hit.collider.name);
        // Past the zone's edge, not inside it: the zone can be walked into before the wall.
        Assert.InRange(hit.distance, fail.Radius, fail.Radius + 2f);
    }
}
