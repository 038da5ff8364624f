namespace Ironyard.Game.Store;

/// <summary>What the player can spend on.</summary>
public class ConsumableItems
{
    public ItemCost UnlockLevel = new();
    /// <summary>The main store's tabs.</summary>
    public List<StoreTabs> StoreItem = new();
    /// <summary>The character wardrobe's tabs.</summary>
    public List<StoreTabs> PlayerSelectionItems = new();
}
