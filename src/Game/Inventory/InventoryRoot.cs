namespace Ironyard.Game.Bags;

/// <summary>
/// The inventory record. Stored compact (no empty entries) in the player record's
/// <c>ShopData</c>, apart from <c>InventoryData</c>, which holds the store's owned items.
/// </summary>
public class InventoryRoot
{
    public List<InventoryItems> Inventory = new();
}
