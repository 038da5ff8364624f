namespace Ironyard.Game.Store;

/// <summary>Owned items as whole copies of catalogue entries, in the order obtained.</summary>
public class PlayerBoughtItems
{
    /// <summary>Obtained in the main store.</summary>
    public List<ItemCost> StoreItem = new();
    /// <summary>Obtained in the wardrobe.</summary>
    public List<ItemCost> PlayerSelectionItems = new();

    /// <summary>Owned in the main store (the test the level requirements use).</summary>
    public bool HasStoreItem(string id) => StoreItem.Exists(i => i.ID == id);
    public bool HasSelectionItem(string id) => PlayerSelectionItems.Exists(i => i.ID == id);
}
