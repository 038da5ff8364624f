using Ironyard.Kits.Driving;

namespace Ironyard.Kits.Combat;

/// <summary>
/// The on-foot player's weapons: the fists (a three-blow combo, the nearest foe in front drawn
/// into the swing) and a pistol (hold aim for an over-the-shoulder view and a crosshair; each
/// shot is a ray from the camera through the crosshair, fired from the muzzle). 1 and 2 pick a
/// weapon, Q or the pad's RB switches, R or the pad's X reloads. Input goes only through
/// <see cref="Input"/>'s keys, so the keyboard and mouse, a pad and the on-screen virtual keys
/// all work. A mouse click that lands on the interface never fires. Vehicles put the hands away
/// through <see cref="IItemSwitching"/> and give them back on the way out.
/// </summary>
public sealed class PlayerWeapons : Component, IItemSwitching
{
    public enum Weapon { Fists = 0, Pistol = 1 }

    /// <summary>The player's weapons while they are enabled (the HUD reads them).</summary>
    public static PlayerWeapons? Active { get; private set; }

    public KeyCode FireKey = KeyCode.Mouse0, FireButton = KeyCode.JoystickButton11;
    public KeyCode AimKey = KeyCode.Mouse1, AimButton = KeyCode.JoystickButton10;
    public KeyCode FistsKey = KeyCode.Alpha1, PistolKey = KeyCode.Alpha2;
    public KeyCode SwitchKey = KeyCode.Q, SwitchButton = KeyCode.JoystickButton5;
    public KeyCode ReloadKey = KeyCode.R, ReloadButton = KeyCode.JoystickButton2;

    public readonly Pistol Pistol = new();
    public readonly FistCombo Fists = new();
    public bool HasPistol = true;

    /// <summary>Seconds a weapon takes to come out after a switch.</summary>
    public float DrawSeconds = 0.25f;
    /// <summary>While the fire control is held, the pistol fires again after this long (semi-automatic by hand).</summary>
    public float HeldRefire = 0.36f;
    /// <summary>Spread of a shot from the hip and an aimed one (degrees off the crosshair).</summary>
    public float HipSpread = 2.5f, AimSpread = 0.4f;
    /// <summary>A punch turns toward the nearest foe within this reach (m), those in front before those behind.</summary>
    public float LockReach = 2.8f;
    /// <summary>How far a punch steps in toward its foe (m).</summary>
    public float MaxLunge = 1.2f;

    /// <summary>The over-the-shoulder view: camera distance, pivot beside the head (right, up), field of view taken off.</summary>
    public float AimDistance = 2.5f;
    public Vector3 AimShoulder = new(0.75f, 1.6f, 0f);
    public float AimFovDrop = 10f;
    public float AimBlendSpeed = 7f;

    public Weapon Current { get; private set; } = Weapon.Fists;
    /// <summary>Hands free (in a vehicle): nothing fires.</summary>
    public bool Holstered { get; private set; }
    public bool IsAiming { get; private set; }
    /// <summary>0 = the usual follow view, 1 = fully over the shoulder.</summary>
    public float AimBlend { get; private set; }
    public bool IsReloading => _reloadEnd > 0f;
    public float ReloadProgress => IsReloading ? Mathf.Clamp01(1f - (_reloadEnd - Time.time) / Pistol.ReloadSeconds) : 0f;
    /// <summary>The blow being thrown (0 left jab, 1 right jab, 2 hook), or -1.</summary>
    public int CurrentBlow => _blow;
    /// <summary>When the player last landed a blow or a bullet on someone, and when the last one went down.</summary>
    public float LastHitTime { get; private set; } = float.NegativeInfinity;
    public float LastKillTime { get; private set; } = float.NegativeInfinity;
    public float LastShotTime { get; private set; } = float.NegativeInfinity;
    /// <summary>Where the last shot stopped.</summary>
    public Vector3 LastShotEnd { get; private set; }
    public bool ShowCrosshair => !Holstered && Current == Weapon.Pistol && !Dead;

    ThirdPersonCharacter? _walker;
    Animator? _animator;
    Health? _health;
    GameObject? _gun;
    Transform? _muzzle;
    ThirdPersonCamera? _follow;
    float _baseDistance, _baseFov;
    Vector3 _basePivot;
    bool _cameraTouched;

    int _blow = -1;
    float _blowStart, _blowSeconds;
    bool _blowLanded;
    Vector3 _lunge;
    float _lungeSpeed;
    float _readyAt, _nextShot, _reloadEnd;
    bool _mouseFireBlocked;

    bool Dead => _health is { IsDead: true };

    protected override void Awake()
    {
        _walker = GetComponent<ThirdPersonCharacter>();
        _animator = GetComponent<Animator>();
        _health = GetComponent<Health>();
        if (_animator?.runtimeAnimatorController is { } c)
        {
            CombatAnimation.AddTo(c, () => AimPitch);
            _animator.Rebind();
        }
        if (WeaponModels.FindBone(transform, HumanoidRig.ForearmR) is { } hand)
        {
            _gun = WeaponModels.AttachPistol(hand, gameObject.layer, false);
            _muzzle = _gun.transform.Find(WeaponModels.MuzzleName);
        }
    }

    protected override void OnEnable() => Active = this;

    protected override void OnDisable()
    {
        if (Active == this) Active = null;
        RestoreCamera();
    }

    // ---- item switching (vehicles) ------------------------------------------------------

    public int CurrentItemIndex => Holstered ? -1 : (int)Current;

    public void SwitchToItem(int index)
    {
        if (index < 0)
        {
            Holstered = true;
            CancelActions();
            RestoreCamera();
            ShowGun();
            return;
        }
        Holstered = false;
        Select(index == 1 && HasPistol ? Weapon.Pistol : Weapon.Fists);
    }

    /// <summary>Takes <paramref name="weapon"/> in hand (a short draw before it can be used).</summary>
    public void Select(Weapon weapon)
    {
        if (weapon == Weapon.Pistol && !HasPistol) return;
        Holstered = false;
        if (weapon == Current) { ShowGun(); return; }
        CancelActions();
        Current = weapon;
        _readyAt = Time.time + DrawSeconds;
        ShowGun();
        Debug.Log($"Player weapon: {weapon}");
    }

    void ShowGun()
    {
        bool armed = !Holstered && Current == Weapon.Pistol && !Dead;
        if (_gun) _gun!.SetActive(armed);
        if (_animator && HasParameter(CombatAnimation.ArmedParameter)) _animator!.SetBool(CombatAnimation.ArmedParameter, armed);
    }

    void CancelActions()
    {
        _reloadEnd = 0f;
        _blow = -1;
        _lunge = Vector3.zero;
        Fists.Reset();
        IsAiming = false;
    }

    // ---- the frame ---------------------------------------------------------------------

    /// <summary>The player has the controls: alive, hands not taken by a vehicle, input on, the game running.</summary>
    bool InControl => !Dead && !Holstered && Time.timeScale > 0f
        && (_walker is null || (_walker.enabled && _walker.inputEnabled));

    protected override void Update()
    {
        float now = Time.time;
        bool control = InControl;
        // A stagger holds back the next attack, not the hands: switching and aiming go on.
        bool act = control && GetComponent<HitReaction>() is not { IsStaggered: true };

        // A press that starts on the interface is the interface's, until the button comes up again.
        if (Input.GetKeyDown(FireKey)) _mouseFireBlocked = EventSystem.current.IsPointerOverGameObject();
        if (!Input.GetKey(FireKey)) _mouseFireBlocked = false;
        bool mouseFire = !_mouseFireBlocked;
        bool firePressed = (mouseFire && Input.GetKeyDown(FireKey)) || Input.GetKeyDown(FireButton);
        bool fireHeld = (mouseFire && Input.GetKey(FireKey)) || Input.GetKey(FireButton);

        if (control)
        {
            if (Input.GetKeyDown(FistsKey)) Select(Weapon.Fists);
            else if (Input.GetKeyDown(PistolKey)) Select(Weapon.Pistol);
            else if (Input.GetKeyDown(SwitchKey) || Input.GetKeyDown(SwitchButton))
                Select(Current == Weapon.Fists && HasPistol ? Weapon.Pistol : Weapon.Fists);
        }

        IsAiming = control && Current == Weapon.Pistol && (Input.GetKey(AimKey) || Input.GetKey(AimButton));
        if (_animator && HasParameter(CombatAnimation.AimingParameter)) _animator!.SetBool(CombatAnimation.AimingParameter, IsAiming);

        if (_blow >= 0) StepBlow(now);
        if (IsReloading && now >= _reloadEnd) FinishReload();

        if (act && now >= _readyAt)
        {
            if (Current == Weapon.Fists)
            {
                if (_blow < 0 && (firePressed || fireHeld)) ThrowBlow(now);
            }
            else
            {
                if ((Input.GetKeyDown(ReloadKey) || Input.GetKeyDown(ReloadButton)) && !IsReloading) BeginReload();
                bool trigger = firePressed ? now >= _nextShot : fireHeld && now >= _nextShot + (HeldRefire - Pistol.FireInterval);
                if (trigger && !IsReloading) PullTrigger(now);
            }
        }
        BlendCamera(Time.deltaTime);
    }

    protected override void LateUpdate()
    {
        if (Dead || Holstered) return;
        // Aiming, the body turns with the view: the shot leaves where the camera looks.
        if (IsAiming && ViewCamera() is { } cam)
        {
            var face = Quaternion.Euler(0f, cam.transform.eulerAngles.y, 0f);
            transform.rotation = Quaternion.RotateTowards(transform.rotation, face, 900f * Time.deltaTime);
        }
    }

    // ---- fists ---------------------------------------------------------------------------

    void ThrowBlow(float now)
    {
        _blow = Fists.Next(now);
        _blowStart = now;
        _blowSeconds = FistCombo.Seconds(_blow);
        _blowLanded = false;
        // The nearest foe in front draws the swing: turn to them, step in if just out of reach.
        if (NearestFoe() is { } foe)
        {
            var to = foe.position - transform.position;
            to.y = 0f;
            if (to.sqrMagnitude > 1e-4f)
            {
                transform.rotation = Quaternion.LookRotation(to);
                float gap = to.magnitude - 1.05f;
                _lunge = gap > 0f ? to.normalized * Math.Min(gap, MaxLunge) : Vector3.zero;
                _lungeSpeed = _lunge.magnitude / Math.Max(_blowSeconds * CombatAnimation.HitMoment, 1e-3f);
            }
        }
        if (_animator && HasParameter(CombatAnimation.Blows[_blow])) _animator!.SetTrigger(CombatAnimation.Blows[_blow]);
        CombatSounds.Play(gameObject, CombatSounds.Swing, 0.5f);
    }

    void StepBlow(float now)
    {
        float t = (now - _blowStart) / Math.Max(_blowSeconds, 1e-3f);
        if (_lunge.sqrMagnitude > 1e-6f && GetComponent<CharacterController>() is { enabled: true } cc)
        {
            // The step in happens over the wind-up, at an even pace.
            float left = _lunge.magnitude;
            var step = _lunge / left * Math.Min(left, _lungeSpeed * Time.deltaTime);
            cc.Move(step);
            _lunge -= step;
            if (_lunge.sqrMagnitude < 1e-6f) _lunge = Vector3.zero;
            if (t >= CombatAnimation.HitMoment) _lunge = Vector3.zero;
        }
        if (!_blowLanded && t >= CombatAnimation.HitMoment)
        {
            _blowLanded = true;
            var chest = transform.position + Vector3.up * 1.25f;
            var victim = Attacks.Punch(gameObject, chest, transform.forward, Fists.Reach, Fists.Radius, Fists.Damage[_blow], Fists.Knock[_blow]);
            if (victim is not null)
            {
                CombatSounds.Play(gameObject, CombatSounds.Punch, 0.9f);
                ShotEffects.PunchPuff(chest + transform.forward * (Fists.Reach + 0.1f));
                Landed(victim);
            }
        }
        if (t >= 1f)
        {
            Fists.Ended(now);
            _blow = -1;
        }
    }

    Transform? NearestFoe()
    {
        // The nearest within reach, those in front first: a metre counts as much as a quarter turn.
        Transform? best = null;
        float bestScore = float.MaxValue;
        var forward = transform.forward;
        foreach (var c in Physics.OverlapSphere(transform.position + Vector3.up, LockReach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (c.transform.IsChildOf(transform)) continue;
            var health = c.GetComponentInParent<Health>();
            if (health is null || health.IsDead || health.gameObject == gameObject) continue;
            var to = health.transform.position - transform.position;
            to.y = 0f;
            float d = to.magnitude;
            if (d > LockReach) continue;
            float score = d + Vector3.Angle(forward, to) / 90f;
            if (score < bestScore) { best = health.transform; bestScore = score; }
        }
        return best;
    }

    // ---- pistol --------------------------------------------------------------------------

    void PullTrigger(float now)
    {
        _nextShot = now + Pistol.FireInterval;
        if (!Pistol.TryFire())
        {
            CombatSounds.Play(gameObject, CombatSounds.EmptyClick, 0.8f);
            Debug.Log("Pistol: click, the magazine is empty");
            _nextShot = now + 0.3f;
            if (Pistol.CanReload) BeginReload();
            return;
        }
        LastShotTime = now;
        var muzzle = MuzzlePosition();
        var (from, direction) = AimRay();
        var spread = IsAiming ? AimSpread : HipSpread;
        direction = Scatter(direction, spread);
        int mask = Physics.DefaultRaycastLayers & ~(1 << gameObject.layer);
        // Where the crosshair's ray meets the world; the bullet goes there from the muzzle.
        var aimPoint = Attacks.FirstHit(gameObject, from, direction, Pistol.Range, mask, out var seen) ? seen.point : from + direction * Pistol.Range;
        var toAim = aimPoint - muzzle;
        if (toAim.sqrMagnitude < 1e-4f) toAim = direction;
        ShotEffects.MuzzleFlash(muzzle, toAim.normalized);
        CombatSounds.Play(gameObject, CombatSounds.Gunshot);
        CombatEvents.RaiseShot(gameObject, muzzle);
        var result = Attacks.Bullet(gameObject, muzzle, muzzle, toAim, Math.Min(Pistol.Range, toAim.magnitude + 1f), Pistol.Damage, Pistol.Knock, mask);
        LastShotEnd = result.End;
        if (result.Victim is { } victim) Landed(victim);
    }

    void Landed(GameObject victim)
    {
        if (victim.GetComponent<Health>() is not { } health) return;
        LastHitTime = Time.time;
        if (health.IsDead) LastKillTime = Time.time;
    }

    /// <summary>The ray through the crosshair: from the view camera, else from the head along the facing.</summary>
    public (Vector3 from, Vector3 direction) AimRay()
    {
        var cam = Camera.main;
        if (cam is not null)
        {
            var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
            // Start level with the player, so nothing between the lens and the shoulder is hit.
            float skip = Math.Max(0f, Vector3.Dot(transform.position + Vector3.up * 1.4f - ray.origin, ray.direction));
            return (ray.origin + ray.direction * skip, ray.direction);
        }
        return (transform.position + Vector3.up * 1.5f, transform.forward);
    }

    Vector3 MuzzlePosition() =>
        _muzzle is not null && _gun is { activeInHierarchy: true } ? _muzzle.position
            : transform.position + Vector3.up * 1.35f + transform.forward * 0.5f + transform.right * 0.2f;

    static Vector3 Scatter(Vector3 direction, float degrees)
    {
        if (degrees <= 0f) return direction;
        var off = Random.insideUnitCircle * MathF.Tan(degrees * Mathf.Deg2Rad);
        var basis = Quaternion.LookRotation(direction);
        return (direction + basis * new Vector3(off.x, off.y, 0f)).normalized;
    }

    void BeginReload()
    {
        if (!Pistol.CanReload) return;
        _reloadEnd = Time.time + Pistol.ReloadSeconds;
        CombatSounds.Play(gameObject, CombatSounds.Reload, 0.8f);
        Debug.Log("Pistol: reloading");
    }

    void FinishReload()
    {
        _reloadEnd = 0f;
        int moved = Pistol.Reload();
        Debug.Log($"Pistol: reloaded {moved} rounds, {Pistol.Magazine} in the magazine, {Pistol.Reserve} in reserve");
    }

    // ---- the over-the-shoulder view -----------------------------------------------------------

    /// <summary>Pitch of the aim in degrees, up positive (the follow camera's pitch is down positive).</summary>
    public float AimPitch => ViewCamera() is { } cam ? -cam.pitch : 0f;

    ThirdPersonCamera? ViewCamera()
    {
        if (_follow && _follow!.target == transform) return _follow;
        _follow = null;
        var main = Camera.main;
        if (main is not null && main.GetComponent<ThirdPersonCamera>() is { } f && f.target == transform) _follow = f;
        return _follow;
    }

    void BlendCamera(float dt)
    {
        var follow = ViewCamera();
        if (follow is null) return;
        float goal = IsAiming ? 1f : 0f;
        if (!_cameraTouched)
        {
            if (goal <= 0f) return;
            // Taken fresh each time the view leaves its rest, so other owners' settings are kept.
            _baseDistance = follow.distance;
            _basePivot = follow.pivotOffset;
            _baseFov = follow.GetComponent<Camera>()?.fieldOfView ?? 60f;
            _cameraTouched = true;
        }
        AimBlend = Mathf.MoveTowards(AimBlend, goal, AimBlendSpeed * Math.Max(dt, 0f));
        float k = AimBlend * AimBlend * (3f - 2f * AimBlend);
        var shoulder = Quaternion.Euler(0f, follow.yaw, 0f) * AimShoulder;
        follow.distance = Mathf.Lerp(_baseDistance, AimDistance, k);
        follow.pivotOffset = Vector3.Lerp(_basePivot, shoulder, k);
        if (follow.GetComponent<Camera>() is { } lens) lens.fieldOfView = Mathf.Lerp(_baseFov, _baseFov - AimFovDrop, k);
        if (AimBlend <= 0f) RestoreCamera();
    }

    void RestoreCamera()
    {
        IsAiming = false;
        AimBlend = 0f;
        if (!_cameraTouched) return;
        _cameraTouched = false;
        if (ViewCamera() is not { } follow) return;
        follow.distance = _baseDistance;
        follow.pivotOffset = _basePivot;
        if (follow.GetComponent<Camera>() is { } lens) lens.fieldOfView = _baseFov;
    }

    // Asked every frame: a plain loop, no query objects.
    bool HasParameter(string name)
    {
        if (_animator is not { runtimeAnimatorController: { } c }) return false;
        foreach (var p in c.parameters) if (p.name == name) return true;
        return false;
    }
}
