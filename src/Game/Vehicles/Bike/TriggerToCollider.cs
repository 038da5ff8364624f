namespace Ironyard.Game.Vehicles;

/// <summary>A capsule that turns solid while something is inside its volume and back into a trigger when it leaves.</summary>
public class TriggerToCollider : Component
{
    public CapsuleCollider? collider;

    protected override void Start() => collider = GetComponent<CapsuleCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (collider) collider!.isTrigger = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Turning solid ends the trigger's overlaps with an exit of its own; only a real leave counts.
        if (collider && !Occupied()) collider!.isTrigger = true;
    }

    /// <summary>A solid capsule gets no exit when the last visitor leaves, so it looks for itself.</summary>
    protected override void FixedUpdate()
    {
        if (collider && !collider!.isTrigger && !Occupied()) collider.isTrigger = true;
    }

    bool Occupied()
    {
        var c = collider!;
        var t = c.transform;
        var axis = c.direction switch { 0 => Vector3.right, 2 => Vector3.forward, _ => Vector3.up };
        var scale = t.lossyScale;
        float radius = c.radius * Math.Max(Math.Abs(scale.x), Math.Max(Math.Abs(scale.y), Math.Abs(scale.z)));
        float half = Math.Max(0f, c.height * 0.5f - c.radius);
        var centre = t.TransformPoint(c.center);
        var dir = t.TransformDirection(axis).normalized * half;
        foreach (var hit in Physics.OverlapCapsule(centre - dir, centre + dir, radius, Physics.AllLayers, QueryTriggerInteraction.Ignore))
            if (!ReferenceEquals(hit, c) && (!c.attachedRigidbody || !ReferenceEquals(hit.attachedRigidbody, c.attachedRigidbody)))
                return true;
        return false;
    }
}
