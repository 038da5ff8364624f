using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironyard.Engine.Jitter;

/// <summary>One Jitter2 body: a rigid body's, or the holder of one collider without a rigid body.</summary>
internal sealed class BodyState
{
    public readonly Rigidbody? Rb;
    /// <summary>The collider this body holds when there is no rigid body (static, or a controller's kinematic capsule).</summary>
    public readonly Collider? Solo;
    public readonly int Order;
    public RigidBody? J;
    public readonly List<ColliderState> Colliders = new();
    public bool Dirty = true;
    public bool Removed;

    /// <summary>The root transform's matrix as last written or read, to spot moves made by code.</summary>
    public Matrix4x4 LastWorld;
    public Vector3 LastScale;
    /// <summary>Centre of mass in the body frame (origin at the transform, its rotation, unscaled).</summary>
    public Vector3 ComBody;
    /// <summary>Centre of the colliders in the transform's local space.</summary>
    public Vector3 AutoComLocal;
    public Vector3 InertiaDiagonal = Vector3.one;
    public JSymmetricMatrix InverseInertiaBody = JSymmetricMatrix.Identity;
    public float InverseMass = 1f;
    public RigidbodyConstraints FrozenRotation;

    public (Vector3 pos, Quaternion rot)? KinematicTarget;
    public bool KinematicMoved;
    public bool SleepRequested;
    public Vector3 PrevPos, CurPos;
    public Quaternion PrevRot = Quaternion.identity, CurRot = Quaternion.identity;
    public bool HasPrevPose;
    public Vector3 PreStepVelocity, PreStepAngular;

    public BodyState(Rigidbody? rb, Collider? solo, int order)
    {
        Rb = rb;
        Solo = solo;
        Order = order;
    }

    public Transform Root => Rb is not null ? Rb.transform : Solo!.transform;

    public bool IsLive => Rb is not null ? Object.IsLive(Rb) && Rb.owner is not null : Solo is not null && Object.IsLive(Solo) && Solo.owner is not null;

    /// <summary>Counts as a body for notices: any rigid body, or a controller's capsule.</summary>
    public bool BodyLike => Rb is not null || (Solo?.CountsAsBody ?? false);

    public MotionType WantedMotion =>
        Rb is not null ? (Rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic)
        : Solo!.CountsAsBody ? MotionType.Kinematic : MotionType.Static;

    public bool IsDynamic => J is not null && J.MotionType == MotionType.Dynamic;
    public bool IsKinematic => J is not null && J.MotionType == MotionType.Kinematic;
}

/// <summary>A registered collider, its Jitter2 shapes and the body that carries them.</summary>
internal sealed class ColliderState
{
    public readonly Collider C;
    public BodyState? Body;
    public readonly List<RigidBodyShape> Shapes = new();
    public bool NeedsResolve = true;
    public int Layer;
    public bool Trigger;
    public Matrix4x4 RelativeSignature;
    /// <summary>
    /// The collider's shapes in its own frame at <see cref="LocalScale"/>, for tests at a given
    /// pose (a controller's depenetration runs them every move); dropped when the collider changes.
    /// </summary>
    public List<RigidBodyShape>? LocalShapes;
    public Vector3 LocalScale;

    public ColliderState(Collider c) => C = c;

    public int Id => C.physicsId;
}
