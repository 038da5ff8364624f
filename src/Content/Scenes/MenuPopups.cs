/*
 * Builds the roots that the screen manager shows over the menus and the game: the popups, the
 * message box and the loading screen. Build creates each popup under the canvas and wraps it with
 * Entry, which ties the root object to its type; the caller stores the list in the UIManager and
 * then switches off every entry but None. Popups with their own builder are fetched from it, while
 * the simple ones share PopupPanel, Placeholder and Result. Button handlers look up
 * UIManager.instance when pressed, so they hold no reference to the manager from build time.
 */
using Ironyard.Game.Flow;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Scenes;

/// <summary>
/// Every popup of the screen manager, the message box and the loading screen. Popups whose
/// content comes later show their title and a close control.
/// </summary>
public static class MenuPopups
{
    /// <summary>
    /// Each row becomes one popup at the end of Build. When a type gets a real screen, remove its
    /// row as well as adding the new Entry, or the list will hold two entries of the same type.
    /// </summary>
    static readonly (Popups Type, string Name, string Title, string Note)[] Placeholders =
    {
        (Popups.Store, "Store", "Shop", "Buy gear without leaving the street."),
        (Popups.MissionComplete, "MissionComplete", "Mission Complete", "Well ridden!"),
    };

    /// <summary>
    /// Siblings draw in creation order, so the HUD, made near the start, lies beneath the popups
    /// made after it. The None entry must stay in the list: the caller picks it with First, which
    /// throws when nothing matches.
    /// </summary>
    public static List<PopUp> Build(Transform canvas)
    {
        // An empty entry for None, so closing a popup makes "no popup" the current one.
        var none = Node("NoPopup", canvas);
        Stretch(none, 0f);
        var list = new List<PopUp>
        {
            Entry("None", none, Popups.None),
            Entry("HUD", Hud(canvas), Popups.HUD),
            Entry("Pause", Pause(canvas), Popups.Pause),
            Entry("Settings", Settings(canvas), Popups.Settings),
            Entry("Level complete", Result(canvas, "LevelComplete", "Level Complete", Green, true), Popups.LevelComplete),
            Entry("Level failed", Result(canvas, "LevelFail", "Level Failed", Red, false), Popups.LevelFail),
            Entry("Round complete", Result(canvas, "RoundComplete", "Round Complete", Green, false), Popups.RoundComplete),
            Entry("Round failed", Result(canvas, "RoundFail", "Round Failed", Red, false), Popups.RoundFail),
        };
        // MenuRequirements.Build adds its own CloseOnClick and Escape mark, so this root is not
        // passed through Closable, which would add a second click handler to the same button.
        list.Add(Entry("Level requirements", MenuRequirements.Build(canvas), Popups.LevelRequirment));
        list.Add(Entry("Prize wheel", Rewards.RewardsScreen.BuildPopup(canvas), Popups.Rewards));
        var instruction = Levels.LevelPopups.Instruction(canvas);
        // This popup is left through its OK button, so Escape is tied to that button and runs the
        // same handlers as a click.
        CloseOnEscape.Mark(instruction.gameObject, "Panel/OkButton");
        list.Add(Entry("Mission", instruction, Popups.Instruction));
        list.Add(Entry("Inventory", Inventory.InventoryScreen.Build(canvas), Popups.Inventory));
        list.Add(Entry("Bag", Inventory.InventoryScreen.BuildBag(canvas), Popups.Bag));
        list.Add(Entry("Computer", Computer.ComputerScreen.Build(canvas), Popups.Computer));
        // The title doubles as the entry's label, while the name goes to the object: the first row
        // makes an object "Store" that is headed and listed as "Shop" under Popups.Store.
        foreach (var (type, name, title, note) in Placeholders)
            list.Add(Entry(title, Closable(Placeholder(canvas, name, title, note)), type));
        return list;
    }

    static PopUp Entry(string label, RectTransform root, Popups type) => new() { Name = label, Popup = root.gameObject, Type = type };

    /// <summary>A titled panel with a close control and a line of text.</summary>
    internal static RectTransform Placeholder(Transform parent, string name, string title, string note)
    {
        var root = PopupPanel(name, parent, title, 1000f, 560f, true, out var body);
        var t = Label("Note", body, note, 40, Muted);
        Stretch(t.rectTransform, 60f);
        // This has to follow Stretch, which sets the same offsets. The top inset grows from 60 to
        // 130 to clear the title, leaving 560 - 60 - 130 = 370 units of height for the text.
        t.rectTransform.offsetMax = new Vector2(-60f, -130f);
        return root;
    }

    /// <summary>The close control closes the current popup by a click, and Escape presses it.</summary>
    static RectTransform Closable(RectTransform root)
    {
        // The root must contain "Panel/CloseButton", which PopupPanel makes when asked for a close
        // control, as Placeholder does. Without it Find returns null and the build stops here.
        root.Find("Panel/CloseButton")!.gameObject.AddComponent<CloseOnClick>();
        CloseOnEscape.Mark(root.gameObject, "Panel/CloseButton");
        return root;
    }

    /// <summary>
    /// The HUD is registered as a popup like the others, but it is a bare full-screen node with no
    /// shade or panel. Only the pause button and the two bars are made here; each feature's builder
    /// then adds its own widgets to the same root.
    /// </summary>
    static RectTransform Hud(Transform canvas)
    {
        var root = Node("HUD", canvas);
        Stretch(root, 0f);
        var pause = IconButton("PauseButton", root, UiIcons.Pause, new Color(0.10f, 0.13f, 0.19f, 0.85f), 110f);
        var prt = (RectTransform)pause.transform;
        // Anchors and pivot share the top-right corner, so the offset of -40, -40 keeps the same
        // margin at any canvas size.
        prt.anchorMin = prt.anchorMax = prt.pivot = new Vector2(1f, 1f);
        prt.anchoredPosition = new Vector2(-40f, -40f);
        var pl = pause.gameObject.AddComponent<ButtonListener>();
        pl.PopupType = Popups.Pause;
        pause.onClick.AddListener(pl.PopupClick);

        var status = root.gameObject.AddComponent<HUDStatus>();
        // HUDStatus receives the fill image rather than the backing, since the fill is the part
        // that shows the value. The last argument is the distance from the top: the first bar
        // spans 40 to 84, leaving 16 units before the second at 100.
        status.HealthBarImage = Bar(root, "Health", "HP", Red, 40f);
        status.HungerBarImage = Bar(root, "Hunger", "Food", MenuWidgets.Accent, 100f);
        Levels.LevelPopups.TaskLine(root);
        Police.PoliceHud.Build(root);
        HudMinimap.Build(root);
        Vehicles.CityVehicleView.BuildHud(root);
        Dialogue.AskButton.Build(root);
        Combat.CombatHud.Build(root);
        Inventory.InventoryScreen.BuildHud(root);
        Computer.ComputerScreen.BuildHud(root);
        return root;
    }

    static Image Bar(RectTransform parent, string name, string caption, Color colour, float top)
    {
        var back = Panel(name + "Bar", parent, new Color(0.05f, 0.06f, 0.09f, 0.75f), 3f);
        Place(back.rectTransform, 40f, top, 420f, 44f);
        var fill = Box("Fill", back.transform, UiIcons.White, colour);
        Stretch(fill.rectTransform, 6f);
        // fillAmount only has an effect on a Filled image. The fill is inset by 6 in a 420-wide
        // backing, so it is 408 wide at 1 and shows 102 at 0.25.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 1f;
        var t = Label("Label", back.transform, $"<b>{caption}</b>", 26, Ink);
        Stretch(t.rectTransform, 0f);
        return fill;
    }

    static RectTransform Pause(Transform canvas)
    {
        // The panel is made without a close control, so Resume takes that role. The four buttons
        // are 110 high at steps of 130 and end at 660 of 760; a fifth at 680 would end at 790, so
        // adding one means a taller panel.
        var root = PopupPanel("Pause", canvas, "Paused", 760f, 760f, false, out var body);
        var resume = TextButton("ResumeButton", body, "Resume", Green, 44);
        Place((RectTransform)resume.transform, 130f, 160f, 500f, 110f);
        // Back to the HUD in a level, to nothing over the cutscene (it has no HUD).
        resume.onClick.AddListener(() =>
        {
            UIManager.instance?.ClosePopup();
            Ironyard.Game.Audio.AudioManager.instance?.TapSound();
        });
        // Escape on the pause screen resumes, as the key that opened it.
        CloseOnEscape.Mark(root.gameObject, "Panel/ResumeButton");
        var restart = TextButton("RestartButton", body, "Restart", Blue, 44);
        Place((RectTransform)restart.transform, 130f, 290f, 500f, 110f);
        restart.onClick.AddListener(() => UIManager.instance?.RestartLevel());
        // Controls and display options reach a player mid-level without leaving it.
        var settings = TextButton("SettingsButton", body, "Settings", Grey, 44);
        Place((RectTransform)settings.transform, 130f, 420f, 500f, 110f);
        settings.onClick.AddListener(() =>
        {
            Ironyard.Game.Audio.AudioManager.instance?.TapSound();
            UIManager.instance?.OpenSettingsFromPause();
        });
        var menu = TextButton("MainMenuButton", body, "Main Menu", Grey, 44);
        Place((RectTransform)menu.transform, 130f, 550f, 500f, 110f);
        menu.onClick.AddListener(() => UIManager.instance?.LoadMainMenu());
        return root;
    }

    /// <summary>The settings card brings its own title and close control; without it the popup is a placeholder.</summary>
    static RectTransform Settings(Transform canvas)
    {
        var root = Node("Settings", canvas);
        Stretch(root, 0f);
        var shade = Box("Shade", root, UiIcons.White, Dim);
        Stretch(shade.rectTransform, 0f);
        if (MenuScene.TryBuildSettings(root))
        {
            // This path follows the object names of the settings builder, not the
            // "Panel/CloseButton" that PopupPanel gives.
            CloseOnEscape.Mark(root.gameObject, "SettingsPanel/Close");
            return root;
        }
        // The unused root and its shade are removed at once, because the placeholder built next
        // has the same name under the same canvas.
        Object.DestroyImmediate(root.gameObject);
        return Closable(Placeholder(canvas, "Settings", "Settings", "Music and graphics quality."));
    }

    static RectTransform Result(Transform canvas, string name, string title, Color colour, bool complete)
    {
        var root = PopupPanel(name, canvas, title, 900f, 600f, false, out var body);
        // Recolours the header that PopupPanel made, so one layout serves both good and bad
        // results.
        body.Find("Header")!.GetComponent<Image>()!.color = colour;
        var star = Icon("Icon", body, complete ? UiIcons.Star : UiIcons.Close, complete ? Gold : Red);
        Centre(star.rectTransform, 0f, 60f, 150f, 150f);
        var restart = TextButton("RestartButton", body, "Restart", Blue, 40);
        Place((RectTransform)restart.transform, 80f, 440f, 340f, 110f);
        restart.onClick.AddListener(() => UIManager.instance?.RestartLevel());
        var menu = TextButton("MainMenuButton", body, "Main Menu", Grey, 40);
        Place((RectTransform)menu.transform, 480f, 440f, 340f, 110f);
        menu.onClick.AddListener(() => UIManager.instance?.LoadMainMenu());
        // The extra content is chosen by the exact name passed from Build. A renamed popup would
        // match no branch and keep only the common buttons, without any error.
        if (complete) Levels.LevelPopups.Complete(root, body);
        else if (name == "LevelFail") { Levels.LevelPopups.FailReason(root, body); AdButtons.AdButtonsUi.FailPopup(body); }
        else if (name == "RoundComplete") Training.TrainingPopups.RoundComplete(body);
        else if (name == "RoundFail") Training.TrainingPopups.RoundFail(root, body);
        return root;
    }

    /// <summary>The message box: "MessageBox/Panel/Text" and the Yes, No and Close buttons.</summary>
    public static RectTransform BuildMessageBox(Transform canvas)
    {
        // The message box is not in the popup list. The caller keeps it in UIManager.Message and
        // builds it after the popups, so it draws over them.
        var root = Node("MessageBox", canvas);
        Stretch(root, 0f);
        var shade = Box("Shade", root, UiIcons.White, Dim);
        Stretch(shade.rectTransform, 0f);
        var panel = Panel("Panel", root, PanelColour, 1.2f);
        Centre(panel.rectTransform, 0f, 0f, 1000f, 520f);
        var accent = Panel("Accent", panel.transform, MenuWidgets.Accent, 3f);
        Place(accent.rectTransform, 0f, 0f, 1000f, 16f);
        var text = Label("Text", panel.transform, "", 48, Ink);
        Place(text.rectTransform, 60f, 60f, 880f, 260f);

        var box = root.gameObject.AddComponent<MessageBox>();
        box.MessageArea = text;
        var yes = TextButton("Yes", panel.transform, "Yes", Green, 44, UiIcons.Check);
        Place((RectTransform)yes.transform, 110f, 360f, 340f, 110f);
        yes.onClick.AddListener(box.ActionButtonYes);
        var no = TextButton("No", panel.transform, "No", Red, 44, UiIcons.Close);
        Place((RectTransform)no.transform, 550f, 360f, 340f, 110f);
        no.onClick.AddListener(box.ActionButtonOK_Close);
        // OK spans 330 to 670 and overlaps both Yes (110 to 450) and No (550 to 890), so show
        // either the pair or OK alone. The quit question, for example, asks for the pair. OK and
        // No share one handler.
        var close = TextButton("Close", panel.transform, "OK", Blue, 44);
        Place((RectTransform)close.transform, 330f, 360f, 340f, 110f);
        close.onClick.AddListener(box.ActionButtonOK_Close);
        box.Yes = yes.gameObject;
        box.No = no.gameObject;
        box.Close = close.gameObject;
        return root;
    }

    /// <summary>The loading screen with its five-second bar ("LoadingScreen/Bar/Fill").</summary>
    public static RectTransform BuildLoadingScreen(Transform canvas)
    {
        var root = Node("LoadingScreen", canvas);
        Stretch(root, 0f);
        var bg = Box("Backdrop", root, UiIcons.White, Backdrop);
        Stretch(bg.rectTransform, 0f);
        var glow = Icon("Glow", root, UiIcons.Circle, new Color(0.20f, 0.32f, 0.55f, 0.16f));
        Centre(glow.rectTransform, 0f, 80f, 1100f, 1100f);
        var title = Label("Title", root, "<b>IRONYARD</b>", 120, Ink);
        Centre(title.rectTransform, 0f, 120f, 1200f, 160f);
        var t = Label("LoadingText", root, "Loading...", 44, Muted);
        Centre(t.rectTransform, 0f, -120f, 800f, 70f);
        var back = Panel("Bar", root, new Color(0.12f, 0.15f, 0.22f), 3f);
        Centre(back.rectTransform, 0f, -220f, 1100f, 40f);
        var fill = Box("Fill", back.transform, UiIcons.White, MenuWidgets.Accent);
        Stretch(fill.rectTransform, 10f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        // The component sits on the root, so it updates only while the loading screen is switched
        // on. It gets the fill, which starts empty, before the caller switches the screen off.
        root.gameObject.AddComponent<LoadingMenu>().loadingBar = fill;
        return root;
    }
}
