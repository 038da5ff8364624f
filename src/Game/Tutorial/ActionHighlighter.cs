namespace Ironyard.Game.Tutorial;

/// <summary>Pulses a control's size while enabled, so the eye finds the thing to press.</summary>
public class ActionHighlighter : Component
{
    public GameObject? actionButton;

    protected override void OnEnable()
    {
        if (!actionButton) return;
        Tween.Scale(actionButton!, new Vector3(0.7f, 0.7f, 0f), 0.3f).SetLoopPingPong();
    }

    protected override void OnDisable()
    {
        if (!actionButton) return;
        Tween.Cancel(actionButton);
        actionButton!.transform.localScale = Vector3.one;
    }
}
