namespace Ironyard.Game.Computer;

/// <summary>An item of a computer-shop page; <c>name</c> is its key, <c>ItemImage</c> a picture's resource path.</summary>
public class StoreData
{
    public string ItemImage = "";
    public string name = "";
    public int price;
    public bool canBuyWithAd;
    public bool isBought;
}
