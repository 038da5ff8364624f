using Ironyard.Game.Data;
using Ironyard.Game.Store;
using Ironyard.Kits;

namespace Ironyard.Content.Characters;

/// <summary>
/// The wardrobe's looks on the box-built character: the catalogue's wardrobe tabs as clothing
/// groups, and the dresser that wears the saved selections. The wardrobe's stage and the
/// player of every gameplay scene are built here, so what the player picks is what plays.
/// </summary>
public static class PlayerLook
{
    /// <summary>The colour of an item's boxes; items without one here take their tile colour.</summary>
    static readonly Dictionary<string, Color> Colours = new()
    {
        ["Hair Short"] = new(0.20f, 0.14f, 0.10f), ["Hair Long"] = new(0.55f, 0.35f, 0.15f),
        ["Hair Mohawk"] = new(0.85f, 0.15f, 0.20f), ["Hair Bun"] = new(0.10f, 0.08f, 0.07f),
        ["Shoes Slippers"] = new(0.85f, 0.85f, 0.88f), ["Shoes Trainers"] = new(0.95f, 0.95f, 0.95f),
        ["Shoes Sandals"] = new(0.55f, 0.38f, 0.22f), ["Bag Canvas"] = new(0.50f, 0.45f, 0.30f),
    };

    public static StoreItemsDataAsset? Catalogue => Resources.Load<StoreItemsDataAsset>(ContentPaths.StoreCatalogue);

    /// <summary>One clothing group per wardrobe tab, its items in catalogue order.</summary>
    public static IReadOnlyList<PlayerKit.ClothingGroup> Clothes(StoreItemsDataAsset? economy)
    {
        var tabs = economy?.EconomyData.consumableItems.PlayerSelectionItems;
        if (tabs is null || tabs.Count == 0) return PlayerKit.Outfit.Prisoner.Clothes();
        return tabs.Select(t => new PlayerKit.ClothingGroup(t.TabName,
            t.Items.Select(i => new PlayerKit.ClothingItem(i.ID, Colours.TryGetValue(i.ID, out var c) ? c : i.ImageColor)).ToList())).ToList();
    }

    /// <summary>The body chosen on the character screen ("CharacterSelected": 0 male, 1 female).</summary>
    public static PlayerKit.Body SavedBody =>
        PlayerPrefs.GetInt(PrefKeys.CharacterSelected, 0) == 1 ? PlayerKit.Body.Female : PlayerKit.Body.Male;

    /// <summary>
    /// Puts the dresser on a built character (<see cref="CharacterStore"/> for him, <see cref="AnimStore"/>
    /// for her), one group per slot with one variant per marked piece. It dresses the character from the
    /// saved selections whenever the character is shown.
    /// </summary>
    public static WardrobeDresser Dress(GameObject character, PlayerKit.Body body, StoreItemsDataAsset? economy)
    {
        // Added while off, so its first enable sees the groups.
        bool wasActive = character.activeSelf;
        character.SetActive(false);
        WardrobeDresser dresser = body == PlayerKit.Body.Female ? character.AddComponent<AnimStore>() : character.AddComponent<CharacterStore>();
        dresser.Items = economy;
        dresser.isPlayer = true;
        var pieces = character.GetComponentsInChildren<ClothingPiece>(includeInactive: true);
        dresser.bodyObjects = pieces.Select(p => p.Slot).Distinct().Select(slot => new WardrobeDresser.CharacterChange
        {
            ID = slot,
            pieceDetail = pieces.Where(p => p.Slot == slot)
                .Select(p => new WardrobeDresser.PieceDetail { ID = p.Item, objectReferance = p.gameObject }).ToList(),
        }).ToArray();
        character.SetActive(wasActive);
        return dresser;
    }

    /// <summary>A still character for the wardrobe's stage, dressed from the saved selections.</summary>
    public static WardrobeDresser BuildMannequin(Transform parent, string name, PlayerKit.Body body, StoreItemsDataAsset? economy)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        PlayerKit.BuildBody(root.transform, body, PlayerKit.Outfit.Prisoner.Skin, Clothes(economy));
        return Dress(root, body, economy);
    }

    /// <summary>The player of a gameplay scene: the chosen body wearing the saved selections.</summary>
    public static GameObject BuildPlayer(Vector3 position)
    {
        var economy = Catalogue;
        var body = SavedBody;
        var player = PlayerKit.Build(position, Quaternion.identity, body, Clothes(economy));
        Dress(player.transform.Find(PlayerKit.ModelName)!.gameObject, body, economy);
        Debug.Log("Player body: " + body);
        return player;
    }
}
