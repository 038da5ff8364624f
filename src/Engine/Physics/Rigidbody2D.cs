namespace Ironyard.Engine;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

/// <summary>
/// Makes the 2D colliders on its object and children one body for trigger notices. Bodies
/// are moved, not simulated: each physics step a non-static body moves by its velocity and
/// angular velocity and takes the poses asked for with <see cref="MovePosition"/> and
/// <see cref="MoveRotation"/>; there is no gravity and no collision response (a dynamic body
/// behaves as a kinematic one).
/// </summary>
public class Rigidbody2D : Component
{
    [SerializeField] RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] bool _simulated = true;
    [SerializeField] float _gravityScale = 1f;
    [SerializeField] float _mass = 1f;

    internal Vector2? movePositionTarget;
    internal float? moveRotationTarget;

    public RigidbodyType2D bodyType { get => _bodyType; set => _bodyType = value; }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => _bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders take no part in notices.</summary>
    public bool simulated { get => _simulated; set => _simulated = value; }

    /// <summary>Kept for authored data; nothing falls.</summary>
    public float gravityScale { get => _gravityScale; set => _gravityScale = value; }
    public float mass { get => _mass; set => _mass = Math.Max(1e-4f, value); }

    /// <summary>Interface units per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity { get; set; }

    public Vector2 position
    {
        get { var p = transform.position; return new Vector2(p.x, p.y); }
        set { var p = transform.position; transform.position = new Vector3(value.x, value.y, p.z); }
    }

    /// <summary>Rotation about Z in degrees.</summary>
    public float rotation
    {
        get => transform.eulerAngles.z;
        set { var e = transform.eulerAngles; transform.rotation = Quaternion.Euler(e.x, e.y, value); }
    }

    /// <summary>Moves the body to the position at the next physics step.</summary>
    public void MovePosition(Vector2 position) => movePositionTarget = position;

    /// <summary>Turns the body to the angle (degrees about Z) at the next physics step.</summary>
    public void MoveRotation(float angle) => moveRotationTarget = angle;

    protected override void OnEnable() => Physics2D.Register(this);
    protected override void OnDisable() => Physics2D.Unregister(this);

    /// <summary>One physics step of kinematic motion.</summary>
    internal void Advance(float dt)
    {
        if (_bodyType == RigidbodyType2D.Static || !_simulated)
        {
            movePositionTarget = null;
            moveRotationTarget = null;
            return;
        }
        if (movePositionTarget is { } p) position = p;
        else if (velocity != Vector2.zero) position += velocity * dt;
        if (moveRotationTarget is { } a) rotation = a;
        else if (angularVelocity != 0f) rotation += angularVelocity * dt;
        movePositionTarget = null;
        moveRotationTarget = null;
    }
}
