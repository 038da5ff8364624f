/*
 * Drives the ad overlay from the outside, with scripted pointer moves and keys, and checks what it
 * draws and which SDK callbacks follow. The constructor installs the services with short, fixed
 * timings, then the overlay and the input source, and collects callbacks as text in _notices. Show
 * loads and shows a fullscreen ad, while Click and Escape act on it as a player would. Time passes
 * only when a test steps or advances the harness, so each countdown can be checked at a chosen
 * moment.
 */
namespace Ironyard.Game.Tests.Services;

/// <summary>The drawn ad overlay, driven by real pointer clicks and key presses through the interface.</summary>
public class AdOverlayPresenterTests : IDisposable
{
    /// <summary>
    /// One step is 0.05 seconds, so twenty steps make one second of countdown.
    /// </summary>
    readonly EngineHarness _h = new(dt: 0.05f, physics: false);
    readonly ScriptedInputSource _input = new() { Priority = 1, PinsPointer = true };
    readonly List<string> _notices = new();
    GameObject Root => GameObject.Find(AdOverlayPresenter.CanvasName)!;

    public AdOverlayPresenterTests()
    {
        var settings = new ServicesSettings();
        // With no load or start delay, the few steps used for waiting in this class are enough.
        settings.Ads.LatencySeconds = 0f;
        settings.Ads.InitSeconds = 0f;
        // An ad must stay open until the test closes it, or the checks on Close, Skip and Escape
        // would mean nothing.
        settings.Ads.AutoClose = false;
        settings.Ads.SetCountdownSeconds(AdFormat.Interstitial, 3f);
        settings.Ads.SetCountdownSeconds(AdFormat.Rewarded, 5f);
        SdkServices.Install(settings);
        AdOverlayPresenter.Install();
        Input.AddSource(_input);
        // Rewards and closings go into the same list, so a test can check their order as well as
        // their presence.
        AdMediationCallbacks.Rewarded.OnAdReceivedRewardEvent += (id, _, _) => _notices.Add("reward " + id);
        AdMediationCallbacks.Rewarded.OnAdHiddenEvent += (id, _) => _notices.Add("hidden " + id);
        AdMediationCallbacks.Interstitial.OnAdHiddenEvent += (id, _) => _notices.Add("hidden " + id);
        AdMediationCallbacks.Interstitial.OnAdClickedEvent += (id, _) => _notices.Add("clicked " + id);
        AdMediationCallbacks.Banner.OnAdClickedEvent += (id, _) => _notices.Add("clicked " + id);
        // Comes after the settings, the overlay and the handlers are in place, so that nothing
        // raised during start is missed.
        AdMediation.InitializeSdk();
        _h.Step(2);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Loading has to finish before showing, so this waits up to twenty steps for the ad to be
    /// ready. The last step lets the overlay draw the ad before the caller looks at it.
    /// </summary>
    void Show(AdFormat format, string id)
    {
        if (format == AdFormat.Rewarded) AdMediation.LoadRewardedAd(id); else AdMediation.LoadInterstitial(id);
        Assert.True(_h.StepUntil(() => format == AdFormat.Rewarded ? AdMediation.IsRewardedAdReady(id) : AdMediation.IsInterstitialReady(id), 20));
        if (format == AdFormat.Rewarded) AdMediation.ShowRewardedAd(id); else AdMediation.ShowInterstitial(id);
        _h.Step();
    }

    /// <summary>
    /// Throws with the path in the message, so a renamed child fails with its name instead of a
    /// null reference.
    /// </summary>
    Transform Find(string path) => Root.transform.Find(path) ?? throw new Xunit.Sdk.XunitException("no " + path);
    string TextOf(string path) => Find(path).GetComponentInChildren<Text>()!.text;

    /// <summary>Presses and releases the left button over the object's centre, as a player would.</summary>
    void Click(string path)
    {
        var corners = new Vector3[4];
        ((RectTransform)Find(path)).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, bottom left and top right, so their average is the centre:
        // (0, 0) and (200, 100) give (100, 50).
        _input.MovePointer(new Vector2((corners[0].x + corners[2].x) / 2f, (corners[0].y + corners[2].y) / 2f));
        // Move, press and release each get a step of their own, so the interface sees them in
        // separate frames as it would from a real mouse.
        _h.Step();
        _input.Press(KeyCode.Mouse0);
        _h.Step();
        _input.Release(KeyCode.Mouse0);
        _h.Step(2);
    }

    void Escape()
    {
        _input.Tap(KeyCode.Escape);
        _h.Step(3);
    }

    [Fact]
    public void The_overlay_is_one_persistent_canvas_above_every_other()
    {
        var game = new GameObject("UICanvas", typeof(RectTransform));
        // A rival canvas with a very high sorting order, which the overlay still has to beat.
        game.AddComponent<Canvas>().sortingOrder = 30000;
        _h.Step();
        var canvas = Root.GetComponent<Canvas>()!;
        Assert.True(Object.FindObjectsOfType<Canvas>().All(c => c == canvas || c.sortingOrder < canvas.sortingOrder));
        Assert.Same(SceneManager.persistentScene, Root.scene);
        // With no ad showing, the card and the close button exist but are inactive.
        Assert.False(Find("Card").gameObject.activeSelf);
        Assert.False(Find("Close").gameObject.activeSelf);
    }

    [Fact]
    public void Interstitial_shows_labelled_counts_down_and_closes_only_when_allowed()
    {
        Show(AdFormat.Interstitial, "inter");
        Assert.True(Find("Card").gameObject.activeInHierarchy);
        Assert.Equal("Advertisement", TextOf("Card/Badge/Title"));
        Assert.Equal("Close in 3", TextOf("Card/Status"));
        Assert.False(Find("Close").GetComponent<Button>()!.interactable);
        Assert.Equal("3", TextOf("Close"));

        // Tries both ways of closing while the countdown runs; neither may end the ad.
        Click("Close");
        Escape();
        Assert.True(AdOverlay.IsFullscreenAdShowing, "closing is refused during the countdown");

        // About 1.8 of the 3 seconds remain, which is shown as 2. The next two seconds carry the
        // total past 3, and the button changes from a number to Close.
        _h.Advance(1.2f);
        Assert.Equal("Close in 2", TextOf("Card/Status"));
        _h.Advance(2f);
        Assert.True(Find("Close").GetComponent<Button>()!.interactable);
        Assert.Equal("<b>Close</b>", TextOf("Close"));
        Escape();
        Assert.False(AdOverlay.IsFullscreenAdShowing);
        Assert.Contains("hidden inter", _notices);
        Assert.False(Find("Card").gameObject.activeSelf);
    }

    [Fact]
    public void Clicking_the_card_is_a_click_on_the_ad()
    {
        Show(AdFormat.Interstitial, "inter");
        // Clicking the card reports a click but does not close the ad, unlike the close button.
        Click("Card");
        Assert.Contains("clicked inter", _notices);
        Assert.True(AdOverlay.IsFullscreenAdShowing);
    }

    /// <summary>
    /// The countdown is 5 seconds: skipping after 2 only reports that the ad was hidden, while 5.2
    /// also pays.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(5.2f, true)]
    public void Rewarded_ad_can_be_skipped_but_pays_only_after_its_countdown(float watched, bool paid)
    {
        Show(AdFormat.Rewarded, "rew");
        // A rewarded ad can be left from the start, whereas the interstitial keeps its button
        // disabled until the countdown ends.
        Assert.True(Find("Close").GetComponent<Button>()!.interactable);
        Assert.Equal("<b>Skip</b>", TextOf("Close"));
        Assert.Equal("Reward in 5", TextOf("Card/Status"));
        _h.Advance(watched);
        Click("Close");
        Assert.False(AdOverlay.IsFullscreenAdShowing);
        Assert.Equal(paid, _notices.Contains("reward rew"));
        // Compares the whole list, so the reward must arrive once and before the hidden notice.
        Assert.Equal(paid ? new[] { "reward rew", "hidden rew" } : new[] { "hidden rew" }, _notices.ToArray());
    }

    [Fact]
    public void While_an_ad_shows_the_pointer_does_not_reach_the_game_below()
    {
        var game = new GameObject("UICanvas", typeof(RectTransform));
        game.AddComponent<Canvas>();
        var buttonGo = new GameObject("Play", typeof(RectTransform));
        buttonGo.transform.SetParent(game.transform, false);
        buttonGo.AddComponent<Image>();
        var rt = (RectTransform)buttonGo.transform;
        // Anchors and pivot at zero put the button in the bottom left corner, covering 200 by 100
        // units. The pointer at (20, 20) is therefore inside it, and a click that got through
        // would be counted.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 0f);
        rt.sizeDelta = new Vector2(200f, 100f);
        int clicks = 0;
        buttonGo.AddComponent<Button>().onClick.AddListener(() => clicks++);
        _h.Step();
        Show(AdFormat.Interstitial, "inter");
        // The pointer is moved by hand because Click looks only under the overlay's root, and this
        // button belongs to the game's canvas.
        _input.MovePointer(new Vector2(20f, 20f));
        _h.Step();
        _input.Press(KeyCode.Mouse0);
        _h.Step();
        _input.Release(KeyCode.Mouse0);
        _h.Step(2);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The position sets both anchor and pivot, with 0 for left or bottom and 1 for right or top,
    /// so TopLeft is (0, 1). Using the same point for both keeps the banner against its edge.
    /// </summary>
    [Theory]
    [InlineData(AdViewPosition.BottomCenter, 0.5f, 0f)]
    [InlineData(AdViewPosition.TopLeft, 0f, 1f)]
    [InlineData(AdViewPosition.CenterRight, 1f, 0.5f)]
    public void Banners_sit_at_their_anchor_and_clicks_reach_the_sdk(AdViewPosition position, float ax, float ay)
    {
        AdMediation.CreateBanner("banner", position);
        AdMediation.ShowBanner("banner");
        // The view is listed only after some steps, so the test waits for it before looking for
        // the drawn object.
        Assert.True(_h.StepUntil(() => AdOverlay.AdViews.Count == 1, 20));
        _h.Step();
        var view = (RectTransform)Find("Views/banner");
        Assert.True(view.gameObject.activeInHierarchy);
        Assert.Equal(new Vector2(ax, ay), view.anchorMin);
        Assert.Equal(new Vector2(ax, ay), view.pivot);
        Assert.Equal(AdViewLayout.BannerSize, view.sizeDelta);
        Click("Views/banner");
        Assert.Contains("clicked banner", _notices);

        AdMediation.HideBanner("banner");
        _h.Step(2);
        // Hiding deactivates the drawn view without destroying it, so the reference taken earlier
        // can still be read.
        Assert.False(view.gameObject.activeSelf);
    }
}
