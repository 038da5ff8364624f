namespace Ironyard.Content.City;

/// <summary>The few materials the whole city is drawn with; everything else is vertex colour.</summary>
public enum CityMat { Plain, Ground, Office, House, Metal, Water, Shadow }

/// <summary>
/// Collects the city's static geometry into one mesh per ground cell and material, so a
/// frame draws a handful of merged meshes per visible cell and the renderer culls whole cells.
/// Colliders are plain boxes on their own objects: one per building, never a mesh collider.
/// </summary>
public sealed class CityMeshes
{
    public const float CellSize = 80f;

    readonly Dictionary<(int X, int Z, CityMat M), MeshBuilder> _builders = new();
    readonly Dictionary<CityMat, Material> _materials;
    readonly Transform _colliders;

    public int ColliderCount { get; private set; }

    public CityMeshes(Dictionary<CityMat, Material> materials, Transform colliderParent)
    {
        _materials = materials;
        _colliders = colliderParent;
    }

    public Material MaterialOf(CityMat m) => _materials[m];

    public static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor(p.x / CellSize), (int)MathF.Floor(p.z / CellSize));

    /// <summary>The builder for the cell that holds <paramref name="at"/>; its matrix is reset to identity.</summary>
    public MeshBuilder At(CityMat material, Vector3 at)
    {
        // Plain vertex-coloured shapes share the ground's material (its texture is near white): one draw fewer per cell.
        if (material == CityMat.Plain) material = CityMat.Ground;
        var (x, z) = CellOf(at);
        if (!_builders.TryGetValue((x, z, material), out var b))
            _builders[(x, z, material)] = b = new MeshBuilder();
        b.matrix = Matrix4x4.identity;
        return b;
    }

    /// <summary>An axis-aligned solid box collider from min to max.</summary>
    public BoxCollider Collider(string name, Vector3 min, Vector3 max) =>
        Collider(name, (min + max) * 0.5f, max - min, Quaternion.identity);

    public BoxCollider Collider(string name, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.transform.SetParent(_colliders, false);
        go.transform.localPosition = centre;
        go.transform.localRotation = rotation;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        if (CrashTagFor(name) is { } tag) go.tag = tag;
        ColliderCount++;
        return box;
    }

    /// <summary>What a rider who hits this solid crashes into; ground, kerbs, ramps and decks carry no tag.</summary>
    public static string? CrashTagFor(string name) => name switch
    {
        "Building" or "House" or "Warehouse" or "Chimney" => "Building",
        _ when name.Contains("Wall", StringComparison.Ordinal) || name.Contains("Tower", StringComparison.Ordinal) || name.Contains("Fence", StringComparison.Ordinal) => "Wall",
        "Lamp" or "Hydrant" or "Bin" or "Bench" or "TrafficLight" or "Tree" or "TreeCrown" or "ParkedCar" or "Containers"
            or "Pump" or "CanopyPillar" or "CraneLeg" or "GatePost" or "PetrolSign" or "Fountain" => "Obstacle",
        _ => null,
    };

    /// <summary>Turns the collected geometry into one renderer per cell and material under <paramref name="parent"/>.</summary>
    public int Flush(Transform parent)
    {
        int made = 0;
        foreach (var ((x, z, m), b) in _builders.OrderBy(k => k.Key.Z).ThenBy(k => k.Key.X).ThenBy(k => k.Key.M))
        {
            if (b.vertexCount == 0) continue;
            var go = new GameObject($"Cell {x},{z} {m}");
            go.transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh($"City {x},{z} {m}");
            go.AddComponent<MeshRenderer>().sharedMaterial = _materials[m];
            made++;
        }
        _builders.Clear();
        return made;
    }
}

/// <summary>Low-poly shapes with the city's conventions: clockwise fronts, world UVs on the ground, darker bases.</summary>
public static class Geo
{
    /// <summary>A horizontal rectangle facing up, its UVs in world metres divided by <paramref name="uvMetres"/>.</summary>
    public static void Flat(MeshBuilder b, float minX, float minZ, float maxX, float maxZ, float y, Color c, float uvMetres = 8f)
    {
        var n = Vector3.up;
        int i = b.AddVertex(new Vector3(minX, y, minZ), n, new Vector2(minX, minZ) / uvMetres, c);
        b.AddVertex(new Vector3(minX, y, maxZ), n, new Vector2(minX, maxZ) / uvMetres, c);
        b.AddVertex(new Vector3(maxX, y, maxZ), n, new Vector2(maxX, maxZ) / uvMetres, c);
        b.AddVertex(new Vector3(maxX, y, minZ), n, new Vector2(maxX, minZ) / uvMetres, c);
        b.AddTriangle(i, i + 1, i + 2);
        b.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A horizontal rectangle whose UVs span the texture once (shadows, signs).</summary>
    public static void Decal(MeshBuilder b, float minX, float minZ, float maxX, float maxZ, float y, Color c)
    {
        var n = Vector3.up;
        int i = b.AddVertex(new Vector3(minX, y, minZ), n, new Vector2(0f, 0f), c);
        b.AddVertex(new Vector3(minX, y, maxZ), n, new Vector2(0f, 1f), c);
        b.AddVertex(new Vector3(maxX, y, maxZ), n, new Vector2(1f, 1f), c);
        b.AddVertex(new Vector3(maxX, y, minZ), n, new Vector2(1f, 0f), c);
        b.AddTriangle(i, i + 1, i + 2);
        b.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>
    /// An upright wall from <paramref name="left"/> to <paramref name="right"/> (as seen from its
    /// front), <paramref name="height"/> tall; UVs count in <paramref name="uvSize"/> units, the
    /// bottom edge darkened by <paramref name="ao"/>.
    /// </summary>
    public static void Wall(MeshBuilder b, Vector3 left, Vector3 right, float height, Color c, Vector2 uvSize, Vector2 uvOffset, float ao = 1f)
    {
        var up = new Vector3(0f, height, 0f);
        var n = Vector3.Cross(up, right - left).normalized;
        float w = (right - left).magnitude;
        var bottom = new Color(c.r * ao, c.g * ao, c.b * ao, c.a);
        int i = b.AddVertex(left, n, uvOffset, bottom);
        b.AddVertex(left + up, n, uvOffset + new Vector2(0f, height / uvSize.y), c);
        b.AddVertex(right + up, n, uvOffset + new Vector2(w / uvSize.x, height / uvSize.y), c);
        b.AddVertex(right, n, uvOffset + new Vector2(w / uvSize.x, 0f), bottom);
        b.AddTriangle(i, i + 1, i + 2);
        b.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box from min to max (in the builder's matrix) whose sides darken toward the bottom.</summary>
    public static void Box(MeshBuilder b, Vector3 min, Vector3 max, Color c, float ao = 0.75f, bool bottom = false)
    {
        float h = max.y - min.y;
        var uv = Vector2.one;
        Wall(b, new Vector3(min.x, min.y, min.z), new Vector3(max.x, min.y, min.z), h, c, uv, Vector2.zero, ao); // −z
        Wall(b, new Vector3(max.x, min.y, max.z), new Vector3(min.x, min.y, max.z), h, c, uv, Vector2.zero, ao); // +z
        Wall(b, new Vector3(min.x, min.y, max.z), new Vector3(min.x, min.y, min.z), h, c, uv, Vector2.zero, ao); // −x
        Wall(b, new Vector3(max.x, min.y, min.z), new Vector3(max.x, min.y, max.z), h, c, uv, Vector2.zero, ao); // +x
        Flat(b, min.x, min.z, max.x, max.z, max.y, c, 1f);
        if (bottom) b.AddQuad(new Vector3(min.x, min.y, max.z), new Vector3(min.x, min.y, min.z), new Vector3(max.x, min.y, min.z), new Vector3(max.x, min.y, max.z), c);
    }

    public static void BoxAt(MeshBuilder b, Vector3 centre, Vector3 size, Color c, float ao = 0.8f) =>
        Box(b, centre - size * 0.5f, centre + size * 0.5f, c, ao);

    /// <summary>A cone (or a cut cone) standing on <paramref name="base"/>.</summary>
    public static void Cone(MeshBuilder b, Vector3 @base, float radius, float height, int segments, Color c, float topRadius = 0f)
    {
        var dark = c * 0.8f;
        dark.a = c.a;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.PI * 2f / segments, a1 = (s + 1) * MathF.PI * 2f / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var p0 = @base + d0 * radius;
            var p1 = @base + d1 * radius;
            var top = @base + new Vector3(0f, height, 0f);
            var mid = ((d0 + d1) * 0.5f).normalized;
            var n = (mid * height + Vector3.up * (radius - topRadius)).normalized;
            if (topRadius <= 0f)
            {
                int i = b.AddVertex(p0, n, Vector2.zero, dark);
                b.AddVertex(top, n, Vector2.up, c);
                b.AddVertex(p1, n, Vector2.right, dark);
                b.AddTriangle(i, i + 1, i + 2);
            }
            else
            {
                int i = b.AddVertex(p0, n, Vector2.zero, dark);
                b.AddVertex(top + d0 * topRadius, n, Vector2.up, c);
                b.AddVertex(top + d1 * topRadius, n, Vector2.one, c);
                b.AddVertex(p1, n, Vector2.right, dark);
                b.AddTriangle(i, i + 1, i + 2);
                b.AddTriangle(i, i + 2, i + 3);
            }
        }
    }

    /// <summary>A gable roof over a footprint, the ridge along x (or z), with triangular gable ends.</summary>
    public static void GableRoof(MeshBuilder b, Vector3 min, Vector3 max, float rise, Color roof, Color gable, bool ridgeAlongX)
    {
        float y = min.y, top = y + rise;
        if (ridgeAlongX)
        {
            float zm = (min.z + max.z) / 2f;
            b.AddQuad(new Vector3(min.x, y, min.z), new Vector3(min.x, top, zm), new Vector3(max.x, top, zm), new Vector3(max.x, y, min.z), roof);
            b.AddQuad(new Vector3(max.x, y, max.z), new Vector3(max.x, top, zm), new Vector3(min.x, top, zm), new Vector3(min.x, y, max.z), roof * 0.92f);
            b.AddTriangleFace(new Vector3(min.x, y, max.z), new Vector3(min.x, top, zm), new Vector3(min.x, y, min.z), gable);
            b.AddTriangleFace(new Vector3(max.x, y, min.z), new Vector3(max.x, top, zm), new Vector3(max.x, y, max.z), gable);
        }
        else
        {
            float xm = (min.x + max.x) / 2f;
            b.AddQuad(new Vector3(min.x, y, max.z), new Vector3(xm, top, max.z), new Vector3(xm, top, min.z), new Vector3(min.x, y, min.z), roof);
            b.AddQuad(new Vector3(max.x, y, min.z), new Vector3(xm, top, min.z), new Vector3(xm, top, max.z), new Vector3(max.x, y, max.z), roof * 0.92f);
            b.AddTriangleFace(new Vector3(min.x, y, min.z), new Vector3(xm, top, min.z), new Vector3(max.x, y, min.z), gable);
            b.AddTriangleFace(new Vector3(max.x, y, max.z), new Vector3(xm, top, max.z), new Vector3(min.x, y, max.z), gable);
        }
    }
}
