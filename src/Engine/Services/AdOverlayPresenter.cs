namespace Ironyard.Engine;

/// <summary>
/// Draws what the ad stand-ins put on screen with the interface layer: the full-screen house
/// advertisement (labelled, with its countdown and close control), the banners and medium
/// rectangles at their anchors, and the ad inspector. Everything lives under one persistent
/// canvas, "AdOverlay", sorted above every other canvas, so it takes the pointer where it
/// shows. Headless it builds the same objects, so scripts click "AdOverlay/Close",
/// "AdOverlay/Card" or "AdOverlay/Views/&lt;ad unit id&gt;" by path.
/// </summary>
public sealed class AdOverlayPresenter : IEngineSystem
{
    public const string CanvasName = "AdOverlay";
    public const int SortingOrder = short.MaxValue;
    /// <summary>Late phase before the interface layout (−50), after every game update has seen the ad.</summary>
    public const int SystemOrder = -60;

    static readonly Color Dim = new(0.02f, 0.03f, 0.05f, 0.86f);
    static readonly Color CardColour = new(0.96f, 0.97f, 0.98f);
    static readonly Color Ink = new(0.10f, 0.11f, 0.14f);
    static readonly Color Muted = new(0.40f, 0.43f, 0.50f);
    static readonly Color Badge = new(1f, 0.76f, 0.16f);
    static readonly Color Accent = new(0.20f, 0.48f, 0.90f);

    /// <summary>
    /// Also serves as the "built" flag: when it is not live, LateUpdate builds the tree again, and
    /// the fields below are valid only while it is live.
    /// </summary>
    GameObject? _root;
    GameObject _views = null!, _blocker = null!, _card = null!, _inspector = null!;
    Text _title = null!, _notice = null!, _headline = null!, _body = null!, _status = null!, _closeLabel = null!, _inspectorText = null!;
    Image _progress = null!;
    Button _close = null!;
    /// <summary>
    /// Ad unit id to its objects. Entries stay after a view is hidden, so the same objects serve
    /// when that unit shows again.
    /// </summary>
    readonly Dictionary<string, (GameObject go, Image image, Text text)> _viewObjects = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids met in the current Sync pass; a field so that the set is reused instead of allocated
    /// each frame.
    /// </summary>
    readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    /// <summary>Adds the presenter once; later calls return the one installed.</summary>
    public static AdOverlayPresenter Install()
    {
        var existing = Runtime.GetSystem<AdOverlayPresenter>();
        if (existing is not null) return existing;
        var p = new AdOverlayPresenter();
        Runtime.AddSystem(p, SystemOrder);
        return p;
    }

    /// <summary>The overlay canvas, built on the first frame after install.</summary>
    public GameObject? Root => Object.IsLive(_root) ? _root : null;

    /// <summary>
    /// Input is handled before Sync, so an ad closed by Escape disappears in the same frame. One
    /// key press reaches one target: while an ad shows, Escape goes to the ad even if its countdown
    /// refuses the close, and the inspector is left alone.
    /// </summary>
    public void LateUpdate()
    {
        if (!Object.IsLive(_root)) Build();
        if (AdOverlay.IsFullscreenAdShowing && Input.GetKeyDown(KeyCode.Escape)) AdOverlay.CloseFullscreenAd();
        else if (AdOverlay.Inspector is not null && Input.GetKeyDown(KeyCode.Escape)) AdOverlay.CloseAdInspector();
        Sync();
    }

    public void Shutdown() => _root = null;

    // ---- keeping the objects in step with the stand-ins -------------------------------------

    void Sync()
    {
        // Taken once per pass, since each read computes a new snapshot from the clock; the label,
        // bar and close control then agree with each other.
        var ad = AdOverlay.Fullscreen;
        SetActive(_blocker, ad is not null);
        SetActive(_card, ad is not null);
        SetActive(_close.gameObject, ad is not null);
        if (ad is not null)
        {
            SetText(_title, ad.Title);
            SetText(_notice, ad.Notice);
            SetText(_headline, $"<b>{ad.Headline}</b>");
            SetText(_body, ad.Body);
            SetText(_status, ad.StatusText);
            // The bar fills as time passes: 5 s in total with 2 s left gives 1 - 2/5 = 0.6. A
            // countdown of zero counts as full, which avoids dividing by zero.
            _progress.fillAmount = ad.CountdownSeconds <= 0f ? 1f : 1f - ad.RemainingSeconds / ad.CountdownSeconds;
            // Only the look of the rule; AdScreen.Close checks the countdown itself, so Escape is
            // held to it too. The number shown meanwhile is rounded up, 2.3 s reading "3", and the
            // small subtraction keeps 3.00005 from reading "4".
            _close.interactable = ad.CloseEnabled;
            // A close that is not allowed yet shows the seconds left in its place, as phone ads do.
            SetText(_closeLabel, ad.CloseEnabled ? $"<b>{ad.CloseLabel}</b>"
                : Mathf.CeilToInt(ad.RemainingSeconds - 1e-4f).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var inspector = AdOverlay.Inspector;
        // An ad takes precedence: the panel is hidden while one shows, but its session stays open
        // and the panel returns afterwards.
        SetActive(_inspector, inspector is not null && ad is null);
        if (inspector is not null) SetText(_inspectorText, $"<b>{inspector.Title}</b>\n" + string.Join("\n", inspector.Lines));

        var views = AdOverlay.AdViews;
        var seen = _seen;
        seen.Clear();
        foreach (var v in views)
        {
            seen.Add(v.AdUnitId);
            // Made on first sight of the id, and made again if the object was destroyed since; the
            // new tuple replaces the dead one.
            if (!_viewObjects.TryGetValue(v.AdUnitId, out var o) || !Object.IsLive(o.go))
                _viewObjects[v.AdUnitId] = o = MakeView(v.AdUnitId);
            SetActive(o.go, true);
            var rt = (RectTransform)o.go.transform;
            var a = v.Anchor;
            // Anchors and pivot are set together here, so comparing one is enough. Sharing one
            // point keeps the view against its screen edge: BottomCenter gives (0.5, 0), the
            // view's bottom middle on the screen's bottom middle.
            if (rt.anchorMin != a) rt.anchorMin = rt.anchorMax = rt.pivot = a;
            if (rt.sizeDelta != v.Size) rt.sizeDelta = v.Size;
            o.image.color = v.BackgroundColor;
            SetText(o.text, v.Text);
        }
        // Units missing from this frame's list are switched off, not destroyed.
        foreach (var (id, o) in _viewObjects)
            if (!seen.Contains(id) && Object.IsLive(o.go)) SetActive(o.go, false);
    }

    static void SetActive(GameObject go, bool on)
    {
        // Compared first, as Sync runs every frame and most frames change nothing.
        if (go.activeSelf != on) go.SetActive(on);
    }

    static void SetText(Text t, string s)
    {
        if (t.text != s) t.text = s;
    }

    // ---- building ------------------------------------------------------------------

    void Build()
    {
        // The old entries hung under the root that is gone; Sync makes them again under the new
        // one.
        _viewObjects.Clear();
        var root = new GameObject(CanvasName, typeof(RectTransform));
        Object.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        _root = root;

        // Children are made back to front: views, blocker, card, close control, inspector.
        // Changing the order would, for instance, put the dim layer over the card.
        _views = Node("Views", root.transform);
        Stretch((RectTransform)_views.transform, 0f);

        // Has no button, and unlike the decorations keeps its raycast target, so a click beside
        // the card stops here and does not reach a banner behind.
        var blocker = Box("Blocker", root.transform, UiIcons.White, Dim);
        Stretch(blocker.rectTransform, 0f);
        _blocker = blocker.gameObject;

        var card = Box("Card", root.transform, UiIcons.RoundedPanel, CardColour);
        card.type = Image.Type.Sliced;
        var crt = card.rectTransform;
        crt.anchorMin = crt.anchorMax = crt.pivot = new Vector2(0.5f, 0.5f);
        // The Place calls below are measured inside this size; the status text, for example, ends
        // at 640 + 500 = 1140, leaving a margin of 40.
        crt.sizeDelta = new Vector2(1180f, 720f);
        card.gameObject.AddComponent<Button>().onClick.AddListener(() => AdOverlay.ClickAd());
        _card = card.gameObject;
        var c = card.transform;

        var badge = Box("Badge", c, UiIcons.RoundedPanel, Badge);
        badge.type = Image.Type.Sliced;
        badge.pixelsPerUnitMultiplier = 3f;
        // Decorations on the card ignore the pointer, so a click on them lands on the card's
        // button.
        badge.raycastTarget = false;
        Place(badge.rectTransform, 40, 36, 360, 64);
        _title = Label("Title", badge.transform, "Advertisement", 34, Ink, TextAnchor.MiddleCenter);
        Stretch(_title.rectTransform, 0f);
        _status = Label("Status", c, "", 34, Muted, TextAnchor.MiddleRight);
        Place(_status.rectTransform, 640, 36, 500, 64);
        var art = Box("Art", c, UiIcons.Ad, Accent);
        art.raycastTarget = false;
        Place(art.rectTransform, 60, 150, 300, 300);
        _headline = Label("Headline", c, "", 60, Ink, TextAnchor.UpperLeft);
        Place(_headline.rectTransform, 400, 160, 740, 150);
        _body = Label("Body", c, "", 36, Muted, TextAnchor.UpperLeft);
        Place(_body.rectTransform, 400, 320, 740, 170);
        // Looks like a button but has no listener; the click passes to the card, which reports it.
        var visit = Box("Visit", c, UiIcons.RoundedPanel, Accent);
        visit.type = Image.Type.Sliced;
        visit.pixelsPerUnitMultiplier = 2f;
        visit.raycastTarget = false;
        Place(visit.rectTransform, 400, 510, 360, 84);
        Stretch(Label("Text", visit.transform, "<b>Learn more</b>", 34, Color.white, TextAnchor.MiddleCenter).rectTransform, 0f);
        var track = Box("Track", c, UiIcons.White, new Color(0.85f, 0.87f, 0.90f));
        track.raycastTarget = false;
        Place(track.rectTransform, 40, 640, 1100, 14);
        // Same rectangle as the track and made after it, so it covers the track as Sync raises
        // fillAmount, which needs the Filled type.
        _progress = Box("Progress", c, UiIcons.White, Badge);
        _progress.raycastTarget = false;
        _progress.type = Image.Type.Filled;
        _progress.fillMethod = Image.FillMethod.Horizontal;
        Place(_progress.rectTransform, 40, 640, 1100, 14);
        _notice = Label("Notice", c, "", 24, Muted, TextAnchor.MiddleLeft);
        Place(_notice.rectTransform, 40, 664, 1100, 40);

        // The close control sits apart from the card: a click on the card is a click on the ad.
        var close = Box("Close", root.transform, UiIcons.RoundedPanel, new Color(0.15f, 0.16f, 0.20f, 0.95f));
        close.type = Image.Type.Sliced;
        close.pixelsPerUnitMultiplier = 2f;
        var clrt = close.rectTransform;
        clrt.anchorMin = clrt.anchorMax = clrt.pivot = new Vector2(1f, 1f);
        clrt.anchoredPosition = new Vector2(-40f, -40f);
        clrt.sizeDelta = new Vector2(220f, 90f);
        _closeLabel = Label("Text", close.transform, "", 36, Color.white, TextAnchor.MiddleCenter);
        Stretch(_closeLabel.rectTransform, 0f);
        _close = close.gameObject.AddComponent<Button>();
        _close.onClick.AddListener(() => AdOverlay.CloseFullscreenAd());

        var inspector = Box("Inspector", root.transform, UiIcons.RoundedPanel, new Color(0.07f, 0.09f, 0.13f, 0.96f));
        inspector.type = Image.Type.Sliced;
        Stretch(inspector.rectTransform, 120f);
        _inspector = inspector.gameObject;
        _inspectorText = Label("Lines", inspector.transform, "", 26, new Color(0.94f, 0.95f, 0.97f), TextAnchor.UpperLeft);
        Stretch(_inspectorText.rectTransform, 40f);
        _inspectorText.rectTransform.offsetMax = new Vector2(-40f, -40f);
        var shut = Box("Close", inspector.transform, UiIcons.Close, Color.white);
        var srt = shut.rectTransform;
        srt.anchorMin = srt.anchorMax = srt.pivot = new Vector2(1f, 1f);
        srt.anchoredPosition = new Vector2(-24f, -24f);
        srt.sizeDelta = new Vector2(64f, 64f);
        shut.gameObject.AddComponent<Button>().onClick.AddListener(() => AdOverlay.CloseAdInspector());

        // The views container stays active because its children are switched one by one.
        foreach (var go in new[] { _blocker, _card, _close.gameObject, _inspector }) go.SetActive(false);
    }

    (GameObject, Image, Text) MakeView(string id)
    {
        // The id becomes the object's name, which is what makes the path by ad unit id work. Size,
        // anchor, colour and text are left to Sync, which sets them in the same pass.
        var img = Box(id, _views.transform, UiIcons.White, Color.white);
        var text = Label("Text", img.transform, "", 22, Color.white, TextAnchor.MiddleCenter);
        Stretch(text.rectTransform, 8f);
        var tag = Box("AdTag", img.transform, UiIcons.White, Badge);
        tag.raycastTarget = false;
        var trt = tag.rectTransform;
        trt.anchorMin = trt.anchorMax = trt.pivot = new Vector2(0f, 1f);
        trt.sizeDelta = new Vector2(34f, 20f);
        Stretch(Label("Text", tag.transform, "<b>Ad</b>", 14, Ink, TextAnchor.MiddleCenter).rectTransform, 0f);
        img.gameObject.AddComponent<Button>().onClick.AddListener(() => AdOverlay.ClickAdView(id));
        return (img.gameObject, img, text);
    }

    static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        // False keeps the local values instead of preserving the world position, so the node takes
        // on its parent's scale.
        go.transform.SetParent(parent, false);
        return go;
    }

    static Image Box(string name, Transform parent, Sprite sprite, Color colour)
    {
        var img = Node(name, parent).AddComponent<Image>();
        img.sprite = sprite;
        img.color = colour;
        return img;
    }

    static Text Label(string name, Transform parent, string text, int size, Color colour, TextAnchor alignment)
    {
        var t = Node(name, parent).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = colour;
        t.alignment = alignment;
        // Text never takes the pointer, so a click on a caption reaches the button under it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Positions a child from its parent's top left corner with top counted downwards; y points up,
    /// hence the minus sign. The badge's 40, 36 becomes the position (40, -36).
    /// </summary>
    static void Place(RectTransform rt, float left, float top, float width, float height)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(left, -top);
        rt.sizeDelta = new Vector2(width, height);
    }

    static void Stretch(RectTransform rt, float inset) => rt.StretchInParent(inset);
}
