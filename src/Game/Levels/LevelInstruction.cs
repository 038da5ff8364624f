using Ironyard.Game.Flow;

namespace Ironyard.Game.Levels;

/// <summary>On the instruction popup: the text of the task the player is on, or straight to the HUD.</summary>
public class LevelInstruction : Component
{
    public Text? InstructionArea;

    protected override void OnEnable()
    {
        int id = Object.IsLive(TaskSystem.Instance) ? TaskSystem.Instance!.completedTask : 0;
        var text = CurrentText(id);
        if (string.IsNullOrEmpty(text))
        {
            UIManager.instance?.LoadPopup(Popups.HUD);
            return;
        }
        if (InstructionArea) InstructionArea!.text = text;
    }

    static string? CurrentText(int id)
    {
        var levels = Object.IsLive(LevelManager.instance) ? LevelManager.instance!.MissionLevels : null;
        int level = Constant.CurrentSelectedLevel;
        if (levels is null || level < 0 || level >= levels.Length) return null;
        var texts = levels[level]?.LevelDescription;
        if (texts is null || id < 0 || id >= texts.Length) return null;
        return texts[id];
    }
}
