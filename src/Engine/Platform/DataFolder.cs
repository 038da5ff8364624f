namespace Ironyard.Engine;

/// <summary>
/// The player's data folder: preferences, analytics, the log and screenshots. The app
/// resolves it once at boot (<see cref="Initialize"/>) and everything else asks
/// <see cref="Path"/> or <see cref="GetFilePath"/>.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "ironyard";

    static string? _path;

    /// <summary>
    /// The folder in use, absolute. Throws until the app has set it: a headless run without a
    /// data folder must not write beside the executable by accident.
    /// </summary>
    public static string Path
    {
        get => _path ?? throw new InvalidOperationException(
            "DataFolder.Path is not set: the app sets it at boot (DataFolder.Initialize).");
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _path = System.IO.Path.GetFullPath(value);
        }
    }

    public static bool IsSet => _path is not null;

    /// <summary>
    /// Resolves the folder (the <c>--data-dir</c> value when given, else
    /// <c>$XDG_DATA_HOME/ironyard</c>, else <c>~/.local/share/ironyard</c>), creates it and
    /// makes it <see cref="Path"/>. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be created.
    /// </summary>
    public static string Initialize(string? overrideFolder = null)
    {
        string folder = Resolve(overrideFolder);
        Directory.CreateDirectory(folder);
        Path = folder;
        return folder;
    }

    /// <summary>Where the folder would be, without creating or selecting it.</summary>
    public static string Resolve(string? overrideFolder = null) =>
        Resolve(overrideFolder, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? overrideFolder, Func<string, string?> env, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder))
            return System.IO.Path.GetFullPath(ExpandHome(overrideFolder, home));

        // The XDG base-directory rules say a relative value is invalid and must be ignored.
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.GetFullPath(System.IO.Path.Combine(xdg, AppFolderName));

        if (string.IsNullOrEmpty(home)) home = env("HOME");
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException(
                "Cannot find the home folder for the data folder: set HOME or XDG_DATA_HOME, or pass --data-dir.");
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(home, ".local", "share", AppFolderName));
    }

    // A quoted "~/saves" on the command line reaches us unexpanded.
    static string ExpandHome(string folder, string? home)
    {
        if (string.IsNullOrEmpty(home)) return folder;
        if (folder == "~") return home;
        if (folder.StartsWith("~/", StringComparison.Ordinal)) return System.IO.Path.Combine(home, folder[2..]);
        return folder;
    }

    /// <summary>
    /// The absolute path of a file inside the data folder, e.g. <c>GetFilePath("screenshots/a.png")</c>.
    /// A rooted name or one that climbs out with ".." is refused.
    /// </summary>
    public static string GetFilePath(string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        string root = Path;
        if (System.IO.Path.IsPathRooted(relativePath))
            throw new ArgumentException($"'{relativePath}' must be relative to the data folder", nameof(relativePath));
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, relativePath));
        string prefix = root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"'{relativePath}' leaves the data folder", nameof(relativePath));
        return full;
    }

    /// <summary><see cref="GetFilePath"/> with its parent folder created, ready to write.</summary>
    public static string PrepareFilePath(string relativePath)
    {
        string full = GetFilePath(relativePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        return full;
    }
}
