using Ironyard.Engine;
using Ironyard.Engine.Raylib;

namespace Ironyard.App;

/// <summary>
/// Opens the raylib window and hooks it into the host, or, headless, puts the null
/// renderer behind the same render moment so culling and batching run the same way.
/// </summary>
internal static class WindowWiring
{
    /// <summary>False (with the message to print) when a window is wanted and no display can be reached.</summary>
    public static bool CanStart(AppOptions options, out string problem)
    {
        problem = "";
        return options.Headless || RaylibWindow.DisplayAvailable(out problem);
    }

    /// <summary>The open window (to dispose at exit), or null headless.</summary>
    public static IDisposable? Install(AppOptions options, EngineHost host)
    {
        if (options.Headless)
        {
            RenderSystem.Install(new NullRenderBackend());
            if (options.Screenshot is not null)
                Debug.LogWarning($"--screenshot {options.Screenshot}: a headless run draws nothing, so no picture is written.");
            return null;
        }
        RaylibFonts.BeginLookup(); // meanwhile the window opens
        var window = RaylibWindow.Open(new WindowOptions
        {
            Width = options.Width ?? 1280,
            Height = options.Height ?? 720,
            VSync = options.VSync,
            Fullscreen = options.Fullscreen,
            ScreenshotOnExit = options.Screenshot,
            LastFrame = options.Frames,
            // A run with a frame limit is a measurement or a test: it never waits for focus.
            PauseOnFocusLoss = options.Frames is null,
        });
        host.BeforeFrame = window.BeforeFrame;
        host.AfterFrame = window.AfterFrame;
        return window;
    }
}
