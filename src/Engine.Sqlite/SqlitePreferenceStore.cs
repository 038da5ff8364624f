using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Ironyard.Engine.Sqlite;

/// <summary>
/// Preferences in <c>prefs.db</c> in the data folder, one row per key. Every set is its own
/// committed upsert (WAL, synchronous=NORMAL): a crash or kill right after a set keeps the
/// value; only a power cut can lose what came after the last <see cref="Flush"/>. Reads come
/// from an in-memory mirror loaded at open. A database that fails its own check is moved
/// aside and an empty one started, because losing settings beats refusing to start. A sound
/// database that cannot be written where it is (its -wal or -shm unusable, the folder
/// read-only) is left exactly as it is: the store serves its values and keeps this session's
/// changes in memory only (<see cref="ReadOnlyReason"/>).
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    const string TypeInt = "int", TypeFloat = "float", TypeText = "string";
    const int SchemaVersion = 1;

    // Companion files SQLite keeps next to the database; they travel with it when it is moved.
    static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    static readonly object InitGate = new();
    static bool _nativeReady;

    readonly object _gate = new();
    readonly MemoryPreferenceStore _cache = new();
    SqliteConnection? _connection;
    bool _disposed;
    SqliteCommand _upsert = null!, _delete = null!, _deleteAll = null!;
    SqliteParameter _upsertKey = null!, _upsertType = null!, _upsertValue = null!, _deleteKey = null!;
    readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    bool _rewriteAll;
    int _writeFailures;

    public string DatabasePath { get; }

    /// <summary>Where an unusable database found at open was moved; null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>
    /// Why nothing set in this session reaches the disk (the database, left untouched, cannot be
    /// written where it is); null while writes are saved.
    /// </summary>
    public string? ReadOnlyReason { get; private set; }

    SqlitePreferenceStore(string path) => DatabasePath = path;

    enum Fault { None, File, Surroundings }

    /// <summary>
    /// Opens (creating if needed) the store in <paramref name="dataFolder"/>. A database that
    /// fails its check is moved aside with its companions; one that only cannot be written
    /// here opens read-only (<see cref="ReadOnlyReason"/>). Throws <see cref="IOException"/>
    /// only when the database is busy in another program.
    /// </summary>
    public static SqlitePreferenceStore Open(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        EnsureNative();
        Directory.CreateDirectory(dataFolder);
        var store = new SqlitePreferenceStore(System.IO.Path.GetFullPath(System.IO.Path.Combine(dataFolder, FileName)));
        Fault fault;
        string problem;
        try
        {
            (fault, problem) = store.TryOpenDatabase();
        }
        catch (SqliteException e)
        {
            store.CloseConnection();
            throw new IOException($"Cannot open preferences database {store.DatabasePath}: {e.Message}", e);
        }
        if (fault == Fault.None) return store;
        store.CloseConnection();

        if (fault == Fault.Surroundings && !File.Exists(store.DatabasePath))
        {
            store.StartReadOnly($"it cannot be created ({problem}; {store.DescribeSurroundings()})", loaded: false);
            return store;
        }
        if (fault == Fault.Surroundings)
        {
            // The error may lie in the -wal, the -shm or the folder rather than in the file:
            // judge the file by a copy in a folder that works, and move it only if the copy fails.
            var verdict = store.CheckCopy(out string copyProblem);
            if (verdict != CopyVerdict.Corrupt)
            {
                string why = problem + "; " + store.DescribeSurroundings();
                if (verdict == CopyVerdict.Unreadable) why += "; " + copyProblem;
                store.StartReadOnly(why, verdict == CopyVerdict.Intact);
                return store;
            }
            problem = copyProblem;
        }

        string target;
        try
        {
            target = MoveAside(store.DatabasePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            store._cache.DeleteAll();
            store.StartReadOnly($"it is unusable ({problem}) and cannot be moved aside: {e.Message}", loaded: false);
            return store;
        }
        store.MovedAsidePath = target;
        Debug.LogWarning($"Preferences database {store.DatabasePath} was unusable ({problem}); " +
                         $"moved it to {target} and started with empty preferences.");
        string? again;
        try
        {
            (fault, again) = store.TryOpenDatabase();
        }
        catch (SqliteException e)
        {
            (fault, again) = (Fault.Surroundings, e.Message);
        }
        if (fault == Fault.None) return store;
        store.CloseConnection();
        store._cache.DeleteAll();
        store.StartReadOnly($"a new database cannot be made there ({again}; {store.DescribeSurroundings()})", loaded: false);
        return store;
    }

    static void EnsureNative()
    {
        lock (InitGate)
        {
            if (_nativeReady) return;
            SQLitePCL.Batteries_V2.Init();
            _nativeReady = true;
        }
    }

    static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // Pooling would keep the file open after Dispose, and the WAL with it.
        Pooling = false,
        // Microsoft.Data.Sqlite retries a busy database for this long; 30 s would freeze a frame.
        DefaultTimeout = 2,
    }.ToString();

    /// <summary>
    /// Opens, checks and loads the database. Returns what is wrong and whose fault it is: the
    /// file's own (it gets moved aside) or its surroundings' (it may be sound). Throws for a
    /// busy or locked database, where touching the player's data would be wrong.
    /// </summary>
    (Fault, string) TryOpenDatabase()
    {
        _cache.DeleteAll(); // a failed first attempt may have loaded some of the rows
        if (Directory.Exists(DatabasePath)) return (Fault.File, "it is a directory");
        // Decide this before SQLite touches the file: on closing a connection to a file it
        // rejected, SQLite deletes the -wal beside it, and that belongs with what we move aside.
        if (!HasSqliteHeader(DatabasePath)) return (Fault.File, "not an SQLite database");
        try
        {
            _connection = new SqliteConnection(ConnectionString(DatabasePath));
            _connection.Open();
            string mode = Scalar("PRAGMA journal_mode=WAL") as string ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Debug.LogWarning($"Preferences database {DatabasePath}: WAL journal unavailable here, using '{mode}'");
            Execute("PRAGMA synchronous=NORMAL");

            string? check = QuickCheck(_connection);
            if (check is not null) return (Fault.File, "integrity check: " + check);

            Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID");
            if (Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture) == 0)
                Execute($"PRAGMA user_version={SchemaVersion}");
            LoadAll(_connection);
            PrepareCommands();
            return (Fault.None, "");
        }
        catch (SqliteException e) when (Classify(e) != Fault.None)
        {
            return (Classify(e), e.Message.TrimEnd('.'));
        }
    }

    static Fault Classify(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        1 => Fault.File,          // SQLITE_ERROR: our own statements only fail like this on a foreign schema
        11 => Fault.File,         // SQLITE_CORRUPT
        26 => Fault.File,         // SQLITE_NOTADB
        3 => Fault.Surroundings,  // SQLITE_PERM
        8 => Fault.Surroundings,  // SQLITE_READONLY: the file, its -shm or the folder cannot be written
        10 => Fault.Surroundings, // SQLITE_IOERR: also a short read of a truncated file; the copy tells
        13 => Fault.Surroundings, // SQLITE_FULL
        14 => Fault.Surroundings, // SQLITE_CANTOPEN: the -wal or -shm a directory, or not creatable
        _ => Fault.None,          // busy, locked: another program has it now
    };

    enum CopyVerdict { Intact, Corrupt, Unreadable }

    /// <summary>
    /// Checks a private copy of the database (and of its -wal, when that is a readable file)
    /// in the temp folder, where nothing around it can be at fault. An intact copy's rows are
    /// loaded into the mirror. The original is only read.
    /// </summary>
    CopyVerdict CheckCopy(out string problem)
    {
        _cache.DeleteAll();
        string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ironyard-prefs-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            string copy = System.IO.Path.Combine(folder, FileName);
            try
            {
                Directory.CreateDirectory(folder);
                if (File.Exists(DatabasePath)) File.Copy(DatabasePath, copy);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = "it could not be read to check it: " + e.Message;
                return CopyVerdict.Unreadable;
            }
            try
            {
                if (File.Exists(DatabasePath + "-wal")) File.Copy(DatabasePath + "-wal", copy + "-wal");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The database file alone still holds everything up to the last checkpoint.
            }
            try
            {
                using var connection = new SqliteConnection(ConnectionString(copy));
                connection.Open();
                string? check = QuickCheck(connection);
                if (check is not null) { problem = "integrity check: " + check; return CopyVerdict.Corrupt; }
                using (var create = connection.CreateCommand())
                {
                    create.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID";
                    create.ExecuteNonQuery();
                }
                LoadAll(connection);
                problem = "";
                return CopyVerdict.Intact;
            }
            catch (SqliteException e)
            {
                // The copy sits in a working folder: whatever SQLite says about it is the file's own fault.
                _cache.DeleteAll();
                problem = e.Message.TrimEnd('.');
                return CopyVerdict.Corrupt;
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>What around the database keeps it from being written, for the log line.</summary>
    string DescribeSurroundings()
    {
        var found = new List<string>();
        foreach (string suffix in Companions)
        {
            if (Directory.Exists(DatabasePath + suffix)) found.Add($"{FileName}{suffix} is a directory");
        }
        string folder = System.IO.Path.GetDirectoryName(DatabasePath)!;
        try
        {
            using (new FileStream(System.IO.Path.Combine(folder, $".{FileName}.probe-{Guid.NewGuid():N}"),
                       FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            found.Add($"the folder {folder} is not writable");
        }
        return found.Count == 0 ? "the folder and companions look usable" : string.Join("; ", found);
    }

    /// <summary>Serves what was loaded (or nothing) and keeps every change of this session in memory only.</summary>
    void StartReadOnly(string reason, bool loaded)
    {
        ReadOnlyReason = reason;
        if (loaded)
            Debug.LogError($"Preferences database {DatabasePath} cannot be written here ({reason}). It was left as it is and " +
                           "its saved preferences are used, but changes made in this session will not be saved.");
        else
            Debug.LogError($"Preferences database {DatabasePath} could not be used ({reason}). It was left as it is; " +
                           "the game starts with empty preferences that will not be saved.");
    }

    static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    /// <summary>True for a database file or an empty or missing one (SQLite starts those afresh).</summary>
    static bool HasSqliteHeader(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0) return true;
            Span<byte> head = stackalloc byte[16];
            return file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(Magic);
        }
        catch (FileNotFoundException)
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // let SQLite name the problem
        }
    }

    static string? QuickCheck(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check(3)";
        using var reader = cmd.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            string line = reader.IsDBNull(0) ? "" : reader.GetString(0);
            if (line == "ok") return null;
            problems.Add(line);
        }
        return problems.Count == 0 ? "no result" : string.Join("; ", problems);
    }

    void LoadAll(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        int malformed = 0;
        var unreadable = new List<string>();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) { malformed++; continue; }
            string key = reader.GetString(0);
            string type = reader.IsDBNull(1) ? "" : reader.GetString(1);
            object value = reader.GetValue(2);
            switch (type, value)
            {
                case (TypeInt, long l) when l is >= int.MinValue and <= int.MaxValue:
                    _cache.SetInt(key, (int)l);
                    break;
                case (TypeFloat, double d):
                    _cache.SetFloat(key, (float)d);
                    break;
                case (TypeFloat, DBNull):
                    _cache.SetFloat(key, float.NaN);
                    break;
                case (TypeText, string s):
                    _cache.SetString(key, s);
                    break;
                default:
                    // Kept as it is: the reader decides what to do with it, and a set replaces it.
                    _cache.SetUnreadable(key, RawText(value));
                    unreadable.Add($"\"{key}\" ({(type.Length == 0 ? "no type" : type)} {RawText(value)})");
                    break;
            }
        }
        if (malformed > 0)
            Debug.LogWarning($"Preferences database {DatabasePath}: ignored {malformed} row(s) without a key");
        if (unreadable.Count > 0)
            Debug.LogWarning($"Preferences database {DatabasePath}: {unreadable.Count} value(s) of no usable type: " +
                             string.Join(", ", unreadable.Take(10)) + (unreadable.Count > 10 ? ", …" : ""));
    }

    static string RawText(object value) => value switch
    {
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        string t => t,
        byte[] b => "x'" + Convert.ToHexString(b) + "'",
        _ => "",
    };

    void PrepareCommands()
    {
        _upsert = _connection!.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertType = _upsert.Parameters.Add("$type", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        _deleteAll.Prepare();
    }

    /// <summary>Moves the database and its companions to a timestamped name; returns the new path.</summary>
    static string MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        foreach (string suffix in Companions)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    public bool TryGetInt(string key, out int value) { ThrowIfDisposed(); return _cache.TryGetInt(key, out value); }
    public bool TryGetFloat(string key, out float value) { ThrowIfDisposed(); return _cache.TryGetFloat(key, out value); }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        ThrowIfDisposed();
        return _cache.TryGetString(key, out value);
    }

    public bool TryGetStored(string key, out StoredPreference value)
    {
        ThrowIfDisposed();
        return _cache.TryGetStored(key, out value);
    }

    public bool HasKey(string key) { ThrowIfDisposed(); return _cache.HasKey(key); }

    /// <summary>Every key held (a replay's snapshot of the store).</summary>
    public string[] Keys { get { ThrowIfDisposed(); return _cache.Keys; } }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            // Games write the same setting every frame; an unchanged value costs no disk write.
            if (_cache.TryGetInt(key, out int old) && old == value && !_unsaved.Contains(key)) return;
            _cache.SetInt(key, value);
            Save(key);
        }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_cache.TryGetFloat(key, out float old) && !_unsaved.Contains(key) &&
                BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
            _cache.SetFloat(key, value);
            Save(key);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_cache.TryGetString(key, out string? old) && string.Equals(old, value, StringComparison.Ordinal) &&
                !_unsaved.Contains(key)) return;
            _cache.SetString(key, value);
            Save(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (!_cache.HasKey(key) && !_unsaved.Contains(key)) return;
            _cache.DeleteKey(key);
            Save(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _cache.DeleteAll();
            _unsaved.Clear();
            _rewriteAll = ReadOnlyReason is not null || !Run(_deleteAll, "delete all");
        }
    }

    /// <summary>
    /// Retries writes that failed (a full disk, say), then checkpoints the WAL into the
    /// database file with a full sync.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (ReadOnlyReason is not null) return;
            RetryUnsaved();
            try
            {
                using var cmd = _connection!.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                using var reader = cmd.ExecuteReader();
                if (reader.Read() && reader.GetInt64(0) != 0)
                    Debug.LogWarning($"Preferences database {DatabasePath}: checkpoint blocked by another reader");
            }
            catch (SqliteException e)
            {
                Debug.LogError($"Preferences database {DatabasePath}: flush failed: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (ReadOnlyReason is not null)
            {
                if (_unsaved.Count > 0 || _rewriteAll)
                    Debug.LogWarning($"Preferences database {DatabasePath}: {_unsaved.Count} value(s) set in this session were not saved ({ReadOnlyReason})");
                return;
            }
            RetryUnsaved();
            if (_unsaved.Count > 0 || _rewriteAll)
                Debug.LogError($"Preferences database {DatabasePath}: closing with {_unsaved.Count} value(s) not saved");
            CloseConnection();
        }
    }

    // A failed write keeps the value in memory, so this session stays consistent, and marks the
    // key for the next Flush; the same value set again is written again too.
    void Save(string key)
    {
        if (ReadOnlyReason is null && Persist(key)) _unsaved.Remove(key);
        else _unsaved.Add(key);
    }

    bool Persist(string key)
    {
        if (_cache.TryGetInt(key, out int i)) return Upsert(key, TypeInt, SqliteType.Integer, i);
        // SQLite stores NaN as NULL; LoadAll reads it back as NaN.
        if (_cache.TryGetFloat(key, out float f)) return Upsert(key, TypeFloat, SqliteType.Real, float.IsNaN(f) ? DBNull.Value : (double)f);
        if (_cache.TryGetString(key, out string? s)) return Upsert(key, TypeText, SqliteType.Text, s);
        if (_cache.HasKey(key)) return true; // an unreadable row stays in the table as it was
        _deleteKey.Value = key;
        return Run(_delete, "delete " + key);
    }

    void RetryUnsaved()
    {
        if (_rewriteAll)
        {
            if (!Run(_deleteAll, "delete all")) return;
            _rewriteAll = false;
            foreach (string key in _cache.Keys) _unsaved.Add(key);
        }
        if (_unsaved.Count == 0) return;
        foreach (string key in _unsaved.ToArray()) Save(key);
        if (_unsaved.Count == 0) Debug.Log($"Preferences database {DatabasePath}: earlier failed writes are now saved");
    }

    bool Upsert(string key, string type, SqliteType sqlType, object value)
    {
        _upsertKey.Value = key;
        _upsertType.Value = type;
        _upsertValue.SqliteType = sqlType;
        _upsertValue.Value = value;
        return Run(_upsert, "set " + key);
    }

    // Logged on the first failure and then sparsely: a full disk would otherwise repeat the
    // line every frame.
    bool Run(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            _writeFailures++;
            if (_writeFailures == 1 || _writeFailures % 1000 == 0)
                Debug.LogError($"Preferences database {DatabasePath}: {what} not saved ({_writeFailures} failed writes): {e.Message}");
            return false;
        }
    }

    /// <summary>Runs a statement on the store's own connection: tests use it to simulate a full disk.</summary>
    internal object? ExecuteScalarForTests(string sql)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            return Scalar(sql);
        }
    }

    object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        _connection = null;
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
