using Ironyard.Content.Vehicles;
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Car;

/// <summary>
/// A flat test ground on the real physics at the fixed step, with a vehicle built by its
/// prefab builder and the controls pressed as virtual keys, as the player's would be.
/// </summary>
public sealed class DriveWorld : IDisposable
{
    public readonly EngineHarness H;
    public GameObject Vehicle = null!;
    public CarMotor Motor = null!;
    public Rigidbody Body = null!;

    /// <param name="frameDt">The frame delta; the physics steps stay at 0.02 s, so other deltas give frames of zero, one or two steps.</param>
    public DriveWorld(float groundSize = 3000f, float frameDt = 0.02f)
    {
        H = new EngineHarness(dt: frameDt);
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(groundSize, 2f, groundSize);
    }

    public DriveWorld Car(Vector3 position, float yaw = 0f, bool driver = true)
    {
        Use(StuntCarBuilder.Build(position, yaw));
        Motor.hasDriver = driver;
        return this;
    }

    public DriveWorld Plane(Vector3 position, float yaw = 0f)
    {
        Use(AircraftBuilder.Build(position, yaw));
        Motor.hasDriver = true;
        return this;
    }

    void Use(GameObject vehicle)
    {
        Vehicle = vehicle;
        Motor = vehicle.GetComponent<CarMotor>()!;
        Body = vehicle.GetComponent<Rigidbody>()!;
    }

    /// <summary>Lets the vehicle settle on its springs.</summary>
    public void Settle(float seconds = 1.5f) => H.Advance(seconds);

    public float SpeedKmh => Body.velocity.magnitude * 3.6f;
    public float ForwardKmh => Vector3.Dot(Body.velocity, Vehicle.transform.forward) * 3.6f;
    public Vector3 Position => Body.position;
    public float Upness => Vector3.Dot(Vehicle.transform.up, Vector3.up);

    public void Hold(params KeyCode[] keys) { foreach (var k in keys) VirtualInput.Press(k); }
    public void Release(params KeyCode[] keys) { foreach (var k in keys) VirtualInput.Release(k); }

    /// <summary>Steps until the condition holds; the seconds it took, or NaN if it never did.</summary>
    public float SecondsUntil(Func<bool> condition, float limit)
    {
        int frames = 0, max = (int)(limit / H.Dt);
        while (!condition())
        {
            if (frames++ >= max) return float.NaN;
            H.Step();
        }
        return frames * H.Dt;
    }

    public void Dispose()
    {
        VirtualInput.ReleaseAll();
        H.Dispose();
    }
}
