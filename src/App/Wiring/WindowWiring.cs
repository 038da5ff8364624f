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
        // The store is open by now: the stored window mode and size are known before the window opens.
        Ironyard.Content.Options.OptionsContent.Install();
        var stored = Ironyard.Game.Options.Options.current;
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
            // The command line wins over the stored options, for this run only.
            Width = options.Width ?? stored.Width,
            Height = options.Height ?? stored.Height,
            VSync = options.VSyncGiven ? options.VSync : stored.VSync,
            Mode = options.Fullscreen ? WindowMode.Borderless : options.Windowed ? WindowMode.Windowed : stored.WindowMode,
            ScreenshotOnExit = options.Screenshot,
            LastFrame = options.Frames,
            // A run with a frame limit is a measurement or a test: it never waits for focus.
            PauseOnFocusLoss = options.Frames is null,
        });
        Ironyard.Game.Options.Options.WindowOpened(window.mode, window.width, window.height, window.vSync);
        host.BeforeFrame = window.BeforeFrame;
        host.AfterFrame = window.AfterFrame;
        return window;
    }
}
