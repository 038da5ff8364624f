/*
 * Maps a benchmark name to the code that runs it and passes back its exit code; an unknown name
 * lists the known ones on stderr and yields the usage code. The core benchmark times whole runtime
 * frames over 10,000 objects, once with components that override Update and once with ones that do
 * not. Both measurements share the global runtime and reset it before and after, so they must run
 * one after the other.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using Ironyard.Engine;

namespace Ironyard.App;

/// <summary>Benchmarks run with --bench NAME; each prints its figures, the last line being the headline one.</summary>
internal static class Benchmarks
{
    /// <summary>
    /// Feeds the error text in Run, while the switch there does the dispatch, so a new benchmark
    /// needs an entry in both.
    /// </summary>
    public static readonly string[] Names = { "core", "physics", "physics-determinism", "render", "animation", "ui", "city", "vehicles", "startup", "replay" };

    sealed class Idle : Component { }

    sealed class Ticking : Component
    {
        public float Sum;
        protected override void Update() => Sum += Time.deltaTime;
    }

    public static int Run(string name)
    {
        switch (name)
        {
            case "core": return Core();
            case "physics": return PhysicsBench.Run();
            case "physics-determinism": return PhysicsBench.Determinism();
            case "render": return RenderBench.Run();
            case "animation": return AnimationBench.Run();
            case "ui": return UiBench.Run();
            case "city": return CityBench.Run();
            case "vehicles": return VehiclesBench.Run();
            case "startup": return StartupBench.Run();
            case "replay": return ReplayBench.Run();
            default:
                Console.Error.WriteLine($"ironyard: unknown benchmark '{name}'; known: {string.Join(", ", Names)}.");
                return AppOptions.ExitUsage;
        }
    }

    static int Core()
    {
        Debug.MinimumLevel = LogLevel.Warning;
        double idle = FramesPerSecond(10_000, ticking: false);
        double ticking = FramesPerSecond(10_000, ticking: true);
        // Idle was measured first but is printed last, where the headline figure belongs.
        Console.WriteLine($"core: 10000 components with a frame update: {ticking:F0} frames/s");
        Console.WriteLine($"core: 10000 idle components: {idle:F0} frames/s");
        return AppOptions.ExitOk;
    }

    static double FramesPerSecond(int count, bool ticking)
    {
        Runtime.Reset();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"o{i}");
            if (ticking) go.AddComponent<Ticking>(); else go.AddComponent<Idle>();
        }
        for (int i = 0; i < 60; i++) Runtime.Frame(1f / 60f); // warm up
        var samples = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            const int frames = 400;
            for (int i = 0; i < frames; i++) Runtime.Frame(1f / 60f);
            // A round of 400 frames in 0.5 s gives 800 frames/s.
            samples.Add(frames / sw.Elapsed.TotalSeconds);
        }
        Runtime.Reset();
        samples.Sort();
        // With five sorted samples the index is 5 / 2 = 2, the median, so one disturbed round
        // barely moves the result.
        return samples[samples.Count / 2];
    }
}
