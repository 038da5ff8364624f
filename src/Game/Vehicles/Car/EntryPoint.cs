namespace Ironyard.Game.Vehicles;

/// <summary>A door or seat of a car: where the character stands to get in, and the door that swings by its curves.</summary>
[Serializable]
public sealed class EntryPoint
{
    public Transform? entryPoint;
    public float seatHeight;
    public bool driver;
    public bool leftSide;
    public bool hasDoor;
    public Animator? animator;
    public Transform? doorModel;
    public Vector3 hingeAxis = new(0f, 1f, 0f);
    /// <summary>Door angle in degrees over the seconds since getting in started.</summary>
    public AnimationCurve enterCurve = new();
    /// <summary>Door angle in degrees over the seconds since getting out started.</summary>
    public AnimationCurve exitCurve = new();
    public bool enter;
    public bool exit;
    public float startTime;
    public float curveDuration;
}
