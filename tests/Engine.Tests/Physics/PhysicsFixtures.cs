namespace Ironyard.Engine.Tests.PhysicsWorld;

/// <summary>Small builders for physics tests: a ground, bodies of each shape, and a notice recorder.</summary>
internal static class Build
{
    /// <summary>A flat triangle-mesh ground at height 0 (clockwise seen from above), split into cells.</summary>
    public static MeshCollider MeshGround(float size = 40f, int cells = 8, string name = "Ground")
    {
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts[z * (cells + 1) + x] = new Vector3(-size / 2 + size * x / cells, 0f, -size / 2 + size * z / cells);
        var tris = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                tris.AddRange(new[] { a, c, b, b, c, d });
            }
        var mesh = new Mesh("Ground") { vertices = verts, triangles = tris.ToArray() };
        var go = new GameObject(name);
        var mc = go.AddComponent<MeshCollider>();
        mc.sharedMesh = mesh;
        return mc;
    }

    /// <summary>A static box whose top face is at height 0.</summary>
    public static BoxCollider BoxGround(float size = 40f)
    {
        var go = new GameObject("Floor");
        go.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        return box;
    }

    public static Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        go.AddComponent<BoxCollider>().size = size ?? Vector3.one;
        return rb;
    }

    public static Rigidbody Sphere(Vector3 position, float radius = 0.5f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().radius = radius;
        return rb;
    }

    public static BoxCollider StaticBox(Vector3 position, Vector3 size, string name = "Wall", bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A body that floats: no gravity, no drag, for force tests against closed forms.</summary>
    public static Rigidbody Floating(float mass = 2f)
    {
        var rb = Box(new Vector3(0f, 50f, 0f), new Vector3(1f, 2f, 3f), mass, "Floating");
        rb.useGravity = false;
        rb.angularDrag = 0f;
        return rb;
    }
}

/// <summary>Records every trigger and collision notice its object receives, in order.</summary>
internal sealed class NoticeLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();
    public bool RecordStay;

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"TriggerEnter {other.name}");
    protected internal override void OnTriggerStay(Collider other) { if (RecordStay) Lines.Add($"TriggerStay {other.name}"); }
    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"TriggerExit {other.name}");

    protected internal override void OnCollisionEnter(Collision c) { Lines.Add($"CollisionEnter {c.collider.name}"); Collisions.Add(c); }
    protected internal override void OnCollisionStay(Collision c) { if (RecordStay) Lines.Add($"CollisionStay {c.collider.name}"); }
    protected internal override void OnCollisionExit(Collision c) => Lines.Add($"CollisionExit {c.collider.name}");

    public int Count(string line) => Lines.Count(l => l == line);
}

/// <summary>A capsule that stands in for a body in notices, as a character controller does.</summary>
internal sealed class BodyLikeCapsule : CapsuleCollider
{
    protected internal override bool CountsAsBody => true;
}
