using Ironyard.Game.Training;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Training;

/// <summary>The round-complete popup's training parts: the badge line and the Continue button that banks the finished training.</summary>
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
}
