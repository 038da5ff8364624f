/*
 * Checks that a data folder admits one holder at a time, using child processes started with "lock"
 * together with direct DataFolderLock.TryAcquire calls in the test process. One test keeps a child
 * holding the folder while a second child and then this process are refused, and then ends the
 * holder so that a third child gets in. The other kills a holder and takes the folder over.
 * Reading a child's first line fixes the order: its lock is known to be held before the next
 * attempt starts.
 */
namespace Ironyard.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void A_second_game_on_the_folder_is_refused_and_leaves_it_untouched()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("prefs.db"), "stand-in for the winner's data");
        using var winner = PrefsProbeProcess.Start("lock", folder.Path);
        Assert.Equal($"locked {winner.Id}", winner.ReadLine());
        // Taken once the winner has reported its lock, so whatever the winner writes while locking
        // is already in the snapshot and the later comparison shows only what the refused attempts
        // did.
        var before = folder.Snapshot();

        using (var loser = PrefsProbeProcess.Start("lock", folder.Path))
        {
            string line = loser.ReadLine();
            Assert.Equal(3, loser.WaitForExit());
            Assert.StartsWith("refused ", line);
            Assert.Contains(folder.Path, line);
            Assert.Contains($"pid {winner.Id}", line);
        }
        // Same process rules as another process: flock conflicts between open files, not pids.
        Assert.False(DataFolderLock.TryAcquire(folder.Path, out var held, out string message));
        Assert.Null(held);
        Assert.Contains($"pid {winner.Id}", message);

        Assert.Equal(before, folder.Snapshot());

        Assert.Equal(0, winner.CloseInputAndWait());
        using (var next = PrefsProbeProcess.Start("lock", folder.Path))
        {
            Assert.Equal($"locked {next.Id}", next.ReadLine());
            Assert.Equal(0, next.CloseInputAndWait());
        }
    }

    [Fact]
    public void A_killed_holder_leaves_no_lock_behind()
    {
        using var folder = new TempFolder();
        using (var crashed = PrefsProbeProcess.Start("lock", folder.Path))
        {
            Assert.StartsWith("locked ", crashed.ReadLine());
            crashed.Kill();
        }

        Assert.True(DataFolderLock.TryAcquire(folder.Path, out var held, out string message), message);
        held.Dispose();
        // Released in this process too, so the next start (or a restart in tests) succeeds.
        Assert.True(DataFolderLock.TryAcquire(folder.Path, out held, out message), message);
        held.Dispose();
    }
}
