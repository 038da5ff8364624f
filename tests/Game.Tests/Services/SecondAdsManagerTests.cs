/*
 * Runs the second ads manager's interstitial cycle on simulated time: start-up, delayed load,
 * show, close and reload, and then the path where loading fails. Build supplies the component with
 * test ad data, and the tests advance the clock and read the recorded events and log lines.
 */
using Ironyard.Game.Services;

namespace Ironyard.Game.Tests.Services;

public class SecondAdsManagerTests
{
    static SecondAdsManager Build()
    {
        var go = new GameObject("SecondAds");
        var second = go.AddComponent<SecondAdsManager>();
        // The ad data has to be in place before the harness steps any frames, because the load
        // that follows start-up needs its unit ids.
        second.AndroidAdData = AdWorld.TestData();
        return second;
    }

    [Fact]
    public void Loads_one_second_after_start_up_and_counts_a_shown_ad_twice_then_loads_again()
    {
        using var w = new AdWorld();
        var second = Build();
        int closed = 0, callback = 0;
        second.OnAdClosedEvent.AddListener(() => closed++);
        second.OnInterstialAdClosedEvent = () => callback++;

        w.H.Step(2);
        Assert.True(w.H.Logged("Initialization complete."));
        Assert.Empty(w.Events);
        // Nothing is requested in the first two frames; these 1.1 seconds carry the clock past the
        // one-second delay.
        w.H.Advance(1.1f);
        Assert.Equal("request/interstitial/admob/net-inter", Assert.Single(w.Events).Event.ToString());
        Assert.True(w.H.Logged("Interstitial ad loaded."));
        Assert.NotNull(second.interstitialAd);

        int mark = w.Events.Count;
        second.ShowInterstitialAd();
        w.H.Step(2);
        Assert.True(w.H.Logged("Interstitial Ad show is called"));
        Assert.True(w.H.Logged("Interstitial ad opening."));
        var shown = w.Since(mark);
        // One display gives two identical show events, and the paid event then adds
        // rewardReceived, whose fields are checked by name and order.
        Assert.Equal(new[] { "show/interstitial/admob/net-inter", "show/interstitial/admob/net-inter", "rewardReceived/interstitial/admob/net-inter" },
            shown.Select(e => e.ToString()));
        Assert.Equal(new[] { "adunit_id", "currency", "revenue" }, shown[2].Fields!.Value.EnumerateObject().Select(p => p.Name));
        Assert.True(w.H.Logged("Interstitial ad received a paid event. (currency: USD, value: "));

        Assert.True(w.H.StepUntil(() => closed == 1, maxFrames: 200));
        Assert.Equal(1, callback);
        w.H.Step(2);
        Assert.Equal("request/interstitial/admob/net-inter", w.Events[^1].Event.ToString());
        Assert.NotNull(second.interstitialAd);
    }

    [Fact]
    public void A_failed_load_asks_again_after_the_back_off_and_a_show_without_an_ad_still_counts()
    {
        using var w = new AdWorld(loadFail: "network-interstitial");
        var second = Build();
        w.H.Advance(1.5f);
        w.H.Step(4);
        Assert.True(w.H.Logged("Interstitial ad failed to load with error: "));
        Assert.Single(w.TimesOf("request", "net-inter"));
        // Covers back-offs of 2 and 4 seconds plus a small margin: the first request and two
        // retries make three. The ranges below allow 0.2 seconds of lateness, since a retry can
        // only run on a frame.
        w.H.Advance(2f + 4f + 0.2f);
        var asks = w.TimesOf("request", "net-inter");
        Assert.Equal(3, asks.Count);
        Assert.InRange(asks[1] - asks[0], 2, 2.2);
        Assert.InRange(asks[2] - asks[1], 4, 4.2);
        Assert.Null(second.interstitialAd);

        int mark = w.Events.Count;
        second.ShowInterstitialAd();
        // Without a loaded ad the call still records one show event, but the log line for a real
        // show stays absent.
        Assert.Equal("show/interstitial/admob/net-inter", Assert.Single(w.Since(mark)).ToString());
        Assert.False(w.H.Logged("Interstitial Ad show is called"));
    }
}
