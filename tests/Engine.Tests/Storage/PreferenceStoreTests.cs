/*
 * Tests the preference stores themselves: the type rules shared by the memory and SQLite stores,
 * then what the SQLite store keeps through reopening, flushing, a full disk, a killed process and
 * unusable files. Make supplies either kind with a matching cleanup, while WriteAll and AssertAll
 * write and check one table of awkward values. Durability tests close or kill the first user of a
 * folder and then open it again, since reads from a store that is still open could be answered
 * from memory. The damage tests write bytes over prefs.db before opening.
 */
using System.Text.RegularExpressions;
using Ironyard.Engine.Sqlite;

namespace Ironyard.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    /// <summary>A store of the named kind in a temp folder, closed and cleaned up with the returned handle.</summary>
    static (IPreferenceStore Store, IDisposable Cleanup) Make(string kind)
    {
        // The memory store has no folder to remove, so it serves as its own cleanup.
        if (kind == "memory") { var m = new MemoryPreferenceStore(); return (m, m); }
        var folder = new TempFolder();
        var s = SqlitePreferenceStore.Open(folder.Path);
        return (s, new Both(s, folder));
    }

    /// <summary>
    /// Disposes in the order given: the store must close its files before the folder that holds
    /// them is deleted.
    /// </summary>
    sealed class Both(IDisposable first, IDisposable second) : IDisposable
    {
        public void Dispose() { first.Dispose(); second.Dispose(); }
    }

    [Theory, MemberData(nameof(Stores))]
    public void A_key_holds_one_type_and_other_typed_reads_see_nothing(string kind)
    {
        var (store, cleanup) = Make(kind);
        using var owner = cleanup;

        store.SetInt("k", 5);
        Assert.True(store.TryGetInt("k", out int i) && i == 5);
        Assert.False(store.TryGetFloat("k", out _));
        Assert.False(store.TryGetString("k", out _));

        // Setting another type replaces the value outright. A key never holds an int and a string
        // side by side, so the earlier typed read now fails.
        store.SetString("k", "five");
        Assert.False(store.TryGetInt("k", out _));
        Assert.True(store.TryGetString("k", out string? s) && s == "five");

        // 5f could pass for the int set earlier, yet only the float read may find it.
        store.SetFloat("k", 5f);
        Assert.False(store.TryGetString("k", out _));
        Assert.True(store.TryGetFloat("k", out float f) && f == 5f);

        Assert.True(store.HasKey("k"));
        // Keys are compared with case, so "K" is a different key from "k".
        Assert.False(store.HasKey("K"));
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        // Deleting a key that does not exist must simply do nothing.
        store.DeleteKey("never-set");
    }

    // Values a game really stores, plus the ones that trip up a SQL layer or a float round trip.
    static readonly (string Key, int Value)[] Ints = { ("level", 12), ("min", int.MinValue), ("max", int.MaxValue), ("zero", 0) };
    static readonly (string Key, float Value)[] Floats =
    {
        ("volume", 0.8f), ("tiny", float.Epsilon), ("big", float.MaxValue), ("negzero", -0f),
        ("nan", float.NaN), ("inf", float.NegativeInfinity), ("third", 1f / 3f),
    };
    static readonly (string Key, string Value)[] Texts =
    {
        ("empty", ""), ("name", "Zoë ☃ 名前"), ("quotes", "it's \"quoted\"; DROP TABLE prefs; --"),
        ("json", "{\"modeSelection\":[\"1\"],\"Level\":3}"), ("nul", "a\0b"), ("big", new string('x', 200_000)),
        ("'; DELETE FROM prefs; --", "key with SQL in it"),
    };

    /// <summary>
    /// The prefixes keep the groups apart. "big" is both a float and a text name, and without "f."
    /// and "s." the second write would replace the first.
    /// </summary>
    static void WriteAll(IPreferenceStore store)
    {
        foreach (var (k, v) in Ints) store.SetInt("i." + k, v);
        foreach (var (k, v) in Floats) store.SetFloat("f." + k, v);
        foreach (var (k, v) in Texts) store.SetString("s." + k, v);
    }

    static void AssertAll(IPreferenceStore store)
    {
        foreach (var (k, v) in Ints)
            Assert.True(store.TryGetInt("i." + k, out int got) && got == v, $"int {k}");
        foreach (var (k, v) in Floats)
        {
            Assert.True(store.TryGetFloat("f." + k, out float got), $"float {k} missing");
            // Bits are compared because == would reject a correctly kept NaN and would accept 0 in
            // place of -0.
            Assert.Equal(BitConverter.SingleToInt32Bits(v), BitConverter.SingleToInt32Bits(got));
        }
        foreach (var (k, v) in Texts)
        {
            Assert.True(store.TryGetString("s." + k, out string? got), $"text {k} missing");
            Assert.Equal(v, got);
        }
    }

    [Fact]
    public void Sqlite_store_keeps_every_type_across_close_and_reopen()
    {
        using var folder = new TempFolder();
        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            WriteAll(store);
            // Two sets of different types on one key must leave a single value of the later type
            // after reopening, not a leftover int.
            store.SetInt("changes-type", 1);
            store.SetString("changes-type", "now text");
            store.SetString("deleted", "gone");
            store.DeleteKey("deleted");
        }

        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            Assert.Null(store.MovedAsidePath);
            AssertAll(store);
            Assert.False(store.TryGetInt("changes-type", out _));
            Assert.True(store.TryGetString("changes-type", out string? t) && t == "now text");
            Assert.False(store.HasKey("deleted"));
            Assert.False(store.TryGetFloat("i.level", out _));
            Assert.False(store.TryGetInt("s.name", out _));
            // The set comes after DeleteAll in the same session, so the next opening proves both
            // that the clearing was saved and that it did not swallow the later write.
            store.DeleteAll();
            store.SetInt("after-delete-all", 1);
        }

        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            Assert.False(store.HasKey("i.level"));
            Assert.False(store.HasKey("s.big"));
            Assert.True(store.TryGetInt("after-delete-all", out int v) && v == 1);
        }
    }

    [Fact]
    public void Flush_folds_the_journal_into_the_database_file()
    {
        using var folder = new TempFolder();
        using var store = SqlitePreferenceStore.Open(folder.Path);
        store.SetString("progress", new string('p', 50_000));
        // The write is still in the write-ahead log at this point; without this check the zero
        // length below would prove nothing.
        Assert.True(new FileInfo(folder.File("prefs.db-wal")).Length > 0);

        store.Flush();

        // The log file remains but is cut to zero bytes, so the database file alone now carries
        // the value.
        Assert.Equal(0, new FileInfo(folder.File("prefs.db-wal")).Length);
        Assert.True(store.TryGetString("progress", out string? p) && p.Length == 50_000);
    }

    [Fact]
    public void Writes_that_fail_on_a_full_disk_stay_readable_and_are_saved_by_the_next_flush()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            store.SetInt("before", 1);
            store.SetString("doomed", "old");
            // SQLite answers SQLITE_FULL once the file would grow past this many pages.
            store.ExecuteScalarForTests("PRAGMA max_page_count = " + store.ExecuteScalarForTests("PRAGMA page_count"));

            // 100,000 characters need far more room than the pages already in the file, so this
            // write must fail on disk while the value stays readable in memory.
            store.SetString("big", new string('b', 100_000));
            store.SetString("big", new string('b', 100_000)); // the same value again must not count as saved
            // A delete made while the disk is full must hold after reopening as well, or "doomed"
            // would come back with its old text.
            store.DeleteKey("doomed");
            Assert.True(store.TryGetString("big", out string? big) && big.Length == 100_000);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not saved"));

            // Gives the database room to grow again, so the flush can write what could not be
            // saved before.
            store.ExecuteScalarForTests("PRAGMA max_page_count = 1000000");
            store.Flush();
        }

        using var reopened = SqlitePreferenceStore.Open(folder.Path);
        Assert.True(reopened.TryGetString("big", out string? kept) && kept.Length == 100_000);
        Assert.True(reopened.TryGetInt("before", out int before) && before == 1);
        Assert.False(reopened.HasKey("doomed"));
    }

    [Fact]
    public void A_set_survives_the_process_being_killed_right_after_it()
    {
        using var folder = new TempFolder();
        // The child stores three values under the prefix "run": an int, a float and a text with
        // quotes in it.
        using (var probe = PrefsProbeProcess.Start("set", folder.Path, "run", "42", "0.25", "kept \"as is\""))
        {
            // This line is the signal that the sets are done. The kill then leaves no time for a
            // flush or an orderly close, so what survives was saved by the sets themselves.
            Assert.Equal("set", probe.ReadLine());
            probe.Kill();
        }

        using var store = SqlitePreferenceStore.Open(folder.Path);
        Assert.Null(store.MovedAsidePath);
        Assert.True(store.TryGetInt("run.int", out int i) && i == 42);
        Assert.True(store.TryGetFloat("run.float", out float f) && f == 0.25f);
        Assert.True(store.TryGetString("run.text", out string? s) && s == "kept \"as is\"");
    }

    /// <summary>
    /// Pairs a name with the bytes of a broken prefs.db, from files that were never databases to
    /// real ones cut short or damaged inside. The name reaches the test as its first argument and
    /// decides which checks apply.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableDatabases()
    {
        var garbage = new byte[8192];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new System.Random(7).NextBytes(garbage);
        byte[] real = RealDatabase();
        // Cloned because the truncated and header-only cases below still slice the undamaged
        // array.
        var smashed = (byte[])real.Clone();
        smashed.AsSpan(4096, 4096).Fill(0x5A); // a b-tree page, header intact
        return new()
        {
            { "garbage bytes", garbage },
            { "text file", "player=Zoë\nlevel=3\n"u8.ToArray() },
            { "truncated database", real[..(real.Length / 2)] },
            { "smashed page", smashed },
            { "header only", real[..100] },
        };
    }

    /// <summary>
    /// Returns the bytes of a sound database. A hundred values of 300 characters make at least
    /// 30,000 bytes, so the file reaches well past the 8192 bytes that the smashed case overwrites
    /// up to, and half of it is a real loss.
    /// </summary>
    static byte[] RealDatabase()
    {
        using var folder = new TempFolder();
        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            for (int i = 0; i < 100; i++) store.SetString("key" + i, new string('v', 300));
            // Moves the rows from the write-ahead log into prefs.db, the only file read below.
            store.Flush();
        }
        return File.ReadAllBytes(folder.File("prefs.db"));
    }

    [Theory, MemberData(nameof(UnusableDatabases))]
    public void An_unusable_database_is_moved_aside_and_an_empty_store_opens(string what, byte[] content)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("prefs.db"), content);
        byte[] wal = "not a wal either"u8.ToArray();
        // Companion files with junk in them must not stop the recovery or be mistaken for the new
        // store's own.
        File.WriteAllBytes(folder.File("prefs.db-wal"), wal);
        byte[] shm = "nor a shm"u8.ToArray();
        File.WriteAllBytes(folder.File("prefs.db-shm"), shm);
        using var log = new LogCapture(folder.Path);

        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            string moved = Assert.IsType<string>(store.MovedAsidePath);
            Assert.Equal(folder.Path, Path.GetDirectoryName(moved));
            // The new name ends in eight digits, a hyphen and six digits, and the file stays in
            // the same folder.
            Assert.Matches(new Regex(@"^prefs\.db\.corrupt-\d{8}-\d{6}$"), Path.GetFileName(moved));
            // The moved file must match byte for byte, so whatever could still be rescued from it
            // is kept.
            Assert.Equal(content, File.ReadAllBytes(moved));
            // SQLite may fold a rejected WAL into the file; when it cannot, the WAL moves with it.
            if (what is "garbage bytes" or "text file")
            {
                Assert.Equal(wal, File.ReadAllBytes(moved + "-wal"));
                Assert.Equal(shm, File.ReadAllBytes(moved + "-shm"));
            }
            Assert.Null(store.ReadOnlyReason);

            // One warning only, and it names the moved file so that the user can find it.
            var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
            Assert.Contains(moved, warning.Text);

            // "key1" exists in the real database that three of the cases are cut from, so its
            // absence shows that the new store starts empty and takes over no partly readable
            // rows.
            Assert.False(store.HasKey("key1"));
            store.SetInt("fresh", 1);
        }
        using (var reopened = SqlitePreferenceStore.Open(folder.Path))
        {
            // The replacement must itself be a sound database: a second opening moves nothing
            // aside and finds the value.
            Assert.Null(reopened.MovedAsidePath);
            Assert.True(reopened.TryGetInt("fresh", out int v) && v == 1);
        }
    }

    [Fact]
    public void A_database_of_another_program_is_moved_aside_not_altered()
    {
        using var folder = new TempFolder();
        using (var store = SqlitePreferenceStore.Open(folder.Path)) store.SetInt("x", 1);
        // Same file name, different table layout: what a tool or an old build might leave.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={folder.File("prefs.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The result is a valid SQLite file whose prefs table has other columns, so it is the
            // table layout, not damage, that must make the store set it aside.
            cmd.CommandText = "DROP TABLE prefs; CREATE TABLE prefs (id INTEGER PRIMARY KEY, blob BLOB); INSERT INTO prefs VALUES (1, x'00')";
            cmd.ExecuteNonQuery();
        }

        using var reopened = SqlitePreferenceStore.Open(folder.Path);
        Assert.NotNull(reopened.MovedAsidePath);
        // The store that takes its place must accept writes at once under the usual layout.
        reopened.SetInt("y", 2);
        Assert.True(reopened.TryGetInt("y", out int y) && y == 2);
    }
}
