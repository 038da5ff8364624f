/*
 * Two per-frame scene effects: a ground shadow that follows a moving object, and a drifting water
 * texture. The shadow's disc is created in Start as a separate root object, so LateUpdate has to
 * place it every frame and OnDestroy has to remove it.
 */
using Ironyard.Kits.City;

namespace Ironyard.Content.City;

/// <summary>A soft dark disc on the ground under a moving character or car, kept there by a ray down.</summary>
public sealed class BlobShadow : Component
{
    public float radius = 0.7f;
    Transform? _disc;
    static Material? _material;
    static Mesh? _mesh;

    public static BlobShadow Attach(GameObject target, float radius)
    {
        var s = target.AddComponent<BlobShadow>();
        s.radius = radius;
        return s;
    }

    protected override void Start()
    {
        _material ??= new Material(Shader.Find("Unlit/Transparent")) { name = "BlobShadow", mainTexture = TextureGenerator.SoftDisc(64, 0.2f), color = new Color(0f, 0f, 0f, 0.5f) };
        // The mesh is shared between shadows and rebuilt once the old one is no longer alive.
        if (_mesh is null || !_mesh.IsAlive)
        {
            var b = new MeshBuilder();
            Geo.Decal(b, -1f, -1f, 1f, 1f, 0f, Color.white);
            _mesh = b.ToMesh("BlobShadow");
        }
        var go = new GameObject("BlobShadow");
        go.AddComponent<MeshFilter>().sharedMesh = _mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = _material;
        _disc = go.transform;
    }

    protected override void LateUpdate()
    {
        if (_disc == null) return;
        var from = transform.position + new Vector3(0f, 0.5f, 0f);
        float y = transform.position.y;
        // A miss, or a hit on the object's own hierarchy, leaves y at the pivot height, which then
        // counts as standing on the ground.
        if (Physics.Raycast(from, Vector3.down, out var hit, 20f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) && hit.collider.transform.root != transform.root)
            y = hit.point.y;
        _disc.position = new Vector3(transform.position.x, y + 0.03f, transform.position.z);
        // Height shrinks the disc: 3 m up gives a fade of 0.5 and 0.8 of the radius, and from 6 m
        // up it stays at 0.6.
        float fade = Mathf.Clamp01(1f - (transform.position.y - y) / 6f);
        _disc.localScale = new Vector3(radius * (0.6f + 0.4f * fade), 1f, radius * (0.6f + 0.4f * fade));
    }

    protected override void OnDestroy()
    {
        if (_disc != null) Object.Destroy(_disc.gameObject);
    }
}

/// <summary>Lets the water's texture drift slowly, so the harbour and the pond read as water.</summary>
public sealed class WaterFlow : Component
{
    public Material? water;
    public Vector2 speed = new(0.02f, 0.012f);

    protected override void Update()
    {
        if (water is null) return;
        // Wrapping at 1 keeps the offset small however long the game runs.
        water.mainTextureOffset = new Vector2((Time.time * speed.x) % 1f, (Time.time * speed.y) % 1f);
    }
}
