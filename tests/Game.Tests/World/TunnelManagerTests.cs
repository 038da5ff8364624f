/*
 * Checks what happens when something enters the tunnel's trigger box, with and without a usable
 * camera. The fixture builds the trigger, a player standing outside it and, if asked, a camera,
 * then runs two frames before the test begins. Enter moves an object into the box and steps the
 * physics so the trigger can fire. Results are read from the player's scale, the camera's field of
 * view and the captured log.
 */
using Ironyard.Game.World;

namespace Ironyard.Game.Tests.World;

/// <summary>The tunnel trigger: the player's tunnel scale and the camera's field of view on the way in.</summary>
public class TunnelManagerTests
{
    sealed class Fixture : IDisposable
    {
        public readonly EngineHarness H = new(dt: 0.02f, physics: true);
        public readonly TunnelManager Tunnel;
        public readonly GameObject Player;
        public readonly Camera? Camera;

        public Fixture(bool withCamera, float scale = 0.8f)
        {
            var go = new GameObject("Tunnel");
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // Centred on the origin, the box reaches 5 m to either side in x. Starting positions
            // at x = 30 and x = -30 are therefore well outside, and Enter's x = 0 is in the
            // middle.
            box.size = new Vector3(10f, 6f, 40f);
            Tunnel = go.AddComponent<TunnelManager>();
            Tunnel.scaleX = Tunnel.scaleY = Tunnel.scaleZ = scale;
            Player = Walker("Player", "Player", new Vector3(30f, 1f, 0f));
            Tunnel.player = Player;
            if (withCamera)
            {
                var camGo = new GameObject("Main Camera");
                Camera = camGo.AddComponent<Camera>();
                Camera.fieldOfView = 55f;
                // The manager takes the camera's GameObject, not the component. Without a camera
                // the field stays unset, which is the case the error test needs.
                Tunnel.mainCamera = camGo;
            }
            H.Step(2);
        }

        public static GameObject Walker(string name, string tag, Vector3 at)
        {
            var go = new GameObject(name) { tag = tag };
            go.transform.position = at;
            go.AddComponent<CharacterController>();
            return go;
        }

        public void Enter(GameObject who)
        {
            who.transform.position = new Vector3(0f, 1f, 0f);
            // The move alone raises no event; the trigger is noticed when physics runs in these
            // frames.
            H.Step(3);
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void The_player_walking_in_gets_the_tunnel_scale_and_the_camera_its_field_of_view()
    {
        using var f = new Fixture(withCamera: true);
        f.Enter(f.Player);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), f.Player.transform.localScale);
        // No test value sets 60: it comes from the manager, and differs from the fixture's 55 so
        // that the change can be seen.
        Assert.Equal(60f, f.Camera!.fieldOfView, 3);
        Assert.True(f.H.Logged("55 before"), string.Join("\n", f.H.Log));
        Assert.True(f.H.Logged("60 after"));

        // Nothing is put back on the way out.
        f.Player.transform.position = new Vector3(30f, 1f, 0f);
        f.H.Step(3);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), f.Player.transform.localScale);
        Assert.Equal(60f, f.Camera.fieldOfView, 3);
    }

    [Fact]
    public void Anything_not_tagged_player_passes_through_unchanged()
    {
        using var f = new Fixture(withCamera: true);
        var other = Fixture.Walker("Walker", "Untagged", new Vector3(-30f, 1f, 0f));
        f.H.Step(2);
        f.Enter(other);
        // The manager holds its own reference to the player, so both are checked: a stranger must
        // change neither itself nor the player.
        Assert.Equal(Vector3.one, f.Player.transform.localScale);
        Assert.Equal(Vector3.one, other.transform.localScale);
        Assert.Equal(55f, f.Camera!.fieldOfView, 3);
        Assert.False(f.H.Logged(" before"));
    }

    [Fact]
    public void Without_a_camera_the_field_of_view_call_logs_the_error_and_changes_nothing_else()
    {
        using var f = new Fixture(withCamera: false);
        f.Tunnel.UpdateFOV(70f);
        Assert.True(f.H.Logged("Camera component not found!"));
        // The missing camera has to be noticed before the old value is logged.
        Assert.False(f.H.Logged(" before"));

        // The player still takes the scale on the way in: only the camera part is missing.
        f.Enter(f.Player);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), f.Player.transform.localScale);
        // One error comes from the direct call above and one from walking in, so entering asks for
        // the field of view once.
        Assert.Equal(2, f.H.Log.Count(l => l.Contains("Camera component not found!")));
    }

    [Fact]
    public void A_camera_object_without_a_camera_component_counts_as_no_camera()
    {
        // The fixture offers a working camera or none at all, so this third case is built by hand.
        // With no collider on the tunnel, the direct call is what reaches the camera code.
        using var h = new EngineHarness(dt: 0.02f, physics: true);
        var tunnel = new GameObject("Tunnel").AddComponent<TunnelManager>();
        tunnel.mainCamera = new GameObject("NotACamera");
        h.Step(2);
        tunnel.UpdateFOV(70f);
        Assert.True(h.Logged("Camera component not found!"));
    }
}
