namespace Ironyard.Kits.City;

/// <summary>
/// A person of the crowd: a kinematic capsule with a merged low-poly body that steps through
/// a few pose meshes as it walks. Whoever moves it (the crowd, a path mover) calls
/// <see cref="Animate"/>. When something dynamic hits it hard enough it falls: the capsule turns
/// into one free ~80 kg body with an impulse from the hit (a ragdoll kept to one piece) and
/// <see cref="Died"/> is raised once.
/// </summary>
public sealed class Pedestrian : Component
{
    /// <summary>Raised once when this pedestrian is knocked down. Scene data wires the group's kill report here.</summary>
    public SceneEvent Died = new();
    /// <summary>Raised when any pedestrian is knocked down by a body that hit it, with the hitter's root object.</summary>
    public static event Action<Pedestrian, GameObject>? KnockedDown;
    /// <summary>Relative speed (m/s) of a hit that knocks it down.</summary>
    public float knockDownSpeed = 2.5f;
    public PopulationModels? models;
    public int outfit;

    internal Crowd? crowd;
    internal int crowdIndex = -1;
    float _phase;
    int _pose = -1;
    MeshFilter? _model;
    Rigidbody? _body;

    public bool isDead { get; private set; }
    public float DeadFor { get; internal set; }

    public const float Height = 1.75f, Radius = 0.28f, Mass = 80f;

    /// <summary>Builds a standing pedestrian (feet at the object's origin, facing +z).</summary>
    public static GameObject Build(PopulationModels models, int outfit, string name = "Pedestrian")
    {
        var go = new GameObject(name) { tag = "Pedestrian" };
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = Mass;
        rb.isKinematic = true;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = Radius;
        cap.height = Height;
        cap.center = new Vector3(0f, Height / 2f + 0.02f, 0f);
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        model.AddComponent<MeshFilter>().sharedMesh = models.Person(outfit, 0);
        model.AddComponent<MeshRenderer>().sharedMaterial = models.Lit;
        PopulationView.AddShadow(go.transform, models, new Vector3(0.45f, 1f, 0.45f)).SetActive(true);
        var p = go.AddComponent<Pedestrian>();
        p.models = models;
        p.outfit = outfit;
        return go;
    }

    /// <summary>Enabled pedestrians that no crowd walks (groups on authored paths): the traffic stops for them too.</summary>
    internal static readonly List<Pedestrian> Loose = new();

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _model = transform.Find("Model")?.GetComponent<MeshFilter>();
    }

    protected override void OnEnable() { if (crowd is null && !Loose.Contains(this)) Loose.Add(this); }

    protected override void OnDisable() => Loose.Remove(this);

    protected override void OnDestroy() => Loose.Remove(this);

    /// <summary>Steps the walk poses for a ground speed of <paramref name="speed"/> m/s.</summary>
    public void Animate(float dt, float speed)
    {
        if (isDead || _model is null || models is null) return;
        int pose;
        if (speed < 0.15f) { pose = 0; _phase = 0f; }
        else
        {
            // Two strides per cycle, about 1.6 m per cycle at a walk.
            _phase = (_phase + dt * speed / 1.6f) % 1f;
            pose = _phase < 0.25f ? 1 : _phase < 0.5f ? 0 : _phase < 0.75f ? 2 : 0;
        }
        if (pose == _pose) return;
        _pose = pose;
        _model.sharedMesh = models.Person(outfit, pose);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isDead) return;
        var other = collision.rigidbody;
        if (other is null || other.isKinematic) return;
        // Bodies of people (the fallen) push but do not knock anyone down.
        if (other.GetComponent<Pedestrian>() is not null) return;
        // The contact's relative velocity is from before the solver answered (a kinematic capsule bounces the hitter back).
        var hit = collision.relativeVelocity;
        if (Vector3.Dot(hit, transform.position - other.position) < 0f) hit = -hit;
        if (hit.magnitude < knockDownSpeed) return;
        Fall(hit);
        KnockedDown?.Invoke(this, other.transform.root.gameObject);
    }

    /// <summary>Knocks the pedestrian down with the velocity of what hit it.</summary>
    public void Fall(Vector3 hitVelocity)
    {
        if (isDead) return;
        isDead = true;
        DeadFor = 0f;
        if (_model is not null && models is not null) _model.sharedMesh = models.Person(outfit, 0);
        if (_body is { } rb)
        {
            rb.isKinematic = false;
            rb.freezeRotation = false;
            // A body comes to rest where it lands instead of rolling on.
            rb.drag = 0.4f;
            rb.angularDrag = 3f;
            var flat = new Vector3(hitVelocity.x, 0f, hitVelocity.z);
            // Thrown ahead of the hit a little slower than it, lifted, and tipped over.
            rb.velocity = flat * 0.7f + Vector3.up * Math.Min(4f, 1f + flat.magnitude * 0.15f);
            var axis = flat.sqrMagnitude > 1e-4f ? Vector3.Cross(Vector3.up, flat.normalized) : Vector3.right;
            rb.angularVelocity = axis * 6f;
        }
        Debug.Log($"Pedestrian '{name}' was knocked down.");
        crowd?.OnFell(this);
        Died.Invoke();
    }

    /// <summary>The hazards' by-name kill message: the pedestrian falls where it stands, backwards.</summary>
    public void ImmediateDeath() => Fall(transform.forward * -3f);

    /// <summary>Stands the pedestrian up again, kinematic, ready to walk (pool reuse).</summary>
    internal void Revive(Vector3 position, Quaternion rotation)
    {
        isDead = false;
        DeadFor = 0f;
        if (_body is { } rb)
        {
            rb.velocity = Vector3.zero;
            rb.angularVelocity = Vector3.zero;
            rb.isKinematic = true;
            rb.drag = 0f;
            rb.angularDrag = 0.05f;
        }
        transform.SetPositionAndRotation(position, rotation);
        _pose = -1;
    }
}
