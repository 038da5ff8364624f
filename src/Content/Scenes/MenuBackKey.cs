using Ironyard.Game.Flow;

namespace Ironyard.Content.Scenes;

/// <summary>
/// The phone's Back button: Escape on the keyboard, or the pad's Start (menu) button, routed
/// to the top-most thing on screen.
/// </summary>
public class MenuBackKey : Component
{
    public const KeyCode PadBack = KeyCode.JoystickButton7;

    bool adShowing;

    protected override void Update()
    {
        // Escape closes a full-screen advertisement; that press must not also leave the screen.
        if (adShowing || AdOverlay.IsFullscreenAdShowing) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(PadBack)) UIManager.instance?.BackKeyPressed();
    }

    protected override void LateUpdate() => adShowing = AdOverlay.IsFullscreenAdShowing;
}
