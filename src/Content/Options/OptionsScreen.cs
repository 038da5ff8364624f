/*
 * Lays an options panel over a settings card and edits the shared game settings from it.
 * AddOpenButton makes the card's button and, at the same time, the hidden panel, whose rows pair a
 * function that reads a setting with one that steps it. Arrow buttons and keys meet in Select and
 * Step, which work on the row at _selected; the step goes through GameSettings.Change, and Refresh
 * then repaints the rows from the current settings. While the panel is enabled it also repaints on
 * GameSettings.changed. Open and Back must stay a pair, since they also switch which button Escape
 * presses.
 */
using System.Globalization;
using Ironyard.Content.Ui;
using Ironyard.Game.Audio;
using Ironyard.Game.Flow;
using Ironyard.Game.Options;
using GameSettings = Ironyard.Game.Options.Options;

namespace Ironyard.Content.Options;

/// <summary>
/// "Display & Sound", opened from the Settings card: a panel laid over the card in the same
/// popup, two columns of rows (display on the left, sound and the rest on the right), each a
/// left/right chooser; the volumes show a bar. Every change applies and is saved at once.
/// Mouse: the arrows. Keyboard and pad: Up/Down (D-pad) pick a row, Left/Right change it,
/// Return (A) steps a choice on or presses Back; Escape (B) goes back to the Settings card.
/// Paths from the popup: "OptionsPanel/&lt;Row&gt;/Left", ".../Right", ".../Value", "OptionsPanel/Back".
/// </summary>
public sealed class OptionsScreen : Component
{
    public const string PanelName = "OptionsPanel";
    public const string OpenButtonName = "DisplaySound";
    public const string Title = "Display & Sound";
    /// <summary>
    /// Handed to CloseOnEscape together with the popup, so it must match the names of the objects
    /// under that popup; renaming the card or its button means changing this too.
    /// </summary>
    public const string SettingsClosePath = "SettingsPanel/Close";
    public const string BackPath = PanelName + "/Back";
    public const KeyCode PadAccept = KeyCode.JoystickButton0, PadBack = KeyCode.JoystickButton1;

    static readonly Color PanelColour = new(0.07f, 0.09f, 0.13f, 1f);
    static readonly Color Ink = new(0.94f, 0.95f, 0.97f);
    static readonly Color Muted = new(0.66f, 0.71f, 0.78f);
    static readonly Color Idle = new(0.22f, 0.25f, 0.31f);
    static readonly Color Arrow = new(0.30f, 0.33f, 0.40f);
    static readonly Color Focus = new(1f, 0.72f, 0.16f);
    static readonly Color FocusRow = new(0.62f, 0.46f, 0.12f);
    static readonly Color BarColour = new(0.20f, 0.68f, 0.36f, 0.85f);
    static readonly Color BackColour = new(0.22f, 0.48f, 0.86f);

    sealed class Row
    {
        /// <summary>
        /// AddRow fills name, frame, value, show and step before the row joins the list, so Refresh
        /// can use them without null checks.
        /// </summary>
        public string name = "";
        public Image frame = null!;
        public Text value = null!;
        /// <summary>
        /// Stays null, like level, on rows that are plain choosers; AddSlider sets both.
        /// </summary>
        public Image? bar;
        public Func<string> show = () => "";
        public Func<float>? level;
        /// <summary>
        /// Receives -1 for left and +1 for right or Return; the on/off rows ignore the sign and
        /// just flip.
        /// </summary>
        public Action<int> step = _ => { };
    }

    readonly List<Row> _rows = new();
    GameObject? _back;
    Transform? _popup;
    /// <summary>
    /// Runs from 0 to _rows.Count inclusive. The top value has no entry in _rows, so check it
    /// before indexing.
    /// </summary>
    int _selected;

    /// <summary>The row the keyboard or pad is on (the last index is Back).</summary>
    public int selected => _selected;

    /// <summary>The Settings card's button that opens the screen; the screen is built beside the card.</summary>
    public static Button AddOpenButton(Transform card, float left, float top, float width)
    {
        var button = ContentUi.MakeButton(OpenButtonName, card, Title, new Color(0.36f, 0.30f, 0.62f));
        ContentUi.Place((RectTransform)button.transform, left, top, width, 90f);
        Caption(button).fontSize = 30;
        // A card with no parent hosts the panel itself; otherwise the panel becomes the card's
        // sibling and can be drawn over it.
        var popup = card.parent ?? card;
        var screen = Build(popup);
        button.onClick.AddListener(() =>
        {
            AudioManager.instance?.TapSound();
            screen.Open();
        });
        return button;
    }

    static OptionsScreen Build(Transform popup)
    {
        var panel = ContentUi.Box(PanelName, popup, UiIcons.RoundedPanel, PanelColour);
        panel.type = Image.Type.Sliced;
        var prt = panel.rectTransform;
        prt.anchorMin = prt.anchorMax = prt.pivot = new Vector2(0.5f, 0.5f);
        // Below the top bar (coins and gems stay in view over every popup).
        prt.anchoredPosition = new Vector2(0f, -45f);
        prt.sizeDelta = new Vector2(1560f, 870f);
        var p = panel.transform;
        // The component may be enabled as it is added, before it has rows or a Back button;
        // Refresh copes with both.
        var screen = panel.gameObject.AddComponent<OptionsScreen>();
        screen._popup = popup;

        var gear = ContentUi.Box("Icon", p, UiIcons.Gear, Ink);
        gear.raycastTarget = false;
        ContentUi.Place(gear.rectTransform, 50, 26, 60, 60);
        ContentUi.Place(ContentUi.Label("Title", p, $"<b>{Title}</b>", 50, Ink, TextAnchor.MiddleLeft).rectTransform, 128, 20, 900, 72);

        // Rows come before the Back button because the index that stands for Back is the final row
        // count.
        screen.AddRows(p);

        var back = ContentUi.MakeButton("Back", p, "Back", BackColour);
        // Centred on the 1560 wide panel: 645 + 270 / 2 = 780.
        ContentUi.Place((RectTransform)back.transform, 645, 762, 270, 84);
        Caption(back).fontSize = 34;
        back.onClick.AddListener(() =>
        {
            AudioManager.instance?.TapBackSound();
            screen.Back();
        });
        screen._back = back.gameObject;

        panel.gameObject.SetActive(false);
        // The popup shown again starts on the Settings card, whatever was open when it closed.
        popup.gameObject.AddComponent<OptionsReset>().screen = screen;
        return screen;
    }

    void AddRows(Transform p)
    {
        // Reads the current settings at each call. A settings object captured here instead would
        // leave the rows showing old values if the current one were replaced.
        static GameOptions O() => GameSettings.current;
        static string OnOff(bool on) => on ? "On" : "Off";

        // The choice wraps round: Left from Windowed gives Borderless, and Right from Borderless
        // gives Windowed.
        AddRow(p, 0, 0, "WindowMode", "Window mode",
            () => O().WindowMode switch { WindowMode.Fullscreen => "Fullscreen", WindowMode.Borderless => "Borderless", _ => "Windowed" },
            d => GameSettings.Change(o => o.WindowMode = Cycle(new[] { WindowMode.Windowed, WindowMode.Fullscreen, WindowMode.Borderless }, o.WindowMode, d)));
        AddRow(p, 0, 1, "Resolution", "Resolution",
            () => O().WindowMode == WindowMode.Borderless ? "Monitor size" : Size(O()),
            d => GameSettings.Change(o =>
            {
                // A borderless window is the monitor's size: nothing to choose.
                if (o.WindowMode == WindowMode.Borderless) return;
                var sizes = Sizes(o);
                // IndexOf gives -1 when the current size is not in the list; the step then counts
                // from the first entry. Unlike the window mode, the result is clamped, so stepping
                // past either end stays there. The list must not be empty, or Clamp would get a
                // maximum of -1 and throw.
                int i = sizes.IndexOf((o.Width, o.Height));
                var s = sizes[Math.Clamp((i < 0 ? 0 : i) + d, 0, sizes.Count - 1)];
                (o.Width, o.Height) = s;
            }));
        AddRow(p, 0, 2, "VSync", "Vsync", () => OnOff(O().VSync), _ => GameSettings.Change(o => o.VSync = !o.VSync));
        // A cap of 0 or below reads as "Unlimited".
        AddRow(p, 0, 3, "FrameCap", "Frame cap",
            () => O().FrameCap > 0 ? $"{O().FrameCap} fps" : "Unlimited",
            d => GameSettings.Change(o => o.FrameCap = Cycle(GameOptions.FrameCaps, o.FrameCap, d)));
        AddRow(p, 0, 4, "FieldOfView", "Field of view",
            () => O().FieldOfView.ToString(CultureInfo.InvariantCulture) + "°",
            d => GameSettings.Change(o => o.FieldOfView = Math.Clamp(o.FieldOfView + d * GameOptions.FieldOfViewStep, GameOptions.MinFieldOfView, GameOptions.MaxFieldOfView)));

        AddSlider(p, 0, "MasterVolume", "Master volume", () => O().MasterVolume, (o, v) => o.MasterVolume = v);
        AddSlider(p, 1, "MusicVolume", "Music volume", () => O().MusicVolume, (o, v) => o.MusicVolume = v);
        AddSlider(p, 2, "EffectsVolume", "Effects volume", () => O().EffectsVolume, (o, v) => o.EffectsVolume = v);
        AddRow(p, 1, 3, "Subtitles", "Subtitles", () => OnOff(O().Subtitles), _ => GameSettings.Change(o => o.Subtitles = !o.Subtitles));
        AddRow(p, 1, 4, "PauseOnFocusLoss", "Pause and mute when the window loses focus",
            () => OnOff(O().PauseOnFocusLoss), _ => GameSettings.Change(o => o.PauseOnFocusLoss = !o.PauseOnFocusLoss));
    }

    // Found by name: the card is built inside an inactive popup, where a search of active children finds nothing.
    static Text Caption(Button b) => b.transform.Find("Text")!.GetComponent<Text>()!;

    static string Size(GameOptions o) => $"{o.Width}×{o.Height}";

    static List<(int w, int h)> Sizes(GameOptions o)
    {
        // With no display backend the monitor size is passed on as 0 by 0, alongside the size now
        // set.
        var d = Display.backend;
        return Display.Resolutions(d?.monitorWidth ?? 0, d?.monitorHeight ?? 0, (o.Width, o.Height));
    }

    /// <summary>
    /// Steps through the values and wraps at both ends. A current value that is not among them
    /// counts as the first. The array must have at least one entry, since the remainder by zero
    /// throws.
    /// </summary>
    static T Cycle<T>(T[] values, T current, int d)
    {
        int i = Array.IndexOf(values, current);
        if (i < 0) i = 0;
        // In C# the remainder keeps the sign of the left side, hence the second round: with 3
        // values, i = 0 and d = -1 it goes -1, then +3 = 2, the last entry.
        return values[((i + d) % values.Length + values.Length) % values.Length];
    }

    void AddSlider(Transform p, int index, string name, string caption, Func<float> get, Action<GameOptions, float> set)
    {
        // Moves in tenths and snaps to them: 0.7 stepped right is 7 + 1 = 8, so 0.8. From 0.75 it
        // is 8.5, which Round takes to the even 8, again 0.8. The clamp holds the ends at 0 and 1.
        var row = AddRow(p, 1, index, name, caption, () => GameOptions.Percent(get()),
            d => GameSettings.Change(o => set(o, Math.Clamp(MathF.Round(get() * 10f + d) / 10f, 0f, 1f))));
        var bar = ContentUi.Box("Bar", row.frame.transform, UiIcons.White, BarColour);
        bar.raycastTarget = false;
        ContentUi.Stretch(bar.rectTransform, 8f);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        // First among the frame's children, so the bar is drawn behind the percentage text that
        // AddRow has already put there.
        bar.transform.SetSiblingIndex(0);
        row.bar = bar;
        row.level = get;
    }

    Row AddRow(Transform p, int column, int index, string name, string caption, Func<string> show, Action<int> step)
    {
        // Two 690 wide columns leave 60 free at either side of the panel (810 + 690 = 1500 of
        // 1560). The fifth row starts at 112 + 4 * 128 = 624 and ends at 746, just above Back at
        // 762; a sixth would run into it.
        float left = column == 0 ? 60f : 810f, top = 112f + index * 128f;
        var root = new GameObject(name, typeof(RectTransform));
        root.transform.SetParent(p, false);
        ContentUi.Place((RectTransform)root.transform, left, top, 690f, 122f);
        ContentUi.Place(ContentUi.Label("Label", root.transform, caption, 30, Muted, TextAnchor.MiddleLeft).rectTransform, 0, 0, 690, 42);

        var row = new Row { name = name, show = show, step = step };
        // Taken before the row is added, so it equals the index the row is about to get. The arrow
        // handlers select that index first, because Step acts on whichever row is selected.
        int at = _rows.Count;
        ArrowButton(root.transform, "Left", "<", 0f, () => { Select(at); Step(-1); });
        var frame = ContentUi.Box("Value", root.transform, UiIcons.RoundedPanel, Idle);
        frame.type = Image.Type.Sliced;
        frame.pixelsPerUnitMultiplier = 2f;
        ContentUi.Place(frame.rectTransform, 96, 44, 498, 76);
        var text = ContentUi.Label("Text", frame.transform, "", 34, Color.white, TextAnchor.MiddleCenter);
        ContentUi.Stretch(text.rectTransform, 0f);
        text.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(1.5f, -1.5f);
        ArrowButton(root.transform, "Right", ">", 612f, () => { Select(at); Step(+1); });
        row.frame = frame;
        row.value = text;
        _rows.Add(row);
        return row;
    }

    static void ArrowButton(Transform parent, string name, string glyph, float left, Action click)
    {
        var b = ContentUi.MakeButton(name, parent, glyph, Arrow);
        ContentUi.Place((RectTransform)b.transform, left, 44, 78, 76);
        Caption(b).fontSize = 40;
        b.onClick.AddListener(() =>
        {
            AudioManager.instance?.TapSound();
            click();
        });
    }

    // ---- open and back ----------------------------------------------------------------

    public void Open()
    {
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        _selected = 0;
        // Escape (and the pad's Start) presses this screen's Back while it is open, not the card's Close.
        if (_popup) CloseOnEscape.Mark(_popup!.gameObject, BackPath);
        // Activating the panel may already have refreshed it, but with the previous selection;
        // this moves the highlight to the first row.
        Refresh();
        Debug.Log($"{Title} opened.");
    }

    public void Back()
    {
        // A hidden panel must leave the Escape target alone, so nothing happens on a second call.
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        if (_popup) CloseOnEscape.Mark(_popup!.gameObject, SettingsClosePath);
        Debug.Log($"{Title} closed: back to Settings.");
    }

    protected override void OnEnable()
    {
        // Paired with OnDisable, so a hidden panel does no work on changes. The refresh that
        // follows picks up whatever changed meanwhile.
        GameSettings.changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => GameSettings.changed -= Refresh;

    void Refresh()
    {
        for (int i = 0; i < _rows.Count; i++)
        {
            var r = _rows[i];
            r.value.text = $"<b>{r.show()}</b>";
            // The fill amount is the volume itself, from 0 to 1.
            if (r.bar) r.bar!.fillAmount = r.level?.Invoke() ?? 0f;
            r.frame.color = i == _selected ? FocusRow : Idle;
        }
        if (_back && _back!.GetComponent<Image>() is { } img) img.color = _selected == _rows.Count ? Focus : BackColour;
    }


    void Select(int index)
    {
        // The upper bound is the count, not the count less one, because that index is Back.
        _selected = Math.Clamp(index, 0, _rows.Count);
        Refresh();
    }

    void Step(int d)
    {
        // Back has nothing to step, so the call then just repaints.
        if (_selected < _rows.Count) _rows[_selected].step(d);
        Refresh();
    }

    /// <summary>
    /// Ten rows and Back make eleven stops. Up adds 10 instead of subtracting 1, which keeps the
    /// remainder positive: from row 0, (0 + 10) % 11 = 10, which is Back; Down from there gives 0.
    /// </summary>
    protected override void Update()
    {
        // Rows run down the left column, then the right, then Back: Up/Down walk that order.
        if (Input.GetKeyDown(KeyCode.DownArrow)) { AudioManager.instance?.TapSound(); Select((_selected + 1) % (_rows.Count + 1)); }
        else if (Input.GetKeyDown(KeyCode.UpArrow)) { AudioManager.instance?.TapSound(); Select((_selected + _rows.Count) % (_rows.Count + 1)); }
        else if (Input.GetKeyDown(KeyCode.LeftArrow) && _selected < _rows.Count) { AudioManager.instance?.TapSound(); Step(-1); }
        else if (Input.GetKeyDown(KeyCode.RightArrow) && _selected < _rows.Count) { AudioManager.instance?.TapSound(); Step(+1); }
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(PadAccept))
        {
            // Back is pressed through its button, whose own listener plays the back sound, so no
            // tap sound is played here.
            if (_selected == _rows.Count) { if (_back) CloseOnEscape.Click(_back!); }
            else { AudioManager.instance?.TapSound(); Step(+1); }
        }
        else if (Input.GetKeyDown(PadBack) && _back) CloseOnEscape.Click(_back!);
    }

    /// <summary>On the Settings popup's root: each time it shows, the Settings card is what shows.</summary>
    sealed class OptionsReset : Component
    {
        /// <summary>
        /// Set just after the component is added, so OnEnable may run while it is still null.
        /// </summary>
        public OptionsScreen? screen;

        protected override void OnEnable()
        {
            // Hiding the popup leaves the panel's own active flag set, and that flag tells that
            // the panel was open. Back then hides it and points Escape at the card's Close again.
            if (screen && screen!.gameObject.activeSelf) screen.Back();
        }
    }
}
