/*
 * Builds the shop computer's popup in code, opens it, and runs the HUD hint that leads to it.
 * `Build` makes the frame, two empty containers and a set of hidden templates, and hands them to a
 * `ComputerManager` on the popup's root. `Open` later shows the popup through `UIManager`, clears
 * old pages, has the manager fill in its data and clicks the first tab. `ComputerHint` checks the
 * player's distance every frame and calls `Open` on a key press, while its button calls the same
 * method.
 */
using Ironyard.Content.Ui;
using Ironyard.Content.Inventory;
using Ironyard.Game.Audio;
using Ironyard.Game.Computer;
using Ironyard.Game.Flow;
using Ironyard.Kits.Minimap;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Computer;

/// <summary>
/// The computer in the city's computer shop: a browser-like popup (address bar, a column of
/// shop tabs, the shop's page with its item tiles) and the HUD hint that opens it.
/// </summary>
public static class ComputerScreen
{
    public const string AssetPath = "StoreSystemDataAsset";
    public const KeyCode UseKey = KeyCode.E, PadUse = KeyCode.JoystickButton3;
    public const string HintCaption = "E  Use the computer";
    /// <summary>How near the computer's desk the player must stand.</summary>
    public const float Reach = 2.6f;

    public static RectTransform Build(Transform canvas)
    {
        // A missing asset is replaced by a default one, so the popup is still built and the
        // manager gets a non-null `storeData`.
        var asset = Resources.Load<StoreSystemDataAsset>(AssetPath) ?? new StoreSystemDataAsset();
        ShopPictures.Install();
        // The leather jacket is the wardrobe's jacket picture.
        if (!Resources.Exists(ItemPictures.Prefix + "Leather Jacket"))
            Resources.RegisterFactory(ItemPictures.Prefix + "Leather Jacket", () => ItemPictures.Draw("Top Jacket"));
        // Collects the bike shop's tile pictures and its title picture, keeps the paths that start
        // with the item prefix, and registers them with the prefix cut off. Paths outside that
        // prefix are left to other sources.
        ItemArt.Register(asset.BikesShop.storeItem.Select(i => i.ItemImage).Concat(new[] { asset.BikesShop.StoreTitleImage })
            .Where(p => p.StartsWith(ItemPictures.Prefix, StringComparison.Ordinal)).Select(p => p[ItemPictures.Prefix.Length..]));

        var root = PopupPanel("Computer", canvas, "", 1640f, 920f, true, out var body);
        // The close button is looked up by name here and by path from the root in the next line,
        // so renaming or moving it in the popup's layout breaks both.
        body.Find("CloseButton")!.gameObject.AddComponent<CloseOnClick>();
        CloseOnEscape.Mark(root.gameObject, "Panel/CloseButton");
        root.gameObject.AddComponent<ScreenOverLevel>();
        // A browser's chrome instead of the popup's title band.
        var header = body.Find("Header")!;
        header.GetComponent<Image>()!.color = new Color(0.20f, 0.24f, 0.32f);
        header.Find("Title")!.gameObject.SetActive(false);
        var address = Panel("Address", header, new Color(0.93f, 0.95f, 0.98f), 3f);
        Place(address.rectTransform, 140f, 25f, 1200f, 60f);
        var url = Label("Url", address.transform, "https://ironyard.shop/", 30, new Color(0.25f, 0.28f, 0.34f), TextAnchor.MiddleLeft);
        Stretch(url.rectTransform, 24f, 0f);
        // The dots stand at x 30, 64 and 98; the last ends at 124, short of the address bar at
        // 140.
        for (int i = 0; i < 3; i++)
        {
            var dot = Icon($"Dot{i}", header, UiIcons.Circle, new[] { Red, Gold, Green }[i]);
            Place(dot.rectTransform, 30f + i * 34f, 42f, 26f, 26f);
        }

        // An inactive parent keeps the templates out of sight while they stay switched on
        // themselves. A copy placed under an active parent therefore shows at once, without being
        // activated.
        var templates = Node("Templates", root);
        templates.gameObject.SetActive(false);

        var leftBack = Panel("Sidebar", body, CardColour, 1.2f);
        Place(leftBack.rectTransform, 30f, 140f, 320f, 750f);
        var shops = Label("ShopsLabel", leftBack.transform, "<b>Shops</b>", 32, Muted, TextAnchor.MiddleLeft);
        Place(shops.rectTransform, 24f, 14f, 280f, 50f);
        var left = Node("LeftTabs", leftBack.transform);
        Place(left, 16f, 74f, 288f, 660f);
        ContentUi.Column(left, 14f);

        var rightArea = Node("PageArea", body);
        // The sidebar ends at 350 and this area runs from 380 to 1610, leaving margins of 30 in
        // the 1640 wide popup. Change one width and the other has to follow.
        Place(rightArea, 380f, 140f, 1230f, 750f);
        // Clips whatever a page draws beyond the area, so it cannot spill over the sidebar or the
        // frame.
        rightArea.gameObject.AddComponent<RectMask2D>();
        var right = Node("Pages", rightArea);
        Stretch(right, 0f);

        // Created before the page templates because they store a reference to it. It sits on the
        // root, outside the templates, so copies of a page keep pointing to this same manager.
        var computer = root.gameObject.AddComponent<ComputerManager>();
        computer.storeData = asset;
        computer.LeftTabTemplate = LeftTab(templates).gameObject;
        computer.RightTabTemplate = Page(templates, computer).gameObject;
        computer.BillsPageTemplate = BillsPage(templates, computer).gameObject;
        computer.LeftItemTransform = left;
        computer.RightItemTransform = right;
        return root;
    }

    /// <summary>Opens the computer: the tab column rebuilt and the shop's page shown.</summary>
    public static void Open()
    {
        var ui = UIManager.instance;
        if (ui is null) return;
        // The popup has to be loaded first, since `_currentPopup` is read just below. If the popup
        // showing then has no `ComputerManager`, the method stops without touching any page.
        ui.LoadPopup(Popups.Computer);
        AudioManager.instance?.TapSound();
        var computer = ui._currentPopup.Popup ? ui._currentPopup.Popup!.GetComponent<ComputerManager>() : null;
        if (computer is null || !computer.RightItemTransform) return;
        // Pages of an earlier visit go; the first tab opens its page as a browser opens its home page.
        var pages = computer.RightItemTransform!;
        // Runs backwards because each removal shifts the later children down. `DestroyImmediate`
        // takes the pages out at once; with a delayed destroy the old ones would still be there
        // while the new page is added.
        for (int i = pages.childCount - 1; i >= 0; i--) Object.DestroyImmediate(pages.GetChild(i).gameObject);
        computer.FillData();
        // Invoking `onClick` runs the same listeners as a real click, so it must come after
        // `FillData`. With no tabs the page area stays empty.
        if (computer.LeftItemTransform!.childCount > 0) computer.LeftItemTransform.GetChild(0).GetComponent<Button>()?.onClick.Invoke();
    }

    static RectTransform LeftTab(Transform parent)
    {
        var tab = Panel("Tab", parent, Blue, 2f);
        // The column reads this preferred height, so a tab's height is set here and not through
        // its rectangle.
        tab.gameObject.AddComponent<LayoutElement>().preferredHeight = 90f;
        var title = Label("Title", tab.transform, "", 34, Color.white);
        Stretch(title.rectTransform, 10f, 0f);
        tab.gameObject.AddComponent<webLeftTab>().Title = title;
        tab.gameObject.AddComponent<Button>();
        return tab.rectTransform;
    }

    /// <summary>
    /// Title, name and description are left blank or with a placeholder star; `webRightTab` holds
    /// the references through which a copy is given its shop's content.
    /// </summary>
    static RectTransform Page(Transform parent, StoreManager manager)
    {
        var page = Panel("Page", parent, new Color(0.93f, 0.95f, 0.98f), 1.2f);
        Stretch(page.rectTransform, 0f);
        var dark = new Color(0.14f, 0.16f, 0.22f);
        var frame = Panel("TitleFrame", page.transform, new Color(0.20f, 0.24f, 0.32f), 1.2f);
        Place(frame.rectTransform, 30f, 24f, 190f, 190f);
        var image = Icon("TitleImage", frame.transform, UiIcons.Star, Color.white);
        Stretch(image.rectTransform, 16f);
        var name = Label("TitleName", page.transform, "", 56, dark, TextAnchor.MiddleLeft);
        Place(name.rectTransform, 250f, 30f, 950f, 80f);
        var description = Label("Description", page.transform, "", 30, new Color(0.30f, 0.34f, 0.42f), TextAnchor.UpperLeft);
        Place(description.rectTransform, 250f, 120f, 950f, 100f);

        var items = Node("Items", page.transform);
        Place(items, 30f, 250f, 1170f, 480f);
        var grid = items.gameObject.AddComponent<GridLayoutGroup>();
        // Four cells of 270 and three gaps of 30 make 1170, exactly the width of `Items`. A wider
        // cell or a fifth column would need a wider area or smaller gaps.
        grid.cellSize = new Vector2(270f, 230f);
        grid.spacing = new Vector2(30f, 24f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;

        var right = page.gameObject.AddComponent<webRightTab>();
        right.TitleImage = image;
        right.TitleName = name;
        right.Description = description;
        right.ShopItemsPlace = items;
        // The tile template hangs on the page and not inside `Items`, where the grid would give it
        // a cell. Being part of the page, it is copied along with it, and the copy's reference
        // points to its own tile.
        right.shopItemTemplate = Tile(page.transform).gameObject;
        // Unlike the page, this template is switched off itself, because its parent becomes
        // visible. Copies of it start inactive and have to be turned on.
        right.shopItemTemplate.SetActive(false);
        right.storeManager = manager;
        return page.rectTransform;
    }

    /// <summary>The bills page: a title and one row per bill ("Rows/{bill}/PayButton").</summary>
    static RectTransform BillsPage(Transform parent, StoreManager manager)
    {
        var page = Panel("BillsPage", parent, new Color(0.93f, 0.95f, 0.98f), 1.2f);
        Stretch(page.rectTransform, 0f);
        var dark = new Color(0.14f, 0.16f, 0.22f);
        var name = Label("TitleName", page.transform, "Bills", 56, dark, TextAnchor.MiddleLeft);
        Place(name.rectTransform, 40f, 30f, 1100f, 80f);
        var description = Label("Description", page.transform, "Rent, power and groceries. A paid bill comes round again when its time is up.", 30, new Color(0.30f, 0.34f, 0.42f), TextAnchor.UpperLeft);
        Place(description.rectTransform, 40f, 115f, 1150f, 50f);

        var rows = Node("Rows", page.transform);
        Place(rows, 30f, 190f, 1170f, 540f);
        ContentUi.Column(rows, 18f);

        var bills = page.gameObject.AddComponent<Game.Computer.BillsPage>();
        bills.RowsPlace = rows;
        // As with the shop tiles, the row template stays outside `Rows` so that the column holds
        // bills alone, and it is switched off because the page around it is shown.
        bills.RowTemplate = BillRow(page.transform).gameObject;
        bills.RowTemplate.SetActive(false);
        bills.storeManager = manager;
        return page.rectTransform;
    }

    static RectTransform BillRow(Transform parent)
    {
        var dark = new Color(0.14f, 0.16f, 0.22f);
        var row = Panel("Bill", parent, Color.white, 1.2f);
        row.gameObject.AddComponent<Outline>().effectColor = new Color(0.75f, 0.80f, 0.88f);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 120f;
        row.raycastTarget = false;
        var name = Label("BillName", row.transform, "", 40, dark, TextAnchor.MiddleLeft);
        // The fields are placed by hand from left to right: name 30 to 410, coin 420 to 460, price
        // 470 to 610, status 620 to 950, button 960 to 1140, inside a row 1170 wide. Widening one
        // means moving those after it.
        Place(name.rectTransform, 30f, 10f, 380f, 100f);
        var coin = Icon("CoinIcon", row.transform, UiIcons.Coin, Color.white);
        Place(coin.rectTransform, 420f, 40f, 40f, 40f);
        var price = Label("Price", row.transform, "", 36, new Color(0.80f, 0.52f, 0.05f), TextAnchor.MiddleLeft);
        Place(price.rectTransform, 470f, 10f, 140f, 100f);
        var status = Label("Status", row.transform, "", 28, new Color(0.30f, 0.34f, 0.42f), TextAnchor.MiddleLeft);
        Place(status.rectTransform, 620f, 10f, 330f, 100f);
        var pay = TextButton("PayButton", row.transform, "Pay", Green, 34);
        Place((RectTransform)pay.transform, 960f, 18f, 180f, 84f);
        var item = row.gameObject.AddComponent<Game.Computer.BillRow>();
        item.BillName = name;
        item.Price = price;
        item.Status = status;
        item.PayButton = pay;
        // The label is found by its child name "Text"; if the button has no such child, `PayLabel`
        // is null and no error is raised here.
        item.PayLabel = pay.transform.Find("Text")?.GetComponent<Text>();
        return row.rectTransform;
    }

    /// <summary>An item tile: "Image", "name", "Price" with "CoinIcon", and the "Ad" mark.</summary>
    static RectTransform Tile(Transform parent)
    {
        var tile = Panel("Item", parent, Color.white, 1.2f);
        tile.gameObject.AddComponent<Outline>().effectColor = new Color(0.75f, 0.80f, 0.88f);
        var back = Panel("BG", tile.transform, new Color(0.86f, 0.89f, 0.94f), 1.2f);
        Place(back.rectTransform, 15f, 12f, 240f, 130f);
        back.raycastTarget = false;
        var image = Icon("Image", back.transform, UiIcons.Star, Color.white);
        Stretch(image.rectTransform, 10f);
        var n = Label("name", tile.transform, "", 30, new Color(0.14f, 0.16f, 0.22f));
        Place(n.rectTransform, 0f, 146f, 270f, 40f);
        var coin = Icon("CoinIcon", tile.transform, UiIcons.Coin, Color.white);
        Place(coin.rectTransform, 70f, 188f, 34f, 34f);
        var price = Label("Price", tile.transform, "", 30, new Color(0.80f, 0.52f, 0.05f), TextAnchor.MiddleLeft);
        Place(price.rectTransform, 112f, 186f, 140f, 40f);
        // The badge covers the same strip as the coin and price (x 65 to 205 at y 186), so a tile
        // can show one or the other. It starts hidden, which makes the price the default.
        var ad = Panel("Ad", tile.transform, Accent, 2f);
        Place(ad.rectTransform, 65f, 186f, 140f, 40f);
        ad.raycastTarget = false;
        var adIcon = Icon("AdIcon", ad.transform, UiIcons.Ad, Color.white);
        Place(adIcon.rectTransform, 8f, 3f, 34f, 34f);
        var adText = Label("AdText", ad.transform, "<b>Watch</b>", 26, Color.white);
        Place(adText.rectTransform, 44f, 0f, 92f, 40f);
        ad.gameObject.SetActive(false);
        var item = tile.gameObject.AddComponent<storeItem>();
        item.itemImage = image;
        // On this component `name` holds the text label, not the object's name string as it does
        // on other components.
        item.name = n;
        item.price = price;
        tile.gameObject.AddComponent<Button>();
        return tile.rectTransform;
    }

    /// <summary>The HUD's hint at the computer: shown while the player stands at the desk on foot.</summary>
    public static ComputerHint BuildHud(Transform hud)
    {
        // The hint component sits on a root that stays active, and only the child button is
        // toggled. If it switched off its own object, `Update` would stop and the hint could not
        // come back.
        var root = Node("ComputerControl", hud);
        Stretch(root, 0f);
        var hint = root.gameObject.AddComponent<ComputerHint>();
        var button = TextButton("UseButton", root, HintCaption, new Color(0.15f, 0.45f, 0.85f), 38);
        var rt = (RectTransform)button.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(440f, 80f);
        rt.anchoredPosition = new Vector2(0f, 250f);
        button.onClick.AddListener(Open);
        hint.button = button.gameObject;
        // Hidden to match `_shown`, which starts false; `Update` changes the button only when the
        // two states differ.
        button.gameObject.SetActive(false);
        return hint;
    }
}

/// <summary>Shows the computer's hint near the desk and opens the computer on E or the pad's Y.</summary>
public sealed class ComputerHint : Component
{
    public GameObject? button;
    bool _shown;

    public bool Shown => _shown;

    /// <summary>Where the computer stands in the live city, if a city with a player is up.</summary>
    public static Vector3? ComputerAt => CityMap.Current?.Landmark("ComputerShop")?.Point("Computer")?.Position;

    public static bool PlayerAtComputer()
    {
        // The desk is looked up on each call, so it follows whichever city is current. A missing
        // city, landmark or point gives null, and the answer is then false.
        if (ComputerAt is not { } at || !Object.IsLive(CityMap.Player)) return false;
        if (Game.Levels.PlayerVehicle.Current is not null) return false;
        var p = CityMap.Player!.position;
        // Measures on the ground plane and ignores height. Offsets of 2 and 1.5 give 2.5, within
        // the reach of 2.6; offsets of 2 and 2 give about 2.83, which is too far.
        return new Vector2(p.x - at.x, p.z - at.z).magnitude <= ComputerScreen.Reach;
    }

    /// <summary>
    /// Resets the flag together with the button. If `_shown` stayed true, the first `Update` after
    /// enabling at the desk would see no change and leave the button hidden.
    /// </summary>
    protected override void OnDisable()
    {
        _shown = false;
        button?.SetActive(false);
    }

    protected override void Update()
    {
        bool show = PlayerAtComputer();
        // Has to come before the early return below: while the player stays at the desk `show`
        // equals `_shown`, and a key press would otherwise be missed. `GetKeyDown` is true only in
        // the frame of the press, so holding the key opens the computer once.
        if (show && (Input.GetKeyDown(ComputerScreen.UseKey) || Input.GetKeyDown(ComputerScreen.PadUse))) ComputerScreen.Open();
        if (show == _shown) return;
        _shown = show;
        button?.SetActive(show);
    }
}
