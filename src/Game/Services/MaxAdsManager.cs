namespace Ironyard.Game.Services;

/// <summary>The one component through which the game shows advertisements.</summary>
public class MaxAdsManager : Component
{
    public static MaxAdsManager? instance;
    public AdsData? AndroidAdData;
    public Action? RewardUser;
    public Action? AdNotAvalible;

    public void ShowBannerAd() { }
    public void HideBannerAd() { }
    public void ShowBigBannerAd() { }
    public void HideBigBannerAd() { }
    public void ShowBigImageBannerAd() { }
    public void HideBigImageBannerAd() { }
    public void ShowCPBannerAd() { }
    public void HideCPBannerAd() { }
    public void ShowImageInterstitial() { }
    public void ShowVideoInterstitial() { }
    public void ShowCPInterstitial() { }
    public void ShowRewardedAd() { }
    public void ShowAppOpenAdIfReady() { }
}
