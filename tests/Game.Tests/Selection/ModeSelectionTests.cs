/*
 * Checks which mode cards are locked and how a mode becomes unlocked. The unlocked modes are
 * numbers kept as text in the saved game data, and opening the screen rereads them and hides the
 * matching locks. Modes are added either by a watched advertisement, started from a lock button,
 * or by the static ModeUnlocked, which needs no open screen. The tests look at both ends: the
 * saved JSON and the locks still showing, as listed by Locked.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using static Ironyard.Game.Tests.SelectionScreens.SelectionWorld;

namespace Ironyard.Game.Tests.SelectionScreens;

/// <summary>The mode screen of the real menu: locks from the record, picking a mode, a mode bought for an advertisement.</summary>
public class ModeSelectionTests
{
    static ModeSelection Screen => Find<ModeSelection>();

    /// <summary>
    /// A mode's lock button sits at its number less one, so city, number 2, is at index 1. The
    /// result follows the order of this array, and expected lists must use the same order.
    /// </summary>
    static List<Modes> Locked() => new[] { Modes.Jail, Modes.city, Modes.Free, Modes.Training }
        .Where(m => Screen.UnlockModeButtons[(int)m - 1]!.gameObject.activeSelf).ToList();

    /// <summary>
    /// Record entries are mode numbers: "1", "3", "3" and "5" hide the locks of Jail, Free and
    /// Training, leaving city.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1" }, new[] { Modes.city, Modes.Free, Modes.Training })]
    [InlineData(new[] { "1", "3", "3", "5" }, new[] { Modes.city })] // duplicates hide the same lock again
    [InlineData(new[] { "1", "2", "4", "5", "3" }, new Modes[0])]     // 4 is the cutscene: a gap, no card
    public void Opening_the_screen_hides_the_locks_of_the_recorded_modes(string[] record, Modes[] locked)
    {
        using var w = new SelectionWorld();
        Gm.playerPrefData.modeSelection = record.ToList();
        Gm.SaveData();
        // Empties the copy in memory after saving, so the right locks can come only from the
        // stored data.
        Gm.playerPrefData.modeSelection = new List<string>(); // the screen must reread the record
        Ui.LoadMenu(Menus.ModeSelection);
        Assert.Equal(locked, Locked());
        foreach (var entry in record) Assert.True(w.H.Logged("mode string is " + entry));
    }

    [Fact]
    public void Each_opening_shows_the_two_second_loading_screen()
    {
        using var w = new SelectionWorld();
        Ui.LoadMenu(Menus.ModeSelection);
        Assert.True(Ui.LoadingScreen!.activeSelf);
        // 1.9 seconds is just short of the two-second limit, and the further 0.2 brings the total
        // to 2.1, just past it.
        w.H.Advance(1.9f);
        Assert.True(Ui.LoadingScreen.activeSelf);
        w.H.Advance(0.2f);
        Assert.False(Ui.LoadingScreen.activeSelf);
    }

    [Fact]
    public void Picking_a_card_sets_the_mode_and_opens_the_character_screen()
    {
        using var w = new SelectionWorld();
        Ui.LoadMenu(Menus.ModeSelection);
        Screen.transform.Find("FreeCard")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(Modes.Free, Gm.CurrentMode);
        Assert.Equal(Menus.PlayerSelection, Ui._currentMenu.Type);
    }

    [Fact]
    public void A_watched_advertisement_unlocks_the_mode_saves_it_and_hides_its_lock()
    {
        using var w = new SelectionWorld();
        Ui.LoadMenu(Menus.ModeSelection);
        // Lets the two-second loading screen finish before the lock is pressed.
        w.H.Advance(2.1f);
        Screen.UnlockModeButtons[(int)Modes.city - 1]!.onClick.Invoke();
        Assert.Equal("Watch add to unlock this mode", Box.MessageArea!.text);
        Assert.True(Box.Yes!.activeSelf && Box.No!.activeSelf && !Box.Close!.activeSelf);
        w.AnswerYesAndWatch();
        Assert.True(w.H.Logged("Unlock this mode 2"));
        // Reads the stored JSON rather than the object in memory, so an unlock that was not saved
        // would fail here.
        Assert.Equal(new List<string> { "1", "2" }, Json.FromJson<PlayerPrefData>(PlayerPrefs.GetString(PrefKeys.GameData)).modeSelection);
        Assert.Equal(new[] { Modes.Free, Modes.Training }, Locked());
    }

    [Fact]
    public void Without_an_advertisement_nothing_is_unlocked()
    {
        // Rewarded ads fail to load in this world, so the same Yes answer as in the test above
        // must leave the record and the lock unchanged.
        using var w = new SelectionWorld(loadFail: "rewarded");
        Ui.LoadMenu(Menus.ModeSelection);
        Screen.OnLockButtonClick((int)Modes.Free);
        w.AnswerYesAndWatch();
        Assert.Equal(new List<string> { "1" }, Json.FromJson<PlayerPrefData>(PlayerPrefs.GetString(PrefKeys.GameData)).modeSelection);
        Assert.Contains(Modes.Free, Locked());
    }

    [Fact]
    public void A_won_level_unlocks_a_mode_without_the_screen()
    {
        using var w = new SelectionWorld();
        // Called twice on purpose: the number is added each time without a check for duplicates,
        // and the screen must still open correctly with "5" listed twice.
        ModeSelection.ModeUnlocked(Modes.Training);
        ModeSelection.ModeUnlocked(Modes.Training);
        Assert.True(w.H.Logged("mode to unlock is 5"));
        Assert.Equal(new List<string> { "1", "5", "5" }, Json.FromJson<PlayerPrefData>(PlayerPrefs.GetString(PrefKeys.GameData)).modeSelection);
        Ui.LoadMenu(Menus.ModeSelection);
        Assert.Equal(new[] { Modes.city, Modes.Free }, Locked());
    }
}
