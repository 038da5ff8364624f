namespace Ironyard.Kits.Combat;

/// <summary>
/// A character that fights the player: it waits at its post until the player comes near (or
/// hurts it, or a fellow starts the fight), then closes in. Unarmed it throws a jab from arm's
/// reach after a short wind-up, then backs off a step and circles for a moment; at most
/// <see cref="MaxStrikers"/> press the target at once while the rest wait their turn. Armed it
/// keeps to pistol range and shoots in short bursts with pauses between them, stepping aside
/// between bursts and never shooting through a fellow. A hit staggers it (no action), death
/// ends it. Moves on its own <see cref="CharacterController"/> and feeds the same animator
/// parameters as the player.
/// </summary>
public sealed class FighterAI : Component
{
    public enum Mode { Idle, Chase, Strike, Circle, Shoot, Dead }

    public string TargetTag = PlayerKit.PlayerTag;
    public bool Armed;
    /// <summary>The target is noticed within this many metres; lost beyond <see cref="GiveUpRange"/>.</summary>
    public float NoticeRange = 16f, GiveUpRange = 70f;
    /// <summary>Fellows of the same tag within this range join in when one starts fighting.</summary>
    public float CallRange = 18f;
    public float WalkSpeed = 1.8f, RunSpeed = 4.3f, TurnSpeed = 540f;

    /// <summary>A jab is thrown when the target is this close (centre to centre, m).</summary>
    public float StrikeRange = 1.3f;
    public float PunchDamage = 5f, PunchKnock = 2.8f;
    /// <summary>Seconds of guard before the jab lands: the player's chance to hit first.</summary>
    public float WindUp = 0.4f;
    /// <summary>Seconds between two attacks of one fighter (a random pick in this range).</summary>
    public float PauseMin = 1.3f, PauseMax = 2.2f;
    /// <summary>Where the waiting ones stand around the target (m).</summary>
    public float CircleDistance = 2.4f;
    public const int MaxStrikers = 2;

    /// <summary>Distances an armed fighter shoots from: closes in beyond the far one.</summary>
    public float ShootMin = 5f, ShootMax = 15f;
    public float ShotDamage = 5f, ShotKnock = 1.2f;
    /// <summary>Spread of its shots: degrees, plus more per metre away.</summary>
    public float Spread = 2f, SpreadPerMetre = 0.25f;
    public float AimSeconds = 0.6f, ShotInterval = 0.4f;
    public int BurstMin = 2, BurstMax = 3;
    public float BurstPauseMin = 1.8f, BurstPauseMax = 3f;
    /// <summary>An armed fighter holds its ground within this many metres of where it was placed (0: it follows anywhere).</summary>
    public float PostLeash = 5f;
    /// <summary>A fallen fighter's body is taken away after this long (s); 0 keeps it.</summary>
    public float CorpseSeconds = 30f;

    public Mode State { get; private set; } = Mode.Idle;
    public Transform? Target { get; set; }
    public bool Alerted { get; private set; }
    public readonly Pistol Gun = new(12, 1000);

    static readonly List<FighterAI> All = new();
    static readonly List<FighterAI> Strikers = new();

    CharacterController? _controller;
    Animator? _animator;
    Health? _health;
    HitReaction? _reaction;
    Transform? _muzzle;
    Vector3 _planar;
    float _vertical;
    float _actionAt, _nextAttack;
    int _shotsLeft;
    bool _aimed, _struck;
    float _side = 1f, _stuckFor, _sidestepUntil;
    Vector3 _post;

    protected override void Awake()
    {
        _controller = GetComponent<CharacterController>();
        _animator = GetComponent<Animator>();
        _health = GetComponent<Health>();
        _reaction = GetComponent<HitReaction>();
        if (_health is not null)
        {
            _health.Damaged += OnHurt;
            _health.Died.AddListener(OnDied);
        }
        _side = Random.value < 0.5f ? -1f : 1f;
    }

    protected override void Start()
    {
        _post = transform.position;
        _muzzle = transform.Find(WeaponModels.PistolName + "/" + WeaponModels.MuzzleName);
        if (_muzzle is null && WeaponModels.FindBone(transform, WeaponModels.PistolName) is { } gun) _muzzle = gun.Find(WeaponModels.MuzzleName);
        SetBool(CombatAnimation.ArmedParameter, Armed);
        _nextAttack = Time.time + Random.Range(0.2f, 0.8f);
    }

    protected override void OnEnable() { if (!All.Contains(this)) All.Add(this); }

    protected override void OnDisable()
    {
        All.Remove(this);
        Strikers.Remove(this);
    }

    protected override void OnDestroy()
    {
        All.Remove(this);
        Strikers.Remove(this);
        if (_health is not null) _health.Damaged -= OnHurt;
    }

    void OnHurt(float amount, GameObject? attacker)
    {
        if (attacker is not null && attacker.CompareTag(TargetTag)) Target ??= attacker.transform;
        Alert();
        // A blow breaks the wind-up or the aim: the attack starts over after the stagger.
        if (State is Mode.Strike or Mode.Shoot)
        {
            Strikers.Remove(this);
            State = Mode.Chase;
            SetBool(CombatAnimation.AimingParameter, false);
            _nextAttack = Time.time + Random.Range(0.5f, 1.0f);
        }
    }

    void OnDied()
    {
        State = Mode.Dead;
        Strikers.Remove(this);
        if (CorpseSeconds > 0f) Destroy(gameObject, CorpseSeconds);
    }

    /// <summary>Starts fighting, and calls the fellows nearby into the fight.</summary>
    public void Alert()
    {
        if (Alerted || State == Mode.Dead) return;
        Alerted = true;
        if (State == Mode.Idle) State = Mode.Chase;
        foreach (var other in All.ToArray())
            if (other != this && other.CompareTag(gameObject.tag) && (other.transform.position - transform.position).sqrMagnitude < CallRange * CallRange)
            {
                other.Target ??= Target;
                other.Alert();
            }
    }

    Transform? FindTarget()
    {
        if (Target is not null && !Target.IsAlive) Target = null;
        if (Target is null && GameObject.FindWithTag(TargetTag) is { } t) Target = t.transform;
        return Target;
    }

    /// <summary>The target can be fought: alive, on foot, in the world.</summary>
    static bool Fightable(Transform target)
    {
        if (!target.gameObject.activeInHierarchy) return false;
        if (target.GetComponent<Health>() is { IsDead: true }) return false;
        // In a vehicle the walker is switched off: nobody punches a car window here.
        if (target.GetComponent<ThirdPersonCharacter>() is { enabled: false }) return false;
        return true;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || _controller is null) return;
        All.RemoveAll(f => !f.IsAlive);
        Strikers.RemoveAll(f => !f.IsAlive);
        if (State == Mode.Dead || _health is { IsDead: true }) return;

        var target = FindTarget();
        Vector3 wish = Vector3.zero;
        Vector3? face = null;
        bool run = false;
        bool staggered = _reaction is { IsStaggered: true };

        if (target is not null && Fightable(target))
        {
            var to = target.position - transform.position;
            to.y = 0f;
            float distance = to.magnitude;
            if (!Alerted && distance < NoticeRange) Alert();
            if (Alerted && distance > GiveUpRange) { Alerted = false; State = Mode.Idle; Strikers.Remove(this); }

            if (Alerted && !staggered)
                (wish, face, run) = Armed && distance > StrikeRange + 0.4f ? Gunfight(target, to, distance) : Brawl(target, to, distance);
            else if (Alerted) face = to;
        }
        else if (State != Mode.Idle)
        {
            State = Mode.Idle;
            Strikers.Remove(this);
            SetBool(CombatAnimation.AimingParameter, false);
        }

        Move(wish, face, run, dt);
    }

    // ---- unarmed -----------------------------------------------------------------------

    (Vector3 wish, Vector3? face, bool run) Brawl(Transform target, Vector3 to, float distance)
    {
        float now = Time.time;
        var dir = distance > 1e-3f ? to / distance : transform.forward;
        SetBool(CombatAnimation.AimingParameter, false);

        if (State == Mode.Strike)
        {
            // Wind-up, the jab at its hit moment, then the recovery.
            if (!_struck && now >= _actionAt)
            {
                _struck = true;
                SetTrigger(CombatAnimation.JabRight);
                _actionAt = now + CombatAnimation.JabSeconds * CombatAnimation.HitMoment;
            }
            else if (_struck && _actionAt > 0f && now >= _actionAt)
            {
                _actionAt = -1f;
                var chest = transform.position + Vector3.up * 1.25f;
                var victim = Attacks.Punch(gameObject, chest, dir, 0.75f, 0.5f, PunchDamage, PunchKnock, v => v.transform == target);
                CombatSounds.Play(gameObject, victim is not null ? CombatSounds.Punch : CombatSounds.Swing, 0.8f);
                _nextAttack = now + Random.Range(PauseMin, PauseMax);
                Strikers.Remove(this);
                State = Mode.Circle;
                _side = -_side;
            }
            return (Vector3.zero, to, false);
        }

        bool mayStrike = now >= _nextAttack && (Strikers.Contains(this) || Strikers.Count < MaxStrikers);
        if (mayStrike && distance <= StrikeRange)
        {
            if (!Strikers.Contains(this)) Strikers.Add(this);
            State = Mode.Strike;
            _struck = false;
            _actionAt = now + WindUp;
            return (Vector3.zero, to, false);
        }
        if (mayStrike)
        {
            if (!Strikers.Contains(this) && Strikers.Count < MaxStrikers) Strikers.Add(this);
            State = Mode.Chase;
            return (dir, to, distance > 3f);
        }

        // Waiting for a turn: hold a little way off, drifting round the target.
        State = Mode.Circle;
        var around = Vector3.Cross(Vector3.up, dir) * _side;
        float radial = distance - CircleDistance;
        var wish = around * 0.45f + dir * Math.Clamp(radial, -1f, 1f);
        return (wish, to, radial > 4f);
    }

    // ---- armed ---------------------------------------------------------------------------

    (Vector3 wish, Vector3? face, bool run) Gunfight(Transform target, Vector3 to, float distance)
    {
        float now = Time.time;
        var dir = distance > 1e-3f ? to / distance : transform.forward;
        var aimAt = target.position + Vector3.up * 1.2f;
        bool clear = ClearShot(aimAt);

        if (State == Mode.Shoot)
        {
            if (!clear || distance > ShootMax + 4f)
            {
                EndBurst(now, 0.4f);
                return (Vector3.zero, to, false);
            }
            if (!_aimed && now >= _actionAt) { _aimed = true; _actionAt = now; }
            if (_aimed && now >= _actionAt)
            {
                Fire(aimAt, distance);
                _shotsLeft--;
                _actionAt = now + ShotInterval;
                if (_shotsLeft <= 0) EndBurst(now, Random.Range(BurstPauseMin, BurstPauseMax));
            }
            return (Vector3.zero, to, false);
        }

        if (distance > ShootMax || !clear)
        {
            State = Mode.Chase;
            SetBool(CombatAnimation.AimingParameter, false);
            // No line of fire: step sideways round whatever is in the way while closing in.
            var side = clear ? Vector3.zero : Vector3.Cross(Vector3.up, dir) * _side * 0.8f;
            return (Leashed(dir + side), to, distance > ShootMax + 3f);
        }
        if (now >= _nextAttack)
        {
            State = Mode.Shoot;
            _aimed = false;
            _shotsLeft = Random.Range(BurstMin, BurstMax + 1);
            _actionAt = now + AimSeconds;
            SetBool(CombatAnimation.AimingParameter, true);
            return (Vector3.zero, to, false);
        }
        // Between bursts: a sidestep, holding the ground.
        State = Mode.Circle;
        var strafe = Vector3.Cross(Vector3.up, dir) * _side * 0.5f;
        return (Leashed(strafe), to, false);
    }

    /// <summary>A move that would take an armed fighter past its leash is turned back toward its post.</summary>
    Vector3 Leashed(Vector3 wish)
    {
        if (PostLeash <= 0f) return wish;
        var from = transform.position - _post;
        from.y = 0f;
        if (from.magnitude < PostLeash) return wish;
        var home = -from.normalized;
        return Vector3.Dot(wish, home) >= 0f ? wish : home * 0.6f + Vector3.Cross(Vector3.up, home) * _side * 0.4f;
    }

    void EndBurst(float now, float pause)
    {
        State = Mode.Circle;
        _nextAttack = now + pause;
        SetBool(CombatAnimation.AimingParameter, false);
        _side = Random.value < 0.5f ? -1f : 1f;
    }

    /// <summary>Nothing solid, and no fellow, between the gun and the target.</summary>
    bool ClearShot(Vector3 aimAt)
    {
        var from = MuzzleOrChest();
        var d = aimAt - from;
        if (!Attacks.FirstHit(gameObject, from, d.normalized, d.magnitude, Physics.DefaultRaycastLayers, out var hit)) return true;
        if (Target is not null && hit.collider.transform.IsChildOf(Target)) return true;
        return false;
    }

    void Fire(Vector3 aimAt, float distance)
    {
        Gun.TryFire();
        if (Gun.Empty) Gun.Reload();
        var muzzle = MuzzleOrChest();
        var dir = aimAt - muzzle;
        float spread = Spread + SpreadPerMetre * distance;
        var off = Random.insideUnitCircle * MathF.Tan(spread * Mathf.Deg2Rad);
        dir = (dir.normalized + Quaternion.LookRotation(dir) * new Vector3(off.x, off.y, 0f)).normalized;
        ShotEffects.MuzzleFlash(muzzle, dir);
        CombatSounds.Play(gameObject, CombatSounds.Gunshot, 0.9f);
        CombatEvents.RaiseShot(gameObject, muzzle);
        Attacks.Bullet(gameObject, muzzle, muzzle, dir, Gun.Range, ShotDamage, ShotKnock);
    }

    Vector3 MuzzleOrChest() =>
        _muzzle is not null && _muzzle.gameObject.activeInHierarchy ? _muzzle.position
            : transform.position + Vector3.up * 1.35f + transform.forward * 0.45f;

    // ---- moving ----------------------------------------------------------------------------

    void Move(Vector3 wish, Vector3? face, bool run, float dt)
    {
        var cc = _controller!;
        if (!cc.enabled) return;
        wish.y = 0f;
        if (wish.sqrMagnitude > 1f) wish = wish.normalized;
        // Keep off the fellows: nobody stands inside anybody.
        foreach (var other in All)
        {
            if (other == this || other.State == Mode.Dead) continue;
            var away = transform.position - other.transform.position;
            away.y = 0f;
            float d = away.magnitude;
            if (d < 1.1f && d > 1e-3f) wish += away / d * (1.1f - d) * 1.5f;
        }
        if (Time.time < _sidestepUntil) wish += Vector3.Cross(Vector3.up, wish.sqrMagnitude > 1e-4f ? wish.normalized : transform.forward) * _side;
        if (wish.sqrMagnitude > 1f) wish = wish.normalized;

        var goal = wish * (run ? RunSpeed : WalkSpeed);
        _planar = Vector3.MoveTowards(_planar, goal, 16f * dt);
        float g = Physics.gravity.y * 1.6f;
        if (cc.isGrounded && _vertical < 0f) _vertical = -2f;
        _vertical += g * dt;
        var before = transform.position;
        cc.Move((_planar + Vector3.up * _vertical) * dt);
        var moved = transform.position - before;
        moved.y = 0f;
        float speed = moved.magnitude / dt;
        if (cc.isGrounded && _vertical < 0f) _vertical = -2f;

        // Walking into something: a short sidestep gets round most corners.
        if (goal.magnitude > 1f && speed < goal.magnitude * 0.25f)
        {
            _stuckFor += dt;
            if (_stuckFor > 0.6f) { _sidestepUntil = Time.time + 0.7f; _stuckFor = 0f; _side = -_side; }
        }
        else _stuckFor = 0f;
        if (moved.sqrMagnitude < _planar.sqrMagnitude * dt * dt) _planar = moved / dt;

        var look = face ?? (wish.sqrMagnitude > 1e-3f ? wish : (Vector3?)null);
        if (look is { } l && new Vector3(l.x, 0f, l.z).sqrMagnitude > 1e-4f)
            transform.rotation = Quaternion.RotateTowards(transform.rotation, Quaternion.LookRotation(new Vector3(l.x, 0f, l.z)), TurnSpeed * dt);

        if (_animator is { runtimeAnimatorController: not null } a)
        {
            a.SetFloat(ThirdPersonCharacter.SpeedParameter, speed);
            a.SetBool(ThirdPersonCharacter.GroundedParameter, cc.isGrounded);
        }
    }

    void SetBool(string name, bool value)
    {
        if (_animator is { runtimeAnimatorController: { } c } && c.parameters.Any(p => p.name == name)) _animator.SetBool(name, value);
    }

    void SetTrigger(string name)
    {
        if (_animator is { runtimeAnimatorController: { } c } && c.parameters.Any(p => p.name == name)) _animator.SetTrigger(name);
    }

    /// <summary>Fighters in the scene now (tests and the HUD count them).</summary>
    public static IReadOnlyList<FighterAI> Live => All;
}
