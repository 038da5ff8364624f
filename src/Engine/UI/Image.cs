/*
 * Builds a fresh triangle mesh on each OnPopulateMesh call, which the base class's Draw makes with
 * its scratch mesh. The active sprite, rectangle and colour are read first, then the type picks a
 * single quad, nine-slice pieces or a partial fill. Radial fills go through RadialSector, which
 * gives a centre, start angle and span, and SectorOfUnitSquare, which turns them into a polygon
 * that is stretched over the rectangle and its texture area. Layout sizes and the alpha hit test
 * read the same active sprite, so they follow an override too.
 */
namespace Ironyard.Engine;

/// <summary>
/// Draws a sprite (or plain colour) in its rectangle: stretched, nine-sliced by the sprite's
/// border, or filled part of the way horizontally, vertically or radially.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    /// <summary>
    /// Values in the three radial origin enums index the arrays in RadialSector, so reordering
    /// members here means reordering those tables as well.
    /// </summary>
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    [SerializeField] Sprite? m_Sprite;
    [SerializeField] Sprite? m_OverrideSprite;
    [SerializeField] float m_FillAmount = 1f;

    public Type type = Type.Simple;
    /// <summary>
    /// Read by the stretched and filled paths; the nine-slice path ignores it and fills the whole
    /// rectangle.
    /// </summary>
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Radial360;
    public bool fillClockwise = true;
    /// <summary>Which edge or corner the fill starts from, an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin;
    /// <summary>
    /// Scales only the nine-slice borders: 2 halves their drawn thickness. Native and preferred
    /// sizes do not use it.
    /// </summary>
    public float pixelsPerUnitMultiplier = 1f;
    public bool useSpriteMesh;
    /// <summary>Pixels whose alpha is below this do not catch the pointer; 0 tests the rectangle only.</summary>
    public float alphaHitTestMinimumThreshold;

    public Sprite? sprite
    {
        get => m_Sprite;
        set => m_Sprite = value;
    }

    /// <summary>Shown instead of <see cref="sprite"/> while set (a button's pressed look).</summary>
    public Sprite? overrideSprite
    {
        get => m_OverrideSprite ?? m_Sprite;
        set => m_OverrideSprite = value;
    }

    /// <summary>
    /// Tests for live objects rather than null, so an override that has been destroyed falls back
    /// to the base sprite, and a destroyed base sprite counts as none.
    /// </summary>
    Sprite? activeSprite => Object.IsLive(m_OverrideSprite) ? m_OverrideSprite : Object.IsLive(m_Sprite) ? m_Sprite : null;

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        // NaN becomes 0 first because it would slip past both range tests in Filled and make
        // MathF.Sign throw in the radial path.
        set => m_FillAmount = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    public bool hasBorder => activeSprite is { } s && s.border.sqrMagnitude > 0f;

    public override Texture2D? mainTexture => activeSprite?.texture;

    /// <summary>
    /// Turns sprite border pixels into rectangle units. A sprite with 200 pixels per unit on a
    /// canvas with reference 100 gives 0.5, so a 20-pixel border is drawn 10 units thick. The floor
    /// on the multiplier keeps zero or negative values from dividing by zero or flipping the
    /// borders.
    /// </summary>
    float UnitsPerPixel()
    {
        var s = activeSprite;
        float refPpu = canvas?.referencePixelsPerUnit ?? 100f;
        float ppu = (s?.pixelsPerUnit ?? 100f) / refPpu * Math.Max(0.0001f, pixelsPerUnitMultiplier);
        return 1f / ppu;
    }

    /// <summary>Makes the rectangle the sprite's own size.</summary>
    public void SetNativeSize()
    {
        var s = activeSprite;
        if (s is null) return;
        float upp = 1f / ((s.pixelsPerUnit) / (canvas?.referencePixelsPerUnit ?? 100f));
        var rt = rectTransform;
        // The anchors are brought together first, because sizeDelta is the full size only when
        // they coincide; with stretched anchors it would be added to the span between them.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width * upp, s.rect.height * upp);
    }

    // ---- layout ---------------------------------------------------------------------------

    public virtual float minWidth => 0f;
    /// <summary>
    /// A 64-pixel sprite at 200 pixels per unit asks for 32 units on a canvas with reference 100;
    /// without a live sprite nothing is asked for.
    /// </summary>
    public virtual float preferredWidth => activeSprite is { } s ? s.rect.width / (s.pixelsPerUnit / (canvas?.referencePixelsPerUnit ?? 100f)) : 0f;
    public virtual float flexibleWidth => -1f;
    public virtual float minHeight => 0f;
    public virtual float preferredHeight => activeSprite is { } s ? s.rect.height / (s.pixelsPerUnit / (canvas?.referencePixelsPerUnit ?? 100f)) : 0f;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;

    // ---- hit test -----------------------------------------------------------------------------

    public override bool Raycast(Vector2 screenPoint)
    {
        // With no threshold or no sprite there is no alpha to test, so the whole rectangle catches
        // the pointer.
        if (alphaHitTestMinimumThreshold <= 0f || activeSprite is not { } s) return true;
        var rt = rectTransform;
        var local = rt.worldToLocalMatrix.MultiplyPoint3x4(new Vector3(screenPoint.x, screenPoint.y, 0f));
        var r = rt.rect;
        var uv = s.uv;
        // The point's fraction across the rectangle picks the same fraction of the sprite's
        // texture area: a quarter of the way from the left samples a quarter of the way from uv.x
        // to uv.z.
        float u = Mathf.Lerp(uv.x, uv.z, Mathf.InverseLerp(r.xMin, r.xMax, local.x));
        float v = Mathf.Lerp(uv.y, uv.w, Mathf.InverseLerp(r.yMin, r.yMax, local.y));
        return s.texture.GetPixelBilinear(u, v).a >= alphaHitTestMinimumThreshold;
    }

    // ---- mesh ---------------------------------------------------------------------------------

    protected internal override void OnPopulateMesh(UiMesh mesh)
    {
        // The scratch mesh is reused, so old triangles must go before any path adds its own.
        mesh.Clear();
        var s = activeSprite;
        var r = rectTransform.rect;
        var uv = s?.uv ?? new Vector4(0f, 0f, 1f, 1f);
        var c = color;
        switch (type)
        {
            // Both types share the nine-slice path, and only with a border; otherwise they reach
            // the default case and stretch one quad.
            case Type.Sliced when s is not null && hasBorder:
            case Type.Tiled when s is not null && hasBorder:
                Sliced(mesh, r, s, c);
                break;
            case Type.Filled:
                if (preserveAspect && s is not null) r = FitAspect(r, s);
                Filled(mesh, r, uv, c);
                break;
            default:
                if (preserveAspect && s is not null) r = FitAspect(r, s);
                mesh.AddQuad(r, uv, c);
                break;
        }
    }

    /// <summary>
    /// Shrinks one side to the sprite's ratio and lets the pivot share out the spare space. A
    /// 200x100 sprite in a 100x100 rectangle with pivot.y 0.5 becomes 50 high and moves up 25. The
    /// offset is computed before the size is overwritten, since it needs the old one. Zero heights
    /// return early to avoid dividing by zero.
    /// </summary>
    Rect FitAspect(Rect r, Sprite s)
    {
        if (s.rect.height <= 0f || r.height <= 0f) return r;
        float spriteRatio = s.rect.width / s.rect.height;
        float rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            r.y += (r.height - h) * pivot.y;
            r.height = h;
        }
        else
        {
            float w = r.height * spriteRatio;
            r.x += (r.width - w) * pivot.x;
            r.width = w;
        }
        return r;
    }

    void Sliced(UiMesh mesh, Rect r, Sprite s, Color c)
    {
        float upp = UnitsPerPixel();
        var b = s.border; // left, bottom, right, top in pixels
        float left = b.x * upp, bottom = b.y * upp, right = b.z * upp, top = b.w * upp;
        // Borders that do not fit shrink together, so a small panel keeps its shape.
        float sx = left + right > r.width && left + right > 0f ? r.width / (left + right) : 1f;
        float sy = bottom + top > r.height && bottom + top > 0f ? r.height / (bottom + top) : 1f;
        // Borders of 30 and 30 in a width of 40 scale by 40/60 to 20 each, leaving the middle
        // column empty. Texture coordinates below keep the unscaled pixel borders, so corner art
        // is squeezed, not cropped.
        left *= sx; right *= sx; bottom *= sy; top *= sy;

        var tex = s.texture;
        var sr = s.rect;
        // Four cuts per axis bound three columns and three rows; each position pairs with the
        // texture coordinate at the same index.
        float[] xs = { r.xMin, r.xMin + left, r.xMax - right, r.xMax };
        float[] ys = { r.yMin, r.yMin + bottom, r.yMax - top, r.yMax };
        float[] us = { sr.xMin / tex.width, (sr.xMin + b.x) / tex.width, (sr.xMax - b.z) / tex.width, sr.xMax / tex.width };
        float[] vs = { sr.yMin / tex.height, (sr.yMin + b.y) / tex.height, (sr.yMax - b.w) / tex.height, sr.yMax / tex.height };
        for (int y = 0; y < 3; y++)
        for (int x = 0; x < 3; x++)
        {
            if (x == 1 && y == 1 && !fillCenter) continue;
            // Skips pieces without area, such as the column of a border that is zero or a middle
            // squeezed away.
            if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
            mesh.AddQuad(Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]), new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]), c);
        }
    }

    void Filled(UiMesh mesh, Rect r, Vector4 uv, Color c)
    {
        float amount = m_FillAmount;
        // The mesh stays empty, and Draw then adds nothing to the draw list.
        if (amount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Rectangle and texture are cut by the same fractions, so the image is revealed
                // rather than squashed. An amount of 0.25 from the right gives 0.75 to 1.
                var (x0, x1) = fillOrigin == (int)OriginHorizontal.Right ? (1f - amount, 1f) : (0f, amount);
                mesh.AddQuad(Rect.MinMaxRect(Mathf.Lerp(r.xMin, r.xMax, x0), r.yMin, Mathf.Lerp(r.xMin, r.xMax, x1), r.yMax),
                    new Vector4(Mathf.Lerp(uv.x, uv.z, x0), uv.y, Mathf.Lerp(uv.x, uv.z, x1), uv.w), c);
                return;
            }
            case FillMethod.Vertical:
            {
                var (y0, y1) = fillOrigin == (int)OriginVertical.Top ? (1f - amount, 1f) : (0f, amount);
                mesh.AddQuad(Rect.MinMaxRect(r.xMin, Mathf.Lerp(r.yMin, r.yMax, y0), r.xMax, Mathf.Lerp(r.yMin, r.yMax, y1)),
                    new Vector4(uv.x, Mathf.Lerp(uv.y, uv.w, y0), uv.z, Mathf.Lerp(uv.y, uv.w, y1)), c);
                return;
            }
        }
        // A full radial sweep covers the whole rectangle whatever its origin, so one quad replaces
        // the fan.
        if (amount >= 1f)
        {
            mesh.AddQuad(r, uv, c);
            return;
        }
        var (centre, start, span) = RadialSector();
        float sweep = (fillClockwise ? -1f : 1f) * span * amount;
        var polygon = SectorOfUnitSquare(centre, start, sweep);
        int first = mesh.VertexCount;
        foreach (var p in polygon)
        {
            mesh.AddVertex(new Vector2(Mathf.Lerp(r.xMin, r.xMax, p.x), Mathf.Lerp(r.yMin, r.yMax, p.y)),
                           new Vector2(Mathf.Lerp(uv.x, uv.z, p.x), Mathf.Lerp(uv.y, uv.w, p.y)), c);
        }
        // Each triangle joins the centre, stored first, to two neighbouring boundary points, so n
        // points make n - 2 triangles.
        for (int i = 1; i + 1 < polygon.Count; i++) mesh.AddTriangle(first, first + i, first + i + 1);
    }

    /// <summary>Centre of the sweep in the unit square, its first direction (degrees, counter-clockwise from +x) and its full span.</summary>
    (Vector2 centre, float start, float span) RadialSector()
    {
        switch (fillMethod)
        {
            case FillMethod.Radial90:
            {
                // The origin is a plain int shared by all fill methods, so it is clamped before
                // indexing. BottomLeft clockwise starts at 90, up the left edge, and sweeps down
                // to 0; counter-clockwise runs the other way.
                int o = Math.Clamp(fillOrigin, 0, 3);
                Vector2[] corners = { new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f) };
                float[] clockwise = { 90f, 0f, -90f, 180f };
                float[] counter = { 0f, -90f, 180f, 90f };
                return (corners[o], fillClockwise ? clockwise[o] : counter[o], 90f);
            }
            case FillMethod.Radial180:
            {
                int o = Math.Clamp(fillOrigin, 0, 3);
                Vector2[] edges = { new(0.5f, 0f), new(0f, 0.5f), new(0.5f, 1f), new(1f, 0.5f) };
                float[] clockwise = { 180f, 90f, 0f, -90f };
                float[] counter = { 0f, -90f, 180f, 90f };
                return (edges[o], fillClockwise ? clockwise[o] : counter[o], 180f);
            }
            default:
            {
                int o = Math.Clamp(fillOrigin, 0, 3);
                float[] starts = { -90f, 0f, 90f, 180f }; // bottom, right, top, left
                return (new Vector2(0.5f, 0.5f), starts[o], 360f);
            }
        }
    }

    /// <summary>
    /// The part of the unit square swept from <paramref name="centre"/> between the start
    /// direction and <paramref name="sweep"/> degrees further (negative is clockwise), as a
    /// fan: the centre, then boundary points in sweep order.
    /// </summary>
    internal static List<Vector2> SectorOfUnitSquare(Vector2 centre, float startDeg, float sweepDeg)
    {
        // For a quarter of Radial360, clockwise from the bottom, start and sweep are both -90: the
        // points are (0.5, 0.5), (0.5, 0), the corner (0, 0) and (0, 0.5), the lower-left quarter.
        var points = new List<Vector2> { centre, Boundary(centre, startDeg) };
        float dir = MathF.Sign(sweepDeg);
        float span = MathF.Abs(sweepDeg);
        var corners = new List<(float along, Vector2 p)>();
        foreach (var corner in new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) })
        {
            var d = corner - centre;
            // A corner that is itself the centre, as in Radial90, has no direction to measure.
            if (d.sqrMagnitude < 1e-10f) continue;
            float a = MathF.Atan2(d.y, d.x) * Mathf.Rad2Deg;
            // Degrees travelled from the start in the sweep's own direction, wrapped so that
            // either direction compares against a positive span.
            float along = Mathf.Repeat((a - startDeg) * dir, 360f);
            // The margins drop corners on the start or end ray, which Boundary already supplies;
            // repeating them would add triangles without area.
            if (along > 1e-4f && along < span - 1e-4f) corners.Add((along, corner));
        }
        // Corners were tested in a fixed order, but the fan needs them in sweep order or its
        // triangles would overlap.
        corners.Sort((x, y) => x.along.CompareTo(y.along));
        foreach (var (_, p) in corners) points.Add(p);
        points.Add(Boundary(centre, startDeg + sweepDeg));
        return points;
    }

    /// <summary>Where a ray from the centre at this angle leaves the unit square.</summary>
    static Vector2 Boundary(Vector2 centre, float deg)
    {
        float rad = deg * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // Takes the nearest wall the ray heads for. From (0.5, 0.5) at 0 degrees only the right
        // wall counts, giving (1, 0.5).
        float t = float.MaxValue;
        if (d.x > 1e-6f) t = Math.Min(t, (1f - centre.x) / d.x);
        else if (d.x < -1e-6f) t = Math.Min(t, -centre.x / d.x);
        // The small tolerance matters when the centre lies on an edge: from (0.5, 0) at 180
        // degrees rounding leaves a tiny downward part, which would otherwise hit the bottom wall
        // at distance 0 and collapse the point onto the centre.
        if (d.y > 1e-6f) t = Math.Min(t, (1f - centre.y) / d.y);
        else if (d.y < -1e-6f) t = Math.Min(t, -centre.y / d.y);
        if (t == float.MaxValue) t = 0f;
        var p = centre + d * t;
        return new Vector2(Mathf.Clamp01(p.x), Mathf.Clamp01(p.y));
    }
}
