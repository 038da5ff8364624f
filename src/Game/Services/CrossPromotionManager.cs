namespace Ironyard.Game.Services;

/// <summary>Shows the cross-promotion interstitial when its scene starts; the banner operations are for interface controls.</summary>
public class CrossPromotionManager : Component
{
    public static CrossPromotionManager? instance;

    protected override void Awake()
    {
        SingleInstance.ClaimNewest(ref instance, this);
        ShowInterstitalCp();
    }

    public void ShowInterstitalCp() => MaxAdsManager.instance?.ShowCPInterstitial();
    public void ShowBannerCp() => MaxAdsManager.instance?.ShowCPBannerAd();
    public void HideBannerCp() => MaxAdsManager.instance?.HideCPBannerAd();
}
