using Ironyard.Game.Audio;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Options;

/// <summary>
/// The options in force: read from the store once it opens, applied at once when changed and
/// saved under their own keys. Also the game's answer to the window losing focus: with
/// <see cref="GameOptions.PauseOnFocusLoss"/> on, a running level opens its Pause and every
/// sound fades out, and fades back in when focus returns; off, the game plays on in the
/// background.
/// </summary>
public static class Options
{
    static GameOptions _current = new();
    static string[] _subtitlePaths = Array.Empty<string>();
    static OptionsSystem? _system;

    /// <summary>The options in force (a copy of what is stored).</summary>
    public static GameOptions current => _current;

    /// <summary>Raised after any option changed and was applied.</summary>
    public static event Action? changed;

    /// <summary>
    /// Reads the stored options, applies them and joins the frame loop. <paramref name="subtitlePaths"/>
    /// are the objects (canvases or texts, found by name or path) that show spoken lines.
    /// </summary>
    public static void Install(params string[] subtitlePaths)
    {
        _subtitlePaths = subtitlePaths;
        if (_system is not null) Runtime.RemoveSystem(_system);
        _system = new OptionsSystem(_subtitlePaths);
        Runtime.AddSystem(_system, 290); // before the audio clocks (300), after input
        Application.focusChanged -= OnFocusChanged;
        Application.focusChanged += OnFocusChanged;
        _current = GameOptions.Load();
        Apply(_current, null);
        Debug.Log($"Options: {Describe(_current)}.");
    }

    /// <summary>Changes options through <paramref name="edit"/>, applies what changed at once and saves.</summary>
    public static void Change(Action<GameOptions> edit)
    {
        var before = _current.Copy();
        var next = _current.Copy();
        edit(next);
        _current = next;
        Apply(next, before);
        next.Save(before);
        try { changed?.Invoke(); } catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// What the window opened with when the command line overrode the stored options: the
    /// screen shows what is in force, and nothing is stored until the player changes it.
    /// </summary>
    public static void WindowOpened(WindowMode mode, int width, int height, bool vSync)
    {
        _current.WindowMode = mode;
        _current.Width = width;
        _current.Height = height;
        _current.VSync = vSync;
    }

    public static string Describe(GameOptions o) =>
        $"{GameOptions.ModeText(o.WindowMode)} {o.Width}×{o.Height}, vsync {(o.VSync ? "on" : "off")}, " +
        $"frame cap {(o.FrameCap > 0 ? o.FrameCap.ToString() : "none")}, field of view {o.FieldOfView}°, " +
        $"volume {GameOptions.Percent(o.MasterVolume)} (music {GameOptions.Percent(o.MusicVolume)}, effects {GameOptions.Percent(o.EffectsVolume)}), " +
        $"subtitles {(o.Subtitles ? "on" : "off")}, pause on focus loss {(o.PauseOnFocusLoss ? "on" : "off")}";

    static void Apply(GameOptions o, GameOptions? before)
    {
        AudioMix.master = o.MasterVolume;
        AudioMix.music = o.MusicVolume;
        AudioMix.effects = o.EffectsVolume;
        Application.targetFrameRate = o.FrameCap > 0 ? o.FrameCap : -1;
        Application.runInBackground = !o.PauseOnFocusLoss;
        // Switched off while away: the sound comes back now rather than on return.
        if (!o.PauseOnFocusLoss && AudioMix.fadeTarget < 1f) AudioMix.FadeTo(true);
        _system?.Refresh();

        // The window opened with the stored mode and size (or the command line's); later changes are the player's.
        if (before is null || Display.backend is not { } display) return;
        if (o.VSync != before.VSync) display.SetVSync(o.VSync);
        if (o.WindowMode != before.WindowMode || o.Width != before.Width || o.Height != before.Height)
            display.SetMode(o.WindowMode, o.Width, o.Height);
    }

    static void OnFocusChanged(bool focused)
    {
        if (!_current.PauseOnFocusLoss) return;
        AudioMix.FadeTo(focused);
        if (!focused) PauseGameplay();
    }

    /// <summary>Opens Pause over a running level, as Escape would; anything else on screen already holds still.</summary>
    public static bool PauseGameplay()
    {
        var ui = UIManager.instance;
        if (!Object.IsLive(ui) || !UIManager.InGameplay || ui!.GamePaused) return false;
        if (ui._currentMenu.Type != Menus.None) return false;
        if (ui.LoadingScreen && ui.LoadingScreen!.activeInHierarchy) return false;
        if (ui._currentPopup.Type is not (Popups.HUD or Popups.None)) return false;
        ui.LoadPopup(Popups.Pause);
        Debug.Log("The window lost focus: the game is paused.");
        return true;
    }

    /// <summary>Leaves the frame loop and forgets the focus handler (tests; the game keeps it to the end).</summary>
    public static void Uninstall()
    {
        Application.focusChanged -= OnFocusChanged;
        if (_system is not null) Runtime.RemoveSystem(_system);
        _system = null;
        _current = new GameOptions();
    }

    /// <summary>
    /// The per-frame part: the field of view on the camera a level draws with, the spoken
    /// lines shown or hidden, and the music sources put under the music volume.
    /// </summary>
    sealed class OptionsSystem(string[] subtitlePaths) : IEngineSystem
    {
        Camera? _scaled;
        readonly Component?[] _subtitles = new Component?[subtitlePaths.Length];
        int _lookAgainFrame;

        public void Refresh()
        {
            for (int i = 0; i < _subtitles.Length; i++) Show(_subtitles[i]);
            Place();
        }

        public void Update()
        {
            if (AudioManager.instance is { } am && Object.IsLive(am) && am.bgSource is { } bg && bg) bg.category = AudioCategory.Music;
            if (Audio_Tarrowind.Instance is { } board && Object.IsLive(board) && board.radioAudioSource is { } radio && radio) radio.category = AudioCategory.Music;

            // A scene brings its own caption strip or speech canvas: look for ones not found yet now and then.
            if (Time.frameCount < _lookAgainFrame) return;
            _lookAgainFrame = Time.frameCount + 30;
            for (int i = 0; i < _subtitles.Length; i++)
            {
                if (_subtitles[i] is { } c && c && c.gameObject.activeInHierarchy) continue;
                _subtitles[i] = Find(subtitlePaths[i]);
                Show(_subtitles[i]);
            }
        }

        public void LateUpdate() => Place();

        void Place()
        {
            // Only the camera a level draws with: the menus' own views (the wardrobe) keep theirs.
            var cam = UIManager.InGameplay ? Camera.main : null;
            if (!ReferenceEquals(cam, _scaled))
            {
                if (_scaled) _scaled!.fieldOfViewScale = 1f;
                _scaled = cam;
            }
            if (cam) cam!.fieldOfViewScale = _current.FieldOfViewScale;
        }

        static Component? Find(string path)
        {
            var go = GameObject.Find(path);
            if (!go) return null;
            return (Component?)go!.GetComponent<Canvas>() ?? go.GetComponent<Text>();
        }

        static void Show(Component? c)
        {
            switch (c)
            {
                case Canvas canvas when canvas: canvas.enabled = _current.Subtitles; break;
                case Text text when text: text.enabled = _current.Subtitles; break;
            }
        }

        public void Shutdown()
        {
            _scaled = null;
            Array.Clear(_subtitles);
        }
    }
}
