namespace Ironyard.Kits;

/// <summary>
/// Builds the playable on-foot player: a box-built humanoid on the standard rig, an
/// <see cref="Animator"/> with the locomotion and action states, a
/// <see cref="CharacterController"/> sized to the body and the <see cref="ThirdPersonCharacter"/>
/// that drives it. The root is named and tagged "Player" because level content finds it by
/// that name and compares that tag.
/// </summary>
public static class PlayerKit
{
    /// <summary>The game compares this tag (the game's Tags.Player; Kits cannot see the game).</summary>
    public const string PlayerTag = "Player";
    public const string PlayerName = "Player";
    public const string PlayerLayerName = "Player";
    /// <summary>The first user layer; the engine's built-in layers stop at 5.</summary>
    public const int PlayerLayer = 8;

    public const float Height = 1.8f, Radius = 0.3f;

    /// <summary>Ground speed (m/s) above which the animator leaves idle, and above which it runs.</summary>
    public const float WalkThreshold = 0.1f, RunThreshold = 3.4f;

    /// <summary>
    /// Action triggers level content may set on the player (a pick-up's animation name, a
    /// cut-scene), each mapped to a procedural clip; the state plays and returns to idle,
    /// or gives way to walking as soon as the player moves.
    /// </summary>
    public static readonly IReadOnlyList<(string trigger, string clip, float seconds)> Actions = new[]
    {
        ("Celebrate", ProceduralPoses.Celebrate, 2f),
        ("Talk", ProceduralPoses.Talk, 2f),
        ("Sit", ProceduralPoses.SitFloor, 4f),
        ("Dance", ProceduralPoses.Dance, 2.4f),
        ("Fight", ProceduralPoses.Fight, 1.6f),
        ("Pain", ProceduralPoses.Pain, 0.6f),
    };

    /// <summary>Makes the player standing with its feet at <paramref name="position"/>, facing +Z.</summary>
    public static GameObject Build(Vector3 position) => Build(position, Quaternion.identity);

    public static GameObject Build(Vector3 position, Quaternion rotation)
    {
        LayerMask.SetLayerName(PlayerLayer, PlayerLayerName);
        var root = new GameObject(PlayerName) { tag = PlayerTag, layer = PlayerLayer };
        root.transform.SetPositionAndRotation(position, rotation);

        var cc = root.AddComponent<CharacterController>();
        cc.height = Height;
        cc.radius = Radius;
        cc.center = new Vector3(0f, Height / 2f, 0f);

        // The controller hovers a skin above the floor; the model sits that much lower so the feet touch.
        var model = new GameObject("Model");
        model.layer = PlayerLayer;
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = new Vector3(0f, -cc.skinWidth, 0f);
        BuildBody(model.transform, Outfit.Prisoner);

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = CreateController();
        root.AddComponent<ThirdPersonCharacter>();
        return root;
    }

    /// <summary>
    /// Puts a <see cref="ThirdPersonCamera"/> on <paramref name="camera"/>'s object following
    /// <paramref name="player"/>, and makes the player steer relative to it.
    /// </summary>
    public static ThirdPersonCamera AttachCamera(GameObject player, Camera camera)
    {
        var follow = camera.GetComponent<ThirdPersonCamera>() ?? camera.gameObject.AddComponent<ThirdPersonCamera>();
        follow.target = player.transform;
        follow.collisionMask = Physics.DefaultRaycastLayers & ~(1 << PlayerLayer);
        follow.SnapBehindTarget();
        if (player.GetComponent<ThirdPersonCharacter>() is { } tpc) tpc.cameraTransform = camera.transform;
        return follow;
    }

    /// <summary>The colours of the boxes.</summary>
    public sealed record Outfit(Color Skin, Color Hair, Color Top, Color Trousers, Color Shoes)
    {
        public static readonly Outfit Prisoner = new(
            new Color(0.86f, 0.67f, 0.52f), new Color(0.20f, 0.14f, 0.10f),
            new Color(0.95f, 0.48f, 0.12f), new Color(0.90f, 0.43f, 0.10f), new Color(0.15f, 0.15f, 0.17f));
    }

    /// <summary>Hangs the boxes of a humanoid on a fresh rig under <paramref name="parent"/>.</summary>
    public static Dictionary<string, Transform> BuildBody(Transform parent, Outfit outfit)
    {
        var bones = HumanoidRig.Build(parent);
        var mat = Material.Lit(Color.white, "PlayerBody");
        void Part(string bone, string name, params (Vector3 center, Vector3 size, Color color)[] boxes)
        {
            var b = new MeshBuilder();
            foreach (var (c, s, col) in boxes) b.AddBox(c, s, col);
            var go = new GameObject(name) { layer = PlayerLayer };
            go.transform.SetParent(bones[bone], false);
            go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh(name);
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        }
        var eye = new Color(0.1f, 0.1f, 0.12f);
        Part(HumanoidRig.Hips, "Pelvis", (new Vector3(0f, -0.04f, 0f), new Vector3(0.34f, 0.2f, 0.22f), outfit.Trousers));
        Part(HumanoidRig.Spine, "Torso",
            (new Vector3(0f, 0.27f, 0f), new Vector3(0.44f, 0.52f, 0.24f), outfit.Top),
            (new Vector3(0f, 0.55f, 0f), new Vector3(0.12f, 0.06f, 0.12f), outfit.Skin));
        Part(HumanoidRig.Head, "HeadBox",
            (new Vector3(0f, 0.15f, 0f), new Vector3(0.24f, 0.28f, 0.25f), outfit.Skin),
            (new Vector3(0f, 0.30f, -0.01f), new Vector3(0.26f, 0.06f, 0.27f), outfit.Hair),
            (new Vector3(-0.055f, 0.17f, 0.126f), new Vector3(0.04f, 0.04f, 0.01f), eye),
            (new Vector3(0.055f, 0.17f, 0.126f), new Vector3(0.04f, 0.04f, 0.01f), eye));
        foreach (var (arm, fore, side) in new[] { (HumanoidRig.ArmL, HumanoidRig.ForearmL, "L"), (HumanoidRig.ArmR, HumanoidRig.ForearmR, "R") })
        {
            Part(arm, "UpperArm" + side, (new Vector3(0f, -0.14f, 0f), new Vector3(0.12f, 0.3f, 0.13f), outfit.Top));
            Part(fore, "Forearm" + side,
                (new Vector3(0f, -0.13f, 0f), new Vector3(0.1f, 0.26f, 0.11f), outfit.Skin),
                (new Vector3(0f, -0.3f, 0f), new Vector3(0.09f, 0.09f, 0.1f), outfit.Skin));
        }
        foreach (var (leg, shin, side) in new[] { (HumanoidRig.LegL, HumanoidRig.ShinL, "L"), (HumanoidRig.LegR, HumanoidRig.ShinR, "R") })
        {
            Part(leg, "Thigh" + side, (new Vector3(0f, -0.22f, 0f), new Vector3(0.16f, 0.46f, 0.17f), outfit.Trousers));
            Part(shin, "Shin" + side,
                (new Vector3(0f, -0.19f, 0f), new Vector3(0.14f, 0.38f, 0.15f), outfit.Trousers),
                (new Vector3(0f, -0.41f, 0.04f), new Vector3(0.15f, 0.08f, 0.26f), outfit.Shoes));
        }
        return bones;
    }

    // The engine's "fall" clip is a topple to the floor; a jump wants the body upright in the air.

    /// <summary>Take-off: knees tuck and arms swing up over half a second, then hold.</summary>
    public static readonly AnimationClip JumpClip = new("jump", 0.5f, false, (p, t) =>
    {
        float k = MathF.Sin(Mathf.Clamp01(t) * MathF.PI * 0.5f);
        p.Rotate(HumanoidRig.Spine, 8f * k, 0f, 0f);
        p.Rotate(HumanoidRig.LegL, -45f * k, 0f, 0f);
        p.Rotate(HumanoidRig.LegR, -15f * k, 0f, 0f);
        p.Rotate(HumanoidRig.ShinL, 70f * k, 0f, 0f);
        p.Rotate(HumanoidRig.ShinR, 35f * k, 0f, 0f);
        p.Rotate(HumanoidRig.ArmL, -30f * k, 0f, -55f * k);
        p.Rotate(HumanoidRig.ArmR, -30f * k, 0f, 55f * k);
        p.Rotate(HumanoidRig.ForearmL, -30f * k, 0f, 0f);
        p.Rotate(HumanoidRig.ForearmR, -30f * k, 0f, 0f);
    });

    /// <summary>In the air: legs apart, arms out for balance, a slow paddle.</summary>
    public static readonly AnimationClip AirborneClip = new("airborne", 1.2f, true, (p, t) =>
    {
        float s = MathF.Sin(2f * MathF.PI * t);
        p.Rotate(HumanoidRig.Spine, 6f, 0f, 0f);
        p.Rotate(HumanoidRig.LegL, -35f + 8f * s, 0f, 0f);
        p.Rotate(HumanoidRig.LegR, -5f - 8f * s, 0f, 0f);
        p.Rotate(HumanoidRig.ShinL, 50f, 0f, 0f);
        p.Rotate(HumanoidRig.ShinR, 25f, 0f, 0f);
        p.Rotate(HumanoidRig.ArmL, -20f, 0f, -60f + 6f * s);
        p.Rotate(HumanoidRig.ArmR, -20f, 0f, 60f + 6f * s);
        p.Rotate(HumanoidRig.ForearmL, -25f, 0f, 0f);
        p.Rotate(HumanoidRig.ForearmR, -25f, 0f, 0f);
    });

    /// <summary>
    /// Idle, Walk, Run, Jump and Fall driven by "Speed" (float, m/s), "Grounded" (bool) and
    /// "Jump" (trigger), plus one state per entry of <see cref="Actions"/>.
    /// </summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("ThirdPersonPlayer");
        c.AddParameter(ThirdPersonCharacter.SpeedParameter, AnimatorControllerParameterType.Float);
        c.AddParameter(ThirdPersonCharacter.GroundedParameter, AnimatorControllerParameterType.Bool).defaultBool = true;
        c.AddParameter(ThirdPersonCharacter.JumpParameter, AnimatorControllerParameterType.Trigger);
        const string speed = ThirdPersonCharacter.SpeedParameter, grounded = ThirdPersonCharacter.GroundedParameter;

        var idle = c.AddState("Idle", ProceduralPoses.Idle);
        var walk = c.AddState("Walk", ProceduralPoses.Walk);
        var run = c.AddState("Run", ProceduralPoses.Run);
        var fall = c.AddState("Fall", AirborneClip);
        var jump = c.AddState("Jump", JumpClip);

        idle.AddTransition(walk).WithDuration(0.15f).AddCondition(AnimatorConditionMode.Greater, WalkThreshold, speed);
        walk.AddTransition(idle).WithDuration(0.2f).AddCondition(AnimatorConditionMode.Less, WalkThreshold, speed);
        walk.AddTransition(run).WithDuration(0.2f).AddCondition(AnimatorConditionMode.Greater, RunThreshold, speed);
        run.AddTransition(walk).WithDuration(0.2f).AddCondition(AnimatorConditionMode.Less, RunThreshold, speed);
        foreach (var ground in new[] { idle, walk, run })
            ground.AddTransition(fall).WithDuration(0.2f).AddCondition(AnimatorConditionMode.IfNot, 0, grounded);

        var jumpIn = c.baseLayer.AddAnyStateTransition(jump).WithDuration(0.1f);
        jumpIn.AddCondition(AnimatorConditionMode.If, 0, ThirdPersonCharacter.JumpParameter);
        jumpIn.canTransitionToSelf = false;
        jump.AddTransition(idle).WithDuration(0.1f).AddCondition(AnimatorConditionMode.If, 0, grounded);
        jump.AddTransition(fall, defaultExitTime: true).WithDuration(0.15f).exitTime = 1f;
        fall.AddTransition(idle).WithDuration(0.1f).AddCondition(AnimatorConditionMode.If, 0, grounded);

        foreach (var (trigger, clip, seconds) in Actions)
        {
            c.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
            var state = c.AddState(trigger, clip);
            c.baseLayer.AddAnyStateTransition(state).WithDuration(0.2f).AddCondition(AnimatorConditionMode.If, 0, trigger);
            var back = state.AddTransition(idle, defaultExitTime: true).WithDuration(0.25f);
            back.exitTime = seconds / state.motion!.length;
            state.AddTransition(walk).WithDuration(0.2f).AddCondition(AnimatorConditionMode.Greater, WalkThreshold, speed);
        }
        return c;
    }
}
