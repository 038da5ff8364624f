using Ironyard.Content.City;
using Ironyard.Game.Flow;
using Ironyard.Kits;
using Ironyard.Kits.Combat;

namespace Ironyard.Content.Combat;

/// <summary>
/// The characters that fight the player, built like the player (the box body on the standard
/// rig, the same animator with the fight's layer) so they move and fall the same way: gang
/// members in dark clothes with a red bandana over the face, inmates of the yard in the prison
/// orange with the same bandana, and police officers in blue with a cap and a badge.
/// </summary>
public static class Fighters
{
    public const string PoliceTag = "Police";
    public const float GangHealth = 70f, OfficerHealth = 90f;

    static readonly Color Bandana = new(0.78f, 0.08f, 0.08f);

    /// <summary>A gang member at <paramref name="at"/> facing <paramref name="yaw"/>: tag "Enemy", fights the player, with a pistol when <paramref name="armed"/>.</summary>
    public static GameObject Gang(Vector3 at, float yaw, bool armed) => Gang(at, yaw, armed, inmate: false, look: 0);

    /// <summary>As <see cref="Gang(Vector3, float, bool)"/>; <paramref name="look"/> varies skin and clothes, an inmate wears the prison orange.</summary>
    public static GameObject Gang(Vector3 at, float yaw, bool armed, bool inmate, int look)
    {
        var skins = new[] { new Color(0.86f, 0.67f, 0.52f), new Color(0.55f, 0.38f, 0.27f), new Color(0.95f, 0.80f, 0.66f), new Color(0.40f, 0.27f, 0.19f) };
        var skin = skins[((look % skins.Length) + skins.Length) % skins.Length];
        var clothes = inmate
            ? Clothes((0, new Color(0.08f, 0.07f, 0.06f)), (0, new Color(0.95f, 0.48f, 0.12f)), (0, new Color(0.90f, 0.43f, 0.10f)), (0, new Color(0.15f, 0.15f, 0.17f)))
            : Clothes((look % 2 == 0 ? 0 : 2, new Color(0.07f, 0.06f, 0.06f)),
                (look % 3 == 2 ? 2 : 1, look % 2 == 0 ? new Color(0.12f, 0.12f, 0.14f) : new Color(0.18f, 0.16f, 0.20f)),
                (look % 2 == 0 ? 1 : 2, new Color(0.10f, 0.11f, 0.14f)), (2, new Color(0.05f, 0.05f, 0.05f)));
        var go = Build(inmate ? "Inmate" : "GangMember", Tags.Enemy, at, yaw, skin, clothes, armed, GangHealth);
        FaceBandana(Head(go));
        var ai = go.GetComponent<FighterAI>()!;
        ai.NoticeRange = inmate ? 12f : 16f;
        return go;
    }

    /// <summary>A police officer on foot: tag "Police", armed, shoots at the player from the moment it is placed.</summary>
    public static GameObject Officer(Vector3 at, float yaw)
    {
        var clothes = Clothes((0, new Color(0.10f, 0.08f, 0.06f)), (2, new Color(0.20f, 0.34f, 0.68f)),
            (0, new Color(0.08f, 0.11f, 0.24f)), (2, new Color(0.05f, 0.05f, 0.06f)));
        var go = Build("PoliceOfficer", PoliceTag, at, yaw, new Color(0.80f, 0.62f, 0.48f), clothes, armed: true, OfficerHealth);
        var head = Head(go);
        if (head is not null) Cap(head);
        if (WeaponModels.FindBone(go.transform, HumanoidRig.Spine) is { } spine)
            Box(spine, "Badge", new Vector3(-0.1f, 0.44f, 0.135f), new Vector3(0.05f, 0.06f, 0.01f), new Color(1f, 0.82f, 0.25f));
        var ai = go.GetComponent<FighterAI>()!;
        ai.NoticeRange = 60f;
        ai.GiveUpRange = 120f;
        ai.ShotDamage = 7f;
        ai.ShootMax = 16f;
        ai.Spread = 1f; // trained: a steadier hand than the gang's
        ai.SpreadPerMetre = 0.08f;
        ai.CallRange = 0f;
        ai.PostLeash = 0f; // a chase, not a post
        ai.Alert();
        return go;
    }

    /// <summary>One item of the slot's given cut, so <see cref="PlayerKit.BuildBody(Transform, PlayerKit.Body, Color, IReadOnlyList{PlayerKit.ClothingGroup})"/> dresses it.</summary>
    static IReadOnlyList<PlayerKit.ClothingGroup> Clothes((int cut, Color colour) hair, (int cut, Color colour) top, (int cut, Color colour) trousers, (int cut, Color colour) shoes)
    {
        PlayerKit.ClothingGroup Group(string slot, (int cut, Color colour) item) =>
            // A cut is picked by the item's place in its group; the wanted one is shown after the build.
            new(slot, Enumerable.Range(0, item.cut + 1).Select(i => new PlayerKit.ClothingItem(i == item.cut ? slot + "Worn" : slot + i, item.colour)).ToList());
        return new[]
        {
            Group(PlayerKit.HairSlot, hair), Group(PlayerKit.TopSlot, top),
            Group(PlayerKit.TrousersSlot, trousers), Group(PlayerKit.ShoesSlot, shoes),
        };
    }

    static GameObject Build(string name, string tag, Vector3 at, float yaw, Color skin, IReadOnlyList<PlayerKit.ClothingGroup> clothes, bool armed, float health)
    {
        var go = new GameObject(name) { tag = tag };
        go.SetActive(false); // everything in place before the first wake
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        var cc = go.AddComponent<CharacterController>();
        cc.height = PlayerKit.Height;
        cc.radius = PlayerKit.Radius;
        cc.center = new Vector3(0f, PlayerKit.Height / 2f, 0f);

        var model = new GameObject(PlayerKit.ModelName);
        model.transform.SetParent(go.transform, false);
        model.transform.localPosition = new Vector3(0f, -cc.skinWidth, 0f);
        PlayerKit.BuildBody(model.transform, PlayerKit.Body.Male, skin, clothes);
        foreach (var piece in model.GetComponentsInChildren<ClothingPiece>(true))
            piece.gameObject.SetActive(piece.Item.EndsWith("Worn", StringComparison.Ordinal));
        foreach (var t in model.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = 0;

        var animator = go.AddComponent<Animator>();
        var controller = PlayerKit.CreateController();
        CombatAnimation.AddTo(controller);
        animator.runtimeAnimatorController = controller;

        go.AddComponent<Health>().MaxHealth = health;
        go.AddComponent<HitReaction>();
        var ai = go.AddComponent<FighterAI>();
        ai.Armed = armed;
        if (WeaponModels.FindBone(go.transform, HumanoidRig.ForearmR) is { } hand) WeaponModels.AttachPistol(hand, 0, armed);
        BlobShadow.Attach(go, 0.55f);
        go.SetActive(true);
        return go;
    }

    static Transform? Head(GameObject go) => WeaponModels.FindBone(go.transform, HumanoidRig.Head);

    static void FaceBandana(Transform? head)
    {
        if (head is null) return;
        // Over nose and mouth, tied at the back of the head; a darker fold along the top edge.
        Box(head, "Bandana", new Vector3(0f, 0.085f, 0.015f), new Vector3(0.256f, 0.12f, 0.29f), Bandana);
        Box(head, "BandanaFold", new Vector3(0f, 0.14f, 0.158f), new Vector3(0.22f, 0.018f, 0.012f), Dark(Bandana, 0.7f));
        Box(head, "BandanaKnot", new Vector3(0f, 0.1f, -0.15f), new Vector3(0.06f, 0.07f, 0.05f), Dark(Bandana, 0.85f));
        Box(head, "BandanaTail", new Vector3(0.02f, 0.04f, -0.16f), new Vector3(0.04f, 0.1f, 0.015f), Dark(Bandana, 0.8f));
    }

    static void Cap(Transform head)
    {
        var navy = new Color(0.07f, 0.10f, 0.22f);
        Box(head, "Cap", new Vector3(0f, 0.335f, -0.005f), new Vector3(0.27f, 0.085f, 0.28f), navy);
        Box(head, "CapBand", new Vector3(0f, 0.3f, -0.005f), new Vector3(0.275f, 0.025f, 0.285f), new Color(0.03f, 0.03f, 0.05f));
        Box(head, "Visor", new Vector3(0f, 0.295f, 0.175f), new Vector3(0.25f, 0.02f, 0.1f), new Color(0.04f, 0.04f, 0.06f));
        Box(head, "CapBadge", new Vector3(0f, 0.34f, 0.137f), new Vector3(0.05f, 0.045f, 0.01f), new Color(1f, 0.82f, 0.25f));
    }

    static Color Dark(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);

    static Material? _material;

    static void Box(Transform bone, string name, Vector3 centre, Vector3 size, Color colour)
    {
        var b = new MeshBuilder();
        b.AddBox(centre, size, colour);
        var go = new GameObject(name);
        go.transform.SetParent(bone, false);
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = _material is { IsAlive: true } ? _material : (_material = Material.Lit(Color.white, "FighterGear"));
    }
}
