/*
 * Checks the texture's pixel addressing and version counter, then the patterns that
 * TextureGenerator fills in.
 */
namespace Ironyard.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Pixels_wrap_or_clamp_outside_the_texture()
    {
        var t = new Texture2D(4, 4);
        t.SetPixel(0, 0, Color.red);
        t.SetPixel(3, 3, Color.blue);
        // On a 4-pixel side, 4 wraps to 0 and finds the red corner; clamped, 9 becomes 3 and
        // negatives become 0.
        Assert.Equal(Color.red, t.GetPixel(4, 4));      // repeat
        t.wrapMode = TextureWrapMode.Clamp;
        Assert.Equal(Color.blue, t.GetPixel(9, 9));
        Assert.Equal(Color.red, t.GetPixel(-3, -1));
    }

    [Fact]
    public void Apply_and_sampler_changes_move_the_version_the_renderer_uploads_on()
    {
        var t = new Texture2D(2, 2);
        int v0 = t.version;
        t.SetPixel(0, 0, Color.black);
        // Writing a pixel alone must not cause an upload; Apply and the filter change each add
        // one, hence v0 + 2.
        Assert.Equal(v0, t.version);
        t.Apply();
        t.filterMode = FilterMode.Point;
        Assert.Equal(v0 + 2, t.version);
    }

    [Fact]
    public void The_checker_starts_with_its_first_colour_at_the_bottom_left()
    {
        var t = TextureGenerator.Checker(8, 4, Color.white, Color.black);
        Assert.Equal(Color.white, t.GetPixel(0, 0));
        // Eight pixels in four cells make cells two pixels wide, so one step sideways or up
        // changes colour and both together change it back.
        Assert.Equal(Color.black, t.GetPixel(2, 0));
        Assert.Equal(Color.black, t.GetPixel(0, 2));
        Assert.Equal(Color.white, t.GetPixel(2, 2));
    }

    [Fact]
    public void Noise_tiles_seamlessly_and_stays_between_its_colours()
    {
        var t = TextureGenerator.Noise(32, 4f, Color.black, Color.white);
        for (int y = 0; y < 32; y++)
        {
            // Columns 31 and 0 are neighbours once the texture repeats.
            float edge = MathF.Abs(t.GetPixel(31, y).r - t.GetPixel(0, y).r);
            Assert.True(edge < 0.2f, $"seam of {edge} at row {y}");
        }
        Assert.All(t.GetPixels(), c => Assert.InRange(c.r, 0f, 1f));
        // A flat texture would pass the seam and range checks, so real variation is demanded too.
        Assert.True(t.GetPixels().Select(c => c.r).Distinct().Count() > 20);
    }
}
