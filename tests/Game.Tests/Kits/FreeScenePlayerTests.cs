/*
 * Loads the Free scene from the installed game content and checks that the follow camera has the
 * player as its target, then holds W and checks that the player went forward with the camera still
 * behind.
 */
using Ironyard.Content;
using Ironyard.Content.Scenes;
using Ironyard.Game.Flow;
using Ironyard.Kits;

namespace Ironyard.Game.Tests.Kits;

/// <summary>The Free scene as the game builds it: the player walks and the follow camera has taken over.</summary>
public class FreeScenePlayerTests
{
    [Fact]
    public void Free_scene_player_walks_and_the_follow_camera_follows()
    {
        using var h = new EngineHarness(dt: 0.02f);
        GameContent.Install();
        h.LoadScene((int)Modes.Free);
        h.Step(10);

        var player = GameObject.Find("Player");
        Assert.NotNull(player);
        Assert.Equal("Player", player!.tag);
        var cam = Camera.main!;
        Assert.False(cam.GetComponent<YardCamera>()!.enabled);
        Assert.Same(player.transform, cam.GetComponent<ThirdPersonCamera>()!.target);

        var start = player.transform.position;
        VirtualInput.Press(KeyCode.W);
        h.Advance(2f);
        VirtualInput.Release(KeyCode.W);
        // With W released, this second lets the camera catch up before its distance is measured.
        h.Advance(1f);

        var moved = player.transform.position - start;
        // Yaw is never touched here, so W should lead along +z with almost no sideways drift.
        Assert.True(moved.z > 3f && MathF.Abs(moved.x) < 0.3f, $"moved {moved}");
        Assert.True(cam.transform.position.z < player.transform.position.z - 3f, "the camera is not behind the player");
        Assert.False(h.Logged("[Error]"));
    }
}
