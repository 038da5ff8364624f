using System.Collections;
using Ironyard.Game.Audio;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Game.Services;
using Ironyard.Game.Store;
using Ironyard.Game.Training;

namespace Ironyard.Game.Economy;

/// <summary>
/// The one owner of coins and gems: balances in the preference store, every change shown
/// as a count-up, catalogue rewards paid, watch-an-ad offers asked, and the owned items
/// kept inside the player record.
/// </summary>
public class EconomySystemManager : Component
{
    public static EconomySystemManager? instance;

    public StoreItemsDataAsset? Economy;
    public string MoneyPlayerPrefKey = PrefKeys.CoinPlayerPref;
    public string GemPlayerPrefKey = PrefKeys.GemPlayerPref;
    public Text? MoneyText;
    public Text? GemText;
    /// <summary>Switched on when a balance counts up; switching it off is left to the effect itself.</summary>
    public GameObject? CoinEffect;
    public PlayerBoughtItems playerBoughtItems = new();

    public const string WatchAndEarnText = "Do You want To Watch Ad to Earn 100 cash ?";
    public const string WatchAndEarnGemText = "Do You want To Watch Ad to Earn 10 Gems ?";
    public const string EarnLifeText = "Do You want To Earn an extra life by watching Ad ? ";
    public const string UnlockLevelWithAdText = "Do You want To Unlock Level By watching Ad ? ";
    public const string AllLevelsOpenText = "Every level of this mode is already open.";

    public static string LevelUnlockedText(int number) => "Level " + number + " unlocked! Press Next on the character screen to play it.";

    int CoinDefault => Economy?.CoinDefaultValue ?? 10;
    int GemDefault => Economy?.GemDefaultValue ?? 10;

    /// <summary>The coin balance; assigning adds the value as a delta and counts the label to the sum.</summary>
    public int Coin_Change
    {
        get => PrefReader.ReadInt(MoneyPlayerPrefKey, CoinDefault);
        set => ChangeBalance(MoneyPlayerPrefKey, CoinDefault, MoneyText, value);
    }

    /// <summary>The gem balance; assigning adds the value as a delta and counts the label to the sum.</summary>
    public int Gem_Change
    {
        get => PrefReader.ReadInt(GemPlayerPrefKey, GemDefault);
        set => ChangeBalance(GemPlayerPrefKey, GemDefault, GemText, value);
    }

    void ChangeBalance(string key, int fallback, Text? label, int delta)
    {
        // A balance stored as anything but an int is kept aside before the default replaces it.
        int old = PrefReader.ReadInt(key, fallback);
        // Saturates: a wrapped sum would turn a huge balance into a debt.
        int sum = (int)Math.Clamp((long)old + delta, int.MinValue, int.MaxValue);
        PlayerPrefs.SetInt(key, sum);
        // Earlier count-ups on the label keep running; each ends on its own final value.
        if (gameObject.activeInHierarchy)
            StartCoroutine(updateCoinsOrGem(label, old, sum));
        else if (label) label!.text = Format(sum);
    }

    protected override void Awake()
    {
        // A duplicate still runs the rest once; its object goes at the end of the frame.
        SingleInstance.ClaimPersistent(ref instance, this);
        Coin_Change = 0;
        Gem_Change = 0;
        DecodeInventoryFromJson(null);
    }

    public IEnumerator updateCoinsOrGem(Text? textarea, int current, int finalCoins)
    {
        if (current < finalCoins)
        {
            if (CoinEffect) CoinEffect!.SetActive(true);
            while (current < finalCoins)
            {
                yield return new WaitForSeconds(0.0001f);
                current++;
                if (textarea) textarea!.text = Format(current);
            }
        }
        else
        {
            while (current > finalCoins)
            {
                yield return new WaitForSeconds(0.02f);
                current--;
                if (textarea) textarea!.text = Format(current);
            }
        }
        if (textarea) textarea!.text = Format(finalCoins);
    }

    static string Format(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Earn(ItemCost itemCost)
    {
        Coin_Change = itemCost.Coin;
        Gem_Change = itemCost.Gem;
    }

    /// <summary>Pays a price when both balances cover it (coins tested first).</summary>
    public bool Loss(ItemCost itemCost)
    {
        if (Coin_Change < itemCost.Coin) return false;
        if (Gem_Change < itemCost.Gem) return false;
        Coin_Change = -itemCost.Coin;
        Gem_Change = -itemCost.Gem;
        return true;
    }

    public bool LevelUnlockReturn()
    {
        int price = Economy?.EconomyData.consumableItems.UnlockLevel.Coin ?? 0;
        if (Coin_Change < price) return false;
        Coin_Change = -price;
        return true;
    }

    public void LevelCompleteReward(int LevelID)
    {
        var entry = Economy?.LevelCompleteAt(LevelID);
        if (entry is null)
        {
            Debug.LogWarning("No LevelComplete reward for level " + LevelID);
            return;
        }
        Earn(entry);
    }

    /// <summary>Pays an amount of coins through the reusable carrier entry and tells the player.</summary>
    public void EarnCoin(int amount)
    {
        if (Economy is null) return;
        var carrier = Economy.EconomyData.earnableItems.DoubleReward;
        carrier.Coin = amount;
        Earn(carrier);
        UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, "You have earned " + amount + " Coins", false, false, true);
    }

    public void SpinReward(int amount) => EarnCoin(amount);

    /// <summary>
    /// The completion entry paid once more for a rewarded advertisement; <paramref name="amount"/>
    /// does not change what is paid.
    /// </summary>
    public void Earn2XCoin(int amount, Action? OnComplete)
    {
        var ads = MaxAdsManager.instance;
        if (ads is null) return;
        ads.RewardUser = () =>
        {
            int level = Constant.CurrentSelectedLevel;
            LevelCompleteReward(level < 1 ? 0 : level);
            OnComplete?.Invoke();
        };
        ads.ShowRewardedAd();
    }

    public void WatchAndEarn()
    {
        AudioManager.instance?.PopupSound();
        UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, WatchAndEarnText, true, true, false, () =>
        {
            var ads = MaxAdsManager.instance;
            if (ads is null) return;
            ads.RewardUser = earnAfterAd;
            ads.ShowRewardedAd();
        });
    }

    public void earnAfterAd()
    {
        if (Economy is not null) Earn(Economy.EconomyData.earnableItems.WatchAndWin);
    }

    public void WatchAndEarnGem()
    {
        AudioManager.instance?.PopupSound();
        UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, WatchAndEarnGemText, true, true, false, () =>
        {
            var ads = MaxAdsManager.instance;
            if (ads is null) return;
            ads.RewardUser = earnGemAfterAd;
            ads.ShowRewardedAd();
        });
    }

    public void earnGemAfterAd()
    {
        if (Economy is not null) Earn(Economy.EconomyData.earnableItems.WatchAndWinGem);
    }

    public void EarnLife()
    {
        UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, EarnLifeText, true, true, false, () =>
        {
            var ads = MaxAdsManager.instance;
            if (ads is null) return;
            // The callback is stored after the request, as the offer always did.
            ads.ShowRewardedAd();
            ads.RewardUser = LifeEarnd;
        });
    }

    /// <summary>
    /// An extra life: a lost training round goes on where it stopped (its plates stay down, the
    /// shots and the clock start again); a lost level goes on where it was lost.
    /// </summary>
    public void LifeEarnd()
    {
        Debug.Log("Extra life earned");
        if (TrainingRound.LostRound() is { } round && round.Continue()) return;
        var play = GamePlayManager.instance;
        if (Object.IsLive(play) && play!.Continue()) return;
        Debug.Log("Extra life: nothing lost to go on from");
    }

    public void UnlockLevelWithAd()
    {
        UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, UnlockLevelWithAdText, true, true, false, () =>
        {
            var ads = MaxAdsManager.instance;
            if (ads is null) return;
            ads.RewardUser = LevelUnlockReward;
            ads.ShowRewardedAd();
        });
    }

    /// <summary>
    /// The level after the one just played opens for good: the mode's record moves on to it, so
    /// the character screen's Next plays it, and the level grid opens its button. A level already
    /// open stays as it is; after the mode's last level there is nothing to open.
    /// </summary>
    public void LevelUnlockReward()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        gm.LoadData();
        var mode = gm.CurrentMode;
        var entry = gm.playerPrefData.LevelsFor(mode);
        int next = Constant.CurrentSelectedLevel + 1;
        if (entry is null || next < 1 || next >= entry.TotalLevels)
        {
            Debug.Log($"Unlock level: no level after {Constant.CurrentSelectedLevel + 1} in {mode}");
            UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, AllLevelsOpenText, false, false, true);
            return;
        }
        if (entry.Level < next)
        {
            entry.Level = next;
            gm.SaveData();
        }
        // The grid's count of open buttons, read as the grid reads it (a bad value counts as one).
        string key = PrefKeys.Level(mode);
        int open = int.TryParse(PrefReader.ReadText(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 1;
        if (open < next + 1)
        {
            PlayerPrefs.SetString(key, (next + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            PlayerPrefs.Save();
        }
        Debug.Log($"Level {next + 1} of {mode} unlocked for an advertisement");
        UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, LevelUnlockedText(next + 1), false, false, true);
    }

    /// <summary>Reloads the owned items from the player record; an empty record is created and saved.</summary>
    public void DecodeInventoryFromJson(Action? OnComplete)
    {
        var gm = GameManager.instance;
        if (gm is null)
        {
            Init();
            OnComplete?.Invoke();
            return;
        }
        gm.LoadData();
        var record = gm.playerPrefData;
        if (string.IsNullOrEmpty(record.InventoryData))
        {
            Init();
            record.InventoryData = Json.ToJson(playerBoughtItems);
            gm.SaveData();
        }
        if (Json.TryFromJson<PlayerBoughtItems>(record.InventoryData, out var items, out var error))
            playerBoughtItems = items;
        else
        {
            // The next purchase rewrites the field; the owned items it held stay recoverable.
            PrefReader.KeepUnreadable(PrefKeys.InventoryDataInRecord, StoredPreference.OfString(record.InventoryData), error);
            Init();
        }
        OnComplete?.Invoke();
    }

    /// <summary>Writes the owned items into a freshly reloaded player record and saves it.</summary>
    public void EncodeInventoryToJson()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        gm.LoadData();
        var record = gm.playerPrefData;
        if (string.IsNullOrEmpty(record.InventoryData)) Init();
        record.InventoryData = Json.ToJson(playerBoughtItems);
        gm.SaveData();
    }

    public void Init() => playerBoughtItems = new PlayerBoughtItems();
}
