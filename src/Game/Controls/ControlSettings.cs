/*
 * Carries control settings between PlayerPrefs and InputBindings. Load defines the actions, reads
 * the three preferences through separate readers that fall back to defaults, passes the results to
 * InputBindings together, then subscribes Save to its Changed event. From then on a change made in
 * InputBindings reaches the store without the caller asking; before Load has run, nothing here
 * listens. The _loading flag keeps Save quiet while stored values are being applied.
 */
using System.Text.Json;

namespace Ironyard.Game.Controls;

/// <summary>
/// The bindings and look settings kept between runs, under their own preference keys (never inside
/// the player's record): "Controls.Bindings" holds the cells that differ from the defaults as JSON,
/// <c>{"version":1,"keyboard":{"jump":"J"},"pad":{"enter_exit":"JoystickButton1"}}</c> ("None" for a
/// cleared cell), "Controls.MouseSensitivity" a float, "Controls.InvertY" 0 or 1. Every change is
/// written at once. A value that cannot be read leaves the defaults in force and says so in the log.
/// </summary>
public static class ControlSettings
{
    public const string BindingsKey = "Controls.Bindings", SensitivityKey = "Controls.MouseSensitivity", InvertYKey = "Controls.InvertY";
    /// <summary>
    /// ReadCells demands an exact match, so raising this number discards every binding stored under
    /// the old one.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// True while Load applies stored values. On a repeated Load, Save is already subscribed, and a
    /// Changed raised midway would otherwise write back over the text being read.
    /// </summary>
    static bool _loading;

    /// <summary>Defines the game's actions in the input layer when they are not there yet.</summary>
    public static void Install()
    {
        // Both tests count: an equal number of actions could belong to another table, so Jump is
        // looked up as well.
        if (InputBindings.Actions.Count == ControlActions.Table.Length && InputBindings.Find(ControlActions.Jump) is not null) return;
        InputBindings.Define(ControlActions.Table);
    }

    /// <summary>Reads the stored settings into the input layer (after the store opens) and keeps them written from then on.</summary>
    public static void Load()
    {
        Install();
        _loading = true;
        try
        {
            var cells = ReadCells();
            float sensitivity = ReadSensitivity();
            bool invert = ReadInvert();
            InputBindings.Load(cells, sensitivity, invert);
        }
        finally { _loading = false; }
        // Removing a handler that is not subscribed does nothing, so this pair leaves exactly one
        // subscription however often Load runs.
        InputBindings.Changed -= Save;
        InputBindings.Changed += Save;
        int moved = InputBindings.Overrides().Count();
        Debug.Log($"Controls: {(moved == 0 ? "default keys" : $"{moved} cell(s) rebound")}, look sensitivity {InputBindings.MouseSensitivity:0.00}{(InputBindings.InvertY ? ", Y inverted" : "")}.");
    }

    /// <summary>Writes the current bindings and look settings to the store.</summary>
    public static void Save()
    {
        if (_loading) return;
        PlayerPrefs.SetString(BindingsKey, ToJson());
        PlayerPrefs.SetFloat(SensitivityKey, InputBindings.MouseSensitivity);
        PlayerPrefs.SetInt(InvertYKey, InputBindings.InvertY ? 1 : 0);
    }

    /// <summary>
    /// Writes both device objects even when empty: with no overrides the result is
    /// {"version":1,"keyboard":{},"pad":{}}.
    /// </summary>
    public static string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its block must close and flush before the stream is turned into
        // text below.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            foreach (var (name, device) in new[] { ("keyboard", BindingDevice.Keyboard), ("pad", BindingDevice.Pad) })
            {
                w.WriteStartObject(name);
                foreach (var (id, d, key) in InputBindings.Overrides())
                    if (d == device) w.WriteString(id, key.ToString());
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Damage is handled at two levels. A single bad cell is logged and skipped, while a structural
    /// fault returns Damaged's empty list and drops cells already gathered: if "pad" is a number,
    /// the good "keyboard" cells go too. A missing device object is accepted as having no
    /// overrides.
    /// </summary>
    static List<(string, BindingDevice, KeyCode)> ReadCells()
    {
        var cells = new List<(string, BindingDevice, KeyCode)>();
        if (!PlayerPrefs.TryGetStored(BindingsKey, out _)) return cells;
        // The key is known to exist here, so getting this unlikely fallback back means the stored
        // value is not a string.
        string text = PlayerPrefs.GetString(BindingsKey, "\u0000");
        if (text == "\u0000") return Damaged("it is not text");
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Damaged("it is not a JSON object");
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || v.GetInt32() != Version)
                return Damaged($"it is not version {Version}");
            foreach (var (name, device) in new[] { ("keyboard", BindingDevice.Keyboard), ("pad", BindingDevice.Pad) })
            {
                if (!root.TryGetProperty(name, out var part)) continue;
                if (part.ValueKind != JsonValueKind.Object) return Damaged($"\"{name}\" is not an object");
                foreach (var cell in part.EnumerateObject())
                {
                    // TryParse also accepts digits, so IsDefined is needed to refuse a number that
                    // names no key. Case matters: "J" passes and "j" does not. "None" passes and
                    // records a cleared cell.
                    if (cell.Value.ValueKind == JsonValueKind.String
                        && Enum.TryParse<KeyCode>(cell.Value.GetString(), ignoreCase: false, out var key)
                        && Enum.IsDefined(key))
                        cells.Add((cell.Name, device, key));
                    else
                        Debug.LogWarning($"Controls: the stored {name} key of '{cell.Name}' ({cell.Value.GetRawText()}) is no key; its default stays.");
                }
            }
            return cells;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // FormatException covers a version such as 1.5, which is a JSON number but which
            // GetInt32 refuses.
            return Damaged(e.Message);
        }
    }

    static List<(string, BindingDevice, KeyCode)> Damaged(string why)
    {
        Debug.LogWarning($"Controls: the stored bindings cannot be read ({why}); the default keys are used.");
        return new();
    }

    static float ReadSensitivity()
    {
        if (!PlayerPrefs.TryGetStored(SensitivityKey, out _)) return InputBindings.DefaultSensitivity;
        // NaN fails the IsFinite test, so a stored value that is not a float ends in the warning,
        // while an absent one has already returned silently.
        float v = PlayerPrefs.GetFloat(SensitivityKey, float.NaN);
        if (float.IsFinite(v) && v >= InputBindings.MinSensitivity && v <= InputBindings.MaxSensitivity) return v;
        Debug.LogWarning($"Controls: the stored look sensitivity is not a number from {InputBindings.MinSensitivity} to {InputBindings.MaxSensitivity}; {InputBindings.DefaultSensitivity} is used.");
        return InputBindings.DefaultSensitivity;
    }

    static bool ReadInvert()
    {
        if (!PlayerPrefs.TryGetStored(InvertYKey, out _)) return false;
        // The fallback -1 lies outside 0 and 1, so an unreadable value is reported rather than
        // taken for "not inverted".
        int v = PlayerPrefs.GetInt(InvertYKey, -1);
        if (v is 0 or 1) return v == 1;
        Debug.LogWarning("Controls: the stored invert-Y setting is not 0 or 1; the look is not inverted.");
        return false;
    }
}
