using Ironyard.Game.Audio;
using Ironyard.Game.Services;

namespace Ironyard.Game.Flow;

/// <summary>Lets a button in scene data switch the menu or popup it names.</summary>
public class ButtonListener : Component
{
    public Menus MenuType;
    public Popups PopupType;

    public void MenuClick()
    {
        UIManager.instance?.LoadMenu(MenuType);
        AudioManager.instance?.TapSound();
    }

    public void PopupClick()
    {
        UIManager.instance?.LoadPopup(PopupType);
        AudioManager.instance?.TapSound();
    }

    public void OnSkipClick() => MaxAdsManager.instance?.ShowVideoInterstitial();
}
