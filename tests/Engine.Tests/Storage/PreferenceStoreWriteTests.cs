using System.Globalization;
using System.Text.RegularExpressions;
using Ironyard.Engine.Sqlite;
using Microsoft.Data.Sqlite;

namespace Ironyard.Engine.Tests.Storage;

/// <summary>
/// What the on-disk store writes, and when: changed values, clearing, writes that failed and
/// are retried, and a database moved aside with everything that belongs to it.
/// </summary>
public class PreferenceStoreWriteTests
{
    /// <summary>The rows of the database as another program sees them right now, the store still open.</summary>
    static Dictionary<string, StoredPreference> OnDisk(TempFolder folder)
    {
        // Ordinal keys keep names that differ only in case as separate entries.
        var rows = new Dictionary<string, StoredPreference>(StringComparer.Ordinal);
        // Read-only mode keeps this check from creating or changing the database. Without pooling,
        // disposing the connection really closes it, so no handle lingers on a file that a test
        // later reopens or deletes.
        using var c = new SqliteConnection($"Data Source={folder.File("prefs.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            object value = reader.GetValue(2);
            // The declared type and the SQLite storage class must agree: integers arrive as long
            // and reals as double. SQLite has no NaN, so a NULL under "float" is read as NaN. Any
            // other pair becomes an unreadable entry instead of being skipped, so its key still
            // shows up when tests compare key sets.
            rows[key] = (reader.GetString(1), value) switch
            {
                ("int", long l) => StoredPreference.OfInt((int)l),
                ("float", double d) => StoredPreference.OfFloat((float)d),
                ("float", DBNull) => StoredPreference.OfFloat(float.NaN),
                ("string", string s) => StoredPreference.OfString(s),
                var (type, raw) => StoredPreference.OfUnreadable($"{type} {raw}"),
            };
        }
        return rows;
    }

    /// <summary>Equal values, floats by their bits: 0 and -0 differ, NaN equals NaN.</summary>
    static void AssertSame(StoredPreference expected, StoredPreference actual, string what)
    {
        // The type is part of the comparison, so int 5 and float 5 count as different even though
        // the numbers match.
        Assert.True(expected.Type == actual.Type && expected.Int == actual.Int && expected.Text == actual.Text &&
                    BitConverter.SingleToInt32Bits(expected.Float) == BitConverter.SingleToInt32Bits(actual.Float),
            $"{what}: expected {expected.TypeName} {expected.ValueText}, got {actual.TypeName} {actual.ValueText}");
    }

    /// <summary>
    /// Asserting presence first makes a missing key fail by name, instead of as a confusing
    /// mismatch against a default value.
    /// </summary>
    static StoredPreference Stored(IPreferenceStore store, string key)
    {
        Assert.True(store.TryGetStored(key, out var value), $"{key} missing");
        return value;
    }

    /// <summary>
    /// Turns test data such as "float:0.5" into a typed value. Only the first colon splits, so
    /// "string:x " keeps its trailing space and a text could itself contain colons.
    /// </summary>
    static StoredPreference Parse(string value)
    {
        string[] parts = value.Split(':', 2);
        // A prefix other than int or float is taken as a string. For a positive float, adding 1 to
        // its bits gives the next larger one: 0.1f is 0x3DCCCCCD, so "next-after-0.1" is
        // 0x3DCCCCCE. "NaN" has no arm of its own because the invariant parser accepts it.
        return parts[0] switch
        {
            "int" => StoredPreference.OfInt(int.Parse(parts[1], CultureInfo.InvariantCulture)),
            "float" => StoredPreference.OfFloat(parts[1] switch
            {
                "-0" => -0f,
                "next-after-0.1" => BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(0.1f) + 1),
                var f => float.Parse(f, CultureInfo.InvariantCulture),
            }),
            _ => StoredPreference.OfString(parts[1]),
        };
    }

    // Each pair: a value saved and flushed, then a different one set over it. A "same value, no
    // write" shortcut must see every one of these as a change.
    [Theory]
    [InlineData("float:0.5", "float:0.75")]
    [InlineData("float:1", "float:1.5")]            // same whole part
    [InlineData("float:0.1", "float:next-after-0.1")] // one bit apart
    [InlineData("float:0", "float:-0")]             // equal by ==, different bits
    [InlineData("float:1", "float:NaN")]
    [InlineData("float:NaN", "float:2")]
    [InlineData("float:-3", "float:3")]
    [InlineData("int:1", "int:2")]
    [InlineData("int:0", "int:-1")]
    [InlineData("string:a", "string:A")]
    [InlineData("string:x", "string:x ")]
    [InlineData("int:5", "float:5")]                // same number, other type
    [InlineData("float:5", "int:5")]
    [InlineData("int:5", "string:5")]
    public void A_value_set_over_a_different_one_lands_in_memory_and_on_disk(string first, string second)
    {
        using var folder = new TempFolder();
        StoredPreference before = Parse(first), after = Parse(second);
        // The block closes this store before the reopen below, so the last check can't be answered
        // from its memory.
        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            before.WriteTo(store, "k");
            // Flushing first puts the old value on disk, giving the second set a saved value that
            // it could wrongly be compared with.
            store.Flush();
            AssertSame(before, OnDisk(folder)["k"], "first value on disk");

            after.WriteTo(store, "k");

            AssertSame(after, Stored(store, "k"), "in memory");
            // Read before Flush on purpose: the set itself has to reach the file, and a flush
            // beforehand would hide a write that was skipped.
            AssertSame(after, OnDisk(folder)["k"], "on disk before any flush");
            store.Flush();
            AssertSame(after, OnDisk(folder)["k"], "on disk after flush");
        }
        using var reopened = SqlitePreferenceStore.Open(folder.Path);
        AssertSame(after, Stored(reopened, "k"), "after reopen");
    }

    [Theory, MemberData(nameof(PreferenceStoreTests.Stores), MemberType = typeof(PreferenceStoreTests))]
    public void Delete_all_clears_the_values_at_once_and_the_same_values_can_be_set_again(string kind)
    {
        using var folder = new TempFolder();
        // Any kind other than "memory" opens the on-disk store, so the steps below run against
        // both implementations and the disk checks are guarded by a type test.
        IPreferenceStore store = kind == "memory" ? new MemoryPreferenceStore() : SqlitePreferenceStore.Open(folder.Path);
        // A try/finally closes the store in mid-method, even after a failed assertion, so that the
        // on-disk one can be reopened afterwards.
        try
        {
            store.SetInt("coins", 420);
            store.SetFloat("volume", 0.5f);
            store.SetString("name", "Zoë");

            store.DeleteAll();

            foreach (string key in new[] { "coins", "volume", "name" })
            {
                Assert.False(store.HasKey(key), key);
                Assert.False(store.TryGetStored(key, out _), key);
            }
            // The typed getters are checked as well as the untyped lookup, since a value surviving
            // in either route would mean the clear was incomplete.
            Assert.False(store.TryGetInt("coins", out _));
            Assert.False(store.TryGetFloat("volume", out _));
            Assert.False(store.TryGetString("name", out _));
            // No flush comes before this, so the rows must be gone from the file as soon as
            // DeleteAll returns.
            if (store is SqlitePreferenceStore) Assert.Empty(OnDisk(folder));

            // The very values held before the clear: no shortcut may take them as already saved.
            store.SetInt("coins", 420);
            store.SetFloat("volume", 0.5f);
            Assert.True(store.TryGetInt("coins", out int coins) && coins == 420);
            Assert.True(store.TryGetFloat("volume", out float volume) && volume == 0.5f);
            // "name" was not set again, so just two keys may be present. They are sorted because a
            // dictionary promises no order.
            if (store is SqlitePreferenceStore)
                Assert.Equal(new[] { "coins", "volume" }, OnDisk(folder).Keys.Order());
        }
        finally
        {
            store.Dispose();
        }
        // The memory store has no file behind it, so there is nothing to reopen.
        if (kind == "memory") return;
        using var reopened = SqlitePreferenceStore.Open(folder.Path);
        Assert.True(reopened.TryGetInt("coins", out int kept) && kept == 420);
        Assert.True(reopened.TryGetFloat("volume", out float keptVolume) && keptVolume == 0.5f);
        Assert.False(reopened.HasKey("name"));
    }

    /// <summary>Every write of the store's own connection fails (SQLITE_READONLY) until released.</summary>
    static void RefuseWrites(SqlitePreferenceStore store, bool refuse) =>
        store.ExecuteScalarForTests("PRAGMA query_only = " + (refuse ? "1" : "0"));

    // What fails while writes are refused, and who writes it once they work again: the next
    // Flush (seen on disk while the store is still open) or closing the store.
    [Theory]
    [InlineData("set", "flush")]
    [InlineData("set", "close")]
    [InlineData("delete", "flush")]
    [InlineData("delete", "close")]
    [InlineData("delete all", "flush")]
    [InlineData("delete all", "close")]
    [InlineData("delete all, then writes work", "flush")]
    [InlineData("delete all, then writes work", "close")]
    public void A_write_that_failed_is_kept_in_memory_and_written_when_writes_work_again(string failing, string retry)
    {
        using var folder = new TempFolder();
        // Captures only lines that mention this test's folder. It is declared outside the store's
        // block, so it is still listening while the store closes, which the last assertion depends
        // on.
        using var log = new LogCapture(folder.Path);
        // A model of what the store should hold. Each case below changes it in step with the
        // store, and the later checks compare memory and disk with it.
        var expected = new Dictionary<string, StoredPreference>
        {
            ["kept"] = StoredPreference.OfInt(1),
            ["doomed"] = StoredPreference.OfString("old"),
        };
        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            foreach (var (key, value) in expected) value.WriteTo(store, key);
            // Both starting rows are written before this point, so the file holds kept = 1 and
            // doomed = "old" when the failures begin.
            RefuseWrites(store, true);

            switch (failing)
            {
                case "set":
                    store.SetInt("kept", 2);
                    store.SetFloat("volume", 0.25f);
                    store.SetFloat("volume", 0.25f); // the same value again must not count as saved
                    expected["kept"] = StoredPreference.OfInt(2);
                    expected["volume"] = StoredPreference.OfFloat(0.25f);
                    break;
                case "delete":
                    store.DeleteKey("doomed");
                    expected.Remove("doomed");
                    break;
                case "delete all":
                    store.DeleteAll();
                    // This set follows a clear that has not reached the disk. The retry has to end
                    // with "after" present and the old rows gone; clearing last would lose it.
                    store.SetString("after", "clear");
                    expected.Clear();
                    expected["after"] = StoredPreference.OfString("clear");
                    break;
                case "delete all, then writes work":
                    store.DeleteAll();
                    RefuseWrites(store, false);
                    // Saved at once, beside the rows the failed clear left: the retried clear must keep them.
                    store.SetString("after", "clear");
                    store.SetInt("also", 3);
                    expected.Clear();
                    expected["after"] = StoredPreference.OfString("clear");
                    expected["also"] = StoredPreference.OfInt(3);
                    break;
            }

            // One line for the first failure, not one per failed write.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not saved"));
            // Memory must show the new state even though the file still has the old one.
            foreach (var (key, value) in expected) AssertSame(value, Stored(store, key), "in memory " + key);
            var untouched = OnDisk(folder);
            // The first argument is the required subset: both old rows must still be there. Extra
            // rows are allowed because in the last case "after" and "also" have already been
            // written beside them.
            Assert.Superset(new HashSet<string> { "doomed", "kept" }, untouched.Keys.ToHashSet());
            // In the "set" case memory already holds 2 here, while the file keeps 1.
            AssertSame(StoredPreference.OfInt(1), untouched["kept"], "on disk while refused");

            // Repeats the release in the case that already lifted the refusal, which changes
            // nothing there.
            RefuseWrites(store, false);
            // In the "close" cases nothing is called here, so leaving the block and disposing the
            // store is what must write the pending changes.
            if (retry == "flush")
            {
                store.Flush();
                var disk = OnDisk(folder);
                // Comparing whole key sets also catches a deleted row that the retry failed to
                // remove, which checking only the expected values would miss.
                Assert.Equal(expected.Keys.Order(), disk.Keys.Order());
                foreach (var (key, value) in expected) AssertSame(value, disk[key], "on disk after flush " + key);
                Assert.Contains(log.Lines, l => l.Text.Contains("earlier failed writes are now saved"));
            }
        }

        using var reopened = SqlitePreferenceStore.Open(folder.Path);
        Assert.Equal(expected.Keys.Order(), OnDisk(folder).Keys.Order());
        foreach (var (key, value) in expected) AssertSame(value, Stored(reopened, key), "after reopen " + key);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("closing with"));
    }

    // A write that failed is written by the next set of the key even when the value is the
    // same: the store must not take the value it holds in memory for the value on disk.
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    [InlineData("delete")]
    public void A_key_whose_write_failed_is_written_by_its_next_set_even_of_the_same_value(string what)
    {
        using var folder = new TempFolder();
        using var store = SqlitePreferenceStore.Open(folder.Path);
        store.SetInt("k", 1);
        RefuseWrites(store, true);
        // A local function guarantees that the failed call and the repeated one are identical.
        void Again()
        {
            switch (what)
            {
                case "int": store.SetInt("k", 2); break;
                case "float": store.SetFloat("k", 2f); break;
                case "string": store.SetString("k", "2"); break;
                default: store.DeleteKey("k"); break;
            }
        }
        // Fails on disk but takes effect in memory. For "int" the file still says 1 while memory
        // says 2.
        Again();
        RefuseWrites(store, false);

        // Memory already equals the requested state, or already lacks the key for "delete", so a
        // shortcut that looked only at memory would skip this write and leave the old row.
        Again();

        var disk = OnDisk(folder); // no flush: the set itself wrote it
        if (what == "delete") Assert.False(disk.ContainsKey("k"));
        else AssertSame(Stored(store, "k"), disk["k"], "on disk");
    }

    [Fact]
    public void A_set_while_another_program_holds_the_write_lock_is_written_by_the_next_flush()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        using var store = SqlitePreferenceStore.Open(folder.Path);
        store.SetInt("coins", 1);

        // A separate unpooled connection to the same file plays the other program. Its block ends
        // before the flush, so both the transaction and the connection are gone by then.
        using (var other = new SqliteConnection($"Data Source={folder.File("prefs.db")};Pooling=False"))
        {
            other.Open();
            using var hold = other.BeginTransaction(deferred: false); // BEGIN IMMEDIATE: the write lock
            store.SetInt("coins", 2); // busy: waits out the store's timeout, then gives up
            Assert.True(store.TryGetInt("coins", out int meanwhile) && meanwhile == 2);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("set coins not saved"));
            // Releases the lock without changing any data, so the stored value remains 1.
            hold.Rollback();
        }
        // Shows that freeing the lock does not by itself save the pending 2, so the flush below is
        // what writes it.
        AssertSame(StoredPreference.OfInt(1), OnDisk(folder)["coins"], "on disk while locked out");

        store.Flush();

        AssertSame(StoredPreference.OfInt(2), OnDisk(folder)["coins"], "on disk after flush");
    }

    [Fact]
    public void A_corrupt_database_moves_aside_with_all_its_companions_and_a_clean_store_starts()
    {
        using var folder = new TempFolder();
        // Maps a file name suffix to its contents. Each file has different bytes, so one moved
        // under another's name would fail the comparison.
        var old = new Dictionary<string, byte[]>
        {
            [""] = "not a database at all, just bytes"u8.ToArray(),
            ["-wal"] = "an old wal"u8.ToArray(),
            ["-shm"] = "an old shm"u8.ToArray(),
            ["-journal"] = "an old journal"u8.ToArray(),
        };
        foreach (var (suffix, bytes) in old) File.WriteAllBytes(folder.File("prefs.db" + suffix), bytes);

        string moved;
        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            // IsType rejects null, so this asserts that a move took place and also yields the path
            // as a non-null string.
            moved = Assert.IsType<string>(store.MovedAsidePath);
            Assert.Null(store.ReadOnlyReason);
            foreach (var (suffix, bytes) in old)
            {
                Assert.True(File.Exists(moved + suffix), $"{suffix} left behind");
                Assert.Equal(bytes, File.ReadAllBytes(moved + suffix));
                string here = folder.File("prefs.db" + suffix);
                // A file with this name may legitimately exist, because the new database can
                // create companions of its own. Only one that still has the old bytes fails.
                Assert.False(File.Exists(here) && File.ReadAllBytes(here).SequenceEqual(bytes), $"old prefs.db{suffix} still beside the new database");
            }
            Assert.Empty(OnDisk(folder));
            store.SetInt("fresh", 1);
            store.SetFloat("volume", 0.5f);
            store.Flush();
        }

        using var reopened = SqlitePreferenceStore.Open(folder.Path);
        // The second open finds a valid database, so it must not move anything aside.
        Assert.Null(reopened.MovedAsidePath);
        Assert.True(reopened.TryGetInt("fresh", out int fresh) && fresh == 1);
        Assert.True(reopened.TryGetFloat("volume", out float volume) && volume == 0.5f);
        // The moved file must still be intact after the new store has been used, closed and
        // reopened.
        Assert.Equal(old[""], File.ReadAllBytes(moved));
    }

    [Fact]
    public void An_empty_database_file_is_a_new_database_not_a_corrupt_one()
    {
        using var folder = new TempFolder();
        // SQLite accepts a zero-length file as an empty database, so the store has to treat it
        // differently from a file of unrecognised bytes.
        File.WriteAllBytes(folder.File("prefs.db"), Array.Empty<byte>());
        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Null(store.ReadOnlyReason);
            store.SetInt("fresh", 1);
        }
        // The filter drops only names starting with "prefs.db-", such as a write-ahead log. A
        // moved-aside "prefs.db.corrupt-..." has a dot there, so it would stay in the list and
        // fail the test.
        Assert.Equal(new[] { "prefs.db" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName).Where(n => !n!.StartsWith("prefs.db-")));
        using var reopened = SqlitePreferenceStore.Open(folder.Path);
        Assert.True(reopened.TryGetInt("fresh", out int v) && v == 1);
    }

    [Theory, MemberData(nameof(PreferenceStoreTests.Stores), MemberType = typeof(PreferenceStoreTests))]
    public void A_null_text_given_to_the_store_is_kept_as_empty_text(string kind)
    {
        using var folder = new TempFolder();
        using IPreferenceStore store = kind == "memory" ? new MemoryPreferenceStore() : SqlitePreferenceStore.Open(folder.Path);
        // The null-forgiving operator only silences the compiler; a real null reaches the store.
        store.SetString("note", null!);
        Assert.True(store.TryGetString("note", out string? note));
        Assert.Equal("", note);
        // Checks the untyped route too, so the entry must be of string type and not merely read
        // back as text.
        AssertSame(StoredPreference.OfString(""), Stored(store, "note"), "stored");
    }

    [Fact]
    public void A_database_moved_aside_never_replaces_one_moved_aside_before()
    {
        using var folder = new TempFolder();
        // Earlier casualties under every name this run could pick in the coming minute.
        var earlier = new List<string>();
        // Read once, so the names below are consecutive seconds. They collide only if they match
        // the local time and format the store uses for its own name.
        var now = DateTime.Now;
        // Plants 62 files, from one second before now to 60 seconds after, so the store meets a
        // taken name even if the setup is slow.
        for (int s = -1; s <= 60; s++)
        {
            string name = folder.File("prefs.db.corrupt-" + now.AddSeconds(s).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
            // Numbered contents let the check at the end tell exactly which file was overwritten.
            File.WriteAllText(name, "earlier " + s);
            earlier.Add(name);
        }
        File.WriteAllText(folder.File("prefs.db"), "broken now");

        using var store = SqlitePreferenceStore.Open(folder.Path);

        string moved = Assert.IsType<string>(store.MovedAsidePath);
        // The final "-\d+" is the point: the plain timestamp name is taken, so the store must have
        // added a number to find a free one.
        Assert.Matches(new Regex(@"^prefs\.db\.corrupt-\d{8}-\d{6}-\d+$"), Path.GetFileName(moved));
        Assert.Equal("broken now", File.ReadAllText(moved));
        // The loop above started at -1, so index 0 holds "earlier -1" and index 61 holds "earlier
        // 60".
        for (int i = 0; i < earlier.Count; i++) Assert.Equal("earlier " + (i - 1), File.ReadAllText(earlier[i]));
        // The name collision must not push the store into read-only mode; the new database has to
        // accept values as usual.
        Assert.Null(store.ReadOnlyReason);
        store.SetInt("fresh", 1);
        Assert.True(store.TryGetInt("fresh", out int fresh) && fresh == 1);
    }
}
