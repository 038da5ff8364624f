/*
 * Builds 2 by 2 textures whose pixels come from a callback and checks when that callback runs, how
 * often, and what early writes and failures do to the result. Checker supplies the picture, and
 * Reads lists ways of reading that must trigger the paint.
 */
namespace Ironyard.Engine.Tests.Rendering;

/// <summary>A deferred texture paints its pixels when something first needs them, and every way in sees them.</summary>
public class DeferredTextureTests
{
    static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255);

    static Texture2D Checker(Action? painted = null) => Texture2D.CreateDeferred(2, 2, () =>
    {
        painted?.Invoke();
        return new[] { Red, Blue, Blue, Red };
    });

    /// <summary>
    /// Each way reads the texel at x = 1, y = 0, which is index 1 and Blue. The bilinear sample at
    /// (0.75, 0.25) is that texel's centre, 1.5 / 2 and 0.5 / 2, so no neighbour blends in.
    /// </summary>
    public static IEnumerable<object[]> Reads => new (string, Func<Texture2D, Color32>)[]
    {
        ("GetPixel", t => t.GetPixel(1, 0)),
        ("GetPixels32", t => t.GetPixels32()[1]),
        ("GetPixels", t => t.GetPixels()[1]),
        ("GetPixelBilinear", t => t.GetPixelBilinear(0.75f, 0.25f)),
        ("the upload's raw pixels", t => t.rawPixels[1]),
    }.Select(r => new object[] { r.Item1, r.Item2 });

    [Theory]
    [MemberData(nameof(Reads))]
    public void Pixels_are_painted_once_at_the_first_read_whatever_reads_them(string way, Func<Texture2D, Color32> read)
    {
        int paints = 0;
        var t = Checker(() => paints++);
        Assert.False(t.isPainted);
        Assert.Equal(2, t.width);
        Assert.Equal(0, paints);
        Assert.True(Blue == read(t), way);
        Assert.True(t.isPainted);
        read(t);
        Assert.Equal(1, paints);
    }

    [Fact]
    public void A_pixel_set_before_the_paint_lands_on_the_painted_picture()
    {
        var t = Checker();
        // The early write must survive the later paint: only index 0 turns from Red to Blue, the
        // rest keeps the checker.
        t.SetPixel(0, 0, Blue);
        Assert.Equal(new[] { Blue, Blue, Blue, Red }, t.GetPixels32());

        var whole = Checker();
        whole.SetPixels32(new[] { Red, Red, Red, Red });
        Assert.Equal(new[] { Red, Red, Red, Red }, whole.GetPixels32());
    }

    [Fact]
    public void A_paint_that_fails_or_has_the_wrong_size_leaves_it_white_and_says_why()
    {
        using var h = new EngineHarness(physics: false);
        // Creating the texture does not run the callback; the failure surfaces at GetPixels32
        // below, which must return white instead of throwing. The name is set before that, because
        // the log is searched for it.
        var failing = Texture2D.CreateDeferred(2, 2, () => throw new InvalidOperationException("no"));
        failing.name = "failing";
        var small = Texture2D.CreateDeferred(2, 2, () => new[] { Red });
        small.name = "small";
        var white = new Color32(255, 255, 255, 255);
        Assert.All(failing.GetPixels32(), p => Assert.True(p == white));
        Assert.All(small.GetPixels32(), p => Assert.True(p == white));
        Assert.True(h.Logged("failing") && h.Logged("small"));
    }
}
