/*
 * Keeps a number within two bounds and shows it through the anchors of a fill and a handle. A
 * press or drag becomes a fraction along the track in UpdateDrag, then passes through
 * normalizedValue and value into Set, which clamps, stores, redraws and notifies in that order.
 * Changes to the bounds or to whole-number mode, and enabling, also go through Set but raise no
 * event.
 */
namespace Ironyard.Engine;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider.
/// It stretches <see cref="fillRect"/> to the value and moves <see cref="handleRect"/> there,
/// by their anchors inside their parents.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public class SliderEvent : SceneEvent<float> { }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public SliderEvent onValueChanged = new();
    [SerializeField] float m_MinValue;
    [SerializeField] float m_MaxValue = 1f;
    [SerializeField] bool m_WholeNumbers;
    [SerializeField] float m_Value;

    public float minValue
    {
        get => m_MinValue;
        // UpdateVisuals is needed even though Set calls it, because Set returns early when the
        // value is unchanged. With value 5, widening 0 to 10 into 0 to 20 moves the handle from
        // 0.5 to 0.25.
        set { m_MinValue = value; Set(m_Value, false); UpdateVisuals(); }
    }

    public float maxValue
    {
        get => m_MaxValue;
        set { m_MaxValue = value; Set(m_Value, false); UpdateVisuals(); }
    }

    public bool wholeNumbers
    {
        get => m_WholeNumbers;
        set { m_WholeNumbers = value; Set(m_Value, false); UpdateVisuals(); }
    }

    public virtual float value
    {
        get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal bounds leave no range to divide by, so the fraction is taken as 0.
        get => Mathf.Approximately(m_MinValue, m_MaxValue) ? 0f : Mathf.InverseLerp(m_MinValue, m_MaxValue, value);
        set => this.value = Mathf.Lerp(m_MinValue, m_MaxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reverse => direction is Direction.RightToLeft or Direction.TopToBottom;

    float Clamp(float input)
    {
        // Sorting the bounds lets a minimum above the maximum still form a valid range.
        float v = Mathf.Clamp(input, Math.Min(m_MinValue, m_MaxValue), Math.Max(m_MinValue, m_MaxValue));
        return m_WholeNumbers ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool sendCallback)
    {
        // NaN would pass through the clamp and never equal the stored value, so the minimum
        // replaces it.
        float v = Clamp(float.IsNaN(input) ? m_MinValue : input);
        // The comparison is made after clamping, so dragging on past the end raises no further
        // events.
        if (m_Value == v) return;
        m_Value = v;
        // Redraw before notifying, so listeners find the fill and handle already at the new value.
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings a stored value into range without an event. The explicit redraw covers a value
        // that was already valid.
        Set(m_Value, false);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int a = axis;
        if (Object.IsLive(fillRect))
        {
            var min = Vector2.zero;
            var max = Vector2.one;
            // For a value at 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed. The other
            // axis keeps its full 0 to 1.
            if (reverse) min[a] = 1f - n; else max[a] = n;
            fillRect!.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (Object.IsLive(handleRect))
        {
            var min = Vector2.zero;
            var max = Vector2.one;
            // Both anchors meet at one point along the slider, so the handle moves without
            // stretching on that axis.
            min[a] = max[a] = reverse ? 1f - n : n;
            handleRect!.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    /// <summary>
    /// The handle's parent comes first because the handle's anchors are fractions of that
    /// rectangle, which puts the handle under the pointer.
    /// </summary>
    RectTransform ClickRect() =>
        (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? (RectTransform)transform;

    void UpdateDrag(PointerEventData e)
    {
        var rt = ClickRect();
        var local = rt.worldToLocalMatrix.MultiplyPoint3x4(new Vector3(e.position.x, e.position.y, 0f));
        var r = rt.rect;
        // On a track from -100 to 100, a pointer at 50 gives 0.75, or 0.25 when reversed.
        float t = axis == 0 ? Mathf.InverseLerp(r.xMin, r.xMax, local.x) : Mathf.InverseLerp(r.yMin, r.yMax, local.y);
        normalizedValue = reverse ? 1f - t : t;
    }

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call records the press and shows its state; the value then jumps to the pointer
        // without waiting for a drag.
        base.OnPointerDown(eventData);
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    /// <summary>
    /// Dragging starts with the first movement, so small adjustments are not swallowed by the
    /// threshold.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
