namespace Ironyard.Game.Vehicles;

/// <summary>Freezes the vehicle's body whenever nobody drives it.</summary>
public class OtherVehicleController : OtherJUVehicleEngine
{
    public override void VehicleUpdate()
    {
        if (rb) rb!.isKinematic = !IsOn;
    }
}
