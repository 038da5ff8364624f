namespace Ironyard.Game.Vehicles;

/// <summary>Seat and limb targets of the driving pose, authored on the vehicle.</summary>
public class IKTargetPositions
{
    public Transform? PlayerLocation;
    public Transform? LeftHandPositionIK;
    public Transform? RightHandPositionIK;
    public Transform? LeftFootPositionIK;
    public Transform? RightFootPositionIK;
}
