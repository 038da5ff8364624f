/*
 * Runs every ad format of the game through the mediation SDK from one persistent component. Awake
 * claims the instance and starts the SDK; its ready notice then sets up each format, which creates
 * a view or requests a load and subscribes its handlers once. SDK events come back through those
 * handlers, which filter by ad unit id, report to analytics and, for full-screen ads, load the
 * next one after a close or a failure. Each subscription leaves an undo action in a shared list
 * that OnDestroy runs. Other code calls the Show and Hide methods and sets RewardUser before
 * offering a rewarded ad.
 */
using System.Globalization;

namespace Ironyard.Game.Services;

/// <summary>
/// The one component through which the game shows advertisements: it initialises the mediation
/// SDK, keeps every full-screen ad loaded, reports ad events to analytics and pays the reward
/// of a rewarded ad through <see cref="RewardUser"/>.
/// </summary>
public class MaxAdsManager : Component
{
    public const string SdkName = "Applovin";

    public static MaxAdsManager? instance;
    public AdsData? AndroidAdData;
    /// <summary>The reward of the offer on screen; callers set it, the manager never clears it.</summary>
    public Action? RewardUser;
    /// <summary>
    /// Called after each failed rewarded load, retries included. ShowRewardedAd does not call it
    /// when no ad is ready.
    /// </summary>
    public Action? AdNotAvalible;
    public ImageInterstitalAD? imageInterstitalAD;
    /// <summary>
    /// Follows the last load result of the big image banner: true after a load, false after a
    /// failure. Showing or hiding the banner does not change it.
    /// </summary>
    public bool isImageMRECAdReady = false;
    /// <summary>Consecutive failed full-screen loads, shared by every full-screen format.</summary>
    public int retryAttempt = 0;
    // The big image banner's own failure run: re-creating its view is a new request, so it backs off too.
    int _bigImageRetryAttempt;

    // Handlers are subscribed once per format; later initialisations only re-create the view.
    bool _initSubscribed, _bannerSubscribed, _bigBannerSubscribed, _bigImageSubscribed, _cpBannerSubscribed;
    /// <summary>
    /// These flags are set just before subscribing and are not put back to false, so calling an
    /// Initialize method again cannot attach a handler twice and report one event as two.
    /// </summary>
    bool _imageSubscribed, _videoSubscribed, _cpInterSubscribed, _rewardedSubscribed, _appOpenSubscribed;
    /// <summary>
    /// One undo action for each event subscription, holding the very delegate that was added.
    /// </summary>
    readonly List<Action> _unsubscribe = new();

    /// <summary>
    /// The ids and positions are looked up at each use rather than stored. Without a configuration
    /// an id is empty and a position takes the default shown here, which matches the one in
    /// AdsData.
    /// </summary>
    public string AppOpenAdUnitId => AndroidAdData?.AppOpen_AdID ?? "";
    public AdViewPosition bannerPosition => AndroidAdData?.BannerPosition ?? AdViewPosition.BottomCenter;
    public string bannerAdUnitId => AndroidAdData?.Banner_AdID ?? "";
    public AdViewPosition BigBannerPosition => AndroidAdData?.BigBannerPosition ?? AdViewPosition.BottomCenter;
    public string BigBannerAdUnitId => AndroidAdData?.BigBanner_AdID ?? "";
    public AdViewPosition BigImageBannerPosition => AndroidAdData?.BigImageBannerPosition ?? AdViewPosition.Center;
    public string BigImageBannerAdUnitId => AndroidAdData?.BigImageBanner_AdID ?? "";
    public AdViewPosition CPBannerPosition => AndroidAdData?.CPBannerPosition ?? AdViewPosition.TopCenter;
    public string CPBannerAdUnitId => AndroidAdData?.CrossPromotionBannerID ?? "";
    public string InterstitalImageAdUnitId => AndroidAdData?.Interstitial_Image_AdID ?? "";
    public string InterstitalVideoAdUnitId => AndroidAdData?.Interstitial_Video_AdID ?? "";
    public string InterstitalCPAdUnitId => AndroidAdData?.CrossPromotionInterstitalID ?? "";
    public string RewardedadUnitId => AndroidAdData?.Rewarded_AdID ?? "";

    protected override void Awake()
    {
        // A component that loses the claim must not go on to Init, or it would subscribe its own
        // handlers and each ad event would be handled by two managers.
        if (!SingleInstance.ClaimPersistent(ref instance, this)) return;
        Init();
    }

    protected override void OnDestroy()
    {
        // The SDK's notices outlive a destroyed manager; stop them reaching it.
        foreach (var off in _unsubscribe) off();
        // Emptied so that the undo actions cannot run a second time.
        _unsubscribe.Clear();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A duplicate can receive the pause notice too; only the claimed instance may answer, or
        // the app-open ad would be asked for twice.
        if (!ReferenceEquals(instance, this)) return;
        // Acts on the return to the game, not on leaving it.
        if (!paused) ShowAppOpenAdIfReady();
    }

    // ---- start-up ------------------------------------------------------------------------

    public void Init()
    {
        if (!_initSubscribed)
        {
            _initSubscribed = true;
            Action<SdkConfiguration> h = OnSdkInitialized;
            // Subscribed before InitializeSdk is called, so the ready notice cannot arrive ahead
            // of its listener. The delegate is kept in a local because the undo action has to
            // remove the same one.
            AdMediationCallbacks.OnSdkInitializedEvent += h;
            _unsubscribe.Add(() => AdMediationCallbacks.OnSdkInitializedEvent -= h);
        }
        AdMediation.InitializeSdk();
    }

    /// <summary>
    /// Starts every format once the SDK reports ready. It can run again if the SDK repeats the
    /// notice: the subscription flags hold, while views are created and ads requested anew.
    /// </summary>
    void OnSdkInitialized(SdkConfiguration configuration)
    {
        // The app-open ad has no Initialize method of its own, so its one handler is attached
        // here, before the first show or load, so that a dismissal is heard from the first ad on.
        if (!_appOpenSubscribed)
        {
            _appOpenSubscribed = true;
            Action<string, AdInfo> h = (id, info) => { if (id == AppOpenAdUnitId) OnAppOpenDismissedEvent(id, info); };
            AdMediationCallbacks.AppOpen.OnAdHiddenEvent += h;
            _unsubscribe.Add(() => AdMediationCallbacks.AppOpen.OnAdHiddenEvent -= h);
        }
        ShowAppOpenAdIfReady();
        InitializeImageInterstitialAds();
        InitializeVideoInterstitialAds();
        InitializeBigBannerAds();
        InitializeBannerAds();
        InitializeBigImageBannerAds();
        InitializeRewardedAds();
        InitializeCPBannerAds();
        InitializeCPInterstitialAds();
    }

    // ---- analytics -----------------------------------------------------------------------

    static void SendAdEvent(AdAction action, AdType type, string placement) =>
        Analytics.NewAdEvent(action, type, SdkName, placement);

    /// <summary>
    /// The placement argument is the game's own label, such as "Banner", while the "Ad Placement"
    /// field carries the name the SDK gave. Both go out in the same event.
    /// </summary>
    static void SendRevenueEvent(AdType type, string placement, AdInfo adInfo)
    {
        var fields = new Dictionary<string, object>
        {
            ["Ad Placement"] = adInfo.Placement,
            ["Ad NetworkPlacement"] = adInfo.NetworkPlacement,
            ["Ad Revenue"] = adInfo.Revenue,
            ["Ad NetworkName"] = adInfo.NetworkName,
            ["Ad AdUnitIdentifier"] = adInfo.AdUnitIdentifier,
        };
        Analytics.NewAdEvent(AdAction.RewardReceived, type, SdkName, placement, fields, false);
    }

    /// <summary>
    /// The revenue is formatted with the invariant culture, so the log has the same decimal point
    /// on every device.
    /// </summary>
    static void LogLoad(string prefix, AdInfo adInfo) =>
        Debug.Log(prefix
            + string.Format(CultureInfo.InvariantCulture, "Revenue : {0} --- Placement : {1} ", adInfo.Revenue, adInfo.Placement)
            + " NetworkName :" + adInfo.NetworkName
            + " -- Creative Identifier: " + adInfo.CreativeIdentifier
            + " -- DspName : " + adInfo.DspName
            + " -- AdFormat : " + adInfo.AdFormat);

    /// <summary>
    /// Schedules a load method by name; callers pass nameof so that a rename is followed. The
    /// counter goes up before the wait is worked out: from 0 it becomes 1 and waits 2 seconds, from
    /// 2 it becomes 3 and waits 8. The counter is shared, so an image failure followed by a video
    /// failure waits 2 and then 4 seconds, and a successful load of any interstitial or the
    /// rewarded ad sets it back to 0.
    /// </summary>
    void RetryLater(string loadOperation) => Invoke(loadOperation, AdRetry.Next(ref retryAttempt));

    // ---- subscription helpers: each format hears only its own ad unit ----------------------

    void On(Action<Action<string, AdInfo>> add, Action<Action<string, AdInfo>> remove, Func<string> unit, Action<string, AdInfo> handler)
    {
        // C# events cannot be passed as values, so the caller supplies one lambda that adds and
        // one that removes. The handler is wrapped once, and the same wrapper is given to both,
        // since removing a newly written lambda would detach nothing. The unit is a function so
        // that the id is compared as it stands when the event arrives, not as it was at
        // subscription.
        Action<string, AdInfo> h = (id, info) => { if (id == unit()) handler(id, info); };
        add(h);
        _unsubscribe.Add(() => remove(h));
    }

    void OnError(Action<Action<string, AdErrorInfo>> add, Action<Action<string, AdErrorInfo>> remove, Func<string> unit, Action<string, AdErrorInfo> handler)
    {
        // The same filter and undo pattern as On, for load failures, whose event carries an error
        // in place of the ad's details.
        Action<string, AdErrorInfo> h = (id, error) => { if (id == unit()) handler(id, error); };
        add(h);
        _unsubscribe.Add(() => remove(h));
    }

    void OnDisplayError(Action<Action<string, AdErrorInfo, AdInfo>> add, Action<Action<string, AdErrorInfo, AdInfo>> remove, Func<string> unit, Action<string, AdErrorInfo, AdInfo> handler)
    {
        // The same pattern again for display failures, which carry both the error and the ad's
        // details.
        Action<string, AdErrorInfo, AdInfo> h = (id, error, info) => { if (id == unit()) handler(id, error, info); };
        add(h);
        _unsubscribe.Add(() => remove(h));
    }

    /// <summary>
    /// Attaches all six banner events for one ad unit. Every handler is called without a null
    /// check, so a format that ignores an event still has to pass a method, which is why some
    /// handlers have empty bodies.
    /// </summary>
    void SubscribeBannerSet(Func<string> unit, Action<string, AdInfo> loaded, Action<string, AdErrorInfo> loadFailed,
        Action<string, AdInfo> clicked, Action<string, AdInfo> revenue, Action<string, AdInfo> expanded, Action<string, AdInfo> collapsed)
    {
        On(h => AdMediationCallbacks.Banner.OnAdLoadedEvent += h, h => AdMediationCallbacks.Banner.OnAdLoadedEvent -= h, unit, loaded);
        OnError(h => AdMediationCallbacks.Banner.OnAdLoadFailedEvent += h, h => AdMediationCallbacks.Banner.OnAdLoadFailedEvent -= h, unit, loadFailed);
        On(h => AdMediationCallbacks.Banner.OnAdClickedEvent += h, h => AdMediationCallbacks.Banner.OnAdClickedEvent -= h, unit, clicked);
        On(h => AdMediationCallbacks.Banner.OnAdRevenuePaidEvent += h, h => AdMediationCallbacks.Banner.OnAdRevenuePaidEvent -= h, unit, revenue);
        On(h => AdMediationCallbacks.Banner.OnAdExpandedEvent += h, h => AdMediationCallbacks.Banner.OnAdExpandedEvent -= h, unit, expanded);
        On(h => AdMediationCallbacks.Banner.OnAdCollapsedEvent += h, h => AdMediationCallbacks.Banner.OnAdCollapsedEvent -= h, unit, collapsed);
    }

    /// <summary>
    /// The big banner, the big image banner and the cross-promotion banner all listen to these same
    /// SDK events. Only the id check keeps them apart, so two of them given the same ad unit id
    /// would both react to each event.
    /// </summary>
    void SubscribeMRecSet(Func<string> unit, Action<string, AdInfo> loaded, Action<string, AdErrorInfo> loadFailed,
        Action<string, AdInfo> clicked, Action<string, AdInfo> revenue, Action<string, AdInfo> expanded, Action<string, AdInfo> collapsed)
    {
        On(h => AdMediationCallbacks.MRec.OnAdLoadedEvent += h, h => AdMediationCallbacks.MRec.OnAdLoadedEvent -= h, unit, loaded);
        OnError(h => AdMediationCallbacks.MRec.OnAdLoadFailedEvent += h, h => AdMediationCallbacks.MRec.OnAdLoadFailedEvent -= h, unit, loadFailed);
        On(h => AdMediationCallbacks.MRec.OnAdClickedEvent += h, h => AdMediationCallbacks.MRec.OnAdClickedEvent -= h, unit, clicked);
        On(h => AdMediationCallbacks.MRec.OnAdRevenuePaidEvent += h, h => AdMediationCallbacks.MRec.OnAdRevenuePaidEvent -= h, unit, revenue);
        On(h => AdMediationCallbacks.MRec.OnAdExpandedEvent += h, h => AdMediationCallbacks.MRec.OnAdExpandedEvent -= h, unit, expanded);
        On(h => AdMediationCallbacks.MRec.OnAdCollapsedEvent += h, h => AdMediationCallbacks.MRec.OnAdCollapsedEvent -= h, unit, collapsed);
    }

    /// <summary>
    /// Shared by the image, video and cross-promotion interstitials, which are told apart by ad
    /// unit id as the MRec formats are.
    /// </summary>
    void SubscribeInterstitialSet(Func<string> unit, Action<string, AdInfo> loaded, Action<string, AdErrorInfo> loadFailed,
        Action<string, AdInfo> displayed, Action<string, AdErrorInfo, AdInfo> displayFailed, Action<string, AdInfo> clicked,
        Action<string, AdInfo>? revenue, Action<string, AdInfo> hidden)
    {
        On(h => AdMediationCallbacks.Interstitial.OnAdLoadedEvent += h, h => AdMediationCallbacks.Interstitial.OnAdLoadedEvent -= h, unit, loaded);
        OnError(h => AdMediationCallbacks.Interstitial.OnAdLoadFailedEvent += h, h => AdMediationCallbacks.Interstitial.OnAdLoadFailedEvent -= h, unit, loadFailed);
        On(h => AdMediationCallbacks.Interstitial.OnAdDisplayedEvent += h, h => AdMediationCallbacks.Interstitial.OnAdDisplayedEvent -= h, unit, displayed);
        OnDisplayError(h => AdMediationCallbacks.Interstitial.OnAdDisplayFailedEvent += h, h => AdMediationCallbacks.Interstitial.OnAdDisplayFailedEvent -= h, unit, displayFailed);
        On(h => AdMediationCallbacks.Interstitial.OnAdClickedEvent += h, h => AdMediationCallbacks.Interstitial.OnAdClickedEvent -= h, unit, clicked);
        // Revenue is the one optional handler: the cross-promotion interstitial passes null and so
        // sends no revenue event.
        if (revenue is not null)
            On(h => AdMediationCallbacks.Interstitial.OnAdRevenuePaidEvent += h, h => AdMediationCallbacks.Interstitial.OnAdRevenuePaidEvent -= h, unit, revenue);
        On(h => AdMediationCallbacks.Interstitial.OnAdHiddenEvent += h, h => AdMediationCallbacks.Interstitial.OnAdHiddenEvent -= h, unit, hidden);
    }

    // ---- banner --------------------------------------------------------------------------

    public void InitializeBannerAds()
    {
        // The view is created on every call, ahead of the subscription check, because HideBannerAd
        // destroys it and ImageInterstitalAD calls this method to get it back when its panel
        // closes.
        AdMediation.CreateBanner(bannerAdUnitId, bannerPosition);
        AdMediation.SetBannerBackgroundColor(bannerAdUnitId, new Color(0f, 0f, 0f, 1f));
        if (_bannerSubscribed) return;
        _bannerSubscribed = true;
        SubscribeBannerSet(() => bannerAdUnitId, OnBannerAdLoadedEvent, OnBannerAdLoadFailedEvent, OnBannerAdClickedEvent,
            OnBannerAdRevenuePaidEvent, OnBannerAdExpandedEvent, OnBannerAdCollapsedEvent);
    }

    /// <summary>
    /// Called from the loaded handler, so a newly created banner appears without any other call.
    /// </summary>
    public void ShowBannerAd()
    {
        AdMediation.ShowBanner(bannerAdUnitId);
        SendAdEvent(AdAction.Show, AdType.Banner, "Banner");
    }

    /// <summary>Destroys the banner view; only <see cref="InitializeBannerAds"/> brings one back.</summary>
    public void HideBannerAd() => AdMediation.DestroyBanner(bannerAdUnitId);

    /// <summary>
    /// Each loaded notice sends two analytics events, Loaded here and Show from ShowBannerAd.
    /// </summary>
    public void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        LogLoad("Test Log Banner-> ", adInfo);
        SendAdEvent(AdAction.Loaded, AdType.Banner, "Banner");
        ShowBannerAd();
    }

    /// <summary>
    /// Only reports the failure; unlike the full-screen formats, this one schedules no new request.
    /// </summary>
    public void OnBannerAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) =>
        SendAdEvent(AdAction.FailedShow, AdType.Banner, "Banner");

    public void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) { }
    public void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => SendRevenueEvent(AdType.Banner, "Banner", adInfo);
    public void OnBannerAdExpandedEvent(string adUnitId, AdInfo adInfo) { }
    public void OnBannerAdCollapsedEvent(string adUnitId, AdInfo adInfo) { }

    // ---- big banner ----------------------------------------------------------------------

    public void InitializeBigBannerAds()
    {
        // Creates the view again on each call, while the handlers are attached only on the first.
        AdMediation.CreateMRec(BigBannerAdUnitId, BigBannerPosition);
        if (_bigBannerSubscribed) return;
        _bigBannerSubscribed = true;
        SubscribeMRecSet(() => BigBannerAdUnitId, OnBigBannerAdLoadedEvent, OnBigBannerAdLoadFailedEvent, OnBigBannerAdClickedEvent,
            OnBigBannerAdRevenuePaidEvent, OnBigBannerAdExpandedEvent, OnBigBannerAdCollapsedEvent);
    }

    /// <summary>
    /// Nothing in the loaded handler shows this banner, so a caller has to. ImageInterstitalAD does
    /// so when its panel closes, straight after creating the view.
    /// </summary>
    public void ShowBigBannerAd()
    {
        AdMediation.ShowMRec(BigBannerAdUnitId);
        SendAdEvent(AdAction.Show, AdType.Banner, "Big Banner");
    }

    /// <summary>
    /// Hides the view rather than destroying it, unlike HideBannerAd.
    /// </summary>
    public void HideBigBannerAd() => AdMediation.HideMRec(BigBannerAdUnitId);

    public void OnBigBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        LogLoad("Test Log BigBanner-> ", adInfo);
        SendAdEvent(AdAction.Loaded, AdType.Banner, "Big Banner");
    }

    public void OnBigBannerAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) =>
        SendAdEvent(AdAction.FailedShow, AdType.Banner, "Big Banner");

    public void OnBigBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => SendAdEvent(AdAction.Clicked, AdType.Banner, "Big Banner");
    public void OnBigBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => SendRevenueEvent(AdType.Banner, "Big Banner", adInfo);
    public void OnBigBannerAdExpandedEvent(string adUnitId, AdInfo adInfo) { }
    public void OnBigBannerAdCollapsedEvent(string adUnitId, AdInfo adInfo) { }

    // ---- big image banner (with its full-screen panel) -------------------------------------

    public void InitializeBigImageBannerAds()
    {
        // Also the target of the delayed retry after a failed load. A retry therefore asks for a
        // fresh view and then leaves at the check below, since the handlers are already attached.
        AdMediation.CreateMRec(BigImageBannerAdUnitId, BigImageBannerPosition);
        if (_bigImageSubscribed) return;
        _bigImageSubscribed = true;
        SubscribeMRecSet(() => BigImageBannerAdUnitId, OnBigImageBannerAdLoadedEvent, OnBigImageBannerAdLoadFailedEvent, OnBigImageBannerAdClickedEvent,
            OnBigImageBannerAdRevenuePaidEvent, OnBigImageBannerAdExpandedEvent, OnBigImageBannerAdCollapsedEvent);
    }

    public void ShowBigImageBannerAd()
    {
        AdMediation.ShowMRec(BigImageBannerAdUnitId);
        SendAdEvent(AdAction.Show, AdType.Banner, "Big Image Banner");
        // Activating the panel runs its OnEnable, which hides the big banner, destroys the small
        // one and sets the time scale to 0. Without a panel only the ad view is shown and the game
        // keeps running.
        if (imageInterstitalAD) imageInterstitalAD!.gameObject.SetActive(true);
    }

    public void HideBigImageBannerAd()
    {
        AdMediation.HideMRec(BigImageBannerAdUnitId);
        // Deactivating the panel runs its OnDisable, which creates the two other banners again and
        // sets the time scale back to 1. The panel's own close control ends up here as well.
        if (imageInterstitalAD) imageInterstitalAD!.gameObject.SetActive(false);
    }

    public void OnBigImageBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        LogLoad("Test Log BigImage-> ", adInfo);
        SendAdEvent(AdAction.Loaded, AdType.Banner, "Big Image Banner");
        isImageMRECAdReady = true;
        // Ends this banner's run of failures, so the next failure waits 2 seconds again. The
        // counter shared by the full-screen formats is left alone.
        _bigImageRetryAttempt = 0;
    }

    public void OnBigImageBannerAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        isImageMRECAdReady = false;
        SendAdEvent(AdAction.FailedShow, AdType.Banner, "Big Image Banner");
        // One re-creation at a time: a refresh failure of a pending view must not queue a second one.
        CancelInvoke(nameof(InitializeBigImageBannerAds));
        // The wait grows with this banner's own failures: the first gives 2 seconds, the third 8,
        // the sixth and later ones 64.
        Invoke(nameof(InitializeBigImageBannerAds), AdRetry.Next(ref _bigImageRetryAttempt));
    }

    public void OnBigImageBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => SendAdEvent(AdAction.Clicked, AdType.Banner, "Big Image Banner");
    public void OnBigImageBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => SendRevenueEvent(AdType.Banner, "Big Image Banner", adInfo);
    public void OnBigImageBannerAdExpandedEvent(string adUnitId, AdInfo adInfo) { }
    public void OnBigImageBannerAdCollapsedEvent(string adUnitId, AdInfo adInfo) { }

    // ---- cross-promotion banner ------------------------------------------------------------

    public void InitializeCPBannerAds()
    {
        // Uses the same MRec view type as the big banners, with its own id and position.
        AdMediation.CreateMRec(CPBannerAdUnitId, CPBannerPosition);
        if (_cpBannerSubscribed) return;
        _cpBannerSubscribed = true;
        SubscribeMRecSet(() => CPBannerAdUnitId, OnCPBannerAdLoadedEvent, OnCPBannerAdLoadFailedEvent, OnCPBannerAdClickedEvent,
            OnCPBannerAdRevenuePaidEvent, OnCPBannerAdExpandedEvent, OnCPBannerAdCollapsedEvent);
    }

    /// <summary>
    /// Called through CrossPromotionManager; the loaded handler only reports and does not show the
    /// banner.
    /// </summary>
    public void ShowCPBannerAd()
    {
        AdMediation.ShowMRec(CPBannerAdUnitId);
        SendAdEvent(AdAction.Show, AdType.Banner, "CP Banner");
    }

    public void HideCPBannerAd() => AdMediation.HideMRec(CPBannerAdUnitId);

    public void OnCPBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) => SendAdEvent(AdAction.Loaded, AdType.Banner, "CP Banner");
    public void OnCPBannerAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => SendAdEvent(AdAction.FailedShow, AdType.Banner, "CP Banner");
    public void OnCPBannerAdClickedEvent(string adUnitId, AdInfo adInfo) { }
    /// <summary>
    /// Empty, so revenue from this banner is not sent to analytics.
    /// </summary>
    public void OnCPBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }
    public void OnCPBannerAdExpandedEvent(string adUnitId, AdInfo adInfo) { }
    public void OnCPBannerAdCollapsedEvent(string adUnitId, AdInfo adInfo) { }

    // ---- image interstitial ----------------------------------------------------------------

    public void InitializeImageInterstitialAds()
    {
        if (!_imageSubscribed)
        {
            // The handlers go on before the load below, so the result of the first request is
            // already heard.
            _imageSubscribed = true;
            SubscribeInterstitialSet(() => InterstitalImageAdUnitId, OnImageInterstitialLoadedEvent, OnImageInterstitialLoadFailedEvent,
                OnImageInterstitialDisplayedEvent, OnImageInterstitialAdFailedToDisplayEvent, OnImageInterstitialClickedEvent,
                OnImageInterstitialAdRevenuePaid, OnImageInterstitialHiddenEvent);
        }
        LoadImageInterstitial();
    }

    /// <summary>
    /// Also called by name from the delayed retry, so it has to stay free of parameters.
    /// </summary>
    public void LoadImageInterstitial() => AdMediation.LoadInterstitial(InterstitalImageAdUnitId);

    public void ShowImageInterstitial()
    {
        // With nothing loaded the call ends without an event and without remembering the request;
        // the caller is not told.
        if (!AdMediation.IsInterstitialReady(InterstitalImageAdUnitId)) return;
        AdMediation.ShowInterstitial(InterstitalImageAdUnitId);
        SendAdEvent(AdAction.Show, AdType.Interstitial, "Image Interstitial");
    }

    public void OnImageInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        LogLoad("Test Log -> ", adInfo);
        SendAdEvent(AdAction.Loaded, AdType.Interstitial, "Image Interstitial");
        // Also ends a run of failures counted by the other full-screen formats, because they share
        // this counter.
        retryAttempt = 0;
    }

    public void OnImageInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        SendAdEvent(AdAction.FailedShow, AdType.Interstitial, "Image Interstitial");
        // The load is tried again after the shared wait, and a further failure comes back here
        // with a longer one.
        RetryLater(nameof(LoadImageInterstitial));
    }

    public void OnImageInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) { }

    public void OnImageInterstitialAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        SendAdEvent(AdAction.FailedShow, AdType.Interstitial, "Image Interstitial");
        // An ad that could not be displayed is replaced at once, without a wait and without
        // counting as a failed load. If the new load fails, the load-failed handler takes over
        // with its delays.
        LoadImageInterstitial();
    }

    public void OnImageInterstitialClickedEvent(string adUnitId, AdInfo adInfo) { }
    public void OnImageInterstitialAdRevenuePaid(string adUnitId, AdInfo adInfo) => SendRevenueEvent(AdType.Interstitial, "Image Interstitial", adInfo);
    /// <summary>
    /// Closing the ad requests the next one, so the format is ready again for a later show.
    /// </summary>
    public void OnImageInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => LoadImageInterstitial();

    // ---- video interstitial ----------------------------------------------------------------

    public void InitializeVideoInterstitialAds()
    {
        // Same cycle as the image interstitial, on its own ad unit: load, show when ready, and
        // load again after closing or failing.
        if (!_videoSubscribed)
        {
            _videoSubscribed = true;
            SubscribeInterstitialSet(() => InterstitalVideoAdUnitId, OnVideoInterstitialLoadedEvent, OnVideoInterstitialLoadFailedEvent,
                OnVideoInterstitialDisplayedEvent, OnVideoInterstitialAdFailedToDisplayEvent, OnVideoInterstitialClickedEvent,
                OnVideoInterstitialAdRevenuePaid, OnVideoInterstitialHiddenEvent);
        }
        LoadVideoInterstitial();
    }

    public void LoadVideoInterstitial() => AdMediation.LoadInterstitial(InterstitalVideoAdUnitId);

    public void ShowVideoInterstitial()
    {
        // Drops the request when no video is loaded, so Show is reported only after the SDK was
        // asked to display one.
        if (!AdMediation.IsInterstitialReady(InterstitalVideoAdUnitId)) return;
        AdMediation.ShowInterstitial(InterstitalVideoAdUnitId);
        SendAdEvent(AdAction.Show, AdType.Interstitial, "Video Interstitial");
    }

    public void OnVideoInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        LogLoad("Test Log Inter Video-> ", adInfo);
        SendAdEvent(AdAction.Loaded, AdType.Interstitial, "Video Interstitial");
        retryAttempt = 0;
    }

    public void OnVideoInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        SendAdEvent(AdAction.FailedShow, AdType.Interstitial, "Video Interstitial");
        // Adds to the same counter as the image, cross-promotion and rewarded loads, so their
        // failures lengthen this wait too.
        RetryLater(nameof(LoadVideoInterstitial));
    }

    public void OnVideoInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) { }

    public void OnVideoInterstitialAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        SendAdEvent(AdAction.FailedShow, AdType.Interstitial, "Video Interstitial");
        // Loads at once here; only a failed load goes through the delayed retry.
        LoadVideoInterstitial();
    }

    public void OnVideoInterstitialClickedEvent(string adUnitId, AdInfo adInfo) { }
    public void OnVideoInterstitialAdRevenuePaid(string adUnitId, AdInfo adInfo) => SendRevenueEvent(AdType.Interstitial, "Video Interstitial", adInfo);
    public void OnVideoInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => LoadVideoInterstitial();

    // ---- cross-promotion interstitial ------------------------------------------------------

    public void InitializeCPInterstitialAds()
    {
        if (!_cpInterSubscribed)
        {
            _cpInterSubscribed = true;
            SubscribeInterstitialSet(() => InterstitalCPAdUnitId, OnCPInterstitialLoadedEvent, OnCPInterstitialLoadFailedEvent,
                OnCPInterstitialDisplayedEvent, OnCPInterstitialAdFailedToDisplayEvent, OnCPInterstitialClickedEvent,
                null, OnCPInterstitialHiddenEvent);
        }
        LoadCPInterstitial();
    }

    public void LoadCPInterstitial() => AdMediation.LoadInterstitial(InterstitalCPAdUnitId);

    public void ShowCPInterstitial()
    {
        // CrossPromotionManager asks for this ad in its Awake; if none has loaded by then, nothing
        // is shown and the loaded handler does not show it later.
        if (!AdMediation.IsInterstitialReady(InterstitalCPAdUnitId)) return;
        AdMediation.ShowInterstitial(InterstitalCPAdUnitId);
        SendAdEvent(AdAction.Show, AdType.Interstitial, "CP Interstitial");
    }

    public void OnCPInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        // Reports without the log line that the image and video interstitials write.
        SendAdEvent(AdAction.Loaded, AdType.Interstitial, "CP Interstitial");
        retryAttempt = 0;
    }

    public void OnCPInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        SendAdEvent(AdAction.FailedShow, AdType.Interstitial, "CP Interstitial");
        RetryLater(nameof(LoadCPInterstitial));
    }

    public void OnCPInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) { }

    public void OnCPInterstitialAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        SendAdEvent(AdAction.FailedShow, AdType.Interstitial, "CP Interstitial");
        LoadCPInterstitial();
    }

    public void OnCPInterstitialClickedEvent(string adUnitId, AdInfo adInfo) { }
    /// <summary>
    /// Requests the next cross-promotion ad as soon as this one closes.
    /// </summary>
    public void OnCPInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => LoadCPInterstitial();

    // ---- rewarded ad -----------------------------------------------------------------------

    public void InitializeRewardedAds()
    {
        if (!_rewardedSubscribed)
        {
            _rewardedSubscribed = true;
            // One id lookup shared by the helper subscriptions below.
            Func<string> unit = () => RewardedadUnitId;
            On(h => AdMediationCallbacks.Rewarded.OnAdLoadedEvent += h, h => AdMediationCallbacks.Rewarded.OnAdLoadedEvent -= h, unit, OnRewardedAdLoadedEvent);
            OnError(h => AdMediationCallbacks.Rewarded.OnAdLoadFailedEvent += h, h => AdMediationCallbacks.Rewarded.OnAdLoadFailedEvent -= h, unit, OnRewardedAdLoadFailedEvent);
            On(h => AdMediationCallbacks.Rewarded.OnAdDisplayedEvent += h, h => AdMediationCallbacks.Rewarded.OnAdDisplayedEvent -= h, unit, OnRewardedAdDisplayedEvent);
            OnDisplayError(h => AdMediationCallbacks.Rewarded.OnAdDisplayFailedEvent += h, h => AdMediationCallbacks.Rewarded.OnAdDisplayFailedEvent -= h, unit, OnRewardedAdFailedToDisplayEvent);
            On(h => AdMediationCallbacks.Rewarded.OnAdClickedEvent += h, h => AdMediationCallbacks.Rewarded.OnAdClickedEvent -= h, unit, OnRewardedAdClickedEvent);
            On(h => AdMediationCallbacks.Rewarded.OnAdHiddenEvent += h, h => AdMediationCallbacks.Rewarded.OnAdHiddenEvent -= h, unit, OnRewardedAdHiddenEvent);
            // The reward event carries three arguments, a shape none of the helpers takes, so the
            // id check and the undo action are written out here.
            Action<string, AdReward, AdInfo> reward = (id, r, info) => { if (id == RewardedadUnitId) OnRewardedAdReceivedRewardEvent(id, r, info); };
            AdMediationCallbacks.Rewarded.OnAdReceivedRewardEvent += reward;
            _unsubscribe.Add(() => AdMediationCallbacks.Rewarded.OnAdReceivedRewardEvent -= reward);
            On(h => AdMediationCallbacks.Rewarded.OnAdRevenuePaidEvent += h, h => AdMediationCallbacks.Rewarded.OnAdRevenuePaidEvent -= h, unit, OnRewardedAdRevenuePaidEvent);
        }
        // Runs on every call, even when the handlers are already attached, so initialising again
        // also requests an ad.
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => AdMediation.LoadRewardedAd(RewardedadUnitId);

    /// <summary>Shows the rewarded ad when one is ready; otherwise the request is dropped silently.</summary>
    public void ShowRewardedAd()
    {
        if (!AdMediation.IsRewardedAdReady(RewardedadUnitId)) return;
        AdMediation.ShowRewardedAd(RewardedadUnitId);
        SendAdEvent(AdAction.Show, AdType.RewardedVideo, "Rewarded Video");
    }

    public void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        LogLoad("Test Log Rewarded-> ", adInfo);
        SendAdEvent(AdAction.Loaded, AdType.RewardedVideo, "Rewarded Video");
        // Clears the failure count shared with the interstitials.
        retryAttempt = 0;
    }

    public void OnRewardedAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        SendAdEvent(AdAction.FailedShow, AdType.RewardedVideo, "Rewarded Video");
        // Told before the retry is scheduled, so the listener hears of the failure at once and not
        // after the wait.
        AdNotAvalible?.Invoke();
        RetryLater(nameof(LoadRewardedAd));
    }

    public void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) { }

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        SendAdEvent(AdAction.FailedShow, AdType.RewardedVideo, "Rewarded Video");
        LoadRewardedAd();
    }

    public void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) { }
    /// <summary>
    /// Closing the ad only loads the next one. The reward is paid by its own event, so an ad closed
    /// without that event pays nothing.
    /// </summary>
    public void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo) => LoadRewardedAd();

    /// <summary>Pays the caller's reward; the SDK's label and amount do not matter to the game.</summary>
    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo) => RewardUser?.Invoke();

    public void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => SendRevenueEvent(AdType.RewardedVideo, "Rewarded Video", adInfo);

    // ---- app-open ad -----------------------------------------------------------------------

    public void ShowAppOpenAdIfReady()
    {
        // Reached when the SDK becomes ready and on each return to the game. An ad that is ready
        // is shown; otherwise one is only requested.
        if (AdMediation.IsAppOpenAdReady(AppOpenAdUnitId))
        {
            AdMediation.ShowAppOpenAd(AppOpenAdUnitId);
            SendAdEvent(AdAction.Show, AdType.AppOpen, "AppOpen");
        }
        else
        {
            // No handler listens for this load to finish, so the ad is not shown on arrival but at
            // a later call that finds it ready, such as the next return to the game.
            AdMediation.LoadAppOpenAd(AppOpenAdUnitId);
            SendAdEvent(AdAction.Loaded, AdType.AppOpen, "AppOpen");
        }
    }

    /// <summary>
    /// Loads the next ad after a dismissal, so that a later return to the game can find one ready.
    /// </summary>
    public void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo) => AdMediation.LoadAppOpenAd(AppOpenAdUnitId);
}
