namespace Ironyard.Game.Dialogue;

/// <summary>How long a line stays on screen: a fixed time per word.</summary>
public static class ChatTiming
{
    public const float SecondsPerWord = 0.6f;

    /// <summary>
    /// The pieces between single spaces, empty ones included: n spaces make n + 1 words, so an
    /// empty line still shows for one word's time and a double space adds a word.
    /// </summary>
    public static int WordCount(string? text) => string.IsNullOrEmpty(text) ? 1 : text.Split(' ').Length;

    public static float Seconds(string? text) => WordCount(text) * SecondsPerWord;
}
