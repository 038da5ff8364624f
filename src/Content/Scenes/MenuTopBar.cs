/*
 * Builds the strip along the top of the canvas with a pill each for coins and gems, then lets the
 * advertisement buttons add theirs. Balances start at "0" and are not updated here; other code has
 * to find the texts by their object names.
 */
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Scenes;

/// <summary>The bar above the menus with the coin and gem balances ("TopBar/Coins/CoinText", "TopBar/Gems/GemText").</summary>
public static class MenuTopBar
{
    public static RectTransform Build(Transform canvas)
    {
        var bar = Node("TopBar", canvas);
        // Both anchors lie on the top edge and span its whole width, so the zero width in
        // sizeDelta means as wide as the canvas. With the pivot at the top, the 120 of height
        // hangs downwards.
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = new Vector2(1f, 1f);
        bar.pivot = new Vector2(0.5f, 1f);
        bar.anchoredPosition = Vector2.zero;
        bar.sizeDelta = new Vector2(0f, 120f);
        var strip = Box("Strip", bar, UiIcons.White, new Color(0.02f, 0.03f, 0.05f, 0.55f));
        Stretch(strip.rectTransform, 0f);
        // The strip lets presses through to whatever lies behind it.
        strip.raycastTarget = false;

        Balance(bar, "Coins", "CoinIcon", "CoinText", UiIcons.Coin, -700f);
        Balance(bar, "Gems", "GemIcon", "GemText", UiIcons.Gem, -360f);
        AdButtons.AdButtonsUi.TopBar(bar);
        return bar;
    }

    /// <summary>
    /// Here x is the distance of the pill's left edge from the bar's right edge. With a width of
    /// 300, coins run from -700 to -400 and gems from -360 to -60, whatever the canvas width.
    /// </summary>
    static void Balance(RectTransform bar, string name, string iconName, string textName, Sprite icon, float x)
    {
        var pill = Panel(name, bar, new Color(0.12f, 0.15f, 0.22f, 0.95f), 3f);
        var rt = pill.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 0.5f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = new Vector2(x, 0f);
        rt.sizeDelta = new Vector2(300f, 80f);
        var ic = Icon(iconName, pill.transform, icon, Color.white);
        Centre(ic.rectTransform, 0f, 0f, 96f, 96f);
        // Moves the icon from the middle to the pill's left end, so it must follow Centre, which
        // places it in the middle. Centred at 10 and 96 wide, it reaches from -38 to 58, and the
        // text starting at 70 stays clear of it.
        ic.rectTransform.anchorMin = ic.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        ic.rectTransform.anchoredPosition = new Vector2(10f, 0f);
        var t = Label(textName, pill.transform, "0", 42, Ink, TextAnchor.MiddleRight);
        Stretch(t.rectTransform, 0f);
        t.rectTransform.offsetMin = new Vector2(70f, 0f);
        t.rectTransform.offsetMax = new Vector2(-28f, 0f);
        t.fontStyle = FontStyle.Bold;
    }
}
