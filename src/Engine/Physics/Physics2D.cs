namespace Ironyard.Engine;

/// <summary>
/// Interface-space trigger overlaps and point/circle queries. Overlaps are found once per
/// physics step, after the 3D simulation; notices go out after the step to every component
/// of both objects (and of the body's object when the collider sits under a body elsewhere):
/// exits first, then enters, each in the order the colliders were first enabled.
/// </summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    static readonly int[] Matrix = new int[32]; // bit b of row a set: layers a and b ignore each other
    static int _nextId;
    static Physics2DWorld? _world;

    static bool _queriesHitTriggers = true;

    /// <summary>Whether the point and circle queries report triggers.</summary>
    public static bool queriesHitTriggers
    {
        get => _queriesHitTriggers;
        set { _ = World; _queriesHitTriggers = value; } // settings live as long as the engine's 2D world
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        _ = World;
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Debug.LogWarning($"Physics2D.IgnoreLayerCollision: layers must be 0..31 (got {layer1}, {layer2}).");
            return;
        }
        if (ignore) { Matrix[layer1] |= 1 << layer2; Matrix[layer2] |= 1 << layer1; }
        else { Matrix[layer1] &= ~(1 << layer2); Matrix[layer2] &= ~(1 << layer1); }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && (Matrix[layer1] & (1 << layer2)) != 0;

    /// <summary>The first collider (in enabling order) that contains the point.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        foreach (var c in World.Colliders)
            if (Queryable(c, layerMask) && c.OverlapPoint(point)) return c;
        return null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        World.Colliders.Where(c => Queryable(c, layerMask) && c.OverlapPoint(point)).ToArray();

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var probe = Shape2D.Circle(point, radius);
        foreach (var c in World.Colliders)
            if (Queryable(c, layerMask) && Shape2D.Overlap(probe, c.WorldShape())) return c;
        return null;
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var probe = Shape2D.Circle(point, radius);
        return World.Colliders.Where(c => Queryable(c, layerMask) && Shape2D.Overlap(probe, c.WorldShape())).ToArray();
    }

    /// <summary>Whether the two colliders overlapped at the last physics step.</summary>
    public static bool IsTouching(Collider2D collider1, Collider2D collider2) =>
        collider1 is not null && collider2 is not null && World.Touching(collider1, collider2);

    static bool Queryable(Collider2D c, int layerMask) =>
        (queriesHitTriggers || !c.isTrigger) && (layerMask & (1 << (c.gameObject.layer & 31))) != 0;

    /// <summary>Back to the defaults when the engine resets.</summary>
    internal static void ResetSettings()
    {
        Array.Clear(Matrix);
        _queriesHitTriggers = true;
    }

    internal static bool LayersInteract(int a, int b) => (Matrix[a & 31] & (1 << (b & 31))) == 0;

    /// <summary>The world of the running engine; a reset engine gets a new one.</summary>
    static Physics2DWorld World
    {
        get
        {
            if (_world is null || !ReferenceEquals(Runtime.GetSystem<Physics2DWorld>(), _world))
            {
                _world = new Physics2DWorld();
                Runtime.AddSystem(_world, Physics2DWorld.Order);
            }
            return _world;
        }
    }

    internal static void Register(Collider2D c)
    {
        if (c.id2D == 0) c.id2D = ++_nextId;
        c.registered2D = true;
        World.Add(c);
    }

    internal static void Unregister(Collider2D c)
    {
        if (!c.registered2D) return;
        c.registered2D = false;
        _world?.Remove(c);
    }

    internal static void Register(Rigidbody2D rb) => World.Add(rb);
    internal static void Unregister(Rigidbody2D rb) => _world?.Remove(rb);
}

/// <summary>Finds the overlapping pairs of 2D colliders each physics step and sends the trigger notices.</summary>
internal sealed class Physics2DWorld : IEngineSystem
{
    /// <summary>Right after the 3D physics world.</summary>
    public const int Order = -90;

    public readonly List<Collider2D> Colliders = new();
    readonly List<Rigidbody2D> _bodies = new();
    HashSet<(Collider2D a, Collider2D b)> _inside = new(PairComparer.Instance);
    HashSet<(Collider2D a, Collider2D b)> _touching = new(PairComparer.Instance);

    public void Add(Collider2D c)
    {
        if (Colliders.Contains(c)) return;
        // Kept in id order so every pass over them is deterministic.
        int i = Colliders.FindIndex(x => x.id2D > c.id2D);
        if (i < 0) Colliders.Add(c); else Colliders.Insert(i, c);
    }

    public void Remove(Collider2D c) => Colliders.Remove(c);
    public void Add(Rigidbody2D rb) { if (!_bodies.Contains(rb)) _bodies.Add(rb); }
    public void Remove(Rigidbody2D rb) => _bodies.Remove(rb);

    public bool Touching(Collider2D a, Collider2D b) => _touching.Contains(Key(a, b));

    public void FixedStep(float dt)
    {
        foreach (var rb in _bodies.ToArray())
            if (Object.IsLive(rb) && rb.isActiveAndEnabled) rb.Advance(dt);

        // Broad phase: sort boxes along x and sweep.
        var items = new List<(Collider2D c, Shape2D s, Vector2 min, Vector2 max, Rigidbody2D? body)>(Colliders.Count);
        foreach (var c in Colliders)
        {
            if (!Object.IsLive(c) || !c.isActiveAndEnabled) continue;
            var s = c.WorldShape();
            var (min, max) = s.Aabb();
            items.Add((c, s, min, max, c.attachedRigidbody));
        }
        items.Sort((p, q) => p.min.x != q.min.x ? p.min.x.CompareTo(q.min.x) : p.c.id2D.CompareTo(q.c.id2D));

        var touching = new HashSet<(Collider2D a, Collider2D b)>(PairComparer.Instance);
        var inside = new HashSet<(Collider2D a, Collider2D b)>(PairComparer.Instance);
        for (int i = 0; i < items.Count; i++)
        {
            var a = items[i];
            for (int j = i + 1; j < items.Count && items[j].min.x <= a.max.x; j++)
            {
                var b = items[j];
                if (b.min.y > a.max.y || b.max.y < a.min.y) continue;
                if (a.body is not null && ReferenceEquals(a.body, b.body)) continue; // parts of one body
                if (!Physics2D.LayersInteract(a.c.gameObject.layer, b.c.gameObject.layer)) continue;
                if (!Shape2D.Overlap(a.s, b.s)) continue;
                var key = Key(a.c, b.c);
                touching.Add(key);
                if ((a.c.isTrigger || b.c.isTrigger) && (a.body is not null || b.body is not null)) inside.Add(key);
            }
        }
        _touching = touching;

        var exits = _inside.Where(p => !inside.Contains(p)).OrderBy(p => p.a.id2D).ThenBy(p => p.b.id2D).ToList();
        var enters = inside.Where(p => !_inside.Contains(p)).OrderBy(p => p.a.id2D).ThenBy(p => p.b.id2D).ToList();
        _inside = inside;

        foreach (var (a, b) in exits)
        {
            Deliver(a, b, enter: false);
            Deliver(b, a, enter: false);
        }
        foreach (var (a, b) in enters)
        {
            Deliver(a, b, enter: true);
            Deliver(b, a, enter: true);
        }
    }

    /// <summary>Sends one notice to the receivers of <paramref name="self"/> about <paramref name="other"/>.</summary>
    static void Deliver(Collider2D self, Collider2D other, bool enter)
    {
        foreach (var c in Receivers(self))
        {
            if (enter) Runtime.Guard(c, x => x.CallTriggerEnter2D(other));
            else Runtime.Guard(c, x => x.CallTriggerExit2D(other));
        }
    }

    static List<Component> Receivers(Collider2D self)
    {
        var list = new List<Component>();
        if (self.owner is not { destroyed: false, activeInHierarchyFlag: true } go) go = null;
        if (go is not null) AddFrom(go, list);
        var rb = self.owner is null ? null : self.attachedRigidbody;
        if (rb?.owner is { destroyed: false, activeInHierarchyFlag: true } rgo && !ReferenceEquals(rgo, self.owner)) AddFrom(rgo, list);
        return list;
    }

    static void AddFrom(GameObject go, List<Component> list)
    {
        foreach (var c in go.components)
            if (!c.destroyed && c is not Transform && c.awoken) list.Add(c);
    }

    static (Collider2D a, Collider2D b) Key(Collider2D a, Collider2D b) => a.id2D <= b.id2D ? (a, b) : (b, a);

    public void Shutdown()
    {
        Physics2D.ResetSettings();
        Colliders.Clear();
        _bodies.Clear();
        _inside.Clear();
        _touching.Clear();
    }

    sealed class PairComparer : IEqualityComparer<(Collider2D a, Collider2D b)>
    {
        public static readonly PairComparer Instance = new();
        public bool Equals((Collider2D a, Collider2D b) x, (Collider2D a, Collider2D b) y) =>
            ReferenceEquals(x.a, y.a) && ReferenceEquals(x.b, y.b);
        public int GetHashCode((Collider2D a, Collider2D b) p) => HashCode.Combine(p.a.id2D, p.b.id2D);
    }
}
