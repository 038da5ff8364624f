namespace Ironyard.Game.Store;

/// <summary>
/// One store item, price or reward. Ownership and selection compare <see cref="ID"/> exactly.
/// Pictures are resource paths (e.g. "ItemsImage/Hat") so a stored copy keeps its picture.
/// </summary>
public class ItemCost
{
    public string ID = "";
    public bool OnceBuy = true;
    public int Coin = 0;
    /// <summary>Above 0: the item is priced in gems rather than coins.</summary>
    public int Gem = 0;
    /// <summary>Obtained by watching a rewarded advertisement; wins over <see cref="Coin"/> and <see cref="Gem"/>.</summary>
    public bool AdUnlock = false;
    public bool isBought = false;
    /// <summary>Resource path of the tile picture; empty for none.</summary>
    public string ItemImage = "";
    public Color ImageColor = new(1f, 1f, 1f, 1f);
    public List<ItemStats> ItemStatsList = new();

    /// <summary>Bought by watching an advertisement, whatever the prices say.</summary>
    public bool IsAdItem => AdUnlock;
    /// <summary>Priced in gems; otherwise (and not an advertisement item) priced in coins, possibly 0.</summary>
    public bool IsGemItem => !AdUnlock && Gem > 0;
    public bool IsCoinItem => !AdUnlock && Gem <= 0;

    /// <summary>A whole copy, as the owned-items record keeps them.</summary>
    public ItemCost Copy()
    {
        var copy = (ItemCost)MemberwiseClone();
        copy.ItemStatsList = ItemStatsList.Select(s => s.Copy()).ToList();
        return copy;
    }
}
