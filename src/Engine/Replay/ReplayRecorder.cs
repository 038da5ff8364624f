using System.Diagnostics;

namespace Ironyard.Engine;

/// <summary>
/// Keeps, in memory from the run's start, everything the game read from outside: the devices'
/// frame, the on-screen keys, the frame delta and window size, focus changes, wall-clock reads
/// and the ad stand-ins' draws, plus a hash of the bodies every <see cref="CheckpointEvery"/>
/// frames. Frames are delta-encoded into checksummed blocks as they end; at the cap the recorder
/// stops keeping frames (the start is what a replay needs) and says so once in the log.
/// </summary>
public static class ReplayRecorder
{
    public const long DefaultCapBytes = 64L << 20;
    public const int CheckpointEvery = 60;

    static readonly object Gate = new();
    static readonly ReplayFrame Current = new();
    static readonly List<bool> PendingFocus = new();
    static readonly FrameEncoder Encoder = new();
    static readonly ByteSink Blocks = new(64 * 1024), Block = new(8 * 1024);
    static readonly ByteSink Start = new(1024);
    static readonly Comparison<KeyValuePair<string, float>> ByName = (a, b) => string.CompareOrdinal(a.Key, b.Key);
    static bool _on, _started, _capped;
    static int _frames, _blockFirst, _blockCount;
    static long _cap;
    static Action<bool>? _focusHandler;

    /// <summary>The hash stored every <see cref="CheckpointEvery"/> frames; the bodies' poses unless replaced.</summary>
    public static Func<ulong> CheckpointHash { get; set; } = StateDigest.BodiesHash;

    public static bool IsRecording => _on;
    public static int FramesRecorded { get { lock (Gate) return _frames; } }
    public static bool Capped => _capped;

    /// <summary>Measures the recorder's own time per frame (the replay benchmark).</summary>
    public static bool MeasureCost { get; set; }
    public static long CostTicks { get; private set; }

    /// <summary>Starts a fresh recording with this header and puts the recorder behind the hooks.</summary>
    public static void Begin(ReplayHeader header, long capBytes = DefaultCapBytes)
    {
        lock (Gate)
        {
            Stop();
            Start.Clear();
            ReplayFile.WriteStart(Start, header);
            Blocks.Clear();
            Block.Clear();
            Encoder.ResetBase();
            FrameEncoder.ResetFrame(Current);
            PendingFocus.Clear();
            _frames = _blockFirst = _blockCount = 0;
            _started = _capped = false;
            _cap = capBytes;
            CostTicks = 0;
            _on = true;
        }
        ReplayHooks.FrameStart = OnFrameStart;
        ReplayHooks.WallClock = OnClock;
        ReplayHooks.AdDraw = OnDraw;
        InputTap.Polled = OnPolled;
        _focusHandler = OnFocus;
        Application.focusChanged += _focusHandler;
    }

    /// <summary>Takes the recorder off the hooks; what it kept stays until the next <see cref="Begin"/>.</summary>
    public static void Stop()
    {
        if (!_on) return;
        _on = false;
        if (ReplayHooks.FrameStart == OnFrameStart) ReplayHooks.FrameStart = null;
        if (ReplayHooks.WallClock == OnClock) ReplayHooks.WallClock = null;
        if (ReplayHooks.AdDraw == OnDraw) ReplayHooks.AdDraw = null;
        if (InputTap.Polled == OnPolled) InputTap.Polled = null;
        if (_focusHandler is not null) Application.focusChanged -= _focusHandler;
        _focusHandler = null;
    }

    // ---- hooks ----------------------------------------------------------------------

    static float OnFrameStart(float dt)
    {
        long t0 = MeasureCost ? Stopwatch.GetTimestamp() : 0;
        lock (Gate)
        {
            if (_on && !_capped)
            {
                // Reads made before the first frame (the boot) belong to frame 0.
                if (_started)
                {
                    CommitCurrent();
                    Current.ClearEvents();
                }
                _started = true;
                Current.Dt = dt;
                Current.Width = Screen.width;
                Current.Height = Screen.height;
                Current.Focus.AddRange(PendingFocus);
                PendingFocus.Clear();
            }
        }
        if (MeasureCost) CostTicks += Stopwatch.GetTimestamp() - t0;
        return dt;
    }

    static void OnPolled(InputFrame frame)
    {
        long t0 = MeasureCost ? Stopwatch.GetTimestamp() : 0;
        lock (Gate)
        {
            if (_on && !_capped)
            {
                var f = Current;
                CopySorted(frame.Held, f.Held);
                f.Pointer = frame.Pointer;
                f.MouseDelta = frame.MouseDelta;
                f.Scroll = frame.Scroll;
                f.LeftStick = frame.LeftStick;
                f.RightStick = frame.RightStick;
                if (frame.Text.Length == 0) f.Text = "";
                else if (!TextEquals(frame.Text, f.Text)) f.Text = frame.Text.ToString();
                CopySorted(VirtualInput.Held, f.VirtualHeld);
                f.VirtualAxes.Clear();
                foreach (var a in VirtualInput.AxesView) f.VirtualAxes.Add(a);
                if (f.VirtualAxes.Count > 1) f.VirtualAxes.Sort(ByName);
            }
        }
        if (MeasureCost) CostTicks += Stopwatch.GetTimestamp() - t0;
    }

    static DateTime OnClock(DateTime now)
    {
        lock (Gate) if (_on && !_capped) Current.Clock.Add(now.Ticks);
        return now;
    }

    static ulong OnDraw(ulong value)
    {
        lock (Gate) if (_on && !_capped) Current.Draws.Add(value);
        return value;
    }

    static void OnFocus(bool focused)
    {
        lock (Gate) if (_on && !_capped) PendingFocus.Add(focused);
    }

    static bool TextEquals(System.Text.StringBuilder sb, string s)
    {
        if (sb.Length != s.Length) return false;
        for (int i = 0; i < s.Length; i++) if (sb[i] != s[i]) return false;
        return true;
    }

    static void CopySorted(IEnumerable<KeyCode> from, List<KeyCode> to)
    {
        to.Clear();
        if (from is HashSet<KeyCode> set) { foreach (var k in set) to.Add(k); }
        else foreach (var k in from) to.Add(k);
        if (to.Count > 1) to.Sort();
    }

    /// <summary>Ends the frame in hand: a checkpoint when one is due, then into the block.</summary>
    static void CommitCurrent()
    {
        if ((_frames + 1) % CheckpointEvery == 0) Current.Checkpoint = CheckpointHash();
        Encoder.Write(Block, Current);
        _blockCount++;
        _frames++;
        if (_blockCount == ReplayFile.FramesPerBlock) SealBlock();
        if (Start.Length + Blocks.Length + Block.Length > _cap)
        {
            _capped = true;
            Debug.LogWarning($"Replay recorder: the recording reached its cap of {_cap / (1024 * 1024)} MiB at frame {_frames}; later frames are not kept.");
        }
    }

    static void SealBlock()
    {
        if (_blockCount == 0) return;
        ReplayFile.WriteBlock(Blocks, ReplayFile.FrameBlock, _blockFirst, _blockCount, Block.Span);
        _blockFirst = _frames;
        _blockCount = 0;
        Block.Clear();
        Encoder.ResetBase();
    }

    // ---- files ----------------------------------------------------------------------

    /// <summary>
    /// Writes the input so far as a replay file (frames ended up to now, no final digest); for
    /// the crash report. False, with a log line, when nothing is being recorded or the file
    /// cannot be written.
    /// </summary>
    public static bool WriteSoFar(string path)
    {
        byte[] bytes;
        lock (Gate)
        {
            if (Start.Length == 0)
            {
                Debug.LogWarning("Replay recorder: nothing recorded in this run (--no-record?), so there is no input to write.");
                return false;
            }
            var sink = new ByteSink(Start.Length + Blocks.Length + Block.Length + 64);
            sink.Bytes(Start.Span);
            sink.Bytes(Blocks.Span);
            if (_blockCount > 0) ReplayFile.WriteBlock(sink, ReplayFile.FrameBlock, _blockFirst, _blockCount, Block.Span);
            ReplayFile.WriteEnd(sink, new ReplayEnd { Frames = _frames, Capped = _capped, Summary = "the input so far" });
            bytes = sink.ToArray();
        }
        return WriteFile(path, bytes);
    }

    /// <summary>Ends the recording: the last frame, its checkpoint, the end block with the run's digest; the file's bytes.</summary>
    public static byte[] Finish(ulong digest, string summary, int exitCode)
    {
        lock (Gate)
        {
            if (_on && !_capped && _started) CommitCurrent();
            _started = false;
            Stop();
            SealBlock();
            var sink = new ByteSink(Start.Length + Blocks.Length + 256);
            sink.Bytes(Start.Span);
            sink.Bytes(Blocks.Span);
            ReplayFile.WriteEnd(sink, new ReplayEnd { Frames = _frames, Capped = _capped, Digest = _capped ? null : digest, Summary = summary, ExitCode = exitCode });
            return sink.ToArray();
        }
    }

    /// <summary>Through a temporary file beside it, so a reader never sees half a replay.</summary>
    public static bool WriteFile(string path, byte[] bytes)
    {
        string temp = path + ".part";
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Replay: cannot write {path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { }
            return false;
        }
    }
}
