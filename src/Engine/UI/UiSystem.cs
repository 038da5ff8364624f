namespace Ironyard.Engine;

/// <summary>
/// Runs the interface each frame: fits root canvases to the window, lays out (layout groups,
/// content fitters), feeds pointer input to the <see cref="EventSystem"/> before the frame
/// updates, and builds the draw list a rendering backend asks for. It installs itself when
/// the first canvas is enabled.
/// </summary>
public static class UiSystem
{
    /// <summary>Frame order of the interface's update hook: after input polling (-100), before the frame updates.</summary>
    public const int Order = -50;

    static readonly List<Canvas> Canvases = new();
    static readonly List<Layer> Layers = new();
    static readonly Stack<Layer> LayerPool = new();
    static readonly UiDrawContext DrawContext = new();
    static int _registrations;
    static Hook? _hook;

    /// <summary>Measures text for wrapping and alignment; the window backend puts its font's measurer here.</summary>
    public static ITextMeasurer TextMeasurer { get; set; } = MonospaceTextMeasurer.Instance;

    internal readonly struct Entry
    {
        public readonly Graphic Graphic;
        public readonly float Alpha;
        public readonly bool Blocks;
        public readonly bool Visible;
        public readonly bool HasClip;
        public readonly Rect Clip; // window pixels, y up

        public Entry(Graphic graphic, float alpha, bool blocks, bool visible, bool hasClip, Rect clip)
        {
            Graphic = graphic;
            Alpha = alpha;
            Blocks = blocks;
            Visible = visible;
            HasClip = hasClip;
            Clip = clip;
        }
    }

    internal sealed class Layer
    {
        public int SortingOrder;
        public int Sequence;
        public readonly List<Entry> Entries = new();
    }

    public static IReadOnlyList<Canvas> canvases => Canvases;

    internal static void Register(Canvas c)
    {
        Ensure();
        if (Canvases.Contains(c)) return;
        c.registrationOrder = ++_registrations;
        Canvases.Add(c);
    }

    internal static void Unregister(Canvas c) => Canvases.Remove(c);

    static void Ensure()
    {
        if (_hook is not null) return;
        _hook = new Hook();
        Runtime.AddSystem(_hook, Order);
        EventSystem.EnsureInputInstalled();
    }

    // Layout and collection run every frame: their canvas snapshots are kept, not made anew.
    static readonly List<Canvas> LayoutSnapshot = new();
    static readonly List<Canvas> CollectRoots = new();
    static readonly Comparison<Canvas> ByRegistration = static (a, b) => a.registrationOrder.CompareTo(b.registrationOrder);
    // Sequence numbers are unique, so this order is the stable one.
    static readonly Comparison<Layer> ByDrawingOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence);

    static bool IsShownRoot(Canvas c) => c.isActiveAndEnabled && c.isRootCanvas;

    // ---- layout ---------------------------------------------------------------------

    /// <summary>Fits the root canvases to the window and lays out every canvas.</summary>
    public static void UpdateLayout()
    {
        // A snapshot: laying out may add or remove canvases; whether one is shown is asked when its turn comes.
        var snapshot = LayoutSnapshot;
        bool nested = snapshot.Count > 0;
        if (nested) snapshot = new List<Canvas>(Canvases);
        else snapshot.AddRange(Canvases);
        try
        {
            foreach (var c in snapshot)
            {
                if (!IsShownRoot(c)) continue;
                c.FitToScreen();
                if (c.transform is RectTransform rt)
                {
                    rt.SyncTree();
                    LayoutRebuilder.Rebuild(rt);
                }
            }
        }
        finally { if (!nested) snapshot.Clear(); }
    }

    // ---- collecting what is shown ---------------------------------------------------------

    /// <summary>Every shown graphic, layers in drawing order (bottom first), hierarchy order within a layer.</summary>
    internal static List<Layer> Collect()
    {
        foreach (var l in Layers) { l.Entries.Clear(); LayerPool.Push(l); }
        Layers.Clear();
        int sequence = 0;
        var roots = CollectRoots;
        roots.Clear();
        foreach (var c in Canvases) if (IsShownRoot(c)) roots.Add(c);
        roots.Sort(ByRegistration);
        foreach (var c in roots)
        {
            var layer = NewLayer(c.sortingOrder, sequence++);
            Visit(c.transform, c.transform, layer, 1f, true, false, default, ref sequence);
        }
        roots.Clear();
        // Stable: equal sorting orders keep the order they were met in.
        Layers.Sort(ByDrawingOrder);
        return Layers;
    }

    static Layer NewLayer(int sortingOrder, int sequence)
    {
        var l = LayerPool.Count > 0 ? LayerPool.Pop() : new Layer();
        l.SortingOrder = sortingOrder;
        l.Sequence = sequence;
        Layers.Add(l);
        return l;
    }

    static void Visit(Transform t, Transform root, Layer layer, float alpha, bool blocks, bool hasClip, Rect clip, ref int sequence)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        Graphic? graphic = null;
        bool hideGraphic = false;
        bool childHasClip = hasClip;
        Rect childClip = clip;
        foreach (var comp in go.components)
        {
            switch (comp)
            {
                case Canvas nested when !ReferenceEquals(t, root):
                    if (!nested.enabled) return; // a disabled nested canvas hides its subtree
                    if (nested.overrideSorting) layer = NewLayer(nested.sortingOrder, sequence++);
                    break;
                case CanvasGroup g when g.isActiveAndEnabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case RectMask2D m when m.isActiveAndEnabled && t is RectTransform mrt:
                    (childHasClip, childClip) = Intersect(childHasClip, childClip, mrt.GetWorldRect());
                    break;
                case Mask m when m.isActiveAndEnabled && t is RectTransform mrt:
                    (childHasClip, childClip) = Intersect(childHasClip, childClip, mrt.GetWorldRect());
                    hideGraphic = !m.showMaskGraphic;
                    break;
                case Graphic gr when graphic is null && gr.enabled && !gr.destroyed:
                    graphic = gr;
                    break;
            }
        }
        if (graphic is not null)
        {
            bool clipped = hasClip && graphic.maskable;
            layer.Entries.Add(new Entry(graphic, alpha, blocks, !hideGraphic, clipped, clip));
        }
        foreach (var child in t.children)
            if (!child.destroyed) Visit(child, root, layer, alpha, blocks, childHasClip, childClip, ref sequence);
    }

    static (bool, Rect) Intersect(bool has, Rect a, Rect b)
    {
        if (!has) return (true, b);
        return (true, Rect.MinMaxRect(Math.Max(a.xMin, b.xMin), Math.Max(a.yMin, b.yMin),
                                      Math.Max(Math.Max(a.xMin, b.xMin), Math.Min(a.xMax, b.xMax)),
                                      Math.Max(Math.Max(a.yMin, b.yMin), Math.Min(a.yMax, b.yMax))));
    }

    // ---- hit testing -----------------------------------------------------------------

    /// <summary>Every raycast target under the point (window pixels, y up), top-most first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var layers = Collect();
        for (int li = layers.Count - 1; li >= 0; li--)
        {
            var layer = layers[li];
            for (int i = layer.Entries.Count - 1; i >= 0; i--)
            {
                var e = layer.Entries[i];
                var g = e.Graphic;
                if (!e.Blocks || !g.raycastTarget) continue;
                if (e.HasClip && !Inside(e.Clip, screenPoint)) continue;
                if (!g.ContainsScreenPoint(screenPoint) || !g.Raycast(screenPoint)) continue;
                results.Add(new RaycastResult
                {
                    gameObject = g.gameObject,
                    sortingOrder = layer.SortingOrder,
                    depth = i,
                    index = results.Count,
                    screenPosition = screenPoint,
                    worldPosition = new Vector3(screenPoint.x, screenPoint.y, 0f),
                });
            }
        }
    }

    /// <summary>The top-most raycast target under the point, or null.</summary>
    public static GameObject? Raycast(Vector2 screenPoint)
    {
        var list = new List<RaycastResult>();
        RaycastAll(screenPoint, list);
        return list.Count > 0 ? list[0].gameObject : null;
    }

    static bool Inside(Rect r, Vector2 p) => p.x >= r.xMin && p.x <= r.xMax && p.y >= r.yMin && p.y <= r.yMax;

    // ---- drawing ----------------------------------------------------------------------

    /// <summary>Lays out and fills <paramref name="list"/> with this frame's interface, in drawing order.</summary>
    public static void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        Canvas.RaiseWillRender();
        UpdateLayout();
        var ctx = DrawContext;
        ctx.List = list;
        ctx.ScreenHeight = Screen.height;
        bool clipOn = false;
        Rect current = default;
        foreach (var layer in Collect())
        {
            foreach (var e in layer.Entries)
            {
                if (!e.Visible || e.Alpha <= 0f) continue;
                if (e.HasClip != clipOn || (e.HasClip && e.Clip != current))
                {
                    if (e.HasClip) list.SetClip(new Rect(e.Clip.x, ctx.ScreenHeight - e.Clip.yMax, e.Clip.width, e.Clip.height));
                    else list.ClearClip();
                    clipOn = e.HasClip;
                    current = e.Clip;
                }
                try { e.Graphic.Draw(ctx, e.Alpha); }
                catch (Exception ex) when (Runtime.Swallows(ex))
                {
                    Debug.LogError($"{ex.GetType().Name} drawing {e.Graphic.GetType().Name} on '{e.Graphic.name}': {ex.Message}");
                }
            }
        }
        if (clipOn) list.ClearClip();
    }

    // ---- frame hook ---------------------------------------------------------------------

    sealed class Hook : IEngineSystem
    {
        public void BeforeUpdate()
        {
            UpdateLayout();
            EventSystem.current.Process();
        }

        public void LateUpdate() => UpdateLayout();

        public void Shutdown()
        {
            Canvases.Clear();
            Layers.Clear();
            EventSystem.ResetCurrent();
            Canvas.ResetStatics();
            _hook = null;
        }
    }
}
