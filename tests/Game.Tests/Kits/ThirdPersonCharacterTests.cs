/*
 * Builds a fresh player, follow camera and flat ground for each test, drives them in frames of
 * 0.02 seconds, and checks where player and camera end up and which animator state plays. The
 * nested World settles the player before a test begins, so measurements start from a standing,
 * grounded character. Tests then add walls, steps or ramps, hold keys for a set time, and compare
 * positions with ranges worked out from the geometry. Disposing World releases the virtual keys
 * before the harness goes.
 */
using Ironyard.Kits;

namespace Ironyard.Game.Tests.Kits;

/// <summary>
/// The on-foot player on the real physics, driven by virtual key presses at a fixed
/// frame delta: movement relative to the camera, running, jumping, walls and the follow camera.
/// </summary>
public class ThirdPersonCharacterTests
{
    sealed class World : IDisposable
    {
        public readonly EngineHarness H = new(dt: 0.02f);
        public readonly GameObject Player;
        public readonly ThirdPersonCharacter Character;
        public readonly ThirdPersonCamera Follow;
        public readonly Camera Camera;
        public Animator Animator => Player.GetComponent<Animator>()!;

        public World(float cameraYaw = 0f)
        {
            // Centred at -0.5 and 1 m thick, so the walking surface lies at y = 0 and heights in
            // the tests can be read as heights above the ground.
            Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
            var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            Camera = camGo.AddComponent<Camera>();
            Player = PlayerKit.Build(Vector3.zero);
            Character = Player.GetComponent<ThirdPersonCharacter>()!;
            Follow = PlayerKit.AttachCamera(Player, Camera);
            // Set before the settling frames, so the camera already stands at this yaw when the
            // first key is pressed.
            Follow.yaw = cameraYaw;
            H.Step(10); // settle on the ground
        }

        /// <summary>
        /// The collider gets its size from the transform's scale, so the size is the full extent in
        /// metres and each face lies half of it from the centre.
        /// </summary>
        public static GameObject Box(string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
        {
            var go = new GameObject(name);
            go.transform.position = center;
            go.transform.rotation = rotation ?? Quaternion.identity;
            go.transform.localScale = size;
            go.AddComponent<BoxCollider>();
            return go;
        }

        public Vector3 Feet => Player.transform.position;

        /// <summary>Holds the keys for the given seconds, then lets go.</summary>
        public void Hold(float seconds, params KeyCode[] keys)
        {
            foreach (var k in keys) VirtualInput.Press(k);
            H.Advance(seconds);
            foreach (var k in keys) VirtualInput.Release(k);
        }

        public void Dispose()
        {
            VirtualInput.ReleaseAll();
            H.Dispose();
        }
    }

    /// <summary>
    /// Compass-style heading in degrees: 0 is +z and 90 is +x, which is why x comes first in Atan2.
    /// Repeat brings negative angles into 0 to 360, so a move along -x gives -90 and then 270.
    /// </summary>
    static float Heading(Vector3 v) => Mathf.Repeat(MathF.Atan2(v.x, v.z) * Mathf.Rad2Deg, 360f);

    /// <summary>
    /// The expected heading is the camera yaw plus the key's own direction: W 0, D 90, S 180, A
    /// -90. For the last row 30 - 90 = -60, which is 300.
    /// </summary>
    [Theory]
    [InlineData(0f, KeyCode.W, 0f)]
    [InlineData(90f, KeyCode.W, 90f)]
    [InlineData(225f, KeyCode.W, 225f)]
    [InlineData(0f, KeyCode.D, 90f)]
    [InlineData(0f, KeyCode.S, 180f)]
    [InlineData(30f, KeyCode.A, 300f)]
    public void Moves_relative_to_the_camera_and_turns_to_face_the_move(float cameraYaw, KeyCode key, float expectedHeading)
    {
        using var w = new World(cameraYaw);
        var start = w.Feet;
        w.Hold(2f, key);
        var moved = w.Feet - start;
        moved.y = 0f;

        Assert.InRange(moved.magnitude, 3f, 5f); // about 2 s at walking speed, less the speed-up
        // DeltaAngle takes the short way round, so a heading of 359 against an expected 0 counts
        // as 1 degree off, not 359.
        Assert.InRange(Mathf.DeltaAngle(Heading(moved), expectedHeading), -2f, 2f);
        Assert.InRange(Mathf.DeltaAngle(w.Player.transform.eulerAngles.y, expectedHeading), -1f, 1f);
    }

    [Theory]
    [InlineData(KeyCode.LeftShift)]
    [InlineData(KeyCode.JoystickButton8)]
    public void Running_covers_more_ground_than_walking(KeyCode runKey)
    {
        using var w = new World();
        var start = w.Feet;
        w.Hold(2f, KeyCode.W);
        float walked = (w.Feet - start).magnitude;
        // Without the stop, speed left over from the walk would be counted in the running
        // distance.
        w.H.Advance(1f); // stop
        start = w.Feet;
        w.Hold(2f, KeyCode.W, runKey);
        float ran = (w.Feet - start).magnitude;

        Assert.True(ran > walked * 2f, $"ran {ran:F2} m, walked {walked:F2} m");
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.JoystickButton0)]
    public void Jumping_leaves_the_ground_and_lands(KeyCode jumpKey)
    {
        using var w = new World();
        float ground = w.Feet.y;
        Assert.True(w.Character.isGrounded);

        VirtualInput.Press(jumpKey);
        w.H.Step(2);
        VirtualInput.Release(jumpKey);
        float peak = ground;
        bool airborneSeen = false, animatorAirborne = false;
        // Ends at the first landing after the character was seen in the air. The limit of 100
        // frames is 2 seconds, so a jump that never lands fails the checks below instead of
        // looping forever.
        for (int i = 0; i < 100 && !(airborneSeen && w.Character.isGrounded); i++)
        {
            w.H.Step();
            peak = Math.Max(peak, w.Feet.y);
            airborneSeen |= !w.Character.isGrounded;
            animatorAirborne |= !w.Animator.GetBool("Grounded");
        }

        Assert.True(airborneSeen && animatorAirborne);
        // The height is sampled once per frame, so the range leaves room for the true top falling
        // between two frames.
        Assert.InRange(peak - ground, 0.9f, 1.3f);
        Assert.True(w.Character.isGrounded, "never landed");
        Assert.InRange(w.Feet.y - ground, -0.02f, 0.02f);
        // The animator gets some frames after touchdown to leave its airborne state before Idle is
        // expected.
        w.H.Step(10);
        Assert.True(w.Animator.GetBool("Grounded"));
        Assert.True(w.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Jump_in_the_air_does_nothing()
    {
        using var w = new World();
        w.Hold(0.1f, KeyCode.Space);
        w.H.Advance(0.2f);
        Assert.False(w.Character.isGrounded);
        // While airborne the vertical speed only falls, so a higher value after the second press
        // could only come from a new jump.
        float vy = w.Character.verticalSpeed;
        w.Hold(0.04f, KeyCode.Space);
        Assert.True(w.Character.verticalSpeed < vy, "a second jump started in mid-air");
    }

    [Fact]
    public void Does_not_walk_through_a_wall()
    {
        using var w = new World();
        // Centred at z = 3 and 0.4 m thick, so the face towards the player is at 3 - 0.2 = 2.8.
        World.Box("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(10f, 3f, 0.4f));
        w.Hold(4f, KeyCode.W);
        // Stopped at the wall's face less the capsule's radius; no further.
        Assert.InRange(w.Feet.z, 2.8f - PlayerKit.Radius - 0.15f, 2.8f - PlayerKit.Radius + 0.01f);
        Assert.True(w.Character.speed < 0.5f, $"still pushing at {w.Character.speed:F2} m/s");
        // Pressing on against the wall is standing still: the walk gives way to idle.
        Assert.True(w.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"), $"not idle at {w.Character.speed:F2} m/s against the wall");
        Assert.False(w.Animator.IsInTransition(0));
    }

    [Theory]
    [InlineData(0.25f, true)]   // a kerb under the step offset is climbed
    [InlineData(0.6f, false)]   // a ledge above it is not
    public void Steps_up_kerbs_but_not_ledges(float stepHeight, bool climbs)
    {
        using var w = new World();
        // The box runs from z = 2 to z = 6 with its underside on the ground, so its top is at
        // stepHeight. Feet beyond z = 3 are well onto it, and feet short of z = 2 never got up.
        World.Box("Step", new Vector3(0f, stepHeight / 2f, 4f), new Vector3(6f, stepHeight, 4f));
        w.Hold(3f, KeyCode.W);
        if (climbs)
        {
            Assert.True(w.Feet.z > 3f, $"stopped at z {w.Feet.z:F2}");
            Assert.InRange(w.Feet.y, stepHeight, stepHeight + 0.12f);
        }
        else
            Assert.True(w.Feet.z < 2f && w.Feet.y < 0.15f, $"got onto the ledge: {w.Feet}");
    }

    [Fact]
    public void Walks_up_a_gentle_ramp()
    {
        using var w = new World();
        // 20° slab whose surface starts at z = 2 on the ground.
        var rot = Quaternion.Euler(-20f, 0f, 0f);
        // The offset is rotated together with the slab, which puts the near edge of its top face
        // exactly at (0, 0, 2). Half the 0.5 m thickness goes down and half the 10 m length goes
        // forward, so the ramp starts flush with the ground.
        World.Box("Ramp", new Vector3(0f, 0f, 2f) + rot * new Vector3(0f, -0.25f, 5f), new Vector3(4f, 0.5f, 10f), rot);
        w.Hold(4f, KeyCode.W);
        // Height of the ramp directly below the feet: at z = 5 it is 3 × tan 20°, about 1.09 m.
        float surface = (w.Feet.z - 2f) * MathF.Tan(20f * Mathf.Deg2Rad);
        Assert.True(w.Feet.z > 5f, $"stuck at {w.Feet}");
        Assert.InRange(w.Feet.y - surface, -0.05f, 0.2f);
    }

    [Fact]
    public void Camera_stays_behind_and_above_while_following()
    {
        using var w = new World();
        w.Hold(2f, KeyCode.W);
        w.H.Advance(1f); // let the smooth follow catch up
        var cam = w.Camera.transform.position;
        var p = w.Feet;

        Assert.True(cam.z < p.z - 3f, $"camera {cam} player {p}");
        Assert.True(cam.y > p.y + 1.8f, $"camera {cam} player {p}");
        // The distance is measured from the pivot, not from the feet, because the camera orbits
        // the player's position plus pivotOffset.
        Assert.InRange((cam - (p + w.Follow.pivotOffset)).magnitude, w.Follow.distance - 0.05f, w.Follow.distance + 0.05f);
        Assert.True(Vector3.Dot(w.Camera.transform.forward, (p - cam).normalized) > 0.9f, "the camera does not look at the player");
    }

    [Fact]
    public void Camera_pulls_in_instead_of_going_through_a_wall()
    {
        using var w = new World();
        // A wall between the player and where the camera would be, 2 m behind the player.
        World.Box("Wall", new Vector3(0f, 2f, -2f), new Vector3(10f, 4f, 0.4f));
        w.H.Step(5);
        var cam = w.Camera.transform.position;
        // The wall is 0.4 m thick around z = -2, so its face towards the player is at -1.8 and the
        // camera has to stay in front of that.
        Assert.True(cam.z > -2f + 0.2f, $"camera at {cam} is in or behind the wall");
        Assert.True(cam.z < w.Feet.z, "the camera is no longer behind the player");

        // Free again once the wall is gone: back out to the full distance, gently.
        Object.Destroy(GameObject.Find("Wall"));
        w.H.Step(1);
        float nearAfterRemoval = (w.Camera.transform.position - (w.Feet + w.Follow.pivotOffset)).magnitude;
        w.H.Advance(2f);
        float later = (w.Camera.transform.position - (w.Feet + w.Follow.pivotOffset)).magnitude;
        // One frame after the removal the camera must still be more than half a metre short; a
        // jump straight to full distance would fail here.
        Assert.True(nearAfterRemoval < w.Follow.distance - 0.5f);
        Assert.InRange(later, w.Follow.distance - 0.05f, w.Follow.distance + 0.01f);
    }

    [Theory]
    [InlineData(0.5f)]   // the back against the wall
    [InlineData(0.9f)]
    [InlineData(1.3f)]
    public void Backed_against_a_wall_the_camera_rises_over_the_head_instead_of_into_it(float gap)
    {
        using var w = new World();
        // The wall's face this far behind the player's feet.
        World.Box("Wall", new Vector3(0f, 3f, -gap - 0.2f), new Vector3(10f, 6f, 0.4f));
        w.H.Step(5);
        var cam = w.Camera.transform.position;
        var head = w.Feet + w.Follow.pivotOffset;
        // The wall's centre lies 0.2 m, half its thickness, behind the face, so the face is at z =
        // -gap. For a gap of 0.5 the centre is at -0.7 and the face at -0.5.
        Assert.True(cam.z > -gap, $"camera at {cam} is in or behind the wall");
        // Staying in front of the wall is not enough: a camera pulled right up to the head would
        // pass that check, so it must also keep its distance and gain height.
        Assert.True((cam - head).magnitude > 1.5f, $"camera {cam} pressed to the head {head}");
        Assert.True(cam.y > head.y + 0.8f, $"camera {cam} not above the head {head}");
        Assert.True(Vector3.Dot(w.Camera.transform.forward, (head - cam).normalized) > 0.99f, "the camera does not look at the player");
        // Steep with no room behind, but still facing the way the player faces.
        Assert.True(w.Camera.transform.forward.z > 0.1f, $"the camera looks {w.Camera.transform.forward}");
    }

    [Theory]
    [InlineData(true, false, true)]    // right button held: the mouse orbits
    [InlineData(false, false, false)]  // a free pointer moving over the screen does not
    [InlineData(false, true, true)]    // the pad's right stick always does
    public void Orbits_with_the_mouse_only_while_the_right_button_is_held(bool holdRightButton, bool stick, bool turns)
    {
        using var w = new World();
        var source = new ScriptedInputSource();
        Input.AddSource(source);
        source.MovePointer(new Vector2(400f, 300f));
        if (holdRightButton) source.Press(KeyCode.Mouse1);
        // This frame takes in the starting pointer position and the held button, so the motion
        // sent next is the only movement being measured.
        w.H.Step();
        if (stick) source.SetSticks(Vector2.zero, new Vector2(0.8f, 0f));
        else
        {
            // A real unlocked mouse moves the pointer and reports the same raw motion.
            source.MovePointer(new Vector2(520f, 300f));
            source.MoveMouse(new Vector2(120f, 0f));
        }
        w.H.Step();
        if (turns) Assert.True(w.Follow.yaw is > 0.5f and < 90f, $"yaw {w.Follow.yaw}");
        else Assert.Equal(0f, w.Follow.yaw, 3);
        // The 120 units of raw motion should arrive as 12, a tenth of each, and then be scaled by
        // the sensitivity.
        if (holdRightButton) Assert.Equal(12f * w.Follow.sensitivity, w.Follow.yaw, 2);
    }

    [Fact]
    public void Animator_follows_the_movement()
    {
        using var w = new World();
        var a = w.Animator;
        Assert.Equal(0f, a.GetFloat("Speed"), 3);
        Assert.True(a.GetBool("Grounded"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        VirtualInput.Press(KeyCode.W);
        w.H.Advance(1.5f);
        Assert.InRange(a.GetFloat("Speed"), w.Character.walkSpeed - 0.1f, w.Character.walkSpeed + 0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));

        // W is still held from the walking check, so adding Shift goes from walk to run without a
        // stop between them.
        VirtualInput.Press(KeyCode.LeftShift);
        w.H.Advance(1f);
        Assert.True(a.GetFloat("Speed") > PlayerKit.RunThreshold);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));

        VirtualInput.ReleaseAll();
        w.H.Advance(1.5f);
        Assert.Equal(0f, a.GetFloat("Speed"), 3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// One case for each entry in PlayerKit.Actions, so an action added there is tested without a
    /// change here. The trigger's name must also be the name of its animator state, because the
    /// test looks the state up by it.
    /// </summary>
    public static IEnumerable<object[]> ActionTriggers => PlayerKit.Actions.Select(x => new object[] { x.trigger, x.seconds });

    [Theory]
    [MemberData(nameof(ActionTriggers))]
    public void Action_triggers_play_their_state_and_return_to_idle(string trigger, float seconds)
    {
        using var w = new World();
        w.Animator.SetTrigger(trigger);
        w.H.Advance(0.3f);
        Assert.True(w.Animator.GetCurrentAnimatorStateInfo(0).IsName(trigger));
        // Waits the action's full length plus half a second, on top of the 0.3 seconds already
        // played, to leave time for the blend back to Idle.
        w.H.Advance(seconds + 0.5f);
        Assert.True(w.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(w.H.Logged("[Warning]"));
    }

    [Fact]
    public void Player_is_found_by_name_and_tag_on_its_own_layer()
    {
        using var w = new World();
        Assert.Same(w.Player, GameObject.Find("Player"));
        Assert.Same(w.Player, GameObject.FindWithTag("Player"));
        Assert.Equal(PlayerKit.PlayerLayer, LayerMask.NameToLayer("Player"));
        Assert.Equal(PlayerKit.PlayerLayer, w.Player.layer);
        var cc = w.Player.GetComponent<CharacterController>()!;
        Assert.Equal(PlayerKit.Height, cc.height);
        // The character controller rests its skin width above the floor, so the feet are expected
        // at about skinWidth and not at 0.
        Assert.InRange(w.Feet.y, cc.skinWidth - 0.02f, cc.skinWidth + 0.02f); // hovering a skin above the floor
    }
}
