using System.Diagnostics.CodeAnalysis;

namespace Ironyard.Engine;

/// <summary>
/// The backend behind <see cref="PlayerPrefs"/>: one value per key, typed int, float or text.
/// A key holds one type at a time; a typed getter reports a value stored with another type as
/// absent (<see cref="TryGetStored"/> sees it). Implementations are safe to call from any thread.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, [NotNullWhen(true)] out string? value);

    /// <summary>
    /// The value under the key with whatever type it was stored; false when the key is absent.
    /// The only read that sees a value the store could not map to a type.
    /// </summary>
    bool TryGetStored(string key, out StoredPreference value)
    {
        if (TryGetInt(key, out int i)) { value = StoredPreference.OfInt(i); return true; }
        if (TryGetFloat(key, out float f)) { value = StoredPreference.OfFloat(f); return true; }
        if (TryGetString(key, out string? s)) { value = StoredPreference.OfString(s); return true; }
        value = default;
        return false;
    }

    /// <summary>Stores the value under the key, replacing whatever type the key held.</summary>
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Makes every value set so far durable against power loss, not only against a crash.</summary>
    void Flush();
}
