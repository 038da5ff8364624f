using Ironyard.Game.Audio;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;

namespace Ironyard.Game.AdButtons;

/// <summary>The currency manager's watch-an-ad offers a button can start.</summary>
public enum AdOffer { WatchAndEarn, WatchAndEarnGem, EarnLife, UnlockLevelWithAd, EarnCoin }

/// <summary>
/// A watch-an-ad button: its click starts one of the currency manager's offers, each of which
/// asks first and pays only when the rewarded advertisement reports the reward.
/// </summary>
public class AdRewardButton : Component
{
    public AdOffer Offer;
    /// <summary>Coins an <see cref="AdOffer.EarnCoin"/> button pays; the other offers pay their catalogue entries.</summary>
    public int Amount = 50;
    /// <summary>Shows the amount paid ("+100"); left alone for the offers that pay nothing.</summary>
    public Text? AmountLabel;

    // The label reads the catalogue whenever the button shows; Start covers a button built before the currency manager.
    protected override void OnEnable() => ShowAmount();
    protected override void Start() => ShowAmount();

    void ShowAmount()
    {
        int amount = PaidAmount();
        if (AmountLabel && amount > 0) AmountLabel!.text = "<b>+" + amount + "</b>";
    }

    public static string EarnCoinText(int amount) => "Do You want To Watch Ad to Earn " + amount + " Coins ?";

    public void Click()
    {
        var economy = EconomySystemManager.instance;
        if (!Object.IsLive(economy))
        {
            Debug.LogWarning($"Ad button '{name}': no currency manager, nothing offered.");
            return;
        }
        switch (Offer)
        {
            case AdOffer.WatchAndEarn: economy!.WatchAndEarn(); break;
            case AdOffer.WatchAndEarnGem: economy!.WatchAndEarnGem(); break;
            case AdOffer.EarnLife: economy!.EarnLife(); break;
            case AdOffer.UnlockLevelWithAd: economy!.UnlockLevelWithAd(); break;
            case AdOffer.EarnCoin: OfferCoins(economy!); break;
        }
    }

    /// <summary>EarnCoin pays at once, so the button asks and waits for the advertisement itself.</summary>
    void OfferCoins(EconomySystemManager economy)
    {
        int amount = Math.Max(0, Amount);
        AudioManager.instance?.PopupSound();
        UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, EarnCoinText(amount), true, true, false, () =>
        {
            var ads = MaxAdsManager.instance;
            if (ads is null) return;
            ads.RewardUser = () =>
            {
                if (Object.IsLive(EconomySystemManager.instance)) EconomySystemManager.instance!.EarnCoin(amount);
            };
            ads.ShowRewardedAd();
        });
    }

    /// <summary>The amount the offer pays, as its label shows it: coins or gems from the catalogue, 0 for the offers that pay nothing.</summary>
    public int PaidAmount()
    {
        var items = EconomySystemManager.instance?.Economy?.EconomyData.earnableItems;
        return Offer switch
        {
            AdOffer.WatchAndEarn => items?.WatchAndWin.Coin ?? 0,
            AdOffer.WatchAndEarnGem => items?.WatchAndWinGem.Gem ?? 0,
            AdOffer.EarnCoin => Math.Max(0, Amount),
            _ => 0,
        };
    }
}
