namespace Ironyard.Engine;

/// <summary>
/// Plays a replay's frames back through the hooks the recorder fed from: each frame's delta,
/// window size and focus changes at its start, the devices' frame in place of the sources,
/// the recorded wall-clock reads and ad draws in the order the game made them. Checks the
/// stored checkpoints as it goes and keeps the first frame where the run parts from them.
/// </summary>
public sealed class ReplayPlayer
{
    readonly ReplayFile _file;
    readonly Queue<long> _clock = new();
    readonly Queue<ulong> _draws = new();
    int _frame = -1;
    bool _clockRanOut, _drawsRanOut;
    long _clockFallbackBase;

    public ReplayPlayer(ReplayFile file)
    {
        _file = file;
        foreach (var f in file.Frames)
        {
            foreach (long t in f.Clock) _clock.Enqueue(t);
            foreach (ulong d in f.Draws) _draws.Enqueue(d);
        }
        _clockFallbackBase = file.Frames.SelectMany(f => f.Clock).DefaultIfEmpty(new DateTime(file.Header.StartedUtcTicks, DateTimeKind.Utc).ToLocalTime().Ticks).First();
    }

    public Func<ulong> CheckpointHash { get; set; } = StateDigest.BodiesHash;

    /// <summary>Frames started so far.</summary>
    public int FramesPlayed => _frame + 1;

    /// <summary>The first frame whose checkpoint differs from the recorded one, if any.</summary>
    public int? FirstParting { get; private set; }

    /// <summary>Checkpoints compared so far.</summary>
    public int CheckpointsCompared { get; private set; }

    /// <summary>The game read the clock or drew for an ad more often than the recording did.</summary>
    public bool ReadsRanOut => _clockRanOut || _drawsRanOut;

    public void Install()
    {
        ReplayHooks.FrameStart = OnFrameStart;
        ReplayHooks.WallClock = OnClock;
        ReplayHooks.AdDraw = OnDraw;
        InputTap.Polled = OnPolled;
    }

    public void Uninstall()
    {
        if (ReplayHooks.FrameStart == OnFrameStart) ReplayHooks.FrameStart = null;
        if (ReplayHooks.WallClock == OnClock) ReplayHooks.WallClock = null;
        if (ReplayHooks.AdDraw == OnDraw) ReplayHooks.AdDraw = null;
        if (InputTap.Polled == OnPolled) InputTap.Polled = null;
    }

    /// <summary>After the last frame: compares its checkpoint, if it has one.</summary>
    public void Finish()
    {
        if (_frame >= 0 && _frame < _file.Frames.Count) Check(_frame);
        Uninstall();
    }

    float OnFrameStart(float dt)
    {
        if (_frame >= 0 && _frame < _file.Frames.Count) Check(_frame);
        _frame++;
        if (_frame >= _file.Frames.Count) return dt;
        var f = _file.Frames[_frame];
        foreach (bool focused in f.Focus) Application.SetFocus(focused);
        if (f.Width > 0 && f.Height > 0 && (f.Width != Screen.width || f.Height != Screen.height)) Screen.SetSize(f.Width, f.Height);
        return f.Dt;
    }

    void Check(int frame)
    {
        if (_file.Frames[frame].Checkpoint is not ulong want) return;
        CheckpointsCompared++;
        if (FirstParting is null && CheckpointHash() != want) FirstParting = frame;
    }

    void OnPolled(InputFrame frame)
    {
        if (_frame < 0 || _frame >= _file.Frames.Count) return;
        var f = _file.Frames[_frame];
        frame.Clear();
        foreach (var k in f.Held) frame.Held.Add(k);
        frame.Pointer = f.Pointer;
        frame.MouseDelta = f.MouseDelta;
        frame.Scroll = f.Scroll;
        frame.LeftStick = f.LeftStick;
        frame.RightStick = f.RightStick;
        frame.Text.Append(f.Text);
        VirtualInput.Restore(f.VirtualHeld, f.VirtualAxes);
    }

    DateTime OnClock(DateTime now)
    {
        if (_clock.TryDequeue(out long t)) return new DateTime(t, DateTimeKind.Local);
        if (!_clockRanOut) Debug.LogWarning("Replay: the game read the clock more often than the recorded run did; the run has parted from the recording.");
        _clockRanOut = true;
        return new DateTime(_clockFallbackBase, DateTimeKind.Local).AddSeconds(Time.realtimeSinceStartupAsDouble);
    }

    ulong OnDraw(ulong value)
    {
        if (_draws.TryDequeue(out ulong d)) return d;
        if (!_drawsRanOut) Debug.LogWarning("Replay: the ad stand-ins drew more often than in the recorded run; the run has parted from the recording.");
        _drawsRanOut = true;
        return value;
    }
}
