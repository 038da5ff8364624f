namespace Ironyard.Game.Computer;

/// <summary>One shop of the computer: its title picture (a resource path), name, description and items.</summary>
public class ShopStore
{
    public string StoreName = "";
    public string StoreTitleImage = "";
    public string StoreTitle = "";
    public string StoreDescription = "";
    public List<StoreData> storeItem = new();
}
