namespace Ironyard.Engine;

/// <summary>
/// A simple particle system: particles leave the object in a cone around its forward
/// axis, fall with <see cref="gravity"/>, change size and colour over their life and are
/// drawn as camera-facing quads in one draw call per emitter. Simulated in scaled time
/// in the frame update; the quality level's particle density thins continuous emission.
/// Its own random source keeps the game's random sequence independent of particles.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public float rate = 20f;
    public float lifetime = 1.5f;
    public float speed = 3f;
    /// <summary>0..1: how much each particle's speed and life vary.</summary>
    public float randomness = 0.3f;
    /// <summary>Half-angle of the emission cone in degrees (180 sends particles everywhere).</summary>
    public float spread = 20f;
    public float startSize = 0.3f;
    public float endSize = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public Vector3 gravity = new(0f, -4f, 0f);
    public int maxParticles = 300;
    public bool emitting = true;
    public bool followQuality = true;
    public Material? material;

    struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size;
    }

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    float _emitDebt;
    uint _rng;
    Mesh? _mesh;
    Bounds _bounds;

    internal static readonly List<ParticleEmitter> Enabled = new();

    static Material? _defaultMaterial;

    /// <summary>Unlit soft discs, blended: what an emitter draws with when no material is given.</summary>
    public static Material defaultMaterial => _defaultMaterial ??= new Material(Shader.Find("Particles/Alpha Blended"))
    {
        name = "Default-Particle",
        mainTexture = TextureGenerator.SoftDisc(32),
    };

    public int particleCount => _count;

    internal Bounds worldBounds => _bounds;

    protected override void Awake()
    {
        _rng = (uint)(GetInstanceID() * 2654435761u) | 1u;
    }

    protected override void OnEnable() { if (!Enabled.Contains(this)) Enabled.Add(this); }
    protected override void OnDisable() => Enabled.Remove(this);

    protected override void OnDestroy()
    {
        Enabled.Remove(this);
        if (_mesh is not null) DestroyImmediate(_mesh);
    }

    /// <summary>Gives off <paramref name="count"/> particles at once (not thinned by quality).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    public void Clear() => _count = 0;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        if (emitting && rate > 0f)
        {
            float density = followQuality ? RenderQuality.current.ParticleDensity : 1f;
            _emitDebt += rate * density * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        Simulate(dt);
    }

    void Simulate(float dt)
    {
        var lo = Vector3.positiveInfinity;
        var hi = Vector3.negativeInfinity;
        float maxSize = MathF.Max(startSize, endSize);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count]; // order does not matter: blended quads are soft
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            lo = Vector3.Min(lo, p.Position);
            hi = Vector3.Max(hi, p.Position);
            i++;
        }
        if (_count == 0) { _bounds = new Bounds(transform.position, Vector3.zero); return; }
        var b = new Bounds();
        b.SetMinMax(lo - Vector3.one * maxSize, hi + Vector3.one * maxSize);
        _bounds = b;
    }

    void Spawn()
    {
        if (maxParticles <= 0) return;
        if (_particles.Length < maxParticles) Array.Resize(ref _particles, maxParticles);
        if (_count >= maxParticles) return;
        float var = Mathf.Clamp01(randomness);
        // A direction in the cone: uniform over the cap's area.
        float cosMax = MathF.Cos(Math.Clamp(spread, 0f, 180f) * Mathf.Deg2Rad);
        float cos = 1f - Next() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Next() * MathF.PI * 2f;
        var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        var dir = transform.rotation * local;
        _particles[_count++] = new Particle
        {
            Position = transform.position,
            Velocity = dir * speed * (1f + (Next() * 2f - 1f) * var),
            Age = 0f,
            Life = MathF.Max(0.01f, lifetime * (1f + (Next() * 2f - 1f) * var * 0.5f)),
            Size = 1f + (Next() * 2f - 1f) * var * 0.5f,
        };
    }

    float Next()
    {
        // xorshift32: cheap and private to this emitter.
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) / 16777216f;
    }

    /// <summary>Camera-facing quads for the live particles, in world space (vertex colour carries the colour over life).</summary>
    internal Mesh BuildMesh(Vector3 right, Vector3 up)
    {
        _mesh ??= new Mesh($"{name} particles");
        _mesh.MarkDynamic();
        var v = new Vector3[_count * 4];
        var n = new Vector3[_count * 4];
        var uv = new Vector2[_count * 4];
        var c = new Color[_count * 4];
        var t = new int[_count * 6];
        var facing = Vector3.Cross(right, up).normalized * -1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float life = p.Age / p.Life;
            float size = Mathf.LerpUnclamped(startSize, endSize, life) * p.Size * 0.5f;
            var col = Color.LerpUnclamped(startColor, endColor, life);
            Vector3 r = right * size, u = up * size;
            int k = i * 4;
            v[k] = p.Position - r - u; v[k + 1] = p.Position - r + u; v[k + 2] = p.Position + r + u; v[k + 3] = p.Position + r - u;
            uv[k] = new Vector2(0, 0); uv[k + 1] = new Vector2(0, 1); uv[k + 2] = new Vector2(1, 1); uv[k + 3] = new Vector2(1, 0);
            for (int j = 0; j < 4; j++) { n[k + j] = facing; c[k + j] = col; }
            int ti = i * 6;
            t[ti] = k; t[ti + 1] = k + 1; t[ti + 2] = k + 2;
            t[ti + 3] = k; t[ti + 4] = k + 2; t[ti + 5] = k + 3;
        }
        _mesh.SetAll(v, n, uv, c, t);
        return _mesh;
    }
}
