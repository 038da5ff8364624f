/*
 * Checks the tween engine in two ways: easing curves as plain functions, then whole tweens run
 * through a simulated frame loop. A tween test starts a tween on an object, advances the harness
 * by a counted number of 0.02 s frames, and checks values, callbacks and the tween count at exact
 * frames, so 1 s means 50 steps. Small helper components supply an alpha or a pulsing scale to
 * animate. xUnit makes a new instance per test case, so harness and object start fresh.
 */
namespace Ironyard.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease goes through the end-point and continuity test
    /// without an edit here.
    /// </summary>
    public static IEnumerable<object[]> AllEases => Enum.GetValues<Ease>().Select(e => new object[] { e });

    /// <summary>
    /// The rows can be worked by hand: InExpo at 0.5 is 2^(10·0.5 − 10) = 2^−5 = 0.03125, and
    /// InOutBounce at 0.25 is half of InBounce at 0.5. The back and elastic rows leave the 0 to 1
    /// range, so clamping the result would break them.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.292893f)]
    [InlineData(Ease.OutSine, 0.5f, 0.707107f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146447f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Eases_pass_through_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_has_no_gaps(Ease ease)
    {
        // The ends are compared without a tolerance. A bare 2^(10t − 10) gives about 0.001 at t =
        // 0, so such a curve needs its ends treated apart.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        float prev = 0f;
        // A straight line moves 0.001 per sample; the 0.05 limit leaves room for steep stretches
        // yet catches pieces of a curve that do not meet.
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            Assert.True(Math.Abs(v - prev) < 0.05f, $"{ease} jumps from {prev} to {v} at {i / 1000f}");
            prev = v;
        }
    }
}

/// <summary>Something with an alpha, standing in for the interface's images and groups.</summary>
public class Fadeable : Component, IAlphaTarget
{
    public float alpha { get; set; } = 1f;
}

/// <summary>
/// Names IAlphaTarget again because C# allows an explicit interface member only in a class that
/// lists the interface itself.
/// </summary>
public class FadeGroup : Fadeable, IAlphaTarget
{
    bool IAlphaTarget.alphaCoversChildren => true;
}

/// <summary>Pulses its object's scale while enabled and puts it back to 1 when disabled.</summary>
public class Pulse : Component
{
    protected override void OnEnable() => Tween.Scale(gameObject, 1.3f, 0.3f).SetLoopPingPong();
    protected override void OnDisable()
    {
        // Cancel comes first: the endless tween would otherwise overwrite the reset scale on a
        // later frame. Cancelling alone leaves the scale where the pulse had got to.
        Tween.Cancel(gameObject);
        transform.localScale = Vector3.one;
    }
}

public class TweenTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.02f);
    readonly GameObject _go = new("thing");

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_tween_reaches_its_target_on_time_and_completes_once()
    {
        int done = 0;
        Tween.MoveLocal(_go, new Vector3(10, 0, 0), 1f).OnComplete(() => done++);
        _h.Step(25);
        Assert.Equal(5f, _go.transform.localPosition.x, 3);
        _h.Step(25);
        Assert.Equal(10f, _go.transform.localPosition.x, 4);
        Assert.Equal(1, done);
        _h.Step(10);
        Assert.Equal(1, done);
        Assert.Equal(0, Tween.Count);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        // The delay is 25 frames. At frame 25 y is still the 4 set meanwhile; half-way through the
        // move it is 4 + (10 − 4) / 2 = 7, where a start read at creation would give 5.
        Tween.MoveLocalY(_go, 10f, 1f).SetDelay(0.5f);
        _h.Step(10);
        _go.transform.localPosition = new Vector3(0, 4, 0); // moved while the tween waits
        _h.Step(15);
        Assert.Equal(4f, _go.transform.localPosition.y, 3);
        _h.Step(25);
        Assert.Equal(7f, _go.transform.localPosition.y, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_ping_pong_goes_there_and_back_the_given_number_of_times(int trips)
    {
        var fade = _go.AddComponent<Fadeable>();
        int legs = 0, done = 0;
        Tween.Alpha(fade, 0.7f, 0.7f).SetLoopPingPong(trips).OnStepComplete(() => legs++).OnComplete(() => done++);

        _h.Step(35); // there
        Assert.Equal(0.7f, fade.alpha, 4);
        // A leg is 0.7 / 0.02 = 35 frames and a trip is two legs. Three trips take 210 frames: 35
        // are done and this adds 35 · 5 − 1 = 174, stopping one frame short with 5 legs counted.
        _h.Step(35 * (2 * trips - 1) - 1);
        Assert.Equal(0, done);
        Assert.Equal(2 * trips - 1, legs);
        _h.Step();
        Assert.Equal(1, done);
        Assert.Equal(2 * trips, legs);
        Assert.Equal(1f, fade.alpha, 4);
        _h.Step(50);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_way_back_retraces_the_eased_way_there()
    {
        var values = new List<float>();
        Tween.Value(_go, 0f, 1f, 0.2f, values.Add).SetEase(Ease.InQuad).SetLoopPingPong(1);
        // Ten frames a leg: indexes 0 to 8 rise, 9 is the peak, 10 to 18 fall and 19 is back at 0.
        // A return leg eased afresh would begin with 0.99 instead of 0.81.
        _h.Step(20);
        // Out: 0.01, 0.04 … 1; back: the same values in reverse.
        Assert.Equal(values.Take(9).Reverse().Select(v => Math.Round(v, 4)), values.Skip(10).Take(9).Select(v => Math.Round(v, 4)));
        Assert.Equal(0.25f, values[4], 4);
    }

    [Fact]
    public void An_endless_ping_pong_runs_until_cancelled_and_then_stays_put()
    {
        var fade = _go.AddComponent<Fadeable>();
        Tween.Alpha(fade, 0f, 0.5f).SetLoopPingPong();
        // 1000 frames are 40 legs of 25 and end on a turn; the 13 after them stop inside a leg, so
        // a value that kept moving or jumped to an end would show.
        _h.Step(1000);
        Assert.True(Tween.IsTweening(_go));
        _h.Step(13);
        float at = fade.alpha;
        Assert.Equal(1, Tween.Cancel(_go));
        _h.Step(20);
        Assert.Equal(at, fade.alpha);
        Assert.False(Tween.IsTweening(_go));
    }

    [Fact]
    public void Cancelling_mid_pulse_and_scaling_back_leaves_scale_one_for_good()
    {
        var pulse = _go.AddComponent<Pulse>();
        _h.Step(8);
        Assert.True(_go.transform.localScale.x > 1.05f);
        pulse.enabled = false;
        Assert.Equal(Vector3.one, _go.transform.localScale);
        _h.Step(30);
        Assert.Equal(Vector3.one, _go.transform.localScale);

        pulse.enabled = true; // pulses again from 1
        _h.Step(15);
        Assert.Equal(1.3f, _go.transform.localScale.x, 3);
    }

    [Fact]
    public void Cancel_with_complete_snaps_to_the_end_and_calls_back()
    {
        bool done = false;
        Tween.Scale(_go, 2f, 1f).OnComplete(() => done = true);
        var other = new GameObject("other");
        Tween.Scale(other, 3f, 1f);
        _h.Step(10);
        // The snap and the callback happen inside Cancel: no frame is stepped before the checks.
        Tween.Cancel(_go, complete: true);
        Assert.True(done);
        Assert.Equal(new Vector3(2, 2, 2), _go.transform.localScale);
        Assert.True(Tween.IsTweening(other)); // only that object's tweens
    }

    /// <summary>
    /// Three plays of 1 s take 150 frames. Half speed doubles that to 300 and double speed halves
    /// it to 75, while a tween that ignores the time scale stays at 150.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 150)]
    [InlineData(0.5f, false, 300)]
    [InlineData(0.5f, true, 150)]
    [InlineData(2f, false, 75)]
    public void Restart_loops_take_their_time_in_scaled_or_real_time(float timeScale, bool unscaled, int frames)
    {
        Time.timeScale = timeScale;
        int plays = 0;
        bool done = false;
        Tween.MoveLocalX(_go, 1f, 1f).SetLoopRestart(3).SetIgnoreTimeScale(unscaled)
            .OnStepComplete(() => plays++).OnComplete(() => done = true);
        _h.Step(frames - 1);
        Assert.False(done);
        Assert.Equal(2, plays);
        _h.Step();
        Assert.True(done);
        Assert.Equal(3, plays);
        Assert.Equal(1f, _go.transform.localPosition.x, 4);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_dies_silently()
    {
        bool done = false;
        Tween.Scale(_go, 2f, 1f).OnComplete(() => done = true);
        _h.Step(10);
        Object.Destroy(_go);
        _h.Step(60);
        Assert.False(done);
        Assert.Equal(0, Tween.Count);
        Assert.DoesNotContain(_h.Log, l => l.StartsWith("[Error]"));
    }

    [Fact]
    public void Tweens_keep_running_while_their_object_is_inactive()
    {
        Tween.MoveLocalX(_go, 100f, 1f);
        _go.SetActive(false);
        _h.Step(50);
        Assert.Equal(100f, _go.transform.localPosition.x, 3);
    }

    [Fact]
    public void Rotating_to_a_large_angle_spins_round_through_every_turn()
    {
        var seen = new HashSet<int>();
        // 2000° is five turns plus 200°, and half-way is 1000°, read back as 280°. Turning the
        // short way to 200° would miss some of the four 90° quadrants.
        Tween.Rotate(_go, new Vector3(0, 0, 2000), 2f).OnUpdate(_ => seen.Add((int)(_go.transform.localEulerAngles.z / 90)));
        _h.Step(50);
        Assert.Equal(1000f % 360f, _go.transform.localEulerAngles.z, 2);
        _h.Step(50);
        Assert.Equal(2000f % 360f, _go.transform.localEulerAngles.z, 2);
        Assert.Equal(4, seen.Count); // every quadrant on the way
    }

    [Fact]
    public void An_authored_rotation_tween_plays_forward_from_its_start_and_raises_its_event()
    {
        var wheel = _go.AddComponent<TweenRotation>();
        wheel.duration = 1f;
        wheel.ease = Ease.OutCubic;
        int finished = 0;
        wheel.onFinished.AddListener(() => finished++);
        _go.transform.localRotation = Quaternion.Euler(0, 0, 123); // wherever the last spin stopped

        wheel.to = new Vector3(0, 0, 1500);
        // PlayForward applies the start rotation at once, replacing the 123° before any frame
        // runs. The end, 1500°, reads back as 60°.
        wheel.PlayForward();
        Assert.Equal(0f, _go.transform.localEulerAngles.z, 3); // from the authored start
        _h.Step(50);
        Assert.Equal(1500f % 360f, _go.transform.localEulerAngles.z, 2);
        Assert.Equal(1, finished);
        Assert.False(wheel.isPlaying);
    }

    [Fact]
    public void Alpha_on_an_object_prefers_a_group_that_covers_its_children()
    {
        var image = _go.AddComponent<Fadeable>();
        // The plain image is added first, so taking the first alpha component found would fade the
        // wrong one.
        var group = _go.AddComponent<FadeGroup>();
        Tween.Alpha(_go, 0f, 0.5f);
        _h.Step(25);
        Assert.Equal(0f, group.alpha, 4);
        Assert.Equal(1f, image.alpha);

        Tween.Alpha(new GameObject("bare"), 0f, 1f);
        Assert.True(_h.Logged("has nothing with an alpha"));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_go_on()
    {
        // With rethrowing off, the exception goes to the log. The throwing tween is created first,
        // and the other must still reach 1 in its 5 frames.
        Runtime.RethrowExceptions = false;
        Tween.Value(_go, 0f, 1f, 0.1f, _ => throw new InvalidOperationException("bad"));
        Tween.MoveLocalX(_go, 1f, 0.1f);
        _h.Step(5);
        Assert.True(_h.Logged("InvalidOperationException in a tween callback on 'thing'"));
        Assert.Equal(1f, _go.transform.localPosition.x, 4);
    }
}
