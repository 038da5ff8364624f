/*
 * Puts unusable values into the preference store and checks what the game's readers make of them.
 * Each entry of Cases stores one bad value, gives the copy expected under the unreadable key and
 * tells how to see that the default is in use; a single theory runs them by name. Where that takes
 * a menu, a helper opens it and reads its state. The last test stores bad values one after another
 * to check the order and the number of the copies kept.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Store;
using Ironyard.Game.Tests.Economy;
using static Ironyard.Game.Tests.Economy.EconomyWorld;

namespace Ironyard.Game.Tests.Data;

/// <summary>
/// Stored values the game finds at start and cannot use: the reader starts from its default,
/// and what was there stays under "{key}.unreadable", with the key in the log.
/// </summary>
public class UnreadableValueTests
{
    /// <summary>
    /// Key is the name used for the kept copy and in the log, which need not be the key that Put
    /// writes: the owned items sit inside the game record but are reported under a key of their
    /// own. DefaultInUse may open menus and so change the world.
    /// </summary>
    sealed record Case(string Key, Action<MemoryPreferenceStore> Put, StoredPreference Kept, Func<EconomyWorld, bool> DefaultInUse);

    /// <summary>
    /// A kept copy is compared together with its type, so the int 7 must not come back as the text
    /// "7". The balance of 5000000000 is kept as text, since an int ends at 2147483647.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["selection that is no JSON"] = new(PrefKeys.PlayerSelection,
            s => s.SetString(PrefKeys.PlayerSelection, "{\"PurchasedSave\":[{\"tabName\":\"Bik"),
            StoredPreference.OfString("{\"PurchasedSave\":[{\"tabName\":\"Bik"), StoreStartsFromFirstItems),
        ["selection stored as an int"] = new(PrefKeys.PlayerSelection,
            s => s.SetInt(PrefKeys.PlayerSelection, 7), StoredPreference.OfInt(7), StoreStartsFromFirstItems),
        ["selection of the wrong shape"] = new(PrefKeys.PlayerSelection,
            s => s.SetString(PrefKeys.PlayerSelection, "{\"PurchasedSave\":[{\"tabName\":5}]}"),
            StoredPreference.OfString("{\"PurchasedSave\":[{\"tabName\":5}]}"), StoreStartsFromFirstItems),
        ["coin balance stored as text"] = new(PrefKeys.CoinPlayerPref,
            s => s.SetString(PrefKeys.CoinPlayerPref, "500"), StoredPreference.OfString("500"),
            _ => Manager.Coin_Change == Catalogue.CoinDefaultValue && CoinLabel == Catalogue.CoinDefaultValue.ToString()),
        // What the SQLite store hands over for a 64-bit number in an int row.
        ["coin balance beyond an int"] = new(PrefKeys.CoinPlayerPref,
            s => s.SetUnreadable(PrefKeys.CoinPlayerPref, "5000000000"), StoredPreference.OfString("5000000000"),
            _ => Manager.Coin_Change == Catalogue.CoinDefaultValue),
        ["gem balance stored as a float"] = new(PrefKeys.GemPlayerPref,
            s => s.SetFloat(PrefKeys.GemPlayerPref, 2.5f), StoredPreference.OfFloat(2.5f),
            _ => Manager.Gem_Change == Catalogue.GemDefaultValue && GemLabel == Catalogue.GemDefaultValue.ToString()),
        ["record stored as an int"] = new(PrefKeys.GameData,
            s => s.SetInt(PrefKeys.GameData, 42), StoredPreference.OfInt(42),
            _ => Json.ToJson(GameManager.instance!.playerPrefData) == Json.ToJson(GameManager.instance.PlayerPrefDataObject!.playerPrefData)),
        ["owned items in the record that are no JSON"] = new(PrefKeys.InventoryDataInRecord,
            s => s.SetString(PrefKeys.GameData, Json.ToJson(new PlayerPrefData { InventoryData = "{\"StoreItem\":[{\"ID\":\"Rope\"" })),
            StoredPreference.OfString("{\"StoreItem\":[{\"ID\":\"Rope\""),
            _ => Manager.playerBoughtItems.StoreItem.Count == 0 && Manager.playerBoughtItems.PlayerSelectionItems.Count == 0),
        ["level counter stored as an int"] = new("Level/Jail",
            s => s.SetInt("Level/Jail", 3), StoredPreference.OfInt(3), OneLevelButtonOpens),
        ["level counter that is no number"] = new("Level/Jail",
            s => s.SetString("Level/Jail", "three"), StoredPreference.OfString("three"), OneLevelButtonOpens),
    };

    /// <summary>
    /// The theory receives only the names, which a test runner can list and show, and looks up the
    /// delegates itself.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    /// <summary>
    /// Compares three things tab by tab: the first item on offer, the item the open store holds and
    /// the item saved under the selection key. The last one shows that the bad value was also
    /// replaced by a readable one.
    /// </summary>
    static bool StoreStartsFromFirstItems(EconomyWorld w)
    {
        UIManager.instance!.LoadMenu(Menus.MainStore);
        w.H.Step(2);
        var store = UIManager.instance._Menus.First(m => m.Type == Menus.MainStore).Menu!.GetComponent<StoreUIManager>()!;
        // A tab without items gives an empty ID and is not skipped, so the lists keep one entry
        // for each tab.
        var firsts = store.currentStoreTab.Select(t => t.Items.Count > 0 ? t.Items[0].ID : "");
        var saved = Json.FromJson<PurchasedItems>(PlayerPrefs.GetString(PrefKeys.PlayerSelection)).PurchasedSave;
        return store.SaveItemsArray.Select(s => s.savedItems.ID).SequenceEqual(firsts)
               && saved.Select(s => s.savedItems.ID).SequenceEqual(firsts);
    }

    /// <summary>
    /// Opens the level menu for Jail, the mode whose counter the cases spoil. One unlocked level is
    /// the default, so the 3 stored as an int must not count.
    /// </summary>
    static bool OneLevelButtonOpens(EconomyWorld w)
    {
        GameManager.instance!.CurrentMode = Modes.Jail;
        UIManager.instance!.LoadMenu(Menus.LevelSelection);
        w.H.Step(1);
        var grid = UIManager.instance._Menus.First(m => m.Type == Menus.LevelSelection).Menu!.GetComponentInChildren<Ironyard.Game.Levels.LevelSelection>(true)!;
        return grid.unlockedLevels == 1;
    }

    [Theory, MemberData(nameof(Names))]
    public void A_value_found_at_start_that_cannot_be_used_is_kept_and_logged_and_the_default_is_used(string name)
    {
        var c = Cases[name];
        // The value has to be in the store before the scene loads, because some readers run at
        // start; writing it after the constructor would be too late for them.
        using var w = new EconomyWorld(beforeLoad: () => c.Put((MemoryPreferenceStore)PlayerPrefs.Store));

        // Checked first, because it may open the very menu that reads the value; only then can the
        // copy and the log line be expected.
        Assert.True(c.DefaultInUse(w));
        Assert.True(PlayerPrefs.TryGetStored(PrefReader.UnreadableKey(c.Key), out var kept));
        Assert.Equal(c.Kept, kept);
        // Age 1 would be an older copy. Its absence shows that the value was set aside once, even
        // if it was read more than once.
        Assert.False(PlayerPrefs.HasKey(PrefReader.UnreadableKey(c.Key, 1)));
        Assert.Single(w.H.Log, l => l.StartsWith("[Error] " + c.Key + " could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Copies_of_one_key_are_kept_newest_first_once_each_and_the_oldest_go_past_the_cap()
    {
        using var w = new EconomyWorld();
        const string key = PrefKeys.CoinPlayerPref;
        // Two more texts than the cap allows, so that the two oldest, "bad 1" and "bad 2", have to
        // drop out.
        var bad = Enumerable.Range(1, PrefReader.KeptCopies + 2).Select(n => "bad " + n).ToArray();
        foreach (string text in bad)
        {
            PlayerPrefs.SetString(key, text);
            // Reading the balance is what finds the bad text and sets it aside; the result is the
            // default.
            Assert.Equal(Catalogue.CoinDefaultValue, Manager.Coin_Change);
            Assert.Equal(Catalogue.CoinDefaultValue, Manager.Coin_Change); // the same value read again is no new copy
            Manager.Coin_Change = 0; // what start-up does: the default is stored over it
        }

        // Reads one age beyond the cap. That slot must be empty and gives null, which matches the
        // null appended to the expected list.
        var kept = Enumerable.Range(0, PrefReader.KeptCopies + 1)
            .Select(age => PlayerPrefs.TryGetStored(PrefReader.UnreadableKey(key, age), out var v) ? v.Text : null);
        Assert.Equal(bad.Reverse().Take(PrefReader.KeptCopies).Append(null), kept);
        // Each text is logged once although it was read twice, and those whose copies have since
        // dropped out are counted too.
        Assert.Equal(bad.Length, w.H.Log.Count(l => l.StartsWith("[Error] " + key + " could not be read", StringComparison.Ordinal)));
        // The age is added as a suffix; age 0, the newest, has none.
        Assert.Equal("CoinPlayerPref.unreadable.4", PrefReader.UnreadableKey(key, 4));
    }
}
