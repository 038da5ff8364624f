namespace Ironyard.Engine;

/// <summary>
/// Base of everything an interface canvas draws. A graphic fills its own mesh in its
/// rectangle's space; the canvas places it on the screen, multiplies the colour by the
/// tint of its selectable and the alpha of its canvas groups, and hit-tests it when it is a
/// raycast target. Meshes are rebuilt every frame, so the dirty calls are no-ops.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Component, IAlphaTarget
{
    [SerializeField] protected Color m_Color = Color.white;

    /// <summary>Only raycast targets catch pointer hits; a transparent one still does.</summary>
    public bool raycastTarget = true;

    /// <summary>Clipped by masks above it.</summary>
    public bool maskable = true;

    // Cross-fade of the tint a selectable applies on hover and press.
    Color _tintFrom = Color.white, _tintTo = Color.white;
    double _tintStart;
    float _tintDuration;
    bool _tintUnscaled;

    public virtual Color color
    {
        get => m_Color;
        set => m_Color = value;
    }

    /// <summary>Tweens fade the colour's alpha.</summary>
    float IAlphaTarget.alpha
    {
        get => color.a;
        set
        {
            var c = color;
            c.a = Mathf.Clamp01(value);
            color = c;
        }
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{name}' has a {GetType().Name} but no RectTransform");

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The texture the mesh samples; null draws plain colour.</summary>
    public virtual Texture2D? mainTexture => null;

    public int depth => -1;

    // ---- tint -----------------------------------------------------------------------

    /// <summary>Fades the tint (not <see cref="color"/>) to <paramref name="targetColor"/> over <paramref name="duration"/> seconds.</summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        var current = CurrentTint();
        var target = new Color(useRGB ? targetColor.r : current.r, useRGB ? targetColor.g : current.g,
                               useRGB ? targetColor.b : current.b, useAlpha ? targetColor.a : current.a);
        _tintFrom = current;
        _tintTo = target;
        _tintUnscaled = ignoreTimeScale;
        _tintStart = Now(ignoreTimeScale);
        _tintDuration = Math.Max(0f, duration);
    }

    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var c = CurrentTint();
        c.a = alpha;
        CrossFadeColor(c, duration, ignoreTimeScale, useAlpha: true, useRGB: false);
    }

    /// <summary>The tint at this moment of its fade.</summary>
    public Color CurrentTint()
    {
        if (_tintDuration <= 0f) return _tintTo;
        float t = (float)((Now(_tintUnscaled) - _tintStart) / _tintDuration);
        return t >= 1f ? _tintTo : Color.Lerp(_tintFrom, _tintTo, t);
    }

    static double Now(bool unscaled) => unscaled ? Time.realtimeSinceStartupAsDouble : Time.time;

    // ---- mesh -------------------------------------------------------------------------

    public virtual void SetAllDirty() { }
    public virtual void SetVerticesDirty() { }
    public virtual void SetLayoutDirty() { }
    public virtual void SetMaterialDirty() { }

    /// <summary>Fills the element's triangles in its rectangle's space; the default is a quad of the colour.</summary>
    protected internal virtual void OnPopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        mesh.AddQuad(rectTransform.rect, new Vector4(0f, 0f, 1f, 1f), color);
    }

    /// <summary>Extra hit test after the rectangle test (a filled image could refuse its empty part).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => true;

    /// <summary>The rectangle contains the point (window pixels, y up) in this element's own plane.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var rt = rectTransform;
        var local = rt.worldToLocalMatrix.MultiplyPoint3x4(new Vector3(screenPoint.x, screenPoint.y, 0f));
        var r = rt.rect;
        return local.x >= r.xMin && local.x <= r.xMax && local.y >= r.yMin && local.y <= r.yMax;
    }

    /// <summary>Adds this element to the frame's draw list.</summary>
    internal virtual void Draw(UiDrawContext ctx, float alpha)
    {
        var mesh = ctx.ScratchMesh;
        OnPopulateMesh(mesh);
        if (mesh.Indices.Count == 0) return;
        ApplyMeshModifiers(mesh);
        var tint = CurrentTint();
        tint.a *= alpha;
        ctx.List.AddTriangles(mainTexture, mesh, transform.localToWorldMatrix, ctx.ScreenHeight, tint);
    }

    /// <summary>Lets shadow and outline effects on this object add their copies.</summary>
    protected void ApplyMeshModifiers(UiMesh mesh)
    {
        foreach (var c in gameObject.components)
            if (c is IMeshModifier m && c.isActiveAndEnabled) m.ModifyMesh(mesh);
    }
}

/// <summary>A component that changes the mesh of the graphic on its object (shadow, outline).</summary>
public interface IMeshModifier
{
    void ModifyMesh(UiMesh mesh);
}

/// <summary>What a graphic needs while it adds itself to the draw list.</summary>
internal sealed class UiDrawContext
{
    public UiDrawList List = null!;
    public float ScreenHeight;
    public readonly UiMesh ScratchMesh = new();
}
