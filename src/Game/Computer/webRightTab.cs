namespace Ironyard.Game.Computer;

/// <summary>A shop's page: title picture, name, description and one tile per item.</summary>
public class webRightTab : Component
{
    public Image? TitleImage;
    public Text? TitleName;
    public Text? Description;
    public Transform? ShopItemsPlace;
    public GameObject? shopItemTemplate;
    public StoreManager? storeManager;

    /// <param name="image">the title picture's resource path</param>
    public void Init(string image, string title, string description, List<StoreData> shopItems)
    {
        if (TitleImage) storeItem.ShowPicture(TitleImage!, image);
        if (TitleName) TitleName!.text = title;
        if (Description) Description!.text = description;
        if (!ShopItemsPlace || !shopItemTemplate) return;
        for (int i = ShopItemsPlace!.childCount - 1; i >= 0; i--) Object.DestroyImmediate(ShopItemsPlace.GetChild(i).gameObject);
        foreach (var data in shopItems)
        {
            var tile = Object.Instantiate(shopItemTemplate!, ShopItemsPlace);
            tile.SetActive(true);
            tile.name = data.name;
            string key = data.name;
            tile.GetComponent<storeItem>()?.Init(data.ItemImage, data.name, data.price, false, () => storeManager?.Buy(shopItems, key));
            // The price mark follows the record: an item paid by an advertisement shows the ad mark.
            if (tile.transform.Find("Ad") is { } ad) ad.gameObject.SetActive(data.canBuyWithAd);
            if (tile.transform.Find("CoinIcon") is { } coin) coin.gameObject.SetActive(!data.canBuyWithAd);
            if (data.canBuyWithAd && tile.transform.Find("Price") is { } price) price.gameObject.SetActive(false);
        }
    }
}
