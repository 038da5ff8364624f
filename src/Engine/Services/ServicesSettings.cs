/*
 * Holds the tunable behaviour of the simulated ad SDKs, the dependency check, the network state
 * and the city population, and fills it from JSON or from command-line text. ServicesSettings.Load
 * reads the text and hands it to Parse, which starts from a default object and lets one reader per
 * top-level section overwrite the values that fit. The readers report misfits into a shared
 * problems list, which Load logs as warnings. AdSettings keeps its per-format values in arrays
 * indexed by the numeric value of AdFormat, so those arrays, AllFormats and Names must agree in
 * order. Clone gives independent copies.
 */
using System.Globalization;
using System.Text.Json;

namespace Ironyard.Engine;

public enum AdFailureKind { Load, Show }

/// <summary>One injected failure: every load (or every show) of the format fails.</summary>
public readonly record struct AdFailure(AdFormat Format, AdFailureKind Kind)
{
    /// <summary>
    /// Gives the same form that AdSettings.TryParseFailures reads, so a failure can go back through
    /// the parser: a rewarded load failure becomes "rewarded", a show failure "rewarded:show".
    /// </summary>
    public override string ToString() => Kind == AdFailureKind.Load
        ? AdSettings.FormatName(Format)
        : AdSettings.FormatName(Format) + ":show";
}

/// <summary>How the simulated ad SDKs behave: fill, latency, countdowns, injected failures.</summary>
public sealed class AdSettings
{
    public const float DefaultLatencySeconds = 1f;
    public const float DefaultInitSeconds = 0.5f;
    public const float DefaultFillRate = 1f;
    /// <summary>
    /// Upper bound for latency, initialisation and countdown values. SetCountdownSeconds clamps to
    /// it, while LatencySeconds and InitSeconds store what they are given and rely on ReadAds to
    /// have checked the range.
    /// </summary>
    public const float MaxSeconds = 60f;
    public const float MaxRefreshSeconds = 3600f;
    /// <summary>The shortest banner refresh: what the ad networks themselves accept, and bounded traffic when every refresh fails.</summary>
    public const float MinRefreshSeconds = 10f;
    public const int DefaultSeed = 1;

    /// <summary>
    /// Enum.GetValues sorts by numeric value, and the arrays below take their length from it.
    /// Indexing them with (int)f therefore needs AdFormat values that run from 0 without gaps.
    /// </summary>
    static readonly AdFormat[] AllFormats = Enum.GetValues<AdFormat>();
    /// <summary>
    /// Looked up in both directions: FormatName indexes by enum value, and TryParseFormat turns a
    /// found index into AllFormats[i]. A new AdFormat member needs its name at the matching
    /// position, or names and formats drift apart.
    /// </summary>
    static readonly string[] Names = { "banner", "mrec", "interstitial", "rewarded", "appopen", "network-interstitial" };

    readonly float[] _fill = new float[AllFormats.Length];
    readonly float[] _countdown = new float[AllFormats.Length];
    readonly bool[] _loadFail = new bool[AllFormats.Length];
    readonly bool[] _showFail = new bool[AllFormats.Length];

    /// <summary>
    /// New arrays hold zeros, which would mean no fill and no countdown, so both tables are filled
    /// here. The failure flags can stay false.
    /// </summary>
    public AdSettings()
    {
        Array.Fill(_fill, DefaultFillRate);
        for (int i = 0; i < AllFormats.Length; i++) _countdown[i] = DefaultCountdownSeconds(AllFormats[i]);
    }

    /// <summary>Off: the ad SDKs never report initialised, so nothing loads or shows.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Seed of the fill decisions; null takes <see cref="DefaultSeed"/>.</summary>
    public int? Seed { get; set; }
    /// <summary>Real seconds from a load call to its answer.</summary>
    public float LatencySeconds { get; set; } = DefaultLatencySeconds;
    /// <summary>Real seconds from an initialise call (or the dependency check) to its answer.</summary>
    public float InitSeconds { get; set; } = DefaultInitSeconds;
    /// <summary>Shown ad views load a new ad this often; 0 keeps the first ad. Other values are held to <see cref="MinRefreshSeconds"/>–<see cref="MaxRefreshSeconds"/>.</summary>
    public float BannerRefreshSeconds
    {
        get => _refresh;
        // NaN is tested by itself because it fails the comparison with 0 and would pass through
        // Math.Clamp unchanged. For example, -3 and NaN become 0, 4 becomes 10, and 5000 becomes
        // 3600.
        set => _refresh = float.IsNaN(value) || value <= 0f ? 0f : Math.Clamp(value, MinRefreshSeconds, MaxRefreshSeconds);
    }
    /// <summary>
    /// Starts at 0, so ad views keep their first ad until a refresh time is set.
    /// </summary>
    float _refresh;
    /// <summary>Close full-screen ads by themselves when their countdown ends; null lets the app decide (on when headless).</summary>
    public bool? AutoClose { get; set; }

    public static IReadOnlyList<AdFormat> Formats => AllFormats;
    /// <summary>
    /// Defined by exclusion: a format added to AdFormat counts as full-screen unless it is listed
    /// here, and then accepts countdowns and show failures.
    /// </summary>
    public static bool IsFullscreen(AdFormat f) => f is not (AdFormat.Banner or AdFormat.MRec);

    public static float DefaultCountdownSeconds(AdFormat f) => f switch
    {
        AdFormat.Rewarded => 5f,
        AdFormat.Banner or AdFormat.MRec => 0f,
        _ => 3f,
    };

    public float GetFillRate(AdFormat f) => _fill[(int)f];
    /// <summary>
    /// Out-of-range rates are held to the nearest end without notice, so 1.5 is stored as 1. The
    /// JSON path rejects such a value in ReadPerFormat before it gets here.
    /// </summary>
    public void SetFillRate(AdFormat f, float rate) => _fill[(int)f] = Math.Clamp(rate, 0f, 1f);
    public void SetFillRate(float rate) { foreach (var f in AllFormats) SetFillRate(f, rate); }

    /// <summary>Real seconds before a full-screen ad can be closed (rewarded: before the reward is earned).</summary>
    public float GetCountdownSeconds(AdFormat f) => _countdown[(int)f];
    /// <summary>
    /// Clamps silently, so 90 becomes 60. From JSON, 90 is reported instead and the format keeps
    /// its earlier countdown.
    /// </summary>
    public void SetCountdownSeconds(AdFormat f, float seconds) => _countdown[(int)f] = Math.Clamp(seconds, 0f, MaxSeconds);

    public bool Fails(AdFormat f, AdFailureKind kind) => kind == AdFailureKind.Load ? _loadFail[(int)f] : _showFail[(int)f];

    /// <summary>
    /// Load and show flags are independent, so one format can fail both ways. The format is not
    /// checked against the kind here; TryParseFailures and ReadFailures refuse show failures for ad
    /// views before they produce one.
    /// </summary>
    public void SetFailure(AdFailure failure, bool on)
    {
        if (failure.Kind == AdFailureKind.Load) _loadFail[(int)failure.Format] = on;
        else _showFail[(int)failure.Format] = on;
    }

    public void ClearFailures()
    {
        Array.Clear(_loadFail);
        Array.Clear(_showFail);
    }

    /// <summary>
    /// Builds a new list on each call from the two flag tables, in enum order with load before show
    /// for the same format. Changing the flags later does not alter a list already returned.
    /// </summary>
    public IReadOnlyList<AdFailure> Failures
    {
        get
        {
            var list = new List<AdFailure>();
            foreach (var f in AllFormats)
            {
                if (_loadFail[(int)f]) list.Add(new AdFailure(f, AdFailureKind.Load));
                if (_showFail[(int)f]) list.Add(new AdFailure(f, AdFailureKind.Show));
            }
            return list;
        }
    }

    /// <summary>
    /// SdkServices relies on this copy being independent, both when installing settings and when
    /// handing them out. A property added to the class must be added here too, or the copy silently
    /// falls back to its default.
    /// </summary>
    public AdSettings Clone()
    {
        var copy = new AdSettings
        {
            Enabled = Enabled, Seed = Seed, LatencySeconds = LatencySeconds, InitSeconds = InitSeconds,
            BannerRefreshSeconds = BannerRefreshSeconds, AutoClose = AutoClose,
        };
        // The array contents are copied, not the references; with shared arrays, a SetFillRate on
        // the copy would change the source as well.
        _fill.CopyTo(copy._fill, 0);
        _countdown.CopyTo(copy._countdown, 0);
        _loadFail.CopyTo(copy._loadFail, 0);
        _showFail.CopyTo(copy._showFail, 0);
        return copy;
    }

    public static string FormatName(AdFormat f) => Names[(int)f];

    /// <summary>
    /// Ignores case and surrounding spaces: " MREC " matches index 1 of Names and gives
    /// AllFormats[1]. On false, format is just the enum's zero value and must not be read as a
    /// result.
    /// </summary>
    public static bool TryParseFormat(string? text, out AdFormat format)
    {
        format = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int i = Array.FindIndex(Names, n => n.Equals(text.Trim(), StringComparison.OrdinalIgnoreCase));
        if (i < 0) return false;
        format = AllFormats[i];
        return true;
    }

    /// <summary>
    /// Reads a failure list as the command line gives it: formats separated by commas, each
    /// optionally followed by ":load" (the default) or ":show"; "all" stands for every format,
    /// "none" for an empty list.
    /// </summary>
    public static bool TryParseFailures(string? text, out List<AdFailure> failures, out string error)
    {
        // Filled as the items are read, so a false return can leave earlier entries behind:
        // "banner,xyz" fails with banner already in the list. Callers must check the result before
        // using it.
        failures = new List<AdFailure>();
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "the failure list is empty"; return false; }
        // Recognised only as the whole text. In "banner,none" the word is looked up as a format
        // name and the parse fails.
        if (text.Trim().Equals("none", StringComparison.OrdinalIgnoreCase)) return true;
        // Empty items are not dropped, so a trailing comma as in "banner," yields an empty name
        // and is rejected.
        foreach (var raw in text.Split(','))
        {
            string item = raw.Trim();
            string kindText = "load";
            int colon = item.IndexOf(':');
            // The kind must be taken before item is shortened, since both come from the same
            // string. "rewarded : show" splits into "rewarded" and "show"; "rewarded:" leaves an
            // empty kind, which is an error rather than the load default.
            if (colon >= 0) { kindText = item[(colon + 1)..].Trim(); item = item[..colon].Trim(); }
            AdFailureKind kind;
            if (kindText.Equals("load", StringComparison.OrdinalIgnoreCase)) kind = AdFailureKind.Load;
            else if (kindText.Equals("show", StringComparison.OrdinalIgnoreCase)) kind = AdFailureKind.Show;
            else { error = $"'{raw.Trim()}': the failure kind must be load or show"; return false; }

            if (item.Equals("all", StringComparison.OrdinalIgnoreCase))
            {
                // With "all:show" the ad views are left out quietly, whereas naming one directly,
                // as in "banner:show", is an error further down.
                foreach (var f in AllFormats)
                    if (kind == AdFailureKind.Load || IsFullscreen(f)) failures.Add(new AdFailure(f, kind));
                continue;
            }
            if (!TryParseFormat(item, out var format))
            {
                error = $"'{item}' is not an ad format (known: {string.Join(", ", Names)}, all)";
                return false;
            }
            if (kind == AdFailureKind.Show && !IsFullscreen(format))
            {
                error = $"'{raw.Trim()}': ad views ({item}) have no show failure, only load failures";
                return false;
            }
            // Repeats are kept, so "banner,banner" gives two equal entries.
            failures.Add(new AdFailure(format, kind));
        }
        return true;
    }
}

/// <summary>How many people and cars the open city keeps around the player.</summary>
public sealed class CitySettings
{
    public const int DefaultCars = 30, DefaultPedestrians = 60;
    /// <summary>
    /// Enforced by ReadCount when the JSON is read; the properties below do not clamp, so code that
    /// sets them directly must keep to these limits.
    /// </summary>
    public const int MaxCars = 500, MaxPedestrians = 1000;

    public int Cars { get; set; } = DefaultCars;
    public int Pedestrians { get; set; } = DefaultPedestrians;

    public CitySettings Clone() => new() { Cars = Cars, Pedestrians = Pedestrians };
}

/// <summary>
/// Settings of the SDK stand-ins, read from settings.json in the data folder. The file is
/// only read, never written: a bad value is logged and its default used.
/// </summary>
public sealed class ServicesSettings
{
    public const string FileName = "settings.json";

    public AdSettings Ads { get; set; } = new();
    /// <summary>What the app-services dependency check answers.</summary>
    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;
    /// <summary>The game reports no network (<see cref="Application.internetReachability"/>), as a phone without signal would.</summary>
    public bool Offline { get; set; }
    /// <summary>The city's population: also read from this file, as it is the player's one settings file.</summary>
    public CitySettings City { get; set; } = new();

    /// <summary>
    /// Ads and City are classes and need their own Clone; copying the references would let a
    /// caller's edits reach the settings in use. A new property has to be added here as well.
    /// </summary>
    public ServicesSettings Clone() => new() { Ads = Ads.Clone(), DependencyStatus = DependencyStatus, Offline = Offline, City = City.Clone() };

    /// <summary>Reads the file if it exists; a missing file gives the defaults, problems are logged as warnings.</summary>
    public static ServicesSettings Load(string path)
    {
        // A missing file is a normal case, so it gets a debug line rather than a warning.
        if (!File.Exists(path))
        {
            Debug.LogDebug($"No {Path.GetFileName(path)} in {Path.GetDirectoryName(path)}; the ad stand-ins use their defaults.");
            return new ServicesSettings();
        }
        string text;
        // The file can still disappear or be locked after the check above. FileNotFoundException
        // derives from IOException, so that case ends in the defaults too.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot read {path}: {e.Message}; the ad stand-ins use their defaults.");
            return new ServicesSettings();
        }
        var problems = new List<string>();
        var settings = Parse(text, problems);
        foreach (var p in problems) Debug.LogWarning($"{Path.GetFileName(path)}: {p}");
        return settings;
    }

    /// <summary>Reads settings from JSON text; every value that does not fit adds a problem and keeps its default.</summary>
    public static ServicesSettings Parse(string json, List<string> problems)
    {
        // Starts with the defaults in place, so a reader that rejects a value or never meets a key
        // usually has nothing to restore.
        var settings = new ServicesSettings();
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted because the file is edited by hand-style
            // JSON rules looser than the strict format.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add($"not valid JSON ({e.Message}); using the defaults");
            return settings;
        }
        // The JsonElement values handed to the readers depend on the document and are unusable
        // after it is disposed, so readers must copy out plain values before returning.
        using (doc)
        {
            // EnumerateObject throws on anything but an object, so a top-level array or number has
            // to be turned away first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add("the top level must be an object; using the defaults");
                return settings;
            }
            // Other top-level sections belong to other parts of the game: they are not ours to judge.
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                // Section names are case-sensitive: "Ads" matches nothing and is passed over
                // without a problem. If a section occurs twice, both are applied in order, so
                // later fitting values win.
                if (prop.NameEquals("ads")) ReadAds(prop.Value, settings.Ads, problems);
                else if (prop.NameEquals("appServices")) ReadAppServices(prop.Value, settings, problems);
                else if (prop.NameEquals("network")) ReadNetwork(prop.Value, settings, problems);
                else if (prop.NameEquals("city")) ReadCity(prop.Value, settings.City, problems);
            }
        }
        return settings;
    }

    static void ReadAppServices(JsonElement e, ServicesSettings s, List<string> problems)
    {
        if (e.ValueKind != JsonValueKind.Object) { problems.Add("appServices must be an object; ignored"); return; }
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("dependencyStatus"))
            {
                // Enum.TryParse also accepts numeric text and would return a number that no member
                // has; IsDefined rejects those. The kind test comes first because GetString throws
                // on a number or object.
                if (p.Value.ValueKind == JsonValueKind.String
                    && Enum.TryParse<DependencyStatus>(p.Value.GetString(), ignoreCase: true, out var status)
                    && Enum.IsDefined(status))
                    s.DependencyStatus = status;
                else
                    problems.Add($"appServices.dependencyStatus {p.Value.GetRawText()} is not one of {string.Join(", ", Enum.GetNames<DependencyStatus>())}; using Available");
            }
            else problems.Add($"unknown key appServices.{p.Name}; ignored");
        }
    }

    static void ReadNetwork(JsonElement e, ServicesSettings s, List<string> problems)
    {
        if (e.ValueKind != JsonValueKind.Object) { problems.Add("network must be an object; ignored"); return; }
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("offline"))
            {
                // GetBoolean throws on other kinds, so the kind is tested first. The quoted text
                // "true" is a string and is reported, not converted.
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) s.Offline = p.Value.GetBoolean();
                else problems.Add($"network.offline must be true or false, not {p.Value.GetRawText()}; using false");
            }
            else problems.Add($"unknown key network.{p.Name}; ignored");
        }
    }

    static void ReadCity(JsonElement e, CitySettings city, List<string> problems)
    {
        if (e.ValueKind != JsonValueKind.Object) { problems.Add("city must be an object; using the default population"); return; }
        foreach (var p in e.EnumerateObject())
        {
            // ReadCount returns a usable number even for a bad value, so the property is assigned
            // in each case, unlike in ReadAds, where a rejected value leaves it untouched.
            if (p.NameEquals("cars")) city.Cars = ReadCount(p.Value, "city.cars", CitySettings.MaxCars, CitySettings.DefaultCars, problems);
            else if (p.NameEquals("pedestrians")) city.Pedestrians = ReadCount(p.Value, "city.pedestrians", CitySettings.MaxPedestrians, CitySettings.DefaultPedestrians, problems);
            else problems.Add($"unknown key city.{p.Name}; ignored");
        }
    }

    /// <summary>A whole number; above the top it is held there (a big city was asked for), anything else takes the default.</summary>
    static int ReadCount(JsonElement v, string key, int max, int def, List<string> problems)
    {
        // Reading as a double lets 30.0 and 3e1 count as whole numbers, and a huge value is
        // compared with max before any cast to int, so it cannot overflow. With cars at most 500,
        // 40 is kept, 700 becomes 500, and -1 or 2.5 gives the default 30.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= 0 && d == Math.Floor(d))
        {
            if (d <= max) return (int)d;
            problems.Add($"{key} {v.GetRawText()} is above the most the city keeps, {max}; using {max}");
            return max;
        }
        problems.Add($"{key} must be a whole number from 0 to {max}, not {v.GetRawText()}; using {def}");
        return def;
    }

    static void ReadAds(JsonElement e, AdSettings ads, List<string> problems)
    {
        if (e.ValueKind != JsonValueKind.Object) { problems.Add("ads must be an object; using the default ad settings"); return; }
        foreach (var p in e.EnumerateObject())
        {
            string key = "ads." + p.Name;
            // Keys are matched by exact case, so "Enabled" lands in the default branch as unknown.
            // A rejected value is not assigned, and the remaining keys are still read.
            switch (p.Name)
            {
                case "enabled":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) ads.Enabled = p.Value.GetBoolean();
                    else problems.Add($"{key} must be true or false, not {p.Value.GetRawText()}; using true");
                    break;
                case "autoClose":
                    // After a bad value AutoClose stays null, which leaves the decision to the
                    // app; hence "ignored" rather than a named default.
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) ads.AutoClose = p.Value.GetBoolean();
                    else problems.Add($"{key} must be true or false, not {p.Value.GetRawText()}; ignored");
                    break;
                case "seed":
                    // TryGetInt32 refuses fractions and values beyond the int range, such as 1.5
                    // or 3000000000. Seed then stays null, and ServicesSystem.Seed turns that into
                    // DefaultSeed.
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int seed)) ads.Seed = seed;
                    else problems.Add($"{key} must be a whole number, not {p.Value.GetRawText()}; using {AdSettings.DefaultSeed}");
                    break;
                case "latencySeconds":
                    // Out of range means rejected, not clamped: 75 is reported and the latency
                    // stays at 1 second.
                    if (TryReadNumber(p.Value, 0f, AdSettings.MaxSeconds, out float lat)) ads.LatencySeconds = lat;
                    else problems.Add(Range(key, p.Value, 0, AdSettings.MaxSeconds, AdSettings.DefaultLatencySeconds));
                    break;
                case "initSeconds":
                    if (TryReadNumber(p.Value, 0f, AdSettings.MaxSeconds, out float init)) ads.InitSeconds = init;
                    else problems.Add(Range(key, p.Value, 0, AdSettings.MaxSeconds, AdSettings.DefaultInitSeconds));
                    break;
                case "bannerRefreshSeconds":
                    if (TryReadNumber(p.Value, 0f, AdSettings.MaxRefreshSeconds, out float refresh))
                    {
                        // The property setter raises short values without a word, so the notice
                        // has to come from here. A value of 5 is reported and then stored as 10,
                        // while 0 is valid and means no refresh.
                        if (refresh > 0f && refresh < AdSettings.MinRefreshSeconds)
                            problems.Add($"{key} {Num(refresh)} is below the shortest refresh of {Num(AdSettings.MinRefreshSeconds)} s; using {Num(AdSettings.MinRefreshSeconds)}");
                        ads.BannerRefreshSeconds = refresh;
                    }
                    else problems.Add(Range(key, p.Value, 0, AdSettings.MaxRefreshSeconds, 0));
                    break;
                case "fillRate":
                    // Ad views have a fill rate as well, so all is true. The method group resolves
                    // to the two-argument SetFillRate because the parameter is an Action of format
                    // and float.
                    ReadPerFormat(p.Value, key, problems, 0f, 1f, f => AdSettings.DefaultFillRate, ads.SetFillRate, all: true);
                    break;
                case "countdownSeconds":
                    // Only full-screen ads count down, so all is false: a single number skips
                    // banner and mrec, and naming either one is reported.
                    ReadPerFormat(p.Value, key, problems, 0f, AdSettings.MaxSeconds, AdSettings.DefaultCountdownSeconds,
                        ads.SetCountdownSeconds, all: false);
                    break;
                case "loadFail":
                    ReadFailures(p.Value, key, AdFailureKind.Load, ads, problems);
                    break;
                case "showFail":
                    ReadFailures(p.Value, key, AdFailureKind.Show, ads, problems);
                    break;
                default:
                    problems.Add($"unknown key {key}; ignored");
                    break;
            }
        }
    }

    /// <summary>
    /// Only builds the message and sets nothing, so def must be the value that really stays in
    /// effect at the caller.
    /// </summary>
    static string Range(string key, JsonElement v, float min, float max, float def) =>
        $"{key} must be a number from {Num(min)} to {Num(max)}, not {v.GetRawText()}; using {Num(def)}";

    /// <summary>
    /// The invariant culture keeps 0.5 from printing as "0,5" on some systems, so messages show
    /// numbers as JSON writes them.
    /// </summary>
    static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Both ends of the range are allowed. The kind is checked first because TryGetDouble throws on
    /// non-numbers, and NaN needs its own test because it compares false with both limits. On
    /// false, value is 0 and must not be used.
    /// </summary>
    static bool TryReadNumber(JsonElement v, float min, float max, out float value)
    {
        value = 0f;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) return false;
        if (double.IsNaN(d) || d < min || d > max) return false;
        value = (float)d;
        return true;
    }

    /// <summary>A number for every format, or an object of format name → number.</summary>
    static void ReadPerFormat(JsonElement v, string key, List<string> problems, float min, float max,
        Func<AdFormat, float> def, Action<AdFormat, float> set, bool all)
    {
        // One number is given to each format that allows it. If it is out of range, set is not
        // called at all and one problem covers the whole key.
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (TryReadNumber(v, min, max, out float x))
            {
                foreach (var f in AdSettings.Formats)
                    if (all || AdSettings.IsFullscreen(f)) set(f, x);
            }
            else problems.Add($"{key} must be a number from {Num(min)} to {Num(max)}, not {v.GetRawText()}; using the defaults");
            return;
        }
        if (v.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{key} must be a number or an object of ad formats, not {v.GetRawText()}; using the defaults");
            return;
        }
        // Entries stand alone, so a bad one does not stop the rest. For fillRate, {"banner": 0,
        // "rewarded": 2} sets banner to 0, reports the 2, and leaves rewarded at 1.
        foreach (var p in v.EnumerateObject())
        {
            if (!AdSettings.TryParseFormat(p.Name, out var f) || (!all && !AdSettings.IsFullscreen(f)))
            {
                problems.Add($"{key}.{p.Name}: not an ad format{(all ? "" : " with a countdown")}; ignored");
                continue;
            }
            // def serves only the message here; the format keeps its value because set is skipped.
            if (TryReadNumber(p.Value, min, max, out float x)) set(f, x);
            else problems.Add(Range($"{key}.{p.Name}", p.Value, min, max, def(f)));
        }
    }

    /// <summary>
    /// Only ever switches flags on. Unlike TryParseFailures, a bad entry is reported and skipped
    /// while the others still apply, and the kind comes from the key, so "rewarded:show" is not a
    /// valid name here. An empty array means no failures.
    /// </summary>
    static void ReadFailures(JsonElement v, string key, AdFailureKind kind, AdSettings ads, List<string> problems)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"{key} must be a list of ad formats, not {v.GetRawText()}; no {kind.ToString().ToLowerInvariant()} failures");
            return;
        }
        foreach (var item in v.EnumerateArray())
        {
            // A non-string entry becomes null, which TryParseFormat refuses, so 5 and "xyz" end in
            // the same problem message.
            string? name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            if (name is not null && name.Equals("all", StringComparison.OrdinalIgnoreCase))
            {
                // For showFail, "all" covers the full-screen formats and passes over ad views
                // without a problem; naming an ad view directly is reported below.
                foreach (var f in AdSettings.Formats)
                    if (kind == AdFailureKind.Load || AdSettings.IsFullscreen(f)) ads.SetFailure(new AdFailure(f, kind), true);
                continue;
            }
            if (!AdSettings.TryParseFormat(name, out var format))
            {
                problems.Add($"{key}: {item.GetRawText()} is not an ad format; ignored");
                continue;
            }
            if (kind == AdFailureKind.Show && !AdSettings.IsFullscreen(format))
            {
                problems.Add($"{key}: {name} is an ad view and has no show failure; ignored");
                continue;
            }
            ads.SetFailure(new AdFailure(format, kind), true);
        }
    }
}
