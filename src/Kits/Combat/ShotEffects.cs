namespace Ironyard.Kits.Combat;

/// <summary>
/// The look of a shot: a muzzle flash with a flicker of light, a tracer streak to where the
/// bullet stopped and a puff at the impact (sparks and dust on hard things, red on people).
/// Each piece is a short-lived object that removes itself; meshes and materials are shared.
/// </summary>
public static class ShotEffects
{
    public const float FlashSeconds = 0.06f, TracerSeconds = 0.07f, ImpactSeconds = 0.7f;

    static Mesh? _flashMesh, _tracerMesh;
    static Material? _flashMaterial, _tracerMaterial;

    static Mesh FlashMesh()
    {
        if (_flashMesh is { IsAlive: true }) return _flashMesh;
        // A four-pointed star of thin boxes along the barrel and across it, hot in the middle.
        var b = new MeshBuilder();
        var hot = new Color(1f, 0.97f, 0.75f);
        var warm = new Color(1f, 0.72f, 0.2f);
        b.AddBox(new Vector3(0f, 0f, 0.09f), new Vector3(0.05f, 0.05f, 0.18f), hot);
        b.AddBox(new Vector3(0f, 0f, 0.05f), new Vector3(0.2f, 0.03f, 0.03f), warm);
        b.AddBox(new Vector3(0f, 0f, 0.05f), new Vector3(0.03f, 0.2f, 0.03f), warm);
        b.AddBox(new Vector3(0f, 0f, 0.03f), new Vector3(0.09f, 0.09f, 0.06f), warm);
        return _flashMesh = b.ToMesh("MuzzleFlash");
    }

    static Mesh TracerMesh()
    {
        if (_tracerMesh is { IsAlive: true }) return _tracerMesh;
        var b = new MeshBuilder();
        // One metre along +z, scaled to the shot's length.
        b.AddBox(new Vector3(0f, 0f, 0.5f), new Vector3(1f, 1f, 1f), new Color(1f, 0.93f, 0.6f, 0.8f));
        return _tracerMesh = b.ToMesh("Tracer");
    }

    static Material Unlit(ref Material? cache, string name)
    {
        if (cache is { IsAlive: true }) return cache;
        return cache = new Material(Shader.Find("Unlit/Transparent")) { name = name, color = Color.white };
    }

    static GameObject Piece(string name, Mesh mesh, Material material, Vector3 at, Quaternion rotation, Vector3 scale, float seconds)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, rotation);
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        Object.Destroy(go, seconds);
        return go;
    }

    /// <summary>The flash at the muzzle, pointing along <paramref name="direction"/>.</summary>
    public static GameObject MuzzleFlash(Vector3 at, Vector3 direction)
    {
        var rot = direction.sqrMagnitude > 1e-6f ? Quaternion.LookRotation(direction) : Quaternion.identity;
        // A random roll so two flashes in a row differ.
        rot *= Quaternion.Euler(0f, 0f, Random.Range(0f, 90f));
        var go = Piece("MuzzleFlash", FlashMesh(), Unlit(ref _flashMaterial, "MuzzleFlash"), at, rot, Vector3.one * Random.Range(0.8f, 1.2f), FlashSeconds);
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.8f, 0.45f);
        light.range = 4f;
        light.intensity = 2f;
        return go;
    }

    /// <summary>A thin streak from the muzzle to where the bullet stopped.</summary>
    public static GameObject? Tracer(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.magnitude;
        if (len < 0.3f) return null;
        // Starts a little ahead of the muzzle so it leaves the flash, not the hand.
        var start = from + d / len * 0.25f;
        return Piece("Tracer", TracerMesh(), Unlit(ref _tracerMaterial, "Tracer"), start, Quaternion.LookRotation(d), new Vector3(0.018f, 0.018f, len - 0.25f), TracerSeconds);
    }

    /// <summary>A puff at the impact: red on a body, sparks and grey dust elsewhere.</summary>
    public static GameObject Impact(Vector3 at, Vector3 normal, bool flesh)
    {
        var go = new GameObject("Impact");
        go.transform.SetPositionAndRotation(at + normal * 0.02f, Quaternion.LookRotation(normal.sqrMagnitude > 1e-6f ? normal : Vector3.up));
        var p = go.AddComponent<ParticleEmitter>();
        p.emitting = false;
        p.followQuality = false;
        p.lifetime = flesh ? 0.35f : 0.45f;
        p.speed = flesh ? 1.6f : 3.2f;
        p.spread = 55f;
        p.startSize = flesh ? 0.12f : 0.09f;
        p.endSize = flesh ? 0.05f : 0.22f;
        p.gravity = new Vector3(0f, flesh ? -6f : -3f, 0f);
        p.startColor = flesh ? new Color(0.75f, 0.05f, 0.05f, 0.95f) : new Color(1f, 0.85f, 0.45f, 1f);
        p.endColor = flesh ? new Color(0.45f, 0.02f, 0.02f, 0f) : new Color(0.55f, 0.53f, 0.5f, 0f);
        p.maxParticles = 16;
        p.Emit(flesh ? 10 : 12);
        Object.Destroy(go, ImpactSeconds);
        return go;
    }

    /// <summary>A few dust motes where a punch landed.</summary>
    public static GameObject PunchPuff(Vector3 at)
    {
        var go = new GameObject("PunchPuff");
        go.transform.position = at;
        var p = go.AddComponent<ParticleEmitter>();
        p.emitting = false;
        p.followQuality = false;
        p.lifetime = 0.25f;
        p.speed = 1.4f;
        p.spread = 180f;
        p.startSize = 0.1f;
        p.endSize = 0.25f;
        p.gravity = Vector3.zero;
        p.startColor = new Color(1f, 1f, 0.9f, 0.8f);
        p.endColor = new Color(1f, 1f, 1f, 0f);
        p.maxParticles = 8;
        p.Emit(6);
        Object.Destroy(go, 0.4f);
        return go;
    }
}
