/*
 * Checks how frame routines are stopped and what makes a waiting one resume. Runner supplies the
 * routines and logs their progress in Done, and the tests step the harness and read that log. The
 * stop test runs the same four routines on two components, so a stop that reaches too far shows up
 * on either one. The wait tests hold a condition closed for some frames, open it, and expect the
 * routine to continue only then.
 */
using System.Collections;

namespace Ironyard.Engine.Tests.Core;

/// <summary>Frame routines: what each stop call ends, and what each kind of wait waits for.</summary>
public class RoutineTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.02f, physics: false);
    public void Dispose() => _h.Dispose();

    public class Runner : Component
    {
        public readonly List<string> Done = new();

        /// <summary>
        /// Yields before it records, so an entry means that the routine was resumed after a wait,
        /// not merely started.
        /// </summary>
        public IEnumerator Loop(string tag)
        {
            while (true)
            {
                yield return null;
                Done.Add(tag);
            }
        }

        /// <summary>
        /// Takes no arguments and is started by its name as a string, which is also how it is
        /// stopped.
        /// </summary>
        IEnumerator Named()
        {
            while (true)
            {
                yield return null;
                Done.Add("Named");
            }
        }

        IEnumerator Other()
        {
            while (true)
            {
                yield return null;
                Done.Add("Other");
            }
        }

        public IEnumerator After(object? wait, string tag)
        {
            yield return wait;
            Done.Add(tag);
        }
    }

    // Two components, each running a routine by handle, by enumerator and by name (two names).
    // Each stop on the first component must end exactly the routines it names, on that component.
    [Theory]
    [InlineData("by handle", "enumerator Named Other")]
    [InlineData("by enumerator", "handle Named Other")]
    [InlineData("by name", "handle enumerator Other")]
    [InlineData("all", "")]
    [InlineData("another's handle", "handle enumerator Named Other")]
    [InlineData("another's enumerator", "handle enumerator Named Other")]
    public void A_stop_ends_only_what_it_names_on_its_own_component(string how, string stillRunning)
    {
        var one = new GameObject("one").AddComponent<Runner>();
        var two = new GameObject("two").AddComponent<Runner>();
        var runs = new Dictionary<Runner, (Coroutine Handle, IEnumerator Enumerator)>();
        foreach (var r in new[] { one, two })
        {
            var handle = r.StartCoroutine(r.Loop("handle"));
            // The enumerator object is kept because stopping by enumerator goes by that instance.
            // Calling Loop again would create a different one that was never started.
            var enumerator = r.Loop("enumerator");
            r.StartCoroutine(enumerator);
            r.StartCoroutine("Named");
            r.StartCoroutine("Other");
            runs[r] = (handle, enumerator);
        }
        _h.Step();

        switch (how)
        {
            case "by handle":
                one.StopCoroutine(runs[one].Handle);
                break;
            case "by enumerator":
                one.StopCoroutine(runs[one].Enumerator);
                break;
            case "another's handle": // not its routine: nothing happens
                // Called on the second component with the first one's handle. Both components must
                // keep their four routines.
                two.StopCoroutine(runs[one].Handle);
                break;
            case "another's enumerator":
                two.StopCoroutine(runs[one].Enumerator);
                break;
            case "by name":
                one.StopCoroutine("Named");
                break;
            case "all":
                one.StopAllCoroutines();
                break;
        }
        // Drops what was logged before the stop, so the next step shows only the routines that are
        // still alive.
        one.Done.Clear();
        two.Done.Clear();
        _h.Step();

        // Sorted into a fixed order because the test is about which routines ran, not their
        // sequence. Stopping by name, for example, must leave "handle enumerator Other", with one
        // entry per routine for the single step.
        Assert.Equal(stillRunning, string.Join(" ", one.Done.OrderBy(Order)));
        Assert.Equal("handle enumerator Named Other", string.Join(" ", two.Done.OrderBy(Order)));
        // The handle belongs to the first of the four routines, so it reports done only when that
        // routine itself was ended.
        Assert.Equal(how is "by handle" or "all", runs[one].Handle.isDone);
        Assert.False(runs[two].Handle.isDone);

        static int Order(string x) => x switch { "handle" => 0, "enumerator" => 1, "Named" => 2, _ => 3 };
    }

    sealed class Gate : CustomYieldInstruction
    {
        public bool Open;
        /// <summary>
        /// Asked again as frames pass, so setting Open is enough to release the waiting routine.
        /// </summary>
        public override bool keepWaiting => !Open;
    }

    [Theory]
    [InlineData("wait while")]
    [InlineData("wait until")]
    [InlineData("custom")]
    [InlineData("routine")]
    [InlineData("scene load")]
    public void A_wait_holds_the_routine_until_its_condition_is_met(string kind)
    {
        var r = new GameObject("r").AddComponent<Runner>();
        // The lambdas below capture this variable, not its value, so clearing it later releases
        // the waits that were built on it.
        bool held = true;
        var gate = new Gate();
        SceneManager.Register(1, "extra", _ => new GameObject("extra-thing"));
        AsyncOperation? load = null;
        object wait = kind switch
        {
            "wait while" => new WaitWhile(() => held),
            "wait until" => new WaitUntil(() => !held),
            "custom" => gate,
            "routine" => r.StartCoroutine(r.After(new WaitUntil(() => !held), "inner")),
            _ => load = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive),
        };
        // Set before any step, because otherwise the load would complete on the next frame and the
        // routine would resume too early.
        if (load is not null) load.allowSceneActivation = false;
        r.StartCoroutine(r.After(wait, "resumed"));

        _h.Step(5);
        Assert.DoesNotContain("resumed", r.Done);

        held = false;
        gate.Open = true;
        if (load is not null) load.allowSceneActivation = true;
        Assert.True(_h.StepUntil(() => r.Done.Contains("resumed"), 10));
        if (load is not null) Assert.True(load.isDone);
        // The inner routine must finish before the one waiting on its handle goes on.
        if (kind == "routine") Assert.Equal(new[] { "inner", "resumed" }, r.Done);
    }

    [Fact]
    public void Real_time_waits_count_real_seconds_and_scaled_waits_scaled_ones_however_far_apart_the_clocks_are()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        Time.timeScale = 0.5f;
        _h.Advance(2f); // scaled time now lags real time by a second
        Time.timeScale = 1f;
        float start = Time.realtimeSinceStartup;
        // Both waits begin when the clocks are already a second apart, so a wait measured against
        // the wrong clock would end far too early or too late. At 0.9 seconds neither may have
        // ended; at 1.1 both must have.
        r.StartCoroutine(r.After(new WaitForSecondsRealtime(1f), "real"));
        r.StartCoroutine(r.After(new WaitForSeconds(1f), "scaled"));

        _h.Advance(0.9f);
        Assert.Empty(r.Done);
        _h.Advance(0.2f);
        // Sorted by name, since the two may end in the same frame and their order is not being
        // tested.
        Assert.Equal(new[] { "real", "scaled" }, r.Done.Order());
        Assert.InRange(Time.realtimeSinceStartup - start, 1f, 1.2f);
    }
}
