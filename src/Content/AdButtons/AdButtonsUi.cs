using Ironyard.Content.Scenes;
using Ironyard.Game.AdButtons;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.AdButtons;

/// <summary>
/// The watch-an-ad buttons: a chip beside each balance of the top bar, a "Free rewards" column in
/// the store and an extra-life / unlock row on the level-fail popup. Every one carries the ad
/// mark and, where the offer pays currency, the amount.
/// </summary>
public static class AdButtonsUi
{
    const float ChipWidth = 176f;

    /// <summary>Chips right of the coin and gem pills ("TopBar/CoinAdButton", "TopBar/GemAdButton").</summary>
    public static void TopBar(RectTransform bar)
    {
        // The pills move left to make room for a chip after each, still clear of the right edge.
        // Right to left: gem chip, gem pill, room for the gem icon that stands out of its pill, coin chip, coin pill.
        Shift(bar, "Gems", -500f);
        Shift(bar, "Coins", -1040f);
        Chip(bar, "CoinAdButton", AdOffer.WatchAndEarn, UiIcons.Coin, -728f);
        Chip(bar, "GemAdButton", AdOffer.WatchAndEarnGem, UiIcons.Gem, -188f);
    }

    static void Shift(RectTransform bar, string pill, float x)
    {
        if (bar.Find(pill) is RectTransform rt) rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.y);
    }

    static void Chip(RectTransform bar, string name, AdOffer offer, Sprite currency, float x)
    {
        var chip = Panel(name, bar, Accent, 2f);
        var rt = chip.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 0.5f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = new Vector2(x, 0f);
        rt.sizeDelta = new Vector2(ChipWidth, 72f);
        var ad = Icon("AdIcon", chip.transform, UiIcons.Ad, Color.white);
        Place(ad.rectTransform, 8f, 16f, 40f, 40f);
        var amount = Label("Amount", chip.transform, "", 30, Color.white, TextAnchor.MiddleCenter);
        Place(amount.rectTransform, 50f, 0f, 86f, 72f);
        amount.resizeTextForBestFit = true;
        amount.resizeTextMinSize = 18;
        amount.resizeTextMaxSize = 30;
        amount.raycastTarget = false;
        var icon = Icon("Currency", chip.transform, currency, Color.white);
        Place(icon.rectTransform, 136f, 18f, 36f, 36f);
        Wire(chip.gameObject.AddComponent<Button>(), offer, amount);
    }

    /// <summary>The store's "Free rewards" column under its tabs ("MainStore/FreeRewards/…").</summary>
    public static void Store(RectTransform store)
    {
        var column = Node("FreeRewards", store);
        Place(column, 60f, 690f, 300f, 350f);
        var title = Label("Title", column, "<b>Free rewards</b>", 32, Muted, TextAnchor.MiddleLeft);
        Place(title.rectTransform, 0f, 0f, 300f, 46f);
        Row(column, "WatchAndEarnButton", AdOffer.WatchAndEarn, "Coins", 56f);
        Row(column, "WatchAndEarnGemButton", AdOffer.WatchAndEarnGem, "Gems", 156f);
        Row(column, "EarnCoinButton", AdOffer.EarnCoin, "Coins", 256f).GetComponent<AdRewardButton>()!.Amount = 50;
    }

    static GameObject Row(RectTransform column, string name, AdOffer offer, string unit, float top)
    {
        var button = TextButton(name, column, "", Accent, 32, UiIcons.Ad);
        Place((RectTransform)button.transform, 0f, top, 300f, 90f);
        var label = button.transform.Find("Text")!.GetComponent<Text>()!;
        var unitLabel = Label("Unit", button.transform, "<b>" + unit + "</b>", 28, Color.white, TextAnchor.MiddleRight);
        Stretch(unitLabel.rectTransform, 0f);
        unitLabel.rectTransform.offsetMax = new Vector2(-24f, 0f);
        unitLabel.raycastTarget = false;
        label.alignment = TextAnchor.MiddleLeft;
        label.rectTransform.offsetMin = new Vector2(84f, 0f);
        Wire(button, offer, label);
        return button.gameObject;
    }

    /// <summary>
    /// The fail popup's row of offers under its buttons ("LevelFail/Panel/AdOffers/…"); the panel
    /// grows downward by the row.
    /// </summary>
    public static void FailPopup(RectTransform body)
    {
        var offers = OfferRow(body);
        OfferButton(offers, "EarnLifeButton", "Extra Life", AdOffer.EarnLife, 80f);
        OfferButton(offers, "UnlockLevelButton", "Unlock Level", AdOffer.UnlockLevelWithAd, 480f);
    }

    /// <summary>Width of an offer button on a result popup's row.</summary>
    public const float OfferWidth = 340f;

    /// <summary>A row for offers under a result popup's buttons ("…/Panel/AdOffers"); the panel grows downward by it.</summary>
    public static RectTransform OfferRow(RectTransform body)
    {
        const float row = 130f;
        var size = body.sizeDelta;
        body.sizeDelta = new Vector2(size.x, size.y + row);
        var offers = Node("AdOffers", body);
        Place(offers, 0f, size.y - 20f, size.x, 110f);
        return offers;
    }

    /// <summary>An offer button on the row, paid through the reward contract.</summary>
    public static Button OfferButton(RectTransform offers, string name, string caption, AdOffer offer, float left)
    {
        var button = TextButton(name, offers, caption, Accent, 36, UiIcons.Ad);
        Place((RectTransform)button.transform, left, 0f, OfferWidth, 100f);
        Wire(button, offer, null);
        return button;
    }

    static void Wire(Button button, AdOffer offer, Text? amount)
    {
        var ad = button.gameObject.AddComponent<AdRewardButton>();
        ad.Offer = offer;
        ad.AmountLabel = amount;
        button.onClick.AddListener(ad.Click);
    }
}
