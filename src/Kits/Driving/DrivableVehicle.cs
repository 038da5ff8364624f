using Ironyard.Kits.TouchInput;

namespace Ironyard.Kits.Driving;

/// <summary>
/// The character kit's own vehicle: where the driver sits and holds on, where it steps off, and
/// whether someone drives it. The vehicle's motor listens to <see cref="onDriving"/> and
/// <see cref="onExit"/> (a car takes its driver on the first and parks on the second); the kit's
/// driving action (<see cref="VehicleDrivingAction"/>) raises them.
/// </summary>
public class DrivableVehicle : Component
{
    /// <summary>Where the driver's feet-point sits, facing the vehicle's forward; the vehicle's origin when empty.</summary>
    public Transform? Seat;
    /// <summary>Step-off point in the vehicle's local frame (x to the side, y up, z forward).</summary>
    public Vector3 ExitOffset = new(-1.4f, 0f, 0f);
    /// <summary>Hand and foot targets of the driving pose (steering wheel rim, pedals); optional.</summary>
    public Transform? SteerTarget;
    public Transform? LeftHandTarget, RightHandTarget;
    public Transform? LeftFootTarget, RightFootTarget;
    /// <summary>The clip the seated driver plays.</summary>
    public string SeatedClip = ProceduralPoses.Drive;
    /// <summary>What the follow camera looks at while this vehicle is driven (the vehicle when empty), and from how far.</summary>
    public Transform? CameraTarget;
    public float CameraDistance = 7f;
    /// <summary>What blocks a step-off side or point.</summary>
    public int ExitBlockMask = Physics.DefaultRaycastLayers;
    /// <summary>Size of the body, for the step-off points behind and on top when both sides are blocked.</summary>
    public float HalfLength = 2.2f, Height = 1.5f;

    /// <summary>The key scheme the pad bridge uses while this vehicle is driven.</summary>
    public VehicleKind Kind = VehicleKind.Car;

    public bool IsOn;
    public SceneEvent onDriving = new();
    public SceneEvent onExit = new();

    public Rigidbody? rb { get; private set; }

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    public Transform SeatTransform => Seat ? Seat! : transform;

    /// <summary>
    /// A free standing point beside the vehicle (the authored side first, the other when it is
    /// blocked), else behind it, else on top of it; false when none has room.
    /// </summary>
    public bool TryGetExitPosition(Transform? character, out Vector3 feet)
    {
        if (ExitPlacement.TryChooseSide(transform, ExitOffset, ExitBlockMask, out var local)
            && ExitPlacement.TrySettle(transform.TransformPoint(Unscaled(local)), character, ExitBlockMask, out feet))
            return true;
        // Behind or on top only by a clear way out (not through a wall or a roof).
        var from = SeatTransform.position + Vector3.up * 0.5f;
        foreach (var fallback in ExitPlacement.Fallbacks(HalfLength, Height))
        {
            var point = transform.TransformPoint(Unscaled(fallback));
            if (ExitPlacement.PathBlocked(from, point + Vector3.up * (ExitPlacement.CapsuleHeight * 0.5f), ExitBlockMask, transform)) continue;
            if (ExitPlacement.TrySettle(point, character, ExitBlockMask, out feet)) return true;
        }
        feet = transform.position;
        return false;
    }

    // Offsets are metres whatever the vehicle's scale.
    Vector3 Unscaled(Vector3 local)
    {
        var s = transform.lossyScale;
        return new Vector3(local.x / NonZero(s.x), local.y / NonZero(s.y), local.z / NonZero(s.z));
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
