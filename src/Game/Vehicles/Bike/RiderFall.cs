namespace Ironyard.Game.Vehicles;

/// <summary>
/// Throws the rider off a crashed bike: the rider leaves the bike with its speed, tumbles to the
/// ground and lies there until the bike is put back on its wheels, then sits on it again.
/// </summary>
public class RiderFall : Component
{
    public Transform? rider;
    public CrashController? crash;
    /// <summary>Seconds the rider takes to go from sitting to lying.</summary>
    public float tumbleTime = 0.6f;

    public bool riderDown { get; private set; }

    Transform? _parent;
    Vector3 _localPos, _velocity;
    Quaternion _localRot, _fromRot, _toRot;
    float _t;
    PlayerLeaning? _leaning;
    Rigidbody? _rb;

    protected override void Start()
    {
        crash ??= GetComponent<CrashController>();
        _rb = GetComponent<Rigidbody>();
        if (rider) _leaning = rider!.GetComponent<PlayerLeaning>();
    }

    protected override void Update()
    {
        if (!rider || !crash) return;
        if (crash!.isCrashed && !riderDown) Throw();
        else if (!crash.isCrashed && riderDown) Remount();
        if (riderDown) Tumble(Time.deltaTime);
    }

    void Throw()
    {
        var r = rider!;
        _parent = r.parent;
        _localPos = r.localPosition;
        _localRot = r.localRotation;
        if (_leaning) _leaning!.enabled = false;
        var v = _rb ? _rb!.velocity : Vector3.zero;
        // Carried on by the bike's speed, thrown up and off to one side.
        _velocity = v * 0.6f + Vector3.up * 3f + transform.right * (Vector3.Dot(v, transform.right) >= 0f ? 1.5f : -1.5f);
        r.SetParent(null, true);
        _fromRot = r.rotation;
        var flat = Vector3.ProjectOnPlane(transform.forward, Vector3.up);
        if (flat.sqrMagnitude < 1e-4f) flat = Vector3.forward;
        _toRot = Quaternion.LookRotation(flat.normalized, Vector3.up) * Quaternion.Euler(0f, 0f, 85f);
        _t = 0f;
        riderDown = true;
    }

    void Tumble(float dt)
    {
        var r = rider!;
        _t += dt;
        _velocity += Physics.gravity * dt;
        var step = _velocity * dt;
        var from = r.position + Vector3.up * 0.5f;
        if (step.y < 0f && Physics.Raycast(from, Vector3.down, out var hit, 0.5f - step.y + 0.05f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && hit.collider.transform.root != transform.root)
        {
            // Slides to a stop on the ground; the figure lies on its side.
            r.position = new Vector3(r.position.x + step.x, hit.point.y + 0.08f, r.position.z + step.z);
            _velocity = new Vector3(_velocity.x, 0f, _velocity.z) * Mathf.Max(0f, 1f - 4f * dt);
        }
        else r.position += step;
        r.rotation = Quaternion.Slerp(_fromRot, _toRot, tumbleTime > 0f ? Mathf.Clamp01(_t / tumbleTime) : 1f);
    }

    void Remount()
    {
        var r = rider!;
        r.SetParent(_parent ? _parent : transform, false);
        r.localPosition = _localPos;
        r.localRotation = _localRot;
        if (_leaning) _leaning!.enabled = true;
        riderDown = false;
    }

    protected override void OnDestroy()
    {
        if (riderDown && rider) Destroy(rider!.gameObject);
    }
}
