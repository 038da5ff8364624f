using Ironyard.Engine;

namespace Ironyard.App.Automation;

/// <summary>Reads the --script file and installs its runner; a script that cannot be read or parsed stops the start.</summary>
internal static class AutomationWiring
{
    /// <summary>Null when all is well (or there is no script); otherwise the exit code after printing why.</summary>
    public static int? Install(AppOptions options)
    {
        if (options.Script is not string path) return null;
        string text;
        try { text = Read(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Script {path}: cannot be read: {e.Message}");
            return AppOptions.ExitFailure;
        }
        List<ScriptAction> actions;
        try { actions = ScriptParser.Parse(text); }
        catch (ScriptParser.ParseException e)
        {
            Debug.LogError($"Script {path} line {e.Line}: {e.Message}");
            return AppOptions.ExitFailure;
        }
        new ScriptRunner(Path.GetFileName(path), actions).Install();
        return null;
    }

    /// <summary>The most a script may hold; far above any hand-written walk-through.</summary>
    public const int MaxScriptBytes = 1024 * 1024;

    /// <summary>
    /// Reads at most one byte past the limit, so /dev/zero or an endless pipe is refused
    /// instead of read for ever; a pipe that ends in time (`--script <(…)`) is fine.
    /// </summary>
    internal static string Read(string path)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);
        var buffer = new byte[MaxScriptBytes + 1];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = stream.Read(buffer, length, buffer.Length - length);
            if (n == 0) break;
            length += n;
        }
        if (length > MaxScriptBytes)
            throw new IOException($"it is larger than {MaxScriptBytes / (1024 * 1024)} MiB, the most a script may be");
        using var reader = new StreamReader(new MemoryStream(buffer, 0, length), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
