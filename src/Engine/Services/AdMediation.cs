/*
 * Offers a static front to the ad simulator of the current services system. AdMediation turns
 * format-named calls into calls on one MediationSim that take an AdFormat, so banners and medium
 * rectangles share the view methods, and the three full-screen formats share load, ready and show.
 * AdMediationCallbacks is the way back: its events store no handlers themselves but pass them on
 * to the simulator's callback set for the format. Neither class keeps state, and the simulator is
 * looked up again on each use. A caller normally subscribes first, then initialises, and then
 * creates views or loads ads.
 */
namespace Ironyard.Engine;

/// <summary>
/// The ad mediation SDK (local stand-in): initialise, then create ad views and load and show
/// full-screen ads by ad unit id. Every answer comes later as a notice of
/// <see cref="AdMediationCallbacks"/>, on the main thread between frames.
/// </summary>
public static class AdMediation
{
    /// <summary>
    /// Read through on each call and not cached, so after the services system is replaced the next
    /// call reaches the new simulator. Ads and views made through the former one are not carried
    /// over by this class.
    /// </summary>
    static MediationSim Sim => ServicesSystem.Current.Mediation;

    /// <summary>Starts initialisation; <see cref="AdMediationCallbacks.OnSdkInitializedEvent"/> reports the end.</summary>
    public static void InitializeSdk() => Sim.Initialize();

    /// <summary>
    /// Reads the simulator's state at this moment. InitializeSdk reports its end through an event,
    /// so a caller should wait for that event and not expect true right after the call.
    /// </summary>
    public static bool IsInitialized() => Sim.IsInitialized;

    // ---- banners -------------------------------------------------------------------------

    /// <summary>Creates a banner view at the anchor and starts loading it; it stays hidden until <see cref="ShowBanner"/>.</summary>
    public static void CreateBanner(string adUnitId, AdViewPosition position) => Sim.CreateView(AdFormat.Banner, adUnitId, position);
    /// <summary>
    /// The view is addressed by format and ad unit id together, as in the other view calls. There
    /// is no handle to keep, so the same id string must be passed from creation to destruction.
    /// </summary>
    public static void SetBannerBackgroundColor(string adUnitId, Color color) => Sim.SetViewBackground(AdFormat.Banner, adUnitId, color);
    /// <summary>
    /// Passes a new anchor for the view under this id, so moving a banner needs no destroy and
    /// create.
    /// </summary>
    public static void UpdateBannerPosition(string adUnitId, AdViewPosition position) => Sim.SetViewPosition(AdFormat.Banner, adUnitId, position);
    /// <summary>
    /// Showing is separate from creating, which lets a banner load early and appear when the screen
    /// has room for it.
    /// </summary>
    public static void ShowBanner(string adUnitId) => Sim.ShowView(AdFormat.Banner, adUnitId);
    /// <summary>
    /// Hiding goes to a different simulator call than destroying: use this one when the banner is
    /// to come back under the same id.
    /// </summary>
    public static void HideBanner(string adUnitId) => Sim.HideView(AdFormat.Banner, adUnitId);
    /// <summary>
    /// Ends the view made by CreateBanner. Handlers added through AdMediationCallbacks are not
    /// removed here, since they belong to the format and not to one view.
    /// </summary>
    public static void DestroyBanner(string adUnitId) => Sim.DestroyView(AdFormat.Banner, adUnitId);

    // ---- medium rectangles ---------------------------------------------------------------

    public static void CreateMRec(string adUnitId, AdViewPosition position) => Sim.CreateView(AdFormat.MRec, adUnitId, position);
    /// <summary>
    /// Same simulator call as for banners; only the format differs, so a rectangle and a banner are
    /// told apart even if their ids were equal.
    /// </summary>
    public static void UpdateMRecPosition(string adUnitId, AdViewPosition position) => Sim.SetViewPosition(AdFormat.MRec, adUnitId, position);
    public static void ShowMRec(string adUnitId) => Sim.ShowView(AdFormat.MRec, adUnitId);
    public static void HideMRec(string adUnitId) => Sim.HideView(AdFormat.MRec, adUnitId);
    /// <summary>
    /// Pairs with CreateMRec, and must be given the same ad unit id.
    /// </summary>
    public static void DestroyMRec(string adUnitId) => Sim.DestroyView(AdFormat.MRec, adUnitId);

    // ---- full-screen formats -------------------------------------------------------------

    public static void LoadInterstitial(string adUnitId) => Sim.Load(AdFormat.Interstitial, adUnitId);
    /// <summary>
    /// A poll to make just before showing. Loading answers later through the Interstitial events,
    /// so this is not a result of the load call itself.
    /// </summary>
    public static bool IsInterstitialReady(string adUnitId) => Sim.IsReady(AdFormat.Interstitial, adUnitId);
    /// <summary>
    /// The placement is an optional label for where in the game the ad was shown; left out, null is
    /// passed on.
    /// </summary>
    public static void ShowInterstitial(string adUnitId, string? placement = null) => Sim.Show(AdFormat.Interstitial, adUnitId, placement);

    /// <summary>
    /// Follows the interstitial pattern of load, ready and show, but under the Rewarded format, so
    /// its answers arrive at the Rewarded events.
    /// </summary>
    public static void LoadRewardedAd(string adUnitId) => Sim.Load(AdFormat.Rewarded, adUnitId);
    public static bool IsRewardedAdReady(string adUnitId) => Sim.IsReady(AdFormat.Rewarded, adUnitId);
    /// <summary>
    /// Returns nothing about the reward. Grant it from the Rewarded class's reward event, not after
    /// this call returns.
    /// </summary>
    public static void ShowRewardedAd(string adUnitId, string? placement = null) => Sim.Show(AdFormat.Rewarded, adUnitId, placement);

    /// <summary>
    /// App-open ads are a format of their own: a loaded interstitial does not make IsAppOpenAdReady
    /// true.
    /// </summary>
    public static void LoadAppOpenAd(string adUnitId) => Sim.Load(AdFormat.AppOpen, adUnitId);
    public static bool IsAppOpenAdReady(string adUnitId) => Sim.IsReady(AdFormat.AppOpen, adUnitId);
    public static void ShowAppOpenAd(string adUnitId, string? placement = null) => Sim.Show(AdFormat.AppOpen, adUnitId, placement);
}

/// <summary>
/// The mediation SDK's notices, one set per format; each carries the ad unit id, so a
/// subscriber filters for its own units. Subscribers live as long as the stand-ins do
/// (until the engine is reset).
/// </summary>
public static class AdMediationCallbacks
{
    /// <summary>
    /// Finds the callback set of one format in the current simulator. Both accessors of the format
    /// events go through here, so adding and removing meet the same set as long as the system has
    /// not been replaced in between.
    /// </summary>
    static AdCallbackSet Set(AdFormat f) => ServicesSystem.Current.Mediation.Callbacks(f);

    /// <summary>
    /// Initialisation concerns the SDK as a whole, so this event sits outside the format classes
    /// and bypasses Set.
    /// </summary>
    public static event Action<SdkConfiguration>? OnSdkInitializedEvent
    {
        // Custom accessors give the event no backing field: the handler is stored in the
        // simulator, and this class cannot raise the event.
        add => ServicesSystem.Current.Mediation.Initialized += value;
        // Removal needs an equal delegate. A lambda written out again here would not match the one
        // added, so keep the delegate in a field if it must be removed.
        remove => ServicesSystem.Current.Mediation.Initialized -= value;
    }

    /// <summary>
    /// The accessors in this class must name AdFormat.Banner in both add and remove; a mismatch
    /// would compile, yet leave the handler attached.
    /// </summary>
    public static class Banner
    {
        public static event Action<string, AdInfo>? OnAdLoadedEvent { add => Set(AdFormat.Banner).Loaded += value; remove => Set(AdFormat.Banner).Loaded -= value; }
        public static event Action<string, AdErrorInfo>? OnAdLoadFailedEvent { add => Set(AdFormat.Banner).LoadFailed += value; remove => Set(AdFormat.Banner).LoadFailed -= value; }
        public static event Action<string, AdInfo>? OnAdClickedEvent { add => Set(AdFormat.Banner).Clicked += value; remove => Set(AdFormat.Banner).Clicked -= value; }
        public static event Action<string, AdInfo>? OnAdRevenuePaidEvent { add => Set(AdFormat.Banner).RevenuePaid += value; remove => Set(AdFormat.Banner).RevenuePaid -= value; }
        /// <summary>
        /// Expanded and collapsed exist for the view formats, while the full-screen formats have
        /// displayed and hidden instead.
        /// </summary>
        public static event Action<string, AdInfo>? OnAdExpandedEvent { add => Set(AdFormat.Banner).Expanded += value; remove => Set(AdFormat.Banner).Expanded -= value; }
        public static event Action<string, AdInfo>? OnAdCollapsedEvent { add => Set(AdFormat.Banner).Collapsed += value; remove => Set(AdFormat.Banner).Collapsed -= value; }
    }

    /// <summary>
    /// Offers the same events as Banner, bound to the MRec set, so one handler can serve both
    /// formats if it is added to each.
    /// </summary>
    public static class MRec
    {
        public static event Action<string, AdInfo>? OnAdLoadedEvent { add => Set(AdFormat.MRec).Loaded += value; remove => Set(AdFormat.MRec).Loaded -= value; }
        public static event Action<string, AdErrorInfo>? OnAdLoadFailedEvent { add => Set(AdFormat.MRec).LoadFailed += value; remove => Set(AdFormat.MRec).LoadFailed -= value; }
        public static event Action<string, AdInfo>? OnAdClickedEvent { add => Set(AdFormat.MRec).Clicked += value; remove => Set(AdFormat.MRec).Clicked -= value; }
        public static event Action<string, AdInfo>? OnAdRevenuePaidEvent { add => Set(AdFormat.MRec).RevenuePaid += value; remove => Set(AdFormat.MRec).RevenuePaid -= value; }
        public static event Action<string, AdInfo>? OnAdExpandedEvent { add => Set(AdFormat.MRec).Expanded += value; remove => Set(AdFormat.MRec).Expanded -= value; }
        public static event Action<string, AdInfo>? OnAdCollapsedEvent { add => Set(AdFormat.MRec).Collapsed += value; remove => Set(AdFormat.MRec).Collapsed -= value; }
    }

    public static class Interstitial
    {
        public static event Action<string, AdInfo>? OnAdLoadedEvent { add => Set(AdFormat.Interstitial).Loaded += value; remove => Set(AdFormat.Interstitial).Loaded -= value; }
        public static event Action<string, AdErrorInfo>? OnAdLoadFailedEvent { add => Set(AdFormat.Interstitial).LoadFailed += value; remove => Set(AdFormat.Interstitial).LoadFailed -= value; }
        public static event Action<string, AdInfo>? OnAdDisplayedEvent { add => Set(AdFormat.Interstitial).Displayed += value; remove => Set(AdFormat.Interstitial).Displayed -= value; }
        /// <summary>
        /// Carries both the error and the ad's info, whereas a failed load carries the error alone.
        /// </summary>
        public static event Action<string, AdErrorInfo, AdInfo>? OnAdDisplayFailedEvent { add => Set(AdFormat.Interstitial).DisplayFailed += value; remove => Set(AdFormat.Interstitial).DisplayFailed -= value; }
        public static event Action<string, AdInfo>? OnAdClickedEvent { add => Set(AdFormat.Interstitial).Clicked += value; remove => Set(AdFormat.Interstitial).Clicked -= value; }
        public static event Action<string, AdInfo>? OnAdRevenuePaidEvent { add => Set(AdFormat.Interstitial).RevenuePaid += value; remove => Set(AdFormat.Interstitial).RevenuePaid -= value; }
        public static event Action<string, AdInfo>? OnAdHiddenEvent { add => Set(AdFormat.Interstitial).Hidden += value; remove => Set(AdFormat.Interstitial).Hidden -= value; }
    }

    /// <summary>
    /// Has the interstitial's events plus the reward notice. Closing the ad and earning the reward
    /// are separate notices, so a hidden notice alone does not prove a reward.
    /// </summary>
    public static class Rewarded
    {
        public static event Action<string, AdInfo>? OnAdLoadedEvent { add => Set(AdFormat.Rewarded).Loaded += value; remove => Set(AdFormat.Rewarded).Loaded -= value; }
        public static event Action<string, AdErrorInfo>? OnAdLoadFailedEvent { add => Set(AdFormat.Rewarded).LoadFailed += value; remove => Set(AdFormat.Rewarded).LoadFailed -= value; }
        public static event Action<string, AdInfo>? OnAdDisplayedEvent { add => Set(AdFormat.Rewarded).Displayed += value; remove => Set(AdFormat.Rewarded).Displayed -= value; }
        public static event Action<string, AdErrorInfo, AdInfo>? OnAdDisplayFailedEvent { add => Set(AdFormat.Rewarded).DisplayFailed += value; remove => Set(AdFormat.Rewarded).DisplayFailed -= value; }
        public static event Action<string, AdInfo>? OnAdClickedEvent { add => Set(AdFormat.Rewarded).Clicked += value; remove => Set(AdFormat.Rewarded).Clicked -= value; }
        public static event Action<string, AdInfo>? OnAdRevenuePaidEvent { add => Set(AdFormat.Rewarded).RevenuePaid += value; remove => Set(AdFormat.Rewarded).RevenuePaid -= value; }
        public static event Action<string, AdInfo>? OnAdHiddenEvent { add => Set(AdFormat.Rewarded).Hidden += value; remove => Set(AdFormat.Rewarded).Hidden -= value; }
        /// <summary>Comes just before the hidden notice, and only when the countdown had ended before the close.</summary>
        public static event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent { add => Set(AdFormat.Rewarded).ReceivedReward += value; remove => Set(AdFormat.Rewarded).ReceivedReward -= value; }
    }

    /// <summary>
    /// Mirrors the Interstitial events for the AppOpen set.
    /// </summary>
    public static class AppOpen
    {
        public static event Action<string, AdInfo>? OnAdLoadedEvent { add => Set(AdFormat.AppOpen).Loaded += value; remove => Set(AdFormat.AppOpen).Loaded -= value; }
        public static event Action<string, AdErrorInfo>? OnAdLoadFailedEvent { add => Set(AdFormat.AppOpen).LoadFailed += value; remove => Set(AdFormat.AppOpen).LoadFailed -= value; }
        public static event Action<string, AdInfo>? OnAdDisplayedEvent { add => Set(AdFormat.AppOpen).Displayed += value; remove => Set(AdFormat.AppOpen).Displayed -= value; }
        public static event Action<string, AdErrorInfo, AdInfo>? OnAdDisplayFailedEvent { add => Set(AdFormat.AppOpen).DisplayFailed += value; remove => Set(AdFormat.AppOpen).DisplayFailed -= value; }
        public static event Action<string, AdInfo>? OnAdClickedEvent { add => Set(AdFormat.AppOpen).Clicked += value; remove => Set(AdFormat.AppOpen).Clicked -= value; }
        public static event Action<string, AdInfo>? OnAdRevenuePaidEvent { add => Set(AdFormat.AppOpen).RevenuePaid += value; remove => Set(AdFormat.AppOpen).RevenuePaid -= value; }
        public static event Action<string, AdInfo>? OnAdHiddenEvent { add => Set(AdFormat.AppOpen).Hidden += value; remove => Set(AdFormat.AppOpen).Hidden -= value; }
    }
}
