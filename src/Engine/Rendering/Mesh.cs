namespace Ironyard.Engine;

/// <summary>
/// Triangle geometry in the object's local space. Front faces wind clockwise seen from
/// the side they face (the left-handed convention). Array properties return copies, as
/// game code expects to edit a copy and assign it back; every change bumps
/// <see cref="version"/>, which the renderer uses to re-upload the mesh.
/// </summary>
public sealed class Mesh : Object
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector4[] _tangents = Array.Empty<Vector4>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    int[] _triangles = Array.Empty<int>();
    Bounds _bounds;

    public Mesh() { name = "Mesh"; }

    public Mesh(string name) { this.name = name; }

    /// <summary>Raised on every change; the renderer re-uploads a mesh whose version moved.</summary>
    public int version { get; private set; }

    /// <summary>Hint that the mesh changes often (skid marks, particles): the backend keeps it in a streaming buffer.</summary>
    public bool isDynamic { get; private set; }

    public void MarkDynamic() => isDynamic = true;

    /// <summary>Kept for code written against a component engine; uploading happens when the mesh is drawn.</summary>
    public void UploadMeshData(bool markNoLongerReadable) { }

    public int vertexCount => _vertices.Length;

    public int subMeshCount { get => 1; set { if (value != 1) Debug.LogWarning($"Mesh '{name}': only one sub-mesh is supported."); } }

    // Raw access for the renderer and the batcher: never handed to game code.
    internal Vector3[] rawVertices => _vertices;
    internal Vector3[] rawNormals => _normals;
    internal Vector4[] rawTangents => _tangents;
    internal Vector2[] rawUv => _uv;
    internal Color[] rawColors => _colors;
    internal int[] rawTriangles => _triangles;

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            int before = _vertices.Length;
            _vertices = value is null ? Array.Empty<Vector3>() : (Vector3[])value.Clone();
            if (_vertices.Length != before) DropMismatched();
            RecalculateBounds();
            Changed();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set { if (Fits(value, "normals")) { _normals = Copy(value); Changed(); } }
    }

    public Vector4[] tangents
    {
        get => (Vector4[])_tangents.Clone();
        set { if (Fits(value, "tangents")) { _tangents = Copy(value); Changed(); } }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set { if (Fits(value, "uv")) { _uv = Copy(value); Changed(); } }
    }

    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set { if (Fits(value, "colors")) { _colors = Copy(value); Changed(); } }
    }

    public Color32[] colors32
    {
        get => Array.ConvertAll(_colors, c => (Color32)c);
        set
        {
            if (!Fits(value, "colors32")) return;
            _colors = value is null ? Array.Empty<Color>() : Array.ConvertAll(value, c => (Color)c);
            Changed();
        }
    }

    /// <summary>Vertex indices, three per triangle. A list that is not whole triangles or points past the vertices is refused with a log line.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set => SetTriangles(value, 0);
    }

    public int[] GetTriangles(int submesh) => triangles;

    public int[] GetIndices(int submesh) => triangles;

    public void SetTriangles(int[]? value, int submesh, bool calculateBounds = true)
    {
        value ??= Array.Empty<int>();
        if (value.Length % 3 != 0)
        {
            Debug.LogError($"Mesh '{name}': {value.Length} triangle indices is not a whole number of triangles; ignored.");
            return;
        }
        foreach (int i in value)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                Debug.LogError($"Mesh '{name}': triangle index {i} is out of range for {_vertices.Length} vertices; ignored.");
                return;
            }
        }
        _triangles = (int[])value.Clone();
        if (calculateBounds) RecalculateBounds();
        Changed();
    }

    public void SetTriangles(List<int> value, int submesh, bool calculateBounds = true) => SetTriangles(value.ToArray(), submesh, calculateBounds);

    public void SetVertices(List<Vector3> value) => vertices = value.ToArray();
    public void SetNormals(List<Vector3> value) => normals = value.ToArray();
    public void SetTangents(List<Vector4> value) => tangents = value.ToArray();
    public void SetUVs(int channel, List<Vector2> value) { if (channel == 0) uv = value.ToArray(); }
    public void SetColors(List<Color> value) => colors = value.ToArray();

    public void GetVertices(List<Vector3> into) { into.Clear(); into.AddRange(_vertices); }
    public void GetNormals(List<Vector3> into) { into.Clear(); into.AddRange(_normals); }
    public void GetUVs(int channel, List<Vector2> into) { into.Clear(); if (channel == 0) into.AddRange(_uv); }
    public void GetColors(List<Color> into) { into.Clear(); into.AddRange(_colors); }

    /// <summary>Sets every array at once without the per-array length checks between steps (builders and the batcher).</summary>
    internal void SetAll(Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color[] colors, int[] triangles, Vector4[]? tangents = null)
    {
        _vertices = vertices;
        _normals = normals.Length == vertices.Length ? normals : Array.Empty<Vector3>();
        _uv = uv.Length == vertices.Length ? uv : Array.Empty<Vector2>();
        _colors = colors.Length == vertices.Length ? colors : Array.Empty<Color>();
        _tangents = tangents is not null && tangents.Length == vertices.Length ? tangents : Array.Empty<Vector4>();
        _triangles = triangles;
        RecalculateBounds();
        Changed();
    }

    public Bounds bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    /// <summary>Empties the mesh; with <paramref name="keepVertexLayout"/> it stays dynamic if it was.</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _tangents = Array.Empty<Vector4>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _triangles = Array.Empty<int>();
        _bounds = default;
        if (!keepVertexLayout) isDynamic = false;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var v in _vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        _bounds = b;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of the faces that use it (split vertices stay hard).</summary>
    public void RecalculateNormals()
    {
        _normals = ComputeNormals(_vertices, _triangles);
        Changed();
    }

    internal static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Clockwise front faces in a left-handed space: (b − a) × (c − a) points out of the front.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].sqrMagnitude > 1e-20f ? n[i].normalized : Vector3.up;
        return n;
    }

    /// <summary>Tangents from the UV layout, w = handedness; needed only by code that reads them back.</summary>
    public void RecalculateTangents()
    {
        var tan = new Vector4[_vertices.Length];
        if (_uv.Length == _vertices.Length && _normals.Length == _vertices.Length)
        {
            var t1 = new Vector3[_vertices.Length];
            var t2 = new Vector3[_vertices.Length];
            for (int i = 0; i + 2 < _triangles.Length; i += 3)
            {
                int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
                Vector3 e1 = _vertices[b] - _vertices[a], e2 = _vertices[c] - _vertices[a];
                Vector2 d1 = _uv[b] - _uv[a], d2 = _uv[c] - _uv[a];
                float r = d1.x * d2.y - d2.x * d1.y;
                if (MathF.Abs(r) < 1e-12f) continue;
                r = 1f / r;
                var s = (e1 * d2.y - e2 * d1.y) * r;
                var t = (e2 * d1.x - e1 * d2.x) * r;
                t1[a] += s; t1[b] += s; t1[c] += s;
                t2[a] += t; t2[b] += t; t2[c] += t;
            }
            for (int i = 0; i < tan.Length; i++)
            {
                var n = _normals[i];
                var t = (t1[i] - n * Vector3.Dot(n, t1[i])).normalized;
                float w = Vector3.Dot(Vector3.Cross(n, t), t2[i]) < 0f ? -1f : 1f;
                tan[i] = new Vector4(t.x, t.y, t.z, w);
            }
        }
        _tangents = tan;
        Changed();
    }

    public void Optimize() { }

    /// <summary>A deep copy (the batcher and "own copy" code paths).</summary>
    public Mesh Copy(string? newName = null)
    {
        var m = new Mesh(newName ?? name);
        m.SetAll((Vector3[])_vertices.Clone(), (Vector3[])_normals.Clone(), (Vector2[])_uv.Clone(),
                 (Color[])_colors.Clone(), (int[])_triangles.Clone(), (Vector4[])_tangents.Clone());
        m.isDynamic = isDynamic;
        return m;
    }

    // A new vertex count invalidates attributes of the old one; triangles past the end go too.
    void DropMismatched()
    {
        int n = _vertices.Length;
        if (_normals.Length != n) _normals = Array.Empty<Vector3>();
        if (_tangents.Length != n) _tangents = Array.Empty<Vector4>();
        if (_uv.Length != n) _uv = Array.Empty<Vector2>();
        if (_colors.Length != n) _colors = Array.Empty<Color>();
        foreach (int i in _triangles)
        {
            if (i < n) continue;
            Debug.LogError($"Mesh '{name}': the new vertex array is too short for the triangles; they were dropped.");
            _triangles = Array.Empty<int>();
            break;
        }
    }

    bool Fits<T>(T[]? value, string what)
    {
        if (value is null || value.Length == 0 || value.Length == _vertices.Length) return true;
        Debug.LogError($"Mesh '{name}': {what} has {value.Length} entries for {_vertices.Length} vertices; ignored.");
        return false;
    }

    static T[] Copy<T>(T[]? value) => value is null || value.Length == 0 ? Array.Empty<T>() : (T[])value.Clone();

    void Changed() => version++;
}
