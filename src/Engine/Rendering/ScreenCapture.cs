namespace Ironyard.Engine;

/// <summary>Screenshots of the window as PNG files, taken at the end of the current frame (interface included).</summary>
public static class ScreenCapture
{
    /// <summary>Set by the window backend: queues a capture of this frame into the path; false when it cannot.</summary>
    internal static Func<string, bool>? Handler { get; set; }

    /// <summary>Asks for a PNG of this frame. A relative path is relative to the working folder. Headless, nothing is drawn and nothing is written.</summary>
    public static bool CaptureScreenshot(string filename, int superSize = 1)
    {
        if (string.IsNullOrWhiteSpace(filename))
        {
            Debug.LogWarning("CaptureScreenshot needs a file name.");
            return false;
        }
        var handler = Handler;
        if (handler is null)
        {
            Debug.LogWarning($"Screenshot {filename} not taken: nothing is drawn without a window (headless run).");
            return false;
        }
        return handler(Path.GetFullPath(filename));
    }
}

/// <summary>Figures of the last rendered frame, for the debug overlay and benchmarks.</summary>
public static class RenderStats
{
    public static int cameras { get; internal set; }
    public static int drawCalls { get; internal set; }
    public static int triangles { get; internal set; }
    public static int visibleRenderers { get; internal set; }
    public static int culledRenderers { get; internal set; }
    public static int staticBatches { get; internal set; }
    public static int particles { get; internal set; }

    internal static void Clear()
    {
        cameras = drawCalls = triangles = visibleRenderers = culledRenderers = staticBatches = particles = 0;
    }
}
