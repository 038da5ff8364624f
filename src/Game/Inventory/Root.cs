namespace Ironyard.Game.Bags;

/// <summary>The bag record, stored as JSON in the player record's <c>BagData</c>. Entry i belongs to bag slot i.</summary>
public class Root
{
    public List<BagItem> BagItems = new();
}
