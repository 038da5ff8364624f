namespace Ironyard.Engine;

/// <summary>
/// Base of the interface-space trigger colliders. The shape sits at the object's world
/// position (x right, y up) plus <see cref="offset"/>, scaled by the transform's scale and
/// turned with its rotation about Z. Overlaps are found once per physics step; a pair raises
/// <c>OnTriggerEnter2D</c>/<c>OnTriggerExit2D</c> when one side is a trigger and at least one
/// side belongs to a <see cref="Rigidbody2D"/>. Subclasses must not override OnEnable/OnDisable.
/// </summary>
public abstract partial class Collider2D : Component
{
    [SerializeField] bool _isTrigger;
    [SerializeField] Vector2 _offset;

    /// <summary>Order of first registration; orders notices.</summary>
    internal int id2D;
    internal bool registered2D;

    public bool isTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>Shift of the shape from the object's origin, in the object's local units.</summary>
    public Vector2 offset { get => _offset; set => _offset = value; }

    /// <summary>The nearest simulated 2D body on this object or a parent.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            if (owner is null) return null;
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody2D>();
                if (rb is not null && rb.simulated && !rb.destroyed) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space box around the shape (z = the object's z, no depth).</summary>
    public Bounds bounds
    {
        get
        {
            var s = WorldShape();
            var (min, max) = s.Aabb();
            var c = (min + max) * 0.5f;
            return new Bounds(new Vector3(c.x, c.y, transform.position.z), new Vector3(max.x - min.x, max.y - min.y, 0f));
        }
    }

    public bool OverlapPoint(Vector2 point) => WorldShape().Contains(point);

    /// <summary>Whether the two shapes overlap now (no layer or trigger rules).</summary>
    public bool IsTouching(Collider2D other) => other is not null && Shape2D.Overlap(WorldShape(), other.WorldShape());

    /// <summary>The shape in interface world space now.</summary>
    internal abstract Shape2D WorldShape();

    /// <summary>World centre of the shape: the transform's mapping of <see cref="offset"/>.</summary>
    private protected Vector2 WorldCenter()
    {
        var p = transform.TransformPoint(new Vector3(_offset.x, _offset.y, 0f));
        return new Vector2(p.x, p.y);
    }

    /// <summary>The shape's x axis in world space (the transform's rotation about Z).</summary>
    private protected Vector2 WorldAxis()
    {
        var r = transform.rotation * Vector3.right;
        var a = new Vector2(r.x, r.y);
        return a.sqrMagnitude > 1e-12f ? a.normalized : Vector2.right;
    }

    private protected Vector2 WorldScale()
    {
        var s = transform.lossyScale;
        return new Vector2(MathF.Abs(s.x), MathF.Abs(s.y));
    }

    protected override void OnEnable() => Physics2D.Register(this);
    protected override void OnDisable() => Physics2D.Unregister(this);
}

/// <summary>A 2D shape in world space: an oriented box or a circle.</summary>
internal readonly struct Shape2D
{
    public readonly bool IsCircle;
    public readonly Vector2 Center;
    public readonly Vector2 AxisX, AxisY;
    public readonly Vector2 Half;   // box half extents along its axes
    public readonly float Radius;

    Shape2D(bool circle, Vector2 center, Vector2 axisX, Vector2 half, float radius)
    {
        IsCircle = circle;
        Center = center;
        AxisX = axisX;
        AxisY = new Vector2(-axisX.y, axisX.x);
        Half = half;
        Radius = radius;
    }

    public static Shape2D Box(Vector2 center, Vector2 axisX, Vector2 half) => new(false, center, axisX, new Vector2(MathF.Abs(half.x), MathF.Abs(half.y)), 0f);
    public static Shape2D Circle(Vector2 center, float radius) => new(true, center, Vector2.right, Vector2.zero, MathF.Abs(radius));

    public (Vector2 min, Vector2 max) Aabb()
    {
        if (IsCircle) return (Center - Vector2.one * Radius, Center + Vector2.one * Radius);
        float ex = MathF.Abs(AxisX.x) * Half.x + MathF.Abs(AxisY.x) * Half.y;
        float ey = MathF.Abs(AxisX.y) * Half.x + MathF.Abs(AxisY.y) * Half.y;
        return (Center - new Vector2(ex, ey), Center + new Vector2(ex, ey));
    }

    public bool Contains(Vector2 p)
    {
        var d = p - Center;
        if (IsCircle) return d.sqrMagnitude <= Radius * Radius;
        return MathF.Abs(Vector2.Dot(d, AxisX)) <= Half.x && MathF.Abs(Vector2.Dot(d, AxisY)) <= Half.y;
    }

    /// <summary>The point of a box nearest to p.</summary>
    Vector2 ClosestOnBox(Vector2 p)
    {
        var d = p - Center;
        float x = Mathf.Clamp(Vector2.Dot(d, AxisX), -Half.x, Half.x);
        float y = Mathf.Clamp(Vector2.Dot(d, AxisY), -Half.y, Half.y);
        return Center + AxisX * x + AxisY * y;
    }

    /// <summary>True when the shapes share area; shapes that only touch at an edge do not overlap.</summary>
    public static bool Overlap(in Shape2D a, in Shape2D b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            return (a.Center - b.Center).sqrMagnitude < r * r;
        }
        if (a.IsCircle) return CircleBox(a, b);
        if (b.IsCircle) return CircleBox(b, a);
        return BoxBox(a, b);
    }

    static bool CircleBox(in Shape2D c, in Shape2D box)
    {
        if (box.Contains(c.Center)) return true;
        return (box.ClosestOnBox(c.Center) - c.Center).sqrMagnitude < c.Radius * c.Radius;
    }

    static bool BoxBox(in Shape2D a, in Shape2D b)
    {
        var d = b.Center - a.Center;
        return OverlapOn(a.AxisX, a, b, d) && OverlapOn(a.AxisY, a, b, d) && OverlapOn(b.AxisX, a, b, d) && OverlapOn(b.AxisY, a, b, d);

        // True when the projections on the axis overlap.
        static bool OverlapOn(Vector2 axis, in Shape2D a, in Shape2D b, Vector2 d)
        {
            float ra = a.Half.x * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
            float rb = b.Half.x * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
            return MathF.Abs(Vector2.Dot(d, axis)) < ra + rb;
        }
    }
}
