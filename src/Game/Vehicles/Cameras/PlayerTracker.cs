namespace Ironyard.Game.Vehicles;

/// <summary>Points the follow point at the character on foot, or at the car it sits in.</summary>
public class PlayerTracker : Component
{
    public CamTarget? camTarget;
    public PhysicsCharacterController? playerController;

    protected override void Update()
    {
        if (!camTarget || !playerController) return;
        var p = playerController!;
        camTarget!.target = p.insideVehicle && p.targetCar ? p.targetCar!.transform : p.transform;
    }
}
