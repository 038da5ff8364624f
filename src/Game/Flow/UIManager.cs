namespace Ironyard.Game.Flow;

/// <summary>The persistent owner of the menus, popups, top bar, message box and loading screen.</summary>
public class UIManager : UIManagerExtra
{
    public SceneEvent ShowPopup = new();
    public static UIManager? instance;
    public UIMenus[] _Menus = Array.Empty<UIMenus>();
    public PopUp[] _Popups = Array.Empty<PopUp>();
    public UIMenus _currentMenu = new();
    public PopUp _currentPopup = new();
    public GameObject? TopBar;
    public GameObject? Message;
    public GameObject? Coin2xObject;
    public GameObject? Spinner;
    public Menus LastMenu = Menus.MainMenu;
    public SceneEvent InstructionPanelEnd = new();

    public void LoadMenu(Menus type) { }
    public void LoadPopup(Popups ty) { }
    public void LoadAd() { }
    public void ActiveDeavtiveTopBar(bool value) { }
    public void DisplayMessageBox(MessageBoxType typ, string txt, bool yes, bool no, bool close,
        Action? OkPopup = null, Action? NoPopup = null, Action? ClosePopup = null) { }
    public void BackButtonClick() { }
    public void ShowInventoryBagPopup() { }
    public void HideInventoryBagWithDelay() { }
    public void HideInventoryBagPopup() { }
    public void LoadMainMenu() { }
    public void RestartLevel() { }
    public void ShowRewardedAd() { }
    public void LevelFail() { }
    public void OpenLinks(string links) { }
}
