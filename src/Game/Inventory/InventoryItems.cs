namespace Ironyard.Game.Bags;

/// <summary>One item of the inventory grid.</summary>
public class InventoryItems
{
    public string Name = "";
}
