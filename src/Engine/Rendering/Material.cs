namespace Ironyard.Engine;

/// <summary>How a material is blended: solid, alpha-blended (drawn after solids, far to near) or added on top (glows, sparks).</summary>
public enum MaterialRenderMode { Opaque, Transparent, Additive }

/// <summary>
/// A shading model by name. The renderer has one lit model (one directional light,
/// ambient, fog) and one unlit model; the names a component engine's content uses map
/// onto them, and unknown names fall back to the lit one with a log line.
/// </summary>
public sealed class Shader : Object
{
    static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    public bool lit { get; }
    public MaterialRenderMode defaultRenderMode { get; }

    Shader(string name, bool lit, MaterialRenderMode mode)
    {
        this.name = name;
        this.lit = lit;
        defaultRenderMode = mode;
    }

    static Shader()
    {
        foreach (var n in new[] { "Standard", "Diffuse", "Legacy Shaders/Diffuse", "Mobile/Diffuse", "Lit" })
            Add(n, true, MaterialRenderMode.Opaque);
        foreach (var n in new[] { "Transparent/Diffuse", "Legacy Shaders/Transparent/Diffuse", "Standard (Transparent)" })
            Add(n, true, MaterialRenderMode.Transparent);
        foreach (var n in new[] { "Unlit/Color", "Unlit/Texture" })
            Add(n, false, MaterialRenderMode.Opaque);
        foreach (var n in new[] { "Unlit/Transparent", "Sprites/Default", "Particles/Alpha Blended", "Particles/Standard Unlit" })
            Add(n, false, MaterialRenderMode.Transparent);
        foreach (var n in new[] { "Particles/Additive", "Legacy Shaders/Particles/Additive" })
            Add(n, false, MaterialRenderMode.Additive);
    }

    static void Add(string name, bool lit, MaterialRenderMode mode) => Known[name] = new Shader(name, lit, mode);

    public static Shader standard => Known["Standard"];
    public static Shader unlit => Known["Unlit/Color"];

    /// <summary>The shader of that name; unknown names get the lit one (logged once per name).</summary>
    public static Shader Find(string name)
    {
        if (name is not null && Known.TryGetValue(name, out var s)) return s;
        lock (Known)
        {
            var fallback = new Shader(name ?? "", true, MaterialRenderMode.Opaque);
            Known[name ?? ""] = fallback;
            Debug.LogWarning($"Shader '{name}' is not known; it draws as the lit shader.");
            return fallback;
        }
    }
}

/// <summary>
/// Surface settings shared by every renderer that uses the material: colour, main texture
/// with offset and scale, blending. Several renderers with the same material are batched
/// together; <see cref="Renderer.material"/> gives a renderer its own copy instead.
/// </summary>
public class Material : Object
{
    Shader _shader;
    Color _color = Color.white;
    Texture? _mainTexture;
    Vector2 _offset = Vector2.zero, _scale = Vector2.one;
    MaterialRenderMode _renderMode;
    int _renderQueue = -1;
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Vector2 offset, Vector2 scale)> _textureTransforms = new(StringComparer.Ordinal);

    static Material? _default;

    /// <summary>The white lit material built-in shapes get.</summary>
    public static Material defaultMaterial => _default ??= new Material(Shader.standard) { name = "Default-Material" };

    public Material(Shader shader)
    {
        _shader = shader ?? Shader.standard;
        _renderMode = _shader.defaultRenderMode;
        name = "Material";
    }

    public Material() : this(Shader.standard) { }

    /// <summary>A copy with every property of <paramref name="source"/>.</summary>
    public Material(Material source) : this(source.shader)
    {
        CopyPropertiesFromMaterial(source);
        name = source.name;
    }

    /// <summary>A lit opaque material of one colour.</summary>
    public static Material Lit(Color color, string? name = null) => new(Shader.standard) { color = color, name = name ?? "Lit" };

    public static Material Unlit(Color color, string? name = null) => new(Shader.unlit) { color = color, name = name ?? "Unlit" };

    public Shader shader
    {
        get => _shader;
        set
        {
            _shader = value ?? Shader.standard;
            _renderMode = _shader.defaultRenderMode;
            version++;
        }
    }

    public Color color { get => _color; set => _color = value; }

    public Texture? mainTexture { get => _mainTexture; set => _mainTexture = value; }

    public Vector2 mainTextureOffset { get => _offset; set => _offset = value; }

    public Vector2 mainTextureScale { get => _scale; set => _scale = value; }

    /// <summary>Changing the mode moves the material between the solid and the blended pass.</summary>
    public MaterialRenderMode renderMode
    {
        get => _renderMode;
        set { if (_renderMode != value) { _renderMode = value; version++; } }
    }

    public bool isTransparent => _renderMode != MaterialRenderMode.Opaque;

    public bool lit => _shader.lit;

    /// <summary>Draw order between passes: 2000 solid, 3000 blended unless set.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : isTransparent ? 3000 : 2000;
        set => _renderQueue = value;
    }

    public bool enableInstancing { get; set; } = true;

    /// <summary>Changes that move the material between passes or batches; colour and texture changes do not.</summary>
    internal int version { get; private set; }

    // ---- named properties ---------------------------------------------------------

    static bool IsMainColor(string name) => name is "_Color" or "_BaseColor" or "_TintColor";
    static bool IsMainTexture(string name) => name is "_MainTex" or "_BaseMap";

    public bool HasProperty(string name) =>
        IsMainColor(name) || IsMainTexture(name) || _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (IsMainColor(name)) color = value; else _colors[name] = value;
    }

    public Color GetColor(string name) => IsMainColor(name) ? color : _colors.TryGetValue(name, out var c) ? c : Color.clear;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetTexture(string name, Texture? value)
    {
        if (IsMainTexture(name)) mainTexture = value; else _textures[name] = value;
    }

    public Texture? GetTexture(string name) => IsMainTexture(name) ? mainTexture : _textures.TryGetValue(name, out var t) ? t : null;

    public void SetTextureOffset(string name, Vector2 value)
    {
        if (IsMainTexture(name)) mainTextureOffset = value;
        else _textureTransforms[name] = (value, GetTextureScale(name));
    }

    public Vector2 GetTextureOffset(string name) =>
        IsMainTexture(name) ? mainTextureOffset : _textureTransforms.TryGetValue(name, out var t) ? t.offset : Vector2.zero;

    public void SetTextureScale(string name, Vector2 value)
    {
        if (IsMainTexture(name)) mainTextureScale = value;
        else _textureTransforms[name] = (GetTextureOffset(name), value);
    }

    public Vector2 GetTextureScale(string name) =>
        IsMainTexture(name) ? mainTextureScale : _textureTransforms.TryGetValue(name, out var t) ? t.scale : Vector2.one;

    /// <summary>Copies the shader and every property (not the name).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        _shader = source._shader;
        _color = source._color;
        _mainTexture = source._mainTexture;
        _offset = source._offset;
        _scale = source._scale;
        _renderMode = source._renderMode;
        _renderQueue = source._renderQueue;
        enableInstancing = source.enableInstancing;
        _colors.Clear(); foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        _floats.Clear(); foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        _textures.Clear(); foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        _textureTransforms.Clear(); foreach (var kv in source._textureTransforms) _textureTransforms[kv.Key] = kv.Value;
        version++;
    }
}
