namespace Ironyard.Engine;

/// <summary>
/// Keys and axes pressed by on-screen controls. A virtual press counts exactly like a
/// physical one: <c>Input.GetKey(code)</c> is true for either, and GetKeyDown/GetKeyUp
/// fire on the frame after the press or release.
/// </summary>
public static class VirtualInput
{
    static readonly HashSet<KeyCode> HeldKeys = new();
    static readonly Dictionary<string, float> Axes = new();

    public static void Press(KeyCode key)
    {
        Input.EnsureInstalled();
        if (key != KeyCode.None) HeldKeys.Add(key);
    }

    public static void Release(KeyCode key) => HeldKeys.Remove(key);

    public static bool IsPressed(KeyCode key) => HeldKeys.Contains(key);

    /// <summary>Sets a named axis; it combines with the devices' value of that axis (the larger magnitude wins).</summary>
    public static void SetAxis(string name, float value)
    {
        Input.EnsureInstalled();
        if (string.IsNullOrEmpty(name) || float.IsNaN(value)) return;
        Axes[name] = Math.Clamp(value, -1f, 1f);
    }

    public static void ClearAxis(string name) => Axes.Remove(name);

    public static void ReleaseAll()
    {
        HeldKeys.Clear();
        Axes.Clear();
    }

    internal static IReadOnlyCollection<KeyCode> Held => HeldKeys;

    internal static Dictionary<string, float> AxesView => Axes;

    /// <summary>Puts back the on-screen keys and axes a replay recorded for this frame.</summary>
    internal static void Restore(List<KeyCode> held, List<KeyValuePair<string, float>> axes)
    {
        HeldKeys.Clear();
        foreach (var k in held) HeldKeys.Add(k);
        Axes.Clear();
        foreach (var (name, value) in axes) Axes[name] = value;
    }

    internal static float Axis(string name) => Axes.TryGetValue(name, out var v) ? v : 0f;
}
