using System.Collections;
using Ironyard.Game.Audio;
using Ironyard.Game.Data;

namespace Ironyard.Game.Flow;

/// <summary>
/// The persistent controller: the chosen mode, the player's progress record and the
/// switches between the menu scene and the gameplay scenes.
/// </summary>
public class GameManager : Component
{
    public static GameManager? instance;

    /// <summary>The asynchronous load started by the loading routine.</summary>
    public AsyncOperation? _operation;

    bool isLoading = false;

    public Modes CurrentMode;

    /// <summary>Scene mode of the latest load request; tells the menu scene from a gameplay scene.</summary>
    public Modes TempMode;

    /// <summary>The authored default record.</summary>
    public PlayerPrefDataAsset? PlayerPrefDataObject;

    /// <summary>The current record: a cache of the stored text, reloaded by every reader.</summary>
    public PlayerPrefData playerPrefData = null!;

    internal bool IsLoadingScene => isLoading;

    protected override void Awake()
    {
        SingleInstance.ClaimPersistent(ref instance, this);
    }

    protected override void Start()
    {
        LoadData();
        SettingHandler.ApplySavedQuality(playerPrefData);
        TempMode = Modes.MainMenu;
    }

    /// <summary>Loads the scene of the selected level: the opening cutscene once per run, later jail levels in the city.</summary>
    public void LoadNextLevel()
    {
        AudioManager.instance?.TapSound();
        if (isLoading) return;
        int level = Constant.CurrentSelectedLevel;
        if (level == 0 && CurrentMode == Modes.Jail && Constant.loadAtStart)
        {
            Constant.loadAtStart = false;
            StartCoroutine(Load(Modes.CutScene, Menus.MainMenu));
        }
        else if (CurrentMode == Modes.Jail && level > 1)
            StartCoroutine(Load(Modes.city, Menus.MainMenu));
        else
            StartCoroutine(Load(CurrentMode, Menus.MainMenu));
    }

    public void LoadGamePlayScene()
    {
        if (isLoading) return;
        StartCoroutine(Load(CurrentMode, Menus.MainMenu));
    }

    /// <summary>Reloads the scene of the current mode itself, even for jail levels played in the city.</summary>
    public void Restart()
    {
        AudioManager.instance?.TapSound();
        if (isLoading) return;
        StartCoroutine(Load(CurrentMode, Menus.MainMenu));
    }

    public void LoadMainMenu(Menus menus)
    {
        AudioManager.instance?.MenuSelectionSOund();
        if (isLoading) return;
        StartCoroutine(Load(Modes.MainMenu, menus));
    }

    /// <summary>
    /// The one loading routine: the loading screen for a fixed five seconds, then the scene
    /// loaded asynchronously, then the screens for the scene that arrived. It runs on this
    /// persistent object so it outlives the scene it leaves.
    /// </summary>
    public IEnumerator Load(Modes sceneMode, Menus MenuType)
    {
        isLoading = true;
        // A paused world would hold the scaled loading wait for ever.
        UIManager.instance?.ResumeGame();
        UIManager.instance?.LoadLoadingScreen(true);
        TempMode = sceneMode;

        int wait = 5;
        while (wait > 0)
        {
            wait--;
            yield return new WaitForSeconds(1f);
        }

        _operation = SceneManager.LoadSceneAsync((int)sceneMode);
        while (!_operation.isDone)
            yield return null;

        var ui = UIManager.instance;
        ui?.LoadLoadingScreen(false);
        isLoading = false;

        if (ui is null) yield break;
        if (sceneMode != Modes.MainMenu)
        {
            ui.ActiveDeavtiveTopBar(false);
            ui.LoadMenu(Menus.None);
            if (CurrentMode == Modes.Free)
                ui.LoadPopup(Popups.HUD);
        }
        else
        {
            ui.ActiveDeavtiveTopBar(true);
            ui.LoadMenu(MenuType);
            ui.LoadPopup(Popups.None);
            ui.ShowPopup?.Invoke();
        }
    }

    /// <summary>
    /// Replaces the current record with the stored one, its values brought into range; before
    /// the first save it hands out the default asset's own record object, so changes made then
    /// survive reloads. A stored text that is no record is kept aside and the default used.
    /// </summary>
    public void LoadData()
    {
        var record = PrefReader.ReadRecord<PlayerPrefData>(PrefKeys.GameData);
        if (record is not null)
        {
            var clamped = PlayerPrefDataLimits.Clamp(record, PlayerPrefDataObject?.playerPrefData);
            // Every reader reloads: report the same stored values once, not at each reload.
            string report = string.Join("; ", clamped);
            if (clamped.Count > 0 && report != _lastClampReport)
                Debug.LogWarning($"GameData holds values out of range, brought into range until the next save: {report}.");
            _lastClampReport = report;
            playerPrefData = record;
            return;
        }
        playerPrefData = DefaultRecord();
    }

    string _lastClampReport = "";

    /// <summary>Writes the record in use under "GameData"; the store's own durability applies (no flush).</summary>
    public void SaveData()
    {
        if (playerPrefData is null) LoadData();
        var record = PlayerPrefs.HasKey(PrefKeys.GameData) ? playerPrefData! : DefaultRecord();
        PlayerPrefs.SetString(PrefKeys.GameData, Json.ToJson(record));
    }

    PlayerPrefData DefaultRecord()
    {
        if (PlayerPrefDataObject is null)
        {
            Debug.LogError("GameManager has no default record asset; a blank record is used.");
            PlayerPrefDataObject = new PlayerPrefDataAsset();
        }
        return PlayerPrefDataObject.playerPrefData ??= new PlayerPrefData();
    }
}
