namespace Ironyard.Game.Hazards;

/// <summary>
/// On the player: a character controller stops short of bodies and pushes none, so walking
/// into a light prop gives it the push here and counts as the player's hit on it.
/// </summary>
public sealed class PropPusher : Component
{
    /// <summary>Heavier bodies are not moved by walking into them.</summary>
    public float maxMass = 120f;
    /// <summary>The push speed when walking slowly; running pushes at the running speed.</summary>
    public float minPushSpeed = 2.5f;
    /// <summary>How often a held push counts as a new hit (the prop's return timer restarts).</summary>
    public float hitInterval = 0.25f;
    /// <summary>Spin (rad/s) the first shove gives a prop about the axis it falls over.</summary>
    public float tipSpin = 4f;

    Rigidbody? _lastBody;
    float _lastHit = float.NegativeInfinity;
    CharacterController? _controller;

    protected override void Awake() => _controller = GetComponent<CharacterController>();

    void OnControllerColliderHit(ControllerColliderHit hit)
    {
        var rb = hit.rigidbody;
        if (rb is null || rb.isKinematic || rb.mass > maxMass) return;
        // Standing on it is not pushing it.
        if (hit.moveDirection.y < -0.5f) return;
        var dir = new Vector3(hit.moveDirection.x, 0f, hit.moveDirection.z);
        if (dir.sqrMagnitude < 1e-4f) return;
        dir.Normalize();
        var v = _controller is not null ? _controller.velocity : Vector3.zero;
        float speed = Math.Max(minPushSpeed, new Vector3(v.x, 0f, v.z).magnitude);
        float along = Vector3.Dot(rb.velocity, dir);
        if (along < speed)
        {
            rb.WakeUp();
            // Pushed high up so a standing prop tips over rather than sliding along in front of the player.
            var b = hit.collider.bounds;
            float high = Mathf.Lerp(rb.worldCenterOfMass.y, b.max.y, 0.8f);
            var at = new Vector3(hit.point.x, Math.Max(hit.point.y, high), hit.point.z);
            rb.AddForceAtPosition(dir * ((speed - along) * rb.mass), at, ForceMode.Impulse);
            // The first shove tips it: friction at its foot would otherwise keep it sliding upright.
            if (!ReferenceEquals(rb, _lastBody) || Time.time - _lastHit > 1f)
                rb.angularVelocity += Vector3.Cross(Vector3.up, dir) * tipSpin;
        }
        if (ReferenceEquals(rb, _lastBody) && Time.time - _lastHit < hitInterval) return;
        _lastBody = rb;
        _lastHit = Time.time;
        rb.GetComponent<RigidObject>()?.Hit(gameObject);
    }
}
