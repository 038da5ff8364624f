using Ironyard.Game.Services;

namespace Ironyard.Game.Tests.Services;

/// <summary>Every path that loads an ad again after a failure waits the shared back-off, so a dead ad network costs little.</summary>
public class AdRetryTests
{
    /// <summary>How many asks a back-off makes in the given seconds after a first failure.</summary>
    static int RetriesWithin(double seconds)
    {
        double t = 0;
        for (int attempt = 1, n = 0; ; attempt++, n++)
        {
            t += AdRetry.DelaySeconds(attempt);
            if (t > seconds) return n;
        }
    }

    static List<double> Gaps(List<double> times) => times.Zip(times.Skip(1), (a, b) => b - a).ToList();

    [Fact]
    public void With_every_load_failing_at_once_each_reload_path_settles_at_one_ask_a_minute()
    {
        const float Minutes = 10;
        using var w = new AdWorld(loadFail: "all", dt: 0.1f);
        var ads = w.Manager(settle: false);
        var second = new GameObject("SecondAds").AddComponent<SecondAdsManager>();
        second.AndroidAdData = AdWorld.TestData();

        w.H.Advance(Minutes * 60f);

        var requests = w.TimesOf("request", "net-inter");
        var imageBanner = w.TimesOf("failedShow", "Big Image Banner");
        // The first ask of each comes at start-up; the rest follow the back-off from its first failure.
        foreach (var (name, times) in new[] { ("second SDK interstitial", requests), ("big image banner", imageBanner) })
        {
            int expected = 1 + RetriesWithin(Minutes * 60 - times[0]);
            Assert.True(Math.Abs(times.Count - expected) <= 1, $"{name}: {times.Count} asks in {Minutes} minutes, not about {expected}");
            var gaps = Gaps(times);
            var backOff = new double[] { 2, 4, 8, 16, 32, 64, 64 };
            for (int i = 0; i < backOff.Length; i++)
                Assert.InRange(gaps[i], backOff[i], backOff[i] + 0.5);
        }

        // The last minute of a dead network: a handful of events, not thousands.
        int lastMinute = w.Events.Count(e => e.Time > Minutes * 60 - 60);
        Assert.InRange(lastMinute, 1, 12);
        Assert.False(ads.isImageMRECAdReady);
        Assert.Null(second.interstitialAd);
    }
}
