namespace Ironyard.Kits.TouchInput;

/// <summary>
/// Counted holds on virtual keys: an on-screen button and the pad bridge may hold the same key,
/// and letting go of one must not release the other's. The key is pressed while anyone holds it.
/// </summary>
public static class VirtualKeyHolds
{
    static readonly Dictionary<KeyCode, int> Counts = new();

    public static void Hold(KeyCode key)
    {
        if (key == KeyCode.None) return;
        Counts.TryGetValue(key, out int n);
        // Everything was let go behind our back (a fresh world releases all virtual keys).
        if (n > 0 && !VirtualInput.IsPressed(key)) n = 0;
        Counts[key] = n + 1;
        if (n == 0) VirtualInput.Press(key);
    }

    public static void Let(KeyCode key)
    {
        if (!Counts.TryGetValue(key, out int n)) return;
        if (n <= 1 || !VirtualInput.IsPressed(key))
        {
            Counts.Remove(key);
            VirtualInput.Release(key);
        }
        else Counts[key] = n - 1;
    }

    public static int HoldCount(KeyCode key) => Counts.TryGetValue(key, out int n) && VirtualInput.IsPressed(key) ? n : 0;

    /// <summary>Forgets every hold (a fresh world); keys pressed directly through <see cref="VirtualInput"/> are not touched.</summary>
    public static void Clear()
    {
        foreach (var k in Counts.Keys) VirtualInput.Release(k);
        Counts.Clear();
    }
}
