using Ironyard.Game.Dialogue;
using Ironyard.Game.Flow;
using Ironyard.Kits;
using Ironyard.Kits.City;

namespace Ironyard.Content.Dialogue;

/// <summary>
/// The talking characters: the player's box-built humanoid in their own clothes, an animator
/// with one state per movement type, a solid capsule the sweeps hit (tag "npc"), a
/// <see cref="ChatSystem"/> with its line source and a speech box over the head. Walkers get a
/// path mover on their authored path; sitters a bench under them.
/// </summary>
public static class Npcs
{
    /// <summary>Cuts follow the player's wardrobe: hair short, long, mohawk, bun; tops shirt, hoodie, jacket, tank; trousers straight, jeans, cargo, shorts.</summary>
    public sealed record Look(PlayerKit.Body Body, Color Skin, Color Hair, int HairCut, Color Top, int TopCut, Color Trousers, int TrousersCut, Color Shoes, int ShoesCut = 1);

    /// <param name="Name">the object's name, unique in its scene (tasks find their NPC by it)</param>
    /// <param name="Speaker">the name over its speech box</param>
    /// <param name="Lines">the line source's resource path</param>
    /// <param name="Path">a walker's waypoints (ping-pong unless <paramref name="Loop"/>)</param>
    public sealed record Plan(string Name, string Speaker, Vector3 At, float Yaw, CharacterMovementType Move, DialogsType Offers, string Lines, Look Look,
        Vector3[]? Path = null, bool Loop = false);

    public const float Height = 1.8f, Radius = 0.3f;
    public const float WalkSpeed = 1.2f;

    /// <summary>The state names, the movement type's name each, on the engine's character clips.</summary>
    public static AnimatorController Controller() => AnimatorController.FromClips("Npc",
        (nameof(CharacterMovementType.Idle), ProceduralPoses.Idle),
        (nameof(CharacterMovementType.Talk), ProceduralPoses.Talk),
        (nameof(CharacterMovementType.Sitting), ProceduralPoses.Sit),
        (nameof(CharacterMovementType.SittingOnFloor), ProceduralPoses.SitFloor),
        (nameof(CharacterMovementType.Walk), ProceduralPoses.Walk),
        (nameof(CharacterMovementType.Fighter), ProceduralPoses.Fight),
        (nameof(CharacterMovementType.Dance), ProceduralPoses.Dance),
        (nameof(CharacterMovementType.Celebration), ProceduralPoses.Celebrate));

    public static GameObject Build(Plan plan, Transform? parent = null)
    {
        var root = new GameObject(plan.Name) { tag = Tags.Npc };
        // Built inactive: the chat component reads its lines and state when it wakes.
        root.SetActive(false);
        if (parent) root.transform.SetParent(parent, false);
        root.transform.SetPositionAndRotation(plan.At, Quaternion.Euler(0f, plan.Yaw, 0f));

        var model = new GameObject(PlayerKit.ModelName);
        model.transform.SetParent(root.transform, false);
        Dress(model.transform, plan.Look);
        model.AddComponent<Animator>().runtimeAnimatorController = Controller();

        // Kinematic like the crowd's people: solid to the player, moved by its path, seen by every sweep.
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.height = Height;
        capsule.radius = Radius;
        capsule.center = new Vector3(0f, Height / 2f, 0f);

        if (plan.Move == CharacterMovementType.Sitting) Bench(root.transform);
        PathMover? mover = null;
        if (plan.Path is { Length: > 1 } points)
        {
            var pathGo = new GameObject(plan.Name + " Path");
            if (parent) pathGo.transform.SetParent(parent, false);
            var path = pathGo.AddComponent<WaypointPath>();
            path.points = points;
            path.loop = plan.Loop;
            mover = root.AddComponent<PathMover>();
            mover.path = path;
            mover.speed = WalkSpeed;
        }

        var chat = root.AddComponent<ChatSystem>();
        chat.ChatData = ChatLines.Load(plan.Lines);
        chat.thisCharacterState = new CharacterState { characterMovementType = plan.Move, CharacterConversationType = plan.Offers };
        // Greeters watch for the player only: walls and the ground in front do not hide them.
        chat.DialogCollisionLayerMask = 1 << PlayerKit.PlayerLayer;
        var head = model.transform.FindDeep(HumanoidRig.Head) ?? root.transform;
        var (box, text) = SpeechBoxes.Build(plan.Name, plan.Speaker, head, player: false);
        chat.DialogBox = box;
        chat.DialogText = text;
        root.SetActive(true);
        return root;
    }

    /// <summary>The body with one cut per slot shown: every cut up to the chosen one is built, the chosen one worn.</summary>
    static void Dress(Transform model, Look look)
    {
        var slots = new (string Slot, Color Colour, int Cut)[]
        {
            (PlayerKit.HairSlot, look.Hair, look.HairCut), (PlayerKit.TopSlot, look.Top, look.TopCut),
            (PlayerKit.TrousersSlot, look.Trousers, look.TrousersCut), (PlayerKit.ShoesSlot, look.Shoes, look.ShoesCut),
        };
        var groups = slots.Select(s => new PlayerKit.ClothingGroup(s.Slot,
            Enumerable.Range(0, Math.Clamp(s.Cut, 0, 3) + 1).Select(i => new PlayerKit.ClothingItem($"{s.Slot} {i}", s.Colour)).ToList())).ToList();
        PlayerKit.BuildBody(model, look.Body, look.Skin, groups);
        var worn = slots.Select(s => $"{s.Slot} {Math.Clamp(s.Cut, 0, 3)}").ToHashSet();
        foreach (var piece in model.GetComponentsInChildren<ClothingPiece>(true))
            piece.gameObject.SetActive(worn.Contains(piece.Item));
    }

    static Mesh? _bench;

    /// <summary>A plain seat under a sitter, at the height the sitting pose lowers the hips to.</summary>
    static void Bench(Transform npc)
    {
        if (_bench is null || !_bench.IsAlive)
        {
            var b = new MeshBuilder();
            var wood = new Color(0.48f, 0.33f, 0.20f);
            var iron = new Color(0.20f, 0.21f, 0.23f);
            b.AddBox(new Vector3(0f, 0.40f, -0.12f), new Vector3(1.5f, 0.06f, 0.46f), wood);
            b.AddBox(new Vector3(0f, 0.72f, -0.36f), new Vector3(1.5f, 0.36f, 0.05f), wood);
            foreach (float x in new[] { -0.65f, 0.65f })
                b.AddBox(new Vector3(x, 0.19f, -0.12f), new Vector3(0.06f, 0.38f, 0.42f), iron);
            _bench = b.ToMesh("NpcBench");
        }
        var go = new GameObject("Bench");
        go.transform.SetParent(npc, false);
        go.AddComponent<MeshFilter>().sharedMesh = _bench;
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white, "NpcBench");
    }
}
