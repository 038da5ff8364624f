using Ironyard.Game.Flow;

namespace Ironyard.Content.Scenes;

/// <summary>The phone's Back button: Escape on the keyboard.</summary>
public class MenuBackKey : Component
{
    bool adShowing;

    protected override void Update()
    {
        // Escape closes a full-screen advertisement; that press must not also leave the screen.
        if (adShowing || AdOverlay.IsFullscreenAdShowing) return;
        if (Input.GetKeyDown(KeyCode.Escape)) UIManager.instance?.BackButtonClick();
    }

    protected override void LateUpdate() => adShowing = AdOverlay.IsFullscreenAdShowing;
}
