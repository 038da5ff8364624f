using Ironyard.Game.Bags;

namespace Ironyard.Content.Inventory;

/// <summary>
/// Items lying about in the levels, taken into the bag by walking into them: a glowing crate
/// with the item's picture above it, named after the item (its name is what the bag keeps).
/// </summary>
public static class LevelPickups
{
    /// <summary>By level name: the item and where it lies.</summary>
    public static readonly IReadOnlyDictionary<string, (string Item, Vector3 At)[]> ByLevel = new Dictionary<string, (string, Vector3)[]>
    {
        ["First Day"] = new[] { ("Energy Drink", new Vector3(6f, 0f, -6f)) },
        ["Yard Time"] = new[] { ("Gloves", new Vector3(-8f, 0f, 6f)) },
        ["Clean Slate"] = new[] { ("Keycard", new Vector3(-296f, 0f, 40f)) },
        ["New In Town"] = new[] { ("Radio", new Vector3(12f, 0f, 20f)), ("Binoculars", new Vector3(6f, 0f, 60f)) },
        ["Errands"] = new[] { ("Energy Drink", new Vector3(-34f, 0f, -150f)) },
        ["Tree Tour"] = new[] { ("Binoculars", new Vector3(-280f, 0f, 60f)) },
    };

    static Material? _crate, _glow;
    static Material CrateMaterial => _crate ??= Material.Lit(new Color(0.98f, 0.74f, 0.18f), "PickupCrate");
    static Material GlowMaterial => _glow ??= Material.Unlit(new Color(1f, 0.9f, 0.4f, 0.5f), "PickupGlow");

    public static IEnumerable<string> Items => ByLevel.Values.SelectMany(v => v).Select(p => p.Item);

    public static void PlaceForLevel(Transform root, string level)
    {
        if (!ByLevel.TryGetValue(level, out var items)) return;
        ItemArt.Register(Items);
        foreach (var (item, at) in items) Build(root, item, at);
    }

    public static GameObject Build(Transform parent, string item, Vector3 at)
    {
        var go = new GameObject(item);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at + Vector3.up * 0.6f;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1.1f;
        go.AddComponent<BagPickup>();

        var crate = Primitives.CreateObject(PrimitiveType.Cube, CrateMaterial, withCollider: false, name: "Crate");
        crate.transform.SetParent(go.transform, false);
        crate.transform.localScale = new Vector3(0.55f, 0.55f, 0.55f);
        crate.AddComponent<Spin>();
        var glow = Primitives.CreateObject(PrimitiveType.Cylinder, GlowMaterial, withCollider: false, name: "Glow");
        glow.transform.SetParent(go.transform, false);
        glow.transform.localPosition = new Vector3(0f, -0.57f, 0f);
        glow.transform.localScale = new Vector3(1.4f, 0.02f, 1.4f);
        return go;
    }
}

/// <summary>Turns a pick-up slowly and bobs it, so it reads as something to take.</summary>
public sealed class Spin : Component
{
    protected override void Update()
    {
        transform.localRotation = Quaternion.Euler(0f, Time.time * 90f % 360f, 0f);
        transform.localPosition = new Vector3(0f, 0.15f * MathF.Sin(Time.time * 3f), 0f);
    }
}
