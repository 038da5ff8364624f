namespace Ironyard.Engine;

/// <summary>
/// Base of the 3D colliders. A collider on an object with a <see cref="Rigidbody"/> (or under
/// one in the hierarchy) moves with that body; one without is static and follows its transform.
/// Subclasses that override OnEnable or OnDisable must call the base, which registers the
/// collider with the physics world.
/// </summary>
public abstract partial class Collider : Component
{
    [SerializeField] bool _isTrigger;
    [SerializeField] PhysicMaterial? _sharedMaterial;
    [SerializeField] float _contactOffset = 0.01f;
    PhysicMaterial? _instanceMaterial;
    int _materialVersion = -1;

    /// <summary>Stable id in creation order of registration; orders notices and query results.</summary>
    internal int physicsId;
    /// <summary>Backend data (shapes, owning body); never cloned.</summary>
    internal object? backendData;
    internal bool registered;

    /// <summary>A trigger reports overlaps and makes no contacts.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Changed(); }
    }

    public float contactOffset { get => _contactOffset; set => _contactOffset = Math.Max(0f, value); }

    /// <summary>The shared material; null means the default (friction 0.6, bounciness 0).</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; _instanceMaterial = null; Changed(); }
    }

    /// <summary>This collider's own copy of its material, made on first use.</summary>
    public PhysicMaterial material
    {
        get
        {
            if (_instanceMaterial is null)
            {
                _instanceMaterial = (_sharedMaterial ?? new PhysicMaterial("Default")).Copy();
                _sharedMaterial = _instanceMaterial;
                Changed();
            }
            return _instanceMaterial;
        }
        set { _sharedMaterial = value; _instanceMaterial = value; Changed(); }
    }

    /// <summary>The body this collider moves with: the nearest rigid body on this object or a parent.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (owner is null) return null;
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb is not null && rb.isActiveAndEnabled) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds => Physics.backend?.GetBounds(this) ?? new Bounds(transform.position, Vector3.zero);

    /// <summary>The point on the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => Physics.backend?.ClosestPoint(this, position) ?? position;

    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>A ray against this collider alone, ignoring layers and the trigger rule.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        return Physics.backend?.ColliderRaycast(this, ray, maxDistance, out hitInfo) ?? false;
    }

    /// <summary>True for colliders that stand in for a body in trigger and collision notices (a character controller).</summary>
    protected internal virtual bool CountsAsBody => false;

    /// <summary>The shape the backend builds, in this collider's local units (before the transform's scale); null for none.</summary>
    internal virtual ColliderShape? GetShape() => null;

    /// <summary>Tells the backend that the shape, trigger flag or material changed.</summary>
    private protected void Changed()
    {
        if (registered) Physics.backend?.ColliderChanged(this);
    }

    internal bool MaterialChanged()
    {
        int v = _sharedMaterial?.version ?? -2;
        if (v == _materialVersion) return false;
        _materialVersion = v;
        return true;
    }

    protected override void OnEnable() => Physics.Register(this);
    protected override void OnDisable() => Physics.Unregister(this);
}

/// <summary>What a collision notice carries about the other side and the contacts, seen from the receiving side.</summary>
public partial class Collision
{
    internal Collider? otherCollider;
    internal ContactPoint[] contactList = Array.Empty<ContactPoint>();

    /// <summary>The other collider.</summary>
    public Collider collider => otherCollider!;
    public GameObject gameObject => otherCollider!.gameObject;
    public Rigidbody? rigidbody => otherCollider?.attachedRigidbody;
    public Rigidbody? body => rigidbody;
    public Transform transform => rigidbody is { } rb ? rb.transform : otherCollider!.transform;
    /// <summary>Velocity of the other side relative to this one at the moment of impact (a ball landing on the ground sees it coming up).</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>Total impulse the solver applied to resolve the contacts during the step.</summary>
    public Vector3 impulse { get; internal set; }
    public int contactCount => contactList.Length;
    public ContactPoint[] contacts => (ContactPoint[])contactList.Clone();
    public ContactPoint GetContact(int index) => contactList[index];

    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, contactList.Length);
        Array.Copy(contactList, into, n);
        return n;
    }

    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        into.AddRange(contactList);
        return contactList.Length;
    }
}

/// <summary>Base of the interface-space trigger colliders.</summary>
public abstract partial class Collider2D : Component
{
}
