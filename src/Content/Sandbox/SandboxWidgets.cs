/*
 * Builds the whole sandbox interface in one call and supplies the small components that animate it
 * and handle dragging. Build creates the canvas and panel, then adds the widgets from top to
 * bottom with the helpers of ContentUi, wiring their events to lambdas that update labels,
 * preferences and the log. Afterwards FillAnimator drives the filled images each frame. DragTile
 * and DropSlot work as a pair: a tile leaves its slot when a drag begins, a free slot adopts it on
 * drop and sets its dropped flag, and the tile reads that flag at the end of the drag to decide
 * whether to go home.
 */
using static Ironyard.Content.Ui.ContentUi;

namespace Ironyard.Content.Sandbox;

/// <summary>
/// The sandbox's interface panel: one of every widget on a rounded panel at the right of the
/// screen — buttons, a toggle, a slider, an input field, images filled three ways, rich text,
/// the code-drawn icons and a grid of slots whose tiles can be dragged from slot to slot.
/// Object paths from the canvas ("Panel/PlayButton", "Panel/ClickCount", …) are what
/// automation scripts click and read.
/// </summary>
public static class SandboxWidgets
{
    public const string CanvasName = "SandboxCanvas";
    /// <summary>
    /// Preference key for the number of Play clicks. The count starts from 0 in each Build, so the
    /// first click stores 1 whatever was there before.
    /// </summary>
    public const string ClicksPref = "SandboxClicks";
    /// <summary>
    /// Preference key for the music toggle, stored as 1 for on and 0 for off whenever the toggle
    /// changes.
    /// </summary>
    public const string MusicPref = "SandboxMusic";

    static readonly Color PanelColour = new(0.07f, 0.09f, 0.13f, 0.86f);
    static readonly Color Ink = new(0.94f, 0.95f, 0.97f);
    static readonly Color Muted = new(0.66f, 0.71f, 0.78f);

    public static void Build()
    {
        var canvasGo = new GameObject(CanvasName, typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();

        var panel = Box("Panel", canvasGo.transform, UiIcons.RoundedPanel, PanelColour);
        panel.type = Image.Type.Sliced;
        var prt = panel.rectTransform;
        // Anchors and pivot share the middle of the right edge, so the offset of -24 below is the
        // margin to the edge of the screen at any canvas size.
        prt.anchorMin = prt.anchorMax = prt.pivot = new Vector2(1f, 0.5f);
        prt.anchoredPosition = new Vector2(-24f, 0f);
        // The contents are placed by fixed numbers that rely on this size: a 30 margin, 600 of
        // content and 30 again make 660, and the slot grid ends at 790 + 230 = 1020 of the 1040.
        prt.sizeDelta = new Vector2(660f, 1040f);
        var p = prt.transform;

        var title = Label("Title", p, "<b>Interface sandbox</b>", 40, Ink, TextAnchor.MiddleLeft);
        Place(title.rectTransform, 30, 22, 600, 56);

        // Buttons in a row laid out by a horizontal group.
        var row = new GameObject("Buttons", typeof(RectTransform));
        var rowRt = (RectTransform)row.transform;
        rowRt.SetParent(p, false);
        Place(rowRt, 30, 92, 600, 68);
        var rowGroup = row.AddComponent<HorizontalLayoutGroup>();
        rowGroup.spacing = 18f;
        // The group sets the size of the buttons, so sizes given to them by hand would be
        // overwritten. Two gaps of 18 leave 564 of the 600 units, or 188 for each of the three
        // when they ask for equal widths.
        rowGroup.childControlWidth = rowGroup.childControlHeight = true;
        rowGroup.childForceExpandWidth = rowGroup.childForceExpandHeight = true;
        var counter = Label("ClickCount", p, "Clicks: 0", 28, Muted, TextAnchor.MiddleLeft);
        Place(counter.rectTransform, 30, 168, 600, 40);
        var play = MakeButton("PlayButton", rowRt, "Play", new Color(0.20f, 0.68f, 0.36f));
        var store = MakeButton("StoreButton", rowRt, "Store", new Color(0.22f, 0.48f, 0.86f));
        var locked = MakeButton("LockedButton", rowRt, "Locked", new Color(0.55f, 0.55f, 0.58f));
        // The button stays visible but no longer reacts to clicks, which shows the disabled look.
        locked.interactable = false;
        // The lambda below captures this local, so the count lives as long as the button's
        // listener and a new Build starts another.
        int clicks = 0;
        play.onClick.AddListener(() =>
        {
            clicks++;
            counter.text = $"Clicks: {clicks}";
            PlayerPrefs.SetInt(ClicksPref, clicks);
            Debug.Log($"Sandbox: Play clicked {clicks}");
        });
        store.onClick.AddListener(() => Debug.Log("Sandbox: Store clicked"));

        // Toggle.
        var toggleBox = Box("MusicToggle", p, UiIcons.RoundedPanel, new Color(0.93f, 0.94f, 0.96f));
        toggleBox.type = Image.Type.Sliced;
        // A higher multiplier shrinks the borders of a sliced sprite, which keeps the rounded
        // corners in proportion on a box this small. The other small boxes below use the same
        // means.
        toggleBox.pixelsPerUnitMultiplier = 3f;
        Place(toggleBox.rectTransform, 30, 222, 52, 52);
        var check = Box("Checkmark", toggleBox.transform, UiIcons.Check, new Color(0.12f, 0.55f, 0.28f));
        Stretch(check.rectTransform, 6f);
        check.raycastTarget = false;
        var toggle = toggleBox.gameObject.AddComponent<Toggle>();
        // The toggle shows and hides this graphic to match its state; the box behind it stays
        // visible.
        toggle.graphic = check;
        // Set before the listener is added, so building the panel writes no preference. The label
        // is therefore created with the matching text, and the two must be changed together.
        toggle.isOn = true;
        var toggleLabel = Label("MusicLabel", p, "Music on", 28, Ink, TextAnchor.MiddleLeft);
        Place(toggleLabel.rectTransform, 98, 222, 250, 52);
        toggle.onValueChanged.AddListener(on =>
        {
            toggleLabel.text = on ? "Music on" : "Music off";
            PlayerPrefs.SetInt(MusicPref, on ? 1 : 0);
        });

        // Slider: a track, a fill stretched to the value, a handle on it.
        var sliderGo = new GameObject("VolumeSlider", typeof(RectTransform));
        var srt = (RectTransform)sliderGo.transform;
        srt.SetParent(p, false);
        Place(srt, 30, 300, 380, 36);
        var track = Box("Background", srt, UiIcons.RoundedPanel, new Color(0.25f, 0.28f, 0.34f));
        track.type = Image.Type.Sliced;
        track.pixelsPerUnitMultiplier = 4f;
        Stretch(track.rectTransform, 0f, 8f);
        var fillArea = new GameObject("Fill Area", typeof(RectTransform));
        var fart = (RectTransform)fillArea.transform;
        fart.SetParent(srt, false);
        // The same inset as the track, so that a full fill covers it exactly.
        Stretch(fart, 0f, 8f);
        var fill = Box("Fill", fart, UiIcons.RoundedPanel, new Color(1f, 0.76f, 0.16f));
        fill.type = Image.Type.Sliced;
        fill.pixelsPerUnitMultiplier = 4f;
        Stretch(fill.rectTransform, 0f);
        var handleArea = new GameObject("Handle Slide Area", typeof(RectTransform));
        var hart = (RectTransform)handleArea.transform;
        hart.SetParent(srt, false);
        Stretch(hart, 0f);
        var handle = Box("Handle", hart, UiIcons.Circle, Color.white);
        // The slider moves the handle by its anchors and stretches them over the full height, so
        // the 40 is the real width and the 0 means no height beyond that of the slide area.
        handle.rectTransform.sizeDelta = new Vector2(40f, 0f);
        var slider = sliderGo.AddComponent<Slider>();
        // The slider sets the anchors of the fill and the handle from its value: 60 in the range 0
        // to 100 puts the end of the fill and the handle at 0.6 of their areas.
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        slider.minValue = 0f;
        slider.maxValue = 100f;
        slider.wholeNumbers = true;
        var volume = Label("VolumeLabel", p, "Volume 60", 28, Ink, TextAnchor.MiddleLeft);
        Place(volume.rectTransform, 430, 296, 200, 44);
        slider.onValueChanged.AddListener(v => volume.text = $"Volume {v:0}");
        // Comes after the range, because the default range of 0 to 1 would clamp 60 to 1, and
        // after the listener, so the label is written from the real value.
        slider.value = 60f;

        // Input field with a placeholder and a character limit.
        var fieldBox = Box("NameField", p, UiIcons.RoundedPanel, new Color(0.96f, 0.97f, 0.98f));
        fieldBox.type = Image.Type.Sliced;
        fieldBox.pixelsPerUnitMultiplier = 2.5f;
        Place(fieldBox.rectTransform, 30, 362, 420, 62);
        var fieldText = Label("Text", fieldBox.transform, "", 28, new Color(0.12f, 0.13f, 0.16f), TextAnchor.MiddleLeft);
        Stretch(fieldText.rectTransform, 16f, 6f);
        // With raycasts off on both texts, the pointer hits the box itself, which carries the
        // input field.
        fieldText.raycastTarget = false;
        var placeholder = Label("Placeholder", fieldBox.transform, "Type your name...", 28, new Color(0.55f, 0.57f, 0.62f), TextAnchor.MiddleLeft);
        Stretch(placeholder.rectTransform, 16f, 6f);
        placeholder.raycastTarget = false;
        var field = fieldBox.gameObject.AddComponent<InputField>();
        field.textComponent = fieldText;
        // Shown only while the field is empty; it has the same inset as the text, so typing starts
        // where the hint stood.
        field.placeholder = placeholder;
        field.characterLimit = 16;
        // Runs when editing ends, by submitting or by leaving the field, and not for each typed
        // character.
        field.onEndEdit.AddListener(s => Debug.Log($"Sandbox: name entered '{s}'"));

        // Images filled three ways, animated.
        var fillLabel = Label("FillsLabel", p, "Fills", 26, Muted, TextAnchor.MiddleLeft);
        Place(fillLabel.rectTransform, 30, 444, 200, 34);
        // Each background is made before its fill and given the same rectangle: later siblings are
        // drawn on top, so the reverse order would hide the fill.
        var barBack = Box("BarBack", p, UiIcons.White, new Color(0.2f, 0.22f, 0.27f));
        Place(barBack.rectTransform, 30, 486, 300, 30);
        var bar = Box("HorizontalFill", p, UiIcons.White, new Color(0.27f, 0.78f, 0.45f));
        Place(bar.rectTransform, 30, 486, 300, 30);
        // The fill amount has an effect only on an image of type Filled. The starting amounts
        // given here are replaced at the animator's first Update.
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0.7f;
        var columnBack = Box("ColumnBack", p, UiIcons.White, new Color(0.2f, 0.22f, 0.27f));
        Place(columnBack.rectTransform, 360, 444, 34, 120);
        var column = Box("VerticalFill", p, UiIcons.White, new Color(0.96f, 0.55f, 0.2f));
        Place(column.rectTransform, 360, 444, 34, 120);
        column.type = Image.Type.Filled;
        column.fillMethod = Image.FillMethod.Vertical;
        column.fillAmount = 0.45f;
        var dialBack = Box("DialBack", p, UiIcons.Circle, new Color(0.2f, 0.22f, 0.27f));
        Place(dialBack.rectTransform, 430, 444, 120, 120);
        var dial = Box("RadialFill", p, UiIcons.Circle, new Color(0.35f, 0.7f, 1f));
        Place(dial.rectTransform, 430, 444, 120, 120);
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        // The origin is a plain int whose meaning depends on the fill method, hence the cast. Top
        // starts the sweep at twelve o'clock.
        dial.fillOrigin = (int)Image.Origin360.Top;
        dial.fillAmount = 0.62f;
        var animator = p.gameObject.AddComponent<FillAnimator>();
        // The order matters: the animator pairs the images with its phases by index, and its label
        // reports the first one, the horizontal bar.
        animator.images = new[] { bar, column, dial };
        var barLabel = Label("BarValue", p, "", 24, Ink, TextAnchor.MiddleLeft);
        Place(barLabel.rectTransform, 30, 524, 300, 34);
        animator.label = barLabel;

        // Rich text that wraps inside its box.
        var rich = Label("RichText", p,
            "<b>Bold</b>, <color=#FFD23F>gold</color>, <color=#6FD0FF>blue</color> and <size=40>big</size> text " +
            "wraps inside its box when a line runs past the edge.", 28, Ink, TextAnchor.UpperLeft);
        Place(rich.rectTransform, 30, 588, 600, 112);

        // The code-drawn icons.
        var icons = new GameObject("Icons", typeof(RectTransform));
        var irt = (RectTransform)icons.transform;
        irt.SetParent(p, false);
        Place(irt, 30, 712, 600, 60);
        var iconRow = icons.AddComponent<HorizontalLayoutGroup>();
        iconRow.spacing = 16f;
        // The group only positions the icons and leaves them the 58 x 58 set below. Eight icons
        // and seven gaps take 464 + 112 = 576 of the 600 units, so a ninth would run over the
        // edge.
        iconRow.childControlWidth = iconRow.childControlHeight = false;
        iconRow.childForceExpandWidth = iconRow.childForceExpandHeight = false;
        iconRow.childAlignment = TextAnchor.MiddleLeft;
        foreach (var name in new[] { "coin", "gem", "lock", "ad", "star", "arrow", "pause", "gear" })
        {
            // Capitalises the first letter for the object name, so "coin" becomes "CoinIcon"; the
            // sprite is looked up by the lower-case name.
            var icon = Box(char.ToUpperInvariant(name[0]) + name[1..] + "Icon", irt, UiIcons.Get(name), Color.white);
            icon.rectTransform.sizeDelta = new Vector2(58f, 58f);
            icon.preserveAspect = true;
        }

        // A grid of slots; the tiles in them can be dragged to any free slot.
        var grid = new GameObject("Slots", typeof(RectTransform));
        var grt = (RectTransform)grid.transform;
        grt.SetParent(p, false);
        Place(grt, 30, 790, 600, 230);
        var layout = grid.AddComponent<GridLayoutGroup>();
        // Cells and gaps fill the grid exactly: 4 x 138 + 3 x 16 = 600 wide and, for two rows, 2 x
        // 108 + 14 = 230 high.
        layout.cellSize = new Vector2(138f, 108f);
        layout.spacing = new Vector2(16f, 14f);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 4;
        var slots = new List<Image>();
        for (int i = 0; i < 8; i++)
        {
            var slot = Box($"Slot{i}", grt, UiIcons.RoundedPanel, new Color(1f, 1f, 1f, 0.12f));
            slot.type = Image.Type.Sliced;
            slot.pixelsPerUnitMultiplier = 2f;
            slot.gameObject.AddComponent<DropSlot>();
            slots.Add(slot);
        }
        Canvas.ForceUpdateCanvases(); // the slots have their cells before the tiles go in
        string[] items = { "coin", "gem", "star" };
        // The first three slots get a tile and the other five stay free. A slot counts as taken
        // because a tile is its child, so the parent set here is all the bookkeeping there is.
        for (int i = 0; i < items.Length; i++)
        {
            var tile = Box(char.ToUpperInvariant(items[i][0]) + items[i][1..] + "Tile", slots[i].transform, UiIcons.Get(items[i]), Color.white);
            tile.rectTransform.sizeDelta = new Vector2(84f, 84f);
            tile.preserveAspect = true;
            tile.gameObject.AddComponent<DragTile>();
            var outline = tile.gameObject.AddComponent<Outline>();
            outline.effectColor = new Color(1f, 0.9f, 0.3f, 0.9f);
            outline.effectDistance = new Vector2(3f, 3f);
            // Starts hidden; clicking a tile turns its outline on.
            outline.enabled = false;
        }
    }

    // ---- building helpers -------------------------------------------------------------

    // ---- behaviour of the panel --------------------------------------------------------

    /// <summary>Runs the filled images from empty to full over and over, each a little apart, like progress bars and timers.</summary>
    public sealed class FillAnimator : Component
    {
        public Image[] images = Array.Empty<Image>();
        public Text? label;
        public float period = 8f;
        /// <summary>
        /// Head start of each image as a fraction of a period, matched by index. An image beyond
        /// the end of this array gets 0.
        /// </summary>
        public float[] phases = { 0.1f, 0.85f, 0f };

        protected override void Update()
        {
            // Repeat wraps the sum into 0 to 1. With a period of 8, at 4 seconds t is 0.5, so the
            // three images show 0.6, 0.35 (from 1.35) and 0.5, and the label reads "Progress 60%".
            float t = Time.time / period;
            for (int i = 0; i < images.Length; i++)
                if (images[i]) images[i].fillAmount = Mathf.Repeat(t + (i < phases.Length ? phases[i] : 0f), 1f);
            if (images.Length > 0 && label) label!.text = $"Progress {images[0].fillAmount * 100f:0}%";
        }
    }

    /// <summary>A tile that is dragged above everything and stops catching the pointer, so the slot under it gets the drop.</summary>
    public sealed class DragTile : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        /// <summary>
        /// Slot the tile came from and its position there, both stored when a drag begins, so that
        /// a failed drop can be undone.
        /// </summary>
        Transform? _home;
        Vector3 _start;
        /// <summary>
        /// Set by DropSlot when it accepts the tile. The event system calls OnDrop before
        /// OnEndDrag, so the value is ready when the tile checks it.
        /// </summary>
        internal bool dropped;

        public void OnBeginDrag(PointerEventData e)
        {
            dropped = false;
            _home = transform.parent;
            _start = transform.position;
            // Moving to the root as last sibling draws the tile over the whole panel, and keeping
            // the world position avoids a jump. It also empties the old slot, so a tile let go
            // over its own slot is accepted there like any other.
            transform.SetParent(transform.root, true);
            transform.SetAsLastSibling();
            // While the tile is under the pointer it would otherwise be the object hit, and the
            // slot below would not receive the drop.
            GetComponent<Image>()!.raycastTarget = false;
        }

        /// <summary>
        /// Writes the pointer's screen position directly as the world position, which matches only
        /// while the canvas is a screen overlay, where one unit is one pixel.
        /// </summary>
        public void OnDrag(PointerEventData e) => transform.position = new Vector3(e.position.x, e.position.y, 0f);

        public void OnEndDrag(PointerEventData e)
        {
            // No slot took the tile, either because it was let go elsewhere or because the slot
            // was full, so it returns to its old parent and place. If that parent is gone, it
            // stays where it was released.
            if (!dropped && _home)
            {
                transform.SetParent(_home, true);
                transform.position = _start;
            }
            // Needed after either outcome, or the tile could not be picked up or clicked again.
            GetComponent<Image>()!.raycastTarget = true;
        }

        /// <summary>A click highlights this tile and clears the others, as a store tile does.</summary>
        public void OnPointerClick(PointerEventData e)
        {
            // Sets each tile's outline by whether it is the clicked one, so one pass both marks
            // the new choice and clears the old, with no stored selection.
            foreach (var other in FindObjectsOfType<DragTile>())
                if (other.GetComponent<Outline>() is { } o) o.enabled = ReferenceEquals(other, this);
        }
    }

    /// <summary>Takes a dropped tile when it is empty.</summary>
    public sealed class DropSlot : Component, IDropHandler
    {
        public void OnDrop(PointerEventData e)
        {
            // Other draggable widgets can end a drag over a slot too, such as the slider; whatever
            // lacks a DragTile is ignored.
            if (e.pointerDrag?.GetComponent<DragTile>() is not { } tile) return;
            // Refuses a second tile by leaving the dropped flag false, which makes OnEndDrag send
            // the tile home.
            if (GetComponentsInChildren<DragTile>().Length > 0) return;
            tile.dropped = true;
            // The tile takes on the slot's space, and zeroing its anchored position then snaps it
            // into place wherever in the slot it was released.
            tile.transform.SetParent(transform, false);
            ((RectTransform)tile.transform).anchoredPosition = Vector2.zero;
            Debug.Log($"Sandbox: {tile.name} dropped on {name}");
        }
    }
}
