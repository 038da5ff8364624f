/*
 * Checks the geometry of the built-in shapes, MeshBuilder, the Mesh setters and
 * StaticBatcher.Combine. The facing tests share one rule, held in FaceNormal: the cross product of
 * two edges from a triangle's first corner points to the side it is seen from. Near compares
 * vectors by distance, and Area lets a split mesh be compared with its source.
 */
namespace Ironyard.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<PrimitiveType> ClosedShapes => new()
    {
        PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule, PrimitiveType.Wedge,
    };

    internal static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected:F5}, got {actual:F5}");

    /// <summary>
    /// Not unit length: the result is twice the triangle's area long, and near zero for a
    /// degenerate triangle. For (0,0,0), (0,1,0), (1,1,0) it is (0,0,-1), so a triangle that is
    /// clockwise to a viewer at negative z faces that viewer.
    /// </summary>
    static Vector3 FaceNormal(Vector3[] v, int[] t, int i) => Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);

    /// <summary>Winding and normals of closed shapes: every face is clockwise seen from outside, so its cross product points away from the centre and agrees with its vertex normals.</summary>
    [Theory, MemberData(nameof(ClosedShapes))]
    public void Closed_primitives_face_outwards_with_matching_normals(PrimitiveType type)
    {
        var mesh = Primitives.CreateMesh(type);
        var v = mesh.vertices; var n = mesh.normals; var t = mesh.triangles;
        Assert.Equal(v.Length, n.Length);
        // The vertex average lies inside a convex shape (the wedge's slope passes through its box centre).
        var centre = v.Aggregate(Vector3.zero, (a, b) => a + b) / v.Length;
        int faces = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = FaceNormal(v, t, i);
            if (face.sqrMagnitude < 1e-10f) continue; // the poles of a sphere
            faces++;
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"{type} triangle {i / 3} faces inwards");
            // On curved shapes a smooth vertex normal may lean away from its face, here by up to
            // about 78° (cosine 0.2).
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face.normalized, n[t[i + k]]) > 0.2f, $"{type} triangle {i / 3} disagrees with its vertex normal");
        }
        // Guards against a mesh whose triangles were all skipped or missing. A plain wedge has two
        // end triangles and three four-sided faces, 2 + 3 · 2 = 8 triangles.
        Assert.True(faces >= 8);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    [InlineData(PrimitiveType.Wedge, 1f, 1f, 1f)]
    public void Primitives_have_the_customary_sizes_centred_on_the_origin(PrimitiveType type, float x, float y, float z)
    {
        var b = Primitives.CreateMesh(type).bounds;
        Near(new Vector3(x, y, z), b.size);
        Near(Vector3.zero, b.center);
    }

    [Theory]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Quad, 0f, 0f, -1f)]
    public void Flat_primitives_face_their_viewer(PrimitiveType type, float x, float y, float z)
    {
        var mesh = Primitives.CreateMesh(type);
        var v = mesh.vertices; var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
            Near(new Vector3(x, y, z), FaceNormal(v, t, i).normalized);
    }

    [Fact]
    public void The_wedge_slope_rises_towards_positive_z()
    {
        var mesh = Primitives.CreateMesh(PrimitiveType.Wedge);
        var v = mesh.vertices;
        // Its top edge is at the back (+z); nothing is high at the front.
        Assert.Contains(v, p => p.y > 0.49f && p.z > 0.49f);
        Assert.DoesNotContain(v, p => p.y > 0.49f && p.z < -0.49f);
    }

    [Fact]
    public void Builder_colours_and_places_shapes_and_keeps_scaled_normals_unit_length()
    {
        var b = new MeshBuilder { matrix = Matrix4x4.TRS(new Vector3(5, 0, 0), Quaternion.identity, new Vector3(2, 1, 1)) };
        b.AddBox(Vector3.zero, Vector3.one, Color.red);
        var mesh = b.ToMesh();
        // Six faces with four corners each make 24, since corners with different normals cannot be
        // shared, and two triangles per face make 6 · 2 · 3 = 36 indices.
        Assert.Equal(24, mesh.vertexCount);
        Assert.Equal(36, mesh.triangles.Length);
        Assert.All(mesh.colors, c => Assert.Equal(Color.red, c));
        // The x scale of 2 changes the length of the side normals, so they have to be normalised
        // after the transform to pass.
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.magnitude, 4));
        Near(new Vector3(5, 0, 0), mesh.bounds.center);
        Near(new Vector3(2, 1, 1), mesh.bounds.size);
    }

    [Fact]
    public void Builder_refuses_a_triangle_past_its_vertices()
    {
        var b = new MeshBuilder();
        b.AddVertex(Vector3.zero, Vector3.up, Vector2.zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddTriangle(0, 0, 1));
    }

    [Fact]
    public void Recalculated_normals_follow_the_clockwise_front()
    {
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateNormals();
        Assert.All(mesh.normals, n => Near(Vector3.back, n));
    }

    [Fact]
    public void Bad_geometry_is_refused_with_a_log_line_and_changes_nothing()
    {
        using var h = new EngineHarness(physics: false);
        var mesh = new Mesh("m") { vertices = new Vector3[3], triangles = new[] { 0, 1, 2 } };
        int version = mesh.version;

        // With three vertices the valid indices are 0 to 2, two indices make no triangle, and two
        // normals cannot cover three vertices. Each assignment must leave the stored arrays and
        // the version as they were and only log.
        mesh.triangles = new[] { 0, 1, 3 };
        mesh.triangles = new[] { 0, 1 };
        mesh.normals = new Vector3[2];

        Assert.Equal(new[] { 0, 1, 2 }, mesh.triangles);
        Assert.Empty(mesh.normals);
        Assert.Equal(version, mesh.version);
        Assert.True(h.Logged("out of range"));
        Assert.True(h.Logged("whole number of triangles"));
        Assert.True(h.Logged("normals has 2 entries"));
    }

    [Fact]
    public void A_new_vertex_count_drops_attributes_and_triangles_that_no_longer_fit()
    {
        using var h = new EngineHarness(physics: false);
        // Initialisers run in the order written, so vertices come first and the four colours and
        // index 3 are valid when they are set.
        var mesh = new Mesh { vertices = new Vector3[4], colors = new Color[4], triangles = new[] { 0, 1, 3 } };
        // Three vertices leave four colours without a match and index 3 out of range, so both
        // arrays are emptied.
        mesh.vertices = new Vector3[3];
        Assert.Empty(mesh.colors);
        Assert.Empty(mesh.triangles);
    }

    [Fact]
    public void Arrays_are_copies_and_every_change_moves_the_version()
    {
        var mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        var v = mesh.vertices;
        // The edit stays outside the mesh until the array is assigned back, which then moves both
        // the version and the bounds.
        v[0] = new Vector3(99, 99, 99);
        Assert.NotEqual(v[0], mesh.vertices[0]);
        int before = mesh.version;
        mesh.vertices = v;
        Assert.True(mesh.version > before);
        Assert.Equal(99f, mesh.bounds.max.x);
    }

    [Fact]
    public void Combining_bakes_matrices_and_keeps_mirrored_parts_facing_out()
    {
        var cube = Primitives.CreateMesh(PrimitiveType.Cube);
        // A scale of -1 on x reverses the winding of the baked triangles, so Combine has to swap
        // it back or the part would face inwards.
        var mirrored = Matrix4x4.TRS(new Vector3(10, 0, 0), Quaternion.identity, new Vector3(-1, 1, 1));
        var merged = StaticBatcher.Combine(new[] { (cube, Matrix4x4.identity), (cube, mirrored) }, StaticBatcher.MaxVertices, "m");

        var m = Assert.Single(merged);
        Assert.Equal(48, m.vertexCount);
        var v = m.vertices; var t = m.triangles;
        // The first cube fills indices 0 to 35, so 36 starts the mirrored one, whose centre is at
        // x = 10.
        for (int i = 36; i < t.Length; i += 3)
        {
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(FaceNormal(v, t, i), mid - new Vector3(10, 0, 0)) > 0f, "mirrored part turned inside out");
        }
    }

    [Fact]
    public void Combining_splits_meshes_past_the_16_bit_index_limit_without_losing_triangles()
    {
        // That is 90,601 vertices, more than the 65,536 a 16-bit index can reach, so at least two
        // meshes must come out.
        var big = Primitives.Plane(100f, 100f, 300); // 301² vertices
        var parts = StaticBatcher.Combine(new[] { (big, Matrix4x4.identity) }, StaticBatcher.MaxVertices, "big");

        Assert.True(parts.Count >= 2);
        Assert.All(parts, p => Assert.True(p.vertexCount <= StaticBatcher.MaxVertices));
        Assert.Equal(big.triangles.Length, parts.Sum(p => p.triangles.Length));
        // An equal index count does not prove the remapped indices right; an equal total area also
        // catches triangles joined to wrong vertices.
        Assert.Equal(Area(big), parts.Sum(Area), 3);
    }

    static double Area(Mesh m)
    {
        var v = m.vertices; var t = m.triangles;
        double a = 0;
        for (int i = 0; i < t.Length; i += 3) a += FaceNormal(v, t, i).magnitude * 0.5f;
        return a;
    }
}
