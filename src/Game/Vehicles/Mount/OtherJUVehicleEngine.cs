using Ironyard.Kits.Driving;

namespace Ironyard.Game.Vehicles;

/// <summary>
/// A vehicle driven by code of its own (a motorbike) that the character can still mount: where it
/// sits and holds on, how it leans, where it steps off, and whether it is switched on.
/// </summary>
public class OtherJUVehicleEngine : Component
{
    public Rigidbody? rb;
    /// <summary>Step-off point in the vehicle's local frame: x to the side, y up, z forward.</summary>
    public Vector3 CharacterExitingPosition = new(-1f, 0f, 0f);
    public IKTargetPositions InverseKinematicTargetPositions = new();
    public DrivingProceduralAnimationWeights AnimationWeights = new();
    public bool IsOn;
    public SceneEvent onDriving = new();
    public SceneEvent onExit = new();
    public int ExitPositionRayCastLayer = Physics.DefaultRaycastLayers;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void Update() => VehicleUpdate();

    public virtual void VehicleUpdate() { }

    public virtual void VehiclePhysicsUpdate() { }

    public virtual float GetVehicleCurrentSpeed(float Multiplier) => 0f;

    /// <summary>
    /// The world point to step off at: the authored side, or the other side when a wall is within
    /// reach there; the zero vector when both sides are blocked (no exit point).
    /// </summary>
    public virtual Vector3 GetExitPosition() => TryGetExitPosition(out var p) ? p : Vector3.zero;

    /// <summary>As <see cref="GetExitPosition"/>, telling "no exit point" apart from a point at the world origin.</summary>
    public bool TryGetExitPosition(out Vector3 position)
    {
        position = Vector3.zero;
        if (!ExitPlacement.TryChooseSide(transform, CharacterExitingPosition, ExitPositionRayCastLayer, out var offset)) return false;
        if (offset.sqrMagnitude < 1e-10f) return false;
        position = transform.TransformPoint(Unscaled(offset));
        return true;
    }

    Vector3 Unscaled(Vector3 local)
    {
        var s = transform.lossyScale;
        return new Vector3(local.x / NonZero(s.x), local.y / NonZero(s.y), local.z / NonZero(s.z));
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
