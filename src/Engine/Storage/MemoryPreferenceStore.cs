using System.Diagnostics.CodeAnalysis;

namespace Ironyard.Engine;

/// <summary>
/// Preferences that live as long as the process: the store of tests and of headless runs
/// without a data folder, and the read cache of the on-disk store.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    enum Kind : byte { Int, Float, Text, Unreadable }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly object _gate = new();

    public int Count { get { lock (_gate) return _entries.Count; } }

    /// <summary>A snapshot of the keys, for tools and for resynchronising a backing store.</summary>
    public string[] Keys { get { lock (_gate) return _entries.Keys.ToArray(); } }

    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var e) && e.Kind == Kind.Int) { value = e.Int; return true; }
        }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var e) && e.Kind == Kind.Float) { value = e.Float; return true; }
        }
        value = 0f;
        return false;
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var e) && e.Kind == Kind.Text) { value = e.Text!; return true; }
        }
        value = null;
        return false;
    }

    public bool TryGetStored(string key, out StoredPreference value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var e))
            {
                value = e.Kind switch
                {
                    Kind.Int => StoredPreference.OfInt(e.Int),
                    Kind.Float => StoredPreference.OfFloat(e.Float),
                    Kind.Text => StoredPreference.OfString(e.Text!),
                    _ => StoredPreference.OfUnreadable(e.Text!),
                };
                return true;
            }
        }
        value = default;
        return false;
    }

    /// <summary>
    /// Holds a value that a backing store found under the key but could not map to a type, as
    /// its raw text: the key exists, no typed getter returns it, and any set replaces it.
    /// </summary>
    public void SetUnreadable(string key, string raw) => Put(key, new Entry(Kind.Unreadable, 0, 0f, raw ?? ""));

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.Text, 0, 0f, value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _entries.Remove(key);
    }

    public void DeleteAll() { lock (_gate) _entries.Clear(); }

    public void Flush() { }

    public void Dispose() { }

    void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _entries[key] = entry;
    }
}
