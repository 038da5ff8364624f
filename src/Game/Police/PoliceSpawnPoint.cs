namespace Ironyard.Game.Police;

/// <summary>
/// An authored police spawn point by a road: its trigger is what the spawn-point search finds.
/// Within <see cref="tooNear"/> of the player the trigger is off, so no car appears in the player's face.
/// </summary>
public sealed class PoliceSpawnPoint : Component
{
    public float tooNear = 45f;
    Collider? _trigger;
    float _next;

    protected override void Awake() => _trigger = GetComponent<Collider>();

    protected override void Update()
    {
        if (Time.time < _next || _trigger is null) return;
        _next = Time.time + 0.2f + (GetInstanceID() & 7) * 0.01f;
        var at = Levels.PlayerVehicle.Current?.transform.position ?? PlayerAt();
        bool near = at is { } p && (p - transform.position).sqrMagnitude < tooNear * tooNear;
        if (_trigger.enabled == near) _trigger.enabled = !near;
    }

    static Transform? _player;

    static Vector3? PlayerAt()
    {
        if (!_player) _player = GameObject.FindWithTag(Flow.Tags.Player)?.transform;
        return _player ? _player!.position : null;
    }
}
