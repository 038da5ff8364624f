namespace Ironyard.Kits.City;

/// <summary>
/// Walks its object along a <see cref="WaypointPath"/> from the nearest waypoint on, turning to
/// face the way it goes. A <see cref="Pedestrian"/> on the object is animated and stops moving
/// once it is down.
/// </summary>
public sealed class PathMover : Component
{
    public WaypointPath? path;
    public float speed = 1.4f;
    /// <summary>A waypoint counts as reached within this distance.</summary>
    public float reachDistance = 0.2f;

    int _index = -1;
    int _step = 1;
    Pedestrian? _ped;

    public int CurrentWaypoint => _index;

    protected override void Awake() => _ped = GetComponent<Pedestrian>();

    protected override void Update()
    {
        if (_ped is { isDead: true }) return;
        if (path is null || !Object.IsLive(path) || path.Count == 0) { _ped?.Animate(Time.deltaTime, 0f); return; }
        float dt = Time.deltaTime;
        var pos = transform.position;
        if (_index < 0 || _index >= path.Count) _index = path.Nearest(pos);
        var target = path.Point(_index);
        var d = target - pos;
        d.y = 0f;
        float dist = d.magnitude;
        float stepLen = speed * dt;
        if (dist <= Math.Max(stepLen, reachDistance))
        {
            pos = new Vector3(target.x, pos.y, target.z);
            Advance();
        }
        else pos += d * (stepLen / dist);
        var rot = dist > 1e-3f ? Quaternion.LookRotation(d / dist) : transform.rotation;
        transform.SetPositionAndRotation(pos, rot);
        _ped?.Animate(dt, speed);
    }

    void Advance()
    {
        int n = path!.Count;
        if (n <= 1) return;
        if (path.loop) { _index = (_index + 1) % n; return; }
        if (_index + _step < 0 || _index + _step >= n) _step = -_step;
        _index += _step;
    }
}
