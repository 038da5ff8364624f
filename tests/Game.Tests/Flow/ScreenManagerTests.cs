/*
 * Tests UIManager's choice of menus and popups on a hand-built UI without the game's scenes. The
 * constructor gives it one object per entry and steps the engine so that start-up runs before a
 * test begins. Tests call LoadMenu, LoadPopup or BackButtonClick, then compare _currentMenu and
 * _currentPopup with what is actually active, since the two can differ. Interstitial requests and
 * the timed bag popup are checked through the ad overlay and the advanced clock.
 */
using Ironyard.Game.Flow;
using Ironyard.Game.Services;
using Ironyard.Tests;

namespace Ironyard.Game.Tests.Flow;

/// <summary>The screen manager on a small fixture: two menus sharing nothing, result popups, no None entries.</summary>
public class ScreenManagerTests : IDisposable
{
    readonly EngineHarness h = new(physics: false);
    readonly UIManager ui;
    readonly MessageBox box;

    public ScreenManagerTests()
    {
        var root = new GameObject("UI");
        ui = root.AddComponent<UIManager>();
        // None gets no entry, here or among the popups, so loading it matches nothing.
        ui._Menus = Enum.GetValues<Menus>().Where(m => m != Menus.None)
            .Select(m => new UIMenus { Name = m.ToString(), Menu = Child(root, m.ToString()), Type = m }).ToArray();
        // The order matters to the shared-type test, which reads Pause at index 1.
        ui._Popups = new[] { Popups.HUD, Popups.Pause, Popups.LevelComplete, Popups.LevelFail, Popups.Bag, Popups.LevelRequirment }
            .Select(p => new PopUp { Name = p.ToString(), Popup = Child(root, p.ToString()), Type = p }).ToArray();
        ui.TopBar = Child(root, "TopBar");
        // Built hidden: the start-up shows it.
        ui.TopBar.SetActive(false);
        var message = Child(root, "Message");
        box = message.AddComponent<MessageBox>();
        box.Yes = Child(message, "Yes");
        box.No = Child(message, "No");
        box.Close = Child(message, "Close");
        box.MessageArea = new GameObject("Text", typeof(RectTransform)).AddComponent<Text>();
        // The message box is hidden before start-up, so tests can take an active box as proof that
        // a prompt was raised.
        message.SetActive(false);
        ui.Message = message;
        h.Step(2);
    }

    public void Dispose() => h.Dispose();

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void Exactly_one_menu_and_one_popup_are_shown()
    {
        ui.LoadMenu(Menus.MainStore);
        ui.LoadPopup(Popups.Pause);
        // Comparing the whole list of active names catches both a missing screen and one left
        // open.
        Assert.Equal(new[] { "MainStore" }, ui._Menus.Where(m => m.Menu!.activeSelf).Select(m => m.Name));
        Assert.Equal(new[] { "Pause" }, ui._Popups.Where(p => p.Popup!.activeSelf).Select(p => p.Name));
        Assert.Equal(Menus.MainStore, ui._currentMenu.Type);
    }

    [Fact]
    public void A_type_without_entry_hides_everything_and_keeps_the_current_entry()
    {
        ui.LoadPopup(Popups.Pause);
        ui.LoadPopup(Popups.None);
        Assert.All(ui._Popups, p => Assert.False(p.Popup!.activeSelf));
        // With no matching entry there is nothing to become current, so _currentPopup still says
        // Pause although its object is hidden. The automation probe reports that same entry, not
        // what is visible.
        Assert.Equal(Popups.Pause, ui._currentPopup.Type);
        Assert.True(AutomationProbes.TryRead("popup", out var shown));
        Assert.Equal("Pause", shown);
    }

    [Fact]
    public void Entries_sharing_a_type_are_shown_together_and_the_last_becomes_current()
    {
        // The extra entry comes last in the array, and the loop's last match becomes current while
        // both objects are shown.
        var extra = new PopUp { Name = "Pause 2", Popup = Child(ui.gameObject, "Pause2"), Type = Popups.Pause };
        ui._Popups = ui._Popups.Append(extra).ToArray();
        ui.LoadPopup(Popups.Pause);
        Assert.True(ui._Popups[1].Popup!.activeSelf);
        Assert.True(extra.Popup!.activeSelf);
        Assert.Same(extra, ui._currentPopup);
    }

    [Theory]
    [InlineData(Popups.LevelComplete, Popups.LevelRequirment, true)]
    [InlineData(Popups.LevelFail, Popups.LevelFail, true)]
    [InlineData(Popups.LevelFail, Popups.None, false)]
    [InlineData(Popups.Pause, Popups.HUD, false)]
    [InlineData(Popups.HUD, Popups.LevelComplete, false)]
    public void Replacing_a_result_popup_asks_for_an_interstitial(Popups shown, Popups next, bool asked)
    {
        var ads = new GameObject("Ads").AddComponent<MaxAdsManager>();
        ads.AndroidAdData = Resources.Load<AdsData>("AdsData");
        // The interstitial must be ready first, or the cases expecting an ad would fail for lack
        // of one.
        Assert.True(h.StepUntil(() => AdMediation.IsInterstitialReady(ads.AndroidAdData!.Interstitial_Video_AdID), 500));
        ui.LoadPopup(shown);
        // Opening a result popup shows no ad by itself; the request belongs to the step that
        // replaces it.
        Assert.False(AdOverlay.IsFullscreenAdShowing);
        ui.LoadPopup(next);
        // The popup being left decides, not the one arriving: LevelComplete to LevelRequirment
        // asks, HUD to LevelComplete does not. LevelFail to None does not ask either, so a result
        // popup alone is not enough.
        Assert.Equal(asked, AdOverlay.IsFullscreenAdShowing);
    }

    [Theory]
    [InlineData(Menus.LevelSelection, Menus.PlayerSelection)]
    [InlineData(Menus.PlayerSelection, Menus.MainMenu)]
    [InlineData(Menus.ModeSelection, Menus.MainMenu)]
    [InlineData(Menus.MissionSelection, Menus.MainMenu)]
    [InlineData(Menus.MainStore, Menus.MainMenu)]
    public void Back_goes_one_screen_up(Menus from, Menus to)
    {
        // LastMenu takes priority over the fixed route, so it is cleared to make Back follow the
        // screen hierarchy.
        ui.LastMenu = Menus.None;
        ui.LoadMenu(from);
        ui.BackButtonClick();
        Assert.Equal(to, ui._currentMenu.Type);
        Assert.False(ui.Message!.activeSelf);
    }

    [Fact]
    public void Back_takes_the_one_shot_target_first_then_asks_to_quit()
    {
        ui.LoadMenu(Menus.MainStore);
        // From the store Back would normally lead to MainMenu; the target overrides that once and
        // is then reset to None.
        ui.LastMenu = Menus.PlayerSelection;
        ui.BackButtonClick();
        Assert.Equal(Menus.PlayerSelection, ui._currentMenu.Type);
        Assert.Equal(Menus.None, ui.LastMenu);

        // With the target used up, Back on the main menu has no screen above it and raises the
        // quit prompt.
        ui.LoadMenu(Menus.MainMenu);
        ui.BackButtonClick();
        Assert.True(ui.Message!.activeSelf);
        Assert.Equal(MessageBoxType.Quit, box.Type);
        Assert.Equal("Do you want to Quit ?", box.MessageArea!.text);
        Assert.True(box.Yes!.activeSelf);
        Assert.True(box.No!.activeSelf);
        Assert.False(box.Close!.activeSelf);
    }

    [Fact]
    public void The_first_back_after_start_up_shows_the_main_menu_again()
    {
        Assert.Equal(Menus.MainMenu, ui._currentMenu.Type);
        // The first press is spent on showing the main menu again, without a prompt; only the
        // second one asks to quit.
        ui.BackButtonClick();
        Assert.Equal(Menus.MainMenu, ui._currentMenu.Type);
        Assert.False(ui.Message!.activeSelf);
        ui.BackButtonClick();
        Assert.True(ui.Message.activeSelf);
    }

    [Fact]
    public void A_bag_item_shows_the_bag_popup_alone_for_two_seconds_then_the_HUD()
    {
        ui.LoadPopup(Popups.HUD);
        ui.ShowInventoryBagPopup();
        Assert.Equal(Popups.Bag, ui._currentPopup.Type);
        Assert.Equal(new[] { "Bag" }, ui._Popups.Where(p => p.Popup!.activeSelf).Select(p => p.Name));
        // The popup is checked on both sides of the two-second mark, at 1.9 and 2.02 seconds.
        h.Advance(1.9f);
        Assert.Equal(Popups.Bag, ui._currentPopup.Type);
        h.Advance(0.12f);
        Assert.Equal(Popups.HUD, ui._currentPopup.Type);
        Assert.Equal(new[] { "HUD" }, ui._Popups.Where(p => p.Popup!.activeSelf).Select(p => p.Name));
    }

    [Fact]
    public void Two_bag_items_schedule_two_switches_to_the_HUD()
    {
        ui.ShowInventoryBagPopup();
        h.Advance(1f);
        // The second item does not cancel the first timer, so switches fall due at 2 and 3
        // seconds. The first is seen at 2.02; the bag reopened by hand is then closed by the
        // second, seen at 3.02.
        ui.ShowInventoryBagPopup();
        h.Advance(1.02f);
        Assert.Equal(Popups.HUD, ui._currentPopup.Type);
        ui.LoadPopup(Popups.Bag);
        h.Advance(1f);
        Assert.Equal(Popups.HUD, ui._currentPopup.Type);
    }

    [Fact]
    public void Start_up_keeps_the_screen_awake_and_shows_the_top_bar()
    {
        // Both effects come from the start-up that ran in the constructor; the top bar was built
        // hidden, so its active state is proof.
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.True(ui.TopBar!.activeSelf);
    }
}
