namespace Ironyard.Engine;

public enum LoopType
{
    /// <summary>Plays once.</summary>
    None,
    /// <summary>Jumps back to the start and plays again.</summary>
    Restart,
    /// <summary>Plays to the target and back again; a loop is one round trip.</summary>
    PingPong,
}

/// <summary>
/// One running tween, made by the <see cref="Tween"/> entry points and configured fluently:
/// <c>Tween.Scale(go, 1.3f, 0.3f).SetEase(Ease.InOutSine).SetLoopPingPong().OnComplete(done)</c>.
/// Its start value is read when it begins (after its delay). It dies silently with its
/// object; a finished or cancelled tween does nothing more.
/// </summary>
public sealed class Tweener
{
    internal abstract class Track
    {
        public abstract void Begin();
        public abstract void Apply(float eased);
        public virtual bool SetFrom(object value) => false;
    }

    internal sealed class LerpTrack<T> : Track
    {
        readonly Func<T>? _get;
        readonly Action<T> _set;
        readonly Func<T, T, float, T> _lerp;
        T _from;
        readonly T _to;
        bool _fromGiven;

        public LerpTrack(Func<T>? get, Action<T> set, Func<T, T, float, T> lerp, T to, T from = default!, bool fromGiven = false)
        {
            _get = get; _set = set; _lerp = lerp; _to = to; _from = from; _fromGiven = fromGiven || get is null;
        }

        public override void Begin()
        {
            if (!_fromGiven) _from = _get!();
        }

        public override void Apply(float eased) => _set(_lerp(_from, _to, eased));

        public override bool SetFrom(object value)
        {
            if (value is not T v) return false;
            _from = v;
            _fromGiven = true;
            return true;
        }
    }

    internal readonly GameObject? owner;
    readonly Object? _targetObject;
    readonly Track? _track;

    float _duration;
    float _delayLeft;
    Ease _ease = Tween.defaultEase;
    AnimationCurve? _curve;
    LoopType _loopType = LoopType.None;
    int _loops = 1;           // plays (restart) or round trips (ping-pong); < 0 endless
    bool _ignoreTimeScale;
    Action? _onStart, _onComplete, _onStepComplete;
    Action<float>? _onUpdate;

    double _legTime;
    int _legsDone;
    bool _started, _paused, _backward;

    internal Tweener(GameObject? owner, Object? targetObject, Track? track, float duration)
    {
        this.owner = owner;
        _targetObject = targetObject;
        _track = track;
        _duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
    }

    /// <summary>True until the tween completes or is cancelled.</summary>
    public bool isAlive { get; private set; } = true;

    public bool isPaused => _paused;

    /// <summary>Seconds of one leg (one way).</summary>
    public float duration => _duration;

    /// <summary>Progress 0..1 through the current leg, before easing.</summary>
    public float progress => _duration > 0f ? (float)Math.Clamp(_legTime / _duration, 0.0, 1.0) : 1f;

    /// <summary>Legs finished so far (a ping-pong round trip is two).</summary>
    public int completedLegs => _legsDone;

    /// <summary>The object this tween belongs to (what <see cref="Tween.Cancel(GameObject, bool)"/> matches), or null.</summary>
    public GameObject? gameObject => owner;

    // ---- configuration ------------------------------------------------------------

    public Tweener SetEase(Ease ease) { _ease = ease; _curve = null; return this; }

    /// <summary>Eases with a curve over 0..1 (its value at the progress).</summary>
    public Tweener SetEase(AnimationCurve curve) { _curve = curve; return this; }

    /// <summary>Seconds to wait before starting (the start value is read after it).</summary>
    public Tweener SetDelay(float seconds) { _delayLeft = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds); return this; }

    /// <summary>Plays <paramref name="count"/> times in all, jumping back to the start each time; −1 loops without end.</summary>
    public Tweener SetLoopRestart(int count = -1) => SetLoops(count, LoopType.Restart);

    /// <summary>To the target and back, <paramref name="roundTrips"/> times; −1 goes on until cancelled. Ends back at the start value.</summary>
    public Tweener SetLoopPingPong(int roundTrips = -1) => SetLoops(roundTrips, LoopType.PingPong);

    /// <summary>Plays once (the default).</summary>
    public Tweener SetLoopOnce() => SetLoops(1, LoopType.None);

    /// <summary>Loops of the given kind: plays for Restart, round trips for PingPong; negative = endless, 0 counts as 1.</summary>
    public Tweener SetLoops(int count, LoopType type = LoopType.Restart)
    {
        _loopType = type;
        _loops = count < 0 ? -1 : Math.Max(1, count);
        return this;
    }

    /// <summary>Runs in real time, unaffected by <see cref="Time.timeScale"/> (menus over a paused game).</summary>
    public Tweener SetIgnoreTimeScale(bool ignore = true) { _ignoreTimeScale = ignore; return this; }

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tweener SetFrom(float value) => From(value);
    public Tweener SetFrom(Vector3 value) => From(value);
    public Tweener SetFrom(Vector2 value) => From(value);
    public Tweener SetFrom(Color value) => From(value);

    Tweener From(object value)
    {
        if (_track is null || !_track.SetFrom(value))
            Debug.LogWarning($"Tween: SetFrom({value.GetType().Name}) does not fit this tween's value.");
        return this;
    }

    public Tweener OnStart(Action callback) { _onStart += callback; return this; }

    /// <summary>Called each step with the eased progress of the current leg.</summary>
    public Tweener OnUpdate(Action<float> callback) { _onUpdate += callback; return this; }

    /// <summary>Called once when the last loop ends (never for an endless tween, nor on a plain cancel).</summary>
    public Tweener OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Called at the end of each leg (each way of a ping-pong, each play of a restart loop).</summary>
    public Tweener OnStepComplete(Action callback) { _onStepComplete += callback; return this; }

    // ---- control ---------------------------------------------------------------------

    public Tweener Pause() { _paused = true; return this; }

    public Tweener Resume() { _paused = false; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!isAlive) return;
        if (complete && TargetAlive())
        {
            if (!_started) Start();
            // The end value: the start for a finite ping-pong, the target otherwise.
            Apply(_loopType == LoopType.PingPong && _loops > 0 ? 0f : 1f);
            isAlive = false;
            Invoke(_onComplete);
            return;
        }
        isAlive = false;
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(complete: true);

    // ---- stepping ---------------------------------------------------------------------

    bool TargetAlive() =>
        (owner is null || owner.IsAlive) && (_targetObject is null || _targetObject.IsAlive);

    float DeltaTime => _ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;

    void Start()
    {
        _started = true;
        _track?.Begin();
        Invoke(_onStart);
    }

    void Apply(float raw)
    {
        float eased = _curve is not null ? _curve.Evaluate(raw) : Easing.Evaluate(_ease, raw);
        try
        {
            _track?.Apply(eased);
            _onUpdate?.Invoke(eased);
        }
        catch (Exception e) when (Runtime.Swallows(e))
        {
            // A value callback that throws ends its own tween, not the others.
            isAlive = false;
            Debug.LogError($"{e.GetType().Name} in a tween callback{(owner is not null ? $" on '{owner.name}'" : "")}: {e.Message} | {e.StackTrace}");
        }
    }

    void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) when (Runtime.Swallows(e))
        {
            Debug.LogError($"{e.GetType().Name} in a tween callback{(owner is not null ? $" on '{owner.name}'" : "")}: {e.Message} | {e.StackTrace}");
        }
    }

    /// <summary>One frame; false once the tween is finished.</summary>
    internal bool Step()
    {
        if (!isAlive) return false;
        if (!TargetAlive()) { isAlive = false; return false; }
        if (_paused) return true;
        double dt = DeltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= (float)dt;
            if (_delayLeft > 0f) return true;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (!_started)
        {
            Start();
            if (!isAlive || !TargetAlive()) return isAlive = false;
        }

        _legTime += dt;
        while (_legTime >= _duration - 1e-6)
        {
            _legTime = Math.Max(0, _legTime - _duration);
            _legsDone++;
            bool finished = _loopType switch
            {
                LoopType.Restart => _loops > 0 && _legsDone >= _loops,
                LoopType.PingPong => _loops > 0 && _legsDone >= 2 * _loops,
                _ => true,
            };
            // A zero-length tween cannot loop: it would never leave this frame.
            if (_duration <= 0f) finished = true;
            if (finished)
            {
                Apply(_loopType == LoopType.PingPong ? 0f : 1f);
                isAlive = false;
                Invoke(_onStepComplete);
                Invoke(_onComplete);
                return false;
            }
            if (_loopType == LoopType.PingPong) _backward = !_backward;
            Invoke(_onStepComplete);
            if (!isAlive) return false;
        }
        float u = (float)(_legTime / _duration);
        Apply(_backward ? 1f - u : u);
        return isAlive;
    }
}
