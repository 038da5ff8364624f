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
    public bool Fullscreen { get; init; }
    /// <summary>PNG of the last frame before the window closes or the game quits.</summary>
    public string? ScreenshotOnExit { get; init; }
    /// <summary>The frame number the run stops after (--frames), so the exit screenshot is taken in it.</summary>
    public int? LastFrame { get; init; }
    /// <summary>Stop running frames while the window is in the background (unless <c>Application.runInBackground</c>).</summary>
    public bool PauseOnFocusLoss { get; init; } = true;
}

/// <summary>
/// The game window on raylib. It does not run a loop of its own: <see cref="BeforeFrame"/>
/// and <see cref="AfterFrame"/> plug into the engine host, and the frame begin/end systems
/// open and close raylib's drawing around the render moment (see docs/rendering.md).
/// Escape belongs to the game; F11 toggles fullscreen and F12 saves a screenshot into the
/// data folder. While the window is unfocused no frames run (gameplay time stands still);
/// components hear the focus and pause moments.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    readonly WindowOptions _options;
    readonly List<string> _pendingShots = new();
    readonly string _scratch;
    FrameBegin? _begin;
    FrameEnd? _end;
    RenderSystem? _render;
    bool _closed, _closing, _exitShotTaken, _stopAfterThisFrame;
    bool? _wantFullscreen;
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
        if (options.Fullscreen)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
            // The new size arrives through raylib's resize callback: take it now, so the first frame fills the screen.
            Raylib_cs.Raylib.PollInputEvents();
        }

        Current = window;
        window.Attach();
        Debug.Log($"Window {window.PixelWidth}×{window.PixelHeight}, vsync {(options.VSync ? "on" : "off")}, " +
                  $"{(options.Fullscreen ? "fullscreen" : "windowed")}.");
        try { Opened?.Invoke(window); } catch (Exception e) { Debug.LogException(e); }
        return window;
    }

    void Attach()
    {
        Application.isHeadless = false;
        ReportSize();
        Screen.ReportFullScreen(_options.Fullscreen);
        Screen.fullScreenRequested += OnFullScreenRequested;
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
            if (fs != Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
            Screen.ReportFullScreen(fs);
            ReportSize();
        }

        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        if (focused != Application.isFocused) Application.SetFocus(focused);
        if (!focused && _options.PauseOnFocusLoss && !Application.runInBackground)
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
    public void AfterFrame()
    {
        int target = Application.targetFrameRate;
        if (target <= 0) { _paceNext = 0; return; }
        double period = 1.0 / target;
        double now = _pace.Elapsed.TotalSeconds;
        if (_paceNext == 0 || now - _paceNext > 0.25) _paceNext = now;
        _paceNext += period;
        double wait = _paceNext - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    readonly System.Diagnostics.Stopwatch _pace = System.Diagnostics.Stopwatch.StartNew();
    double _paceNext;

    void OnFullScreenRequested(bool value) => _wantFullscreen = value;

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
