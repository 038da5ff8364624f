namespace Ironyard.Game.Vehicles;

/// <summary>
/// The scene's one skid-mark strip: a ring of mark sections that every wheel chains into its
/// own trail, drawn as one dynamic mesh rebuilt after the frame's updates when marks were added.
/// </summary>
public sealed class Skidmarks : Component
{
    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public int indexShift;
    public int numMarks;
    public MarkSection[] skidmarks = Array.Empty<MarkSection>();
    public bool updated;

    Mesh? _mesh;
    readonly List<Vector3> _vertices = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector4> _tangents = new();
    readonly List<Color> _colors = new();
    readonly List<Vector2> _uvs = new();
    readonly List<int> _triangles = new();

    protected override void Awake()
    {
        if (maxMarks < 1) maxMarks = 1;
        skidmarks = new MarkSection[maxMarks];
        for (int i = 0; i < maxMarks; i++) skidmarks[i] = new MarkSection();
        var filter = GetComponent<MeshFilter>();
        if (filter is not null)
        {
            _mesh = new Mesh("Skidmarks");
            _mesh.MarkDynamic();
            filter.sharedMesh = _mesh;
        }
    }

    /// <summary>Lays a mark joined to <paramref name="lastIndex"/> (−1 starts a new trail); returns its index, or −1 for a negative intensity.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (intensity > 1f) intensity = 1f;
        if (intensity < 0f || skidmarks.Length == 0) return -1;

        var cur = skidmarks[numMarks % maxMarks];
        cur.pos = pos + normal * groundOffset;
        cur.normal = normal;
        cur.intensity = intensity;
        cur.lastIndex = lastIndex;

        if (lastIndex != -1)
        {
            var last = skidmarks[lastIndex % maxMarks];
            var dir = cur.pos - last.pos;
            var side = dir.magnitude < 0.00001f ? Vector3.zero : Vector3.Cross(dir, normal).normalized;
            var half = side * (markWidth * 0.5f);
            cur.posl = cur.pos + half;
            cur.posr = cur.pos - half;
            cur.tangent = new Vector4(side.x, side.y, side.z, 1f);
            if (last.lastIndex == -1)
            {
                // The trail's first section had no direction yet: it borrows this one's.
                last.tangent = cur.tangent;
                last.posl = cur.pos + half;
                last.posr = cur.pos - half;
            }
        }

        updated = true;
        return numMarks++;
    }

    protected override void LateUpdate()
    {
        if (!updated) return;
        updated = false;
        Rebuild();
    }

    /// <summary>One quad per section joined to a predecessor still in the ring.</summary>
    void Rebuild()
    {
        _vertices.Clear(); _normals.Clear(); _tangents.Clear(); _colors.Clear(); _uvs.Clear(); _triangles.Clear();
        int oldest = numMarks - maxMarks;
        for (int i = 0; i < skidmarks.Length; i++)
        {
            var cur = skidmarks[i];
            if (cur.lastIndex == -1 || cur.lastIndex <= oldest) continue;
            var last = skidmarks[cur.lastIndex % maxMarks];
            int v = _vertices.Count;
            _vertices.Add(last.posl); _vertices.Add(last.posr); _vertices.Add(cur.posl); _vertices.Add(cur.posr);
            _normals.Add(last.normal); _normals.Add(last.normal); _normals.Add(cur.normal); _normals.Add(cur.normal);
            _tangents.Add(last.tangent); _tangents.Add(last.tangent); _tangents.Add(cur.tangent); _tangents.Add(cur.tangent);
            var lastColor = new Color(0f, 0f, 0f, last.intensity);
            var curColor = new Color(0f, 0f, 0f, cur.intensity);
            _colors.Add(lastColor); _colors.Add(lastColor); _colors.Add(curColor); _colors.Add(curColor);
            _uvs.Add(new Vector2(0f, 0f)); _uvs.Add(new Vector2(1f, 0f)); _uvs.Add(new Vector2(0f, 1f)); _uvs.Add(new Vector2(1f, 1f));
            _triangles.Add(v); _triangles.Add(v + 2); _triangles.Add(v + 1);
            _triangles.Add(v + 2); _triangles.Add(v + 3); _triangles.Add(v + 1);
        }
        if (_mesh is null) return;
        _mesh.Clear();
        _mesh.SetVertices(_vertices);
        _mesh.SetNormals(_normals);
        _mesh.SetTangents(_tangents);
        _mesh.SetColors(_colors);
        _mesh.SetUVs(0, _uvs);
        _mesh.SetTriangles(_triangles, 0);
    }

    /// <summary>The strip's mesh as last rebuilt (null on an object without a mesh filter).</summary>
    internal Mesh? StripMesh => _mesh;
}
