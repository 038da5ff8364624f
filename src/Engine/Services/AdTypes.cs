namespace Ironyard.Engine;

/// <summary>The ad formats the stand-in SDKs serve; the names in settings and flags are lower case.</summary>
public enum AdFormat
{
    Banner,
    MRec,
    Interstitial,
    Rewarded,
    AppOpen,
    /// <summary>The second advertising SDK's interstitial.</summary>
    NetworkInterstitial,
}

/// <summary>The nine screen anchors an ad view can sit at. Authored data stores the number, so the order is fixed.</summary>
public enum AdViewPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    CenterLeft,
    Center,
    CenterRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

/// <summary>What the mediation SDK knows about a served ad; handed to every notice.</summary>
public sealed record AdInfo
{
    public string AdUnitIdentifier { get; init; } = "";
    /// <summary>"BANNER", "MREC", "INTER", "REWARDED" or "APPOPEN".</summary>
    public string AdFormat { get; init; } = "";
    public string NetworkName { get; init; } = "";
    public string NetworkPlacement { get; init; } = "";
    /// <summary>The placement the game passed to the show call; empty when none.</summary>
    public string Placement { get; init; } = "";
    public string CreativeIdentifier { get; init; } = "";
    /// <summary>Revenue of one impression in US dollars.</summary>
    public double Revenue { get; init; }
    /// <summary>"estimated" for every house ad.</summary>
    public string RevenuePrecision { get; init; } = "";
    /// <summary>Demand-source name; empty when the ad did not come from a demand-side platform.</summary>
    public string DspName { get; init; } = "";
    public long LatencyMillis { get; init; }

    public override string ToString() =>
        $"{AdFormat} {AdUnitIdentifier} ({NetworkName}, {CreativeIdentifier}, revenue {Revenue.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture)})";
}

public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    SdkNotInitialized = -5601,
    InvalidAdUnitId = -5602,
    AdNotReady = -24,
    FullscreenAdAlreadyShowing = -23,
    DisplayFailed = -4205,
}

/// <summary>Why a load or a display failed.</summary>
public sealed record AdErrorInfo
{
    public AdErrorCode Code { get; init; } = AdErrorCode.Unspecified;
    public string Message { get; init; } = "";
    public long LatencyMillis { get; init; }

    public override string ToString() => $"{Message} (code {(int)Code})";
}

/// <summary>The reward a rewarded unit pays; the label and amount are fixed for house ads.</summary>
public sealed record AdReward(string Label, int Amount)
{
    public override string ToString() => $"{Amount} {Label}";
}

/// <summary>Handed to the initialised notice.</summary>
public sealed record SdkConfiguration
{
    public bool IsSuccessfullyInitialized { get; init; }
    /// <summary>Two-letter code; "ZZ" (unknown) since the stand-in asks no server.</summary>
    public string CountryCode { get; init; } = "ZZ";
    public bool IsTestModeEnabled { get; init; } = true;
}
