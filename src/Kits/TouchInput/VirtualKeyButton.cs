namespace Ironyard.Kits.TouchInput;

/// <summary>
/// An on-screen control that holds a virtual key while the pointer holds it down, so code that
/// reads <c>Input.GetKey(key)</c> sees it like a keyboard key. Let go when the pointer is lifted,
/// when the control is hidden or disabled, and when it is destroyed: a key is never left stuck.
/// </summary>
public class VirtualKeyButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public KeyCode Key = KeyCode.None;
    /// <summary>Tint while held, so the player sees the press.</summary>
    public Color PressedTint = new(1f, 1f, 1f, 1f);

    Graphic? _graphic;
    Color _normal;
    KeyCode _held = KeyCode.None;

    public bool IsHeld => _held != KeyCode.None;

    protected override void Awake()
    {
        _graphic = GetComponent<Graphic>();
        if (_graphic is not null) _normal = _graphic.color;
    }

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void Press()
    {
        if (IsHeld || Key == KeyCode.None) return;
        _held = Key;
        VirtualKeyHolds.Hold(_held);
        if (_graphic is not null) _graphic.color = PressedTint;
    }

    public void Release()
    {
        if (!IsHeld) return;
        VirtualKeyHolds.Let(_held);
        _held = KeyCode.None;
        if (_graphic is not null) _graphic.color = _normal;
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    /// <summary>A round button labelled <paramref name="label"/> that holds <paramref name="key"/>, under <paramref name="parent"/>.</summary>
    public static VirtualKeyButton Build(Transform parent, string name, KeyCode key, string label, Vector2 anchoredPosition, float size = 120f)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(size, size);
        rt.anchoredPosition = anchoredPosition;
        var img = go.AddComponent<Image>();
        img.sprite = UiIcons.Circle;
        img.color = new Color(0.08f, 0.09f, 0.12f, 0.6f);
        var textGo = new GameObject("Label", typeof(RectTransform));
        var trt = (RectTransform)textGo.transform;
        trt.SetParent(rt, false);
        trt.StretchInParent(0f);
        var text = textGo.AddComponent<Text>();
        text.text = label;
        // A sign (an arrow) big; words smaller, so the longest line fits inside the circle.
        int longest = 0;
        foreach (var line in label.Split('\n')) longest = Math.Max(longest, line.Length);
        text.fontSize = (int)(size * (longest <= 3 ? 0.3f : longest <= 5 ? 0.22f : 0.17f));
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        var button = go.AddComponent<VirtualKeyButton>();
        button.Key = key;
        button.PressedTint = new Color(0.95f, 0.62f, 0.15f, 0.85f);
        return button;
    }
}
