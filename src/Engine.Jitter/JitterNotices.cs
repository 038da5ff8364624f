/*
 * Turns the result of a step into trigger and collision notices and hands them to PhysicsNotices.
 * CollectNotices gathers the pairs that touch now into the "now" dictionaries, AddPhases compares
 * them with the previous step's to choose exit, enter or stay, and the dictionaries are then
 * swapped. DeliverNotices must follow, because the next collection clears _notices. Handlers run
 * inside the delivery and may call back into the world, so _delivering protects the shared batch
 * and the reused ContactPair objects.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Ironyard.Engine.Jitter.Convert;

namespace Ironyard.Engine.Jitter;

/// <summary>
/// Trigger and collision notices. Trigger overlaps come from per-step queries of each trigger's
/// volume (so kinematic, static-with-controller and sleeping bodies count as inside), collisions
/// from Jitter2's contact list. Both are tracked per collider pair, keyed by the two colliders'
/// creation ids, and delivered after the step: exits, then enters, then stays, each in key order.
/// A pair whose collider was disabled, deactivated or destroyed ends with an exit at the next step.
/// </summary>
public sealed partial class JitterPhysicsWorld
{
    readonly record struct PairKey(int Lo, int Hi) : IComparable<PairKey>
    {
        /// <summary>
        /// The smaller id goes first, so Of(7, 3) and Of(3, 7) find the same entry.
        /// </summary>
        public static PairKey Of(int a, int b) => a < b ? new(a, b) : new(b, a);
        public int CompareTo(PairKey o) => Lo != o.Lo ? Lo.CompareTo(o.Lo) : Hi.CompareTo(o.Hi);
    }

    /// <summary>
    /// Trigger is the collider whose query found the pair; Other may be a trigger as well.
    /// </summary>
    sealed record TriggerPair(Collider Trigger, Collider Other);

    /// <summary>
    /// Collects the contact points between two colliders, even when several of their shapes touch.
    /// The bodies are stored with the pair, so an exit can still read them after the colliders have
    /// left the contact list.
    /// </summary>
    sealed class ContactPair
    {
        public Collider Lo = null!, Hi = null!;
        public BodyState? LoBody, HiBody;
        public readonly List<(Vector3 point, Vector3 normalLoToHi, float separation, float impulse)> Contacts = new();
    }

    /// <summary>
    /// T is set for a trigger notice and C for a collision notice, with the other one null.
    /// </summary>
    readonly record struct Notice(bool Trigger, NoticePhase Phase, PairKey Key, TriggerPair? T, ContactPair? C, Collider A, Collider B);

    Dictionary<PairKey, TriggerPair> _triggerPairs = new(), _triggerNow = new();
    Dictionary<PairKey, ContactPair> _collisionPairs = new(), _collisionNow = new();
    readonly List<Notice> _notices = new();
    readonly List<IDynamicTreeProxy> _candidates = new();
    readonly List<(Vector3 point, Vector3 normal)> _debugContacts = new();

    void CollectNotices()
    {
        _notices.Clear();
        CollectTriggers();
        CollectContacts();
    }

    void CollectTriggers()
    {
        _triggerNow.Clear();
        foreach (var cs in _colliders)
        {
            if (!cs.Trigger || cs.Shapes.Count == 0 || cs.Body?.J is not { } jt || !cs.C.registered) continue;
            // Merging the boxes of the trigger's shapes lets one tree query cover them; Overlaps
            // sorts out the false hits later.
            var box = cs.Shapes[0].WorldBoundingBox;
            for (int i = 1; i < cs.Shapes.Count; i++) box = JBoundingBox.CreateMerged(box, cs.Shapes[i].WorldBoundingBox);
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, box);
            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape shape || !_shapes.TryGetValue(shape.ShapeId, out var other)) continue;
                if (ReferenceEquals(other, cs) || ReferenceEquals(other.Body, cs.Body) || other.Body?.J is not { } jo) continue;
                // At least one side has to be body-like, so two plain colliders that overlap give
                // no notice.
                if (!cs.Body.BodyLike && !other.Body.BodyLike) continue;
                var key = PairKey.Of(cs.Id, other.Id);
                // A collider with several shapes comes up once per shape, and one overlapping
                // shape is enough.
                if (_triggerNow.ContainsKey(key)) continue;
                if (!Physics.LayersCollide(cs.Layer, other.Layer) || Physics.PairIgnored(cs.C, other.C)) continue;
                if (!Overlaps(cs, jt, shape, jo)) continue;
                // A trigger-trigger pair is reported once, from the trigger found first.
                // The same pair as last step keeps its record (they are equal by value anyway).
                _triggerNow[key] = _triggerPairs.TryGetValue(key, out var was) && ReferenceEquals(was.Trigger, cs.C) && ReferenceEquals(was.Other, other.C)
                    ? was : new TriggerPair(cs.C, other.C);
            }
        }

        // The comparison has to come before the swap. After it _triggerPairs holds this step's
        // pairs, and the older dictionary is reused by the next collection.
        AddPhases(_triggerPairs, _triggerNow, trigger: true);
        (_triggerPairs, _triggerNow) = (_triggerNow, _triggerPairs);
    }

    /// <summary>
    /// True as soon as one trigger shape overlaps the other shape. The poses come from the bodies
    /// because the shapes are placed relative to them.
    /// </summary>
    static bool Overlaps(ColliderState trigger, RigidBody jt, RigidBodyShape otherShape, RigidBody jo)
    {
        var oriA = jt.Orientation; var posA = jt.Position;
        var oriB = jo.Orientation; var posB = jo.Position;
        foreach (var s in trigger.Shapes)
        {
            var bb = s.WorldBoundingBox; var ob = otherShape.WorldBoundingBox;
            if (JBoundingBox.Disjoint(bb, ob)) continue;
            if (NarrowPhase.Overlap(s, otherShape, oriA, oriB, posA, posB)) return true;
        }
        return false;
    }

    // Pairs from two steps back: their notices were delivered, so they are taken again.
    readonly Stack<ContactPair> _sparePairs = new();

    void CollectContacts()
    {
        // During a delivery the running batch can still point at these pairs through its exit
        // notices, so they are then dropped instead of reused.
        if (!_delivering)
            foreach (var old in _collisionNow.Values)
            {
                old.Contacts.Clear();
                // A spare pair must not keep removed bodies alive.
                old.LoBody = old.HiBody = null;
                _sparePairs.Push(old);
            }
        _collisionNow.Clear();
        bool debug = DebugDraw.Enabled;
        _debugContacts.Clear();
        foreach (ref var cd in _world.RawData.Contacts)
        {
            // An entry with no contact in use makes no pair, so colliders that share only such
            // entries get an exit.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            var a = ShapeOwner(cd.Key.Key1);
            var b = ShapeOwner(cd.Key.Key2);
            if (a is null || b is null || ReferenceEquals(a.C, b.C) || a.Body?.J is not { } ja || b.Body?.J is not { } jb) continue;
            var key = PairKey.Of(a.Id, b.Id);
            if (!_collisionNow.TryGetValue(key, out var pair))
            {
                pair = _sparePairs.Count > 0 ? _sparePairs.Pop() : new ContactPair();
                bool aLo = a.Id < b.Id;
                pair.Lo = aLo ? a.C : b.C; pair.Hi = aLo ? b.C : a.C;
                pair.LoBody = aLo ? a.Body : b.Body; pair.HiBody = aLo ? b.Body : a.Body;
                _collisionNow[key] = pair;
            }
            // Jitter2's normal runs from the first key's body to the second's, while pairs store
            // it from Lo to Hi. With a.Id 7 and b.Id 3 it has to be flipped.
            float sign = a.Id < b.Id ? 1f : -1f;
            AddContact(pair, ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, ja, jb, sign, debug);
            AddContact(pair, ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, ja, jb, sign, debug);
            AddContact(pair, ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, ja, jb, sign, debug);
            AddContact(pair, ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, ja, jb, sign, debug);
        }

        AddPhases(_collisionPairs, _collisionNow, trigger: false);
        (_collisionPairs, _collisionNow) = (_collisionNow, _collisionPairs);
    }

    void AddContact(ContactPair pair, ref ContactData.Contact c, uint used, RigidBody ja, RigidBody jb, float sign, bool debug)
    {
        if (used == 0) return;
        // The relative positions are offsets from the body centres in world axes, so adding the
        // position is enough.
        var p1 = V(ja.Position + c.RelativePosition1);
        var p2 = V(jb.Position + c.RelativePosition2);
        var n = V(c.Normal); // from body 1 toward body 2
        // Negative when the bodies overlap: with the normal up, p1 at height 1.02 and p2 at 1.00
        // give -0.02.
        float separation = Vector3.Dot(p2 - p1, n);
        var point = (p1 + p2) * 0.5f;
        pair.Contacts.Add((point, n * sign, separation, c.Impulse));
        if (debug) _debugContacts.Add((point, n));
    }

    // Scratch lists kept between steps: every step sorts its pairs and hands out a batch.
    readonly List<PairKey> _exits = new(), _current = new();
    readonly List<Notice> _batch = new();
    bool _delivering;

    /// <summary>
    /// With pairs 1-2 and 1-3 before and 1-3 and 2-4 now, this adds an exit for 1-2, an enter for
    /// 2-4 and a stay for 1-3. The keys are sorted because a dictionary promises no order, and
    /// exits take the old record because the new dictionary has none.
    /// </summary>
    void AddPhases<T>(Dictionary<PairKey, T> before, Dictionary<PairKey, T> now, bool trigger) where T : class
    {
        var exits = _exits;
        exits.Clear();
        foreach (var k in before.Keys) if (!now.ContainsKey(k)) exits.Add(k);
        exits.Sort();
        foreach (var k in exits) _notices.Add(Make(trigger, NoticePhase.Exit, k, before[k]));
        var current = _current;
        current.Clear();
        current.AddRange(now.Keys);
        current.Sort();
        foreach (var k in current) if (!before.ContainsKey(k)) _notices.Add(Make(trigger, NoticePhase.Enter, k, now[k]));
        foreach (var k in current) if (before.ContainsKey(k)) _notices.Add(Make(trigger, NoticePhase.Stay, k, now[k]));
    }

    static Notice Make<T>(bool trigger, NoticePhase phase, PairKey key, T pair) => pair switch
    {
        TriggerPair t => new Notice(true, phase, key, t, null, t.Trigger, t.Other),
        ContactPair c => new Notice(false, phase, key, null, c, c.Lo, c.Hi),
        _ => throw new InvalidOperationException(),
    };

    void DeliverNotices()
    {
        if (_notices.Count == 0) return;
        // A handler may add notices for the next delivery; a delivery from inside one (rare) takes a copy.
        var batch = _delivering ? new List<Notice>(_notices) : _batch;
        if (!_delivering) { batch.Clear(); batch.AddRange(_notices); }
        // Emptied before the handlers run, so notices added by a step inside a handler are not
        // wiped afterwards.
        _notices.Clear();
        // Only the outermost delivery resets the flag; a nested one must leave it set for the loop
        // around it.
        bool outer = !_delivering;
        _delivering = true;
        try
        {
            // Triggers first, then collisions; within each the order was fixed when collected.
            foreach (var n in batch) if (n.Trigger) DeliverTrigger(n);
            foreach (var n in batch) if (!n.Trigger) DeliverCollision(n);
        }
        finally { if (outer) _delivering = false; }
    }

    /// <summary>
    /// Both colliders are told, each with the other as its partner.
    /// </summary>
    static void DeliverTrigger(Notice n)
    {
        var kind = PhysicsNotices.KindOf(true, n.Phase);
        if (PhysicsNotices.Wants(n.A, kind)) PhysicsNotices.Trigger(n.Phase, n.A, n.B);
        if (PhysicsNotices.Wants(n.B, kind)) PhysicsNotices.Trigger(n.Phase, n.B, n.A);
    }

    /// <summary>
    /// The Collision is built separately for each side, because normals and relative velocity
    /// reverse, and only if that side wants it.
    /// </summary>
    void DeliverCollision(Notice n)
    {
        var kind = PhysicsNotices.KindOf(false, n.Phase);
        var pair = n.C!;
        var loRb = pair.LoBody?.Rb; var hiRb = pair.HiBody?.Rb;
        if (PhysicsNotices.Wants(pair.Lo, kind, loRb))
            PhysicsNotices.Collision(n.Phase, pair.Lo, BuildCollision(pair, fromLo: true, n.Phase), loRb);
        if (PhysicsNotices.Wants(pair.Hi, kind, hiRb))
            PhysicsNotices.Collision(n.Phase, pair.Hi, BuildCollision(pair, fromLo: false, n.Phase), hiRb);
    }

    static Collision BuildCollision(ContactPair pair, bool fromLo, NoticePhase phase)
    {
        var self = fromLo ? pair.Lo : pair.Hi;
        var other = fromLo ? pair.Hi : pair.Lo;
        var selfBody = fromLo ? pair.LoBody : pair.HiBody;
        var otherBody = fromLo ? pair.HiBody : pair.LoBody;
        var collision = new Collision { otherCollider = other };
        if (phase == NoticePhase.Exit)
        {
            // The pair has no current contact points at an exit, so the velocities of the centres
            // of mass are compared, and contacts and impulse are not filled in.
            collision.relativeVelocity = PointVelocity(otherBody, null, phase) - PointVelocity(selfBody, null, phase);
            return collision;
        }
        var contacts = new ContactPoint[pair.Contacts.Count];
        var total = Vector3.zero;
        var mid = Vector3.zero;
        for (int i = 0; i < contacts.Length; i++)
        {
            var (point, nLoHi, sep, imp) = pair.Contacts[i];
            var normal = fromLo ? -nLoHi : nLoHi; // toward the receiving side
            contacts[i] = new ContactPoint { self = self, other = other, point = point, normal = normal, separation = sep, impulse = normal * imp };
            total += normal * imp;
            mid += point;
        }
        // The mean contact point is where both velocities are measured; the check avoids dividing
        // by zero.
        if (contacts.Length > 0) mid /= contacts.Length;
        collision.contactList = contacts;
        collision.impulse = total;
        // Other minus self: a resting receiver hit by something falling at 5 gets (0, -5, 0).
        collision.relativeVelocity = PointVelocity(otherBody, mid, phase) - PointVelocity(selfBody, mid, phase);
        return collision;
    }

    /// <summary>A body's velocity at a point; for a new contact the velocity from before the step, when the impact had not been resolved yet.</summary>
    static Vector3 PointVelocity(BodyState? bs, Vector3? point, NoticePhase phase)
    {
        if (bs?.J is not { } j || j.MotionType == MotionType.Static) return Vector3.zero;
        var v = phase == NoticePhase.Enter ? bs.PreStepVelocity : V(j.Velocity);
        var w = phase == NoticePhase.Enter ? bs.PreStepAngular : V(j.AngularVelocity);
        // Adds the part due to spin, w × r from the centre of mass: w (0, 2, 0) at r (1, 0, 0)
        // adds (0, 0, -2).
        if (point is { } p) v += Vector3.Cross(w, p - V(j.Position));
        return v;
    }
}
