/*
 * Sets up ad mediation for tests and turns its callbacks into text that can be compared. The
 * constructor installs the services, subscribes, and unless told otherwise initialises the SDK and
 * empties the journal, so a test starts from a ready SDK with no notices. Tests then call Load,
 * Show and IsReady, which pick the AdMediation method for a format so that one test can run over
 * several formats. They step H and read Notices for order or Timeline for the frame of arrival.
 */
namespace Ironyard.Engine.Tests.Services;

/// <summary>
/// A fresh engine with the SDK stand-ins on chosen settings and every mediation notice
/// journaled as "format event unit" with the frame it arrived in.
/// </summary>
sealed class ServicesRig : IDisposable
{
    public EngineHarness H { get; }
    public List<string> Notices { get; } = new();
    public List<(int frame, string notice)> Timeline { get; } = new();

    /// <summary>
    /// Passing false for initialise leaves the SDK untouched but subscribed, for tests that watch
    /// initialisation itself. With true, edit must not raise InitSeconds beyond what one step
    /// covers, or the check after that step fails.
    /// </summary>
    public ServicesRig(Action<AdSettings>? edit = null, float dt = 0.02f, int seed = 12345, bool initialise = true)
    {
        H = new EngineHarness(dt: dt, seed: seed);
        var settings = new ServicesSettings();
        settings.Ads.InitSeconds = 0f;
        edit?.Invoke(settings.Ads);
        SdkServices.Install(settings);
        // Comes before initialisation, so that the SDK's own notice is caught as well.
        Subscribe();
        if (initialise)
        {
            AdMediation.InitializeSdk();
            H.Step();
            Assert.True(AdMediation.IsInitialized());
            // Drops the "sdk initialised" entry, so that counts and indexes in a test begin with
            // its own notices.
            Notices.Clear();
            Timeline.Clear();
        }
    }

    /// <summary>
    /// The one place that fills the lists, so entry n of Notices and entry n of Timeline are the
    /// same notice. A test that clears one should clear the other to keep them aligned.
    /// </summary>
    void Note(string text)
    {
        Notices.Add(text);
        Timeline.Add((Time.frameCount, text));
    }

    void Subscribe()
    {
        AdMediationCallbacks.OnSdkInitializedEvent += _ => Note("sdk initialised");

        // Ad views are subscribed one by one because their set of notices differs from the
        // full-screen formats: there is no displayed or hidden here, but banners expand and
        // collapse.
        AdMediationCallbacks.Banner.OnAdLoadedEvent += (id, _) => Note($"banner loaded {id}");
        AdMediationCallbacks.Banner.OnAdLoadFailedEvent += (id, e) => Note($"banner loadFailed {id} {e.Code}");
        AdMediationCallbacks.Banner.OnAdRevenuePaidEvent += (id, _) => Note($"banner revenue {id}");
        AdMediationCallbacks.Banner.OnAdClickedEvent += (id, _) => Note($"banner clicked {id}");
        AdMediationCallbacks.Banner.OnAdExpandedEvent += (id, _) => Note($"banner expanded {id}");
        AdMediationCallbacks.Banner.OnAdCollapsedEvent += (id, _) => Note($"banner collapsed {id}");
        AdMediationCallbacks.MRec.OnAdLoadedEvent += (id, _) => Note($"mrec loaded {id}");
        AdMediationCallbacks.MRec.OnAdLoadFailedEvent += (id, e) => Note($"mrec loadFailed {id} {e.Code}");
        AdMediationCallbacks.MRec.OnAdRevenuePaidEvent += (id, _) => Note($"mrec revenue {id}");

        // C# does not let an event be passed as an argument, so each lambda takes a handler and
        // does the += itself. The order must follow Full's parameters: several share a type, and
        // swapped ones would compile and journal under the wrong name.
        Full("interstitial", a => AdMediationCallbacks.Interstitial.OnAdLoadedEvent += a, a => AdMediationCallbacks.Interstitial.OnAdLoadFailedEvent += a,
            a => AdMediationCallbacks.Interstitial.OnAdDisplayedEvent += a, a => AdMediationCallbacks.Interstitial.OnAdDisplayFailedEvent += a,
            a => AdMediationCallbacks.Interstitial.OnAdClickedEvent += a, a => AdMediationCallbacks.Interstitial.OnAdRevenuePaidEvent += a,
            a => AdMediationCallbacks.Interstitial.OnAdHiddenEvent += a);
        Full("rewarded", a => AdMediationCallbacks.Rewarded.OnAdLoadedEvent += a, a => AdMediationCallbacks.Rewarded.OnAdLoadFailedEvent += a,
            a => AdMediationCallbacks.Rewarded.OnAdDisplayedEvent += a, a => AdMediationCallbacks.Rewarded.OnAdDisplayFailedEvent += a,
            a => AdMediationCallbacks.Rewarded.OnAdClickedEvent += a, a => AdMediationCallbacks.Rewarded.OnAdRevenuePaidEvent += a,
            a => AdMediationCallbacks.Rewarded.OnAdHiddenEvent += a);
        // Only the rewarded format has this notice, so it stays outside Full; the amount is added
        // at the end of the text.
        AdMediationCallbacks.Rewarded.OnAdReceivedRewardEvent += (id, r, _) => Note($"rewarded reward {id} {r.Amount}");
        Full("appopen", a => AdMediationCallbacks.AppOpen.OnAdLoadedEvent += a, a => AdMediationCallbacks.AppOpen.OnAdLoadFailedEvent += a,
            a => AdMediationCallbacks.AppOpen.OnAdDisplayedEvent += a, a => AdMediationCallbacks.AppOpen.OnAdDisplayFailedEvent += a,
            a => AdMediationCallbacks.AppOpen.OnAdClickedEvent += a, a => AdMediationCallbacks.AppOpen.OnAdRevenuePaidEvent += a,
            a => AdMediationCallbacks.AppOpen.OnAdHiddenEvent += a);
    }

    /// <summary>
    /// Builds the seven handlers shared by the full-screen formats and gives each to its
    /// subscriber. The label f begins each notice, so a rewarded unit u1 yields "rewarded loaded
    /// u1", and failures add the error code at the end. LoadAndWait looks for the label from
    /// AdSettings.FormatName, so f must match it.
    /// </summary>
    void Full(string f,
        Action<Action<string, AdInfo>> loaded, Action<Action<string, AdErrorInfo>> loadFailed,
        Action<Action<string, AdInfo>> displayed, Action<Action<string, AdErrorInfo, AdInfo>> displayFailed,
        Action<Action<string, AdInfo>> clicked, Action<Action<string, AdInfo>> revenue, Action<Action<string, AdInfo>> hidden)
    {
        loaded((id, _) => Note($"{f} loaded {id}"));
        loadFailed((id, e) => Note($"{f} loadFailed {id} {e.Code}"));
        displayed((id, _) => Note($"{f} displayed {id}"));
        displayFailed((id, e, _) => Note($"{f} displayFailed {id} {e.Code}"));
        clicked((id, _) => Note($"{f} clicked {id}"));
        revenue((id, _) => Note($"{f} revenue {id}"));
        hidden((id, _) => Note($"{f} hidden {id}"));
    }

    /// <summary>
    /// Ad views have no load call in this switch: creating one is what starts its load. Formats
    /// that don't go through AdMediation, such as NetworkInterstitial, throw.
    /// </summary>
    public static void Load(AdFormat f, string id)
    {
        switch (f)
        {
            case AdFormat.Interstitial: AdMediation.LoadInterstitial(id); break;
            case AdFormat.Rewarded: AdMediation.LoadRewardedAd(id); break;
            case AdFormat.AppOpen: AdMediation.LoadAppOpenAd(id); break;
            case AdFormat.Banner: AdMediation.CreateBanner(id, AdViewPosition.BottomCenter); break;
            case AdFormat.MRec: AdMediation.CreateMRec(id, AdViewPosition.Center); break;
            default: throw new ArgumentOutOfRangeException(nameof(f));
        }
    }

    /// <summary>
    /// Takes the three full-screen mediation formats only; a banner or MRec throws, so a wrong test
    /// row fails loudly.
    /// </summary>
    public static void Show(AdFormat f, string id)
    {
        switch (f)
        {
            case AdFormat.Interstitial: AdMediation.ShowInterstitial(id); break;
            case AdFormat.Rewarded: AdMediation.ShowRewardedAd(id); break;
            case AdFormat.AppOpen: AdMediation.ShowAppOpenAd(id); break;
            default: throw new ArgumentOutOfRangeException(nameof(f));
        }
    }

    public static bool IsReady(AdFormat f, string id) => f switch
    {
        AdFormat.Interstitial => AdMediation.IsInterstitialReady(id),
        AdFormat.Rewarded => AdMediation.IsRewardedAdReady(id),
        AdFormat.AppOpen => AdMediation.IsAppOpenAdReady(id),
        _ => throw new ArgumentOutOfRangeException(nameof(f)),
    };

    /// <summary>Loads a full-screen unit and runs frames until its answer has arrived.</summary>
    public void LoadAndWait(AdFormat f, string id)
    {
        Load(f, id);
        string label = AdSettings.FormatName(f);
        // The shared start "load" matches both "loaded" and "loadFailed", so this returns on
        // success or failure and the caller checks which. The search covers the whole journal:
        // clear it before loading the same unit again, or the old answer ends the wait.
        Assert.True(H.StepUntil(() => Notices.Any(n => n.StartsWith($"{label} load", StringComparison.Ordinal) && n.Contains(id)), 10_000));
    }

    public void Dispose() => H.Dispose();
}
