using Ironyard.Content.Scenes;
using Ironyard.Game.Services;

namespace Ironyard.Game.Tests.Services;

public class MaxAdsManagerTests
{
    /// <summary>
    /// Equals AdWorld's default dt; the tolerances written as 2 * Frame hold only for worlds made
    /// without another dt.
    /// </summary>
    const double Frame = 0.05;

    [Fact]
    public void Failed_loads_back_off_from_2_to_64_seconds_and_stay_at_64()
    {
        using var w = new AdWorld(loadFail: "rewarded");
        var ads = w.Manager();
        // Start a clean run of failures: the first-load failures are shared with other formats' loads.
        ads.CancelInvoke();
        ads.retryAttempt = 0;
        // Failures from start-up are already in the list; counting them first lets the test skip
        // them and measure only its own run.
        int before = w.TimesOf("failedShow", "Rewarded Video").Count;
        ads.LoadRewardedAd();
        // Eight failures give seven gaps of 190 s in total, about 3,800 frames of 0.05 s, so the
        // limit is reached only if the retries stop.
        Assert.True(w.H.StepUntil(() => w.TimesOf("failedShow", "Rewarded Video").Count >= before + 8, maxFrames: 20_000));

        var times = w.TimesOf("failedShow", "Rewarded Video").Skip(before).Take(8).ToList();
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        var expected = new double[] { 2, 4, 8, 16, 32, 64, 64 };
        Assert.Equal(expected.Length, gaps.Count);
        // A gap may exceed the wait by up to two frames, because the retry and its answer fall on
        // whole frames, but it may not be shorter.
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(gaps[i], expected[i], expected[i] + 2 * Frame);
    }

    [Theory]
    [InlineData(nameof(MaxAdsManager.ShowImageInterstitial), "Image Interstitial")]
    [InlineData(nameof(MaxAdsManager.ShowVideoInterstitial), "Video Interstitial")]
    [InlineData(nameof(MaxAdsManager.ShowCPInterstitial), "CP Interstitial")]
    public void A_successful_load_of_another_format_resets_the_shared_counter(string show, string placement)
    {
        using var w = new AdWorld(loadFail: "rewarded");
        var ads = w.Manager();
        ads.CancelInvoke();
        ads.retryAttempt = 0;
        ads.LoadRewardedAd();
        // Three failures in a row leave a retry waiting 8 s, long enough for the interstitial to
        // run its one-second countdown and load again before it.
        w.H.StepUntil(() => ads.retryAttempt == 3);

        // The interstitial is shown, closes by itself and loads again.
        int loadsBefore = w.TimesOf("loaded", placement).Count;
        typeof(MaxAdsManager).GetMethod(show)!.Invoke(ads, null);
        Assert.True(w.H.StepUntil(() => w.TimesOf("loaded", placement).Count > loadsBefore));
        Assert.Equal(0, ads.retryAttempt);

        int failures = w.TimesOf("failedShow", "Rewarded Video").Count;
        // The first of these two failures comes from the retry scheduled before the reset. It
        // raises the counter from 0 to 1, so the second follows 2 s later; without the reset it
        // would be the fourth failure and wait 16 s.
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
        // The reward stays assigned after a refused show, so a later ad can still pay it.
        Assert.Same(reward, ads.RewardUser);
        Assert.Null(AdOverlay.Fullscreen);
        Assert.DoesNotContain(w.Since(mark), e => e.Action == "show");
    }

    [Fact]
    public void Load_failure_of_the_rewarded_ad_tells_the_optional_listener()
    {
        using var w = new AdWorld(loadFail: "rewarded");
        // Without settling, no load has been answered yet and the listener is attached in time for
        // the first failure.
        var ads = w.Manager(settle: false);
        int told = 0;
        ads.AdNotAvalible = () => told++;
        w.H.Step(3);
        // The first retry is at least 2 s away, so three frames can hold one failure of this ad
        // only.
        Assert.Equal(1, told);
    }

    [Fact]
    public void A_reward_set_once_is_paid_by_each_rewarded_ad_that_runs_to_the_end()
    {
        using var w = new AdWorld();
        var ads = w.Manager();
        int paid = 0;
        Action reward = () => paid++;
        ads.RewardUser = reward;

        for (int i = 1; i <= 2; i++)
        {
            Assert.True(AdMediation.IsRewardedAdReady("rewarded"));
            ads.ShowRewardedAd();
            // Waiting for the payment and for the next ad to be ready lets the second round show a
            // newly loaded ad instead of being refused.
            Assert.True(w.H.StepUntil(() => paid == i && AdMediation.IsRewardedAdReady("rewarded"), maxFrames: 200));
        }
        Assert.Equal(2, paid);
        Assert.Same(reward, ads.RewardUser);
    }

    [Fact]
    public void Start_up_and_a_video_interstitial_send_the_exact_ad_events_in_order()
    {
        using var w = new AdWorld();
        var ads = w.Manager();
        // The app-open load must be the first event of all; the other start-up lines are checked
        // for presence and not for order.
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
        // The full sequence is compared, so an extra or repeated notice fails the test just as a
        // missing one does.
        Assert.Equal(new[]
        {
            "show/interstitial/Applovin/Video Interstitial",
            "rewardReceived/interstitial/Applovin/Video Interstitial",
            "loaded/interstitial/Applovin/Video Interstitial",
        }, cycle.Select(e => e.ToString()));

        // The second event carries the revenue report; its field names are compared in order
        // because they go to analytics exactly as written.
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
        // Interstitials of every unit answer through the same kind of notice, so an event with
        // another placement would mean that a handler did not check the unit id.
        Assert.All(w.Since(mark), e => Assert.Equal(placement, e.Placement));
    }

    /// <summary>
    /// Each row holds the show method, the ad unit id, the placement name in analytics and whether
    /// a rewardReceived event is expected between show and loaded.
    /// </summary>
    public static IEnumerable<object[]> Interstitials => new[]
    {
        new object[] { nameof(MaxAdsManager.ShowImageInterstitial), "inter-image", "Image Interstitial", true },
        new object[] { nameof(MaxAdsManager.ShowVideoInterstitial), "inter-video", "Video Interstitial", true },
        new object[] { nameof(MaxAdsManager.ShowCPInterstitial), "inter-cp", "CP Interstitial", false }, // no revenue report
    };

    [Theory]
    [MemberData(nameof(Interstitials))]
    public void An_interstitial_shown_to_its_end_reports_and_loads_the_next(string show, string unit, string placement, bool revenue)
    {
        using var w = new AdWorld();
        var ads = w.Manager();
        int mark = w.Events.Count;
        typeof(MaxAdsManager).GetMethod(show)!.Invoke(ads, null);
        // Showing uses up the loaded ad at once. This check makes the wait below meaningful, since
        // readiness can then come back only through a new load.
        Assert.False(AdMediation.IsInterstitialReady(unit));
        Assert.True(w.H.StepUntil(() => AdMediation.IsInterstitialReady(unit), maxFrames: 200), "a new ad is loaded");
        var expected = new List<string> { "show/interstitial/Applovin/" + placement };
        if (revenue) expected.Add("rewardReceived/interstitial/Applovin/" + placement);
        expected.Add("loaded/interstitial/Applovin/" + placement);
        Assert.Equal(expected, w.Since(mark).Select(e => e.ToString()));
    }

    /// <summary>
    /// Drops the revenue flag, because the theory that uses these rows takes three parameters.
    /// </summary>
    public static IEnumerable<object[]> InterstitialUnits => Interstitials.Select(row => row[..3]);

    [Theory]
    [MemberData(nameof(InterstitialUnits))]
    public void An_interstitial_that_fails_to_show_reports_and_loads_the_next(string show, string unit, string placement)
    {
        // The ":show" suffix makes only the showing fail; loads still succeed, which is why the
        // unit is ready before and after.
        using var w = new AdWorld(loadFail: "interstitial:show");
        var ads = w.Manager();
        Assert.True(AdMediation.IsInterstitialReady(unit));
        int mark = w.Events.Count;
        typeof(MaxAdsManager).GetMethod(show)!.Invoke(ads, null);
        // Five frames are 0.25 s, well below the shortest back-off of 2 s, so the reload after a
        // failed show has to be immediate.
        w.H.Step(5);
        Assert.True(AdMediation.IsInterstitialReady(unit), "a new ad is loaded");
        Assert.Equal(new[] { "show/interstitial/Applovin/" + placement, "failedShow/interstitial/Applovin/" + placement,
                             "loaded/interstitial/Applovin/" + placement }, w.Since(mark).Select(e => e.ToString()));
    }

    [Fact]
    public void The_app_open_ad_loads_the_next_once_dismissed()
    {
        using var w = new AdWorld();
        var ads = w.Manager();
        // The pause and resume stand for the user leaving and returning; the resume is what brings
        // up the app-open ad.
        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.True(AdOverlay.IsFullscreenAdShowing);
        Assert.False(AdMediation.IsAppOpenAdReady("appopen"));
        // The world closes ads by itself after their countdown, so no input is needed to dismiss
        // this one.
        Assert.True(w.H.StepUntil(() => !AdOverlay.IsFullscreenAdShowing, maxFrames: 200));
        Assert.True(w.H.StepUntil(() => AdMediation.IsAppOpenAdReady("appopen"), maxFrames: 10), "the next app-open ad is loaded");
    }

    [Fact]
    public void The_banner_is_black_backed_at_its_anchor_and_hiding_it_destroys_it_until_it_is_created_again()
    {
        using var w = new AdWorld();
        var ads = w.Manager();
        var banner = Assert.Single(AdOverlay.AdViews, v => v.AdUnitId == "banner");
        Assert.Equal(new Color(0f, 0f, 0f, 1f), banner.BackgroundColor);
        Assert.Equal(AdViewPosition.BottomCenter, banner.Position);

        ads.HideBannerAd();
        w.H.Step(2);
        // Hiding removes the view itself, so showing it again finds nothing to show; only
        // InitializeBannerAds below brings it back.
        ads.ShowBannerAd();
        w.H.Step(3);
        Assert.DoesNotContain(AdOverlay.AdViews, v => v.AdUnitId == "banner");

        ads.InitializeBannerAds();
        w.H.Step(3);
        Assert.Single(AdOverlay.AdViews, v => v.AdUnitId == "banner");
    }

    [Fact]
    public void The_big_image_banner_re_creates_one_view_at_a_time_and_a_load_restarts_its_back_off()
    {
        using var w = new AdWorld(loadFail: "mrec");
        var ads = w.Manager(settle: false);
        // Eight frames are 0.4 s: enough for the first load to fail, too short for its re-creation
        // after 2 s.
        w.H.Step(8);
        Assert.Single(w.TimesOf("failedShow", "Big Image Banner"));

        // A second failure notice before the re-creation: still one re-creation, after the longer wait.
        ads.OnBigImageBannerAdLoadFailedEvent("mrec-image", new AdErrorInfo());
        // The notice sent by hand is the latest entry here, and the wait is measured from it and
        // not from the first failure.
        double second = w.TimesOf("failedShow", "Big Image Banner")[^1];
        w.H.Advance(4.2f);
        var failures = w.TimesOf("failedShow", "Big Image Banner");
        // Three means the re-creation due 2 s after the first failure was replaced. Had both
        // stayed scheduled, a further failure would have been recorded by now.
        Assert.Equal(3, failures.Count);
        Assert.InRange(failures[2] - second, 4, 4 + 2 * Frame);

        // A loaded notice in between: the next failure waits the first step of the back-off again.
        ads.OnBigImageBannerAdLoadedEvent("mrec-image", new AdInfo());
        Assert.True(ads.isImageMRECAdReady);
        // Removes any re-creation still pending, so the next failure can come only from the direct
        // call below.
        ads.CancelInvoke(nameof(MaxAdsManager.InitializeBigImageBannerAds));
        ads.InitializeBigImageBannerAds();
        w.H.Step(3);
        failures = w.TimesOf("failedShow", "Big Image Banner");
        Assert.Equal(4, failures.Count);
        w.H.Advance(2.2f);
        failures = w.TimesOf("failedShow", "Big Image Banner");
        Assert.Equal(5, failures.Count);
        // The failure after the loaded notice counts as the first again and waits 2 s; a counter
        // that carried on from the three before would wait 16 s.
        Assert.InRange(failures[4] - failures[3], 2, 2 + 2 * Frame);
    }

    [Fact]
    public void A_show_failure_reports_and_reloads_without_paying()
    {
        using var w = new AdWorld(loadFail: "rewarded:show");
        var ads = w.Manager();
        int paid = 0;
        ads.RewardUser = () => paid++;
        int mark = w.Events.Count;
        // The show is counted even though it fails, so the events run show, failedShow and loaded,
        // while paid stays at 0.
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
        // More than six seconds have passed and these two views have failed once each, so nothing
        // asked for them again.
        Assert.Single(w.TimesOf("failedShow", "Big Banner"));
        Assert.Single(w.TimesOf("failedShow", "CP Banner"));
        // The repeated banner failures must leave the shared counter alone, or they would lengthen
        // the waits of the interstitial and rewarded loads.
        Assert.Equal(0, ads.retryAttempt);
    }

    [Fact]
    public void Each_failed_interstitial_load_is_heard_and_retried_by_a_new_load()
    {
        using var w = new AdWorld(loadFail: "interstitial");
        var ads = w.Manager(settle: false);
        string[] placements = { "Image Interstitial", "Video Interstitial", "CP Interstitial" };
        Assert.True(w.H.StepUntil(() => placements.All(p => w.TimesOf("failedShow", p).Count == 1), maxFrames: 20));
        // A pending call under each method's name shows that all three formats have a retry of
        // their own, although they share one counter.
        Assert.True(ads.IsInvoking(nameof(MaxAdsManager.LoadImageInterstitial)));
        Assert.True(ads.IsInvoking(nameof(MaxAdsManager.LoadVideoInterstitial)));
        Assert.True(ads.IsInvoking(nameof(MaxAdsManager.LoadCPInterstitial)));
        Assert.DoesNotContain(w.Events, e => e.Event.Action == "loaded" && e.Event.Type == "interstitial");

        // The retries ask again: each new load is answered with a new failure.
        w.H.Advance(4.2f);
        // A placement without exactly two failures yields its negated count, so a missing retry
        // gives -1, which falls outside the range and shows the count in the message.
        var gaps = placements.Select(p => w.TimesOf("failedShow", p)).Select(t => t.Count == 2 ? t[1] - t[0] : -t.Count).ToList();
        // The counter is shared: image 1st failure (2 s), video 2nd (4 s), the rewarded load resets it, CP 1st again (2 s).
        var expected = new double[] { 2, 4, 2 };
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(gaps[i], expected[i], expected[i] + 2 * Frame);
    }

    [Theory]
    [InlineData(nameof(MaxAdsManager.InitializeBigImageBannerAds), "Big Image Banner")]
    [InlineData(nameof(MaxAdsManager.InitializeBigBannerAds), "Big Banner")]
    [InlineData(nameof(MaxAdsManager.InitializeBannerAds), "Banner")]
    [InlineData(nameof(MaxAdsManager.InitializeCPBannerAds), "CP Banner")]
    public void A_view_re_created_again_and_again_is_still_heard_once_per_load(string initialise, string placement)
    {
        // Handlers added again on each creation without removing the old ones would report one
        // load several times, up to once per round so far. Four rounds make such a build-up
        // visible, and the count must stay at 1.
        using var w = new AdWorld();
        var ads = w.Manager();
        var create = typeof(MaxAdsManager).GetMethod(initialise)!;
        for (int round = 1; round <= 4; round++)
        {
            int mark = w.Events.Count;
            create.Invoke(ads, null);
            w.H.Step(3);
            Assert.Equal(1, w.Since(mark).Count(e => e.ToString() == "loaded/banner/Applovin/" + placement));
        }
    }

    [Fact]
    public void A_destroyed_manager_hears_no_more_notices_of_the_SDK()
    {
        using var w = new AdWorld();
        var ads = w.Manager();
        int paid = 0;
        ads.RewardUser = () => paid++;
        Object.Destroy(ads.gameObject);
        // The manager is really gone only after the frame ends; the mark and the log count are
        // taken after that, so its last work is not mistaken for a late notice.
        w.H.Step(2);
        int mark = w.Events.Count;
        int logs = w.H.Log.Count(l => l.Contains("Test Log"));

        // Ads shown, views re-created and loads asked for by someone else: the answers reach no handler.
        AdMediation.ShowRewardedAd("rewarded");
        // Two seconds outlast the one-second countdown, so the rewarded ad has run to its end, the
        // moment when a live manager would pay, before the next ad is shown.
        w.H.Advance(2f);
        AdMediation.ShowInterstitial("inter-video");
        w.H.Advance(2f);
        AdMediation.CreateBanner("banner", AdViewPosition.BottomCenter);
        AdMediation.CreateMRec("mrec-image", AdViewPosition.Center);
        AdMediation.LoadRewardedAd("rewarded");
        AdMediation.LoadInterstitial("inter-video");
        w.H.Step(5);

        Assert.Equal(0, paid);
        // The ads and views answer as usual, but analytics events are sent by the manager's
        // handlers, so an empty list shows that none of them ran.
        Assert.Empty(w.Since(mark));
        Assert.Equal(logs, w.H.Log.Count(l => l.Contains("Test Log")));
    }

    [Fact]
    public void Shows_before_initialisation_do_nothing()
    {
        using var w = new AdWorld();
        // No frame has run since the manager was created, so the SDK has not finished initialising
        // and no ad is ready.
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
        // The scene builds a manager each time it loads, so the second LoadScene below meets the
        // one kept from the first.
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
        // The duplicate has to be gone as well, not merely passed over by the static instance.
        Assert.Single(Object.FindObjectsOfType<MaxAdsManager>());

        int mark = w.Events.Count;
        first!.ShowImageInterstitial();
        w.H.StepUntil(() => w.Since(mark).Any(e => e.Action == "loaded"), maxFrames: 200);
        // One cycle is show, rewardReceived and loaded. Handlers registered by both managers would
        // report some of these twice.
        Assert.Equal(3, w.Since(mark).Count);
        // The app-open ad loads at start-up and is not shown in this test, so a second load event
        // would mean a second initialisation.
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
        // No frame runs between the resume and this check: the show event is recorded during
        // SetPaused itself.
        Assert.Equal("show/appOpen/Applovin/AppOpen", Assert.Single(w.Since(mark)).ToString());
        Assert.NotNull(AdOverlay.Fullscreen);
    }

    [Fact]
    public void Closing_the_image_panel_again_and_again_recreates_the_banners_but_each_notice_runs_once()
    {
        using var w = new AdWorld();
        var ads = w.Manager();
        // The panel is built by the same setup code under a canvas, so closing it goes through its
        // own wiring to the manager.
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var panel = AdsSetup.BuildImagePanel(canvas.transform, ads);

        for (int round = 0; round < 3; round++)
        {
            ads.ShowBigImageBannerAd();
            Assert.True(panel.gameObject.activeSelf);
            Assert.Equal(0f, Time.timeScale);
            w.H.Step(2);
            // While the image panel is open the banner and the big banner are destroyed, not just
            // hidden, so closing it has to create them anew.
            Assert.DoesNotContain(AdOverlay.AdViews, v => v.AdUnitId is "banner" or "mrec-big");

            int mark = w.Events.Count;
            // The log keeps growing over the rounds, so each one compares with its own starting
            // count.
            int logs = w.H.Log.Count(l => l.Contains("Test Log Banner-> "));
            panel.CloseAD();
            Assert.False(panel.gameObject.activeSelf);
            Assert.Equal(1f, Time.timeScale);
            w.H.Step(3);

            Assert.Contains(AdOverlay.AdViews, v => v.AdUnitId == "banner");
            Assert.Contains(AdOverlay.AdViews, v => v.AdUnitId == "mrec-big");
            // One more line per round shows that the banner's revenue notice is heard once,
            // however many times the view has been re-created.
            Assert.Equal(logs + 1, w.H.Log.Count(l => l.Contains("Test Log Banner-> ")));
            var after = w.Since(mark).Select(e => e.ToString()).ToList();
            Assert.Single(after, e => e == "loaded/banner/Applovin/Banner");
            Assert.Single(after, e => e == "loaded/banner/Applovin/Big Banner");
        }
    }
}
