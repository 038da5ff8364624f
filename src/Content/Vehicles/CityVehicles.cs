using Ironyard.Game.Levels;
using Ironyard.Game.Vehicles;
using Ironyard.Kits.Driving;
using VehicleKind = Ironyard.Kits.TouchInput.VehicleKind;

namespace Ironyard.Content.Vehicles;

/// <summary>
/// The vehicles parked about the city and the wiring that makes any built vehicle drivable by
/// the on-foot player: the kit's driving action on the player, the kit vehicle on cars and the
/// aircraft, the game's record of what the player drives, and a crash that throws the rider off.
/// </summary>
public static class CityVehicles
{
    public const string RootName = "Vehicles";

    /// <summary>Stunt cars: by the start on Main Avenue, in the stunt park, at the petrol station.</summary>
    public static readonly (Vector3 At, float Yaw, int Paint)[] ParkedCars =
    {
        (new Vector3(30f, 0f, -9.6f), 90f, 0),
        (new Vector3(444f, 0f, 262f), 0f, 1),
        (new Vector3(452f, 0f, 262f), 0f, 2),
        (new Vector3(-52f, 0f, -132f), 90f, 3),
    };

    /// <summary>The four bikes in a row on the Main Avenue pavement, a step from the start.</summary>
    public static readonly (BikeKind Kind, Vector3 At, float Yaw)[] ParkedBikes =
    {
        (BikeKind.Motocross, new Vector3(40f, 0f, 9.8f), 90f),
        (BikeKind.Moped, new Vector3(43f, 0f, 9.8f), 90f),
        (BikeKind.Chopper, new Vector3(46f, 0f, 9.8f), 90f),
        (BikeKind.Bicycle, new Vector3(49f, 0f, 9.8f), 90f),
    };

    /// <summary>The plane waits on the airfield apron, nose east along the taxiway.</summary>
    public static readonly (Vector3 At, float Yaw) ParkedPlane = (new Vector3(20f, 0f, 556f), 90f);

    /// <summary>Builds every parked vehicle of the city under one root.</summary>
    public static GameObject Place()
    {
        var root = new GameObject(RootName);
        foreach (var (at, yaw, paint) in ParkedCars) Spawn(VehicleKind.Car, at, yaw, paint)?.transform.SetParent(root.transform, true);
        foreach (var (kind, at, yaw) in ParkedBikes) SpawnBike(kind, at, yaw).transform.SetParent(root.transform, true);
        Spawn(VehicleKind.Aircraft, ParkedPlane.At, ParkedPlane.Yaw)?.transform.SetParent(root.transform, true);
        // The cars double the world's gravity; the next scene gets back what this one found.
        root.AddComponent<GravityKeeper>();
        if (!_holdHooked)
        {
            _holdHooked = true;
            GamePlayManager.PlayerHeld += HoldVehicle;
            GamePlayManager.PlayerReleased += ReleaseVehicle;
        }
        Debug.Log($"Vehicles parked: {ParkedCars.Length} cars, {ParkedBikes.Length} bikes, 1 plane");
        return root;
    }

    static bool _holdHooked;

    /// <summary>The level is over: what the player drives stops under the result popup instead of rolling on.</summary>
    static void HoldVehicle()
    {
        if (PlayerVehicle.Current?.GetComponent<Rigidbody>() is not { isKinematic: false } body) return;
        body.velocity = Vector3.zero;
        body.angularVelocity = Vector3.zero;
        if (body.GetComponent<CarMotor>() is { } motor) motor.parked = true;
    }

    /// <summary>The lost level goes on: the held car drives again.</summary>
    static void ReleaseVehicle()
    {
        if (PlayerVehicle.Current?.GetComponent<CarMotor>() is { } motor) motor.parked = false;
    }

    /// <summary>A drivable vehicle of the kind, standing on whatever is under the point.</summary>
    public static GameObject? Spawn(VehicleKind kind, Vector3 at, float yaw) => Spawn(kind, at, yaw, 0);

    public static GameObject? Spawn(VehicleKind kind, Vector3 at, float yaw, int paint)
    {
        var ground = Ground(at);
        switch (kind)
        {
            case VehicleKind.Car:
            {
                var car = StuntCarBuilder.Build(ground, yaw, paint);
                WireKitVehicle(car, VehicleKind.Car);
                return car;
            }
            case VehicleKind.Aircraft:
            {
                var plane = AircraftBuilder.Build(ground, yaw);
                WireKitVehicle(plane, VehicleKind.Aircraft);
                return plane;
            }
            case VehicleKind.Bike:
                return SpawnBike(BikeKind.Motocross, at, yaw);
            default:
                Debug.LogWarning($"No vehicle of kind {kind} to build");
                return null;
        }
    }

    public static GameObject SpawnBike(BikeKind kind, Vector3 at, float yaw)
    {
        var bike = BikeBuilder.Build(kind, Ground(at), yaw);
        WireBike(bike);
        return bike;
    }

    /// <summary>The ground height under a point (kerbs and decks included), so a vehicle stands on it.</summary>
    static Vector3 Ground(Vector3 at)
    {
        Physics.SyncTransforms();
        if (Physics.Raycast(new Vector3(at.x, at.y + 20f, at.z), Vector3.down, out var hit, 40f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            return new Vector3(at.x, hit.point.y + 0.02f, at.z);
        return at;
    }

    /// <summary>Cars and the plane: the kit's vehicle takes the driver, the motor drives only while someone sits in it.</summary>
    public static DrivableVehicle WireKitVehicle(GameObject vehicle, VehicleKind kind)
    {
        var motor = vehicle.GetComponent<CarMotor>()!;
        var control = vehicle.GetComponent<CarModelControl>();
        var kit = vehicle.GetComponent<DrivableVehicle>() ?? vehicle.AddComponent<DrivableVehicle>();
        kit.Kind = kind;
        if (kind == VehicleKind.Car) vehicle.AddComponent<Ironyard.Game.Controls.CarHorn>();
        var driverDoor = control?.entryPoints.FirstOrDefault(e => e.driver) ?? control?.entryPoints.FirstOrDefault();
        var seat = new GameObject("Seat");
        seat.transform.SetParent(vehicle.transform, false);
        float seatHeight = driverDoor?.seatHeight ?? 0.5f;
        float side = driverDoor?.entryPoint is { } door ? MathF.Sign(door.localPosition.x) : -1f;
        seat.transform.localPosition = kind == VehicleKind.Aircraft ? new Vector3(0f, seatHeight - 0.55f, 0.9f) : new Vector3(side * 0.38f, seatHeight - 0.45f, -0.1f);
        kit.Seat = seat.transform;
        kit.ExitOffset = driverDoor?.entryPoint is { } stand ? new Vector3(stand.localPosition.x, 0f, stand.localPosition.z) : new Vector3(-1.6f, 0f, 0f);
        kit.HalfLength = kind == VehicleKind.Aircraft ? 4f : 2.3f;
        kit.Height = kind == VehicleKind.Aircraft ? 2.4f : 1.4f;
        kit.CameraDistance = kind == VehicleKind.Aircraft ? 14f : 8f;
        Area(vehicle);
        kit.onDriving.AddListener(() =>
        {
            motor.hasDriver = true;
            if (driverDoor is not null && driverDoor.hasDoor)
            {
                driverDoor.startTime = Time.time;
                driverDoor.enter = true;
            }
            PlayerVehicle.Enter(vehicle, kind, () => motor.jumpDistance, () => motor.wheelsUp);
        });
        kit.onExit.AddListener(() =>
        {
            motor.hasDriver = false;
            motor.parked = true;
            // The speed reading only updates with a driver: an empty plane must not keep its take-off lift.
            motor.velocity = 0f;
            if (driverDoor is not null && driverDoor.hasDoor)
            {
                driverDoor.startTime = Time.time;
                driverDoor.exit = true;
            }
            PlayerVehicle.Exit();
        });
        return kit;
    }

    /// <summary>Bikes: the record of the rider, no stand-in rider figure, and a crash that throws the player off.</summary>
    public static void WireBike(GameObject bike)
    {
        var other = bike.GetComponent<OtherVehicleController>()!;
        var figure = bike.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.name == "RiderFigure");
        // The player sits on the bike itself; the bike's own figure would sit inside them.
        figure?.gameObject.SetActive(false);
        Area(bike);
        other.onDriving.AddListener(() => PlayerVehicle.Enter(bike, VehicleKind.Bike));
        other.onExit.AddListener(PlayerVehicle.Exit);
        bike.AddComponent<BikeCrashDrop>();
    }

    /// <summary>
    /// The vehicle's parts go on the vehicle layer, so the chase camera's wall ray passes through
    /// the vehicle it follows (and its rider's sensors); the reach volume stays out of rays altogether.
    /// </summary>
    static void Area(GameObject vehicle)
    {
        LayerMask.SetLayerName(VehicleLayer, VehicleLayerName);
        foreach (var t in vehicle.GetComponentsInChildren<Transform>(true))
            t.gameObject.layer = t.gameObject.CompareTag(VehicleDrivingAction.VehicleAreaTag) ? IgnoreRaycastLayer : VehicleLayer;
    }

    public const int IgnoreRaycastLayer = 2;
    public const int VehicleLayer = GarageScene.VehicleLayer;
    public const string VehicleLayerName = GarageScene.VehicleLayerName;
}

/// <summary>
/// A crash throws the rider off: the player steps off beside the bike a moment after it, and
/// the bike is stood back on its wheels where it lies, ready to ride again.
/// </summary>
public sealed class BikeCrashDrop : Component
{
    public const float DropDelay = 0.5f, RightDelay = 1.5f, Grace = 2f;
    /// <summary>Rights the ridden bike at once when it has crashed or leans further than it rides (F is getting off in the city).</summary>
    public const KeyCode RightItKey = KeyCode.T;
    TipOverWatch? _tip;

    /// <summary>True while the bike can be put back on its wheels with <see cref="RightItKey"/>.</summary>
    public bool CanRight => _crash is not null && (_crash.isCrashed || (_tip is not null && _tip.IsTipped));
    float _graceUntil;

    CrashController? _crash;
    OtherVehicleController? _other;
    float _crashedAt = -1f;
    bool _dropped;

    protected override void Start()
    {
        _crash = GetComponent<CrashController>();
        _other = GetComponent<OtherVehicleController>();
        _tip = GetComponent<TipOverWatch>();
    }

    protected override void Update()
    {
        if (!_crash || !_other) return;
        // Just stood up: still touching what it hit, it gets a moment to ride clear.
        if (_crash!.isCrashed && Time.time < _graceUntil) _crash.isCrashed = false;
        if (_other!.IsOn && CanRight && Input.GetKeyDown(RightItKey))
        {
            Debug.Log($"{name} righted by its rider");
            StandUp();
            _crashedAt = -1f;
            _dropped = false;
            return;
        }
        if (!_crash!.isCrashed)
        {
            _crashedAt = -1f;
            _dropped = false;
            return;
        }
        if (_crashedAt < 0f)
        {
            _crashedAt = Time.time;
            var at = transform.position;
            Debug.Log($"{name} crashed at ({at.x:F0}, {at.y:F1}, {at.z:F0})");
        }
        if (!_dropped && _other!.IsOn && Time.time - _crashedAt >= DropDelay)
        {
            _dropped = true;
            var drive = Object.FindObjectOfType<DriveVehicles>();
            if (drive is not null && drive.DrivenOtherVehicle == _other) drive.ExitOtherVehicle();
        }
        // Left lying, it stands up after a moment; got back on at once, it stands up under the rider.
        if (_dropped && (_other!.IsOn || Time.time - _crashedAt >= RightDelay)) StandUp();
    }

    void StandUp()
    {
        var body = GetComponent<Rigidbody>();
        transform.rotation = Quaternion.Euler(0f, transform.eulerAngles.y, 0f);
        transform.position += Vector3.up * 0.6f;
        if (body is not null)
        {
            body.velocity = Vector3.zero;
            body.angularVelocity = Vector3.zero;
        }
        _crash!.isCrashed = false;
        _graceUntil = Time.time + Grace;
        Debug.Log($"{name} stood back up");
    }
}

/// <summary>Keeps the gravity the scene found and gives it back when the scene goes.</summary>
public sealed class GravityKeeper : Component
{
    Vector3 _gravity;

    protected override void Awake() => _gravity = Physics.gravity;

    protected override void OnDestroy() => Physics.gravity = _gravity;
}
