using Ironyard.Engine;

namespace Ironyard.Tests;

/// <summary>
/// Drives the engine headless with a fixed frame delta: a fresh world per test, an
/// in-memory preference store, a seeded random source and the log captured.
/// </summary>
public sealed class EngineHarness : IDisposable
{
    public float Dt { get; }
    public List<string> Log { get; } = new();
    readonly Action<LogLevel, string> _listener;

    /// <param name="physics">Installs a fresh Jitter2 physics world (cheap; off for tests that want none).</param>
    public EngineHarness(float dt = 1f / 50f, int seed = 12345, bool rethrow = true, bool physics = true)
    {
        Dt = dt;
        Debug.WriteToConsole = false;
        Runtime.Reset();
        Runtime.RethrowExceptions = rethrow;
        PlayerPrefs.Store = new MemoryPreferenceStore();
        Random.InitState(seed);
        _listener = (level, text) => { lock (Log) Log.Add($"[{level}] {text}"); };
        Debug.AddListener(_listener);
        if (physics) Ironyard.Engine.Jitter.JitterPhysics.Install();
    }

    /// <summary>Runs frames of the fixed delta.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Dt);
    }

    /// <summary>Runs enough frames to cover the given seconds of unscaled time.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Dt - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Asks for a scene and runs the frame in which it arrives.</summary>
    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneManager.LoadScene(buildIndex, mode);
        Step();
    }

    public bool Logged(string fragment)
    {
        lock (Log) return Log.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Debug.RemoveListener(_listener);
        Runtime.Reset();
        Runtime.RethrowExceptions = false;
        SceneManager.ClearRegistry();
        AutomationProbes.Clear();
        Resources.ClearRegistrations();
        PlayerPrefs.Store = new MemoryPreferenceStore();
    }
}
