using Ironyard.Content.City;
using Ironyard.Content.Scenes;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Game.Services;
using Ironyard.Game.Training;
using Ironyard.Kits;
using Ironyard.Kits.Combat;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Training;

/// <summary>
/// The training mode's scene: the shooting range with the player at the firing line, pistol
/// in hand, the training screen that picks training 1 or 2, and the two training set-ups
/// (their target waves, hit counter, shot and time limits and their HUD), each inactive
/// until chosen.
/// </summary>
public static class TrainingScene
{
    public const string CanvasName = "TrainingCanvas";

    /// <summary>What the locked card says and what the unlock offer asks.</summary>
    public const string LockedText = "Finish training 1 to unlock";
    public const string UnlockOffer = "Watch an ad to unlock training 2?";

    public static void Build(Scene scene)
    {
        // Midday light from behind the shooters' left shoulder onto the target faces.
        var cam = OutdoorLight.City(90f, 260f, Quaternion.Euler(48f, 150f, 0f), 300f);
        TrainingRange.Build();

        var player = Characters.PlayerLook.BuildPlayer(TrainingRange.Stand);
        player.transform.rotation = Quaternion.identity;
        var weapons = Combat.PlayerCombat.AttachTo(player);
        weapons.Select(PlayerWeapons.Weapon.Pistol);
        BlobShadow.Attach(player, 0.6f);
        var follow = PlayerKit.AttachCamera(player, cam);
        // Level with the plates at the near distances, so the crosshair starts on the range.
        follow.pitch = 4f;

        new GameObject("GamePlayManager").AddComponent<GamePlayManager>();

        var managerGo = new GameObject("TrainingManager");
        var manager = managerGo.AddComponent<TrainingManager>();
        manager.Training1 = Setup(1);
        manager.Training2 = Setup(2);
        BuildScreen(manager);
        manager.Training1Batch.AddListener(() =>
        {
            Badge(1);
            manager.SetUnlockedTraining();
        });
        manager.Training2Batch.AddListener(() => Badge(2));
        Debug.Log($"Training range built: training 1 and 2 at level {Constant.CurrentSelectedLevel + 1} of {TrainingLevels.LevelCount}");
    }

    /// <summary>The badge of a finished training: the presence key the profile reads.</summary>
    static void Badge(int n)
    {
        PlayerPrefs.SetInt(PrefKeys.Batch(n), 1);
        Debug.Log($"Training badge {n} earned");
    }

    // ---- a training set-up -------------------------------------------------------------------

    /// <summary>Training 1 (still plates) or 2 (moving plates) at the selected level, built inactive.</summary>
    public static GameObject Setup(int training)
    {
        var level = TrainingLevels.For(training, Constant.CurrentSelectedLevel);
        var root = new GameObject("Training" + training);
        // Inactive before anything is added, so nothing wakes (and no counter takes the reference) until chosen.
        root.SetActive(false);

        var counter = root.AddComponent<TrainingTaskSystem>();
        counter.TotalTasks = level.TotalHits;
        counter.RoundNumber = Constant.CurrentSelectedLevel + 1;
        var relay = root.AddComponent<CustomFunctions>();

        var waves = new List<TrainingTaskSystem.HitObjectsWaves>();
        int running = 0;
        for (int w = 0; w < level.Waves.Length; w++)
        {
            var wave = new GameObject("Wave" + (w + 1));
            wave.transform.SetParent(root.transform, false);
            foreach (var (x, z, i) in Places(level.Waves[w], level.Distances[w]))
            {
                var target = TrainingRange.Target(wave.transform, $"Target{w + 1}-{i + 1}", new Vector3(x, 0f, z));
                var t = target.AddComponent<TrainingTarget>();
                t.Hinge = target.transform.Find("Hinge");
                if (level.Sway > 0f)
                {
                    t.Sway = level.Sway;
                    t.SwayPeriod = level.SwayPeriod;
                    t.SwayPhase = i * 0.37f + w * 0.21f;
                }
                t.Hit.AddListener(relay.TrainingTaskComplete);
            }
            running += level.Waves[w];
            waves.Add(new TrainingTaskSystem.HitObjectsWaves { name = "Wave " + (w + 1), Wave = wave, wavecount = running });
            wave.SetActive(w == 0);
        }
        counter.HitTargetWaves = waves.ToArray();

        var round = root.AddComponent<TrainingRound>();
        round.Counter = counter;
        round.Shots = level.Shots;
        round.Seconds = level.Seconds;
        TrainingHud.Build(root.transform, counter, round, training);

        // The HUD (pause) comes up with the training, not over the training screen.
        root.AddComponent<OpenPopupOnStart>().Popup = Popups.HUD;
        counter.TaskComplete.AddListener(() =>
        {
            if (Constant.CurrentSelectedLevel == 4) UIManager.instance?.LoadPopup(Popups.RoundComplete);
            else TrainingHud.ShowBanner(root.transform, "ROUND COMPLETE");
        });
        counter.TaskFailed.AddListener(() => TrainingHud.ShowBanner(root.transform, "ROUND FAILED"));
        round.Continued.AddListener(() => TrainingHud.HideBanner(root.transform));
        return root;
    }

    /// <summary>Where a wave's plates stand: spread over the lanes, every other one a little deeper.</summary>
    public static IEnumerable<(float x, float z, int i)> Places(int count, float distance)
    {
        int[] lanes = count switch
        {
            1 => new[] { 2 },
            2 => new[] { 1, 3 },
            3 => new[] { 1, 2, 3 },
            4 => new[] { 0, 1, 3, 4 },
            _ => new[] { 0, 1, 2, 3, 4 },
        };
        for (int i = 0; i < count; i++)
        {
            int lane = lanes[i % lanes.Length];
            float z = distance + (i % 2 == 1 ? 1.5f : 0f) + (i / lanes.Length) * 3f;
            yield return (TrainingRange.LaneX(lane), z, i);
        }
    }

    // ---- the training screen -----------------------------------------------------------------

    static void BuildScreen(TrainingManager manager)
    {
        var canvasGo = new GameObject(CanvasName, typeof(RectTransform));
        // Under the screen manager's canvas: its pause popup and message box cover this screen.
        canvasGo.AddComponent<Canvas>().sortingOrder = -1;
        canvasGo.AddComponent<CanvasScaler>();
        var c = canvasGo.transform;

        var screen = Node("TrainingScreen", c);
        Stretch(screen, 0f);
        var shade = Box("Shade", screen, UiIcons.White, new Color(0.04f, 0.06f, 0.10f, 0.55f));
        Stretch(shade.rectTransform, 0f);
        var title = Label("Title", screen, "<b>SHOOTING RANGE</b>", 84, Ink);
        Centre(title.rectTransform, 0f, 380f, 1400f, 120f);
        title.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(3f, -3f);
        var sub = Label("Subtitle", screen, $"Pick your training  -  level {Constant.CurrentSelectedLevel + 1} of {TrainingLevels.LevelCount}", 40, Muted);
        Centre(sub.rectTransform, 0f, 290f, 1400f, 60f);
        sub.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);

        Card(screen, "Training1Button", -330f, "Training 1", "Still targets", "Knock down every plate, wave after wave.", Blue, () =>
        {
            manager.Select_mode(1);
            manager.Training_Next_Level();
            Game.Audio.AudioManager.instance?.TapSound();
        });
        var card2 = Card(screen, "Training2Button", 330f, "Training 2", "Moving targets", "The plates slide across their lanes.", new Color(0.55f, 0.36f, 0.80f), () =>
        {
            manager.Select_mode(2);
            manager.Training_Next_Level();
            Game.Audio.AudioManager.instance?.TapSound();
        });

        // The lock over training 2: a click offers the unlock for an advertisement.
        var lockImg = Panel("TrainingUnlockedbtn", card2, new Color(0.07f, 0.08f, 0.12f, 0.97f), 1.2f);
        Stretch(lockImg.rectTransform, 0f);
        var lockTitle = Label("Title", lockImg.transform, "<b>Training 2</b>", 52, Muted);
        Centre(lockTitle.rectTransform, 0f, 175f, 560f, 70f);
        var lockIcon = Icon("LockIcon", lockImg.transform, UiIcons.Lock, Gold);
        Centre(lockIcon.rectTransform, 0f, 50f, 150f, 150f);
        var lockText = Label("LockText", lockImg.transform, $"<b>{LockedText}</b>", 36, Ink);
        Centre(lockText.rectTransform, 0f, -50f, 520f, 60f);
        var adRow = Label("AdText", lockImg.transform, "or watch an ad", 32, Muted);
        Centre(adRow.rectTransform, 20f, -115f, 400f, 50f);
        var adIcon = Icon("AdIcon", lockImg.transform, UiIcons.Ad, Color.white);
        Centre(adIcon.rectTransform, -160f, -115f, 56f, 56f);
        var lockButton = lockImg.gameObject.AddComponent<Button>();
        lockButton.onClick.AddListener(() => OfferUnlock(manager));
        manager.TrainingUnlockedbtn = lockImg.gameObject;

        var home = TextButton("HomeButton", screen, "Home", Grey, 40);
        Centre((RectTransform)home.transform, 0f, -400f, 360f, 100f);
        home.onClick.AddListener(manager.Home_back);
        // Escape on the choice is its Back, one step to the mode screen; on the range it pauses.
        CloseOnEscape.Mark(screen.gameObject, "HomeButton");

        manager.Canvas = canvasGo;
        manager.ModeUI = screen.gameObject;
    }

    static RectTransform Card(RectTransform parent, string name, float x, string title, string kind, string note, Color colour, Action onClick)
    {
        var card = Panel(name, parent, CardColour, 1.2f);
        Centre(card.rectTransform, x, -40f, 600f, 520f);
        var header = Panel("Header", card.transform, colour, 1.2f);
        Place(header.rectTransform, 0f, 0f, 600f, 250f);
        // A target face drawn from discs.
        float[] rings = { 190f, 150f, 110f, 70f, 30f };
        for (int i = 0; i < rings.Length; i++)
        {
            var ring = Icon("Ring" + i, header.transform, UiIcons.Circle, i % 2 == 0 ? new Color(0.95f, 0.95f, 0.92f) : new Color(0.84f, 0.18f, 0.14f));
            Centre(ring.rectTransform, 0f, 0f, rings[i], rings[i]);
        }
        var t = Label("Title", card.transform, $"<b>{title}</b>", 52, Ink);
        Place(t.rectTransform, 0f, 270f, 600f, 70f);
        var k = Label("Kind", card.transform, $"<b>{kind}</b>", 36, colour);
        Place(k.rectTransform, 0f, 340f, 600f, 50f);
        var n = Label("Note", card.transform, note, 30, Muted);
        Place(n.rectTransform, 30f, 395f, 540f, 90f);
        var button = card.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => onClick());
        return card.rectTransform;
    }

    /// <summary>The reward contract: Yes stores the unlock as the reward and asks for a rewarded advertisement.</summary>
    static void OfferUnlock(TrainingManager manager)
    {
        Game.Audio.AudioManager.instance?.TapSound();
        UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, UnlockOffer, true, true, false, () =>
        {
            var ads = MaxAdsManager.instance;
            if (ads is null) return;
            ads.RewardUser = () =>
            {
                if (!Object.IsLive(manager)) return;
                manager.SetUnlockedTraining();
                manager.UnlockedTraining2();
                Debug.Log("Training 2 unlocked for an advertisement");
            };
            ads.ShowRewardedAd();
        });
    }
}
