/*
 * Turns one physics contact event into callback calls on the components that should hear of it.
 * Trigger and Collision each ask Receivers for a fresh array, then call the callback for the phase
 * on each entry through Runtime.Guard. Wants answers beforehand whether such a call would reach an
 * override, using flags that For finds by reflection and caches per type in Overrides. Wants and
 * Receivers pick the two objects by the same tests, so a change to one belongs in the other too.
 */
namespace Ironyard.Engine;

internal enum NoticePhase { Enter, Stay, Exit }

/// <summary>
/// Hands trigger and collision notices to components: every live component of the collider's
/// object and, when the collider belongs to a body on another object, of that object too,
/// disabled components included. Objects no longer active in the hierarchy get nothing.
/// </summary>
internal static class PhysicsNotices
{
    /// <summary>
    /// Holds data only within one Receivers call, which empties it before and after use. Delivery
    /// runs over the copied array, so a callback that sends further notices can refill this list
    /// without disturbing the outer loop.
    /// </summary>
    static readonly List<Component> Scratch = new();

    public static void Trigger(NoticePhase phase, Collider self, Collider other)
    {
        foreach (var c in Receivers(self))
        {
            switch (phase)
            {
                case NoticePhase.Enter: Runtime.Guard(c, x => x.CallTriggerEnter(other)); break;
                case NoticePhase.Stay: Runtime.Guard(c, x => x.CallTriggerStay(other)); break;
                default: Runtime.Guard(c, x => x.CallTriggerExit(other)); break;
            }
        }
    }

    public static void Collision(NoticePhase phase, Collider self, Collision collision, Rigidbody? selfBody)
    {
        foreach (var c in Receivers(self, selfBody))
        {
            switch (phase)
            {
                case NoticePhase.Enter: Runtime.Guard(c, x => x.CallCollisionEnter(collision)); break;
                case NoticePhase.Stay: Runtime.Guard(c, x => x.CallCollisionStay(collision)); break;
                default: Runtime.Guard(c, x => x.CallCollisionExit(collision)); break;
            }
        }
    }

    /// <summary>A snapshot of the receivers, so a notice that adds or removes components changes nothing mid-delivery.</summary>
    static Component[] Receivers(Collider self, Rigidbody? body = null)
    {
        Scratch.Clear();
        if (self.owner is { destroyed: false, activeInHierarchyFlag: true } go)
            Add(go);
        // A body passed in takes precedence over the attached one, which is looked up only while
        // the collider still has an owner.
        var rb = body ?? (self.owner is null ? null : self.attachedRigidbody);
        // The reference check keeps a body on the collider's own object from putting the same
        // components in the list twice.
        if (rb?.owner is { destroyed: false, activeInHierarchyFlag: true } rgo && !ReferenceEquals(rgo, self.owner))
            Add(rgo);
        var result = Scratch.ToArray();
        Scratch.Clear();
        return result;
    }

    /// <summary>
    /// Values are single bits so that Mask can merge the callbacks of several components into one
    /// value.
    /// </summary>
    [Flags]
    public enum Kind { None = 0, TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4, CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32 }

    static readonly Dictionary<Type, Kind> Overrides = new();

    public static Kind KindOf(bool trigger, NoticePhase phase) => (trigger, phase) switch
    {
        (true, NoticePhase.Enter) => Kind.TriggerEnter,
        (true, NoticePhase.Stay) => Kind.TriggerStay,
        (true, _) => Kind.TriggerExit,
        (false, NoticePhase.Enter) => Kind.CollisionEnter,
        (false, NoticePhase.Stay) => Kind.CollisionStay,
        _ => Kind.CollisionExit,
    };

    /// <summary>Whether any receiver of the collider's notices overrides the callback, so unwanted notices cost nothing to build.</summary>
    public static bool Wants(Collider self, Kind kind, Rigidbody? body = null)
    {
        if (self.owner is { destroyed: false, activeInHierarchyFlag: true } go && (Mask(go) & kind) != 0) return true;
        var rb = body ?? (self.owner is null ? null : self.attachedRigidbody);
        return rb?.owner is { destroyed: false, activeInHierarchyFlag: true } rgo && !ReferenceEquals(rgo, self.owner) && (Mask(rgo) & kind) != 0;
    }

    /// <summary>
    /// Components overriding OnTriggerEnter and OnCollisionExit give 1 | 32 = 33, so a test for
    /// TriggerStay (33 &amp; 2) yields 0. Unlike Add, this does not check awoken, so Wants can be
    /// true while Receivers returns nothing.
    /// </summary>
    static Kind Mask(GameObject go)
    {
        var m = Kind.None;
        foreach (var c in go.components) if (!c.destroyed) m |= For(c.GetType());
        return m;
    }

    static Kind For(Type type)
    {
        // The lock covers both lookup and fill, so a type's six reflection lookups run once. A
        // result of None is stored as well.
        lock (Overrides)
        {
            if (Overrides.TryGetValue(type, out var k)) return k;
            k = Kind.None;
            if (Overridden(type, "OnTriggerEnter", typeof(Collider))) k |= Kind.TriggerEnter;
            if (Overridden(type, "OnTriggerStay", typeof(Collider))) k |= Kind.TriggerStay;
            if (Overridden(type, "OnTriggerExit", typeof(Collider))) k |= Kind.TriggerExit;
            if (Overridden(type, "OnCollisionEnter", typeof(Collision))) k |= Kind.CollisionEnter;
            if (Overridden(type, "OnCollisionStay", typeof(Collision))) k |= Kind.CollisionStay;
            if (Overridden(type, "OnCollisionExit", typeof(Collision))) k |= Kind.CollisionExit;
            Overrides[type] = k;
            return k;
        }
    }

    static bool Overridden(Type type, string method, Type arg)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                       System.Reflection.BindingFlags.NonPublic, null, new[] { arg }, null);
        // DeclaringType is the class that supplies the method found, so an override inherited from
        // an intermediate base class counts, while Component's own version does not.
        return m is not null && m.DeclaringType != typeof(Component);
    }

    static void Add(GameObject go)
    {
        foreach (var c in go.components)
            if (!c.destroyed && c is not Transform && c.awoken) Scratch.Add(c);
    }
}
