using System.Collections;
using System.Globalization;
using Ironyard.Game.Audio;
using Ironyard.Game.Data;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;

namespace Ironyard.Game.Levels;

/// <summary>What a won or lost level means: the record advanced, modes unlocked, the result popups.</summary>
public class GamePlayManager : Component
{
    public static GamePlayManager? instance;

    /// <summary>Raised when the last level of the current mode has been won.</summary>
    public SceneEvent BatchUnlocked = new();

    public const string NewModeText = "New mode Unlocked , Do You want To Play";

    protected override void Awake()
    {
        SingleInstance.ClaimPerScene(ref instance, this);
    }

    protected override void OnEnable()
    {
        EventsManager.OnLevelCompleted += OnLevelComplete;
        EventsManager.OnLevelFailed += OnLevelFail;
    }

    protected override void OnDisable()
    {
        EventsManager.OnLevelCompleted -= OnLevelComplete;
        EventsManager.OnLevelFailed -= OnLevelFail;
    }

    protected override void Start()
    {
        GameManager.instance?.LoadData();
        GAManager.instance?.GA_Start_Level(LevelId(Constant.CurrentSelectedLevel));
    }

    static Modes CurrentMode => GameManager.instance is { } gm ? gm.CurrentMode : Modes.MainMenu;

    static string LevelId(int level) => string.Format(CultureInfo.InvariantCulture, "-{0}-{1}", CurrentMode, level);

    public void OnLevelComplete()
    {
        AudioManager.instance?.LevelCompleteSound();
        var gm = GameManager.instance;
        gm?.LoadData();
        int played = Constant.CurrentSelectedLevel;
        Constant.CurrentSelectedLevel = played + 1;
        var entry = gm?.playerPrefData?.LevelsFor(CurrentMode);
        if (entry is not null)
        {
            if (played + 1 >= entry.TotalLevels)
            {
                Constant.CurrentSelectedLevel = 0;
                BatchUnlocked?.Invoke();
            }
            entry.Level = Constant.CurrentSelectedLevel;
        }
        gm?.SaveData();
        NewModeUnlockCheck();
        GAManager.instance?.GA_Complete_Level(LevelId(played));
    }

    public void OnLevelFail()
    {
        UIManager.instance?.LevelFail();
        GAManager.instance?.GA_Fail_Level(LevelId(Constant.CurrentSelectedLevel));
    }

    public void OnRoundFail()
    {
        UIManager.instance?.LoadPopup(Popups.RoundFail);
        GAManager.instance?.GA_Fail_Level(LevelId(Constant.CurrentSelectedLevel));
    }

    public void NewModeUnlockCheck()
    {
        int next = Constant.CurrentSelectedLevel;
        var list = EconomySystemManager.instance?.Economy?.ModeUnlockLevels;
        // A missing entry unlocks nothing, as a MainMenu entry does.
        var mode = list is not null && next >= 0 && next < list.Count && list[next] is not null ? list[next].mode : Modes.MainMenu;
        if (mode == Modes.MainMenu)
        {
            StartCoroutine(levelCompleteDelay());
            return;
        }
        ModeSelection.ModeUnlocked(mode);
        UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, NewModeText, true, true, false,
            () => GameManager.instance?.LoadMainMenu(Menus.ModeSelection),
            () => StartCoroutine(levelCompleteDelay()));
    }

    public IEnumerator levelCompleteDelay()
    {
        Debug.Log("its called complete");
        yield return new WaitForSeconds(2f);
        UIManager.instance?.LoadPopup(Popups.LevelComplete);
    }
}
