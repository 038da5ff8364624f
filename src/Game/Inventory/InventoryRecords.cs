using Ironyard.Game.Data;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Bags;

/// <summary>Reading and writing the bag and inventory texts of the player record, shared by every view.</summary>
public static class InventoryRecords
{
    public const string ItemsImage = "ItemsImage/";

    static PlayerPrefData? Record => GameManager.instance?.playerPrefData;

    /// <summary>Before a text is first read: an empty one takes the authored default and the record is saved.</summary>
    public static void ApplyDefault(Func<PlayerPrefData, string> get, Action<PlayerPrefData, string> set, string fallback)
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        if (gm.playerPrefData is null) gm.LoadData();
        if (!string.IsNullOrEmpty(get(gm.playerPrefData!))) return;
        set(gm.playerPrefData!, fallback);
        gm.SaveData();
    }

    /// <summary>Reloads the player record, then parses the text; a text that does not read gives the default.</summary>
    public static T Decode<T>(Func<PlayerPrefData, string> get, string fallback, string what) where T : new()
    {
        GameManager.instance?.LoadData();
        string text = Record is { } r ? get(r) : "";
        if (Json.TryFromJson<T>(text, out var record, out var error)) return record;
        if (text.Length > 0) Debug.LogWarning($"{what} does not read ({error}); the default is used.");
        return Json.TryFromJson<T>(fallback, out var d, out _) ? d : new T();
    }

    public static void Save(Action<PlayerPrefData, string> set, string json)
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        if (gm.playerPrefData is null) gm.LoadData();
        set(gm.playerPrefData!, json);
        gm.SaveData();
    }

    public static string GetBag(PlayerPrefData r) => r.BagData;
    public static void SetBag(PlayerPrefData r, string t) => r.BagData = t;
    public static string GetInventory(PlayerPrefData r) => r.ShopData;
    public static void SetInventory(PlayerPrefData r, string t) => r.ShopData = t;

    /// <summary>The picture at "ItemsImage/" + name, or none.</summary>
    public static Sprite? Picture(string name)
    {
        string path = ItemsImage + name;
        return name.Length == 0 || !Resources.Exists(path) ? null : Resources.Load<Sprite>(path);
    }

    /// <summary>Puts the item's picture on the tile's "Image" child (or the tile itself), and a caption on its "name" child.</summary>
    public static void ShowItem(GameObject tile, string name)
    {
        tile.name = name;
        var target = tile.transform.Find("Image")?.GetComponent<Image>() ?? tile.GetComponent<Image>();
        if (target is not null)
        {
            // No picture: the tile shows without one.
            var sprite = Picture(name);
            target.sprite = sprite;
            target.enabled = sprite is not null;
        }
        if (tile.transform.Find("name")?.GetComponent<Text>() is { } caption) caption.text = name;
    }

    /// <summary>Centres a tile in its slot at scale 1.</summary>
    public static void Centre(GameObject tile)
    {
        if (tile.transform is RectTransform rt)
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = Vector2.zero;
        }
        tile.transform.localScale = Vector3.one;
    }
}
