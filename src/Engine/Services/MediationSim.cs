/*
 * Plays the part of an ad network for two families of ads, which share one id space but keep
 * separate state. A call checks its arguments, changes the unit or view, and queues notices; a
 * load also draws its result at once and applies it when a timer fires. Nothing loads until
 * Initialize has been called and its timer has run. After that, full-screen units go through Load
 * and Show, one ad per Show, while ad views load on creation and keep refreshing until destroyed.
 * Timers cannot be cancelled, so each callback checks flags and generation numbers before it
 * touches state.
 */
namespace Ironyard.Engine;

/// <summary>The subscribers of one ad format's notices.</summary>
internal sealed class AdCallbackSet
{
    /// <summary>
    /// The string is the ad unit id. Full-screen shows raise Displayed and Hidden, view clicks
    /// raise Expanded and Collapsed, and both families raise Loaded, Clicked and RevenuePaid.
    /// </summary>
    public Action<string, AdInfo>? Loaded, Clicked, RevenuePaid, Displayed, Hidden, Expanded, Collapsed;
    public Action<string, AdErrorInfo>? LoadFailed;
    public Action<string, AdErrorInfo, AdInfo>? DisplayFailed;
    public Action<string, AdReward, AdInfo>? ReceivedReward;
}

/// <summary>
/// The ad mediation SDK's simulation: ad units by id, loads answered after the set latency
/// with a seeded fill decision, full-screen ads on the shared ad screen, ad views at the
/// nine anchors. State changes happen in the calls and timers; game code hears of them only
/// through queued notices.
/// </summary>
internal sealed class MediationSim
{
    public static readonly AdReward HouseReward = new("Reward", 1);

    /// <summary>
    /// Keeps the reported info and the creative from one draw together, so what is shown matches
    /// what the notices say.
    /// </summary>
    sealed class ServedAd
    {
        public required AdInfo Info { get; init; }
        public required HouseAds.Creative Creative { get; init; }
    }

    /// <summary>
    /// State of one full-screen id: idle, loading, or holding an ad in Ready. Load does not start
    /// while an ad is held, so Loading and Ready are not set together.
    /// </summary>
    sealed class FullscreenUnit
    {
        public required string Id { get; init; }
        public required AdFormat Format { get; init; }
        public bool Loading;
        /// <summary>
        /// Raised by each started load; a timer callback compares it with the number it captured
        /// and drops out if they differ.
        /// </summary>
        public int Generation;
        public ServedAd? Ready;
    }

    /// <summary>
    /// State of one banner or similar view. Shown is the caller's wish and may be true before an ad
    /// has arrived; something is visible when Shown is true and Ad is set.
    /// </summary>
    sealed class AdView
    {
        public required string Id { get; init; }
        public required AdFormat Format { get; init; }
        public AdViewPosition Position;
        public Color Background = new(0f, 0f, 0f, 0f);
        /// <summary>
        /// ImpressionCounted belongs to the current Ad, not to the view, and is reset with each new
        /// ad. Removed tells timers still pending that the view is gone. RefreshPending keeps a
        /// view to one refresh timer at a time.
        /// </summary>
        public bool Shown, Removed, ImpressionCounted, RefreshPending;
        public int Generation;
        public ServedAd? Ad;
    }

    enum InitState { None, Pending, Done }

    readonly ServicesSystem _sys;
    /// <summary>
    /// Indexed by the numeric AdFormat value, as is the random array below, so a format value
    /// outside 0 to 4 would throw. Adding a format means growing both arrays.
    /// </summary>
    readonly AdCallbackSet[] _callbacks = new AdCallbackSet[5];
    /// <summary>
    /// One generator per format, seeded from the shared seed and the format's index, so loading
    /// banners does not shift the fills of interstitials.
    /// </summary>
    readonly SimRandom[] _rng = new SimRandom[5];
    /// <summary>
    /// Entries are never removed, so once an id has been loaded as one full-screen format it stays
    /// that format for the life of this object.
    /// </summary>
    readonly Dictionary<string, FullscreenUnit> _units = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept in creation order, which is also the order VisibleViews reports. Ids are unique here
    /// because CreateView replaces a view with the same id.
    /// </summary>
    readonly List<AdView> _views = new();
    InitState _init;

    public Action<SdkConfiguration>? Initialized;

    public MediationSim(ServicesSystem sys)
    {
        _sys = sys;
        for (int i = 0; i < _callbacks.Length; i++)
        {
            _callbacks[i] = new AdCallbackSet();
            _rng[i] = new SimRandom(sys.Seed, i);
        }
    }

    /// <summary>
    /// Read afresh on each use, so a changed setting also affects loads and refreshes already
    /// waiting on a timer.
    /// </summary>
    AdSettings Settings => _sys.Settings.Ads;
    NoticeQueue Notices => _sys.Notices;

    public bool IsInitialized => _init == InitState.Done;

    public AdCallbackSet Callbacks(AdFormat f) => _callbacks[(int)f];

    static string Label(AdFormat f) => AdSettings.FormatName(f);

    /// <summary>
    /// Gives the format name reported in AdInfo, which differs from the Label used in logs. Any
    /// value not listed falls through to APPOPEN.
    /// </summary>
    static string InfoFormat(AdFormat f) => f switch
    {
        AdFormat.Banner => "BANNER",
        AdFormat.MRec => "MREC",
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        _ => "APPOPEN",
    };

    // ---- initialisation -------------------------------------------------------------

    public void Initialize()
    {
        if (_init != InitState.None)
        {
            Debug.LogDebug("The ad mediation SDK is already initialised or initialising; the call is ignored.");
            return;
        }
        // Set before the settings check, so with ads off the state stays Pending: later Initialize
        // calls are ignored, even if ads are switched on meanwhile, and loads answer with
        // SdkNotInitialized.
        _init = InitState.Pending;
        if (!Settings.Enabled)
        {
            Debug.Log("Ads are off: the ad mediation SDK stays uninitialised, so no ad loads or shows.");
            return;
        }
        _sys.Schedule(Settings.InitSeconds, () =>
        {
            // Done is set before the notice is queued, so a handler may call Load or CreateView
            // straight away.
            _init = InitState.Done;
            Debug.Log($"Ad mediation SDK initialised: house ads, latency {HouseAds.Seconds(Settings.LatencySeconds)} s, seed {_sys.Seed}.");
            var config = new SdkConfiguration { IsSuccessfullyInitialized = true };
            Notices.Enqueue(() => NoticeQueue.Raise(Initialized, config, "the ad SDK's initialised notice"));
        });
    }

    // ---- fills ------------------------------------------------------------------------

    static (double min, double max) RevenueRange(AdFormat f) => f switch
    {
        AdFormat.Banner => (0.0001, 0.0008),
        AdFormat.MRec => (0.0003, 0.002),
        AdFormat.Interstitial => (0.003, 0.012),
        AdFormat.Rewarded => (0.008, 0.025),
        _ => (0.002, 0.008),
    };

    /// <summary>Every load makes the same three draws, filled or not, so a format's fills depend only on the seed and its own load count.</summary>
    (bool filled, ServedAd ad) Draw(AdFormat f, string id)
    {
        var rng = _rng[(int)f];
        // Strictly less than: at a fill rate of 0.25 a draw of 0.2 fills and a draw of 0.25 does
        // not.
        bool filled = rng.NextDouble() < Settings.GetFillRate(f);
        var (min, max) = RevenueRange(f);
        // Scales the draw linearly into the format's range. An interstitial draw of 0.5 gives
        // 0.003 + 0.009 * 0.5 = 0.0075. Six decimals are kept because banner revenue starts at
        // 0.0001.
        double revenue = Math.Round(min + (max - min) * rng.NextDouble(), 6);
        var creative = HouseAds.Pick(rng);
        var info = new AdInfo
        {
            AdUnitIdentifier = id,
            AdFormat = InfoFormat(f),
            NetworkName = HouseAds.NetworkName,
            NetworkPlacement = "house-" + Label(f),
            CreativeIdentifier = creative.Id,
            Revenue = revenue,
            RevenuePrecision = "estimated",
            LatencyMillis = (long)Math.Round(Settings.LatencySeconds * 1000),
        };
        return (filled, new ServedAd { Info = info, Creative = creative });
    }

    /// <summary>The error of a load that did not fill, or that the settings make fail.</summary>
    AdErrorInfo LoadError(AdFormat f) => Settings.Fails(f, AdFailureKind.Load)
        ? new AdErrorInfo { Code = AdErrorCode.NetworkError, Message = "Simulated load failure (set in the ad settings)", LatencyMillis = (long)(Settings.LatencySeconds * 1000) }
        : new AdErrorInfo { Code = AdErrorCode.NoFill, Message = "No fill", LatencyMillis = (long)(Settings.LatencySeconds * 1000) };

    void QueueLoadFailed(AdFormat f, string id, AdErrorInfo error)
    {
        Debug.LogDebug($"Ad failed to load: {Label(f)} unit {id}: {error}");
        var set = Callbacks(f);
        // The handler field is read inside the lambda, so whoever is subscribed at delivery gets
        // the notice, not whoever was subscribed when it was queued. The other notices here work
        // the same way.
        Notices.Enqueue(() => NoticeQueue.Raise(set.LoadFailed, id, error, $"the {Label(f)} load-failed notice"));
    }

    /// <summary>
    /// Shared gate for Load, Show and CreateView. A false result has two causes, an empty id or a
    /// missing initialisation, and the caller must tell them apart itself if it matters, as Load
    /// does.
    /// </summary>
    bool CheckReady(AdFormat f, string? id, string call)
    {
        if (string.IsNullOrEmpty(id))
        {
            Debug.LogError($"{call}: the ad unit id is empty.");
            return false;
        }
        if (_init != InitState.Done)
        {
            Debug.LogWarning($"{call}({id}) before the ad mediation SDK is initialised; ignored.");
            return false;
        }
        return true;
    }

    // ---- full-screen formats --------------------------------------------------------

    FullscreenUnit? Unit(AdFormat f, string id, bool create)
    {
        // Looks the id up before creating anything, so a known id of another format is refused
        // rather than overwritten. Null therefore means a format clash, an id owned by a view, or,
        // with create false, an unknown id.
        if (_units.TryGetValue(id, out var u))
        {
            if (u.Format == f) return u;
            Debug.LogError($"Ad unit {id} is a {Label(u.Format)} unit, not {Label(f)}.");
            return null;
        }
        if (!create) return null;
        if (_views.Exists(v => v.Id == id))
        {
            Debug.LogError($"Ad unit {id} is an ad view, not {Label(f)}.");
            return null;
        }
        return _units[id] = new FullscreenUnit { Id = id, Format = f };
    }

    /// <summary>
    /// Answers through a Loaded or LoadFailed notice, with two exceptions: an empty id is just
    /// logged, and a repeat call during a running load is covered by that load's answer.
    /// </summary>
    public void Load(AdFormat f, string? id)
    {
        string call = $"Load {Label(f)}";
        if (!CheckReady(f, id, call))
        {
            // An empty id gives no unit to name in a notice, so a failure is queued just for the
            // uninitialised case.
            if (!string.IsNullOrEmpty(id))
                QueueLoadFailed(f, id, new AdErrorInfo { Code = AdErrorCode.SdkNotInitialized, Message = "The ad SDK is not initialised" });
            return;
        }
        var u = Unit(f, id!, create: true);
        if (u is null)
        {
            QueueLoadFailed(f, id!, new AdErrorInfo { Code = AdErrorCode.InvalidAdUnitId, Message = $"Ad unit {id} is not a {Label(f)} unit" });
            return;
        }
        if (u.Loading)
        {
            Debug.LogDebug($"{call}({id}): a load is already under way.");
            return;
        }
        // No draw is made on this path, so asking again for a held ad leaves the format's random
        // sequence where it was.
        if (u.Ready is { } ready)
        {
            // A unit that holds an ad answers at once (on the next delivery) with the same ad.
            var set = Callbacks(f);
            Notices.Enqueue(() => NoticeQueue.Raise(set.Loaded, u.Id, ready.Info, $"the {Label(f)} loaded notice"));
            return;
        }
        u.Loading = true;
        int generation = ++u.Generation;
        // Drawn now rather than in the timer, so results follow the order of the calls. The
        // forced-failure setting, by contrast, is read when the timer fires.
        var (filled, ad) = Draw(f, u.Id);
        _sys.Schedule(Settings.LatencySeconds, () =>
        {
            if (u.Generation != generation || !u.Loading) return;
            u.Loading = false;
            if (!filled || Settings.Fails(f, AdFailureKind.Load))
            {
                QueueLoadFailed(f, u.Id, LoadError(f));
                return;
            }
            u.Ready = ad;
            Debug.LogDebug($"Ad loaded: {Label(f)} unit {u.Id} ({ad.Creative.Id})");
            var set = Callbacks(f);
            Notices.Enqueue(() => NoticeQueue.Raise(set.Loaded, u.Id, ad.Info, $"the {Label(f)} loaded notice"));
        });
    }

    /// <summary>
    /// Unlike Show, this logs nothing for an empty, unknown or mismatched id, so it can be polled.
    /// </summary>
    public bool IsReady(AdFormat f, string? id) =>
        !string.IsNullOrEmpty(id) && _init == InitState.Done && _units.TryGetValue(id, out var u) && u.Format == f && u.Ready is not null;

    public void Show(AdFormat f, string? id, string? placement)
    {
        string call = $"Show {Label(f)}";
        if (!CheckReady(f, id, call)) return;
        var set = Callbacks(f);
        // With create false, showing an unknown id does not register it as a unit; it ends in the
        // AdNotReady answer below.
        var u = Unit(f, id!, create: false);
        if (u?.Ready is null)
        {
            Debug.LogWarning($"{call}({id}): no ad is ready.");
            var bare = new AdInfo { AdUnitIdentifier = id!, AdFormat = InfoFormat(f), Placement = placement ?? "" };
            QueueDisplayFailed(f, id!, new AdErrorInfo { Code = AdErrorCode.AdNotReady, Message = "No ad is ready to show" }, bare);
            return;
        }
        var ad = u.Ready;
        // A copy carries the placement, so the held ad stays unmarked. If the screen is busy, a
        // later Show can pass a different placement.
        var info = ad.Info with { Placement = placement ?? "" };
        if (_sys.Screen.BusyReason is { } busy)
        {
            // The ad stays loaded: it can show once the screen is free.
            Debug.LogWarning($"{call}({id}): {busy}.");
            QueueDisplayFailed(f, u.Id, new AdErrorInfo { Code = AdErrorCode.FullscreenAdAlreadyShowing, Message = $"Cannot show: {busy}" }, info);
            return;
        }
        // The ad is spent from here on, even when the simulated display failure follows, so
        // another Load is needed before the next Show. It must stay after the busy check, which
        // promises to keep the ad.
        u.Ready = null;
        if (Settings.Fails(f, AdFailureKind.Show))
        {
            Debug.LogWarning($"{call}({id}): simulated display failure (set in the ad settings).");
            QueueDisplayFailed(f, u.Id, new AdErrorInfo { Code = AdErrorCode.DisplayFailed, Message = "Simulated display failure (set in the ad settings)" }, info);
            return;
        }
        string unitId = u.Id;
        _sys.Screen.Begin(new FullscreenSession
        {
            Format = f,
            AdUnitId = unitId,
            Creative = ad.Creative,
            Duration = Settings.GetCountdownSeconds(f),
            OnClicked = () => Notices.Enqueue(() => NoticeQueue.Raise(set.Clicked, unitId, info, $"the {Label(f)} clicked notice")),
            OnClosed = finished =>
            {
                // The reward is queued ahead of the hidden notice, so a game that resumes on
                // Hidden already has it. A rewarded ad closed before finishing queues Hidden
                // alone.
                if (f == AdFormat.Rewarded && finished)
                {
                    Debug.Log($"Reward granted: rewarded unit {unitId} ({HouseReward})");
                    Notices.Enqueue(() => NoticeQueue.Raise(set.ReceivedReward, unitId, HouseReward, info, "the rewarded reward notice"));
                }
                Notices.Enqueue(() => NoticeQueue.Raise(set.Hidden, unitId, info, $"the {Label(f)} hidden notice"));
            },
        });
        Notices.Enqueue(() => NoticeQueue.Raise(set.Displayed, unitId, info, $"the {Label(f)} displayed notice"));
        Notices.Enqueue(() => NoticeQueue.Raise(set.RevenuePaid, unitId, info, $"the {Label(f)} revenue notice"));
    }

    void QueueDisplayFailed(AdFormat f, string id, AdErrorInfo error, AdInfo info)
    {
        var set = Callbacks(f);
        Notices.Enqueue(() => NoticeQueue.Raise(set.DisplayFailed, id, error, info, $"the {Label(f)} display-failed notice"));
    }

    // ---- ad views -----------------------------------------------------------------------

    AdView? View(AdFormat f, string? id, string call)
    {
        // Initialisation is not checked here: a view can exist only after CreateView has passed
        // that check, so earlier calls end in the "no such view" warning.
        if (string.IsNullOrEmpty(id)) { Debug.LogError($"{call}: the ad unit id is empty."); return null; }
        var v = _views.Find(x => x.Id == id);
        if (v is null) { Debug.LogWarning($"{call}({id}): there is no such {Label(f)} view."); return null; }
        if (v.Format != f) { Debug.LogError($"{call}({id}): the view is a {Label(v.Format)}, not a {Label(f)}."); return null; }
        return v;
    }

    /// <summary>
    /// Starts loading at once but leaves the view hidden until ShowView. Replacing a view of the
    /// same id also starts over: the old one's shown state, background and ad are not carried
    /// across.
    /// </summary>
    public void CreateView(AdFormat f, string? id, AdViewPosition position)
    {
        string call = $"Create {Label(f)}";
        if (!CheckReady(f, id, call)) return;
        if (_units.ContainsKey(id!)) { Debug.LogError($"{call}({id}): the id belongs to a full-screen unit."); return; }
        int old = _views.FindIndex(x => x.Id == id);
        if (old >= 0)
        {
            if (_views[old].Format != f) { Debug.LogError($"{call}({id}): the id belongs to a {Label(_views[old].Format)} view."); return; }
            // Taking the view off the list is not enough, as its load and refresh timers still
            // hold a reference; this flag makes them stop.
            _views[old].Removed = true;
            _views.RemoveAt(old);
            Debug.LogDebug($"{call}({id}): the existing view is replaced.");
        }
        if (!Enum.IsDefined(position))
        {
            Debug.LogWarning($"{call}({id}): {(int)position} is not a screen anchor; using BottomCenter.");
            position = AdViewPosition.BottomCenter;
        }
        var view = new AdView { Id = id!, Format = f, Position = position };
        _views.Add(view);
        LoadView(view);
    }

    void LoadView(AdView view)
    {
        int generation = ++view.Generation;
        var (filled, ad) = Draw(view.Format, view.Id);
        _sys.Schedule(Settings.LatencySeconds, () =>
        {
            // Without this check a destroyed or replaced view would still raise notices and go on
            // refreshing.
            if (view.Removed || view.Generation != generation) return;
            if (!filled || Settings.Fails(view.Format, AdFailureKind.Load))
            {
                // A failed refresh keeps the ad the view already has.
                QueueLoadFailed(view.Format, view.Id, LoadError(view.Format));
                ScheduleRefresh(view);
                return;
            }
            view.Ad = ad;
            view.ImpressionCounted = false;
            Debug.LogDebug($"Ad loaded: {Label(view.Format)} unit {view.Id} ({ad.Creative.Id})");
            var set = Callbacks(view.Format);
            Notices.Enqueue(() => NoticeQueue.Raise(set.Loaded, view.Id, ad.Info, $"the {Label(view.Format)} loaded notice"));
            // Covers a view shown before its ad arrived, and each refresh of a visible view, which
            // counts as a new paid impression. For a hidden view the count waits for ShowView.
            if (view.Shown) Impression(view);
            ScheduleRefresh(view);
        });
    }

    /// <summary>
    /// Called after each load answer, filled or not, so the interval runs from the answer. With a
    /// 30 s interval and 1 s latency, a visible view gets a new ad about every 31 s. An interval of
    /// zero or less sets no timer, which ends the chain.
    /// </summary>
    void ScheduleRefresh(AdView view)
    {
        float every = Settings.BannerRefreshSeconds;
        if (every <= 0f || view.RefreshPending) return;
        view.RefreshPending = true;
        _sys.Schedule(every, () =>
        {
            view.RefreshPending = false;
            if (view.Removed) return;
            // A hidden view just waits another interval, using up no random draws and replacing no
            // ad that was never seen.
            if (view.Shown) LoadView(view);
            else ScheduleRefresh(view);
        });
    }

    /// <summary>An ad counts one impression, and pays once, the first time it is on screen.</summary>
    void Impression(AdView view)
    {
        if (view.Ad is not { } ad || view.ImpressionCounted) return;
        view.ImpressionCounted = true;
        var set = Callbacks(view.Format);
        string id = view.Id;
        Notices.Enqueue(() => NoticeQueue.Raise(set.RevenuePaid, id, ad.Info, $"the {Label(view.Format)} revenue notice"));
    }

    /// <summary>
    /// May be called before the ad has loaded: the flag is remembered, and the load callback counts
    /// the impression. Showing the same ad again after HideView does not pay twice.
    /// </summary>
    public void ShowView(AdFormat f, string? id)
    {
        if (View(f, id, $"Show {Label(f)}") is not { } v) return;
        v.Shown = true;
        Impression(v);
    }

    public void HideView(AdFormat f, string? id)
    {
        if (View(f, id, $"Hide {Label(f)}") is { } v) v.Shown = false;
    }

    /// <summary>
    /// After this the id is free again, so CreateView may reuse it, or Load may claim it for a
    /// full-screen unit.
    /// </summary>
    public void DestroyView(AdFormat f, string? id)
    {
        if (View(f, id, $"Destroy {Label(f)}") is not { } v) return;
        v.Removed = true;
        _views.Remove(v);
    }

    public void SetViewPosition(AdFormat f, string? id, AdViewPosition position)
    {
        if (View(f, id, $"Position {Label(f)}") is not { } v) return;
        if (Enum.IsDefined(position)) v.Position = position;
        else Debug.LogWarning($"{(int)position} is not a screen anchor; the {Label(f)} view stays where it is.");
    }

    public void SetViewBackground(AdFormat f, string? id, Color color)
    {
        if (View(f, id, $"Background of {Label(f)}") is { } v) v.Background = color;
    }

    /// <summary>
    /// Builds a new list on each call, leaving out views that are hidden or still have no ad.
    /// </summary>
    public IReadOnlyList<AdViewState> VisibleViews()
    {
        var list = new List<AdViewState>();
        foreach (var v in _views)
        {
            if (!v.Shown || v.Ad is null) continue;
            list.Add(new AdViewState
            {
                AdUnitId = v.Id,
                Format = v.Format,
                Position = v.Position,
                Size = AdViewLayout.SizeOf(v.Format),
                BackgroundColor = v.Background,
                Text = v.Ad.Creative.Headline,
                CreativeId = v.Ad.Creative.Id,
            });
        }
        return list;
    }

    /// <summary>
    /// Returns true if the click landed on a visible ad. No format is needed, since ids are unique
    /// among views; a null or unknown id gives false without a log.
    /// </summary>
    public bool ClickView(string? id)
    {
        var v = _views.Find(x => x.Id == id);
        if (v is null || !v.Shown || v.Ad is null) return false;
        // Captured now, so all three notices describe the clicked ad even if a refresh replaces it
        // before they are delivered.
        var info = v.Ad.Info;
        var set = Callbacks(v.Format);
        string label = Label(v.Format);
        Debug.Log($"Ad clicked: {label} unit {v.Id} ({v.Ad.Creative.Id})");
        // A house ad has no page to open: the landing view opens and closes at once.
        Notices.Enqueue(() => NoticeQueue.Raise(set.Clicked, v.Id, info, $"the {label} clicked notice"));
        Notices.Enqueue(() => NoticeQueue.Raise(set.Expanded, v.Id, info, $"the {label} expanded notice"));
        Notices.Enqueue(() => NoticeQueue.Raise(set.Collapsed, v.Id, info, $"the {label} collapsed notice"));
        return true;
    }

    /// <summary>Lines for the ad inspector.</summary>
    public IEnumerable<string> Describe()
    {
        // Runs lazily, so each line shows the state at the moment it is read. Adding units or
        // changing the view list while a caller is still enumerating them would throw.
        yield return $"Mediation SDK: {(_init == InitState.Done ? "initialised" : Settings.Enabled ? "not initialised" : "off")}";
        foreach (var u in _units.Values)
            yield return $"  {Label(u.Format)} {u.Id}: {(u.Ready is not null ? "ready" : u.Loading ? "loading" : "idle")}";
        foreach (var v in _views)
            yield return $"  {Label(v.Format)} {v.Id} at {v.Position}: {(v.Ad is null ? "no ad" : v.Shown ? "shown" : "hidden")}";
    }
}
