using Ironyard.Kits.TouchInput;

namespace Ironyard.Kits.Driving;

/// <summary>
/// The character kit's vehicle-driving action. It finds vehicles through the reach trigger
/// (<see cref="VehicleReach"/>) among colliders tagged <see cref="VehicleAreaTag"/>, and on the
/// enter button (F, pad Y) seats the character in a <see cref="DrivableVehicle"/> or puts it back
/// on its feet beside it. Seated, the character's locomotion is off, its capsule is out of the
/// physics world, it rides in the seat with a seated pose and the follow camera watches the vehicle.
/// The character follows the seat rather than becoming its child, so a vehicle that is destroyed
/// under it leaves it standing instead of taking it along.
/// The seated state (<see cref="BeginDriving"/>, <see cref="EndDriving"/>) is open to extensions
/// that drive vehicles of their own.
/// </summary>
public class VehicleDrivingAction : Component
{
    public const string VehicleAreaTag = "VehicleArea";
    /// <summary>Enter and leave: F on the keyboard, Y on the pad.</summary>
    public const KeyCode DefaultEnterKey = KeyCode.F, DefaultEnterButton = KeyCode.JoystickButton3;
    /// <summary>Seconds after stepping off before the character walks again and takes its item back.</summary>
    public const float EnableMoveDelay = 0.1f, ReenablePhysicDelay = 0.2f;

    public KeyCode enterKey = DefaultEnterKey;
    public KeyCode enterButton = DefaultEnterButton;

    /// <summary>The character's footstep sounds, silenced while seated.</summary>
    public Component? FootstepSoundsToDisable;
    public CharacterRagdoll? Ragdoller;
    /// <summary>A kit vehicle in reach (or authored, with <see cref="DriveSelectedVehicleOnStart"/>).</summary>
    public DrivableVehicle? VehicleToDrive;
    public SceneEvent OnPlayerVehical_Start_Drive = new();
    public SceneEvent OnPlayerVehical_End_Drive = new();
    public bool UseDefaultInputsOnVehicleInteraction = true;
    public bool CheckVehiclesByTrigger = true;
    public bool DriveSelectedVehicleOnStart;
    public bool VehicleDrivableNearby;
    public bool IsDriving;

    /// <summary>Hand the follow camera to the vehicle while seated.</summary>
    public bool HandCameraToVehicle = true;
    /// <summary>What cameras should watch now: the vehicle (or its camera target) on mounting, the character on stepping off.</summary>
    public SceneEvent<Transform> OnCameraTargetChanged = new();
    /// <summary>Seconds after a dismount before the item comes back into the hands.</summary>
    public float ItemBackDelay = 0.6f;

    ThirdPersonCharacter? _character;
    CharacterController? _capsule;
    Animator? _animator;
    AnimatorController? _onFootController;
    VehicleReach? _reach;
    readonly List<Collider> _areas = new();
    readonly List<Collider> _ignored = new();
    Transform? _drivenRoot;
    Transform? _seat;
    DrivableVehicle? _kitDriven;
    int _itemBefore = -1;
    ThirdPersonCamera? _camera;
    Transform? _cameraTargetBefore;
    float _cameraDistanceBefore;
    Transform? _leftHand, _rightHand;
    Transform? _armL, _forearmL, _armR, _forearmR;

    /// <summary>The vehicle the character sits in, if any.</summary>
    public Transform? DrivenVehicle => IsDriving ? _drivenRoot : null;
    public DrivableVehicle? DrivenKitVehicle => IsDriving ? _kitDriven : null;
    public VehicleReach? Reach => _reach;
    /// <summary>The "VehicleArea" volumes the reach trigger overlaps now (while on foot).</summary>
    public IReadOnlyList<Collider> AreasInReach => _areas;

    protected override void Awake()
    {
        _character = GetComponent<ThirdPersonCharacter>();
        _capsule = GetComponent<CharacterController>();
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        Ragdoller ??= GetComponent<CharacterRagdoll>();
        _reach = GetComponentInChildren<VehicleReach>(true);
        var model = transform.Find(PlayerKit.ModelName) ?? transform;
        _armL = model.FindDeep(HumanoidRig.ArmL);
        _forearmL = model.FindDeep(HumanoidRig.ForearmL);
        _armR = model.FindDeep(HumanoidRig.ArmR);
        _forearmR = model.FindDeep(HumanoidRig.ForearmR);
    }

    protected override void Start()
    {
        if (DriveSelectedVehicleOnStart && VehicleToDrive) DriveVehicle();
    }

    protected override void Update()
    {
        DrivingUpdate();
        if (Ragdoller && Ragdoller!.IsRagdolled)
        {
            // A limp body cannot hold on to a kit vehicle.
            if (IsDriving) ExitVehicle();
            VehicleToDrive = null;
        }
        if (UseDefaultInputsOnVehicleInteraction && EnterPressed()) OnEnterPressed();
    }

    public bool EnterPressed() => Input.GetKeyDown(enterKey) || Input.GetKeyDown(enterButton);

    /// <summary>The enter button: leave the vehicle when seated, else take the one in reach.</summary>
    protected virtual void OnEnterPressed()
    {
        if (IsDriving) ExitVehicle();
        else DriveVehicle();
    }

    /// <summary>The kit's own per-frame work: the seated character keeps to its seat; a vehicle gone from under it sets it down.</summary>
    protected virtual void DrivingUpdate()
    {
        if (!IsDriving) return;
        if (_seat is null || !_seat.IsAlive || !_seat.gameObject.activeInHierarchy)
        {
            VehicleLost();
            return;
        }
        FollowSeat();
    }

    void FollowSeat()
    {
        if (_seat is null || !_seat.IsAlive) return;
        transform.SetPositionAndRotation(_seat.position, _seat.rotation);
    }

    /// <summary>The driven vehicle was destroyed or switched off: the character stands up where it is.</summary>
    protected virtual void VehicleLost()
    {
        var kit = _kitDriven;
        var feet = transform.position;
        if (ExitPlacement.TrySettle(feet, transform, Physics.DefaultRaycastLayers, out var settled)) feet = settled;
        Debug.Log("The vehicle went from under the driver; standing up where it was.");
        SetFootsteps(true);
        Invoke(nameof(enableMove), EnableMoveDelay);
        EndDriving(feet);
        _kitDriven = null;
        if (kit) kit!.IsOn = false;
        IsDriving = false;
        Invoke(nameof(ReenablePhysic), ReenablePhysicDelay);
        if (kit is not null) OnPlayerVehical_End_Drive.Invoke();
    }

    protected override void LateUpdate()
    {
        if (!IsDriving) return;
        // Vehicles moved in their own updates are caught up with before the cameras look.
        FollowSeat();
        // After the animator: the arms reach for the hand targets.
        ReachFor(_armL, _forearmL, _leftHand);
        ReachFor(_armR, _forearmR, _rightHand);
    }

    static void ReachFor(Transform? shoulder, Transform? elbow, Transform? target)
    {
        if (shoulder is null || target is null || !target.IsAlive) return;
        var dir = target.position - shoulder.position;
        if (dir.sqrMagnitude < 1e-6f) return;
        var along = shoulder.rotation * Vector3.down;
        shoulder.rotation = Quaternion.FromToRotation(along, dir.normalized) * shoulder.rotation;
        if (elbow is not null) elbow.localRotation = Quaternion.identity;
    }

    // ---- reach -------------------------------------------------------------------------

    /// <summary>A "VehicleArea" volume touched the reach trigger.</summary>
    public void AreaEntered(Collider area)
    {
        if (!CheckVehiclesByTrigger || IsDriving || !area) return;
        _areas.Remove(area);
        _areas.Add(area);
        SetReachFrom(area);
    }

    /// <summary>A "VehicleArea" volume left the reach trigger: the vehicle of another volume still touched takes its place.</summary>
    public void AreaLeft(Collider area)
    {
        if (!CheckVehiclesByTrigger || IsDriving) return;
        _areas.Remove(area);
        _areas.RemoveAll(a => !a || !a.gameObject.activeInHierarchy);
        if (_areas.Count > 0) SetReachFrom(_areas[^1]);
        else ClearReach();
    }

    /// <summary>Makes the vehicle of <paramref name="area"/> the one in reach.</summary>
    protected virtual void SetReachFrom(Collider area)
    {
        VehicleToDrive = area.GetComponentInParent<DrivableVehicle>();
        VehicleDrivableNearby = VehicleToDrive is not null;
    }

    protected virtual void ClearReach()
    {
        VehicleToDrive = null;
        VehicleDrivableNearby = false;
    }

    // ---- kit vehicles ------------------------------------------------------------------

    /// <summary>Seats the character in the kit vehicle in reach; nothing without one.</summary>
    public void DriveVehicle()
    {
        var v = VehicleToDrive;
        if (!v || IsDriving) return;
        SetFootsteps(false);
        BeginDriving(v!.transform, v.SeatTransform, v.SeatedClip, v.Kind, v.CameraTarget, v.CameraDistance, v.LeftHandTarget ?? v.SteerTarget, v.RightHandTarget ?? v.SteerTarget);
        _kitDriven = v;
        v.IsOn = true;
        v.onDriving.Invoke();
        OnPlayerVehical_Start_Drive.Invoke();
    }

    /// <summary>Steps out of the kit vehicle the character sits in, at a free point beside, behind or on top of it; stays in when there is none.</summary>
    public void ExitVehicle()
    {
        var v = _kitDriven;
        if (!IsDriving || !v) return;
        if (!v!.TryGetExitPosition(transform, out var feet))
        {
            Debug.Log($"Staying in '{v.name}': no room to step out beside, behind or on top of it.");
            return;
        }
        SetFootsteps(true);
        Invoke(nameof(enableMove), EnableMoveDelay);
        EndDriving(feet);
        _kitDriven = null;
        v.IsOn = false;
        v.onExit.Invoke();
        OnPlayerVehical_End_Drive.Invoke();
        Invoke(nameof(ReenablePhysic), ReenablePhysicDelay);
        IsDriving = false;
    }

    // ---- the seated state --------------------------------------------------------------

    /// <summary>
    /// Seats the character: locomotion off, capsule out of the physics world and ignoring the
    /// vehicle's colliders, hands free, kept on <paramref name="seat"/> playing
    /// <paramref name="clip"/>, the follow camera on <paramref name="cameraTarget"/> (the vehicle when
    /// empty), the pad bridge on the vehicle's key scheme. Sets <see cref="IsDriving"/>.
    /// </summary>
    protected void BeginDriving(Transform vehicle, Transform seat, string clip, VehicleKind kind, Transform? cameraTarget = null, float cameraDistance = 7f,
        Transform? leftHand = null, Transform? rightHand = null)
    {
        if (IsDriving) return;
        CancelInvoke(nameof(enableMove));
        CancelInvoke(nameof(ReenablePhysic));
        if (_character)
        {
            _character!.Halt();
            _character.inputEnabled = false;
            _character.enabled = false;
        }
        if (_capsule)
        {
            IgnoreVehicle(vehicle);
            _capsule!.detectCollisions = false;
        }
        SetReachActive(false);
        if (GetComponent<IItemSwitching>() is { } items)
        {
            _itemBefore = items.CurrentItemIndex;
            items.SwitchToItem(-1);
        }

        _seat = seat;
        FollowSeat();

        if (_animator)
        {
            _onFootController = _animator!.runtimeAnimatorController;
            _animator.runtimeAnimatorController = SeatedController(clip);
        }
        _leftHand = leftHand;
        _rightHand = rightHand;

        if (HandCameraToVehicle && FindFollowCamera() is { } cam)
        {
            _camera = cam;
            _cameraTargetBefore = cam.target;
            _cameraDistanceBefore = cam.distance;
            cam.target = cameraTarget ? cameraTarget : vehicle;
            cam.distance = cameraDistance;
        }
        if (GetComponent<PadBridge>() is { } bridge) bridge.Kind = kind;
        _drivenRoot = vehicle;
        IsDriving = true;
        OnCameraTargetChanged.Invoke(cameraTarget ? cameraTarget! : vehicle);
    }

    /// <summary>
    /// Puts the character back on its feet at <paramref name="feet"/>, upright and facing the way the
    /// vehicle faces: capsule solid again, the on-foot animation back, the camera back on the
    /// character, the item back after <see cref="ItemBackDelay"/>. Walking comes back with
    /// <see cref="enableMove"/>, the capsule meets the vehicle again with <see cref="ReenablePhysic"/>.
    /// </summary>
    protected void EndDriving(Vector3 feet)
    {
        var heading = _drivenRoot ? _drivenRoot!.eulerAngles.y : transform.eulerAngles.y;
        transform.SetPositionAndRotation(feet, Quaternion.Euler(0f, heading, 0f));
        _seat = null;

        if (_animator)
        {
            _animator!.runtimeAnimatorController = _onFootController;
            _onFootController = null;
        }
        _leftHand = _rightHand = null;
        if (GetComponent<PadBridge>() is { } bridge) bridge.Kind = VehicleKind.None;
        if (_capsule) _capsule!.detectCollisions = true;
        if (_character)
        {
            _character!.enabled = true;
            _character.Halt();
            _character.inputEnabled = false; // back with enableMove
        }
        // The reach refills from fresh overlaps: the vehicle left behind is in reach if the character stands by it.
        _areas.Clear();
        ClearReach();
        SetReachActive(true);

        if (_camera)
        {
            _camera!.target = _cameraTargetBefore ? _cameraTargetBefore : transform;
            _camera.distance = _cameraDistanceBefore;
            _camera.SnapBehindTarget();
        }
        _camera = null;
        _cameraTargetBefore = null;
        Invoke(nameof(switchToWepon), ItemBackDelay);
        OnCameraTargetChanged.Invoke(transform);
    }

    /// <summary>The character walks again (a delayed call after stepping off).</summary>
    public void enableMove()
    {
        if (_character && !IsDriving) _character!.inputEnabled = true;
    }

    /// <summary>The capsule meets the vehicles it drove again (a delayed call after stepping off).</summary>
    public void ReenablePhysic()
    {
        if (_capsule)
            foreach (var c in _ignored)
                if (c) Physics.IgnoreCollision(_capsule!, c, false);
        _ignored.Clear();
        _drivenRoot = null;
    }

    /// <summary>Takes the item back into the hands after a dismount.</summary>
    public virtual void switchToWepon()
    {
        if (IsDriving) return;
        if (GetComponent<IItemSwitching>() is { } items) items.SwitchToItem(_itemBefore >= 0 ? _itemBefore : 1);
    }

    void IgnoreVehicle(Transform vehicle)
    {
        foreach (var c in vehicle.GetComponentsInChildren<Collider>(true))
        {
            if (c is CharacterController || c.isTrigger) continue;
            Physics.IgnoreCollision(_capsule!, c, true);
            _ignored.Add(c);
        }
    }

    protected void SetFootsteps(bool on)
    {
        if (FootstepSoundsToDisable) FootstepSoundsToDisable!.enabled = on;
    }

    void SetReachActive(bool on)
    {
        _reach ??= GetComponentInChildren<VehicleReach>(true);
        if (_reach && _reach!.GetComponent<Collider>() is { } c) c.enabled = on;
    }

    ThirdPersonCamera? FindFollowCamera()
    {
        var main = Camera.main;
        if (main && main!.GetComponent<ThirdPersonCamera>() is { } follow && follow.target == transform) return follow;
        foreach (var f in FindObjectsOfType<ThirdPersonCamera>())
            if (f.target == transform) return f;
        return null;
    }

    static AnimatorController SeatedController(string clip)
    {
        var c = new AnimatorController("Seated");
        c.AddState("Seated", string.IsNullOrEmpty(clip) ? ProceduralPoses.Drive : clip);
        return c;
    }
}
