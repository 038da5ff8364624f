using Ironyard.Game.Flow;

namespace Ironyard.Game.Levels;

/// <summary>On the instruction popup: the text of the task the player is on, or straight to the HUD.</summary>
public class LevelInstruction : Component
{
    public Text? InstructionArea;

    protected override void OnEnable()
    {
        var text = CurrentTaskText();
        if (string.IsNullOrEmpty(text))
        {
            UIManager.instance?.LoadPopup(Popups.HUD);
            return;
        }
        if (InstructionArea) InstructionArea!.text = text;
    }

    /// <summary>
    /// The instruction of the task the player is on: the selected level's description at the
    /// tasks done so far (task 0 without a live counter); null when that task has no text.
    /// </summary>
    public static string? CurrentTaskText()
    {
        int id = Object.IsLive(TaskSystem.Instance) ? TaskSystem.Instance!.completedTask : 0;
        var levels = Object.IsLive(LevelManager.instance) ? LevelManager.instance!.MissionLevels : null;
        int level = Constant.CurrentSelectedLevel;
        if (levels is null || level < 0 || level >= levels.Length) return null;
        var texts = levels[level]?.LevelDescription;
        if (texts is null || id < 0 || id >= texts.Length) return null;
        return string.IsNullOrEmpty(texts[id]) ? null : texts[id];
    }
}
