/*
 * Plays the door swings that PhysicsCharacterController.StartDoor begins: StartDoor stamps
 * startTime and raises enter or exit, and LateUpdate turns the door by the matching curve until
 * curveDuration has passed.
 */
namespace Ironyard.Game.Vehicles;

/// <summary>The car's entry points and their doors: a door without its own animator swings along its curve.</summary>
public class CarModelControl : Component
{
    public int vehicleType;
    public EntryPoint[] entryPoints = Array.Empty<EntryPoint>();
    public CarMotor? carMotor;
    public MeshCollider? collider;

    protected override void Start()
    {
        carMotor = GetComponent<CarMotor>();
        collider = GetComponent<MeshCollider>();
    }

    protected override void LateUpdate()
    {
        foreach (var e in entryPoints)
        {
            if (e is null || !e.hasDoor || e.animator || !(e.enter || e.exit)) continue;
            // Tested before posing, so a finished swing leaves the door at its last evaluated
            // angle; a start of 10 and duration of 0.7 ends after 10.7.
            if (Time.time > e.startTime + e.curveDuration)
            {
                e.enter = e.exit = false;
                continue;
            }
            var curve = e.exit ? e.exitCurve : e.enterCurve;
            if (e.doorModel) e.doorModel!.localRotation = Quaternion.AngleAxis(curve.Evaluate(Time.time - e.startTime), e.hingeAxis);
        }
    }
}
