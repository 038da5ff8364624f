/*
 * Shows the record's coins when enabled; UpdateCoins then starts a coroutine that steps the label
 * up, adds the amount to the record and saves. The isUpdating flag spans the count, so one add
 * runs at a time.
 */
using System.Collections;
using System.Globalization;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Economy;

/// <summary>The player record's coin field on a label, with a one-at-a-time count-up add.</summary>
public class CoinCounter : Component
{
    public static CoinCounter? instance;
    public Text? CoinsText;
    public int i;
    public bool isUpdating;

    protected override void Awake() => SingleInstance.ClaimNewest(ref instance, this);

    protected override void OnEnable()
    {
        var record = GameManager.instance?.playerPrefData;
        if (record is not null && CoinsText) CoinsText!.text = record.Coins.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCoins(int Number)
    {
        // A call during a running count is dropped, not queued.
        if (isUpdating || GameManager.instance?.playerPrefData is null) return;
        StartCoroutine(CountCoins(Number));
    }

    IEnumerator CountCoins(int Number)
    {
        isUpdating = true;
        var gm = GameManager.instance!;
        int start = gm.playerPrefData.Coins;
        // The bound is inclusive: with 50 coins and Number 3 the label reads 50, 51, 52, 53,
        // matching the sum stored afterwards.
        for (i = 0; i <= Number; i++)
        {
            if (CoinsText) CoinsText!.text = (start + i).ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(0.001f);
        }
        isUpdating = false;
        gm.playerPrefData.Coins += Number;
        yield return null;
        gm.SaveData();
    }
}
