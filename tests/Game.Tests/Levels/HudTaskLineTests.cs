/*
 * Follows the HUD's task line through a level and compares it with the task texts authored in
 * LevelContent. The helpers find panels and labels by fixed child paths below each popup, so
 * renaming a UI object breaks them. Tests advance by completing tasks or by writing the task
 * counter, press OK where an instruction covers the HUD, and step the harness before they read the
 * line. The last test checks the line's place on screen at several window sizes.
 */
using Ironyard.Content.Levels;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.Levels;

/// <summary>The current task on the HUD: after OK, through each task, in free roaming, and shown again on demand.</summary>
public class HudTaskLineTests
{
    static GameObject PopupObject(Popups type) => Ui._Popups.First(p => p.Type == type).Popup!;
    static HUDTaskLine Line => PopupObject(Popups.HUD).GetComponent<HUDTaskLine>()!;
    static GameObject LinePanel => PopupObject(Popups.HUD).transform.Find("TaskLine")!.gameObject;
    static string LineText => PopupObject(Popups.HUD).transform.Find("TaskLine/Text")!.GetComponent<Text>()!.text;
    static string InstructionText => PopupObject(Popups.Instruction).transform.Find("Panel/Text")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Invokes the button's click event directly, then steps twice so the popup change and the
    /// line's refresh are done before the caller asserts.
    /// </summary>
    static void PressOk(LevelWorld w)
    {
        PopupObject(Popups.Instruction).transform.Find("Panel/OkButton")!.GetComponent<Button>()!.onClick.Invoke();
        w.H.Step(2);
    }

    [Fact]
    public void The_line_keeps_the_task_after_ok_follows_each_task_and_empties_after_the_last()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 0);
        var tasks = LevelContent.Jail[0].Tasks;
        Assert.Equal(Popups.Instruction, Popup);

        PressOk(w);
        Assert.Equal(Popups.HUD, Popup);
        Assert.True(LinePanel.activeInHierarchy);
        Assert.Equal(tasks[0].Text, LineText);

        // The next task's instruction opens; after OK the line holds that task.
        w.CompleteEveryTask(1);
        Assert.Equal(Popups.Instruction, Popup);
        PressOk(w);
        Assert.Equal(tasks[1].Text, LineText);

        // The line follows the counter even while the HUD stays up.
        Tasks.completedTask = 0;
        // Writing the counter by hand opens no instruction, so a changed text can only come from
        // the line reading the counter again: 0 gives tasks[0].
        w.H.Step();
        Assert.Equal(tasks[0].Text, LineText);
        // Puts the counter back to one finished task, matching what was really played, before the
        // second task is completed.
        Tasks.completedTask = 1;
        w.H.Step();

        // Both arguments are 2, so only the second task is played; the first was completed above.
        w.CompleteEveryTask(2, from: 2);
        Assert.Equal(Popups.HUD, Popup);
        // With the HUD on top, activeSelf shows that the panel itself was switched off and not
        // merely hidden along with a parent.
        Assert.False(LinePanel.activeSelf);
        Assert.Null(Line.CurrentText);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Free_roaming_opens_onto_the_hud_with_its_task_on_the_line(int level)
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, level);
        var tasks = LevelContent.Free[level].Tasks;
        Assert.Equal(Popups.HUD, Popup);
        Assert.DoesNotContain("Menu Load - Instruction", w.Design);
        Assert.True(LinePanel.activeInHierarchy);
        Assert.Equal(tasks[0].Text, LineText);

        // A level with a single task has no next text to follow, so its case ends here.
        if (tasks.Length < 2) return;
        w.CompleteEveryTask(1);
        // OK is pressed only if the second task opened an instruction; otherwise the line is read
        // straight from the HUD.
        if (Popup == Popups.Instruction) PressOk(w);
        Assert.Equal(tasks[1].Text, LineText);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("Tab")]
    [InlineData("pad")]
    public void The_line_shows_the_instruction_again(string how)
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 1);
        PressOk(w);
        w.CompleteEveryTask(1);
        PressOk(w);
        // The level is moved on to its second task first, so an instruction that reopened with the
        // first text would be caught.
        var task = LevelContent.Jail[1].Tasks[1].Text;
        Assert.Equal(task, LineText);

        switch (how)
        {
            case "click": LinePanel.GetComponent<Button>()!.onClick.Invoke(); break;
            case "Tab": Tap(w, KeyCode.Tab); break;
            default: Tap(w, KeyCode.JoystickButton6); break;
        }
        Assert.Equal(Popups.Instruction, Popup);
        Assert.Equal(task, InstructionText);
        PressOk(w);
        Assert.Equal(Popups.HUD, Popup);
    }

    [Fact]
    public void Without_a_level_the_line_stays_hidden_and_the_key_opens_nothing()
    {
        // Play is not called, so there is no task to show and the Tab key has nothing to reopen.
        using var w = new LevelWorld();
        Ui.LoadPopup(Popups.HUD);
        w.H.Step();
        Assert.False(LinePanel.activeSelf);
        Tap(w, KeyCode.Tab);
        Assert.Equal(Popups.HUD, Popup);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_line_sits_at_the_top_clear_of_the_status_bars_and_the_pause_button(int width, int height)
    {
        using var w = new LevelWorld();
        try
        {
            // Set before the level is played, so the HUD comes up in a window of the tested size.
            Screen.SetSize(width, height);
            w.Play(Modes.Jail, 0);
            PressOk(w);
            var hud = PopupObject(Popups.HUD).transform;
            var line = Corners(hud.Find("TaskLine")!);
            Assert.True(line.xMin >= 0f && line.xMax <= width && line.yMax <= height, $"line {line} off a {width}x{height} window");
            // Screen y grows upwards, so in a window 600 high the line's lower edge must lie above
            // 450.
            Assert.True(line.yMin > height * 0.75f, $"line {line} is not at the top");
            foreach (var other in new[] { "HealthBar", "HungerBar", "PauseButton" })
            {
                var r = Corners(hud.Find(other)!);
                Assert.False(line.Overlaps(r), $"the line {line} overlaps {other} {r} at {width}x{height}");
            }
        }
        finally { Screen.SetSize(1280, 720); }
    }

    static Rect Corners(Transform t)
    {
        // GetWorldCorners fills the array from the bottom left clockwise, so entries 0 and 2 are
        // the minimum and maximum corners of an unrotated rectangle.
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].x, c[0].y, c[2].x, c[2].y);
    }

    /// <summary>
    /// Holds the key over two steps so that the press is noticed, then steps once more after the
    /// release so that the key counts as up again.
    /// </summary>
    static void Tap(LevelWorld w, KeyCode key)
    {
        VirtualInput.Press(key);
        w.H.Step(2);
        VirtualInput.Release(key);
        w.H.Step();
    }
}
