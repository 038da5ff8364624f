/*
 * Turns the command-line arguments into one settings object, or into a message that says why they
 * were refused. Parse declares the options, lets System.CommandLine match them to the arguments,
 * then checks for itself what the option types cannot express: ranges, blank file names, scene
 * names and options that exclude each other. The first failed check ends the parse, so later
 * mistakes stay unreported until it is corrected. A caller meets three outcomes: an object, null
 * with an error text, or null with helpShown set and no error. The init setters check nothing, so
 * the ranges hold only for an object that Parse built.
 */
using System.CommandLine;
using System.Globalization;
using Ironyard.Engine;

namespace Ironyard.App;

/// <summary>The command line of the game: the contract that tests, automation and benchmarks use.</summary>
public sealed class AppOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null when --frames is absent, which differs from 0: Parse accepts 0 and refuses only
    /// negative counts.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Seconds per frame, above 0 and at most 1 when it comes from Parse; null when no fixed time
    /// was asked for.
    /// </summary>
    public float? FixedDt { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// The initial value serves objects built without Parse. Parse assigns its own level, which
    /// also starts at Info.
    /// </summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Info;
    public string? Bench { get; init; }
    public bool AdsOff { get; init; }
    /// <summary>
    /// Null when the option is absent, so an explicit rate of 0 can be told from no rate at all.
    /// </summary>
    public float? AdsFill { get; init; }
    public float? AdsLatency { get; init; }
    /// <summary>
    /// Stays null when --ads-fail is absent; otherwise it holds what AdSettings.TryParseFailures
    /// made of the text.
    /// </summary>
    public IReadOnlyList<AdFailure>? AdsFail { get; init; }
    /// <summary>Report no network, so the no-connection panel can be seen.</summary>
    public bool Offline { get; init; }
    public bool Fullscreen { get; init; }
    public bool Windowed { get; init; }
    /// <summary>
    /// Parse keeps both sizes within 64 to 16384 pixels. Null means not given: the 1280 by 720
    /// named in the help text is not filled in here.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>
    /// True unless --vsync off was given. Read it together with VSyncGiven, because true alone does
    /// not show whether the player asked for it.
    /// </summary>
    public bool VSync { get; init; } = true;
    /// <summary>--vsync was given, so it wins over the stored option.</summary>
    public bool VSyncGiven { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Automation script to play against the game (docs/automation.md).</summary>
    public string? Script { get; init; }
    /// <summary>Build index of the first scene: 0 (the menu) unless --scene names another.</summary>
    public int SceneIndex { get; init; }
    /// <summary>Print the time from process start to the main menu's first interactive frame, then quit (`--bench startup`).</summary>
    public bool StartupProbe { get; init; }
    /// <summary>Replay: the file to write at the end, the file to play back, no in-memory recording at all.</summary>
    public string? Record { get; init; }
    /// <summary>
    /// Excludes Record and Script when set by Parse: a replay brings its own input, so a script
    /// would be a second source of key presses.
    /// </summary>
    public string? Replay { get; init; }
    public bool NoRecord { get; init; }
    /// <summary>The arguments as given (a recording keeps the flags that change play).</summary>
    public IReadOnlyList<string> Args { get; init; } = Array.Empty<string>();

    /// <summary>
    /// Process exit codes. Whatever starts the game can branch on these numbers, so a new ending
    /// needs a new number and the present ones must keep their meaning.
    /// </summary>
    public const int ExitOk = 0;
    /// <summary>
    /// AutomationWiring.Install returns this one when the --script file cannot be read or parsed.
    /// </summary>
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitDataFolderBusy = 3;
    public const int ExitNoDisplay = 4;
    /// <summary>An unhandled exception ended the game; its report is under crashes/ in the data folder.</summary>
    public const int ExitCrash = 5;

    /// <summary>
    /// Accepts a scene name in any case, with spaces around it, or a plain build index. Only the
    /// form of a number is checked, not whether a scene with that index exists.
    /// </summary>
    static bool TryParseScene(string text, out int index)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "menu": index = 0; return true;
            // The named scenes take their index from the scene's own constant, so a renumbered
            // scene is still found by its name.
            case "sandbox": index = Ironyard.Content.Sandbox.SandboxScene.BuildIndex; return true;
            case "garage": index = Ironyard.Content.Vehicles.GarageScene.BuildIndex; return true;
            case "riding": index = Ironyard.Content.GameContent.RidingBuildIndex; return true;
            case "crash-test": index = Crash.CrashTestScene.BuildIndex; return true;
        }
        // NumberStyles.None allows digits alone: "3" gives 3, while "-1", "+3", " 3" and a number
        // too big for an int all return false and leave index at 0.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    /// <summary>Parses the arguments; on a bad command line returns null with the message to print.</summary>
    public static AppOptions? Parse(string[] args, out string? error, out bool helpShown)
    {
        // Set first because every path must assign it; only the help path below turns it to true.
        helpShown = false;
        var headless = new Option<bool>("--headless") { Description = "Run without a window, with silent audio and no rendering." };
        // The value types are nullable so that an absent option reads as null. With a plain int,
        // no --frames would look the same as --frames 0.
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames." };
        var fixedDt = new Option<float?>("--fixed-dt") { Description = "Use a fixed frame time of S seconds (reproducible runs)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Player data folder (default $XDG_DATA_HOME/ironyard)." };
        // Read as text and converted further down, so that the refusal can list the accepted
        // words. --vsync, --scene and --ads-fail are handled the same way.
        var logLevel = new Option<string?>("--log-level") { Description = "debug, info, warning, error or none." };
        // The names are joined from Benchmarks.Names, so the help follows that list. Parse itself
        // does not compare the given name with it.
        var bench = new Option<string?>("--bench") { Description = "Run a benchmark and print its figures: " + string.Join(", ", Benchmarks.Names) + "." };
        var adsOff = new Option<bool>("--ads-off") { Description = "No advertisements: the ad SDK stand-ins never initialise." };
        var adsFill = new Option<float?>("--ads-fill") { Description = "Fill rate of every ad format, 0 to 1." };
        var adsLatency = new Option<float?>("--ads-latency") { Description = "Seconds an ad load takes, 0 to 60." };
        var adsFail = new Option<string?>("--ads-fail") { Description = "Ad formats whose loads fail, e.g. rewarded,interstitial:show (FORMAT[:load|:show],...; all; none)." };
        var offline = new Option<bool>("--offline") { Description = "Report no network connection (the game shows its no-connection panel)." };

        var windowed = new Option<bool>("--windowed") { Description = "Open in a window (the default)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open fullscreen (F11 toggles)." };
        var width = new Option<int?>("--width") { Description = "Window width in pixels (default 1280)." };
        var height = new Option<int?>("--height") { Description = "Window height in pixels (default 720)." };
        var vsync = new Option<string?>("--vsync") { Description = "on (default) or off (benchmarks)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame before exit to FILE." };
        var script = new Option<string?>("--script") { Description = "Play the automation script FILE against the game (see docs/automation.md)." };
        var startupProbe = new Option<bool>("--startup-probe") { Description = "Print the milliseconds from process start to the main menu's first interactive frame, then quit." };
        var scene = new Option<string?>("--scene") { Description = "First scene: menu (default), sandbox, garage (the car test yard), riding (the bike yard), or a build index." };
        var record = new Option<string?>("--record") { Description = "Write a replay of this run to FILE at its end (see docs/replay.md)." };
        var replay = new Option<string?>("--replay") { Description = "Play the replay FILE back (headless unless --windowed) and compare its state digest." };
        var noRecord = new Option<bool>("--no-record") { Description = "Keep no in-memory recording of the run's input." };

        // An option counts only once it is in this list. One that is declared above but left out
        // here would be refused as an unknown argument.
        var root = new RootCommand("Ironyard: a 3D open-city action game.")
        {
            windowed, fullscreen, width, height, vsync, screenshot, scene, script,
            headless, frames, fixedDt, seed, dataDir, logLevel, bench, adsOff, adsFill, adsLatency, adsFail, offline, startupProbe,
            record, replay, noRecord,
        };
        // Stray words and misspelt options become entries in result.Errors instead of being passed
        // over, so a mistyped flag stops the start.
        root.TreatUnmatchedTokensAsErrors = true;

        // Bad input does not throw here; the problems are collected in result.Errors, which has to
        // be looked at before any value is read.
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // These errors are reported together, one per line, unlike the checks further down,
            // which stop at the first.
            error = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message));
            return null;
        }
        // The raw arguments are searched because help and version have no option variable here to
        // ask for a value.
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            // Runs the library's built-in action, which prints the help or the version. Null is
            // returned with no error, so the caller must look at helpShown to tell this from a
            // failure.
            result.Invoke();
            helpShown = true;
            error = null;
            return null;
        }

        int? f = result.GetValue(frames);
        // A null fails the pattern `< 0`, so an absent option passes, and so does 0.
        if (f is < 0) { error = $"--frames must be 0 or more, not {f}."; return null; }
        float? dt = result.GetValue(fixedDt);
        // NaN needs its own test, since every comparison with it is false and it would slip past
        // both limits. Infinity is caught by the upper limit.
        if (dt is not null && (float.IsNaN(dt.Value) || dt <= 0f || dt > 1f))
        {
            error = $"--fixed-dt must be a time in seconds above 0 and at most 1, not {dt.Value.ToString(CultureInfo.InvariantCulture)}.";
            return null;
        }
        // Holds the default for the case without --log-level: the null test below comes first, so
        // TryParseLevel is not called and level keeps Info.
        var level = LogLevel.Info;
        string? lv = result.GetValue(logLevel);
        if (lv is not null && !Debug.TryParseLevel(lv, out level))
        {
            error = $"--log-level must be one of debug, info, warning, error, none; not '{lv}'.";
            return null;
        }
        string? dir = result.GetValue(dataDir);
        // Trim serves the test only; a name that passes is stored as it was given, spaces
        // included.
        if (dir is not null && dir.Trim().Length == 0) { error = "--data-dir must name a folder."; return null; }

        float? fill = result.GetValue(adsFill);
        // Written as "not inside the range" so that NaN is refused too: both comparisons are false
        // for it, and the negation turns that into an error.
        if (fill is not null && !(fill >= 0f && fill <= 1f))
        {
            error = $"--ads-fill must be a rate from 0 to 1, not {fill.Value.ToString(CultureInfo.InvariantCulture)}.";
            return null;
        }
        float? latency = result.GetValue(adsLatency);
        // The same negated form keeps NaN out. The upper limit comes from AdSettings.MaxSeconds,
        // and the message prints that constant, but the option's help text spells the limit out
        // and must be changed with it.
        if (latency is not null && !(latency >= 0f && latency <= AdSettings.MaxSeconds))
        {
            error = $"--ads-latency must be seconds from 0 to {AdSettings.MaxSeconds}, not {latency.Value.ToString(CultureInfo.InvariantCulture)}.";
            return null;
        }
        List<AdFailure>? failures = null;
        string? failText = result.GetValue(adsFail);
        if (failText is not null && !AdSettings.TryParseFailures(failText, out failures, out string failError))
        {
            error = $"--ads-fail: {failError}.";
            return null;
        }

        // Only the pair is refused. Giving neither is fine and leaves both flags false.
        if (result.GetValue(windowed) && result.GetValue(fullscreen)) { error = "--windowed and --fullscreen exclude each other."; return null; }
        int? w = result.GetValue(width), h = result.GetValue(height);
        // Null matches neither side of the pattern, so an absent width passes. 64 and 16384
        // themselves are allowed: 63 is refused, 64 is not.
        if (w is < 64 or > 16384) { error = $"--width must be 64 to 16384 pixels, not {w}."; return null; }
        if (h is < 64 or > 16384) { error = $"--height must be 64 to 16384 pixels, not {h}."; return null; }
        string? vs = result.GetValue(vsync);
        // The match is exact and case-sensitive, so "Off" is refused here rather than read as on
        // by the `is not "off"` test below.
        if (vs is not null and not ("on" or "off")) { error = $"--vsync must be on or off, not '{vs}'."; return null; }
        string? shot = result.GetValue(screenshot);
        if (shot is not null && shot.Trim().Length == 0) { error = "--screenshot must name a file."; return null; }
        string? scriptFile = result.GetValue(script);
        if (scriptFile is not null && scriptFile.Trim().Length == 0) { error = "--script must name a file."; return null; }
        // The menu's index, kept when --scene is absent because TryParseScene is then not called.
        int sceneIndex = 0;
        string? sc = result.GetValue(scene);
        if (sc is not null && !TryParseScene(sc, out sceneIndex))
        {
            error = $"--scene must be menu, sandbox, garage, riding or a build index, not '{sc}'.";
            return null;
        }

        string? recordFile = result.GetValue(record), replayFile = result.GetValue(replay);
        if (recordFile is not null && recordFile.Trim().Length == 0) { error = "--record must name a file."; return null; }
        if (replayFile is not null && replayFile.Trim().Length == 0) { error = "--replay must name a file."; return null; }
        // A run either writes a replay or plays one back, and a replay cannot be written while
        // recording is switched off. --replay with --no-record is allowed.
        if (recordFile is not null && (replayFile is not null || result.GetValue(noRecord))) { error = "--record excludes --replay and --no-record."; return null; }
        if (replayFile is not null && scriptFile is not null) { error = "--replay plays the recorded input; it takes no --script."; return null; }

        // Reached only when every check has passed, so an object is never returned together with
        // an error.
        error = null;
        // Most values are copied over as checked. The two vsync values are both derived from one
        // text: absent gives VSync true and VSyncGiven false, "on" gives true and true, "off"
        // gives false and true.
        return new AppOptions
        {
            Record = recordFile,
            Replay = replayFile,
            NoRecord = result.GetValue(noRecord),
            Args = args.ToArray(),
            Fullscreen = result.GetValue(fullscreen),
            Windowed = result.GetValue(windowed),
            Width = w,
            Height = h,
            VSync = vs is not "off",
            VSyncGiven = vs is not null,
            Screenshot = shot,
            Script = scriptFile,
            SceneIndex = sceneIndex,
            Headless = result.GetValue(headless),
            Frames = f,
            FixedDt = dt,
            Seed = result.GetValue(seed),
            DataDir = dir,
            LogLevel = level,
            Bench = result.GetValue(bench),
            AdsOff = result.GetValue(adsOff),
            AdsFill = fill,
            AdsLatency = latency,
            AdsFail = failures,
            Offline = result.GetValue(offline),
            StartupProbe = result.GetValue(startupProbe),
        };
    }
}
