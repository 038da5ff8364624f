/*
 * Runs in one of two modes, told apart by Listening: null means the player moves about the page, a
 * value means that cell waits for a key. Clicks and Navigate both lead to Activate, which starts a
 * wait or works the bottom bar; Listen then takes the key, and EndWait returns to moving. Refresh
 * redraws everything from InputBindings and the selection, so state is changed first and drawn
 * afterwards. The screen must be shown through Open, which subscribes to binding changes and
 * redirects the popup's Escape; OnDisable undoes both.
 */
using Ironyard.Game.Audio;
using Ironyard.Game.Controls;
using Ironyard.Game.Flow;

namespace Ironyard.Content.Controls;

/// <summary>
/// Runs the controls screen. A cell is chosen with a click, or with the arrow keys / D-pad and
/// Enter / pad A; it then waits for a key (a key cell takes keys and mouse buttons, a pad cell pad
/// buttons) and binds it. Escape or Start cancels the wait; pad B cancels a key cell's wait. Not
/// waiting, Escape and pad B go back to the Settings card. Page Up/Down and LB/RB change the page.
/// The keys are read as pressed, before the bindings, so a rebinding never hides the screen's own keys.
/// </summary>
public sealed class ControlsView : Component
{
    public sealed class Row
    {
        public GameObject Root = null!;
        public Text Label = null!, Note = null!;
        public Button Key = null!, Pad = null!;
        /// <summary>
        /// Null when the current page has fewer actions than there are rows; the row is then
        /// hidden.
        /// </summary>
        public BindingAction? Action;
    }

    /// <summary>The row index of the bar under the list (sensitivity −, +, invert Y, reset, back).</summary>
    public const int BarRow = -1;
    public const float SensitivityStep = 0.1f;
    const int BarColumns = 5;

    public readonly List<Row> Rows = new();
    public readonly List<Button> Tabs = new();
    public Text Hint = null!, Sensitivity = null!, WaitingText = null!;
    public Button SensitivityDown = null!, SensitivityUp = null!, InvertY = null!, Reset = null!, Back = null!, Cancel = null!, Clear = null!;
    public GameObject Waiting = null!;

    /// <summary>The Settings card this screen lies over.</summary>
    public GameObject? Card;

    /// <summary>
    /// Indexes both ControlActions.Sections and Tabs; ShowSection keeps it in range.
    /// </summary>
    public int Section { get; private set; }

    /// <summary>The selected cell: a row of the page (or <see cref="BarRow"/>) and a column.</summary>
    public int SelectedRow { get; private set; }
    public int SelectedColumn { get; private set; }

    /// <summary>The cell listening for a key, if any.</summary>
    public (BindingAction action, BindingDevice device)? Listening { get; private set; }

    /// <summary>
    /// The frame in which the wait began; Listen ignores keys until a later one.
    /// </summary>
    int _listenFrom;
    /// <summary>
    /// The popup's Escape handler, if the parent has one. Without it the screen reads Escape
    /// itself.
    /// </summary>
    CloseOnEscape? _escape;
    /// <summary>
    /// What Escape pressed before this screen took it over, given back in OnDisable.
    /// </summary>
    GameObject? _escapeBefore;

    int RowsShown => Rows.Count(r => r.Action is not null);

    public void Open()
    {
        ControlSettings.Install();
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        Listening = null;
        Waiting.SetActive(false);
        // Escape presses the popup's close control: here it is our Back (or Cancel while listening).
        _escape = transform.parent ? transform.parent!.GetComponent<CloseOnEscape>() : null;
        // Our own buttons are not remembered: if Open is called while the screen is already open,
        // the control is Back, and restoring that later would leave Escape on a hidden button.
        if (_escape is not null && _escape.Control != Back.gameObject && _escape.Control != Cancel.gameObject) _escapeBefore = _escape.Control;
        PointEscapeAt(Back.gameObject);
        // Removing first keeps a single subscription however often Open is called.
        InputBindings.Changed -= Refresh;
        InputBindings.Changed += Refresh;
        ShowSection(0, tap: false);
        Debug.Log("Controls screen opened.");
    }

    public void Close(bool sound = true)
    {
        if (sound) AudioManager.instance?.TapBackSound();
        Listening = null;
        // Deactivating leads to OnDisable, which does the rest of the clean-up.
        gameObject.SetActive(false);
        Debug.Log("Controls screen closed.");
    }

    /// <summary>
    /// The clean-up is here and not in Close because hiding the whole popup disables the screen
    /// without calling Close.
    /// </summary>
    protected override void OnDisable()
    {
        InputBindings.Changed -= Refresh;
        Listening = null;
        if (Waiting) Waiting.SetActive(false);
        if (_escape is not null && Object.IsLive(_escape)) _escape.Control = _escapeBefore;
    }

    bool HasEscapeRoute => _escape is not null && Object.IsLive(_escape);

    void PointEscapeAt(GameObject control)
    {
        if (_escape is not null && Object.IsLive(_escape)) _escape.Control = control;
    }

    public void ShowSection(int index, bool tap)
    {
        if (tap) AudioManager.instance?.TapSound();
        // Wraps both ways, also for negative numbers: with four tabs, -1 gives 3 and 4 gives 0.
        Section = (index % Tabs.Count + Tabs.Count) % Tabs.Count;
        var context = ControlActions.Sections[Section].context;
        var actions = ControlActions.Table.Where(a => a.Context == context).ToList();
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            // Takes the action InputBindings holds under this id, or the table's own entry if it
            // finds none. Rows past the end of the section get null.
            row.Action = i < actions.Count ? InputBindings.Find(actions[i].Id) ?? actions[i] : null;
            row.Root.SetActive(row.Action is not null);
        }
        // The old selection may lie on a row this page does not show, so it starts again at the
        // top left.
        SelectedRow = 0;
        SelectedColumn = 0;
        Refresh();
    }

    /// <summary>Redraws every cell from the bindings: keys, conflicts, the look settings, the selection.</summary>
    public void Refresh()
    {
        for (int t = 0; t < Tabs.Count; t++)
        {
            var ctx = ControlActions.Sections[t].context;
            // Checked for every section, so a tab shows (!) for a clash on a page that is not
            // open.
            bool clash = ControlActions.Table.Any(a => a.Context == ctx && HasConflict(a));
            SetCell(Tabs[t], ControlActions.Sections[t].title + (clash ? " (!)" : ""), t == Section ? ControlsScreen.TabOnColour : ControlsScreen.TabColour, true);
        }
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            if (row.Action is not { } a) continue;
            row.Label.text = a.Label;
            var notes = new List<string>();
            bool conflict = false;
            foreach (var (button, device, col) in new[] { (row.Key, BindingDevice.Keyboard, 0), (row.Pad, BindingDevice.Pad, 1) })
            {
                bool listening = Listening is { } l && l.action.Id == a.Id && l.device == device;
                bool selected = SelectedRow == i && SelectedColumn == col;
                // No default key means this device cannot be bound for the action: the cell shows
                // the action's note, or nothing, and is disabled.
                if (a.Default(device) == KeyCode.None)
                {
                    string note = device == BindingDevice.Pad ? a.PadNote ?? "" : a.KeyNote ?? "";
                    SetCell(button, note, selected ? ControlsScreen.SelectedColour : ControlsScreen.FixedColour, false);
                    continue;
                }
                // Fixed actions show their default and are not checked for conflicts.
                var key = a.Fixed ? a.Default(device) : InputBindings.Get(a.Id, device);
                var clashes = a.Fixed ? new List<BindingAction>() : InputBindings.Conflicts(a.Id, device);
                conflict |= clashes.Count > 0;
                foreach (var c in clashes) notes.Add($"Also {c.Label}{Where(c, a)}");
                // The first match wins: selection hides the conflict colour, but the note beside
                // the row still names the clash.
                var colour = listening || selected ? ControlsScreen.SelectedColour
                    : a.Fixed ? ControlsScreen.FixedColour
                    : clashes.Count > 0 ? ControlsScreen.ConflictColour
                    : ControlsScreen.CellColour;
                SetCell(button, listening ? "..." : ControlActions.KeyName(key), colour, !a.Fixed);
                // Actions sharing the button by design are listed only when there is no real
                // conflict to report.
                if (!a.Fixed && clashes.Count == 0)
                    foreach (var linked in InputBindings.Linked(a, device))
                        notes.Add($"Pad shared with {linked.Label}");
            }
            if (a.Fixed && a.Default(BindingDevice.Keyboard) != KeyCode.None) notes.Add("Always Escape / Start");
            row.Note.text = string.Join("; ", notes);
            row.Note.color = conflict ? ControlsScreen.WarnInk : ControlsScreen.Muted;
        }

        // The invariant culture keeps the decimal point, for example 1.2 and not 1,2, in every
        // language setting.
        Sensitivity.text = InputBindings.MouseSensitivity.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        var bar = new[] { SensitivityDown, SensitivityUp, InvertY, Reset, Back };
        for (int c = 0; c < bar.Length; c++)
        {
            var idle = c == 4 ? ControlsScreen.BackColour : ControlsScreen.CellColour;
            var caption = c switch { 0 => "-", 1 => "+", 2 => InputBindings.InvertY ? "Invert Y: On" : "Invert Y: Off", 3 => "Reset to defaults", _ => "Back" };
            SetCell(bar[c], caption, SelectedRow == BarRow && SelectedColumn == c ? ControlsScreen.SelectedColour : idle, true);
        }

        Hint.text = Listening is null
            ? "Click a cell (or Enter / pad A), then press the new key.\nArrows or D-pad move; Page Up/Down or LB/RB turn the page."
            : "Escape cancels.";
        if (Listening is { } w)
            WaitingText.text = $"Press the new {(w.device == BindingDevice.Pad ? "pad button" : "key or mouse button")} for <b>{w.action.Label}</b>\n" +
                               (w.device == BindingDevice.Pad ? "Start or Escape cancels" : "Escape or pad B cancels");
    }

    /// <summary>
    /// Names the other action's section only when it differs from this one, as that action is then
    /// not on the page in view.
    /// </summary>
    static string Where(BindingAction other, BindingAction mine) =>
        other.Context == mine.Context ? "" : $" ({ControlActions.SectionTitle(other.Context)})";

    static bool HasConflict(BindingAction a) =>
        !a.Fixed && (InputBindings.Conflicts(a.Id, BindingDevice.Keyboard).Count > 0 || InputBindings.Conflicts(a.Id, BindingDevice.Pad).Count > 0);

    static void SetCell(Button b, string caption, Color colour, bool interactable)
    {
        b.GetComponent<Image>()!.color = colour;
        var t = ControlsScreen.Caption(b);
        t.text = $"<b>{caption}</b>";
        t.color = interactable ? Color.white : ControlsScreen.Muted;
        b.interactable = interactable;
    }

    /// <summary>Does what the cell does: a binding cell starts listening, the bar's buttons act.</summary>
    public void Activate(int row, int column)
    {
        // A click that still arrives during a wait must not move the selection or start another
        // wait.
        if (Listening is not null) return;
        SelectedRow = row;
        SelectedColumn = column;
        if (row == BarRow)
        {
            switch (column)
            {
                // Rounding to tenths stops float errors from building up over repeated steps.
                case 0: InputBindings.MouseSensitivity = MathF.Round((InputBindings.MouseSensitivity - SensitivityStep) * 10f) / 10f; break;
                case 1: InputBindings.MouseSensitivity = MathF.Round((InputBindings.MouseSensitivity + SensitivityStep) * 10f) / 10f; break;
                case 2: InputBindings.InvertY = !InputBindings.InvertY; break;
                case 3: InputBindings.ResetToDefaults(); break;
                // Returns at once because Close plays its own sound and the screen is now hidden.
                case 4: Close(); return;
            }
            AudioManager.instance?.TapSound();
            Refresh();
            return;
        }
        if (row < 0 || row >= Rows.Count || Rows[row].Action is not { } a) return;
        var device = column == 1 ? BindingDevice.Pad : BindingDevice.Keyboard;
        // A disabled button takes no clicks, but the keyboard can still select such a cell and
        // press Enter on it. It is then only redrawn.
        if (a.Fixed || a.Default(device) == KeyCode.None) { Refresh(); return; }
        AudioManager.instance?.TapSound();
        Listening = (a, device);
        // A cell chosen in frame 500 reads keys from frame 501 on.
        _listenFrom = Time.frameCount;
        Waiting.SetActive(true);
        Waiting.transform.SetAsLastSibling();
        // From now on the popup's Escape cancels the wait and does not leave the screen.
        PointEscapeAt(Cancel.gameObject);
        Refresh();
    }

    public void CancelWait()
    {
        if (Listening is null) return;
        AudioManager.instance?.TapBackSound();
        EndWait();
    }

    /// <summary>Leaves the listening cell without a key.</summary>
    public void ClearWaiting()
    {
        if (Listening is not { } w) return;
        // Ends the wait first, so that a redraw caused by the change no longer shows the cell as
        // listening; w still holds the cell. There is no Refresh after Unbind, so the emptied cell
        // is redrawn through InputBindings.Changed.
        EndWait();
        InputBindings.Unbind(w.action.Id, w.device);
    }

    /// <summary>
    /// Shared by every way out of a wait that keeps the screen open; it also points Escape at Back
    /// again.
    /// </summary>
    void EndWait()
    {
        Listening = null;
        Waiting.SetActive(false);
        PointEscapeAt(Back.gameObject);
        Refresh();
    }

    protected override void Update()
    {
        // Only one mode runs per frame, so the pad B press that cancels a wait does not also close
        // the screen.
        if (Listening is { } w) { Listen(w.action, w.device); return; }
        Navigate();
    }

    void Listen(BindingAction action, BindingDevice device)
    {
        // The press that chose the cell is not the key to bind.
        if (Time.frameCount <= _listenFrom) return;
        // Over a popup Escape reaches Cancel through the popup's close control; on its own the screen takes it.
        if (!HasEscapeRoute && InputBindings.GetPhysicalKeyDown(KeyCode.Escape)) { CancelWait(); return; }
        // Only for key cells: in a pad cell, B is itself a button that may be bound.
        if (device == BindingDevice.Keyboard && InputBindings.GetPhysicalKeyDown(KeyCode.JoystickButton1)) { CancelWait(); return; }
        bool overButton = Cancel.GetComponent<HoverMark>()!.Over || Clear.GetComponent<HoverMark>()!.Over;
        // Takes the first pressed key this device may use. Over Cancel or Clear the left button is
        // left out, so the click works the button; elsewhere on the veil it can be bound.
        var key = InputBindings.FirstPhysicalKeyDown(k =>
            InputBindings.CanBind(device, k, out _) && !(overButton && k == KeyCode.Mouse0));
        if (key == KeyCode.None) return;
        // As in ClearWaiting, the wait ends before the binding changes, and the new key is drawn
        // through InputBindings.Changed. The sound plays only if Rebind accepts the key.
        EndWait();
        if (InputBindings.Rebind(action.Id, device, key)) AudioManager.instance?.TapSound();
    }

    void Navigate()
    {
        // Where the popup handles Escape it already presses Back, so reading the key here too
        // would act twice on one press.
        if (InputBindings.GetPhysicalKeyDown(KeyCode.JoystickButton1) || (!HasEscapeRoute && Down(KeyCode.Escape))) { Close(); return; }
        if (Down(KeyCode.PageDown) || Down(KeyCode.JoystickButton5)) { ShowSection(Section + 1, tap: true); return; }
        if (Down(KeyCode.PageUp) || Down(KeyCode.JoystickButton4)) { ShowSection(Section - 1, tap: true); return; }

        int rows = RowsShown;
        int row = SelectedRow, col = SelectedColumn;
        // The bar comes after the last row and the list wraps through it: with 8 rows, Down goes
        // from 7 to the bar and then to 0.
        if (Down(KeyCode.DownArrow)) { row = row == BarRow ? 0 : row + 1; if (row >= rows) row = BarRow; }
        // Up from row 0 gives -1, which is the bar, and Up from the bar gives the last row shown.
        if (Down(KeyCode.UpArrow)) { row = row == BarRow ? rows - 1 : row - 1; if (row < 0 && SelectedRow != BarRow) row = BarRow; }
        int columns = row == BarRow ? BarColumns : 2;
        if (Down(KeyCode.RightArrow)) col++;
        if (Down(KeyCode.LeftArrow)) col--;
        // Columns stop at the ends, and the limit is that of the new row: going up from Back,
        // column 4, lands on column 1, the pad cell.
        col = Math.Clamp(col, 0, columns - 1);
        if (row != SelectedRow || col != SelectedColumn)
        {
            SelectedRow = row;
            SelectedColumn = col;
            Refresh();
        }
        // Runs after the move, so an arrow and Enter pressed in the same frame act on the newly
        // selected cell.
        if (Down(KeyCode.Return) || Down(KeyCode.KeypadEnter) || Down(KeyCode.JoystickButton0)) Activate(SelectedRow, SelectedColumn);
    }

    static bool Down(KeyCode key) => InputBindings.GetPhysicalKeyDown(key);
}
