/*
 * Builds the start screen as a tree of labels, panels and buttons under the menu canvas and
 * returns its root, which the caller registers as the main menu. Buttons that change screen go
 * through Lead, which gives each one a ButtonListener carrying its target menu; settings uses the
 * same component with a popup type. Quit and the web links call the UIManager passed in. The
 * profile panel is handled apart from these: two handlers here show and hide it directly, without
 * the screen manager.
 */
using Ironyard.Game.Flow;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Scenes;

/// <summary>The start screen: play, store, missions, profile, settings, quit and the web links.</summary>
public static class MenuMainMenu
{
    public static RectTransform Build(Transform canvas, UIManager ui)
    {
        var root = MenuScreen("MainMenu", canvas, "", null);

        var title = Label("GameTitle", root, "<b>IRONYARD</b>", 150, Ink, TextAnchor.MiddleLeft);
        Place(title.rectTransform, 150f, 300f, 900f, 180f);
        title.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(5f, -5f);
        var tag = Label("Tagline", root, "Ride, drive and fly through the city", 40, Muted, TextAnchor.MiddleLeft);
        Place(tag.rectTransform, 158f, 480f, 900f, 60f);
        var stripe = Panel("Stripe", root, Accent, 2f);
        Place(stripe.rectTransform, 158f, 550f, 260f, 14f);
        Rewards.RewardsScreen.BuildMainMenu(root);

        // Main actions, stacked on the right.
        var play = TextButton("PlayButton", root, "PLAY", Accent, 64);
        Place((RectTransform)play.transform, 1180f, 300f, 580f, 150f);
        Lead(play, Menus.ModeSelection);

        var store = TextButton("StoreButton", root, "STORE", Blue, 44, UiIcons.Coin);
        Place((RectTransform)store.transform, 1180f, 480f, 580f, 110f);
        Lead(store, Menus.MainStore);

        var missions = TextButton("MissionsButton", root, "MISSIONS", new Color(0.50f, 0.34f, 0.80f), 44, UiIcons.Star);
        Place((RectTransform)missions.transform, 1180f, 615f, 580f, 110f);
        Lead(missions, Menus.MissionSelection);

        // The profile panel: the player card, ranks and badges, and the profile-creation screen above it.
        var profile = Profile.ProfileScreen.Build(root);
        profile.gameObject.SetActive(false);
        // The path is resolved from the profile root, here and in the Find below. If the profile
        // screen renames "Panel" or "CloseButton", that Find returns null and building the menu
        // scene throws.
        CloseOnEscape.Mark(profile.gameObject, "Panel/CloseButton");
        profile.Find("Panel/CloseButton")!.GetComponent<Button>()!.onClick.AddListener(() =>
        {
            Sounds.Tap();
            profile.gameObject.SetActive(false);
        });
        var profileButton = TextButton("ProfileButton", root, "PROFILE", Green, 44, UiIcons.Check);
        Place((RectTransform)profileButton.transform, 1180f, 750f, 580f, 110f);
        profileButton.onClick.AddListener(() =>
        {
            Sounds.Tap();
            profile.gameObject.SetActive(true);
            // The buttons created after the panel, from PROFILE onwards, are later siblings and
            // would draw over it and take its clicks. Moving it to the end on opening puts it
            // above them.
            profile.SetAsLastSibling();
        });

        var quit = TextButton("QuitButton", root, "QUIT", Red, 40, UiIcons.Close);
        Place((RectTransform)quit.transform, 1180f, 885f, 580f, 100f);
        quit.onClick.AddListener(() =>
        {
            Sounds.Tap();
            // The press does not quit by itself; it opens the message box with the Quit type, and
            // the answer is handled there.
            ui.DisplayMessageBox(MessageBoxType.Quit, UIManager.QuitText, true, true, false);
        });

        // Small links along the bottom left.
        var settings = IconButton("SettingsButton", root, UiIcons.Gear, Grey, 110f);
        Place((RectTransform)settings.transform, 150f, 880f, 110f, 110f);
        var settingsListener = settings.gameObject.AddComponent<ButtonListener>();
        settingsListener.PopupType = Popups.Settings;
        settings.onClick.AddListener(settingsListener.PopupClick);

        var rate = TextButton("RateUsButton", root, "Rate Us", CardColour, 32, UiIcons.Star);
        Place((RectTransform)rate.transform, 290f, 890f, 250f, 90f);
        rate.onClick.AddListener(ui.OpenRateUs);
        var more = TextButton("MoreGamesButton", root, "More Games", CardColour, 32, UiIcons.Arrow);
        Place((RectTransform)more.transform, 560f, 890f, 290f, 90f);
        more.onClick.AddListener(ui.OpenMoreGames);
        var privacy = TextButton("PrivacyButton", root, "Privacy", CardColour, 32, UiIcons.Lock);
        Place((RectTransform)privacy.transform, 870f, 890f, 240f, 90f);
        privacy.onClick.AddListener(ui.OpenPrivacyPolicy);

        return root;
    }

    /// <summary>A button that opens a menu through the scene glue, with the tap sound.</summary>
    internal static void Lead(Button button, Menus menu)
    {
        // Call this once per button: a second call would add another listener, and one press would
        // then ask for two menus.
        var listener = button.gameObject.AddComponent<ButtonListener>();
        listener.MenuType = menu;
        button.onClick.AddListener(listener.MenuClick);
    }
}

static class Sounds
{
    /// <summary>
    /// The manager is looked up at each press, so a button can be built before it exists; with no
    /// manager the tap is silent.
    /// </summary>
    public static void Tap() => Ironyard.Game.Audio.AudioManager.instance?.TapSound();
}
