namespace Ironyard.Game.Store;

/// <summary>One bar of an item's details, filled to <see cref="CurrentStats"/> / <see cref="TotalStats"/>.</summary>
public class ItemStats
{
    /// <summary>Resource path of the bar's icon; empty for none.</summary>
    public string Icon = "";
    public string StatName = "";
    public int CurrentStats = 0;
    /// <summary>Must be above 0.</summary>
    public int TotalStats = 0;

    /// <summary>The bar's fill, 0..1 for authored values.</summary>
    public float Fill => TotalStats == 0 ? 0f : (float)CurrentStats / TotalStats;

    public ItemStats Copy() => (ItemStats)MemberwiseClone();
}
