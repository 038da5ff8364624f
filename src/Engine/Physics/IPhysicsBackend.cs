namespace Ironyard.Engine;

/// <summary>Which colliders a query may report.</summary>
internal readonly record struct QueryFilter(int LayerMask, bool HitTriggers, Rigidbody? IgnoreBody = null, Collider? IgnoreCollider = null);

/// <summary>
/// The physics world behind <see cref="Physics"/>, <see cref="Rigidbody"/> and the colliders.
/// Components register when enabled and report changes; the backend reads their settings
/// lazily before its next step or query. Only the main thread calls it.
/// </summary>
internal interface IPhysicsBackend
{
    void AddCollider(Collider c);
    void RemoveCollider(Collider c);
    void ColliderChanged(Collider c);
    void AddBody(Rigidbody rb);
    void RemoveBody(Rigidbody rb);
    void BodyChanged(Rigidbody rb);

    Vector3 GetVelocity(Rigidbody rb);
    void SetVelocity(Rigidbody rb, Vector3 v);
    Vector3 GetAngularVelocity(Rigidbody rb);
    void SetAngularVelocity(Rigidbody rb, Vector3 w);
    Vector3 GetPosition(Rigidbody rb);
    Quaternion GetRotation(Rigidbody rb);
    void SetPose(Rigidbody rb, Vector3? position, Quaternion? rotation);
    Vector3 GetAutomaticCenterOfMass(Rigidbody rb);
    Vector3 GetWorldCenterOfMass(Rigidbody rb);
    Vector3 GetInertiaTensor(Rigidbody rb);
    /// <summary>The world inverse inertia applied to a world vector (angular velocity change of an angular impulse).</summary>
    Vector3 ApplyInverseInertia(Rigidbody rb, Vector3 angularImpulse);
    void Sleep(Rigidbody rb);
    void WakeUp(Rigidbody rb);
    bool IsSleeping(Rigidbody rb);

    Bounds GetBounds(Collider c);
    Vector3 ClosestPoint(Collider c, Vector3 position);
    bool ColliderRaycast(Collider c, Ray ray, float maxDistance, out RaycastHit hit);

    void SettingsChanged();
    void SyncTransforms();

    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, out RaycastHit hit);
    void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, List<RaycastHit> results);
    /// <summary>Sweeps a sphere, capsule or box; colliders the shape overlaps at the start are not reported.</summary>
    bool ShapeCast(ColliderShape shape, Vector3 origin, Quaternion rotation, Vector3 direction, float maxDistance, in QueryFilter filter, out RaycastHit hit);
    /// <summary>All hits of a sweep; colliders overlapping at the start come with distance 0, point zero and normal −direction.</summary>
    void ShapeCastAll(ColliderShape shape, Vector3 origin, Quaternion rotation, Vector3 direction, float maxDistance, in QueryFilter filter, List<RaycastHit> results);
    void Overlap(ColliderShape shape, Vector3 position, Quaternion rotation, in QueryFilter filter, List<Collider> results);
    bool ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance);
    Vector3 ClosestPoint(Vector3 point, Collider collider, Vector3 position, Quaternion rotation);
}
