using Ironyard.Game.Audio;
using Ironyard.Game.Services;
using Ironyard.Game.Store;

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

    public const string QuitText = "Do you want to Quit ?";

    protected override void Awake()
    {
        if (!SingleInstance.ClaimPersistent(ref instance, this)) return;
        Cursor.lockState = CursorLockMode.None;
        // Scripts ask for the screen shown now; the probes read whichever manager is live.
        AutomationProbes.Register(AutomationProbes.Menu, () => Object.IsLive(instance) ? instance!._currentMenu.Type.ToString() : null);
        AutomationProbes.Register(AutomationProbes.Popup, () => Object.IsLive(instance) ? instance!._currentPopup.Type.ToString() : null);
    }

    protected override void Start()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        LoadMenu(Menus.MainMenu);
        ActiveDeavtiveTopBar(true);
        GameManager.instance?.LoadData();
        GAManager.instance?.SendDesignEvent("Start Button - Clicked");
    }

    public void LoadMenu(Menus type)
    {
        foreach (var m in _Menus)
            if (m.Menu) m.Menu!.SetActive(false);
        foreach (var m in _Menus)
        {
            if (m.Type != type) continue;
            _currentMenu = m;
            if (m.Menu) m.Menu!.SetActive(true);
        }
        GAManager.instance?.SendDesignEvent("Menu Load - " + type);
    }

    public void LoadPopup(Popups ty)
    {
        // Settings opened from Pause closes back onto Pause, and the world stays still under it.
        if (_settingsFromPause && ty != Popups.Settings)
        {
            _settingsFromPause = false;
            if (ty is Popups.None or Popups.HUD && _currentPopup.Type == Popups.Settings && InGameplay) ty = Popups.Pause;
        }
        foreach (var p in _Popups)
            if (p.Popup) p.Popup!.SetActive(false);
        foreach (var p in _Popups)
        {
            if (p.Type != ty) continue;
            // Before the entry becomes current, so a result popup being replaced asks for its interstitial.
            LoadAd();
            _currentPopup = p;
            if (p.Popup) p.Popup!.SetActive(true);
        }
        SetGamePaused(_currentPopup.Type == Popups.Pause || _settingsFromPause);
        GAManager.instance?.SendDesignEvent("Menu Load - " + ty);
    }

    bool _settingsFromPause;

    /// <summary>The pause screen's Settings: the world stays paused, and closing Settings returns to Pause.</summary>
    public void OpenSettingsFromPause()
    {
        if (!InGameplay || _currentPopup.Type != Popups.Pause) { LoadPopup(Popups.Settings); return; }
        _settingsFromPause = true;
        LoadPopup(Popups.Settings);
    }

    bool gamePaused;

    /// <summary>True while the Pause popup holds the world still.</summary>
    public bool GamePaused => gamePaused;

    /// <summary>
    /// Pause stops the world (time scale 0); whatever leaves it (another popup, a restart, the
    /// menu) starts it again. Only a pause set here is undone here, so an advertisement's own
    /// hold on time is left to the advertisement.
    /// </summary>
    public void ResumeGame() => SetGamePaused(false);

    void SetGamePaused(bool paused)
    {
        if (paused == gamePaused) return;
        gamePaused = paused;
        Time.timeScale = paused ? 0f : 1f;
    }

    public void LoadAd()
    {
        if (_currentPopup.Type == Popups.LevelComplete || _currentPopup.Type == Popups.LevelFail)
            MaxAdsManager.instance?.ShowVideoInterstitial();
    }

    public void ActiveDeavtiveTopBar(bool value)
    {
        if (TopBar) TopBar!.SetActive(value);
    }

    public void DisplayMessageBox(MessageBoxType typ, string txt, bool yes, bool no, bool close,
        Action? OkPopup = null, Action? NoPopup = null, Action? ClosePopup = null)
    {
        if (!Message) return;
        Message!.SetActive(true);
        Message.GetComponent<MessageBox>()?.MessageDisplayText(typ, txt, yes, no, close, OkPopup, NoPopup, ClosePopup);
    }

    public void BackButtonClick()
    {
        // A running level has no screen to go back to: a menu drawn over it would hide the
        // level without pausing or leaving it. Its Back is the Pause popup (BackKeyPressed).
        if (InGameplay && _currentMenu.Type == Menus.None)
        {
            AudioManager.instance?.TapSound();
            return;
        }
        if (LastMenu != Menus.None)
        {
            LoadMenu(LastMenu);
            LastMenu = Menus.None;
        }
        else
        {
            switch (_currentMenu.Type)
            {
                case Menus.None:
                    break;
                case Menus.MainMenu:
                    DisplayMessageBox(MessageBoxType.Quit, QuitText, true, true, false);
                    break;
                case Menus.LevelSelection:
                    LoadMenu(Menus.PlayerSelection);
                    break;
                case Menus.MissionSelection:
                case Menus.PlayerSelection:
                case Menus.ModeSelection:
                case Menus.MainStore:
                    LoadMenu(Menus.MainMenu);
                    break;
            }
        }
        AudioManager.instance?.TapSound();
    }

    /// <summary>True while a gameplay scene (a level, training, the cutscene) is the one shown or being loaded.</summary>
    public static bool InGameplay => GameManager.instance is { } gm && gm.TempMode != Modes.MainMenu;

    /// <summary>Closes the current popup: in a gameplay scene back to the HUD, which holds the pause button.</summary>
    public void ClosePopup() => LoadPopup(InGameplay && GameManager.instance!.TempMode != Modes.CutScene ? Popups.HUD : Popups.None);

    /// <summary>
    /// The desktop's Escape. It acts on the top-most thing on screen and on nothing behind it:
    /// a loading screen takes no Back; a message box is answered No/Close; the big image
    /// advertisement closes; a popup closes the way its close control does (a popup without
    /// one ignores the key); an overlay on the current menu closes likewise; in a gameplay
    /// scene the Pause popup opens; in the menus it is the screen manager's Back.
    /// </summary>
    public void BackKeyPressed()
    {
        if (LoadingScreen && LoadingScreen!.activeInHierarchy) return;

        if (Message && Message!.activeInHierarchy)
        {
            AnswerMessageNo();
            return;
        }

        var imageAd = MaxAdsManager.instance?.imageInterstitalAD;
        if (Object.IsLive(imageAd) && imageAd!.gameObject.activeInHierarchy)
        {
            imageAd.CloseAD();
            return;
        }

        var popup = _currentPopup;
        if (popup.Type is not (Popups.None or Popups.HUD) && popup.Popup && popup.Popup!.activeInHierarchy)
        {
            var close = popup.Popup.GetComponent<CloseOnEscape>();
            if (close) close!.Press();
            return;
        }

        // An overlay the HUD opened itself (the full-screen map) closes before the game pauses;
        // an overlay on the current menu (the wardrobe, the profile) before the menu's Back.
        if (popup.Type == Popups.HUD && PressTopOverlay(popup.Popup)) return;
        if (_currentMenu.Type != Menus.None && PressTopOverlay(_currentMenu.Menu)) return;

        if (InGameplay && _currentMenu.Type == Menus.None && popup.Type == Popups.None && PressSceneScreen()) return;
        if (InGameplay && _currentMenu.Type == Menus.None)
        {
            LoadPopup(Popups.Pause);
            AudioManager.instance?.TapSound();
            return;
        }
        BackButtonClick();
    }

    /// <summary>A screen the gameplay scene shows before its HUD (the range's training choice) takes Escape as its own Back.</summary>
    bool PressSceneScreen()
    {
        foreach (var screen in Object.FindObjectsOfType<CloseOnEscape>())
            if (screen.gameObject.activeInHierarchy && !screen.transform.IsChildOf(transform)) return screen.Press();
        return false;
    }

    /// <summary>Presses the last active overlay below <paramref name="root"/>, the one drawn on top; false when there is none.</summary>
    static bool PressTopOverlay(GameObject? root)
    {
        if (!root || !root!.activeInHierarchy) return false;
        var overlays = root.GetComponentsInChildren<CloseOnEscape>();
        if (overlays.Length == 0) return false;
        overlays[^1].Press();
        return true;
    }

    /// <summary>Presses the box's shown No button, else its Close button: both answer with the No and Close callbacks.</summary>
    void AnswerMessageNo()
    {
        var box = Message!.GetComponent<MessageBox>();
        if (!box) { Message.SetActive(false); return; }
        foreach (var button in new[] { box!.No, box.Close })
        {
            if (!button || !button!.activeInHierarchy) continue;
            if (CloseOnEscape.Click(button)) return;
        }
        box.ActionButtonOK_Close();
    }

    public void ShowInventoryBagPopup()
    {
        LoadPopup(Popups.Bag);
        AudioManager.instance?.TapSound();
        HideInventoryBagWithDelay();
    }

    /// <summary>Each call schedules its own switch back; a second item does not restart the wait.</summary>
    public void HideInventoryBagWithDelay() => Invoke(nameof(HideInventoryBagPopup), 2f);

    public void HideInventoryBagPopup()
    {
        // Only the bag goes: a popup opened in the meantime (Pause, the inventory) stays.
        if (_currentPopup.Type != Popups.Bag) return;
        LoadPopup(Popups.HUD);
        AudioManager.instance?.TapSound();
    }

    public void LoadMainMenu()
    {
        // Before the interstitial, so the advertisement hands back running time and the loading wait runs.
        SetGamePaused(false);
        MaxAdsManager.instance?.ShowVideoInterstitial();
        GameManager.instance?.LoadMainMenu(Menus.MainMenu);
        GAManager.instance?.SendDesignEvent("Back To Main Menu  - Clicked");
    }

    public void RestartLevel()
    {
        SetGamePaused(false);
        GameManager.instance?.Restart();
        GAManager.instance?.SendDesignEvent("Restart Level Button - Clicked");
    }

    /// <summary>Leaves the reward callback alone: the one stored by the last caller runs again.</summary>
    public void ShowRewardedAd() => MaxAdsManager.instance?.ShowRewardedAd();

    /// <summary>The level-complete popup's next button: the requirements decide whether the level starts.</summary>
    public void LoadNextLevel()
    {
        LoadPopup(Popups.LevelRequirment);
        Object.FindObjectOfType<LevelRequirements>()?.CheckRequriments(Constant.CurrentSelectedLevel);
        GAManager.instance?.SendDesignEvent("Next Level Button - Clicked");
    }

    /// <summary>The character screen's Next: play resumes at the mode's recorded level, through the requirements.</summary>
    public void PlayerSelection_NextButton()
    {
        var gm = GameManager.instance;
        var entry = gm?.playerPrefData?.PlayerLevelsList.Find(l => l.LevelMode == gm.CurrentMode);
        Constant.CurrentSelectedLevel = entry?.Level ?? 0;
        LoadPopup(Popups.LevelRequirment);
        Object.FindObjectOfType<LevelRequirements>()?.CheckRequriments(Constant.CurrentSelectedLevel);
    }

    public void LevelFail()
    {
        LoadPopup(Popups.LevelFail);
        GAManager.instance?.SendDesignEvent("LevelFail_Opened");
    }

    public void OpenLinks(string links)
    {
        Application.OpenURL(links);
        AudioManager.instance?.TapSound();
        GAManager.instance?.SendDesignEvent("Social Media Buttons - Clicked");
    }
}
