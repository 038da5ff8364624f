using Ironyard.Game.Flow;
using Ironyard.Game.Rewards;
using Ironyard.Game.Tests.Economy;

namespace Ironyard.Game.Tests.Rewards;

/// <summary>
/// The real menu scene with a clock the test sets. A restart is a second world over the first
/// one's preference store, so what the first run wrote is what the second one reads.
/// </summary>
public sealed class RewardsWorld : IDisposable
{
    public readonly EconomyWorld W;
    public EngineHarness H => W.H;
    public IPreferenceStore Store { get; private set; } = null!;
    public DateTime Clock;

    public RewardsWorld(DateTime clock, IPreferenceStore? store = null, string loadFail = "none")
    {
        Clock = clock;
        RewardClock.Now = () => Clock;
        W = new EconomyWorld(loadFail, () =>
        {
            if (store is not null) PlayerPrefs.Store = store;
            Store = PlayerPrefs.Store;
        });
    }

    public void Dispose()
    {
        W.Dispose();
        RewardClock.Reset();
    }

    public static UIManager Ui => UIManager.instance!;
    public static Transform MainMenu => Ui._Menus.First(m => m.Type == Menus.MainMenu).Menu!.transform;
    public static DailyCheck Daily => MainMenu.GetComponent<DailyCheck>()!;
    public static GameObject DailyCard => MainMenu.Find("DailyReward")!.gameObject;
    public static Transform WheelPopup => Ui._Popups.First(p => p.Type == Popups.Rewards).Popup!.transform;
    public static Transform Wheel => WheelPopup.Find("Panel/Wheel")!;
    public static Transform Disc => Wheel.Find("Disc")!;
    public static Spinner Spin => Wheel.GetComponent<Spinner>()!;
    public static rewardWheel Reward => Wheel.GetComponent<rewardWheel>()!;

    public void Click(Transform t)
    {
        Assert.True(t.gameObject.activeInHierarchy, t.name + " is not shown");
        t.GetComponent<Button>()!.onClick.Invoke();
        H.Step(1);
    }

    public void OpenWheel()
    {
        Click(MainMenu.Find("PrizeWheelButton")!);
        H.Step(2);
        Assert.Equal(Popups.Rewards, Ui._currentPopup.Type);
    }

    /// <summary>Spins and waits for the disc to stop and the result to show.</summary>
    public void SpinToEnd()
    {
        Click(Wheel.Find("SpinButton")!);
        Assert.True(Spin.IsSpinning);
        Assert.True(H.StepUntil(() => !Spin.IsSpinning, 2000));
        H.Step(3);
    }
}
