namespace Ironyard.Engine;

/// <summary>
/// Small typed values kept between runs (settings, progress flags). Every set reaches the
/// store at once; <see cref="Save"/> additionally makes it survive a power cut. A key read
/// with another type than it was stored with gives the default, as does a missing key;
/// <see cref="TryGetStored"/> tells the two apart.
/// </summary>
public static class PlayerPrefs
{
    static IPreferenceStore _store = new MemoryPreferenceStore();

    /// <summary>
    /// The backend. The app installs the on-disk store at boot; swapping does not dispose the
    /// previous store (its owner does).
    /// </summary>
    public static IPreferenceStore Store
    {
        get => Volatile.Read(ref _store);
        set => Volatile.Write(ref _store, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static void SetInt(string key, int value)
    {
        if (KeyIsNull(key, nameof(SetInt))) return;
        Store.SetInt(key, value);
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        !KeyIsNull(key, nameof(GetInt)) && Store.TryGetInt(key, out int v) ? v : defaultValue;

    public static void SetFloat(string key, float value)
    {
        if (KeyIsNull(key, nameof(SetFloat))) return;
        Store.SetFloat(key, value);
    }

    public static float GetFloat(string key, float defaultValue = 0f) =>
        !KeyIsNull(key, nameof(GetFloat)) && Store.TryGetFloat(key, out float v) ? v : defaultValue;

    /// <summary>A null value is stored as "".</summary>
    public static void SetString(string key, string? value)
    {
        if (KeyIsNull(key, nameof(SetString))) return;
        Store.SetString(key, value ?? "");
    }

    public static string GetString(string key, string defaultValue = "") =>
        !KeyIsNull(key, nameof(GetString)) && Store.TryGetString(key, out string? v) ? v : defaultValue;

    /// <summary>The value with the type it was stored with, seen also when a typed getter would say absent.</summary>
    public static bool TryGetStored(string key, out StoredPreference value)
    {
        value = default;
        return !KeyIsNull(key, nameof(TryGetStored)) && Store.TryGetStored(key, out value);
    }

    public static bool HasKey(string key) => !KeyIsNull(key, nameof(HasKey)) && Store.HasKey(key);

    public static void DeleteKey(string key)
    {
        if (KeyIsNull(key, nameof(DeleteKey))) return;
        Store.DeleteKey(key);
    }

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Flushes to disk; call at checkpoints (level end, quit), not every frame.</summary>
    public static void Save() => Store.Flush();

    // Game code ported from the phone build passes keys built at run time; a null one is a
    // bug worth a log line, not a crash in the middle of a frame.
    static bool KeyIsNull(string? key, string operation)
    {
        if (key is not null) return false;
        Debug.LogWarning($"PlayerPrefs.{operation}: key is null; ignored");
        return true;
    }
}
