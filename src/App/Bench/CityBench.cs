using Stopwatch = System.Diagnostics.Stopwatch;
using Ironyard.Content;
using Ironyard.Engine;
using Ironyard.Engine.Raylib;
using Ironyard.Game.Flow;
using Ironyard.Kits;
using Ironyard.Kits.City;

namespace Ironyard.App;

/// <summary>
/// "city": the Free scene as the game builds it (layout, 30 cars, 60 pedestrians), its camera
/// flown on a fixed path from the prison gate along the streets, over a junction, past the park
/// to the harbour. First headless (no window: the simulation alone), then in a 1280×720 window
/// at Medium with vsync off. Figures: the scene's load time, frames/s (median and 1 % low),
/// draw calls, triangles, simulation ms per frame and bytes allocated per frame after warm-up.
/// </summary>
internal static class CityBench
{
    const int Warmup = 180;
    const float Dt = 1f / 60f, CameraHeight = 9f;
    /// <summary>Metres a second along the path: a car in town. Much faster, and carrying the player (the population recycles around it) is most of the cost.</summary>
    const float TourSpeed = 20f;

    public static int Run()
    {
        Debug.MinimumLevel = LogLevel.Warning;
        var lines = new List<string>();
        if (!Headless(lines)) return AppOptions.ExitFailure;
        foreach (var l in lines) Console.WriteLine(l);
        lines.Clear();
        if (!RaylibWindow.DisplayAvailable(out var problem))
        {
            Console.Error.WriteLine($"ironyard: {problem} (the windowed city benchmark needs a window; try xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return AppOptions.ExitNoDisplay;
        }
        if (!Windowed(lines)) return AppOptions.ExitFailure;
        foreach (var l in lines) Console.WriteLine(l);
        return AppOptions.ExitOk;
    }

    static bool Headless(List<string> lines)
    {
        var host = new EngineHost(new HostOptions { FixedFrameDelta = Dt, Seed = 1 });
        PhysicsWiring.Install();
        GameContent.Install();
        double loadMs = Load(host);
        var tour = Tour.Start();
        if (tour is null) return false;
        int headlessFrames = tour.Frames;
        var frameMs = new List<double>(headlessFrames);
        long allocated = 0;
        for (int i = 0; i < Warmup + headlessFrames; i++)
        {
            tour.Move(i, headlessFrames);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(Dt);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i >= Warmup) { frameMs.Add(ms); allocated += GC.GetAllocatedBytesForCurrentThread() - before; }
        }
        frameMs.Sort();
        lines.Add($"city: headless load {loadMs:F0} ms; {CityPopulation.Current?.Settings.CarCount} cars, {CityPopulation.Current?.Settings.PedestrianCount} pedestrians; " +
                  $"a {tour.Length:F0} m path at {TourSpeed:F0} m/s, {headlessFrames} frames");
        lines.Add($"city: headless simulation {Median(frameMs):F2} ms per frame median, {frameMs[(int)(frameMs.Count * 0.99)]:F2} ms at the 99th percentile, " +
                  $"{allocated / (double)headlessFrames:F0} bytes allocated per frame");
        Runtime.Reset();
        return true;
    }

    static bool Windowed(List<string> lines)
    {
        int savedLevel = QualitySettings.GetQualityLevel();
        var host = new EngineHost(new HostOptions { FixedFrameDelta = Dt, Seed = 1 });
        using var window = RaylibWindow.Open(new WindowOptions { Width = 1280, Height = 720, VSync = false, PauseOnFocusLoss = false });
        UiWiring.Install(window);
        PhysicsWiring.Install();
        GameContent.Install();
        QualitySettings.SetQualityLevel(1);
        var q = RenderQuality.current;
        double loadMs = Load(host);
        var tour = Tour.Start();
        if (tour is null) return false;
        int windowFrames = tour.Frames;
        var frameMs = new List<double>(windowFrames);
        var simMs = new List<double>(windowFrames);
        long allocated = 0, draws = 0, triangles = 0;
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < Warmup + windowFrames; i++)
        {
            tour.Move(i, windowFrames);
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (!window.BeforeFrame()) { QualitySettings.SetQualityLevel(savedLevel); return false; }
            long t0 = Stopwatch.GetTimestamp();
            host.Step(Dt);
            long now = Stopwatch.GetTimestamp();
            if (i >= Warmup)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                simMs.Add(Stopwatch.GetElapsedTime(t0, now).TotalMilliseconds);
                frameMs.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                draws += RenderStats.drawCalls;
                triangles += RenderStats.triangles;
            }
            last = now;
        }
        QualitySettings.SetQualityLevel(savedLevel);
        frameMs.Sort();
        simMs.Sort();
        double median = 1000.0 / Median(frameMs);
        // 1 % low: the frame rate of the slowest hundredth of the frames.
        var slow = frameMs.Skip(frameMs.Count - Math.Max(1, frameMs.Count / 100)).Average();
        lines.Add($"city: windowed load {loadMs:F0} ms; {Median(simMs):F2} ms per frame update and draw median; " +
                  $"{allocated / (double)windowFrames:F0} bytes allocated per frame; " +
                  $"{draws / windowFrames} draw calls, {triangles / windowFrames} triangles on average");
        lines.Add($"city: at {window.PixelWidth}×{window.PixelHeight}, quality {q.Name}: {median:F1} frames/s median, {1000.0 / slow:F1} frames/s 1 % low");
        return true;
    }

    /// <summary>Milliseconds from the scene load call through its first frame (when the builder runs).</summary>
    static double Load(EngineHost host)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.Boot((int)Modes.Free);
        host.Step(Dt);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static double Median(List<double> sorted) => sorted[sorted.Count / 2];

    /// <summary>The fixed path: the camera flies it and the player is carried along the ground below, so the population recycles around the view as it does in play.</summary>
    sealed class Tour
    {
        readonly Vector3[] _points;
        readonly float[] _along;
        readonly Transform _camera;
        readonly Transform? _player;

        Tour(Vector3[] points, Transform camera, Transform? player)
        {
            _points = points;
            _camera = camera;
            _player = player;
            _along = new float[points.Length];
            for (int i = 1; i < points.Length; i++) _along[i] = _along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }

        public static Tour? Start()
        {
            var pop = CityPopulation.Current;
            var cam = Camera.main;
            if (pop is null || cam is null)
            {
                Console.Error.WriteLine("ironyard: the Free scene built no city population or camera; nothing to measure");
                return null;
            }
            if (cam.GetComponent<ThirdPersonCamera>() is { } follow) follow.enabled = false;
            var layout = pop.Layout;
            Vector3 At(string landmark, string point, Vector3 fallback) =>
                layout.Landmark(landmark) is { } l ? l.Point(point)?.Position ?? l.Position : fallback;
            var gate = At("Prison", "PrisonGate", layout.Junction(0, layout.Rows / 2));
            var park = At("Park", "Fountain", layout.Junction(2, 5));
            var harbour = At("Harbour", "Quay", layout.Junction(6, 0));
            // Along streets: out of the gate, the first junction east, a main junction, the park, then harbour side.
            var junction = layout.Junction(3, layout.Rows / 2);
            var points = new[]
            {
                gate, layout.Junction(0, layout.Rows / 2), junction, new Vector3(park.x, 0f, junction.z), park,
                new Vector3(harbour.x, 0f, park.z), harbour,
            };
            return new Tour(points, cam.transform, GameObject.FindWithTag("Player")?.transform);
        }

        /// <summary>Frames to fly the whole path at <see cref="TourSpeed"/>.</summary>
        public float Length => _along[^1];

        public int Frames => (int)(_along[^1] / TourSpeed / Dt);

        public void Move(int frame, int frames)
        {
            float d = _along[^1] * Math.Clamp(frame - Warmup, 0, frames) / Math.Max(1, frames);
            int i = 1;
            while (i < _points.Length - 1 && _along[i] < d) i++;
            float seg = Math.Max(0.001f, _along[i] - _along[i - 1]);
            var a = _points[i - 1];
            var b = _points[i];
            var ground = Vector3.Lerp(a, b, Math.Clamp((d - _along[i - 1]) / seg, 0f, 1f));
            var ahead = b - a;
            ahead.y = 0f;
            if (ahead.sqrMagnitude < 1e-4f) ahead = Vector3.forward;
            _camera.position = new Vector3(ground.x, CameraHeight, ground.z) - ahead.normalized * 6f;
            _camera.rotation = Quaternion.LookRotation(ahead.normalized * 30f - new Vector3(0f, CameraHeight, 0f));
            if (_player is not null) _player.position = new Vector3(ground.x, 0.2f, ground.z);
        }
    }
}
