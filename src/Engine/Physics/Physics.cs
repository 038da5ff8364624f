/*
 * Forms the static front of the physics world: game code and components call in here, and the
 * installed IPhysicsBackend does the geometry. The query overloads narrow down to a few methods
 * that refuse unusable input, call the backend and draw a debug view when that is enabled.
 * Settings, ignored pairs and the lists of bodies and controllers are static state shared by all
 * callers. Install resets that state, so it has to run before components register and listeners
 * subscribe. With no backend, casts and overlaps report nothing, and registration only does its
 * local bookkeeping.
 */
namespace Ironyard.Engine;

/// <summary>
/// World settings and scene queries. Queries see the world as of the last physics step plus
/// colliders added or changed since; transforms moved by code are picked up at the next step
/// or at <see cref="SyncTransforms"/> (or before every query with <see cref="autoSyncTransforms"/>).
/// Results that list several hits come nearest first, ties in collider creation order.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A layer mask, not a layer number: 1 &lt;&lt; 2 is 4, the bit of layer 2. Its complement
    /// below leaves that layer out of casts and Check calls unless the caller passes another mask.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    static Vector3 _gravity = DefaultGravity;
    static readonly int[] CollisionMatrix = new int[32]; // bit b of row a set: layers a and b ignore each other
    /// <summary>
    /// Holds pairs of instance ids in the order PairKey gives. Unregister leaves them here, so an
    /// ignored pair stays ignored after a collider is disabled and enabled again.
    /// </summary>
    static readonly HashSet<(int, int)> IgnoredPairs = new();
    /// <summary>
    /// Last id given out, shared by colliders and bodies. ResetSettings leaves it alone, so
    /// components that keep their id across an Install can't clash with newly numbered ones.
    /// </summary>
    static int _nextId;

    internal static IPhysicsBackend? backend;

    /// <summary>Before each simulation step, after transforms are synced: the place for forces a component computes per step (wheels).</summary>
    internal static event Action<float>? BeforeStep;
    /// <summary>After each simulation step and its pose write-back, before notices.</summary>
    internal static event Action<float>? AfterStep;

    /// <summary>Installs a backend (the application wiring does this) and returns the settings to their defaults.</summary>
    internal static void Install(IPhysicsBackend? world)
    {
        backend = world;
        // Clears the lists and both step events as well, so whatever registered or subscribed
        // before this call is no longer in them.
        ResetSettings();
    }

    internal static void ResetSettings()
    {
        // Writes the field rather than the property, so the backend gets no SettingsChanged call
        // from a reset.
        _gravity = DefaultGravity;
        Array.Clear(CollisionMatrix);
        IgnoredPairs.Clear();
        Bodies.Clear();
        Controllers.Clear();
        queriesHitTriggers = true;
        autoSyncTransforms = false;
        // Assigning null drops every subscriber at once, so a listener from before the reset
        // doesn't run in the next world.
        BeforeStep = null;
        AfterStep = null;
    }

    /// <summary>
    /// An event can be raised only from inside its declaring type, so code that steps the world has
    /// to go through these two methods. The null test covers an event without listeners.
    /// </summary>
    internal static void RaiseBeforeStep(float dt) => BeforeStep?.Invoke(dt);
    internal static void RaiseAfterStep(float dt) => AfterStep?.Invoke(dt);

    /// <summary>
    /// Increments first, so the first id is 1 and 0 stays free to mean "not numbered yet" in the
    /// Register methods.
    /// </summary>
    internal static int NextId() => ++_nextId;

    // ---- settings -------------------------------------------------------------------

    /// <summary>World gravity; changing it affects every body of the world.</summary>
    public static Vector3 gravity
    {
        get => _gravity;
        set { _gravity = value; backend?.SettingsChanged(); }
    }

    /// <summary>The default trigger rule of queries: true reports triggers.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    public static bool autoSyncTransforms { get; set; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // Only 0..31 fit the 32 rows and the 32 bits of an int. C# uses just the low five bits of
        // the shift count, so without this check layer2 = 33 would first set the bit of layer 1
        // and then fail on the row index.
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Debug.LogWarning($"IgnoreLayerCollision: layers must be 0..31 (got {layer1}, {layer2}).");
            return;
        }
        // Writes both rows because LayersCollide reads just one: ignoring 3 and 8 sets bit 8 in
        // row 3 and bit 3 in row 8, so either argument order gives the same answer.
        if (ignore) { CollisionMatrix[layer1] |= 1 << layer2; CollisionMatrix[layer2] |= 1 << layer1; }
        else { CollisionMatrix[layer1] &= ~(1 << layer2); CollisionMatrix[layer2] &= ~(1 << layer1); }
        backend?.SettingsChanged();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && (CollisionMatrix[layer1] & (1 << layer2)) != 0;

    /// <summary>Stops contacts and notices between two colliders (a rider and his own bike).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        if (collider1 is null || collider2 is null) return;
        var key = PairKey(collider1, collider2);
        // Add and Remove return true only if the set changed, so repeating a call with the same
        // pair doesn't disturb the backend.
        if (ignore ? IgnoredPairs.Add(key) : IgnoredPairs.Remove(key)) backend?.SettingsChanged();
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        collider1 is not null && collider2 is not null && IgnoredPairs.Contains(PairKey(collider1, collider2));

    /// <summary>
    /// The smaller instance id goes first, so ids 7 and 3 give (3, 7) in either argument order and
    /// one set entry serves both directions.
    /// </summary>
    static (int, int) PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        return x < y ? (x, y) : (y, x);
    }

    /// <summary>
    /// The &amp; 31 wraps a layer number into the matrix, so 33 reads as 1 instead of throwing. One
    /// row is enough because IgnoreLayerCollision keeps the rows symmetric.
    /// </summary>
    internal static bool LayersCollide(int layerA, int layerB) => (CollisionMatrix[layerA & 31] & (1 << (layerB & 31))) == 0;

    /// <summary>
    /// Testing the count first saves building a key when no pair is ignored. Unlike
    /// GetIgnoreCollision this has no null check, so both colliders must exist.
    /// </summary>
    internal static bool PairIgnored(Collider a, Collider b) => IgnoredPairs.Count > 0 && IgnoredPairs.Contains(PairKey(a, b));

    /// <summary>Pushes transform changes made by code to the physics world now.</summary>
    public static void SyncTransforms() => backend?.SyncTransforms();

    // ---- registration ---------------------------------------------------------------

    internal static void Register(Collider c)
    {
        // The id is given once and kept when the collider is disabled and enabled again, which
        // keeps its place in the order of results and notices.
        if (c.physicsId == 0) c.physicsId = NextId();
        c.registered = true;
        if (c is CharacterController cc) Controllers.Add(cc);
        backend?.AddCollider(c);
    }

    internal static void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        if (c is CharacterController cc) Controllers.Remove(cc);
        backend?.RemoveCollider(c);
    }

    /// <summary>The bodies in the world, in the order they joined it (a replay's checkpoint reads them).</summary>
    internal static readonly List<Rigidbody> Bodies = new();
    /// <summary>
    /// Kept in step with registration: a CharacterController is a Collider, so the collider
    /// overloads of Register and Unregister add and remove it.
    /// </summary>
    internal static readonly List<CharacterController> Controllers = new();

    internal static void Register(Rigidbody rb)
    {
        if (rb.physicsId == 0) rb.physicsId = NextId();
        rb.registered = true;
        // Appended on each registration, so a body that leaves and comes back moves to the end of
        // the list even though its id stays the same. Calls must alternate with Unregister,
        // because a second one in a row would list the body twice.
        Bodies.Add(rb);
        backend?.AddBody(rb);
    }

    internal static void Unregister(Rigidbody rb)
    {
        if (!rb.registered) return;
        // This must come before RemoveBody, while the backend can still be asked about the body;
        // the component is handed its last velocities to keep.
        if (backend is { } b) rb.KeepVelocities(b.GetVelocity(rb), b.GetAngularVelocity(rb));
        rb.registered = false;
        Bodies.Remove(rb);
        backend?.RemoveBody(rb);
    }

    // ---- rays -----------------------------------------------------------------------

    internal static QueryFilter Filter(int layerMask, QueryTriggerInteraction q, Rigidbody? ignoreBody = null, Collider? ignoreCollider = null) =>
        new(layerMask, q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers), ignoreBody, ignoreCollider);

    /// <summary>
    /// Guards each cast, and is what makes the backend! in the callers valid. The direction's
    /// squared length must exceed 1e-12, a length of about 1e-6, so that there is a real direction
    /// to normalize. Zero and infinite distances pass; negative and NaN ones are refused.
    /// </summary>
    static bool Usable(Vector3 direction, float maxDistance) =>
        backend is not null && direction.sqrMagnitude > 1e-12f && maxDistance >= 0f && !float.IsNaN(maxDistance);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastIgnoring(origin, direction, out hitInfo, maxDistance, Filter(layerMask, queryTriggerInteraction));

    public static bool Raycast(Ray ray, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>A ray that skips one body's colliders or one collider (a wheel's own car, a controller's own capsule).</summary>
    internal static bool RaycastIgnoring(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, in QueryFilter filter)
    {
        hitInfo = default;
        if (!Usable(direction, maxDistance)) return false;
        // The direction is made unit length so that maxDistance means world units, whatever the
        // length of the vector the caller passed.
        bool hit = backend!.Raycast(origin, direction.normalized, maxDistance, filter, out hitInfo);
        DebugRay(origin, direction, hit ? hitInfo.distance : maxDistance, hit);
        return hit;
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        // The segment's length is the limit, so from (0, 0, 0) to (0, 0, 5) the ray runs 5 units
        // and stops. If start equals end the direction is zero, Usable refuses it and the answer
        // is false.
        return Raycast(start, d, out hitInfo, d.magnitude, layerMask, queryTriggerInteraction);
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!Usable(direction, maxDistance)) return Array.Empty<RaycastHit>();
        var list = new List<RaycastHit>();
        backend!.RaycastAll(origin, direction.normalized, maxDistance, Filter(layerMask, queryTriggerInteraction), list);
        // Hits come nearest first, so the last one is the farthest and the debug line reaches it;
        // with no hit it shows the distance asked for.
        DebugRay(origin, direction, list.Count > 0 ? list[^1].distance : maxDistance, list.Count > 0);
        return list.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with up to its length of the nearest hits; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Fill(RaycastAll(ray, maxDistance, layerMask, queryTriggerInteraction), results);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Fill(RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction), results);

    /// <summary>
    /// With 5 found and room for 3, the first 3 are copied and 3 is returned. With 2 found and room
    /// for 3, it returns 2 and the last slot keeps its old content, so callers must read only up to
    /// the returned count.
    /// </summary>
    static int Fill<T>(T[] found, T[] into)
    {
        int n = Math.Min(found.Length, into.Length);
        Array.Copy(found, into, n);
        return n;
    }

    // ---- sweeps ---------------------------------------------------------------------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        ShapeCastIgnoring(ColliderShape.Sphere(Vector3.zero, radius), origin, Quaternion.identity, direction, out hitInfo, maxDistance, Filter(layerMask, queryTriggerInteraction));

    public static bool SphereCast(Ray ray, float radius, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        ShapeCastAll(ColliderShape.Sphere(Vector3.zero, radius), origin, Quaternion.identity, direction, maxDistance, Filter(layerMask, queryTriggerInteraction));

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Fill(SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction), results);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CapsuleCast(point1, point2, radius, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps the capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var (shape, center, rot) = CapsuleBetween(point1, point2, radius);
        return ShapeCastIgnoring(shape, center, rot, direction, out hitInfo, maxDistance, Filter(layerMask, queryTriggerInteraction));
    }

    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var (shape, center, rot) = CapsuleBetween(point1, point2, radius);
        return ShapeCastAll(shape, center, rot, direction, maxDistance, Filter(layerMask, queryTriggerInteraction));
    }

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        BoxCast(center, halfExtents, direction, out _, Quaternion.identity, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Callers give half sizes but ColliderShape.Box takes full ones, hence the doubling: half
    /// extents (1, 2, 3) become a box of 2 by 4 by 6.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        ShapeCastIgnoring(ColliderShape.Box(Vector3.zero, halfExtents * 2f), center, orientation, direction, out hitInfo, maxDistance, Filter(layerMask, queryTriggerInteraction));

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        ShapeCastAll(ColliderShape.Box(Vector3.zero, halfExtents * 2f), center, orientation, direction, maxDistance, Filter(layerMask, queryTriggerInteraction));

    /// <summary>A sweep of a sphere, capsule or box that skips what the filter says (a controller's own capsule).</summary>
    internal static bool ShapeCastIgnoring(ColliderShape shape, Vector3 origin, Quaternion rotation, Vector3 direction, out RaycastHit hitInfo, float maxDistance, in QueryFilter filter)
    {
        hitInfo = default;
        if (!Usable(direction, maxDistance)) return false;
        // A collider the shape already overlaps at the start is not reported here, whereas
        // ShapeCastAll lists it with distance 0, so switching between the two changes what counts
        // as a hit.
        bool hit = backend!.ShapeCast(shape, origin, rotation, direction.normalized, maxDistance, filter, out hitInfo);
        DebugRay(origin, direction, hit ? hitInfo.distance : maxDistance, hit);
        return hit;
    }

    internal static RaycastHit[] ShapeCastAll(ColliderShape shape, Vector3 origin, Quaternion rotation, Vector3 direction, float maxDistance, in QueryFilter filter)
    {
        if (!Usable(direction, maxDistance)) return Array.Empty<RaycastHit>();
        var list = new List<RaycastHit>();
        backend!.ShapeCastAll(shape, origin, rotation, direction.normalized, maxDistance, filter, list);
        // Unlike in RaycastAll, the line shows the distance asked for, not the farthest hit; an
        // infinite sweep is drawn 100 units long.
        DebugRay(origin, direction, maxDistance == Mathf.Infinity ? 100f : maxDistance, list.Count > 0);
        return list.ToArray();
    }

    internal static (ColliderShape shape, Vector3 center, Quaternion rotation) CapsuleBetween(Vector3 point1, Vector3 point2, float radius)
    {
        var axis = point2 - point1;
        float len = axis.magnitude;
        // The capsule is built upright and then turned so that up points from point1 to point2. At
        // 1e-6 apart or less there is no usable axis and dividing by len could divide by zero, so
        // it stays upright; for coinciding points that is just a sphere.
        var rot = len > 1e-6f ? Quaternion.FromToRotation(Vector3.up, axis / len) : Quaternion.identity;
        // Height counts both caps: centres 2 apart with radius 0.5 give 2 + 2 * 0.5 = 3. Direction
        // 1 is the Y axis, the one rot turns.
        return (ColliderShape.Capsule(Vector3.zero, radius, len + 2f * radius, 1), (point1 + point2) * 0.5f, rot);
    }

    // ---- overlaps -------------------------------------------------------------------

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapIgnoring(ColliderShape.Sphere(Vector3.zero, radius), position, Quaternion.identity, Filter(layerMask, queryTriggerInteraction));

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Fill(OverlapSphere(position, radius, layerMask, queryTriggerInteraction), results);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var (shape, center, rot) = CapsuleBetween(point0, point1, radius);
        return OverlapIgnoring(shape, center, rot, Filter(layerMask, queryTriggerInteraction));
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapIgnoring(ColliderShape.Box(Vector3.zero, halfExtents * 2f), center, orientation, Filter(layerMask, queryTriggerInteraction));

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.identity);

    /// <summary>
    /// The default mask here leaves out layer 2 while OverlapSphere's own default is all layers, so
    /// with defaults a collider on that layer can show up in OverlapSphere but not here.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapCapsule(start, end, radius, layerMask, queryTriggerInteraction).Length > 0;

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction).Length > 0;

    internal static Collider[] OverlapIgnoring(ColliderShape shape, Vector3 position, Quaternion rotation, in QueryFilter filter)
    {
        // Usable isn't needed here: an overlap has no direction or distance, so a missing backend
        // is the only reason to refuse.
        if (backend is null) return Array.Empty<Collider>();
        var list = new List<Collider>();
        backend.Overlap(shape, position, rotation, filter, list);
        if (DebugDraw.Enabled)
        {
            var color = list.Count > 0 ? HitColor : MissColor;
            // The sphere is drawn with its radius and the box with its full size. A capsule is
            // only outlined roughly, by a sphere of half its total height: one that is 3 high
            // shows as radius 1.5.
            if (shape.Kind == ColliderShapeKind.Sphere) DebugDraw.WireSphere(position, shape.Radius, color);
            else if (shape.Kind == ColliderShapeKind.Box) DebugDraw.WireBox(position, shape.Size, rotation, color);
            else DebugDraw.WireSphere(position, shape.Height * 0.5f, color);
        }
        return list.ToArray();
    }

    // ---- pairs ----------------------------------------------------------------------

    /// <summary>
    /// How far and along which direction collider A, placed at the given pose, must move to stop
    /// overlapping collider B at its pose. False when they do not overlap.
    /// </summary>
    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA, Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        // Both results are set first so that a false return for a missing backend or collider
        // comes with zero direction and distance.
        direction = Vector3.zero;
        distance = 0f;
        if (backend is null || colliderA is null || colliderB is null) return false;
        return backend.ComputePenetration(colliderA, positionA, rotationA, colliderB, positionB, rotationB, out direction, out distance);
    }

    /// <summary>The point on the collider, placed at the given pose, nearest to <paramref name="point"/>.</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider, Vector3 position, Quaternion rotation) =>
        backend?.ClosestPoint(point, collider, position, rotation) ?? point;

    // ---- debug view -----------------------------------------------------------------

    static readonly Color HitColor = new(1f, 0.3f, 0.2f, 1f);
    static readonly Color MissColor = new(0.3f, 0.9f, 0.3f, 1f);

    static void DebugRay(Vector3 origin, Vector3 direction, float length, bool hit)
    {
        if (!DebugDraw.Enabled) return;
        // A missed ray with the default infinite distance has no end to draw, so lines stop at
        // 1000 units. Only the picture is shortened; the query has already run.
        if (float.IsInfinity(length) || length > 1000f) length = 1000f;
        DebugDraw.Ray(origin, direction, length, hit ? HitColor : MissColor);
    }
}
