namespace Ironyard.Kits;

/// <summary>
/// A follow camera behind and above its target. It orbits with "Mouse X"/"Mouse Y" while the
/// pointer is locked or the right mouse button is held (a pad's right stick always orbits),
/// follows smoothly, and pulls in along a sphere cast so it never ends up inside a wall. Backed
/// right up against a wall it rises over the player's head and looks down, rather than
/// pressing the lens into the back of the head.
/// </summary>
public class ThirdPersonCamera : Component
{
    public Transform? target;
    /// <summary>The point looked at, above the target's feet.</summary>
    public Vector3 pivotOffset = new(0f, 1.6f, 0f);
    public float distance = 4.5f;
    public float minDistance = 0.6f;
    /// <summary>Degrees per unit of "Mouse X"/"Mouse Y".</summary>
    public float sensitivity = 2.5f;
    public float pitch = 15f;
    public float minPitch = -30f, maxPitch = 70f;
    public float yaw;
    /// <summary>How quickly the pivot catches up with the target (per second, exponential).</summary>
    public float followSharpness = 12f;
    /// <summary>How quickly the camera backs out again once a wall no longer blocks it.</summary>
    public float returnSharpness = 6f;
    /// <summary>Radius of the sphere cast that keeps the lens out of geometry.</summary>
    public float collisionRadius = 0.25f;
    /// <summary>What the camera keeps out of; the player's own layer and triggers are left out.</summary>
    public int collisionMask = Physics.DefaultRaycastLayers;
    /// <summary>When the player stops steering the view, swing slowly back behind it (degrees per second; 0 = never).</summary>
    public float autoFollowSpeed = 0f;
    /// <summary>Pulled in closer than this, the lens starts to rise over the pivot.</summary>
    public float crowdedDistance = 1.6f;
    /// <summary>How far above the pivot the lens rises when pulled in all the way to <see cref="minDistance"/>.</summary>
    public float maxLift = 1.7f;

    Vector3 _pivot;
    float _currentDistance;
    bool _placed;

    /// <summary>Puts the camera behind the target at once, facing where it faces.</summary>
    public void SnapBehindTarget()
    {
        if (target is null) return;
        yaw = target.eulerAngles.y;
        _placed = false;
        Place(0f);
    }

    protected override void Start() { if (!_placed) SnapBehindTarget(); }

    protected override void LateUpdate() => Place(Time.deltaTime);

    void Place(float dt)
    {
        if (target is null) return;
        Orbit();

        var goal = target.position + pivotOffset;
        if (!_placed || dt <= 0f)
        {
            _pivot = goal;
            _currentDistance = distance;
        }
        else
            _pivot = Vector3.Lerp(_pivot, goal, 1f - MathF.Exp(-followSharpness * dt));

        var rot = Quaternion.Euler(pitch, yaw, 0f);
        var back = rot * Vector3.back;
        float allowed = distance;
        if (Physics.SphereCast(_pivot, collisionRadius, back, out var hit, distance, collisionMask, QueryTriggerInteraction.Ignore))
            allowed = Math.Max(minDistance, hit.distance);
        // In at once (never show the inside of a wall), out gently.
        _currentDistance = allowed < _currentDistance || !_placed
            ? allowed
            : Mathf.Lerp(_currentDistance, allowed, 1f - MathF.Exp(-returnSharpness * dt));

        float lift = Lift();
        if (lift <= 0f)
        {
            transform.position = _pivot + back * _currentDistance;
            transform.rotation = rot;
        }
        else
        {
            var raised = _pivot + Vector3.up * lift;
            float d = _currentDistance;
            if (Physics.SphereCast(raised, collisionRadius, back, out var high, d, collisionMask, QueryTriggerInteraction.Ignore))
                d = Math.Min(d, high.distance);
            transform.position = raised + back * d;
            // The orbit's own up keeps the view upright, and defined even straight down.
            transform.rotation = Quaternion.LookRotation(_pivot - transform.position, rot * Vector3.up);
        }
        _placed = true;
    }

    /// <summary>How high the lens rises for the current distance: 0 when there is room, up to the ceiling.</summary>
    float Lift()
    {
        if (maxLift <= 0f || _currentDistance >= crowdedDistance) return 0f;
        float t = Mathf.Clamp01((crowdedDistance - _currentDistance) / Math.Max(crowdedDistance - minDistance, 0.01f));
        float lift = maxLift * t;
        if (Physics.SphereCast(_pivot, collisionRadius, Vector3.up, out var roof, lift, collisionMask, QueryTriggerInteraction.Ignore))
            lift = Math.Max(0f, roof.distance);
        return lift;
    }

    void Orbit()
    {
        float mx = Input.GetAxis("Mouse X"), my = Input.GetAxis("Mouse Y");
        bool mouseLook = Cursor.lockState == CursorLockMode.Locked || Input.GetMouseButton(1);
        // The axes add raw mouse motion and the pad's right stick. Without mouse look the
        // mouse must not turn the view: motion in a frame where the pointer stayed put came
        // from the stick (the engine keeps the two apart only inside the axis).
        if (!mouseLook && Input.mousePositionDelta.sqrMagnitude > 0f) mx = my = 0f;
        yaw = Mathf.Repeat(yaw + mx * sensitivity, 360f);
        pitch = Mathf.Clamp(pitch - my * sensitivity, minPitch, maxPitch);
        if (autoFollowSpeed > 0f && mx == 0f && target is not null)
            yaw = Mathf.MoveTowardsAngle(yaw, target.eulerAngles.y, autoFollowSpeed * Time.deltaTime);
    }
}
