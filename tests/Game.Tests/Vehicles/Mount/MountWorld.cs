/*
 * Builds the scene that vehicle mounting tests run in and records what happens there. The
 * constructor lays the ground, builds the player, attaches the driving action and turns its four
 * start and end events into strings in `Events`, so a test can check which were raised and in what
 * order. Tests then place vehicles through the static builders, send key presses with `PressEnter`
 * and read the player's position from `Feet`. The engine harness is a field initialiser, so it
 * exists before the constructor body creates any object, and `Dispose` must run to end it.
 */
using Ironyard.Game.Vehicles;
using Ironyard.Kits;
using Ironyard.Kits.Driving;

namespace Ironyard.Game.Tests.Vehicles.Mount;

/// <summary>
/// A flat ground, the kit player with the driving action, and small test vehicles: a box body
/// with an <see cref="OtherVehicleController"/> (bike-like) or a <see cref="DrivableVehicle"/>
/// (car-like), each with a "VehicleArea" volume 1.5 m beyond its body.
/// </summary>
sealed class MountWorld : IDisposable
{
    public readonly EngineHarness H = new(dt: 0.02f);
    public readonly GameObject Player;
    public readonly DriveVehicles Drive;
    public readonly ThirdPersonCharacter Character;
    public readonly List<string> Events = new();

    public MountWorld(Vector3 playerAt)
    {
        // The box is 1 m thick and centred at -0.5, so its top face lies at y = 0.
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        Player = PlayerKit.Build(playerAt);
        Character = Player.GetComponent<ThirdPersonCharacter>()!;
        Drive = DriveVehicles.AttachTo(Player);
        Drive.OnPlayerOtherVehical_Start_Drive.AddListener(() => Events.Add("other start"));
        Drive.OnPlayerOtherVehical_End_Drive.AddListener(() => Events.Add("other end"));
        Drive.OnPlayerVehical_Start_Drive.AddListener(() => Events.Add("kit start"));
        Drive.OnPlayerVehical_End_Drive.AddListener(() => Events.Add("kit end"));
    }

    public static GameObject Box(string name, Vector3 center, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A 0.6 × 1 × 2 m box body standing on the ground at <paramref name="at"/> (its centre 0.5 up).</summary>
    public static GameObject VehicleBody(string name, Vector3 at, float yaw, Vector3 size)
    {
        var go = new GameObject(name);
        // The root sits at the body's centre, half a height above `at`: a car 1.4 m high placed at
        // y = 0 has its root at 0.7 and its underside on the ground.
        go.transform.position = at + Vector3.up * (size.y / 2f);
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        // The size goes on this child and not on the root, which would otherwise stretch the area
        // and the seat as well.
        body.transform.localScale = size;
        body.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 150f;
        var area = new GameObject("Area") { tag = VehicleDrivingAction.VehicleAreaTag };
        area.transform.SetParent(go.transform, false);
        // The added size is split between two sides. A 0.6 × 1 × 2 bike gets a 3.6 × 2 × 5 volume,
        // which reaches 1.5 m beyond each side and 0.5 m above and below.
        area.transform.localScale = size + new Vector3(3f, 1f, 3f);
        area.AddComponent<BoxCollider>().isTrigger = true;
        var seat = new GameObject("Seat");
        seat.transform.SetParent(go.transform, false);
        // Half a height above the centre is the top of the body.
        seat.transform.localPosition = new Vector3(0f, size.y / 2f, 0f);
        return go;
    }

    public static OtherVehicleController Bike(Vector3 at, float yaw = 0f)
    {
        var go = VehicleBody("TestBike", at, yaw, new Vector3(0.6f, 1f, 2f));
        var v = go.AddComponent<OtherVehicleController>();
        v.InverseKinematicTargetPositions.PlayerLocation = go.transform.Find("Seat");
        return v;
    }

    public static DrivableVehicle Car(Vector3 at, float yaw = 0f)
    {
        var go = VehicleBody("TestCar", at, yaw, new Vector3(1.8f, 1.4f, 4f));
        var v = go.AddComponent<DrivableVehicle>();
        v.Seat = go.transform.Find("Seat");
        // These two repeat the body size passed above, half of 4 m and 1.4 m, and have to change
        // with it.
        v.HalfLength = 2f;
        v.Height = 1.4f;
        go.GetComponent<Rigidbody>()!.isKinematic = true; // parked
        return v;
    }

    /// <summary>Presses the enter button for one frame.</summary>
    public void PressEnter(KeyCode key = KeyCode.F)
    {
        // The second step runs with the key up, so a following call counts as a new press and not
        // as a held key.
        VirtualInput.Press(key);
        H.Step();
        VirtualInput.Release(key);
        H.Step();
    }

    public Vector3 Feet => Player.transform.position;

    public void Dispose()
    {
        // Key state is static and outlives this object, so a key left down could carry over into
        // the next test.
        VirtualInput.ReleaseAll();
        H.Dispose();
    }
}
