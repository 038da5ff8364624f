namespace Ironyard.Engine;

/// <summary>Measures text for layout, in the same units as the font size asked for.</summary>
public interface ITextMeasurer
{
    float Width(string text, float fontSize, bool bold);

    /// <summary>Distance from one line's top to the next line's top at line spacing 1.</summary>
    float LineHeight(float fontSize);
}

/// <summary>The headless stand-in: every character is half the font size wide, bold ones a tenth wider.</summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public static readonly MonospaceTextMeasurer Instance = new();

    public const float Advance = 0.5f;
    public const float LineFactor = 1.15f;

    public float Width(string text, float fontSize, bool bold) => text.Length * fontSize * Advance * (bold ? 1.1f : 1f);

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}
