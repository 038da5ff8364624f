using System.Diagnostics;

namespace Ironyard.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Headless }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>The running application: quit, focus and pause, links, identity.</summary>
public static class Application
{
    public static bool isPlaying { get; internal set; }
    public static bool isFocused { get; private set; } = true;
    public static bool isPaused { get; private set; }
    public static bool isHeadless { get; internal set; } = true;
    public static string productName => "Ironyard";
    public static string identifier { get; set; } = "com.ironyard.game";
    public static string version => typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    public static RuntimePlatform platform => isHeadless ? RuntimePlatform.Headless :
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>The player's data folder (preferences, log, analytics, screenshots).</summary>
    public static string persistentDataPath { get; set; } = "";

    public static int targetFrameRate { get; set; } = -1;
    public static bool runInBackground { get; set; }

    /// <summary>The offline state the game sees; a setting, since the desktop game needs no network.</summary>
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static bool quitRequested { get; private set; }
    public static int exitCode { get; private set; }

    /// <summary>Hands addresses to the desktop; tests and headless runs replace it.</summary>
    public static Action<string> UrlOpener { get; set; } = DefaultOpen;

    public static event Action? quitting;
    public static event Action<bool>? focusChanged;

    internal static void Reset()
    {
        quitRequested = false;
        exitCode = 0;
        isFocused = true;
        isPaused = false;
        quitting = null;
        focusChanged = null;
    }

    /// <summary>Asks the loop to stop after the current frame.</summary>
    public static void Quit(int code = 0)
    {
        if (quitRequested) return;
        quitRequested = true;
        exitCode = code;
        Debug.Log($"Application quit requested (code {code}).");
    }

    internal static void NotifyQuitting()
    {
        try { quitting?.Invoke(); } catch (Exception e) { Debug.LogException(e); }
        Runtime.BroadcastQuit();
    }

    /// <summary>Focus changes from the window: components hear focus and pause, as on a phone.</summary>
    public static void SetFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        try { focusChanged?.Invoke(focused); } catch (Exception e) { Debug.LogException(e); }
        Runtime.BroadcastFocus(focused);
        SetPaused(!focused);
    }

    public static void SetPaused(bool paused)
    {
        if (isPaused == paused) return;
        isPaused = paused;
        Runtime.BroadcastPause(paused);
    }

    /// <summary>Opens an http or https address in the desktop browser; anything else is refused.</summary>
    public static bool OpenURL(string url)
    {
        if (!IsSafeUrl(url))
        {
            Debug.LogWarning($"OpenURL refused '{url}': only absolute http and https addresses are opened.");
            return false;
        }
        try { UrlOpener(url); return true; }
        catch (Exception e) { Debug.LogWarning($"OpenURL could not open {url}: {e.Message}"); return false; }
    }

    public static bool IsSafeUrl(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    static void DefaultOpen(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // The address is one argument of a directly started program: no shell sees it.
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
        Debug.Log($"Opened {url}");
    }
}
