/*
 * Turns the text of an automation script into a list of ScriptAction records in the order of its
 * lines. Parse cuts the text into lines, ParseLine splits off the verb, and each case reads its
 * arguments through the shared helpers: Words and Numbers for plain tokens, Required for one text
 * to the end of the line, FirstAndRest and NameAndRest where a name comes first. The first bad
 * line ends the parse with a ParseException, which AutomationWiring.Install reports before a
 * runner is built, so a script with a bad line does not start at all. Only the form is checked;
 * whether a named object or menu exists is not looked up here.
 */
using System.Globalization;
using System.Text;
using Ironyard.Engine;

namespace Ironyard.App.Automation;

/// <summary>
/// Reads an automation script: one action per line, blank lines and lines starting with '#'
/// ignored. A trailing text argument (a path, text, file name or value) runs to the end of
/// the line; put it in double quotes to keep leading or trailing spaces (\" and \\ escape
/// inside quotes). The format is documented in docs/automation.md.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// The one exception type the parser throws for a bad script, and the one
    /// AutomationWiring.Install catches around Parse. A mistake in a script must therefore surface
    /// as this type.
    /// </summary>
    public sealed class ParseException(int line, string message) : Exception(message)
    {
        /// <summary>
        /// Counted from 1 with blank and comment lines included, so it matches the line number an
        /// editor shows.
        /// </summary>
        public int Line { get; } = line;
    }

    /// <summary>
    /// A script with nothing but blank lines and comments gives an empty list, not an error.
    /// </summary>
    public static List<ScriptAction> Parse(string script)
    {
        var actions = new List<ScriptAction>();
        // Blank entries are kept by the split, because i + 1 below is the line number used in
        // messages.
        var lines = script.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            // The line is already trimmed, so an indented '#' also starts a comment. A '#' further
            // along belongs to the argument.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            actions.Add(ParseLine(i + 1, line));
        }
        return actions;
    }

    static ScriptAction ParseLine(int n, string line)
    {
        // Cuts at the first white space: "key Space tap" gives the verb "key" and the rest "Space
        // tap". A verb standing alone leaves the rest empty, and each case decides whether that is
        // allowed.
        int space = IndexOfSpace(line);
        string verb = space < 0 ? line : line[..space];
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        // Builds the exception without throwing it. The callers write `throw Bad(...)`, which lets
        // the compiler see that the path ends there.
        ParseException Bad(string message) => new(n, message);

        // Verbs match in any case, while verb itself keeps the spelling of the script for use in
        // messages.
        switch (verb.ToLowerInvariant())
        {
            case "wait":
                return new ScriptAction(n, ScriptVerb.Wait) { Number = Seconds(n, rest, "wait") };
            case "key":
            {
                var parts = Words(rest);
                if (parts.Length != 2) throw Bad("key needs a key and down, up or tap: key CODE down|up|tap");
                // Converted before the key name, so on a line with both wrong the mode is the one
                // reported.
                var mode = parts[1].ToLowerInvariant() switch
                {
                    "down" => KeyMode.Down,
                    "up" => KeyMode.Up,
                    "tap" => KeyMode.Tap,
                    _ => throw Bad($"key: '{parts[1]}' is not down, up or tap"),
                };
                return new ScriptAction(n, ScriptVerb.Key) { Key = Key(n, parts[0]), Mode = mode };
            }
            case "hold":
            {
                var parts = Words(rest);
                if (parts.Length != 2) throw Bad("hold needs a key and seconds: hold CODE S");
                return new ScriptAction(n, ScriptVerb.Hold) { Key = Key(n, parts[0]), Number = Seconds(n, parts[1], "hold") };
            }
            case "pointer":
            {
                var parts = Words(rest);
                // The count is tested first, since parts[1] does not exist for a single word.
                if (parts.Length != 2 || !TryNumber(parts[0], out float x) || !TryNumber(parts[1], out float y))
                    throw Bad("pointer needs two numbers: pointer X Y (window pixels, from the bottom-left corner)");
                return new ScriptAction(n, ScriptVerb.Pointer) { Number = x, Number2 = y };
            }
            case "teleport":
            {
                var parts = Words(rest);
                // Four slots for X, Y, Z and the optional heading. The count test must stay ahead
                // of the conversion, or a fifth word would write past the end.
                var n3 = new float[4];
                // Select fills n3 as Contains walks through it. Contains stops at the first false,
                // so getting past this test means that every word was converted: "teleport 1 2 3
                // 90" fills all four slots.
                if (parts.Length is < 3 or > 4 || parts.Select((w, i) => TryNumber(w, out n3[i])).Contains(false))
                    throw Bad("teleport needs three numbers and may take a heading: teleport X Y Z [YAW]");
                // Without a fourth word the heading is NaN, not the 0 left in the array, because 0
                // is a real heading.
                return new ScriptAction(n, ScriptVerb.Teleport) { Number = n3[0], Number2 = n3[1], Number3 = n3[2], Yaw = parts.Length == 4 ? n3[3] : float.NaN };
            }
            case "look-at":
            {
                // look-at X Y Z, or look-at PATH (the object's collider centre)
                var parts = Words(rest);
                var p3 = new float[3];
                // Exactly three numbers make a point; anything else is taken whole as an object
                // path, so "look-at 1 2" looks for an object named "1 2". An object whose path is
                // three numbers has to be quoted.
                if (parts.Length == 3 && parts.Select((w, i) => TryNumber(w, out p3[i])).All(ok => ok))
                    return new ScriptAction(n, ScriptVerb.LookAt) { Point = new Vector3(p3[0], p3[1], p3[2]) };
                return new ScriptAction(n, ScriptVerb.LookAt) { Text = Required(n, rest, "look-at needs a point or an object path: look-at X Y Z, look-at PATH") };
            }
            case "click": return new ScriptAction(n, ScriptVerb.Click) { Text = Required(n, rest, "click needs an object path: click PATH") };
            // Quotes come off first. Unquote leaves \n, \b and \t alone, so Escapes still finds
            // them afterwards. A bare "type" is accepted and types nothing.
            case "type": return new ScriptAction(n, ScriptVerb.Type) { Text = Escapes(n, Unquote(rest)) };
            case "screenshot": return new ScriptAction(n, ScriptVerb.Screenshot) { Text = Required(n, rest, "screenshot needs a file name") };
            case "expect-menu": return new ScriptAction(n, ScriptVerb.ExpectMenu) { Text = Required(n, rest, "expect-menu needs a menu name") };
            case "expect-popup": return new ScriptAction(n, ScriptVerb.ExpectPopup) { Text = Required(n, rest, "expect-popup needs a popup name") };
            case "expect-active": return new ScriptAction(n, ScriptVerb.ExpectActive) { Text = Required(n, rest, "expect-active needs an object path") };
            case "expect-log": return new ScriptAction(n, ScriptVerb.ExpectLog) { Text = Required(n, rest, "expect-log needs the text to look for") };
            case "expect-text":
            {
                var (path, value) = FirstAndRest(n, rest, "expect-text needs a path and a text: expect-text PATH TEXT");
                return new ScriptAction(n, ScriptVerb.ExpectText) { Text = path, Value = value };
            }
            case "expect-pref":
            {
                // The value may be empty, written as a pair of quotes after the key.
                var (key, value) = FirstAndRest(n, rest, "expect-pref needs a key and a value: expect-pref KEY VALUE");
                return new ScriptAction(n, ScriptVerb.ExpectPref) { Text = key, Value = value };
            }
            case "steer-to":
            case "fly-to":
            {
                // steer-to X Z [RADIUS [SECONDS [SPEED]]], fly-to X Y Z [RADIUS [SECONDS [SPEED]]]
                bool fly = verb.Equals("fly-to", StringComparison.OrdinalIgnoreCase);
                var parts = Words(rest);
                // The count of required coordinates, which is also the index of the first optional
                // number in nums.
                int need = fly ? 3 : 2;
                var nums = new float[parts.Length];
                for (int k = 0; k < parts.Length; k++)
                    if (!TryNumber(parts[k], out nums[k])) throw Bad($"{verb}: '{parts[k]}' is not a number");
                // Up to three optional numbers may follow, so steer-to takes 2 to 5 numbers and
                // fly-to 3 to 6.
                if (parts.Length < need || parts.Length > need + 3)
                    throw Bad(fly ? "fly-to needs X Y Z and may add a radius, seconds and a top speed" : "steer-to needs X Z and may add a radius, seconds and a top speed");
                // Optional numbers go by position: for "steer-to 10 20 4", need is 2, so the
                // radius is nums[2] = 4 while seconds and speed fall back to 60 and 30. To set the
                // speed, the two before it must be written out.
                float Opt(int i, float d) => parts.Length > need + i ? nums[need + i] : d;
                float radius = Opt(0, 6f), seconds = Opt(1, 60f), cruise = Opt(2, 30f);
                if (radius <= 0f || seconds <= 0f || cruise <= 0f) throw Bad($"{verb}: the radius, seconds and speed must be above 0");
                // steer-to has no height, so its second number is z and y is a filler of 0.
                // UseHeight is false for it, and Autopilot.Distance ignores y in that mode.
                var point = fly ? new Vector3(nums[0], nums[1], nums[2]) : new Vector3(nums[0], 0f, nums[1]);
                return new ScriptAction(n, ScriptVerb.SteerTo) { Point = point, UseHeight = fly, Radius = radius, Seconds = seconds, Cruise = cruise };
            }
            case "steer-to-object":
            {
                // steer-to-object NAME [RADIUS [SECONDS [SPEED]]]
                var (name, tail) = NameAndRest(n, rest, "steer-to-object needs an object name and may add a radius, seconds and a top speed");
                // The name is already split off, so nums holds just the optional numbers and Opt
                // counts from 0 here, without the offset that steer-to needs.
                var nums = Numbers(n, verb, tail, 3, "steer-to-object takes at most a radius, seconds and a top speed after the name");
                float Opt(int i, float d) => nums.Length > i ? nums[i] : d;
                // The default radius is 2 here against 6 for a fixed point; seconds and speed have
                // the same defaults.
                float radius = Opt(0, 2f), seconds = Opt(1, 60f), cruise = Opt(2, 30f);
                if (radius <= 0f || seconds <= 0f || cruise <= 0f) throw Bad($"{verb}: the radius, seconds and speed must be above 0");
                return new ScriptAction(n, ScriptVerb.SteerToObject) { Text = name, Radius = radius, Seconds = seconds, Cruise = cruise };
            }
            case "aim-at":
            {
                // aim-at NAME [SECONDS]
                var (name, tail) = NameAndRest(n, rest, "aim-at needs an object name and may add seconds");
                var nums = Numbers(n, verb, tail, 1, "aim-at takes at most a number of seconds after the name");
                // Five seconds unless the line says otherwise. The value is tested after the
                // default is chosen, so an explicit 0 is refused.
                float seconds = nums.Length > 0 ? nums[0] : 5f;
                if (seconds <= 0f) throw Bad("aim-at: the seconds must be above 0");
                return new ScriptAction(n, ScriptVerb.AimAt) { Text = name, Seconds = seconds };
            }
            case "wait-log":
            {
                // wait-log SECONDS TEXT
                int gap = IndexOfSpace(rest);
                // The test for a missing gap must come first, because rest[..gap] would throw on
                // -1. Unlike wait, 0 seconds is refused.
                if (gap < 0 || !TryNumber(rest[..gap], out float seconds) || seconds <= 0f)
                    throw Bad("wait-log needs seconds above 0 and the text to wait for: wait-log S TEXT");
                var text = Unquote(rest[(gap + 1)..].Trim());
                // Since rest is trimmed, something follows the gap in any case; this catches a
                // pair of quotes with nothing between them.
                if (text.Length == 0) throw Bad("wait-log needs the text to wait for: wait-log S TEXT");
                return new ScriptAction(n, ScriptVerb.WaitLog) { Number = seconds, Text = text };
            }
            case "quit":
                if (rest.Length > 0) throw Bad("quit takes nothing after it");
                return new ScriptAction(n, ScriptVerb.Quit);
            default:
                // The list of known actions is written by hand, so a new case above has to be
                // added to it as well.
                throw Bad($"unknown action '{verb}' (known: wait, key, hold, click, pointer, type, screenshot, expect-menu, expect-popup, expect-active, expect-text, expect-log, expect-pref, wait-log, teleport, steer-to, fly-to, steer-to-object, aim-at, look-at, quit)");
        }
    }

    /// <summary>
    /// Any white space counts, tabs included. Returns -1 when there is none, which callers must
    /// test before slicing.
    /// </summary>
    static int IndexOfSpace(string s)
    {
        for (int i = 0; i < s.Length; i++) if (char.IsWhiteSpace(s[i])) return i;
        return -1;
    }

    /// <summary>
    /// A null separator means any white space, and runs of it count as one gap. Quotes mean nothing
    /// here, so it suits numbers and key names but not names with spaces.
    /// </summary>
    static string[] Words(string s) => s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The invariant culture keeps "1.5" the same number on every machine. The finite test refuses
    /// "NaN" and "Infinity", which float.TryParse accepts, so the range checks of the callers need
    /// not deal with them.
    /// </summary>
    static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    static float Seconds(int n, string s, string verb)
    {
        if (!TryNumber(s.Trim(), out float v) || v < 0f)
            throw new ParseException(n, $"{verb} needs a number of seconds (0 or more), not '{s}'");
        return v;
    }

    /// <summary>
    /// Enum names match in any case. None is refused, as it stands for no key.
    /// </summary>
    static KeyCode Key(int n, string s)
    {
        // Names only: "Space", "A", "Alpha1", "Mouse0"; digits alone would slip through as enum values.
        if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse<KeyCode>(s, ignoreCase: true, out var code) && code != KeyCode.None)
            return code;
        // One digit means the key in the top row: '7' - '0' is 7, and Alpha0 + 7 is Alpha7. This
        // relies on the Alpha codes being consecutive. "12" is refused.
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) return KeyCode.Alpha0 + (s[0] - '0');
        throw new ParseException(n, $"'{s}' is not a key name (Space, Return, Escape, A…Z, Alpha0…Alpha9, LeftArrow, F1…, Mouse0…)");
    }

    static string Required(int n, string rest, string message)
    {
        // Tested after the quotes are removed, so an empty pair of quotes is refused like a
        // missing argument, while quoted spaces pass.
        string value = Unquote(rest);
        if (value.Length == 0) throw new ParseException(n, message);
        return value;
    }

    /// <summary>The first argument (quoted or one word) and the rest of the line (quoted or verbatim).</summary>
    static (string first, string rest) FirstAndRest(int n, string s, string message)
    {
        string first, tail;
        if (s.StartsWith('"'))
        {
            int end = ClosingQuote(s);
            if (end < 0) throw new ParseException(n, "a quoted argument is not closed");
            // The slice takes in the closing quote, because Unquote strips quotes only when it
            // sees both ends.
            first = Unquote(s[..(end + 1)]);
            tail = s[(end + 1)..].Trim();
        }
        else
        {
            int space = IndexOfSpace(s);
            // The line is trimmed, so no white space means that a lone word was given and the
            // second argument is missing.
            if (space < 0) throw new ParseException(n, message);
            first = s[..space];
            tail = s[(space + 1)..].Trim();
        }
        if (first.Length == 0) throw new ParseException(n, message);
        // A quoted second argument must close at the very end of the line: "a" followed by another
        // word is refused rather than cut short.
        if (tail.StartsWith('"') && ClosingQuote(tail) != tail.Length - 1) throw new ParseException(n, "a quoted argument is not closed");
        return (first, Unquote(tail));
    }

    /// <summary>An object name (quoted when it holds spaces, else one word) and what follows it.</summary>
    static (string name, string rest) NameAndRest(int n, string s, string message)
    {
        string name, tail;
        if (s.StartsWith('"'))
        {
            int end = ClosingQuote(s);
            if (end < 0) throw new ParseException(n, "a quoted argument is not closed");
            name = Unquote(s[..(end + 1)]);
            tail = s[(end + 1)..].Trim();
        }
        else
        {
            int space = IndexOfSpace(s);
            name = space < 0 ? s : s[..space];
            // Unlike in FirstAndRest, a name with nothing after it is fine. The tail is returned
            // as written, quotes and all, since the callers read it as numbers.
            tail = space < 0 ? "" : s[(space + 1)..].Trim();
        }
        if (name.Length == 0) throw new ParseException(n, message);
        return (name, tail);
    }

    static float[] Numbers(int n, string verb, string s, int most, string message)
    {
        var parts = Words(s);
        // An empty text gives no words and so an empty array, which makes the caller use its
        // defaults.
        if (parts.Length > most) throw new ParseException(n, message);
        var nums = new float[parts.Length];
        for (int k = 0; k < parts.Length; k++)
            if (!TryNumber(parts[k], out nums[k])) throw new ParseException(n, $"{verb}: '{parts[k]}' is not a number");
        return nums;
    }

    /// <summary>
    /// Expects the opening quote at index 0 and so starts at 1. Returns the index of the quote that
    /// ends the argument, or -1 when it is never closed.
    /// </summary>
    static int ClosingQuote(string s)
    {
        for (int i = 1; i < s.Length; i++)
        {
            // Skips the character after a backslash, so an escaped quote does not end the
            // argument: in "a\"b" the quote at index 3 is passed over and 5 is returned.
            if (s[i] == '\\') { i++; continue; }
            if (s[i] == '"') return i;
        }
        return -1;
    }

    /// <summary>Strips one pair of double quotes, undoing \" and \\ inside them.</summary>
    public static string Unquote(string s)
    {
        // Text without a quote at both ends comes back unchanged, backslashes included. The length
        // test stops a single quote from counting as both ends.
        if (s.Length < 2 || s[0] != '"' || s[^1] != '"') return s;
        var sb = new StringBuilder();
        for (int i = 1; i < s.Length - 1; i++)
        {
            // The bound s.Length - 1 keeps the closing quote out of reach of a backslash just
            // before it. A backslash before any other character stays, so "C:\dir" keeps its own.
            if (s[i] == '\\' && i + 1 < s.Length - 1 && s[i + 1] is '"' or '\\') { sb.Append(s[i + 1]); i++; }
            else sb.Append(s[i]);
        }
        return sb.ToString();
    }

    /// <summary>Typed text: \n is Return, \b Backspace, \t Tab, \\ a backslash.</summary>
    static string Escapes(int n, string s)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < s.Length; i++)
        {
            // A backslash at the very end has nothing to escape and is kept as it is.
            if (s[i] != '\\' || i + 1 >= s.Length) { sb.Append(s[i]); continue; }
            char c = s[++i];
            // An unknown letter is an error rather than plain text, so a mistyped escape shows up
            // with its line number. "a\nb" becomes three characters.
            sb.Append(c switch
            {
                'n' => '\n',
                'b' => '\b',
                't' => '\t',
                '\\' => '\\',
                '"' => '"',
                _ => throw new ParseException(n, $"type: unknown escape '\\{c}' (\\n, \\b, \\t, \\\\)"),
            });
        }
        return sb.ToString();
    }
}
