namespace Ironyard.Game.Services;

/// <summary>
/// The full-screen panel behind the big image banner: while it is open the other banners are
/// off and gameplay is frozen; closing it brings the banners back.
/// </summary>
public class ImageInterstitalAD : Component
{
    protected override void OnEnable()
    {
        var ads = MaxAdsManager.instance;
        if (ads is not null)
        {
            ads.HideBigBannerAd();
            ads.HideBannerAd();
        }
        Time.timeScale = 0f;
    }

    protected override void OnDisable()
    {
        var ads = MaxAdsManager.instance;
        if (ads is not null)
        {
            ads.InitializeBigBannerAds();
            ads.ShowBigBannerAd();
            // The banner shows itself once it has loaded.
            ads.InitializeBannerAds();
        }
        Time.timeScale = 1f;
    }

    /// <summary>For the panel's close control.</summary>
    public void CloseAD() => MaxAdsManager.instance?.HideBigImageBannerAd();
}
