/*
 * Turns collider shapes into Jitter2 shapes for a rigid body, and into bare shapes for queries.
 * Build splits the matrix with Decompose, sizes a box, sphere or capsule by the absolute scale,
 * and lets Place wrap it with its offset and rotation. Mesh vertices skip that split and go
 * through the whole matrix; a triangle mesh uses the split scale just to detect mirroring.
 * QueryShape applies no matrix at all. Nothing is kept between calls.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Ironyard.Engine.Jitter.Convert;

namespace Ironyard.Engine.Jitter;

/// <summary>Turns a collider's shape into Jitter2 shapes placed in a body frame.</summary>
internal static class ShapeBuilder
{
    /// <summary>
    /// Floor for primitive sizes, so zero scale or zero size still gives a shape with some extent.
    /// It is also the cylinder length up to which a capsule is built as a sphere.
    /// </summary>
    const float MinSize = 1e-4f;

    /// <summary>
    /// Shapes for <paramref name="shape"/> under the collider-to-body-frame matrix <paramref name="m"/>
    /// (rotation, translation and scale). Primitives and convex meshes come wrapped in a
    /// <see cref="TransformedShape"/> so the centre-of-mass shift can move them later; triangle
    /// meshes are built with <paramref name="meshShift"/> already subtracted.
    /// </summary>
    public static List<RigidBodyShape> Build(ColliderShape shape, Matrix4x4 m, Vector3 meshShift)
    {
        var result = new List<RigidBodyShape>();
        Decompose(m, out var t, out var rot, out var s);
        var abs = new Vector3(MathF.Abs(s.x), MathF.Abs(s.y), MathF.Abs(s.z));
        switch (shape.Kind)
        {
            case ColliderShapeKind.Box:
            {
                var size = Vector3.Scale(shape.Size, abs);
                var box = new BoxShape(new JVector(Math.Max(size.x, MinSize), Math.Max(size.y, MinSize), Math.Max(size.z, MinSize)));
                // The centre takes the signed scale and the size the absolute one: with x scale
                // -2, a centre at x = 1 moves to -2 while a width of 1 becomes 2.
                result.Add(Place(box, t + rot * Vector3.Scale(shape.Center, s), rot));
                break;
            }
            case ColliderShapeKind.Sphere:
            {
                // A sphere cannot become an ellipsoid, so the largest axis wins: radius 0.5 under
                // scale (1, 3, 2) gives 1.5.
                float r = Math.Max(shape.Radius * Math.Max(abs.x, Math.Max(abs.y, abs.z)), MinSize);
                result.Add(Place(new SphereShape(r), t + rot * Vector3.Scale(shape.Center, s), rot));
                break;
            }
            case ColliderShapeKind.Capsule:
            {
                CapsuleDims(shape, abs, out float r, out float length, out var axisRot);
                RigidBodyShape prim = length > MinSize ? new CapsuleShape(r, length) : new SphereShape(r);
                result.Add(Place(prim, t + rot * Vector3.Scale(shape.Center, s), rot * axisRot));
                break;
            }
            case ColliderShapeKind.ConvexMesh:
            {
                var verts = shape.Mesh!.rawVertices;
                var pts = new JVector[verts.Length];
                // The points already carry translation, rotation and scale, hence the zero offset
                // in the wrapper below. meshShift is not subtracted here.
                for (int i = 0; i < verts.Length; i++) pts[i] = J(m.MultiplyPoint3x4(verts[i]));
                result.Add(new TransformedShape(new PointCloudShape(pts), JVector.Zero));
                break;
            }
            case ColliderShapeKind.Mesh:
            {
                var mesh = shape.Mesh!;
                var verts = new JVector[mesh.rawVertices.Length];
                // Triangles are added without a TransformedShape, so the shift has to be baked
                // into the vertices.
                for (int i = 0; i < verts.Length; i++) verts[i] = J(m.MultiplyPoint3x4(mesh.rawVertices[i]) - meshShift);
                var indices = mesh.rawTriangles;
                bool mirrored = s.x * s.y * s.z < 0f; // a mirroring scale turns the winding inside out
                var tris = new List<JTriangle>(indices.Length / 3);
                for (int i = 0; i + 2 < indices.Length; i += 3)
                {
                    var a = verts[indices[i]];
                    // Swapping the last two corners restores the facing. Two negative axes cancel
                    // out, so scale (-1, -1, 1) keeps the order.
                    var b = mirrored ? verts[indices[i + 2]] : verts[indices[i + 1]];
                    var c = mirrored ? verts[indices[i + 1]] : verts[indices[i + 2]];
                    // The cross product's length is twice the area, so triangles below about 5e-8
                    // square units are dropped.
                    if (JVector.Cross(b - a, c - a).LengthSquared() < 1e-14f) continue; // degenerate
                    tris.Add(new JTriangle(a, b, c));
                }
                // With no triangle left the returned list is empty, which callers must expect.
                if (tris.Count == 0) break;
                var tm = new TriangleMesh(tris.ToArray(), true);
                for (int i = 0; i < tm.Indices.Length; i++) result.Add(new TriangleShape(tm, i));
                break;
            }
        }
        return result;
    }

    /// <summary>A capsule's radius, cylinder length and the rotation taking Jitter2's Y-axis capsule onto the collider's axis.</summary>
    public static void CapsuleDims(ColliderShape shape, Vector3 absScale, out float radius, out float length, out Quaternion axisRot)
    {
        float axisScale, sideScale;
        switch (shape.Direction)
        {
            case 0: axisScale = absScale.x; sideScale = Math.Max(absScale.y, absScale.z); axisRot = Quaternion.AngleAxis(-90f, Vector3.forward); break;
            case 2: axisScale = absScale.z; sideScale = Math.Max(absScale.x, absScale.y); axisRot = Quaternion.AngleAxis(90f, Vector3.right); break;
            default: axisScale = absScale.y; sideScale = Math.Max(absScale.x, absScale.z); axisRot = Quaternion.identity; break;
        }
        // Radius comes first because the caps use up height. Radius 0.5 and height 2 along Y under
        // scale (1, 3, 2) give radius 1 and length 2 * 3 - 2 * 1 = 4. A height below the diameter
        // gives length 0.
        radius = Math.Max(shape.Radius * sideScale, MinSize);
        length = Math.Max(0f, shape.Height * axisScale - 2f * radius);
    }

    static RigidBodyShape Place(RigidBodyShape prim, Vector3 translation, Quaternion rotation)
    {
        var rm = Rotation(rotation);
        return new TransformedShape(prim, J(translation), rm);
    }

    /// <summary>Splits an affine matrix into translation, rotation and per-axis scale (no shear expected).</summary>
    public static void Decompose(Matrix4x4 m, out Vector3 translation, out Quaternion rotation, out Vector3 scale)
    {
        translation = new Vector3(m.m03, m.m13, m.m23);
        scale = m.lossyScale;
        rotation = m.rotation;
        // A NaN rotation would spread into the offset and orientation of each placed primitive, so
        // identity stands in.
        if (float.IsNaN(rotation.x)) rotation = Quaternion.identity;
    }

    /// <summary>The support function of a query shape (sphere, capsule along Y, box) for narrow-phase tests.</summary>
    public static RigidBodyShape QueryShape(ColliderShape shape)
    {
        // Neither Center nor Direction is read: offset and orientation have to come from the pose
        // the caller tests with.
        switch (shape.Kind)
        {
            case ColliderShapeKind.Box:
                return new BoxShape(new JVector(Math.Max(shape.Size.x, MinSize), Math.Max(shape.Size.y, MinSize), Math.Max(shape.Size.z, MinSize)));
            case ColliderShapeKind.Capsule:
            {
                float r = Math.Max(shape.Radius, MinSize), len = Math.Max(0f, shape.Height - 2f * r);
                return len > MinSize ? new CapsuleShape(r, len) : new SphereShape(r);
            }
            default:
                return new SphereShape(Math.Max(shape.Radius, MinSize));
        }
    }
}
