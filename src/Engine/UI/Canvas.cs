namespace Ironyard.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of an interface drawn over the screen. A root canvas covers the window: its
/// rectangle is the window measured in reference units (1920×1080 by default, see
/// <see cref="CanvasScaler"/>), so world space under it is window pixels, y up. Canvases
/// draw in <see cref="sortingOrder"/> (higher on top); a nested canvas with
/// <see cref="overrideSorting"/> draws its subtree at its own order.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] int m_SortingOrder;
    public bool overrideSorting;
    public bool pixelPerfect;
    public float referencePixelsPerUnit = 100f;

    internal int registrationOrder;

    public int sortingOrder
    {
        get => m_SortingOrder;
        set => m_SortingOrder = Math.Clamp(value, short.MinValue, short.MaxValue);
    }

    /// <summary>Window pixels per reference unit.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    public bool isRootCanvas => ParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas(); p is not null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    public Rect pixelRect => new(0f, 0f, Screen.width, Screen.height);

    /// <summary>Raised before the canvases are drawn each frame.</summary>
    public static event Action? willRenderCanvases;

    internal static void RaiseWillRender() => willRenderCanvases?.Invoke();

    internal static void ResetStatics() => willRenderCanvases = null;

    /// <summary>Lays out every canvas now (sizes, layout groups, content fitters).</summary>
    public static void ForceUpdateCanvases() => UiSystem.UpdateLayout();

    Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled) return c;
        }
        return null;
    }

    protected override void OnEnable()
    {
        UiSystem.Register(this);
        FitToScreen();
    }

    protected override void OnDisable() => UiSystem.Unregister(this);

    /// <summary>A root canvas covers the window at the scale its scaler asks for.</summary>
    internal void FitToScreen()
    {
        if (!isRootCanvas || renderMode == RenderMode.WorldSpace || transform is not RectTransform rt) return;
        float w = Screen.width, h = Screen.height;
        var scaler = GetComponent<CanvasScaler>();
        float s = scaler is { enabled: true } ? scaler.ComputeScale(w, h) : CanvasScaler.DefaultScale(w, h);
        if (!(s > 0f) || float.IsInfinity(s)) s = 1f;
        scaleFactor = s;
        var size = new Vector2(w / s, h / s);
        if (rt.anchorMin != Vector2.zero) rt.anchorMin = Vector2.zero;
        if (rt.anchorMax != Vector2.zero) rt.anchorMax = Vector2.zero;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var centre = new Vector3(w * 0.5f, h * 0.5f, 0f);
        if (rt.parent is null)
        {
            if (rt.localPosition != centre) rt.localPosition = centre;
            if (rt.localRotation != Quaternion.identity) rt.localRotation = Quaternion.identity;
            var scale = new Vector3(s, s, 1f);
            if (rt.localScale != scale) rt.localScale = scale;
        }
        else
        {
            // Under a plain object (a manager): keep the canvas on the screen whatever the parent's pose.
            if (rt.position != centre) rt.position = centre;
            if (rt.rotation != Quaternion.identity) rt.rotation = Quaternion.identity;
            var ps = rt.parent.lossyScale;
            var scale = new Vector3(s / NonZero(ps.x), s / NonZero(ps.y), 1f / NonZero(ps.z));
            if (rt.localScale != scale) rt.localScale = scale;
        }
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}

/// <summary>
/// How a root canvas scales with the window. Without a scaler a canvas behaves as if it had
/// the default one: 1920×1080 reference units scaled by the smaller of the two ratios
/// (<see cref="ScreenMatchMode.Expand"/>), so the whole reference stays visible in any window
/// and the spare room goes to the longer side, where edge-anchored elements follow it.
/// </summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = DefaultReferenceResolution;
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;
    [SerializeField] float m_MatchWidthOrHeight = 0.5f;
    /// <summary>The scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;
    public float referencePixelsPerUnit = 100f;

    public float matchWidthOrHeight
    {
        get => m_MatchWidthOrHeight;
        set => m_MatchWidthOrHeight = Mathf.Clamp01(value);
    }

    internal float ComputeScale(float screenWidth, float screenHeight) => uiScaleMode switch
    {
        ScaleMode.ConstantPixelSize => scaleFactor,
        ScaleMode.ConstantPhysicalSize => Screen.dpi / 96f,
        _ => Scale(screenWidth, screenHeight, referenceResolution, screenMatchMode, m_MatchWidthOrHeight),
    };

    internal static float DefaultScale(float w, float h) =>
        Scale(w, h, DefaultReferenceResolution, ScreenMatchMode.Expand, 0.5f);

    /// <summary>
    /// Expand takes the smaller ratio (all of the reference fits), Shrink the larger (the reference
    /// fills the window, cropped). Matching blends the two ratios in log space, so 0.5 treats
    /// halving and doubling alike, but away from the reference aspect it cuts off part of the reference.
    /// </summary>
    public static float Scale(float w, float h, Vector2 reference, ScreenMatchMode mode, float match)
    {
        float rx = w / Math.Max(1f, reference.x), ry = h / Math.Max(1f, reference.y);
        return mode switch
        {
            ScreenMatchMode.Expand => Math.Min(rx, ry),
            ScreenMatchMode.Shrink => Math.Max(rx, ry),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(rx), MathF.Log2(ry), match)),
        };
    }
}

/// <summary>
/// Fades, disables or lets the pointer through a whole subtree: its alpha multiplies every
/// graphic below, <see cref="interactable"/> off disables the selectables below, and
/// <see cref="blocksRaycasts"/> off makes the subtree invisible to pointer hits.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    [SerializeField] float m_Alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    public float alpha
    {
        get => m_Alpha;
        set => m_Alpha = Mathf.Clamp01(value);
    }

    bool IAlphaTarget.alphaCoversChildren => true;

    /// <summary>Whether the groups on and above <paramref name="go"/> let its selectables be used.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
            {
                if (c is not CanvasGroup g || !g.isActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
