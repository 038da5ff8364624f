/*
 * Draws collider outlines and contact marks through DebugDraw in LateUpdate, and only while
 * DebugDraw is enabled. It reads two lists the rest of the class maintains: _colliders, whose
 * bodies decide the color, and _debugContacts, which CollectContacts refills in a step. Outline
 * works from the engine's shape description and the collider's transform instead of Jitter2's
 * shapes, so it applies the scale itself.
 */
using Jitter2.Dynamics;

namespace Ironyard.Engine.Jitter;

/// <summary>The F3 view: collider outlines and the last step's contacts, added to the debug shapes each frame.</summary>
public sealed partial class JitterPhysicsWorld
{
    /// <summary>
    /// Compared with the number of triangle indices, which equals the lines drawn: 200 triangles
    /// give 600 and are drawn, 201 give 603 and become a box.
    /// </summary>
    const int MaxMeshEdgesDrawn = 600;

    static readonly Color TriggerColor = new(1f, 0.85f, 0.1f, 1f);
    static readonly Color StaticColor = new(0.6f, 0.6f, 0.65f, 1f);
    static readonly Color DynamicColor = new(0.2f, 0.9f, 0.3f, 1f);
    static readonly Color KinematicColor = new(0.3f, 0.6f, 1f, 1f);
    static readonly Color SleepingColor = new(0.25f, 0.35f, 0.6f, 1f);
    static readonly Color ContactColor = new(1f, 0.2f, 0.2f, 1f);

    void IEngineSystem.LateUpdate()
    {
        if (!DebugDraw.Enabled) return;
        foreach (var cs in _colliders)
        {
            // Without a Jitter2 body there is no motion type to pick a color from.
            if (cs.Body?.J is not { } j || cs.C.owner is null || !cs.C.registered) continue;
            // Trigger wins over motion type, and only a dynamic body is checked for sleep.
            var color = cs.Trigger ? TriggerColor
                : j.MotionType == MotionType.Static ? StaticColor
                : j.MotionType == MotionType.Kinematic ? KinematicColor
                : j.IsActive ? DynamicColor : SleepingColor;
            Outline(cs.C, color);
        }
        // Refilled by steps, not frames, so frames without a step draw the same contacts again.
        foreach (var (point, normal) in _debugContacts)
        {
            DebugDraw.Point(point, 0.06f, ContactColor);
            DebugDraw.Line(point, point + normal * 0.3f, ContactColor);
        }
    }

    static void Outline(Collider c, Color color)
    {
        var desc = c.GetShape();
        if (desc is null) return;
        var t = c.transform;
        var s = t.lossyScale;
        // Mirrored scales would give negative sizes: a box of width 1 under x scale -2 is drawn 2
        // wide.
        var abs = new Vector3(MathF.Abs(s.x), MathF.Abs(s.y), MathF.Abs(s.z));
        var center = t.TransformPoint(desc.Center);
        switch (desc.Kind)
        {
            case ColliderShapeKind.Box:
                DebugDraw.WireBox(center, Vector3.Scale(desc.Size, abs), t.rotation, color);
                break;
            case ColliderShapeKind.Sphere:
                DebugDraw.WireSphere(center, desc.Radius * Math.Max(abs.x, Math.Max(abs.y, abs.z)), color);
                break;
            case ColliderShapeKind.Capsule:
            {
                // The length is the distance between the end spheres' centres, so each centre lies
                // half of it from the middle.
                ShapeBuilder.CapsuleDims(desc, abs, out float r, out float length, out var axisRot);
                var axis = t.rotation * axisRot * Vector3.up;
                var a = center + axis * (length * 0.5f);
                var b = center - axis * (length * 0.5f);
                DebugDraw.WireSphere(a, r, color);
                DebugDraw.WireSphere(b, r, color);
                // A cross product with a nearly parallel vector loses its direction, so an axis
                // close to vertical is crossed with right instead of up.
                var side = Vector3.Cross(axis, Mathf.Abs(axis.y) < 0.9f ? Vector3.up : Vector3.right).normalized * r;
                var side2 = Vector3.Cross(axis, side).normalized * r;
                foreach (var o in new[] { side, -side, side2, -side2 }) DebugDraw.Line(a + o, b + o, color);
                break;
            }
            default:
            {
                var mesh = desc.Mesh!;
                var verts = mesh.rawVertices;
                var tris = mesh.rawTriangles;
                if (tris.Length / 3 * 3 > MaxMeshEdgesDrawn)
                {
                    var bounds = c.bounds;
                    DebugDraw.WireBox(bounds.center, bounds.size, Quaternion.identity, color);
                    break;
                }
                var m = t.localToWorldMatrix;
                // The bound i + 2 drops an incomplete last triangle.
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    var p0 = m.MultiplyPoint3x4(verts[tris[i]]);
                    var p1 = m.MultiplyPoint3x4(verts[tris[i + 1]]);
                    var p2 = m.MultiplyPoint3x4(verts[tris[i + 2]]);
                    DebugDraw.Line(p0, p1, color);
                    DebugDraw.Line(p1, p2, color);
                    DebugDraw.Line(p2, p0, color);
                }
                break;
            }
        }
    }
}
