/*
 * Hosts the ad services and the ads manager in a headless engine for the tests, and keeps each
 * analytics record of kind "ad" with the engine time at which it came. The AdWorld constructor
 * starts the engine, installs instant services with the chosen failures and then subscribes
 * Record; Manager builds the component under test afterwards. Tests step H and read Events through
 * Since and TimesOf. The subscription sits on a static event, so a world has to be disposed before
 * the next test counts events.
 */
using System.Text.Json;
using Ironyard.Game.Services;

namespace Ironyard.Game.Tests.Services;

/// <summary>One analytics ad event as the file shows it.</summary>
public sealed record AdEventLine(string Action, string Type, string Sdk, string Placement, JsonElement? Fields)
{
    /// <summary>
    /// Tests compare a whole event as one text, such as "loaded/banner/Applovin/Banner"; Fields
    /// stays out because its values are checked on their own.
    /// </summary>
    public override string ToString() => $"{Action}/{Type}/{Sdk}/{Placement}";
}

/// <summary>A headless engine with fast, deterministic ad stand-ins and the analytics ad events captured.</summary>
public sealed class AdWorld : IDisposable
{
    public readonly EngineHarness H;
    public readonly List<(double Time, AdEventLine Event)> Events = new();

    public static AdsData TestData() => new()
    {
        SecondAds_Application_ID = "app-test",
        SecondAds_ImageAd_ID = "net-inter",
        BannerPosition = AdViewPosition.BottomCenter,
        Banner_AdID = "banner",
        BigBannerPosition = AdViewPosition.CenterLeft,
        BigBanner_AdID = "mrec-big",
        BigImageBannerPosition = AdViewPosition.Center,
        BigImageBanner_AdID = "mrec-image",
        Interstitial_Video_AdID = "inter-video",
        Interstitial_Image_AdID = "inter-image",
        Rewarded_AdID = "rewarded",
        AppOpen_AdID = "appopen",
        CPBannerPosition = AdViewPosition.TopCenter,
        CrossPromotionInterstitalID = "inter-cp",
        CrossPromotionBannerID = "mrec-cp",
    };

    /// <param name="loadFail">formats whose every load fails, e.g. "rewarded"</param>
    public AdWorld(string loadFail = "none", float dt = 0.05f)
    {
        H = new EngineHarness(dt: dt, physics: false);
        var settings = new ServicesSettings();
        settings.Ads.LatencySeconds = 0f;
        settings.Ads.InitSeconds = 0f;
        settings.Ads.AutoClose = true;
        foreach (var f in AdSettings.Formats) settings.Ads.SetCountdownSeconds(f, 1f);
        // A misspelt loadFail stops the test here with the parser's own message, rather than
        // letting it run without the failure it needs.
        Assert.True(AdSettings.TryParseFailures(loadFail, out var failures, out var error), error);
        foreach (var failure in failures) settings.Ads.SetFailure(failure, true);
        SdkServices.Install(settings);
        Analytics.EventRecorded += Record;
    }

    void Record(AnalyticsRecord r)
    {
        if (r.Kind != "ad") return;
        using var doc = JsonDocument.Parse(r.Json);
        var root = doc.RootElement;
        // The clone outlives doc, which is disposed when this method returns; an element kept
        // without it could no longer be read.
        JsonElement? fields = root.TryGetProperty("fields", out var f) ? f.Clone() : null;
        Events.Add((Time.realtimeSinceStartupAsDouble, new AdEventLine(
            root.GetProperty("action").GetString()!, root.GetProperty("type").GetString()!,
            root.GetProperty("sdk").GetString()!, root.GetProperty("placement").GetString()!, fields)));
    }

    /// <summary>A manager on its own object, initialised and with every first load answered.</summary>
    public MaxAdsManager Manager(bool settle = true)
    {
        var go = new GameObject("Ads");
        // The object stays inactive until AndroidAdData is set, so the component wakes up with its
        // ad ids in place.
        go.SetActive(false);
        var ads = go.AddComponent<MaxAdsManager>();
        ads.AndroidAdData = TestData();
        go.SetActive(true);
        // Three frames are enough for the first loads to be answered; tests that watch start-up
        // itself pass settle: false and step on their own.
        if (settle) H.Step(3);
        return ads;
    }

    /// <summary>
    /// The index is an Events.Count taken earlier, so the result holds just what was recorded after
    /// that mark.
    /// </summary>
    public List<AdEventLine> Since(int index) => Events.Skip(index).Select(e => e.Event).ToList();

    public List<double> TimesOf(string action, string placement) =>
        Events.Where(e => e.Event.Action == action && e.Event.Placement == placement).Select(e => e.Time).ToList();

    public void Dispose()
    {
        Analytics.EventRecorded -= Record;
        H.Dispose();
    }
}
