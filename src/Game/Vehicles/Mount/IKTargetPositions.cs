namespace Ironyard.Game.Vehicles;

/// <summary>Seat and limb targets of a vehicle's driving pose.</summary>
[Serializable]
public class IKTargetPositions
{
    public Transform? PlayerLocation;
    public Transform? LeftHandPositionIK;
    public Transform? RightHandPositionIK;
    public Transform? LeftFootPositionIK;
    public Transform? RightFootPositionIK;
}
