namespace Ironyard.Kits.City;

/// <summary>
/// A pooled traffic car's body: kinematic while it drives (it pushes what it meets and is not
/// pushed), a free physics body once something dynamic hits it.
/// </summary>
public sealed class TrafficCar : Component
{
    internal TrafficSystem? system;
    internal Vehicle? vehicle;
    internal GameObject? shadow;
    internal BoxCollider? box;
    public CarShape Shape;

    public bool IsWreck => vehicle?.Wreck ?? false;
    public float Speed => vehicle?.Speed ?? 0f;
    public Vehicle? Vehicle => vehicle;

    protected override void OnTriggerEnter(Collider other) { if (system is not null && vehicle is not null) system.OnNear(vehicle, other); }

    protected override void OnTriggerStay(Collider other) { if (system is not null && vehicle is not null) system.OnNear(vehicle, other); }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (system is not null && vehicle is not null) system.OnHit(vehicle, collision);
    }
}
