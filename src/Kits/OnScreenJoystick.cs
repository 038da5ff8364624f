namespace Ironyard.Kits;

/// <summary>
/// A drag pad that reports a −1..1 axis pair: the drag from where it was pressed, over half
/// the pad's size. <see cref="onHeld"/> fires every frame while it is held, so a turntable
/// can follow it.
/// </summary>
public class OnScreenJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The knob moved with the drag; optional.</summary>
    public RectTransform? Handle;
    public float HandleRange = 1f;
    public SceneEvent onHeld = new();

    Vector2 axis;
    public bool IsHeld { get; private set; }
    public float Horizontal => axis.x;
    public float Vertical => axis.y;

    /// <summary>Sets the axis as a drag would; the held flag follows a non-zero value.</summary>
    public void SetAxis(Vector2 value)
    {
        axis = new Vector2(Mathf.Clamp(value.x, -1f, 1f), Mathf.Clamp(value.y, -1f, 1f));
        IsHeld = axis != Vector2.zero;
        MoveHandle();
    }

    public void OnPointerDown(PointerEventData eventData) { IsHeld = true; OnDrag(eventData); }

    public void OnDrag(PointerEventData eventData)
    {
        IsHeld = true;
        var half = transform is RectTransform rt ? rt.GetWorldRect().size * 0.5f : new Vector2(100f, 100f);
        var d = eventData.position - eventData.pressPosition;
        axis = new Vector2(Mathf.Clamp(d.x / Mathf.Max(1f, half.x), -1f, 1f), Mathf.Clamp(d.y / Mathf.Max(1f, half.y), -1f, 1f));
        MoveHandle();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        IsHeld = false;
        axis = Vector2.zero;
        MoveHandle();
    }

    protected override void Update()
    {
        if (IsHeld) onHeld.Invoke();
    }

    void MoveHandle()
    {
        if (Handle is null || transform is not RectTransform rt) return;
        var size = rt.rect.size * 0.5f * HandleRange;
        Handle.anchoredPosition = new Vector2(axis.x * size.x, axis.y * size.y);
    }
}
