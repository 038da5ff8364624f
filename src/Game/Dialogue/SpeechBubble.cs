namespace Ironyard.Game.Dialogue;

/// <summary>
/// A speech box drawn over the world: each frame it projects a point above its speaker's head
/// to the screen and stands its tail there, sized to its text. It fades out while the point is
/// behind the camera or far off, and keeps inside the window below the HUD's top band.
/// Lives on the box's root, a rectangle anchored at the canvas's bottom-left corner.
/// </summary>
public sealed class SpeechBubble : Component
{
    /// <summary>The head (or any part) the box follows.</summary>
    public Transform? Anchor;
    /// <summary>World offset from the anchor to the tail's tip.</summary>
    public Vector3 Offset = new(0f, 0.45f, 0f);
    public Text? Label;
    /// <summary>The rounded panel behind the text; the tail hangs under it.</summary>
    public RectTransform? Body;
    public float MaxWidth = 460f, MinWidth = 170f, Padding = 20f, Tail = 26f;
    /// <summary>Room over the text for the speaker's name.</summary>
    public float Header;
    /// <summary>Beyond this distance from the camera the box is not shown.</summary>
    public float MaxDistance = 45f;
    /// <summary>Room kept free at the canvas's top (task line, bars) and its other edges, in canvas units.</summary>
    public float TopMargin = 200f, EdgeMargin = 16f;

    CanvasGroup? _group;
    Canvas? _canvas;
    string? _fitted;

    /// <summary>Whether the box is on screen this frame (false behind the camera or too far).</summary>
    public bool OnScreen { get; private set; }

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _group.interactable = false;
        _group.blocksRaycasts = false;
    }

    protected override void OnEnable()
    {
        _fitted = null;
        Place();
    }

    protected override void LateUpdate() => Place();

    void Place()
    {
        Fit();
        var cam = Camera.main;
        var rt = transform as RectTransform;
        bool show = cam && Anchor && rt is not null;
        Vector3 screen = default;
        if (show)
        {
            var world = Anchor!.position + Offset;
            // Distance first: a far box is hidden without projecting it.
            show = (world - cam!.transform.position).sqrMagnitude <= MaxDistance * MaxDistance;
            if (show)
            {
                screen = cam.WorldToScreenPoint(world);
                show = screen.z > cam.nearClipPlane;
            }
        }
        OnScreen = show;
        if (_group && _group!.alpha != (show ? 1f : 0f)) _group.alpha = show ? 1f : 0f;
        if (!show) return;

        if (!_canvas || !transform.IsChildOf(_canvas!.transform)) _canvas = GetComponentInParent<Canvas>();
        var canvas = _canvas;
        float scale = canvas ? canvas!.rootCanvas.scaleFactor : 1f;
        if (scale <= 0f) scale = 1f;
        float w = rt!.sizeDelta.x, h = rt.sizeDelta.y;
        float cw = Screen.width / scale, ch = Screen.height / scale;
        var p = new Vector2(screen.x / scale, screen.y / scale);
        p.x = Clamp(p.x, EdgeMargin + w * 0.5f, cw - EdgeMargin - w * 0.5f);
        p.y = Clamp(p.y, EdgeMargin, ch - TopMargin - h);
        if (rt.anchoredPosition != p) rt.anchoredPosition = p;
    }

    static float Clamp(float v, float lo, float hi) => hi < lo ? (lo + hi) * 0.5f : Math.Clamp(v, lo, hi);

    /// <summary>Short lines get a narrow box, long ones wrap inside the widest.</summary>
    void Fit()
    {
        if (!Label || !Body) return;
        var text = Label!.text ?? "";
        if (text == _fitted) return;
        _fitted = text;
        float inner = Math.Clamp(Label.preferredWidth + 2f, MinWidth - 2f * Padding, MaxWidth - 2f * Padding);
        var lrt = Label.rectTransform;
        lrt.sizeDelta = new Vector2(inner, lrt.sizeDelta.y);
        float textHeight = Math.Max(Label.fontSize * 1.2f, Label.preferredHeight);
        float width = inner + 2f * Padding, height = textHeight + 2f * Padding + Header;
        lrt.sizeDelta = new Vector2(inner, textHeight);
        Body!.sizeDelta = new Vector2(width, height);
        if (transform is RectTransform rt) rt.sizeDelta = new Vector2(width, height + Tail);
    }
}
