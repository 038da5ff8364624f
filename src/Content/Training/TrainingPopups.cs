using Ironyard.Content.AdButtons;
using Ironyard.Game.AdButtons;
using Ironyard.Game.Training;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Training;

/// <summary>
/// The training parts of the round popups: on round complete the badge line and the Continue
/// button that banks the finished training; on round fail the reason and the extra-life offer.
/// </summary>
public static class TrainingPopups
{
    public const string BadgeText = "Training finished - badge earned!";

    public static void RoundComplete(RectTransform body)
    {
        var line = Label("BadgeText", body, $"<b>{BadgeText}</b>", 40, Gold);
        Place(line.rectTransform, 0f, 330f, 900f, 70f);
        line.raycastTarget = false;
        // Three buttons in the row: Restart, Continue, Main Menu.
        if (body.Find("RestartButton") is RectTransform restart) Place(restart, 40f, 440f, 260f, 110f);
        if (body.Find("MainMenuButton") is RectTransform menu) Place(menu, 600f, 440f, 260f, 110f);
        var go = TextButton("ContinueButton", body, "Continue", Green, 40);
        Place((RectTransform)go.transform, 320f, 440f, 260f, 110f);
        go.onClick.AddListener(() =>
        {
            Game.Audio.AudioManager.instance?.TapSound();
            // Once: the finished training is banked a single time, however often the button is pressed.
            if (Game.Levels.GamePlayManager.instance is { Over: true }) return;
            if (TrainingManager.Instance is { } manager && manager) manager.BatchOK();
        });
    }

    /// <summary>
    /// The round-fail popup as the level-fail one: a smaller cross, the reason ("Panel/Reason")
    /// read each time it shows, and under the buttons the extra life for a watched advertisement
    /// ("Panel/AdOffers/EarnLifeButton"), which lets the lost round go on.
    /// </summary>
    public static void RoundFail(RectTransform root, RectTransform body)
    {
        if (body.Find("Icon") is RectTransform icon) Centre(icon, 0f, 100f, 120f, 120f);
        var text = Label("Reason", body, "", 38, Ink);
        Place(text.rectTransform, 50f, 285f, 800f, 140f);
        root.gameObject.AddComponent<RoundFailReason>().ReasonArea = text;

        var offers = AdButtonsUi.OfferRow(body);
        AdButtonsUi.OfferButton(offers, "EarnLifeButton", "Extra Life", AdOffer.EarnLife, (offers.sizeDelta.x - AdButtonsUi.OfferWidth) / 2f);
    }
}
