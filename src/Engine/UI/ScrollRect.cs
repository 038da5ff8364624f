/*
 * Scrolls a content rectangle under a viewport from pointer drags and wheel events. Both routes
 * compute a target anchored position and hand it to Move, which holds switched-off axes, applies
 * the clamp, writes the position and raises onValueChanged. LateUpdate sends the current position
 * through Move again each frame, so content or a viewport that changes size is pulled back to the
 * edge without any input. Clamping and the normalised position both compare bounds in the
 * viewport's local space.
 */
namespace Ironyard.Engine;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> (its own rectangle unless set)
/// by dragging or the wheel, clamped so the content never leaves a gap at its edges.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }
    public class ScrollRectEvent : SceneEvent<Vector2> { }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    /// <summary>Reference units moved per wheel notch.</summary>
    public float scrollSensitivity = 30f;
    public ScrollRectEvent onValueChanged = new();

    /// <summary>
    /// Pointer (in viewport space) and content position at the start of the drag. OnDrag measures
    /// from these, so they must be set by OnBeginDrag first, and _dragging guards that.
    /// </summary>
    Vector2 _dragStartPointer, _dragStartContent;
    bool _dragging;

    RectTransform viewRect => viewport ?? (RectTransform)transform;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) { }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !Object.IsLive(content)) return;
        _dragging = true;
        _dragStartPointer = ToViewLocal(eventData.position);
        _dragStartContent = content!.anchoredPosition;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !Object.IsLive(content)) return;
        // Total movement since the drag began, not since the last event. A pointer pulled 50 units
        // past the edge must come back those 50 before the content moves again, so it stays under
        // the same spot.
        var delta = ToViewLocal(eventData.position) - _dragStartPointer;
        Move(_dragStartContent + delta);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData data)
    {
        if (!Object.IsLive(content)) return;
        var d = data.scrollDelta;
        d.y = -d.y; // wheel up shows what is above
        // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel still
        // scrolls a vertical list.
        if (vertical && !horizontal && MathF.Abs(d.x) > MathF.Abs(d.y)) d.y = d.x;
        if (horizontal && !vertical && MathF.Abs(d.y) > MathF.Abs(d.x)) d.x = d.y;
        // One notch up arrives as y = 1, becomes -1 above, and moves the content 30 units down at
        // the default sensitivity.
        Move(content!.anchoredPosition + new Vector2(-d.x, d.y) * scrollSensitivity);
    }

    protected override void LateUpdate()
    {
        // The target equals the current position, so only the clamp can move the content here.
        if (Object.IsLive(content) && movementType != MovementType.Unrestricted) Move(content!.anchoredPosition);
    }

    Vector2 ToViewLocal(Vector2 screen)
    {
        var p = viewRect.worldToLocalMatrix.MultiplyPoint3x4(new Vector3(screen.x, screen.y, 0f));
        return new Vector2(p.x, p.y);
    }

    void Move(Vector2 target)
    {
        var c = content!;
        var old = c.anchoredPosition;
        // A switched-off axis takes no input, but the clamp below still runs on it and can align
        // it to an edge.
        if (!horizontal) target.x = old.x;
        if (!vertical) target.y = old.y;
        // The clamp takes a delta because it measures the content where it stands now, before the
        // new position is written.
        if (movementType != MovementType.Unrestricted) target += ClampOffset(target - old);
        if (target != old)
        {
            // Write the position before raising the event: normalizedPosition is measured from the
            // content's current corners.
            c.anchoredPosition = target;
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>How far the content must move back, after moving by <paramref name="delta"/>, to cover the viewport.</summary>
    Vector2 ClampOffset(Vector2 delta)
    {
        var (vMin, vMax) = ViewBounds();
        var (cMin, cMax) = ContentBounds();
        cMin += delta;
        cMax += delta;
        var offset = Vector2.zero;
        for (int a = 0; a < 2; a++)
        {
            // Axis 0 is x, 1 is y. Example for content larger than the view: view 0 to 100, moved
            // content 10 to 260 leaves a gap of 10 at the low end, so the offset is -10. Larger
            // content cannot leave a gap at both ends, hence the else chain.
            if (cMax[a] - cMin[a] <= vMax[a] - vMin[a])
            {
                // Content smaller than the view: keep it at the top (or left) edge.
                offset[a] = a == 0 ? vMin[a] - cMin[a] : vMax[a] - cMax[a];
            }
            else if (cMin[a] > vMin[a]) offset[a] = vMin[a] - cMin[a];
            else if (cMax[a] < vMax[a]) offset[a] = vMax[a] - cMax[a];
        }
        return offset;
    }

    (Vector2, Vector2) ViewBounds()
    {
        var r = viewRect.rect;
        return (r.min, r.max);
    }

    (Vector2, Vector2) ContentBounds()
    {
        var c = content!;
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        var m = viewRect.worldToLocalMatrix;
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        // Take all four corners through the viewport's matrix, so rotated or scaled content yields
        // its enclosing box in the same space as ViewBounds.
        foreach (var w in corners)
        {
            var p = m.MultiplyPoint3x4(w);
            min = Vector2.Min(min, new Vector2(p.x, p.y));
            max = Vector2.Max(max, new Vector2(p.x, p.y));
        }
        return (min, max);
    }

    /// <summary>0 at the left/bottom end, 1 at the right/top end of the scroll range.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (!Object.IsLive(content)) return Vector2.zero;
            var (vMin, vMax) = ViewBounds();
            var (cMin, cMax) = ContentBounds();
            var result = Vector2.zero;
            for (int a = 0; a < 2; a++)
            {
                float range = (cMax[a] - cMin[a]) - (vMax[a] - vMin[a]);
                // View 0 to 100 and content -50 to 250 give a range of 200 and a result of 50 /
                // 200 = 0.25. Content that fits reports left (0) and top (1), the edges
                // ClampOffset holds it to, and this also avoids dividing by zero.
                result[a] = range <= 0f ? (a == 0 ? 0f : 1f) : Mathf.Clamp01((vMin[a] - cMin[a]) / range);
            }
            return result;
        }
    }

    public float verticalNormalizedPosition => normalizedPosition.y;
    public float horizontalNormalizedPosition => normalizedPosition.x;
}
