using System.Runtime;

namespace Ironyard.App;

/// <summary>
/// Records which methods a run compiles and, on the next start, compiles them ahead on another
/// core while the main thread opens the window and builds the menu (the runtime's multi-core
/// JIT). The profile is a regenerable cache: `$XDG_CACHE_HOME/ironyard` (else
/// `~/.cache/ironyard`), never the player's data folder; a profile of another build is ignored
/// by the runtime, and without a writable folder the game starts as it would without one.
/// </summary>
internal static class JitProfile
{
    /// <summary>
    /// Starts the profile of a game run, one per first scene and window kind (a benchmark or
    /// --help records none: the next game start would replay the wrong methods). Called first
    /// thing, so it reads the arguments without the parser, which it also covers.
    /// </summary>
    public static void Start(string[] args)
    {
        string? name = FileName(args);
        if (name is null) return;
        try
        {
            string? folder = Folder();
            if (folder is null) return;
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
            _started = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only start-up speed is lost.
        }
    }

    /// <summary>
    /// Ends the recording once the first screen is up and writes the profile then: what is worth
    /// compiling ahead is what the start-up needs, and a run that crashes later keeps its profile.
    /// </summary>
    public static void Stop()
    {
        if (!_started) return;
        _started = false;
        try { ProfileOptimization.StartProfile(null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool _started;

    /// <summary>The profile a run with these arguments keeps, or null for one that keeps none.</summary>
    public static string? FileName(string[] args)
    {
        string scene = "menu";
        bool headless = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--bench" or "--help" or "-h" or "-?" or "--version": return null;
                case "--headless": headless = true; break;
                case "--scene" when i + 1 < args.Length: scene = args[i + 1]; break;
            }
        }
        if (scene.Length is 0 or > 24 || !scene.All(char.IsAsciiLetterOrDigit)) return null;
        return $"startup-{scene.ToLowerInvariant()}{(headless ? "-headless" : "")}.jitprofile";
    }

    static string? Folder()
    {
        string? cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrWhiteSpace(cache) || !Path.IsPathRooted(cache))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            cache = Path.Combine(home, ".cache");
        }
        return Path.Combine(cache, "ironyard");
    }
}
