/*
 * Carries the ad settings as plain fields that MaxAdsManager reads through its AndroidAdData
 * reference on each use, so a changed value counts from the next read.
 */
namespace Ironyard.Game.Services;

/// <summary>The authored ad configuration: unit ids, view positions and the store and web links.</summary>
public class AdsData
{
    public string SecondAds_Application_ID = "";
    public string SecondAds_ImageAd_ID = "";
    /// <summary>
    /// MaxAdsManager repeats this default, and those of the other view positions, for when it has
    /// no configuration; change them together.
    /// </summary>
    public AdViewPosition BannerPosition = AdViewPosition.BottomCenter;
    public string Banner_AdID = "";
    public AdViewPosition BigBannerPosition = AdViewPosition.BottomCenter;
    public string BigBanner_AdID = "";
    public AdViewPosition BigImageBannerPosition = AdViewPosition.Center;
    public string BigImageBanner_AdID = "";
    public string Interstitial_Video_AdID = "";
    public string Interstitial_Image_AdID = "";
    public string Rewarded_AdID = "";
    public string AppOpen_AdID = "";
    public AdViewPosition CPBannerPosition = AdViewPosition.TopCenter;
    public string CrossPromotionInterstitalID = "";
    public string CrossPromotionBannerID = "";
    public string RateUs = "";
    public string MoreGames = "";
    public string PrivacyPolicy = "";
}
