/*
 * Gives bike tests a ready physics scene: the constructor starts the harness and lays the ground,
 * Ride adds a running bike, and Hold and Release drive it through virtual keys while the test
 * steps H. Gravity and the virtual keys are global state, so Dispose must run to put them back
 * before another test uses them.
 */
using Ironyard.Content.Vehicles;
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Bike;

/// <summary>A flat ground on the real physics at the fixed step, with bikes and walls built on it and keys held virtually.</summary>
public sealed class BikeWorld : IDisposable
{
    public readonly EngineHarness H;
    /// <summary>
    /// Remembers the keys pressed through Hold, so that ReleaseAll can let go of them without the
    /// test listing them again.
    /// </summary>
    readonly HashSet<KeyCode> _held = new();

    public BikeWorld(float dt = 0.02f, Vector3? gravity = null)
    {
        H = new EngineHarness(dt: dt, physics: true);
        Physics.gravity = gravity ?? new Vector3(0f, -9.81f, 0f);
        var ground = new GameObject("Ground");
        // The box is 1 m high and centred at −0.5, which puts its top at y = 0, the height at
        // which bikes are built.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(4000f, 1f, 4000f);
    }

    /// <summary>A built bike switched on for riding, settled on its wheels.</summary>
    public GameObject Ride(BikeKind kind, Vector3 at = default, float yaw = 0f, int settleFrames = 25)
    {
        // Build leaves the bike parked and kinematic, so it has to be switched on before the
        // settling frames. The default 25 frames are 0.5 s at the standard step.
        var bike = BikeBuilder.Build(kind, at, yaw);
        BikeBuilder.StartRiding(bike);
        H.Step(settleFrames);
        return bike;
    }

    /// <summary>
    /// The default tag is one that built bikes list in crashTag; pass another tag for an obstacle
    /// that should not match it.
    /// </summary>
    public static GameObject Wall(Vector3 centre, Vector3 size, float yaw = 0f, string tag = "Wall")
    {
        var wall = new GameObject("Wall") { tag = tag };
        wall.transform.position = centre;
        wall.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        wall.AddComponent<BoxCollider>().size = size;
        return wall;
    }

    public void Hold(params KeyCode[] keys)
    {
        foreach (var k in keys) { VirtualInput.Press(k); _held.Add(k); }
    }

    public void Release(params KeyCode[] keys)
    {
        foreach (var k in keys) { VirtualInput.Release(k); _held.Remove(k); }
    }

    public void ReleaseAll()
    {
        // Goes straight to VirtualInput and clears the set afterwards, so the set is not changed
        // while it is being enumerated.
        foreach (var k in _held) VirtualInput.Release(k);
        _held.Clear();
    }

    /// <summary>Roll in degrees from upright, −180..180.</summary>
    public static float Roll(GameObject bike) => Mathf.DeltaAngle(0f, bike.transform.eulerAngles.z);

    /// <summary>
    /// Euler angles come back as 0..360, so 350° is turned into −10° and small tilts stay
    /// comparable around zero.
    /// </summary>
    public static float Pitch(GameObject bike) => Mathf.DeltaAngle(0f, bike.transform.eulerAngles.x);

    public void Dispose()
    {
        ReleaseAll();
        // Also lets go of keys that a test pressed directly on VirtualInput and that _held
        // therefore does not know.
        VirtualInput.ReleaseAll();
        Physics.gravity = new Vector3(0f, -9.81f, 0f);
        H.Dispose();
    }
}
