namespace Ironyard.Engine;

/// <summary>
/// Installs the SDK stand-ins. Without an explicit <see cref="Install"/> the first SDK call
/// installs them with default settings, so tests and tools need no wiring.
/// </summary>
public static class SdkServices
{
    /// <summary>Replaces the running stand-ins (and their subscribers) with fresh ones on these settings.</summary>
    public static void Install(ServicesSettings settings) => ServicesSystem.Install(settings.Clone());

    public static bool IsInstalled => ServicesSystem.Installed is not null;

    /// <summary>A copy of the settings in use.</summary>
    public static ServicesSettings Settings => ServicesSystem.Current.Settings.Clone();
}

/// <summary>
/// The frame side of the stand-ins: timers run in real time (so ads load while gameplay is
/// frozen) and every notice is queued and handed to game code in <see cref="BeforeUpdate"/>,
/// never inside the call that started the work.
/// </summary>
internal sealed class ServicesSystem : IEngineSystem
{
    public const int SystemOrder = 500;

    static ServicesSystem? _current;

    internal static ServicesSystem? Installed => _current;
    internal static ServicesSystem Current => _current ?? Install(new ServicesSettings());

    readonly List<(double due, long seq, Action run)> _timers = new();
    long _timerSeq;
    bool _shutDown;

    public ServicesSettings Settings { get; }
    public NoticeQueue Notices { get; } = new();
    public AdScreen Screen { get; }
    public MediationSim Mediation { get; }
    public NetworkSim Network { get; }
    public AppServicesSim AppServices { get; }
    public AnalyticsSink Analytics { get; }

    ServicesSystem(ServicesSettings settings)
    {
        Settings = settings;
        Screen = new AdScreen(this);
        Mediation = new MediationSim(this);
        Network = new NetworkSim(this);
        AppServices = new AppServicesSim(this);
        Analytics = new AnalyticsSink();
    }

    internal static ServicesSystem Install(ServicesSettings settings)
    {
        var old = _current;
        if (old is not null)
        {
            Runtime.RemoveSystem(old);
            old.Shutdown();
        }
        var sys = new ServicesSystem(settings);
        _current = sys;
        Runtime.AddSystem(sys, SystemOrder);
        return sys;
    }

    public int Seed => Settings.Ads.Seed ?? AdSettings.DefaultSeed;

    public static double Now => Time.realtimeSinceStartupAsDouble;

    /// <summary>Runs <paramref name="run"/> in the first BeforeUpdate at least <paramref name="delaySeconds"/> real seconds from now.</summary>
    public void Schedule(double delaySeconds, Action run)
    {
        if (_shutDown) return;
        _timers.Add((Now + Math.Max(0, delaySeconds), ++_timerSeq, run));
    }

    public void BeforeUpdate()
    {
        if (_shutDown) return;
        RunDueTimers();
        Screen.Tick();
        Notices.DeliverPending();
    }

    void RunDueTimers()
    {
        if (_timers.Count == 0) return;
        double now = Now + 1e-6; // summed float frame deltas must not miss a due time by a rounding error
        List<(double due, long seq, Action run)>? due = null;
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].due > now) continue;
            (due ??= new()).Add(_timers[i]);
            _timers.RemoveAt(i--);
        }
        if (due is null) return;
        due.Sort((a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
        // Timers only change SDK state and queue notices; a timer added while these run waits a frame.
        foreach (var t in due) t.run();
    }

    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        Screen.Abort();
        Analytics.Close();
        _timers.Clear();
        Notices.Clear();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}

/// <summary>Notices waiting for the next delivery; each subscriber is called on its own, so one that throws does not starve the others.</summary>
internal sealed class NoticeQueue
{
    readonly List<Action> _pending = new();

    public int Count => _pending.Count;

    public void Enqueue(Action deliver) => _pending.Add(deliver);

    public void Clear() => _pending.Clear();

    public void DeliverPending()
    {
        if (_pending.Count == 0) return;
        // Notices queued by handlers during this delivery wait for the next frame.
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var d in batch) d();
    }

    static void Guard(Action call, string what)
    {
        try { call(); }
        catch (Exception e) when (Runtime.Swallows(e))
        {
            Debug.LogError($"{e.GetType().Name} in a handler of {what}: {e.Message} | {e.StackTrace}");
        }
    }

    public static void Raise(Action? d, string what)
    {
        if (d is null) return;
        foreach (var h in d.GetInvocationList()) Guard((Action)h, what);
    }

    public static void Raise<T1>(Action<T1>? d, T1 a, string what)
    {
        if (d is null) return;
        foreach (var h in d.GetInvocationList()) Guard(() => ((Action<T1>)h)(a), what);
    }

    public static void Raise<T1, T2>(Action<T1, T2>? d, T1 a, T2 b, string what)
    {
        if (d is null) return;
        foreach (var h in d.GetInvocationList()) Guard(() => ((Action<T1, T2>)h)(a, b), what);
    }

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? d, T1 a, T2 b, T3 c, string what)
    {
        if (d is null) return;
        foreach (var h in d.GetInvocationList()) Guard(() => ((Action<T1, T2, T3>)h)(a, b, c), what);
    }
}
