using Ironyard.Game.Flow;
using Ironyard.Game.Store;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Scenes;

/// <summary>
/// The level requirements popup: a row of missing-item tiles, the go-to-store button, and a
/// Play button that runs the check for the selected level (the way in from the jail level grid).
/// </summary>
public static class MenuRequirements
{
    public static RectTransform Build(Transform canvas)
    {
        var root = PopupPanel("LevelRequirment", canvas, "Level Requirements", 1300f, 760f, true, out var body);
        // Off while built, so the first opening finds its fields set.
        root.gameObject.SetActive(false);
        // Closing returns to the HUD when the popup came up in a level (CloseOnClick).
        body.Find("CloseButton")!.gameObject.AddComponent<CloseOnClick>();
        CloseOnEscape.Mark(root.gameObject, "Panel/CloseButton");
        var note = Label("Note", body, "Get these items from the store to play this level", 38, Muted);
        Place(note.rectTransform, 60f, 130f, 1180f, 60f);

        var area = Node("ItemPanelArea", body);
        Place(area, 60f, 210f, 1180f, 330f);
        var row = area.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 30f;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;

        var panel = root.gameObject.AddComponent<LevelRequirements>();
        panel.StoreItemTemplate = Template(body);
        panel.ItemPanelArea = area;

        var buy = TextButton("BuyTheseItems", body, "Go to Store", Accent, 42, UiIcons.Coin);
        Place((RectTransform)buy.transform, 160f, 590f, 460f, 120f);
        panel.BuyTheseItems = buy;
        var play = TextButton("PlayButton", body, "Play", Green, 42, UiIcons.Arrow);
        Place((RectTransform)play.transform, 680f, 590f, 460f, 120f);
        play.onClick.AddListener(() => panel.CheckRequriments(Constant.CurrentSelectedLevel));
        return root;
    }

    /// <summary>A store-style tile, kept switched off beside the area it is cloned into.</summary>
    static GameObject Template(Transform body)
    {
        var tile = Panel("StoreItemTemplate", body, CardColour, 1.2f);
        tile.rectTransform.sizeDelta = new Vector2(260f, 320f);
        var bg = Panel("BG", tile.transform, new Color(0.24f, 0.29f, 0.39f), 1.2f);
        Place(bg.rectTransform, 15f, 15f, 230f, 200f);
        // Stands in until a picture is registered under the item's path.
        var image = Icon("Image", bg.transform, UiIcons.Lock, Color.white);
        Stretch(image.rectTransform, 40f);
        var name = Label("name", tile.transform, "", 30, Ink);
        Place(name.rectTransform, 0f, 225f, 260f, 45f);
        var coin = Icon("CoinIcon", tile.transform, UiIcons.Coin, Color.white);
        Place(coin.rectTransform, 60f, 272f, 38f, 38f);
        var gem = Icon("GemIcon", tile.transform, UiIcons.Gem, Color.white);
        Place(gem.rectTransform, 60f, 272f, 38f, 38f);
        var price = Label("Price", tile.transform, "", 30, Gold, TextAnchor.MiddleLeft);
        Place(price.rectTransform, 105f, 270f, 140f, 44f);
        var ad = Icon("Ad", tile.transform, UiIcons.Ad, Color.white);
        Place(ad.rectTransform, 200f, 20f, 44f, 44f);
        tile.gameObject.SetActive(false);
        return tile.gameObject;
    }
}
