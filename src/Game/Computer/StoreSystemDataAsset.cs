namespace Ironyard.Game.Computer;

/// <summary>The computer's shops, contacts, bills and crypto coins; saved whole as JSON under "storeDataString".</summary>
public class StoreSystemDataAsset
{
    public List<MobileContacts> Contacts = new();
    public ShopStore Property = new();
    public ShopStore HouseItemsShop = new();
    public ShopStore ClothsShop = new();
    public ShopStore BikesShop = new();
    public ShopStore CarsShop = new();
    public List<Bills> HouseBills = new();
    public List<Bills> FoodBill = new();
    public List<Crypto> Coins = new();
}
