namespace Ironyard.Game.Computer;

/// <summary>The computer shop's screen: one tab per shop and the bills tab on the left, a tab's page on the right.</summary>
public class ComputerManager : StoreManager
{
    public GameObject? LeftTabTemplate;
    public GameObject? RightTabTemplate;
    public Transform? LeftItemTransform;
    public Transform? RightItemTransform;
    /// <summary>The bills page, instantiated like a shop's page; without it there is no bills tab.</summary>
    public GameObject? BillsPageTemplate;
    public const string BillsTabName = "Bills";

    public void FillData()
    {
        if (!LeftItemTransform || !LeftTabTemplate) return;
        for (int i = LeftItemTransform!.childCount - 1; i >= 0; i--) Object.DestroyImmediate(LeftItemTransform.GetChild(i).gameObject);
        var tab = Object.Instantiate(LeftTabTemplate!, LeftItemTransform);
        tab.SetActive(true);
        var shop = storeData.BikesShop;
        tab.name = shop.StoreName;
        tab.GetComponent<webLeftTab>()?.Init(shop.StoreName, () => OpenPage(shop));
        if (!BillsPageTemplate) return;
        var bills = Object.Instantiate(LeftTabTemplate!, LeftItemTransform);
        bills.SetActive(true);
        bills.name = BillsTabName;
        bills.GetComponent<webLeftTab>()?.Init(BillsTabName, OpenBills);
    }

    void OpenBills()
    {
        if (!RightItemTransform || !BillsPageTemplate) return;
        var page = Object.Instantiate(BillsPageTemplate!, RightItemTransform);
        page.SetActive(true);
        page.name = "BillsPage";
        if (page.GetComponent<BillsPage>() is { } bills)
        {
            bills.storeManager ??= this;
            bills.Init();
        }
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
