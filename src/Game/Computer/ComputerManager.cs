namespace Ironyard.Game.Computer;

/// <summary>The computer shop's screen: one tab per shop on the left, a tab's page on the right.</summary>
public class ComputerManager : StoreManager
{
    public GameObject? LeftTabTemplate;
    public GameObject? RightTabTemplate;
    public Transform? LeftItemTransform;
    public Transform? RightItemTransform;

    public void FillData()
    {
        if (!LeftItemTransform || !LeftTabTemplate) return;
        for (int i = LeftItemTransform!.childCount - 1; i >= 0; i--) Object.DestroyImmediate(LeftItemTransform.GetChild(i).gameObject);
        var tab = Object.Instantiate(LeftTabTemplate!, LeftItemTransform);
        tab.SetActive(true);
        var shop = storeData.BikesShop;
        tab.name = shop.StoreName;
        tab.GetComponent<webLeftTab>()?.Init(shop.StoreName, () => OpenPage(shop));
    }

    /// <summary>Each press adds a page; the newest is drawn on top.</summary>
    void OpenPage(ShopStore shop)
    {
        if (!RightItemTransform || !RightTabTemplate) return;
        var page = Object.Instantiate(RightTabTemplate!, RightItemTransform);
        page.SetActive(true);
        page.name = "Page";
        if (page.GetComponent<webRightTab>() is { } right)
        {
            right.storeManager ??= this;
            right.Init(shop.StoreTitleImage, shop.StoreName, shop.StoreDescription, shop.storeItem);
        }
    }
}
