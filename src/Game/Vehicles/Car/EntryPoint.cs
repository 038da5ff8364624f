namespace Ironyard.Game.Vehicles;

/// <summary>One door or seat of a car: where a character stands to get in, and how its door swings.</summary>
[Serializable]
public class EntryPoint
{
    public Transform? entryPoint;
    public float seatHeight;
    public bool driver;
    public bool leftSide;
    public bool hasDoor;
    public Animator? animator;
    public Transform? doorModel;
    public Vector3 hingeAxis = new(0f, 1f, 0f);
    public AnimationCurve enterCurve = new();
    public AnimationCurve exitCurve = new();
    public bool enter, exit;
    public float startTime;
    public float curveDuration;
}
