using System.Globalization;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Rewards;

/// <summary>Pays the segment that last touched the pointer, or offers the double reward.</summary>
public class rewardWheel : Component
{
    public GameObject? triggerObject;

    /// <summary>The coins of the segment at the pointer; 0 before any segment touched it or for a name that is no number.</summary>
    public int Amount
    {
        get
        {
            if (!triggerObject) return 0;
            return int.TryParse(triggerObject!.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : 0;
        }
    }

    public void SendSpinReward()
    {
        int amount = Amount;
        if (amount <= 0)
        {
            // Nothing stopped at the pointer yet: pay nothing and keep the wheel up for a spin.
            Debug.LogWarning("Prize wheel: no segment at the pointer, nothing paid.");
            return;
        }
        EconomySystemManager.instance?.SpinReward(amount);
        var ui = UIManager.instance;
        if (ui && ui!.Spinner) ui.Spinner!.SetActive(false);
        gameObject.SetActive(false);
    }

    public void DoubleTheReward()
    {
        EconomySystemManager.instance?.Earn2XCoin(Amount, null);
        var ui = UIManager.instance;
        if (ui && ui!.Coin2xObject) ui.Coin2xObject!.SetActive(false);
    }
}
