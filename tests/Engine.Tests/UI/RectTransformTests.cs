/*
 * Checks the geometry of RectTransform: how anchors, pivot, anchored position and size give a
 * rectangle, and what survives a parent resize, a world move, reparenting and cloning. The
 * expected world values are window pixels, which equal canvas units while the canvas scale is 1.
 * The last two tests change the window size and step a frame, to see the canvas rescale and its
 * children follow.
 */
namespace Ironyard.Engine.Tests.UI;

public class RectTransformTests : IDisposable
{
    readonly UiFixture _f = new();
    public void Dispose() => _f.Dispose();

    // Parent: 400×200 in the middle of a 1920×1080 canvas at scale 1, so its centre is window point (960, 540).
    RectTransform Parent() => UiFixture.Rect("Parent", _f.Canvas.transform, Vector2.zero, new Vector2(400, 200));

    /// <summary>
    /// The local position is the pivot's place measured from the parent's pivot, here its centre.
    /// In the last row the anchors span x -100 to 100 and y -100 to 100; pivot (1, 0) picks the
    /// point (100, -100) of that span, and the offset (5, 5) gives (105, -95). In the window the
    /// pivot is at (1065, 445), and the 200-wide rectangle lies to its left, from 865.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect size, local position, world bottom-left
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new(100, 50), new(0, 0), new(910, 515) },
        { "bottom-left corner", new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new(100, 50), new(-190, -80), new(770, 460) },
        { "top-right corner", new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new(100, 50), new(190, 80), new(1050, 570) },
        { "stretched with margins", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -40), new(380, 160), new(0, 0), new(770, 460) },
        { "stretched across, pinned to the top", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 30), new(400, 30), new(0, 90), new(760, 600) },
        { "pivot at its corner", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(0, 0), new(100, 50), new(100, 50), new(0, 0), new(960, 540) },
        { "anchors apart, pivot off-centre", new(0.25f, 0), new(0.75f, 1), new(1, 0), new(5, 5), new(0, 0), new(200, 200), new(105, -95), new(865, 445) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_and_pivot_place_the_rectangle(string _, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size,
        Vector2 expectSize, Vector2 expectLocal, Vector2 expectWorldMin)
    {
        var parent = Parent();
        var rt = UiFixture.Rect("Child", parent, Vector2.zero, Vector2.zero);
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        // sizeDelta is added to the span between the anchors: margins of -20 and -40 on a full
        // stretch leave 380 × 160 of 400 × 200, while anchors that coincide make it the size
        // itself.
        rt.sizeDelta = size;

        UiFixture.Near(expectSize, rt.rect.size);
        UiFixture.Near(new Vector3(expectLocal.x, expectLocal.y, 0), rt.localPosition);
        UiFixture.Near(expectWorldMin, rt.GetWorldRect().min);
        // The offsets describe the same corners relative to the anchors.
        var pr = parent.rect;
        // Both sides are the lower-left corner in the parent's space, once from the pivot and once
        // from the anchor. For the stretched row with margins, x is 0 - 190 on the left and -200 +
        // 0 + 10 on the right.
        UiFixture.Near(expectLocal + rt.rect.min, pr.min + Vector2.Scale(aMin, pr.size) + rt.offsetMin);
        UiFixture.Near(expectLocal + rt.rect.max, pr.min + Vector2.Scale(aMax, pr.size) + rt.offsetMax);
    }

    [Fact]
    public void Resizing_the_parent_moves_anchored_children_and_stretches_stretched_ones()
    {
        var parent = Parent();
        var corner = UiFixture.Rect("Corner", parent, new Vector2(-10, -10), new Vector2(50, 50));
        // With anchors and pivot all at the top-right, the tile's own top-right corner stays 10
        // units inside the parent's.
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.one;
        var fill = UiFixture.Rect("Fill", parent, Vector2.zero, Vector2.zero);
        fill.anchorMin = Vector2.zero;
        fill.anchorMax = Vector2.one;
        var grandChild = UiFixture.Rect("Inner", fill, Vector2.zero, new Vector2(10, 10));
        // Sits two levels below the resized parent, so it shows that the change passes through the
        // stretched rectangle to its children.
        grandChild.anchorMin = grandChild.anchorMax = grandChild.pivot = Vector2.zero;

        // Nothing steps a frame or forces a layout after this; the children must answer with new
        // values as soon as they are read.
        parent.sizeDelta = new Vector2(600, 300);

        // Half of 600 × 300 is (300, 150), less 10 each way. Before the resize it was (190, 90).
        UiFixture.Near(new Vector3(290, 140, 0), corner.localPosition);
        UiFixture.Near(new Vector2(600, 300), fill.rect.size);
        UiFixture.Near(new Vector2(960 - 300, 540 - 150), grandChild.GetWorldRect().min);
    }

    [Fact]
    public void Writing_the_world_position_moves_the_anchored_position()
    {
        var parent = Parent();
        var tile = UiFixture.Rect("Tile", parent, new Vector2(10, 10), new Vector2(50, 50));

        tile.position = new Vector3(1000, 600, 0); // where a drag puts it: the pointer in window pixels

        // The parent's centre is window point (960, 540), so the offset is (1000 - 960, 600 -
        // 540).
        UiFixture.Near(new Vector2(40, 60), tile.anchoredPosition);
        parent.sizeDelta = new Vector2(800, 400); // a later layout change keeps it where it was dropped
        // This holds because the tile is anchored at the centre, which does not move when the
        // parent grows evenly around it.
        UiFixture.Near(new Vector3(1000, 600, 0), tile.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_position_or_the_anchored_values(bool worldStays)
    {
        var a = Parent();
        var b = UiFixture.Rect("Other", _f.Canvas.transform, new Vector2(300, 0), new Vector2(100, 100));
        var tile = UiFixture.Rect("Tile", a, new Vector2(20, 0), new Vector2(30, 30));
        var before = tile.position;

        tile.SetParent(b, worldStays);

        if (worldStays)
        {
            UiFixture.Near(before, tile.position);
            // The tile stood at x 960 + 20 = 980 and the new parent's centre is at 1260, so
            // staying put needs an offset of -280.
            UiFixture.Near(new Vector2(-280, 0), tile.anchoredPosition);
        }
        else
        {
            UiFixture.Near(new Vector2(20, 0), tile.anchoredPosition);
            // The offset of 20 is now counted from the new parent's centre, so the tile jumps 300
            // to the right.
            UiFixture.Near(new Vector3(960 + 300 + 20, 540, 0), tile.position);
        }
    }

    [Fact]
    public void A_cloned_template_under_a_new_parent_keeps_its_anchored_layout()
    {
        var template = UiFixture.Rect("Template", Parent(), new Vector2(0, 0), new Vector2(80, 40));
        // Pinning anchors and pivot to the top-left makes the expected place depend on the
        // parent's size, so a clone that kept its old place would be noticed.
        template.anchorMin = template.anchorMax = template.pivot = new Vector2(0, 1);
        var label = UiFixture.Rect("name", template, new Vector2(0, 0), new Vector2(0, 0));
        label.anchorMin = Vector2.zero;
        label.anchorMax = Vector2.one;
        var container = UiFixture.Rect("Container", _f.Canvas.transform, new Vector2(0, 0), new Vector2(1000, 500));

        // The false asks for the anchored values to be kept, not the world position, so the clone
        // lands in the new container's corner.
        var clone = Object.Instantiate(template.gameObject, container, false);
        var rt = (RectTransform)clone.transform;

        Assert.Equal(new Vector2(0, 1), rt.anchorMin);
        UiFixture.Near(new Vector2(80, 40), rt.rect.size);
        // The container's top-left is (460, 790) and the clone hangs 40 below it, which puts its
        // lower edge at 750.
        UiFixture.Near(new Vector2(960 - 500, 540 + 250 - 40), rt.GetWorldRect().min);
        var cloneLabel = (RectTransform)clone.transform.Find("name")!;
        UiFixture.Near(new Vector2(80, 40), cloneLabel.rect.size);
        // The label fills its parent with no margins, so the copy must match the cloned tile's
        // rectangle and not the template's.
        UiFixture.Near(rt.GetWorldRect().min, cloneLabel.GetWorldRect().min);
    }

    [Fact]
    public void Inset_from_an_edge_and_size_with_current_anchors()
    {
        var parent = Parent();
        var rt = UiFixture.Rect("Child", parent, Vector2.zero, Vector2.zero);
        // Each call fixes one axis only, so the second must leave the top inset and the height
        // from the first untouched.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 15, 40);
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 5, 60);
        UiFixture.Near(new Vector2(960 - 200 + 5, 540 + 100 - 15 - 40), rt.GetWorldRect().min);

        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);
        // The anchors now span the parent's full 400 width, so a width of 150 has to be stored as
        // a sizeDelta of -250.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 150);
        UiFixture.Near(new Vector2(150, 40), rt.rect.size);
        Assert.Equal(150 - 400, rt.sizeDelta.x, 3);
    }

    [Theory]
    [InlineData(800, 600, 800f / 1920f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1080, 1f)]                  // wide: the height decides, the sides get room
    [InlineData(3840, 2160, 2f)]
    [InlineData(1080, 1920, 1080f / 1920f)]       // portrait: the width decides
    public void A_root_canvas_shows_the_whole_reference_at_the_smaller_ratio_with_anchors_kept(int w, int h, float scale)
    {
        // The canvas takes up the new window size in the Step below, so everything that depends on
        // the scale is read after it.
        Screen.SetSize(w, h);
        var canvas = _f.Canvas.transform;
        var centred = UiFixture.Rect("Reference", canvas, Vector2.zero, new Vector2(1920, 1080));
        var corner = UiFixture.Rect("TopRight", canvas, new Vector2(-10, -10), new Vector2(100, 50));
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(1, 1);
        var bottomLeft = UiFixture.Rect("BottomLeft", canvas, new Vector2(10, 10), new Vector2(100, 50));
        bottomLeft.anchorMin = bottomLeft.anchorMax = bottomLeft.pivot = Vector2.zero;
        _f.H.Step();

        var rt = (RectTransform)canvas;
        Assert.Equal(scale, _f.Canvas.scaleFactor, 4);
        // Seen from inside, the canvas is the window divided by the scale. For 800 × 600 the
        // ratios are 0.4167 and 0.5556; the smaller wins and the canvas measures 1920 × 1440
        // units.
        UiFixture.Near(new Vector2(w / scale, h / scale), rt.rect.size, 0.01f);
        UiFixture.Near(new Vector2(0, 0), rt.GetWorldRect().min, 0.01f);
        UiFixture.Near(new Vector2(w, h), rt.GetWorldRect().max, 0.01f);

        // The 1920×1080 reference lies wholly inside the window, centred.
        var reference = centred.GetWorldRect();
        Assert.InRange(reference.xMin, -0.01f, w + 0.01f);
        Assert.InRange(reference.xMax, -0.01f, w + 0.01f);
        Assert.InRange(reference.yMin, -0.01f, h + 0.01f);
        Assert.InRange(reference.yMax, -0.01f, h + 0.01f);
        UiFixture.Near(new Vector2(w / 2f, h / 2f), reference.center, 0.01f);
        // Being centred and inside would also hold for a scale that is too small; touching the
        // window on one axis rules that out.
        Assert.True(Math.Abs(reference.width - w) < 0.01f || Math.Abs(reference.height - h) < 0.01f, "one side of the reference meets the window");

        // Edge-anchored elements keep to their corners.
        UiFixture.Near(new Vector2(w - 10 * scale, h - 10 * scale), corner.GetWorldRect().max, 0.01f);
        UiFixture.Near(new Vector2(10 * scale, 10 * scale), bottomLeft.GetWorldRect().min, 0.01f);
    }

    [Fact]
    public void Matching_width_or_height_stays_available_to_a_scaler_that_asks_for_it()
    {
        var scaler = _f.Canvas.gameObject.AddComponent<CanvasScaler>();
        // A scaler that is merely added starts in Expand mode, so matching has to be chosen
        // explicitly.
        Assert.Equal(CanvasScaler.ScreenMatchMode.Expand, scaler.screenMatchMode);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        Screen.SetSize(2560, 1080);
        _f.H.Step();
        // The match weight is left at its default. The width ratio is 4/3 and the height ratio 1;
        // a plain average would give 1.1667 instead.
        Assert.Equal(1.1547005f, _f.Canvas.scaleFactor, 4); // √(4/3 × 1): the log-space blend
    }
}
