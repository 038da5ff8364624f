using Ironyard.Game.Levels;
using Ironyard.Kits.City;

namespace Ironyard.Game.Police;

/// <summary>
/// The driver of a police car: a free rigid body steered each physics step by grip, throttle and
/// yaw like an arcade car. It routes along the road graph toward the player, drives straight at
/// them when close, cuts ahead of a driving player and stops across their path, backs out when
/// it is blocked, and leaves when the police lost the player. <see cref="PoliceCarManager"/>'s
/// events start and end the chase (scene wiring).
/// </summary>
public sealed class PoliceChase : Component
{
    public enum Mode { Respond, Chase, Direct, BoxIn, Block, Halt, Reverse, Leave }

    public float topSpeed = 26f;
    public float acceleration = 9f;
    public float braking = 18f;
    public float wheelBase = 2.7f;
    public float maxSteer = 38f;
    /// <summary>Closer than this (and seen) the car leaves the road graph and drives at the player.</summary>
    public float directRange = 45f;
    /// <summary>How near an on-foot player the car pulls up.</summary>
    public float pullUpDistance = 11f;
    /// <summary>Seconds the player must stay lost before the car gives up.</summary>
    public float lostSeconds = 10f;
    /// <summary>Seconds a leaving car drives on before it is removed even when seen.</summary>
    public float leaveSeconds = 30f;
    public float wheelRadius = 0.38f;

    public Rigidbody? body;
    public PoliceCarManager? manager;
    public Transform[] wheels = Array.Empty<Transform>();
    public Transform[] steeredWheels = Array.Empty<Transform>();
    /// <summary>Raised when the car has pulled up by a player on foot (the officer gets out).</summary>
    public SceneEvent ReachedOnFoot = new();
    /// <summary>Raised once when the car gives the chase up.</summary>
    public SceneEvent GaveUp = new();

    public Mode mode = Mode.Respond;
    /// <summary>Seconds since the player was lost; negative while they are seen.</summary>
    public float LostFor { get; private set; } = -1f;
    public float Speed { get; private set; }
    public float Steering { get; private set; }

    Transform? _player;
    RoadNavigator? _nav;
    float _routeAge = 99f, _stuckFor, _reverseFor, _leaveFor, _wheelTurn;
    Vector3 _lastPlayer, _playerVelocity, _lastKnown;
    Mode _beforeReverse;
    bool _reachedOnce;
    static readonly int GroundMask = 1 << 0;

    /// <summary>The player's body in the world: the vehicle they drive, else the character.</summary>
    public Transform? Target
    {
        get
        {
            if (PlayerVehicle.Current is { } v) return v.transform;
            if (!_player) _player = GameObject.FindWithTag(Flow.Tags.Player)?.transform;
            return _player;
        }
    }

    protected override void Awake()
    {
        body ??= GetComponent<Rigidbody>();
        manager ??= GetComponent<PoliceCarManager>();
    }

    protected override void OnEnable()
    {
        if (!TrafficSystem.Blockers.Contains(transform)) TrafficSystem.Blockers.Add(transform);
    }

    protected override void OnDisable() => TrafficSystem.Blockers.Remove(transform);

    protected override void Start()
    {
        if (Target is { } t) _lastKnown = _lastPlayer = t.position;
    }

    /// <summary>The player is found (or found again): chase.</summary>
    public void OnPlayerFound()
    {
        LostFor = -1f;
        if (mode == Mode.Leave) return;
        if (mode == Mode.Respond) mode = Mode.Chase;
        Debug.Log($"{name}: the police found the player");
    }

    /// <summary>The player is out of reach: the clock runs toward giving up.</summary>
    public void OnPlayerLost()
    {
        if (mode == Mode.Leave) return;
        LostFor = 0f;
        if (Target is { } t) _lastKnown = t.position;
        Debug.Log($"{name}: the police lost sight of the player");
    }

    /// <summary>Stops chasing and drives off; the car is removed out of sight or after a while.</summary>
    public void Leave()
    {
        if (mode == Mode.Leave) return;
        mode = Mode.Leave;
        _leaveFor = 0f;
        _routeAge = 99f;
        LostFor = -1f;
        Debug.Log($"{name}: the police gave up the chase");
        GaveUp.Invoke();
    }

    protected override void Update()
    {
        if (LostFor >= 0f && mode != Mode.Leave)
        {
            LostFor += Time.deltaTime;
            if (LostFor >= lostSeconds)
            {
                Debug.Log("Police lost the player");
                manager?.RemoveWarning();
                manager?.DeleteSpawnerMan();
                Leave();
            }
        }
        if (mode == Mode.Leave)
        {
            _leaveFor += Time.deltaTime;
            bool far = Target is not { } t || (t.position - transform.position).sqrMagnitude > 90f * 90f;
            if (_leaveFor > leaveSeconds || (far && !InView())) manager?.DeletePoliceCar();
        }
        SpinWheels(Time.deltaTime);
    }

    bool InView()
    {
        var cam = Camera.main;
        if (cam is null) return false;
        var v = cam.WorldToViewportPoint(transform.position);
        return v.z > 0f && v.x > -0.1f && v.x < 1.1f && v.y > -0.1f && v.y < 1.1f;
    }

    protected override void FixedUpdate()
    {
        if (body is null) return;
        float dt = Time.fixedDeltaTime;
        var pos = body.position;
        var target = Target;
        if (target is not null)
        {
            var tp = target.position;
            _playerVelocity = Vector3.Lerp(_playerVelocity, (tp - _lastPlayer) / dt, 0.2f);
            _lastPlayer = tp;
            if (LostFor < 0f) _lastKnown = tp;
        }

        var fwd = Flat(transform.forward);
        var right = new Vector3(fwd.z, 0f, -fwd.x);
        var vel = body.velocity;
        float vf = Vector3.Dot(vel, fwd);
        Speed = vf;

        Decide(pos, fwd, vf, dt, out var aim, out float desired);

        if (mode == Mode.Reverse)
        {
            _reverseFor -= dt;
            desired = -7f;
            if (_reverseFor <= 0f) { mode = _beforeReverse; _stuckFor = 0f; }
        }
        else if (desired > 3f && MathF.Abs(vf) < 1f)
        {
            _stuckFor += dt;
            if (_stuckFor > 1.2f)
            {
                _beforeReverse = mode;
                mode = Mode.Reverse;
                _reverseFor = 1.6f;
                Debug.Log($"{name}: blocked, backing out");
            }
        }
        else _stuckFor = 0f;

        if (mode is Mode.Respond or Mode.Chase or Mode.Leave) Avoid(pos, fwd, vf, ref aim, ref desired);

        var to = Flat(aim - pos);
        float angle = to.sqrMagnitude > 0.01f ? Vector3.SignedAngle(fwd, to, Vector3.up) : 0f;
        float steer = Mathf.Clamp(angle, -maxSteer, maxSteer);
        // Backing out turns the other way, so the nose swings toward the aim.
        if (mode == Mode.Reverse) steer = -Mathf.Sign(angle) * maxSteer;
        Steering = steer;

        // Held at its ride height by a ray under the body: kerbs and low steps pass beneath it.
        if (!Ride(pos, out float height)) return;
        float vy = -height * 10f - Physics.gravity.y * dt;
        // Slow for sharp turns: a car at full lock cannot take them at speed.
        if (desired > 0f && mode != Mode.Reverse)
            desired = MathF.Min(desired, Mathf.Lerp(topSpeed, 7f, Mathf.Clamp01((MathF.Abs(angle) - 15f) / 60f)));

        float rate = desired * vf < 0f || MathF.Abs(desired) < MathF.Abs(vf) ? braking : acceleration;
        float nvf = Mathf.MoveTowards(vf, desired, rate * dt);
        float vl = Vector3.Dot(vel, right);
        vl = Mathf.MoveTowards(vl, 0f, 30f * dt);
        body.velocity = fwd * nvf + right * vl + Vector3.up * vy;
        float yaw = nvf / wheelBase * MathF.Tan(steer * Mathf.Deg2Rad);
        var av = body.angularVelocity;
        body.angularVelocity = new Vector3(av.x, yaw, av.z);
    }

    void Decide(Vector3 pos, Vector3 fwd, float vf, float dt, out Vector3 aim, out float desired)
    {
        aim = pos + fwd * 10f;
        desired = 0f;
        var target = Target;
        if (target is null) return;
        var goal = LostFor >= 0f ? _lastKnown : target.position;
        var toPlayer = Flat(goal - pos);
        float dist = toPlayer.magnitude;
        bool driving = PlayerVehicle.Current is not null;
        var pv = Flat(_playerVelocity);
        float ps = pv.magnitude;

        if (mode == Mode.Leave)
        {
            var away = dist > 0.1f ? -toPlayer / dist : -fwd;
            RouteTo(pos, pos + away * 400f, fwd, vf, out aim, out desired, 0.6f);
            return;
        }
        if (mode == Mode.Reverse) { aim = goal; return; }

        bool seen = LostFor < 0f;
        if (seen && dist < directRange)
        {
            var pfwd = ps > 1f ? pv / ps : Flat(target.forward);
            float ahead = Vector3.Dot(pos - goal, pfwd);
            float side = MathF.Abs(Vector3.Dot(pos - goal, new Vector3(pfwd.z, 0f, -pfwd.x)));
            if (driving && ps > 5f)
            {
                // Ahead of a moving car and near its line: turn across it and stop there.
                if (mode == Mode.Block || (ahead > 4f && ahead < 30f && side < 6f))
                {
                    if (ahead < -2f || dist > 35f) { mode = Mode.Chase; }
                    else
                    {
                        mode = Mode.Block;
                        var across = new Vector3(pfwd.z, 0f, -pfwd.x);
                        if (Vector3.Dot(across, fwd) < 0f) across = -across;
                        aim = pos + across * 10f;
                        desired = 0f;
                        return;
                    }
                }
                // Alongside or behind: aim well ahead of the car to cut in front of it.
                mode = Mode.BoxIn;
                float lead = 8f + ps * 0.9f;
                aim = goal + pfwd * lead;
                desired = MathF.Min(topSpeed * 1.15f, ps + 8f + dist * 0.2f);
                return;
            }
            if (driving)
            {
                // A car that stands or crawls: ram up to it and stay on it.
                mode = Mode.Direct;
                aim = goal;
                desired = dist < 6f ? 2f : MathF.Min(topSpeed, 4f + dist * 0.6f);
                return;
            }
            // On foot: drive up and stop beside them; the officer gets out.
            mode = dist < pullUpDistance ? Mode.Halt : Mode.Direct;
            aim = goal + pv * Mathf.Clamp(dist / 15f, 0f, 1.2f);
            if (mode == Mode.Halt)
            {
                desired = 0f;
                if (MathF.Abs(vf) < 1.5f && !_reachedOnce)
                {
                    _reachedOnce = true;
                    ReachedOnFoot.Invoke();
                }
                return;
            }
            _reachedOnce = false;
            desired = MathF.Min(topSpeed, 3f + (dist - pullUpDistance * 0.6f) * 0.7f);
            return;
        }

        if (mode is Mode.Direct or Mode.BoxIn or Mode.Block or Mode.Halt) mode = seen ? Mode.Chase : mode;
        _reachedOnce = false;
        RouteTo(pos, goal, fwd, vf, out aim, out desired, 1f);
        // Near the last known place of a lost player: look around slowly.
        if (!seen && dist < 15f) desired = MathF.Min(desired, 4f);
    }

    void RouteTo(Vector3 pos, Vector3 goal, Vector3 fwd, float vf, out Vector3 aim, out float desired, float speedFactor)
    {
        aim = goal;
        desired = MathF.Min(topSpeed, 12f);
        _routeAge += Time.fixedDeltaTime;
        if (_nav is null)
        {
            if (TrafficSystem.Current is { } ts && ts && ts.Graph is not null) _nav = new RoadNavigator(ts.Graph);
            else return; // no roads: straight at it
        }
        if (_routeAge > 1.5f || !_nav.HasRoute || Flat(_nav.Destination - goal).sqrMagnitude > 15f * 15f)
        {
            _routeAge = 0f;
            _nav.Route(pos, goal);
        }
        if (_nav.Steer(pos, 8f + MathF.Max(0f, vf) * 0.5f, out var a, out float limit, out float remaining))
        {
            aim = a;
            desired = MathF.Min(topSpeed * speedFactor, limit);
            if (remaining < 10f) aim = goal;
        }
    }

    // Everything solid but the police's own query layers and the player's character.
    const int ObstacleMask = ~((1 << 2) | (1 << 8) | (1 << 14) | (1 << 15));

    /// <summary>
    /// Something in the way: a traffic car close ahead is shoved off the road (it becomes a free
    /// body, as any car hit is), anything else is passed on the side with more room.
    /// </summary>
    void Avoid(Vector3 pos, Vector3 fwd, float vf, ref Vector3 aim, ref float desired)
    {
        float range = 6f + MathF.Max(0f, vf) * 0.7f;
        var nose = pos + Vector3.up * 0.8f + fwd * (HalfLength + 0.2f);
        if (!Blocked(nose, fwd, range, out float ahead, out var what)) return;
        if (what?.GetComponentInParent<TrafficCar>() is { Vehicle: { } v } traffic && !traffic.IsWreck)
        {
            // Moving our way: follow it. Standing or in the way: close up and shove it aside.
            if (Vector3.Dot(traffic.transform.forward, fwd) > 0.5f && traffic.Speed > 3f)
            {
                desired = MathF.Min(desired, traffic.Speed + (ahead - 6f) * 0.8f);
                return;
            }
            if (ahead < 5f && TrafficSystem.Current is { } ts)
            {
                var across = new Vector3(fwd.z, 0f, -fwd.x);
                float side = Vector3.Dot(traffic.transform.position - pos, across) >= 0f ? 1f : -1f;
                ts.MakeWreck(v, across * side * 4f + fwd * 2f);
                Debug.Log($"{name}: shoved {traffic.name} out of the way");
                return;
            }
            desired = MathF.Min(desired, MathF.Max(5f, ahead));
            return;
        }
        var leftDir = Quaternion.Euler(0f, -30f, 0f) * fwd;
        var rightDir = Quaternion.Euler(0f, 30f, 0f) * fwd;
        Blocked(nose, leftDir, range, out float l, out _);
        Blocked(nose, rightDir, range, out float r, out _);
        aim = pos + (l > r ? leftDir : rightDir) * 12f;
        desired = MathF.Min(desired, MathF.Max(4f, ahead * 1.2f));
    }

    bool Blocked(Vector3 from, Vector3 dir, float range, out float distance, out Collider? what)
    {
        distance = range;
        what = null;
        if (!Physics.Raycast(from, dir, out var hit, range, ObstacleMask, QueryTriggerInteraction.Ignore)) return false;
        var root = hit.collider.transform.root.gameObject;
        if (root == gameObject || (PlayerVehicle.Current is { } v && root == v)) return false;
        distance = hit.distance;
        what = hit.collider;
        return true;
    }

    /// <summary>Half the body's length: the obstacle rays start just ahead of the nose.</summary>
    public float HalfLength = 2.35f;

    /// <summary>Height of the car's origin over the ground below its body; false when it is in the air.</summary>
    bool Ride(Vector3 pos, out float height)
    {
        height = 0f;
        if (!Physics.Raycast(pos + Vector3.up * RayStart, Vector3.down, out var hit, RayStart + 0.6f, GroundMask, QueryTriggerInteraction.Ignore)) return false;
        height = hit.distance - RayStart;
        return true;
    }

    /// <summary>Where the ground ray starts above the car's origin: under the body's collider, which stands this high.</summary>
    public const float RayStart = 0.3f;

    void SpinWheels(float dt)
    {
        _wheelTurn = (_wheelTurn + Speed / MathF.Max(0.1f, wheelRadius) * Mathf.Rad2Deg * dt) % 360f;
        foreach (var w in wheels)
            if (w) w.localRotation = Quaternion.Euler(_wheelTurn, 0f, 0f);
        foreach (var w in steeredWheels)
            if (w) w.localRotation = Quaternion.Euler(0f, Steering, 0f);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.y = 0f;
        return v;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.rigidbody;
        var vehicle = PlayerVehicle.Current;
        if (other is null || vehicle is null || other.transform.root.gameObject != vehicle) return;
        // The player's own speed into this car decides who rammed whom.
        var into = Flat(transform.position - other.position);
        // Measured before the hit (the body's velocity now is what the solver left of it).
        float closing = into.sqrMagnitude > 1e-4f ? Vector3.Dot(Flat(_playerVelocity), into.normalized) : 0f;
        if (closing > 4f) ViolationWatch.Report(ViolationKind.RammedPolice, gameObject);
    }
}
