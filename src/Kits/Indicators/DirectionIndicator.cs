namespace Ironyard.Kits.Indicators;

/// <summary>
/// A screen-space waypoint: a badge over the target while it is on screen, with its arrow
/// pointing down at it; on the screen border in the target's direction, the arrow turned toward
/// it, while it is off screen or behind the camera. The label gives the distance from the player
/// (the camera when there is none) in metres. It shows and hides with the animations
/// <see cref="ShowAnimation"/> and <see cref="HideAnimation"/> (fade and scale).
/// Lives under a full-screen rectangle of a screen-overlay canvas, anchored at its bottom-left.
/// </summary>
public class DirectionIndicator : Component
{
    public const string ShowAnimation = "ShowDiractionIndicator", HideAnimation = "HideDiractionIndicator";
    public const float BadgeSize = 84f, ArrowSize = 46f, ArrowRadius = 62f;

    public Transform? Target;
    public Transform? Player;
    public Camera? PlayerCamera;
    /// <summary>The point looked at, above the target's origin (a head, a door).</summary>
    public Vector3 TargetOffset = new(0f, 1.2f, 0f);
    /// <summary>Distance kept from the screen edge, in canvas units.</summary>
    public float ScreenMargin = 100f;
    /// <summary>How far above the target point the badge floats while on screen, in canvas units.</summary>
    public float OnScreenLift = 70f;
    public float AnimationSeconds = 0.25f;

    public RectTransform? ArrowPivot;
    public Image? Badge;
    public Text? DistanceLabel;
    public CanvasGroup? Group;

    public event Action<DirectionIndicator>? Destroyed;

    public string CurrentAnimation { get; private set; } = "";
    /// <summary>Shown, or showing: false once a hide has started.</summary>
    public bool IsShown { get; private set; }
    public IndicatorPose Pose { get; private set; }
    public float Distance { get; private set; }
    float _animT = 1f;

    /// <summary>Points the indicator at <paramref name="target"/> for <paramref name="player"/> seen through <paramref name="camera"/>, and shows it.</summary>
    public void Initialize(Transform target, Transform? player, Camera? camera)
    {
        Target = target;
        Player = player;
        PlayerCamera = camera;
        Show();
    }

    public void Show()
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        Play(ShowAnimation);
        Place();
    }

    public void Hide() => Play(HideAnimation);

    void Play(string animation)
    {
        bool showing = animation == ShowAnimation;
        if (IsShown == showing && CurrentAnimation == animation) return;
        // A reversal starts from where the other animation got to.
        _animT = CurrentAnimation.Length == 0 ? 0f : 1f - _animT;
        CurrentAnimation = animation;
        IsShown = showing;
        Animate(0f);
    }

    protected override void LateUpdate()
    {
        Animate(Time.unscaledDeltaTime);
        Place();
    }

    void Animate(float dt)
    {
        _animT = AnimationSeconds > 0f ? Math.Min(1f, _animT + dt / AnimationSeconds) : 1f;
        float k = IsShown ? Ease(_animT) : 1f - Ease(_animT);
        if (Group) Group!.alpha = k;
        float s = 0.6f + 0.4f * k;
        transform.localScale = new Vector3(s, s, 1f);
    }

    static float Ease(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>Puts the indicator where its target is now; hides it (without animation) while it has no live target or camera.</summary>
    public void Place()
    {
        var cam = PlayerCamera && PlayerCamera!.isActiveAndEnabled ? PlayerCamera : Camera.main;
        if (Target is not null && !Target.IsAlive)
        {
            // The target went with its scene: so does its indicator.
            if (Group) Group!.alpha = 0f;
            Destroy(gameObject);
            return;
        }
        if (Target is null || cam is null)
        {
            if (Group) Group!.alpha = 0f;
            return;
        }
        var point = Target.position + TargetOffset;
        float scale = CanvasScale();
        var pose = IndicatorPlacement.Compute(cam, point, ScreenMargin * scale);
        Pose = pose;
        var from = Player && Player!.IsAlive ? Player.position : cam.transform.position;
        Distance = Vector3.Distance(from, Target.position);

        var rt = (RectTransform)transform;
        var pos = pose.Position / scale;
        if (pose.OnScreen) pos += new Vector2(0f, OnScreenLift);
        rt.anchoredPosition = pos;
        if (ArrowPivot) ArrowPivot!.localRotation = Quaternion.Euler(0f, 0f, pose.ArrowAngle);
        if (DistanceLabel)
        {
            var text = IndicatorPlacement.FormatDistance(Distance);
            if (DistanceLabel!.text != text) DistanceLabel.text = text;
            // The label keeps clear of the arrow: over the badge while the arrow points down, else under it.
            var lrt = DistanceLabel.rectTransform;
            float y = MathF.Sin(pose.ArrowAngle * Mathf.Deg2Rad) < -0.3f ? BadgeSize * 0.5f + 30f : -(BadgeSize * 0.5f + 30f);
            if (lrt.anchoredPosition.y != y) lrt.anchoredPosition = new Vector2(0f, y);
        }
    }

    float CanvasScale()
    {
        var canvas = GetComponentInParent<Canvas>();
        float s = canvas is not null ? canvas.rootCanvas.scaleFactor : 1f;
        return s > 0f ? s : 1f;
    }

    protected override void OnDestroy() => Destroyed?.Invoke(this);

    // ---- building ------------------------------------------------------------------

    public static readonly Color WaypointColour = new(1f, 0.78f, 0.18f);

    /// <summary>Builds an indicator on <paramref name="root"/> (which gets a rectangle), tinted <paramref name="colour"/>.</summary>
    public static DirectionIndicator Build(GameObject root, Color colour)
    {
        var rt = root.GetComponent<RectTransform>() ?? (RectTransform)root.AddComponent(typeof(RectTransform));
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(BadgeSize, BadgeSize);
        var group = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
        group.interactable = false;
        group.blocksRaycasts = false;

        var ring = NewImage("Ring", rt, UiIcons.Circle, new Color(0.05f, 0.06f, 0.09f, 0.78f));
        Centre(ring.rectTransform, BadgeSize);
        var badge = NewImage("Badge", rt, UiIcons.Circle, colour);
        Centre(badge.rectTransform, BadgeSize - 22f);
        var dot = NewImage("Dot", badge.rectTransform, UiIcons.Circle, new Color(0.10f, 0.10f, 0.12f, 0.9f));
        Centre(dot.rectTransform, 20f);

        var pivot = NewRect("ArrowPivot", rt);
        Centre(pivot, 0f);
        var arrow = NewImage("Arrow", pivot, UiIcons.Arrow, colour);
        var art = arrow.rectTransform;
        art.anchorMin = art.anchorMax = art.pivot = new Vector2(0.5f, 0.5f);
        art.anchoredPosition = new Vector2(ArrowRadius, 0f);
        art.sizeDelta = new Vector2(ArrowSize, ArrowSize);
        arrow.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);

        var label = NewRect("Distance", rt).gameObject.AddComponent<Text>();
        label.text = "0 m";
        label.fontSize = 40;
        label.fontStyle = FontStyle.Bold;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);
        var lrt = label.rectTransform;
        lrt.anchorMin = lrt.anchorMax = lrt.pivot = new Vector2(0.5f, 0.5f);
        lrt.sizeDelta = new Vector2(220f, 56f);
        lrt.anchoredPosition = new Vector2(0f, -(BadgeSize * 0.5f + 30f));

        var ind = root.GetComponent<DirectionIndicator>() ?? root.AddComponent<DirectionIndicator>();
        ind.ArrowPivot = pivot;
        ind.Badge = badge;
        ind.DistanceLabel = label;
        ind.Group = group;
        group.alpha = 0f;
        return ind;
    }

    /// <summary>A template for indicators of one kind, built fresh for each copy.</summary>
    public static Prefab Template(string name, Color colour) => new(name, go => Build(go, colour));

    static RectTransform NewRect(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    static Image NewImage(string name, Transform parent, Sprite sprite, Color colour)
    {
        var img = NewRect(name, parent).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = colour;
        img.raycastTarget = false;
        return img;
    }

    static void Centre(RectTransform rt, float size)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.zero;
        rt.sizeDelta = new Vector2(size, size);
    }
}
