using System.Globalization;

namespace Ironyard.Engine;

/// <summary>
/// What the ad stand-ins put on screen, as plain data for the interface layer to draw, and
/// the input that reaches them. Reading never installs or changes anything.
/// </summary>
public static class AdOverlay
{
    /// <summary>The full-screen ad now showing, or null.</summary>
    public static AdOverlayState? Fullscreen => ServicesSystem.Installed?.Screen.Snapshot();

    public static bool IsFullscreenAdShowing => ServicesSystem.Installed?.Screen.IsShowingAd ?? false;

    /// <summary>Banners and medium rectangles that are shown and have an ad, in creation order.</summary>
    public static IReadOnlyList<AdViewState> AdViews =>
        ServicesSystem.Installed?.Mediation.VisibleViews() ?? Array.Empty<AdViewState>();

    /// <summary>The second ad SDK's inspector, or null when it is closed.</summary>
    public static AdInspectorState? Inspector => ServicesSystem.Installed?.Screen.InspectorSnapshot();

    /// <summary>
    /// The close control (or Escape). An interstitial or app-open ad closes only once its
    /// countdown has ended; a rewarded ad closes at any time, and pays only when its countdown
    /// had ended. False when nothing closed.
    /// </summary>
    public static bool CloseFullscreenAd() => ServicesSystem.Installed?.Screen.Close() ?? false;

    /// <summary>A click on the full-screen ad: a clicked notice; no page opens for a house ad.</summary>
    public static bool ClickAd() => ServicesSystem.Installed?.Screen.Click() ?? false;

    /// <summary>A click on a visible banner or medium rectangle.</summary>
    public static bool ClickAdView(string adUnitId) => ServicesSystem.Installed?.Mediation.ClickView(adUnitId) ?? false;

    public static bool CloseAdInspector() => ServicesSystem.Installed?.Screen.CloseInspector() ?? false;
}

/// <summary>A full-screen house ad as the presenter draws it: title, text, countdown and close control.</summary>
public sealed record AdOverlayState
{
    public AdFormat Format { get; init; }
    public string AdUnitId { get; init; } = "";
    public string Title { get; init; } = "Advertisement";
    /// <summary>The line that says this is a house ad of the game, not a real advertiser.</summary>
    public string Notice { get; init; } = HouseAds.Notice;
    public string Headline { get; init; } = "";
    public string Body { get; init; } = "";
    public string CreativeId { get; init; } = "";
    public bool IsRewarded { get; init; }
    public float CountdownSeconds { get; init; }
    /// <summary>Real seconds left; 0 once the countdown has ended.</summary>
    public float RemainingSeconds { get; init; }
    public bool CountdownFinished { get; init; }
    public bool CloseEnabled { get; init; }
    /// <summary>"Close", or "Skip" on a rewarded ad whose reward is not earned yet.</summary>
    public string CloseLabel { get; init; } = "Close";
    /// <summary>"Close in 3", "Reward in 5", "Reward earned", "".</summary>
    public string StatusText { get; init; } = "";
}

/// <summary>A visible banner or medium rectangle.</summary>
public sealed record AdViewState
{
    public string AdUnitId { get; init; } = "";
    public AdFormat Format { get; init; }
    public AdViewPosition Position { get; init; }
    /// <summary>Size in reference units (320×50 banner, 300×250 medium rectangle).</summary>
    public Vector2 Size { get; init; }
    public Color BackgroundColor { get; init; }
    public string Text { get; init; } = "";
    public string CreativeId { get; init; } = "";
    /// <summary>Anchor and pivot in normalised screen space, y up, as a rect transform takes them.</summary>
    public Vector2 Anchor => AdViewLayout.AnchorOf(Position);
}

public sealed record AdInspectorState
{
    public string Title { get; init; } = "Ad Inspector";
    public IReadOnlyList<string> Lines { get; init; } = Array.Empty<string>();
}

/// <summary>Where ad views go on the screen.</summary>
public static class AdViewLayout
{
    public static readonly Vector2 BannerSize = new(320f, 50f);
    public static readonly Vector2 MRecSize = new(300f, 250f);

    public static Vector2 SizeOf(AdFormat format) => format == AdFormat.MRec ? MRecSize : BannerSize;

    /// <summary>(0, 1) for top left … (1, 0) for bottom right: y up, like interface anchors.</summary>
    public static Vector2 AnchorOf(AdViewPosition p)
    {
        int i = (int)p;
        if (i < 0 || i > 8) i = (int)AdViewPosition.BottomCenter;
        return new Vector2((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
    }

    /// <summary>The view's rectangle on a screen of the given size, origin bottom left, y up; the view is pivoted on its anchor.</summary>
    public static Rect ScreenRect(AdViewPosition position, Vector2 size, float screenWidth, float screenHeight)
    {
        var a = AnchorOf(position);
        return new Rect(a.x * (screenWidth - size.x), a.y * (screenHeight - size.y), size.x, size.y);
    }
}

/// <summary>The game's own ads that the stand-ins serve: nothing leaves this computer.</summary>
internal static class HouseAds
{
    public const string NetworkName = "House";
    public const string Notice = "House ad of Ironyard, simulated on this computer";

    internal sealed record Creative(string Id, string Headline, string Body);

    static readonly Creative[] All =
    {
        new("house-garage", "Ironyard Garage", "New paint jobs for your stunt car, every week in the city garage."),
        new("house-bikes", "Ride Harder", "The fastest bikes in Ironyard are waiting in the store."),
        new("house-wardrobe", "Fresh Threads", "New jackets, caps and shades in the wardrobe store."),
        new("house-training", "Train Like a Pro", "Master every stunt in training mode."),
        new("house-freeroam", "The City Is Yours", "Free roam: every street of Ironyard, no mission clock."),
    };

    public static Creative Pick(SimRandom rng) => All[rng.Range(0, All.Length)];

    public static string Seconds(double s) => s.ToString("0.##", CultureInfo.InvariantCulture);
}

internal sealed class FullscreenSession
{
    public required AdFormat Format { get; init; }
    public required string AdUnitId { get; init; }
    public required HouseAds.Creative Creative { get; init; }
    public required float Duration { get; init; }
    /// <summary>Called with whether the countdown had ended; the owner queues its notices.</summary>
    public required Action<bool> OnClosed { get; init; }
    public required Action OnClicked { get; init; }
    public double StartedAt { get; set; }
    public bool FinishNoted { get; set; }

    public bool IsRewarded => Format == AdFormat.Rewarded;
    public double Remaining(double now) => Math.Max(0, StartedAt + Duration - now);
    public bool Finished(double now) => now + 1e-6 >= StartedAt + Duration;
}

internal sealed class InspectorSession
{
    public required IReadOnlyList<string> Lines { get; init; }
    public required Action OnClosed { get; init; }
}

/// <summary>
/// The one full-screen slot both ad SDKs share. While an ad shows, gameplay time is frozen:
/// the time scale is saved and set to 0, and given back on close, unless game code set a
/// scale of its own meanwhile (then that one stays).
/// </summary>
internal sealed class AdScreen
{
    readonly ServicesSystem _sys;
    FullscreenSession? _ad;
    InspectorSession? _inspector;
    float _savedTimeScale = 1f;

    public AdScreen(ServicesSystem sys) => _sys = sys;

    public bool IsShowingAd => _ad is not null;

    /// <summary>Why a full-screen ad cannot show now, or null when it can.</summary>
    public string? BusyReason =>
        _ad is not null ? "another full-screen ad is showing" :
        _inspector is not null ? "the ad inspector is open" : null;

    public static string Label(AdFormat f) => AdSettings.FormatName(f);

    public void Begin(FullscreenSession ad)
    {
        _ad = ad;
        ad.StartedAt = ServicesSystem.Now;
        _savedTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        Debug.Log($"Ad shown: {Label(ad.Format)} unit {ad.AdUnitId} ({ad.Creative.Id}, {HouseAds.Seconds(ad.Duration)} s countdown)");
    }

    public bool Close() => Close(auto: false);

    bool Close(bool auto)
    {
        var ad = _ad;
        if (ad is null) return false;
        bool finished = ad.Finished(ServicesSystem.Now);
        if (!finished && !ad.IsRewarded)
        {
            Debug.LogDebug($"Ad close ignored: {Label(ad.Format)} unit {ad.AdUnitId} can close in {HouseAds.Seconds(ad.Remaining(ServicesSystem.Now))} s");
            return false;
        }
        _ad = null;
        RestoreTime();
        string how = auto ? " by itself" : "";
        if (ad.IsRewarded && !finished)
            Debug.Log($"Ad closed{how}: {Label(ad.Format)} unit {ad.AdUnitId} before the countdown ended; no reward");
        else
            Debug.Log($"Ad closed{how}: {Label(ad.Format)} unit {ad.AdUnitId}");
        ad.OnClosed(finished);
        return true;
    }

    void RestoreTime()
    {
        if (Time.timeScale == 0f) Time.timeScale = _savedTimeScale;
        else Debug.LogDebug($"Time scale was set to {Time.timeScale} during the ad; it stays.");
    }

    public bool Click()
    {
        var ad = _ad;
        if (ad is null) return false;
        Debug.Log($"Ad clicked: {Label(ad.Format)} unit {ad.AdUnitId} ({ad.Creative.Id})");
        ad.OnClicked();
        return true;
    }

    public void Tick()
    {
        var ad = _ad;
        if (ad is null || !ad.Finished(ServicesSystem.Now)) return;
        if (!ad.FinishNoted)
        {
            ad.FinishNoted = true;
            Debug.LogDebug(ad.IsRewarded
                ? $"Ad countdown ended: rewarded unit {ad.AdUnitId}; the reward is paid on close"
                : $"Ad countdown ended: {Label(ad.Format)} unit {ad.AdUnitId} can be closed");
        }
        if (_sys.Settings.Ads.AutoClose == true) Close(auto: true);
    }

    /// <summary>The stand-ins are going away: give time back, send nothing.</summary>
    public void Abort()
    {
        if (_ad is not null)
        {
            _ad = null;
            RestoreTime();
        }
        _inspector = null;
    }

    public AdOverlayState? Snapshot()
    {
        var ad = _ad;
        if (ad is null) return null;
        double now = ServicesSystem.Now;
        bool finished = ad.Finished(now);
        int left = (int)Math.Ceiling(ad.Remaining(now) - 1e-6);
        return new AdOverlayState
        {
            Format = ad.Format,
            AdUnitId = ad.AdUnitId,
            Headline = ad.Creative.Headline,
            Body = ad.Creative.Body,
            CreativeId = ad.Creative.Id,
            IsRewarded = ad.IsRewarded,
            CountdownSeconds = ad.Duration,
            RemainingSeconds = finished ? 0f : (float)ad.Remaining(now),
            CountdownFinished = finished,
            CloseEnabled = finished || ad.IsRewarded,
            CloseLabel = ad.IsRewarded && !finished ? "Skip" : "Close",
            StatusText = ad.IsRewarded
                ? (finished ? "Reward earned" : $"Reward in {left}")
                : (finished ? "" : $"Close in {left}"),
        };
    }

    public void OpenInspector(InspectorSession session) => _inspector = session;

    public AdInspectorState? InspectorSnapshot() =>
        _inspector is null ? null : new AdInspectorState { Lines = _inspector.Lines };

    public bool CloseInspector()
    {
        var s = _inspector;
        if (s is null) return false;
        _inspector = null;
        Debug.Log("Ad inspector closed.");
        s.OnClosed();
        return true;
    }
}
