/*
 * Checks what UI graphics produce, at two levels. Mesh tests have one image fill a UiMesh and
 * measure its vertices and area in the rectangle's local space; the other tests have UiSystem
 * build a draw list for the scene and inspect its commands, vertices and order in screen space,
 * where the canvas centre is (960, 540). The mask test also compares drawing with hit testing,
 * since both must respect the same rectangle.
 */
namespace Ironyard.Engine.Tests.UI;

public class GraphicTests : IDisposable
{
    readonly UiFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Calls the graphic directly with a fresh mesh, so sorting, clipping and screen placement stay
    /// out of the result.
    /// </summary>
    static UiMesh MeshOf(Graphic g)
    {
        var mesh = new UiMesh();
        g.OnPopulateMesh(mesh);
        return mesh;
    }

    /// <summary>Bounds of the mesh in the rectangle's normalised space.</summary>
    static Rect NormalisedBounds(UiMesh mesh, Rect r)
    {
        // Positions become fractions of the rectangle: with xMin −100 and width 200, x = −40 gives
        // (−40 + 100) / 200 = 0.3. Min and Max throw on an empty array, so the mesh needs a
        // vertex.
        var xs = mesh.Vertices.Select(v => (v.position.x - r.xMin) / r.width).ToArray();
        var ys = mesh.Vertices.Select(v => (v.position.y - r.yMin) / r.height).ToArray();
        return Rect.MinMaxRect(xs.Min(), ys.Min(), xs.Max(), ys.Max());
    }

    // method, origin, clockwise, amount → covered fraction of the rectangle and the normalised bounds of what shows
    public static TheoryData<Image.FillMethod, int, bool, float, float, Rect> Fills => new()
    {
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, true, 0.3f, 0.3f, Rect.MinMaxRect(0, 0, 0.3f, 1) },
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, true, 0.3f, 0.3f, Rect.MinMaxRect(0.7f, 0, 1, 1) },
        { Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, true, 0.25f, 0.25f, Rect.MinMaxRect(0, 0, 1, 0.25f) },
        { Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, true, 0.25f, 0.25f, Rect.MinMaxRect(0, 0.75f, 1, 1) },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.125f, 0.125f, Rect.MinMaxRect(0.5f, 0.5f, 1, 1) },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Top, false, 0.125f, 0.125f, Rect.MinMaxRect(0, 0.5f, 0.5f, 1) },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.25f, 0.25f, Rect.MinMaxRect(0.5f, 0.5f, 1, 1) },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, true, 0.5f, 0.5f, Rect.MinMaxRect(0, 0, 0.5f, 1) },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Right, true, 0.75f, 0.75f, Rect.MinMaxRect(0, 0, 1, 1) },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Left, false, 0.5f, 0.5f, Rect.MinMaxRect(0, 0, 1, 0.5f) },
        { Image.FillMethod.Radial90, (int)Image.Origin90.BottomLeft, true, 0.5f, 0.5f, Rect.MinMaxRect(0, 0, 1, 1) },
        { Image.FillMethod.Radial180, (int)Image.Origin180.Bottom, true, 0.5f, 0.5f, Rect.MinMaxRect(0, 0, 0.5f, 1) },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 1f, 1f, Rect.MinMaxRect(0, 0, 1, 1) },
    };

    /// <summary>
    /// The amount is a share of the method's own sweep: Radial90 at 0.5 is 45° from a corner and
    /// covers half the rectangle, Radial360 at 0.125 is 45° from the centre and covers an eighth.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_shows_the_part_its_fill_amount_asks_for(Image.FillMethod method, int origin, bool clockwise, float amount,
        float expectedFraction, Rect expectedBounds)
    {
        // A box that is not square tells two kinds of sweep apart: a true 45° from the top would
        // cover 50 · 50 / 2 = 1250 of 20000, or 0.0625, where the normalised sweep covers 0.125.
        var img = UiFixture.Box("Fill", _f.Canvas.transform, Vector2.zero, new Vector2(200, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;

        var mesh = MeshOf(img);
        var r = img.rectTransform.rect;
        // Radial fills sweep the normalised square, so the fraction of area is exact at eighths.
        Assert.Equal(expectedFraction, mesh.Area() / (r.width * r.height), 3);
        var b = NormalisedBounds(mesh, r);
        UiFixture.Near(expectedBounds.min, b.min);
        UiFixture.Near(expectedBounds.max, b.max);
    }

    /// <summary>
    /// NaN compares false with both limits, so a clamp made of plain comparisons would let it
    /// through; it has to come out as 0. The area must agree: 10000 for 1 and nothing for 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_between_0_and_1(float set, float expected)
    {
        var img = UiFixture.Box("Fill", _f.Canvas.transform, Vector2.zero, new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
        Assert.Equal(expected * 100 * 100, MeshOf(img).Area(), 1);
    }

    [Fact]
    public void A_radial_fill_part_way_points_its_edge_along_the_sweep()
    {
        var img = UiFixture.Box("Timer", _f.Canvas.transform, Vector2.zero, new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Top;
        img.fillAmount = 1f / 12f; // 30° clockwise from 12 o'clock
        // The last vertex is where the sweep's edge meets the border. The centre lies 50 below the
        // top side, so at 30° the edge crosses it 50 · tan 30° ≈ 28.87 to the right. In a square
        // box normalised and true angles agree.
        var last = MeshOf(img).Vertices[^1].position;
        Assert.Equal(MathF.Tan(30f * Mathf.Deg2Rad) * 50f, last.x, 2);
        Assert.Equal(50f, last.y, 3);
    }

    [Fact]
    public void A_sliced_panel_keeps_its_corners_and_stretches_its_middle()
    {
        var img = UiFixture.Box("Panel", _f.Canvas.transform, Vector2.zero, new Vector2(400, 200));
        img.sprite = UiIcons.RoundedPanel;
        img.type = Image.Type.Sliced;
        var mesh = MeshOf(img);
        // Nine patches of two triangles each. The inner lines lie one border in from the sides:
        // −200 + 32 = −168.
        Assert.Equal(9 * 6, mesh.Indices.Count);
        var xs = mesh.Vertices.Select(v => v.position.x).Distinct().Order().ToArray();
        Assert.Equal(new[] { -200f, -168f, 168f, 200f }, xs); // 32-pixel border at 100 pixels per unit

        // Two 32-unit borders need 64 but have 40, so each shrinks to 20 and the inner lines meet
        // at 0, leaving three distinct values instead of four.
        img.rectTransform.sizeDelta = new Vector2(40, 40); // smaller than both borders: they shrink together
        xs = MeshOf(img).Vertices.Select(v => v.position.x).Distinct().Order().ToArray();
        Assert.Equal(new[] { -20f, 0f, 20f }, xs);
    }

    [Fact]
    public void The_draw_list_follows_sorting_order_hierarchy_and_group_alpha()
    {
        var back = UiFixture.Box("Back", _f.Canvas.transform, Vector2.zero, new Vector2(100, 100));
        back.color = Color.red;
        var overlay = _f.NewCanvas("Overlay", 3);
        var front = UiFixture.Box("Front", overlay.transform, Vector2.zero, new Vector2(50, 50));
        front.color = Color.blue;
        // Made after Front yet drawn before it, because canvas order outranks creation order. Its
        // group turns the alpha into 0.5 · 255 = 127.5, stored as 128.
        var child = UiFixture.Box("Child", _f.Canvas.transform, new Vector2(0, 200), new Vector2(10, 10));
        child.color = Color.green;
        var group = child.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var label = UiFixture.Rect("Label", overlay.transform, Vector2.zero, new Vector2(300, 50)).gameObject.AddComponent<Text>();
        label.text = "Hi";
        label.fontSize = 20;
        label.alignment = TextAnchor.MiddleCenter;

        var list = new UiDrawList();
        UiSystem.BuildDrawList(list);

        // Colours are read through the indices, in the order the triangles are drawn; Distinct
        // keeps first appearances, so the array gives the painting order.
        var colours = list.Commands.Where(c => c.Kind == UiDrawKind.Triangles)
            .SelectMany(c => Enumerable.Range(c.FirstIndex, c.IndexCount).Select(i => list.Vertices[list.Indices[i]].color))
            .Distinct().ToArray();
        Assert.Equal(new Color32[] { Color.red, new Color32(0, 255, 0, 128), Color.blue }, colours);
        var text = list.Commands.Single(c => c.Kind == UiDrawKind.Text).Text;
        Assert.Equal("Hi", text.Text);
        Assert.Equal(20f, text.Size, 3);
        // Centred: 2 characters of 10 units each, the glyph box centred in the rectangle, y down on the screen.
        UiFixture.Near(new Vector2(960 - 10, 540 - 10), text.Position);
        Assert.Equal(UiDrawKind.Text, list.Commands[^1].Kind); // the overlay draws last
    }

    [Fact]
    public void A_mask_clips_drawing_and_pointer_hits_to_its_rectangle()
    {
        var view = UiFixture.Box("View", _f.Canvas.transform, Vector2.zero, new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        var inner = UiFixture.Box("Inner", view.transform, new Vector2(150, 0), new Vector2(200, 50)); // half outside

        // View spans x 860 to 1060 and Inner 1010 to 1210. The point at 1050 is in both; 1160 is
        // inside Inner but outside the mask, so nothing is hit.
        Assert.Same(inner.gameObject, UiSystem.Raycast(new Vector2(960 + 90, 540)));
        Assert.Null(UiSystem.Raycast(new Vector2(960 + 200, 540)));

        var list = new UiDrawList();
        UiSystem.BuildDrawList(list);
        var clip = list.Commands.Single(c => c.Kind == UiDrawKind.SetClip).Clip;
        Assert.Equal(new Rect(860, 440, 200, 200), clip);
        // The clip has to be lifted after the masked children, or it would also cut whatever is
        // drawn next.
        Assert.Equal(UiDrawKind.ClearClip, list.Commands[^1].Kind);
    }

    [Fact]
    public void An_outline_draws_four_copies_under_the_tile()
    {
        var tile = UiFixture.Box("Tile", _f.Canvas.transform, Vector2.zero, new Vector2(100, 100));
        var outline = tile.gameObject.AddComponent<Outline>();
        outline.effectColor = Color.yellow;
        outline.effectDistance = new Vector2(4, 4);
        var list = new UiDrawList();
        UiSystem.BuildDrawList(list);
        // Five quads of four vertices: four shifted copies, then the tile. The left-most copy
        // starts at 906.
        Assert.Equal(5 * 4, list.Vertices.Count);
        Assert.Equal((Color32)Color.white, list.Vertices[^1].color); // the tile itself on top
        Assert.Equal(960f - 50f - 4f, list.Vertices.Min(v => v.position.x));

        outline.enabled = false; // switching the highlight off
        // The same list is reused; 4 vertices rather than 24 show that a build starts by emptying
        // it.
        UiSystem.BuildDrawList(list);
        Assert.Equal(4, list.Vertices.Count);
    }
}
