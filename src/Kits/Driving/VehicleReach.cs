namespace Ironyard.Kits.Driving;

/// <summary>
/// The trigger on the character that finds vehicles in reach: colliders tagged
/// <see cref="VehicleDrivingAction.VehicleAreaTag"/> overlapping it are handed to the driving action
/// on its parent. A sphere of its own, so the reach does not depend on the capsule (which leaves the
/// physics world while seated).
/// </summary>
public class VehicleReach : Component
{
    public const string ObjectName = "VehicleReach";
    public const float DefaultRadius = 0.6f;

    public VehicleDrivingAction? Action;

    protected override void Awake() => Action ??= GetComponentInParent<VehicleDrivingAction>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(VehicleDrivingAction.VehicleAreaTag) && Action) Action!.AreaEntered(other);
    }

    // After a ride the overlap may carry on without a fresh enter: a stay counts when the volume is not known yet.
    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(VehicleDrivingAction.VehicleAreaTag) && Action && !Action!.AreasInReach.Contains(other)) Action.AreaEntered(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(VehicleDrivingAction.VehicleAreaTag) && Action) Action!.AreaLeft(other);
    }

    /// <summary>Adds the reach sphere to <paramref name="character"/> (or returns the one it has), at chest height.</summary>
    public static VehicleReach AddTo(GameObject character, VehicleDrivingAction action, float radius = DefaultRadius)
    {
        var existing = character.GetComponentInChildren<VehicleReach>(true);
        if (existing is not null) { existing.Action = action; return existing; }
        var go = new GameObject(ObjectName) { layer = character.layer };
        go.transform.SetParent(character.transform, false);
        go.transform.localPosition = new Vector3(0f, PlayerKit.Height * 0.5f, 0f);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = radius;
        var reach = go.AddComponent<VehicleReach>();
        reach.Action = action;
        // The sphere sits inside the character's own capsule; that pair is of no interest.
        if (character.GetComponent<CharacterController>() is { } cc) Physics.IgnoreCollision(sphere, cc);
        return reach;
    }
}
