namespace Ironyard.Engine;

/// <summary>
/// The transform of an interface element: a rectangle placed by anchors in its parent's
/// rectangle, in reference units with y up. The anchored position, size delta, anchors and
/// pivot are the truth; the plain transform's local position is derived from them and kept
/// in step whenever any of them, or the parent's rectangle, changes. Writing the position
/// directly (dragging a tile) moves the anchored position instead.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [SerializeField] Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_AnchoredPosition = Vector2.zero;
    [SerializeField] Vector2 m_SizeDelta = new(100f, 100f);
    [SerializeField] Vector2 m_Pivot = new(0.5f, 0.5f);

    // What this transform last wrote into the local position, and under which parent:
    // a local position that differs was written from outside and moves the anchored position.
    Vector3 _appliedLocal;
    Transform? _appliedParent;
    bool _applying;

    public Vector2 anchorMin
    {
        get => m_AnchorMin;
        set { if (m_AnchorMin == value) return; m_AnchorMin = value; Apply(true); }
    }

    public Vector2 anchorMax
    {
        get => m_AnchorMax;
        set { if (m_AnchorMax == value) return; m_AnchorMax = value; Apply(true); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get => m_AnchoredPosition;
        set { m_AnchoredPosition = value; Apply(false); }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(m_AnchoredPosition.x, m_AnchoredPosition.y, localPosition.z);
        set
        {
            m_AnchoredPosition = new Vector2(value.x, value.y);
            var lp = localPosition;
            if (lp.z != value.z) { _applying = true; try { localPosition = new Vector3(lp.x, lp.y, value.z); } finally { _applying = false; } }
            Apply(false);
        }
    }

    /// <summary>Size beyond what the anchors span; with anchors together it is the size.</summary>
    public Vector2 sizeDelta
    {
        get => m_SizeDelta;
        set { if (m_SizeDelta == value) return; m_SizeDelta = value; Apply(true); }
    }

    /// <summary>Normalised point of the rectangle it is placed and scaled and rotated about.</summary>
    public Vector2 pivot
    {
        get => m_Pivot;
        set { if (m_Pivot == value) return; m_Pivot = value; Apply(true); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => m_AnchoredPosition - Vector2.Scale(m_SizeDelta, m_Pivot);
        set
        {
            var offset = value - offsetMin;
            m_SizeDelta -= offset;
            m_AnchoredPosition += Vector2.Scale(offset, Vector2.one - m_Pivot);
            Apply(true);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => m_AnchoredPosition + Vector2.Scale(m_SizeDelta, Vector2.one - m_Pivot);
        set
        {
            var offset = value - offsetMax;
            m_SizeDelta += offset;
            m_AnchoredPosition += Vector2.Scale(offset, m_Pivot);
            Apply(true);
        }
    }

    /// <summary>The rectangle in this transform's own space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-m_Pivot.x * size.x, -m_Pivot.y * size.y, size.x, size.y);
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var ps = ParentSize();
        var sd = m_SizeDelta;
        sd[i] = size - ps[i] * (m_AnchorMax[i] - m_AnchorMin[i]);
        sizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of the parent, <paramref name="inset"/> away from it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        m_AnchorMin[axis] = anchor;
        m_AnchorMax[axis] = anchor;
        m_SizeDelta[axis] = size;
        m_AnchoredPosition[axis] = end ? -inset - size * (1f - m_Pivot[axis]) : inset + size * m_Pivot[axis];
        Apply(true);
    }

    /// <summary>Corners in this transform's space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray is not { Length: >= 4 }) { Debug.LogError("GetLocalCorners needs an array of 4."); return; }
        var r = rect;
        fourCornersArray[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCornersArray[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCornersArray[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCornersArray[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space (window pixels for an overlay canvas), in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] fourCornersArray)
    {
        GetLocalCorners(fourCornersArray);
        if (fourCornersArray is not { Length: >= 4 }) return;
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) fourCornersArray[i] = m.MultiplyPoint3x4(fourCornersArray[i]);
    }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public Rect GetWorldRect()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        float xMin = c.Min(p => p.x), xMax = c.Max(p => p.x), yMin = c.Min(p => p.y), yMax = c.Max(p => p.y);
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>Re-derives the local position of this rectangle and everything below it.</summary>
    /// <summary>Fills the parent, <paramref name="inset"/> units in from each edge.</summary>
    public void StretchInParent(float inset = 0f)
    {
        anchorMin = Vector2.zero;
        anchorMax = Vector2.one;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.zero;
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    public void ForceUpdateRectTransforms() => Apply(true);

    // ---- layout math ----------------------------------------------------------------

    internal Vector2 Size()
    {
        var ps = ParentSize();
        return new Vector2(ps.x * (m_AnchorMax.x - m_AnchorMin.x) + m_SizeDelta.x,
                           ps.y * (m_AnchorMax.y - m_AnchorMin.y) + m_SizeDelta.y);
    }

    Vector2 ParentSize() => parent is RectTransform p ? p.Size() : Vector2.zero;

    /// <summary>The point in the parent's space that the anchored position is measured from.</summary>
    Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.zero;
        var pr = p.rect;
        return new Vector2(
            pr.x + pr.width * Mathf.LerpUnclamped(m_AnchorMin.x, m_AnchorMax.x, m_Pivot.x),
            pr.y + pr.height * Mathf.LerpUnclamped(m_AnchorMin.y, m_AnchorMax.y, m_Pivot.y));
    }

    void Apply(bool rectChanged)
    {
        var target = AnchorReference() + m_AnchoredPosition;
        var lp = localPosition;
        if (lp.x != target.x || lp.y != target.y)
        {
            _applying = true;
            try { localPosition = new Vector3(target.x, target.y, lp.z); }
            finally { _applying = false; }
        }
        _appliedLocal = localPosition;
        _appliedParent = parent;
        if (!rectChanged) return;
        foreach (var c in children)
            if (c is RectTransform rt && !rt.destroyed) rt.Apply(true);
    }

    protected override void OnPoseChanged()
    {
        if (_applying) return;
        var lp = localPosition;
        bool moved = lp.x != _appliedLocal.x || lp.y != _appliedLocal.y;
        if (!ReferenceEquals(parent, _appliedParent))
        {
            // Reparented: a kept world pose shows as a new local position; otherwise the
            // anchored values stay and the position follows the new parent's rectangle.
            if (moved)
            {
                m_AnchoredPosition = new Vector2(lp.x, lp.y) - AnchorReference();
                _appliedLocal = lp;
                _appliedParent = parent;
                foreach (var c in children)
                    if (c is RectTransform rt && !rt.destroyed) rt.Apply(true);
            }
            else Apply(true);
            return;
        }
        if (moved) m_AnchoredPosition = new Vector2(lp.x, lp.y) - AnchorReference();
        _appliedLocal = lp;
    }

    /// <summary>Brings the derived local positions of a subtree in step (after cloning copied the fields).</summary>
    internal void SyncTree()
    {
        Apply(false);
        foreach (var c in children)
            if (c is RectTransform rt && !rt.destroyed) rt.SyncTree();
    }
}
