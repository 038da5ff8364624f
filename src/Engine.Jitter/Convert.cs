using Jitter2.LinearMath;

namespace Ironyard.Engine.Jitter;

/// <summary>
/// The boundary mapping between engine and Jitter2 space. It is the identity: every formula
/// Jitter2 uses (cross products, quaternion products, inertia transforms) is algebraic and gives
/// the same numbers whichever handedness one reads them in, so reading its numbers in the
/// engine's left-handed Y-up, Z-forward space is consistent. A positive rotation about +Y turns
/// +Z toward +X in both, which is the engine's "positive yaw turns forward toward right".
/// Triangle winding maps the same way: a face wound clockwise seen from outside in the engine
/// has its (b − a) × (c − a) pointing outward, which is what Jitter2's triangles expect.
/// </summary>
internal static class Convert
{
    public static JVector J(Vector3 v) => new(v.x, v.y, v.z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Rotation(Quaternion q) => JMatrix.CreateFromQuaternion(J(q.normalized));
}
