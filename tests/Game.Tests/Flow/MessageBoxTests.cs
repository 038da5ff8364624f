/*
 * Exercises the message box through UIManager.DisplayMessageBox and the box's own button handlers.
 * The constructor builds a small UI tree by hand, and each test shows a message, presses a button
 * and reads three traces: the callbacks recorded in calls, the active state of the objects, and
 * the number of GirlToggle events. Together these pin down which callback runs, and whether it
 * runs before or after the box is hidden.
 */
using Ironyard.Game.Flow;
using Ironyard.Tests;

namespace Ironyard.Game.Tests.Flow;

public class MessageBoxTests : IDisposable
{
    readonly EngineHarness h = new(physics: false);
    readonly UIManager ui;
    readonly MessageBox box;
    readonly List<string> calls = new();
    int toggles;

    public MessageBoxTests()
    {
        var root = new GameObject("UI");
        ui = root.AddComponent<UIManager>();
        var message = new GameObject("Message");
        message.transform.SetParent(root.transform, false);
        box = message.AddComponent<MessageBox>();
        foreach (var name in new[] { "Yes", "No", "Close" })
        {
            var b = new GameObject(name);
            b.transform.SetParent(message.transform, false);
        }
        // The box reaches its buttons through these fields, so they must be filled before the
        // first message is displayed.
        box.Yes = message.transform.Find("Yes")!.gameObject;
        box.No = message.transform.Find("No")!.gameObject;
        box.Close = message.transform.Find("Close")!.gameObject;
        box.MessageArea = new GameObject("Text", typeof(RectTransform)).AddComponent<Text>();
        box.GirlToggle.AddListener(() => toggles++);
        // The box starts hidden, so a later active state can only come from DisplayMessageBox.
        message.SetActive(false);
        ui.Message = message;
        h.Step();
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The yes and no callbacks record whether the box is active at the moment they run, which
    /// makes the order of hiding and calling visible: "yes:True" means the callback came before the
    /// hide.
    /// </summary>
    void Show(MessageBoxType type, bool yes, bool no, bool close) =>
        ui.DisplayMessageBox(type, "Sure?", yes, no, close,
            () => calls.Add("yes:" + box.gameObject.activeSelf), () => calls.Add("no:" + box.gameObject.activeSelf), () => calls.Add("close"));

    [Fact]
    public void A_question_shows_its_buttons_and_Yes_runs_while_the_box_is_shown()
    {
        Show(MessageBoxType.Message, true, true, false);
        Assert.True(ui.Message!.activeSelf);
        Assert.Equal("Sure?", box.MessageArea!.text);
        Assert.Equal((true, true, false), (box.Yes!.activeSelf, box.No!.activeSelf, box.Close!.activeSelf));
        box.ActionButtonYes();
        Assert.Equal(new[] { "yes:True" }, calls);
        Assert.False(ui.Message.activeSelf);
        // One toggle comes from showing the message and one from answering it.
        Assert.Equal(2, toggles);
    }

    [Fact]
    public void No_and_Close_hide_first_then_run_No_then_Close()
    {
        Show(MessageBoxType.Message, true, true, false);
        box.ActionButtonOK_Close();
        Assert.Equal(new[] { "no:False", "close" }, calls);
        Assert.Equal(2, toggles);
        // Answering keeps the callbacks until the next message.
        box.ActionButtonOK_Close();
        // The second press runs the no and close callbacks again, so two calls become four.
        Assert.Equal(4, calls.Count);
    }

    [Theory]
    [InlineData(MessageBoxType.Purchase)]
    [InlineData(MessageBoxType.NotEnoughCoins)]
    [InlineData(MessageBoxType.Reward)]
    [InlineData(MessageBoxType.GemsReward)]
    [InlineData(MessageBoxType.CashReward)]
    public void Yes_of_the_other_kinds_only_hides_the_box(MessageBoxType type)
    {
        Show(type, true, false, false);
        box.ActionButtonYes();
        Assert.Empty(calls);
        Assert.False(ui.Message!.activeSelf);
        // These kinds raise a single toggle over showing and answering, where the Message kind
        // raises two.
        Assert.Equal(1, toggles);
    }

    [Fact]
    public void A_notice_with_an_ok_callback_runs_nothing_of_it_on_Close()
    {
        // The single callback fills the yes slot. Close runs only the no and close slots, both
        // empty here, so nothing is recorded.
        ui.DisplayMessageBox(MessageBoxType.Message, "Done", false, false, true, () => calls.Add("yes"));
        Assert.Equal((false, false, true), (box.Yes!.activeSelf, box.No!.activeSelf, box.Close!.activeSelf));
        box.ActionButtonOK_Close();
        Assert.Empty(calls);
        Assert.False(ui.Message!.activeSelf);
    }

    [Fact]
    public void A_yes_callback_that_shows_another_message_sees_it_hidden_at_once()
    {
        ui.DisplayMessageBox(MessageBoxType.Message, "First", true, true, false,
            () => ui.DisplayMessageBox(MessageBoxType.Message, "Second", false, false, true));
        // Yes runs its callback first and hides the box afterwards. The callback puts up "Second",
        // and the hide that follows then closes that new message, leaving its text in a hidden
        // box.
        box.ActionButtonYes();
        Assert.Equal("Second", box.MessageArea!.text);
        Assert.False(ui.Message!.activeSelf);
    }

    [Fact]
    public void A_replaced_message_never_runs_its_callbacks()
    {
        ui.DisplayMessageBox(MessageBoxType.Message, "Old", true, true, false, () => calls.Add("old yes"), () => calls.Add("old no"));
        ui.DisplayMessageBox(MessageBoxType.Message, "New", true, true, false, () => calls.Add("new yes"));
        // The new message has no no-callback, so this press must stay silent; "old no" would
        // appear if the earlier slot had survived. The Yes press that follows still works on the
        // hidden box.
        box.ActionButtonOK_Close();
        box.ActionButtonYes();
        Assert.Equal(new[] { "new yes" }, calls);
        // Two displays and two presses give four toggles.
        Assert.Equal(4, toggles);
    }

    [Fact]
    public void The_quit_prompt_quits_on_Yes_and_runs_nothing_on_No()
    {
        ui.DisplayMessageBox(MessageBoxType.Quit, UIManager.QuitText, true, true, false);
        box.ActionButtonOK_Close();
        Assert.False(Application.quitRequested);
        ui.DisplayMessageBox(MessageBoxType.Quit, UIManager.QuitText, true, true, false);
        box.ActionButtonYes();
        Assert.True(Application.quitRequested);
        Assert.False(ui.Message!.activeSelf);
    }
}
