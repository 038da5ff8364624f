using System.Globalization;

namespace Ironyard.Game.Data;

/// <summary>
/// The game's reads of its stored keys. A value that is there but cannot be used (another
/// type, a number outside what the reader accepts, text that is not the record it should
/// be) is never overwritten unseen: it is copied under "{key}.unreadable" first, older
/// copies move down to "{key}.unreadable.1" … "{key}.unreadable.{KeptCopies - 1}" (the
/// oldest goes), the key is logged, and the reader gets its default. An absent key gives
/// the default quietly.
/// </summary>
public static class PrefReader
{
    /// <summary>Copies kept per key, the newest first.</summary>
    public const int KeptCopies = 5;

    public const string UnreadableSuffix = ".unreadable";

    /// <summary>Where a copy is kept: age 0 is the newest.</summary>
    public static string UnreadableKey(string key, int age = 0) =>
        age == 0 ? key + UnreadableSuffix : string.Format(CultureInfo.InvariantCulture, "{0}{1}.{2}", key, UnreadableSuffix, age);

    static readonly HashSet<string> ReportedThisRun = new(StringComparer.Ordinal);

    /// <summary>An int in [min, max], else the fallback.</summary>
    public static int ReadInt(string key, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!PlayerPrefs.TryGetStored(key, out var stored)) return fallback;
        if (stored.Type == StoredPreferenceType.Int)
        {
            if (stored.Int >= min && stored.Int <= max) return stored.Int;
            KeepUnreadable(key, stored, string.Format(CultureInfo.InvariantCulture, "{0} is outside {1}..{2}", stored.Int, min, max));
        }
        else KeepUnreadable(key, stored, WrongType(stored, "an int"));
        return fallback;
    }

    /// <summary>A finite float in [min, max], else the fallback.</summary>
    public static float ReadFloat(string key, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!PlayerPrefs.TryGetStored(key, out var stored)) return fallback;
        if (stored.Type == StoredPreferenceType.Float)
        {
            if (stored.Float >= min && stored.Float <= max) return stored.Float; // false for NaN
            KeepUnreadable(key, stored, string.Format(CultureInfo.InvariantCulture, "{0} is outside {1}..{2}", stored.ValueText, min, max));
        }
        else KeepUnreadable(key, stored, WrongType(stored, "a float"));
        return fallback;
    }

    /// <summary>The text under the key; null when it is absent or holds no text.</summary>
    public static string? ReadText(string key)
    {
        if (!PlayerPrefs.TryGetStored(key, out var stored)) return null;
        if (stored.Type == StoredPreferenceType.String) return stored.Text;
        KeepUnreadable(key, stored, WrongType(stored, "text"));
        return null;
    }

    /// <summary>The record stored as JSON text under the key; null when the key is absent or its value is no such record.</summary>
    public static T? ReadRecord<T>(string key) where T : class
    {
        string? text = ReadText(key);
        if (text is null) return null;
        if (Json.TryFromJson<T>(text, out var record, out string error)) return record;
        KeepUnreadable(key, StoredPreference.OfString(text), error);
        return null;
    }

    /// <summary>Keeps the value under the newest copy key (once: readers meet the same value many times) and logs the key.</summary>
    public static void KeepUnreadable(string key, StoredPreference value, string why)
    {
        // A copy is written as text when its type had no name the store could give back.
        var kept = value.Type == StoredPreferenceType.Unreadable ? StoredPreference.OfString(value.Text) : value;
        string newestKey = UnreadableKey(key);
        if (PlayerPrefs.TryGetStored(newestKey, out var newest) && newest == kept)
        {
            bool first;
            lock (ReportedThisRun) first = ReportedThisRun.Add(key);
            if (first)
                Debug.LogWarning($"{key} could not be read ({why}); the default is used, as when it was first found. " +
                                 $"The stored value is kept under \"{newestKey}\".");
            return;
        }

        var store = PlayerPrefs.Store;
        for (int age = KeptCopies - 1; age > 0; age--)
        {
            if (store.TryGetStored(UnreadableKey(key, age - 1), out var older)) older.WriteTo(store, UnreadableKey(key, age));
        }
        kept.WriteTo(store, newestKey);
        lock (ReportedThisRun) ReportedThisRun.Add(key);
        Debug.LogError($"{key} could not be read ({why}); the default is used and the stored {value.TypeName} " +
                       $"value is kept under \"{newestKey}\".");
    }

    static string WrongType(StoredPreference stored, string expected) =>
        stored.Type == StoredPreferenceType.Unreadable
            ? $"its stored value \"{Shorten(stored.Text)}\" has no usable type, {expected} was expected"
            : $"stored as {stored.TypeName}, {expected} was expected";

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
