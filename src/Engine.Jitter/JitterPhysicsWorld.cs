/*
 * Keeps a Jitter2 world in step with the engine's colliders and rigidbodies. Registrations and
 * changes only mark work; Flush assigns colliders to bodies in Resolve and then remakes dirty
 * bodies in Rebuild, and Step and the body accessors call it first. A collider without a rigidbody
 * gets a holder body of its own. Jitter2 positions a body at its centre of mass, so ComBody
 * converts between that and the transform's position. LastWorld records the last transform physics
 * read or wrote, which is how SyncTransforms recognises moves made by other code.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Ironyard.Engine.Jitter.Convert;
using JWorld = Jitter2.World;

namespace Ironyard.Engine.Jitter;

/// <summary>Settings of the Jitter2 world.</summary>
public sealed class JitterPhysicsOptions
{
    /// <summary>Multithreaded steps. Off by default: under CPU contention multithreaded steps were not reproducible across processes, single-threaded ones were.</summary>
    public bool MultiThreaded { get; set; }
    /// <summary>
    /// The solver and substep values are read once, in the world's constructor, which raises them
    /// to at least 1, or 0 for relaxation.
    /// </summary>
    public int SolverIterations { get; set; } = 8;
    public int RelaxationIterations { get; set; } = 4;
    public int Substeps { get; set; } = 1;
}

/// <summary>Installs the Jitter2 physics world; the application wiring and the test harness call this.</summary>
public static class JitterPhysics
{
    /// <summary>
    /// AdoptRegistered comes last to pick up components registered earlier. Adding one that is
    /// already known is harmless, since AddBody returns and AddCollider only marks it again.
    /// </summary>
    public static JitterPhysicsWorld Install(JitterPhysicsOptions? options = null)
    {
        var world = new JitterPhysicsWorld(options ?? new JitterPhysicsOptions());
        Physics.Install(world);
        Runtime.AddSystem(world, -100);
        world.AdoptRegistered();
        return world;
    }
}

/// <summary>
/// The engine's physics world on Jitter2. Each fixed step: pending registrations and transform
/// moves are synced, per-step forces (gravity, added forces, drag) are integrated into the
/// velocities, Jitter2 steps, poses go back to the transforms, then trigger and collision
/// notices are delivered. Jitter2's own gravity, damping and force accumulators are not used,
/// so everything added for a step acts in that step.
/// </summary>
public sealed partial class JitterPhysicsWorld : IPhysicsBackend, IEngineSystem
{
    readonly JWorld _world;
    readonly JitterPhysicsOptions _options;
    /// <summary>
    /// Maps shape ids to colliders; AddShape and RemoveShapes keep it current. ContactFilter reads
    /// it from worker threads, so it must not change while Jitter2 steps.
    /// </summary>
    readonly Dictionary<ulong, ColliderState> _shapes = new();
    /// <summary>
    /// Destroyed bodies stay listed until the next Flush, which is why loops over this list test
    /// Removed.
    /// </summary>
    readonly List<BodyState> _bodies = new();
    readonly List<ColliderState> _colliders = new();
    readonly Dictionary<Rigidbody, BodyState> _byRb = new();
    /// <summary>
    /// Colliders waiting for Resolve to find their body, each listed once.
    /// </summary>
    readonly List<ColliderState> _pending = new();
    readonly ContactFilter _filter;
    /// <summary>
    /// _anyDirty lets Flush return at once, _inStep stops Live from flushing while Jitter2 steps,
    /// and _bodiesRemoved tells Flush to drop destroyed entries from _bodies.
    /// </summary>
    bool _anyDirty, _inStep, _bodiesRemoved;
    int _bodyOrder;

    internal JitterPhysicsWorld(JitterPhysicsOptions options)
    {
        _options = options;
        // Gravity is zero here because IntegrateForces adds the engine's own; leaving both on
        // would count it twice.
        _world = new JWorld
        {
            SolveMode = Jitter2.SolveMode.Deterministic,
            SubstepCount = Math.Max(1, options.Substeps),
            SolverIterations = (Math.Max(1, options.SolverIterations), Math.Max(0, options.RelaxationIterations)),
            Gravity = JVector.Zero,
            AllowDeactivation = true,
        };
        _filter = new ContactFilter(this);
        _world.NarrowPhaseFilter = _filter;
        // Query filters are built once: queries run on the main thread, one at a time.
        _preRay = Accept;
        _preSweep = Accept;
        _postSweep = r => r.Lambda > 0f; // a sweep ignores what it starts inside
    }

    /// <summary>The Jitter2 world, for benchmarks and diagnostics.</summary>
    public JWorld World => _world;

    public bool MultiThreaded { get => _options.MultiThreaded; set => _options.MultiThreaded = value; }

    /// <summary>
    /// Includes the holders of colliders without a rigidbody, and destroyed bodies until the next
    /// Flush.
    /// </summary>
    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Null for a shape that belongs to no collider; callers have to handle that.
    /// </summary>
    internal ColliderState? ShapeOwner(ulong shapeId) => _shapes.TryGetValue(shapeId, out var cs) ? cs : null;

    /// <summary>Takes in colliders and bodies that were enabled before this world was installed.</summary>
    internal void AdoptRegistered()
    {
        foreach (var go in Runtime.AllObjects().ToArray())
            foreach (var c in go.components)
            {
                // The order in which bodies and colliders turn up does not matter: nothing is
                // assigned before Flush, and AddBody marks the colliders below it again.
                if (c is Rigidbody { registered: true } rb) AddBody(rb);
                else if (c is Collider { registered: true } col) AddCollider(col);
            }
    }

    // ---- registration ---------------------------------------------------------------

    void IPhysicsBackend.AddCollider(Collider c) => AddCollider(c);

    void AddCollider(Collider c)
    {
        // A second add only marks the collider, so _colliders holds it once.
        if (c.backendData is ColliderState existing && _colliders.Contains(existing))
        {
            MarkResolve(existing);
            return;
        }
        var cs = new ColliderState(c);
        c.backendData = cs;
        _colliders.Add(cs);
        MarkResolve(cs);
    }

    void IPhysicsBackend.RemoveCollider(Collider c)
    {
        if (c.backendData is not ColliderState cs) return;
        // Detach has to run while the state still knows its body and shapes. The missing collider
        // then ends its pairs at the next collection.
        Detach(cs);
        _colliders.Remove(cs);
        _pending.Remove(cs);
        c.backendData = null;
    }

    void IPhysicsBackend.ColliderChanged(Collider c)
    {
        if (c.backendData is ColliderState cs) MarkResolve(cs);
    }

    void IPhysicsBackend.AddBody(Rigidbody rb) => AddBody(rb);

    void AddBody(Rigidbody rb)
    {
        if (_byRb.ContainsKey(rb)) return;
        var bs = new BodyState(rb, null, ++_bodyOrder);
        rb.backendData = bs;
        _byRb[rb] = bs;
        _bodies.Add(bs);
        MarkDirty(bs);
        // Colliders at or below this transform may belong to a holder or to a body further up, so
        // they look for their body again.
        ResolveSubtree(rb.transform);
    }

    void IPhysicsBackend.RemoveBody(Rigidbody rb)
    {
        if (!_byRb.Remove(rb, out var bs)) return;
        // Works on a copy because Detach removes from the list. Each collider is queued again and
        // ends up on another rigidbody or a holder of its own.
        foreach (var cs in bs.Colliders.ToArray()) { Detach(cs); MarkResolve(cs); }
        DestroyBody(bs);
        rb.backendData = null;
    }

    void IPhysicsBackend.BodyChanged(Rigidbody rb)
    {
        if (rb.backendData is BodyState bs) MarkDirty(bs);
    }

    void ResolveSubtree(Transform root)
    {
        // Inactive objects are searched too; colliders this world does not know are skipped.
        foreach (var c in root.GetComponentsInChildren<Collider>(true))
            if (c.backendData is ColliderState cs) MarkResolve(cs);
    }

    void MarkResolve(ColliderState cs)
    {
        cs.LocalShapes = null;
        if (!cs.NeedsResolve || !_pending.Contains(cs))
        {
            cs.NeedsResolve = true;
            if (!_pending.Contains(cs)) _pending.Add(cs);
        }
        _anyDirty = true;
    }

    void MarkDirty(BodyState bs)
    {
        bs.Dirty = true;
        _anyDirty = true;
    }

    /// <summary>
    /// The shapes go first, since RemoveShapes reaches the Jitter2 body through cs.Body. A holder
    /// exists for one collider and is destroyed with it; a rigidbody stays and is rebuilt, because
    /// its mass distribution changed.
    /// </summary>
    void Detach(ColliderState cs)
    {
        var bs = cs.Body;
        if (bs is null) return;
        RemoveShapes(cs);
        bs.Colliders.Remove(cs);
        cs.Body = null;
        if (bs.Solo is not null) DestroyBody(bs);
        else MarkDirty(bs);
    }

    void RemoveShapes(ColliderState cs)
    {
        if (cs.Body?.J is { } j)
            foreach (var s in cs.Shapes)
            {
                // Preserve stops Jitter2 from recomputing the mass; Rebuild sets mass and inertia
                // itself.
                if (s.RigidBody == j) j.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                _shapes.Remove(s.ShapeId);
            }
        cs.Shapes.Clear();
    }

    void DestroyBody(BodyState bs)
    {
        // A second call does nothing. The entry stays in _bodies for Flush to take out.
        if (bs.Removed) return;
        bs.Removed = true;
        foreach (var cs in bs.Colliders) RemoveShapes(cs);
        if (bs.J is not null) _world.Remove(bs.J);
        bs.J = null;
        _bodiesRemoved = true;
    }

    /// <summary>Applies registrations and changes that arrived since the last step or query.</summary>
    internal void Flush()
    {
        if (!_anyDirty) return;
        // Cleared before the work, so a mark made during it stays set and the next call looks
        // again.
        _anyDirty = false;
        if (_pending.Count > 0)
        {
            // The list is copied and emptied first, so colliders marked while resolving go into a
            // fresh list.
            var batch = _pending.ToArray();
            _pending.Clear();
            // Creation order makes the order of new holders independent of the order in which
            // changes arrived.
            Array.Sort(batch, (a, b) => a.Id.CompareTo(b.Id));
            foreach (var cs in batch)
            {
                if (!cs.NeedsResolve) continue;
                cs.NeedsResolve = false;
                Resolve(cs);
            }
        }
        // Resolving can destroy holders, so the clean-up comes after it and before the rebuild
        // loop.
        if (_bodiesRemoved) { _bodies.RemoveAll(b => b.Removed); _bodiesRemoved = false; }
        foreach (var bs in _bodies)
            if (bs.Dirty && !bs.Removed) Rebuild(bs);
    }

    void Resolve(ColliderState cs)
    {
        var c = cs.C;
        if (!c.registered || c.owner is null) return;
        var rb = c.attachedRigidbody;
        // A rigidbody that has no body in this world counts as none, and the collider gets a
        // holder.
        BodyState? target = rb is not null && _byRb.TryGetValue(rb, out var b) ? b : null;
        if (target is null)
        {
            // A holder of its own; rebuilt from scratch so kind changes (controller or not) apply.
            Detach(cs);
            var holder = new BodyState(null, c, ++_bodyOrder);
            _bodies.Add(holder);
            holder.Colliders.Add(cs);
            cs.Body = holder;
            MarkDirty(holder);
            return;
        }
        if (cs.Body != target)
        {
            Detach(cs);
            target.Colliders.Add(cs);
            // A fixed order matters: ApplyMaterial takes the first suitable collider, and
            // floating-point mass sums depend on the order of adding.
            target.Colliders.Sort((x, y) => x.Id.CompareTo(y.Id));
            cs.Body = target;
        }
        MarkDirty(target);
    }

    // ---- building bodies -----------------------------------------------------------------

    void Rebuild(BodyState bs)
    {
        // Keeps the Jitter2 body if there is one and replaces its shapes, mass, material and pose.
        // The centre of mass comes from the shapes, so they are built first, then shifted, then
        // attached.
        bs.Dirty = false;
        bool created = false;
        if (bs.J is null)
        {
            bs.J = _world.CreateRigidBody();
            bs.J.Tag = bs;
            bs.J.Damping = (0f, 0f);
            bs.J.EnableGyroscopicForces = false;
            created = true;
        }
        var j = bs.J;
        // The old shapes must go before the new ones are attached, or both sets would collide.
        foreach (var cs in bs.Colliders) RemoveShapes(cs);

        var root = bs.Root;
        var pos = root.position;
        var rot = root.rotation;
        // This frame leaves out scale, so the scale stays in each collider's matrix and the shapes
        // come out in world units.
        var frameInv = Matrix4x4.TRS(pos, rot, Vector3.one).inverse;

        // Primitives and convex shapes first, in the transform frame, for the mass properties.
        var massShapes = new List<(ColliderState cs, RigidBodyShape shape)>();
        // Triangle meshes wait in their own list because they are built with the centre of mass
        // already taken off.
        var meshColliders = new List<(ColliderState cs, ColliderShape desc, Matrix4x4 m)>();
        var inertiaO = JSymmetricMatrix.Zero;
        var comSum = JVector.Zero;
        float massSum = 0f;
        bool dynamic = bs.WantedMotion == MotionType.Dynamic;
        foreach (var cs in bs.Colliders)
        {
            cs.Layer = cs.C.gameObject.layer;
            cs.Trigger = cs.C.isTrigger;
            // The result is not needed because the rebuild applies the current material and mesh;
            // SyncTransforms asks the same methods about later changes.
            cs.C.MaterialChanged();
            if (cs.C is MeshCollider mc) mc.MeshChanged();
            cs.RelativeSignature = RelativeSignature(cs.C.transform, root);
            var desc = cs.C.GetShape();
            if (desc is null) continue;
            var m = frameInv * cs.C.transform.localToWorldMatrix;
            if (desc.Kind == ColliderShapeKind.Mesh && dynamic)
            {
                Debug.LogWarning($"MeshCollider on '{cs.C.name}': a non-convex mesh cannot move with a dynamic body; using its convex hull.");
                desc = desc with { Kind = ColliderShapeKind.ConvexMesh };
            }
            if (desc.Kind == ColliderShapeKind.Mesh) { meshColliders.Add((cs, desc, m)); continue; }
            foreach (var shape in ShapeBuilder.Build(desc, m, Vector3.zero))
            {
                massShapes.Add((cs, shape));
                // A trigger gets its shape but adds no mass and does not move the centre of mass.
                if (cs.Trigger) continue;
                shape.CalculateMassInertia(out var inertia, out var com, out float mass);
                // Leaves out shapes without volume; the negated test also catches NaN.
                if (!(mass > 0f) || float.IsNaN(mass)) continue;
                inertiaO = JSymmetricMatrix.Add(inertiaO, inertia);
                comSum += com * mass;
                massSum += mass;
            }
        }

        // Mean of the shape centres weighted by mass: mass 1 at x = 0 and mass 3 at x = 2 give x =
        // 1.5.
        var geometric = massSum > 0f ? V(comSum * (1f / massSum)) : Vector3.zero;
        bs.AutoComLocal = root.InverseTransformPoint(pos + rot * geometric);
        Vector3 comBody = geometric;
        // The custom centre is given in the transform's local space, scale included: (0, 1, 0)
        // under scale 2 becomes (0, 2, 0) here.
        if (bs.Rb is { hasCustomCenterOfMass: true } crb)
            comBody = Quaternion.Inverse(rot) * (root.TransformPoint(crb.centerOfMass) - pos);
        if (bs.Rb is null) comBody = Vector3.zero; // holders sit at their transform
        bs.ComBody = comBody;

        foreach (var (cs, shape) in massShapes)
        {
            // Moves the shape so that the body's origin is its centre of mass, as Jitter2 expects.
            if (shape is TransformedShape ts) ts.Translation -= J(comBody);
            AddShape(bs, cs, shape);
        }
        foreach (var (cs, desc, m) in meshColliders)
            foreach (var shape in ShapeBuilder.Build(desc, m, comBody))
                AddShape(bs, cs, shape);

        // Motion type before mass: switching kinds resets mass-related state.
        var wanted = bs.WantedMotion;
        if (j.MotionType != wanted) j.MotionType = wanted;

        var rb = bs.Rb;
        if (rb is not null)
        {
            // Inertia about the colliders' own centre, kept when the centre of mass is moved by hand.
            JSymmetricMatrix inertiaC;
            // The shapes' masses only give proportions. The sum about the frame origin is moved to
            // the centre by the parallel axis rule and scaled to the real mass: shapes of mass 4
            // on a body of mass 8 double it. Without any mass the inertia of a unit cube, mass /
            // 6, is used.
            if (massSum > 0f)
            {
                var c = J(geometric);
                var shift = JSymmetricMatrix.Multiply(ParallelAxis(c), massSum);
                inertiaC = JSymmetricMatrix.Multiply(JSymmetricMatrix.Subtract(inertiaO, shift), rb.mass / massSum);
            }
            else inertiaC = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.mass / 6f);
            bs.InertiaDiagonal = new Vector3(inertiaC.M11, inertiaC.M22, inertiaC.M33);
            // An inertia that cannot be inverted falls back to the unit cube's inverse.
            if (!JSymmetricMatrix.Inverse(inertiaC, out var inv)) inv = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 6f / rb.mass);
            bs.FrozenRotation = rb.constraints & RigidbodyConstraints.FreezeRotation;
            inv = FreezeAxes(inv, bs.FrozenRotation);
            bs.InverseInertiaBody = inv;
            bs.InverseMass = 1f / rb.mass;
            // The last argument says that both values are passed as inverses.
            if (wanted == MotionType.Dynamic) j.SetMassInertia(inv, 1f / rb.mass, true);

            // Starting from All lifts earlier locks when a constraint is cleared or the body stops
            // being dynamic.
            var allowed = MotionAxes.All;
            if (wanted == MotionType.Dynamic)
            {
                if ((rb.constraints & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
                if ((rb.constraints & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
                if ((rb.constraints & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
            }
            if (j.AllowedMotion != allowed) j.AllowedMotion = allowed;
            j.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
            // Reads the threshold as kinetic energy per unit of mass, v² / 2, so 0.005 gives a
            // speed of 0.1. The floor keeps the speed above zero.
            float sleepSpeed = MathF.Sqrt(2f * Math.Max(rb.sleepThreshold, 1e-6f));
            j.DeactivationThreshold = (sleepSpeed, sleepSpeed);
        }
        ApplyMaterial(bs);

        // The Jitter2 position is the centre of mass, so the rotated offset is added to the
        // transform's position.
        j.Position = J(pos + rot * comBody);
        j.Orientation = J(rot.normalized);
        // Only a new body takes the starting velocities; a later rebuild must not throw a moving
        // body back to them.
        if (created && rb is not null && wanted == MotionType.Dynamic)
        {
            j.Velocity = J(rb.initialVelocity);
            j.AngularVelocity = J(rb.initialAngularVelocity);
        }
        // Recording the pose stops SyncTransforms from taking it for a move, and clearing
        // HasPrevPose stops interpolation from blending with a pose from before the rebuild.
        bs.LastWorld = root.localToWorldMatrix;
        bs.LastScale = root.lossyScale;
        bs.CurPos = bs.PrevPos = pos;
        bs.CurRot = bs.PrevRot = rot;
        bs.HasPrevPose = false;
        // A sleeping body may have lost its support through the new shapes, so it is woken.
        if (wanted != MotionType.Static) j.SetActivationState(true);
    }

    void AddShape(BodyState bs, ColliderState cs, RigidBodyShape shape)
    {
        bs.J!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        cs.Shapes.Add(shape);
        _shapes[shape.ShapeId] = cs;
    }

    /// <summary>
    /// The inertia of a unit mass at c about the origin: c = (0, 3, 0) gives 9 about X and Z and 0
    /// about Y.
    /// </summary>
    static JSymmetricMatrix ParallelAxis(JVector c) =>
        new(c.Y * c.Y + c.Z * c.Z, -c.X * c.Y, -c.X * c.Z, c.X * c.X + c.Z * c.Z, -c.Y * c.Z, c.X * c.X + c.Y * c.Y);

    /// <summary>Zeroes the inverse inertia about frozen body axes, so nothing can turn the body about them.</summary>
    static JSymmetricMatrix FreezeAxes(JSymmetricMatrix inv, RigidbodyConstraints frozen)
    {
        if (frozen == 0) return inv;
        bool fx = (frozen & RigidbodyConstraints.FreezeRotationX) != 0;
        bool fy = (frozen & RigidbodyConstraints.FreezeRotationY) != 0;
        bool fz = (frozen & RigidbodyConstraints.FreezeRotationZ) != 0;
        // The off-diagonal terms go too; if M12 stayed, a torque about Y would still turn the body
        // about X.
        if (fx) { inv.M11 = 0; inv.M12 = 0; inv.M13 = 0; }
        if (fy) { inv.M12 = 0; inv.M22 = 0; inv.M23 = 0; }
        if (fz) { inv.M13 = 0; inv.M23 = 0; inv.M33 = 0; }
        return inv;
    }

    /// <summary>
    /// One material stands for the whole body: that of its first collider that is not a trigger and
    /// has shapes. CombineMaterials later sets values per contact.
    /// </summary>
    void ApplyMaterial(BodyState bs)
    {
        PhysicMaterial? mat = null;
        foreach (var cs in bs.Colliders)
            if (!cs.Trigger && cs.Shapes.Count > 0) { mat = cs.C.sharedMaterial; break; }
        bs.J!.Friction = mat?.dynamicFriction ?? 0.6f;
        bs.J.Restitution = mat?.bounciness ?? 0f;
    }

    /// <summary>The local poses between a collider's transform and its body's root: changes mean the shape moved on the body.</summary>
    static Matrix4x4 RelativeSignature(Transform t, Transform root)
    {
        // Starting from the world scale also catches a scale change above the root, which the
        // local poses below it would miss.
        var m = Matrix4x4.Scale(t.lossyScale);
        for (var x = t; x is not null && !ReferenceEquals(x, root); x = x.parent)
            m = Matrix4x4.TRS(x.localPosition, x.localRotation, x.localScale) * m;
        return m;
    }

    // ---- body state ---------------------------------------------------------------------

    BodyState? Live(Rigidbody rb)
    {
        // Pending changes are applied first so callers see the current state, but not while
        // Jitter2 steps, when bodies must not be rebuilt. On null, callers fall back to values
        // kept by the rigidbody or its transform.
        if (_anyDirty && !_inStep) Flush();
        return rb.backendData is BodyState { J: not null, Removed: false } bs ? bs : null;
    }

    Vector3 IPhysicsBackend.GetVelocity(Rigidbody rb)
    {
        var bs = Live(rb);
        return bs is null ? rb.initialVelocity : V(bs.J!.Velocity);
    }

    void IPhysicsBackend.SetVelocity(Rigidbody rb, Vector3 v)
    {
        var bs = Live(rb);
        // With no body yet the rigidbody keeps the value, and the other velocity is passed along
        // unchanged.
        if (bs is null) { rb.KeepVelocities(v, rb.initialAngularVelocity); return; }
        // A kinematic body gets its velocity from DriveKinematic, so a value set here is ignored.
        if (bs.J!.MotionType != MotionType.Dynamic) return;
        bs.J.Velocity = J(FreezeLinear(rb, v));
        bs.J.SetActivationState(true);
    }

    Vector3 IPhysicsBackend.GetAngularVelocity(Rigidbody rb)
    {
        var bs = Live(rb);
        return bs is null ? rb.initialAngularVelocity : V(bs.J!.AngularVelocity);
    }

    void IPhysicsBackend.SetAngularVelocity(Rigidbody rb, Vector3 w)
    {
        var bs = Live(rb);
        if (bs is null) { rb.KeepVelocities(rb.initialVelocity, w); return; }
        if (bs.J!.MotionType != MotionType.Dynamic) return;
        bs.J.AngularVelocity = J(ProjectFrozen(bs, w));
        bs.J.SetActivationState(true);
    }

    /// <summary>Frozen position axes are world axes: their velocity stays zero.</summary>
    static Vector3 FreezeLinear(Rigidbody rb, Vector3 v)
    {
        var c = rb.constraints;
        if ((c & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.x = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.z = 0f;
        return v;
    }

    /// <summary>
    /// Frozen rotation axes turn with the body, so the part of w along each is subtracted: an
    /// unrotated body frozen about Y turns (1, 5, 0) into (1, 0, 0). A zero inverse inertia alone
    /// is not enough, since velocities set directly and angular accelerations bypass it.
    /// </summary>
    static Vector3 ProjectFrozen(BodyState bs, Vector3 w)
    {
        if (bs.FrozenRotation == 0) return w;
        var rot = Q(bs.J!.Orientation);
        if ((bs.FrozenRotation & RigidbodyConstraints.FreezeRotationX) != 0) { var a = rot * Vector3.right; w -= a * Vector3.Dot(w, a); }
        if ((bs.FrozenRotation & RigidbodyConstraints.FreezeRotationY) != 0) { var a = rot * Vector3.up; w -= a * Vector3.Dot(w, a); }
        if ((bs.FrozenRotation & RigidbodyConstraints.FreezeRotationZ) != 0) { var a = rot * Vector3.forward; w -= a * Vector3.Dot(w, a); }
        return w;
    }

    Vector3 IPhysicsBackend.GetPosition(Rigidbody rb)
    {
        var bs = Live(rb);
        if (bs is null) return rb.transform.position;
        // Steps back from the centre of mass to the transform's position.
        return V(bs.J!.Position) - Q(bs.J.Orientation) * bs.ComBody;
    }

    Quaternion IPhysicsBackend.GetRotation(Rigidbody rb)
    {
        var bs = Live(rb);
        return bs is null ? rb.transform.rotation : Q(bs.J!.Orientation).normalized;
    }

    void IPhysicsBackend.SetPose(Rigidbody rb, Vector3? position, Quaternion? rotation)
    {
        var bs = Live(rb);
        var t = rb.transform;
        if (bs is null)
        {
            if (rotation is { } r0) t.rotation = r0;
            if (position is { } p0) t.position = p0;
            return;
        }
        var rot = rotation ?? Q(bs.J!.Orientation);
        // A missing position is worked out with the old orientation, so a rotation alone turns the
        // body about its transform's position, not its centre of mass.
        var pos = position ?? V(bs.J!.Position) - Q(bs.J.Orientation) * bs.ComBody;
        t.SetPositionAndRotation(pos, rot);
        bs.J!.Orientation = J(rot.normalized);
        bs.J.Position = J(pos + rot * bs.ComBody);
        // Keeps SyncTransforms from applying the same move again; equal previous and current poses
        // make interpolation jump instead of sliding there.
        bs.LastWorld = t.localToWorldMatrix;
        bs.CurPos = bs.PrevPos = pos;
        bs.CurRot = bs.PrevRot = rot;
        if (bs.J.MotionType != MotionType.Static) bs.J.SetActivationState(true);
    }

    Vector3 IPhysicsBackend.GetAutomaticCenterOfMass(Rigidbody rb) => Live(rb)?.AutoComLocal ?? Vector3.zero;

    Vector3 IPhysicsBackend.GetWorldCenterOfMass(Rigidbody rb)
    {
        var bs = Live(rb);
        return bs is null ? rb.transform.position : V(bs.J!.Position);
    }

    /// <summary>
    /// Before the body exists this returns the same unit cube value that Rebuild uses for a body
    /// without mass.
    /// </summary>
    Vector3 IPhysicsBackend.GetInertiaTensor(Rigidbody rb) => Live(rb)?.InertiaDiagonal ?? Vector3.one * (rb.mass / 6f);

    Vector3 IPhysicsBackend.ApplyInverseInertia(Rigidbody rb, Vector3 angularImpulse)
    {
        var bs = Live(rb);
        if (bs is null) return angularImpulse / (rb.mass / 6f);
        return InverseInertiaWorld(bs, angularImpulse);
    }

    /// <summary>
    /// The inverse inertia is stored in body axes, so the vector is turned into them, multiplied
    /// and turned back.
    /// </summary>
    static Vector3 InverseInertiaWorld(BodyState bs, Vector3 v)
    {
        var rot = Q(bs.J!.Orientation);
        var local = J(Quaternion.Inverse(rot) * v);
        var r = JVector.Transform(local, bs.InverseInertiaBody);
        return rot * V(r);
    }

    void IPhysicsBackend.Sleep(Rigidbody rb)
    {
        var bs = Live(rb);
        if (bs?.J is { } j && j.MotionType == MotionType.Dynamic)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.SetActivationState(false);
            // Keeps gravity off the body even while Jitter2 still counts it as active. WakeUp or
            // an added force or torque ends the request.
            bs.SleepRequested = true;
        }
    }

    void IPhysicsBackend.WakeUp(Rigidbody rb)
    {
        var bs = Live(rb);
        if (bs?.J is not { } j || j.MotionType == MotionType.Static) return;
        bs.SleepRequested = false;
        if (!j.IsActive) j.SetActivationState(true);
    }

    bool IPhysicsBackend.IsSleeping(Rigidbody rb)
    {
        var bs = Live(rb);
        return bs?.J is { } j && j.MotionType != MotionType.Static && !j.IsActive;
    }

    /// <summary>
    /// Nothing to do: gravity is read in each step, and the layer rules are asked for whenever a
    /// pair is tested.
    /// </summary>
    void IPhysicsBackend.SettingsChanged() { }

    // ---- the step -----------------------------------------------------------------------

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One physics step of <paramref name="dt"/> seconds with its notices.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        // The three flushes serve different changes: registrations since the last step, then
        // rebuilds that SyncTransforms asks for, then whatever the before-step handlers did.
        // Skipping one would step with stale bodies.
        Flush();
        SyncTransforms(dt);
        Flush();
        Physics.RaiseBeforeStep(dt);
        Flush();
        IntegrateForces(dt);
        CombineMaterials();
        _inStep = true;
        try { _world.Step(dt, _options.MultiThreaded); }
        finally { _inStep = false; }
        // The transforms are written first, so after-step handlers and the notices see the new
        // poses.
        WriteBack();
        Physics.RaiseAfterStep(dt);
        CollectNotices();
        DeliverNotices();
    }

    void IPhysicsBackend.SyncTransforms()
    {
        Flush();
        // A dt of zero means no step follows, so a kinematic body is placed at once instead of
        // driven.
        SyncTransforms(0f);
        Flush();
    }

    /// <summary>
    /// Picks up transforms moved by code: a dynamic body is teleported, a kinematic one is driven
    /// there with a velocity during the step (so it pushes what it meets; outside a step it is
    /// placed), a static collider is placed. Layer, material and scale changes are read here too.
    /// </summary>
    void SyncTransforms(float dt)
    {
        foreach (var bs in _bodies)
        {
            if (bs.Removed || bs.J is null || !bs.IsLive) continue;
            var root = bs.Root;
            var m = root.localToWorldMatrix;
            if (!m.Equals(bs.LastWorld))
            {
                var scale = root.lossyScale;
                // A new scale changes the shapes themselves, so the body is rebuilt, and Rebuild
                // reads the pose too.
                if (!scale.Equals(bs.LastScale)) { MarkDirty(bs); continue; }
                var pos = root.position;
                var rot = root.rotation;
                bs.LastWorld = m;
                // The body stays where it is and DriveKinematic uses the target in this step.
                // LastWorld is already updated, so the move counts once.
                if (bs.IsKinematic && dt > 0f) bs.KinematicTarget = (pos, rot);
                else
                {
                    bs.J.Orientation = J(rot.normalized);
                    bs.J.Position = J(pos + rot * bs.ComBody);
                    if (bs.J.MotionType != MotionType.Static) bs.J.SetActivationState(true);
                    bs.CurPos = bs.PrevPos = pos;
                    bs.CurRot = bs.PrevRot = rot;
                }
            }
            bool material = false;
            foreach (var cs in bs.Colliders)
            {
                if (cs.C.owner is null) continue;
                int layer = cs.C.gameObject.layer;
                // The filter reads this field for each pair, so a new layer needs no rebuild.
                if (layer != cs.Layer) cs.Layer = layer;
                if (cs.C.MaterialChanged()) material = true;
                if (cs.C is MeshCollider mc && mc.MeshChanged()) { MarkDirty(bs); break; }
                // Catches a child collider moved relative to its body. One rebuild covers all the
                // body's colliders, so the loop can stop.
                if (!ReferenceEquals(cs.C.transform, root) && !RelativeSignature(cs.C.transform, root).Equals(cs.RelativeSignature)) { MarkDirty(bs); break; }
            }
            if (material) ApplyMaterial(bs);
        }
    }

    void IntegrateForces(float dt)
    {
        var g = Physics.gravity;
        foreach (var bs in _bodies)
        {
            if (bs.Removed || bs.J is not { } j) continue;
            var rb = bs.Rb;
            if (j.MotionType == MotionType.Kinematic)
            {
                DriveKinematic(bs, dt);
                continue;
            }
            if (rb is null || j.MotionType != MotionType.Dynamic) continue;
            // A dynamic body is put at its move target before the step instead of being driven
            // there. A missing half comes from the current pose, and the targets are cleared so
            // they act once.
            if (rb.movePositionTarget is not null || rb.moveRotationTarget is not null)
            {
                var rot = rb.moveRotationTarget ?? Q(j.Orientation);
                var pos = rb.movePositionTarget ?? V(j.Position) - Q(j.Orientation) * bs.ComBody;
                j.Orientation = J(rot);
                j.Position = J(pos + rot * bs.ComBody);
                rb.movePositionTarget = null;
                rb.moveRotationTarget = null;
                j.SetActivationState(true);
            }
            bool pushed = rb.accForce != Vector3.zero || rb.accAcceleration != Vector3.zero ||
                          rb.accTorque != Vector3.zero || rb.accAngularAcceleration != Vector3.zero;
            // Skipped bodies drop their accumulators, so nothing is saved up for a later step.
            if ((!j.IsActive || bs.SleepRequested) && !pushed) { rb.ClearAccumulators(); continue; } // sleeping bodies feel no gravity
            bs.SleepRequested = false;
            var v = V(j.Velocity);
            var w = V(j.AngularVelocity);
            // A force is divided by the mass and an acceleration is not: force 10 on mass 2 adds
            // 5, or 0.1 of speed at dt 0.02.
            var a = rb.accAcceleration + rb.accForce * bs.InverseMass;
            if (rb.useGravity) a += g;
            v += a * dt;
            w += (InverseInertiaWorld(bs, rb.accTorque) + rb.accAngularAcceleration) * dt;
            // Drag takes a share of the speed per step. The floor at zero stops strong drag from
            // reversing the motion: drag 60 at dt 0.02 would give a factor of -0.2.
            v *= Math.Max(0f, 1f - rb.drag * dt);
            w *= Math.Max(0f, 1f - rb.angularDrag * dt);
            // Runs after the forces are added, because they can bring back motion along frozen
            // axes.
            w = ProjectFrozen(bs, w);
            v = FreezeLinear(rb, v);
            float wm = w.magnitude;
            // Shortens the spin to the limit and keeps its axis: a speed of 14 with a limit of 7
            // is halved.
            if (wm > rb.maxAngularVelocity && wm > 0f) w *= rb.maxAngularVelocity / wm;
            // Through the body's pending velocity change: Jitter2 applies it inside this step
            // (forces and its own gravity would show a step late) and a resting body can still sleep.
            ref var data = ref j.Data;
            data.DeltaVelocity = J(v) - j.Velocity;
            data.DeltaAngularVelocity = J(w) - j.AngularVelocity;
            rb.ClearAccumulators();
            // Holds this step's forces but not yet the contacts, which is what PointVelocity needs
            // for a new collision.
            bs.PreStepVelocity = v;
            bs.PreStepAngular = w;
        }
    }

    /// <summary>
    /// Friction and bounciness per contact from the two colliders' materials with the engine's
    /// combine rules; Jitter2 would combine per body by its own rule. New contacts are first
    /// solved in the step after they appear, so setting them here comes in time.
    /// </summary>
    void CombineMaterials()
    {
        foreach (ref var cd in _world.RawData.ActiveContacts)
        {
            var a = ShapeOwner(cd.Key.Key1);
            var b = ShapeOwner(cd.Key.Key2);
            if (a is null || b is null) continue;
            var ma = a.C.sharedMaterial; var mb = b.C.sharedMaterial;
            if (ma is null && mb is null) { cd.Friction = DefaultFriction; cd.Restitution = 0f; continue; }
            // A missing material counts as friction 0.6, bounciness 0 and the Average rule.
            float fa = ma?.dynamicFriction ?? DefaultFriction, fb = mb?.dynamicFriction ?? DefaultFriction;
            float ba = ma?.bounciness ?? 0f, bb = mb?.bounciness ?? 0f;
            var fc = PhysicMaterial.Pick(ma?.frictionCombine ?? PhysicMaterialCombine.Average, mb?.frictionCombine ?? PhysicMaterialCombine.Average);
            var bc = PhysicMaterial.Pick(ma?.bounceCombine ?? PhysicMaterialCombine.Average, mb?.bounceCombine ?? PhysicMaterialCombine.Average);
            cd.Friction = PhysicMaterial.Combine(fc, fa, fb);
            cd.Restitution = PhysicMaterial.Combine(bc, ba, bb);
        }
    }

    const float DefaultFriction = 0.6f;

    /// <summary>Gives a kinematic body the velocity that lands it on its target at the end of the step.</summary>
    void DriveKinematic(BodyState bs, float dt)
    {
        var j = bs.J!;
        (Vector3 pos, Quaternion rot)? target = bs.KinematicTarget;
        // Taken once; a target left behind would drive the body again in the next step.
        bs.KinematicTarget = null;
        // A move asked for through the rigidbody replaces one read from the transform.
        // KinematicMoved makes WriteBack update the transform, which does not have that pose yet.
        if (bs.Rb is { } rb && (rb.movePositionTarget is not null || rb.moveRotationTarget is not null))
        {
            var curRot = Q(j.Orientation);
            target = (rb.movePositionTarget ?? V(j.Position) - curRot * bs.ComBody, rb.moveRotationTarget ?? curRot);
            rb.movePositionTarget = null;
            rb.moveRotationTarget = null;
            bs.KinematicMoved = true;
        }
        if (target is not { } t)
        {
            // Without a target the body has to stop, or it would drift on with the velocity of the
            // last move.
            if (j.Velocity.LengthSquared() > 0f || j.AngularVelocity.LengthSquared() > 0f)
            {
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
            bs.PreStepVelocity = bs.PreStepAngular = Vector3.zero;
            return;
        }
        var cur = Q(j.Orientation).normalized;
        var dq = (t.rot.normalized * Quaternion.Inverse(cur)).normalized;
        // A quaternion and its negative are the same rotation; a positive w picks the shorter way,
        // so a turn of 350 degrees becomes 10 degrees back.
        if (dq.w < 0f) dq = new Quaternion(-dq.x, -dq.y, -dq.z, -dq.w);
        dq.ToAngleAxis(out float angle, out var axis);
        // A very small turn may have no usable axis, so it counts as none. The angle is in
        // degrees: 90 at dt 0.02 gives about 78.5 radians per second.
        var w = float.IsFinite(axis.x) && angle > 1e-5f ? axis.normalized * (angle * Mathf.Deg2Rad / dt) : Vector3.zero;
        // The centre of mass has to arrive, not the transform's position, so the offset is turned
        // by the target rotation.
        var targetCom = t.pos + t.rot * bs.ComBody;
        var v = (targetCom - V(j.Position)) / dt;
        j.Velocity = J(v);
        j.AngularVelocity = J(w);
        j.SetActivationState(true);
        bs.PreStepVelocity = v;
        bs.PreStepAngular = w;
    }

    void WriteBack()
    {
        foreach (var bs in _bodies)
        {
            if (bs.Removed || bs.J is not { } j || bs.Rb is not { } rb || !bs.IsLive) continue;
            bool kinematicMove = j.MotionType == MotionType.Kinematic && bs.KinematicMoved;
            // A kinematic body moved through its transform is not written back, since the
            // transform already holds the pose.
            if (j.MotionType != MotionType.Dynamic && !kinematicMove) continue;
            bs.KinematicMoved = false;
            // A body at rest keeps its transform, and both stored poses become equal so that
            // interpolation settles on the final one.
            if (j.MotionType == MotionType.Dynamic && !j.IsActive && bs.HasPrevPose) { bs.PrevPos = bs.CurPos; bs.PrevRot = bs.CurRot; continue; }
            var rot = Q(j.Orientation).normalized;
            var pos = V(j.Position) - rot * bs.ComBody;
            var t = rb.transform;
            t.SetPositionAndRotation(pos, rot);
            // Without this the next SyncTransforms would take the written pose for a move by code.
            bs.LastWorld = t.localToWorldMatrix;
            // The first pose after a rebuild has no predecessor, so it serves as both.
            bs.PrevPos = bs.HasPrevPose ? bs.CurPos : pos;
            bs.PrevRot = bs.HasPrevPose ? bs.CurRot : rot;
            bs.CurPos = pos;
            bs.CurRot = rot;
            bs.HasPrevPose = true;
        }
    }

    /// <summary>Bodies with interpolation show the pose between their last two steps, a step behind, in the frame updates.</summary>
    void IEngineSystem.BeforeUpdate()
    {
        float fdt = Time.fixedDeltaTime;
        if (fdt <= 0f) return;
        // The share of a fixed step passed since the last one: 0.01 seconds at a step of 0.02
        // gives 0.5.
        float alpha = Mathf.Clamp01((Time.time - Time.fixedTime) / fdt);
        foreach (var bs in _bodies)
        {
            if (bs.Removed || !bs.HasPrevPose || bs.Rb is not { interpolation: not RigidbodyInterpolation.None } rb || !bs.IsDynamic || !bs.IsLive) continue;
            var pos = Vector3.LerpUnclamped(bs.PrevPos, bs.CurPos, alpha);
            var rot = Quaternion.SlerpUnclamped(bs.PrevRot, bs.CurRot, alpha);
            var t = rb.transform;
            t.SetPositionAndRotation(pos, rot);
            // The displayed pose is recorded too, or the next step would teleport the body back to
            // it.
            bs.LastWorld = t.localToWorldMatrix;
        }
    }

    void IEngineSystem.Shutdown()
    {
        // The links from the components are cut while the lists still name them.
        foreach (var cs in _colliders) cs.C.backendData = null;
        foreach (var bs in _bodies) if (bs.Rb is not null) bs.Rb.backendData = null;
        _colliders.Clear();
        _bodies.Clear();
        _byRb.Clear();
        _shapes.Clear();
        _pending.Clear();
        _notices.Clear();
        _triggerPairs.Clear();
        _collisionPairs.Clear();
        // Another backend may have been installed since; only this world's own registration is
        // removed.
        if (ReferenceEquals(Physics.backend, this)) Physics.Install(null);
        _world.Dispose();
    }
}
