/*
 * Checks the small scene components one at a time on a stepped engine: timed destruction, canvas
 * and camera toggles, HUD bars, event triggers, loading and fade animations, cutscene dialog and
 * the first-launch intro. Tests usually build an object, set its fields, and then move time
 * forward with the harness. Components that read their fields on activation are added to an
 * inactive object first. The static hubs EventsManager and ActionEvent are shared by all tests, so
 * they are cleared before and after each one.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Tests;

namespace Ironyard.Game.Tests.Flow;

public class SceneComponentTests : IDisposable
{
    readonly EngineHarness h = new(physics: false);

    public SceneComponentTests()
    {
        // Subscribers left in the static hubs would react to the events raised by the next test.
        EventsManager.Clear();
        ActionEvent.Clear();
    }

    public void Dispose()
    {
        EventsManager.Clear();
        ActionEvent.Clear();
        h.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyAfter_disabled_early_waits_the_full_delay_anew(bool hideOnly)
    {
        var go = new GameObject("Prop");
        // Keeping the object inactive lets Delay and HideOnly be set before the component is first
        // enabled and begins its countdown.
        go.SetActive(false);
        var d = go.AddComponent<DestroyAfter>();
        d.Delay = 1f;
        d.HideOnly = hideOnly;
        go.SetActive(true);
        h.Step();
        h.Advance(0.8f);
        d.enabled = false;
        // By now 1.3 seconds have passed against a delay of 1, so the object survives only because
        // disabling stopped the countdown.
        h.Advance(0.5f);
        Assert.True(go.activeSelf);
        d.enabled = true;
        // Enabling starts a fresh countdown: 0.9 seconds is still short of 1, and the further 0.2
        // brings it to 1.1. Had the first 0.8 counted, the object would have gone after 0.2.
        h.Advance(0.9f);
        Assert.True(Object.IsLive(go) && go.activeSelf);
        h.Advance(0.2f);
        // HideOnly leaves the object alive but inactive; otherwise it is destroyed.
        if (hideOnly) Assert.False(go.activeSelf);
        else Assert.False(Object.IsLive(go));
    }

    [Fact]
    public void DestroyAfterTime_is_not_cancelled_by_disabling()
    {
        var go = new GameObject("Spark");
        var d = go.AddComponent<DestroyAfterTime>();
        h.Step();
        d.enabled = false;
        // The delay is left at its default, which these two advances place between about 4.9 and
        // 5.1 seconds, although the component is disabled all along.
        h.Advance(4.9f);
        Assert.True(Object.IsLive(go));
        h.Advance(0.2f);
        Assert.False(Object.IsLive(go));
    }

    static Canvas NewCanvas(string name) => new GameObject(name, typeof(RectTransform)).AddComponent<Canvas>();

    [Fact]
    public void The_last_toggle_created_owns_the_main_canvas_and_two_raises_restore_it()
    {
        var first = NewCanvas("First");
        var second = NewCanvas("Second");
        var t1 = new GameObject("T1");
        t1.SetActive(false);
        // The canvas is assigned while the object is inactive, because the toggle registers on
        // activation. Activating T1 before T2 makes Second the canvas that the shared slot ends up
        // with.
        t1.AddComponent<ObjectToggle>().MainUICanvas = first;
        t1.SetActive(true);
        var t2 = new GameObject("T2");
        t2.SetActive(false);
        t2.AddComponent<ObjectToggle>().MainUICanvas = second;
        t2.SetActive(true);

        var call = new GameObject("Call").AddComponent<CallToggleEvent>();
        // Only Second, the last registered canvas, is flipped: off on this raise and on again with
        // the next. First stays enabled.
        call.CallMainCanvas();
        Assert.True(first.enabled);
        Assert.False(second.enabled);
        call.CallMainCanvas();
        Assert.True(second.enabled);
    }

    [Fact]
    public void CallToggleEvent_flips_what_it_is_told_when_it_starts()
    {
        var touch = NewCanvas("Touch");
        var camGo = new GameObject("Cam");
        var cam = camGo.AddComponent<Camera>();
        var host = new GameObject("Toggles");
        host.SetActive(false);
        var toggle = host.AddComponent<ObjectToggle>();
        toggle.Togglecanvas = touch;
        toggle.TouchControlscanvas = true;
        toggle.maincam = cam;
        toggle.Playercam = true;
        host.SetActive(true);
        // This toggle was given no MainUICanvas, so the shared slot stays empty, and the
        // hidecanvas request below has nothing to flip.
        Assert.Null(ActionEvent.MainCanvas);

        var caller = new GameObject("Caller");
        caller.SetActive(false);
        var c = caller.AddComponent<CallToggleEvent>();
        // The three flags choose what is flipped, and they must be set before activation since the
        // component acts when it starts.
        c.hideplayercam = c.hidetouchcontrols = c.hidecanvas = true;
        caller.SetActive(true);
        h.Step();
        Assert.False(touch.enabled);
        Assert.False(cam.enabled);
    }

    [Theory]
    [InlineData(50f, 100f, 0.5f)]
    [InlineData(100f, 100f, 1f)]
    [InlineData(0f, 80f, 0f)]
    public void HUD_bars_show_the_share_of_the_full_value(float current, float full, float fill)
    {
        var status = new GameObject("HUD").AddComponent<HUDStatus>();
        status.HealthBarImage = new GameObject("Health", typeof(RectTransform)).AddComponent<Image>();
        status.HungerBarImage = new GameObject("Hunger", typeof(RectTransform)).AddComponent<Image>();
        status.UpdateHelath(current, full);
        // Hunger receives the remainder, so the two bars are complementary: with 0 of 80, health
        // fills 0 and hunger 80 / 80 = 1.
        status.UpdateHunger(full - current, full);
        Assert.Equal(fill, status.HealthBarImage.fillAmount, 4);
        Assert.Equal(1f - fill, status.HungerBarImage.fillAmount, 4);
    }

    [Fact]
    public void BKGEventSystem_hides_the_scene_objects_on_start_and_raises_its_hubs()
    {
        var shown = new List<bool>();
        int completed = 0, failed = 0, events = 0;
        // Subscribing before the component starts is what lets the list catch the false raised at
        // start.
        EventsManager.ShowSceneObject += shown.Add;
        EventsManager.OnLevelCompleted += () => completed++;
        EventsManager.OnLevelFailed += () => failed++;
        var bkg = new GameObject("Trigger").AddComponent<BKGEventSystem>();
        bkg.Events.AddListener(() => events++);
        h.Step();
        bkg.TriggerEvent();
        bkg.JustTriggerEvent();
        bkg.OnLevelCompleteEvent();
        bkg.OnLevelFailedEvent();
        bkg.OnTaskCompleteEvent(); // an empty slot does nothing
        // The false comes from the start and the single true from the calls after it; the
        // UnityEvent itself fires twice.
        Assert.Equal(new[] { false, true }, shown);
        Assert.Equal((2, 1, 1), (events, completed, failed));
    }

    [Fact]
    public void LoadingMenu_fills_in_five_seconds()
    {
        var go = new GameObject("Loading", typeof(RectTransform));
        go.SetActive(false);
        var bar = go.AddComponent<Image>();
        // A non-zero fill shows that activation resets the bar to 0.
        bar.fillAmount = 0.7f;
        go.AddComponent<LoadingMenu>().loadingBar = bar;
        go.SetActive(true);
        Assert.Equal(0f, bar.fillAmount);
        h.Advance(2.5f);
        // Halfway through the five seconds the bar is at 2.5 / 5 = 0.5, with a margin for frame
        // steps. After 5.1 seconds it must stop at exactly 1.
        Assert.InRange(bar.fillAmount, 0.48f, 0.52f);
        h.Advance(2.6f);
        Assert.Equal(1f, bar.fillAmount);
    }

    [Fact]
    public void FadeManager_fades_in_holds_and_fades_out()
    {
        var go = new GameObject("Fade", typeof(RectTransform));
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        go.AddComponent<FadeManager>().cGroup = group;
        go.SetActive(true);
        // The elapsed times checked are 1.05, 1.55 and 2.25 seconds: fully opaque, partly faded
        // out, and transparent again. The middle range is wide because it only has to prove that
        // the fade-out is under way.
        h.Advance(1.05f);
        Assert.Equal(1f, group.alpha, 3);
        h.Advance(0.5f);
        Assert.InRange(group.alpha, 0.3f, 0.8f);
        h.Advance(0.7f);
        Assert.Equal(0f, group.alpha, 3);
    }

    [Fact]
    public void Cutscene_dialog_steps_through_its_lines_and_keeps_the_last()
    {
        var label = new GameObject("Line", typeof(RectTransform)).AddComponent<Text>();
        label.text = "zero";
        var d = label.gameObject.AddComponent<Cutscene_Dialog>();
        d.dialogtext = label;
        d.message = new[] { "zero", "one", "two" };
        h.Step();
        d.CallNext_Dialog();
        Assert.Equal("one", label.text);
        d.CallNext_Dialog();
        // The third call has no line left, so the text stays "two" while messagecount ends at 3,
        // the length of the array.
        d.CallNext_Dialog();
        Assert.Equal("two", label.text);
        Assert.Equal(3, d.messagecount);
    }

    [Fact]
    public void The_intro_plays_on_the_first_launch_only_and_counts_as_seen_at_once()
    {
        int intro = 0, normal = 0;
        // Each call stands for one launch: a new object whose listeners are attached before
        // activation, so that neither event can be missed.
        GameObject Opening()
        {
            var go = new GameObject("Opening");
            go.SetActive(false);
            var o = go.AddComponent<Opening_scene>();
            o.Cutscene.AddListener(() => intro++);
            o.NormalFlow.AddListener(() => normal++);
            go.SetActive(true);
            return go;
        }
        Opening();
        h.Step();
        Assert.Equal((1, 0), (intro, normal));
        // The preference is already stored after the first step, without waiting for the intro to
        // finish, which sends the second opening down the normal path.
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.CutScene));
        Opening();
        h.Step();
        Assert.Equal((1, 1), (intro, normal));
    }
}
