/*
 * Turns a label's text into positioned lines. RichText.Parse cuts the tagged string into spans of
 * one style; TextLayout.Layout regroups the spans into words, fills lines greedily against the
 * width, then stacks the lines against the height. Widths and line heights come from the
 * ITextMeasurer passed in. Layout's local functions share the open line, the pen position x and
 * plainIndex, so the order in which they run decides where a line starts and how long it is.
 */
using System.Globalization;
using System.Text;

namespace Ironyard.Engine;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>A stretch of text of one style; null colour or size means the label's own.</summary>
public readonly record struct TextSpan(string Text, bool Bold, Color? Color, float? Size);

/// <summary>
/// The label tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA] or name&gt; and &lt;size=n&gt;, each closed
/// by its end tag and nestable. A tag that does not parse is shown as typed.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.black, ["blue"] = Color.blue, ["cyan"] = Color.cyan, ["aqua"] = Color.cyan,
        ["gray"] = Color.gray, ["grey"] = Color.grey, ["green"] = new Color(0f, 0.5f, 0f),
        ["lime"] = Color.green, ["magenta"] = Color.magenta, ["fuchsia"] = Color.magenta,
        ["red"] = Color.red, ["white"] = Color.white, ["yellow"] = new Color(1f, 1f, 0f),
        ["orange"] = new Color(1f, 0.647f, 0f), ["purple"] = new Color(0.5f, 0f, 0.5f),
        ["brown"] = new Color(0.647f, 0.165f, 0.165f), ["navy"] = new Color(0f, 0f, 0.5f),
        ["silver"] = new Color(0.75f, 0.75f, 0.75f), ["teal"] = new Color(0f, 0.5f, 0.5f),
        ["olive"] = new Color(0.5f, 0.5f, 0f), ["maroon"] = new Color(0.5f, 0f, 0f),
    };

    public static bool TryParseColor(string text, out Color color)
    {
        text = text.Trim().Trim('"', '\'');
        if (text.StartsWith('#')) return Color.TryParseHtmlString(text, out color);
        return Named.TryGetValue(text, out color);
    }

    /// <summary>Splits the text into styled spans; without rich text the whole text is one plain span.</summary>
    public static List<TextSpan> Parse(string text, bool richText)
    {
        var spans = new List<TextSpan>();
        if (!richText || text.IndexOf('<') < 0)
        {
            spans.Add(new TextSpan(text, false, null, null));
            return spans;
        }
        // Bold is a count while colours and sizes are stacks: an inner end tag returns to the
        // outer value, and bold may close before a colour opened inside it.
        int bold = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var sb = new StringBuilder();
        // Emits the gathered text in the style now in force, so it has to run before a tag changes
        // bold, colors or sizes.
        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), bold > 0, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            // A '<' without a later '>' is plain text. When the tag between them does not parse,
            // one character is taken and the scan goes on from the next, so a real tag after a
            // stray '<' is still found.
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close > i)
            {
                string tag = text.Substring(i + 1, close - i - 1);
                if (TryTag(tag, ref bold, colors, sizes, Flush))
                {
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        // Text made of tags alone leaves no span; the empty one gives callers at least one
        // element.
        if (spans.Count == 0) spans.Add(new TextSpan("", false, null, null));
        return spans;
    }

    /// <summary>
    /// Calls flush once the tag is accepted and before changing the state. A false return has
    /// touched nothing, so Parse can show the tag as typed; an end tag for bold, colour or size
    /// with nothing open is refused this way.
    /// </summary>
    static bool TryTag(string tag, ref int bold, Stack<Color> colors, Stack<float> sizes, Action flush)
    {
        string t = tag.Trim();
        switch (t.ToLowerInvariant())
        {
            case "b": flush(); bold++; return true;
            case "/b": if (bold == 0) return false; flush(); bold--; return true;
            case "i": case "/i": flush(); return true; // italics are drawn upright
            case "/color": if (colors.Count == 0) return false; flush(); colors.Pop(); return true;
            case "/size": if (sizes.Count == 0) return false; flush(); sizes.Pop(); return true;
        }
        int eq = t.IndexOf('=');
        if (eq <= 0) return false;
        string name = t[..eq].Trim().ToLowerInvariant(), value = t[(eq + 1)..];
        if (name == "color" && TryParseColor(value, out var c))
        {
            flush();
            colors.Push(c);
            return true;
        }
        // Invariant culture reads 1.5 alike under any system language; zero, negative and NaN
        // sizes fail the test and leave the tag as text.
        if (name == "size" && float.TryParse(value.Trim().Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0f)
        {
            flush();
            sizes.Push(size);
            return true;
        }
        return false;
    }

    /// <summary>The text with the tags taken out.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, true).Select(s => s.Text));
}

/// <summary>A positioned run of one style within a laid-out line.</summary>
public readonly record struct TextRun(string Text, float X, float Width, float Size, bool Bold, Color? Color);

/// <summary>One laid-out line: its runs, its width (trailing spaces left out) and where it starts in the plain text.</summary>
public sealed class TextLine
{
    public readonly List<TextRun> Runs = new();
    public float Width;
    public float Height;
    public float Top;
    /// <summary>
    /// Index into the text without tags and carriage returns. For "ab", a newline and "cd", the
    /// lines start at 0 and 3.
    /// </summary>
    public int Start;
    /// <summary>
    /// Counts trailing spaces and an ending newline. Plain holds the spaces but not the newline, so
    /// "ab" before a newline has Length 3.
    /// </summary>
    public int Length;
    public string Plain = "";
}

/// <summary>
/// Breaks styled text into lines that fit a width: at spaces, and inside a word only when the
/// word alone is wider than the line; explicit newlines always break. Positions are from the
/// rectangle's top-left corner, y down.
/// </summary>
public static class TextLayout
{
    public sealed class Result
    {
        public readonly List<TextLine> Lines = new();
        public float Width;
        public float Height;
        /// <summary>Lines that were laid out but did not fit the height.</summary>
        public int Truncated;
        public float FontSize;
    }

    public readonly record struct Settings(float Width, float Height, float FontSize, bool Bold, TextAnchor Alignment,
        HorizontalWrapMode Horizontal, VerticalWrapMode Vertical, float LineSpacing, bool RichText);


    /// <summary>
    /// Works in three passes: spans to words, words to lines, lines to tops. Null text counts as
    /// empty and still gives one line of the label's height, unless truncation drops it.
    /// </summary>
    public static Result Layout(string text, Settings s, ITextMeasurer measurer)
    {
        var spans = RichText.Parse(text ?? "", s.RichText);
        var result = new Result { FontSize = s.FontSize };
        bool wrap = s.Horizontal == HorizontalWrapMode.Wrap;
        float maxWidth = wrap ? Math.Max(0f, s.Width) : float.PositiveInfinity;

        // Words: runs of non-space characters with the spaces after them, split where the style changes.
        var line = new TextLine();
        float x = 0f;
        int plainIndex = 0;
        var lines = new List<TextLine>();

        // Closes a line from its runs and plainIndex, so plainIndex must already stand past the
        // line's last character.
        void Commit(TextLine l)
        {
            // Trailing spaces do not count toward the width alignment uses.
            float w = 0f;
            foreach (var r in l.Runs)
            {
                string trimmed = r.Text.TrimEnd(' ');
                // A run of spaces alone leaves w as it was, so spaces spread over several runs at
                // the end are dropped too; spaces before later text count through that run's X.
                if (trimmed.Length > 0) w = r.X + (trimmed.Length == r.Text.Length ? r.Width : measurer.Width(trimmed, r.Size, r.Bold));
            }
            l.Width = w;
            // A line without runs takes the label's size, so a blank line keeps its height.
            float tallest = l.Runs.Count == 0 ? s.FontSize : l.Runs.Max(r => r.Size);
            l.Height = measurer.LineHeight(tallest) * s.LineSpacing;
            l.Length = plainIndex - l.Start;
            lines.Add(l);
        }

        void AddPiece(string piece, TextSpan span, float size)
        {
            if (piece.Length == 0) return;
            bool bold = span.Bold || s.Bold;
            float w = measurer.Width(piece, size, bold);
            var runs = line.Runs;
            // Text of the same style joins the last run and is measured again as a whole, since a
            // joined string may measure differently from the sum of its parts. The single
            // characters of a broken word become one run this way.
            if (runs.Count > 0 && runs[^1].Bold == bold && runs[^1].Size == size && Nullable.Equals(runs[^1].Color, span.Color))
            {
                var last = runs[^1];
                string merged = last.Text + piece;
                runs[^1] = last with { Text = merged, Width = measurer.Width(merged, size, bold) };
            }
            else runs.Add(new TextRun(piece, x, w, size, bold, span.Color));
            x = runs[^1].X + runs[^1].Width;
            line.Plain += piece;
            plainIndex += piece.Length;
        }

        void NewLine()
        {
            Commit(line);
            line = new TextLine { Start = plainIndex };
            x = 0f;
        }

        // Tokenise into words (with trailing spaces) keeping span boundaries.
        var words = new List<List<(string text, TextSpan span)>>();
        var current = new List<(string, TextSpan)>();
        bool inSpaces = false;
        var pieceText = new StringBuilder();
        TextSpan pieceSpan = default;
        // Stores the gathered characters under pieceSpan, so it must run before pieceSpan moves to
        // the next span.
        void EndPiece()
        {
            if (pieceText.Length > 0) current.Add((pieceText.ToString(), pieceSpan));
            pieceText.Clear();
        }
        void EndWord()
        {
            EndPiece();
            if (current.Count > 0) words.Add(current);
            current = new List<(string, TextSpan)>();
            inSpaces = false;
        }
        foreach (var span in spans)
        {
            // A style change ends the piece but not the word, so a word half in bold holds two
            // pieces and still wraps as one; inSpaces carries over from span to span for the same
            // reason.
            EndPiece();
            pieceSpan = span;
            foreach (char ch in span.Text)
            {
                if (ch == '\r') continue;
                if (ch == '\n')
                {
                    EndWord();
                    words.Add(null!); // a hard break
                    pieceSpan = span;
                    continue;
                }
                if (ch == ' ') inSpaces = true;
                else if (inSpaces)
                {
                    EndWord();
                    pieceSpan = span;
                }
                pieceText.Append(ch);
            }
        }
        EndWord();

        foreach (var word in words)
        {
            if (word is null)
            {
                plainIndex++; // the newline itself
                Commit(line);
                line = new TextLine { Start = plainIndex };
                x = 0f;
                continue;
            }
            float wordWidth = 0f; // without its trailing spaces
            float fullWidth = 0f;
            foreach (var (t, sp) in word)
            {
                float size = sp.Size ?? s.FontSize;
                bool bold = sp.Bold || s.Bold;
                string trimmed = t.TrimEnd(' ');
                // Earlier pieces count in full and this one without its trailing spaces: pieces of
                // 20 and 10, the second with a space of 5, give wordWidth 30 and fullWidth 35.
                if (trimmed.Length > 0) wordWidth = fullWidth + measurer.Width(trimmed, size, bold);
                fullWidth += measurer.Width(t, size, bold);
            }
            // Only the visible part must fit: at x 70 of 100, a word 30 wide stays and its space
            // hangs over. The tolerance absorbs float rounding, and x > 0 keeps a word at the
            // line's start from leaving an empty line above it.
            if (x > 0f && x + wordWidth > maxWidth + 1e-3f) NewLine();
            if (wordWidth > maxWidth + 1e-3f)
            {
                // Alone and still too wide: break it between characters.
                foreach (var (t, sp) in word)
                {
                    float size = sp.Size ?? s.FontSize;
                    bool bold = sp.Bold || s.Bold;
                    foreach (char ch in t)
                    {
                        string one = ch.ToString();
                        float w = measurer.Width(one, size, bold);
                        // The x > 0 test puts at least one character on a line, so even a width of
                        // 0 gets through the word; a space hangs over instead of opening a line.
                        if (ch != ' ' && x > 0f && x + w > maxWidth + 1e-3f) NewLine();
                        AddPiece(one, sp, size);
                    }
                }
                continue;
            }
            foreach (var (t, sp) in word) AddPiece(t, sp, sp.Size ?? s.FontSize);
        }
        // The last line has no break to close it; text that ends in a newline gets its empty final
        // line here.
        Commit(line);

        float top = 0f;
        foreach (var l in lines)
        {
            // Whole lines are kept, up to the first that passes the bottom. Four lines of 20 in a
            // height of 50 keep those at 0 and 20 and set Truncated to 2; a first line that is too
            // tall leaves none.
            if (s.Vertical == VerticalWrapMode.Truncate && top + l.Height > s.Height + 1e-3f)
            {
                result.Truncated = lines.Count - result.Lines.Count;
                break;
            }
            l.Top = top;
            top += l.Height;
            result.Lines.Add(l);
        }
        result.Height = top;
        result.Width = result.Lines.Count == 0 ? 0f : result.Lines.Max(l => l.Width);
        return result;
    }

    /// <summary>The widest line when nothing wraps.</summary>
    public static float PreferredWidth(string text, float fontSize, bool bold, bool richText, ITextMeasurer measurer)
    {
        var s = new Settings(float.PositiveInfinity, float.PositiveInfinity, fontSize, bold, TextAnchor.UpperLeft,
            HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f, richText);
        return Layout(text, s, measurer).Width;
    }
}
