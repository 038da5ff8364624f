/*
 * Holds one coin's record, saved within StoreSystemDataAsset's Coins list.
 */
namespace Ironyard.Game.Computer;

public class Crypto
{
    public string coinName = "";
    public float basePrice;
    public float priceChange;
    public float investedAmount;
    public bool isBought;
}
