/*
 * Checks what two ad components put on screen as they come to life, using a simulated ad world
 * that records each request and show as an event. Each test creates the ads manager first and then
 * marks the event count, so only the events that the component itself causes are compared.
 */
using Ironyard.Game.Services;

namespace Ironyard.Game.Tests.Services;

public class NativeAdsTests
{
    /// <summary>
    /// The expected arrays are compared in sequence, so the optional interstitial must come before
    /// the two banners, and Big Banner before Banner.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "show/banner/Applovin/Big Banner", "show/banner/Applovin/Banner" })]
    [InlineData(true, new[] { "show/interstitial/Applovin/Image Interstitial", "show/banner/Applovin/Big Banner", "show/banner/Applovin/Banner" })]
    public void Opening_the_panel_shows_the_banners_and_the_interstitial_only_when_asked(bool showInterstitial, string[] expected)
    {
        using var w = new AdWorld();
        var ads = w.Manager();
        var go = new GameObject("Panel");
        // The panel is inactive while the component is added, so ShowInterstital is set before
        // activation triggers any ad.
        go.SetActive(false);
        go.AddComponent<NativeAds>().ShowInterstital = showInterstitial;
        int mark = w.Events.Count;

        go.SetActive(true);
        Assert.Equal(expected, w.Since(mark).Select(e => e.ToString()));
        Assert.Contains(AdOverlay.AdViews, v => v.AdUnitId == "mrec-big");

        go.SetActive(false);
        Assert.DoesNotContain(AdOverlay.AdViews, v => v.AdUnitId == "mrec-big");
    }

    [Fact]
    public void A_cross_promotion_manager_shows_the_ready_cross_promotion_interstitial_when_created()
    {
        using var w = new AdWorld();
        w.Manager();
        int mark = w.Events.Count;
        new GameObject("CP").AddComponent<CrossPromotionManager>();
        Assert.Equal("show/interstitial/Applovin/CP Interstitial", Assert.Single(w.Since(mark)).ToString());
        Assert.Equal("inter-cp", AdOverlay.Fullscreen!.AdUnitId);
    }
}
