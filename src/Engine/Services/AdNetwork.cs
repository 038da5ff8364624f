/*
 * Simulates an ad network that serves interstitials from the house ads. AdNetwork and
 * NetworkInterstitialAd.Load are thin fronts to the NetworkSim of the current services system,
 * which holds the initialisation state, random stream and counters. Initialisation must finish
 * before a load can succeed; a filled load hands out a NetworkInterstitialAd, which goes back to
 * its own simulator when shown. Delays run through the system's scheduler, and answers go through
 * its notice queue, so handlers run after the call that caused them has returned. The small types
 * in between carry status, errors and earnings to those handlers.
 */
namespace Ironyard.Engine;

/// <summary>
/// The second advertising SDK (local stand-in): one ad network without mediation. Initialise
/// with a completion handler, load interstitials with <see cref="NetworkInterstitialAd.Load"/>,
/// and open the ad inspector. Every handler runs on the main thread between frames.
/// </summary>
public static class AdNetwork
{
    /// <summary>
    /// Looked up on each use, so these calls follow the current system, while an ad already loaded
    /// stays with the simulator that made it.
    /// </summary>
    static NetworkSim Sim => ServicesSystem.Current.Network;

    /// <summary>
    /// Kept for the game's start-up code. The stand-in always raises its notices on the main
    /// thread, whatever this says.
    /// </summary>
    public static bool RaiseAdEventsOnMainThread
    {
        // The flag lives in the simulator and not here, so a new services system starts with false
        // again.
        get => Sim.RaiseOnMainThread;
        set => Sim.RaiseOnMainThread = value;
    }

    /// <summary>Whether the app pauses while a full-screen ad shows; gameplay time freezes under every ad here anyway.</summary>
    public static void SetAppPauseOnFullscreenAd(bool pause) => Sim.PauseOnFullscreen = pause;

    /// <summary>
    /// Reads back what SetAppPauseOnFullscreenAd stored. NetworkSim itself does not branch on it.
    /// </summary>
    public static bool AppPausesOnFullscreenAd => Sim.PauseOnFullscreen;

    public static void Initialize(Action<InitializationStatus> onComplete) => Sim.Initialize(onComplete);

    /// <summary>
    /// Turns true when the delayed initialisation completes, not when Initialize is called.
    /// </summary>
    public static bool IsInitialized => Sim.IsInitialized;

    /// <summary>Opens the inspector (see <see cref="AdOverlay.Inspector"/>); the handler runs when it closes, with an error if it could not open.</summary>
    public static void OpenAdInspector(Action<AdInspectorError?> onClosed) => Sim.OpenInspector(onClosed);
}

/// <summary>Targeting of one load; the house ads take none of it into account.</summary>
public sealed class AdRequest
{
    /// <summary>
    /// The list is never null and starts empty. Load checks that the request exists but does not
    /// read the keywords.
    /// </summary>
    public List<string> Keywords { get; } = new();
}

public enum AdapterState { NotReady, Ready }

/// <summary>
/// Latency is in whole milliseconds, cut down from the seconds in the settings: 0.25 s gives 250.
/// </summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description, int Latency);

public sealed class InitializationStatus
{
    /// <summary>
    /// Keeps the given dictionary without copying it. NetworkSim builds it once and does not change
    /// it afterwards, and all handlers receive the same status object.
    /// </summary>
    internal InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> map) => AdapterStatusMap = map;

    public IReadOnlyDictionary<string, AdapterStatus> AdapterStatusMap { get; }
}

public enum AdValuePrecision { Unknown, Estimated, PublisherProvided, Precise }

/// <summary>What one impression earned, in millionths of the currency.</summary>
public sealed class AdValue
{
    /// <summary>
    /// One currency unit is 1,000,000, so 7500 means 0.0075 of the currency.
    /// </summary>
    public long Value { get; init; }
    public string CurrencyCode { get; init; } = "USD";
    public AdValuePrecision Precision { get; init; }
}

/// <summary>
/// Identifies the answer to one load. The same object goes to the ad on success or to the error on
/// failure, so log lines can be matched by its id.
/// </summary>
public sealed class ResponseInfo
{
    readonly string _responseId;
    internal ResponseInfo(string responseId) => _responseId = responseId;

    public string GetResponseId() => _responseId;
    public string GetMediationAdapterClassName() => HouseAds.NetworkName;
    public override string ToString() => $"response {_responseId} ({HouseAds.NetworkName})";
}

public class AdError
{
    public const string HouseDomain = "house.ads";

    readonly int _code;
    readonly string _message;

    internal AdError(int code, string message) { _code = code; _message = message; }

    /// <summary>0 internal error, 1 invalid request, 2 network error, 3 no fill.</summary>
    public int GetCode() => _code;
    public string GetMessage() => _message;
    public string GetDomain() => HouseDomain;
    public override string ToString() => $"{_message} (code {_code})";
}

/// <summary>
/// Adds the response to the error. It is null when the request was refused before it counted as a
/// load, such as for an empty ad unit id or before initialisation.
/// </summary>
public sealed class LoadAdError : AdError
{
    readonly ResponseInfo? _response;
    internal LoadAdError(int code, string message, ResponseInfo? response = null) : base(code, message) => _response = response;

    public ResponseInfo? GetResponseInfo() => _response;
}

public sealed class AdInspectorError : AdError
{
    internal AdInspectorError(int code, string message) : base(code, message) { }
}

/// <summary>One interstitial of the second SDK: shown once, then spent.</summary>
public sealed class NetworkInterstitialAd
{
    /// <summary>
    /// Fixed at creation, so an ad that outlives its services system asks that old simulator and
    /// learns from IsAlive that it can no longer show.
    /// </summary>
    readonly NetworkSim _sim;
    readonly ResponseInfo _response;

    /// <summary>
    /// Called by NetworkSim when a load is filled. Creative and earnings are settled here, before
    /// the ad is ever shown.
    /// </summary>
    internal NetworkInterstitialAd(NetworkSim sim, string adUnitId, ResponseInfo response, HouseAds.Creative creative, long valueMicros)
    {
        _sim = sim;
        AdUnitId = adUnitId;
        _response = response;
        Creative = creative;
        ValueMicros = valueMicros;
    }

    public string AdUnitId { get; }
    internal HouseAds.Creative Creative { get; }
    internal long ValueMicros { get; }
    /// <summary>
    /// Set by NetworkSim.Show once the screen is free, even if a simulated display failure follows,
    /// so a failed display also spends the ad.
    /// </summary>
    internal bool Shown { get; set; }
    internal bool Destroyed { get; private set; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action<AdValue>? OnAdPaid;

    /// <summary>Asks for an ad; <paramref name="onLoaded"/> gets the ad, or null and the error.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<NetworkInterstitialAd?, LoadAdError?> onLoaded) =>
        ServicesSystem.Current.Network.Load(adUnitId, request, onLoaded);

    /// <summary>
    /// Does not look at whether the screen is busy, so Show can still answer with a failed notice
    /// after this returned true.
    /// </summary>
    public bool CanShowAd() => !Shown && !Destroyed && _sim.IsAlive;

    public void Show() => _sim.Show(this);

    /// <summary>Frees the ad; it can no longer show and raises nothing more.</summary>
    public void Destroy()
    {
        // Makes Show stop with a warning, and cannot be undone. Calling Destroy again changes
        // nothing.
        Destroyed = true;
        // Queued notices read these events when they run, not when they are queued, so clearing
        // them also silences notices already waiting.
        OnAdFullScreenContentOpened = OnAdFullScreenContentClosed = OnAdImpressionRecorded = OnAdClicked = null;
        OnAdFullScreenContentFailed = null;
        OnAdPaid = null;
    }

    public ResponseInfo GetResponseInfo() => _response;

    /// <summary>
    /// The Raise methods are run from the notice queue. They pass a label that names the notice
    /// along with the handlers.
    /// </summary>
    internal void RaiseOpened() => NoticeQueue.Raise(OnAdFullScreenContentOpened, "the interstitial's opened notice");
    internal void RaiseClosed() => NoticeQueue.Raise(OnAdFullScreenContentClosed, "the interstitial's closed notice");
    internal void RaiseImpression() => NoticeQueue.Raise(OnAdImpressionRecorded, "the interstitial's impression notice");
    internal void RaiseClicked() => NoticeQueue.Raise(OnAdClicked, "the interstitial's clicked notice");
    internal void RaiseFailed(AdError e) => NoticeQueue.Raise(OnAdFullScreenContentFailed, e, "the interstitial's failed notice");
    internal void RaisePaid(AdValue v) => NoticeQueue.Raise(OnAdPaid, v, "the interstitial's paid notice");
}

internal sealed class NetworkSim
{
    readonly ServicesSystem _sys;
    readonly SimRandom _rng;
    /// <summary>
    /// Handlers from calls made before initialisation ended. They are answered together when it
    /// completes; with ads off they stay here uncalled.
    /// </summary>
    readonly List<Action<InitializationStatus>> _waiting = new();
    /// <summary>
    /// Null until initialisation completes, which is also how IsInitialized is decided.
    /// </summary>
    InitializationStatus? _status;
    bool _initStarted;
    /// <summary>
    /// Totals for the inspector. _loads also numbers the response ids, so it must go up before the
    /// id is built.
    /// </summary>
    int _loads, _fills, _shows;

    public bool RaiseOnMainThread { get; set; }
    public bool PauseOnFullscreen { get; set; }

    public NetworkSim(ServicesSystem sys)
    {
        _sys = sys;
        // Seeded from the system's seed and this format's number, which gives the network a
        // generator object of its own.
        _rng = new SimRandom(sys.Seed, (int)AdFormat.NetworkInterstitial);
    }

    AdSettings Settings => _sys.Settings.Ads;
    const AdFormat Format = AdFormat.NetworkInterstitial;

    public bool IsInitialized => _status is not null;
    /// <summary>
    /// Compares with the installed system by reference, so a new system with equal settings still
    /// makes this one dead.
    /// </summary>
    public bool IsAlive => ReferenceEquals(ServicesSystem.Installed, _sys);

    /// <summary>
    /// A call has three outcomes: already initialised queues the answer at once, a start under way
    /// only adds the handler to the waiting list, and a first call starts the delay.
    /// </summary>
    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        if (_status is { } done)
        {
            if (onComplete is not null) _sys.Notices.Enqueue(() => NoticeQueue.Raise(onComplete, done, "the ad network's initialised handler"));
            return;
        }
        // Must come before the _initStarted check, or a second caller during the delay would never
        // be answered.
        if (onComplete is not null) _waiting.Add(onComplete);
        if (_initStarted) return;
        _initStarted = true;
        // _initStarted is already set here, so later calls do not try again in this system even if
        // ads are switched on.
        if (!Settings.Enabled)
        {
            Debug.Log("Ads are off: the second ad SDK stays uninitialised.");
            return;
        }
        _sys.Schedule(Settings.InitSeconds, () =>
        {
            var map = new Dictionary<string, AdapterStatus>
            {
                [HouseAds.NetworkName] = new(AdapterState.Ready, "House ads, simulated locally", (int)(Settings.InitSeconds * 1000)),
            };
            // Set before the handlers are queued, so a handler that starts loading at once finds
            // IsInitialized true.
            var status = _status = new InitializationStatus(map);
            Debug.Log("Second ad SDK initialised: house ads.");
            var waiting = _waiting.ToArray();
            _waiting.Clear();
            foreach (var w in waiting) _sys.Notices.Enqueue(() => NoticeQueue.Raise(w, status, "the ad network's initialised handler"));
        });
    }

    public void Load(string? adUnitId, AdRequest? request, Action<NetworkInterstitialAd?, LoadAdError?>? onLoaded)
    {
        if (onLoaded is null) { Debug.LogError("Interstitial load without a completion handler; ignored."); return; }
        // The handler gets either an ad or an error, with null for the other.
        void Answer(NetworkInterstitialAd? ad, LoadAdError? error) =>
            _sys.Notices.Enqueue(() => NoticeQueue.Raise(onLoaded, ad, error, "the interstitial load handler"));

        // The refusals come before the counter and the random draws, so a refused request neither
        // counts as a load nor shifts later results.
        if (string.IsNullOrEmpty(adUnitId)) { Answer(null, new LoadAdError(1, "Invalid request: the ad unit id is empty.")); return; }
        if (request is null) { Answer(null, new LoadAdError(1, "Invalid request: no ad request.")); return; }
        if (!IsInitialized) { Answer(null, new LoadAdError(0, "The ad SDK is not initialized.")); return; }

        _loads++;
        // Fill, price and creative are drawn now and not after the delay, so the draws follow the
        // order of the Load calls. All are drawn even without a fill, which keeps the fill rate
        // from shifting later draws.
        bool filled = _rng.NextDouble() < Settings.GetFillRate(Format);
        // Dollars turned into millionths: a draw of 0.5 gives 0.003 + 0.0045 = 0.0075, stored as
        // 7500.
        long micros = (long)Math.Round((0.003 + 0.009 * _rng.NextDouble()) * 1_000_000);
        var creative = HouseAds.Pick(_rng);
        // Low 16 bits of the seed in hex, then the load number: seed 0x12345 and load 7 give
        // house-2345-000007.
        var response = new ResponseInfo($"house-{_sys.Seed & 0xffff:x4}-{_loads:d6}");
        _sys.Schedule(Settings.LatencySeconds, () =>
        {
            // Checked when the delay ends, so a failure set while the load was pending still
            // applies. It takes precedence over the fill result.
            if (Settings.Fails(Format, AdFailureKind.Load))
                Answer(null, new LoadAdError(2, "Network error (simulated by the ad settings).", response));
            else if (!filled)
                Answer(null, new LoadAdError(3, "No fill.", response));
            else
            {
                _fills++;
                Answer(new NetworkInterstitialAd(this, adUnitId, response, creative, micros), null);
            }
        });
    }

    public void Show(NetworkInterstitialAd ad)
    {
        // Logs and raises no failed notice; a destroyed ad has had its handlers cleared anyway.
        if (!IsAlive || ad.Destroyed)
        {
            Debug.LogWarning("Show of a destroyed interstitial; ignored.");
            return;
        }
        void Fail(AdError e) => _sys.Notices.Enqueue(() => ad.RaiseFailed(e));
        // Tested before the busy screen, so a second Show during the ad's own display reports it
        // as already shown. The busy case leaves Shown false, and the ad can be tried again later.
        if (ad.Shown) { Fail(new AdError(0, "The ad has already been shown.")); return; }
        if (_sys.Screen.BusyReason is { } busy) { Fail(new AdError(0, $"Cannot show: {busy}.")); return; }
        ad.Shown = true;
        if (Settings.Fails(Format, AdFailureKind.Show))
        {
            Debug.LogWarning($"Show network interstitial ({ad.AdUnitId}): simulated display failure (set in the ad settings).");
            Fail(new AdError(0, "Simulated display failure (set in the ad settings)."));
            return;
        }
        // Counts ads that reach the screen, so simulated display failures are left out.
        _shows++;
        _sys.Screen.Begin(new FullscreenSession
        {
            Format = Format,
            AdUnitId = ad.AdUnitId,
            Creative = ad.Creative,
            Duration = Settings.GetCountdownSeconds(Format),
            OnClicked = () => _sys.Notices.Enqueue(ad.RaiseClicked),
            OnClosed = _ => _sys.Notices.Enqueue(ad.RaiseClosed),
        });
        // The earnings settled at load time, reported after the opened and impression notices. The
        // closed notice is queued separately by the session when it ends.
        var value = new AdValue { Value = ad.ValueMicros, CurrencyCode = "USD", Precision = AdValuePrecision.Estimated };
        _sys.Notices.Enqueue(ad.RaiseOpened);
        _sys.Notices.Enqueue(ad.RaiseImpression);
        _sys.Notices.Enqueue(() => ad.RaisePaid(value));
    }

    public void OpenInspector(Action<AdInspectorError?>? onClosed)
    {
        // A missing handler is allowed: the inspector still opens, only without an answer on
        // closing.
        void Answer(AdInspectorError? e)
        {
            if (onClosed is not null) _sys.Notices.Enqueue(() => NoticeQueue.Raise(onClosed, e, "the ad inspector handler"));
        }
        if (!IsInitialized) { Answer(new AdInspectorError(0, "The ad SDK is not initialized.")); return; }
        // The inspector uses the same screen as the ads, so it cannot open over one.
        if (_sys.Screen.BusyReason is { } busy) { Answer(new AdInspectorError(0, $"Cannot open: {busy}.")); return; }

        // The text is gathered once at opening, so counts and settings that change while the
        // inspector is up do not appear until it is opened again.
        var lines = new List<string>
        {
            $"Second ad SDK: initialised; {_loads} loads, {_fills} filled, {_shows} shown",
            $"Ad settings: latency {HouseAds.Seconds(Settings.LatencySeconds)} s, seed {_sys.Seed}, fill "
                + string.Join(", ", AdSettings.Formats.Select(f => $"{AdSettings.FormatName(f)} {HouseAds.Seconds(Settings.GetFillRate(f))}")),
            "Injected failures: " + (Settings.Failures.Count == 0 ? "none" : string.Join(", ", Settings.Failures)),
        };
        // Adds the mediation SDK's own lines, so one inspector covers both SDKs.
        lines.AddRange(_sys.Mediation.Describe());
        Debug.Log($"Ad inspector open: {string.Join(" | ", lines)}");
        _sys.Screen.OpenInspector(new InspectorSession { Lines = lines, OnClosed = () => Answer(null) });
    }
}
