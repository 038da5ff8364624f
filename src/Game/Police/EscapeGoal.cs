namespace Ironyard.Game.Police;

/// <summary>
/// An escape from the police, on a level's hideout marker: done when the wanted level falls back
/// to no star, or when the player reaches the hideout (on foot or at the wheel) while no police
/// car has them in sight; lying low there takes the remaining stars away and sends the cars off.
/// <see cref="Started"/> is raised when the task first lights up (a level wires its alarm there).
/// Without a wanted level in the scene reaching the hideout is enough.
/// </summary>
public sealed class EscapeGoal : Component
{
    public float Radius = 6f;
    public SceneEvent Started = new();
    public SceneEvent Escaped = new();

    bool _started, _raised, _done;
    float _nextLook;

    public bool Done => _done;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        Started.Invoke();
    }

    /// <summary>The breakout: one violation, and the alarm raises the chase to one star with a car on its way.</summary>
    public void RaiseAlarm()
    {
        ViolationWatch.Report(ViolationKind.Breakout);
        if (PoliceManager.Instance is { } police && police) police.ResetPoliceChase();
    }

    protected override void Update()
    {
        if (_done) return;
        var police = PoliceManager.Instance is { } pm && pm ? pm : null;
        if (police is null)
        {
            if (InHideout()) Finish("reached the hideout");
            return;
        }
        if (police.StarCounter > 0) _raised = true;
        if (_raised && police.StarCounter == 0)
        {
            Finish("the wanted level is gone");
            return;
        }
        if (Time.time < _nextLook || !InHideout()) return;
        _nextLook = Time.time + 0.25f;
        foreach (var car in Object.FindObjectsOfType<PoliceCarManager>())
            if (car.onlyonerun == 1) return;
        // Lying low with nobody watching: the police give up.
        while (police.StarCounter > 0) police.removeViolationStar();
        foreach (var chase in Object.FindObjectsOfType<PoliceChase>()) chase.Leave();
        Finish("lying low in the hideout");
    }

    bool InHideout()
    {
        Vector3? at = Levels.PlayerVehicle.Current?.transform.position ?? GameObject.FindWithTag(Flow.Tags.Player)?.transform.position;
        if (at is not { } p) return false;
        var d = p - transform.position;
        d.y = 0f;
        return d.sqrMagnitude <= Radius * Radius;
    }

    void Finish(string how)
    {
        _done = true;
        Debug.Log($"Escaped the police: {how}");
        Escaped.Invoke();
    }
}
