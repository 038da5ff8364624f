namespace Ironyard.Kits.Combat;

/// <summary>
/// How a character takes a hit: the animator's "Pain" flinch, a short stagger in which it
/// cannot strike back, a shove along the blow that its capsule slides out (walls stop it),
/// and at death the knock-down: the "Dead" pose, its arms dropped, the capsule out of the way
/// so the living can walk and shoot past the body.
/// </summary>
public sealed class HitReaction : Component
{
    public const string PainTrigger = "Pain";

    /// <summary>Seconds after a hit in which the character cannot act.</summary>
    public float StaggerSeconds = 0.45f;
    /// <summary>How quickly a shove dies out (m/s²).</summary>
    public float PushFriction = 14f;
    /// <summary>Fastest shove taken (m/s): a hook sends a man a couple of metres, never across the street.</summary>
    public float MaxPush = 7f;

    Health? _health;
    Animator? _animator;
    CharacterController? _controller;
    Vector3 _push;
    float _staggerUntil = -1f;
    float _deadAt = -1f;

    public bool IsStaggered => Time.time < _staggerUntil;
    public bool IsDead => _health is { IsDead: true };
    public Vector3 PushVelocity => _push;

    protected override void Awake()
    {
        _health = GetComponent<Health>();
        _animator = GetComponent<Animator>();
        _controller = GetComponent<CharacterController>();
        if (_health is null) return;
        _health.Damaged += OnDamaged;
        _health.Died.AddListener(OnDied);
        _health.Revived.AddListener(OnRevived);
    }

    protected override void OnDestroy()
    {
        if (_health is not null) _health.Damaged -= OnDamaged;
    }

    /// <summary>A shove of <paramref name="velocity"/> (m/s) along the ground, added to any still going.</summary>
    public void Push(Vector3 velocity)
    {
        velocity.y = 0f;
        _push += velocity;
        if (_push.magnitude > MaxPush) _push = _push.normalized * MaxPush;
    }

    void OnDamaged(float amount, GameObject? attacker)
    {
        if (_health is { IsDead: true } || _health is { Current: <= 0f }) return;
        _staggerUntil = Time.time + StaggerSeconds;
        if (HasParameter(PainTrigger)) _animator!.SetTrigger(PainTrigger);
        CombatSounds.Play(gameObject, CombatSounds.Hurt, 0.6f);
    }

    void OnDied()
    {
        _deadAt = Time.time;
        _staggerUntil = float.MaxValue;
        if (_animator is { } a)
        {
            if (HasParameter(CombatAnimation.ArmedParameter)) a.SetBool(CombatAnimation.ArmedParameter, false);
            if (HasParameter(CombatAnimation.AimingParameter)) a.SetBool(CombatAnimation.AimingParameter, false);
            int arms = a.GetLayerIndex(CombatAnimation.ArmsLayer);
            if (arms > 0) a.SetLayerWeight(arms, 0f);
            if (HasParameter(CombatAnimation.DieTrigger)) a.SetTrigger(CombatAnimation.DieTrigger);
        }
        // The fall itself carries the last blow's shove; the body no longer blocks anyone.
        if (_controller is not null) _controller.enabled = false;
        if (GetComponent<ThirdPersonCharacter>() is { } walker)
        {
            walker.inputEnabled = false;
            walker.Halt();
        }
        CombatSounds.Play(gameObject, CombatSounds.Hurt, 0.9f);
    }

    /// <summary>Up from the knock-down: the rest pose, the capsule back, control back.</summary>
    void OnRevived()
    {
        _deadAt = -1f;
        _staggerUntil = -1f;
        _push = Vector3.zero;
        _animator?.Rebind();
        if (_controller is not null) _controller.enabled = true;
        if (GetComponent<ThirdPersonCharacter>() is { } walker) walker.inputEnabled = true;
    }

    bool HasParameter(string name) =>
        _animator is { runtimeAnimatorController: { } c } && c.parameters.Any(p => p.name == name);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || _push.sqrMagnitude < 1e-4f) { _push = Vector3.zero; return; }
        var step = _push * dt;
        if (_controller is { enabled: true } cc) cc.Move(step);
        else if (_deadAt >= 0f)
        {
            // Capsule gone: slide the body itself, stopping short of walls.
            var from = transform.position + Vector3.up * 0.5f;
            if (!Physics.Raycast(from, step.normalized, step.magnitude + 0.35f, Physics.DefaultRaycastLayers & ~(1 << gameObject.layer), QueryTriggerInteraction.Ignore))
                transform.position += step;
            else _push = Vector3.zero;
        }
        float speed = Math.Max(0f, _push.magnitude - PushFriction * dt);
        _push = _push.sqrMagnitude > 1e-6f ? _push.normalized * speed : Vector3.zero;
    }
}
