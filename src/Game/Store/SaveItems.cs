namespace Ironyard.Game.Store;

/// <summary>The selection made in one tab.</summary>
public class SaveItems
{
    public string tabName = "";
    public ItemCost savedItems = new();
}
