namespace Ironyard.Game.Vehicles;

/// <summary>A vehicle driven by its own code that the player character can mount: seat targets, pose weights, where to step off.</summary>
public class OtherJUVehicleEngine : Component
{
    public Rigidbody? rb;
    public Vector3 CharacterExitingPosition = new(-1f, 0f, 0f);
    public IKTargetPositions InverseKinematicTargetPositions = new();
    public DrivingProceduralAnimationWeights AnimationWeights = new();
    public bool IsOn;
    public SceneEvent onDriving = new();
    public SceneEvent onExit = new();
    public LayerMask ExitPositionRayCastLayer = Physics.DefaultRaycastLayers;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void Update() => VehicleUpdate();

    public virtual void VehicleUpdate() { }

    public virtual void VehiclePhysicsUpdate() { }

    public virtual float GetVehicleCurrentSpeed(float Multiplier) => 0f;

    public virtual Vector3 GetExitPosition()
    {
        var e = CharacterExitingPosition;
        var t = transform;
        var origin = t.position + t.forward * e.z + t.up * e.y;
        float reach = Math.Abs(e.x);
        bool left = Physics.Raycast(origin, -t.right, out _, reach, ExitPositionRayCastLayer);
        bool right = Physics.Raycast(origin, t.right, out _, reach, ExitPositionRayCastLayer);
        if (left && right) return Vector3.zero;
        var offset = left ? new Vector3(-e.x, e.y, e.z) : e;
        return offset.sqrMagnitude < 1e-10f ? Vector3.zero : t.TransformPoint(offset);
    }
}
