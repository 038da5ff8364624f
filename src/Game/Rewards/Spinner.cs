using System.Globalization;
using Ironyard.Game.Economy;

namespace Ironyard.Game.Rewards;

/// <summary>Labels the wheel's segments from the catalogue and spins the disc by a random angle.</summary>
public class Spinner : Component
{
    public const int MinSpin = 700;
    public const int MaxSpin = 2999;

    public float RandomZ;
    public TweenRotation? Item;
    public List<Text> WheelValues = new();

    /// <summary>Raised when a spin starts, before the disc moves.</summary>
    public SceneEvent SpinStarted = new();

    // At start rather than at creation: the currency manager holding the catalogue is made after the menus.
    protected override void Start() => LabelSegments();

    public void LabelSegments()
    {
        var rewards = EconomySystemManager.instance?.Economy?.EconomyData.earnableItems.WheelRewards;
        for (int i = 0; i < WheelValues.Count; i++)
        {
            if (!WheelValues[i]) continue;
            if (rewards is null || i >= rewards.Count)
            {
                Debug.LogWarning("Prize wheel: no catalogue amount for segment " + i);
                continue;
            }
            WheelValues[i].text = rewards[i].Coin.ToString(CultureInfo.InvariantCulture);
        }
    }

    public bool IsSpinning => Item && Item!.isPlaying;

    public void SpinNow()
    {
        // A second press while the disc turns would restart it from its authored start.
        if (IsSpinning) return;
        RandomZ = Random.Range(MinSpin, MaxSpin + 1);
        if (!Item)
        {
            Debug.LogWarning("Prize wheel: no rotation tween on the disc.");
            return;
        }
        SpinStarted?.Invoke();
        Item!.to = new Vector3(0f, 0f, RandomZ);
        Item.PlayForward();
    }
}
