namespace Ironyard.Engine.Tests.UI;

/// <summary>Layout with the headless measurer: a character is half the font size wide, a line 1.15 font sizes tall.</summary>
public class TextTests : IDisposable
{
    readonly UiFixture _f = new();
    public void Dispose() => _f.Dispose();

    Text Label(string text, float width, float height = 500, int size = 20)
    {
        var t = UiFixture.Rect("Label", _f.Canvas.transform, Vector2.zero, new Vector2(width, height)).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        return t;
    }

    /// <summary>
    /// Joins the styled runs of each line and trims the end, so the space at which a line was
    /// broken does not matter to the comparison.
    /// </summary>
    static string[] Lines(Text t) => t.GetLayout().Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text)).TrimEnd()).ToArray();

    /// <summary>
    /// A width of 100 holds ten characters: "hello world" needs 110 and breaks, "hello you" needs
    /// 90 and stays whole. Twelve characters in 120 show that an exact fit does not wrap.
    /// </summary>
    [Theory]
    [InlineData("hello world again", 100, new[] { "hello", "world", "again" })]
    [InlineData("hello you", 100, new[] { "hello you" })]
    [InlineData("abcdefghijklmnop", 100, new[] { "abcdefghij", "klmnop" })]          // a word wider than the line breaks inside
    [InlineData("one\ntwo  three", 200, new[] { "one", "two  three" })]
    [InlineData("a\n\nb", 200, new[] { "a", "", "b" })]
    [InlineData("fits exactly", 120, new[] { "fits exactly" })]
    public void Text_wraps_at_spaces_to_the_rectangle_width(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(Label(text, width)));
    }

    [Fact]
    public void Overflow_does_not_wrap_and_truncation_drops_lines_that_do_not_fit()
    {
        var t = Label("hello world again", 100, height: 50);
        Assert.Equal(new[] { "hello", "world" }, Lines(t)); // two lines of 23 fit in 50
        Assert.Equal(1, t.GetLayout().Truncated);

        t.verticalOverflow = VerticalWrapMode.Overflow;
        // Vertical overflow only brings back the dropped third line; wrapping goes on until
        // horizontal overflow is set as well.
        Assert.Equal(3, t.lineCount);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(new[] { "hello world again" }, Lines(t));
        // 17 characters × 10, spaces included.
        Assert.Equal(170f, t.preferredWidth, 3);
    }

    [Fact]
    public void Rich_text_tags_style_their_runs_and_bad_tags_show_as_typed()
    {
        var spans = RichText.Parse("<b>Buy</b> for <color=#FF0000>50</color> <size=40>coins</size>", true);
        Assert.Equal(new[] { "Buy", " for ", "50", " ", "coins" }, spans.Select(s => s.Text));
        Assert.True(spans[0].Bold);
        Assert.False(spans[1].Bold);
        Assert.Equal(Color.red, spans[2].Color);
        Assert.Equal(40f, spans[4].Size);
        // The tag with an unreadable colour, its closing tag and the lone "<" are all kept as
        // plain text.
        Assert.Equal("<color=nope>x</color> a<b", RichText.Strip("<color=nope>x</color> a<b"));
        Assert.Equal("<b>raw</b>", RichText.Parse("<b>raw</b>", richText: false).Single().Text);
        Assert.True(RichText.TryParseColor("yellow", out var y) && y == new Color(1, 1, 0));
    }

    [Fact]
    public void Larger_rich_text_sizes_take_more_room_and_make_the_line_taller()
    {
        var t = Label("<size=40>ab</size> cd", 1000);
        var line = t.GetLayout().Lines.Single();
        // Two characters of 20, the space of 10 and two characters of 10. The tag affects only its
        // own run.
        Assert.Equal(40f + 10f + 20f, line.Width, 3);
        // The tallest run sets the height of the whole line, 46 here instead of 23.
        Assert.Equal(40f * MonospaceTextMeasurer.LineFactor, line.Height, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -20f, 11.5f)]
    [InlineData(TextAnchor.LowerRight, 60f, -27f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float localX, float localTop)
    {
        // The block is 40 × 23 in a rectangle reaching from -100 to 100 and -50 to 50. Lower right
        // therefore starts at x 100 - 40 = 60, with its top at -50 + 23 = -27.
        var t = Label("abcd", 200, height: 100);
        t.alignment = anchor;
        var list = new UiDrawList();
        UiSystem.BuildDrawList(list);
        var run = list.Commands.Single(c => c.Kind == UiDrawKind.Text).Text;
        // Screen y is down: the glyph top in the rectangle's space, 1.5 units below the line top.
        UiFixture.Near(new Vector2(960 + localX, 540 - (localTop - 1.5f)), run.Position);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, -90f)]   // turned counter-clockwise: up the screen
    [InlineData(-30f, 30f)]
    public void A_turned_label_is_drawn_turned_about_its_corner(float zDegrees, float screenTurn)
    {
        var t = Label("ab", 200, height: 40);
        t.rectTransform.localEulerAngles = new Vector3(0, 0, zDegrees);
        var list = new UiDrawList();
        UiSystem.BuildDrawList(list);
        var run = list.Commands.Single(c => c.Kind == UiDrawKind.Text).Text;
        // The transform's y axis points up and the screen's down, so the angle changes its sign.
        Assert.Equal(screenTurn, run.Rotation, 3);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var t = Label("abcdefghij", 200, height: 30);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 60;
        // Size 27 would need 31.05 units of height. Width is no limit here: ten characters at 26
        // take 130 of 200.
        Assert.Equal(26f, t.GetLayout().FontSize); // 26 × 1.15 = 29.9 fits the 30-unit height
        Assert.Single(t.GetLayout().Lines);
    }

    [Fact]
    public void A_content_fitter_sizes_the_label_to_its_text()
    {
        // Six characters fit in 60, so the two words wrap onto two lines, 46 tall once the
        // vertical fit applies.
        var t = Label("hello world", 60);
        var fitter = t.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(2 * 23f, t.rectTransform.rect.height, 3);
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(110f, t.rectTransform.rect.width, 3);
        // The width has grown to 110 and the text is one line again, so the height must be worked
        // out from the new width, not the old one.
        Assert.Equal(23f, t.rectTransform.rect.height, 3);
    }
}
