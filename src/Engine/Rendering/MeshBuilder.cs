namespace Ironyard.Engine;

/// <summary>
/// Builds meshes by code: vertices with normals, UVs and vertex colours, triangles and
/// quads wound clockwise from their front, and whole shapes (boxes, wedges, cylinders)
/// placed by a matrix. The low-poly world is made of these, coloured per vertex, so many
/// differently coloured parts share one material and batch together.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _vertices = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _colors = new();
    readonly List<int> _triangles = new();

    /// <summary>Colour given to vertices added without one.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Applied to every position and normal added from now on (shapes placed in a parent's space).</summary>
    public Matrix4x4 matrix { get; set; } = Matrix4x4.identity;

    public int vertexCount => _vertices.Count;
    public int triangleCount => _triangles.Count / 3;

    public void Clear()
    {
        _vertices.Clear(); _normals.Clear(); _uv.Clear(); _colors.Clear(); _triangles.Clear();
        matrix = Matrix4x4.identity;
        color = Color.white;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, color);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color vertexColor)
    {
        var m = matrix;
        _vertices.Add(m.MultiplyPoint3x4(position));
        // Normals go through the inverse transpose so scaled shapes stay lit right.
        _normals.Add(m.isIdentity ? normal : NormalMatrix(m).MultiplyVector(normal).normalized);
        _uv.Add(uv);
        _colors.Add(vertexColor);
        return _vertices.Count - 1;
    }

    /// <summary>A triangle of existing vertices, wound clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        int n = _vertices.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(a), $"triangle ({a}, {b}, {c}) refers past the {n} vertices");
        _triangles.Add(a); _triangles.Add(b); _triangles.Add(c);
    }

    /// <summary>
    /// A flat quad of four corners going clockwise seen from its front (for example
    /// bottom-left, top-left, top-right, bottom-right); the normal comes from the corners.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => AddQuad(a, b, c, d, color);

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color quadColor)
    {
        var n = Vector3.Cross(b - a, c - a).normalized;
        int i = AddVertex(a, n, new Vector2(0f, 0f), quadColor);
        AddVertex(b, n, new Vector2(0f, 1f), quadColor);
        AddVertex(c, n, new Vector2(1f, 1f), quadColor);
        AddVertex(d, n, new Vector2(1f, 0f), quadColor);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    public void AddTriangleFace(Vector3 a, Vector3 b, Vector3 c, Color faceColor)
    {
        var n = Vector3.Cross(b - a, c - a).normalized;
        int i = AddVertex(a, n, new Vector2(0f, 0f), faceColor);
        AddVertex(b, n, new Vector2(0.5f, 1f), faceColor);
        AddVertex(c, n, new Vector2(1f, 0f), faceColor);
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>An axis-aligned box (in the builder's matrix) with hard edges: 24 vertices, 12 triangles.</summary>
    public void AddBox(Vector3 center, Vector3 size) => AddBox(center, size, color);

    public void AddBox(Vector3 center, Vector3 size, Color boxColor)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.x, y * h.y, z * h.z);
        // Each face: corners clockwise seen from outside.
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), boxColor); // back (−z)
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), boxColor);     // front (+z)
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), boxColor); // left (−x)
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), boxColor);     // right (+x)
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), boxColor);     // top (+y)
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), boxColor); // bottom (−y)
    }

    /// <summary>
    /// A ramp filling the box of <paramref name="size"/>: flat bottom, full height at +z,
    /// the slope rising from the −z bottom edge to the +z top edge.
    /// </summary>
    public void AddWedge(Vector3 center, Vector3 size, Color wedgeColor)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.x, y * h.y, z * h.z);
        AddQuad(P(-1, -1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, -1), wedgeColor);  // slope
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), wedgeColor);    // back wall (+z)
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), wedgeColor); // bottom
        AddTriangleFace(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), wedgeColor);      // left side
        AddTriangleFace(P(1, -1, -1), P(1, 1, 1), P(1, -1, 1), wedgeColor);         // right side
    }

    /// <summary>An upright cylinder (axis y) with capped ends.</summary>
    public void AddCylinder(Vector3 center, float radius, float height, int segments, Color cylColor)
    {
        segments = Math.Max(3, segments);
        float hy = height * 0.5f;
        int ringStart = _vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.PI * 2f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float u = i / (float)segments;
            AddVertex(center + dir * radius + new Vector3(0, -hy, 0), dir, new Vector2(u, 0f), cylColor);
            AddVertex(center + dir * radius + new Vector3(0, hy, 0), dir, new Vector2(u, 1f), cylColor);
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = ringStart + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // The angle grows clockwise seen from above, so from outside b1 lies left of b0.
            AddTriangle(b0, t1, t0);
            AddTriangle(b0, b1, t1);
        }
        AddDisc(center + new Vector3(0, hy, 0), radius, segments, up: true, cylColor);
        AddDisc(center - new Vector3(0, hy, 0), radius, segments, up: false, cylColor);
    }

    void AddDisc(Vector3 c, float radius, int segments, bool up, Color discColor)
    {
        var n = up ? Vector3.up : Vector3.down;
        int centre = AddVertex(c, n, new Vector2(0.5f, 0.5f), discColor);
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.PI * 2f;
            float s = MathF.Sin(a), co = MathF.Cos(a);
            AddVertex(c + new Vector3(s, 0, co) * radius, n, new Vector2(0.5f + s * 0.5f, 0.5f + co * 0.5f), discColor);
        }
        for (int i = 0; i < segments; i++)
        {
            if (up) AddTriangle(centre, centre + 1 + i, centre + 2 + i);
            else AddTriangle(centre, centre + 2 + i, centre + 1 + i);
        }
    }

    /// <summary>Appends a mesh placed by <paramref name="placement"/> (then the builder's matrix), tinted per vertex.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 placement, Color tint)
    {
        var saved = matrix;
        matrix = saved * placement;
        var v = mesh.rawVertices;
        var n = mesh.rawNormals.Length == v.Length ? mesh.rawNormals : Mesh.ComputeNormals(v, mesh.rawTriangles);
        var uv = mesh.rawUv;
        var col = mesh.rawColors;
        int start = _vertices.Count;
        for (int i = 0; i < v.Length; i++)
        {
            var c = col.Length == v.Length ? col[i] * tint : tint;
            AddVertex(v[i], n[i], uv.Length == v.Length ? uv[i] : Vector2.zero, c);
        }
        // A mirroring placement turns faces inside out: swap two corners to keep them facing out.
        bool mirrored = matrix.determinant < 0f;
        var t = mesh.rawTriangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (mirrored) AddTriangle(start + t[i], start + t[i + 2], start + t[i + 1]);
            else AddTriangle(start + t[i], start + t[i + 1], start + t[i + 2]);
        }
        matrix = saved;
    }

    public Mesh ToMesh(string name = "Built Mesh")
    {
        var m = new Mesh(name);
        Apply(m);
        return m;
    }

    /// <summary>Replaces the contents of <paramref name="mesh"/> with what was built (dynamic meshes rebuilt each frame).</summary>
    public void Apply(Mesh mesh) =>
        mesh.SetAll(_vertices.ToArray(), _normals.ToArray(), _uv.ToArray(), _colors.ToArray(), _triangles.ToArray());

    internal static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        var inv = m.inverse;
        return inv.transpose;
    }
}
