namespace Ironyard.Kits.Minimap;

/// <summary>
/// What the map shows besides the player: objects registered by other code (the objective,
/// police cars). An entry whose object is destroyed drops out by itself.
/// </summary>
public static class MinimapMarkers
{
    public readonly struct Entry
    {
        public readonly Transform Target;
        public readonly MarkerKind Kind;

        public Entry(Transform target, MarkerKind kind) { Target = target; Kind = kind; }
    }

    static readonly List<Entry> Entries = new();

    /// <summary>Live entries, oldest first. Read it, do not keep it.</summary>
    public static IReadOnlyList<Entry> All
    {
        get
        {
            Prune();
            return Entries;
        }
    }

    public static int Count => All.Count;

    /// <summary>Shows <paramref name="target"/> on the map; registering it again changes its kind.</summary>
    public static void Register(Transform target, MarkerKind kind)
    {
        if (target is null || !target.IsAlive) return;
        for (int i = 0; i < Entries.Count; i++)
        {
            if (!ReferenceEquals(Entries[i].Target, target)) continue;
            Entries[i] = new Entry(target, kind);
            return;
        }
        Entries.Add(new Entry(target, kind));
    }

    public static void Unregister(Transform target)
    {
        for (int i = Entries.Count - 1; i >= 0; i--)
            if (ReferenceEquals(Entries[i].Target, target)) Entries.RemoveAt(i);
    }

    public static bool IsRegistered(Transform target)
    {
        Prune();
        foreach (var e in Entries)
            if (ReferenceEquals(e.Target, target)) return true;
        return false;
    }

    public static void Clear() => Entries.Clear();

    static void Prune()
    {
        for (int i = Entries.Count - 1; i >= 0; i--)
            if (!Entries[i].Target.IsAlive) Entries.RemoveAt(i);
    }
}
