namespace Ironyard.Game.Store;

/// <summary>
/// The catalogue: default balances, rewards, prices, store tabs, level requirements and
/// mode unlocks. Read-only apart from the <see cref="EarnableItems.DoubleReward"/> amount.
/// </summary>
public class StoreItemsDataAsset
{
    public int CoinDefaultValue = 10;
    public int GemDefaultValue = 10;
    public EconomySystemStats EconomyData = new();
    /// <summary>By 0-based level index.</summary>
    public List<LevelsRequrmentItem> LevelsStoreRequrmentItems = new();
    /// <summary>By the level index a win reaches; shared by all modes.</summary>
    public List<ModeUnlockOnLevel> ModeUnlockLevels = new();

    /// <summary>The completion reward of a level index, or null past the authored list.</summary>
    public ItemCost? LevelCompleteAt(int index)
    {
        var list = EconomyData.earnableItems.LevelComplete;
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    /// <summary>A main-store item of the first tab by ID, where requirements are looked up.</summary>
    public ItemCost? FindRequiredItem(string id)
    {
        var tabs = EconomyData.consumableItems.StoreItem;
        return tabs.Count == 0 ? null : tabs[0].Items.Find(i => i.ID == id);
    }
}
