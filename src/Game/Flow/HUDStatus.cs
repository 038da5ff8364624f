namespace Ironyard.Game.Flow;

/// <summary>The health and hunger bars of the HUD, fed by the player's changes in scene data.</summary>
public class HUDStatus : Component
{
    public Image? HealthBarImage;
    public Image? HungerBarImage;

    public void UpdateHelath(float current, float full)
    {
        if (HealthBarImage && full != 0f) HealthBarImage!.fillAmount = current / full;
    }

    public void UpdateHunger(float current, float full)
    {
        if (HungerBarImage && full != 0f) HungerBarImage!.fillAmount = current / full;
    }
}
