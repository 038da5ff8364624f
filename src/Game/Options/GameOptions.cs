using System.Globalization;
using Ironyard.Game.Data;

namespace Ironyard.Game.Options;

/// <summary>
/// The player's display and sound options, each under its own preference key "Options.*"
/// (apart from the player record, so a replay's snapshot of the keys carries them). A stored
/// value the game cannot use falls back to its default, and the log says which.
/// </summary>
public sealed class GameOptions
{
    public const string WindowModeKey = "Options.WindowMode";
    public const string WidthKey = "Options.Width";
    public const string HeightKey = "Options.Height";
    public const string VSyncKey = "Options.VSync";
    public const string FrameCapKey = "Options.FrameCap";
    public const string FieldOfViewKey = "Options.FieldOfView";
    public const string MasterVolumeKey = "Options.MasterVolume";
    public const string MusicVolumeKey = "Options.MusicVolume";
    public const string EffectsVolumeKey = "Options.EffectsVolume";
    public const string SubtitlesKey = "Options.Subtitles";
    public const string PauseOnFocusLossKey = "Options.PauseOnFocusLoss";

    /// <summary>Every key the options own, in the order the screen shows them.</summary>
    public static readonly string[] Keys =
    {
        WindowModeKey, WidthKey, HeightKey, VSyncKey, FrameCapKey, FieldOfViewKey,
        MasterVolumeKey, MusicVolumeKey, EffectsVolumeKey, SubtitlesKey, PauseOnFocusLossKey,
    };

    /// <summary>Frames a second to choose from; 0 is no cap (vsync, when on, still paces).</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };

    /// <summary>The street camera's own view: the option is the field of view the player sees there.</summary>
    public const int BaseFieldOfView = 55;
    public const int MinFieldOfView = 45, MaxFieldOfView = 90, FieldOfViewStep = 5;

    public const int MinWidth = 640, MinHeight = 360, MaxSize = 16384;

    public WindowMode WindowMode = WindowMode.Windowed;
    public int Width = 1280, Height = 720;
    public bool VSync = true;
    public int FrameCap;
    public int FieldOfView = BaseFieldOfView;
    public float MasterVolume = 1f, MusicVolume = 1f, EffectsVolume = 1f;
    /// <summary>The lines characters speak: the cutscene's caption strip and the speech boxes over heads.</summary>
    public bool Subtitles = true;
    public bool PauseOnFocusLoss = true;

    /// <summary>What the fov option does to every gameplay camera's own field of view.</summary>
    public float FieldOfViewScale => FieldOfView / (float)BaseFieldOfView;

    public GameOptions Copy() => (GameOptions)MemberwiseClone();

    /// <summary>Reads every key; a missing one keeps its default, a bad one too (with a log line).</summary>
    public static GameOptions Load()
    {
        var o = new GameOptions();
        o.WindowMode = ReadMode();
        o.Width = PrefReader.ReadInt(WidthKey, o.Width, MinWidth, MaxSize);
        o.Height = PrefReader.ReadInt(HeightKey, o.Height, MinHeight, MaxSize);
        o.VSync = PrefReader.ReadInt(VSyncKey, 1, 0, 1) == 1;
        int cap = PrefReader.ReadInt(FrameCapKey, o.FrameCap, 0, 1000);
        if (Array.IndexOf(FrameCaps, cap) < 0)
        {
            Debug.LogWarning($"{FrameCapKey} {cap} is not one of {string.Join(", ", FrameCaps)}; no cap is used.");
            cap = 0;
        }
        o.FrameCap = cap;
        int fov = PrefReader.ReadInt(FieldOfViewKey, o.FieldOfView, MinFieldOfView, MaxFieldOfView);
        o.FieldOfView = fov - (fov - MinFieldOfView) % FieldOfViewStep;
        o.MasterVolume = PrefReader.ReadFloat(MasterVolumeKey, 1f, 0f, 1f);
        o.MusicVolume = PrefReader.ReadFloat(MusicVolumeKey, 1f, 0f, 1f);
        o.EffectsVolume = PrefReader.ReadFloat(EffectsVolumeKey, 1f, 0f, 1f);
        o.Subtitles = PrefReader.ReadInt(SubtitlesKey, 1, 0, 1) == 1;
        o.PauseOnFocusLoss = PrefReader.ReadInt(PauseOnFocusLossKey, 1, 0, 1) == 1;
        return o;
    }

    static WindowMode ReadMode()
    {
        string? text = PrefReader.ReadText(WindowModeKey);
        if (text is null) return WindowMode.Windowed;
        if (TryParseMode(text, out var mode)) return mode;
        PrefReader.KeepUnreadable(WindowModeKey, StoredPreference.OfString(text), $"\"{text}\" is not windowed, fullscreen or borderless");
        return WindowMode.Windowed;
    }

    public static bool TryParseMode(string text, out WindowMode mode)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "windowed": mode = WindowMode.Windowed; return true;
            case "fullscreen": mode = WindowMode.Fullscreen; return true;
            case "borderless": mode = WindowMode.Borderless; return true;
        }
        mode = WindowMode.Windowed;
        return false;
    }

    public static string ModeText(WindowMode mode) => mode switch
    {
        WindowMode.Fullscreen => "fullscreen",
        WindowMode.Borderless => "borderless",
        _ => "windowed",
    };

    /// <summary>
    /// Writes the keys whose values differ from <paramref name="before"/> (every key when null).
    /// Only what the player changed is written, so a size given on the command line for one run
    /// is never stored by a change of the volume.
    /// </summary>
    public void Save(GameOptions? before = null)
    {
        if (before?.WindowMode != WindowMode) PlayerPrefs.SetString(WindowModeKey, ModeText(WindowMode));
        if (before?.Width != Width) PlayerPrefs.SetInt(WidthKey, Width);
        if (before?.Height != Height) PlayerPrefs.SetInt(HeightKey, Height);
        if (before?.VSync != VSync) PlayerPrefs.SetInt(VSyncKey, VSync ? 1 : 0);
        if (before?.FrameCap != FrameCap) PlayerPrefs.SetInt(FrameCapKey, FrameCap);
        if (before?.FieldOfView != FieldOfView) PlayerPrefs.SetInt(FieldOfViewKey, FieldOfView);
        if (before?.MasterVolume != MasterVolume) PlayerPrefs.SetFloat(MasterVolumeKey, MasterVolume);
        if (before?.MusicVolume != MusicVolume) PlayerPrefs.SetFloat(MusicVolumeKey, MusicVolume);
        if (before?.EffectsVolume != EffectsVolume) PlayerPrefs.SetFloat(EffectsVolumeKey, EffectsVolume);
        if (before?.Subtitles != Subtitles) PlayerPrefs.SetInt(SubtitlesKey, Subtitles ? 1 : 0);
        if (before?.PauseOnFocusLoss != PauseOnFocusLoss) PlayerPrefs.SetInt(PauseOnFocusLossKey, PauseOnFocusLoss ? 1 : 0);
    }

    public static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
