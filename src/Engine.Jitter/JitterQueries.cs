/*
 * Answers rays, sweeps, overlaps, penetration, closest-point and bounds requests against the
 * colliders in the Jitter world. Each query starts with BeforeQuery so pending changes are in
 * place before poses or shapes are read. Queries over the whole scene then take candidates from
 * the dynamic tree, map each shape back to its ColliderState through _shapes, filter it and build
 * the hit in MakeHit; queries about a named collider go straight to its shapes. The filter field,
 * hit lists and cached query shapes are shared by these methods, so two queries must not overlap
 * in time.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Ironyard.Engine.Jitter.Convert;

namespace Ironyard.Engine.Jitter;

/// <summary>
/// Scene queries on Jitter2's dynamic tree. Single hits come from the tree's own casts with the
/// filter applied before the exact test; the "all" forms test every candidate the tree returns
/// and sort nearest first, ties by collider creation order, so a given world always answers
/// in the same order.
/// </summary>
public sealed partial class JitterPhysicsWorld
{
    const float FarAway = 1e5f; // stands in for an unbounded query length

    /// <summary>
    /// Filter for the cast in progress. Accept(IDynamicTreeProxy) takes no filter argument and
    /// reads it here, so Raycast and ShapeCast must store it before they call the tree.
    /// </summary>
    QueryFilter _query;
    readonly DynamicTree.RayCastFilterPre _preRay;
    readonly DynamicTree.SweepCastFilterPre _preSweep;
    readonly DynamicTree.SweepCastFilterPost _postSweep;
    readonly List<IDynamicTreeProxy> _queryHits = new();

    /// <summary>
    /// Turns down proxies that are not rigid body shapes or have no entry in _shapes, then leaves
    /// the decision to the filter test below.
    /// </summary>
    bool Accept(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _shapes.TryGetValue(s.ShapeId, out var cs) && Accept(cs, _query);

    static bool Accept(ColliderState cs, in QueryFilter f)
    {
        // Passing this test is what lets ShapeCastAll and Overlap dereference cs.Body!.J! without
        // a check of their own.
        if (!cs.C.registered || cs.Body?.J is null) return false;
        // Masking with 31 keeps the shift within the 32 mask bits. A collider on layer 8 needs bit
        // 256 set in LayerMask to pass.
        if ((f.LayerMask & (1 << (cs.Layer & 31))) == 0) return false;
        if (cs.Trigger && !f.HitTriggers) return false;
        if (f.IgnoreCollider is not null && ReferenceEquals(cs.C, f.IgnoreCollider)) return false;
        if (f.IgnoreBody is not null && ReferenceEquals(cs.Body.Rb, f.IgnoreBody)) return false;
        return true;
    }

    /// <summary>
    /// Must run before the tree, body poses or shape lists are read, or a query could answer from
    /// state that still has changes waiting.
    /// </summary>
    void BeforeQuery()
    {
        if (Physics.autoSyncTransforms) ((IPhysicsBackend)this).SyncTransforms();
        else Flush();
    }

    /// <summary>
    /// Caps long and infinite lengths so that end points computed from them stay finite: 250000
    /// becomes 100000, while 30 passes through unchanged.
    /// </summary>
    static float Length(float maxDistance) => float.IsInfinity(maxDistance) || maxDistance > FarAway ? FarAway : maxDistance;

    // ---- rays -----------------------------------------------------------------------

    bool IPhysicsBackend.Raycast(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, out RaycastHit hit)
    {
        hit = default;
        BeforeQuery();
        _query = filter;
        var o = J(origin); var d = J(direction);
        // lambda counts multiples of direction, not world units. With direction (0,0,2) and lambda
        // 3 the point lies 6 units away but distance reads 3, so callers need a unit direction to
        // get true distances.
        if (!_world.DynamicTree.RayCast(o, d, Length(maxDistance), _preRay, null, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape shape || !_shapes.TryGetValue(shape.ShapeId, out var cs)) return false;
        hit = MakeHit(cs, shape, origin + direction * lambda, V(normal), lambda);
        return true;
    }

    /// <summary>
    /// Reports at most one hit per collider, the nearest among its shapes, and appends to results
    /// without clearing it. The filter goes directly to Accept, so _query is not involved.
    /// </summary>
    void IPhysicsBackend.RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, List<RaycastHit> results)
    {
        BeforeQuery();
        var o = J(origin); var d = J(direction);
        float len = Length(maxDistance);
        _queryHits.Clear();
        // This tree query takes no length, so candidates beyond the limit are dropped by the
        // lambda check in the loop.
        _world.DynamicTree.Query(_queryHits, o, d);
        var best = _best;
        best.Clear();
        foreach (var proxy in _queryHits)
        {
            if (proxy is not RigidBodyShape shape || !_shapes.TryGetValue(shape.ShapeId, out var cs) || !Accept(cs, filter)) continue;
            if (!shape.RayCast(o, d, out var normal, out float lambda) || lambda > len || lambda < 0f) continue;
            // A collider made of several shapes can be hit more than once. With hits at 4 and then
            // 2.5, the second replaces the first; an equal distance keeps the earlier one.
            if (best.TryGetValue(cs, out var prev) && prev.distance <= lambda) continue;
            best[cs] = MakeHit(cs, shape, origin + direction * lambda, V(normal), lambda);
        }
        SortInto(best, results);
    }

    /// <summary>
    /// Drains best into results, leaving both scratch collections empty so they hold no collider
    /// references between queries.
    /// </summary>
    void SortInto(Dictionary<ColliderState, RaycastHit> best, List<RaycastHit> results)
    {
        var list = _sorted;
        list.Clear();
        foreach (var kv in best) list.Add((kv.Key, kv.Value));
        // List.Sort is not stable, so equal distances need the Id comparison to give a fixed
        // order. Hits at distance 2 (Id 7), 2 (Id 3) and 1 (Id 9) come out as Ids 9, 3, 7.
        list.Sort((a, b) => a.hit.distance != b.hit.distance ? a.hit.distance.CompareTo(b.hit.distance) : a.cs.Id.CompareTo(b.cs.Id));
        foreach (var (_, h) in list) results.Add(h);
        list.Clear();
        best.Clear();
    }

    // Scratch kept between queries (none runs inside another): the controller queries every move.
    readonly Dictionary<ColliderState, RaycastHit> _best = new();
    readonly List<(ColliderState cs, RaycastHit hit)> _sorted = new();
    readonly List<ColliderState> _overlapFound = new();
    /// <summary>
    /// Shared by callers of LocalShapes as the empty answer, so nothing may ever be added to it.
    /// </summary>
    static readonly List<RigidBodyShape> NoShapes = new();

    readonly record struct QueryKey(Vector3 Size, float Radius, float Height);
    /// <summary>
    /// One remembered shape per slot: box, capsule, and everything else. Using two sizes of the
    /// same kind alternately rebuilds the shape on every call.
    /// </summary>
    readonly (QueryKey Key, RigidBodyShape? Shape)[] _queryShapes = new (QueryKey, RigidBodyShape?)[3];

    /// <summary>The query's support shape, kept per kind while its dimensions stay the same.</summary>
    RigidBodyShape QueryShape(ColliderShape shape)
    {
        int slot = shape.Kind switch { ColliderShapeKind.Box => 0, ColliderShapeKind.Capsule => 1, _ => 2 };
        var key = slot switch
        {
            0 => new QueryKey(shape.Size, 0f, 0f),
            1 => new QueryKey(Vector3.zero, shape.Radius, shape.Height),
            _ => new QueryKey(Vector3.zero, shape.Radius, 0f),
        };
        // The entry is a value tuple, so it is taken by ref; assigning to a plain local would
        // change a copy and the cache would never fill.
        ref var entry = ref _queryShapes[slot];
        if (entry.Shape is null || !entry.Key.Equals(key)) entry = (key, ShapeBuilder.QueryShape(shape));
        return entry.Shape!;
    }

    /// <summary>
    /// The normal is scaled to unit length unless its squared length is at most 1e-12 (length
    /// 1e-6), where the direction is too weak to normalise and it is passed on as is.
    /// </summary>
    static RaycastHit MakeHit(ColliderState cs, RigidBodyShape shape, Vector3 point, Vector3 normal, float distance)
    {
        var hit = new RaycastHit
        {
            hitCollider = cs.C,
            point = point,
            normal = normal.sqrMagnitude > 1e-12f ? normal.normalized : normal,
            distance = distance,
            triangleIndex = -1,
        };
        if (shape is TriangleShape tri)
        {
            hit.triangleIndex = tri.Index;
            // World vertices are needed because point is in world space too.
            tri.GetWorldVertices(out var a, out var b, out var c);
            hit.barycentricCoordinate = Barycentric(point, V(a), V(b), V(c));
        }
        return hit;
    }

    /// <summary>
    /// Returns the weights of a, b and c in x, y and z, summing to 1. For a=(0,0,0), b=(2,0,0),
    /// c=(0,2,0) and p=(1,0.5,0), den is 16, v is 0.5 and w is 0.25, giving (0.25, 0.5, 0.25).
    /// </summary>
    static Vector3 Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var v0 = b - a; var v1 = c - a; var v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float den = d00 * d11 - d01 * d01;
        // den is the squared length of the cross product of the two edges, so it nears zero when
        // the corners fall on one line. All weight then goes to a instead of dividing by it.
        if (MathF.Abs(den) < 1e-20f) return new Vector3(1f, 0f, 0f);
        float v = (d11 * d20 - d01 * d21) / den, w = (d00 * d21 - d01 * d20) / den;
        return new Vector3(1f - v - w, v, w);
    }

    /// <summary>
    /// Tests only this collider's shapes, without the tree or a filter, so its layer and trigger
    /// setting play no part.
    /// </summary>
    bool IPhysicsBackend.ColliderRaycast(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        BeforeQuery();
        if (c.backendData is not ColliderState cs || cs.Body?.J is null) return false;
        var o = J(ray.origin); var d = J(ray.direction);
        float len = Length(maxDistance);
        bool found = false;
        foreach (var shape in cs.Shapes)
        {
            if (!shape.RayCast(o, d, out var normal, out float lambda) || lambda > len || lambda < 0f) continue;
            // The found flag matters: hit starts with distance 0, which would otherwise beat every
            // real hit.
            if (found && hit.distance <= lambda) continue;
            hit = MakeHit(cs, shape, ray.origin + ray.direction * lambda, V(normal), lambda);
            found = true;
        }
        return found;
    }

    // ---- sweeps ---------------------------------------------------------------------

    bool IPhysicsBackend.ShapeCast(ColliderShape shape, Vector3 origin, Quaternion rotation, Vector3 direction, float maxDistance, in QueryFilter filter, out RaycastHit hit)
    {
        hit = default;
        BeforeQuery();
        _query = filter;
        var pos = J(origin); var dir = J(direction); var ori = J(rotation.normalized);
        float len = Length(maxDistance);
        bool ok;
        IDynamicTreeProxy? proxy;
        JVector pB, normal;
        float lambda;
        switch (shape.Kind)
        {
            case ColliderShapeKind.Box:
                var half = J(shape.Size * 0.5f);
                ok = _world.DynamicTree.SweepCastBox(half, ori, pos, dir, len, _preSweep, _postSweep, out proxy, out _, out pB, out normal, out lambda);
                break;
            case ColliderShapeKind.Capsule:
                // Half the length of the straight part between the caps. Height 2 with radius 0.5
                // gives 0.5; height 0.8 would give -0.1, so it is held at 0 and the capsule acts
                // as a sphere.
                float r = shape.Radius, halfLen = Math.Max(0f, shape.Height * 0.5f - shape.Radius);
                ok = _world.DynamicTree.SweepCastCapsule(r, halfLen, ori, pos, dir, len, _preSweep, _postSweep, out proxy, out _, out pB, out normal, out lambda);
                break;
            default:
                // Any kind other than box or capsule is swept as a sphere of its Radius, for which
                // rotation makes no difference.
                ok = _world.DynamicTree.SweepCastSphere(shape.Radius, pos, dir, len, _preSweep, _postSweep, out proxy, out _, out pB, out normal, out lambda);
                break;
        }
        if (!ok || proxy is not RigidBodyShape found || !_shapes.TryGetValue(found.ShapeId, out var cs)) return false;
        // The contact comes from the cast itself, since origin + direction * lambda would be where
        // the swept shape's own position ends up, not where it touches.
        hit = MakeHit(cs, found, V(pB), SurfaceNormal(V(normal), direction), lambda);
        return true;
    }

    /// <summary>A hit normal faces back against the sweep, away from the surface hit.</summary>
    static Vector3 SurfaceNormal(Vector3 n, Vector3 direction) => Vector3.Dot(n, direction) > 0f ? -n : n;

    /// <summary>
    /// Gathers candidates from one box around the whole path, then tests each for overlap at the
    /// start and, failing that, for a hit along the way. Keeps one hit per collider and appends to
    /// results.
    /// </summary>
    void IPhysicsBackend.ShapeCastAll(ColliderShape shape, Vector3 origin, Quaternion rotation, Vector3 direction, float maxDistance, in QueryFilter filter, List<RaycastHit> results)
    {
        BeforeQuery();
        var query = QueryShape(shape);
        var ori = J(rotation.normalized);
        var pos = J(origin);
        float len = Length(maxDistance);
        var sweep = J(direction);
        query.CalculateBoundingBox(ori, pos, out var start);
        var endPos = J(origin + direction * len);
        query.CalculateBoundingBox(ori, endPos, out var end);
        // The path is straight and the rotation fixed, so the union of the start and end boxes
        // encloses it. A sphere of radius 0.5 going from x=0 to x=10 gives x from -0.5 to 10.5.
        // Diagonal sweeps bring in extra candidates, which the exact tests reject.
        var box = JBoundingBox.CreateMerged(start, end);
        _queryHits.Clear();
        _world.DynamicTree.Query(_queryHits, box);
        var best = _best;
        best.Clear();
        foreach (var proxy in _queryHits)
        {
            if (proxy is not RigidBodyShape other || !_shapes.TryGetValue(other.ShapeId, out var cs) || !Accept(cs, filter)) continue;
            var j = cs.Body!.J!;
            // Touching at the start has no entry point, so the hit gets distance 0, a zero point
            // and a normal against the sweep. It overwrites any hit another shape of the collider
            // gave earlier.
            if (NarrowPhase.Overlap(query, other, ori, j.Orientation, pos, j.Position))
            {
                best[cs] = new RaycastHit { hitCollider = cs.C, point = Vector3.zero, normal = -direction, distance = 0f, triangleIndex = -1 };
                continue;
            }
            // Distance 0 cannot be improved on, so the collider's remaining shapes skip the sweep.
            if (best.TryGetValue(cs, out var prev) && prev.distance == 0f) continue;
            var zero = JVector.Zero;
            // The candidate gets zero velocity: it is treated as standing still whatever its body
            // is doing, and lambda again counts multiples of direction.
            if (!NarrowPhase.Sweep(query, other, ori, j.Orientation, pos, j.Position, sweep, zero, out _, out var pB, out var normal, out float lambda)) continue;
            if (lambda < 0f || lambda > len) continue;
            if (best.TryGetValue(cs, out prev) && prev.distance <= lambda) continue;
            best[cs] = MakeHit(cs, other, V(pB), SurfaceNormal(V(normal), direction), lambda);
        }
        SortInto(best, results);
    }

    // ---- overlaps -------------------------------------------------------------------

    void IPhysicsBackend.Overlap(ColliderShape shape, Vector3 position, Quaternion rotation, in QueryFilter filter, List<Collider> results)
    {
        BeforeQuery();
        var query = QueryShape(shape);
        var ori = J(rotation.normalized);
        var pos = J(position);
        query.CalculateBoundingBox(ori, pos, out var box);
        _queryHits.Clear();
        _world.DynamicTree.Query(_queryHits, box);
        var found = _overlapFound;
        found.Clear();
        foreach (var proxy in _queryHits)
        {
            if (proxy is not RigidBodyShape other || !_shapes.TryGetValue(other.ShapeId, out var cs) || !Accept(cs, filter)) continue;
            // One overlapping shape is enough, so later shapes of the same collider skip the exact
            // test and the collider is listed once.
            if (found.Contains(cs)) continue;
            var j = cs.Body!.J!;
            if (NarrowPhase.Overlap(query, other, ori, j.Orientation, pos, j.Position)) found.Add(cs);
        }
        // Orders by Id so the answer does not depend on the order in which the tree returned its
        // candidates.
        found.Sort((a, b) => a.Id.CompareTo(b.Id));
        foreach (var cs in found) results.Add(cs.C);
        found.Clear();
    }

    // ---- pairs and points -------------------------------------------------------------

    bool IPhysicsBackend.ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        direction = Vector3.zero;
        distance = 0f;
        BeforeQuery();
        var shapesA = LocalShapes(a);
        if (shapesA.Count == 0) return false;
        var oriA = J(rotationA.normalized); var posA = J(positionA);
        List<RigidBodyShape> shapesB;
        JQuaternion oriB; JVector posB;
        // In this branch positionB and rotationB are ignored. A non-convex mesh without a live
        // body takes the other branch, where LocalShapes builds it as a convex mesh.
        if (b is MeshCollider { convex: false } && b.backendData is ColliderState bcs && bcs.Body?.J is { } jb)
        {
            // Triangles are taken where the world has them (at the collider's own pose).
            shapesB = bcs.Shapes; oriB = jb.Orientation; posB = jb.Position;
        }
        else
        {
            shapesB = LocalShapes(b);
            oriB = J(rotationB.normalized); posB = J(positionB);
        }
        bool any = false;
        foreach (var sa in shapesA)
            foreach (var sb in shapesB)
            {
                if (!NarrowPhase.MprEpa(sa, sb, oriA, oriB, posA, posB, out _, out _, out var normal, out float depth)) continue;
                // Keeps the deepest pair: depths 0.1 and 0.3 give distance 0.3. The result
                // therefore describes that one pair, not a move worked out for all pairs together.
                // Writing the test as !(depth > 0f) also rejects NaN.
                if (!(depth > 0f) || (any && depth <= distance)) continue;
                // The normal runs from A toward B: A leaves the overlap the other way.
                direction = -V(normal).normalized;
                distance = depth;
                any = true;
            }
        return any;
    }

    /// <summary>A collider's shapes in its own frame (scaled, not rotated or placed), for tests at a given pose.</summary>
    /// <remarks>
    /// Kept on a registered primitive collider until it changes or its scale does; mesh colliders
    /// are built each time (their mesh can change under them). Callers only read the list.
    /// </remarks>
    static List<RigidBodyShape> LocalShapes(Collider c)
    {
        if (c.owner is null) return NoShapes;
        var scale = c.transform.lossyScale;
        var cs = c.backendData as ColliderState;
        // Scale is built into the shapes, so the kept list is valid only for exactly the same
        // scale. Position and rotation are supplied by the caller and need no rebuild.
        if (cs?.LocalShapes is { } kept && cs.LocalScale.Equals(scale)) return kept;
        var desc = c.GetShape();
        if (desc is null) return NoShapes;
        bool mesh = desc.Kind is ColliderShapeKind.Mesh or ColliderShapeKind.ConvexMesh;
        // Changes the kind on a copy made by the with expression, so the descriptor returned by
        // GetShape keeps its own.
        if (desc.Kind == ColliderShapeKind.Mesh) desc = desc with { Kind = ColliderShapeKind.ConvexMesh };
        var shapes = ShapeBuilder.Build(desc, Matrix4x4.Scale(scale), Vector3.zero);
        if (cs is not null && !mesh)
        {
            cs.LocalShapes = shapes;
            cs.LocalScale = scale;
        }
        return shapes;
    }

    Vector3 IPhysicsBackend.ClosestPoint(Collider c, Vector3 position)
    {
        BeforeQuery();
        // A collider with no live body or no shapes has no surface to measure, so the caller gets
        // its own position back.
        if (c.backendData is not ColliderState cs || cs.Body?.J is not { } j || cs.Shapes.Count == 0) return position;
        return Closest(cs.Shapes, j.Orientation, j.Position, position);
    }

    /// <summary>
    /// Uses the given pose instead of the body's, though scale still comes from the collider's
    /// transform through LocalShapes.
    /// </summary>
    Vector3 IPhysicsBackend.ClosestPoint(Vector3 point, Collider collider, Vector3 position, Quaternion rotation)
    {
        BeforeQuery();
        var shapes = LocalShapes(collider);
        return shapes.Count == 0 ? point : Closest(shapes, J(rotation.normalized), J(position), point);
    }

    /// <summary>
    /// Measures from the point, treated as a shape without size, to each shape and keeps the
    /// nearest surface point. With distances 3 and 1.2, the second shape's point is returned; being
    /// inside any one shape ends the search.
    /// </summary>
    static Vector3 Closest(List<RigidBodyShape> shapes, JQuaternion ori, JVector pos, Vector3 point)
    {
        var p = SupportPrimitives.CreatePoint();
        var at = J(point);
        var identity = JQuaternion.Identity;
        Vector3 best = point;
        float bestD = float.MaxValue;
        foreach (var s in shapes)
        {
            if (!NarrowPhase.Distance(p, s, identity, ori, at, pos, out _, out var pB, out _, out float d))
                return point; // inside: the point is its own closest point
            if (d < bestD) { bestD = d; best = V(pB); }
        }
        return best;
    }

    Bounds IPhysicsBackend.GetBounds(Collider c)
    {
        BeforeQuery();
        // Without shapes the bounds have zero size and sit at the transform's position.
        if (c.backendData is not ColliderState cs || cs.Shapes.Count == 0) return new Bounds(c.transform.position, Vector3.zero);
        // Starting from the first shape's box rather than a default one keeps the world origin out
        // of the union. Boxes spanning x 0 to 1 and 3 to 5 merge to 0 to 5.
        var box = cs.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < cs.Shapes.Count; i++) box = JBoundingBox.CreateMerged(box, cs.Shapes[i].WorldBoundingBox);
        var b = new Bounds();
        b.SetMinMax(V(box.Min), V(box.Max));
        return b;
    }
}
