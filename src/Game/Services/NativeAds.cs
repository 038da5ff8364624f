namespace Ironyard.Game.Services;

/// <summary>Shows the banners (and optionally the image interstitial) while its panel is open.</summary>
public class NativeAds : Component
{
    public bool ShowInterstital;

    protected override void OnEnable()
    {
        var ads = MaxAdsManager.instance;
        if (ads is null) return;
        if (ShowInterstital) ads.ShowImageInterstitial();
        ads.ShowBigBannerAd();
        ads.ShowBannerAd();
    }

    protected override void OnDisable() => MaxAdsManager.instance?.HideBigBannerAd();
}
