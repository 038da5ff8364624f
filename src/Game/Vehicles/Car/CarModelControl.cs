namespace Ironyard.Game.Vehicles;

/// <summary>Swings the doors of a car's entry points along their curves while a driver gets in or out.</summary>
public sealed class CarModelControl : Component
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
        float now = Time.time;
        foreach (var e in entryPoints)
        {
            if (e is null || !e.hasDoor || e.animator is not null || !(e.enter || e.exit)) continue;
            if (now > e.startTime + e.curveDuration)
            {
                e.enter = false;
                e.exit = false;
                continue;
            }
            if (e.doorModel is null) continue;
            var curve = e.exit ? e.exitCurve : e.enterCurve;
            e.doorModel.localRotation = Quaternion.AngleAxis(curve.Evaluate(now - e.startTime), e.hingeAxis);
        }
    }
}
