/*
 * Checks that the game starts, and leaves its preferences database byte for byte as it was, when
 * its data folder cannot be written. Each test hands a block and an unblock action to
 * StartsBlockedAndKeepsTheData, which runs the game three times on one folder: free, blocked and
 * free again. Root passes over permission bits, so under root with setpriv at hand the constructor
 * gives the folder to an unprivileged user and RunGame starts the game as that user.
 */
using System.Runtime.InteropServices;
using Ironyard.Engine.Sqlite;

namespace Ironyard.Game.Tests.App;

/// <summary>A read-only folder needs a user the permissions bind: root is not one, so root runs the game as nobody.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public static readonly bool IsRoot = geteuid() == 0;
    public static readonly string? Setpriv = new[] { "/usr/bin/setpriv", "/bin/setpriv" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// A Skip text that is not null makes xUnit report the test as skipped, so root without setpriv
    /// gets a reason instead of a failure.
    /// </summary>
    public ReadOnlyFolderFactAttribute()
    {
        if (IsRoot && Setpriv is null)
            Skip = "running as root without setpriv (util-linux): a folder's permissions cannot make it read-only for this user.";
    }

    [DllImport("libc")]
    static extern uint geteuid();
}

/// <summary>The game started on a data folder whose preferences are sound but cannot be written.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class DataFolderStartTests : IDisposable
{
    const int Nobody = 65534;
    readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("ironyard-start-");
    readonly string _data;
    readonly bool _asNobody;

    public DataFolderStartTests()
    {
        _asNobody = ReadOnlyFolderFactAttribute.IsRoot && ReadOnlyFolderFactAttribute.Setpriv is not null;
        _data = Path.Combine(_root.FullName, "data");
        Directory.CreateDirectory(_data);
        if (_asNobody)
        {
            // The temporary folder is created for its owner alone (0700). Mode 0755 lets the other
            // user pass through it to reach the data folder.
            File.SetUnixFileMode(_root.FullName, (UnixFileMode)0b111_101_101);
            Assert.Equal(0, GameProcess.Run("chown", new[] { $"{Nobody}:{Nobody}", _data }).code);
        }
    }

    public void Dispose()
    {
        try
        {
            // A test that stopped while blocked can leave the folder without write permission, and
            // then its entries could not be deleted.
            File.SetUnixFileMode(_data, (UnixFileMode)0b111_101_101);
            _root.Delete(true);
        }
        catch (IOException) { }
    }

    (int code, string stdout, string stderr) RunGame() => _asNobody
        ? GameProcess.Run(ReadOnlyFolderFactAttribute.Setpriv!, new[]
        {
            $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "env", "HOME=" + _data,
            "dotnet", GameProcess.AppDll, "--headless", "--frames", "30", "--data-dir", _data,
        })
        : GameProcess.RunApp(new[] { "--headless", "--frames", "30", "--data-dir", _data });

    (string? record, int coins) Saved()
    {
        using var store = SqlitePreferenceStore.Open(_data);
        Assert.Null(store.MovedAsidePath);
        Assert.Null(store.ReadOnlyReason);
        Assert.True(store.TryGetInt("CoinPlayerPref", out int coins));
        return (store.TryGetString("GameData", out string? record) ? record : null, coins);
    }

    /// <summary>A first run leaves progress; the blocked start runs and changes none of it; unblocked, it is all there.</summary>
    void StartsBlockedAndKeepsTheData(Action block, Action unblock)
    {
        var (code, stdout, stderr) = RunGame();
        Assert.True(code == 0, stdout + stderr);
        var before = Saved();
        Assert.NotNull(before.record);
        // Read after Saved has closed its store, so anything that opening did to the file is
        // already in these bytes.
        byte[] db = File.ReadAllBytes(Path.Combine(_data, "prefs.db"));

        block();
        (code, stdout, stderr) = RunGame();
        // Unblocking comes before the asserts because Saved requires a store that opens writable.
        unblock();

        Assert.True(code == 0, stdout + stderr);
        Assert.Contains("Ran 30 frames", stdout);
        Assert.Contains("cannot be written here", stderr);
        Assert.DoesNotContain("moved it to", stderr);
        Assert.Empty(Directory.GetFileSystemEntries(_data, "prefs.db.corrupt-*"));
        // The bytes are compared before Saved opens the database again and could touch it.
        Assert.Equal(db, File.ReadAllBytes(Path.Combine(_data, "prefs.db")));
        Assert.Equal(before, Saved());

        (code, stdout, stderr) = RunGame();
        Assert.True(code == 0, stdout + stderr);
        Assert.DoesNotContain("cannot be written here", stderr);
    }

    [Fact]
    public void A_wal_that_is_a_directory_leaves_the_database_in_place_and_the_game_starts()
    {
        // SQLite keeps its write-ahead log under this name, so a directory there stops it even for
        // root; a plain Fact is enough.
        string wal = Path.Combine(_data, "prefs.db-wal");
        StartsBlockedAndKeepsTheData(() => Directory.CreateDirectory(wal), () => Directory.Delete(wal));
    }

    [ReadOnlyFolderFact]
    public void A_read_only_data_folder_leaves_the_database_in_place_and_the_game_starts()
    {
        // Mode 0555 lets the folder be listed and entered but no file be created in it; 0755 gives
        // the owner write permission back.
        StartsBlockedAndKeepsTheData(
            () => File.SetUnixFileMode(_data, (UnixFileMode)0b101_101_101),
            () => File.SetUnixFileMode(_data, (UnixFileMode)0b111_101_101));
    }
}
