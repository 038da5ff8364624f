using System.Diagnostics;

namespace Ironyard.Engine;

public sealed class HostOptions
{
    /// <summary>Frame time in seconds for every frame; null measures real time (the window loop).</summary>
    public float? FixedFrameDelta { get; set; }
    /// <summary>Stop after this many frames; null runs until the game quits.</summary>
    public int? MaxFrames { get; set; }
    public int Seed { get; set; } = Environment.TickCount;
}

/// <summary>
/// Runs the frame loop: the same loop for the window and for headless runs, where a
/// presenter (window) is optional. With a fixed frame delta every run is reproducible.
/// </summary>
public sealed class EngineHost
{
    readonly HostOptions _options;
    readonly Stopwatch _clock = new();
    double _lastTick;

    /// <summary>The host running the loop, for backends that need to tell it about pauses.</summary>
    public static EngineHost? Current { get; private set; }

    public EngineHost(HostOptions options)
    {
        Current = this;
        _options = options;
        Random.InitState(options.Seed);
    }

    /// <summary>Called before each frame; returning false stops the loop (window closed).</summary>
    public Func<bool>? BeforeFrame { get; set; }

    /// <summary>Paces frames after each one (vsync or a frame cap); the headless loop runs flat out.</summary>
    public Action? AfterFrame { get; set; }

    public int FramesRun { get; private set; }

    /// <summary>Forgets the real time since the last frame (the window was in the background), so play resumes without a jump.</summary>
    public void DiscardElapsedTime()
    {
        if (_clock.IsRunning) _lastTick = _clock.Elapsed.TotalSeconds;
    }

    public void Boot(int sceneIndex)
    {
        Application.isPlaying = true;
        SceneManager.LoadScene(sceneIndex);
    }

    public void Step(float dt)
    {
        Runtime.Frame(dt);
        FramesRun++;
    }

    /// <summary>Runs until quit, the frame limit or the presenter stops; returns the process exit code.</summary>
    public int Run()
    {
        _clock.Start();
        _lastTick = 0;
        while (!Application.quitRequested)
        {
            if (_options.MaxFrames is int max && FramesRun >= max) break;
            if (BeforeFrame is not null && !BeforeFrame()) break;
            float dt;
            if (_options.FixedFrameDelta is float fixedDt) dt = fixedDt;
            else
            {
                double now = _clock.Elapsed.TotalSeconds;
                dt = (float)(now - _lastTick);
                _lastTick = now;
                if (FramesRun == 0) dt = 1f / 60f;
            }
            dt = ReplayHooks.OnFrameStart(dt);
            Step(dt);
            AfterFrame?.Invoke();
        }
        Application.NotifyQuitting();
        Application.isPlaying = false;
        return Application.exitCode;
    }
}
