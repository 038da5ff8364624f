namespace Ironyard.Engine;

/// <summary>Device facts the game may ask for. The identifier is a random install id, never a hardware id.</summary>
public static class SystemInfo
{
    static string? _installId;

    public static string deviceModel => Environment.MachineName.Length > 0 ? "Desktop" : "Unknown";
    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public static int processorCount => Environment.ProcessorCount;

    /// <summary>Made on first run and kept in the data folder as install-id; in memory when there is no folder.</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            if (_installId is not null) return _installId;
            string folder = Application.persistentDataPath;
            string? file = string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, "install-id");
            if (file is not null)
            {
                try
                {
                    if (File.Exists(file))
                    {
                        var text = File.ReadAllText(file).Trim();
                        if (Guid.TryParseExact(text, "N", out _)) return _installId = text;
                        Debug.LogWarning("install-id was unreadable; a new install id is made.");
                    }
                }
                catch (IOException e) { Debug.LogWarning($"Cannot read install-id: {e.Message}"); }
            }
            _installId = Guid.NewGuid().ToString("N");
            if (file is not null)
            {
                try { File.WriteAllText(file, _installId + "\n"); }
                catch (Exception e) { Debug.LogWarning($"Cannot store install-id: {e.Message}"); }
            }
            return _installId;
        }
    }

    internal static void ResetCache() => _installId = null;
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The screen the game draws to; the window backend keeps it current.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static float dpi => 96f;
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>The window backend listens here to switch modes.</summary>
    public static event Action<bool>? fullScreenRequested;
    static bool _fullScreen;

    public static bool fullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen == value) return;
            _fullScreen = value;
            fullScreenRequested?.Invoke(value);
        }
    }

    /// <summary>Backends report the real size and mode here.</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    public static void ReportFullScreen(bool value) => _fullScreen = value;
}

/// <summary>Graphics quality levels; the renderer applies the settings of the current level.</summary>
public static class QualitySettings
{
    public static readonly string[] names = { "Low", "Medium", "High" };
    static int _level = 2;

    public static event Action<int>? levelChanged;

    public static int GetQualityLevel() => _level;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        int clamped = Math.Clamp(index, 0, names.Length - 1);
        if (clamped != index) Debug.LogWarning($"Quality level {index} does not exist; using {names[clamped]}.");
        if (_level == clamped) return;
        _level = clamped;
        levelChanged?.Invoke(clamped);
    }
}
