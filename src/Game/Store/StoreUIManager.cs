/*
 * Drives a store screen from catalogue tabs through purchase to saved selection. OnEnable picks
 * the tab list, loads the saved selections and calls Refresh, which decodes the inventory and then
 * draws the tabs and tiles. Clicking an unowned tile leads through OnItemClick to a question box,
 * and a confirmed purchase ends in RecordBought, which stores the item, redraws and selects it.
 * Clicking an owned tile goes straight to UseItem. The fields selectedItem, itemPrice, selectedTab
 * and currentStoreTabs carry the state between these separate clicks, so they must be set before
 * the later step reads them.
 */
using Ironyard.Game.Audio;
using Ironyard.Game.Data;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;

namespace Ironyard.Game.Store;

/// <summary>
/// One store screen in one of two configurations: the main store (<see cref="Store"/>) or the
/// character wardrobe (<see cref="PlayerStore"/>). Rebuilds its tiles on every enable and
/// after every purchase; the selection per tab lives under "PlayerSelection".
/// </summary>
public class StoreUIManager : Component
{
    public const string AdQuestion = "Do you want to buy this item Watching Ad";
    public const string GemQuestion = "Do you want to buy this item using Gems";
    public const string CoinQuestion = "Do you want to buy this item using Coin";
    public const string NoGems = "You dont have enough Gems";
    public const string NoCoins = "You dont have enough Coins";
    public const string OwnText = "Own";

    public GameObject? TabTemplate;
    public GameObject? StoreItemTemplate;
    public GameObject? PlayerItemTemplate;
    public bool Store;
    public bool PlayerStore;
    public Transform? LeftTab;
    public Transform? RightTab;
    public Transform? OwnTab;
    /// <summary>
    /// The last unowned item clicked; RecordBought reads it once the purchase is confirmed.
    /// Clicking an owned tile leaves it unchanged.
    /// </summary>
    public ItemCost selectedItem = new();
    public string currentStoreTabs = "";
    public int selectedTab;
    public Button? BuyButton;
    public Button? SelectButton;
    public Button? AdButton;
    public SceneEvent<string, ItemCost> UseItemAction = new();
    public List<StoreTabs> currentStoreTab = new();
    /// <summary>
    /// One slot per tab position, so the index here must match the index in currentStoreTab.
    /// </summary>
    public SaveItems[] SaveItemsArray = Array.Empty<SaveItems>();
    public ObjectDetails? _objectDetails;
    public int itemPrice;
    /// <summary>The wardrobe's buy button: this colour when the balance covers the price, the other when it does not.</summary>
    public Color AffordableColour = new(0.20f, 0.66f, 0.36f);
    public Color UnaffordableColour = new(0.36f, 0.40f, 0.48f);
    /// <summary>A main-store price the balance does not cover.</summary>
    public Color ShortPriceColour = new(0.95f, 0.45f, 0.40f);

    // The wardrobe's buy and ad buttons act on whatever was clicked last.
    Action? buyPress;
    Action? adPress;
    /// <summary>
    /// Tells PaintBuyButton which balance to compare with itemPrice.
    /// </summary>
    bool buyInGems;

    protected override void Awake()
    {
        // Attached once and reading the field at press time, so a later tile click only has to
        // replace the action. Before any click the field is null and a press does nothing.
        if (BuyButton) BuyButton!.onClick.AddListener(() => buyPress?.Invoke());
        if (AdButton) AdButton!.onClick.AddListener(() => adPress?.Invoke());
    }

    protected override void OnEnable()
    {
        var economy = EconomySystemManager.instance?.Economy;
        var consumable = economy?.EconomyData.consumableItems;
        // Store wins when both configuration flags are set. The list is the catalogue's own, not a
        // copy, so it must not be edited here.
        currentStoreTab = consumable is null ? new List<StoreTabs>()
            : Store ? consumable.StoreItem : consumable.PlayerSelectionItems;
        Debug.Log(string.Format("Number of tabs are : {0}", currentStoreTab.Count));
        SaveItemsArray = new SaveItems[currentStoreTab.Count];
        // Blank slots must exist before LoadSelection, because saving the first default writes the
        // whole array, including tabs not reached yet.
        for (int i = 0; i < SaveItemsArray.Length; i++) SaveItemsArray[i] = new SaveItems();
        SaveItemsArray = LoadSelection();
        selectedTab = 0;
        Refresh();
    }

    protected override void Update()
    {
        // A balance can change while the button is up (an advertisement reward, a count-down).
        if (buyPress is not null && BuyButton && BuyButton!.gameObject.activeSelf) PaintBuyButton();
    }

    /// <summary>
    /// Without an economy the balance counts as 0, so only a price of 0 can be covered.
    /// </summary>
    static int Balance(bool gem)
    {
        var economy = EconomySystemManager.instance;
        return economy is null ? 0 : gem ? economy.Gem_Change : economy.Coin_Change;
    }

    void PaintBuyButton()
    {
        // A balance equal to the price is enough: at price 10, a balance of 10 gives the
        // affordable colour and 9 the other.
        if (BuyButton?.GetComponent<Image>() is { } image)
            image.color = Balance(buyInGems) >= itemPrice ? AffordableColour : UnaffordableColour;
    }

    public void Refresh()
    {
        var economy = EconomySystemManager.instance;
        if (economy is null) { LoadShopItems(currentStoreTab); return; }
        // Drawing is passed as the callback because the tiles depend on the decoded inventory to
        // tell owned items from unowned ones.
        economy.DecodeInventoryFromJson(() => LoadShopItems(currentStoreTab));
    }

    /// <summary>
    /// The empty fallback is new on each read, so it only suits lookups; RecordBought takes the
    /// list from the economy itself before adding to it.
    /// </summary>
    static PlayerBoughtItems Owned => EconomySystemManager.instance?.playerBoughtItems ?? new PlayerBoughtItems();

    public void LoadShopItems(List<StoreTabs> StoreTab)
    {
        ClearChildren(LeftTab);
        ClearChildren(RightTab);
        for (int index = 0; index < StoreTab.Count; index++)
        {
            var tab = StoreTab[index];
            if (TabTemplate is null || LeftTab is null) break;
            var clone = Object.Instantiate(TabTemplate, LeftTab);
            clone.name = tab.TabName;
            clone.SetActive(true);
            SetImage(clone.transform.Find("BG/Image"), tab.ItemImage, null, false);
            // selectedTab survives a refresh, so the redraw after a purchase shows the tab the
            // player was in. OnEnable sets it back to 0.
            if (index == selectedTab)
            {
                RightTabItem(tab.Items, tab.TabName, index);
                selectedTab = index;
                currentStoreTabs = tab.TabName;
            }
            var button = clone.GetComponent<Button>();
            var lockMark = clone.transform.Find("Lock");
            if (tab.Items.Count == 0)
            {
                if (button) button!.interactable = false;
                lockMark?.gameObject.SetActive(true);
            }
            else
            {
                lockMark?.gameObject.SetActive(false);
                // A for loop has one index variable shared by every handler. Without this copy,
                // three finished tabs would all call SelectTab(3), which is past the end of the
                // list.
                int tabIndex = index;
                button?.onClick.AddListener(() => SelectTab(tabIndex));
            }
        }

        // Only the main store lists owned items here. RightTabItem skips those same items, so a
        // purchase moves from one panel to the other.
        if (Store && OwnTab is not null && PlayerItemTemplate is not null)
        {
            ClearChildren(OwnTab);
            foreach (var item in Owned.StoreItem)
            {
                var clone = Object.Instantiate(PlayerItemTemplate, OwnTab);
                clone.name = item.ID;
                clone.SetActive(true);
                SetText(clone.transform, "name", item.ID);
                SetImage(clone.transform.Find("BG/Image"), item.ItemImage, null, false);
                var owned = item;
                clone.GetComponent<Button>()?.onClick.AddListener(() =>
                    _objectDetails?.Init(owned.ID, LoadImage(owned.ItemImage), owned.ItemStatsList));
            }
        }
        ResetVertical(LeftTab);
        ResetVertical(RightTab);
    }

    void SelectTab(int index)
    {
        var tab = currentStoreTab[index];
        RightTabItem(tab.Items, tab.TabName, index);
        selectedTab = index;
        currentStoreTabs = tab.TabName;
        AudioManager.instance?.Itemclicked();
        // Sends the saved selections out again, so listeners return to them after an unbought
        // wardrobe item was only tried on.
        ResetOnShift();
    }

    public void RightTabItem(List<ItemCost> tabItems, string tabName, int tabID)
    {
        ClearChildren(RightTab);
        if (RightTab is null) return;
        var owned = Owned;
        foreach (var item in tabItems)
        {
            // Main-store ownership removes the tile altogether, whereas wardrobe ownership below
            // keeps it and makes it selectable.
            if (owned.HasStoreItem(item.ID)) continue;
            GameObject? template = null;
            if (PlayerStore) template = PlayerItemTemplate;
            if (Store) template = StoreItemTemplate;
            if (template is null) continue;
            var tile = Object.Instantiate(template, RightTab);
            tile.name = item.ID;
            tile.SetActive(true);
            var t = tile.transform;
            SetText(t, "name", item.ID);
            SetImage(t.Find("BG/Image"), item.ItemImage, item.ImageColor, true);
            var button = tile.GetComponent<Button>();
            var it = item;
            // Either the catalogue entry's own flag or an entry in the wardrobe inventory makes
            // the item selectable without payment.
            bool isOwned = item.isBought || owned.HasSelectionItem(item.ID);
            if (!isOwned)
            {
                bool gem = false;
                // An advertisement takes precedence over gems, and gems over coins: an item with
                // Gem 5 and Coin 100 costs 5 gems, and the coin price applies only when Gem is 0
                // or less.
                if (item.AdUnlock)
                {
                    if (Store) { Show(t, "Ad", true); Show(t, "GemIcon", false); Show(t, "CoinIcon", false); }
                }
                else if (item.Gem > 0)
                {
                    gem = true;
                    if (Store) { SetText(t, "Price", item.Gem.ToString()); Show(t, "Ad", false); Show(t, "GemIcon", true); Show(t, "CoinIcon", false); }
                }
                else if (Store)
                {
                    SetText(t, "Price", item.Coin.ToString()); Show(t, "Ad", false); Show(t, "GemIcon", false); Show(t, "CoinIcon", true);
                }
                if (Store && !item.AdUnlock && Balance(gem) < (gem ? item.Gem : item.Coin)
                    && t.Find("Price")?.GetComponent<Text>() is { } priceText)
                    priceText.color = ShortPriceColour;
                // The handler keeps this tile's item and currency, since both variables are
                // declared inside the loop body.
                button?.onClick.AddListener(() => { Highlight(tile); OnItemClick(it, gem); });
            }
            else
            {
                // Runs while the tiles are being built, so a tab holding an owned item shows the
                // select button before anything is clicked.
                ButtonHide();
                if (SelectButton) SelectButton!.gameObject.SetActive(true);
                if (Store && item.OnceBuy)
                {
                    SetText(t, "Price", OwnText);
                    Show(t, "Ad", false);
                }
                button?.onClick.AddListener(() =>
                {
                    Highlight(tile);
                    UseItem(it);
                    ButtonHide();
                    if (SelectButton) SelectButton!.gameObject.SetActive(true);
                });
            }
        }
        ResetVertical(RightTab);
    }

    /// <summary>
    /// The main store asks at once, while the wardrobe stores the question behind its buy or ad
    /// button so the item can be tried on first.
    /// </summary>
    public void OnItemClick(ItemCost item, bool gem)
    {
        var ui = UIManager.instance;
        if (item.AdUnlock)
        {
            void Ask() => ui?.DisplayMessageBox(MessageBoxType.Message, AdQuestion, true, true, false, BuyWithAd);
            if (PlayerStore && !Store)
            {
                // Hiding all three buttons first leaves just the one that fits the clicked item.
                ButtonHide();
                adPress = Ask;
                if (AdButton) AdButton!.gameObject.SetActive(true);
            }
            else Ask();
        }
        else
        {
            itemPrice = gem ? item.Gem : item.Coin;
            // The balance test uses this captured price, while BuyWithCoin and BuyWithGem charge
            // the itemPrice field.
            int price = itemPrice;
            void Test()
            {
                // The balance is read when the question is raised, not when the tile was clicked,
                // so coins earned in between count. With a price of 30, a balance of 29 gives the
                // refusal and 30 the question.
                if (Balance(gem) < price)
                    ui?.DisplayMessageBox(MessageBoxType.Message, gem ? NoGems : NoCoins, false, false, true);
                else
                    ui?.DisplayMessageBox(MessageBoxType.Message, gem ? GemQuestion : CoinQuestion, true, true, false,
                        gem ? BuyWithGem : BuyWithCoin);
            }
            if (PlayerStore && !Store)
            {
                ButtonHide();
                buyPress = Test;
                buyInGems = gem;
                if (BuyButton)
                {
                    BuyButton!.gameObject.SetActive(true);
                    var bt = BuyButton.transform;
                    SetText(bt, "Price", itemPrice.ToString());
                    Show(bt, "GemIcon", gem);
                    Show(bt, "CoinIcon", !gem);
                    PaintBuyButton();
                }
            }
            else Test();
        }
        selectedItem = item;
        // A preview only: listeners receive the unbought item, but nothing is saved until it is
        // bought.
        if (PlayerStore && !Store) UseItemAction.Invoke(currentStoreTabs, item);
        AudioManager.instance?.Storesounds();
    }

    public void BuyWithCoin()
    {
        // The property is assigned the negative price, not the remaining total, although Balance
        // reads the same property as the amount held.
        if (EconomySystemManager.instance is { } economy) economy.Coin_Change = -itemPrice;
        RecordBought();
    }

    public void BuyWithGem()
    {
        if (EconomySystemManager.instance is { } economy) economy.Gem_Change = -itemPrice;
        RecordBought();
    }

    public void BuyWithAd()
    {
        var ads = MaxAdsManager.instance;
        if (ads is null) return;
        // The reward handler is set before the advertisement is shown, so the item is recorded
        // through that callback and not by this method.
        ads.RewardUser = RecordBought;
        ads.ShowRewardedAd();
    }

    void RecordBought()
    {
        var economy = EconomySystemManager.instance;
        if (economy is null) return;
        var owned = economy.playerBoughtItems;
        // The ownership check keeps a repeated callback from adding the same ID twice.
        if (Store && !owned.HasStoreItem(selectedItem.ID)) owned.StoreItem.Add(selectedItem.Copy());
        if (PlayerStore && !owned.HasSelectionItem(selectedItem.ID)) owned.PlayerSelectionItems.Add(selectedItem.Copy());
        // Must come before Refresh, which decodes the inventory from its stored form and needs to
        // find the new item there.
        economy.EncodeInventoryToJson();
        Refresh();
        UseItem(selectedItem);
    }

    /// <summary>
    /// The parameter hides the field of the same name, so using an owned item does not disturb the
    /// pending purchase.
    /// </summary>
    public void UseItem(ItemCost selectedItem)
    {
        SaveSelection(selectedTab, selectedItem, currentStoreTabs);
        UseItemAction.Invoke(currentStoreTabs, selectedItem);
    }

    public void SaveSelection(int tabID, ItemCost value, string tabName)
    {
        Debug.Log(string.Format("save with this data tab ID : {0} / Current store Tab Name : {1} with Item : {2}",
            tabID, currentStoreTabs, Json.ToJson(value)));
        if (tabID < 0) return;
        // The array is shared with the other store configuration and keeps its first length;
        // a tab past its end grows it rather than losing the selection.
        if (tabID >= SaveItemsArray.Length)
        {
            int old = SaveItemsArray.Length;
            Array.Resize(ref SaveItemsArray, tabID + 1);
            // Array.Resize leaves added slots null. Going from length 3 to tab 5 gives six slots,
            // and 3, 4 and 5 are filled with blanks here.
            for (int i = old; i < SaveItemsArray.Length; i++) SaveItemsArray[i] = new SaveItems();
        }
        SaveItemsArray[tabID] = new SaveItems { tabName = tabName, savedItems = value };
        // All slots are written every time because a selection is identified by its position in
        // the list.
        var json = Json.ToJson(new PurchasedItems { PurchasedSave = SaveItemsArray.ToList() });
        Debug.Log("Seleted items by Player is : " + json);
        PlayerPrefs.SetString(PrefKeys.PlayerSelection, json);
        PlayerPrefs.Save();
    }

    public SaveItems[] LoadSelection()
    {
        // A saved list is returned at whatever length it has. Otherwise each tab's first item
        // becomes its selection and is stored immediately.
        if (SavedSelections.Read() is { } saved)
            return saved.PurchasedSave.ToArray();
        for (int i = 0; i < currentStoreTab.Count; i++)
        {
            var tab = currentStoreTab[i];
            // A tab without items has no default; its slot keeps an empty selection.
            var first = tab.Items.Count > 0 ? tab.Items[0] : new ItemCost();
            Debug.Log(string.Format("{0} item of {1}", first.ID, tab.TabName));
            SaveSelection(i, first, tab.TabName);
        }
        return SaveItemsArray;
    }

    public void ResetOnShift()
    {
        // Looping over a copy keeps the round on the selections as they stood, even if a listener
        // saves a new one meanwhile.
        foreach (var entry in SaveItemsArray.ToArray())
            if (entry is not null) UseItemAction.Invoke(entry.tabName, entry.savedItems);
    }

    public void ButtonHide()
    {
        if (BuyButton) BuyButton!.gameObject.SetActive(false);
        if (SelectButton) SelectButton!.gameObject.SetActive(false);
        if (AdButton) AdButton!.gameObject.SetActive(false);
    }

    public void HideSelectionOutline()
    {
        if (RightTab is null) return;
        for (int i = 0; i < RightTab.childCount; i++)
            if (RightTab.GetChild(i).GetComponent<Outline>() is { } outline) outline.enabled = false;
    }

    void Highlight(GameObject tile)
    {
        // Clearing all outlines first leaves at most one tile marked.
        HideSelectionOutline();
        if (tile.GetComponent<Outline>() is { } outline) outline.enabled = true;
    }

    /// <summary>A picture by resource path; none when the path is empty or nothing is registered.</summary>
    public static Sprite? LoadImage(string path) =>
        string.IsNullOrEmpty(path) || !Resources.Exists(path) ? null : Resources.Load<Sprite>(path);

    static void SetImage(Transform? target, string path, Color? tint, bool scale)
    {
        // Without an Image nothing changes, not even the scale; a missing picture keeps the
        // template's sprite but still applies tint and scale.
        if (target is null || target.GetComponent<Image>() is not { } image) return;
        if (LoadImage(path) is { } sprite) image.sprite = sprite;
        if (tint is { } c) image.color = c;
        if (scale) target.localScale = new Vector3(0.8f, 0.8f, 0.8f);
    }

    static void SetText(Transform parent, string child, string value)
    {
        if (parent.Find(child)?.GetComponent<Text>() is { } text) text.text = value;
    }

    static void Show(Transform parent, string child, bool on) => parent.Find(child)?.gameObject.SetActive(on);

    static void ClearChildren(Transform? parent)
    {
        if (parent is null) return;
        // Counts down because detaching a child shortens the list; counting up would skip every
        // second child.
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            // Removed tiles vanish at the end of the frame; detach them so the rebuild sees only new ones.
            child.SetParent(null, false);
            child.gameObject.SetActive(false);
            Object.Destroy(child.gameObject);
        }
    }

    /// <summary>
    /// Returns a rebuilt panel to vertical position 0, keeping its horizontal place and setting its
    /// depth to 0.
    /// </summary>
    static void ResetVertical(Transform? t)
    {
        if (t is RectTransform rt) rt.anchoredPosition = new Vector2(rt.anchoredPosition.x, 0f);
        else if (t is not null) t.localPosition = new Vector3(t.localPosition.x, 0f, t.localPosition.z);
        if (t is not null) t.localPosition = new Vector3(t.localPosition.x, t.localPosition.y, 0f);
    }
}
