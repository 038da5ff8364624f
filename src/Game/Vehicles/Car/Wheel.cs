namespace Ironyard.Game.Vehicles;

/// <summary>One wheel of a <see cref="CarMotor"/>: its physics collider, its visible model and what it did last step.</summary>
[Serializable]
public sealed class Wheel
{
    public WheelCollider? collider;
    public Transform? wheelModel;
    public bool drive;
    public bool powerBrake;
    public bool fullBrake;
    public bool steer;
    public Skidmarks? skidmark;
    public WheelHit hit;
    public Vector3 lastPosition;
    public int lastSkid = -1;
    public bool skidding;
}
