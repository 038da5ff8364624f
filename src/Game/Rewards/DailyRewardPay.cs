/*
 * Describes and pays a single catalogue entry: Start writes it on the card as waiting, and Pay
 * hands the same entry to the economy manager, then confirms it in a message box.
 */
using System.Globalization;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Store;

namespace Ironyard.Game.Rewards;

/// <summary>What the daily claim pays: the first entry of the catalogue's daily list, once.</summary>
public class DailyRewardPay : Component
{
    /// <summary>Shows what the card pays.</summary>
    public Text? Note;

    ItemCost? Entry
    {
        get
        {
            // A missing manager or economy makes the whole chain null, which counts as no entry,
            // just like an empty list.
            var list = EconomySystemManager.instance?.Economy?.EconomyData.earnableItems.DailyReward;
            return list is { Count: > 0 } ? list[0] : null;
        }
    }

    protected override void Start()
    {
        if (Note) Note!.text = Describe(Entry) + " waiting";
    }

    /// <summary>
    /// Amounts of zero or less are left out: 50 coins and 2 gems give "50 Coins and 2 Gems", while
    /// 50 coins alone give "50 Coins".
    /// </summary>
    public static string Describe(ItemCost? e)
    {
        if (e is null) return "A gift";
        var parts = new List<string>();
        if (e.Coin > 0) parts.Add(e.Coin.ToString(CultureInfo.InvariantCulture) + " Coins");
        if (e.Gem > 0) parts.Add(e.Gem.ToString(CultureInfo.InvariantCulture) + " Gems");
        return parts.Count == 0 ? "A gift" : string.Join(" and ", parts);
    }

    public void Pay()
    {
        var economy = EconomySystemManager.instance;
        var entry = Entry;
        if (economy is null || entry is null)
        {
            Debug.LogWarning("Daily reward: no catalogue entry to pay.");
            return;
        }
        economy.Earn(entry);
        UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, "You have earned " + Describe(entry), false, false, true);
    }
}
