namespace Ironyard.Engine;

/// <summary>
/// Draws something with a material. Only enabled renderers on active objects are drawn;
/// they register themselves while enabled, so the renderer never walks the scene.
/// <see cref="sharedMaterial"/> is the material as assigned (possibly used by many
/// renderers); reading <see cref="material"/> makes this renderer its own copy first.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] Material? _sharedMaterial;
    [SerializeField] bool _isStatic;
    bool _ownsMaterial; // not copied: a clone shares the material until it asks for its own

    internal static readonly List<Renderer> Active = new();
    internal int activeIndex = -1;
    internal int lastVisibleFrame = -1;
    internal bool batched; // drawn through a merged static mesh

    /// <summary>Bumped when what the batcher groups by changes (material, static flag, geometry source).</summary>
    internal int batchVersion;

    public Material? sharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            if (ReferenceEquals(_sharedMaterial, value)) return;
            _sharedMaterial = value;
            _ownsMaterial = false;
            BatchChanged();
        }
    }

    /// <summary>This renderer's own material: the shared one is copied on first use, so changes stay on this renderer.</summary>
    public Material material
    {
        get
        {
            if (_ownsMaterial && _sharedMaterial is not null) return _sharedMaterial;
            var source = _sharedMaterial ?? Material.defaultMaterial;
            _sharedMaterial = new Material(source) { name = source.name + " (Instance)" };
            _ownsMaterial = true;
            BatchChanged();
            return _sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
        }
    }

    /// <summary>One entry: sub-meshes are not supported, so only the first material draws.</summary>
    public Material?[] sharedMaterials
    {
        get => new[] { _sharedMaterial };
        set => sharedMaterial = value is { Length: > 0 } ? value[0] : null;
    }

    public Material[] materials
    {
        get => new[] { material };
        set { if (value is { Length: > 0 }) material = value[0]; }
    }

    /// <summary>
    /// Static geometry is merged per material into a few large meshes at its pose when it
    /// became static (or when the batch is next rebuilt); moving it afterwards is not
    /// seen until it is re-enabled or the flag is set again.
    /// </summary>
    public bool isStatic
    {
        get => _isStatic;
        set { if (_isStatic == value) return; _isStatic = value; BatchChanged(); }
    }

    /// <summary>Drawn by some camera in the last rendered frame.</summary>
    public bool isVisible => lastVisibleFrame >= 0 && lastVisibleFrame >= Time.frameCount - 1;

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool receiveShadows { get; set; } = true;

    /// <summary>The mesh this renderer draws in its local space, or null when it has none.</summary>
    internal abstract Mesh? DrawMesh { get; }

    internal void BatchChanged()
    {
        batchVersion++;
        if (activeIndex >= 0 && _isStatic) StaticBatcher.MarkChanged(this);
    }

    protected override void OnEnable()
    {
        if (activeIndex >= 0) return;
        activeIndex = Active.Count;
        Active.Add(this);
        if (_isStatic) StaticBatcher.MarkChanged(this);
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    void Unregister()
    {
        if (activeIndex < 0) return;
        // Swap-remove keeps unregistering O(1) for scenes with thousands of renderers.
        int last = Active.Count - 1;
        var moved = Active[last];
        Active[activeIndex] = moved;
        moved.activeIndex = activeIndex;
        Active.RemoveAt(last);
        activeIndex = -1;
        StaticBatcher.Forget(this);
    }

    /// <summary>World bounds of a local box under a matrix: centre moved, extents through the absolute rotation-scale.</summary>
    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = m.MultiplyPoint3x4(local.center);
        var e = local.extents;
        var ext = new Vector3(
            MathF.Abs(m.m00) * e.x + MathF.Abs(m.m01) * e.y + MathF.Abs(m.m02) * e.z,
            MathF.Abs(m.m10) * e.x + MathF.Abs(m.m11) * e.y + MathF.Abs(m.m12) * e.z,
            MathF.Abs(m.m20) * e.x + MathF.Abs(m.m21) * e.y + MathF.Abs(m.m22) * e.z);
        return new Bounds(c, ext * 2f);
    }
}

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] Mesh? _sharedMesh;
    bool _ownsMesh;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            if (ReferenceEquals(_sharedMesh, value)) return;
            _sharedMesh = value;
            _ownsMesh = false;
            GetComponent<MeshRenderer>()?.BatchChanged();
        }
    }

    /// <summary>This filter's own mesh: the shared one is copied on first use, so edits stay here.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_ownsMesh || _sharedMesh is null) return _sharedMesh;
            _sharedMesh = _sharedMesh.Copy(_sharedMesh.name + " Instance");
            _ownsMesh = true;
            GetComponent<MeshRenderer>()?.BatchChanged();
            return _sharedMesh;
        }
        set => sharedMesh = value;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    MeshFilter? Filter
    {
        get
        {
            if (_filter is null || _filter.destroyed) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    internal override Mesh? DrawMesh => Filter?.sharedMesh;

    public override Bounds bounds
    {
        get
        {
            var mesh = DrawMesh;
            if (mesh is null) return new Bounds(transform.position, Vector3.zero);
            return TransformBounds(mesh.bounds, transform.localToWorldMatrix);
        }
    }
}
