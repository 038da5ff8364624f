namespace Ironyard.Engine;

/// <summary>
/// Frame timing. Scaled time drives frame updates, waits and delayed calls; real time
/// is the sum of unscaled frame deltas, so a fixed-delta run is reproducible.
/// </summary>
public static class Time
{
    static double _time, _unscaledTime, _fixedTime, _realtime;
    static float _deltaTime, _unscaledDeltaTime, _timeScale = 1f;
    static bool _inFixedStep;

    public const float DefaultFixedDeltaTime = 0.02f;

    public static float time => (float)(_inFixedStep ? _fixedTime : _time);
    internal static double timeAsDouble => _inFixedStep ? _fixedTime : _time;
    public static float unscaledTime => (float)_unscaledTime;
    public static float fixedTime => (float)_fixedTime;
    public static float realtimeSinceStartup => (float)_realtime;
    internal static double realtimeAsDouble => _realtime;
    public static double realtimeSinceStartupAsDouble => _realtime;

    /// <summary>Inside a physics step this is the step length, as components expect.</summary>
    public static float deltaTime => _inFixedStep ? fixedDeltaTime : _deltaTime;
    public static float unscaledDeltaTime => _unscaledDeltaTime;
    public static float smoothDeltaTime => _deltaTime;
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static float fixedUnscaledDeltaTime => fixedDeltaTime;

    /// <summary>A long hitch is cut to this, so one stall does not become a burst of physics steps.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static int frameCount { get; private set; }
    public static bool inFixedTimeStep => _inFixedStep;

    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Debug.LogWarning($"Time scale {value} is not allowed; using 0.");
                value = 0f;
            }
            _timeScale = Math.Min(value, 100f);
        }
    }

    internal static void Reset()
    {
        _time = _unscaledTime = _fixedTime = _realtime = 0;
        _deltaTime = _unscaledDeltaTime = 0;
        _timeScale = 1f;
        _inFixedStep = false;
        fixedDeltaTime = DefaultFixedDeltaTime;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
    }

    internal static void BeginFrame(float dt)
    {
        if (float.IsNaN(dt) || dt < 0f) dt = 0f;
        _realtime += dt;
        float clamped = Math.Min(dt, maximumDeltaTime);
        _unscaledDeltaTime = clamped;
        _unscaledTime += clamped;
        _deltaTime = clamped * _timeScale;
        _time += _deltaTime;
        frameCount++;
    }

    internal static void BeginFixedStep()
    {
        _fixedTime += fixedDeltaTime;
        _inFixedStep = true;
    }

    internal static void EndFixedStep() => _inFixedStep = false;
}
