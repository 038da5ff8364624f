/*
 * Tests the tutorial's panel sequence and the two highlight components on small objects built
 * inside an EconomyWorld. Sequence tests raise InstructionPanelEnd, which shows the current panel,
 * then invoke button clicks, which move on; they read active flags, CurrentPanel and the log.
 * Highlight tests sample scale or position frame by frame. The world must exist before Fixture
 * runs, because the tutorial subscribes to the UIManager's event as soon as its object is
 * activated.
 */
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.Economy;
using Ironyard.Game.Tutorial;

namespace Ironyard.Game.Tests.Tutorial;

/// <summary>The tutorial's panel sequence and the two highlight components, on small fixtures in the real menu scene.</summary>
public class TutorialManagerTests
{
    static SceneEvent PanelEnd => UIManager.instance!.InstructionPanelEnd;

    /// <summary>A tutorial with <paramref name="count"/> panels, each carrying one button.</summary>
    static (TutorialManager Tutorial, List<GameObject> Panels, List<Button> Buttons) Fixture(int count)
    {
        var go = new GameObject("Tutorial");
        // The object stays inactive while it is filled, so the tutorial's activation code meets a
        // complete panel list.
        go.SetActive(false);
        var tutorial = go.AddComponent<TutorialManager>();
        var buttons = new List<Button>();
        for (int i = 0; i < count; i++)
        {
            var panel = new GameObject($"Panel{i}", typeof(RectTransform));
            panel.transform.SetParent(go.transform, false);
            var button = new GameObject("Button", typeof(RectTransform));
            button.transform.SetParent(panel.transform, false);
            buttons.Add(button.AddComponent<Button>());
            tutorial.TutorialSequenceList.Add(panel);
        }
        go.SetActive(true);
        // The panel list handed back is the tutorial's own, not a copy.
        return (tutorial, tutorial.TutorialSequenceList, buttons);
    }

    /// <summary>
    /// Gives the indexes of the active panels. Destroyed panels are dropped before their flags are
    /// read, since the panels are children of the tutorial and go with it.
    /// </summary>
    static int[] Shown(List<GameObject> panels) =>
        panels.Select((p, i) => (p, i)).Where(x => Object.IsLive(x.p) && x.p.activeSelf).Select(x => x.i).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_end_of_the_instruction_shows_the_first_panel_and_each_button_the_next_until_the_tutorial_goes(int count)
    {
        using var w = new EconomyWorld();
        var (tutorial, panels, buttons) = Fixture(count);
        // Waiting: the panels are as authored until the instruction ends.
        w.H.Step();
        Assert.Equal(0, tutorial.CurrentPanel);

        PanelEnd.Invoke();
        Assert.Equal(new[] { 0 }, Shown(panels));
        Assert.True(w.H.Logged($"Tutorial: panel 1 of {count} (Panel0)"));
        // With one panel this loop does not run, and the only button both closes the panel and
        // finishes the tutorial.
        for (int i = 1; i < count; i++)
        {
            buttons[i - 1].onClick.Invoke();
            Assert.Equal(new[] { i }, Shown(panels));
            Assert.Equal(i, tutorial.CurrentPanel);
        }
        buttons[count - 1].onClick.Invoke();
        Assert.Empty(Shown(panels));
        // The destruction is complete only after a frame, so the liveness check has to follow a
        // step.
        w.H.Step();
        Assert.False(Object.IsLive(tutorial));
        Assert.True(w.H.Logged("Tutorial: finished"));
    }

    [Fact]
    public void A_second_end_of_the_instruction_shows_the_current_panel_and_then_one_click_moves_two()
    {
        using var w = new EconomyWorld();
        var (tutorial, panels, buttons) = Fixture(4);
        PanelEnd.Invoke();
        buttons[0].onClick.Invoke();
        Assert.Equal(new[] { 1 }, Shown(panels));

        PanelEnd.Invoke();
        Assert.Equal(new[] { 1 }, Shown(panels));
        // The second event leaves this button with two listeners, so one click advances from 1 to
        // 3 and panel 2 is passed over.
        buttons[1].onClick.Invoke();
        Assert.Equal(new[] { 3 }, Shown(panels));
        Assert.Equal(3, tutorial.CurrentPanel);
        // Two listeners on the last button: the second finds the tutorial at its end and does nothing.
        buttons[3].onClick.Invoke();
        // 4 equals the panel count, the index that marks the end.
        Assert.Equal(4, tutorial.CurrentPanel);
        w.H.Step();
        Assert.False(Object.IsLive(tutorial));
    }

    [Fact]
    public void A_finished_tutorial_no_longer_listens_and_a_later_instruction_shows_nothing()
    {
        using var w = new EconomyWorld();
        // Taken as a baseline because the menu scene may have listeners of its own; the test
        // checks only the change of one.
        int before = PanelEnd.Count;
        var (tutorial, panels, buttons) = Fixture(2);
        Assert.Equal(before + 1, PanelEnd.Count);
        PanelEnd.Invoke();
        buttons[0].onClick.Invoke();
        buttons[1].onClick.Invoke();
        w.H.Step();
        Assert.Equal(before, PanelEnd.Count);
        PanelEnd.Invoke();
        w.H.Step();
        Assert.Equal(1, w.H.Log.Count(l => l.Contains("Tutorial: panel 1 of 2")));
        // Pressing past the end changes nothing.
        tutorial.Next();
        // The index stays at the panel count, even though the tutorial object has already been
        // destroyed.
        Assert.Equal(2, tutorial.CurrentPanel);
    }

    [Fact]
    public void The_action_highlighter_pulses_its_button_to_seven_tenths_and_back_and_stops_at_full_size()
    {
        using var w = new EconomyWorld();
        var button = new GameObject("Pulsed", typeof(RectTransform));
        var host = new GameObject("Highlighter");
        // Kept inactive until actionButton is set, so the component is enabled with its target in
        // place.
        host.SetActive(false);
        host.AddComponent<ActionHighlighter>().actionButton = button;
        host.SetActive(true);

        var seen = new List<Vector3>();
        for (int i = 0; i < 60; i++) // 1.2 s: two round trips
        {
            w.H.Step();
            seen.Add(button.transform.localScale);
        }
        // Frames need not land exactly on the turning points, so both ranges leave a little room
        // around 0.7 and 1.
        Assert.InRange(seen.Min(s => s.x), 0.69f, 0.72f);
        Assert.InRange(seen.Max(s => s.x), 0.98f, 1.001f);
        Assert.All(seen, s => Assert.Equal(s.x, s.y, 4));
        // Depth runs toward 0 with the width and height.
        Assert.InRange(seen.Min(s => s.z), -0.001f, 0.05f);
        // Endless: still moving after the first round trips.
        Assert.NotEqual(seen[^1], seen[^8]);

        host.SetActive(false);
        Assert.Equal(Vector3.one, button.transform.localScale);
        Assert.False(Tween.IsTweening(button));
        // Half a second is most of a 0.6 s round trip, so a pulse that was still running would
        // show in the scale.
        w.H.Advance(0.5f);
        Assert.Equal(Vector3.one, button.transform.localScale);
    }

    [Fact]
    public void The_highlighter_swings_to_100_and_back_and_keeps_swinging_when_disabled()
    {
        using var w = new EconomyWorld();
        var arrow = new GameObject("Arrow");
        arrow.SetActive(false);
        arrow.AddComponent<HighLighter>();
        arrow.SetActive(true);

        var xs = new List<float>();
        for (int i = 0; i < 100; i++) // 2 s: one round trip
        {
            w.H.Step();
            xs.Add(arrow.transform.localPosition.x);
        }
        Assert.InRange(xs.Max(), 98f, 100.001f);
        // At 0.02 s a step, the peak belongs near sample 50, one second in; the range allows about
        // 0.1 s either way.
        Assert.InRange(xs.IndexOf(xs.Max()), 45, 55);
        Assert.InRange(xs[^1], -0.001f, 3f);

        arrow.SetActive(false);
        float x = arrow.transform.localPosition.x;
        w.H.Advance(0.5f);
        // The swing is not tied to the active state. Half a second is a quarter of the 2 s round
        // trip, so the arrow cannot be back where it was.
        Assert.NotEqual(x, arrow.transform.localPosition.x);
    }
}
