using System.Globalization;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Economy;

/// <summary>Coin and cash values from the "Coins" and "Cash" preference keys, copied into the record and shown.</summary>
public class CoinsManager : Component
{
    public Text? Coins;
    public Text? Cash;

    protected override void OnEnable() => Updates_Stat_Coins();

    public void Updates_Stat_Coins()
    {
        int coins = PrefReader.ReadInt(PrefKeys.Coins, 0);
        int cash = PrefReader.ReadInt(PrefKeys.Cash, 0);
        var record = GameManager.instance?.playerPrefData;
        if (record is not null)
        {
            record.Coins = coins;
            record.Cash = cash;
        }
        if (Coins) Coins!.text = coins.ToString(CultureInfo.InvariantCulture);
        if (Cash) Cash!.text = cash.ToString(CultureInfo.InvariantCulture);
    }
}
