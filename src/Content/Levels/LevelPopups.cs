using Ironyard.Content.Scenes;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Levels;

/// <summary>The level parts of the result popups and the mission instruction popup.</summary>
public static class LevelPopups
{
    /// <summary>
    /// Adds the reward row ("Rewards/CoinText", "Rewards/GemText"), the double-reward button and
    /// the next-level button to the level-complete panel; its counter pays each time it shows.
    /// </summary>
    public static void Complete(RectTransform root, RectTransform body)
    {
        var rewards = Node("Rewards", body);
        Place(rewards, 0f, 320f, 900f, 96f);
        var coins = Amount(rewards, "Coin", UiIcons.Coin, 60f);
        var gems = Amount(rewards, "Gem", UiIcons.Gem, 320f);

        var counter = root.gameObject.AddComponent<RewardCounter>();
        counter.CoinRewardText = coins;
        counter.GemRewardText = gems;

        var twice = TextButton("DoubleRewardButton", rewards, "2x Reward", MenuWidgets.Accent, 34, UiIcons.Ad);
        Place((RectTransform)twice.transform, 580f, 3f, 280f, 90f);
        twice.onClick.AddListener(counter.DoubleRewardShow);
        counter.DoubleRewardButton = twice.gameObject;

        // Three buttons in the bottom row: restart, main menu, next.
        Place((RectTransform)body.Find("RestartButton")!, 40f, 450f, 260f, 110f);
        Place((RectTransform)body.Find("MainMenuButton")!, 320f, 450f, 260f, 110f);
        var next = TextButton("NextButton", body, "Next", Green, 40, UiIcons.Arrow);
        Place((RectTransform)next.transform, 600f, 450f, 260f, 110f);
        next.onClick.AddListener(() => UIManager.instance?.LoadNextLevel());
        root.gameObject.SetActive(false);
    }

    static Text Amount(RectTransform parent, string name, Sprite icon, float left)
    {
        var img = Icon(name + "Icon", parent, icon, Color.white);
        Place(img.rectTransform, left, 8f, 80f, 80f);
        var t = Label(name + "Text", parent, "0", 48, Ink, TextAnchor.MiddleLeft);
        Place(t.rectTransform, left + 95f, 8f, 150f, 80f);
        return t;
    }

    /// <summary>The instruction popup: the current task's text ("Panel/Text") and an OK button back to the HUD.</summary>
    public static RectTransform Instruction(Transform canvas)
    {
        var root = PopupPanel("Instruction", canvas, "Mission", 1000f, 560f, false, out var body);
        var text = Label("Text", body, "", 42, Ink);
        Place(text.rectTransform, 60f, 140f, 880f, 240f);
        var ok = TextButton("OkButton", body, "OK", Green, 44, UiIcons.Check);
        Place((RectTransform)ok.transform, 330f, 410f, 340f, 110f);
        var okListener = ok.gameObject.AddComponent<ButtonListener>();
        okListener.PopupType = Popups.HUD;
        ok.onClick.AddListener(okListener.PopupClick);
        // Inactive before it wakes, so the menu scene's start-up does not run the popup's check.
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<LevelInstruction>().InstructionArea = text;
        return root;
    }
}
