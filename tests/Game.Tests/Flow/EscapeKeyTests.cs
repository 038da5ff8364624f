/*
 * Taps keys through a scripted input source and checks how the menus, popups, message boxes and
 * advertisements answer. Each test case starts on the main menu in a fresh LevelWorld; w.Play
 * moves it into a level, and Click presses buttons by their path under UICanvas. Results are read
 * in two ways that must agree: the state the UI holds (Menu, Popup) and the objects that are
 * active on screen (Shown, MenusShown). Waits matter, because loading overlays and advertisements
 * run for a time, and a pause sets Time.timeScale to 0 until something sets it back to 1.
 */
using Ironyard.Content.Levels;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Game.Tests.Levels;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.Flow;

/// <summary>
/// Escape on the real menu and gameplay scenes, pressed as a key through the scene's back
/// key: it acts on the top-most thing on screen and on nothing behind it, and no scene the
/// player reaches is a dead end.
/// </summary>
public sealed class EscapeKeyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no world or key state carries over.
    /// Field initialisers run before the constructor body, so the world exists when the key source
    /// is added.
    /// </summary>
    readonly LevelWorld w = new();
    readonly ScriptedInputSource keys = new();

    public EscapeKeyTests() => Input.AddSource(keys);

    public void Dispose()
    {
        // Input is static, so a source left registered would go on feeding later tests. It is
        // removed before the world goes.
        Input.RemoveSource(keys);
        w.Dispose();
    }

    /// <summary>
    /// Steps two frames after the tap, so the press has been read and acted on before the caller
    /// asserts.
    /// </summary>
    void Escape(KeyCode key = KeyCode.Escape)
    {
        keys.Tap(key);
        w.H.Step(2);
    }

    /// <summary>
    /// Sends the click straight to the object without a raycast, so a panel lying over the button
    /// would not stop it. That is why the button is first checked to be active, and why an object
    /// with no click handler fails the test.
    /// </summary>
    static void Click(string path)
    {
        var go = Find(path);
        Assert.True(go.activeInHierarchy, path + " is shown");
        var click = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left };
        Assert.True(ExecuteEvents.Execute(go, click, ExecuteEvents.pointerClickHandler), path + " takes a click");
    }

    /// <summary>
    /// Transform.Find also reaches inactive children, so hidden panels can be looked up. A wrong
    /// path throws, and so can't pass for "not shown".
    /// </summary>
    static GameObject Find(string path) => Ui.transform.Find("UICanvas/" + path)?.gameObject
        ?? throw new InvalidOperationException("no " + path);

    static Menus Menu => Ui._currentMenu.Type;
    static bool Shown(string path) => Find(path).activeInHierarchy;
    /// <summary>
    /// Lists the menus by their active objects and not by the current type, which catches a menu
    /// left visible behind the current one. The None entry is skipped.
    /// </summary>
    static string[] MenusShown => Ui._Menus.Where(m => m.Type != Menus.None && m.Menu!.activeInHierarchy).Select(m => m.Type.ToString()).ToArray();

    /// <summary>
    /// Fails the test if the load is still running after 1000 steps.
    /// </summary>
    void FinishLoad() => Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));

    [Theory]
    [InlineData(false, false, KeyCode.Escape)] // a fresh start
    [InlineData(true, false, KeyCode.Escape)]  // after one Back in the menus
    [InlineData(false, true, KeyCode.Escape)]  // with a one-shot target left by the requirements panel
    [InlineData(true, false, KeyCode.JoystickButton7)] // the pad's Start button does the same
    public void Escape_in_a_level_pauses_then_resumes_and_never_shows_a_menu(bool backFirst, bool staleTarget, KeyCode key)
    {
        if (backFirst)
        {
            // Leaves a used Back step behind before the level starts; it must not affect Escape in
            // the level.
            Ui.LoadMenu(Menus.MainStore);
            Escape(key);
            Assert.Equal(Menus.MainMenu, Menu);
        }
        w.Play(Modes.Free, 0);
        // Set after Play, so the target is still pending when Escape comes. If the level's Escape
        // followed it, the player selection menu would show up in MenusShown.
        if (staleTarget) Ui.LastMenu = Menus.PlayerSelection;
        Assert.Equal(Popups.HUD, Popup);

        Escape(key);
        Assert.Equal(Popups.Pause, Popup);
        Assert.True(Shown("Pause"));
        Assert.Equal(Menus.None, Menu);
        Assert.Empty(MenusShown);

        Escape(key);
        Assert.Equal(Popups.HUD, Popup);
        Assert.True(Shown("HUD/PauseButton"));
        Assert.False(Shown("Pause"));

        // The menus' own Back has no screen to open over a running level either.
        Ui.BackButtonClick();
        Assert.Empty(MenusShown);
        Assert.Equal(Popups.HUD, Popup);
    }

    /// <summary>
    /// Both rows expect the same answers: Escape runs the No callback and then the Close callback,
    /// whichever buttons the box shows, and does not run Yes.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]  // a question: Yes and No
    [InlineData(false, false, true)] // a notice: Close only
    public void Escape_answers_a_message_box_as_No_or_Close_and_does_nothing_else(bool yes, bool no, bool close)
    {
        w.Play(Modes.Free, 0);
        var answers = new List<string>();
        Ui.DisplayMessageBox(MessageBoxType.Message, "Sure?", yes, no, close,
            () => answers.Add("yes"), () => answers.Add("no"), () => answers.Add("close"));

        Escape();
        Assert.False(Box.gameObject.activeSelf);
        Assert.Equal(new[] { "no", "close" }, answers);
        // The press ends with the box: no pause behind it.
        Assert.Equal(Popups.HUD, Popup);
    }

    [Fact]
    public void The_quit_question_opens_on_the_main_menu_and_Escape_answers_it_No()
    {
        Escape();
        Assert.True(Box.gameObject.activeSelf);
        Assert.Equal(MessageBoxType.Quit, Box.Type);
        // The second press goes to the box, not to the menu under it, so the question closes and
        // no quit request is logged.
        Escape();
        Assert.False(Box.gameObject.activeSelf);
        Assert.Equal(Menus.MainMenu, Menu);
        Assert.False(w.H.Logged("Application quit requested"));
    }

    /// <summary>Opens one place in the menus; Escape must leave the named menu and popup, with no box and no loading screen.</summary>
    public static TheoryData<string, Menus, Popups> MenuPlaces => new()
    {
        { "settings", Menus.MainMenu, Popups.None },
        { "profile", Menus.MainMenu, Popups.None },
        { "level grid", Menus.PlayerSelection, Popups.None },
        { "unlock level question", Menus.LevelSelection, Popups.None },
        { "requirements from the level grid", Menus.LevelSelection, Popups.None },
        { "wardrobe", Menus.PlayerSelection, Popups.None },
        { "character screen", Menus.MainMenu, Popups.None },
        { "unlock mode question", Menus.ModeSelection, Popups.None },
    };

    /// <summary>
    /// Each row opens a place, presses Escape once and names what must remain. For example, "unlock
    /// level question" closes only the box and stays on LevelSelection, while "level grid" has
    /// nothing on top and goes back to PlayerSelection.
    /// </summary>
    [Theory]
    [MemberData(nameof(MenuPlaces))]
    public void Escape_in_the_menus_goes_one_step_back_from_the_top_most_thing(string place, Menus menu, Popups popup)
    {
        Gm.CurrentMode = Modes.Jail;
        switch (place)
        {
            case "settings":
                Click("MainMenu/SettingsButton");
                // Settings opened from the main menu is checked only after a wait; the profile
                // panel below needs none.
                w.H.Advance(2.1f);
                Assert.Equal(Popups.Settings, Popup);
                break;
            case "profile":
                Click("MainMenu/ProfileButton");
                break;
            case "level grid":
                Ui.LoadMenu(Menus.LevelSelection);
                break;
            case "unlock level question":
                Ui.LoadMenu(Menus.LevelSelection);
                Click("LevelSelection/Grid/Level2/Ad");
                Assert.True(Box.gameObject.activeSelf);
                break;
            case "requirements from the level grid":
                Ui.LoadMenu(Menus.LevelSelection);
                Click("LevelSelection/Grid/Level1");
                Assert.Equal(Popups.LevelRequirment, Popup);
                break;
            case "wardrobe":
                Ui.LoadMenu(Menus.PlayerSelection);
                Click("PlayerSelection/WardrobeButton");
                Assert.True(Shown("PlayerSelection/Wardrobe"));
                break;
            case "character screen":
                Ui.LoadMenu(Menus.PlayerSelection);
                break;
            case "unlock mode question":
                Ui.LoadMenu(Menus.ModeSelection);
                // Waits out the mode screen's loading overlay, which swallows Escape while it
                // shows.
                w.H.Advance(2.1f);
                Click("ModeSelection/TrainingCard/Lock/UnlockButton");
                Assert.True(Box.gameObject.activeSelf);
                break;
        }

        Escape();
        Assert.Equal(menu, Menu);
        // Exactly one menu object may be active, and it must be the expected one.
        Assert.Equal(new[] { menu.ToString() }, MenusShown);
        Assert.Equal(popup, Popup);
        // Also catches a press that is handled twice: a second step from the main menu would open
        // the quit question.
        Assert.False(Box.gameObject.activeSelf, "no message box left or opened");
        Assert.False(Shown("MainMenu/ProfilePanel"));
        Assert.False(Shown("PlayerSelection/Wardrobe"));
        Assert.False(Ui.LoadingScreen!.activeSelf);
    }

    [Fact]
    public void The_mode_screen_loading_overlay_takes_no_Back_and_never_outlives_its_screen()
    {
        Ui.LoadMenu(Menus.ModeSelection);
        // One second is inside the overlay's run, and the further 1.1 s below takes it past its
        // end. The same key is then ignored first and obeyed later.
        w.H.Advance(1f);
        Assert.True(Ui.LoadingScreen!.activeSelf);
        Escape();
        Assert.Equal(Menus.ModeSelection, Menu);
        Assert.True(Ui.LoadingScreen.activeSelf);
        w.H.Advance(1.1f);
        Assert.False(Ui.LoadingScreen.activeSelf);
        Escape();
        Assert.Equal(Menus.MainMenu, Menu);

        // The screen closed by any other way while its overlay shows takes the overlay with it.
        Ui.LoadMenu(Menus.ModeSelection);
        w.H.Advance(0.5f);
        Assert.True(Ui.LoadingScreen.activeSelf);
        Ui.LoadMenu(Menus.MainMenu);
        w.H.Step(2);
        Assert.False(Ui.LoadingScreen.activeSelf);
        // Runs past the time at which the overlay would have ended, so a leftover wait that
        // switched it on again would be caught.
        w.H.Advance(3f);
        Assert.False(Ui.LoadingScreen.activeSelf);
    }

    [Fact]
    public void The_fake_overlay_ending_during_a_scene_load_leaves_the_loading_screen_up()
    {
        // The mode screen's timed overlay and the scene load share one LoadingScreen object. The
        // timer runs out within the 2.5 s while the load is still going, and must not hide the
        // screen.
        Ui.LoadMenu(Menus.ModeSelection);
        Gm.CurrentMode = Modes.Free;
        Gm.LoadGamePlayScene();
        w.H.Advance(2.5f);
        Assert.True(Ui.LoadingScreen!.activeSelf);
        // Escape is ignored during the load too, so the menu stays as it was.
        Escape();
        Assert.Equal(Menus.ModeSelection, Menu);
        FinishLoad();
        Assert.False(Ui.LoadingScreen.activeSelf);
    }

    public static TheoryData<Popups> ClosablePopups => new()
    {
        Popups.Pause, Popups.Instruction, Popups.LevelRequirment,
        Popups.Store, Popups.Inventory, Popups.Bag, Popups.Rewards, Popups.MissionComplete,
    };

    /// <summary>
    /// Each popup is opened over a running level, so closing it must land on the HUD and not on an
    /// empty screen. MissionComplete belongs here, unlike the result popups in the next test.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosablePopups))]
    public void A_popup_in_a_level_closes_by_Escape_back_to_the_HUD(Popups shown)
    {
        w.Play(Modes.Free, 0);
        Ui.LoadPopup(shown);
        Escape();
        Assert.Equal(Popups.HUD, Popup);
        Assert.True(Shown("HUD/PauseButton"));
        Assert.Empty(MenusShown);
    }

    /// <summary>
    /// For these three Escape has no effect: the popup stays and no menu opens.
    /// </summary>
    [Theory]
    [InlineData(Popups.LevelComplete)]
    [InlineData(Popups.LevelFail)]
    [InlineData(Popups.RoundFail)]
    public void A_result_popup_is_left_only_through_its_buttons(Popups shown)
    {
        w.Play(Modes.Free, 0);
        Ui.LoadPopup(shown);
        Escape();
        Assert.Equal(shown, Popup);
        Assert.Empty(MenusShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_requirements_after_a_won_level_brings_back_the_HUD_and_its_pause(bool byEscape)
    {
        w.Play(Modes.Jail, 0);
        // The task count comes from the level content, so the test follows the level if tasks are
        // added or removed.
        w.CompleteEveryTask(LevelContent.For(Modes.Jail)[0].Tasks.Length);
        w.H.Advance(1.1f);
        // Winning level 0 offers the city mode: not now.
        Assert.True(Box.gameObject.activeSelf);
        // The box must be answered first; the level-complete popup is looked for only after this
        // and a further wait.
        Box.ActionButtonOK_Close();
        w.H.Advance(2.1f);
        Assert.Equal(Popups.LevelComplete, Popup);
        w.H.Advance(2f);

        Click("LevelComplete/Panel/NextButton");
        Assert.Equal(Popups.LevelRequirment, Popup);
        // A fullscreen advertisement may cover the requirements after Next. Waiting until none
        // shows makes sure that the press reaches the popup.
        Assert.True(w.H.StepUntil(() => !AdOverlay.IsFullscreenAdShowing, 1000));
        if (byEscape) Escape();
        else Click("LevelRequirment/Panel/CloseButton");

        Assert.Equal(Popups.HUD, Popup);
        Assert.True(Shown("HUD/PauseButton"));
        // Using the pause button proves that the HUD works again and is not merely visible.
        Click("HUD/PauseButton");
        Assert.Equal(Popups.Pause, Popup);
    }

    /// <summary>
    /// The same close button brings back the HUD in a level, but in the menus there is none to
    /// return to, so the popup must end as None.
    /// </summary>
    [Fact]
    public void The_requirements_closed_in_the_menus_leave_no_popup()
    {
        Gm.CurrentMode = Modes.Jail;
        Ui.LoadMenu(Menus.LevelSelection);
        Click("LevelSelection/Grid/Level1");
        Click("LevelRequirment/Panel/CloseButton");
        Assert.Equal(Popups.None, Popup);
        Assert.False(Shown("HUD"));
    }

    [Theory]
    [InlineData(Modes.Jail)]
    [InlineData(Modes.city)]
    [InlineData(Modes.Free)]
    [InlineData(Modes.Training)]
    public void Every_gameplay_scene_has_the_HUD_with_pause_and_a_way_back_to_the_menu(Modes mode)
    {
        Gm.LoadData();
        // The record holds chosen modes as number strings. It is saved before Play, so the mode is
        // also there if the record is read again.
        Gm.playerPrefData.modeSelection.Add(((int)mode).ToString());
        Gm.SaveData();
        w.Play(mode, 0);
        // The enum value of a mode doubles as its scene index; index 0 is the menu scene, as
        // checked at the end.
        Assert.Equal((int)mode, ActiveScene);
        // A level opens on its first instruction; its OK leads to the HUD.
        if (Popup == Popups.Instruction) Click("Instruction/Panel/OkButton");
        // The range opens on its training screen; a training brings the HUD.
        if (mode == Modes.Training)
        {
            var range = Ironyard.Game.Training.TrainingManager.Instance!;
            range.Select_mode(1);
            range.Training_Next_Level();
            w.H.Step(2);
        }
        Assert.Equal(Popups.HUD, Popup);
        Assert.True(Shown("HUD/PauseButton"));

        Click("HUD/PauseButton");
        Click("Pause/Panel/MainMenuButton");
        FinishLoad();
        Assert.Equal(0, ActiveScene);
        Assert.Equal(Menus.MainMenu, Menu);
        Assert.Equal(Popups.None, Popup);
    }

    [Fact]
    public void Pause_holds_the_world_still_and_every_way_out_of_it_runs_time_again()
    {
        w.Play(Modes.Free, 0);
        var start = Player.transform.position;
        Escape();
        Assert.Equal(Popups.Pause, Popup);
        Assert.Equal(0f, Time.timeScale);
        // The key stays down through both halves: 60 frames paused must move the player less than
        // 0.01, and 60 frames after Resume more than 1. The same input thus shows that the pause,
        // and not a missing key, held the player still.
        keys.Press(KeyCode.W);
        w.H.Step(60);
        Assert.True(Vector3.Distance(start, Player.transform.position) < 0.01f, "the player stays put while paused");

        Escape();
        Assert.Equal(1f, Time.timeScale);
        w.H.Step(60);
        keys.Release(KeyCode.W);
        Assert.True(Vector3.Distance(start, Player.transform.position) > 1f, "the player walks again after Resume");

        // Restart from Pause: the loading wait runs on scaled time, so it must not stay frozen.
        Escape();
        Click("Pause/Panel/RestartButton");
        Assert.Equal(1f, Time.timeScale);
        FinishLoad();
        Assert.Equal((int)Modes.Free, ActiveScene);
    }

    [Fact]
    public void Settings_from_pause_keeps_the_world_still_and_goes_back_to_pause_by_close_or_escape()
    {
        w.Play(Modes.Free, 0);
        // Both ways of closing run in the same level, so the second pass also shows that the first
        // left pause and time in order.
        foreach (bool byEscape in new[] { true, false })
        {
            Escape();
            Click("Pause/Panel/SettingsButton");
            var start = Player.transform.position;
            Assert.Equal(Popups.Settings, Popup);
            Assert.Equal(0f, Time.timeScale);
            Assert.False(Ui.LoadingScreen!.activeInHierarchy, "no loading wait over a stopped clock");
            keys.Press(KeyCode.W);
            w.H.Step(30);
            // Released before Settings closes, so the key does not walk the player once time runs
            // again.
            keys.Release(KeyCode.W);
            Assert.True(Vector3.Distance(start, Player.transform.position) < 0.01f, $"the player stays put under Settings ({byEscape}: {Vector3.Distance(start, Player.transform.position):0.000} m)");

            if (byEscape) Escape();
            else Click("Settings/SettingsPanel/Close");
            // Closing Settings goes back one layer only: Pause is current and the clock still
            // stands. It takes another Escape to reach the HUD and a time scale of 1.
            Assert.Equal(Popups.Pause, Popup);
            Assert.Equal(0f, Time.timeScale);
            Escape();
            Assert.Equal(Popups.HUD, Popup);
            Assert.Equal(1f, Time.timeScale);
        }
    }

    [Fact]
    public void Main_menu_from_pause_shows_the_interstitial_and_still_gets_to_the_menu()
    {
        w.Play(Modes.Free, 0);
        var ads = Ironyard.Game.Services.MaxAdsManager.instance!;
        // The interstitial has to be loaded before the click, or the button would have none to
        // show and the check below would fail.
        Assert.True(w.H.StepUntil(() => AdMediation.IsInterstitialReady(ads.InterstitalVideoAdUnitId), 500));
        Escape();
        Assert.Equal(0f, Time.timeScale);
        Click("Pause/Panel/MainMenuButton");
        Assert.True(AdOverlay.IsFullscreenAdShowing);
        Assert.True(w.H.StepUntil(() => !AdOverlay.IsFullscreenAdShowing, 500), "the interstitial closes");
        FinishLoad();
        Assert.Equal(0, ActiveScene);
        Assert.Equal(Menus.MainMenu, Menu);
        // The pause had set this to 0, so leaving through the advertisement must also restore it;
        // otherwise the menu would open with time stopped.
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The panel stops time while it shows, and one Escape must close just that. A press that went
    /// further would open Pause over the level or the quit question over the main menu.
    /// </summary>
    [Theory]
    [InlineData(false)] // over the main menu
    [InlineData(true)]  // over a running level
    public void Escape_closes_the_big_image_advertisement_first_and_nothing_behind_it(bool inLevel)
    {
        if (inLevel)
        {
            w.Play(Modes.Free, 0);
            Assert.Equal(Popups.HUD, Popup);
        }
        var ads = Ironyard.Game.Services.MaxAdsManager.instance!;
        var panel = ads.imageInterstitalAD!;
        ads.ShowBigImageBannerAd();
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);

        Escape();
        Assert.False(panel.gameObject.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(inLevel ? Popups.HUD : Popups.None, Popup);
        Assert.Equal(inLevel ? Menus.None : Menus.MainMenu, Menu);
        Assert.False(Box.gameObject.activeSelf, "no quit question");
    }

    [Fact]
    public void The_cutscene_pauses_on_Escape_and_resumes_to_no_popup_since_it_has_no_HUD()
    {
        // These three settings together make LoadNextLevel go to the cutscene and not straight to
        // the first Jail level.
        Constant.loadAtStart = true;
        Gm.CurrentMode = Modes.Jail;
        Constant.CurrentSelectedLevel = 0;
        Gm.LoadNextLevel();
        FinishLoad();
        Assert.Equal((int)Modes.CutScene, ActiveScene);

        Escape();
        Assert.Equal(Popups.Pause, Popup);
        Assert.Equal(0f, Time.timeScale);
        Escape();
        // In a level this second press would bring back the HUD; here the popup must end as None
        // while time still starts again.
        Assert.Equal(Popups.None, Popup);
        Assert.False(Shown("HUD"));
        Assert.Equal(1f, Time.timeScale);
    }
}
