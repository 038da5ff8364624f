using System.CommandLine;
using System.Globalization;
using Ironyard.Engine;

namespace Ironyard.App;

/// <summary>The command line of the game: the contract that tests, automation and benchmarks use.</summary>
public sealed class AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? FixedDt { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public LogLevel LogLevel { get; init; } = LogLevel.Info;
    public string? Bench { get; init; }

    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitDataFolderBusy = 3;

    /// <summary>Parses the arguments; on a bad command line returns null with the message to print.</summary>
    public static AppOptions? Parse(string[] args, out string? error, out bool helpShown)
    {
        helpShown = false;
        var headless = new Option<bool>("--headless") { Description = "Run without a window, with silent audio and no rendering." };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames." };
        var fixedDt = new Option<float?>("--fixed-dt") { Description = "Use a fixed frame time of S seconds (reproducible runs)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Player data folder (default $XDG_DATA_HOME/ironyard)." };
        var logLevel = new Option<string?>("--log-level") { Description = "debug, info, warning, error or none." };
        var bench = new Option<string?>("--bench") { Description = "Run a benchmark and print its figures: " + string.Join(", ", Benchmarks.Names) + "." };

        var root = new RootCommand("Ironyard: a 3D open-city action game.")
        {
            headless, frames, fixedDt, seed, dataDir, logLevel, bench,
        };
        root.TreatUnmatchedTokensAsErrors = true;

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message));
            return null;
        }
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            result.Invoke();
            helpShown = true;
            error = null;
            return null;
        }

        int? f = result.GetValue(frames);
        if (f is < 0) { error = $"--frames must be 0 or more, not {f}."; return null; }
        float? dt = result.GetValue(fixedDt);
        if (dt is not null && (float.IsNaN(dt.Value) || dt <= 0f || dt > 1f))
        {
            error = $"--fixed-dt must be a time in seconds above 0 and at most 1, not {dt.Value.ToString(CultureInfo.InvariantCulture)}.";
            return null;
        }
        var level = LogLevel.Info;
        string? lv = result.GetValue(logLevel);
        if (lv is not null && !Debug.TryParseLevel(lv, out level))
        {
            error = $"--log-level must be one of debug, info, warning, error, none; not '{lv}'.";
            return null;
        }
        string? dir = result.GetValue(dataDir);
        if (dir is not null && dir.Trim().Length == 0) { error = "--data-dir must name a folder."; return null; }

        error = null;
        return new AppOptions
        {
            Headless = result.GetValue(headless),
            Frames = f,
            FixedDt = dt,
            Seed = result.GetValue(seed),
            DataDir = dir,
            LogLevel = level,
            Bench = result.GetValue(bench),
        };
    }
}
