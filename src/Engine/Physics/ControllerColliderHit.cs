namespace Ironyard.Engine;

/// <summary>What a character controller ran into during a move; sent as "OnControllerColliderHit" to its object.</summary>
public class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        this.controller = controller;
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.moveDirection = moveDirection;
        this.moveLength = moveLength;
    }

    public CharacterController controller { get; }
    public Collider collider { get; }
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 point { get; }
    public Vector3 normal { get; }
    /// <summary>The direction the controller was moving in when it hit.</summary>
    public Vector3 moveDirection { get; }
    /// <summary>How far the controller moved before the hit.</summary>
    public float moveLength { get; }
}
