using Ironyard.Engine;
using Ironyard.Engine.Raylib;

namespace Ironyard.App;

/// <summary>Puts the interface renderer, its fonts and the keyboard/mouse/gamepad source behind the open window.</summary>
internal static class UiWiring
{
    /// <summary>Headless there is nothing to do: the interface lays out and takes events without a renderer.</summary>
    public static void Install(IDisposable? window)
    {
        UiIcons.RegisterResources();
        if (window is not RaylibWindow w) return;
        var fonts = RaylibFonts.Load();
        var renderer = new RaylibUiRenderer(w, fonts);
        var input = new RaylibInputSource();
        UiSystem.TextMeasurer = fonts;
        Runtime.AddSystem(renderer, RenderOrder.Interface);
        Input.AddSource(input);
        w.Closing += () =>
        {
            Runtime.RemoveSystem(renderer);
            Input.RemoveSource(input);
            UiSystem.TextMeasurer = MonospaceTextMeasurer.Instance;
            fonts.Dispose();
        };
    }
}
