namespace Ironyard.Engine;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad, Wedge }

/// <summary>
/// The built-in shapes, with the sizes a component engine gives them: a 1 m cube, a
/// sphere of radius 0.5, a cylinder and a capsule 2 m tall with radius 0.5, a 10 × 10 m
/// plane facing up, a 1 × 1 m quad facing −z (towards a camera looking along +z), and a
/// 1 m wedge (ramp) rising towards +z. The shared meshes must not be edited; the
/// <c>Create…</c> methods make fresh ones.
/// </summary>
public static class Primitives
{
    static readonly Dictionary<PrimitiveType, Mesh> Shared = new();

    /// <summary>The shared mesh of a shape (one per process, like built-in assets).</summary>
    public static Mesh GetMesh(PrimitiveType type)
    {
        lock (Shared)
        {
            if (Shared.TryGetValue(type, out var m)) return m;
            m = CreateMesh(type);
            Shared[type] = m;
            return m;
        }
    }

    public static Mesh CreateMesh(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Box(Vector3.one),
        PrimitiveType.Sphere => Sphere(0.5f),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f),
        PrimitiveType.Capsule => Capsule(0.5f, 2f),
        PrimitiveType.Plane => Plane(10f, 10f, 10),
        PrimitiveType.Quad => Quad(1f, 1f),
        PrimitiveType.Wedge => Wedge(Vector3.one),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// An object with a mesh filter and a renderer for the shape, plus a fitting collider
    /// when <paramref name="withCollider"/> (box for cube and plane, a convex mesh for the
    /// wedge, sphere, capsule;
    /// the cylinder gets a capsule, as in a component engine). The quad gets none.
    /// </summary>
    public static GameObject CreateObject(PrimitiveType type, Material? material = null, bool withCollider = true, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = GetMesh(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = material ?? Material.defaultMaterial;
        if (!withCollider) return go;
        switch (type)
        {
            case PrimitiveType.Cube:
                go.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Wedge:
                var mc = go.AddComponent<MeshCollider>();
                mc.convex = true; // a hull works on static ramps and on bodies alike
                mc.sharedMesh = GetMesh(PrimitiveType.Wedge);
                break;
            case PrimitiveType.Plane:
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(10f, 0f, 10f);
                break;
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                go.AddComponent<CapsuleCollider>();
                break;
        }
        return go;
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.zero, size);
        return Finish(b, "Cube");
    }

    /// <summary>A ramp in the box of <paramref name="size"/>, its slope rising from −z to +z.</summary>
    public static Mesh Wedge(Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddWedge(Vector3.zero, size, Color.white);
        return Finish(b, "Wedge");
    }

    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        float hx = width * 0.5f, hy = height * 0.5f;
        b.AddQuad(new Vector3(-hx, -hy, 0), new Vector3(-hx, hy, 0), new Vector3(hx, hy, 0), new Vector3(hx, -hy, 0));
        return Finish(b, "Quad");
    }

    /// <summary>A flat grid in the xz plane facing up, <paramref name="cells"/> × <paramref name="cells"/> quads.</summary>
    public static Mesh Plane(float width, float depth, int cells)
    {
        cells = Math.Max(1, cells);
        var b = new MeshBuilder();
        for (int z = 0; z <= cells; z++)
        for (int x = 0; x <= cells; x++)
        {
            float u = x / (float)cells, v = z / (float)cells;
            b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.up, new Vector2(u, v));
        }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            int i = z * row + x;
            // Seen from above (+z up the page, +x right): i, i+row, i+row+1 goes up then right.
            b.AddTriangle(i, i + row, i + row + 1);
            b.AddTriangle(i, i + row + 1, i + 1);
        }
        return Finish(b, "Plane");
    }

    public static Mesh Sphere(float radius, int longitude = 24, int latitude = 16)
    {
        var profile = new List<(float r, float y, Vector2 n)>();
        for (int i = 0; i <= latitude; i++)
        {
            float t = i / (float)latitude * MathF.PI; // 0 at the top
            var n = new Vector2(MathF.Sin(t), MathF.Cos(t));
            profile.Add((n.x * radius, n.y * radius, n));
        }
        return Finish(Lathe(profile, longitude), "Sphere");
    }

    /// <summary>Upright capsule: total height <paramref name="height"/> (at least the diameter), hemispherical ends.</summary>
    public static Mesh Capsule(float radius, float height, int longitude = 24, int capRings = 8)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<(float r, float y, Vector2 n)>();
        for (int i = 0; i <= capRings; i++)
        {
            float t = i / (float)capRings * MathF.PI * 0.5f;
            var n = new Vector2(MathF.Sin(t), MathF.Cos(t));
            profile.Add((n.x * radius, half + n.y * radius, n));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float t = MathF.PI * 0.5f + i / (float)capRings * MathF.PI * 0.5f;
            var n = new Vector2(MathF.Sin(t), MathF.Cos(t));
            profile.Add((n.x * radius, -half + n.y * radius, n));
        }
        return Finish(Lathe(profile, longitude), "Capsule");
    }

    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.zero, radius, height, segments, Color.white);
        return Finish(b, "Cylinder");
    }

    // Revolves a profile (radius, height, normal in the radius–height plane), listed top to bottom, around y.
    static MeshBuilder Lathe(List<(float r, float y, Vector2 n)> profile, int longitude)
    {
        longitude = Math.Max(3, longitude);
        var b = new MeshBuilder();
        int row = longitude + 1;
        for (int i = 0; i < profile.Count; i++)
        {
            var (r, y, n) = profile[i];
            for (int j = 0; j <= longitude; j++)
            {
                float a = j / (float)longitude * MathF.PI * 2f;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                var normal = dir * n.x + Vector3.up * n.y;
                b.AddVertex(dir * r + Vector3.up * y, normal, new Vector2(j / (float)longitude, 1f - i / (float)(profile.Count - 1)));
            }
        }
        for (int i = 0; i + 1 < profile.Count; i++)
        for (int j = 0; j < longitude; j++)
        {
            int t0 = i * row + j, t1 = t0 + 1, b0 = t0 + row, b1 = b0 + 1;
            // Same winding as the cylinder side: from outside the next column lies to the left.
            b.AddTriangle(b0, t1, t0);
            b.AddTriangle(b0, b1, t1);
        }
        return b;
    }

    static Mesh Finish(MeshBuilder b, string name) => b.ToMesh(name);
}
