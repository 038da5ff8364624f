/*
 * On Start, seeds coins and volume if the myotp key reads 0, then applies the stored volume and
 * shows the coins; a completed rewarded ad adds to the same stored balance.
 */
#pragma warning disable CS8981 // the component keeps its lower-case name

using System.Globalization;
using Ironyard.Game.Data;

namespace Ironyard.Game.Economy;

/// <summary>Writes the first-run coin and volume values once per installation and shows the coins with "$".</summary>
public class coinsmanger : Component
{
    public Text? coin;

    public const int FirstRunCoins = 1000;
    public const int RewardedAdCoins = 500;

    protected override void Start()
    {
        // Setting the key to 1 here makes later starts skip the seeding, which would otherwise
        // overwrite the player's balance.
        if (PrefReader.ReadInt(PrefKeys.myotp, 0) == 0)
        {
            PlayerPrefs.SetInt(PrefKeys.myotp, 1);
            PlayerPrefs.SetInt(PrefKeys.coins, FirstRunCoins);
            PlayerPrefs.SetFloat(PrefKeys.volume, 1f);
        }
        AudioListener.volume = PrefReader.ReadFloat(PrefKeys.volume, 1f);
        Show();
    }

    public void OnRewardedAdCompleted()
    {
        // Adds to the stored value, not the label: 1000 becomes 1500.
        PlayerPrefs.SetInt(PrefKeys.coins, PrefReader.ReadInt(PrefKeys.coins, 0) + RewardedAdCoins);
        Show();
    }

    void Show()
    {
        if (coin) coin!.text = PrefReader.ReadInt(PrefKeys.coins, 0).ToString(CultureInfo.InvariantCulture) + "$";
    }
}
