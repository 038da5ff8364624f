namespace Ironyard.Game.Vehicles;

/// <summary>One wheel of a car: the physics wheel, its visible model and what the drivetrain does with it.</summary>
[Serializable]
public class Wheel
{
    public WheelCollider? collider;
    public Transform? wheelModel;
    public bool drive;
    public bool powerBrake, fullBrake;
    public bool steer;
    public Skidmarks? skidmark;
    public WheelHit hit;
    public Vector3 lastPosition;
    public int lastSkid = -1;
    public bool skidding;
}
