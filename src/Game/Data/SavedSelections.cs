using Ironyard.Game.Store;

namespace Ironyard.Game.Data;

/// <summary>The one reader of "PlayerSelection", shared by the store screen and the wardrobe.</summary>
public static class SavedSelections
{
    /// <summary>The saved selections; null when none are saved or the stored value is none (then kept aside).</summary>
    public static PurchasedItems? Read() => PrefReader.ReadRecord<PurchasedItems>(PrefKeys.PlayerSelection);
}
