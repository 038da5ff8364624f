using Ironyard.Game.Flow;

namespace Ironyard.Game.Levels;

/// <summary>
/// A countdown over part of a level; when it runs out the level is lost with <see cref="Reason"/>.
/// Counts scaled time, so the pause holds it.
/// </summary>
public class LevelTimer : Component
{
    public const string DefaultReason = "Out of time. Take the ride again.";

    public float TimeLimit = 60f;
    public string Reason = DefaultReason;
    public float Remaining { get; private set; }
    public bool Running { get; private set; }

    /// <summary>The countdown shown on the HUD, or null when none runs.</summary>
    public static LevelTimer? Active { get; private set; }

    int _shownSeconds = -1;
    bool _ranOut, _heldByEnd;
    string _label = "";

    /// <summary>Minutes and seconds left, rounded up, e.g. "1:05".</summary>
    public string Label
    {
        get
        {
            int s = (int)MathF.Ceiling(MathF.Max(0f, Remaining));
            if (s != _shownSeconds)
            {
                _shownSeconds = s;
                _label = $"{s / 60}:{s % 60:00}";
            }
            return _label;
        }
    }

    public void Begin()
    {
        _ranOut = _heldByEnd = false;
        Remaining = TimeLimit;
        Running = true;
        Active = this;
        Debug.Log($"Timer started: {TimeLimit:F0} s");
    }

    public void Stop()
    {
        if (!Running) return;
        Running = false;
        if (Active == this) Active = null;
        Debug.Log($"Timer stopped with {Remaining:F1} s left");
    }

    protected override void OnEnable() => GamePlayManager.PlayerReleased += OnLevelGoesOn;

    protected override void OnDisable() => GamePlayManager.PlayerReleased -= OnLevelGoesOn;

    protected override void OnDestroy()
    {
        if (Active == this) Active = null;
    }

    // An extra life: a clock that ran out starts over, one the end merely stopped runs on.
    void OnLevelGoesOn()
    {
        if (_ranOut) Begin();
        else if (_heldByEnd)
        {
            _heldByEnd = false;
            Running = true;
            Active = this;
            Debug.Log($"Timer runs on with {Remaining:F1} s left");
        }
    }

    protected override void Update()
    {
        if (!Running) return;
        if (Object.IsLive(GamePlayManager.instance) && GamePlayManager.instance!.Over)
        {
            Stop();
            _heldByEnd = true;
            return;
        }
        Remaining -= Time.deltaTime;
        if (Remaining > 0f) return;
        Remaining = 0f;
        Running = false;
        _ranOut = true;
        if (Active == this) Active = null;
        Debug.Log("Timer ran out");
        GamePlayManager.instance?.OnLevelFail(Reason);
    }
}
