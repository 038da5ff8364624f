/*
 * Builds the controls screen in code and opens it from a button on the Settings card.
 * AddOpenButton puts a ControlsOpener on that button; its first Open calls Build, which creates
 * the hidden card, hands the controls to a ControlsView and wires the clicks to it. Build only
 * lays things out: row captions, key names and notes stay empty until the view's Open fills them.
 * HoverMark tells the view when the pointer is over Cancel or Clear, so that a click there is not
 * bound as a key.
 */
using Ironyard.Content.Ui;
using Ironyard.Game.Audio;
using Ironyard.Game.Controls;

namespace Ironyard.Content.Controls;

/// <summary>
/// The controls screen, laid over the Settings card in the Settings popup: one page per section
/// (General, On foot, Car, Bike) listing every action with its key and pad button. Paths from the
/// popup: "ControlsPanel/Tab0"…"Tab3", "ControlsPanel/Row0/Key", "ControlsPanel/Row0/Pad" (and the
/// row's "Label", "Note"), "ControlsPanel/SensitivityDown", "SensitivityUp", "Sensitivity",
/// "InvertY", "Reset", "Back", and while a cell waits for a key "ControlsPanel/Waiting" with its
/// "Cancel" and "Clear" buttons. The card that opens it gets "Controls" from <see cref="AddOpenButton"/>.
/// </summary>
public static class ControlsScreen
{
    public const string Name = "ControlsPanel";
    public const float Width = 1600f, Height = 1000f;
    /// <summary>
    /// Rows start at 230 and the bottom bar at 910, so at 60 apiece 11 rows fit; a longer section
    /// would run into the bar.
    /// </summary>
    public const float RowTop = 230f, RowHeight = 60f;

    internal static readonly Color CardColour = new(0.07f, 0.09f, 0.13f, 1f);
    internal static readonly Color Ink = new(0.94f, 0.95f, 0.97f);
    internal static readonly Color Muted = new(0.66f, 0.71f, 0.78f);
    internal static readonly Color CellColour = new(0.24f, 0.28f, 0.36f);
    internal static readonly Color FixedColour = new(0.14f, 0.16f, 0.21f);
    internal static readonly Color SelectedColour = new(1f, 0.66f, 0.12f);
    public static readonly Color ConflictColour = new(0.86f, 0.26f, 0.22f);
    internal static readonly Color WarnInk = new(1f, 0.55f, 0.45f);
    internal static readonly Color TabColour = new(0.30f, 0.33f, 0.40f);
    internal static readonly Color TabOnColour = new(0.22f, 0.48f, 0.86f);
    internal static readonly Color BackColour = new(0.22f, 0.48f, 0.86f);

    /// <summary>
    /// The length of the longest section. Rows are built once and reused by every page, so there
    /// must be enough for the largest.
    /// </summary>
    public static int RowCount => ControlActions.Sections.Max(s => ControlActions.Table.Count(a => a.Context == s.context));

    /// <summary>Adds the "Controls" button to a card (top-left corner at left, top); the screen is built beside the card, over it.</summary>
    public static Button AddOpenButton(Transform card, float left, float top, float width)
    {
        var button = ContentUi.MakeButton("Controls", card, "Controls", TabColour);
        button.GetComponent<Image>()!.color = TabColour;
        Caption(button).fontSize = 34;
        ContentUi.Place((RectTransform)button.transform, left, top, width, 90f);
        // The opener sits on the button itself and takes the button's parent as the card, so the
        // button must stay a direct child of the card.
        var opener = button.gameObject.AddComponent<ControlsOpener>();
        button.onClick.AddListener(() =>
        {
            AudioManager.instance?.TapSound();
            opener.Open();
        });
        return button;
    }

    /// <summary>Builds the (hidden) screen under <paramref name="parent"/>.</summary>
    public static ControlsView Build(Transform parent)
    {
        ControlSettings.Install();
        var card = ContentUi.Box(Name, parent, UiIcons.RoundedPanel, CardColour);
        card.type = Image.Type.Sliced;
        var crt = card.rectTransform;
        // Anchors and pivot at the centre keep the card in the middle of its parent whatever the
        // parent's size.
        crt.anchorMin = crt.anchorMax = crt.pivot = new Vector2(0.5f, 0.5f);
        crt.anchoredPosition = Vector2.zero;
        crt.sizeDelta = new Vector2(Width, Height);
        var p = card.transform;
        var view = card.gameObject.AddComponent<ControlsView>();

        // Left and top are measured inside the card, here and for the controls below.
        Place(Label("Title", p, "<b>Controls</b>", 52, Ink, TextAnchor.MiddleLeft), 60, 24, 500, 72);
        view.Hint = Label("Hint", p, "", 24, Muted, TextAnchor.MiddleRight);
        Place(view.Hint, 560, 24, 980, 72);

        for (int i = 0; i < ControlActions.Sections.Length; i++)
        {
            var tab = Cell($"Tab{i}", p, ControlActions.Sections[i].title, TabColour, 32);
            Place((RectTransform)tab.transform, 60 + i * 250, 104, 234, 64);
            // The loop variable is shared by all the handlers, so each needs its own copy. Without
            // it every tab would pass the final count, which ShowSection wraps round to the first
            // page.
            int index = i;
            tab.onClick.AddListener(() => view.ShowSection(index, tap: true));
            view.Tabs.Add(tab);
        }

        Place(Label("ActionHeading", p, "Action", 26, Muted, TextAnchor.MiddleLeft), 60, 180, 440, 44);
        Place(Label("KeyHeading", p, "Key / mouse", 26, Muted, TextAnchor.MiddleCenter), 520, 180, 310, 44);
        Place(Label("PadHeading", p, "Gamepad", 26, Muted, TextAnchor.MiddleCenter), 850, 180, 310, 44);

        for (int r = 0; r < RowCount; r++)
        {
            var row = new GameObject($"Row{r}", typeof(RectTransform));
            row.transform.SetParent(p, false);
            // A row spans the card's full width, so its cells use the same left positions as the
            // headings above them. The 6 taken off the height is the gap between rows.
            ContentUi.Place((RectTransform)row.transform, 0, RowTop + r * RowHeight, Width, RowHeight - 6);
            var rv = new ControlsView.Row { Root = row };
            rv.Label = Label("Label", row.transform, "", 30, Ink, TextAnchor.MiddleLeft);
            Place(rv.Label, 60, 0, 450, RowHeight - 6);
            rv.Key = Cell("Key", row.transform, "", CellColour, 28);
            Place((RectTransform)rv.Key.transform, 520, 0, 310, RowHeight - 6);
            rv.Pad = Cell("Pad", row.transform, "", CellColour, 28);
            Place((RectTransform)rv.Pad.transform, 850, 0, 310, RowHeight - 6);
            rv.Note = Label("Note", row.transform, "", 22, Muted, TextAnchor.MiddleLeft);
            Place(rv.Note, 1180, 0, 390, RowHeight - 6);
            // Copied for the same reason as the tab index: Activate must get this row's number,
            // not the loop's final value.
            int rowIndex = r;
            // Column 0 is the key and column 1 the pad; Activate and Refresh rely on these
            // numbers.
            rv.Key.onClick.AddListener(() => view.Activate(rowIndex, 0));
            rv.Pad.onClick.AddListener(() => view.Activate(rowIndex, 1));
            view.Rows.Add(rv);
        }

        const float bar = 910f;
        Place(Label("SensitivityLabel", p, "Look sensitivity", 30, Ink, TextAnchor.MiddleLeft), 60, bar, 280, 70);
        view.SensitivityDown = Cell("SensitivityDown", p, "-", CellColour, 40);
        Place((RectTransform)view.SensitivityDown.transform, 340, bar, 76, 70);
        view.Sensitivity = Label("Sensitivity", p, "", 32, Ink, TextAnchor.MiddleCenter);
        Place(view.Sensitivity, 420, bar, 120, 70);
        view.SensitivityUp = Cell("SensitivityUp", p, "+", CellColour, 40);
        Place((RectTransform)view.SensitivityUp.transform, 544, bar, 76, 70);
        view.InvertY = Cell("InvertY", p, "", CellColour, 30);
        Place((RectTransform)view.InvertY.transform, 650, bar, 270, 70);
        view.Reset = Cell("Reset", p, "Reset to defaults", CellColour, 30);
        Place((RectTransform)view.Reset.transform, 950, bar, 300, 70);
        view.Back = Cell("Back", p, "Back", BackColour, 32);
        Place((RectTransform)view.Back.transform, 1280, bar, 260, 70);
        // The column numbers 0 to 4 must match the switch in ControlsView.Activate, the button
        // array in Refresh and BarColumns, and run left to right so that the arrow keys move as
        // the eye expects.
        view.SensitivityDown.onClick.AddListener(() => view.Activate(ControlsView.BarRow, 0));
        view.SensitivityUp.onClick.AddListener(() => view.Activate(ControlsView.BarRow, 1));
        view.InvertY.onClick.AddListener(() => view.Activate(ControlsView.BarRow, 2));
        view.Reset.onClick.AddListener(() => view.Activate(ControlsView.BarRow, 3));
        view.Back.onClick.AddListener(() => view.Activate(ControlsView.BarRow, 4));

        // While a cell listens, a veil takes every click so the pointer's buttons can be bound too.
        var veil = ContentUi.Box("Waiting", p, UiIcons.White, new Color(0.02f, 0.03f, 0.05f, 0.9f));
        ContentUi.Stretch(veil.rectTransform, 0f);
        var box = ContentUi.Box("Box", veil.transform, UiIcons.RoundedPanel, new Color(0.13f, 0.16f, 0.22f, 1f));
        box.type = Image.Type.Sliced;
        // Centred on the card: 800 - 480 = 320 to 1280. The text and buttons are added after the
        // box, so they are drawn over it.
        ContentUi.Place(box.rectTransform, Width / 2 - 480, 290, 960, 430);
        view.WaitingText = Label("Text", veil.transform, "", 40, Ink, TextAnchor.MiddleCenter);
        ContentUi.Place(view.WaitingText.rectTransform, 100, 330, Width - 200, 200);
        view.Cancel = Cell("Cancel", veil.transform, "Cancel", BackColour, 32);
        Place((RectTransform)view.Cancel.transform, Width / 2 - 330, 600, 300, 80);
        view.Clear = Cell("Clear", veil.transform, "Clear", CellColour, 32);
        Place((RectTransform)view.Clear.transform, Width / 2 + 30, 600, 300, 80);
        // ControlsView.Listen reads the mark on both buttons and expects it to be there. Without
        // it a left click on Cancel could be taken as the new binding.
        view.Cancel.gameObject.AddComponent<HoverMark>();
        view.Clear.gameObject.AddComponent<HoverMark>();
        view.Cancel.onClick.AddListener(() => view.CancelWait());
        view.Clear.onClick.AddListener(() => view.ClearWaiting());
        view.Waiting = veil.gameObject;
        veil.gameObject.SetActive(false);

        // Hidden last, once the view has all its references; ControlsView.Open shows it again.
        card.gameObject.SetActive(false);
        return view;
    }

    /// <summary>A button's label (found also while the card is hidden).</summary>
    public static Text Caption(Button b) => b.transform.Find("Text")!.GetComponent<Text>()!;

    static Button Cell(string name, Transform parent, string caption, Color colour, int size)
    {
        var b = ContentUi.MakeButton(name, parent, caption, colour);
        var text = Caption(b);
        text.fontSize = size;
        return b;
    }

    static Text Label(string name, Transform parent, string text, int size, Color colour, TextAnchor alignment) =>
        ContentUi.Label(name, parent, text, size, colour, alignment);

    static void Place(Text t, float left, float top, float width, float height) => ContentUi.Place(t.rectTransform, left, top, width, height);

    static void Place(RectTransform rt, float left, float top, float width, float height) => ContentUi.Place(rt, left, top, width, height);
}

/// <summary>Knows whether the pointer is over its object, so a click there is not taken as a key to bind.</summary>
public sealed class HoverMark : Component, IPointerEnterHandler, IPointerExitHandler
{
    public bool Over { get; private set; }
    public void OnPointerEnter(PointerEventData eventData) => Over = true;
    public void OnPointerExit(PointerEventData eventData) => Over = false;
    /// <summary>
    /// Hiding the veil clears the mark. Otherwise a button hidden under the pointer could stay
    /// marked, and the next wait would refuse the left mouse button.
    /// </summary>
    protected override void OnDisable() => Over = false;
}

/// <summary>On the Settings card's "Controls" button: builds the screen beside the card on first use and opens it; the card shown again finds it closed.</summary>
public sealed class ControlsOpener : Component
{
    ControlsView? _view;

    public ControlsView View
    {
        get
        {
            // Builds again if the earlier screen has been destroyed, for instance along with its
            // parent.
            if (_view is null || !Object.IsLive(_view))
            {
                var card = transform.parent!;
                // The screen goes beside the card where the card has a parent, so it can cover the
                // card and is not hidden with it. Only a card without a parent holds the screen
                // itself.
                var holder = card.parent ?? card;
                _view = ControlsScreen.Build(holder);
                _view.Card = card.gameObject;
            }
            return _view!;
        }
    }

    public void Open() => View.Open();

    protected override void OnEnable()
    {
        // The screen may still be marked active from before the popup was hidden, but its
        // OnDisable has already dropped the change handler and the Escape route. Closing it makes
        // the next visit go through Open, which sets both up again. It is silent because the
        // player pressed nothing.
        if (_view is not null && Object.IsLive(_view) && _view.gameObject.activeSelf) _view.Close(sound: false);
    }
}
