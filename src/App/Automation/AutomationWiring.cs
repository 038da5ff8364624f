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
        try { text = File.ReadAllText(path); }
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
}
