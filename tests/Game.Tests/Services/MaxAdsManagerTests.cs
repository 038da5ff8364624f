using Ironyard.Content.Scenes;
using Ironyard.Game.Services;

namespace Ironyard.Game.Tests.Services;

public class MaxAdsManagerTests
{
    const double Frame = 0.05;

    [Fact]
    public void Failed_loads_back_off_from_2_to_64_seconds_and_stay_at_64()
    {
        using var w = new AdWorld(loadFail: "rewarded");
        var ads = w.Manager();
        // Start a clean run of failures: the first-load failures are shared with other formats' loads.
        ads.CancelInvoke();
        ads.retryAttempt = 0;
        int before = w.TimesOf("failedShow", "Rewarded Video").Count;
        ads.LoadRewardedAd();
        Assert.True(w.H.StepUntil(() => w.TimesOf("failedShow", "Rewarded Video").Count >= before + 8, maxFrames: 20_000));

        var times = w.TimesOf("failedShow", "Rewarded Video").Skip(before).Take(8).ToList();
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        var expected = new double[] { 2, 4, 8, 16, 32, 64, 64 };
        Assert.Equal(expected.Length, gaps.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(gaps[i], expected[i], expected[i] + 2 * Frame);
    }

    [Fact]
    public void A_successful_load_of_another_format_resets_the_shared_counter()
    {
        using var w = new AdWorld(loadFail: "rewarded");
        var ads = w.Manager();
        ads.CancelInvoke();
        ads.retryAttempt = 0;
        ads.LoadRewardedAd();
        w.H.StepUntil(() => ads.retryAttempt == 3);

        // The image interstitial is shown, closes by itself and loads again.
        int loadsBefore = w.TimesOf("loaded", "Image Interstitial").Count;
        ads.ShowImageInterstitial();
        Assert.True(w.H.StepUntil(() => w.TimesOf("loaded", "Image Interstitial").Count > loadsBefore));
        Assert.Equal(0, ads.retryAttempt);

        int failures = w.TimesOf("failedShow", "Rewarded Video").Count;
        w.H.StepUntil(() => w.TimesOf("failedShow", "Rewarded Video").Count == failures + 2, maxFrames: 5000);
        var t = w.TimesOf("failedShow", "Rewarded Video");
        Assert.InRange(t[^1] - t[^2], 2, 2 + 2 * Frame);
    }

    [Fact]
    public void No_ready_rewarded_ad_neither_pays_nor_touches_the_reward()
    {
        using var w = new AdWorld(loadFail: "rewarded");
        var ads = w.Manager();
        int paid = 0;
        Action reward = () => paid++;
        ads.RewardUser = reward;
        int mark = w.Events.Count;

        ads.ShowRewardedAd();
        w.H.Advance(3f);

        Assert.Equal(0, paid);
        Assert.Same(reward, ads.RewardUser);
        Assert.Null(AdOverlay.Fullscreen);
        Assert.DoesNotContain(w.Since(mark), e => e.Action == "show");
    }

    [Fact]
    public void Load_failure_of_the_rewarded_ad_tells_the_optional_listener()
    {
        using var w = new AdWorld(loadFail: "rewarded");
        var ads = w.Manager(settle: false);
        int told = 0;
        ads.AdNotAvalible = () => told++;
        w.H.Step(3);
        Assert.Equal(1, told);
    }

    [Fact]
    public void A_reward_set_once_is_paid_by_each_rewarded_ad_that_runs_to_the_end()
    {
        using var w = new AdWorld();
        var ads = w.Manager();
        int paid = 0;
        ads.RewardUser = () => paid++;

        for (int i = 1; i <= 2; i++)
        {
            Assert.True(AdMediation.IsRewardedAdReady("rewarded"));
            ads.ShowRewardedAd();
            Assert.True(w.H.StepUntil(() => paid == i && AdMediation.IsRewardedAdReady("rewarded"), maxFrames: 200));
        }
        Assert.Equal(2, paid);
        Assert.NotNull(ads.RewardUser);
    }

    [Fact]
    public void Start_up_and_a_video_interstitial_send_the_exact_ad_events_in_order()
    {
        using var w = new AdWorld();
        var ads = w.Manager();
        Assert.Equal("loaded/appOpen/Applovin/AppOpen", w.Events[0].Event.ToString());
        var startUp = w.Events.Select(e => e.Event.ToString()).ToList();
        foreach (var line in new[]
                 {
                     "loaded/interstitial/Applovin/Image Interstitial", "loaded/interstitial/Applovin/Video Interstitial",
                     "loaded/interstitial/Applovin/CP Interstitial", "loaded/rewardedVideo/Applovin/Rewarded Video",
                     "loaded/banner/Applovin/Banner", "show/banner/Applovin/Banner", "loaded/banner/Applovin/Big Banner",
                     "loaded/banner/Applovin/Big Image Banner", "loaded/banner/Applovin/CP Banner",
                 })
            Assert.Contains(line, startUp);
        Assert.True(ads.isImageMRECAdReady);

        int mark = w.Events.Count;
        ads.ShowVideoInterstitial();
        Assert.True(w.H.StepUntil(() => w.Since(mark).Any(e => e.Action == "loaded"), maxFrames: 200));
        var cycle = w.Since(mark);
        Assert.Equal(new[]
        {
            "show/interstitial/Applovin/Video Interstitial",
            "rewardReceived/interstitial/Applovin/Video Interstitial",
            "loaded/interstitial/Applovin/Video Interstitial",
        }, cycle.Select(e => e.ToString()));

        var fields = cycle[1].Fields!.Value;
        Assert.Equal(new[] { "Ad Placement", "Ad NetworkPlacement", "Ad Revenue", "Ad NetworkName", "Ad AdUnitIdentifier" },
            fields.EnumerateObject().Select(p => p.Name));
        Assert.Equal("inter-video", fields.GetProperty("Ad AdUnitIdentifier").GetString());
        Assert.True(w.H.Logged("Test Log Inter Video-> Revenue : "));
        Assert.True(w.H.Logged(" NetworkName :House -- Creative Identifier: "));
    }

    [Theory]
    [InlineData("inter-image")]
    [InlineData("inter-cp")]
    public void A_notice_for_one_interstitial_runs_no_other_interstitial_handler(string shown)
    {
        using var w = new AdWorld();
        var ads = w.Manager();
        int mark = w.Events.Count;
        if (shown == "inter-image") ads.ShowImageInterstitial(); else ads.ShowCPInterstitial();
        w.H.StepUntil(() => w.Since(mark).Any(e => e.Action == "loaded"), maxFrames: 200);
        var placement = shown == "inter-image" ? "Image Interstitial" : "CP Interstitial";
        Assert.All(w.Since(mark), e => Assert.Equal(placement, e.Placement));
    }

    [Fact]
    public void A_show_failure_reports_and_reloads_without_paying()
    {
        using var w = new AdWorld(loadFail: "rewarded:show");
        var ads = w.Manager();
        int paid = 0;
        ads.RewardUser = () => paid++;
        int mark = w.Events.Count;
        ads.ShowRewardedAd();
        w.H.Step(5);
        Assert.Equal(0, paid);
        Assert.Equal(new[] { "show/rewardedVideo/Applovin/Rewarded Video", "failedShow/rewardedVideo/Applovin/Rewarded Video",
                             "loaded/rewardedVideo/Applovin/Rewarded Video" }, w.Since(mark).Select(e => e.ToString()));
    }

    [Fact]
    public void A_failed_big_image_banner_is_recreated_while_the_other_views_only_report()
    {
        using var w = new AdWorld(loadFail: "mrec");
        var ads = w.Manager(settle: false);
        w.H.Step(8);
        Assert.False(ads.isImageMRECAdReady);
        Assert.Single(w.TimesOf("failedShow", "Big Image Banner"));

        // Re-created after the back-off (a re-creation is a new load), with its own counter.
        w.H.Advance(2f + 4f + 0.2f);
        var failures = w.TimesOf("failedShow", "Big Image Banner");
        Assert.Equal(3, failures.Count);
        Assert.InRange(failures[1] - failures[0], 2, 2 + 2 * Frame);
        Assert.InRange(failures[2] - failures[1], 4, 4 + 2 * Frame);
        Assert.Single(w.TimesOf("failedShow", "Big Banner"));
        Assert.Single(w.TimesOf("failedShow", "CP Banner"));
        Assert.Equal(0, ads.retryAttempt);
    }

    [Fact]
    public void Shows_before_initialisation_do_nothing()
    {
        using var w = new AdWorld();
        var ads = w.Manager(settle: false);
        ads.ShowRewardedAd();
        ads.ShowImageInterstitial();
        ads.ShowVideoInterstitial();
        Assert.Null(AdOverlay.Fullscreen);
        Assert.DoesNotContain(w.Events, e => e.Event.Action == "show");
    }

    [Fact]
    public void A_second_manager_from_a_reloaded_scene_leaves_the_first_and_does_not_initialise_again()
    {
        using var w = new AdWorld();
        SceneManager.Register(0, "Menu", _ =>
        {
            var go = new GameObject("Ads");
            go.AddComponent<MaxAdsManager>().AndroidAdData = AdWorld.TestData();
        });
        w.H.LoadScene(0);
        w.H.Step(3);
        var first = MaxAdsManager.instance;
        Assert.NotNull(first);

        w.H.LoadScene(0);
        w.H.Step(3);
        Assert.Same(first, MaxAdsManager.instance);
        Assert.Single(Object.FindObjectsOfType<MaxAdsManager>());

        int mark = w.Events.Count;
        first!.ShowImageInterstitial();
        w.H.StepUntil(() => w.Since(mark).Any(e => e.Action == "loaded"), maxFrames: 200);
        Assert.Equal(3, w.Since(mark).Count);
        Assert.Single(w.Events, e => e.Event.ToString() == "loaded/appOpen/Applovin/AppOpen");
    }

    [Fact]
    public void Resuming_the_application_offers_the_app_open_ad_and_pausing_does_not()
    {
        using var w = new AdWorld();
        var ads = w.Manager();
        Assert.True(AdMediation.IsAppOpenAdReady("appopen"));
        int mark = w.Events.Count;

        Application.SetPaused(true);
        Assert.Empty(w.Since(mark));
        Application.SetPaused(false);
        Assert.Equal("show/appOpen/Applovin/AppOpen", Assert.Single(w.Since(mark)).ToString());
        Assert.NotNull(AdOverlay.Fullscreen);
    }

    [Fact]
    public void Closing_the_image_panel_again_and_again_recreates_the_banners_but_each_notice_runs_once()
    {
        using var w = new AdWorld();
        var ads = w.Manager();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var panel = AdsSetup.BuildImagePanel(canvas.transform, ads);

        for (int round = 0; round < 3; round++)
        {
            ads.ShowBigImageBannerAd();
            Assert.True(panel.gameObject.activeSelf);
            Assert.Equal(0f, Time.timeScale);
            w.H.Step(2);
            Assert.DoesNotContain(AdOverlay.AdViews, v => v.AdUnitId is "banner" or "mrec-big");

            int mark = w.Events.Count;
            int logs = w.H.Log.Count(l => l.Contains("Test Log Banner-> "));
            panel.CloseAD();
            Assert.False(panel.gameObject.activeSelf);
            Assert.Equal(1f, Time.timeScale);
            w.H.Step(3);

            Assert.Contains(AdOverlay.AdViews, v => v.AdUnitId == "banner");
            Assert.Contains(AdOverlay.AdViews, v => v.AdUnitId == "mrec-big");
            Assert.Equal(logs + 1, w.H.Log.Count(l => l.Contains("Test Log Banner-> ")));
            var after = w.Since(mark).Select(e => e.ToString()).ToList();
            Assert.Single(after, e => e == "loaded/banner/Applovin/Banner");
            Assert.Single(after, e => e == "loaded/banner/Applovin/Big Banner");
        }
    }
}
