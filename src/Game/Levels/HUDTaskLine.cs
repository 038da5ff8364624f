using Ironyard.Game.Audio;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Levels;

/// <summary>
/// The task the player is on, kept as one line on the HUD: the instruction popup's text for the
/// tasks done so far, following each completed task. It also reaches a scene that opens straight
/// onto the HUD (free roaming). A click on the line or the recall key shows the instruction again.
/// </summary>
public class HUDTaskLine : Component
{
    public Text? TaskText;
    /// <summary>The panel behind the line (a child, not this object); hidden while there is no task to show.</summary>
    public GameObject? Panel;
    public KeyCode RecallKey = KeyCode.Tab;
    /// <summary>The pad's View (Back) button.</summary>
    public KeyCode RecallButton = KeyCode.JoystickButton6;

    string? _shown;
    string? _timerLabel, _timerTask, _timed;

    public string? CurrentText => _shown;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        Refresh();
        if (_shown is not null && (Input.GetKeyDown(RecallKey) || Input.GetKeyDown(RecallButton)))
            ShowInstruction();
    }

    public void Refresh()
    {
        var text = LevelInstruction.CurrentTaskText();
        // A running countdown rides along the task, so the clock is in sight without a popup.
        if (text is not null && LevelTimer.Active is { } timer)
        {
            var label = timer.Label;
            if (!ReferenceEquals(label, _timerLabel) || !ReferenceEquals(text, _timerTask))
            {
                _timerLabel = label;
                _timerTask = text;
                _timed = $"{text}   {label} left";
            }
            text = _timed;
        }
        if (text == _shown && (Panel is null || Panel.activeSelf == (text is not null))) return;
        _shown = text;
        if (TaskText && text is not null) TaskText!.text = text;
        if (Panel) Panel!.SetActive(text is not null);
    }

    /// <summary>Opens the instruction popup on the current task (nothing when there is none).</summary>
    public void ShowInstruction()
    {
        if (_shown is null) return;
        AudioManager.instance?.TapSound();
        UIManager.instance?.LoadPopup(Popups.Instruction);
    }
}
