namespace Ironyard.Engine;

/// <summary>
/// An upright capsule moved by code with <see cref="Move"/>: it sweeps, stops a skin width
/// short of what it meets and slides along it, climbs steps up to <see cref="stepOffset"/>,
/// does not walk up slopes steeper than <see cref="slopeLimit"/> and pushes itself out of
/// overlaps. It is not a rigid body: nothing moves it but its own moves, and it pushes no
/// bodies. It counts as a body for trigger and collision notices, and every collider a move
/// runs into is reported to its object as "OnControllerColliderHit".
/// </summary>
public class CharacterController : Collider
{
    const int MaxSlides = 5;
    const int MaxRecoveryPasses = 4;
    const float Tiny = 1e-5f;

    [SerializeField] Vector3 _center;
    [SerializeField] float _radius = 0.5f;
    [SerializeField] float _height = 2f;
    [SerializeField] float _skinWidth = 0.08f;
    [SerializeField] float _stepOffset = 0.3f;
    [SerializeField] float _slopeLimit = 45f;
    [SerializeField] float _minMoveDistance = 0.001f;
    [SerializeField] bool _detectCollisions = true;
    [SerializeField] bool _enableOverlapRecovery = true;

    CollisionFlags _flags;
    Vector3 _velocity;
    Vector3 _fallVelocity;
    bool _warnedInactive;

    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    public float radius { get => _radius; set { _radius = Math.Max(0f, value); Changed(); } }
    /// <summary>Full height, caps included; never less than the diameter.</summary>
    public float height { get => _height; set { _height = Math.Max(0f, value); Changed(); } }
    /// <summary>The gap the capsule keeps from what it touches (m).</summary>
    public float skinWidth { get => _skinWidth; set => _skinWidth = Math.Max(1e-4f, value); }
    /// <summary>Highest step the controller climbs while walking (m).</summary>
    public float stepOffset { get => _stepOffset; set => _stepOffset = Math.Max(0f, value); }
    /// <summary>Steepest slope the controller walks up, in degrees.</summary>
    public float slopeLimit { get => _slopeLimit; set => _slopeLimit = Mathf.Clamp(value, 0f, 180f); }
    /// <summary>Moves shorter than this are not made at all.</summary>
    public float minMoveDistance { get => _minMoveDistance; set => _minMoveDistance = Math.Max(0f, value); }
    public bool enableOverlapRecovery { get => _enableOverlapRecovery; set => _enableOverlapRecovery = value; }

    /// <summary>Off: the capsule leaves the physics world, so bodies and other controllers pass through it and it raises no notices; its own moves still collide.</summary>
    public bool detectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (!isActiveAndEnabled) return;
            if (value) Physics.Register(this); else Physics.Unregister(this);
        }
    }

    /// <summary>The last move touched something below.</summary>
    public bool isGrounded => (_flags & CollisionFlags.Below) != 0;

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags collisionFlags => _flags;

    /// <summary>Distance actually moved by the last move over the time step it was made in.</summary>
    public Vector3 velocity => _velocity;

    protected internal override bool CountsAsBody => true;

    internal override ColliderShape? GetShape() => ColliderShape.Capsule(_center, _radius, Math.Max(_height, 2f * _radius), 1);

    protected override void OnEnable()
    {
        if (_detectCollisions) base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _velocity = Vector3.zero;
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (a displacement, not a speed), sliding along what it
    /// meets, and returns where it touched. Gravity is the caller's business.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled)
        {
            if (!_warnedInactive) Debug.LogWarning($"CharacterController.Move called on inactive controller '{name}'.");
            _warnedInactive = true;
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.x) || !float.IsFinite(motion.y) || !float.IsFinite(motion.z))
        {
            Debug.LogWarning($"CharacterController on '{name}': ignored a move that is not finite ({motion}).");
            return _flags;
        }
        if (motion.magnitude < _minMoveDistance)
        {
            _velocity = Vector3.zero;
            return _flags;
        }

        var sweep = new Sweeper(this);
        var start = transform.position;
        var pos = start;
        var flags = CollisionFlags.None;
        // Every walking character moves every frame: reuse the hit lists, except for a move made
        // from inside a hit message of this one, which must not clear the lists being read.
        bool nested = _moving;
        _moving = true;
        var hits = Buffer(ref _hitsBuffer, nested);
        bool wasGrounded = isGrounded;

        if (_enableOverlapRecovery) pos = sweep.Recover(pos);

        float vertical = motion.y;
        var horizontal = new Vector3(motion.x, 0f, motion.z);

        if (vertical > 0f)
        {
            if (sweep.Cast(pos, Vector3.up, vertical, out var up))
            {
                float travel = Math.Clamp(up.distance - _skinWidth, 0f, vertical);
                pos += Vector3.up * travel;
                flags |= CollisionFlags.Above;
                hits.Add(sweep.Hit(up, Vector3.up, travel));
            }
            else pos += Vector3.up * vertical;
        }

        if (horizontal.sqrMagnitude > Tiny * Tiny)
        {
            var plainHits = Buffer(ref _plainBuffer, nested);
            var chosen = sweep.Slide(pos, horizontal, plainHits, out var chosenFlags);
            var chosenHits = plainHits;
            // Blocked by something too steep to walk: try it as a step.
            if (vertical <= 0f && _stepOffset > 0f && (chosenFlags & CollisionFlags.Sides) != 0)
            {
                var stepHits = Buffer(ref _stepBuffer, nested);
                var dir = horizontal.normalized;
                float plainProgress = Vector3.Dot(chosen - pos, dir);
                if (sweep.TryStep(pos, horizontal, plainProgress, stepHits, out var stepped, out var stepFlags)
                    && Vector3.Dot(stepped - pos, dir) > plainProgress + 1e-5f)
                {
                    chosen = stepped;
                    chosenFlags = stepFlags;
                    chosenHits = stepHits;
                }
            }
            flags |= chosenFlags;
            pos = chosen;
            hits.AddRange(chosenHits);
        }

        // Down: the move's own fall, plus a snap of up to a step while walking on the ground,
        // so going down stairs and slopes keeps the controller on them.
        float down = Math.Max(0f, -vertical);
        float snap = wasGrounded && vertical <= 0f ? _stepOffset : 0f;
        if (down + snap > 0f)
        {
            if (sweep.Cast(pos, Vector3.down, down + snap, out var ground))
            {
                // May come out negative: closer than the skin lifts back to it.
                float travel = Math.Max(-_skinWidth, ground.distance - sweep.BackOff(Vector3.down, ground.normal));
                if (travel <= down + Tiny || sweep.Walkable(ground.normal))
                {
                    pos += Vector3.down * travel;
                    flags |= CollisionFlags.Below;
                    hits.Add(sweep.Hit(ground, Vector3.down, travel));
                }
                else pos += Vector3.down * down;
            }
            else pos += Vector3.down * down;
        }

        transform.position = pos;
        _flags = flags;
        float dt = Time.deltaTime;
        _velocity = dt > 0f ? (pos - start) / dt : Vector3.zero;

        try
        {
            if (hits.Count == 0) return flags;
            var seen = nested ? new HashSet<Collider>() : (_seenBuffer ??= new HashSet<Collider>());
            seen.Clear();
            foreach (var h in hits)
                if (seen.Add(h.collider) && Object.IsLive(this) && gameObject.activeInHierarchy)
                    gameObject.SendMessage("OnControllerColliderHit", h);
            return flags;
        }
        finally { _moving = nested; }
    }

    bool _moving;
    List<ControllerColliderHit>? _hitsBuffer, _plainBuffer, _stepBuffer;
    HashSet<Collider>? _seenBuffer;

    static List<ControllerColliderHit> Buffer(ref List<ControllerColliderHit>? cache, bool nested)
    {
        if (nested) return new List<ControllerColliderHit>();
        cache ??= new List<ControllerColliderHit>();
        cache.Clear();
        return cache;
    }

    /// <summary>Moves at <paramref name="speed"/> per second over the ground (its height is ignored) with gravity; returns whether it is grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        _fallVelocity += Physics.gravity * dt;
        var motion = new Vector3(speed.x, 0f, speed.z) * dt + _fallVelocity * dt;
        Move(motion);
        if (isGrounded) _fallVelocity = Vector3.zero;
        return isGrounded;
    }

    /// <summary>The controller's capsule in world space and the casts made with it.</summary>
    readonly struct Sweeper
    {
        readonly CharacterController _cc;
        readonly ColliderShape _shape;
        readonly Vector3 _offset;      // transform position → capsule centre
        readonly float _skin, _cosSlope, _halfCylinder;
        readonly QueryFilter _filter;

        public Sweeper(CharacterController cc)
        {
            _cc = cc;
            var t = cc.transform;
            var s = t.lossyScale;
            float r = cc._radius * Math.Max(MathF.Abs(s.x), MathF.Abs(s.z));
            float h = Math.Max(cc._height * MathF.Abs(s.y), 2f * r);
            _shape = ColliderShape.Capsule(Vector3.zero, r, h, 1);
            _offset = t.TransformPoint(cc._center) - t.position;
            _skin = cc._skinWidth;
            _cosSlope = MathF.Cos(cc._slopeLimit * Mathf.Deg2Rad);
            _halfCylinder = h * 0.5f - r;
            int mask = 0, layer = cc.gameObject.layer;
            for (int l = 0; l < 32; l++) if (!Physics.GetIgnoreLayerCollision(layer, l)) mask |= 1 << l;
            _filter = new QueryFilter(mask, false, null, cc);
        }

        public bool Walkable(Vector3 n) => n.y >= _cosSlope - 1e-4f;

        /// <summary>How far short of a hit to stop so the gap along the surface's normal is the skin width.</summary>
        public float BackOff(Vector3 dir, Vector3 n) => _skin / Math.Max(-Vector3.Dot(dir, n), 0.25f);

        public bool Cast(Vector3 pos, Vector3 dir, float dist, out RaycastHit hit) =>
            Physics.ShapeCastIgnoring(_shape, pos + _offset, Quaternion.identity, dir, out hit, dist + _skin, _filter);

        public ControllerColliderHit Hit(in RaycastHit h, Vector3 dir, float moved) =>
            new(_cc, h.collider, h.point, h.normal, dir, moved);

        /// <summary>Sweeps along a horizontal move, sliding along walls and up walkable slopes.</summary>
        public Vector3 Slide(Vector3 pos, Vector3 move, List<ControllerColliderHit> hits, out CollisionFlags flags)
        {
            flags = CollisionFlags.None;
            var first = move.normalized;
            var remaining = move;
            for (int i = 0; i < MaxSlides; i++)
            {
                float dist = remaining.magnitude;
                if (dist < Tiny) break;
                var dir = remaining / dist;
                if (!Cast(pos, dir, dist, out var hit)) { pos += remaining; break; }
                var n = hit.normal;
                float travel = Math.Clamp(hit.distance - BackOff(dir, n), 0f, dist);
                pos += dir * travel;
                bool walkable = Walkable(n);
                flags |= walkable ? CollisionFlags.Below : hit.point.y > pos.y + _offset.y + _halfCylinder ? CollisionFlags.Above : CollisionFlags.Sides;
                hits.Add(Hit(hit, dir, travel));
                if (!walkable)
                {
                    // Too steep to walk: a wall, whatever its tilt.
                    var flat = new Vector3(n.x, 0f, n.z);
                    if (flat.sqrMagnitude > 1e-6f) n = flat.normalized;
                }
                remaining = Vector3.ProjectOnPlane(dir * (dist - travel), n);
                if (Vector3.Dot(remaining, first) <= Tiny) break; // corners would bounce it back
            }
            return pos;
        }

        /// <summary>
        /// Lifts by up to a step, moves, and sets down again. A probe a radius ahead decides
        /// whether there is walkable ground up there at all, so a slow walk climbs a step over
        /// several moves (resting on its edge on the way) while a steep slope is refused.
        /// </summary>
        public bool TryStep(Vector3 pos, Vector3 move, float plainProgress, List<ControllerColliderHit> hits, out Vector3 result, out CollisionFlags flags)
        {
            result = pos;
            flags = CollisionFlags.None;
            float step = _cc._stepOffset;
            float raise = Cast(pos, Vector3.up, step, out var ceiling) ? Math.Clamp(ceiling.distance - _skin, 0f, step) : step;
            if (raise < 1e-4f) return false;
            var lifted = pos + Vector3.up * raise;
            var dir = move.normalized;

            var probe = Slide(lifted, dir * Math.Max(move.magnitude, _shape.Radius), new List<ControllerColliderHit>(), out _);
            if (Vector3.Dot(probe - pos, dir) <= plainProgress + 1e-4f) return false;
            if (!Cast(probe, Vector3.down, raise, out var probeGround) || !Walkable(probeGround.normal)) return false;

            var p = Slide(lifted, move, hits, out var slideFlags);
            if (Cast(p, Vector3.down, raise, out var ground))
            {
                float drop = Math.Max(0f, ground.distance - BackOff(Vector3.down, ground.normal));
                p += Vector3.down * drop;
                hits.Add(Hit(ground, Vector3.down, drop));
                slideFlags |= CollisionFlags.Below;
            }
            else p += Vector3.down * raise;
            flags = slideFlags;
            result = p;
            return true;
        }

        /// <summary>Pushes the capsule out of what it overlaps.</summary>
        public Vector3 Recover(Vector3 pos)
        {
            var rot = _cc.transform.rotation;
            for (int pass = 0; pass < MaxRecoveryPasses; pass++)
            {
                var found = Physics.OverlapIgnoring(_shape, pos + _offset, Quaternion.identity, _filter);
                bool moved = false;
                foreach (var other in found)
                {
                    if (!Physics.ComputePenetration(_cc, pos, rot, other, other.transform.position, other.transform.rotation, out var dir, out var depth)) continue;
                    if (depth <= 0f) continue;
                    pos += dir * (depth + _skin * 0.5f);
                    moved = true;
                }
                if (!moved) break;
            }
            return pos;
        }
    }
}
