/*
 * Computes sizes and positions for interface rectangles in a pass driven by LayoutRebuilder. For
 * one axis at a time, ContentSizeFitter components size their own rectangles from the leaves up,
 * then LayoutGroup components place their children from the root down. Both learn what an object
 * wants through LayoutUtility, which merges the answers of its ILayoutElement components; groups
 * are such elements themselves, so nested groups report sizes built from their children. Widths
 * are finished before heights because a height may depend on the width. Results are written to
 * RectTransform anchors, positions and sizes, and no measurements are cached between calls.
 */
namespace Ironyard.Engine;

/// <summary>
/// The order matters: GetAlignmentOnAxis reads the column as value % 3 and the row as value / 3.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Padding of a layout group, in reference units.</summary>
public struct RectOffset
{
    public int left, right, top, bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly int horizontal => left + right;
    public readonly int vertical => top + bottom;

    public override readonly string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}

/// <summary>What an element asks of the layout group that places it (-1 means no opinion).</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>Overrides the sizes the other layout elements on the object report, or keeps it out of layout.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class LayoutElement : Component, ILayoutElement
{
    public bool ignoreLayout;
    public float minWidth = -1f, minHeight = -1f, preferredWidth = -1f, preferredHeight = -1f, flexibleWidth = -1f, flexibleHeight = -1f;
    /// <summary>
    /// Outranks the default 0 of layout groups, so a size set here replaces the group's, while a
    /// size left at -1 lets the group's through.
    /// </summary>
    public int layoutPriority = 1;

    float ILayoutElement.minWidth => minWidth;
    float ILayoutElement.preferredWidth => preferredWidth;
    float ILayoutElement.flexibleWidth => flexibleWidth;
    float ILayoutElement.minHeight => minHeight;
    float ILayoutElement.preferredHeight => preferredHeight;
    float ILayoutElement.flexibleHeight => flexibleHeight;
    int ILayoutElement.layoutPriority => layoutPriority;
}

/// <summary>Reads an object's min, preferred and flexible sizes from its layout elements (highest priority wins).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, e => e.minWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, e => e.minHeight, 0f);
    /// <summary>
    /// Preferred is raised to the minimum, so callers can interpolate from min to preferred without
    /// running backwards.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => Math.Max(GetMinWidth(rect), Get(rect, e => e.preferredWidth, 0f));
    public static float GetPreferredHeight(RectTransform rect) => Math.Max(GetMinHeight(rect), Get(rect, e => e.preferredHeight, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, e => e.flexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, e => e.flexibleHeight, 0f);

    /// <summary>
    /// Negative answers are skipped, the highest priority wins and equal priorities take the larger
    /// value. With a group at priority 0 reporting 120 and a LayoutElement at 1 reporting 80, the
    /// result is 80; at equal priority it would be 120. The fallback is returned if nobody has an
    /// opinion.
    /// </summary>
    static float Get(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        float value = fallback;
        int priority = int.MinValue;
        foreach (var c in rect.gameObject.components)
        {
            if (c is not ILayoutElement e || !c.isActiveAndEnabled) continue;
            // An element that opts out of layout does not contribute its sizes either.
            if (c is LayoutElement { ignoreLayout: true }) continue;
            float v = property(e);
            if (v < 0f) continue;
            if (e.layoutPriority > priority) { value = v; priority = e.layoutPriority; }
            else if (e.layoutPriority == priority && v > value) value = v;
        }
        return value;
    }

    /// <summary>
    /// A disabled LayoutElement does not exclude its object, whatever its flag says.
    /// </summary>
    internal static bool IgnoresLayout(RectTransform rt)
    {
        foreach (var c in rt.gameObject.components)
            if (c is LayoutElement { ignoreLayout: true } le && le.isActiveAndEnabled) return true;
        return false;
    }
}

/// <summary>Base of the groups that place their active children; they run in the interface's layout pass each frame.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Component, ILayoutElement
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    protected RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The active children that take part in layout, in sibling order.</summary>
    protected List<RectTransform> rectChildren
    {
        get
        {
            // A new list is built per access, so callers keep it in a local and may reorder it
            // without touching the sibling order.
            var list = new List<RectTransform>();
            foreach (var c in transform.children)
                if (c is RectTransform rt && !rt.destroyed && rt.gameObject.activeSelf && !LayoutUtility.IgnoresLayout(rt))
                    list.Add(rt);
            return list;
        }
    }

    public abstract float minWidth { get; }
    public abstract float preferredWidth { get; }
    public virtual float flexibleWidth => -1f;
    public abstract float minHeight { get; }
    public abstract float preferredHeight { get; }
    public virtual float flexibleHeight => -1f;
    /// <summary>
    /// The lowest rank used by default here, so that a LayoutElement on the same object can
    /// override the group.
    /// </summary>
    public virtual int layoutPriority => 0;

    /// <summary>Places the children along one axis (0 horizontal, 1 vertical).</summary>
    internal abstract void SetLayout(int axis);

    /// <summary>
    /// Distance from the left or top edge to the content block, with the unused space split by the
    /// alignment. The argument excludes padding, which is added here: in a width of 300 with
    /// padding 10 and 10, content of 200 leaves 80, so centred it starts at 10 + 40 = 50. Content
    /// that is too large gives a negative surplus, and centred or far-aligned blocks then start
    /// before the padding.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float surplus = rectTransform.rect.size[axis] - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>
    /// Gives 0, 0.5 or 1 for start, middle and end. MiddleRight is 5, so horizontally 5 % 3 = 2
    /// gives 1 and vertically 5 / 3 = 1 gives 0.5.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Puts the child <paramref name="pos"/> from the left (or top) edge, sizing it when a size is given.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        if (size is float s)
        {
            rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, s);
            return;
        }
        // Once both anchors meet, sizeDelta is the size itself, so the child ends up with exactly
        // this extent.
        float own = rect.sizeDelta[axis];
        var aMin = rect.anchorMin; var aMax = rect.anchorMax; var ap = rect.anchoredPosition;
        // Y points up in the parent, so the top edge is anchor 1 and distances down from it are
        // negative.
        float anchor = axis == 0 ? 0f : 1f;
        aMin[axis] = anchor;
        aMax[axis] = anchor;
        // Converts an edge distance to a pivot position. For a size of 40, pivot 0.5 and pos 10
        // this gives 30 horizontally and -30 vertically.
        ap[axis] = axis == 0 ? pos + own * rect.pivot[axis] : -pos - own * (1f - rect.pivot[axis]);
        rect.anchorMin = aMin;
        rect.anchorMax = aMax;
        rect.anchoredPosition = ap;
    }

    public void SetLayoutHorizontal() => SetLayout(0);
    public void SetLayoutVertical() => SetLayout(1);
}

/// <summary>Shared rules of the rows and columns.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool reverseArrangement;

    /// <summary>
    /// Compared with axis == 1 to tell whether the axis being handled is the one the children are
    /// lined up on.
    /// </summary>
    internal abstract bool isVertical { get; }

    (float min, float preferred, float flexible) ChildSizes(RectTransform child, int axis, bool control, bool forceExpand)
    {
        if (!control)
        {
            // The group may not resize this child, so its present size serves as both minimum and
            // preferred. Forced expansion still enlarges the slot around it, not the child.
            float size = child.sizeDelta[axis];
            return (size, size, forceExpand ? 1f : 0f);
        }
        float min = LayoutUtility.GetMinSize(child, axis);
        float preferred = LayoutUtility.GetPreferredSize(child, axis);
        float flexible = LayoutUtility.GetFlexibleSize(child, axis);
        // Forced expansion guarantees at least one share of spare space and keeps a larger
        // flexible value.
        if (forceExpand) flexible = Math.Max(flexible, 1f);
        return (min, preferred, flexible);
    }

    (float min, float preferred, float flexible) Totals(int axis)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        bool along = isVertical == (axis == 1);
        float tMin = pad, tPref = pad, tFlex = 0f;
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var (min, pref, flex) = ChildSizes(children[i], axis, control, expand);
            if (along)
            {
                // The gap is charged from the second child on, giving one gap fewer than there are
                // children.
                float gap = i == 0 ? 0f : spacing;
                tMin += min + gap;
                tPref += pref + gap;
                tFlex += flex;
            }
            else
            {
                tMin = Math.Max(tMin, min + pad);
                tPref = Math.Max(tPref, pref + pad);
                tFlex = Math.Max(tFlex, flex);
            }
        }
        return (tMin, Math.Max(tMin, tPref), tFlex);
    }

    public override float minWidth => Totals(0).min;
    public override float preferredWidth => Totals(0).preferred;
    public override float flexibleWidth => Totals(0).flexible;
    public override float minHeight => Totals(1).min;
    public override float preferredHeight => Totals(1).preferred;
    public override float flexibleHeight => Totals(1).flexible;

    internal override void SetLayout(int axis)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float size = rectTransform.rect.size[axis];
        float alignment = GetAlignmentOnAxis(axis);
        bool along = isVertical == (axis == 1);
        float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
        var children = rectChildren;
        // Reverses the placement order in the private list; the siblings themselves keep their
        // order.
        if (reverseArrangement) children.Reverse();

        if (!along)
        {
            foreach (var child in children)
            {
                var (min, pref, flex) = ChildSizes(child, axis, control, expand);
                // Across the line, a controlled child takes the inner size but not less than its
                // minimum. Without flexibility it stops at its preferred size: with 180 inside and
                // 60 preferred it gets 60, or 180 if flexible.
                float required = control ? Math.Clamp(innerSize, min, flex > 0f ? size : pref) : child.sizeDelta[axis];
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.sizeDelta[axis]) * alignment);
            }
            return;
        }

        var (tMin, tPref, tFlex) = Totals(axis);
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0f;
        float surplus = size - tPref;
        if (surplus > 0f)
        {
            // Nobody wants the spare space, so the block is aligned as a whole. Padding is taken
            // off the total because GetStartOffset adds it again.
            if (tFlex == 0f) pos = GetStartOffset(axis, tPref - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexMultiplier = surplus / tFlex;
        }
        // How far the children grow from minimum towards preferred. With totals of 100 and 200 and
        // a size of 150 the factor is 0.5, so a child of 20 to 60 gets 40. Below the total minimum
        // it is 0 and the children overflow; the equality test avoids dividing by zero.
        float minMaxLerp = tMin != tPref ? Mathf.Clamp01((size - tMin) / (tPref - tMin)) : 0f;
        foreach (var child in children)
        {
            var (min, pref, flex) = ChildSizes(child, axis, control, expand);
            float childSize = Mathf.Lerp(min, pref, minMaxLerp) + flex * flexMultiplier;
            // An uncontrolled child keeps its size and is aligned inside its slot: 40 centred in a
            // slot of 100 moves 30 further in.
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.sizeDelta[axis]) * alignment);
            pos += childSize + spacing;
        }
    }
}

/// <summary>Places its children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override bool isVertical => false;
}

/// <summary>Places its children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override bool isVertical => true;
}

/// <summary>Places its children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order encodes the corner: value % 2 is 1 for the right side, value / 2 is 1 for the
    /// lower side.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing = Vector2.zero;
    public Constraint constraint = Constraint.Flexible;
    [SerializeField] int m_ConstraintCount = 2;

    public int constraintCount
    {
        get => m_ConstraintCount;
        // Kept at 1 or more because the count is used as a divisor.
        set => m_ConstraintCount = Math.Max(1, value);
    }

    /// <summary>
    /// Returns the column count and hands back the rows. A fixed count on one axis derives the
    /// other from n, so 7 children in 3 columns need 3 rows; in flexible mode both are what fits
    /// the current rectangle, regardless of n.
    /// </summary>
    int Columns(int n, out int rows)
    {
        var size = rectTransform.rect.size;
        int x, y;
        if (constraint == Constraint.FixedColumnCount)
        {
            x = m_ConstraintCount;
            y = (int)MathF.Ceiling(n / (float)x);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            y = m_ConstraintCount;
            x = (int)MathF.Ceiling(n / (float)y);
        }
        else
        {
            // One spacing is added to the room because k cells have k - 1 gaps: 320 wide with
            // cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps rounding from
            // losing a cell that just fits, and a step of zero or less counts as unlimited to
            // avoid a meaningless division.
            x = cellSize.x + spacing.x <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.x - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
            y = cellSize.y + spacing.y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.y - padding.vertical + spacing.y + 0.001f) / (cellSize.y + spacing.y)));
        }
        rows = y;
        return x;
    }

    /// <summary>
    /// With a fixed column count the full set of columns is the minimum; otherwise a single cell is
    /// enough, since cells can wrap or the width is left to the preferred size.
    /// </summary>
    public override float minWidth => constraint == Constraint.FixedColumnCount
        ? padding.horizontal + (cellSize.x + spacing.x) * m_ConstraintCount - spacing.x
        : padding.horizontal + cellSize.x;

    public override float preferredWidth
    {
        get
        {
            int n = rectChildren.Count;
            int cols = constraint switch
            {
                Constraint.FixedColumnCount => m_ConstraintCount,
                Constraint.FixedRowCount => (int)MathF.Ceiling(n / (float)m_ConstraintCount - 0.001f),
                _ => (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
            // An empty grid still asks for one cell. Three columns of 100 with spacing 10 come to
            // 330 - 10 = 320 plus padding.
            return padding.horizontal + (cellSize.x + spacing.x) * Math.Max(cols, 1) - spacing.x;
        }
    }

    /// <summary>
    /// Cells do not shrink, so the rows need their full height as a minimum.
    /// </summary>
    public override float minHeight => preferredHeight;

    public override float preferredHeight
    {
        get
        {
            int n = rectChildren.Count;
            int rows = constraint switch
            {
                Constraint.FixedColumnCount => (int)MathF.Ceiling(n / (float)m_ConstraintCount - 0.001f),
                Constraint.FixedRowCount => m_ConstraintCount,
                _ => (int)MathF.Ceiling(n / (float)Math.Max(1, Columns(n, out _)) - 0.001f),
            };
            return padding.vertical + (cellSize.y + spacing.y) * Math.Max(rows, 1) - spacing.y;
        }
    }

    internal override void SetLayout(int axis)
    {
        var children = rectChildren;
        int n = children.Count;
        // With no children the clamps below would have an upper bound of 0 under a lower bound of
        // 1, which makes Math.Clamp throw.
        if (n == 0) return;
        int cellsX = Columns(n, out int cellsY);
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perMainAxis = cellsX;
            // Limits the count to cells that can be occupied, so alignment measures the used
            // block: 2 children with room for 5 columns are centred as 2.
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        var required = new Vector2(actualX * cellSize.x + (actualX - 1) * spacing.x, actualY * cellSize.y + (actualY - 1) * spacing.y);
        float start = GetStartOffset(axis, required[axis]);
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // Filling along rows of 3, child 5 lands in column 2, row 1; filling along columns of
            // 3, it lands in column 1, row 2.
            if (startAxis == Axis.Horizontal) { px = i % perMainAxis; py = i / perMainAxis; }
            else { px = i / perMainAxis; py = i % perMainAxis; }
            // Starting from the right or bottom mirrors the index within the used block: of 3
            // columns, 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            int cell = axis == 0 ? px : py;
            SetChildAlongAxis(children[i], axis, start + (cellSize[axis] + spacing[axis]) * cell, cellSize[axis]);
        }
    }
}

/// <summary>Sizes its own rectangle to what its layout elements (text, a layout group) prefer.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Fit(int axis)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var current = rt.rect.size[axis];
        // Tiny differences are ignored so that rounding noise does not re-derive the whole
        // subtree. The cast relies on RectTransform.Axis using 0 for horizontal and 1 for
        // vertical.
        if (MathF.Abs(current - size) > 1e-4f) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}

/// <summary>
/// The layout pass: content fitters bottom-up, then layout groups top-down, first for
/// widths and then for heights (a text's height depends on its width).
/// </summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot) => Rebuild(layoutRoot);

    /// <summary>
    /// Rebuild walks the whole tree without consulting a dirty flag, so there is nothing to record
    /// here.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect) { }

    internal static void Rebuild(RectTransform root)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            // Fitters go first so that groups see fitted sizes; on an axis where a parent group
            // controls its children, the group's size then replaces the fitted one.
            Fitters(root, axis);
            Groups(root, axis);
        }
    }

    static void Fitters(Transform t, int axis)
    {
        if (!t.gameObject.activeInHierarchy) return;
        // Children come first because a parent's fit can depend on sizes its descendants have just
        // taken.
        foreach (var c in t.children) Fitters(c, axis);
        foreach (var c in t.gameObject.components)
            if (c is ContentSizeFitter f && f.isActiveAndEnabled) f.Fit(axis);
    }

    static void Groups(Transform t, int axis)
    {
        if (!t.gameObject.activeInHierarchy) return;
        // The object's own groups run before the recursion, since a nested group divides the
        // rectangle its parent has just given it.
        foreach (var c in t.gameObject.components)
            if (c is LayoutGroup g && g.isActiveAndEnabled) g.SetLayout(axis);
        foreach (var c in t.children) Groups(c, axis);
    }
}
