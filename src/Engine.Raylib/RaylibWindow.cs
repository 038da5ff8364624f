using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ironyard.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Ironyard";
    public bool VSync { get; init; } = true;
    /// <summary>Opens as a borderless window the size of the monitor (the --fullscreen flag); <see cref="Mode"/> wins when set.</summary>
    public bool Fullscreen { get; init; }
    /// <summary>The window mode to open in; null takes <see cref="Fullscreen"/>.</summary>
    public WindowMode? Mode { get; init; }
    /// <summary>PNG of the last frame before the window closes or the game quits.</summary>
    public string? ScreenshotOnExit { get; init; }
    /// <summary>The frame number the run stops after (--frames), so the exit screenshot is taken in it.</summary>
    public int? LastFrame { get; init; }
    /// <summary>Stop running frames while the window is in the background (unless <c>Application.runInBackground</c>).</summary>
    public bool PauseOnFocusLoss { get; init; } = true;
    /// <summary>Real seconds frames still run after focus is lost, so the game can pause itself and fade its sound out first.</summary>
    public float FocusLossGrace { get; init; } = 0.35f;
}

/// <summary>
/// The game window on raylib. It does not run a loop of its own: <see cref="BeforeFrame"/>
/// and <see cref="AfterFrame"/> plug into the engine host, and the frame begin/end systems
/// open and close raylib's drawing around the render moment (see docs/rendering.md).
/// Escape belongs to the game; F11 toggles fullscreen and F12 saves a screenshot into the
/// data folder. While the window is unfocused no frames run (gameplay time stands still);
/// components hear the focus and pause moments.
/// </summary>
public sealed class RaylibWindow : IDisposable, IDisplayBackend
{
    readonly WindowOptions _options;
    readonly List<string> _pendingShots = new();
    readonly string _scratch;
    FrameBegin? _begin;
    FrameEnd? _end;
    RenderSystem? _render;
    bool _closed, _closing, _exitShotTaken, _stopAfterThisFrame;
    bool? _wantFullscreen;
    WindowMode _mode, _lastFullMode = WindowMode.Borderless;
    int _windowedWidth, _windowedHeight;
    bool _vsync;
    (WindowMode mode, int w, int h)? _pendingMode;
    double _unfocusedSince = -1;
    bool _f12;
    int _framesDrawn;
    readonly System.Diagnostics.Stopwatch _drawClock = new();

    /// <summary>The open window, or null (headless, or not opened yet).</summary>
    public static RaylibWindow? Current { get; private set; }

    /// <summary>Raised right after the window and its GL context exist, before the first frame: load GPU resources and fonts here.</summary>
    public static event Action<RaylibWindow>? Opened;

    /// <summary>Raised before the window closes, while the GL context still exists: unload here.</summary>
    public event Action? Closing;

    public RaylibRenderBackend Renderer { get; }

    /// <summary>Drawable size in pixels (also in <c>Screen.width</c>/<c>Screen.height</c>).</summary>
    public int PixelWidth => Math.Max(1, Raylib_cs.Raylib.GetRenderWidth());
    public int PixelHeight => Math.Max(1, Raylib_cs.Raylib.GetRenderHeight());

    /// <summary>True between the frame begin and the frame end: raylib drawing calls are allowed.</summary>
    public bool InFrame { get; private set; }

    RaylibWindow(WindowOptions options, string scratch)
    {
        _options = options;
        _scratch = scratch;
        Renderer = new RaylibRenderBackend();
    }

    // ---- display check --------------------------------------------------------------

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Whether an X display can be reached. raylib crashes the process inside InitWindow
    /// when there is none, so this is asked first.
    /// </summary>
    public static bool DisplayAvailable(out string problem)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            problem = "no display: set DISPLAY or run with --headless";
            return false;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                problem = $"no display: cannot open DISPLAY={display}; start an X server or run with --headless";
                return false;
            }
            XCloseDisplay(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no display: the X11 client library (libX11.so.6) is missing; install libx11-6 or run with --headless";
            return false;
        }
        problem = "";
        return true;
    }

    // ---- open / close -----------------------------------------------------------------

    /// <summary>Opens the window and hooks the frame systems and the renderer into the engine. Call <see cref="DisplayAvailable"/> first.</summary>
    public static RaylibWindow Open(WindowOptions options)
    {
        if (Current is not null) throw new InvalidOperationException("A window is already open.");
        // raylib's own F12 capture writes into the folder that is current at InitWindow: give it a scratch one.
        var scratch = Path.Combine(Path.GetTempPath(), $"ironyard-raylib-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        var window = new RaylibWindow(options, scratch);
        window._vsync = options.VSync;
        window._windowedWidth = Math.Max(64, options.Width);
        window._windowedHeight = Math.Max(64, options.Height);

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        string cwd = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = scratch;
            Raylib_cs.Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        }
        finally { Environment.CurrentDirectory = cwd; }
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            TryDelete(scratch);
            throw new InvalidOperationException("the window could not be created (no OpenGL 3.3 context?)");
        }
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(320, 180);
        var mode = options.Mode ?? (options.Fullscreen ? WindowMode.Borderless : WindowMode.Windowed);
        // The new size arrives through raylib's resize callback: taken at once, so the first frame fills the screen.
        if (mode != WindowMode.Windowed) window.ApplyMode(mode, window._windowedWidth, window._windowedHeight);

        Current = window;
        window.Attach();
        Debug.Log($"Window {window.PixelWidth}×{window.PixelHeight}, vsync {(options.VSync ? "on" : "off")}, " +
                  $"{ModeName(window._mode)}.");
        try { Opened?.Invoke(window); } catch (Exception e) { Debug.LogException(e); }
        return window;
    }

    void Attach()
    {
        Application.isHeadless = false;
        ReportSize();
        Screen.ReportFullScreen(_mode != WindowMode.Windowed);
        Screen.fullScreenRequested += OnFullScreenRequested;
        Display.backend = this;
        ScreenCapture.Handler = RequestScreenshot;
        _begin = new FrameBegin(this);
        _end = new FrameEnd(this);
        Runtime.AddSystem(_begin, RenderOrder.FrameBegin);
        _render = RenderSystem.Install(Renderer);
        Runtime.AddSystem(_end, RenderOrder.FrameEnd);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        try { Closing?.Invoke(); } catch (Exception e) { Debug.LogException(e); }
        if (_framesDrawn > 1)
        {
            double seconds = _drawClock.Elapsed.TotalSeconds;
            Debug.Log($"Window drew {_framesDrawn} frames in {seconds:F1} s: {(_framesDrawn - 1) / Math.Max(1e-6, seconds):F1} frames/s " +
                      $"({RenderStats.drawCalls} draw calls, {RenderStats.triangles} triangles in the last frame).");
        }
        Screen.fullScreenRequested -= OnFullScreenRequested;
        if (ReferenceEquals(Display.backend, this)) Display.backend = null;
        ScreenCapture.Handler = null;
        if (_begin is not null) Runtime.RemoveSystem(_begin);
        if (_end is not null) Runtime.RemoveSystem(_end);
        if (_render is not null)
        {
            Runtime.RemoveSystem(_render);
            _render.Shutdown();
        }
        Raylib_cs.Raylib.CloseWindow();
        if (ReferenceEquals(Current, this)) Current = null;
        TryDelete(_scratch);
    }

    static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // ---- host hooks -------------------------------------------------------------------

    /// <summary>The host's <c>BeforeFrame</c>: false once the window is closing.</summary>
    public bool BeforeFrame()
    {
        if (_closed || _stopAfterThisFrame) return false;
        if (Raylib_cs.Raylib.WindowShouldClose()) return CloseRequested();

        if (Raylib_cs.Raylib.IsWindowResized()) ReportSize();
        if (_wantFullscreen is bool fs)
        {
            _wantFullscreen = null;
            if (fs != (_mode != WindowMode.Windowed)) _pendingMode = (fs ? _lastFullMode : WindowMode.Windowed, _windowedWidth, _windowedHeight);
        }
        if (_pendingMode is { } want)
        {
            _pendingMode = null;
            ApplyMode(want.mode, want.w, want.h);
        }

        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        if (focused != Application.isFocused) Application.SetFocus(focused);
        double now = _pace.Elapsed.TotalSeconds;
        if (focused) _unfocusedSince = -1;
        else if (_unfocusedSince < 0) _unfocusedSince = now;
        // A few frames more after focus goes, so the game can open its pause and fade its sound out.
        if (!focused && _options.PauseOnFocusLoss && !Application.runInBackground && now - _unfocusedSince >= _options.FocusLossGrace)
        {
            // No frames while in the background: gameplay time stands still, and the time away is not replayed.
            while (!Raylib_cs.Raylib.IsWindowFocused())
            {
                Thread.Sleep(50);
                Raylib_cs.Raylib.PollInputEvents();
                if (Raylib_cs.Raylib.WindowShouldClose()) return CloseRequested();
                if (Application.quitRequested) return true;
            }
            EngineHost.Current?.DiscardElapsedTime();
            _unfocusedSince = -1;
            Application.SetFocus(true);
        }
        return true;
    }

    bool CloseRequested()
    {
        if (_options.ScreenshotOnExit is null || _exitShotTaken || _closing) return false;
        // One more frame, so the exit screenshot shows the game as it was left.
        _closing = true;
        _stopAfterThisFrame = true;
        return true;
    }

    /// <summary>The host's <c>AfterFrame</c>: paces to <c>Application.targetFrameRate</c> when set (vsync paces in the swap).</summary>
    public void AfterFrame() => _pacer.Pace(Application.targetFrameRate);

    readonly System.Diagnostics.Stopwatch _pace = System.Diagnostics.Stopwatch.StartNew();
    readonly FramePacer _pacer = FramePacer.Real();

    void OnFullScreenRequested(bool value) => _wantFullscreen = value;

    // ---- display settings -----------------------------------------------------------

    public WindowMode mode => _pendingMode?.mode ?? _mode;
    public int width => _pendingMode?.w ?? (_mode == WindowMode.Borderless ? _windowedWidth : _mode == WindowMode.Windowed ? Raylib_cs.Raylib.GetScreenWidth() : _windowedWidth);
    public int height => _pendingMode?.h ?? (_mode == WindowMode.Borderless ? _windowedHeight : _mode == WindowMode.Windowed ? Raylib_cs.Raylib.GetScreenHeight() : _windowedHeight);
    public bool vSync => _vsync;
    public int monitorWidth => Raylib_cs.Raylib.GetMonitorWidth(Raylib_cs.Raylib.GetCurrentMonitor());
    public int monitorHeight => Raylib_cs.Raylib.GetMonitorHeight(Raylib_cs.Raylib.GetCurrentMonitor());

    public void SetVSync(bool on)
    {
        if (_closed || on == _vsync) return;
        _vsync = on;
        if (on) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Debug.Log($"Vsync {(on ? "on" : "off")}.");
    }

    /// <summary>Changes at the start of the next frame, never inside a drawn one.</summary>
    public void SetMode(WindowMode mode, int width, int height)
    {
        if (_closed) return;
        _pendingMode = (mode, Math.Max(320, width), Math.Max(180, height));
    }

    void ApplyMode(WindowMode mode, int w, int h)
    {
        // Back to a plain window first: raylib switches between the modes only through it.
        if (Raylib_cs.Raylib.IsWindowFullscreen()) Raylib_cs.Raylib.ToggleFullscreen();
        if (Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        _windowedWidth = w;
        _windowedHeight = h;
        switch (mode)
        {
            case WindowMode.Windowed:
                Raylib_cs.Raylib.SetWindowSize(w, h);
                int mw = monitorWidth, mh = monitorHeight;
                if (mw > w && mh > h) Raylib_cs.Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
                break;
            case WindowMode.Fullscreen:
                // The video mode follows the window's size as it goes fullscreen.
                Raylib_cs.Raylib.SetWindowSize(w, h);
                Raylib_cs.Raylib.ToggleFullscreen();
                break;
            case WindowMode.Borderless:
                Raylib_cs.Raylib.ToggleBorderlessWindowed();
                break;
        }
        _mode = mode;
        if (mode != WindowMode.Windowed) _lastFullMode = mode;
        Raylib_cs.Raylib.PollInputEvents();
        Screen.ReportFullScreen(mode != WindowMode.Windowed);
        ReportSize();
        if (Current is not null) Debug.Log($"Window {ModeName(mode)}, {PixelWidth}×{PixelHeight}.");
    }

    static string ModeName(WindowMode mode) => mode switch
    {
        WindowMode.Fullscreen => "fullscreen",
        WindowMode.Borderless => "borderless fullscreen",
        _ => "windowed",
    };

    void ReportSize() => Screen.SetSize(PixelWidth, PixelHeight);

    // ---- screenshots ------------------------------------------------------------------

    /// <summary>Queues a PNG of this frame (taken at the frame end, interface included).</summary>
    public bool RequestScreenshot(string path)
    {
        if (_closed) return false;
        _pendingShots.Add(Path.GetFullPath(path));
        return true;
    }

    void TakeScreenshots()
    {
        bool last = _stopAfterThisFrame || Application.quitRequested || (_options.LastFrame is int n && Time.frameCount >= n);
        if (last && _options.ScreenshotOnExit is string exit && !_exitShotTaken)
        {
            _exitShotTaken = true;
            _pendingShots.Add(Path.GetFullPath(exit));
        }
        if (_pendingShots.Count == 0) return;
        Rlgl.DrawRenderBatchActive(); // the interface is still in the batch
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            // A translucent interface leaves alpha below 255: store opaque RGB.
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            foreach (var path in _pendingShots)
            {
                try
                {
                    var dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    if (Raylib_cs.Raylib.ExportImage(image, path)) Debug.Log($"Screenshot saved to {path}.");
                    else Debug.LogWarning($"Screenshot {path} could not be written.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogWarning($"Screenshot {path} could not be written: {e.Message}");
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            _pendingShots.Clear();
        }
    }

    // ---- frame systems ----------------------------------------------------------------

    sealed class FrameBegin(RaylibWindow w) : IEngineSystem
    {
        // The window's own keys go through the engine's input, so scripts and on-screen keys reach them too.
        public void Update()
        {
            if (Input.GetKeyDown(KeyCode.F3)) DebugDraw.Enabled = !DebugDraw.Enabled;
            if (Input.GetKeyDown(KeyCode.F11)) w._wantFullscreen = !Screen.fullScreen;
            if (Input.GetKeyDown(KeyCode.F12))
                w.RequestScreenshot(Path.Combine(Application.persistentDataPath.Length > 0 ? Application.persistentDataPath : Environment.CurrentDirectory,
                    $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
        }

        public void Render()
        {
            if (w._closed) return;
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            w.InFrame = true;
        }
    }

    sealed class FrameEnd(RaylibWindow w) : IEngineSystem
    {
        public void Render()
        {
            if (!w.InFrame) return;
            if (DebugDraw.Enabled) w.DrawStats();
            w.TakeScreenshots();
            w._f12 = Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F12);
            w.InFrame = false;
            Raylib_cs.Raylib.EndDrawing();
            // Frames per second are counted from the end of the first frame, so start-up does not count.
            if (w._framesDrawn++ == 0) w._drawClock.Start();
            if (w._f12) w.CleanScratch();
        }
    }

    // The F3 view: renderer figures in the top-left corner, over everything, and under them the
    // quality level as the renderer applied it in this frame (scene size, MSAA, draw distance).
    void DrawStats()
    {
        string figures = $"{Raylib_cs.Raylib.GetFPS()} fps  {RenderStats.drawCalls} draws  {RenderStats.triangles} tris  " +
                         $"{RenderStats.visibleRenderers} visible  {RenderStats.culledRenderers} culled  {RenderStats.staticBatches} static  " +
                         $"{RenderStats.particles} particles";
        var q = Renderer.Quality ?? RenderQuality.current;
        string quality = "Quality " + q.Describe(Renderer.FramebufferWidth, Renderer.FramebufferHeight, Renderer.MsaaInForce);
        int width = Math.Max(Raylib_cs.Raylib.MeasureText(figures, 20), Raylib_cs.Raylib.MeasureText(quality, 20));
        Raylib_cs.Raylib.DrawRectangle(4, 4, width + 12, 52, new Raylib_cs.Color(0, 0, 0, 160));
        Raylib_cs.Raylib.DrawText(figures, 10, 8, 20, Raylib_cs.Color.White);
        Raylib_cs.Raylib.DrawText(quality, 10, 32, 20, Raylib_cs.Color.White);
    }

    // raylib wrote its own copy of the F12 screenshot into the scratch folder; ours is in the data folder.
    void CleanScratch()
    {
        try
        {
            foreach (var f in Directory.GetFiles(_scratch, "*.png")) File.Delete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
