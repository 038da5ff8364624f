/*
 * Drives GameManager's scene loading from request to arrival and checks which scene, menu and
 * popup the player ends up with. The constructor resets the static run state, registers the real
 * menu scene and one marker scene per gameplay mode, and loads scene 0. Tests then set
 * CurrentMode, issue a load request and call FinishLoad, which steps until IsLoadingScene clears.
 * The managers outlive scene changes, so state set before a load can be checked after it.
 */
using Ironyard.Content.Scenes;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;
using Ironyard.Tests;

namespace Ironyard.Game.Tests.Flow;

/// <summary>The loading routine on the real menu scene, with small marker scenes for the gameplay modes.</summary>
public class SceneFlowTests : IDisposable
{
    readonly EngineHarness h = new(dt: 0.02f, physics: false);

    public SceneFlowTests()
    {
        // These statics outlive a test, and together with Jail they decide whether the cutscene is
        // loaded, so each test begins from the launch values.
        Constant.loadAtStart = true;
        Constant.CurrentSelectedLevel = 0;
        Ironyard.Content.GameContent.Install();
        // The build index must equal the Modes number, because the game and the assertions here
        // use the mode as scene index. Registration has to precede the LoadScene call below.
        SceneManager.Register((int)Modes.MainMenu, MenuScene.Name, MenuScene.Build);
        foreach (var mode in new[] { Modes.Jail, Modes.city, Modes.Free, Modes.CutScene, Modes.Training })
            SceneManager.Register((int)mode, mode.ToString(), _ => new GameObject("Marker " + mode));
        h.LoadScene(0);
        h.Step(2);
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The shortcuts look up the current instance on each use, so they hold no reference across a
    /// scene load.
    /// </summary>
    static GameManager Gm => GameManager.instance!;
    static UIManager Ui => UIManager.instance!;
    static int ActiveIndex => SceneManager.GetActiveScene().buildIndex;

    /// <summary>Runs the five-second wait and the frames of the asynchronous load.</summary>
    void FinishLoad() => Assert.True(h.StepUntil(() => !Gm.IsLoadingScene, 600));

    [Fact]
    public void Start_up_shows_the_main_menu_with_the_top_bar_and_no_popup()
    {
        Assert.Equal(Menus.MainMenu, Ui._currentMenu.Type);
        Assert.Equal(Popups.None, Ui._currentPopup.Type);
        Assert.True(Ui.TopBar!.activeSelf);
        Assert.False(Ui.LoadingScreen!.activeSelf);
        Assert.Equal(Modes.MainMenu, Gm.TempMode);
        Assert.True(AutomationProbes.TryRead("menu", out var menu));
        Assert.Equal("MainMenu", menu);
    }

    [Fact]
    public void A_second_request_while_loading_is_refused()
    {
        // The first request fixes the target as Free. The four requests after it arrive during the
        // load and are refused, so TempMode stays Free even though CurrentMode has become
        // Training.
        Gm.CurrentMode = Modes.Free;
        Gm.LoadNextLevel();
        Gm.LoadNextLevel();
        Gm.CurrentMode = Modes.Training;
        Gm.LoadGamePlayScene();
        Gm.Restart();
        Gm.LoadMainMenu(Menus.MainStore);
        Assert.True(Gm.IsLoadingScene);
        Assert.True(Ui.LoadingScreen!.activeSelf);
        Assert.Equal(Modes.Free, Gm.TempMode);

        // Nothing is loaded during the fixed five seconds.
        h.Advance(4.9f);
        // The active scene is still the menu at 4.9 seconds, with the loading screen covering it.
        Assert.Equal(0, ActiveIndex);
        Assert.True(Ui.LoadingScreen.activeSelf);
        FinishLoad();
        Assert.Equal((int)Modes.Free, ActiveIndex);
        Assert.False(Ui.LoadingScreen.activeSelf);
    }

    [Theory]
    [InlineData(Modes.Jail, 0, true, Modes.CutScene)]
    [InlineData(Modes.Jail, 0, false, Modes.Jail)]
    [InlineData(Modes.Jail, 1, false, Modes.Jail)]
    [InlineData(Modes.Jail, 2, false, Modes.city)]
    [InlineData(Modes.Jail, 4, true, Modes.city)]
    [InlineData(Modes.city, 3, true, Modes.city)]
    [InlineData(Modes.Free, 0, true, Modes.Free)]
    [InlineData(Modes.Training, 2, true, Modes.Training)]
    public void Next_level_loads_the_scene_of_the_selected_level(Modes mode, int level, bool atStart, Modes expected)
    {
        // The selected level matters only in Jail: level 0 gives the cutscene while loadAtStart is
        // set and Jail otherwise, level 1 gives Jail, and levels 2 and 4 give city. The other
        // modes load their own scene whatever the level.
        Constant.loadAtStart = atStart;
        Constant.CurrentSelectedLevel = level;
        Gm.CurrentMode = mode;
        Gm.LoadNextLevel();
        FinishLoad();
        Assert.Equal((int)expected, ActiveIndex);
        // The loaded scene may differ from the mode, but CurrentMode keeps what was asked for.
        Assert.Equal(mode, Gm.CurrentMode);
        // Only the trip to the cutscene clears the flag. Jail with level 0 turns true into false,
        // whereas Jail with level 4 leaves it true.
        Assert.Equal(atStart && !(mode == Modes.Jail && level == 0), Constant.loadAtStart);
    }

    [Fact]
    public void The_cutscene_plays_once_per_run()
    {
        Gm.CurrentMode = Modes.Jail;
        Gm.LoadNextLevel();
        FinishLoad();
        Assert.Equal((int)Modes.CutScene, ActiveIndex);
        // The same request now leads to Jail, since the first one used up loadAtStart. Returning
        // to the menu does not set it again.
        Gm.LoadNextLevel();
        FinishLoad();
        Assert.Equal((int)Modes.Jail, ActiveIndex);
        Gm.LoadMainMenu(Menus.ModeSelection);
        FinishLoad();
        Gm.LoadNextLevel();
        FinishLoad();
        Assert.Equal((int)Modes.Jail, ActiveIndex);
    }

    [Fact]
    public void Restart_reloads_the_mode_scene_itself()
    {
        Constant.loadAtStart = false;
        Constant.CurrentSelectedLevel = 3;
        Gm.CurrentMode = Modes.Jail;
        Gm.LoadNextLevel();
        FinishLoad();
        Assert.Equal((int)Modes.city, ActiveIndex);
        // LoadNextLevel turned Jail with level 3 into city, but Restart goes by CurrentMode alone
        // and so lands in Jail.
        Gm.Restart();
        FinishLoad();
        Assert.Equal((int)Modes.Jail, ActiveIndex);
    }

    [Theory]
    [InlineData(Modes.Free, Popups.HUD)]
    [InlineData(Modes.Jail, Popups.Settings)]
    [InlineData(Modes.city, Popups.Settings)]
    [InlineData(Modes.Training, Popups.Settings)]
    public void Free_opens_the_HUD_and_the_other_modes_keep_the_popup(Modes mode, Popups expected)
    {
        Constant.loadAtStart = false;
        // Settings is opened before the load so that the outcome shows whether the routine
        // replaced the popup or left it.
        Ui.LoadPopup(Popups.Settings);
        Gm.CurrentMode = mode;
        Gm.LoadGamePlayScene();
        FinishLoad();
        Assert.Equal(expected, Ui._currentPopup.Type);
        Assert.Equal(Menus.None, Ui._currentMenu.Type);
        Assert.False(Ui.TopBar!.activeSelf);
    }

    [Fact]
    public void Back_to_the_menu_closes_every_popup_and_shows_the_menu_with_the_top_bar()
    {
        int raised = 0;
        // The listener stays on the surviving UIManager, so its count spans both loads and the
        // Pause popup; only one raise is expected in all.
        Ui.ShowPopup.AddListener(() => raised++);
        Gm.CurrentMode = Modes.Free;
        Gm.LoadGamePlayScene();
        FinishLoad();
        Ui.LoadPopup(Popups.Pause);
        Gm.LoadMainMenu(Menus.ModeSelection);
        FinishLoad();
        h.Step(2);
        Assert.Equal(0, ActiveIndex);
        Assert.Equal(Menus.ModeSelection, Ui._currentMenu.Type);
        Assert.Equal(Popups.None, Ui._currentPopup.Type);
        Assert.All(Ui._Popups.Where(p => p.Type != Popups.None), p => Assert.False(p.Popup!.activeSelf));
        Assert.True(Ui.TopBar!.activeSelf);
        Assert.Equal(1, raised);
        // The menu scene's duplicate managers gave way to the first ones.
        Assert.Single(Object.FindObjectsOfType<UIManager>());
        Assert.Single(Object.FindObjectsOfType<GameManager>());
    }

    [Fact]
    public void Design_events_of_the_menus_reach_analytics()
    {
        Assert.NotNull(GAManager.instance);
        // Start-up has already logged events, so only those added after this point are compared.
        var before = Analytics.RecentEvents.Count;
        Ui.LoadMenu(Menus.ModeSelection);
        Ui.LoadPopup(Popups.None);
        Ui.RestartLevel();
        Ui.LevelFail();
        var texts = Analytics.RecentEvents.Skip(before).Where(e => e.Kind == "design")
            .Select(e => System.Text.Json.JsonDocument.Parse(e.Json).RootElement.GetProperty("event").GetString()).ToList();
        // Menus and popups share the "Menu Load - " prefix, and LevelFail logs two events: the
        // popup load and its own.
        Assert.Equal(new[] { "Menu Load - ModeSelection", "Menu Load - None", "Restart Level Button - Clicked", "Menu Load - LevelFail", "LevelFail_Opened" }, texts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skipping_the_cutscene_needs_an_earned_reward(bool watchToTheEnd)
    {
        // Jail at level 0 on a fresh run leads to the cutscene and clears loadAtStart, which is
        // why a successful skip ends in Jail at the bottom of this test.
        Gm.CurrentMode = Modes.Jail;
        Gm.LoadNextLevel();
        FinishLoad();
        Assert.Equal((int)Modes.CutScene, ActiveIndex);
        var part = new GameObject("Fly-over");
        var cut = new GameObject("Cutscene").AddComponent<CutsceneManager>();
        cut.CutScenes.Add(part);
        var ads = MaxAdsManager.instance!;
        // A rewarded ad takes some time to load, and the skip offer needs one ready.
        Assert.True(h.StepUntil(() => AdMediation.IsRewardedAdReady(ads.AndroidAdData!.Rewarded_AdID), 500));

        cut.SkipButton();
        var box = Ui.Message!.GetComponent<MessageBox>()!;
        Assert.Equal("Watch Ad to Skip?", box.MessageArea!.text);
        Assert.Equal((true, true, false), (box.Yes!.activeSelf, box.No!.activeSelf, box.Close!.activeSelf));
        // Declining must leave no ad on screen, and the offer can then be made again.
        box.ActionButtonOK_Close();
        Assert.False(AdOverlay.IsFullscreenAdShowing);

        cut.SkipButton();
        box.ActionButtonYes();
        Assert.True(AdOverlay.IsFullscreenAdShowing);
        // Both cases close the ad with the same call; only the finished countdown decides whether
        // the reward is earned.
        if (watchToTheEnd) h.StepUntil(() => AdOverlay.Fullscreen?.CountdownFinished == true, 1000);
        else h.Step();
        AdOverlay.CloseFullscreenAd();
        h.Step(3);
        // With the reward the cutscene part is switched off and loading begins. Closing early
        // leaves the part active and starts no load.
        Assert.Equal(!watchToTheEnd, part.activeSelf);
        Assert.Equal(watchToTheEnd, Gm.IsLoadingScene);
        if (!watchToTheEnd) return;
        FinishLoad();
        Assert.Equal((int)Modes.Jail, ActiveIndex);
    }
}
