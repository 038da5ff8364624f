using System.Globalization;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Store;

/// <summary>The level requirements popup: starts the level when every required store item is owned, otherwise lists the missing ones.</summary>
public class LevelRequirements : Component
{
    /// <summary>Tile for one missing item, laid out like a store tile; kept outside <see cref="ItemPanelArea"/>.</summary>
    public GameObject? StoreItemTemplate;
    public Transform? ItemPanelArea;
    public Button? BuyTheseItems;

    protected override void OnEnable()
    {
        Debug.Log("Level Requirnment is loaded here");
        if (!BuyTheseItems) return;
        // Every opening attaches the handler; removing it first keeps one press one trip to the store.
        BuyTheseItems!.onClick.RemoveListener(OnBuyTheseItems);
        BuyTheseItems.onClick.AddListener(OnBuyTheseItems);
    }

    public void CheckRequriments(int Level)
    {
        ClearTiles();
        var missing = MissingItems(Level);
        if (missing.Count == 0)
        {
            UIManager.instance?.LoadPopup(Popups.None);
            GameManager.instance?.LoadNextLevel();
            return;
        }
        foreach (var id in missing) AddTile(id);
    }

    /// <summary>The required IDs of a level not yet owned, in listed order; a level past the list requires nothing.</summary>
    public static List<string> MissingItems(int level)
    {
        var missing = new List<string>();
        var economy = EconomySystemManager.instance;
        var list = economy?.Economy?.LevelsStoreRequrmentItems;
        if (list is null || list.Count == 0) return missing;
        if (level < 0 || level >= list.Count)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "No requirement entry for level {0}; it starts directly.", level));
            return missing;
        }
        var owned = economy!.playerBoughtItems;
        foreach (var id in list[level].RequriedItems)
            if (!owned.HasStoreItem(id)) missing.Add(id);
        return missing;
    }

    void ClearTiles()
    {
        if (!ItemPanelArea) return;
        // Detached first so a check in the same frame counts only its own tiles.
        for (int i = ItemPanelArea!.childCount - 1; i >= 0; i--)
        {
            var child = ItemPanelArea.GetChild(i);
            child.SetParent(null, false);
            Object.Destroy(child.gameObject);
        }
    }

    void AddTile(string id)
    {
        if (!StoreItemTemplate || !ItemPanelArea) return;
        var item = EconomySystemManager.instance?.Economy?.FindRequiredItem(id);
        if (item is null)
            Debug.LogWarning("Required item " + id + " is not in the first store tab; its tile has no picture.");
        var tile = Object.Instantiate(StoreItemTemplate!, ItemPanelArea!, false);
        tile.name = id;
        tile.SetActive(true);
        var label = tile.transform.Find("name")?.GetComponent<Text>();
        if (label) label!.text = id;
        var image = tile.transform.Find("BG/Image")?.GetComponent<Image>();
        if (image && item is not null)
        {
            var sprite = string.IsNullOrEmpty(item.ItemImage) ? null : Resources.Load<Sprite>(item.ItemImage);
            if (sprite) image!.sprite = sprite;
            image!.color = item.ImageColor;
            image.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        }
        foreach (var hidden in new[] { "Price", "Ad", "GemIcon", "CoinIcon" })
        {
            var child = tile.transform.Find(hidden);
            if (child) child!.gameObject.SetActive(false);
        }
    }

    void OnBuyTheseItems()
    {
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        if (gm is null) return;
        if (gm.TempMode != Modes.MainMenu)
        {
            gm.LoadMainMenu(Menus.MainStore);
            return;
        }
        if (ui is null) return;
        ui.LastMenu = Menus.PlayerSelection;
        ui.LoadMenu(Menus.MainStore);
        ui.LoadPopup(Popups.None);
    }
}
