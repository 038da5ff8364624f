/*
 * Checks how many level buttons are open, which one carries the advertisement offer, and what
 * pressing a level does. The open count is text stored under "Level/" plus the mode name, and the
 * grid reads it each time its object becomes active. Most tests therefore set the mode and key
 * first, activate a grid built by Grid, and compare the result as a string from Shape. The
 * remaining tests use the scene's own grid to follow an advertisement to its reward and a level
 * press to the popup or to scene loading.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using static Ironyard.Game.Tests.SelectionScreens.SelectionWorld;

namespace Ironyard.Game.Tests.SelectionScreens;

/// <summary>The level grid: open buttons from "Level/{mode}", the advertisement offer on the first closed one, the unlock bound.</summary>
public class LevelSelectionTests
{
    /// <summary>A grid of its own size, beside the scene's, so the bound and the button count can differ.</summary>
    static LevelSelection Grid(int buttons)
    {
        var go = new GameObject("TestGrid");
        // The object stays inactive so that the button array is filled before the component is
        // first enabled. The caller activates it once the mode and key are set.
        go.SetActive(false);
        var grid = go.AddComponent<LevelSelection>();
        grid.AllLevels = Enumerable.Range(1, buttons).Select(n =>
        {
            // Shape and the grid find the parts by name, so each button needs a Lock and an Ad
            // child.
            var level = new GameObject("Level" + n);
            level.transform.SetParent(go.transform, false);
            level.AddComponent<Button>();
            new GameObject("Lock").transform.SetParent(level.transform, false);
            new GameObject("Ad").transform.SetParent(level.transform, false);
            return level;
        }).ToArray();
        return grid;
    }

    /// <summary>
    /// One letter a button: "o" open (clickable, no lock, no offer), "A" locked with the offer,
    /// "x" locked; any other mix of the three is "?".
    /// </summary>
    static string Shape(LevelSelection grid) => string.Concat(grid.AllLevels.Select(l =>
        (l.GetComponent<Button>()!.interactable, l.transform.Find("Lock")!.gameObject.activeSelf, l.transform.Find("Ad")!.gameObject.activeSelf) switch
        {
            (true, false, false) => "o",
            (false, true, true) => "A",
            (false, true, false) => "x",
            _ => "?",
        }));

    /// <summary>
    /// The count opens that many buttons and the next one gets the offer: "3" on eight buttons
    /// gives ooo, then A, then four locked. When the count equals the number of buttons, no offer
    /// is left to show. A missing key acts as "1".
    /// </summary>
    [Theory]
    [InlineData(8, null, "oAxxxxxx")]
    [InlineData(8, "1", "oAxxxxxx")]
    [InlineData(8, "3", "oooAxxxx")]
    [InlineData(8, "8", "oooooooo")]
    [InlineData(5, "5", "ooooo")]
    [InlineData(5, "4", "ooooA")]
    public void Opening_opens_the_first_buttons_and_offers_the_next(int buttons, string? key, string shape)
    {
        using var w = new SelectionWorld();
        Gm.CurrentMode = Modes.city;
        if (key is not null) PlayerPrefs.SetString("Level/city", key);
        // Must be set before the grid is activated, or the flush made while opening would not be
        // recorded.
        w.Prefs.Watched = "Level/city";
        var grid = Grid(buttons);
        grid.gameObject.SetActive(true);
        Assert.Equal(shape, Shape(grid));
        Assert.Equal(key ?? "1", PlayerPrefs.GetString("Level/city"));
        // A missing key is written as "1" and flushed once; a key that already exists causes no
        // flush.
        Assert.Equal(key is null ? new[] { "1" } : Array.Empty<string>(), w.Prefs.Flushed);
        Assert.True(w.H.Logged($"Current mode is city  UnlockedLevels {key ?? "1"}"));
        Assert.False(w.H.Logged("Level/city holds"), "a usable count is reported as unusable");
    }

    /// <summary>
    /// The count is raised to 1 in memory only. The stored text stays as it was, which the last
    /// assertion checks.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    public void A_count_below_one_opens_the_first_button_and_says_so(string key)
    {
        using var w = new SelectionWorld();
        Gm.CurrentMode = Modes.city;
        PlayerPrefs.SetString("Level/city", key);
        var grid = Grid(5);
        grid.gameObject.SetActive(true);
        Assert.Equal("oAxxx", Shape(grid));
        Assert.Equal(1, grid.unlockedLevels);
        Assert.True(w.H.Logged($"[Warning] Level/city holds {key}, below 1; 1 is used"));
        Assert.Equal(key, PlayerPrefs.GetString("Level/city"));
    }

    /// <summary>
    /// The first opening leaves all five buttons open, so each row needs some of them closed again.
    /// With city at "1", buttons two to five must lock and the second must gain the offer.
    /// </summary>
    [Theory]
    [InlineData(Modes.city, "1", "oAxxx")]     // another mode with fewer open levels
    [InlineData(Modes.Training, "2", "ooAxx")]
    [InlineData(Modes.Jail, "4", "ooooA")]    // the same mode, its count lowered meanwhile
    public void Opening_again_closes_the_buttons_the_last_opening_left_open(Modes next, string key, string shape)
    {
        using var w = new SelectionWorld();
        Gm.CurrentMode = Modes.Jail;
        PlayerPrefs.SetString("Level/Jail", "5");
        var grid = Grid(5);
        grid.gameObject.SetActive(true);
        Assert.Equal("ooooo", Shape(grid));

        // Reading happens on activation, so the grid has to go inactive and active again to pick
        // up the new mode and key.
        grid.gameObject.SetActive(false);
        Gm.CurrentMode = next;
        PlayerPrefs.SetString("Level/" + next, key);
        grid.gameObject.SetActive(true);
        Assert.Equal(shape, Shape(grid));
        Assert.Equal(int.Parse(key), grid.unlockedLevels);
    }

    /// <summary>
    /// "1" becomes "2" and "4" becomes "5", while "5" stays "5" because the mission total is the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("1", "2", "ooAxx")]
    [InlineData("4", "5", "ooooo")]
    [InlineData("5", "5", "ooooo")] // bounded by the mission total even on a longer grid
    public void An_advertisement_opens_one_more_level_up_to_the_mission_total(string before, string after, string shape)
    {
        using var w = new SelectionWorld();
        Gm.CurrentMode = Modes.Training;
        PlayerPrefs.SetString("Level/Training", before);
        // The row starting at "5" uses eight buttons, so three closed ones remain and the length
        // of the grid cannot be what stops the count.
        var grid = Grid(before == "5" ? 8 : 5);
        grid.gameObject.SetActive(true);
        // Watching starts after the grid has opened, so the single flush expected below belongs to
        // the advertisement. It happens even when the count stays at 5.
        w.Prefs.Watched = "Level/Training";
        grid.OnLockButtonClick();
        Assert.Equal("Do You want To Unlock Level By watching Ad ? ", Box.MessageArea!.text);
        w.AnswerYesAndWatch();
        Assert.Equal(after, PlayerPrefs.GetString("Level/Training"));
        Assert.Equal(new[] { after }, w.Prefs.Flushed);
        Assert.True(w.H.Logged($"Level/Training - {after}"));
        // Only the start is compared, since the eight-button grid gives a longer string than the
        // five letters in the row.
        Assert.StartsWith(shape, Shape(grid));
    }

    [Fact]
    public void The_scene_grid_offers_its_advertisement_on_the_Ad_child_and_winning_leaves_it_alone()
    {
        using var w = new SelectionWorld();
        Gm.CurrentMode = Modes.Jail;
        // The recorded level and the open count are separate values: a record of 3 still leaves
        // one button open, because the grid goes by "Level/Jail".
        Gm.playerPrefData.LevelsFor(Modes.Jail)!.Level = 3;
        Gm.SaveData();
        Ui.LoadMenu(Menus.LevelSelection);
        var grid = Find<LevelSelection>();
        Assert.Equal("oAxxx", Shape(grid));
        // Index 1 is the second button, the first closed one and so the one with the offer.
        grid.AllLevels[1].transform.Find("Ad")!.GetComponent<Button>()!.onClick.Invoke();
        w.AnswerYesAndWatch();
        Assert.Equal("ooAxx", Shape(grid));
        Assert.Equal("2", PlayerPrefs.GetString("Level/Jail"));
    }

    [Fact]
    public void A_jail_level_opens_the_requirements_popup_without_checking()
    {
        using var w = new SelectionWorld();
        Gm.CurrentMode = Modes.Jail;
        Ui.LoadMenu(Menus.LevelSelection);
        // Buttons count from 1 and the selected level from 0, so pressing 2 selects level 1.
        Find<LevelSelection>().OnLevelButtonClick(2);
        Assert.Equal(1, Constant.CurrentSelectedLevel);
        Assert.Equal(Popups.LevelRequirment, Ui._currentPopup.Type);
        // The popup opens without tiles because nothing has compared the level with the owned
        // items yet.
        Assert.Empty(Tiles());
        Assert.False(Gm.IsLoadingScene);

        // The popup's Play button runs the check: level 1 needs the lockpick.
        Panel.transform.Find("Panel/PlayButton")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(new[] { "Lockpick" }, Tiles());
    }

    /// <summary>
    /// These modes skip the requirements popup: button 1 selects level 0 and the scene starts
    /// loading at once, with TempMode set to the chosen mode.
    /// </summary>
    [Theory]
    [InlineData(Modes.city)]
    [InlineData(Modes.Training)]
    public void Other_modes_load_the_level_directly(Modes mode)
    {
        using var w = new SelectionWorld();
        Gm.CurrentMode = mode;
        Ui.LoadMenu(Menus.LevelSelection);
        Find<LevelSelection>().OnLevelButtonClick(1);
        Assert.Equal(0, Constant.CurrentSelectedLevel);
        Assert.True(Gm.IsLoadingScene);
        Assert.Equal(mode, Gm.TempMode);
    }
}
