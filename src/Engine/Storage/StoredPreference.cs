using System.Globalization;

namespace Ironyard.Engine;

/// <summary>The type a preference was stored with.</summary>
public enum StoredPreferenceType : byte
{
    Int,
    Float,
    String,
    /// <summary>A value the store holds but cannot give as any of the three types (a damaged or foreign row).</summary>
    Unreadable,
}

/// <summary>
/// A stored value as it stands, whatever its type. The typed getters report a value of
/// another type as absent; a reader that must not overwrite such a value unseen asks for
/// this instead, keeps it, and then writes its default.
/// </summary>
public readonly record struct StoredPreference(StoredPreferenceType Type, int Int, float Float, string Text)
{
    public static StoredPreference OfInt(int value) => new(StoredPreferenceType.Int, value, 0f, "");
    public static StoredPreference OfFloat(float value) => new(StoredPreferenceType.Float, 0, value, "");
    public static StoredPreference OfString(string value) => new(StoredPreferenceType.String, 0, 0f, value);
    /// <summary>The value as the store found it, as text.</summary>
    public static StoredPreference OfUnreadable(string raw) => new(StoredPreferenceType.Unreadable, 0, 0f, raw);

    /// <summary>The value as text, for log lines: a number in invariant form, a text as it is.</summary>
    public string ValueText => Type switch
    {
        StoredPreferenceType.Int => Int.ToString(CultureInfo.InvariantCulture),
        StoredPreferenceType.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text,
    };

    public string TypeName => Type switch
    {
        StoredPreferenceType.Int => "int",
        StoredPreferenceType.Float => "float",
        StoredPreferenceType.String => "text",
        _ => "unreadable",
    };

    /// <summary>Writes this value under the key with the type it had (an unreadable one as text).</summary>
    public void WriteTo(IPreferenceStore store, string key)
    {
        switch (Type)
        {
            case StoredPreferenceType.Int: store.SetInt(key, Int); break;
            case StoredPreferenceType.Float: store.SetFloat(key, Float); break;
            default: store.SetString(key, Text); break;
        }
    }
}
