using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Ironyard.Engine;

/// <summary>
/// One running game per data folder: two games writing the same preferences and analytics
/// would corrupt each other's progress. Held as an exclusive lock on <c>ironyard.lock</c>
/// (flock on Linux, a share-none handle on Windows), which the kernel drops when the
/// process dies, so a crash leaves no lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "ironyard.lock";

    FileStream? _stream;

    public string Folder { get; }
    public string LockFilePath { get; }

    DataFolderLock(string folder, string lockFile, FileStream stream)
    {
        Folder = folder;
        LockFilePath = lockFile;
        _stream = stream;
    }

    /// <summary>
    /// Takes the folder for this process, or fails at once. On failure <paramref name="message"/>
    /// names the folder and, when it can be read, the pid of the game holding it; a failed
    /// attempt changes nothing in the folder.
    /// </summary>
    public static bool TryAcquire(string folder, [NotNullWhen(true)] out DataFolderLock? held, out string message) =>
        TryAcquire(folder, out held, out message, out _);

    /// <summary>
    /// As <see cref="TryAcquire(string, out DataFolderLock?, out string)"/>; <paramref name="inUse"/>
    /// tells a folder held by another running game from one that cannot be used at all (a
    /// file in its place, no permission, a read-only disk, a folder where the lock file goes),
    /// whose message names the cause.
    /// </summary>
    public static bool TryAcquire(string folder, [NotNullWhen(true)] out DataFolderLock? held, out string message, out bool inUse)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        held = null;
        inUse = false;
        folder = Path.GetFullPath(folder);
        string lockFile = Path.Combine(folder, FileName);
        if (FileInTheWay(folder) is string file)
        {
            message = file == folder
                ? $"The data folder {folder} is a file, not a folder. Move it away, or start with --data-dir to use another folder."
                : $"Cannot create the data folder {folder}: {file} is a file, not a folder. Start with --data-dir to use another folder.";
            return false;
        }
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"Cannot create the data folder {folder}: {Cause(e)}. Start with --data-dir to use another folder.";
            return false;
        }
        if (Directory.Exists(lockFile))
        {
            message = $"The lock file {lockFile} is a folder, so the data folder cannot be locked. Remove that folder and start again.";
            return false;
        }

        FileStream stream;
        try
        {
            // OpenOrCreate never truncates, and the lock is taken inside the constructor, so a
            // loser leaves the winner's file as it was. The file is kept after release: deleting
            // it would let two starters lock two different files under the same name.
            stream = new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None,
                bufferSize: 1, FileOptions.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            int? pid = ReadHolderPid(lockFile);
            message = $"Another Ironyard is already running with the data folder {folder}" +
                      (pid is int p ? $" (pid {p})" : "") +
                      ". Close it, or start with --data-dir to use another folder.";
            inUse = true;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"Cannot lock the data folder {folder}: {Cause(e)}. Start with --data-dir to use another folder.";
            return false;
        }

        try
        {
            byte[] pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException e)
        {
            // The lock holds without the pid; only the loser's message gets poorer.
            Debug.LogWarning($"Data folder lock {lockFile}: cannot record the pid: {e.Message}");
        }
        if (AppContext.TryGetSwitch("System.IO.DisableFileLocking", out bool off) && off ||
            Environment.GetEnvironmentVariable("DOTNET_SYSTEM_IO_DISABLEFILELOCKING") is "1" or "true")
            Debug.LogWarning("File locking is disabled for this process; a second game on the same data folder will not be stopped.");

        held = new DataFolderLock(folder, lockFile, stream);
        message = "";
        return true;
    }

    /// <summary>The folder itself, or the nearest of its parents, when that is a file: nothing can be made under it.</summary>
    static string? FileInTheWay(string folder)
    {
        for (string? at = folder; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at)) return null;
            if (File.Exists(at)) return at;
        }
        return null;
    }

    /// <summary>What went wrong, in words a player can act on; the system's text when it is something else.</summary>
    static string Cause(Exception e)
    {
        if (e is UnauthorizedAccessException) return "no permission to write there";
        int code = e.HResult & 0xFFFF;
        if (!OperatingSystem.IsWindows())
        {
            switch (code)
            {
                case 13 or 1: return "no permission to write there";  // EACCES, EPERM
                case 30: return "the disk is read-only";              // EROFS
                case 28: return "the disk is full";                   // ENOSPC
                case 20: return "a part of the path is a file, not a folder"; // ENOTDIR
            }
        }
        return e.Message;
    }

    static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        int code = e.HResult & 0xFFFF;
        // Unix reports EWOULDBLOCK (11, 35 on macOS) from flock; Windows a sharing or lock violation.
        return OperatingSystem.IsWindows() ? code is 32 or 33 : code is 11 or 35;
    }

    /// <summary>
    /// Reads the holder's pid. .NET's own file API flocks every handle it opens and so cannot
    /// read a file another process holds; a raw read(2) can.
    /// </summary>
    static int? ReadHolderPid(string lockFile)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            int fd = Native.open(lockFile, 0 /* O_RDONLY */);
            if (fd < 0) return null;
            try
            {
                var buffer = new byte[32];
                nint n = Native.read(fd, buffer, buffer.Length);
                if (n <= 0) return null;
                string text = Encoding.ASCII.GetString(buffer, 0, (int)n).Trim();
                return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : null;
            }
            finally
            {
                Native.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        var stream = Interlocked.Exchange(ref _stream, null);
        if (stream is null) return;
        try { stream.SetLength(0); }
        catch (IOException) { /* releasing matters more than a tidy file */ }
        stream.Dispose();
    }

    static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern nint read(int fd, byte[] buffer, nint count);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
