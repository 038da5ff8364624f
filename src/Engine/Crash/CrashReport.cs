using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Ironyard.Engine;

/// <summary>
/// The local crash bundle: one folder per crash under crashes/ in the data folder, holding what
/// a developer needs to see what went wrong. Nothing leaves the computer. The summary is
/// written last, so a folder with crash.txt is complete; the next start finds the bundles
/// nobody has been told about (<see cref="Unseen"/>) and marks them once told.
/// </summary>
public static class CrashReport
{
    public const string FolderName = "crashes";
    public const string SummaryFile = "crash.txt";
    public const string ExceptionFile = "exception.txt";
    public const string LogFile = "log.txt";
    public const string MachineFile = "machine.txt";
    public const string CommandLineFile = "command-line.txt";
    public const string ReplayFile = "input.replay";
    /// <summary>Written into a bundle once the player has been told where it is.</summary>
    public const string SeenFile = "seen";

    /// <summary>
    /// Writes the input so far as a replay file at the given path; false when it could not.
    /// The replay recorder sets it; while it is null the bundle says that no input was kept.
    /// </summary>
    public static Func<string, bool>? ReplayWriter;


    static readonly (string file, string what)[] Contents =
    {
        (ExceptionFile, "the exception: type, message, stack and every inner exception"),
        (LogFile, "the last log lines (at most " + Debug.RecentCapacity + ")"),
        (MachineFile, "the version, the window, the operating system, the processor, memory and the .NET runtime"),
        (CommandLineFile, "the command line, one argument a line"),
    };

    /// <summary>
    /// Writes a bundle for <paramref name="e"/>; <paramref name="where"/> names the place it
    /// escaped from. Returns the bundle's folder, or null when no folder could be made. A part
    /// that cannot be written is named in the summary and the rest is still written.
    /// </summary>
    public static string? Write(string dataFolder, Exception e, string where, DateTime? at = null)
    {
        DateTime when = at ?? DateTime.Now;
        string folder;
        try { folder = MakeFolder(Path.Combine(dataFolder, FolderName), when); }
        catch (Exception io)
        {
            Debug.LogError($"Cannot write a crash report under {Path.Combine(dataFolder, FolderName)}: {io.Message}");
            return null;
        }

        var files = new List<string>();
        foreach (var (file, what) in Contents)
        {
            string text = file switch
            {
                ExceptionFile => Describe(e),
                LogFile => string.Join('\n', Debug.RecentLines()) + "\n",
                MachineFile => string.Join('\n', RunFacts().Concat(MachineFacts()).Select(f => $"{f.name}: {f.value}")) + "\n",
                _ => string.Join('\n', Environment.GetCommandLineArgs()) + "\n",
            };
            files.Add(TryWrite(Path.Combine(folder, file), text, out string? fault)
                ? $"  {file,-17} {what}"
                : $"  {file,-17} not written: {fault}");
        }
        files.Add($"  {ReplayFile,-17} {WriteReplay(Path.Combine(folder, ReplayFile))}");

        var summary = new StringBuilder();
        summary.Append("Ironyard crash report\n\n");
        summary.Append($"When: {when.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} (local time)\n");
        summary.Append($"Version: {Application.version}\n");
        summary.Append($"Where: {where}\n");
        summary.Append($"Frame: {Time.frameCount}; scene: {SafeSceneName()}\n");
        summary.Append($"Exception: {e.GetType().FullName}: {e.Message}\n\n");
        summary.Append("Files:\n");
        foreach (var line in files) summary.Append(line).Append('\n');
        summary.Append("\nNothing was sent anywhere: this folder stays on this computer.\n");
        if (!TryWrite(Path.Combine(folder, SummaryFile), summary.ToString(), out string? summaryFault))
            Debug.LogError($"Crash report {folder}: the summary could not be written: {summaryFault}");
        return folder;
    }

    /// <summary>crash-YYYYMMDD-HHMMSS, with -2, -3… when that name is taken: an earlier report is never overwritten.</summary>
    static string MakeFolder(string root, DateTime when)
    {
        Directory.CreateDirectory(root);
        string stem = Path.Combine(root, "crash-" + when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        string path = stem;
        for (int n = 2; Directory.Exists(path) || File.Exists(path); n++) path = $"{stem}-{n}";
        Directory.CreateDirectory(path);
        return path;
    }

    static string WriteReplay(string path)
    {
        var writer = ReplayWriter;
        if (writer is null) return "not written: this game keeps no input recording";
        try
        {
            if (writer(path) && File.Exists(path)) return "the input so far as a replay file (--replay FILE)";
            return "not written: the replay recorder could not write it";
        }
        catch (Exception e)
        {
            return $"not written: the replay recorder failed: {e.GetType().Name}: {e.Message}";
        }
    }

    static bool TryWrite(string path, string text, out string? fault)
    {
        try
        {
            File.WriteAllText(path, text, new UTF8Encoding(false));
            fault = null;
            return true;
        }
        catch (Exception e)
        {
            fault = e.Message;
            return false;
        }
    }

    static string SafeSceneName()
    {
        try
        {
            var s = SceneManager.GetActiveScene();
            return s is null ? "none" : $"{s.name} (#{s.buildIndex})";
        }
        catch (Exception) { return "unknown"; }
    }

    /// <summary>The exception and each inner one (every one of an aggregate): type, message and stack.</summary>
    public static string Describe(Exception e)
    {
        var sb = new StringBuilder();
        DescribeInto(sb, e, "Exception", 0);
        return sb.ToString();
    }

    static void DescribeInto(StringBuilder sb, Exception e, string label, int depth)
    {
        sb.Append($"{label}: {e.GetType().FullName}\n");
        sb.Append($"Message: {e.Message}\n");
        sb.Append("Stack:\n");
        sb.Append(string.IsNullOrEmpty(e.StackTrace) ? "   (no stack: it was never thrown)" : e.StackTrace.Replace("\r", ""));
        sb.Append("\n\n");
        if (depth >= 16) { sb.Append("(deeper inner exceptions left out)\n"); return; }
        if (e is AggregateException agg)
        {
            for (int i = 0; i < agg.InnerExceptions.Count; i++)
                DescribeInto(sb, agg.InnerExceptions[i], $"{label} > inner exception {i + 1} of {agg.InnerExceptions.Count}", depth + 1);
        }
        else if (e.InnerException is { } inner)
            DescribeInto(sb, inner, $"{label} > inner exception", depth + 1);
    }

    /// <summary>What the game knows of the machine it runs on; the start of every run logs them too.</summary>
    public static IReadOnlyList<(string name, string value)> MachineFacts()
    {
        var gc = GC.GetGCMemoryInfo();
        return new (string, string)[]
        {
            ("Operating system", SystemInfo.operatingSystem),
            ("Device", SystemInfo.deviceModel),
            ("Architecture", $"{RuntimeInformation.OSArchitecture} (process {RuntimeInformation.ProcessArchitecture})"),
            ("Processors", SystemInfo.processorCount.ToString(CultureInfo.InvariantCulture)),
            ("Memory available", Megabytes(gc.TotalAvailableMemoryBytes)),
            ("Memory in use", Megabytes(Environment.WorkingSet)),
            (".NET", RuntimeInformation.FrameworkDescription),
        };
    }

    /// <summary>The version and how this run shows itself, as the crash found them.</summary>
    static IEnumerable<(string name, string value)> RunFacts() => new (string, string)[]
    {
        ("Version", Application.version),
        ("Platform", Application.platform.ToString()),
        ("Window", Application.isHeadless ? "none (headless)" : $"{Screen.width}×{Screen.height}{(Screen.fullScreen ? " fullscreen" : "")}"),
        ("Graphics quality", QualitySettings.names[QualitySettings.GetQualityLevel()]),
    };

    static string Megabytes(long bytes) => (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB";

    /// <summary>Bundles in the data folder whose player has not yet been told about them, oldest first.</summary>
    public static IReadOnlyList<string> Unseen(string dataFolder)
    {
        string root = Path.Combine(dataFolder, FolderName);
        try
        {
            if (!Directory.Exists(root)) return Array.Empty<string>();
            return Directory.GetDirectories(root, "crash-*")
                .Where(d => File.Exists(Path.Combine(d, SummaryFile)) && !File.Exists(Path.Combine(d, SeenFile)))
                .OrderBy(d => Path.GetFileName(d), StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot look for crash reports in {root}: {e.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>Marks a bundle as told about, so it is named once.</summary>
    public static void MarkSeen(string bundle)
    {
        if (!TryWrite(Path.Combine(bundle, SeenFile),
                $"The player was told about this report on {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}.\n", out string? fault))
            Debug.LogWarning($"Cannot mark crash report {bundle} as seen: {fault}");
    }
}
