namespace Ironyard.Engine;

/// <summary>
/// Turns the mouse into interface events each frame, before the frame updates: pointer
/// enter/exit along the hierarchy, down/up/click on the object that took the press, drag
/// begin/drag/end on the draggable object and drop on the object under the pointer at
/// release. Hit-testing picks the top-most raycast target across canvases (higher sorting
/// order first, then later in the hierarchy). There is always one, engine-owned, so a scene
/// needs no event-system object.
/// </summary>
public sealed class EventSystem
{
    static EventSystem? _current;

    /// <summary>Within this many pixels of the press a pointer move is not yet a drag.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>Presses closer together than this count as a double click.</summary>
    public float doubleClickTime = 0.3f;

    readonly PointerEventData[] _buttons;
    readonly List<RaycastResult> _hits = new();
    readonly BaseEventData _baseData;
    GameObject? _selected;
    bool _selecting;

    EventSystem()
    {
        _buttons = new PointerEventData[3];
        for (int i = 0; i < 3; i++)
            _buttons[i] = new PointerEventData(this) { button = (PointerEventData.InputButton)i, pointerId = -1 - i };
        _baseData = new BaseEventData(this);
    }

    public static EventSystem current => _current ??= new EventSystem();

    internal static void ResetCurrent() => _current = null;

    internal static void EnsureInputInstalled() => Input.EnsureInstalled();

    public GameObject? currentSelectedGameObject => Object.IsLive(_selected) ? _selected : null;

    public GameObject? firstSelectedGameObject { get; set; }

    public bool alreadySelecting => _selecting;

    public bool isFocused => Application.isFocused;

    /// <summary>The left button's state: where the pointer is, what it pressed and drags.</summary>
    public PointerEventData pointerData => _buttons[0];

    /// <summary>Deselects the old object and selects the new one (deselect and select handlers hear it).</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer = null)
    {
        if (_selecting)
        {
            Debug.LogWarning($"SetSelectedGameObject({selected?.name}) while already selecting; ignored.");
            return;
        }
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        _selecting = true;
        try
        {
            var data = pointer ?? _baseData;
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>True when the pointer is over an interface raycast target.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    public bool IsPointerOverGameObject(int pointerId) => Object.IsLive(_buttons[0].pointerEnter);

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults) =>
        UiSystem.RaycastAll(eventData.position, raycastResults);

    // ---- the frame ------------------------------------------------------------------------

    internal void Process()
    {
        var left = _buttons[0];
        Vector2 position = Cursor.lockState == CursorLockMode.Locked
            ? new Vector2(Screen.width * 0.5f, Screen.height * 0.5f)
            : (Vector2)Input.mousePosition;
        var delta = position - left.position;

        UiSystem.RaycastAll(position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        var over = hit.gameObject;

        foreach (var data in _buttons)
        {
            data.position = position;
            data.delta = delta;
            data.scrollDelta = Input.mouseScrollDelta;
            data.pointerCurrentRaycast = hit;
            data.Reset();
        }

        ProcessPress(left, 0, over);
        HandlePointerExitAndEnter(left, over);
        ProcessDrag(left);
        for (int b = 1; b < 3; b++)
        {
            ProcessPress(_buttons[b], b, over);
            ProcessDrag(_buttons[b]);
        }

        if (left.scrollDelta.sqrMagnitude > 0f)
            ExecuteEvents.ExecuteHierarchy(over, left, ExecuteEvents.scrollHandler);

        if (currentSelectedGameObject is GameObject selected)
            ExecuteEvents.Execute(selected, _baseData, ExecuteEvents.updateSelectedHandler);
    }

    void ProcessPress(PointerEventData e, int button, GameObject? over)
    {
        // The pointer clicks with the real buttons, whatever game action the bindings give them.
        if (InputBindings.GetPhysicalKeyDown(KeyCode.Mouse0 + button))
        {
            e.eligibleForClick = true;
            e.delta = Vector2.zero;
            e.dragging = false;
            e.useDragThreshold = true;
            e.pressPosition = e.position;
            e.pointerPressRaycast = e.pointerCurrentRaycast;

            if (button == 0)
            {
                // A press elsewhere takes the selection away (an input field loses focus).
                var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
                if (!ReferenceEquals(selectable, currentSelectedGameObject)) SetSelectedGameObject(null, e);
            }

            var pressed = ExecuteEvents.ExecuteHierarchy(over, e, ExecuteEvents.pointerDownHandler);
            var clicked = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            pressed ??= clicked;

            float now = Time.unscaledTime;
            if (ReferenceEquals(pressed, e.lastPress) && now - e.clickTime < doubleClickTime) e.clickCount++;
            else e.clickCount = 1;
            e.clickTime = now;

            e.pointerPress = pressed;
            e.rawPointerPress = over;
            e.pointerClick = clicked;
            e.lastPress = pressed;

            e.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (e.pointerDrag is not null) ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.initializePotentialDrag);
        }

        if (InputBindings.GetPhysicalKeyUp(KeyCode.Mouse0 + button))
        {
            ExecuteEvents.Execute(e.pointerPress, e, ExecuteEvents.pointerUpHandler);

            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (e.pointerClick is not null && ReferenceEquals(e.pointerClick, clickHandler) && e.eligibleForClick)
                ExecuteEvents.Execute(e.pointerClick, e, ExecuteEvents.pointerClickHandler);
            if (e.pointerDrag is not null && e.dragging)
                ExecuteEvents.ExecuteHierarchy(over, e, ExecuteEvents.dropHandler);

            e.eligibleForClick = false;
            e.pointerPress = null;
            e.rawPointerPress = null;
            e.pointerClick = null;

            if (e.pointerDrag is not null && e.dragging)
                ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.endDragHandler);
            e.dragging = false;
            e.pointerDrag = null;

            if (button == 0 && !ReferenceEquals(over, e.pointerEnter))
            {
                HandlePointerExitAndEnter(e, null);
                HandlePointerExitAndEnter(e, over);
            }
        }
    }

    void ProcessDrag(PointerEventData e)
    {
        if (!e.IsPointerMoving() || e.pointerDrag is null || Cursor.lockState == CursorLockMode.Locked) return;
        if (!e.dragging && (!e.useDragThreshold || (e.pressPosition - e.position).sqrMagnitude >= (float)pixelDragThreshold * pixelDragThreshold))
        {
            ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.beginDragHandler);
            e.dragging = true;
        }
        if (!e.dragging) return;
        // A drag that started on something other than the pressed object cancels its click.
        if (!ReferenceEquals(e.pointerPress, e.pointerDrag))
        {
            ExecuteEvents.Execute(e.pointerPress, e, ExecuteEvents.pointerUpHandler);
            e.eligibleForClick = false;
            e.pointerPress = null;
            e.rawPointerPress = null;
        }
        ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.dragHandler);
    }

    /// <summary>Exits the old chain up to the common ancestor and enters the new one, deepest first on exit.</summary>
    static void HandlePointerExitAndEnter(PointerEventData e, GameObject? target)
    {
        if (!Object.IsLive(e.pointerEnter)) e.pointerEnter = null;
        e.hovered.RemoveAll(h => !Object.IsLive(h));
        if (target is null || e.pointerEnter is null)
        {
            foreach (var h in e.hovered.ToArray()) ExecuteEvents.Execute(h, e, ExecuteEvents.pointerExitHandler);
            e.hovered.Clear();
            if (target is null)
            {
                e.pointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(e.pointerEnter, target)) return;

        var common = CommonRoot(e.pointerEnter, target);
        if (e.pointerEnter is not null)
        {
            for (var t = e.pointerEnter.transform; t is not null; t = t.parent)
            {
                if (common is not null && ReferenceEquals(common.transform, t)) break;
                ExecuteEvents.Execute(t.gameObject, e, ExecuteEvents.pointerExitHandler);
                e.hovered.Remove(t.gameObject);
            }
        }
        e.pointerEnter = target;
        for (var t = target.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, e, ExecuteEvents.pointerEnterHandler);
            e.hovered.Add(t.gameObject);
        }
    }

    static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t1 = a.transform; t1 is not null; t1 = t1.parent)
            for (var t2 = b.transform; t2 is not null; t2 = t2.parent)
                if (ReferenceEquals(t1, t2)) return t1.gameObject;
        return null;
    }
}
