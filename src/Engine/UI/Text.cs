/*
 * Lays out a string in its rectangle and adds the resulting runs to the draw list. GetLayout
 * compares the text, settings and measurer with those of the last call and reuses the stored lines
 * while they match, so changing the text needs no explicit invalidation. Draw positions each run
 * from that layout, with shadow copies first and an optional caret last. The graphic's own mesh
 * stays empty because the glyphs go out as text draws. The preferred sizes are measured
 * separately, without the stored layout.
 */
namespace Ironyard.Engine;

/// <summary>
/// A text label: font size in reference units, alignment in its rectangle, wrapping at the
/// rectangle's width, lines that do not fit its height dropped (unless vertical overflow is
/// allowed), and the tags &lt;b&gt;, &lt;color=…&gt; and &lt;size=…&gt; when rich text is on. The
/// window backend draws it with a TrueType font; layout measures with
/// <see cref="UiSystem.TextMeasurer"/>.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [SerializeField] string m_Text = "";
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool supportRichText = true;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public bool alignByGeometry;

    // The caret an input field shows inside this label (index into the plain text; -1 none).
    internal int caretIndex = -1;
    internal Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    internal float caretWidth = 2f;

    /// <summary>
    /// The last layout, with the inputs it was made from in the three fields below. GetLayout
    /// replaces all four together.
    /// </summary>
    TextLayout.Result? _layout;
    TextLayout.Settings _layoutSettings;
    string? _layoutText;
    ITextMeasurer? _layoutMeasurer;

    public Text() => m_Color = new Color(50f / 255f, 50f / 255f, 50f / 255f, 1f);

    public virtual string text
    {
        get => m_Text;
        // Null becomes an empty string, so the layout calls need no null check for text set here.
        set => m_Text = value ?? "";
    }

    bool bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    /// <summary>The lines as they are shown now (after wrapping, best fit and truncation).</summary>
    public TextLayout.Result GetLayout()
    {
        var r = rectTransform.rect;
        var measurer = UiSystem.TextMeasurer;
        var settings = new TextLayout.Settings(r.width, r.height, fontSize, bold, alignment,
            horizontalOverflow, verticalOverflow, lineSpacing, supportRichText);
        // The measurer is compared by reference, so installing another one forces a new layout
        // even for identical text and settings.
        if (_layout is not null && _layoutText == m_Text && _layoutSettings == settings && ReferenceEquals(_layoutMeasurer, measurer))
            return _layout;
        _layoutText = m_Text;
        _layoutSettings = settings;
        _layoutMeasurer = measurer;
        _layout = resizeTextForBestFit ? BestFit(settings, measurer) : TextLayout.Layout(m_Text, settings, measurer);
        return _layout;
    }

    /// <summary>
    /// Tries sizes from the largest down and returns the first that fits, in place of fontSize.
    /// Each step is a full layout, so the default range of 40 down to 10 can cost 31 of them. If
    /// none fits, the smallest size tried is returned with its lines cut off.
    /// </summary>
    TextLayout.Result BestFit(TextLayout.Settings settings, ITextMeasurer measurer)
    {
        // A maximum below the minimum is raised to it, and sizes below 1 are not tried. If both
        // are 0 the loop does not run, and the fallback at the end uses the ordinary font size.
        int max = Math.Max(resizeTextMinSize, resizeTextMaxSize), min = Math.Max(1, resizeTextMinSize);
        TextLayout.Result? last = null;
        for (int size = max; size >= min; size--)
        {
            // Truncation is forced even when the label allows vertical overflow, because the count
            // of dropped lines is the test for height.
            var s = settings with { FontSize = size, Vertical = VerticalWrapMode.Truncate };
            last = TextLayout.Layout(m_Text, s, measurer);
            // Width matters only when lines may run past the rectangle. The small tolerance keeps
            // float rounding from rejecting an exact fit.
            bool fitsWidth = settings.Horizontal == HorizontalWrapMode.Wrap || last.Width <= settings.Width + 1e-3f;
            if (last.Truncated == 0 && fitsWidth) return last;
        }
        return last ?? TextLayout.Layout(m_Text, settings, measurer);
    }

    /// <summary>Number of lines shown.</summary>
    public int lineCount => GetLayout().Lines.Count;

    // ---- layout element ------------------------------------------------------------------

    public virtual float minWidth => 0f;
    public virtual float preferredWidth => TextLayout.PreferredWidth(m_Text, fontSize, bold, supportRichText, UiSystem.TextMeasurer);
    public virtual float flexibleWidth => -1f;
    public virtual float minHeight => 0f;
    public virtual float preferredHeight
    {
        get
        {
            // Depends on the current width, because wrapping decides the number of lines; the
            // width must be settled before this is read. Unlimited height with overflow means no
            // line is dropped from the measurement.
            var r = rectTransform.rect;
            var s = new TextLayout.Settings(r.width, float.PositiveInfinity, fontSize, bold, alignment,
                horizontalOverflow, VerticalWrapMode.Overflow, lineSpacing, supportRichText);
            return TextLayout.Layout(m_Text, s, UiSystem.TextMeasurer).Height;
        }
    }
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;

    // ---- drawing ---------------------------------------------------------------------------

    protected internal override void OnPopulateMesh(UiMesh mesh) => mesh.Clear();

    internal override void Draw(UiDrawContext ctx, float alpha)
    {
        var layout = GetLayout();
        var rt = rectTransform;
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        // Length of the label's up vector in world space. A scale of 2 draws a size 14 run at 28.
        float scale = m.MultiplyVector(Vector3.up).magnitude;
        var measurer = UiSystem.TextMeasurer;
        var tint = CurrentTint();
        tint.a *= alpha;
        // Relies on TextAnchor running in rows of three from UpperLeft. MiddleRight is 5, giving h
        // = 2 (right) and v = 1 (middle).
        int h = (int)alignment % 3, v = (int)alignment / 3;
        // Y points up, so the block starts at yMax and drops by none, half or all of the spare
        // height. With a height of 100, 40 of text and v = 1, it starts 30 below the top.
        float top = r.yMax - (r.height - layout.Height) * v * 0.5f;

        // Gathered once per draw, so the component list is not searched again for each run.
        var effects = new List<Shadow>();
        foreach (var c in gameObject.components)
            if (c is Shadow sh && c.isActiveAndEnabled) effects.Add(sh);

        foreach (var line in layout.Lines)
        {
            float left = r.xMin + (r.width - line.Width) * h * 0.5f;
            foreach (var run in line.Runs)
            {
                // Blank runs have nothing to draw. Skipping them shifts nothing, since each run
                // carries its own X.
                if (run.Text.Trim().Length == 0) continue;
                float ownLine = measurer.LineHeight(run.Size) * lineSpacing;
                // Seats a smaller run at the bottom of a taller line, then centres it in its own
                // line height. In a line of 24, a size 10 run with an own height of 12 starts 12 +
                // 1 = 13 below the line's top.
                float glyphTop = top - line.Top - (line.Height - ownLine) - (ownLine - run.Size) * 0.5f;
                // A colour from a tag replaces the label's colour, but the tint still applies, so
                // state fades and group alpha reach tagged text too.
                var colour = (run.Color ?? color) * tint;
                // Shadows are added before the run itself, so the text is drawn over them.
                foreach (var e in effects)
                    foreach (var off in e.Offsets())
                        Emit(ctx, m, new Vector2(left + run.X + off.x, glyphTop + off.y), run, scale, e.CopyColor(colour.a) * new Color(1f, 1f, 1f, tint.a));
                Emit(ctx, m, new Vector2(left + run.X, glyphTop), run, scale, colour);
            }
        }

        if (caretIndex >= 0 && layout.Lines.Count > 0) DrawCaret(ctx, layout, r, m, top, h, tint);
    }

    static void Emit(UiDrawContext ctx, Matrix4x4 m, Vector2 localTopLeft, TextRun run, float scale, Color colour)
    {
        var w = m.MultiplyPoint3x4(new Vector3(localTopLeft.x, localTopLeft.y, 0f));
        // The label's x axis on the screen: counter-clockwise with y up is clockwise with y down.
        var x = m.MultiplyVector(Vector3.right);
        // An upright label gets exactly 0 instead of rounding noise. One turned 90 degrees
        // counter-clockwise has its x axis at (0, 1) and gets -90.
        float turn = MathF.Abs(x.y) < 1e-6f && x.x > 0f ? 0f : -MathF.Atan2(x.y, x.x) * Mathf.Rad2Deg;
        ctx.List.AddText(new UiTextDraw(run.Text, new Vector2(w.x, ctx.ScreenHeight - w.y), run.Size * scale, colour, run.Bold, turn));
    }

    void DrawCaret(UiDrawContext ctx, TextLayout.Result layout, Rect r, Matrix4x4 m, float top, int h, Color tint)
    {
        // The last line is the fallback for an index no shown line contains, such as one in
        // truncated text. The search stops at the first match, so an index that ends one line and
        // also starts the next puts the caret at the end of the earlier one.
        TextLine line = layout.Lines[^1];
        foreach (var l in layout.Lines)
            if (caretIndex >= l.Start && caretIndex <= l.Start + l.Length) { line = l; break; }
        // Keeps the slice below within the line's plain text, also when the fallback line was
        // chosen.
        int inLine = Math.Clamp(caretIndex - line.Start, 0, line.Plain.Length);
        float x = r.xMin + (r.width - line.Width) * h * 0.5f + UiSystem.TextMeasurer.Width(line.Plain[..inLine], fontSize, bold);
        float y0 = top - line.Top - line.Height, y1 = top - line.Top;
        var mesh = ctx.ScratchMesh;
        // The scratch mesh belongs to the context and may still hold earlier geometry.
        mesh.Clear();
        // Inset by a tenth of the line height at each end, so a line of 20 gets a caret 16 high.
        mesh.AddQuad(Rect.MinMaxRect(x, y0 + line.Height * 0.1f, x + caretWidth, y1 - line.Height * 0.1f), new Vector4(0f, 0f, 1f, 1f), caretColor);
        ctx.List.AddTriangles(null, mesh, m, ctx.ScreenHeight, tint);
    }
}
