using Ironyard.Game.Dialogue;
using Ironyard.Content.Ui;

namespace Ironyard.Content.Dialogue;

/// <summary>
/// The speech boxes over the characters' heads: rounded bubbles with a tail, the speaker's name
/// on top and the line wrapping below, on a canvas of the scene drawn under the HUD.
/// </summary>
public static class SpeechBoxes
{
    public const string CanvasName = "SpeechCanvas";
    /// <summary>Under the interface canvas (order 0): the HUD and popups draw over the bubbles.</summary>
    public const int SortingOrder = -10;
    public const int FontSize = 32;

    static readonly Color NpcPaper = new(0.99f, 0.98f, 0.95f), PlayerPaper = new(0.84f, 0.92f, 1f);
    static readonly Color Ink = new(0.10f, 0.12f, 0.16f);
    static readonly Color NpcName = new(0.80f, 0.42f, 0.05f), PlayerName = new(0.16f, 0.38f, 0.75f);

    /// <summary>The scene's speech canvas, made on first use (it goes with its scene).</summary>
    public static Transform Canvas()
    {
        var found = GameObject.Find(CanvasName);
        if (found && found!.GetComponent<Canvas>() is not null) return found.transform;
        var go = new GameObject(CanvasName, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        go.AddComponent<CanvasScaler>();
        return go.transform;
    }

    /// <summary>A hidden bubble named <paramref name="owner"/> + "Speech" following <paramref name="head"/>; returns the box and its text.</summary>
    public static (GameObject Box, Text Text) Build(string owner, string speaker, Transform head, bool player)
    {
        var root = new GameObject(owner + "Speech", typeof(RectTransform));
        root.SetActive(false);
        var rt = (RectTransform)root.transform;
        rt.SetParent(Canvas(), false);
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(300f, 120f);

        var bubble = root.AddComponent<SpeechBubble>();
        const float tail = 26f;
        bubble.Tail = tail;
        var paper = player ? PlayerPaper : NpcPaper;

        // The tail: a diamond whose upper half hides behind the body, its tip on the anchor.
        var tip = ContentUi.Box("Tail", rt, UiIcons.White, paper);
        var trt = tip.rectTransform;
        trt.anchorMin = trt.anchorMax = trt.pivot = new Vector2(0.5f, 0f);
        trt.sizeDelta = new Vector2(tail * 1.414f, tail * 1.414f);
        trt.anchoredPosition = new Vector2(0f, 0f);
        trt.pivot = new Vector2(0.5f, 0.5f);
        trt.anchoredPosition = new Vector2(0f, tail);
        trt.localRotation = Quaternion.Euler(0f, 0f, 45f);
        tip.raycastTarget = false;

        var body = ContentUi.Box("Body", rt, UiIcons.RoundedPanel, paper);
        body.type = Image.Type.Sliced;
        body.pixelsPerUnitMultiplier = 2f;
        body.raycastTarget = false;
        body.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(3f, -3f);
        var brt = body.rectTransform;
        brt.anchorMin = brt.anchorMax = brt.pivot = new Vector2(0.5f, 0f);
        brt.anchoredPosition = new Vector2(0f, tail);

        var name = ContentUi.Label("Speaker", brt, $"<b>{speaker}</b>", 22, player ? PlayerName : NpcName, TextAnchor.UpperLeft);
        var nrt = name.rectTransform;
        nrt.anchorMin = nrt.anchorMax = nrt.pivot = new Vector2(0f, 1f);
        nrt.anchoredPosition = new Vector2(bubble.Padding, -bubble.Padding * 0.55f);
        nrt.sizeDelta = new Vector2(bubble.MaxWidth - 2f * bubble.Padding, 26f);
        name.horizontalOverflow = HorizontalWrapMode.Overflow;

        var text = ContentUi.Label("DialogText", brt, "", FontSize, Ink, TextAnchor.UpperLeft);
        var lrt = text.rectTransform;
        lrt.anchorMin = lrt.anchorMax = lrt.pivot = new Vector2(0f, 0f);
        lrt.anchoredPosition = new Vector2(bubble.Padding, bubble.Padding);
        lrt.sizeDelta = new Vector2(bubble.MaxWidth - 2f * bubble.Padding, FontSize * 1.2f);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Overflow;

        bubble.Anchor = head;
        bubble.Label = text;
        bubble.Body = brt;
        bubble.Header = 24f;
        return (root, text);
    }
}
