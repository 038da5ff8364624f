/*
 * Makes game code throw in places such as routines, delayed calls, messages, event listeners and
 * systems, and checks what the engine does about it. World builds a harness with one Faulty and
 * one Steady component; Arm sets off the fault picked by name and returns the log text it should
 * leave; the test then steps some frames. Faulty.Attempts counts how often the throwing code was
 * reached, while the update counters show whether frames went on. With rethrow on, the same faults
 * must come out to the caller and stay out of the log.
 */
using System.Collections;

namespace Ironyard.Engine.Tests.Core;

/// <summary>
/// A fault in one piece of game code is logged and play goes on. Tests usually run with
/// exceptions rethrown (the harness default) so a fault fails the test; these run with the
/// engine's shipping behaviour and check both.
/// </summary>
public class FaultToleranceTests : IDisposable
{
    /// <summary>
    /// Null until World makes it, because each test chooses its own rethrow setting.
    /// </summary>
    EngineHarness? _h;
    public void Dispose() => _h?.Dispose();

    sealed class BoomException(string where) : Exception("boom in " + where);

    public class Steady : Component
    {
        public int Updates, LateUpdates;
        protected override void Update() => Updates++;
        protected override void LateUpdate() => LateUpdates++;
    }

    public class Faulty : Component
    {
        public int Updates, Attempts;
        public bool Armed = true;
        protected override void Update() => Updates++;

        /// <summary>
        /// Delayed calls carry no value and land here. The message sends 1 and lands in the int
        /// overload, so the exception text tells the two apart.
        /// </summary>
        void Explode()
        {
            Attempts++;
            if (Armed) throw new BoomException("call");
        }

        void Explode(int n)
        {
            Attempts += n;
            if (Armed) throw new BoomException("message");
        }

        /// <summary>
        /// Throws on its second step whatever Armed says, so the fault comes during a later frame
        /// and not inside StartCoroutine.
        /// </summary>
        public IEnumerator Routine()
        {
            yield return null;
            Attempts++;
            throw new BoomException("routine");
        }

        public IEnumerator CleanUp()
        {
            // StartCoroutine has already run the routine into the try, so ending it runs the
            // finally block. An iterator ended before its first step would skip that block.
            try { yield return new WaitForSeconds(10f); }
            finally { Attempts++; throw new BoomException("finally"); }
        }
    }

    sealed class FaultySystem(Faulty owner) : IEngineSystem
    {
        public void Update()
        {
            owner.Attempts++;
            if (owner.Armed) throw new BoomException("system");
        }
    }

    /// <summary>Sets the fault going; returns what the log line must say.</summary>
    static string Arm(string fault, Faulty bad)
    {
        // Some faults strike inside Arm itself, such as the message and the hand-made routine, and
        // others only in a later Step. A caller looking for an exception has to cover both.
        switch (fault)
        {
            case "routine":
                bad.StartCoroutine(bad.Routine());
                return "BoomException in a routine of Faulty on 'bad': boom in routine";
            case "hand-made routine":
                bad.StartCoroutine(new Stepper(() => { bad.Attempts++; throw new BoomException("stepper"); }));
                return "BoomException in a routine of Faulty on 'bad': boom in stepper";
            case "wait condition":
                bad.StartCoroutine(WaitOn(() => { bad.Attempts++; throw new BoomException("condition"); }));
                return "BoomException in a wait condition of Faulty: boom in condition";
            case "routine clean-up":
                bad.StartCoroutine(bad.CleanUp());
                bad.StopAllCoroutines();
                return "BoomException ending a routine of Faulty: boom in finally";
            case "delayed call":
                bad.Invoke("Explode", 0f);
                return "BoomException in delayed call 'Explode' of Faulty: boom in call";
            case "repeating call":
                // The interval equals the harness frame of 0.02 s, which gives one call per frame.
                bad.InvokeRepeating("Explode", 0f, 0.02f);
                return "BoomException in delayed call 'Explode' of Faulty: boom in call";
            case "message":
                bad.SendMessage("Explode", 1);
                return "BoomException in message 'Explode' to Faulty on 'bad': boom in message";
            case "message during a frame":
                bad.gameObject.AddComponent<Sender>();
                return "BoomException in message 'Explode' to Faulty on 'bad': boom in message";
            case "scene event listener":
                var e = new SceneEvent();
                e.AddListener(() => { bad.Attempts++; throw new BoomException("listener"); });
                // Adds 10 so that it can be told from the first listener: 1 + 10 = 11 attempts
                // means this one ran after the other threw.
                e.AddListener(() => bad.Attempts += 10);
                e.Invoke();
                return "BoomException in a scene event listener";
            case "system":
                Runtime.AddSystem(new FaultySystem(bad));
                return "BoomException in FaultySystem: boom in system";
            default:
                throw new ArgumentException(fault);
        }

        static IEnumerator WaitOn(Func<bool> condition)
        {
            yield return new WaitUntil(condition);
        }
    }

    /// <summary>A routine not made by the compiler: it would fault again on every step it is given.</summary>
    sealed class Stepper(Func<bool> step) : IEnumerator
    {
        public object? Current => null;
        /// <summary>
        /// Once an iterator block has thrown, its MoveNext returns false from then on. This one
        /// calls the delegate again, so Attempts stays at 1 only if the scheduler drops the
        /// routine.
        /// </summary>
        public bool MoveNext() => step();
        public void Reset() { }
    }

    public class Sender : Component
    {
        bool _sent;
        protected override void Update()
        {
            if (_sent) return;
            // Set before sending, so the message goes out once even if the exception leaves
            // Update.
            _sent = true;
            SendMessage("Explode", 1);
        }
    }

    /// <summary>
    /// Each name must have a case in Arm, which throws ArgumentException for any other.
    /// </summary>
    public static TheoryData<string> Faults => new()
    {
        "routine", "hand-made routine", "wait condition", "routine clean-up", "delayed call", "repeating call",
        "message", "message during a frame", "scene event listener", "system",
    };

    (Faulty Bad, Steady Good) World(bool rethrow)
    {
        _h = new EngineHarness(dt: 0.02f, rethrow: rethrow, physics: false);
        var bad = new GameObject("bad").AddComponent<Faulty>();
        var good = new GameObject("good").AddComponent<Steady>();
        // One frame passes before the fault, so both components have been updated equally often
        // and good's count can serve as the baseline for both.
        _h.Step();
        return (bad, good);
    }

    [Theory, MemberData(nameof(Faults))]
    public void A_fault_is_logged_by_name_and_every_component_keeps_running(string fault)
    {
        var (bad, good) = World(rethrow: false);
        int frame = Time.frameCount, updates = good.Updates;

        string line = "";
        // Arm is recorded as well: with rethrow off, even a fault raised inside its own calls must
        // not reach the caller.
        var armed = Record.Exception(() => line = Arm(fault, bad));
        Assert.Null(armed);
        _h!.Step(5);

        Assert.True(_h.Logged("[Error] " + line), $"no log line \"{line}\" in:\n{string.Join("\n", _h.Log)}");
        Assert.True(bad.Attempts > 0);
        Assert.Equal(frame + 5, Time.frameCount);
        Assert.Equal(updates + 5, good.Updates);
        Assert.Equal(updates + 5, good.LateUpdates);
        // The faulty component keeps its own updates too; a fault does not switch it off.
        Assert.Equal(updates + 5, bad.Updates);
    }

    [Theory]
    [InlineData("repeating call", 6)]       // every tick tried, each one logged
    [InlineData("system", 6)]
    [InlineData("scene event listener", 11)] // the next listener still hears it
    public void A_fault_that_recurs_is_met_each_time_and_the_rest_still_runs(string fault, int attempts)
    {
        var (bad, _) = World(rethrow: false);
        string line = Arm(fault, bad);
        _h!.Step(6);
        Assert.Equal(attempts, bad.Attempts);
        // The event is raised once and leaves one line, while the other two fault in each of the
        // six frames.
        Assert.Equal(fault == "scene event listener" ? 1 : 6, _h.Log.Count(l => l.Contains(line)));
    }

    [Theory]
    [InlineData("routine")]
    [InlineData("hand-made routine")]
    [InlineData("wait condition")]
    public void A_routine_that_faulted_is_over_and_its_object_can_start_another(string fault)
    {
        var (bad, _) = World(rethrow: false);
        string line = Arm(fault, bad);
        _h!.Step(3);
        Assert.Equal(0, Scheduler.RoutineCount);
        Assert.Equal(1, bad.Attempts);
        Assert.Single(_h.Log, l => l.Contains(line));

        bad.Armed = false;
        // This routine throws as well, on its second step. Attempts going from 1 to 2 shows that
        // it was accepted and resumed.
        bad.StartCoroutine(bad.Routine());
        Assert.Equal(1, Scheduler.RoutineCount);
        _h.Step(3);
        Assert.Equal(2, bad.Attempts);
    }

    [Theory, MemberData(nameof(Faults))]
    public void With_rethrow_on_the_fault_reaches_the_test(string fault)
    {
        var (bad, _) = World(rethrow: true);
        var thrown = Record.Exception(() =>
        {
            Arm(fault, bad);
            _h!.Step(5);
        });
        // IsType wants the exact type, so a fault that arrived wrapped, as reflection does with
        // TargetInvocationException, would fail here.
        Assert.IsType<BoomException>(thrown);
        Assert.DoesNotContain(_h!.Log, l => l.Contains("BoomException"));
    }
}
