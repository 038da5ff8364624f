using Stopwatch = System.Diagnostics.Stopwatch;
using Ironyard.Content.Sandbox;
using Ironyard.Engine;

namespace Ironyard.App;

/// <summary>
/// The interface's CPU cost per frame, headless: copies of the sandbox widget panel laid out,
/// hit-tested by a moving pointer and turned into a draw list every frame, as the window does.
/// </summary>
internal static class UiBench
{
    public static int Run()
    {
        Debug.MinimumLevel = LogLevel.Warning;
        Runtime.Reset();
        Screen.SetSize(1280, 720);
        const int panels = 5;
        for (int i = 0; i < panels; i++) SandboxWidgets.Build();
        var pointer = new ScriptedInputSource();
        Input.AddSource(pointer);
        var list = new UiDrawList();
        int graphics = Ironyard.Engine.Object.FindObjectsOfType<Graphic>().Length;

        void Frame(int i)
        {
            pointer.MovePointer(new Vector2(900 + (i % 300), 100 + (i * 7 % 500)));
            Runtime.Frame(1f / 60f);
            UiSystem.BuildDrawList(list);
        }

        for (int i = 0; i < 120; i++) Frame(i); // warm up
        var samples = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            const int frames = 300;
            for (int i = 0; i < frames; i++) Frame(i);
            samples.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / frames);
        }
        samples.Sort();
        double median = samples[samples.Count / 2];
        Console.WriteLine($"ui: {panels} widget panels, {graphics} graphics, {list.Commands.Count} draw commands, {list.Vertices.Count} vertices");
        Console.WriteLine($"ui: {median:F0} µs per frame for layout, events and the draw list ({1e6 / median:F0} frames/s)");
        Runtime.Reset();
        return AppOptions.ExitOk;
    }
}
