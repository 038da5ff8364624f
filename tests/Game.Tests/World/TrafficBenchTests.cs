/*
 * Measures what a frame costs in an empty city and in one with 30 cars and 60 pedestrians, and
 * prints the figures without asserting on them. For each case it builds a world, lets it run in,
 * then times 1800 single steps and reads the allocation counter on both sides.
 */
using System.Diagnostics;
using Ironyard.Kits.City;
using Xunit.Abstractions;

namespace Ironyard.Game.Tests.World;

/// <summary>Frame cost of the populated 8×8 city, headless with physics. Opt-in (IRONYARD_BENCH=1): figures, not a timed test.</summary>
public class TrafficBenchTests
{
    readonly ITestOutputHelper _out;
    public TrafficBenchTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Bench_population_frame()
    {
        if (Environment.GetEnvironmentVariable("IRONYARD_BENCH") != "1") return;
        foreach (bool populated in new[] { false, true })
        {
            using var w = new TrafficWorld(CityPopulation.SampleLayout(8, 120f), new PopulationSettings
            {
                CarCount = populated ? 30 : 0, PedestrianCount = populated ? 60 : 0,
            }, camera: true, dt: 1f / 60f);
            var render = new NullRenderBackend();
            RenderSystem.Install(render);
            // Ten seconds at 60 frames a second, so start-up work stays out of the figures.
            w.H.Step(600);
            GC.Collect();
            // Counts this thread's allocations only; work on other threads does not show.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            const int frames = 1800;
            var perFrame = new double[frames];
            for (int i = 0; i < frames; i++)
            {
                long t0 = sw.ElapsedTicks;
                w.H.Step();
                perFrame[i] = (sw.ElapsedTicks - t0) * 1000.0 / Stopwatch.Frequency;
            }
            long alloc = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // Sorting turns positions into percentiles: index 900 is the median, index 1710 the
            // 95th.
            Array.Sort(perFrame);
            _out.WriteLine($"{(populated ? "30 cars + 60 pedestrians" : "empty city")}: mean {sw.Elapsed.TotalMilliseconds / frames:F3} ms, median {perFrame[frames / 2]:F3} ms, p95 {perFrame[(int)(frames * 0.95)]:F3} ms, {alloc / (double)frames:F0} B allocated per frame, {render.LastDrawCalls} draw calls in the preview view");
        }
    }
}
