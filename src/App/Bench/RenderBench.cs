/*
 * Measures whole-frame throughput of one scene at three quality levels, in a single window and
 * engine host. Run boots the scene once, then for each level calls Frames twice, untimed and
 * timed, and holds the result lines back until the loop ends. The window must be open before the
 * interface is wired to it, and content installed before the boot.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using Ironyard.Content;
using Ironyard.Content.Sandbox;
using Ironyard.Engine;
using Ironyard.Engine.Raylib;

namespace Ironyard.App;

/// <summary>
/// "render": the sandbox scene (3D yard and interface panel) in a real 1280×720 window with
/// vsync off, at each quality level; prints frames per second and the 3D pass's draw calls. Under Xvfb this measures the software
/// renderer (llvmpipe). The headline line is the High level.
/// </summary>
internal static class RenderBench
{
    const int Warmup = 90, Measured = 360;

    public static int Run()
    {
        if (!RaylibWindow.DisplayAvailable(out var problem))
        {
            Console.Error.WriteLine($"ironyard: {problem} (the render benchmark needs a window; try xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return AppOptions.ExitNoDisplay;
        }
        Debug.MinimumLevel = LogLevel.Warning;
        int savedLevel = QualitySettings.GetQualityLevel();
        var host = new EngineHost(new HostOptions { FixedFrameDelta = 1f / 60f, Seed = 1 });
        using var window = RaylibWindow.Open(new WindowOptions { Width = 1280, Height = 720, VSync = false, PauseOnFocusLoss = false });
        UiWiring.Install(window);
        PhysicsWiring.Install();
        GameContent.Install();
        host.Boot(SandboxScene.BuildIndex);

        var lines = new List<string>();
        // A closed window breaks out of the loop, yet the code below still restores the level and
        // prints what was finished.
        foreach (int level in new[] { 0, 1, 2 })
        {
            QualitySettings.SetQualityLevel(level);
            var q = RenderQuality.current;
            // Lets the new level settle, so the cost of switching stays out of the timed frames.
            if (!Frames(host, window, Warmup, out _)) break;
            if (!Frames(host, window, Measured, out double seconds)) break;
            // The rate averages 360 frames, while the counts are read once, after the last.
            lines.Add($"render: sandbox at {window.PixelWidth}×{window.PixelHeight}, quality {q.Name} " +
                      $"(scale {q.ResolutionScale:0.##}, MSAA {(q.MsaaSamples > 1 ? q.MsaaSamples + "×" : "off")}, draw distance {q.DrawDistance:0} m): " +
                      $"{Measured / seconds:F1} frames/s, {RenderStats.drawCalls} draw calls, {RenderStats.triangles} triangles");
        }
        QualitySettings.SetQualityLevel(savedLevel);
        foreach (var l in lines) Console.WriteLine(l);
        // Fewer than three lines means that a level was cut short.
        return lines.Count == 3 ? AppOptions.ExitOk : AppOptions.ExitFailure;
    }

    /// <summary>
    /// Returns false as soon as the window refuses a frame; seconds then covers only the frames
    /// done.
    /// </summary>
    static bool Frames(EngineHost host, RaylibWindow window, int count, out double seconds)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            if (!window.BeforeFrame()) { seconds = sw.Elapsed.TotalSeconds; return false; }
            host.Step(1f / 60f);
        }
        seconds = sw.Elapsed.TotalSeconds;
        return true;
    }
}
