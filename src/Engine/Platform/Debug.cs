using System.Globalization;

namespace Ironyard.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, None = 4 }

/// <summary>
/// The engine log: every call is one line, written to the console and, once the data
/// folder is known, to player.log. Lines below <see cref="MinimumLevel"/> are dropped.
/// </summary>
public static class Debug
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static readonly List<Action<LogLevel, string>> Listeners = new();

    /// <summary>How many of the latest lines <see cref="RecentLines"/> keeps (a crash report's log).</summary>
    public const int RecentCapacity = 500;
    static readonly string[] Recent = new string[RecentCapacity];
    static int _recentNext;
    static int _recentCount;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Console echo; tests switch it off to keep their output readable.</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static string? LogFilePath { get; private set; }

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogDebug(object? message) => Write(LogLevel.Debug, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void LogFormat(string format, params object?[] args) =>
        Write(LogLevel.Info, string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>Receives every line that passes the level filter (automation's expect-log, tests).</summary>
    public static void AddListener(Action<LogLevel, string> listener) { lock (Gate) Listeners.Add(listener); }
    public static void RemoveListener(Action<LogLevel, string> listener) { lock (Gate) Listeners.Remove(listener); }

    /// <summary>Opens (appending) the log file; a failure is reported on the console and the game goes on.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream) { AutoFlush = true };
                LogFilePath = path;
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[Warning] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            LogFilePath = null;
        }
    }

    /// <summary>The latest lines that passed the level filter, oldest first, as the log file has them.</summary>
    public static string[] RecentLines()
    {
        lock (Gate)
        {
            var lines = new string[_recentCount];
            int first = (_recentNext - _recentCount + RecentCapacity) % RecentCapacity;
            for (int i = 0; i < _recentCount; i++) lines[i] = Recent[(first + i) % RecentCapacity];
            return lines;
        }
    }

    /// <summary>Forgets the kept lines (tests).</summary>
    public static void ClearRecentLines()
    {
        lock (Gate)
        {
            Array.Clear(Recent);
            _recentNext = _recentCount = 0;
        }
    }

    public static bool TryParseLevel(string text, out LogLevel level) =>
        Enum.TryParse(text, ignoreCase: true, out level) && Enum.IsDefined(level);

    static void Write(LogLevel level, object? message)
    {
        if (level < MinimumLevel || level == LogLevel.None) return;
        // One call is one line: embedded newlines (stack traces) are folded so readers can grep.
        string text = (message?.ToString() ?? "Null").Replace("\r", "").Replace("\n", " | ");
        string line = $"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {text}";
        Action<LogLevel, string>[] listeners;
        lock (Gate)
        {
            if (WriteToConsole)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            Recent[_recentNext] = line;
            _recentNext = (_recentNext + 1) % RecentCapacity;
            if (_recentCount < RecentCapacity) _recentCount++;
            try { _file?.WriteLine(line); }
            catch (IOException) { /* a full disk must not stop the game */ }
            listeners = Listeners.ToArray();
        }
        foreach (var l in listeners) l(level, text);
    }
}
