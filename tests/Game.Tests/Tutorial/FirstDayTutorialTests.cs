/*
 * Plays real levels in a LevelWorld and checks the tutorial panels that live under the HUD popup.
 * A test starts a level with Play, ends the instruction popup with PressOk or a scripted Escape,
 * then presses the panels' buttons and steps frames where the result needs them. Expected names,
 * targets, button texts and arrow sides come from FirstDayTutorial.Steps. The lookup properties
 * search again on each use, so they keep working after a scene reload.
 */
using Ironyard.Content.Levels;
using Ironyard.Content.Tutorial;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.Levels;
using Ironyard.Game.Tutorial;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.Tutorial;

/// <summary>The first jail level's tutorial over the real HUD: its panels, their buttons, Escape and its end.</summary>
public sealed class FirstDayTutorialTests : IDisposable
{
    readonly LevelWorld w = new();
    readonly ScriptedInputSource keys = new();

    public FirstDayTutorialTests() => Input.AddSource(keys);

    public void Dispose()
    {
        // Teardown reverses the set-up: the field initialiser builds the world before the
        // constructor adds the key source, so the source leaves first.
        Input.RemoveSource(keys);
        w.Dispose();
    }

    static Transform Hud => Ui._Popups.First(p => p.Type == Popups.HUD).Popup!.transform;
    /// <summary>
    /// Null when the HUD holds no tutorial root, which is how the tests recognise a finished or
    /// absent tutorial.
    /// </summary>
    static Transform? Panels => Hud.Find(FirstDayTutorial.RootName);
    static GameObject Panel(string name) => Panels!.Find(name)!.gameObject;

    static void Click(GameObject go)
    {
        Assert.True(go.activeInHierarchy, go.name + " is shown");
        // The click's result is asserted, so a button that is visible but does not respond fails
        // here and not at some later check.
        Assert.True(CloseOnEscape.Click(go), go.name + " takes a click");
    }

    void PressOk()
    {
        // Fails unless the instruction is the current popup, so each call also proves that the
        // instruction came up.
        Assert.Equal(Popups.Instruction, Popup);
        Click(Ui._Popups.First(p => p.Type == Popups.Instruction).Popup!.transform.Find("Panel/OkButton")!.gameObject);
        w.H.Step(2);
    }

    void Escape()
    {
        keys.Tap(KeyCode.Escape);
        w.H.Step(2);
    }

    /// <summary>
    /// Uses activeInHierarchy, so a panel under a switched-off parent counts as hidden even if its
    /// own flag is on. A missing root gives an empty list.
    /// </summary>
    static string[] ShownPanels => Panels is null ? Array.Empty<string>()
        : Enumerable.Range(0, Panels.childCount).Select(Panels.GetChild).Where(c => c.gameObject.activeInHierarchy).Select(c => c.name).ToArray();

    /// <summary>
    /// Makes one theory case per tutorial step. The order of the values must match the parameters
    /// index, name, target and button.
    /// </summary>
    public static IEnumerable<object[]> Steps => FirstDayTutorial.Steps.Select((s, i) => new object[] { i, s.Name, s.Target, s.Button });

    [Fact]
    public void The_panels_wait_for_the_end_of_the_instruction_then_show_in_order_each_closed_by_its_button()
    {
        w.Play(Modes.Jail, 0);
        Assert.Equal(Popups.Instruction, Popup);
        // Checked before the empty list, because ShownPanels is also empty when there is no
        // tutorial at all.
        Assert.NotNull(Panels);
        Assert.Empty(ShownPanels);

        PressOk();
        Assert.Equal(Popups.HUD, Popup);
        var order = FirstDayTutorial.Steps.Select(s => s.Name).ToArray();
        // The names are spelled out here because the loop below takes its order from Steps and
        // would follow any reordering without failing.
        Assert.Equal(new[] { "TaskPanel", "MapPanel", "TalkPanel", "PausePanel" }, order);
        for (int i = 0; i < order.Length; i++)
        {
            Assert.Equal(new[] { order[i] }, ShownPanels);
            Assert.True(w.H.Logged($"Tutorial: panel {i + 1} of 4 ({order[i]})"));
            Assert.Equal($"{i + 1} / 4", Panel(order[i]).transform.Find("Card/Step")!.GetComponent<Text>()!.text);
            Click(Panel(order[i]).transform.Find("Card/NextButton")!.gameObject);
            w.H.Step();
        }
        Assert.True(w.H.Logged("Tutorial: finished"));
        Assert.Null(Panels);
        Assert.Equal(Popups.HUD, Popup);

        // Shown once in the level: the next task's instruction ends with no tutorial.
        w.CompleteEveryTask(1);
        PressOk();
        Assert.Null(Panels);
        Assert.Equal(1, w.H.Log.Count(l => l.Contains("Tutorial: panel 1 of 4")));
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_panel_rings_and_points_at_its_control_and_pulses_the_ring(int index, string name, string target, string button)
    {
        w.Play(Modes.Jail, 0);
        PressOk();
        // Clicks through the earlier panels to reach the tested one: index 2 presses TaskPanel and
        // MapPanel, leaving TalkPanel.
        for (int i = 0; i < index; i++)
        {
            Click(Panel(FirstDayTutorial.Steps[i].Name).transform.Find("Card/NextButton")!.gameObject);
            w.H.Step();
        }
        var panel = Panel(name);
        Assert.True(panel.activeInHierarchy);
        Assert.Equal($"<b>{button}</b>", panel.transform.Find("Card/NextButton/Text")!.GetComponent<Text>()!.text);

        // The target is a path relative to the HUD root, so renaming or moving a HUD control
        // breaks this lookup.
        var control = (RectTransform)Hud.Find(target)!;
        var ring = (RectTransform)panel.transform.Find("Ring")!;
        var arrow = panel.transform.Find("Pointer/Arrow")!;
        Assert.Same(ring.gameObject, panel.GetComponent<ActionHighlighter>()!.actionButton);
        Assert.NotNull(arrow.GetComponent<HighLighter>());

        w.H.Step(5);
        var c = control.GetWorldRect();
        var r = ring.GetWorldRect();
        // Centres are compared, to one decimal, because the ring's size keeps changing while it
        // pulses.
        Assert.Equal(c.center.x, r.center.x, 1);
        Assert.Equal(c.center.y, r.center.y, 1);
        // The ring pulses between a frame round the control and seven tenths of it.
        Assert.InRange(ring.localScale.x, 0.69f, 1.001f);
        var seen = new List<float>();
        for (int i = 0; i < 20; i++) { w.H.Step(); seen.Add(ring.localScale.x); }
        // A full pulse from 1 to 0.7 spans 0.3, so a spread above 0.2 proves real movement without
        // needing samples at both turning points.
        Assert.True(seen.Max() - seen.Min() > 0.2f, "the ring pulses");

        // The arrow stands off the control on its side and swings toward it.
        var a = ((RectTransform)arrow).GetWorldRect();
        var from = FirstDayTutorial.Steps[index].From;
        // Compares facing edges, with y growing upward: for Left, the arrow's right edge may touch
        // the control's left edge but not pass it.
        bool outside = from switch
        {
            Approach.Left => a.xMax <= c.xMin,
            Approach.Right => a.xMin >= c.xMax,
            Approach.Below => a.yMax <= c.yMin,
            _ => a.yMin >= c.yMax,
        };
        Assert.True(outside, $"the arrow {a} stays {from} of {c}");

        // Leaving the panel puts the ring back at full size.
        Click(panel.transform.Find("Card/NextButton")!.gameObject);
        // No frame is stepped after the click, so the scale must be restored within the click
        // itself.
        Assert.Equal(Vector3.one, ring.localScale);
    }

    [Fact]
    public void Escape_presses_the_shown_panel_button_and_pauses_only_once_the_tutorial_is_done()
    {
        w.Play(Modes.Jail, 0);
        // Escape on the instruction is its OK, which ends the instruction.
        Escape();
        Assert.Equal(Popups.HUD, Popup);
        Assert.Equal(new[] { "TaskPanel" }, ShownPanels);
        foreach (var next in new[] { "MapPanel", "TalkPanel", "PausePanel" })
        {
            Escape();
            Assert.Equal(Popups.HUD, Popup);
            Assert.Equal(new[] { next }, ShownPanels);
        }
        // The fifth Escape presses the last panel's button and ends the tutorial. Only the sixth,
        // with no panel left to take it, opens Pause.
        Escape();
        Assert.Null(Panels);
        Assert.Equal(Popups.HUD, Popup);
        Escape();
        Assert.Equal(Popups.Pause, Popup);
    }

    [Fact]
    public void A_popup_over_the_tutorial_hides_it_and_its_end_brings_back_the_same_panel()
    {
        w.Play(Modes.Jail, 0);
        PressOk();
        Click(Panel("TaskPanel").transform.Find("Card/NextButton")!.gameObject);
        Assert.Equal(new[] { "MapPanel" }, ShownPanels);
        // The task line shows the instruction again; its OK ends it once more.
        Ui.LoadPopup(Popups.Instruction);
        w.H.Step();
        Assert.Empty(ShownPanels);
        PressOk();
        // The second end of the instruction must show the current panel again, neither moving on
        // nor going back to TaskPanel.
        Assert.Equal(new[] { "MapPanel" }, ShownPanels);
    }

    [Fact]
    public void Leaving_the_level_takes_the_panels_and_a_new_play_starts_the_tutorial_from_its_first_panel()
    {
        w.Play(Modes.Jail, 0);
        PressOk();
        Click(Panel("TaskPanel").transform.Find("Card/NextButton")!.gameObject);
        Ui.RestartLevel();
        // Loading takes a varying number of frames, so the test steps until it ends, and the limit
        // of 1000 turns a stuck load into a failure.
        Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        w.H.Step(3);
        // Counts the HUD's children directly, because Find returns a single match and would hide a
        // leftover second root.
        Assert.Single(Enumerable.Range(0, Hud.childCount).Select(Hud.GetChild), c => c.name == FirstDayTutorial.RootName);
        PressOk();
        Assert.Equal(new[] { "TaskPanel" }, ShownPanels);

        Ui.LoadMainMenu();
        Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        w.H.Step(3);
        Assert.Null(Panels);
    }

    [Theory]
    [InlineData(Modes.Jail, 1)]
    [InlineData(Modes.city, 0)]
    [InlineData(Modes.Free, 0)]
    public void Other_levels_have_no_tutorial(Modes mode, int level)
    {
        w.Play(mode, level);
        // The instruction may not be showing in each of these levels, and PressOk fails without
        // it.
        if (Popup == Popups.Instruction) PressOk();
        Assert.Null(Panels);
        // The log also catches a tutorial that appeared and was gone before the check above.
        Assert.False(w.H.Logged("Tutorial:"));
    }
}
