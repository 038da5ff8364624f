/*
 * Checks how starting a level depends on the items the player owns. Each test builds a
 * SelectionWorld, sets a mode and a level, then presses Next on the character screen, calls
 * LoadNextLevel or opens the popup directly. The check leads to one of two ends: nothing is
 * missing and the scene starts loading, or the requirements popup stays open with one tile for
 * each missing item. The last two tests follow the popup's store button, which acts differently in
 * the menu and after a level was loaded.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Store;
using static Ironyard.Game.Tests.SelectionScreens.SelectionWorld;

namespace Ironyard.Game.Tests.SelectionScreens;

/// <summary>The character screen's Next and the level-complete next button through the requirements popup.</summary>
public class LevelRequirementsTests
{
    /// <summary>
    /// Opens the character screen first, because the button is looked up in whichever menu is
    /// current. The mode and recorded level must be set before the call.
    /// </summary>
    static void Next()
    {
        Ui.LoadMenu(Menus.PlayerSelection);
        Ui._currentMenu.Menu!.transform.Find("NextButton")!.GetComponent<Button>()!.onClick.Invoke();
    }

    /// <summary>
    /// Tiles show what is required less what is owned: level 3 with the Lockpick owned still lacks
    /// the Rope, so one tile appears and loading does not start. Level 0 lists nothing and starts
    /// at once.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0], new string[0])]
    [InlineData(1, new string[0], new[] { "Lockpick" })]
    [InlineData(1, new[] { "Lockpick" }, new string[0])]
    [InlineData(3, new[] { "Lockpick" }, new[] { "Rope" })]
    [InlineData(4, new[] { "Rope" }, new[] { "Flashlight" })]
    public void Next_resumes_the_recorded_level_and_starts_it_only_when_everything_is_owned(int level, string[] owned, string[] missing)
    {
        using var w = new SelectionWorld();
        Gm.CurrentMode = Modes.Jail;
        SetRecordedLevel(Modes.Jail, level);
        foreach (var id in owned) Own(id);
        Next();
        Assert.Equal(level, Constant.CurrentSelectedLevel);
        Assert.Equal(missing, Tiles());
        // The popup and the loading flag must be opposites: an empty missing list gives no popup
        // and a loading scene, any other list gives the popup and no loading.
        Assert.Equal(missing.Length == 0 ? Popups.None : Popups.LevelRequirment, Ui._currentPopup.Type);
        Assert.Equal(missing.Length == 0, Gm.IsLoadingScene);
        Assert.True(w.H.Logged("Level Requirnment is loaded here"));
    }

    [Fact]
    public void Missing_items_become_tiles_in_listed_order_with_their_picture_and_no_price()
    {
        using var w = new SelectionWorld();
        // The list is indexed by level, so entry 2 serves the recorded level 2 set below. The
        // Lockpick is owned and sits in the middle, which shows that removing it keeps the order
        // of the other two.
        Currency.Economy!.LevelsStoreRequrmentItems[2].RequriedItems = new() { "Rope", "Lockpick", "Flashlight" };
        Own("Lockpick");
        Gm.CurrentMode = Modes.city;
        SetRecordedLevel(Modes.city, 2);
        Next();
        Assert.Equal(new[] { "Rope", "Flashlight" }, Tiles());
        // Child 0 is the Rope, so child 1 is the Flashlight tile.
        var tile = Panel.ItemPanelArea!.GetChild(1);
        var item = Currency.Economy.FindRequiredItem("Flashlight")!;
        Assert.True(tile.gameObject.activeSelf);
        Assert.Equal("Flashlight", tile.Find("name")!.GetComponent<Text>()!.text);
        var image = tile.Find("BG/Image")!;
        Assert.Equal(item.ImageColor, image.GetComponent<Image>()!.color);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), image.localScale);
        foreach (var hidden in new[] { "Price", "Ad", "GemIcon", "CoinIcon" })
            Assert.False(tile.Find(hidden)!.gameObject.activeSelf, hidden);

        // A second check replaces the tiles instead of adding to them.
        Own("Rope");
        // The level is still 2. With the Rope now owned only the Flashlight is missing, which is
        // enough to hold the level back.
        Ui.LoadNextLevel();
        Assert.Equal(new[] { "Flashlight" }, Tiles());
        Assert.False(Gm.IsLoadingScene);
    }

    [Theory]
    [InlineData("empty list")]
    [InlineData("empty entry")]
    [InlineData("no entry")]
    public void A_level_without_listed_requirements_starts_directly(string catalogue)
    {
        using var w = new SelectionWorld();
        var list = Currency.Economy!.LevelsStoreRequrmentItems;
        if (catalogue == "empty list") list.Clear();
        if (catalogue == "empty entry") list[1].RequriedItems.Clear();
        // Keeps only entry 0, so level 1 points past the end of the list. The three cases cover no
        // entries at all, an entry with no items, and a list too short for the level.
        if (catalogue == "no entry") list.RemoveRange(1, list.Count - 1);
        Gm.CurrentMode = Modes.Free;
        Constant.CurrentSelectedLevel = 1;
        Ui.LoadPopup(Popups.LevelComplete);
        Ui.LoadNextLevel();
        Assert.Equal(Popups.None, Ui._currentPopup.Type);
        Assert.True(Gm.IsLoadingScene);
        Assert.Contains(Analytics.RecentEvents, e => e.Json.Contains("Next Level Button - Clicked"));
    }

    [Fact]
    public void In_the_menu_the_store_button_opens_the_store_and_Back_returns_to_the_character_screen()
    {
        using var w = new SelectionWorld();
        Gm.CurrentMode = Modes.Jail;
        SetRecordedLevel(Modes.Jail, 1);
        // Level 1 needs the Lockpick and nothing is owned, so this leaves the popup open.
        Next();
        // A reopened popup must still send one press to the store once.
        Ui.LoadPopup(Popups.None);
        Ui.LoadPopup(Popups.LevelRequirment);
        Assert.Equal(new[] { "Lockpick" }, Tiles());
        Panel.BuyTheseItems!.onClick.Invoke();
        Assert.Equal(Menus.MainStore, Ui._currentMenu.Type);
        Assert.Equal(Popups.None, Ui._currentPopup.Type);
        // Back relies on LastMenu, so the store must have recorded the character screen as the
        // menu it was opened from.
        Assert.Equal(Menus.PlayerSelection, Ui.LastMenu);
        Ui.BackButtonClick();
        Assert.Equal(Menus.PlayerSelection, Ui._currentMenu.Type);
    }

    [Fact]
    public void From_a_gameplay_scene_the_store_button_loads_the_menu_with_the_store_open()
    {
        using var w = new SelectionWorld();
        // A mode other than MainMenu makes the store button load the menu scene first instead of
        // switching menus in place.
        Gm.TempMode = Modes.city; // as after a level was loaded
        Ui.LoadPopup(Popups.LevelRequirment);
        Panel.BuyTheseItems!.onClick.Invoke();
        Assert.True(Gm.IsLoadingScene);
        // The store menu can be checked only once loading has ended; the limit stops the test from
        // waiting forever.
        Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene, 2000));
        Assert.Equal(Modes.MainMenu, Gm.TempMode);
        Assert.Equal(Menus.MainStore, Ui._currentMenu.Type);
    }
}
