/*
 * Covers opening a preference database when its surroundings or contents get in the way. A
 * directory in place of the write-ahead log forces a store that works for the session but saves
 * nothing; a corrupt file is moved aside as well; rows with odd types are kept but not given out
 * as values. The tests build a folder with SavedDatabase or raw bytes, disturb it, open the store,
 * and then check both its answers and the files. Most reopen the folder afterwards to see what
 * really reached the disk.
 */
using Ironyard.Engine.Sqlite;
using Microsoft.Data.Sqlite;

namespace Ironyard.Engine.Tests.Storage;

/// <summary>
/// What the store does with a database that is sound but cannot be used where it lies, and
/// with rows it cannot map to a type.
/// </summary>
public class PreferenceStoreSurroundingsTests
{
    /// <summary>A closed, checkpointed database holding three values, as a game leaves it.</summary>
    static void SavedDatabase(TempFolder folder)
    {
        // Disposed when the method returns, so the tests touch the files with no connection open.
        using var store = SqlitePreferenceStore.Open(folder.Path);
        store.SetString("GameData", "{\"Coins\":75}");
        store.SetInt("CoinPlayerPref", 420);
        store.SetFloat("volume", 0.5f);
    }

    static void AssertSavedValues(IPreferenceStore store)
    {
        Assert.True(store.TryGetString("GameData", out string? record) && record == "{\"Coins\":75}");
        Assert.True(store.TryGetInt("CoinPlayerPref", out int coins) && coins == 420);
        Assert.True(store.TryGetFloat("volume", out float volume) && volume == 0.5f);
    }

    [Fact]
    public void A_sound_database_whose_wal_is_a_directory_stays_and_opens_read_only()
    {
        const string companion = "-wal";
        using var folder = new TempFolder();
        SavedDatabase(folder);
        byte[] before = File.ReadAllBytes(folder.File("prefs.db"));
        // SQLite keeps its write-ahead log at this path and cannot create the file while a
        // directory occupies it.
        Directory.CreateDirectory(folder.File("prefs.db" + companion));
        using var log = new LogCapture(folder.Path);

        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Contains($"prefs.db{companion} is a directory", store.ReadOnlyReason);
            // Exactly one error is expected from opening, and it must tell the player's side that
            // changes will be lost.
            var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains("will not be saved", line.Text);
            AssertSavedValues(store);

            store.SetInt("CoinPlayerPref", 999); // this session sees it; the disk does not
            Assert.True(store.TryGetInt("CoinPlayerPref", out int now) && now == 999);
            // With nowhere to write, flushing must neither throw nor touch the file; the checks
            // below compare listing and bytes.
            store.Flush();
        }

        // The full listing also shows that no "-shm" file and no moved-aside copy was left behind.
        Assert.Equal(new[] { "prefs.db", "prefs.db" + companion }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
        Assert.Equal(before, File.ReadAllBytes(folder.File("prefs.db")));
        // Once the obstacle is gone the same database opens for writing again, and CoinPlayerPref
        // is still 420, not the session's 999.
        Directory.Delete(folder.File("prefs.db" + companion));
        using var reopened = SqlitePreferenceStore.Open(folder.Path);
        Assert.Null(reopened.ReadOnlyReason);
        AssertSavedValues(reopened);
    }

    [Fact]
    public void A_corrupt_database_beside_a_wal_directory_is_moved_aside_and_the_game_gets_an_empty_store()
    {
        using var folder = new TempFolder();
        // The 16-byte SQLite signature followed by 4000 zero bytes: it looks like a database at
        // first sight, but the rest of its header is invalid.
        File.WriteAllBytes(folder.File("prefs.db"), "SQLite format 3\0"u8.ToArray().Concat(new byte[4000]).ToArray());
        File.WriteAllBytes(folder.File("prefs.db-shm"), new byte[] { 1, 2, 3 });
        Directory.CreateDirectory(folder.File("prefs.db-wal"));

        using var store = SqlitePreferenceStore.Open(folder.Path);
        string moved = Assert.IsType<string>(store.MovedAsidePath);
        // The "-shm" file travels with the database under the same new name, so the pair stays
        // together.
        Assert.True(File.Exists(moved) && File.Exists(moved + "-shm"));
        // Moving the database does not make the folder usable while the directory is there, so the
        // replacement store is read-only on disk and keeps "fresh" for this session.
        Assert.NotNull(store.ReadOnlyReason);
        Assert.False(store.HasKey("GameData"));
        store.SetInt("fresh", 1);
        Assert.True(store.TryGetInt("fresh", out int v) && v == 1);
    }

    [Fact]
    public void A_row_of_no_usable_type_is_seen_as_it_is_kept_on_disk_and_replaced_only_by_a_set()
    {
        using var folder = new TempFolder();
        SavedDatabase(folder);
        // Rows are inserted past the store, because its typed setters could not produce them.
        using (var c = new SqliteConnection($"Data Source={folder.File("prefs.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Four ways to be unusable: 5000000000 is above int.MaxValue (2147483647), 'ten' is
            // text under int, 'bool' is not a type the store reads, and 12 is a number under
            // string.
            cmd.CommandText = "INSERT INTO prefs VALUES ('big', 'int', 5000000000), ('worded', 'int', 'ten'), " +
                              "('flag', 'bool', 1), ('numbered', 'string', 12)";
            cmd.ExecuteNonQuery();
        }
        using var log = new LogCapture(folder.Path);

        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            foreach (var (key, raw) in new[] { ("big", "5000000000"), ("worded", "ten"), ("flag", "1"), ("numbered", "12") })
            {
                Assert.True(store.HasKey(key), key);
                // The three reads are joined with ||, so the check passes only if every one of
                // them finds nothing.
                Assert.False(store.TryGetInt(key, out _) || store.TryGetFloat(key, out _) || store.TryGetString(key, out _), key);
                Assert.True(store.TryGetStored(key, out var stored), key);
                Assert.Equal(StoredPreference.OfUnreadable(raw), stored);
            }
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"big\" (int 5000000000)"));
            Assert.True(store.TryGetStored("CoinPlayerPref", out var coins) && coins == StoredPreference.OfInt(420));
            // A set is what replaces an unreadable row. After reopening, "big" is 7 while
            // "worded", which was only read, still holds "ten".
            store.SetInt("big", 7);
        }

        using var reopened = SqlitePreferenceStore.Open(folder.Path);
        Assert.True(reopened.TryGetInt("big", out int big) && big == 7);
        Assert.True(reopened.TryGetStored("worded", out var worded) && worded == StoredPreference.OfUnreadable("ten"));
        AssertSavedValues(reopened);
    }
}
