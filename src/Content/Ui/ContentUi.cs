/*
 * Creates images, texts and buttons as new child objects, and lays out rectangles that already
 * exist. Box and Label each make one object under a parent, and MakeButton combines them into a
 * clickable panel with a caption. A new object keeps its default anchors until it goes through
 * Place or Stretch; both overwrite the same five layout values, so the last call wins.
 */
namespace Ironyard.Content.Ui;

/// <summary>Small builders for authoring interface objects by code: panels, labels, buttons, placement.</summary>
public static class ContentUi
{
    public static Image Box(string name, Transform parent, Sprite sprite, Color colour)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = colour;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, int size, Color colour, TextAnchor alignment)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = colour;
        t.alignment = alignment;
        // Clicks pass through the text, so a caption does not block the button beneath it.
        t.raycastTarget = false;
        return t;
    }

    public static Button MakeButton(string name, Transform parent, string caption, Color colour)
    {
        var img = Box(name, parent, UiIcons.RoundedPanel, colour);
        img.type = Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = 2f;
        var label = Label("Text", img.transform, $"<b>{caption}</b>", 30, Color.white, TextAnchor.MiddleCenter);
        Stretch(label.rectTransform, 0f);
        var shadow = label.gameObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(1.5f, -1.5f);
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>Places a rectangle by its top-left corner inside the parent, y measured down from the top.</summary>
    public static void Place(RectTransform rt, float left, float top, float width, float height)
    {
        // With anchors and pivot on one corner, sizeDelta is the plain size. Top is negated
        // because y grows upward: top 30 becomes y -30.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(left, -top);
        rt.sizeDelta = new Vector2(width, height);
    }

    /// <summary>
    /// Leaving out insetY, whose default is NaN, applies insetX to all four sides; an explicit 0
    /// still counts as a value.
    /// </summary>
    public static void Stretch(RectTransform rt, float insetX, float insetY = float.NaN)
    {
        if (float.IsNaN(insetY)) insetY = insetX;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.zero;
        // The anchors span the parent, so sizeDelta is a difference from its size: inset 20 in a
        // parent 600 wide gives -40, hence 560.
        rt.sizeDelta = new Vector2(-2f * insetX, -2f * insetY);
    }

    /// <summary>Stacks the children top to bottom, each as wide as the column and as tall as it asks.</summary>
    public static VerticalLayoutGroup Column(Component node, float spacing)
    {
        var column = node.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = spacing;
        column.childControlWidth = column.childControlHeight = true;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;
        return column;
    }
}
