using Ironyard.Content.Dialogue;

namespace Ironyard.Content.Options;

/// <summary>Joins the options to the game's content: which objects show spoken lines.</summary>
public static class OptionsContent
{
    /// <summary>
    /// What "Subtitles" covers: the lines characters speak. That is the speech boxes over heads
    /// (greetings, conversations, the player's answers; their timing runs on unseen, so a talk
    /// still completes) and the cutscene's caption line (its letterbox bars stay). Task lines,
    /// tutorials, messages and the HUD are not speech and always show.
    /// </summary>
    public static readonly string[] SubtitlePaths =
    {
        SpeechBoxes.CanvasName,
        "CutsceneCanvas/BottomBar/DialogText",
    };

    /// <summary>Reads the stored options and applies them (call once the preference store is open).</summary>
    public static void Install() => Game.Options.Options.Install(SubtitlePaths);
}
