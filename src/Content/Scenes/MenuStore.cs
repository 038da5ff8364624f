/*
 * Builds the main store screen and the tile templates it is filled from. Build lays out empty
 * lists, makes hidden templates and hands both to a StoreUIManager, which does the filling; no
 * item is read here. The templates' child names form a contract with the code that fills the
 * clones, so renaming a child breaks the lookup and not the build. The wardrobe reuses the list
 * area, the tab and the owned tile, so a change to those shows on both screens.
 */
using Ironyard.Content.Ui;
using Ironyard.Game.Flow;
using Ironyard.Game.Store;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Scenes;

/// <summary>
/// The main store: tab buttons on the left, the selected tab's tiles with their price marks,
/// the owned items along the bottom and the details panel with stat bars on the right.
/// </summary>
public static class MenuStore
{
    public static RectTransform Build(Transform canvas)
    {
        var root = MenuScreen("MainStore", canvas, "Store", () => UIManager.instance?.BackButtonClick());

        // Templates stay hidden under the screen; the store clones them.
        var templates = Node("Templates", root);
        // Only the parent is switched off. The templates keep their own active flags, so a clone
        // placed in a visible list appears at once, while scripts on the templates themselves do
        // not start.
        templates.gameObject.SetActive(false);

        var left = ListArea("LeftTab", root, 60f, 260f, 300f, 620f);
        ContentUi.Column(left, 20f);

        var right = ListArea("RightTab", root, 400f, 260f, 1000f, 560f);
        var grid = right.gameObject.AddComponent<GridLayoutGroup>();
        // Four columns need 4 x 230 plus 3 x 20, which is 980 of the 1000 width, and two rows need
        // 554 of the 560 height. A third row lies outside the clipped area until the content is
        // moved up.
        grid.cellSize = new Vector2(230f, 265f);
        grid.spacing = new Vector2(20f, 24f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;

        var ownedLabel = Label("OwnedLabel", root, "<b>Owned</b>", 34, Muted, TextAnchor.MiddleLeft);
        Place(ownedLabel.rectTransform, 400f, 840f, 300f, 44f);
        var own = ListArea("OwnTab", root, 400f, 890f, 1000f, 150f);
        var row = own.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 16f;
        // The row only positions its tiles. Each keeps the size OwnedTile gave it: six tiles of
        // 150 with gaps of 16 take 980 of the 1000 width, and a seventh is clipped.
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;

        var details = BuildDetails(root);

        // The component joins the parts built above. Store selects the main store configuration,
        // where the wardrobe sets PlayerStore instead. Lists receive the content node, not the
        // clipped area around it, because the content is what gets filled and moved.
        var store = root.gameObject.AddComponent<StoreUIManager>();
        store.Store = true;
        store.TabTemplate = TabTemplate(templates).gameObject;
        store.StoreItemTemplate = StoreTile(templates).gameObject;
        store.PlayerItemTemplate = OwnedTile(templates).gameObject;
        store.LeftTab = left;
        store.RightTab = right;
        store.OwnTab = own;
        store._objectDetails = details;
        AdButtons.AdButtonsUi.Store(root);
        return root;
    }

    /// <summary>
    /// A list's content inside a clipped area: the store puts the content back at the area's
    /// top (position 0) after every rebuild, as a scrolled list would be.
    /// </summary>
    internal static RectTransform ListArea(string name, Transform parent, float left, float top, float width, float height)
    {
        var area = Node(name + "Area", parent);
        Place(area, left, top, width, height);
        // Clips whatever leaves the area. The mask sits on the outer node, which stays still while
        // the content moves inside it.
        area.gameObject.AddComponent<RectMask2D>();
        // The content carries the plain name and the outer node the name with "Area" added, so a
        // path from the screen reads "LeftTabArea/LeftTab". Layout groups belong on the returned
        // content.
        var content = Node(name, area);
        Stretch(content, 0f);
        return content;
    }

    /// <summary>A tab button: "BG" → "Image" icon, its caption and a "Lock" cover for a tab without items.</summary>
    internal static RectTransform TabTemplate(Transform parent)
    {
        var tab = Panel("Tab", parent, Grey, 2f);
        // A stated height for the column layout to use. It matches the inside of the tab: the icon
        // backing takes 12 + 86 + 12 = 110.
        tab.gameObject.AddComponent<LayoutElement>().preferredHeight = 110f;
        var bg = Panel("BG", tab.transform, CardColour, 1.5f);
        Place(bg.rectTransform, 12f, 12f, 86f, 86f);
        bg.raycastTarget = false;
        var image = Icon("Image", bg.transform, UiIcons.Star, Color.white);
        Stretch(image.rectTransform, 14f);
        var caption = Label("Caption", tab.transform, "", 34, Ink, TextAnchor.MiddleLeft);
        Place(caption.rectTransform, 112f, 0f, 180f, 110f);
        // The caption is left empty here because the tab's name is known only once the clone has
        // been named.
        caption.gameObject.AddComponent<TabCaption>();
        var lockCover = Panel("Lock", tab.transform, new Color(0f, 0f, 0f, 0.6f), 2f);
        Stretch(lockCover.rectTransform, 0f);
        // The cover dims the tab but does not stop presses, so whoever handles the tab's button
        // has to deal with an empty tab.
        lockCover.raycastTarget = false;
        Stretch(Icon("LockIcon", lockCover.transform, UiIcons.Lock, Muted).rectTransform, 30f);
        tab.gameObject.AddComponent<Button>();
        return tab.rectTransform;
    }

    /// <summary>A main-store tile: "name", "BG" → "Image", "Price" and the "Ad", "GemIcon", "CoinIcon" marks.</summary>
    internal static RectTransform StoreTile(Transform parent)
    {
        var tile = Panel("StoreItem", parent, CardColour, 1.2f);
        // Gold frame that marks a tile, built switched off. It is enabled or disabled as a
        // component, so marking a tile adds no child and does not disturb its layout.
        var outline = tile.gameObject.AddComponent<Outline>();
        outline.effectColor = Gold;
        outline.effectDistance = new Vector2(5f, -5f);
        outline.enabled = false;
        var bg = Panel("BG", tile.transform, new Color(0.24f, 0.29f, 0.39f), 1.2f);
        Place(bg.rectTransform, 15f, 15f, 200f, 140f);
        bg.raycastTarget = false;
        var image = Box("Image", bg.transform, UiIcons.RoundedPanel, Color.white);
        image.preserveAspect = true; // item pictures are square; the tile is not
        image.raycastTarget = false;
        Stretch(image.rectTransform, 20f);
        var n = Label("name", tile.transform, "", 28, Ink);
        Place(n.rectTransform, 0f, 160f, 230f, 46f);
        // Coin and gem occupy the same place, so only one may be shown at a time. A fresh tile
        // shows the coin; an item priced in gems must have the coin hidden and the gem shown.
        var coin = Icon("CoinIcon", tile.transform, UiIcons.Coin, Color.white);
        Place(coin.rectTransform, 55f, 212f, 40f, 40f);
        var gem = Icon("GemIcon", tile.transform, UiIcons.Gem, Color.white);
        Place(gem.rectTransform, 55f, 212f, 40f, 40f);
        var price = Label("Price", tile.transform, "", 32, Gold, TextAnchor.MiddleLeft);
        Place(price.rectTransform, 102f, 208f, 120f, 48f);
        var ad = Panel("Ad", tile.transform, Accent, 2f);
        // The mark spans 45 to 185 across the price row and so covers the currency icon and much
        // of the price. A tile offered for an advertisement should have those switched off.
        Place(ad.rectTransform, 45f, 208f, 140f, 48f);
        ad.raycastTarget = false;
        var adIcon = Icon("AdIcon", ad.transform, UiIcons.Ad, Color.white);
        Place(adIcon.rectTransform, 8f, 4f, 40f, 40f);
        var adText = Label("AdText", ad.transform, "<b>Free</b>", 28, Color.white);
        Place(adText.rectTransform, 50f, 0f, 86f, 48f);
        ad.gameObject.SetActive(false);
        gem.gameObject.SetActive(false);
        tile.gameObject.AddComponent<Button>();
        return tile.rectTransform;
    }

    /// <summary>A small tile for the owned list (and the wardrobe): "name" and "BG" → "Image".</summary>
    internal static RectTransform OwnedTile(Transform parent, float size = 150f)
    {
        var tile = Panel("PlayerItem", parent, CardColour, 1.2f);
        // Set explicitly because the owned list's row layout does not size its children. A grid,
        // as in the wardrobe, overrides it with its own cell size.
        tile.rectTransform.sizeDelta = new Vector2(size, size);
        var outline = tile.gameObject.AddComponent<Outline>();
        outline.effectColor = Gold;
        outline.effectDistance = new Vector2(5f, -5f);
        outline.enabled = false;
        var bg = Panel("BG", tile.transform, new Color(0.24f, 0.29f, 0.39f), 1.2f);
        Place(bg.rectTransform, 12f, 10f, size - 24f, size - 54f);
        bg.raycastTarget = false;
        var image = Box("Image", bg.transform, UiIcons.RoundedPanel, Color.white);
        image.preserveAspect = true; // item pictures are square; the tile is not
        image.raycastTarget = false;
        Stretch(image.rectTransform, 12f);
        var n = Label("name", tile.transform, "", 22, Ink);
        Place(n.rectTransform, 0f, size - 44f, size, 40f);
        var check = Icon("Owned", tile.transform, UiIcons.Check, Green);
        Place(check.rectTransform, size - 40f, 4f, 34f, 34f);
        tile.gameObject.AddComponent<Button>();
        return tile.rectTransform;
    }

    /// <summary>
    /// Builds the details panel and gives its widgets to an ObjectDetails component. There are
    /// three rows for stats, so an item with more would have nowhere to show the rest. Names,
    /// values and pictures stay blank or neutral until the component fills them.
    /// </summary>
    static ObjectDetails BuildDetails(Transform root)
    {
        var panel = Panel("ObjectDetails", root, PanelColour, 1.2f);
        Place(panel.rectTransform, 1440f, 260f, 420f, 780f);
        var details = panel.gameObject.AddComponent<ObjectDetails>();
        var name = Label("ObjectName", panel.transform, "", 40, Ink);
        Place(name.rectTransform, 0f, 20f, 420f, 60f);
        var frame = Panel("Frame", panel.transform, CardColour, 1.2f);
        Place(frame.rectTransform, 85f, 95f, 250f, 200f);
        var image = Icon("ObjectImage", frame.transform, UiIcons.Star, Color.white);
        Stretch(image.rectTransform, 30f);
        details.ObjectName = name;
        details.ObjectImage = image;
        for (int i = 0; i < 3; i++)
        {
            // Rows start at 330, 470 and 610. Each bar lies 56 below its row's top and is 30 high,
            // so the last ends at 696 of the panel's 780.
            float top = 330f + i * 140f;
            var icon = Icon($"StatIcon{i}", panel.transform, UiIcons.Star, Color.white);
            Place(icon.rectTransform, 25f, top, 44f, 44f);
            var statName = Label($"StatName{i}", panel.transform, "", 30, Ink, TextAnchor.MiddleLeft);
            Place(statName.rectTransform, 80f, top, 200f, 44f);
            var stats = Label($"Stats{i}", panel.transform, "", 28, Muted, TextAnchor.MiddleRight);
            Place(stats.rectTransform, 270f, top, 125f, 44f);
            var track = Panel($"Track{i}", panel.transform, new Color(0.05f, 0.06f, 0.09f), 2f);
            Place(track.rectTransform, 25f, top + 56f, 370f, 30f);
            var bar = Box("Bar", track.transform, UiIcons.White, Green);
            Stretch(bar.rectTransform, 4f);
            // fillAmount works only on a Filled image that has a sprite, hence the plain white
            // one. The amount is a share from 0 to 1, so a stat must be scaled to its maximum
            // first: 30 out of 120 is 0.25.
            bar.type = Image.Type.Filled;
            bar.fillMethod = Image.FillMethod.Horizontal;
            bar.fillAmount = 0f;
            // Rows are added from top to bottom, so the list index is the row number.
            details.ObjectStatsList.Add(new ObjectStats { Name = statName, Icon = icon, Stats = stats, Bar = bar });
        }
        // Shown when an owned item is pressed.
        panel.gameObject.SetActive(false);
        return details;
    }
}

/// <summary>Shows a tab button's name, which the store gives the clone.</summary>
public class TabCaption : Component
{
    /// <summary>
    /// Runs at Start and not on creation, which gives the store time to rename the clone after
    /// making it. The name is read once, so a later rename leaves the caption as it was. Without a
    /// Text or a parent nothing happens.
    /// </summary>
    protected override void Start()
    {
        if (GetComponent<Text>() is { } text && transform.parent is { } tab) text.text = $"<b>{tab.name}</b>";
    }
}
