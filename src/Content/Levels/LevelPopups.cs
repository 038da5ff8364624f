using Ironyard.Content.Scenes;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Levels;

/// <summary>The level parts of the result popups, the mission instruction popup and the HUD.</summary>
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
        // The end of the instruction starts the level's tutorial, if it has one.
        ok.onClick.AddListener(ok.gameObject.AddComponent<CallToggleEvent>().OnTutorialPanel);
        // Inactive before it wakes, so the menu scene's start-up does not run the popup's check.
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<LevelInstruction>().InstructionArea = text;
        return root;
    }
    /// <summary>
    /// The fail popup's reason ("Panel/Reason") under a smaller cross, above the buttons; it
    /// reads the failed level's reason each time the popup shows.
    /// </summary>
    public static void FailReason(RectTransform root, RectTransform body)
    {
        if (body.Find("Icon") is RectTransform icon) Centre(icon, 0f, 100f, 120f, 120f);
        var text = Label("Reason", body, GamePlayManager.DefaultFailReason, 38, Ink);
        Place(text.rectTransform, 50f, 285f, 800f, 140f);
        root.gameObject.AddComponent<LevelFailReason>().ReasonArea = text;
    }

    /// <summary>
    /// The current task on the HUD ("TaskLine/Text"): one panel at the top centre, kept clear of
    /// the status bars on the left and the pause button on the right at every window shape; long
    /// texts shrink to fit. A click on it shows the instruction popup again.
    /// </summary>
    public static void TaskLine(RectTransform hud)
    {
        const float clear = 490f; // past the bars (40 + 420) and well before the pause button
        var panel = Panel("TaskLine", hud, new Color(0.06f, 0.08f, 0.12f, 0.78f), 2f);
        var rt = panel.rectTransform;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(-2f * clear, 104f);
        rt.anchoredPosition = new Vector2(0f, -36f);

        var badge = Panel("Badge", panel.transform, MenuWidgets.Accent, 2f);
        Place(badge.rectTransform, 14f, 26f, 112f, 52f);
        badge.raycastTarget = false;
        Stretch(Label("Text", badge.transform, "<b>TASK</b>", 26, Color.white).rectTransform, 0f);

        var text = Label("Text", panel.transform, "", 30, Ink, TextAnchor.MiddleLeft);
        var trt = text.rectTransform;
        trt.anchorMin = Vector2.zero;
        trt.anchorMax = Vector2.one;
        trt.offsetMin = new Vector2(144f, 6f);
        trt.offsetMax = new Vector2(-84f, -6f);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 20;
        text.resizeTextMaxSize = 30;
        text.raycastTarget = false;
        text.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);

        // The key that shows the instruction again, as a small chip at the right end.
        var key = Label("Key", panel.transform, "<b>Tab</b>", 22, Muted);
        var krt = key.rectTransform;
        krt.anchorMin = krt.anchorMax = krt.pivot = new Vector2(1f, 0.5f);
        krt.anchoredPosition = new Vector2(-14f, 0f);
        krt.sizeDelta = new Vector2(64f, 44f);
        key.raycastTarget = false;

        var line = hud.gameObject.AddComponent<HUDTaskLine>();
        line.TaskText = text;
        line.Panel = panel.gameObject;
        panel.gameObject.AddComponent<Button>().onClick.AddListener(line.ShowInstruction);
        panel.gameObject.SetActive(false);
    }
}
