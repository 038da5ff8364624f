/*
 * Plays the training range in its real scene with the menus around it. LevelWorld loads the scene,
 * and the stored choice decides whether a training starts at once or the training screen opens.
 * StartTraining writes that choice first, ShootAt knocks plates down, and TrainingTaskSystem
 * counts them while TrainingRound watches the shots and the clock. The tests then read the open
 * popup, the stored level and the progression events. Many results arrive frames later, so the
 * engine has to be stepped between an action and its check.
 */
using Ironyard.Content.Training;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.Levels;
using Ironyard.Game.Training;
using Ironyard.Kits.Combat;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.Training;

/// <summary>The range scene with the real menus: the training screen, the remembered choice, shots on the plates, the round's end.</summary>
public sealed class TrainingSceneTests : IDisposable
{
    readonly LevelWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up at each use, because loading the scene again can replace the TrainingManager and
    /// what hangs under it.
    /// </summary>
    static GameObject Screen => TrainingManager.Instance!.Canvas!.transform.Find("TrainingScreen")!.gameObject;
    static GameObject Lock => Screen.transform.Find("Training2Button/TrainingUnlockedbtn")!.gameObject;
    static void Click(GameObject go) => go.GetComponent<Button>()!.onClick.Invoke();
    static GameObject Setup(int n) => (n == 1 ? TrainingManager.Instance!.Training1 : TrainingManager.Instance!.Training2)!;

    [Theory]
    // stored choice, training 2 unlocked → screen shown, training 1 shown, training 2 shown, lock shown
    [InlineData(-1, false, true, false, false, true)]
    [InlineData(0, false, true, false, false, true)]
    [InlineData(1, false, false, true, false, true)]
    [InlineData(2, true, false, false, true, false)]
    [InlineData(7, true, true, false, false, false)]
    public void The_range_opens_the_remembered_training_or_its_training_screen(int stored, bool unlocked, bool screen, bool one, bool two, bool locked)
    {
        // -1 stands for no stored choice and leaves the key unset. In the rows above, 0 and the
        // unknown 7 have the same effect and bring up the training screen. The preferences must be
        // in place before Play, since they decide how the scene opens.
        if (stored >= 0) PlayerPrefs.SetInt(PrefKeys.TrainingNext, stored);
        if (unlocked) PlayerPrefs.SetInt(PrefKeys.TrainingUnlocked, 1);
        _w.Play(Modes.Training, 0);
        Assert.Equal(screen, TrainingManager.Instance!.Canvas!.activeSelf);
        Assert.Equal(one, Setup(1).activeSelf);
        Assert.Equal(two, Setup(2).activeSelf);
        Assert.Equal(locked, Lock.activeSelf);
        // The HUD comes with a training, never over the training screen.
        Assert.Equal(one || two ? Popups.HUD : Popups.None, Popup);
    }

    [Fact]
    public void Picking_training_1_remembers_it_across_restarts_until_the_menu_scene_forgets_it()
    {
        _w.Play(Modes.Training, 0);
        Click(Screen.transform.Find("Training1Button")!.gameObject);
        _w.H.Step(2);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.TrainingNext));
        Assert.True(Setup(1).activeSelf);
        Assert.False(TrainingManager.Instance!.Canvas!.activeSelf);
        Assert.Equal(Popups.HUD, Popup);
        // Two waves of three plates make the six tasks.
        Assert.Equal(6, TrainingTaskSystem.Instance!.TotalTasks);
        Assert.Same(Setup(1), TrainingTaskSystem.Instance.gameObject);

        // The restart loads the scene again with the choice still stored as 1, so the training
        // comes back without its screen.
        Gm.Restart();
        Assert.True(_w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        _w.H.Step(2);
        Assert.True(Setup(1).activeSelf);
        Assert.False(TrainingManager.Instance!.Canvas!.activeSelf);

        Ui.LoadMainMenu();
        Assert.True(_w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        _w.H.Step(2);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.TrainingNext, -1));
    }

    [Fact]
    public void The_locked_training_opens_for_a_watched_advertisement()
    {
        _w.Play(Modes.Training, 0);
        // The lock is a button itself; pressing it brings up the question about the advertisement.
        Click(Lock);
        Assert.True(Ui.Message!.activeSelf);
        Box.ActionButtonYes();
        Assert.True(_w.H.StepUntil(() => PlayerPrefs.HasKey(PrefKeys.TrainingUnlocked), 600), "the advertisement paid");
        Assert.False(Lock.activeSelf);
        Click(Screen.transform.Find("Training2Button")!.gameObject);
        _w.H.Step(2);
        Assert.True(Setup(2).activeSelf);
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.TrainingNext));
    }

    [Fact]
    public void Home_goes_straight_to_the_mode_screen_and_keeps_the_training_state()
    {
        _w.Play(Modes.Training, 0);
        Click(Screen.transform.Find("HomeButton")!.gameObject);
        // A single step is enough because this way home skips the loading routine, unlike the main
        // menu route, which has to wait for IsLoadingScene.
        _w.H.Step();
        Assert.Equal(0, ActiveScene);
        Assert.False(Gm.IsLoadingScene);
        Assert.Equal(Menus.ModeSelection, Ui._currentMenu.Type);
        Assert.Equal(Modes.Training, Gm.TempMode);
    }

    /// <summary>
    /// Stores the choice and the unlock before the scene loads, so it opens straight into the
    /// training, and returns that training's root object. The level counts from 0. A test about
    /// earning the unlock has to delete the key again.
    /// </summary>
    GameObject StartTraining(int training, int level)
    {
        PlayerPrefs.SetInt(PrefKeys.TrainingNext, training);
        PlayerPrefs.SetInt(PrefKeys.TrainingUnlocked, 1);
        _w.Play(Modes.Training, level);
        _w.H.Step(2);
        return Setup(training);
    }

    /// <summary>
    /// FindObjectsOfType finds active objects only, so plates in a wave that is not open yet are
    /// left out. Sorting by ordinal name makes the first plate the same on every run.
    /// </summary>
    static TrainingTarget[] Standing() =>
        Object.FindObjectsOfType<TrainingTarget>().Where(t => !t.Down).OrderBy(t => t.name, StringComparer.Ordinal).ToArray();

    /// <summary>A bullet from two metres in front of the plate, as the pistol's hit-scan lands it.</summary>
    static Attacks.ShotResult ShootAt(GameObject shooter, TrainingTarget target)
    {
        var plate = target.transform.Find("Hinge/Plate")!.GetComponent<Collider>()!.bounds.center;
        // The shot starts 2 metres on the near side of the plate's centre and runs along +z into
        // it, so what stands elsewhere on the range plays no part.
        var from = plate + new Vector3(0f, 0f, -2f);
        return Attacks.Bullet(shooter, from, from, Vector3.forward, 5f, 34f, 2f);
    }

    [Fact]
    public void A_players_bullet_knocks_a_plate_down_once_and_nobody_elses_counts()
    {
        StartTraining(1, 0);
        var counter = TrainingTaskSystem.Instance!;
        var target = Standing()[0];
        var stranger = new GameObject("Stranger");
        _w.H.Step();
        // The stranger's bullet does hit something, so the count of 0 comes from who fired and not
        // from a miss.
        Assert.NotNull(ShootAt(stranger, target).Victim);
        Assert.Equal(0, counter.completedTask);

        Assert.Same(target.gameObject, ShootAt(Player, target).Victim);
        Assert.True(target.Down);
        Assert.Equal(1, counter.completedTask);
        // The downed plate lets the next bullet through: it counts once.
        _w.H.Step(10);
        Assert.Null(ShootAt(Player, target).Victim);
        Assert.Equal(1, counter.completedTask);
    }

    [Fact]
    public void Knocking_every_plate_wins_the_level_and_its_waves_open_in_turn()
    {
        var training = StartTraining(1, 0);
        var counter = TrainingTaskSystem.Instance!;
        Assert.True(training.transform.Find("Wave1")!.gameObject.activeSelf);
        Assert.False(training.transform.Find("Wave2")!.gameObject.activeSelf);
        // Standing returns a finished array, so knocking plates down inside the loop does not
        // disturb it.
        foreach (var t in Standing()) ShootAt(Player, t);
        _w.H.Step();
        Assert.False(training.transform.Find("Wave1")!.gameObject.activeSelf);
        Assert.True(training.transform.Find("Wave2")!.gameObject.activeSelf);
        Assert.Equal(3, Standing().Length);
        foreach (var t in Standing()) ShootAt(Player, t);
        Assert.Equal(6, counter.completedTask);
        Assert.True(_w.H.StepUntil(() => StoredLevels(Modes.Training).Level == 1, 200), "the level is won");
        Assert.DoesNotContain(_w.Progression, p => p.StartsWith("fail"));
    }

    [Fact]
    public void Running_out_of_shots_loses_the_round_and_keeps_the_record()
    {
        var training = StartTraining(1, 2);
        var round = training.GetComponent<TrainingRound>()!;
        var counter = TrainingTaskSystem.Instance!;
        ShootAt(Player, Standing()[0]);
        // Announces shots without firing bullets, which uses up the count and knocks nothing down.
        for (int i = 0; i < round.Shots; i++) CombatEvents.RaiseShot(Player, Player.transform.position);
        Assert.Equal("0", counter.BulletsRem!.text);
        // The last shot does not end the round at once; the popup follows within the next 0.7
        // seconds.
        Assert.Equal(Popups.HUD, Popup);
        _w.H.Advance(0.7f);
        Assert.Equal(Popups.RoundFail, Popup);
        Assert.True(_w.H.Logged("Training round lost: Out of shots with 1 of 11 hits"));
        Assert.Equal(2, Constant.CurrentSelectedLevel);
        Assert.Equal(0, StoredLevels(Modes.Training).Level);
        Assert.Contains(_w.Progression, p => p.StartsWith("fail"));
    }

    [Fact]
    public void The_clock_running_out_loses_the_round_but_stops_while_paused()
    {
        var training = StartTraining(2, 0);
        var round = training.GetComponent<TrainingRound>()!;
        Ui.BackKeyPressed();
        Assert.Equal(Popups.Pause, Popup);
        // More time passes than the whole round allows, so a clock that ran on would lose it here.
        _w.H.Advance(round.Seconds + 5f);
        Assert.Equal(Popups.Pause, Popup);
        Ui.ClosePopup();
        // Play time counted after the pause is Seconds - 1 here and Seconds + 0.5 after the next
        // advance, which puts the end of the round between the two checks.
        _w.H.Advance(round.Seconds - 1f);
        Assert.Equal(Popups.HUD, Popup);
        _w.H.Advance(1.5f);
        Assert.Equal(Popups.RoundFail, Popup);
        Assert.True(_w.H.Logged("Training round lost: Time up"));
    }

    [Fact]
    public void The_fifth_level_earns_the_badge_unlocks_training_2_and_continue_banks_it_once()
    {
        PlayerPrefs.DeleteKey(PrefKeys.TrainingUnlocked);
        StartTraining(1, 4);
        // StartTraining has just set this key, so it is removed again; its presence at the end
        // then comes from winning the level.
        PlayerPrefs.DeleteKey(PrefKeys.TrainingUnlocked);
        var counter = TrainingTaskSystem.Instance!;
        // Each pass clears the open wave, and the step lets the next one appear; the loop ends
        // once no wave brings new plates.
        while (Standing().Length > 0)
        {
            foreach (var t in Standing()) ShootAt(Player, t);
            _w.H.Step();
        }
        Assert.Equal(counter.TotalTasks, counter.completedTask);
        Assert.Equal(Popups.RoundComplete, Popup);
        Assert.True(PlayerPrefs.HasKey(PrefKeys.Batch(1)));
        Assert.False(PlayerPrefs.HasKey(PrefKeys.Batch(2)));
        Assert.True(PlayerPrefs.HasKey(PrefKeys.TrainingUnlocked));
        _w.H.Advance(3f);
        // Waiting alone changes nothing: the level moves on only with the Continue button.
        Assert.Equal(4, Constant.CurrentSelectedLevel);

        var cont = Ui._currentPopup.Popup!.transform.Find("Panel/ContinueButton")!.gameObject;
        Click(cont);
        // The second press must have no effect. From level 4 the choice goes back to 0, and a
        // press counted twice would show up as a different level or a second completion.
        Click(cont);
        Assert.Equal(0, Constant.CurrentSelectedLevel);
        Assert.True(_w.H.StepUntil(() => Popup == Popups.LevelComplete, 300), "the result follows");
        Assert.Equal(0, StoredLevels(Modes.Training).Level);
        Assert.Single(_w.Progression, p => p.StartsWith("complete"));
    }

    static GameObject RoundFailPanel => Ui._Popups.First(p => p.Type == Popups.RoundFail).Popup!.transform.Find("Panel")!.gameObject;

    /// <summary>Loses training 1 level 1 with one plate down, by the shots or by the clock.</summary>
    TrainingRound LoseRound(bool byShots)
    {
        var training = StartTraining(1, 0);
        var round = training.GetComponent<TrainingRound>()!;
        // Gives the popup a count of 1 of 6 to report and leaves two plates of the first wave
        // standing.
        ShootAt(Player, Standing()[0]);
        if (byShots)
        {
            for (int i = 0; i < round.Shots; i++) CombatEvents.RaiseShot(Player, Player.transform.position);
            _w.H.Advance(0.7f);
        }
        else _w.H.Advance(round.Seconds + 0.5f);
        Assert.Equal(Popups.RoundFail, Popup);
        return round;
    }

    [Theory]
    [InlineData(true, "Out of shots - 1 of 6 plates down")]
    [InlineData(false, "Out of time - 1 of 6 plates down")]
    public void The_round_fail_popup_says_why_and_an_extra_life_for_an_ad_lets_the_round_go_on(bool byShots, string reason)
    {
        var round = LoseRound(byShots);
        var panel = RoundFailPanel;
        Assert.Equal(reason, panel.transform.Find("Reason")!.GetComponent<Text>()!.text);
        var offer = panel.transform.Find("AdOffers/EarnLifeButton")!.gameObject;
        Assert.True(offer.activeInHierarchy);
        Assert.Equal(Ironyard.Game.AdButtons.AdOffer.EarnLife, offer.GetComponent<Ironyard.Game.AdButtons.AdRewardButton>()!.Offer);

        Assert.True(Ironyard.Game.Flow.CloseOnEscape.Click(offer));
        Assert.True(Ui.Message!.activeSelf);
        Box.ActionButtonYes();
        Assert.True(_w.H.StepUntil(() => Popup == Popups.HUD, 600), "the watched ad lets the round go on");
        Assert.True(_w.H.Logged("Extra life earned"));
        // The plate already down stays down; the shots and the clock start again; nothing was recorded.
        Assert.False(round.Over);
        // ShotsLeft is back at the full number, not at a small bonus.
        Assert.Equal(round.Shots, round.ShotsLeft);
        Assert.Equal(1, TrainingTaskSystem.Instance!.completedTask);
        Assert.Equal(2, Standing().Length); // the rest of the first wave
        Assert.False(round.transform.Find(TrainingHud.Name + "/Banner")!.gameObject.activeSelf);
        Assert.Equal(0, StoredLevels(Modes.Training).Level);

        // The rest of the plates win the level as usual.
        while (Standing().Length > 0)
        {
            foreach (var t in Standing()) ShootAt(Player, t);
            _w.H.Step();
        }
        Assert.True(_w.H.StepUntil(() => StoredLevels(Modes.Training).Level == 1, 300), "the level is won after the extra life");
    }

    [Fact]
    public void A_declined_or_unfinished_ad_leaves_the_round_lost()
    {
        var round = LoseRound(true);
        var offer = RoundFailPanel.transform.Find("AdOffers/EarnLifeButton")!.gameObject;
        Assert.True(Ironyard.Game.Flow.CloseOnEscape.Click(offer));
        Box.ActionButtonOK_Close();
        // Leaves time for a late reward to arrive, if declining had started one after all.
        _w.H.Advance(3f);
        Assert.Equal(Popups.RoundFail, Popup);
        Assert.True(round.Over);
        Assert.Equal(0, round.ShotsLeft);
        // A second extra life for a round that goes on does nothing.
        Assert.False(new GameObject("Other").AddComponent<TrainingRound>().Continue());
    }

    readonly ScriptedInputSource _keys = new();

    void Escape()
    {
        // Input is static and outlives the test, so the source is attached only for these steps
        // and removed in finally even if one of them throws.
        Input.AddSource(_keys);
        try
        {
            _keys.Tap(KeyCode.Escape);
            _w.H.Step(2);
        }
        finally { Input.RemoveSource(_keys); }
    }

    [Fact]
    public void Escape_on_the_training_screen_goes_back_to_the_mode_screen_and_on_the_range_pauses()
    {
        _w.Play(Modes.Training, 0);
        Assert.True(Screen.activeInHierarchy);
        Escape();
        // One step back: the mode screen of the menu scene, no pause over the choice.
        Assert.Equal(0, ActiveScene);
        Assert.Equal(Menus.ModeSelection, Ui._currentMenu.Type);
        Assert.NotEqual(Popups.Pause, Popup);
        // Once the mode screen's short loading cover has gone, its own Back goes on to the main menu.
        _w.H.Advance(2.5f);
        Escape();
        Assert.Equal(Menus.MainMenu, Ui._currentMenu.Type);
    }

    [Fact]
    public void Escape_on_the_range_pauses_resumes_and_the_pause_leads_home()
    {
        StartTraining(1, 0);
        Escape();
        Assert.Equal(Popups.Pause, Popup);
        Escape();
        Assert.Equal(Popups.HUD, Popup);
        // The third press brings the pause popup back, because the button pressed next lives in
        // it.
        Escape();
        Assert.Equal(Popups.Pause, Popup);
        Click(Ui._currentPopup.Popup!.transform.Find("Panel/MainMenuButton")!.gameObject);
        Assert.True(_w.H.StepUntil(() => !Gm.IsLoadingScene && ActiveScene == 0, 2000), "the menu scene loads");
        _w.H.Step(2);
        // The pause leads to the main menu, whereas Home on the training screen leads to the mode
        // screen.
        Assert.Equal(Menus.MainMenu, Ui._currentMenu.Type);
    }
}
