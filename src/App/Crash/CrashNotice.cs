using Ironyard.Engine;
using Ironyard.Game.Flow;

namespace Ironyard.App.Crash;

/// <summary>
/// The start after a crash says where its report is: a log line at once, and a message box
/// the first time the main menu stands with nothing over it. A bundle is named once: it is
/// marked seen when the box is shown.
/// </summary>
internal sealed class CrashNotice : IEngineSystem
{
    readonly IReadOnlyList<string> _bundles;

    CrashNotice(IReadOnlyList<string> bundles) => _bundles = bundles;

    /// <summary>Logs the reports nobody was told about and waits for the main menu to show them.</summary>
    public static void Install(string dataFolder, bool showBox = true)
    {
        var bundles = CrashReport.Unseen(dataFolder);
        if (bundles.Count == 0) return;
        foreach (var b in bundles)
            Debug.LogWarning($"The game crashed in an earlier run; its crash report is in {b}.");
        if (showBox) Runtime.AddSystem(new CrashNotice(bundles));
    }

    /// <summary>What the player reads: the newest report's folder, and how many more lie beside it.</summary>
    public static string MessageFor(IReadOnlyList<string> bundles)
    {
        string newest = bundles[^1];
        string more = bundles.Count switch
        {
            1 => "",
            2 => " (one more report lies beside it)",
            _ => $" ({bundles.Count - 1} more reports lie beside it)",
        };
        string detail = $"Its crash report, kept on this computer and sent nowhere, is in\n{newest}{more}";
        // The folder in smaller type, so a long path fits the box; a path with a tag's bracket is shown as it is.
        return newest.Contains('<') || newest.Contains('>')
            ? $"The game stopped unexpectedly last time.\n{detail}"
            : $"The game stopped unexpectedly last time.\n<size=32>{detail}</size>";
    }

    public void Update()
    {
        var ui = UIManager.instance;
        if (!Ironyard.Engine.Object.IsLive(ui) || !ui!.Message) return;
        if (ui._currentMenu.Type != Menus.MainMenu || ui._currentPopup.Type != Popups.None) return;
        if (ui.Message!.activeInHierarchy || (ui.LoadingScreen && ui.LoadingScreen!.activeInHierarchy)) return;

        ui.DisplayMessageBox(MessageBoxType.Message, MessageFor(_bundles), false, false, true);
        foreach (var b in _bundles) CrashReport.MarkSeen(b);
        Debug.Log($"Crash notice shown in the main menu: {_bundles[^1]}.");
        Runtime.RemoveSystem(this);
    }
}
