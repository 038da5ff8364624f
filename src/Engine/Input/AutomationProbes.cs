namespace Ironyard.Engine;

/// <summary>
/// Named read-outs of game state for automation scripts ("menu", "popup": the screen shown
/// now). The game registers them where the state lives; a script that asks for a probe nobody
/// registered fails with a clear message instead of guessing.
/// </summary>
public static class AutomationProbes
{
    static readonly Dictionary<string, Func<string?>> Probes = new(StringComparer.OrdinalIgnoreCase);

    public const string Menu = "menu";
    public const string Popup = "popup";

    public static void Register(string name, Func<string?> probe)
    {
        lock (Probes) Probes[name] = probe;
    }

    public static void Unregister(string name)
    {
        lock (Probes) Probes.Remove(name);
    }

    public static bool IsRegistered(string name)
    {
        lock (Probes) return Probes.ContainsKey(name);
    }

    /// <summary>The probe's current value; false when no probe has that name.</summary>
    public static bool TryRead(string name, out string? value)
    {
        Func<string?>? probe;
        lock (Probes) Probes.TryGetValue(name, out probe);
        value = probe?.Invoke();
        return probe is not null;
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Probes) return Probes.Keys.ToArray(); }
    }

    public static void Clear()
    {
        lock (Probes) Probes.Clear();
    }
}
