using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Ironyard.Engine.Sqlite;

/// <summary>
/// Preferences in <c>prefs.db</c> in the data folder, one row per key. Every set is its own
/// committed upsert (WAL, synchronous=NORMAL): a crash or kill right after a set keeps the
/// value; only a power cut can lose what came after the last <see cref="Flush"/>. Reads come
/// from an in-memory mirror loaded at open. A database that cannot be used is moved aside
/// and an empty one started, because losing settings beats refusing to start.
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
    SqliteCommand _upsert = null!, _delete = null!, _deleteAll = null!;
    SqliteParameter _upsertKey = null!, _upsertType = null!, _upsertValue = null!, _deleteKey = null!;
    readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    bool _rewriteAll;
    int _writeFailures;

    public string DatabasePath { get; }

    /// <summary>Where an unusable database found at open was moved; null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

    SqlitePreferenceStore(string path) => DatabasePath = path;

    /// <summary>
    /// Opens (creating if needed) the store in <paramref name="dataFolder"/>. Throws
    /// <see cref="IOException"/> only when no database can be kept there at all (read-only
    /// folder, disk full, the file locked by another program).
    /// </summary>
    public static SqlitePreferenceStore Open(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        EnsureNative();
        Directory.CreateDirectory(dataFolder);
        var store = new SqlitePreferenceStore(System.IO.Path.GetFullPath(System.IO.Path.Combine(dataFolder, FileName)));
        string? problem;
        try
        {
            problem = store.TryOpenDatabase();
        }
        catch (SqliteException e)
        {
            store.CloseConnection();
            throw new IOException($"Cannot open preferences database {store.DatabasePath}: {e.Message}", e);
        }
        if (problem is null) return store;

        store.CloseConnection();
        string target;
        try
        {
            target = MoveAside(store.DatabasePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException(
                $"Preferences database {store.DatabasePath} is unusable ({problem}) and cannot be moved aside: {e.Message}", e);
        }
        store.MovedAsidePath = target;
        Debug.LogWarning($"Preferences database {store.DatabasePath} was unusable ({problem}); " +
                         $"moved it to {target} and started with empty preferences.");
        try
        {
            problem = store.TryOpenDatabase();
        }
        catch (SqliteException e)
        {
            problem = e.Message;
        }
        if (problem is null) return store;
        store.CloseConnection();
        throw new IOException($"Cannot create preferences database {store.DatabasePath}: {problem}");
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

    /// <summary>
    /// Opens, checks and loads the database. Returns why the file is unusable (so it gets moved
    /// aside), or null when the store is ready. Throws for trouble that is not the file's fault
    /// (busy, out of space), where moving the player's data away would be wrong.
    /// </summary>
    string? TryOpenDatabase()
    {
        _cache.DeleteAll(); // a failed first attempt may have loaded some of the rows
        if (Directory.Exists(DatabasePath)) return "it is a directory";
        // Decide this before SQLite touches the file: on closing a connection to a file it
        // rejected, SQLite deletes the -wal beside it, and that belongs with what we move aside.
        if (!HasSqliteHeader(DatabasePath)) return "not an SQLite database";
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooling would keep the file open after Dispose, and the WAL with it.
            Pooling = false,
            // Microsoft.Data.Sqlite retries a busy database for this long; 30 s would freeze a frame.
            DefaultTimeout = 2,
        }.ToString();
        try
        {
            _connection = new SqliteConnection(cs);
            _connection.Open();
            string mode = Scalar("PRAGMA journal_mode=WAL") as string ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Debug.LogWarning($"Preferences database {DatabasePath}: WAL journal unavailable here, using '{mode}'");
            Execute("PRAGMA synchronous=NORMAL");

            string? check = QuickCheck();
            if (check is not null) return "integrity check: " + check;

            Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID");
            if (Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture) == 0)
                Execute($"PRAGMA user_version={SchemaVersion}");
            LoadAll();
            PrepareCommands();
            return null;
        }
        catch (SqliteException e) when (IsFileFault(e))
        {
            return e.Message.TrimEnd('.');
        }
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

    // Faults that lie in the file itself. Busy, locked, full and I/O errors are the machine's
    // state at this moment; the same file may well work on the next start.
    static bool IsFileFault(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        1 => true,   // SQLITE_ERROR: our own statements only fail like this on a foreign schema
        8 => true,   // SQLITE_READONLY: the file cannot be written
        11 => true,  // SQLITE_CORRUPT
        14 => true,  // SQLITE_CANTOPEN
        26 => true,  // SQLITE_NOTADB
        _ => false,
    };

    string? QuickCheck()
    {
        using var cmd = _connection!.CreateCommand();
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

    void LoadAll()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        int malformed = 0;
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
                    malformed++;
                    break;
            }
        }
        if (malformed > 0)
            Debug.LogWarning($"Preferences database {DatabasePath}: ignored {malformed} malformed row(s)");
    }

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

    public bool HasKey(string key) { ThrowIfDisposed(); return _cache.HasKey(key); }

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
            _rewriteAll = !Run(_deleteAll, "delete all");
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
            if (_connection is null) return;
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
        if (Persist(key)) _unsaved.Remove(key);
        else _unsaved.Add(key);
    }

    bool Persist(string key)
    {
        if (_cache.TryGetInt(key, out int i)) return Upsert(key, TypeInt, SqliteType.Integer, i);
        // SQLite stores NaN as NULL; LoadAll reads it back as NaN.
        if (_cache.TryGetFloat(key, out float f)) return Upsert(key, TypeFloat, SqliteType.Real, float.IsNaN(f) ? DBNull.Value : (double)f);
        if (_cache.TryGetString(key, out string? s)) return Upsert(key, TypeText, SqliteType.Text, s);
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

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_connection is null, this);
}
