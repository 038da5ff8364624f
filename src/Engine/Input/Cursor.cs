namespace Ironyard.Engine;

public enum CursorLockMode { None, Locked, Confined }

/// <summary>The mouse cursor's lock and visibility; the window backend applies them every frame.</summary>
public static class Cursor
{
    public static CursorLockMode lockState { get; set; }
    public static bool visible { get; set; } = true;

    internal static void Reset()
    {
        lockState = CursorLockMode.None;
        visible = true;
    }
}
