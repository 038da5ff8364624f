namespace Ironyard.Game.Flow;

/// <summary>Flips the hub's toggles when it starts; flips, so a second one restores the first state.</summary>
public class CallToggleEvent : Component
{
    public bool hideplayercam, hidetouchcontrols, hidecanvas;

    protected override void Start()
    {
        if (hideplayercam) Callplayercam();
        if (hidetouchcontrols) CallTouchControlsCanvas();
        if (hidecanvas) CallMainCanvas();
    }

    public void Callplayercam() => ActionEvent.Playercamera?.Invoke();

    public void CallTouchControlsCanvas() => ActionEvent.TouchControlsCanvas?.Invoke();

    public void CallMainCanvas() => ActionEvent.MainCanvas?.Invoke();

    public void OnTutorialPanel() => UIManager.instance?.InstructionPanelEnd?.Invoke();
}
