/*
 * Attach is the entry point and runs once per host: it adds the managers one after another, then
 * has BuildPanel make the offline panel and stores it in the network check's InterNetCheckPanel
 * field. BuildPanel nests canvas, full-size dimmer, card and two labels, using Stretch and Label
 * for layout. No state is kept between calls, so a second Attach on the same host would add a
 * second set of managers and another canvas.
 */
using Ironyard.Game.Services;

namespace Ironyard.Content.Scenes;

/// <summary>Builds the analytics, app-services and network-check managers of the menu scene.</summary>
public static class ServicesSetup
{
    /// <summary>Sorting order of the no-network panel: above the game's interface, below the ad overlay.</summary>
    public const int NetworkPanelSortingOrder = 30000;

    /// <summary>
    /// Puts each manager on its own child of <paramref name="host"/>; the network check gets its
    /// own canvas with the (hidden) no-connection panel, "NetworkCanvas/InterNetCheckPanel".
    /// </summary>
    public static void Attach(GameObject host)
    {
        Child(host, "GAManager").AddComponent<GAManager>();
        Child(host, "AppServicesManager").AddComponent<AppServicesManager>();
        var check = Child(host, "InternetCheckManager").AddComponent<InternetCheckManager>();
        check.InterNetCheckPanel = BuildPanel(check.transform);
    }

    static GameObject Child(GameObject host, string name)
    {
        var go = new GameObject(name);
        // Passing false keeps the local position, rotation and scale, so the child sits at its
        // parent's origin whatever the host's own transform is.
        go.transform.SetParent(host.transform, false);
        return go;
    }

    static GameObject BuildPanel(Transform owner)
    {
        var canvasGo = new GameObject("NetworkCanvas", typeof(RectTransform));
        canvasGo.transform.SetParent(owner, false);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = NetworkPanelSortingOrder;
        canvasGo.AddComponent<CanvasScaler>();

        var panel = new GameObject("InterNetCheckPanel", typeof(RectTransform));
        panel.transform.SetParent(canvasGo.transform, false);
        var dim = panel.AddComponent<Image>();
        dim.sprite = UiIcons.White;
        dim.color = new Color(0f, 0f, 0f, 0.72f); // catches the pointer: nothing below works offline
        Stretch((RectTransform)panel.transform);

        var card = new GameObject("Card", typeof(RectTransform));
        card.transform.SetParent(panel.transform, false);
        var img = card.AddComponent<Image>();
        img.sprite = UiIcons.RoundedPanel;
        img.type = Image.Type.Sliced;
        img.color = new Color(0.07f, 0.09f, 0.13f, 0.96f);
        var crt = (RectTransform)card.transform;
        crt.anchorMin = crt.anchorMax = crt.pivot = new Vector2(0.5f, 0.5f);
        // The 900-wide card leaves 40 units on each side of the 820-wide labels. Vertically the
        // title spans 5 to 115 and the message -105 to 5 around the centre, so they meet without
        // overlapping.
        crt.sizeDelta = new Vector2(900f, 320f);

        Label(card.transform, "Title", "<b>No internet connection</b>", 52, new Vector2(0f, 60f));
        Label(card.transform, "Message", "Please check your connection. This goes away by itself when the network is back.", 30, new Vector2(0f, -50f));
        // Switched off only after the whole tree is built; the caller receives it inactive and
        // must activate it to show it.
        panel.SetActive(false);
        return panel;
    }

    static void Label(Transform parent, string name, string text, int size, Vector2 offset)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = new Color(0.94f, 0.95f, 0.97f);
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = offset;
        rt.sizeDelta = new Vector2(820f, 110f);
    }

    static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.zero;
        // With the anchors on the parent's corners, a zero sizeDelta means exactly the parent's
        // size, so the dimmer follows any canvas size.
        rt.sizeDelta = Vector2.zero;
    }
}
