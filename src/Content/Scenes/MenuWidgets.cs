/*
 * Assembles menu screens and popups in code as trees of RectTransforms, images, labels and
 * buttons. The small builders add one element under the parent they are given; TextButton and
 * IconButton combine them, and MenuScreen and PopupPanel combine those into a root the caller
 * fills further. The class keeps no state besides its palette, so the scene tree is the result.
 * Names matter because children are looked up by path, and creation order matters because later
 * siblings are drawn over earlier ones.
 */
using Ironyard.Content.Ui;
namespace Ironyard.Content.Scenes;

/// <summary>
/// Building blocks of the menu interface on the 1920×1080 reference canvas: rounded panels,
/// labelled and icon buttons, placement by the top-left corner. Paths from the canvas
/// ("MainMenu/PlayButton") are what automation scripts click.
/// </summary>
public static class MenuWidgets
{
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.11f, 1f);
    public static readonly Color PanelColour = new(0.10f, 0.13f, 0.19f, 0.97f);
    public static readonly Color CardColour = new(0.16f, 0.20f, 0.28f, 1f);
    /// <summary>
    /// With an alpha of 0.62 the shade still lets 38 percent of the screen behind a popup show
    /// through.
    /// </summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color Ink = new(0.95f, 0.96f, 0.98f);
    public static readonly Color Muted = new(0.64f, 0.70f, 0.79f);
    public static readonly Color Accent = new(0.96f, 0.62f, 0.07f);
    public static readonly Color Blue = new(0.22f, 0.48f, 0.86f);
    public static readonly Color Green = new(0.20f, 0.66f, 0.36f);
    public static readonly Color Red = new(0.82f, 0.26f, 0.24f);
    public static readonly Color Grey = new(0.36f, 0.40f, 0.48f);
    public static readonly Color Gold = new(1f, 0.80f, 0.22f);

    public static RectTransform Node(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // Passing false keeps the fresh local position and scale, so the node takes on the
        // parent's canvas scale instead of being adjusted to hold its world placement.
        rt.SetParent(parent, false);
        return rt;
    }

    public static Image Box(string name, Transform parent, Sprite sprite, Color colour) => ContentUi.Box(name, parent, sprite, colour);

    /// <summary>A rounded, sliced panel.</summary>
    public static Image Panel(string name, Transform parent, Color colour, float roundness = 1.5f)
    {
        var img = Box(name, parent, UiIcons.RoundedPanel, colour);
        img.type = Image.Type.Sliced;
        // The sliced border is divided by this multiplier, so a larger roundness gives smaller
        // corners: buttons at 2 have tighter corners than popup panels at 1.2.
        img.pixelsPerUnitMultiplier = roundness;
        return img;
    }

    public static Image Icon(string name, Transform parent, Sprite sprite, Color colour)
    {
        var img = Box(name, parent, sprite, colour);
        img.preserveAspect = true;
        // Icons take no pointer hits, so a click on one reaches the button image behind it.
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, int size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        ContentUi.Label(name, parent, text, size, colour, alignment);

    /// <summary>A rounded button with a bold caption (child "Text") and an optional icon on its left (child "Icon").</summary>
    public static Button TextButton(string name, Transform parent, string caption, Color colour, int size = 40, Sprite? icon = null)
    {
        var img = Panel(name, parent, colour, 2f);
        var label = Label("Text", img.transform, $"<b>{caption}</b>", size, Color.white);
        Stretch(label.rectTransform, 0f);
        if (icon is not null)
        {
            var ic = Icon("Icon", img.transform, icon, Color.white);
            var irt = ic.rectTransform;
            irt.anchorMin = irt.anchorMax = irt.pivot = new Vector2(0f, 0.5f);
            irt.anchoredPosition = new Vector2(22f, 0f);
            irt.sizeDelta = new Vector2(size * 1.3f, size * 1.3f);
            // The caption gives up the icon's strip on the left and is centred in the rest. At
            // size 40 the icon is 52 units square and the caption area starts 72 units in.
            label.rectTransform.offsetMin = new Vector2(size * 1.3f + 20f, 0f);
        }
        var shadow = label.gameObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(2f, -2f);
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>A round button holding one icon.</summary>
    public static Button IconButton(string name, Transform parent, Sprite icon, Color colour, float size = 96f)
    {
        var disc = Box(name, parent, UiIcons.Circle, colour);
        disc.rectTransform.sizeDelta = new Vector2(size, size);
        var ic = Icon("Icon", disc.transform, icon, Color.white);
        // The inset scales with the disc: at the default size of 96 it is about 21 units, which
        // leaves the icon about 54 of width.
        Stretch(ic.rectTransform, size * 0.22f);
        return disc.gameObject.AddComponent<Button>();
    }

    /// <summary>Places a rectangle by its top-left corner inside the parent, y measured down from the top.</summary>
    public static void Place(RectTransform rt, float left, float top, float width, float height) => ContentUi.Place(rt, left, top, width, height);

    /// <summary>Places a rectangle by its centre, relative to the parent's centre (y up).</summary>
    public static void Centre(RectTransform rt, float x, float y, float width, float height)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
    }

    public static void Stretch(RectTransform rt, float insetX, float insetY = float.NaN) => ContentUi.Stretch(rt, insetX, insetY);

    /// <summary>A full-screen menu with its backdrop, a title and, unless it is the start screen, a Back arrow.</summary>
    public static RectTransform MenuScreen(string name, Transform canvas, string title, Action? back)
    {
        var root = Node(name, canvas);
        Stretch(root, 0f);
        var bg = Box("Backdrop", root, UiIcons.White, Backdrop);
        Stretch(bg.rectTransform, 0f);
        // Two soft discs give the flat backdrop some depth.
        var glow = Icon("Glow", root, UiIcons.Circle, new Color(0.20f, 0.32f, 0.55f, 0.18f));
        Centre(glow.rectTransform, 620f, -260f, 1300f, 1300f);
        var glow2 = Icon("Glow2", root, UiIcons.Circle, new Color(0.96f, 0.62f, 0.07f, 0.07f));
        Centre(glow2.rectTransform, -760f, 420f, 900f, 900f);
        if (title.Length > 0)
        {
            var t = Label("Title", root, $"<b>{title}</b>", 64, Ink);
            Place(t.rectTransform, 0f, 150f, 1920f, 90f);
            // The anchors are then spread across the parent's full width, so the title stays
            // centred on canvases wider or narrower than 1920. sizeDelta now means the difference
            // from the parent's width, hence 0 in place of 1920.
            t.rectTransform.anchorMin = new Vector2(0f, 1f);
            t.rectTransform.anchorMax = new Vector2(1f, 1f);
            t.rectTransform.sizeDelta = new Vector2(0f, 90f);
            t.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(3f, -3f);
        }
        if (back is not null)
        {
            var b = IconButton("BackButton", root, UiIcons.Arrow, Grey, 100f);
            // The arrow sprite is turned half round to point back. The look-up depends on
            // IconButton naming its child Icon.
            b.transform.Find("Icon")!.localRotation = Quaternion.Euler(0f, 0f, 180f);
            Place((RectTransform)b.transform, 40f, 140f, 100f, 100f);
            b.onClick.AddListener(back);
        }
        return root;
    }

    /// <summary>A popup: a dimmed full-screen shade with a centred rounded panel, a title and a close control.</summary>
    public static RectTransform PopupPanel(string name, Transform parent, string title, float width, float height, bool closeButton, out RectTransform body)
    {
        var root = Node(name, parent);
        Stretch(root, 0f);
        var shade = Box("Shade", root, UiIcons.White, Dim);
        Stretch(shade.rectTransform, 0f);
        var panel = Panel("Panel", root, PanelColour, 1.2f);
        Centre(panel.rectTransform, 0f, 0f, width, height);
        // The body is the whole panel, header included, so content placed from its top-left corner
        // has to start below the 110 units the header takes.
        body = panel.rectTransform;
        var header = Panel("Header", panel.transform, Accent, 1.2f);
        Place(header.rectTransform, 0f, 0f, width, 110f);
        var t = Label("Title", header.transform, $"<b>{title}</b>", 52, Color.white);
        Stretch(t.rectTransform, 0f);
        t.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);
        if (closeButton)
        {
            // No click handler is added here; the caller finds the control under Panel/CloseButton
            // and attaches its own. Being created after the header, it is drawn over it.
            var c = IconButton("CloseButton", panel.transform, UiIcons.Close, Red, 84f);
            var crt = (RectTransform)c.transform;
            // Pinned to the panel's top-right corner and pushed 24 units out both ways, so 60 of
            // the disc's 84 units stay inside.
            crt.anchorMin = crt.anchorMax = crt.pivot = new Vector2(1f, 1f);
            crt.anchoredPosition = new Vector2(24f, 24f);
        }
        return root;
    }
}
