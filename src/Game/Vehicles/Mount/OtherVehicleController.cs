namespace Ironyard.Game.Vehicles;

/// <summary>An <see cref="OtherJUVehicleEngine"/> whose body is frozen while nobody drives it.</summary>
public class OtherVehicleController : OtherJUVehicleEngine
{
    protected override void Start() => VehicleUpdate();

    public override void VehicleUpdate()
    {
        if (rb is null || !rb.IsAlive) return;
        bool frozen = !IsOn;
        if (rb.isKinematic == frozen) return;
        if (frozen)
        {
            // Frozen exactly where it is: no drift from the speed it had.
            rb.velocity = Vector3.zero;
            rb.angularVelocity = Vector3.zero;
        }
        rb.isKinematic = frozen;
    }
}
