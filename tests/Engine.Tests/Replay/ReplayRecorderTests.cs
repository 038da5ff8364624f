using Ironyard.Tests;

namespace Ironyard.Engine.Tests.Replay;

/// <summary>
/// The recorder fed by a frame loop with scripted devices, then the player in a fresh world:
/// the game must read the same things frame by frame, and a world that drifts is caught at its
/// first checkpoint.
/// </summary>
public class ReplayRecorderTests : IDisposable
{
    const float Dt = 0.02f;
    const int Frames = 130;
    EngineHarness _h = new(dt: Dt);

    public void Dispose()
    {
        ReplayRecorder.Stop();
        ReplayHooks.Clear();
        _h.Dispose();
    }

    /// <summary>What the game saw in one frame.</summary>
    record Seen(bool W, bool Space, string Text, float MouseX, float Look, Vector3 Pointer, bool Focused, long Clock, ulong Draw, Vector3 Body);

    static Rigidbody Ball(float x)
    {
        var go = new GameObject("ball");
        go.transform.position = new Vector3(x, 5f, 0f);
        go.AddComponent<SphereCollider>();
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>Runs the frames, driving the devices from <paramref name="keys"/> when given; collects what the game read.</summary>
    static List<Seen> Run(ScriptedInputSource? keys, Rigidbody ball, SimRandom rng, Func<float, float> frameStart, int frames = Frames)
    {
        var seen = new List<Seen>();
        for (int i = 0; i < frames; i++)
        {
            if (keys is not null)
            {
                if (i == 2) keys.Press(KeyCode.W);
                if (i == 9) keys.Release(KeyCode.W);
                if (i == 4) keys.Type("ab\b");
                if (i == 5) { keys.MoveMouse(new Vector2(12f, -4f)); keys.MovePointer(new Vector2(300f, 200f)); }
                if (i == 6) VirtualInput.Press(KeyCode.Space);
                if (i == 8) { VirtualInput.Release(KeyCode.Space); VirtualInput.SetAxis("Mouse Y", 0.5f); }
                if (i == 11) Application.SetFocus(false);
                if (i == 12) Application.SetFocus(true);
            }
            float dt = frameStart(i == 20 ? 0.05f : Dt);
            Runtime.Frame(dt);
            long clock = i % 10 == 0 ? ReplayHooks.Now().Ticks : 0;
            ulong draw = i % 7 == 0 ? rng.Next() : 0;
            seen.Add(new Seen(Input.GetKey(KeyCode.W), Input.GetKey(KeyCode.Space), Input.inputString, Input.GetAxisRaw("Mouse X"),
                Input.GetAxis("Mouse Y"), Input.mousePosition, Application.isFocused, clock, draw, ball.position));
        }
        return seen;
    }

    ReplayFile Record(out List<Seen> seen, out ReplayFile soFar)
    {
        var keys = new ScriptedInputSource();
        Input.AddSource(keys);
        var ball = Ball(0f);
        ReplayRecorder.Begin(new ReplayHeader { GameVersion = "test", Seed = 9 });
        var rng = new SimRandom(3, 0);
        seen = Run(keys, ball, rng, dt => ReplayHooks.OnFrameStart(dt), 70);
        string path = Path.Combine(Path.GetTempPath(), $"ironyard-sofar-{Guid.NewGuid():N}.irr");
        try
        {
            Assert.True(ReplayRecorder.WriteSoFar(path));
            soFar = ReplayFile.Read(path);
        }
        finally { File.Delete(path); }
        seen.AddRange(Run(null, ball, rng, dt => ReplayHooks.OnFrameStart(dt), Frames - 70));
        return ReplayFile.Parse(ReplayRecorder.Finish(77, "the end", 0));
    }

    [Fact]
    public void A_recorded_run_plays_back_with_the_same_input_clock_and_draws_frame_by_frame()
    {
        var file = Record(out var recorded, out var soFar);
        Assert.Equal(Frames, file.Frames.Count);
        Assert.Equal(77UL, file.End.Digest);
        // The file written mid-run holds the frames ended by then (the 70th was still running) and no digest.
        Assert.Equal(69, soFar.Frames.Count);
        Assert.Null(soFar.End.Digest);
        Assert.Equal(2, file.Frames.Count(f => f.Checkpoint.HasValue));

        _h.Dispose();
        _h = new EngineHarness(dt: Dt);
        // A device that would disturb the run if it were heard: playback's frame is the only one.
        var stray = new ScriptedInputSource();
        stray.Press(KeyCode.W);
        Input.AddSource(stray);
        var ball = Ball(0f);
        var player = new ReplayPlayer(file);
        player.Install();
        var dts = new List<float>();
        var played = Run(null, ball, new SimRandom(3, 0), dt => { float d = ReplayHooks.OnFrameStart(999f); dts.Add(d); return d; });
        player.Finish();

        Assert.Equal(0.05f, dts[20]);
        for (int i = 0; i < Frames; i++) Assert.True(recorded[i] == played[i], $"frame {i}: recorded {recorded[i]}, played {played[i]}");
        Assert.Null(player.FirstParting);
        Assert.Equal(2, player.CheckpointsCompared);
        Assert.False(player.ReadsRanOut);
    }

    [Fact]
    public void A_world_that_drifts_is_named_at_its_first_checkpoint()
    {
        var file = Record(out _, out _);
        _h.Dispose();
        _h = new EngineHarness(dt: Dt);
        var ball = Ball(0.001f); // a millimetre off: every pose after differs
        var player = new ReplayPlayer(file);
        player.Install();
        Run(null, ball, new SimRandom(3, 0), dt => ReplayHooks.OnFrameStart(dt));
        player.Finish();
        Assert.Equal(ReplayRecorder.CheckpointEvery - 1, player.FirstParting);
    }
}
