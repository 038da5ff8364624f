/*
 * Builds the inventory popup, the bag popup and the HUD's bag button as UI trees in code. Build
 * and BuildBag lay out their panels, make slot and tile templates under an inactive node, and hand
 * those with the slot areas and counts to InventorySystem and InGameInventorySystem. Both get
 * their templates from Slot and Tile, whose flags decide whether a slot takes drops and a tile can
 * be dragged. BuildHud wires the button's click to Open and puts InventoryKey on the same button,
 * so click and key both end in Open, which asks UIManager for the popup.
 */
using Ironyard.Content.Scenes;
using Ironyard.Game.Audio;
using Ironyard.Game.Flow;
using Ironyard.Game.Bags;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Inventory;

/// <summary>
/// The inventory screen (the grid and the bag row, items dragged between them), the bag popup
/// that shows for two seconds when something goes into the bag, and the HUD's bag button.
/// </summary>
public static class InventoryScreen
{
    public const float SlotSize = 170f, TileSize = 150f;
    /// <summary>
    /// GridSlots fills two rows of Columns, and Build writes the grid's height for two rows: 2 *
    /// 170 + 16 = 356. A third row would run down over the bag label and the bag row.
    /// </summary>
    public const int Columns = 6, GridSlots = 12;
    public const KeyCode OpenKey = KeyCode.I;
    public const string Hint = "Drag an item onto a free slot, or click it and then the slot. Arrow keys and Return (pad: D-pad and A) do the same.";

    /// <summary>The inventory popup: "Inventory/Panel/Grid" and "Inventory/Panel/BagRow" hold the slots.</summary>
    public static RectTransform Build(Transform canvas)
    {
        // The pick-ups' pictures have to be registered before a tile asks for them. Names that
        // already have a picture are skipped, so the same call in BuildBag repeats harmlessly.
        ItemArt.Register(LevelPickups.Items);
        var root = PopupPanel("Inventory", canvas, "Inventory", 1280f, 900f, true, out var body);
        // Relies on PopupPanel having made a child of this name; the ! only quiets the compiler,
        // so a renamed button would throw here. The Escape path on the next line names the button
        // from the root and must follow the same rename.
        body.Find("CloseButton")!.gameObject.AddComponent<CloseOnClick>();
        CloseOnEscape.Mark(root.gameObject, "Panel/CloseButton");
        root.gameObject.AddComponent<ScreenOverLevel>();

        var templates = Node("Templates", root);
        // Switching off the parent hides the templates and leaves their own active flags alone, so
        // a copy placed under an active parent can show at once.
        templates.gameObject.SetActive(false);

        var gridLabel = Label("GridLabel", body, "<b>Stash</b>", 34, Muted, TextAnchor.MiddleLeft);
        Place(gridLabel.rectTransform, 100f, 130f, 600f, 44f);
        var grid = Node("Grid", body);
        // The width is 6 * 170 + 5 * 16 = 1100, so from x = 100 the grid ends at 1200 inside the
        // 1280 panel.
        Place(grid, 100f, 180f, Columns * SlotSize + (Columns - 1) * 16f, 2 * SlotSize + 16f);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(SlotSize, SlotSize);
        g.spacing = new Vector2(16f, 16f);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = Columns;

        var bagLabel = Label("BagLabel", body, "<b>Bag</b>", 34, Muted, TextAnchor.MiddleLeft);
        Place(bagLabel.rectTransform, 100f, 570f, 600f, 44f);
        var bag = Node("BagRow", body);
        Place(bag, 100f, 620f, 4 * SlotSize + 3 * 16f, SlotSize);
        var row = bag.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 16f;
        // With child control and expansion off, the row only positions the slots; their size stays
        // the sizeDelta set in Slot.
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;

        var bagIcon = Icon("BagIcon", body, Resources.Exists("ItemsImage/TabBags") ? Resources.Load<Sprite>("ItemsImage/TabBags")! : UiIcons.Star, Color.white);
        Place(bagIcon.rectTransform, 880f, 620f, SlotSize, SlotSize);

        var hint = Label("Hint", body, Hint, 26, Muted);
        Place(hint.rectTransform, 80f, 810f, 1120f, 70f);
        hint.horizontalOverflow = HorizontalWrapMode.Wrap;

        var inv = root.gameObject.AddComponent<InventorySystem>();
        // The count and the columns come from the constants that also shape the GridLayoutGroup,
        // so the component's rows agree with what is on screen.
        inv.TotalSlots = GridSlots;
        inv.Columns = Columns;
        inv.ItemSlotArea = grid;
        inv.BagSlotArea = bag;
        inv.InventorySlotTemplate = Slot(templates, withDrop: true).gameObject;
        inv.InventoryItemTemplate = Tile(templates, "InventoryItem", draggable: true).gameObject;
        inv.SlotItemTemplate = Tile(templates, "BagItem", draggable: true).gameObject;
        return root;
    }

    /// <summary>The bag popup: a strip at the top of the screen with the bag's slots; a tap on an item takes it out.</summary>
    public static RectTransform BuildBag(Transform canvas)
    {
        ItemArt.Register(LevelPickups.Items);
        var root = Node("Bag", canvas);
        Stretch(root, 0f);
        var panel = Panel("Panel", root, PanelColour, 1.2f);
        var prt = panel.rectTransform;
        // Four slots and three gaps make 728; the extra 80 leaves 40 on either side, which is why
        // the slots start at x = 40.
        float width = 4 * SlotSize + 3 * 16f + 80f;
        // Top right under the HUD's buttons, clear of the objective arrow and the task line.
        prt.anchorMin = prt.anchorMax = prt.pivot = new Vector2(1f, 1f);
        prt.anchoredPosition = new Vector2(-40f, -190f);
        // The height is 170 + 150 = 320: the header takes 80, the slots run from 110 to 280, and
        // 40 stays free below them.
        prt.sizeDelta = new Vector2(width, SlotSize + 150f);
        var header = Panel("Header", panel.transform, Accent, 1.2f);
        Place(header.rectTransform, 0f, 0f, width, 80f);
        var t = Label("Title", header.transform, "<b>Added to your bag</b>", 40, Color.white);
        Stretch(t.rectTransform, 0f);
        var c = IconButton("CloseButton", panel.transform, UiIcons.Close, Red, 70f);
        var crt = (RectTransform)c.transform;
        crt.anchorMin = crt.anchorMax = crt.pivot = new Vector2(1f, 1f);
        // Anchor and pivot are both the top right corner, so positive offsets push the button 20
        // past the panel's corner.
        crt.anchoredPosition = new Vector2(20f, 20f);
        c.gameObject.AddComponent<CloseOnClick>();
        CloseOnEscape.Mark(root.gameObject, "Panel/CloseButton");

        var slots = Node("Slots", panel.transform);
        Place(slots, 40f, 110f, 4 * SlotSize + 3 * 16f, SlotSize);
        var row = slots.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 16f;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;

        var templates = Node("Templates", root);
        templates.gameObject.SetActive(false);
        var view = root.gameObject.AddComponent<InGameInventorySystem>();
        view.TotalSlots = 4;
        view.InventorySlotsArea = slots;
        view.InventorySlotTemplate = Slot(templates, withDrop: false).gameObject;
        var tile = Tile(templates, "BagItem", draggable: false);
        // This tile is tapped, not dragged, so it gets a Button in place of Drag. No click handler
        // is set on the template here.
        tile.gameObject.AddComponent<Button>();
        view.SlotItemTemplate = tile.gameObject;
        return root;
    }

    /// <summary>The HUD's bag button (top right, left of the pause button); I opens the inventory too.</summary>
    public static void BuildHud(Transform hud)
    {
        var icon = Resources.Exists("ItemsImage/TabBags") ? Resources.Load<Sprite>("ItemsImage/TabBags")! : UiIcons.Star;
        var b = IconButton("InventoryButton", hud, icon, new Color(0.10f, 0.13f, 0.19f, 0.85f), 110f);
        var rt = (RectTransform)b.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1f, 1f);
        rt.anchoredPosition = new Vector2(-170f, -40f);
        b.onClick.AddListener(Open);
        // The key reader lives on the button, so the key works only while the button is active.
        b.gameObject.AddComponent<InventoryKey>();
    }

    public static void Open()
    {
        // Without a UIManager nothing opens and no error is raised; the sound is guarded in the
        // same way.
        UIManager.instance?.LoadPopup(Popups.Inventory);
        AudioManager.instance?.TapSound();
    }

    static RectTransform Slot(Transform parent, bool withDrop)
    {
        var slot = Panel("Slot", parent, CardColour, 1.2f);
        slot.rectTransform.sizeDelta = new Vector2(SlotSize, SlotSize);
        var outline = slot.gameObject.AddComponent<Outline>();
        outline.effectColor = Gold;
        outline.effectDistance = new Vector2(5f, -5f);
        // The gold outline starts disabled, so a slot shows no highlight until something enables
        // it.
        outline.enabled = false;
        if (withDrop) slot.gameObject.AddComponent<Drop>();
        return slot.rectTransform;
    }

    /// <summary>An item tile: the picture ("Image") over a pale backing and the item's "name".</summary>
    static RectTransform Tile(Transform parent, string name, bool draggable)
    {
        var tile = Panel(name, parent, new Color(0.30f, 0.36f, 0.48f), 1.2f);
        tile.rectTransform.sizeDelta = new Vector2(TileSize, TileSize);
        var image = Box("Image", tile.transform, UiIcons.RoundedPanel, Color.white);
        image.preserveAspect = true;
        // Lets the pointer pass through the picture to the tile's panel, which carries the Drag or
        // the Button.
        image.raycastTarget = false;
        // In a 150 tile the picture covers y 8 to 110 and the name 110 to 146, so the two never
        // overlap.
        Place(image.rectTransform, 20f, 8f, TileSize - 40f, TileSize - 48f);
        var n = Label("name", tile.transform, "", 22, Ink);
        Place(n.rectTransform, 0f, TileSize - 40f, TileSize, 36f);
        if (draggable) tile.gameObject.AddComponent<Drag>();
        return tile.rectTransform;
    }
}

/// <summary>I opens the inventory from the HUD while on foot and nothing else is up.</summary>
public sealed class InventoryKey : Component
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(InventoryScreen.OpenKey)) return;
        var ui = UIManager.instance;
        // The HUD being the current popup means no other screen is up. These tests guard the key
        // alone; a click on the button goes straight to Open.
        if (ui is null || ui._currentPopup.Type != Popups.HUD || Game.Levels.PlayerVehicle.Current is not null) return;
        InventoryScreen.Open();
    }
}
