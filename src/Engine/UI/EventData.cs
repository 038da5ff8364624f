/*
 * Delivers interface events to components, where each kind of event is one handler interface plus
 * a data object. A sender picks one of the ready-made delegates, which fixes the handler type, and
 * gives it to Execute for a single object or to ExecuteHierarchy to climb the parents until one
 * object responds. CanHandleEvent and GetEventHandler run the same search without calling
 * anything. All handlers of one send get the same mutable data instance, so what one handler
 * changes, the next one sees.
 */
namespace Ironyard.Engine;

/// <summary>Marker of the interfaces through which interface objects receive events.</summary>
public interface IEventSystemHandler { }

/// <summary>
/// One interface per event lets a component opt in to just the events it implements; the interface
/// type itself is what the searches in ExecuteEvents match on.
/// </summary>
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
/// <summary>
/// From here on the handlers take the base data, so these events can be sent without any pointer
/// state.
/// </summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => currentEventSystem = eventSystem;

    public EventSystem currentEventSystem { get; }
    public bool used { get; private set; }
    public GameObject? selectedObject
    {
        // Nothing is stored here: reads and writes go to the event system, so all data objects of
        // one system agree on the selection. The setter passes this event along as the data of the
        // selection change.
        get => currentEventSystem.currentSelectedGameObject;
        set => currentEventSystem.SetSelectedGameObject(value, this);
    }

    /// <summary>
    /// Only sets a flag. Execute and ExecuteHierarchy do not read it, so the remaining handlers on
    /// the object are still called after one of them uses the event.
    /// </summary>
    public void Use() => used = true;
    /// <summary>
    /// Clears the used flag alone; the pointer state of a derived instance stays as it was.
    /// </summary>
    public void Reset() => used = false;
}

/// <summary>One hit of the interface raycast.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public float distance;
    public int index;
    public int depth;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector2 screenPosition;

    /// <summary>
    /// Tests the reference only, not whether the object is still live, which matters to code that
    /// keeps a result for later.
    /// </summary>
    public readonly bool isValid => gameObject is not null;

    /// <summary>
    /// The default value has a null gameObject, so a cleared result reports isValid as false.
    /// </summary>
    public void Clear() => this = default;

    public override readonly string ToString() => isValid ? $"{gameObject!.name} (order {sortingOrder}, depth {depth})" : "none";
}

/// <summary>The state of one pointer button as the event system tracks it (window pixels, y up).</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }
    public enum FramePressState { Pressed, Released, PressedAndReleased, NotChanged }

    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    public int pointerId { get; set; } = -1;
    public InputButton button { get; set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public float clickTime { get; set; }
    public int clickCount { get; set; }
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;

    /// <summary>The object the pointer is over (the deepest one that was entered).</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object that took the press (the pointer-down handler, or the click handler).</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>
    /// Readable by any handler, but settable only from within the engine's own assembly.
    /// </summary>
    public GameObject? lastPress { get; internal set; }
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerClick { get; set; }
    /// <summary>The object being dragged.</summary>
    public GameObject? pointerDrag { get; set; }
    /// <summary>
    /// RaycastResult is a struct, so the getter hands out a copy: calling Clear on this property
    /// changes only that copy. Assign a new value to change what is stored.
    /// </summary>
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }
    /// <summary>
    /// The list is created once and lives as long as this data object; change its contents, since
    /// it cannot be replaced.
    /// </summary>
    public List<GameObject> hovered { get; } = new();

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;

    public override string ToString() =>
        $"{button} at {position} enter={pointerEnter?.name} press={pointerPress?.name} drag={pointerDrag?.name} dragging={dragging}";
}

/// <summary>Sends an event to the handlers on an object, or on the first object up its parents that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// The data parameter has the base type so that one delegate shape serves pointer and
    /// non-pointer events alike.
    /// </summary>
    public delegate void EventFunction<T1>(T1 handler, BaseEventData eventData);

    /// <summary>
    /// The pointer delegates cast the data, so they must be sent with a PointerEventData. Any other
    /// type throws InvalidCastException at the call, inside the try block of Execute.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly EventFunction<IDragHandler> dragHandler = (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly EventFunction<IDropHandler> dropHandler = (h, e) => h.OnDrop((PointerEventData)e);
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, e) => h.OnScroll((PointerEventData)e);
    public static readonly EventFunction<ISelectHandler> selectHandler = (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = (h, e) => h.OnDeselect(e);
    public static readonly EventFunction<IUpdateSelectedHandler> updateSelectedHandler = (h, e) => h.OnUpdateSelected(e);
    public static readonly EventFunction<ISubmitHandler> submitHandler = (h, e) => h.OnSubmit(e);
    public static readonly EventFunction<ICancelHandler> cancelHandler = (h, e) => h.OnCancel(e);

    /// <summary>Calls every enabled handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (!Object.IsLive(target) || !target!.activeInHierarchy) return false;
        bool any = false;
        // Loops over a snapshot, because a handler may add or remove components while it runs. A
        // component added during the event is not called for it.
        foreach (var c in target.components.ToArray())
        {
            // The enabled state is checked when each component's turn comes, so a handler that
            // disables a later one keeps it from being called.
            if (c is not T handler || !c.isActiveAndEnabled) continue;
            // Set before the call, so a handler that throws still counts as having handled the
            // event and ExecuteHierarchy stops at this object.
            any = true;
            // Each handler has its own try, so a swallowed exception is logged and the next
            // handler still runs; one that Runtime.Swallows rejects leaves the method.
            try { functor(handler, eventData); }
            catch (Exception e) when (Runtime.Swallows(e))
            {
                Debug.LogError($"{e.GetType().Name} in {c.GetType().Name}.{typeof(T).Name} on '{c.name}': {e.Message} | {e.StackTrace}");
            }
        }
        return any;
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upward that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> callbackFunction) where T : class, IEventSystemHandler
    {
        // With a label inside a button inside a panel, and handlers on the button and the panel,
        // the label gives false, the button runs and is returned, and the panel is not called. The
        // loop moves to a parent only when no handler ran, so handler code cannot alter the chain
        // in mid-climb. Inactive objects are passed over, not treated as the end.
        for (var t = Object.IsLive(root) ? root!.transform : null; t is not null; t = t.parent)
            if (Execute(t.gameObject, eventData, callbackFunction)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// Applies the same conditions as Execute but calls no handler, so it can walk the component
    /// list directly without a snapshot.
    /// </summary>
    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (!Object.IsLive(go) || !go!.activeInHierarchy) return false;
        foreach (var c in go.components)
            if (c is T && c.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="root"/> upward with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        // Finds the object that ExecuteHierarchy would stop at in the current state, without
        // sending anything, so a caller can learn the receiver beforehand.
        for (var t = Object.IsLive(root) ? root!.transform : null; t is not null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }
}
