using Ironyard.Engine;
using Ironyard.Game.Levels;
using VehicleKind = Ironyard.Kits.TouchInput.VehicleKind;

namespace Ironyard.App.Automation;

/// <summary>
/// Steers the player toward a point through the same keys a player presses, one frame at a
/// time: on foot and in a car or on a bike W/S/A/D (the car's pad bridge turns them into its
/// arrows), in a plane also the pitch axis for the height. Scripts use it to drive a route
/// through waypoints, so a change of the world that makes a ride impossible fails the script.
/// </summary>
public sealed class Autopilot
{
    readonly ScriptedInputSource _input;
    Vector3 _target;
    readonly bool _useHeight;
    readonly float _radius;
    readonly float _cruise;

    // The vehicle the player was driving when the line started: thrown off it, the pilot gets back on.
    readonly GameObject? _vehicle = PlayerVehicle.Current;
    float _nextRemount;
    float _stuckSince = -1f, _reverseUntil;
    Vector3? _from;

    public Autopilot(ScriptedInputSource input, Vector3 target, bool useHeight, float radius, float cruise)
    {
        _input = input;
        _target = target;
        _useHeight = useHeight;
        _radius = radius;
        _cruise = cruise;
    }

    /// <summary>Where it steers to; a script chasing something moves it every frame.</summary>
    public Vector3 Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>What is moving: the driven vehicle, else the player on foot; null when neither exists.</summary>
    public static Transform? Mover()
    {
        if (PlayerVehicle.Current is { } v) return v.transform;
        return GameObject.FindWithTag("Player")?.transform;
    }

    public float Distance(Transform mover)
    {
        var d = _target - mover.position;
        if (!_useHeight) d.y = 0f;
        return d.magnitude;
    }

    public bool Arrived(Transform mover) => Distance(mover) <= _radius;

    /// <summary>One frame of steering; presses and releases the keys for this frame.</summary>
    public void Steer(Transform mover)
    {
        if (PlayerVehicle.Current is null && Ironyard.Engine.Object.IsLive(_vehicle))
        {
            var back = _vehicle!.transform.position - mover.position;
            back.y = 0f;
            if (back.magnitude > 2.4f)
            {
                WalkToward(mover, back);
                return;
            }
            Release();
            if (Time.unscaledTime >= _nextRemount)
            {
                _nextRemount = Time.unscaledTime + 1.5f;
                Debug.Log($"Autopilot: back on {_vehicle.name}");
                _input.Tap(KeyCode.F);
            }
            return;
        }
        var flat = _target - mover.position;
        flat.y = 0f;
        if (PlayerVehicle.Current is null)
        {
            WalkToward(mover, flat);
            return;
        }
        // In a vehicle the keys steer relative to its nose.
        var forward = mover.forward;
        forward.y = 0f;
        if (forward.sqrMagnitude < 1e-6f) forward = Vector3.forward;
        float speed = Speed(mover);
        // Pure pursuit along the line from where the line started: a point some way ahead on it,
        // so a vehicle that drifted off the line is brought back, not only pointed at the end.
        var aim = flat;
        _from ??= mover.position;
        {
            var a = new Vector3(_from.Value.x, 0f, _from.Value.z);
            var b = new Vector3(_target.x, 0f, _target.z);
            var p = new Vector3(mover.position.x, 0f, mover.position.z);
            var ab = b - a;
            float len = ab.magnitude;
            if (len > 1f)
            {
                var dir = ab / len;
                float along = Math.Clamp(Vector3.Dot(p - a, dir), 0f, len);
                float look = MathF.Max(8f, speed * 1.2f);
                var ahead = a + dir * MathF.Min(len, along + look);
                aim = ahead - p;
            }
        }
        float angle = Vector3.SignedAngle(forward.normalized, aim.normalized, Vector3.up);

        bool left = angle < -2.5f, rightTurn = angle > 2.5f;
        // Ease off for a sharp turn at speed, and keep under the cruise speed.
        bool throttle = speed < _cruise && !(MathF.Abs(angle) > 50f && speed > 6f);
        // Brake for a sharp turn, and down to the line's top speed when it starts slower than the last.
        bool brake = ((MathF.Abs(angle) > 100f && speed > 10f) || speed > _cruise + 3f);
        if (PlayerVehicle.Kind == VehicleKind.Aircraft)
        {
            // Full power in the air; the pitch axis holds the climb toward the target's height.
            throttle = true;
            brake = false;
            var nose = mover.forward;
            float pitch = MathF.Asin(Math.Clamp(nose.y, -1f, 1f)) * Mathf.Rad2Deg;
            float want = _useHeight ? Math.Clamp(MathF.Atan2(_target.y - mover.position.y, MathF.Max(flat.magnitude, 1f)) * Mathf.Rad2Deg, -12f, 18f) : 0f;
            VirtualInput.SetAxis("Mouse Y", Math.Clamp((want - pitch) * PitchGain, -1f, 1f));
            // Turns by banking with the roll axis; the steering keys would roll it over in the air.
            if (PlayerVehicle.Airborne)
            {
                float bank = -MathF.Asin(Math.Clamp(mover.right.y, -1f, 1f)) * Mathf.Rad2Deg;
                float wantBank = Math.Clamp(angle * 0.7f, -40f, 40f);
                VirtualInput.SetAxis("Mouse X", Math.Clamp((wantBank - bank) * 0.04f, -1f, 1f));
                left = rightTurn = false;
            }
        }
        // Something solid ahead within about a second and a half: ease off and brake behind it.
        if (PlayerVehicle.Kind != VehicleKind.Aircraft && speed > 3f && BlockedAhead(mover, flat.magnitude, MathF.Max(8f, speed * 1.5f)))
        {
            throttle = false;
            brake = speed > 5f;
        }
        // Stuck against something with the throttle open: back off for a moment, steering the other way.
        float now = Time.unscaledTime;
        if (now < _reverseUntil)
        {
            throttle = false;
            brake = true;
            (left, rightTurn) = (rightTurn, left);
        }
        else if (throttle && speed < 0.6f && PlayerVehicle.Kind != VehicleKind.Aircraft)
        {
            if (_stuckSince < 0f) _stuckSince = now;
            else if (now - _stuckSince > 1.5f)
            {
                _reverseUntil = now + 1.3f;
                _stuckSince = -1f;
                var p = mover.position;
                string what = Physics.SphereCast(p + Vector3.up * 0.9f, 0.7f, mover.forward, out var hit, 6f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) ? hit.collider.gameObject.name : "nothing seen";
                Debug.Log($"Autopilot: stuck at ({p.x:F0}, {p.z:F0}) against {what}, backing off");
            }
        }
        else _stuckSince = -1f;
        Set(KeyCode.LeftShift, false);
        Set(KeyCode.W, throttle);
        Set(KeyCode.S, brake);
        Set(KeyCode.A, left);
        Set(KeyCode.D, rightTurn);
    }

    /// <summary>On foot the keys move relative to the camera: the ones that make up the direction, running when far.</summary>
    void WalkToward(Transform mover, Vector3 flat)
    {
        var basis = Camera.main is null ? mover : Camera.main.transform;
        var forward = basis.forward;
        forward.y = 0f;
        if (forward.sqrMagnitude < 1e-6f) forward = Vector3.forward;
        forward.Normalize();
        var right = Vector3.Cross(Vector3.up, forward);
        var dir = flat.normalized;
        float f = Vector3.Dot(dir, forward), r = Vector3.Dot(dir, right);
        Set(KeyCode.W, f > 0.38f);
        Set(KeyCode.S, f < -0.38f);
        Set(KeyCode.D, r > 0.38f);
        Set(KeyCode.A, r < -0.38f);
        Set(KeyCode.LeftShift, flat.magnitude > 4f);
    }

    static bool BlockedAhead(Transform mover, float toTarget, float reach)
    {
        var ahead = mover.forward;
        ahead.y = 0f;
        if (ahead.sqrMagnitude < 1e-6f) return false;
        var from = mover.position + Vector3.up * 0.9f;
        float distance = MathF.Min(reach, toTarget);
        return Physics.SphereCast(from, 0.7f, ahead.normalized, out var hit, distance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
               && hit.normal.y < 0.6f && !hit.transform.IsChildOf(mover);
    }

    /// <summary>Axis value per degree of missing nose-up pitch; negative because pitch input turns the nose down.</summary>
    public static float PitchGain = -0.08f;

    static float Speed(Transform mover)
    {
        var body = mover.GetComponent<Rigidbody>();
        if (body is not null && !body.isKinematic) return body.velocity.magnitude;
        var controller = mover.GetComponent<CharacterController>();
        return controller is not null ? controller.velocity.magnitude : 0f;
    }

    void Set(KeyCode key, bool held)
    {
        if (held) _input.Press(key);
        else _input.Release(key);
    }

    public void Release()
    {
        foreach (var k in new[] { KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.LeftShift }) _input.Release(k);
        VirtualInput.ClearAxis("Mouse Y");
        VirtualInput.ClearAxis("Mouse X");
    }
}

/// <summary>How far the view must turn to look along a direction, and how far one unit of the look axes turns it.</summary>
public static class Aim
{
    /// <summary>
    /// Degrees to turn from <paramref name="forward"/> to <paramref name="to"/>: across (right
    /// positive, as "Mouse X" turns) and up (positive, as "Mouse Y" turns).
    /// </summary>
    public static (float across, float up) Offsets(Vector3 forward, Vector3 to)
    {
        var f = new Vector3(forward.x, 0f, forward.z);
        var t = new Vector3(to.x, 0f, to.z);
        float across = f.sqrMagnitude < 1e-8f || t.sqrMagnitude < 1e-8f ? 0f : Vector3.SignedAngle(f, t, Vector3.up);
        float Elevation(Vector3 v) => MathF.Asin(Math.Clamp(v.normalized.y, -1f, 1f)) * Mathf.Rad2Deg;
        return (across, Elevation(to) - Elevation(forward));
    }

    /// <summary>Degrees the view in use turns for one unit of "Mouse X"/"Mouse Y".</summary>
    public static float DegreesPerUnit(Camera cam)
    {
        if (cam.GetComponent<Ironyard.Kits.ThirdPersonCamera>() is { } follow) return MathF.Max(follow.sensitivity, 0.01f);
        if (cam.GetComponent<Ironyard.Game.Vehicles.ThirdPersonCamera>() is { } orbit) return MathF.Max(orbit.mouseSens, 0.01f);
        return 1f;
    }
}
