/*
 * Tests the PlayerPrefs facade: defaults for missing or differently typed keys, null arguments,
 * unreadable values, and saving through to disk. Each test gets a new instance of this class,
 * whose constructor puts an empty memory store behind PlayerPrefs and whose Dispose restores the
 * previous one. The last test swaps in a SQLite store for a while and reads the database over a
 * second connection.
 */
namespace Ironyard.Engine.Tests.Storage;

// PlayerPrefs.Store is process-wide: these tests swap in their own store and put the old one back.
[Collection(nameof(PlayerPrefsTests))]
public sealed class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the old store before it
    /// is replaced.
    /// </summary>
    readonly IPreferenceStore _previous = PlayerPrefs.Store;
    readonly MemoryPreferenceStore _store = new();

    public PlayerPrefsTests() => PlayerPrefs.Store = _store;

    public void Dispose() => PlayerPrefs.Store = _previous;

    [Fact]
    public void Missing_and_wrongly_typed_keys_give_the_default()
    {
        PlayerPrefs.SetInt("coins", 250);
        PlayerPrefs.SetFloat("volume", 0.5f);
        PlayerPrefs.SetString("name", "Zoë");

        Assert.Equal(250, PlayerPrefs.GetInt("coins"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume", 1f));
        Assert.Equal("Zoë", PlayerPrefs.GetString("name", "x"));

        // Values are not converted between types: the int 250 read as a float gives the float
        // default, 0.
        Assert.Equal(0f, PlayerPrefs.GetFloat("coins"));
        Assert.Equal(-1, PlayerPrefs.GetInt("volume", -1));
        Assert.Equal("", PlayerPrefs.GetString("coins"));
        Assert.Equal(7, PlayerPrefs.GetInt("absent", 7));
        Assert.Equal("dflt", PlayerPrefs.GetString("absent", "dflt"));
    }

    [Fact]
    public void Null_string_is_stored_as_empty_text()
    {
        PlayerPrefs.SetString("note", null);
        Assert.True(PlayerPrefs.HasKey("note"));
        Assert.Equal("", PlayerPrefs.GetString("note", "default"));
    }

    [Fact]
    public void Null_key_logs_a_warning_and_changes_nothing()
    {
        PlayerPrefs.SetInt("kept", 1);
        string key = null!;
        using var log = new LogCapture("key is null");

        PlayerPrefs.SetInt(key, 1);
        PlayerPrefs.SetFloat(key, 1f);
        PlayerPrefs.SetString(key, "x");
        PlayerPrefs.DeleteKey(key);
        Assert.Equal(3, PlayerPrefs.GetInt(key, 3));
        Assert.Equal(2f, PlayerPrefs.GetFloat(key, 2f));
        Assert.Equal("d", PlayerPrefs.GetString(key, "d"));
        Assert.False(PlayerPrefs.HasKey(key));

        // Only "kept" is in the store, so none of the null-key writes arrived under some
        // substitute key.
        Assert.Equal(1, _store.Count);
        // One warning for each of the eight calls above, reads and HasKey included.
        Assert.Equal(8, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_value_stored_under_no_usable_type_is_seen_by_TryGetStored_only()
    {
        // Puts in a value that has raw text but no usable type. HasKey must still report it, while
        // typed reads fall back to the default.
        _store.SetUnreadable("legacy", "x'00'");
        Assert.True(PlayerPrefs.HasKey("legacy"));
        Assert.Equal(5, PlayerPrefs.GetInt("legacy", 5));
        Assert.Equal("d", PlayerPrefs.GetString("legacy", "d"));
        Assert.True(PlayerPrefs.TryGetStored("legacy", out var stored));
        Assert.Equal(StoredPreference.OfUnreadable("x'00'"), stored);
        Assert.False(PlayerPrefs.TryGetStored("absent", out _));
    }

    [Fact]
    public void Save_and_DeleteAll_reach_the_on_disk_store()
    {
        using var folder = new TempFolder();
        using (var disk = Ironyard.Engine.Sqlite.SqlitePreferenceStore.Open(folder.Path))
        {
            PlayerPrefs.Store = disk;
            PlayerPrefs.SetInt("old", 1);
            PlayerPrefs.DeleteAll();
            Assert.False(PlayerPrefs.HasKey("old"));

            disk.ExecuteScalarForTests("PRAGMA query_only = 1"); // every write fails for now
            PlayerPrefs.SetInt("coins", 420);
            disk.ExecuteScalarForTests("PRAGMA query_only = 0");
            PlayerPrefs.Save(); // writes what failed

            // A separate read-only connection sees only what is committed to the database, not
            // values the open store merely holds in memory. Without pooling, disposing it really
            // closes the file before the folder is cleaned up.
            using var reader = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={folder.File("prefs.db")};Mode=ReadOnly;Pooling=False");
            reader.Open();
            using var cmd = reader.CreateCommand();
            // Joins the rows into one text, so a single comparison proves that "coins" was saved
            // and that "old" is gone.
            cmd.CommandText = "SELECT group_concat(key || '=' || value) FROM prefs";
            Assert.Equal("coins=420", cmd.ExecuteScalar());
            // Put back before the block ends and disposes the disk store, so PlayerPrefs is not
            // left pointing at a closed store.
            PlayerPrefs.Store = _store;
        }
    }
}
