/*
 * Checks Color and Color32: hex parsing and formatting, HSV conversion, byte conversion, operators
 * and the sRGB curves. Inverse pairs are run in both directions. Byte results are compared
 * exactly, most float results within a small tolerance.
 */
namespace Ironyard.Engine.Tests.MathTests;

public class ColorTests
{
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("#1A2b3C", 26, 43, 60, 255)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void Parses_hex_colours(string html, byte r, byte g, byte b, byte a)
    {
        // In the short form each digit is doubled, so F80 means FF 88 00, or 255, 136, 0. Without
        // alpha digits the alpha is 255. FromHex must agree with TryParse on each accepted string.
        Assert.True(Color.TryParseHtmlString(html, out Color c));
        Assert.Equal(new Color32(r, g, b, a), (Color32)c);
        Assert.Equal(c, Color.FromHex(html));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF0000")]      // '#' required
    [InlineData("#GG0000")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#FF0000 ")]
    [InlineData("red")]
    public void Rejects_malformed_hex(string? html)
    {
        Assert.False(Color.TryParseHtmlString(html, out _));
        // TryParse reports bad input by returning false, FromHex by throwing. Null is tried only
        // on TryParse, so what FromHex does with it is left open.
        if (html is not null) Assert.Throws<FormatException>(() => Color.FromHex(html));
    }

    [Fact]
    public void Hex_round_trips()
    {
        // In hex these bytes are 12, 34, 56 and 78, so a swapped channel or digit would show in
        // the string.
        var c = new Color32(18, 52, 86, 120);
        Assert.Equal("12345678", ((Color)c).ToHtmlStringRGBA());
        Assert.True(Color.TryParseHtmlString("#" + ((Color)c).ToHtmlStringRGBA(), out Color parsed));
        Assert.Equal(c, (Color32)parsed);
    }

    /// <summary>
    /// Hue is a fraction of a full turn: 0 is red, 1/3 green, 2/3 blue, and 1 is red again.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(1f / 6f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(5f / 6f, 1f, 0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(0.25f, 0f, 0.7f, 0.7f, 0.7f, 0.7f)]   // no saturation: grey, hue irrelevant
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)]              // hue wraps
    public void HSV_to_RGB(float h, float s, float v, float r, float g, float b) =>
        MathAssert.Near(new Color(r, g, b), Color.HSVToRGB(h, s, v), 1e-5f);

    [Theory]
    [InlineData(0.2f, 0.4f, 0.6f)]
    [InlineData(0.9f, 0.1f, 0.3f)]
    [InlineData(0.5f, 0.5f, 0.1f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    [InlineData(0f, 0f, 0f)]
    public void RGB_to_HSV_and_back(float r, float g, float b)
    {
        var c = new Color(r, g, b);
        Color.RGBToHSV(c, out float h, out float s, out float v);
        // Grey and black have no hue of their own, yet the result must still be in range and
        // convert back.
        Assert.InRange(h, 0f, 1f);
        Assert.InRange(s, 0f, 1f);
        MathAssert.Near(c, Color.HSVToRGB(h, s, v), 1e-5f);
    }

    [Fact]
    public void HSV_hdr_flag_controls_clamping()
    {
        // Zero saturation makes each channel equal to the value, so r shows directly whether 2 was
        // kept or cut to 1.
        Assert.Equal(2f, Color.HSVToRGB(0f, 0f, 2f, true).r);
        Assert.Equal(1f, Color.HSVToRGB(0f, 0f, 2f, false).r);
    }

    [Fact]
    public void Color32_conversion_rounds_and_saturates()
    {
        // Channels are clamped and then rounded: 0.5 × 255 = 127.5 becomes 128, and 0.999 × 255 =
        // 254.7 becomes 255.
        Color32 c = new Color(1.5f, -0.2f, 0.5f, 0.999f);
        Assert.Equal(new Color32(255, 0, 128, 255), c);
        Color back = new Color32(255, 0, 51, 255);
        MathAssert.Near(new Color(1f, 0f, 0.2f, 1f), back, 1e-6f);
    }

    [Fact]
    public void Operators_and_formatting()
    {
        // Multiplying by a number scales alpha as well, while colour times colour works channel by
        // channel and leaves alpha at 1 × 1.
        MathAssert.Near(new Color(0.5f, 0f, 0f, 0.5f), Color.red * 0.5f);
        MathAssert.Near(new Color(0.5f, 0f, 0f, 1f), Color.red * Color.gray);
        MathAssert.Near(new Color(0.5f, 0.5f, 0f, 1f), Color.Lerp(Color.red, Color.green, 0.5f));
        // Lerp clamps its factor, so 3 acts as 1.
        MathAssert.Near(Color.green, Color.Lerp(Color.red, Color.green, 3f));
        // The two alphas differ by one float step, so == has to be approximate.
        Assert.True(Color.white == new Color(1f, 1f, 1f, 1f + 1e-7f));
        Assert.Equal("RGBA(1.000, 0.000, 0.000, 1.000)", Color.red.ToString());
    }

    [Fact]
    public void Linear_and_gamma_are_inverse_srgb_curves()
    {
        // From the sRGB curve: ((0.5 + 0.055) / 1.055) ^ 2.4 is about 0.2140.
        MathAssert.Near(0.2140f, new Color(0.5f, 0.5f, 0.5f).linear.r, 1e-4f);
        var c = new Color(0.1f, 0.5f, 0.9f, 0.3f);
        MathAssert.Near(c, c.linear.gamma, 1e-5f);
    }
}
