using System.Collections;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Economy;

/// <summary>
/// On the level-complete screen: pays the completion reward of the level just reached,
/// counts both amounts up from 0 and offers the doubled reward for an advertisement.
/// </summary>
public class RewardCounter : Component
{
    public SceneEvent OnCoinAction = new();
    public Text? CoinRewardText;
    public Text? GemRewardText;
    /// <summary>The offer's button: shown with each reward, gone once the doubled reward is paid.</summary>
    public GameObject? DoubleRewardButton;

    // One doubling per reward: the doubled total is twice the entry, never more.
    bool doubled;

    /// <summary>The level outcome has already advanced the level; 0 after a wrap.</summary>
    static int RewardIndex => Constant.CurrentSelectedLevel < 1 ? 0 : Constant.CurrentSelectedLevel;

    protected override void OnEnable()
    {
        var manager = EconomySystemManager.instance;
        int idx = RewardIndex;
        var entry = manager?.Economy?.LevelCompleteAt(idx);
        doubled = false;
        if (DoubleRewardButton) DoubleRewardButton!.SetActive(true);
        if (manager is null || entry is null) return;
        StartCoroutine(Counting(entry.Coin, CoinRewardText));
        OnCoinAction?.Invoke();
        StartCoroutine(GemCounting(entry.Gem, GemRewardText));
        manager.LevelCompleteReward(idx);
    }

    public void DoubleRewardShow()
    {
        if (doubled) return;
        EconomySystemManager.instance?.Earn2XCoin(2, () =>
        {
            doubled = true;
            if (DoubleRewardButton) DoubleRewardButton!.SetActive(false);
            var entry = EconomySystemManager.instance?.Economy?.LevelCompleteAt(RewardIndex);
            if (entry is null || !gameObject.activeInHierarchy) return;
            StartCoroutine(Counting(2 * entry.Coin, CoinRewardText));
            StartCoroutine(GemCounting(2 * entry.Gem, GemRewardText));
        });
    }

    public IEnumerator Counting(int value, Text? text) => CountUp(value, text, 0.0001f);

    public IEnumerator GemCounting(int value, Text? text) => CountUp(value, text, 0.01f);

    static IEnumerator CountUp(int value, Text? text, float step)
    {
        // Nothing to show: the label keeps what it showed before.
        if (value <= 0) yield break;
        int counter = 0;
        while (counter < value)
        {
            counter++;
            if (text) text!.text = counter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(step);
        }
        counter = value;
        if (text) text!.text = counter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        yield return new WaitForSeconds(0.05f);
    }
}
