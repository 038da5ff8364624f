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

    public static GameObject Build(Vector3 position, Quaternion rotation) => Build(position, rotation, Body.Male, null);

    /// <summary>
    /// The player with the chosen <paramref name="body"/>, wearing the first item of every group of
    /// <paramref name="clothes"/> (the prison outfit when none are given); the other items are built
    /// and hidden so a dresser can switch them (<see cref="ClothingPiece"/>).
    /// </summary>
    public static GameObject Build(Vector3 position, Quaternion rotation, Body body, IReadOnlyList<ClothingGroup>? clothes)
    {
        LayerMask.SetLayerName(PlayerLayer, PlayerLayerName);
        var root = new GameObject(PlayerName) { tag = PlayerTag, layer = PlayerLayer };
        root.transform.SetPositionAndRotation(position, rotation);

        var cc = root.AddComponent<CharacterController>();
        cc.height = Height;
        cc.radius = Radius;
        cc.center = new Vector3(0f, Height / 2f, 0f);

        // The controller hovers a skin above the floor; the model sits that much lower so the feet touch.
        var model = new GameObject(ModelName);
        model.layer = PlayerLayer;
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = new Vector3(0f, -cc.skinWidth, 0f);
        BuildBody(model.transform, body, Outfit.Prisoner.Skin, clothes ?? Outfit.Prisoner.Clothes());

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = CreateController();
        root.AddComponent<ThirdPersonCharacter>();
        return root;
    }

    public const string ModelName = "Model";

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

    public enum Body { Male, Female }

    /// <summary>The wardrobe slots the body knows how to dress; any other slot is a bag on the back.</summary>
    public const string HairSlot = "Hair", TopSlot = "Top", TrousersSlot = "Trousers", ShoesSlot = "Shoes";

    /// <summary>One item of a slot; its place in the group picks its cut (see <see cref="BuildBody(Transform, Body, Color, IReadOnlyList{ClothingGroup})"/>).</summary>
    public sealed record ClothingItem(string Name, Color Colour);

    public sealed record ClothingGroup(string Slot, IReadOnlyList<ClothingItem> Items);

    /// <summary>The colours of the boxes.</summary>
    public sealed record Outfit(Color Skin, Color Hair, Color Top, Color Trousers, Color Shoes)
    {
        public static readonly Outfit Prisoner = new(
            new Color(0.86f, 0.67f, 0.52f), new Color(0.20f, 0.14f, 0.10f),
            new Color(0.95f, 0.48f, 0.12f), new Color(0.90f, 0.43f, 0.10f), new Color(0.15f, 0.15f, 0.17f));

        /// <summary>One item per slot in these colours, each of the slot's first cut.</summary>
        public IReadOnlyList<ClothingGroup> Clothes() => new[]
        {
            new ClothingGroup(HairSlot, new[] { new ClothingItem(HairSlot, Hair) }),
            new ClothingGroup(TopSlot, new[] { new ClothingItem(TopSlot, Top) }),
            new ClothingGroup(TrousersSlot, new[] { new ClothingItem(TrousersSlot, Trousers) }),
            new ClothingGroup(ShoesSlot, new[] { new ClothingItem(ShoesSlot, Shoes) }),
        };
    }

    /// <summary>
    /// Measures of a body, in the standard character's units before <see cref="Scale"/>: box sizes
    /// (width, height, depth) and the heights of their centres on their bones.
    /// </summary>
    sealed record Shape(float Scale, float ShoulderHalf, float ShoulderY,
        Vector3 Head, Vector3 Neck, Vector3 Chest, float ChestY, Vector3 Waist, float WaistY, Vector3 Pelvis,
        float Arm, float Fore, float Hand, float Thigh, float Shin);

    // Broad shoulders tapering to the waist; she is a little smaller, narrow-shouldered, with a
    // waist well under her chest and hips as wide as her shoulders, slimmer limbs and a longer neck.
    static readonly Shape MaleShape = new(1f, 0.24f, 0.50f,
        new Vector3(0.24f, 0.28f, 0.25f), new Vector3(0.12f, 0.08f, 0.12f), new Vector3(0.46f, 0.28f, 0.24f), 0.38f,
        new Vector3(0.37f, 0.28f, 0.21f), 0.12f, new Vector3(0.34f, 0.2f, 0.22f),
        0.11f, 0.095f, 0.09f, 0.15f, 0.125f);

    static readonly Shape FemaleShape = new(0.94f, 0.185f, 0.49f,
        new Vector3(0.22f, 0.26f, 0.23f), new Vector3(0.085f, 0.11f, 0.085f), new Vector3(0.31f, 0.24f, 0.21f), 0.39f,
        new Vector3(0.22f, 0.28f, 0.16f), 0.13f, new Vector3(0.35f, 0.22f, 0.23f),
        0.085f, 0.075f, 0.075f, 0.145f, 0.11f);

    static Shape ShapeOf(Body body) => body == Body.Female ? FemaleShape : MaleShape;

    /// <summary>Hangs the boxes of a male humanoid in <paramref name="outfit"/> on a fresh rig under <paramref name="parent"/>.</summary>
    public static Dictionary<string, Transform> BuildBody(Transform parent, Outfit outfit) =>
        BuildBody(parent, Body.Male, outfit.Skin, outfit.Clothes());

    /// <summary>
    /// Hangs a humanoid of <paramref name="body"/>'s build on a fresh rig under <paramref name="parent"/>:
    /// the bare body in <paramref name="skin"/>, then every item of every group as its own marked
    /// pieces on the bones they cover, the first item of each group shown. An item's cut follows its
    /// place in its group: hair short, long, mohawk, bun; tops with short sleeves, a hoodie, a jacket,
    /// a tank; trousers straight, jeans, cargo, shorts; shoes slippers, trainers, boots, sandals.
    /// </summary>
    public static Dictionary<string, Transform> BuildBody(Transform parent, Body body, Color skin, IReadOnlyList<ClothingGroup> clothes)
    {
        var f = ShapeOf(body);
        float s = f.Scale;
        var bones = HumanoidRig.Build(parent, s);
        bones[HumanoidRig.ArmL].localPosition = new Vector3(-f.ShoulderHalf, f.ShoulderY, 0f) * s;
        bones[HumanoidRig.ArmR].localPosition = new Vector3(f.ShoulderHalf, f.ShoulderY, 0f) * s;
        var mat = Material.Lit(Color.white, "PlayerBody");
        GameObject Part(string bone, string name, List<(Vector3 center, Vector3 size, Color color)> boxes)
        {
            var b = new MeshBuilder();
            foreach (var (c, size, col) in boxes) b.AddBox(c * s, size * s, col);
            var go = new GameObject(name) { layer = PlayerLayer };
            go.transform.SetParent(bones[bone], false);
            go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh(name);
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
            return go;
        }

        foreach (var (bone, boxes) in BareBody(f, body, skin)) Part(bone, "Skin" + bone, boxes);
        foreach (var group in clothes)
            for (int i = 0; i < group.Items.Count; i++)
            {
                var item = group.Items[i];
                foreach (var (bone, boxes) in Cut(group.Slot, i, item.Colour, f, body))
                {
                    var piece = Part(bone, item.Name, boxes);
                    var mark = piece.AddComponent<ClothingPiece>();
                    mark.Slot = group.Slot;
                    mark.Item = item.Name;
                    piece.SetActive(i == 0);
                }
            }
        return bones;
    }

    sealed class Boxes : Dictionary<string, List<(Vector3, Vector3, Color)>>
    {
        public void Add(string bone, Vector3 center, Vector3 size, Color colour)
        {
            if (!TryGetValue(bone, out var list)) this[bone] = list = new();
            list.Add((center, size, colour));
        }
    }

    static readonly (string arm, string fore, string leg, string shin, float side)[] Sides =
    {
        (HumanoidRig.ArmL, HumanoidRig.ForearmL, HumanoidRig.LegL, HumanoidRig.ShinL, -1f),
        (HumanoidRig.ArmR, HumanoidRig.ForearmR, HumanoidRig.LegR, HumanoidRig.ShinR, 1f),
    };

    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    static Boxes BareBody(Shape f, Body body, Color skin)
    {
        var b = new Boxes();
        var eye = new Color(0.1f, 0.1f, 0.12f);
        float face = f.Head.z / 2f + 0.003f;
        b.Add(HumanoidRig.Head, new Vector3(0f, 0.15f, 0f), f.Head, skin);
        b.Add(HumanoidRig.Head, new Vector3(-0.055f, 0.17f, face), new Vector3(0.04f, 0.04f, 0.01f), eye);
        b.Add(HumanoidRig.Head, new Vector3(0.055f, 0.17f, face), new Vector3(0.04f, 0.04f, 0.01f), eye);
        b.Add(HumanoidRig.Head, new Vector3(0f, 0.12f, face + 0.01f), new Vector3(0.035f, 0.05f, 0.03f), Shade(skin, 0.92f));
        if (body == Body.Female)
            b.Add(HumanoidRig.Head, new Vector3(0f, 0.065f, face), new Vector3(0.06f, 0.022f, 0.01f), new Color(0.72f, 0.30f, 0.34f));
        b.Add(HumanoidRig.Spine, new Vector3(0f, 0.56f, 0f), f.Neck, skin);
        b.Add(HumanoidRig.Spine, new Vector3(0f, f.ChestY, 0f), f.Chest - new Vector3(0.03f, 0.01f, 0.03f), skin);
        b.Add(HumanoidRig.Spine, new Vector3(0f, f.WaistY, 0f), f.Waist - new Vector3(0.03f, 0.01f, 0.03f), skin);
        b.Add(HumanoidRig.Hips, new Vector3(0f, -0.04f, 0f), f.Pelvis - new Vector3(0.03f, 0.02f, 0.03f), skin);
        foreach (var (arm, fore, leg, shin, _) in Sides)
        {
            b.Add(arm, new Vector3(0f, -0.14f, 0f), new Vector3(f.Arm, 0.3f, f.Arm), skin);
            b.Add(fore, new Vector3(0f, -0.13f, 0f), new Vector3(f.Fore, 0.26f, f.Fore), skin);
            b.Add(fore, new Vector3(0f, -0.3f, 0f), new Vector3(f.Hand, f.Hand * 1.1f, f.Hand), skin);
            b.Add(leg, new Vector3(0f, -0.22f, 0f), new Vector3(f.Thigh, 0.46f, f.Thigh), skin);
            b.Add(shin, new Vector3(0f, -0.2f, 0f), new Vector3(f.Shin, 0.4f, f.Shin), skin);
            b.Add(shin, new Vector3(0f, -0.42f, 0.04f), new Vector3(f.Shin, 0.06f, 0.22f), skin);
        }
        return b;
    }

    /// <summary>The boxes of one item, by bone.</summary>
    static Boxes Cut(string slot, int cut, Color c, Shape f, Body body)
    {
        var b = new Boxes();
        const float m = 0.03f; // cloth stands this far off the skin
        bool female = body == Body.Female;
        switch (slot)
        {
            case HairSlot:
            {
                var h = HumanoidRig.Head;
                float top = 0.15f + f.Head.y / 2f, back = -f.Head.z / 2f - 0.012f, side = f.Head.x / 2f + 0.012f;
                if (cut != 2) b.Add(h, new Vector3(0f, top + 0.02f, -0.01f), new Vector3(f.Head.x + 0.025f, 0.07f, f.Head.z + 0.02f), c);
                else b.Add(h, new Vector3(0f, top + 0.07f, -0.01f), new Vector3(0.06f, 0.14f, f.Head.z + 0.02f), c);
                float nape = cut switch { 1 => female ? -0.3f : -0.1f, 2 => 0.12f, _ => female ? 0.0f : 0.08f };
                b.Add(h, new Vector3(0f, (top + nape) / 2f, back), new Vector3(f.Head.x + 0.025f, top - nape, 0.03f), c);
                if (female)
                {
                    // Side locks framing the face: the head reads as hers from any side.
                    float low = cut == 1 ? -0.18f : 0.02f;
                    foreach (float x in new[] { -side, side })
                        b.Add(h, new Vector3(x, (top + low) / 2f, -0.02f), new Vector3(0.03f, top - low, f.Head.z * 0.8f), c);
                    b.Add(h, new Vector3(0f, top - 0.02f, f.Head.z / 2f), new Vector3(f.Head.x, 0.05f, 0.03f), c); // fringe
                    if (cut == 2) b.Add(h, new Vector3(0f, 0.06f, back - 0.03f), new Vector3(0.07f, 0.26f, 0.06f), c); // ponytail
                }
                if (cut == 3) b.Add(h, new Vector3(0f, top + 0.06f, -0.09f), new Vector3(0.13f, 0.13f, 0.13f), c);
                break;
            }
            case TopSlot:
            {
                var sp = HumanoidRig.Spine;
                b.Add(sp, new Vector3(0f, f.ChestY, 0f), f.Chest + new Vector3(cut == 3 ? -0.02f : 0f, 0.02f, 0f), c);
                b.Add(sp, new Vector3(0f, f.WaistY, 0f), f.Waist + new Vector3(0f, 0.01f, 0f), c);
                float front = f.Chest.z / 2f + 0.005f;
                switch (cut)
                {
                    case 0: // prison shirt: a number patch on the chest
                        b.Add(sp, new Vector3(-f.Chest.x * 0.22f, f.ChestY + 0.03f, front), new Vector3(0.1f, 0.07f, 0.01f), new Color(0.95f, 0.95f, 0.92f));
                        break;
                    case 1: // hoodie: the hood behind the neck, a front pocket
                        b.Add(sp, new Vector3(0f, 0.56f, -f.Chest.z * 0.35f), new Vector3(f.Chest.x * 0.7f, 0.12f, 0.12f), Shade(c, 0.85f));
                        b.Add(sp, new Vector3(0f, f.WaistY - 0.02f, f.Waist.z / 2f + 0.005f), new Vector3(f.Waist.x * 0.6f, 0.1f, 0.01f), Shade(c, 0.8f));
                        break;
                    case 2: // jacket: open over a light shirt, a collar
                        b.Add(sp, new Vector3(0f, (f.ChestY + f.WaistY) / 2f, front), new Vector3(0.08f, 0.4f, 0.01f), new Color(0.85f, 0.85f, 0.82f));
                        b.Add(sp, new Vector3(0f, 0.53f, 0f), new Vector3(f.Chest.x * 0.6f, 0.05f, f.Chest.z + 0.02f), Shade(c, 1.6f));
                        break;
                }
                if (cut != 3)
                    foreach (var (arm, fore, _, _, _) in Sides)
                    {
                        b.Add(arm, new Vector3(0f, -0.14f, 0f), new Vector3(f.Arm + m, 0.31f, f.Arm + m), c);
                        if (cut is 1 or 2) b.Add(fore, new Vector3(0f, -0.12f, 0f), new Vector3(f.Fore + m, 0.25f, f.Fore + m), c);
                    }
                break;
            }
            case TrousersSlot:
            {
                b.Add(HumanoidRig.Hips, new Vector3(0f, -0.04f, 0f), f.Pelvis + new Vector3(0f, 0.01f, 0f), c);
                if (cut == 1) b.Add(HumanoidRig.Hips, new Vector3(0f, 0.045f, 0f), new Vector3(f.Pelvis.x + 0.01f, 0.04f, f.Pelvis.z + 0.01f), new Color(0.25f, 0.16f, 0.10f));
                foreach (var (_, _, leg, shin, side) in Sides)
                {
                    if (cut == 3) { b.Add(leg, new Vector3(0f, -0.12f, 0f), new Vector3(f.Thigh + m, 0.25f, f.Thigh + m), c); continue; }
                    b.Add(leg, new Vector3(0f, -0.22f, 0f), new Vector3(f.Thigh + m, 0.47f, f.Thigh + m), c);
                    b.Add(shin, new Vector3(0f, -0.19f, 0f), new Vector3(f.Shin + m, 0.36f, f.Shin + m), c);
                    if (cut == 2) b.Add(leg, new Vector3(side * (f.Thigh / 2f + 0.02f), -0.26f, 0f), new Vector3(0.03f, 0.13f, 0.11f), Shade(c, 0.8f));
                }
                break;
            }
            case ShoesSlot:
                foreach (var (_, _, _, shin, _) in Sides)
                {
                    float w = f.Shin + 0.035f;
                    switch (cut)
                    {
                        case 1: // trainers: a thick light sole and a stripe
                            b.Add(shin, new Vector3(0f, -0.405f, 0.045f), new Vector3(w, 0.08f, 0.27f), c);
                            b.Add(shin, new Vector3(0f, -0.44f, 0.045f), new Vector3(w + 0.01f, 0.03f, 0.28f), new Color(0.55f, 0.58f, 0.65f));
                            b.Add(shin, new Vector3(0f, -0.4f, 0.045f), new Vector3(w + 0.01f, 0.02f, 0.18f), new Color(0.2f, 0.45f, 0.85f));
                            break;
                        case 2: // boots up the shin
                            b.Add(shin, new Vector3(0f, -0.40f, 0.045f), new Vector3(w, 0.1f, 0.28f), c);
                            b.Add(shin, new Vector3(0f, -0.3f, 0f), new Vector3(w, 0.2f, f.Shin + 0.04f), c);
                            break;
                        case 3: // sandals: a thin sole and a strap
                            b.Add(shin, new Vector3(0f, -0.44f, 0.045f), new Vector3(w, 0.025f, 0.26f), c);
                            b.Add(shin, new Vector3(0f, -0.41f, 0.08f), new Vector3(w + 0.005f, 0.03f, 0.04f), Shade(c, 0.75f));
                            break;
                        default: // slippers
                            b.Add(shin, new Vector3(0f, -0.415f, 0.045f), new Vector3(w, 0.07f, 0.27f), c);
                            break;
                    }
                }
                break;
            default: // a bag on the back, its straps over the shoulders
            {
                var sp = HumanoidRig.Spine;
                float backZ = -f.Chest.z / 2f - 0.06f;
                b.Add(sp, new Vector3(0f, f.ChestY - 0.06f, backZ), new Vector3(f.Chest.x * 0.62f, 0.34f, 0.12f), c);
                foreach (float x in new[] { -f.Chest.x * 0.22f, f.Chest.x * 0.22f })
                    b.Add(sp, new Vector3(x, f.ChestY + 0.02f, f.Chest.z / 2f + 0.008f), new Vector3(0.035f, 0.22f, 0.012f), Shade(c, 0.7f));
                break;
            }
        }
        return b;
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
