using System.Collections;
using System.Globalization;
using Ironyard.Game.Audio;
using Ironyard.Game.Data;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;
using Ironyard.Kits;

namespace Ironyard.Game.Levels;

/// <summary>What a won or lost level means: the record advanced, modes unlocked, the result popups.</summary>
public class GamePlayManager : Component
{
    public static GamePlayManager? instance;

    /// <summary>Raised when the last level of the current mode has been won.</summary>
    public SceneEvent BatchUnlocked = new();

    public const string NewModeText = "New mode Unlocked , Do You want To Play";

    /// <summary>What the fail popup says when the failing path gave no reason.</summary>
    public const string DefaultFailReason = "The mission went wrong. Give it another go.";

    /// <summary>Why the level was lost, for the fail popup; empty until it is.</summary>
    public string FailReason = "";

    /// <summary>The level has been won or lost; clocks and goals stop counting.</summary>
    public bool Over { get; private set; }

    /// <summary>Raised as the level ends, so whatever the player drives can stop too.</summary>
    public static event Action? PlayerHeld;

    /// <summary>
    /// Raised when a lost level goes on (an extra life): clocks stopped by the end run again, a
    /// fail zone puts the player back outside itself, the vehicle drives again.
    /// </summary>
    public static event Action? PlayerReleased;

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
        Over = true;
        HoldPlayer();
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

    public void OnLevelFail() => OnLevelFail(null);

    /// <summary>Fails the level with the text the fail popup shows (the general one when empty).</summary>
    public void OnLevelFail(string? reason)
    {
        FailReason = string.IsNullOrWhiteSpace(reason) ? DefaultFailReason : reason;
        Debug.Log("Level failed: " + FailReason);
        Over = true;
        HoldPlayer();
        UIManager.instance?.LevelFail();
        GAManager.instance?.GA_Fail_Level(LevelId(Constant.CurrentSelectedLevel));
    }

    /// <summary>
    /// The level is over: the player stands still under the popup instead of walking on, into a
    /// wall, where the follow camera would have to close in on its head.
    /// </summary>
    static void HoldPlayer()
    {
        PlayerHeld?.Invoke();
        var player = GameObject.FindWithTag(Tags.Player);
        if (!player || player!.GetComponent<ThirdPersonCharacter>() is not { } character) return;
        character.inputEnabled = false;
        character.Halt();
    }

    /// <summary>
    /// A lost level goes on where it was lost: the player back on their feet at full health, in
    /// control again, the clocks running, the HUD back. A level won, or not over, stays as it is.
    /// </summary>
    public bool Continue()
    {
        if (!Over || string.IsNullOrEmpty(FailReason)) return false;
        Debug.Log("Level goes on after: " + FailReason);
        Over = false;
        FailReason = "";
        var player = GameObject.FindWithTag(Tags.Player);
        if (player)
        {
            player!.GetComponent<Ironyard.Kits.Combat.Health>()?.Restore();
            if (PlayerVehicle.Current is null && player.GetComponent<ThirdPersonCharacter>() is { } character) character.inputEnabled = true;
        }
        PlayerReleased?.Invoke();
        UIManager.instance?.LoadPopup(Popups.HUD);
        return true;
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
