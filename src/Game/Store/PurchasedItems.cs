namespace Ironyard.Game.Store;

/// <summary>Selections by tab position, stored under "PlayerSelection".</summary>
public class PurchasedItems
{
    public List<SaveItems> PurchasedSave = new();
}
