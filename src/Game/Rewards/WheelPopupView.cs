using Ironyard.Game.Flow;

namespace Ironyard.Game.Rewards;

/// <summary>
/// The prize-wheel popup around the wheel: the spin button goes while the disc turns, the
/// result shows with Collect and the double offer when it stops, and every opening starts
/// afresh (the wheel's own object comes back after a payout switched it off).
/// </summary>
public class WheelPopupView : Component
{
    public const string IdleText = "Spin the wheel to win coins!";

    public GameObject? Wheel;
    public rewardWheel? Reward;
    public Spinner? Spinner;
    public Button? SpinButton;
    public Text? Result;
    public GameObject? Collect;
    public GameObject? Double;

    protected override void OnEnable() => ResetView();

    public void ResetView()
    {
        if (Spinner && Spinner!.IsSpinning) return;
        if (Wheel) Wheel!.SetActive(true);
        Show(SpinButton ? SpinButton!.gameObject : null, true);
        if (Result) Result!.text = IdleText;
        Show(Collect, false);
        Show(Double, false);
    }

    public void OnSpinStarted()
    {
        Show(SpinButton ? SpinButton!.gameObject : null, false);
        if (Result) Result!.text = "Good luck...";
        Show(Collect, false);
        Show(Double, false);
    }

    public void OnSpinEnded()
    {
        int amount = Reward ? Reward!.Amount : 0;
        if (amount <= 0)
        {
            // Nothing met the pointer (it cannot in the authored wheel): let the player spin again.
            ResetView();
            return;
        }
        if (Result) Result!.text = "You won <b>" + amount + "</b> Coins!";
        Show(Collect, true);
        Show(Double, true);
        Ironyard.Game.Audio.AudioManager.instance?.LevelCompleteSound();
    }

    /// <summary>Pays, and closes the popup the wheel lives in once the payout has switched it off.</summary>
    public void Collect_Click()
    {
        if (!Reward) return;
        Reward!.SendSpinReward();
        if (!gameObject.activeSelf || (Wheel && !Wheel!.activeSelf))
        {
            var ui = UIManager.instance;
            if (ui && ui!._currentPopup.Popup == gameObject) ui.ClosePopup();
        }
    }

    static void Show(GameObject? go, bool shown)
    {
        if (go) go!.SetActive(shown);
    }
}
