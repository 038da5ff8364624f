namespace Ironyard.Game.Vehicles;

/// <summary>
/// The character that gets into cars: a left click on the floor walks it there, a right click on
/// a car walks it to that car's nearest entry point and in; inside, a right click gets it out.
/// Its animation states (<see cref="GetInVehicle"/>, <see cref="InsideVehicle"/>,
/// <see cref="GetOutVehicle"/>) snap it to the seat, swing the door and let it go again.
/// </summary>
public class PhysicsCharacterController : Component
{
    public const float WalkSpeed = 2.6f;
    public const float ArriveDistance = 0.5f;
    /// <summary>How far the body slides from the door into its seat.</summary>
    public const float SeatInset = 0.8f;
    /// <summary>The door animator's parameter for an open door.</summary>
    public const string DoorOpenParameter = "Open";

    public Animator? animator;
    public CharacterController? physicsController;
    public bool wasAttacking, stop;
    public float rotateSpeed = 20f;
    public Vector3 movementTargetPosition;
    public Vector3 attackPos;
    public Vector3 lookAtPos;
    public float gravity = 5f;
    public CarModelControl[] cars = Array.Empty<CarModelControl>();
    public CarModelControl? targetCar;
    public bool usingCar, insideVehicle;
    public int entryPoint = -1;
    public RaycastHit hit;
    public Ray ray;
    public bool rightButtonDown;

    Transform? _model;
    float _seatBlend;
    float _fall;

    /// <summary>The entry point the character is using or heading for, if any.</summary>
    public EntryPoint? CurrentEntry =>
        targetCar && entryPoint >= 0 && entryPoint < targetCar!.entryPoints.Length ? targetCar.entryPoints[entryPoint] : null;

    protected override void Start()
    {
        animator ??= GetComponentInChildren<Animator>();
        physicsController ??= GetComponent<CharacterController>();
        _model = transform.Find("Model");
        movementTargetPosition = transform.position;
        lookAtPos = transform.position + transform.forward * 2f;
    }

    protected override void Update()
    {
        bool alt = Input.GetKey(KeyCode.LeftAlt);
        var cam = Camera.main;

        if (!usingCar && Input.GetMouseButton(0) && !alt && cam && CastFloor(cam!))
        {
            movementTargetPosition = hit.point;
            targetCar = null;
            entryPoint = -1;
            stop = wasAttacking = false;
        }

        if (Input.GetMouseButton(1) && !alt && !rightButtonDown)
        {
            rightButtonDown = true;
            if (insideVehicle) BeginGetOut();
            else if (!usingCar && cam) PickCar(cam!);
        }
        if (!Input.GetMouseButton(1)) rightButtonDown = false;

        if (!usingCar)
        {
            var to = Flat(movementTargetPosition - transform.position);
            bool arrived = to.magnitude < ArriveDistance;
            if (arrived && CurrentEntry is { } entry && entry.entryPoint) Enter(entry);
            else Walk(to, arrived);
        }
        UpdateSeat();
    }

    bool CastFloor(Camera cam)
    {
        ray = cam.ScreenPointToRay(Input.mousePosition);
        return Physics.Raycast(ray, out hit, 500f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
               && hit.collider.GetComponentInParent<CarModelControl>() is null;
    }

    /// <summary>The car under the pointer becomes the target, and its entry point nearest to the character the way in.</summary>
    void PickCar(Camera cam)
    {
        ray = cam.ScreenPointToRay(Input.mousePosition);
        CarModelControl? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var car in cars)
        {
            if (!car) continue;
            var mesh = car.collider ? car.collider : car.GetComponent<MeshCollider>();
            if (!mesh || !mesh!.enabled || !mesh.Raycast(ray, out var h, 500f) || h.distance >= bestDistance) continue;
            best = car;
            bestDistance = h.distance;
            hit = h;
        }
        if (best is not null) Approach(best);
    }

    /// <summary>Heads for the nearest car of <see cref="cars"/> within <paramref name="range"/>, as a click on it would; false when none is that near.</summary>
    public bool ApproachNearestCar(float range = 12f)
    {
        if (usingCar) return false;
        CarModelControl? best = null;
        float bestDistance = range;
        foreach (var car in cars)
        {
            if (!car) continue;
            foreach (var e in car.entryPoints)
            {
                if (e?.entryPoint is null || !e.entryPoint) continue;
                float d = Vector3.Distance(e.entryPoint.position, transform.position);
                if (d < bestDistance) { bestDistance = d; best = car; }
            }
        }
        if (best is null) return false;
        Approach(best);
        return true;
    }

    /// <summary>Starts getting out, as a right click inside does; false when not inside a vehicle.</summary>
    public bool GetOut()
    {
        if (!insideVehicle) return false;
        BeginGetOut();
        return true;
    }

    void Approach(CarModelControl best)
    {
        int nearest = -1;
        float nearestDistance = float.PositiveInfinity;
        for (int i = 0; i < best.entryPoints.Length; i++)
        {
            var e = best.entryPoints[i];
            if (e?.entryPoint is null || !e.entryPoint) continue;
            float d = Vector3.Distance(e.entryPoint.position, transform.position);
            if (d < nearestDistance) { nearestDistance = d; nearest = i; }
        }
        if (nearest < 0)
        {
            Debug.LogWarning($"{best.name} has no entry point to get in by.");
            return;
        }
        targetCar = best;
        entryPoint = nearest;
        movementTargetPosition = best.entryPoints[nearest].entryPoint!.position;
        stop = wasAttacking = false;
    }

    void Enter(EntryPoint entry)
    {
        var car = targetCar!;
        var at = entry.entryPoint!;
        transform.SetPositionAndRotation(at.position, at.rotation);
        if (physicsController) physicsController!.enabled = false;
        transform.rotation = Quaternion.LookRotation(at.forward, car.transform.up);
        transform.SetParent(car.transform, true);
        usingCar = insideVehicle = true;
        stop = true;
        _fall = 0f;

        if (animator)
        {
            animator!.SetBool("Idling", true);
            animator.SetInteger("VehicleType", car.vehicleType);
            animator.SetBool("GetIn", true);
            animator.SetFloat("SeatHeight", entry.seatHeight);
            animator.SetBool("Left", entry.leftSide);
        }
        if (entry.hasDoor)
        {
            if (entry.animator) entry.animator!.SetBool(DoorOpenParameter, true);
            else StartDoor(entry, exit: false);
        }
        if (entry.driver)
        {
            var motor = car.carMotor ? car.carMotor : car.GetComponent<CarMotor>();
            if (motor) motor!.hasDriver = true;
            animator?.SetBool("Driver", true);
        }
        Debug.Log($"{name} gets into {car.name} ({(entry.driver ? "driver" : "passenger")} seat).");
    }

    void BeginGetOut()
    {
        animator?.SetBool("GetIn", false);
        var entry = CurrentEntry;
        if (entry is { hasDoor: true } && entry.animator) entry.animator!.SetBool(DoorOpenParameter, false);
    }

    /// <summary>Starts a door swing along the entry's curve (the car plays it after its updates).</summary>
    public static void StartDoor(EntryPoint entry, bool exit)
    {
        entry.startTime = Time.time;
        var curve = exit ? entry.exitCurve : entry.enterCurve;
        if (entry.curveDuration <= 0f && curve.length > 0) entry.curveDuration = curve[curve.length - 1].time;
        entry.enter = !exit;
        entry.exit = exit;
    }

    /// <summary>The seat release: on foot again beside the door, the car parked and driverless.</summary>
    public void Release()
    {
        var car = targetCar;
        transform.SetParent(null, true);
        var fwd = Flat(transform.forward);
        transform.rotation = fwd.magnitude > 0.00001f ? Quaternion.LookRotation(fwd) : Quaternion.identity;
        if (physicsController) physicsController!.enabled = true;
        insideVehicle = false;
        usingCar = false;
        stop = false;
        entryPoint = -1;
        movementTargetPosition = transform.position;
        animator?.SetBool("Driver", false);
        if (car)
        {
            var motor = car!.carMotor ? car.carMotor : car.GetComponent<CarMotor>();
            if (motor)
            {
                motor!.parked = true;
                motor.hasDriver = false;
            }
            Debug.Log($"{name} gets out of {car.name}.");
        }
    }

    void Walk(Vector3 to, bool arrived)
    {
        animator?.SetBool("Idling", arrived);
        var motion = Vector3.zero;
        if (!arrived && !stop)
        {
            motion = to.normalized * Math.Min(WalkSpeed * Time.deltaTime, to.magnitude);
            transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(to), Time.deltaTime * rotateSpeed);
        }
        if (!physicsController || !physicsController!.enabled)
        {
            transform.position += motion;
            return;
        }
        _fall = physicsController.isGrounded ? gravity : _fall + gravity * Time.deltaTime * 4f;
        physicsController.Move(motion + Vector3.down * (_fall * Time.deltaTime));
    }

    /// <summary>Slides the body from the door into the seat while getting in, and back out while getting out.</summary>
    void UpdateSeat()
    {
        if (!_model) return;
        var entry = CurrentEntry;
        bool seated = usingCar && animator && animator!.GetBool("GetIn");
        _seatBlend = Mathf.MoveTowards(_seatBlend, seated ? 1f : 0f, Time.deltaTime / 0.7f);
        float side = entry is null ? 0f : entry.leftSide ? SeatInset : -SeatInset;
        float lift = entry?.seatHeight ?? 0f;
        float k = Mathf.SmoothStep(0f, 1f, _seatBlend);
        _model!.localPosition = new Vector3(side * k, _modelRestY + lift * k, 0f);
    }

    float _modelRestY = float.NaN;

    protected override void Awake()
    {
        var model = transform.Find("Model");
        _modelRestY = model ? model!.localPosition.y : 0f;
    }

    static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);
}
