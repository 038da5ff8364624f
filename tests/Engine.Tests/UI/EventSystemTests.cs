/*
 * Drives the UI event system with a simulated pointer and keyboard and checks which object gets
 * which event, and in what order. Tests place boxes on a canvas centred at (960, 540), move, press
 * and release at screen positions, then look at component state or at one string log shared by the
 * recorders and drag helpers, which makes order across objects testable. Tile and Slot work as a
 * pair: the slot's drop handler marks the tile as taken, and the tile's end-of-drag handler reads
 * that mark to decide whether to go home.
 */
namespace Ironyard.Engine.Tests.UI;

public class EventSystemTests : IDisposable
{
    readonly UiFixture _f = new();
    readonly List<string> _log = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes into the shared log, so events on several recorded boxes form one sequence.
    /// </summary>
    EventRecorder Recorded(Image img)
    {
        var r = img.gameObject.AddComponent<EventRecorder>();
        r.Log = _log;
        return r;
    }

    [Fact]
    public void The_top_most_raycast_target_is_hit_across_canvases_and_siblings()
    {
        // The boxes are stacked at the centre, later siblings above. The smallest is on top but is
        // no raycast target, so the hit falls to LaterSibling, which reaches 100 units sideways;
        // at +120 the point is still inside Under, which reaches 150.
        var under = UiFixture.Box("Under", _f.Canvas.transform, Vector2.zero, new Vector2(300, 300));
        var later = UiFixture.Box("LaterSibling", _f.Canvas.transform, Vector2.zero, new Vector2(200, 200));
        var passThrough = UiFixture.Box("NotATarget", _f.Canvas.transform, Vector2.zero, new Vector2(100, 100));
        passThrough.raycastTarget = false;
        var centre = new Vector2(960, 540);

        Assert.Same(later.gameObject, UiSystem.Raycast(centre));
        Assert.Same(under.gameObject, UiSystem.Raycast(centre + new Vector2(120, 0))); // outside the later one

        var overlay = _f.NewCanvas("Overlay", 10);
        var popup = UiFixture.Box("Popup", overlay.transform, Vector2.zero, new Vector2(50, 50));
        var behind = _f.NewCanvas("Behind", -5); // made last, but sorted below
        UiFixture.Box("Hidden", behind.transform, Vector2.zero, new Vector2(500, 500));
        Assert.Same(popup.gameObject, UiSystem.Raycast(centre));

        // Three ways to take the popup out of hit testing: its group lets rays pass, the object is
        // inactive, or its canvas is disabled. Each is tried with the other two undone, so one
        // cause at a time sends the hit to LaterSibling.
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Assert.Same(later.gameObject, UiSystem.Raycast(centre));
        group.blocksRaycasts = true;
        popup.gameObject.SetActive(false);
        Assert.Same(later.gameObject, UiSystem.Raycast(centre));
        overlay.enabled = false;
        popup.gameObject.SetActive(true);
        Assert.Same(later.gameObject, UiSystem.Raycast(centre));

        var results = new List<RaycastResult>();
        // Results run from top to bottom. Popup is missing because its canvas is still disabled,
        // NotATarget because it takes no hits, and Hidden comes last through its canvas order of
        // -5.
        UiSystem.RaycastAll(centre, results);
        Assert.Equal(new[] { "LaterSibling", "Under", "Hidden" }, results.Select(r => r.gameObject!.name));
    }

    [Fact]
    public void A_click_is_enter_down_up_click_on_the_pressed_object()
    {
        var button = UiFixture.Box("Button", _f.Canvas.transform, Vector2.zero, new Vector2(200, 80));
        Recorded(button);
        var label = UiFixture.Box("Label", button.transform, Vector2.zero, new Vector2(100, 40)); // a child catches the hit; the event bubbles up
        var clicks = 0;
        button.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);

        _f.MoveTo(UiFixture.CentreOf(label));
        _f.Press();
        _f.Release();
        _f.MoveTo(new Vector2(10, 10));

        Assert.Equal(new[] { "Button:enter", "Button:down", "Button:up", "Button:click", "Button:exit" }, _log);
        Assert.Equal(1, clicks);
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void Releasing_away_from_the_pressed_object_gives_up_but_no_click()
    {
        var a = UiFixture.Box("A", _f.Canvas.transform, new Vector2(-300, 0), new Vector2(200, 80));
        var b = UiFixture.Box("B", _f.Canvas.transform, new Vector2(300, 0), new Vector2(200, 80));
        Recorded(a);
        Recorded(b);
        _f.MoveTo(UiFixture.CentreOf(a));
        _f.Press();
        // The up event still goes to A, which took the press, although the pointer is now over B.
        // A click needs press and release on the same object, so neither box gets one.
        _f.MoveTo(UiFixture.CentreOf(b));
        _f.Release();

        Assert.Equal(new[] { "A:enter", "A:down", "A:exit", "B:enter", "A:up" }, _log);
    }

    [Fact]
    public void A_disabled_button_takes_the_press_but_does_not_click()
    {
        var img = UiFixture.Box("Button", _f.Canvas.transform, Vector2.zero, new Vector2(200, 80));
        var button = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var group = _f.Canvas.gameObject.AddComponent<CanvasGroup>();
        // The group sits on the canvas, so the button is disabled through an ancestor and not by a
        // setting of its own.
        group.interactable = false;

        _f.MoveTo(UiFixture.CentreOf(img));
        _f.Press();
        _f.Release();
        _f.H.Advance(0.2f); // the tint fades in over a tenth of a second
        Assert.Equal(0, clicks);
        MathTests.MathAssert.Near(ColorBlock.defaultColorBlock.disabledColor, img.CurrentTint(), 1e-3f);

        // The pointer has not moved, so the same spot now clicks. A count of 1 also shows that the
        // refused press was not kept for later.
        group.interactable = true;
        _f.Press();
        _f.Release();
        Assert.Equal(1, clicks);
    }

    /// <summary>A tile as the inventory screen drags it: it stops catching hits while dragged and returns when nobody took it.</summary>
    sealed class Tile : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = null!;
        /// <summary>
        /// Cleared when a drag begins, set by Slot.OnDrop, and read by OnEndDrag.
        /// </summary>
        public bool Dropped;
        /// <summary>
        /// Left false, the dragged tile lets rays through to the slot beneath; true makes the tile
        /// itself the hit on release.
        /// </summary>
        public bool KeepCatchingHits;
        Vector3 _start;
        Transform? _home;

        public void OnPointerDown(PointerEventData e) => Log.Add("tile:down");
        public void OnPointerUp(PointerEventData e) => Log.Add("tile:up");

        public void OnBeginDrag(PointerEventData e)
        {
            Log.Add("tile:begin");
            Dropped = false;
            // Parent and position are saved before the reparenting below changes them. SetParent
            // with true keeps the world position, so the tile does not jump.
            _home = transform.parent;
            _start = transform.position;
            // Dragged above everything, as the inventory moves it under a temporary top-level object.
            transform.SetParent(transform.root, true);
            transform.SetAsLastSibling();
            GetComponent<Image>()!.raycastTarget = KeepCatchingHits;
        }

        public void OnDrag(PointerEventData e)
        {
            // A run of drag events is logged as one entry, so the expected logs do not depend on
            // how many moves the pointer makes.
            if (Log.Count == 0 || Log[^1] != "tile:drag") Log.Add("tile:drag");
            transform.position = new Vector3(e.position.x, e.position.y, 0);
        }

        public void OnEndDrag(PointerEventData e)
        {
            Log.Add("tile:end");
            // An untaken tile goes back to its old parent first and then to the saved world
            // position. Hits are switched on again in both outcomes, otherwise the tile could not
            // be picked up a second time.
            if (!Dropped)
            {
                transform.SetParent(_home, true);
                transform.position = _start;
            }
            GetComponent<Image>()!.raycastTarget = true;
        }
    }

    sealed class Slot : Component, IDropHandler
    {
        public List<string> Log = null!;

        public void OnDrop(PointerEventData e)
        {
            Log.Add($"{name}:drop");
            // The drop is logged even when the dragged object is missing or has no Tile; the slot
            // then does nothing more.
            if (e.pointerDrag?.GetComponent<Tile>() is not { } tile) return;
            tile.Dropped = true;
            // The tile's world position is not kept here; the zero anchoredPosition that follows
            // puts it at the slot's centre.
            tile.transform.SetParent(transform, false);
            ((RectTransform)tile.transform).anchoredPosition = Vector2.zero;
        }
    }

    (Tile tile, Image slotA, Image slotB) DragScene(bool keepCatchingHits = false)
    {
        // The slot centres are at x 660 and 1260 on the screen. The tile, 100 units in a 120-unit
        // slot, covers SlotA's centre, so a press there lands on the tile.
        var slotA = UiFixture.Box("SlotA", _f.Canvas.transform, new Vector2(-300, 0), new Vector2(120, 120));
        var slotB = UiFixture.Box("SlotB", _f.Canvas.transform, new Vector2(300, 0), new Vector2(120, 120));
        slotA.gameObject.AddComponent<Slot>().Log = _log;
        slotB.gameObject.AddComponent<Slot>().Log = _log;
        var tileImg = UiFixture.Box("Tile", slotA.transform, Vector2.zero, new Vector2(100, 100));
        var tile = tileImg.gameObject.AddComponent<Tile>();
        tile.Log = _log;
        tile.KeepCatchingHits = keepCatchingHits;
        return (tile, slotA, slotB);
    }

    void DragFromTo(Vector2 from, Vector2 to)
    {
        _f.MoveTo(from);
        _f.Press();
        // Moves by fifths of the way: from slot to slot each is 120 pixels, far beyond the drag
        // threshold, and the last one reaches the target before the release.
        for (int i = 1; i <= 5; i++) _f.MoveTo(Vector2.Lerp(from, to, i / 5f));
        _f.Release();
    }

    [Fact]
    public void Dragging_a_tile_onto_a_slot_drops_it_there()
    {
        var (tile, slotA, slotB) = DragScene();
        DragFromTo(UiFixture.CentreOf(slotA), UiFixture.CentreOf(slotB));

        Assert.Equal(new[] { "tile:down", "tile:begin", "tile:drag", "tile:up", "SlotB:drop", "tile:end" }, _log);
        Assert.Same(slotB.transform, tile.transform.parent);
        UiFixture.Near(UiFixture.CentreOf(slotB), (Vector2)tile.transform.position);
    }

    [Fact]
    public void Releasing_a_dragged_tile_outside_any_slot_returns_it()
    {
        var (tile, slotA, _) = DragScene();
        var start = tile.transform.position;
        // The release point is 360 pixels off the row of slots, so no drop is logged and the tile
        // finds itself untaken.
        DragFromTo(UiFixture.CentreOf(slotA), new Vector2(960, 900));

        Assert.Equal(new[] { "tile:down", "tile:begin", "tile:drag", "tile:up", "tile:end" }, _log);
        Assert.Same(slotA.transform, tile.transform.parent);
        UiFixture.Near(start, tile.transform.position);
    }

    [Fact]
    public void A_tile_that_keeps_catching_hits_hides_the_slot_from_the_drop()
    {
        var (tile, slotA, slotB) = DragScene(keepCatchingHits: true);
        // The tile follows the pointer as the top-most hit, so the drop does not reach SlotB and
        // OnEndDrag sends the tile home.
        DragFromTo(UiFixture.CentreOf(slotA), UiFixture.CentreOf(slotB));

        Assert.DoesNotContain("SlotB:drop", _log);
        Assert.Same(slotA.transform, tile.transform.parent);
    }

    [Fact]
    public void Small_moves_stay_a_click_and_do_not_start_a_drag()
    {
        var (_, slotA, _) = DragScene();
        var c = UiFixture.CentreOf(slotA);
        _f.MoveTo(c);
        _f.Press();
        // The offset is √34, about 5.8 pixels long.
        _f.MoveTo(c + new Vector2(5, 3)); // under the 10-pixel threshold
        _f.Release();
        Assert.Equal(new[] { "tile:down", "tile:up" }, _log);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_toggle_flips_on_click()
    {
        var track = UiFixture.Box("Slider", _f.Canvas.transform, Vector2.zero, new Vector2(400, 40));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The 400-unit track spans x 760 to 1160. The press at 860 means 2.5 of 10, and the move
        // to 1210 lies 50 past the end.
        _f.MoveTo(new Vector2(960 - 200 + 100, 540)); // a quarter along
        _f.Press();
        _f.MoveTo(new Vector2(960 + 200 + 50, 540)); // past the end: clamps to the maximum
        _f.Release();
        Assert.Equal(new[] { 2f, 10f }, values); // 2.5 rounds half to even

        var box = UiFixture.Box("Toggle", _f.Canvas.transform, new Vector2(0, 200), new Vector2(60, 60));
        var toggle = box.gameObject.AddComponent<Toggle>();
        var check = UiFixture.Box("Check", box.transform, Vector2.zero, new Vector2(40, 40));
        check.raycastTarget = false;
        toggle.graphic = check;
        var states = new List<bool>();
        toggle.onValueChanged.AddListener(states.Add);
        _f.MoveTo(UiFixture.CentreOf(box));
        _f.Press();
        _f.Release();
        _f.Press();
        _f.Release();
        // Two clicks switch the toggle on and off again; the check mark needs this time to fade
        // before its alpha is read.
        _f.H.Advance(0.2f);
        Assert.Equal(new[] { true, false }, states);
        Assert.Equal(0f, check.CurrentTint().a, 3); // the check mark faded out
    }

    [Fact]
    public void An_input_field_takes_typed_text_up_to_its_limit_and_ends_on_return()
    {
        var box = UiFixture.Box("Field", _f.Canvas.transform, Vector2.zero, new Vector2(300, 60));
        var label = UiFixture.Rect("Text", box.transform, Vector2.zero, new Vector2(280, 50)).gameObject.AddComponent<Text>();
        label.raycastTarget = false;
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.characterLimit = 5;
        string? ended = null;
        field.onEndEdit.AddListener(s => ended = s);

        _f.MoveTo(UiFixture.CentreOf(box));
        _f.Press();
        _f.Release();
        Assert.True(field.isFocused);
        // Of 11 typed characters the limit keeps "hello". The two backspaces further down leave
        // "hel", and "p!" fills it to 5 again with the caret at the end.
        _f.Pointer.Type("hello world");
        _f.H.Step();
        Assert.Equal("hello", field.text);
        _f.Pointer.Type("\b\bp!");
        _f.H.Step();
        Assert.Equal("help!", label.text);
        Assert.Equal(5, field.caretPosition);
        _f.Pointer.Type("\n");
        _f.H.Step();
        Assert.Equal("help!", ended);
        Assert.False(field.isFocused);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
    }

    [Fact]
    public void A_number_field_refuses_letters_and_a_press_elsewhere_ends_the_edit()
    {
        var box = UiFixture.Box("Field", _f.Canvas.transform, Vector2.zero, new Vector2(300, 60));
        var field = box.gameObject.AddComponent<InputField>();
        field.contentType = InputField.ContentType.IntegerNumber;
        int ends = 0;
        field.onEndEdit.AddListener(_ => ends++);
        _f.MoveTo(UiFixture.CentreOf(box));
        _f.Press();
        _f.Release();
        // A minus is accepted just at the front: '-' and '1' are taken, 'a' is refused, '2' is
        // taken and the last '-' is refused, leaving -12.
        _f.Pointer.Type("-1a2-");
        _f.H.Step();
        Assert.Equal("-12", field.text);

        _f.MoveTo(new Vector2(50, 50));
        // The press alone, without a release, takes the focus away and raises onEndEdit.
        _f.Press();
        Assert.False(field.isFocused);
        Assert.Equal(1, ends);
    }
}
