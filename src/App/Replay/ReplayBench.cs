using Stopwatch = System.Diagnostics.Stopwatch;
using Ironyard.Content;
using Ironyard.Engine;
using Ironyard.Game.Flow;

namespace Ironyard.App;

/// <summary>
/// "replay": what the always-on recorder costs. The Free scene (the city, its traffic and
/// crowd: the most bodies a checkpoint hashes) runs headless with input that changes every
/// frame (a key held and released, the mouse moving), the recorder timing its own hooks.
/// Figures: the recorder's time per frame against the frame's, the checkpoint's time, and
/// the bytes the recording grows by per frame.
/// </summary>
internal static class ReplayBench
{
    const float Dt = 1f / 60f;
    const int Warmup = 180, Frames = 1200;

    public static int Run()
    {
        Debug.MinimumLevel = LogLevel.Warning;
        var host = new EngineHost(new HostOptions { FixedFrameDelta = Dt, Seed = 1 });
        PhysicsWiring.Install();
        GameContent.Install();
        var input = new ScriptedInputSource();
        Input.AddSource(input);
        ReplayRecorder.Begin(new ReplayHeader { GameVersion = Application.version, Seed = 1, FixedDt = Dt });
        host.Boot((int)Modes.Free);
        host.Step(ReplayHooks.OnFrameStart(Dt));

        double frameMs = 0;
        long recorderTicks = 0;
        for (int i = 0; i < Warmup + Frames; i++)
        {
            // Worst case for the encoder: something changes in every frame.
            if (i % 2 == 0) input.Press(KeyCode.W); else input.Release(KeyCode.W);
            input.MoveMouse(new Vector2(1.5f, (i % 7) - 3));
            if (i == Warmup) { ReplayRecorder.MeasureCost = true; }
            long before = ReplayRecorder.CostTicks;
            long t0 = Stopwatch.GetTimestamp();
            host.Step(ReplayHooks.OnFrameStart(Dt));
            long t1 = Stopwatch.GetTimestamp();
            if (i >= Warmup)
            {
                frameMs += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                recorderTicks += ReplayRecorder.CostTicks - before;
            }
        }
        ReplayRecorder.MeasureCost = false;
        int bodies = Ironyard.Engine.Object.FindObjectsOfType<Rigidbody>(includeInactive: true).Length;
        long c0 = Stopwatch.GetTimestamp();
        const int hashes = 200;
        for (int i = 0; i < hashes; i++) StateDigest.BodiesHash();
        double checkpointUs = Stopwatch.GetElapsedTime(c0).TotalMicroseconds / hashes;
        // The hooks alone, on a frame like the devices report: which part of the figure is the recorder's own code.
        var frame = new InputFrame { Pointer = new Vector2(640, 360) };
        var polled = InputTap.Polled!;
        VirtualInput.SetAxis("Mouse X", 0.25f);
        const int loops = 100_000;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long h0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < loops; i++)
        {
            if (i % 2 == 0) frame.Held.Add(KeyCode.W); else frame.Held.Remove(KeyCode.W);
            frame.MouseDelta = new Vector2(i % 5, 1);
            ReplayHooks.OnFrameStart(Dt);
            polled(frame);
        }
        double hooksUs = Stopwatch.GetElapsedTime(h0).TotalMicroseconds / loops;
        double hooksBytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)loops;
        int recorded = ReplayRecorder.FramesRecorded;
        byte[] bytes = ReplayRecorder.Finish(0, "bench", 0);
        Runtime.Reset();

        double perFrameMs = frameMs / Frames;
        double recorderUs = recorderTicks * 1e6 / Stopwatch.Frequency / Frames;
        Console.WriteLine($"replay: the city headless, {bodies} bodies, {Frames} frames with input changing every frame: {perFrameMs:F2} ms per frame");
        Console.WriteLine($"replay: a checkpoint (every {ReplayRecorder.CheckpointEvery} frames) hashes the bodies in {checkpointUs:F1} µs; "
                        + $"the recording grew {bytes.Length / (double)recorded:F1} bytes per frame");
        Console.WriteLine($"replay: the hooks alone take {hooksUs:F2} µs per frame, the checkpoint included, and allocate {hooksBytes:F1} bytes per frame (the recording's own growth)");
        Console.WriteLine($"replay: recording costs {recorderUs:F1} µs per frame, {100 * recorderUs / 1000 / perFrameMs:F2} % of a frame (goal at most 2 %)");
        return AppOptions.ExitOk;
    }
}
