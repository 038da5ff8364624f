namespace Ironyard.Game.Store;

/// <summary>One tab of a store; <see cref="TabName"/> is the key stored with selections.</summary>
public class StoreTabs
{
    public string TabName = "";
    /// <summary>Resource path of the tab button's picture.</summary>
    public string ItemImage = "";
    public List<ItemCost> Items = new();
}
