/*
 * Builds a small screen overlay in code: Create makes a canvas object holding a backdrop and a
 * text, places both from one pixel rectangle and returns the component. Update then keeps the
 * canvas scale in step with the window height. The caller owns the returned object and has to
 * destroy it.
 */
namespace Ironyard.Game.Vehicles;

/// <summary>
/// A one-line help text in window pixels from the top-left corner, the way a debug overlay
/// places it; the pixels grow with tall windows so the line stays readable.
/// </summary>
public class DriverHelpLine : Component
{
    public Text? label;
    CanvasScaler? _scaler;

    public static DriverHelpLine Create(Transform owner, string text, Rect rect)
    {
        var go = new GameObject("HelpLine", typeof(RectTransform));
        go.transform.SetParent(owner, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 5;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        var help = go.AddComponent<DriverHelpLine>();
        help._scaler = scaler;

        // Created before the text, so as the earlier sibling it is drawn behind it.
        var back = new GameObject("Backdrop", typeof(RectTransform));
        back.transform.SetParent(go.transform, false);
        var img = back.AddComponent<Image>();
        img.color = new Color(0.05f, 0.07f, 0.10f, 0.55f);
        img.raycastTarget = false;

        var textGo = new GameObject("Text", typeof(RectTransform));
        textGo.transform.SetParent(go.transform, false);
        var label = textGo.AddComponent<Text>();
        label.text = text;
        label.fontSize = 15;
        label.color = new Color(1f, 0.97f, 0.88f);
        label.alignment = TextAnchor.MiddleLeft;
        label.raycastTarget = false;
        textGo.AddComponent<Shadow>().effectDistance = new Vector2(1f, -1f);
        help.label = label;

        PlaceTopLeft(label.rectTransform, rect.x, rect.y, rect.width, rect.height);
        // The backdrop hugs the words, not the whole authored width.
        float width = Math.Min(rect.width, label.preferredWidth + 12f);
        // Needs the label's text and font size set first, as the width comes from them. Starting 6
        // pixels further left and adding 12 leaves 6 on either side, unless rect.width caps it.
        PlaceTopLeft(img.rectTransform, rect.x - 6f, rect.y - 2f, width, rect.height + 4f);
        return help;
    }

    static void PlaceTopLeft(RectTransform rt, float x, float y, float w, float h)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        // Interface y grows upward, so a distance down from the top edge is negated.
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(w, h);
    }

    protected override void Update()
    {
        // A height of 1080 gives 1.5; at 720 or below the scale stays 1.
        if (_scaler) _scaler!.scaleFactor = Math.Max(1f, Screen.height / 720f);
    }
}
