/*
 * Measures waits, delayed calls and routine lifetimes against the scaled and real clocks. One
 * Timer component, created in the constructor, runs the routines and collects named events with a
 * time attached. The tests set Time.timeScale first, start the work, advance the harness by real
 * seconds, then compare which events exist and when they came. Frames last 0.02 seconds, so the
 * expected counts and times follow from simple multiples of that.
 */
using System.Collections;

namespace Ironyard.Engine.Tests.Core;

/// <summary>Waits and delayed calls against scaled and real time.</summary>
public class TimingTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.02f);
    readonly Timer _t;

    public TimingTests()
    {
        _t = new GameObject("timer").AddComponent<Timer>();
        // Takes the timer through its first frame, so that start-up does not mix with the
        // measurements.
        _h.Step();
    }

    public void Dispose() => _h.Dispose();

    public class Timer : Component
    {
        /// <summary>
        /// The number has two meanings: Mark stores the absolute real time, while Wait stores the
        /// seconds that its wait took. That is why the "once" check subtracts the time of the
        /// Invoke call.
        /// </summary>
        public readonly List<(string what, float real)> Events = new();
        public void Mark(string what) => Events.Add((what, Time.realtimeSinceStartup));
        void Tick() => Mark("tick");
        void Once() => Mark("once");

        public IEnumerator Wait(object wait, string what)
        {
            float start = Time.realtimeSinceStartup;
            yield return wait;
            Events.Add((what, Time.realtimeSinceStartup - start));
        }

        public IEnumerator Guarded(string what)
        {
            // The wait runs as a nested routine, so ending the outer one early must still reach
            // this finally block.
            try { yield return Wait(new WaitForSeconds(1f), what); }
            finally { Mark(what + " cleaned"); }
        }
    }

    /// <summary>
    /// Single throws if the event is missing or was recorded twice, so those cases fail too.
    /// </summary>
    float ElapsedOf(string what) => _t.Events.Single(e => e.what == what).real;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Scaled_waits_stretch_with_time_scale_and_real_waits_do_not(float scale)
    {
        Time.timeScale = scale;
        _t.StartCoroutine(_t.Wait(new WaitForSeconds(1f), "scaled"));
        _t.StartCoroutine(_t.Wait(new WaitForSecondsRealtime(1f), "real"));
        float invokedAt = Time.realtimeSinceStartup;
        _t.Invoke("Once", 1f);
        // Advances just past the slowest wait: at scale 0.5, one scaled second takes 2 real ones,
        // and 2.1 are advanced.
        _h.Advance(1f / scale + 0.1f);

        // Two decimals is finer than one 0.02 frame, so a wait that ends a frame early or late
        // fails.
        Assert.Equal(1f / scale, ElapsedOf("scaled"), 2);
        Assert.Equal(1f, ElapsedOf("real"), 2);
        Assert.Equal(1f / scale, ElapsedOf("once") - invokedAt, 2);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_delayed_calls_and_physics_steps()
    {
        Time.timeScale = 0f;
        _t.StartCoroutine(_t.Wait(new WaitForSeconds(0.5f), "scaled"));
        _t.StartCoroutine(_t.Wait(new WaitForSecondsRealtime(0.5f), "real"));
        _t.StartCoroutine(_t.Wait(new WaitForFixedUpdate(), "fixed"));
        _t.StartCoroutine(_t.Wait(null!, "frame"));
        _t.Invoke("Once", 0.5f);
        _h.Advance(3f);
        // With the scale at zero, only the frame wait and the real-time wait can end. No physics
        // step runs either, so the fixed wait stays pending.
        Assert.Equal(new[] { "frame", "real" }, _t.Events.Select(e => e.what).ToArray());
        Assert.Equal(0f, Time.deltaTime);

        Time.timeScale = 1f;
        // The frozen waits keep their full 0.5 scaled seconds, and 0.6 covers them.
        _h.Advance(0.6f);
        // Ranked by name because the order in which the thawed waits end is not under test. A
        // missing or repeated event still fails.
        Assert.Equal(new[] { "frame", "real", "fixed", "scaled", "once" }, _t.Events.Select(e => e.what).OrderBy(w => w switch
        {
            "frame" => 0, "real" => 1, "fixed" => 2, "scaled" => 3, _ => 4,
        }).ToArray());
    }

    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 5)]
    [InlineData(0f, 0)]
    public void Repeating_calls_follow_scaled_time_until_cancelled(float scale, int expectedTicks)
    {
        Time.timeScale = scale;
        _t.InvokeRepeating("Tick", 0.1f, 0.1f); // ticks at 0.1, 0.2, ... scaled seconds
        _h.Advance(1.0f);
        // One real second at scale 0.5 is 0.5 scaled seconds, which holds ticks at 0.1 to 0.5:
        // five. At full scale the tenth tick falls right at the end of the period.
        Assert.Equal(expectedTicks, _t.Events.Count(e => e.what == "tick"));
        Assert.True(_t.IsInvoking("Tick"));
        _t.CancelInvoke("Tick");
        Assert.False(_t.IsInvoking());
        _h.Advance(1f);
        Assert.Equal(expectedTicks, _t.Events.Count(e => e.what == "tick"));
    }

    [Fact]
    public void Unknown_delayed_call_is_logged_not_thrown()
    {
        _t.Invoke("NoSuchOperation", 0f);
        // The name is looked up when Invoke is called, so the log line is there before any frame
        // runs, and nothing is left pending.
        Assert.True(_h.Logged("NoSuchOperation"));
        Assert.False(_t.IsInvoking());
    }

    [Fact]
    public void Wait_until_and_nested_routines_resume_their_parents()
    {
        bool flag = false;
        IEnumerator Inner()
        {
            _t.Mark("inner.begin");
            yield return new WaitUntil(() => flag);
            _t.Mark("inner.end");
        }
        IEnumerator Outer()
        {
            // Yielding a bare enumerator runs it as a nested routine, without a StartCoroutine
            // call. Yielding a handle, as further down, waits for a routine that is already
            // running.
            yield return Inner();
            _t.Mark("outer.after-inner");
            var co = _t.StartCoroutine(_t.Wait(new WaitForSeconds(0.1f), "child"));
            yield return co;
            _t.Mark("outer.after-child");
        }
        _t.StartCoroutine(Outer());
        _h.Step(5);
        Assert.Equal(new[] { "inner.begin" }, _t.Events.Select(e => e.what));
        flag = true;
        _h.Step();
        // One frame is enough for the inner routine to end and its parent to carry on.
        Assert.Equal(new[] { "inner.begin", "inner.end", "outer.after-inner" }, _t.Events.Select(e => e.what));
        _h.Advance(0.2f);
        Assert.Equal(new[] { "inner.begin", "inner.end", "outer.after-inner", "child", "outer.after-child" }, _t.Events.Select(e => e.what));
    }

    [Fact]
    public void Routines_stop_with_deactivation_and_stop_calls_but_not_with_disable()
    {
        var a = _t.StartCoroutine(_t.Wait(new WaitForSeconds(0.1f), "a"));
        _t.StartCoroutine(_t.Wait(new WaitForSeconds(0.1f), "b"));
        _t.StopCoroutine(a);
        // Disabling the component leaves its routines running, so "b" still ends; "a" was stopped
        // by handle.
        _t.enabled = false;
        _h.Advance(0.2f);
        Assert.Equal(new[] { "b" }, _t.Events.Select(e => e.what));

        _t.enabled = true;
        _t.StartCoroutine(_t.Wait(new WaitForSeconds(0.1f), "c"));
        // Deactivating the object ends the routine for good. Switching it back on does not revive
        // it, so "c" never appears.
        _t.gameObject.SetActive(false);
        _t.gameObject.SetActive(true);
        _h.Advance(0.2f);
        Assert.Equal(new[] { "b" }, _t.Events.Select(e => e.what));
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("finished")]
    public void A_routine_runs_its_finally_blocks_once_however_it_ends(string how)
    {
        var co = _t.StartCoroutine(_t.Guarded("r"));
        _h.Step(2);
        Assert.Empty(_t.Events);
        // "finished" matches no case on purpose: its one-second wait simply runs out during the
        // advance below.
        switch (how)
        {
            case "stopped": _t.StopCoroutine(co); break;
            case "deactivated": _t.gameObject.SetActive(false); break;
            case "destroyed": Object.Destroy(_t.gameObject); break;
        }
        _h.Advance(1.5f);
        // Only the finished run records the wait itself, and it does so before the cleanup. The
        // exact list also shows that the cleanup ran once and not twice.
        var expected = how == "finished" ? new[] { "r", "r cleaned" } : new[] { "r cleaned" };
        Assert.Equal(expected, _t.Events.Select(e => e.what));
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused_with_a_log_line()
    {
        _t.gameObject.SetActive(false);
        var co = _t.StartCoroutine(_t.Wait(null!, "x"));
        // The refusal returns a handle that is already done, so a caller can still wait on it or
        // test it.
        Assert.True(co.isDone);
        Assert.True(_h.Logged("not started"));
    }

    [Fact]
    public void Time_counts_frames_and_physics_steps()
    {
        int before = Time.frameCount;
        float t0 = Time.time, f0 = Time.fixedTime;
        _h.Step(50);
        Assert.Equal(before + 50, Time.frameCount);
        // 50 frames of 0.02 seconds make one second, and the physics clock must have covered the
        // same span.
        Assert.Equal(1f, Time.time - t0, 3);
        Assert.Equal(1f, Time.fixedTime - f0, 3);
    }
}
