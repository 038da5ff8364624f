using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ironyard.Engine.Jitter;

/// <summary>
/// Decides which shape pairs make contacts: none with a trigger, none between ignored layers or
/// colliders, none for bodies that do not detect collisions; the rest go through Jitter2's
/// triangle-edge filter. Runs on worker threads during the step: it only reads tables that
/// change between steps.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    readonly JitterPhysicsWorld _owner;
    readonly TriangleEdgeCollisionFilter _edges = new();

    public ContactFilter(JitterPhysicsWorld owner) => _owner = owner;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = _owner.ShapeOwner(shapeA.ShapeId);
        var b = _owner.ShapeOwner(shapeB.ShapeId);
        if (a is not null && b is not null)
        {
            if (a.Trigger || b.Trigger) return false;
            if (ReferenceEquals(a.Body, b.Body)) return false;
            if (a.Body?.Rb is { detectCollisions: false } || b.Body?.Rb is { detectCollisions: false }) return false;
            if (!Physics.LayersCollide(a.Layer, b.Layer)) return false;
            if (Physics.PairIgnored(a.C, b.C)) return false;
        }
        return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
