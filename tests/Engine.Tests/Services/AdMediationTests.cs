/*
 * Drives the ad service through its public calls, one simulated frame at a time, and compares the
 * notices it raises with the ones expected. ServicesRig applies the ad settings and collects
 * notices as text such as "rewarded loaded r1"; AdMediation takes the requests, and AdOverlay
 * tells what is on screen and takes clicks and closes. The usual path is to request, step frames
 * and then read the notices, because an answer comes on a later frame and not inside the call.
 * Screen state and time scale, by contrast, change within the call itself.
 */
namespace Ironyard.Engine.Tests.Services;

public class AdMediationTests
{
    // ---- initialisation and timing ------------------------------------------------------

    [Fact]
    public void Initialisation_is_reported_after_its_delay_and_never_inside_the_call()
    {
        using var rig = new ServicesRig(a => a.InitSeconds = 0.5f, initialise: false);
        AdMediation.InitializeSdk();
        Assert.False(AdMediation.IsInitialized());
        Assert.Empty(rig.Notices);
        // Half a second at 0.02 s a frame is 25 frames: 24 pass in silence and the next one
        // reports.
        rig.H.Step(24);
        Assert.Empty(rig.Notices);
        rig.H.Step();
        Assert.Equal(new[] { "sdk initialised" }, rig.Notices);
        Assert.True(AdMediation.IsInitialized());

        AdMediation.InitializeSdk(); // a second call starts nothing
        // Fifty frames are twice the delay, long enough for a second start to show itself if there
        // were one.
        rig.H.Step(50);
        Assert.Single(rig.Notices);
    }

    [Fact]
    public void Ads_off_never_initialise_so_nothing_loads()
    {
        using var rig = new ServicesRig(a => a.Enabled = false, initialise: false);
        AdMediation.InitializeSdk();
        rig.H.Advance(5f);
        Assert.False(AdMediation.IsInitialized());
        Assert.Empty(rig.Notices);
        // No notice tells the game that ads are off, so the log has to.
        Assert.True(rig.H.Logged("Ads are off"));
    }

    [Theory]
    // latency, frame delta, time frozen, frames until the answer
    [InlineData(1.0f, 0.02f, false, 50)]
    [InlineData(1.0f, 0.02f, true, 50)]
    [InlineData(0.5f, 1f / 60f, false, 30)]
    [InlineData(0.25f, 0.1f, true, 3)]
    [InlineData(0f, 0.02f, false, 1)]
    public void A_load_answers_after_its_latency_in_real_time(float latency, float dt, bool frozen, int frames)
    {
        // The expected frame count is the latency divided by the delta, rounded up, and at least
        // one: 0.25 / 0.1 is 2.5, so 3 frames, and zero latency still takes 1.
        using var rig = new ServicesRig(a => a.LatencySeconds = latency, dt: dt);
        // Freezing game time must not hold the answer back, or a load requested from a paused game
        // would not finish.
        if (frozen) Time.timeScale = 0f;
        AdMediation.LoadRewardedAd("r1");
        Assert.Empty(rig.Notices); // never inside the call
        // Stopping one frame short and then stepping once more pins the exact frame, not just an
        // upper limit.
        rig.H.Step(frames - 1);
        Assert.Empty(rig.Notices);
        Assert.False(AdMediation.IsRewardedAdReady("r1"));
        rig.H.Step();
        Assert.Equal(new[] { "rewarded loaded r1" }, rig.Notices);
        Assert.True(AdMediation.IsRewardedAdReady("r1"));
    }

    [Fact]
    public void Notices_queued_by_a_handler_wait_for_the_next_frame()
    {
        using var rig = new ServicesRig(a => a.LatencySeconds = 0f);
        // -1 stands for "not raised yet", so a handler that did not run fails the checks at the
        // end.
        int loadedFrame = -1, displayedFrame = -1;
        AdMediationCallbacks.Interstitial.OnAdLoadedEvent += (id, _) =>
        {
            loadedFrame = Time.frameCount;
            AdMediation.ShowInterstitial(id); // shows now; its displayed notice comes later
            Assert.True(AdOverlay.IsFullscreenAdShowing);
        };
        AdMediationCallbacks.Interstitial.OnAdDisplayedEvent += (_, _) => displayedFrame = Time.frameCount;
        AdMediation.LoadInterstitial("i1");
        rig.H.Step(3);
        Assert.True(loadedFrame > 0);
        // Delivery in the same pass would let handlers that answer notices with new requests keep
        // one frame busy without end.
        Assert.Equal(loadedFrame + 1, displayedFrame);
    }

    [Fact]
    public void A_second_load_while_one_is_under_way_starts_nothing_and_a_loaded_unit_answers_again()
    {
        using var rig = new ServicesRig(a => a.LatencySeconds = 1f);
        AdMediation.LoadInterstitial("i1");
        rig.H.Step(10);
        AdMediation.LoadInterstitial("i1");
        // The repeated call came at 0.2 s. A load of its own would have answered at 1.2 s, well
        // inside this wait.
        rig.H.Advance(3f);
        Assert.Equal(new[] { "interstitial loaded i1" }, rig.Notices);
        // The unit already holds an ad, so its answer comes on the next frame and does not wait
        // out the 1 s latency again.
        AdMediation.LoadInterstitial("i1");
        rig.H.Step();
        Assert.Equal(new[] { "interstitial loaded i1", "interstitial loaded i1" }, rig.Notices);
    }

    [Fact]
    public void Calls_before_initialisation_do_nothing_but_fail_the_load_on_a_later_frame()
    {
        using var rig = new ServicesRig(initialise: false);
        AdMediation.LoadRewardedAd("r1");
        Assert.Empty(rig.Notices);
        rig.H.Step();
        // Even this immediate refusal goes through the queue, so callers can rely on the answer
        // coming after the call returns.
        Assert.Equal(new[] { $"rewarded loadFailed r1 {AdErrorCode.SdkNotInitialized}" }, rig.Notices);
        // Unlike the load, these calls leave no failure notice: the count stays at one and no view
        // appears.
        AdMediation.ShowRewardedAd("r1");
        AdMediation.CreateBanner("b1", AdViewPosition.TopLeft);
        AdMediation.ShowBanner("b1");
        rig.H.Step(5);
        Assert.Single(rig.Notices);
        Assert.Empty(AdOverlay.AdViews);
    }

    // ---- fill rate, failure injection, determinism --------------------------------------

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 200)]
    [InlineData(0.5f, -1)]
    public void The_fill_rate_decides_how_many_loads_fill(float rate, int expectedFills)
    {
        using var rig = new ServicesRig(a => { a.LatencySeconds = 0f; a.SetFillRate(rate); });
        // Separate unit names are needed, since repeated loads of one unit under way would be
        // merged into one.
        for (int i = 0; i < 200; i++) AdMediation.LoadInterstitial($"i{i}");
        rig.H.Step();
        int fills = rig.Notices.Count(n => n.StartsWith("interstitial loaded", StringComparison.Ordinal));
        int noFills = rig.Notices.Count(n => n.EndsWith(AdErrorCode.NoFill.ToString(), StringComparison.Ordinal));
        // A load must be answered one way or the other; a lost answer would make the sum fall
        // short.
        Assert.Equal(200, fills + noFills);
        // -1 means no exact count can be demanded. At a rate of 0.5 about 100 of 200 fill, with a
        // spread of about 7, so 80 to 120 leaves room for chance.
        if (expectedFills >= 0) Assert.Equal(expectedFills, fills);
        else Assert.InRange(fills, 80, 120);
    }

    /// <summary>
    /// Returns one letter a load, 'F' for filled and '-' for not. A new rig for every call restarts
    /// the random streams from the seed, which makes two patterns comparable.
    /// </summary>
    static string FillPattern(int seed, bool interleaveBanners)
    {
        using var rig = new ServicesRig(a => { a.LatencySeconds = 0f; a.SetFillRate(0.5f); a.Seed = seed; });
        var pattern = new System.Text.StringBuilder();
        for (int i = 0; i < 40; i++)
        {
            // Banner creation starts loads of another format, which would shift the rewarded
            // pattern if both drew from one stream.
            if (interleaveBanners) AdMediation.CreateBanner($"b{i}", AdViewPosition.TopCenter);
            rig.Notices.Clear();
            AdMediation.LoadRewardedAd($"r{i}");
            rig.H.Step();
            pattern.Append(rig.Notices.Contains($"rewarded loaded r{i}") ? 'F' : '-');
        }
        return pattern.ToString();
    }

    [Fact]
    public void Fills_are_deterministic_for_a_seed_and_leave_the_game_random_source_alone()
    {
        string a = FillPattern(7, interleaveBanners: false);
        Assert.Equal(a, FillPattern(7, interleaveBanners: false));
        Assert.Equal(a, FillPattern(7, interleaveBanners: true)); // each format draws from its own stream
        Assert.NotEqual(a, FillPattern(8, interleaveBanners: false));
        // With just one of the letters in it, the pattern would say little about the order of the
        // draws.
        Assert.Contains('F', a);
        Assert.Contains('-', a);

        // The game's random source gives the same numbers with or without ad traffic.
        float[] Draws(bool ads)
        {
            // Both runs get the same seed and step the same number of frames, so ad traffic is the
            // one difference between them.
            using var rig = new ServicesRig(x => x.LatencySeconds = 0f, seed: 99);
            var values = new float[10];
            for (int i = 0; i < values.Length; i++)
            {
                if (ads) { AdMediation.LoadInterstitial($"i{i}"); AdMediation.CreateMRec($"m{i}", AdViewPosition.Center); }
                rig.H.Step();
                values[i] = Random.value;
            }
            return values;
        }
        Assert.Equal(Draws(false), Draws(true));
    }

    /// <summary>
    /// Wraps each format in an object array, the shape xunit wants for the arguments of one theory
    /// case.
    /// </summary>
    public static IEnumerable<object[]> FullscreenFormats() =>
        new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen }.Select(f => new object[] { f });

    [Theory]
    [MemberData(nameof(FullscreenFormats))]
    public void Injected_load_failures_hit_only_their_format(AdFormat failing)
    {
        // A failure is set for a pair of format and kind, so the other two formats must still load
        // under the same settings.
        using var rig = new ServicesRig(a => { a.LatencySeconds = 0.1f; a.SetFailure(new AdFailure(failing, AdFailureKind.Load), true); });
        foreach (var f in new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen })
            ServicesRig.Load(f, "u-" + AdSettings.FormatName(f));
        // Five times the latency, so all three answers are in before they are checked.
        rig.H.Advance(0.5f);
        foreach (var f in new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen })
        {
            string name = AdSettings.FormatName(f);
            string expected = f == failing ? $"{name} loadFailed u-{name} {AdErrorCode.NetworkError}" : $"{name} loaded u-{name}";
            Assert.Contains(expected, rig.Notices);
            Assert.Equal(f != failing, ServicesRig.IsReady(f, "u-" + name));
        }
    }

    [Theory]
    [MemberData(nameof(FullscreenFormats))]
    public void Injected_show_failures_report_a_display_failure_and_spend_the_ad(AdFormat failing)
    {
        using var rig = new ServicesRig(a => { a.LatencySeconds = 0f; a.SetFailure(new AdFailure(failing, AdFailureKind.Show), true); });
        string name = AdSettings.FormatName(failing);
        // Loading works here because just the show is set to fail.
        rig.LoadAndWait(failing, "u1");
        rig.Notices.Clear();
        ServicesRig.Show(failing, "u1");
        Assert.False(AdOverlay.IsFullscreenAdShowing);
        // The failed show must not leave the game frozen, as there is no ad whose closing would
        // give the time back.
        Assert.Equal(1f, Time.timeScale);
        // The ad is used up although it was not displayed, so the game has to load again. A show
        // refused because another ad is up keeps its ad instead.
        Assert.False(ServicesRig.IsReady(failing, "u1"));
        rig.H.Step();
        Assert.Equal(new[] { $"{name} displayFailed u1 {AdErrorCode.DisplayFailed}" }, rig.Notices);
    }

    [Fact]
    public void Injected_banner_load_failures_leave_medium_rectangles_alone()
    {
        // Banners and medium rectangles are both ad views but count as separate formats for
        // failures.
        using var rig = new ServicesRig(a => { a.LatencySeconds = 0f; a.SetFailure(new AdFailure(AdFormat.Banner, AdFailureKind.Load), true); });
        AdMediation.CreateBanner("b1", AdViewPosition.BottomCenter);
        AdMediation.CreateMRec("m1", AdViewPosition.Center);
        AdMediation.ShowBanner("b1");
        AdMediation.ShowMRec("m1");
        rig.H.Step();
        Assert.Contains($"banner loadFailed b1 {AdErrorCode.NetworkError}", rig.Notices);
        Assert.Contains("mrec loaded m1", rig.Notices);
        // The banner was shown too, but without a loaded ad it gets no place among the views.
        Assert.Equal(new[] { "m1" }, AdOverlay.AdViews.Select(v => v.AdUnitId));
    }

    // ---- full-screen ads -----------------------------------------------------------------

    [Theory]
    // close after (s), reward expected
    [InlineData(2f, false)]
    [InlineData(4.9f, false)]
    [InlineData(5f, true)]
    [InlineData(8f, true)]
    public void A_rewarded_ad_pays_only_when_its_countdown_ended_before_the_close(float closeAfter, bool rewarded)
    {
        // The cases sit around the 5 s countdown: closing at 4.9 s pays nothing, closing at
        // exactly 5 s already pays.
        using var rig = new ServicesRig(a => { a.LatencySeconds = 0f; a.SetCountdownSeconds(AdFormat.Rewarded, 5f); });
        rig.LoadAndWait(AdFormat.Rewarded, "r1");
        rig.Notices.Clear();
        AdMediation.ShowRewardedAd("r1", "Double Coins");
        rig.H.Advance(closeAfter);
        Assert.True(AdOverlay.CloseFullscreenAd()); // a rewarded ad can always be skipped
        Assert.False(AdOverlay.IsFullscreenAdShowing);
        rig.H.Step();
        // The order matters to a game that continues on the hidden notice: the reward, if earned,
        // has come before it.
        var expected = new List<string> { "rewarded displayed r1", "rewarded revenue r1" };
        if (rewarded) expected.Add("rewarded reward r1 1");
        expected.Add("rewarded hidden r1");
        Assert.Equal(expected, rig.Notices);
        Assert.Equal(rewarded, rig.H.Logged("Reward granted: rewarded unit r1"));
        Assert.True(rig.H.Logged("Ad shown: rewarded unit r1"));
        // An early close is logged with its own wording, so the log alone explains a missing
        // reward.
        Assert.True(rig.H.Logged(rewarded ? "Ad closed: rewarded unit r1" : "before the countdown ended; no reward"));
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown()
    {
        using var rig = new ServicesRig(a => { a.LatencySeconds = 0f; a.SetCountdownSeconds(AdFormat.Interstitial, 3f); });
        rig.LoadAndWait(AdFormat.Interstitial, "i1");
        AdMediation.ShowInterstitial("i1");
        // One of three seconds has passed, so 2 remain in both the number and the text.
        rig.H.Advance(1f);
        var state = AdOverlay.Fullscreen!;
        Assert.Equal("Advertisement", state.Title);
        Assert.False(state.CloseEnabled);
        Assert.Equal("Close in 2", state.StatusText);
        Assert.Equal(2f, state.RemainingSeconds, 3);
        // The refused close returns false and leaves the ad on screen, so a caller must look at
        // the result.
        Assert.False(AdOverlay.CloseFullscreenAd());
        Assert.True(AdOverlay.IsFullscreenAdShowing);
        rig.H.Advance(2f);
        // Read again after the time has moved, so the test does not depend on the earlier object
        // being updated.
        state = AdOverlay.Fullscreen!;
        Assert.True(state.CloseEnabled);
        Assert.Equal(0f, state.RemainingSeconds);
        Assert.True(AdOverlay.CloseFullscreenAd());
        // With the ad gone there is nothing to close, and a second call reports false without
        // throwing.
        Assert.False(AdOverlay.CloseFullscreenAd());
        Assert.Null(AdOverlay.Fullscreen);
    }

    [Fact]
    public void Gameplay_time_is_frozen_while_an_ad_shows_and_given_back_on_close()
    {
        using var rig = new ServicesRig(a => { a.LatencySeconds = 0f; a.SetCountdownSeconds(AdFormat.AppOpen, 1f); });
        rig.LoadAndWait(AdFormat.AppOpen, "a1");
        Time.timeScale = 0.5f; // the game's own slow motion comes back, not 1
        AdMediation.ShowAppOpenAd("a1");
        // Both clocks are read after the ad opens, so the frozen stretch is measured from its
        // start.
        float gameTime = Time.time, realTime = Time.realtimeSinceStartup;
        rig.H.Advance(2f);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(gameTime, Time.time);
        // Real time runs on for the full 2 s; the countdown depends on this while game time stands
        // still.
        Assert.Equal(realTime + 2f, Time.realtimeSinceStartup, 3);
        Assert.True(AdOverlay.CloseFullscreenAd());
        // The scale is back inside the close call, before a frame has run; the step below then
        // shows game time moving again.
        Assert.Equal(0.5f, Time.timeScale);
        rig.H.Step();
        Assert.True(Time.time > gameTime);
    }

    [Fact]
    public void One_full_screen_ad_at_a_time_and_the_refused_one_stays_loaded()
    {
        using var rig = new ServicesRig(a => a.LatencySeconds = 0f);
        rig.LoadAndWait(AdFormat.Interstitial, "i1");
        rig.LoadAndWait(AdFormat.Rewarded, "r1");
        rig.Notices.Clear();
        AdMediation.ShowInterstitial("i1");
        AdMediation.ShowRewardedAd("r1");
        rig.H.Step();
        // Looked up with Contains, since the interstitial's own notices are in the list as well.
        Assert.Contains($"rewarded displayFailed r1 {AdErrorCode.FullscreenAdAlreadyShowing}", rig.Notices);
        Assert.Equal(AdFormat.Interstitial, AdOverlay.Fullscreen!.Format);
        // A refusal costs nothing: the rewarded ad can be shown later without a new load.
        Assert.True(AdMediation.IsRewardedAdReady("r1"));
    }

    [Fact]
    public void Showing_a_unit_with_no_ad_reports_a_display_failure()
    {
        using var rig = new ServicesRig();
        // The rig is initialised here, so the missing ad is reported; the same call before
        // initialisation stays silent.
        AdMediation.ShowInterstitial("nothing");
        rig.H.Step();
        Assert.Equal(new[] { $"interstitial displayFailed nothing {AdErrorCode.AdNotReady}" }, rig.Notices);
        Assert.False(AdOverlay.IsFullscreenAdShowing);
    }

    [Fact]
    public void Clicks_on_a_full_screen_ad_are_reported()
    {
        using var rig = new ServicesRig(a => a.LatencySeconds = 0f);
        // With no ad on screen the click is not taken.
        Assert.False(AdOverlay.ClickAd());
        rig.LoadAndWait(AdFormat.Interstitial, "i1");
        AdMediation.ShowInterstitial("i1");
        Assert.True(AdOverlay.ClickAd());
        rig.H.Step();
        Assert.Contains("interstitial clicked i1", rig.Notices);
    }

    [Fact]
    public void Unattended_runs_close_ads_when_the_countdown_ends()
    {
        using var rig = new ServicesRig(a => { a.LatencySeconds = 0f; a.AutoClose = true; a.SetCountdownSeconds(AdFormat.Rewarded, 1f); });
        rig.LoadAndWait(AdFormat.Rewarded, "r1");
        AdMediation.ShowRewardedAd("r1");
        // A 1 s countdown is 50 frames, so after 49 the ad must still be up. The two further
        // frames leave one spare for the close.
        rig.H.Step(49);
        Assert.True(AdOverlay.IsFullscreenAdShowing);
        rig.H.Step(2);
        Assert.False(AdOverlay.IsFullscreenAdShowing);
        Assert.Equal(1f, Time.timeScale);
        // The automatic close waits for the countdown, so the reward is earned just as by a player
        // who watched to the end.
        Assert.Contains("rewarded reward r1 1", rig.Notices);
    }

    [Fact]
    public void The_ad_information_carries_what_the_game_reports()
    {
        using var rig = new ServicesRig(a => a.LatencySeconds = 0.5f);
        // Kept from the two events so that the load's information can be compared with the
        // impression's.
        AdInfo? loaded = null, paid = null;
        AdMediationCallbacks.Rewarded.OnAdLoadedEvent += (_, i) => loaded = i;
        AdMediationCallbacks.Rewarded.OnAdRevenuePaidEvent += (_, i) => paid = i;
        rig.LoadAndWait(AdFormat.Rewarded, "r1");
        AdMediation.ShowRewardedAd("r1", "Unlock Level");
        rig.H.Step();
        Assert.NotNull(loaded);
        Assert.NotNull(paid);
        Assert.Equal("r1", paid.AdUnitIdentifier);
        Assert.Equal("REWARDED", paid.AdFormat);
        Assert.Equal("House", paid.NetworkName);
        Assert.Equal("Unlock Level", paid.Placement);
        // The placement belongs to the show call. Still being empty here proves that showing did
        // not write into the information handed out at load.
        Assert.Equal("", loaded.Placement);
        Assert.StartsWith("house-", paid.CreativeIdentifier);
        // Creative and revenue are fixed when the ad loads, so a game can match the impression to
        // the load.
        Assert.Equal(loaded.CreativeIdentifier, paid.CreativeIdentifier);
        Assert.Equal(loaded.Revenue, paid.Revenue);
        Assert.InRange(paid.Revenue, 0.0001, 0.05);
        Assert.Equal("estimated", paid.RevenuePrecision);
        // The configured 0.5 s latency, given in milliseconds.
        Assert.Equal(500, paid.LatencyMillis);
        Assert.NotEqual("", paid.NetworkPlacement);
    }

    [Fact]
    public void A_throwing_handler_does_not_keep_the_notice_from_the_others()
    {
        using var rig = new ServicesRig(a => a.LatencySeconds = 0f);
        // The exception has to end up in the log here; rethrown, it would leave the frame and fail
        // the test.
        Runtime.RethrowExceptions = false;
        AdMediationCallbacks.Interstitial.OnAdLoadedEvent += (_, _) => throw new InvalidOperationException("boom");
        // Added after the throwing handler on purpose: a plain multicast call stops at the first
        // exception and would not reach this one.
        AdMediationCallbacks.Interstitial.OnAdLoadedEvent += (id, _) => rig.Notices.Add("second " + id);
        AdMediation.LoadInterstitial("i1");
        rig.H.Step();
        Assert.Contains("interstitial loaded i1", rig.Notices);
        Assert.Contains("second i1", rig.Notices);
        Assert.True(rig.H.Logged("boom"));
    }

    [Fact]
    public void Subscribers_go_with_an_engine_reset()
    {
        // Builds and disposes a rig so that the harness below starts after an earlier set of
        // subscribers.
        using (var rig = new ServicesRig(a => a.LatencySeconds = 0f)) { }
        using var h = new EngineHarness();
        int heard = 0;
        AdMediationCallbacks.OnSdkInitializedEvent += _ => heard++;
        AdMediation.InitializeSdk(); // installs defaults on first use
        h.Advance(1f);
        // One initialisation gives exactly one call to the handler added in the new harness.
        Assert.Equal(1, heard);
    }

    // ---- ad views ------------------------------------------------------------------------

    [Theory]
    [InlineData(AdViewPosition.TopLeft, 0f, 1f, 0f, 670f)]
    [InlineData(AdViewPosition.TopCenter, 0.5f, 1f, 480f, 670f)]
    [InlineData(AdViewPosition.TopRight, 1f, 1f, 960f, 670f)]
    [InlineData(AdViewPosition.CenterLeft, 0f, 0.5f, 0f, 335f)]
    [InlineData(AdViewPosition.Center, 0.5f, 0.5f, 480f, 335f)]
    [InlineData(AdViewPosition.CenterRight, 1f, 0.5f, 960f, 335f)]
    [InlineData(AdViewPosition.BottomLeft, 0f, 0f, 0f, 0f)]
    [InlineData(AdViewPosition.BottomCenter, 0.5f, 0f, 480f, 0f)]
    [InlineData(AdViewPosition.BottomRight, 1f, 0f, 960f, 0f)]
    public void Banners_sit_at_their_anchor(AdViewPosition position, float ax, float ay, float x, float y)
    {
        using var rig = new ServicesRig(a => a.LatencySeconds = 0f);
        AdMediation.CreateBanner("b1", position);
        AdMediation.ShowBanner("b1");
        rig.H.Step();
        var view = Assert.Single(AdOverlay.AdViews);
        Assert.Equal(position, view.Position);
        Assert.Equal(new Vector2(ax, ay), view.Anchor);
        Assert.Equal(new Vector2(320f, 50f), view.Size);
        // Coordinates start at the bottom left. The room left over, 1280 - 320 = 960 and 720 - 50
        // = 670, is multiplied by the anchor: the centre gives 480 and 335.
        var rect = AdViewLayout.ScreenRect(view.Position, view.Size, 1280f, 720f);
        Assert.Equal(new Rect(x, y, 320f, 50f), rect);
    }

    [Fact]
    public void An_ad_view_shows_once_loaded_and_shown_and_pays_one_impression_per_ad()
    {
        using var rig = new ServicesRig(a => { a.LatencySeconds = 1f; a.BannerRefreshSeconds = 10f; });
        AdMediation.CreateMRec("m1", AdViewPosition.BottomRight);
        AdMediation.ShowMRec("m1");
        // Ten frames are 0.2 s, well short of the 1 s latency.
        rig.H.Step(10);
        Assert.Empty(AdOverlay.AdViews); // shown but nothing loaded yet
        rig.H.Advance(1f);
        Assert.Equal(new[] { "mrec loaded m1", "mrec revenue m1" }, rig.Notices);
        var view = Assert.Single(AdOverlay.AdViews);
        Assert.Equal(AdViewLayout.MRecSize, view.Size);

        AdMediation.HideMRec("m1");
        // Hiding works at once, without a frame in between.
        Assert.Empty(AdOverlay.AdViews);
        AdMediation.ShowMRec("m1");
        rig.H.Step();
        Assert.Equal(2, rig.Notices.Count); // the same ad on screen again pays nothing more

        // Ten seconds until the refresh and one of latency for the new ad make 11.
        rig.H.Advance(11f); // the refresh brings a new ad and a new impression
        Assert.Equal(new[] { "mrec loaded m1", "mrec revenue m1", "mrec loaded m1", "mrec revenue m1" }, rig.Notices);

        AdMediation.DestroyMRec("m1");
        Assert.Empty(AdOverlay.AdViews);
        // Long enough for at least two more refreshes, had the destroyed view kept its timer.
        rig.H.Advance(30f);
        Assert.Equal(4, rig.Notices.Count);
    }

    [Fact]
    public void Recreating_a_view_drops_the_old_load_and_starts_a_new_one()
    {
        using var rig = new ServicesRig(a => a.LatencySeconds = 1f);
        AdMediation.CreateBanner("b1", AdViewPosition.TopLeft);
        rig.H.Advance(0.5f);
        // The first load was due at 1.0 s and the new one, begun at 0.5 s, is due at 1.5 s.
        AdMediation.CreateBanner("b1", AdViewPosition.BottomRight);
        AdMediation.SetBannerBackgroundColor("b1", Color.black);
        rig.H.Advance(0.6f);
        // At 1.1 s the old load would have answered, so silence shows that it was dropped; by 1.6
        // s the new one has reported once.
        Assert.Empty(rig.Notices);
        rig.H.Advance(0.5f);
        Assert.Equal(new[] { "banner loaded b1" }, rig.Notices);
        AdMediation.ShowBanner("b1");
        var view = Assert.Single(AdOverlay.AdViews);
        Assert.Equal(AdViewPosition.BottomRight, view.Position);
        // The colour was set while the load was still running and must last until the view is
        // shown.
        Assert.Equal(Color.black, view.BackgroundColor);
    }

    [Fact]
    public void A_click_on_a_banner_reports_click_expand_and_collapse()
    {
        using var rig = new ServicesRig(a => a.LatencySeconds = 0f);
        AdMediation.CreateBanner("b1", AdViewPosition.BottomCenter);
        // The banner exists but has not been shown, so it cannot be clicked.
        Assert.False(AdOverlay.ClickAdView("b1"));
        AdMediation.ShowBanner("b1");
        rig.H.Step();
        rig.Notices.Clear();
        Assert.True(AdOverlay.ClickAdView("b1"));
        Assert.Empty(rig.Notices);
        rig.H.Step();
        // One click queues all three notices, and they arrive together on the next frame in this
        // order.
        Assert.Equal(new[] { "banner clicked b1", "banner expanded b1", "banner collapsed b1" }, rig.Notices);
    }
}
