namespace Ironyard.Engine;

/// <summary>
/// Authored resources by path ("Levels/Level1", "ItemsImage/Hat"). Prefabs and other
/// objects are registered by content at start-up; JSON data assets are read from
/// <see cref="DataRoot"/>/path.json on first load and cached, so every caller shares
/// the one instance for the rest of the run (some game code changes them in memory).
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, object> Registered = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, object> DataCache = new(StringComparer.Ordinal);

    /// <summary>Folder of the JSON data assets; defaults to Data/ beside the executable.</summary>
    public static string DataRoot { get; set; } = DefaultDataRoot;

    static string DefaultDataRoot => Path.Combine(AppContext.BaseDirectory, "Data");

    internal static void Reset()
    {
        // Registrations are content, made once per process; loaded data starts afresh.
        DataCache.Clear();
        foreach (var key in Factories.Keys) Registered.Remove(key);
    }

    /// <summary>Forgets registrations too (tests that build their own content).</summary>
    public static void ClearRegistrations()
    {
        Registered.Clear();
        Factories.Clear();
        DataCache.Clear();
        DataRoot = DefaultDataRoot;
    }

    static string Normalise(string path) => path.Replace('\\', '/').Trim('/');

    public static void Register(string path, object asset) => Registered[Normalise(path)] = asset;

    public static void Register(Prefab prefab, string? path = null) => Register(path ?? prefab.name, prefab);

    /// <summary>Registers an asset made on first load (procedural textures, sounds).</summary>
    public static void RegisterFactory(string path, Func<object> factory) => Factories[Normalise(path)] = factory;

    /// <summary>Gives a data asset its text directly instead of a file (tests, generated data).</summary>
    public static void RegisterDataText(string path, string json) => Registered[Normalise(path) + ".json"] = json;

    public static bool Exists(string path)
    {
        var p = Normalise(path);
        return Registered.ContainsKey(p) || Factories.ContainsKey(p) || Registered.ContainsKey(p + ".json") || DataFileFor(p) is not null;
    }

    /// <summary>The resource at <paramref name="path"/> as T, or null (with a log line) when there is none of that type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        var p = Normalise(path);
        if (TryRegistered(p, out var asset) && asset is T t) return t;
        if (typeof(T) == typeof(Prefab) || typeof(T) == typeof(object)) return asset as T;
        if (DataCache.TryGetValue(p, out var cached)) return cached as T;
        string? text = null;
        if (Registered.TryGetValue(p + ".json", out var inline) && inline is string s) text = s;
        else if (DataFileFor(p) is { } file)
        {
            try { text = File.ReadAllText(file); }
            catch (Exception e) { Debug.LogError($"Resource '{p}': cannot read {file}: {e.Message}"); return null; }
        }
        if (text is null)
        {
            Debug.LogWarning($"Resource '{p}' of type {typeof(T).Name} not found.");
            return null;
        }
        if (!Json.TryFromJson<T>(text, out var record, out var error) || record is null)
        {
            Debug.LogError($"Data asset '{p}' is not a valid {typeof(T).Name}: {error}");
            return null;
        }
        DataCache[p] = record;
        return record;
    }

    /// <summary>Untyped load: a registered object, a made one, or null.</summary>
    public static object? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        return TryRegistered(Normalise(path), out var asset) ? asset : null;
    }

    public static ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var req = new ResourceRequest();
        req.Schedule(op =>
        {
            var r = (ResourceRequest)op;
            r.asset = Load<T>(path);
            if (r.asset is null) r.error = $"resource '{path}' not found";
            r.Complete();
        });
        return req;
    }

    /// <summary>Every registered resource of type T under the folder, in path order.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalise(folder);
        if (prefix.Length > 0) prefix += "/";
        var paths = Registered.Keys.Concat(Factories.Keys).Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && !k.EndsWith(".json"))
            .Distinct().OrderBy(k => k, StringComparer.Ordinal);
        var list = new List<T>();
        foreach (var k in paths)
            if (TryRegistered(k, out var a) && a is T t) list.Add(t);
        return list.ToArray();
    }

    static bool TryRegistered(string p, out object? asset)
    {
        if (Registered.TryGetValue(p, out asset) && asset is not string) return true;
        if (Factories.TryGetValue(p, out var f))
        {
            asset = f();
            Registered[p] = asset;
            return true;
        }
        asset = null;
        return false;
    }

    static string? DataFileFor(string p)
    {
        // Paths come from content, but stay inside the data root whatever they hold.
        if (p.Contains("..")) return null;
        var file = Path.Combine(DataRoot, p + ".json");
        return File.Exists(file) ? file : null;
    }
}

public sealed class ResourceRequest : AsyncOperation
{
    public object? asset { get; internal set; }
}
