using Ironyard.Game.Data;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;

namespace Ironyard.Game.Computer;

/// <summary>The computer shop's data and its buy and pay operations.</summary>
public class StoreManager : Component
{
    public const string AdQuestion = "Do You want To Buy this buy watching Ad ?";

    /// <summary>The authored asset; replaced by the loaded copy when the manager is created.</summary>
    public StoreSystemDataAsset storeData = new();

    /// <summary>The local date and time; tests set their own.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    protected override void Awake()
    {
        var now = Now();
        Debug.Log(now.ToString("yyyy-MM-dd HH:mm:ss"));
        Debug.Log(now.AddHours(1).ToString("yyyy-MM-dd HH:mm:ss"));
        Debug.Log(Now().ToString("yyyy-MM-dd HH:mm:ss"));
        LoadData();
    }

    public void LoadData()
    {
        string text = PlayerPrefs.HasKey(PrefKeys.storeDataString) ? PlayerPrefs.GetString(PrefKeys.storeDataString) : Json.ToJson(storeData);
        if (Json.TryFromJson<StoreSystemDataAsset>(text, out var loaded, out var error))
        {
            storeData = loaded;
            return;
        }
        // A stored text that does not read is left in place; the shop works on a copy of the asset.
        Debug.LogWarning($"storeDataString does not read ({error}); the authored shop is used.");
        storeData = Json.FromJson<StoreSystemDataAsset>(Json.ToJson(storeData));
    }

    public void SaveData()
    {
        PlayerPrefs.SetString(PrefKeys.storeDataString, Json.ToJson(storeData));
        PlayerPrefs.Save();
    }

    static int Coins => EconomySystemManager.instance?.Coin_Change ?? 0;

    public void Buy(List<StoreData> data, string name)
    {
        foreach (var item in data)
        {
            if (item.name != name) continue;
            var record = item;
            if (record.canBuyWithAd)
            {
                UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, AdQuestion, true, true, false, () =>
                {
                    if (MaxAdsManager.instance is not { } ads) return;
                    ads.RewardUser = () =>
                    {
                        record.isBought = true;
                        Debug.Log($"Computer shop: {record.name} bought for an advertisement.");
                        SaveData();
                    };
                    ads.ShowRewardedAd();
                });
            }
            else if (Coins > record.price && EconomySystemManager.instance is { } economy)
            {
                economy.Coin_Change = -record.price;
                record.isBought = true;
                Debug.Log($"Computer shop: {record.name} bought for {record.price} coins.");
                SaveData();
            }
        }
    }

    /// <summary>A bill is due from its next pay date on; one paid is not due again until then.</summary>
    public static bool IsDue(Bills bill, DateTime now) => now >= bill.nextPaydate;

    /// <summary>
    /// Pays a due bill from the coins (the balance strictly above the price) and dates the next
    /// payment from now. A bill not yet due again is not charged: a second press pays nothing.
    /// </summary>
    public void PayBill(List<Bills> bill, string name)
    {
        foreach (var b in bill)
        {
            if (b.billName != name) continue;
            var now = Now();
            if (!IsDue(b, now))
            {
                Debug.Log($"Computer shop: bill {b.billName} already paid; next due {b.nextPaydate:yyyy-MM-dd HH:mm}.");
                continue;
            }
            if (Coins <= b.billPrice || EconomySystemManager.instance is not { } economy)
            {
                // Silently, as a purchase the balance does not cover.
                Debug.Log($"Computer shop: {Coins} coins do not pay bill {b.billName} ({b.billPrice}).");
                continue;
            }
            economy.Coin_Change = -b.billPrice;
            b.lastPaydate = now;
            b.nextPaydate = now.AddHours(Math.Max(0, b.nextPayHour));
            Debug.Log($"Computer shop: bill {b.billName} paid, {b.billPrice} coins; next due {b.nextPaydate:yyyy-MM-dd HH:mm}.");
            SaveData();
        }
    }
}
