/*
 * Exercises AdNetwork, NetworkInterstitialAd and AdOverlay on a stepped engine, where callbacks
 * arrive on later frames and not inside the call that caused them. Start builds the harness and
 * installs the services; a test then usually initialises the network, moves time with Step or
 * Advance, and checks what has arrived. Tests that show an ad get it from LoadOne, which wires the
 * ad's events into a journal of strings, so that the order of notices can be asserted. The checks
 * before and after a step are the point: state changes at once, notices come later.
 */
namespace Ironyard.Engine.Tests.Services;

public class AdNetworkTests
{
    static EngineHarness Start(Action<AdSettings>? edit = null)
    {
        var h = new EngineHarness();
        var s = new ServicesSettings();
        // At the 0.02 s frame used here these are 10 frames to initialise and 25 to load; the
        // frame counts asserted below rest on both.
        s.Ads.InitSeconds = 0.2f;
        s.Ads.LatencySeconds = 0.5f;
        // Runs after the timings and before Install, so a test can override either one and the
        // services start with the final values.
        edit?.Invoke(s.Ads);
        SdkServices.Install(s);
        return h;
    }

    /// <summary>
    /// The network must be initialised first, or the load answers with an error. The load's answer
    /// is journal entry 0 and the ad's own notices follow from entry 1, which the callers' indexes
    /// rely on.
    /// </summary>
    static NetworkInterstitialAd LoadOne(EngineHarness h, List<string> journal)
    {
        NetworkInterstitialAd? loaded = null;
        NetworkInterstitialAd.Load("net-1", new AdRequest(), (ad, err) => { loaded = ad; journal.Add(err is null ? "loaded" : "error " + err.GetCode()); });
        // An error ends this wait too, so the null check that follows is what tells a loaded ad
        // from a failed load.
        Assert.True(h.StepUntil(() => journal.Count > 0, 200));
        Assert.NotNull(loaded);
        var a = loaded!;
        a.OnAdFullScreenContentOpened += () => journal.Add("opened");
        a.OnAdImpressionRecorded += () => journal.Add("impression");
        a.OnAdPaid += v => journal.Add($"paid {v.CurrencyCode} {v.Value}");
        a.OnAdClicked += () => journal.Add("clicked");
        a.OnAdFullScreenContentClosed += () => journal.Add("closed");
        a.OnAdFullScreenContentFailed += e => journal.Add("failed " + e.GetMessage());
        return a;
    }

    [Fact]
    public void Initialise_load_show_and_close_come_as_notices_on_later_frames()
    {
        using var h = Start();
        AdNetwork.RaiseAdEventsOnMainThread = true;
        int initFrame = -1;
        AdNetwork.Initialize(status =>
        {
            initFrame = Time.frameCount;
            Assert.Equal(AdapterState.Ready, status.AdapterStatusMap["House"].InitializationState);
        });
        // Initialize only starts the work: 0.2 s at 0.02 s a frame puts the callback on frame 10.
        Assert.False(AdNetwork.IsInitialized);
        h.Step(10);
        Assert.Equal(10, initFrame);

        var journal = new List<string>();
        int frame = Time.frameCount;
        var ad = LoadOne(h, journal);
        Assert.Equal(frame + 25, Time.frameCount); // 0.5 s at 0.02 s a frame
        Assert.True(ad.CanShowAd());
        Assert.StartsWith("house-", ad.GetResponseInfo().GetResponseId());

        ad.Show();
        // Show takes the screen and stops game time within the call, but its notices wait for the
        // next step, so the journal still holds only the load.
        Assert.Equal(new[] { "loaded" }, journal);
        Assert.Equal(AdFormat.NetworkInterstitial, AdOverlay.Fullscreen!.Format);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(ad.CanShowAd());
        h.Step();
        // One step delivers three notices together; the subtracted 1 is the "loaded" entry.
        Assert.Equal(3, journal.Count - 1);
        Assert.Equal("opened", journal[1]);
        Assert.Equal("impression", journal[2]);
        // Only the shape of the payment is pinned: US dollars and a whole value of four or five
        // digits.
        Assert.Matches(@"^paid USD \d{4,5}$", journal[3]);

        AdOverlay.ClickAd();
        h.Advance(3f);
        Assert.True(AdOverlay.CloseFullscreenAd());
        Assert.Equal(1f, Time.timeScale);
        h.Step();
        // Skips loaded, opened, impression and paid, leaving what the click and the close added.
        Assert.Equal(new[] { "clicked", "closed" }, journal.Skip(4));

        ad.Show(); // spent
        h.Step();
        Assert.Equal("failed The ad has already been shown.", journal[^1]);
    }

    /// <summary>
    /// The two rows keep the causes apart: a fill rate of 0 with nothing injected gives code 3,
    /// while a fill rate of 1 leaves the injected failure as the only cause of code 2.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 0f)] // no fill
    [InlineData(true, 2, 1f)]  // failure injected by the settings
    public void Failed_loads_answer_with_an_error(bool inject, int code, float fill)
    {
        using var h = Start(a =>
        {
            a.SetFillRate(AdFormat.NetworkInterstitial, fill);
            if (inject) a.SetFailure(new AdFailure(AdFormat.NetworkInterstitial, AdFailureKind.Load), true);
        });
        AdNetwork.Initialize(_ => { });
        h.Advance(0.2f);
        LoadAdError? error = null;
        bool called = false;
        NetworkInterstitialAd.Load("net-1", new AdRequest(), (ad, e) => { called = true; Assert.Null(ad); error = e; });
        h.Advance(0.6f);
        // Checked first, so a callback that never came fails here and not as a null error on the
        // next line.
        Assert.True(called);
        Assert.Equal(code, error!.GetCode());
        Assert.NotNull(error.GetResponseInfo());
    }

    [Fact]
    public void Loading_before_initialisation_fails_on_the_next_frame()
    {
        using var h = Start();
        LoadAdError? error = null;
        NetworkInterstitialAd.Load("net-1", new AdRequest(), (_, e) => error = e);
        Assert.Null(error);
        // One 0.02 s frame is enough, so this refusal does not wait out the 0.5 s load latency.
        h.Step();
        Assert.Equal(0, error!.GetCode());
    }

    [Fact]
    public void An_injected_show_failure_raises_the_failed_notice_and_shows_nothing()
    {
        // Only the Show kind is injected, so LoadOne still gets its ad and the failure comes from
        // Show alone.
        using var h = Start(a => a.SetFailure(new AdFailure(AdFormat.NetworkInterstitial, AdFailureKind.Show), true));
        AdNetwork.Initialize(_ => { });
        h.Advance(0.2f);
        var journal = new List<string>();
        var ad = LoadOne(h, journal);
        ad.Show();
        Assert.False(AdOverlay.IsFullscreenAdShowing);
        h.Step();
        Assert.StartsWith("failed Simulated display failure", journal[^1]);
    }

    [Fact]
    public void The_inspector_opens_as_a_state_and_reports_when_it_closes()
    {
        using var h = Start();
        AdInspectorError? error = null;
        int calls = 0;
        AdNetwork.OpenAdInspector(e => { calls++; error = e; });
        h.Step();
        Assert.Equal(1, calls);
        Assert.NotNull(error); // not initialised yet

        AdNetwork.Initialize(_ => { });
        h.Advance(0.2f);
        AdNetwork.OpenAdInspector(e => { calls++; error = e; });
        var state = AdOverlay.Inspector!;
        Assert.Equal("Ad Inspector", state.Title);
        Assert.Contains(state.Lines, l => l.StartsWith("Second ad SDK: initialised", StringComparison.Ordinal));
        Assert.True(h.Logged("Ad inspector open"));
        h.Step(5);
        Assert.Equal(1, calls); // the handler waits for the close
        Assert.True(AdOverlay.CloseAdInspector());
        h.Step();
        Assert.Equal(2, calls);
        // The first call left an error here, so null proves that the second handler ran and
        // reported a normal close.
        Assert.Null(error);
        Assert.Null(AdOverlay.Inspector);
    }
}
