using System.Globalization;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;

namespace Ironyard.Game.Levels;

/// <summary>Counts a mission's tasks; at the authored total the level is won a second later.</summary>
public class TaskSystem : Component
{
    [SerializeField] int totalTasks;
    public int completedTask;
    public static TaskSystem? Instance;
    bool actionOnce;

    /// <summary>Authored task total (set by the level content's builder).</summary>
    public int TotalTasks { get => totalTasks; set => totalTasks = value; }

    protected override void Awake()
    {
        SingleInstance.ClaimNewest(ref Instance, this);
        actionOnce = false;
    }

    protected override void Start()
    {
        completedTask = 0;
        Time.timeScale = 1f;
    }

    public void OnTaskComplete()
    {
        if (actionOnce) return;
        completedTask++;
        // Equality only: calls after the total count on and never win again.
        if (completedTask == totalTasks)
            Invoke("ShowLevelCompletedPanel", 1f);
        else
            Debug.Log("Do nothing");
        var mode = GameManager.instance is { } gm ? gm.CurrentMode : Modes.MainMenu;
        GAManager.instance?.SendDesignEvent(string.Format(CultureInfo.InvariantCulture,
            "Mode {0} -- with Level  {1}--Tasks{2} Task Completed", mode, Constant.CurrentSelectedLevel, completedTask));
    }

    public void ShowLevelCompletedPanel() => GamePlayManager.instance?.OnLevelComplete();

    public void CallInstreuction() => UIManager.instance?.LoadPopup(Popups.Instruction);

    public void CallInstreuctionWithAd()
    {
        var ads = MaxAdsManager.instance;
        if (ads is null) return;
        ads.RewardUser = () => UIManager.instance?.LoadPopup(Popups.Instruction);
        ads.ShowRewardedAd();
    }

    public void ResetActionOnce() => actionOnce = false;
}
