/*
 * Builds and drives the two map displays. Build makes the object tree once; after that Update
 * reads the toggle keys and calls Refresh, which opening and closing also call so a change shows
 * at once. Refresh takes its state from CityMap and MinimapMarkers: it hides both maps without a
 * city, sets up the images when CityMap.Version has moved on, then updates only the map that is
 * showing. The small map moves under a still arrow, while on the full map the arrow moves over a
 * still picture.
 */
namespace Ironyard.Kits.Minimap;

/// <summary>
/// The HUD's map: a corner minimap that turns with the player (heading up) and a full-screen,
/// north-up map on <see cref="toggleKey"/> or <see cref="padToggleKey"/>. Both show the player
/// arrow and the registered markers. Both stay hidden while no city is registered
/// (<see cref="CityMap"/>). Built by <see cref="Build"/>; nothing is allocated per frame once
/// the marker pools have grown to the number of markers.
/// </summary>
public sealed class MinimapView : Component
{
    public const float MinimapSize = 200f;
    public const float MarkerSize = 16f, ObjectiveSize = 24f, ArrowSize = 30f;
    /// <summary>
    /// The most room the full map's picture may take, in UI units; ShowCity fits the city inside
    /// it.
    /// </summary>
    public static readonly Vector2 FullMapArea = new(1560f, 820f);

    public KeyCode toggleKey = KeyCode.M;
    /// <summary>Right stick click: the pad's Back button already recalls the task line.</summary>
    public KeyCode padToggleKey = KeyCode.JoystickButton9;
    /// <summary>Metres the small map shows across its 200-unit width.</summary>
    public float metresAcross = 260f;

    /// <summary>
    /// The references down to CloseButton are null until Build fills them, as it adds this
    /// component before it makes the children.
    /// </summary>
    public RectTransform Minimap = null!;
    public Image Border = null!;
    public Image Inner = null!;
    public RectTransform View = null!;
    public Button ZoomButton = null!;
    public RectTransform Map = null!;
    public RectTransform MarkerLayer = null!;
    public RectTransform Arrow = null!;
    public RectTransform North = null!;
    public RectTransform FullMap = null!;
    public RectTransform FullMapImage = null!;
    public RectTransform FullMarkerLayer = null!;
    public RectTransform FullArrow = null!;
    public RectTransform LandmarkLayer = null!;
    public Button CloseButton = null!;

    /// <summary>
    /// One pool per map, grown by Marker and never shrunk. An icon belongs to no particular entry,
    /// so slot 0 may show a different marker next frame.
    /// </summary>
    readonly List<Image> _markers = new();
    readonly List<Image> _fullMarkers = new();
    /// <summary>
    /// The CityMap.Version last set up here; -1 matches no registration, as that count starts at 0
    /// and only rises.
    /// </summary>
    int _shownVersion = -1;
    int _playerSearchFrame;

    /// <summary>
    /// Reads the object's own active flag, so a hidden parent does not change the answer; false
    /// before Build has made the map.
    /// </summary>
    public bool FullMapOpen => FullMap && FullMap.gameObject.activeSelf;

    /// <summary>Units of the small map per metre of city: fixed, so the larger map shows more of the city rather than a bigger one.</summary>
    public float UnitsPerMetre => MinimapSize / Math.Max(1f, metresAcross);

    /// <summary>
    /// Heading in degrees, clockwise from north (+z) seen from above: 90 faces east.
    /// </summary>
    public static float Yaw(Transform t) => t.eulerAngles.y;

    public void OpenFullMap()
    {
        if (CityMap.Image is null) return;
        FullMap.gameObject.SetActive(true);
        Minimap.gameObject.SetActive(false);
        Refresh();
    }

    public void CloseFullMap()
    {
        if (!FullMap) return;
        FullMap.gameObject.SetActive(false);
        Refresh();
    }

    public void ToggleFullMap()
    {
        if (FullMapOpen) CloseFullMap();
        else OpenFullMap();
    }

    /// <summary>
    /// Hides the full map directly, without Refresh; the small map returns with the first Update
    /// after re-enabling.
    /// </summary>
    protected override void OnDisable()
    {
        // A popup over the HUD (pause) takes the map down with it; the HUD comes back with the small map.
        if (FullMap) FullMap.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        var image = CityMap.Image;
        if (image is not null && (Input.GetKeyDown(toggleKey) || Input.GetKeyDown(padToggleKey))) ToggleFullMap();
        Refresh();
    }

    /// <summary>Brings both maps in line with the registered city, the player and the markers now.</summary>
    public void Refresh()
    {
        var image = CityMap.Image;
        if (image is null)
        {
            SetActive(Minimap, false);
            SetActive(FullMap, false);
            _shownVersion = -1;
            return;
        }
        // Compares the count, not the image: registering the same layout again can keep the image
        // but still raises the version.
        if (_shownVersion != CityMap.Version) ShowCity(image);
        SetActive(Minimap, !FullMapOpen);

        var player = FindPlayer();
        // While no player is found, the arrow stands in the middle of the city, facing north.
        Vector3 pos = player ? player!.position : new Vector3((image.MinX + image.MaxX) / 2f, 0f, (image.MinZ + image.MaxZ) / 2f);
        float yaw = player ? Yaw(player!) : 0f;
        if (FullMapOpen) UpdateFull(image, pos, yaw);
        else UpdateSmall(image, pos, yaw);
    }

    Transform? FindPlayer()
    {
        var p = CityMap.Player;
        if (p && p!.IsAlive) return p;
        // A player rebuilt after registration (a restart) is found again, but not searched for every frame.
        if (Time.frameCount - _playerSearchFrame < 30) return null;
        // Noted before the search, so a failed one also waits: after a search at frame 100 the
        // next comes at frame 130, with null returned in between.
        _playerSearchFrame = Time.frameCount;
        var found = GameObject.FindWithTag(PlayerKit.PlayerTag);
        // Stored in CityMap so later frames take the early return above instead of searching.
        if (found) CityMap.Player = found!.transform;
        return found ? found!.transform : null;
    }

    void ShowCity(MinimapImage image)
    {
        _shownVersion = CityMap.Version;
        var mapImage = Map.GetComponent<Image>()!;
        mapImage.sprite = image.Sprite;
        mapImage.color = Color.white;
        // At the default 260 m across, a metre is 200 / 260 ≈ 0.77 units, so a city 1000 m wide
        // makes a map about 769 units wide, of which the view shows a part.
        Map.sizeDelta = new Vector2(image.Width, image.Depth) * UnitsPerMetre;

        var full = FullMapImage.GetComponent<Image>()!;
        full.sprite = image.Sprite;
        full.color = Color.white;
        // The smaller ratio fits both sides: a 1000 m square gives min(1.56, 0.82) = 0.82 units a
        // metre, so 820 × 820.
        float scale = MathF.Min(FullMapArea.x / image.Width, FullMapArea.y / image.Depth);
        FullMapImage.sizeDelta = new Vector2(image.Width, image.Depth) * scale;
        BuildLandmarkLabels(image, scale);
    }

    void UpdateSmall(MinimapImage image, Vector3 pos, float yaw)
    {
        // The map turns under a fixed arrow: the player's heading is always up.
        var uv = image.WorldToUv(pos);
        // The pivot is both the point the map turns about and the point anchoredPosition places,
        // so putting it at the player's uv keeps the player in the centre of the view at any
        // heading.
        if (Map.pivot != uv) Map.pivot = uv;
        Map.anchoredPosition = Vector2.zero;
        // A positive z turn is counter-clockwise on screen, so facing east (yaw 90) brings the
        // map's east side to the top.
        var turn = Quaternion.Euler(0f, 0f, yaw);
        Map.localRotation = turn;
        Arrow.localRotation = Quaternion.identity;

        float rad = yaw * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var half = View.rect.size * 0.5f;
        float rim = MathF.Min(Minimap.rect.width, Minimap.rect.height) * 0.5f - 2f;
        // Straight up, turned by the same yaw: at 90 the letter sits at (-rim, 0), on the left.
        North.anchoredPosition = new Vector2(-rim * sin, rim * cos);

        var entries = MinimapMarkers.All;
        float upm = UnitsPerMetre;
        int used = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var d = new Vector2(e.Target.position.x - pos.x, e.Target.position.z - pos.z) * upm;
            // The icons are not children of Map, so they stay upright and their offset is turned
            // by hand to match it: at yaw 90 a marker 10 units east goes from (10, 0) to (0, 10),
            // straight ahead.
            var p = new Vector2(d.x * cos - d.y * sin, d.x * sin + d.y * cos);
            // The marker's distance as a share of the view's half size, on the worse axis; above 1
            // its centre is outside.
            float edge = MathF.Max(MathF.Abs(p.x) / half.x, MathF.Abs(p.y) / half.y);
            if (edge > 1f)
            {
                // The objective clings to the rim so the way to it always shows; the others leave the view.
                if (e.Kind != MarkerKind.Objective) continue;
                float inset = 0.9f;
                // Shrinks the offset along its own direction until the worse axis is at 90% of the
                // half size: with half 100, (150, 50) has edge 1.5 and becomes (90, 30).
                p /= edge / inset;
            }
            Place(Marker(_markers, MarkerLayer, used++), e.Kind, p);
        }
        // Icons past the count are left from a frame with more markers.
        HideFrom(_markers, used);
    }

    void UpdateFull(MinimapImage image, Vector3 pos, float yaw)
    {
        var size = FullMapImage.sizeDelta;
        FullArrow.anchoredPosition = UvToFull(image.WorldToUv(pos), size);
        // North up: here the arrow turns, clockwise as the player turns right.
        FullArrow.localRotation = Quaternion.Euler(0f, 0f, -yaw);
        var entries = MinimapMarkers.All;
        int used = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // No marker is skipped here; a target beyond the image gets a uv outside 0 to 1 and
            // lands outside the picture.
            Place(Marker(_fullMarkers, FullMarkerLayer, used++), e.Kind, UvToFull(image.WorldToUv(e.Target.position), size));
        }
        HideFrom(_fullMarkers, used);
    }

    /// <summary>
    /// Offset from the picture's centre, where the full map's children are anchored: uv (0.75, 0.5)
    /// on a picture 1000 units wide gives (250, 0).
    /// </summary>
    static Vector2 UvToFull(Vector2 uv, Vector2 size) => new((uv.x - 0.5f) * size.x, (uv.y - 0.5f) * size.y);

    /// <summary>
    /// Sets all that varies between markers, because a pooled icon may have stood for another kind
    /// last frame.
    /// </summary>
    void Place(Image marker, MarkerKind kind, Vector2 at)
    {
        if (!marker.gameObject.activeSelf) marker.gameObject.SetActive(true);
        // Police swap colour every quarter second on unscaled time, so the blink does not depend
        // on the game's time scale.
        var c = MinimapPalette.MarkerColour(kind);
        // Police blink blue and red.
        if (kind == MarkerKind.Police && ((int)(Time.unscaledTime * 4f) & 1) == 1) c = new Color(1f, 0.25f, 0.2f);
        marker.color = c;
        float s = kind == MarkerKind.Objective ? ObjectiveSize : MarkerSize;
        var rt = marker.rectTransform;
        if (rt.sizeDelta.x != s) rt.sizeDelta = new Vector2(s, s);
        rt.anchoredPosition = at;
    }

    static Image Marker(List<Image> pool, RectTransform layer, int index)
    {
        while (pool.Count <= index)
        {
            var img = NewImage("Marker" + pool.Count, layer, UiIcons.Circle, Color.white);
            img.raycastTarget = false;
            var rt = img.rectTransform;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = new Vector2(MarkerSize, MarkerSize);
            var ring = img.gameObject.AddComponent<Outline>();
            ring.effectColor = new Color(0.05f, 0.06f, 0.09f, 0.9f);
            ring.effectDistance = new Vector2(2f, -2f);
            pool.Add(img);
        }
        return pool[index];
    }

    static void HideFrom(List<Image> pool, int used)
    {
        for (int i = used; i < pool.Count; i++)
            if (pool[i].gameObject.activeSelf) pool[i].gameObject.SetActive(false);
    }

    void BuildLandmarkLabels(MinimapImage image, float scale)
    {
        // Destroy takes effect only at the end of the frame, so this loop must finish before the
        // first new label is added, or it would remove that too.
        for (int i = LandmarkLayer.childCount - 1; i >= 0; i--) Destroy(LandmarkLayer.GetChild(i).gameObject);
        var size = new Vector2(image.Width, image.Depth) * scale;
        foreach (var m in image.Layout.Landmarks)
        {
            var at = UvToFull(image.WorldToUv(m.Position), size);
            var dot = NewImage(m.Name, LandmarkLayer, UiIcons.Circle, MinimapPalette.Landmark);
            dot.raycastTarget = false;
            var drt = dot.rectTransform;
            drt.anchorMin = drt.anchorMax = drt.pivot = new Vector2(0.5f, 0.5f);
            drt.sizeDelta = new Vector2(14f, 14f);
            drt.anchoredPosition = at;
            var label = NewText("Label", dot.transform, string.IsNullOrEmpty(m.Name) ? m.Kind.ToString() : m.Name, 22, TextAnchor.MiddleCenter);
            var lrt = label.rectTransform;
            lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 0f);
            lrt.pivot = new Vector2(0.5f, 1f);
            lrt.anchoredPosition = new Vector2(0f, -4f);
            lrt.sizeDelta = new Vector2(320f, 30f);
        }
    }

    static void SetActive(RectTransform? rt, bool on)
    {
        // Passes over null or destroyed rects, and writes only on a change because Refresh calls
        // this every frame.
        if (rt && rt!.gameObject.activeSelf != on) rt.gameObject.SetActive(on);
    }

    // ---- building -------------------------------------------------------------------

    /// <summary>
    /// Builds the map under <paramref name="hud"/> (a full-screen rectangle): the minimap in the
    /// bottom-left corner, lifted by <paramref name="bottom"/> units, and the full map, hidden.
    /// </summary>
    public static MinimapView Build(RectTransform hud, float left = 40f, float bottom = 40f)
    {
        var root = NewRect("MinimapHud", hud);
        Stretch(root, 0f);
        var view = root.gameObject.AddComponent<MinimapView>();

        var mini = NewRect("Minimap", root);
        mini.anchorMin = mini.anchorMax = mini.pivot = Vector2.zero;
        mini.anchoredPosition = new Vector2(left, bottom);
        mini.sizeDelta = new Vector2(MinimapSize, MinimapSize);
        view.Minimap = mini;

        view.Border = NewImage("Border", mini, UiIcons.RoundedPanel, new Color(0.06f, 0.07f, 0.10f, 0.92f));
        view.Border.type = Image.Type.Sliced;
        view.Border.pixelsPerUnitMultiplier = 2.5f;
        view.Border.raycastTarget = false;
        Stretch(view.Border.rectTransform, -7f);
        view.Inner = NewImage("Inner", mini, UiIcons.White, new Color(0.20f, 0.24f, 0.22f, 1f));
        view.Inner.raycastTarget = false;
        Stretch(view.Inner.rectTransform, 0f);

        var viewImg = NewImage("View", mini, UiIcons.White, new Color(0f, 0f, 0f, 0f));
        view.View = viewImg.rectTransform;
        Stretch(view.View, 3f);
        // Clips the turning map and the markers to the view; North is a child of the minimap
        // instead, so it can sit on the rim uncut.
        view.View.gameObject.AddComponent<RectMask2D>();
        view.ZoomButton = viewImg.gameObject.AddComponent<Button>();
        view.ZoomButton.transition = Selectable.Transition.None;

        var map = NewImage("Map", view.View, UiIcons.White, new Color(0f, 0f, 0f, 0f));
        map.raycastTarget = false;
        view.Map = map.rectTransform;
        // Only the anchors are set, as UpdateSmall moves the pivot with the player.
        view.Map.anchorMin = view.Map.anchorMax = new Vector2(0.5f, 0.5f);
        view.MarkerLayer = NewRect("Markers", view.View);
        Stretch(view.MarkerLayer, 0f);
        view.Arrow = ArrowImage("Arrow", view.View);

        var north = NewText("North", mini, "<b>N</b>", 22, TextAnchor.MiddleCenter);
        north.color = new Color(1f, 0.45f, 0.35f);
        view.North = north.rectTransform;
        view.North.anchorMin = view.North.anchorMax = view.North.pivot = new Vector2(0.5f, 0.5f);
        view.North.sizeDelta = new Vector2(30f, 30f);

        BuildFullMap(view, root);
        // Must come after the parts are made: with a city already registered, the Refresh inside
        // uses the maps, layers and arrows.
        view.CloseFullMap();
        mini.gameObject.SetActive(false);
        return view;
    }

    static void BuildFullMap(MinimapView view, RectTransform root)
    {
        var full = NewRect("FullMap", root);
        Stretch(full, 0f);
        view.FullMap = full;
        // Opaque: the HUD under it (bars, task line) would otherwise show through the title.
        var shade = NewImage("Shade", full, UiIcons.White, new Color(0.02f, 0.03f, 0.05f, 1f));
        Stretch(shade.rectTransform, 0f);

        var frame = NewImage("Frame", full, UiIcons.RoundedPanel, new Color(0.06f, 0.07f, 0.10f, 0.95f));
        frame.type = Image.Type.Sliced;
        frame.raycastTarget = false;
        var frt = frame.rectTransform;
        frt.anchorMin = frt.anchorMax = frt.pivot = new Vector2(0.5f, 0.5f);
        frt.anchoredPosition = new Vector2(0f, -10f);
        frt.sizeDelta = FullMapArea + new Vector2(40f, 40f);

        var img = NewImage("Map", frt, UiIcons.White, new Color(0f, 0f, 0f, 0f));
        img.raycastTarget = false;
        view.FullMapImage = img.rectTransform;
        view.FullMapImage.anchorMin = view.FullMapImage.anchorMax = view.FullMapImage.pivot = new Vector2(0.5f, 0.5f);
        // Made in drawing order: landmarks lowest, then markers, then the player's arrow on top.
        view.LandmarkLayer = NewRect("Landmarks", view.FullMapImage);
        Centred(view.LandmarkLayer);
        view.FullMarkerLayer = NewRect("Markers", view.FullMapImage);
        Centred(view.FullMarkerLayer);
        view.FullArrow = ArrowImage("Arrow", view.FullMapImage);

        var title = NewText("Title", full, "<b>CITY MAP</b>", 44, TextAnchor.MiddleLeft);
        var trt = title.rectTransform;
        trt.anchorMin = trt.anchorMax = trt.pivot = new Vector2(0f, 1f);
        trt.anchoredPosition = new Vector2(60f, -40f);
        trt.sizeDelta = new Vector2(600f, 60f);
        // At the top: the bottom edge belongs to the banner.
        var hint = NewText("Hint", full, "M / Esc  close", 28, TextAnchor.MiddleRight);
        hint.color = new Color(0.75f, 0.80f, 0.88f);
        var hrt = hint.rectTransform;
        hrt.anchorMin = hrt.anchorMax = hrt.pivot = new Vector2(1f, 1f);
        hrt.anchoredPosition = new Vector2(-160f, -50f);
        hrt.sizeDelta = new Vector2(500f, 40f);

        var close = NewImage("CloseButton", full, UiIcons.Circle, new Color(0.82f, 0.26f, 0.24f));
        var crt = close.rectTransform;
        crt.anchorMin = crt.anchorMax = crt.pivot = new Vector2(1f, 1f);
        crt.anchoredPosition = new Vector2(-40f, -30f);
        crt.sizeDelta = new Vector2(90f, 90f);
        var x = NewImage("Icon", crt, UiIcons.Close, Color.white);
        x.raycastTarget = false;
        Stretch(x.rectTransform, 22f);
        view.CloseButton = close.gameObject.AddComponent<Button>();
        view.CloseButton.onClick.AddListener(view.CloseFullMap);
    }

    /// <summary>
    /// The sprite points up, so no rotation means straight ahead on the small map and north on the
    /// full one.
    /// </summary>
    static RectTransform ArrowImage(string name, RectTransform parent)
    {
        var a = NewImage(name, parent, MinimapSprites.Arrow, Color.white);
        a.raycastTarget = false;
        var rt = a.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(ArrowSize, ArrowSize);
        return rt;
    }

    /// <summary>
    /// A zero-size rect at the parent's centre, so children anchored to it are placed from there,
    /// as UvToFull expects.
    /// </summary>
    static void Centred(RectTransform rt)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = Vector2.zero;
    }

    static RectTransform NewRect(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // With false the local values are kept, so the rect follows its parent's position and
        // scale instead of holding its place in the world.
        rt.SetParent(parent, false);
        return rt;
    }

    static Image NewImage(string name, Transform parent, Sprite sprite, Color colour)
    {
        var img = NewRect(name, parent).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = colour;
        return img;
    }

    static Text NewText(string name, Transform parent, string text, int size, TextAnchor alignment)
    {
        var t = NewRect(name, parent).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = Color.white;
        t.alignment = alignment;
        t.raycastTarget = false;
        t.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);
        return t;
    }

    static void Stretch(RectTransform rt, float inset) => rt.StretchInParent(inset);
}
