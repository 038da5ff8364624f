/*
 * Checks calls made by method name, both delayed ones and messages sent to game objects. Each test
 * puts small recording components on objects, asks for a call by name, moves time with the
 * harness's Step or Advance, and compares the list a component filled with the expected entries.
 * Entries are added in call order, so a list shows order and count as well as which overload
 * answered.
 */
using System.Collections;

namespace Ironyard.Engine.Tests.Core;

/// <summary>Delayed calls and messages: operations found by name, on the right component, with the right overload.</summary>
public class CallByNameTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a frame, a delay of 0.1 s is five frames.
    /// </summary>
    readonly EngineHarness _h = new(dt: 0.02f, physics: false);
    public void Dispose() => _h.Dispose();

    public class Caller : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Runs inside the delayed call to A, so a test can ask for more calls while the scheduler
        /// is busy making one.
        /// </summary>
        public Action<Caller>? DuringA;
        void A() { Calls.Add("A"); DuringA?.Invoke(this); }
        void B() => Calls.Add("B");
        void Tick() => Calls.Add("Tick");
        IEnumerator Slow()
        {
            Calls.Add("Slow.begin");
            yield return new WaitForSeconds(0.1f);
            Calls.Add("Slow.end");
        }
        IEnumerator Later()
        {
            Calls.Add("Later.begin");
            yield return null;
            Calls.Add("Later.end");
        }
    }

    static Caller Make(string name) => new GameObject(name).AddComponent<Caller>();

    [Fact]
    public void Pending_calls_are_told_apart_by_name_and_by_component()
    {
        var one = Make("one");
        var two = Make("two");
        one.Invoke("B", 1f);

        Assert.False(one.IsInvoking("A"));
        Assert.True(one.IsInvoking("B"));
        Assert.True(one.IsInvoking());
        Assert.False(two.IsInvoking("B"));
        Assert.False(two.IsInvoking());

        // Both components now have a B pending, so cancelling it on two must leave the one on one,
        // and two must keep its own A.
        two.Invoke("B", 1f);
        two.Invoke("A", 1f);
        two.CancelInvoke("B");
        one.CancelInvoke("A"); // nothing of that name pending on this one
        Assert.True(one.IsInvoking("B"));
        Assert.False(two.IsInvoking("B"));
        Assert.True(two.IsInvoking("A"));

        _h.Advance(1.1f);
        Assert.Equal(new[] { "B" }, one.Calls);
        Assert.Equal(new[] { "A" }, two.Calls);
        Assert.False(one.IsInvoking("B")); // a one-off call is gone once made
        Assert.False(one.IsInvoking());
        Assert.Equal(0, Scheduler.InvokeCount);
    }

    [Fact]
    public void Cancel_with_no_name_ends_every_pending_call_of_that_component_only()
    {
        var one = Make("one");
        var two = Make("two");
        one.Invoke("A", 0.1f);
        one.InvokeRepeating("Tick", 0.1f, 0.1f);
        two.Invoke("A", 0.1f);

        one.CancelInvoke();

        Assert.False(one.IsInvoking("A") || one.IsInvoking("Tick") || one.IsInvoking());
        Assert.True(two.IsInvoking("A"));
        _h.Advance(0.5f);
        Assert.Empty(one.Calls);
        Assert.Equal(new[] { "A" }, two.Calls);
    }

    [Fact]
    public void A_repeating_call_keeps_its_rhythm_and_a_call_made_inside_one_waits_for_the_next_frame()
    {
        var c = Make("c");
        c.InvokeRepeating("Tick", 0f, 0.1f);
        _h.Step();
        Assert.Equal(new[] { "Tick" }, c.Calls);
        _h.Advance(0.5f); // ticks at 0.1 … 0.5
        // One tick from the Step and five more at 0.1 s spacing over 0.5 s make 6.
        Assert.Equal(6, c.Calls.Count(x => x == "Tick"));
        Assert.True(c.IsInvoking("Tick"));
        c.CancelInvoke("Tick");
        c.Calls.Clear();

        // The hook clears itself, so B is asked for once. B's delay is already over when A
        // returns, yet it must stay pending until the next Step; otherwise a method that invokes
        // itself again with no delay could keep a frame from ending.
        c.DuringA = self => { self.DuringA = null; self.Invoke("B", 0f); };
        c.Invoke("A", 0f);
        _h.Step();
        Assert.Equal(new[] { "A" }, c.Calls);
        Assert.True(c.IsInvoking("B"));
        _h.Step();
        Assert.Equal(new[] { "A", "B" }, c.Calls);
    }

    [Fact]
    public void A_negative_delay_starts_a_repeating_call_now_without_catching_up()
    {
        var c = Make("c");
        // Counting from one second in the past would owe about ten extra ticks at once. The
        // expected 6 shows that a negative delay counts as zero.
        c.InvokeRepeating("Tick", -1f, 0.1f);
        _h.Advance(0.5f); // ticks at 0, 0.1 … 0.5
        Assert.Equal(6, c.Calls.Count);
    }

    [Fact]
    public void A_destroyed_component_takes_no_delayed_calls()
    {
        var c = Make("c");
        // The C# reference stays usable after the component is destroyed, so both calls below
        // still reach it and must leave nothing in the scheduler.
        Object.DestroyImmediate(c);
        c.Invoke("A", 0f);
        c.InvokeRepeating("Tick", 0f, 0.1f);
        Assert.False(c.IsInvoking());
        Assert.Equal(0, Scheduler.InvokeCount);
        _h.Step(10);
        Assert.Empty(c.Calls);
    }

    [Fact]
    public void A_repeat_rate_that_is_not_positive_calls_once_with_a_warning()
    {
        var c = Make("c");
        // With a rate of 0 the next tick would fall at the same moment as the last, without end.
        // The call is made once instead, and is not pending afterwards.
        c.InvokeRepeating("Tick", 0f, 0f);
        Assert.True(_h.Logged("repeat rate must be positive"));
        _h.Advance(1f);
        Assert.Equal(new[] { "Tick" }, c.Calls);
        Assert.False(c.IsInvoking());
    }

    // Routines end with their object's activity; delayed calls only with the component itself.
    [Theory]
    [InlineData("component destroyed", "Slow.begin")]
    [InlineData("object destroyed", "Slow.begin")]
    [InlineData("disabled", "Slow.begin Slow.end A")]
    [InlineData("deactivated", "Slow.begin A")]
    public void A_pending_call_dies_with_its_component_but_not_with_disabling(string what, string calls)
    {
        var c = Make("c");
        // Both are due after 0.1 s. When both survive, "Slow.end A" also pins that a waiting
        // routine resumes before the delayed call.
        c.Invoke("A", 0.1f);
        c.StartCoroutine("Slow");
        switch (what)
        {
            case "component destroyed": Object.Destroy(c); break;
            case "object destroyed": Object.Destroy(c.gameObject); break;
            case "disabled": c.enabled = false; break;
            case "deactivated": c.gameObject.SetActive(false); break;
        }
        // Destroy takes effect at the end of a frame, so one Step must pass before looking. A
        // single frame is too short to make the call due at 0.1 s.
        _h.Step();
        Assert.Equal(!what.Contains("destroyed"), c.IsInvoking("A"));

        _h.Advance(0.5f);
        Assert.Equal(calls, string.Join(" ", c.Calls));
        Assert.Equal(0, Scheduler.InvokeCount);
    }

    [Fact]
    public void A_delayed_call_to_a_routine_starts_it()
    {
        var c = Make("c");
        // Calling an iterator method only creates its iterator. The entries appear only if the
        // scheduler also runs it as a routine, to its yield in one frame and to its end in the
        // next.
        c.Invoke("Later", 0f);
        _h.Step();
        Assert.Equal(new[] { "Later.begin" }, c.Calls);
        _h.Step();
        Assert.Equal(new[] { "Later.begin", "Later.end" }, c.Calls);
    }

    // ---- messages ---------------------------------------------------------------------

    public class BaseReceiver : Component
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Private to the base class, so Type.GetMethods on Receiver does not report it; the lookup
        /// by name has to visit base types too.
        /// </summary>
        void FromBase() => Heard.Add("base FromBase()");
        protected virtual void Overridden() => Heard.Add("base Overridden()");
    }

    public class Receiver : BaseReceiver
    {
        void Hit() => Heard.Add("Hit()");
        void Hit(int amount) => Heard.Add($"Hit(int {amount})");
        void Hit(string what) => Heard.Add($"Hit(string {what})");
        void Damage(float amount) => Heard.Add($"Damage({amount})");
        void Heal(int amount = 7) => Heard.Add($"Heal({amount})");
        void Plain() => Heard.Add("Plain()");
        void Named(string? name) => Heard.Add($"Named({name ?? "null"})");
        protected override void Overridden() => Heard.Add("derived Overridden()");
        IEnumerator Routine(int n)
        {
            Heard.Add($"Routine({n}).begin");
            yield return null;
            Heard.Add($"Routine({n}).end");
        }
    }

    /// <summary>
    /// An overload that takes the value comes first, then one without parameters, and otherwise
    /// nothing is called. With null, Hit() goes before Hit(string), although a string could be
    /// null. A method with a parameter still answers null if it has a default (Heal gives 7) or can
    /// take null (Named), but Damage cannot, because its float needs a value.
    /// </summary>
    public static TheoryData<string, object?, string> Messages() => new()
    {
        // message, value sent (null: none), what the receiver hears ("" = nothing)
        { "Hit", 5, "Hit(int 5)" },
        { "Hit", null, "Hit()" },
        { "Hit", "sword", "Hit(string sword)" },
        { "Hit", 2.5f, "Hit()" },                 // no overload takes a float: the plain one answers
        { "Damage", 2.5f, "Damage(2.5)" },
        { "Damage", null, "" },                   // a value it needs and was not sent: no call
        { "Damage", "text", "" },                 // nothing fits: no call, no crash
        { "Heal", null, "Heal(7)" },
        { "Heal", 3, "Heal(3)" },
        { "Plain", 3, "Plain()" },                // a value nobody takes is dropped
        { "Named", null, "Named(null)" },
        { "FromBase", null, "base FromBase()" },
        { "Overridden", null, "derived Overridden()" }, // once, the override only
        { "NobodyAnswers", 1, "" },
    };

    [Theory, MemberData(nameof(Messages))]
    public void A_message_reaches_the_overload_that_fits_its_value(string message, object? value, string heard)
    {
        var r = new GameObject("r").AddComponent<Receiver>();

        r.SendMessage(message, value);

        // A non-empty expectation allows exactly one entry, so a second overload or the base
        // version answering as well would fail.
        Assert.Equal(heard.Length == 0 ? Array.Empty<string>() : new[] { heard }, r.Heard);
    }

    public class Remover : Component
    {
        void Hit(int amount)
        {
            // DestroyImmediate is needed here: Destroy would leave the later receiver alive until
            // the end of the frame, and it would still hear the message.
            foreach (var r in GetComponents<Receiver>()) Object.DestroyImmediate(r);
        }
    }

    [Fact]
    public void A_component_destroyed_by_an_earlier_receiver_hears_nothing_more()
    {
        var go = new GameObject("r");
        var first = go.AddComponent<Receiver>();
        go.AddComponent<Remover>();
        var later = go.AddComponent<Receiver>();

        // The components answer in the order they were added: first hears 1, Remover destroys both
        // receivers, and later must be skipped although it was present when the send began.
        go.SendMessage("Hit", 1);

        Assert.Equal(new[] { "Hit(int 1)" }, first.Heard);
        Assert.Empty(later.Heard);
        Assert.False(later.IsAlive);
    }

    [Fact]
    public void A_message_to_a_routine_starts_it_with_the_value()
    {
        var r = new GameObject("r").AddComponent<Receiver>();
        // The routine runs to its first yield inside SendMessage, so the begin entry is there
        // before any Step.
        r.SendMessage("Routine", 4);
        Assert.Equal(new[] { "Routine(4).begin" }, r.Heard);
        _h.Step();
        Assert.Equal(new[] { "Routine(4).begin", "Routine(4).end" }, r.Heard);
    }

    [Fact]
    public void Upwards_and_broadcast_messages_carry_the_value_to_every_receiver_on_the_way()
    {
        var root = new GameObject("root").AddComponent<Receiver>();
        var mid = new GameObject("mid").AddComponent<Receiver>();
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf").AddComponent<Receiver>();
        leaf.transform.SetParent(mid.transform);
        var second = leaf.gameObject.AddComponent<Receiver>();

        // The upward message starts on the leaf's own object, where leaf and second both hear it,
        // then passes mid and root. The broadcast goes down from root, so all four end with the
        // same two entries.
        leaf.SendMessageUpwards("Hit", 3);
        root.BroadcastMessage("Hit", "x");

        foreach (var r in new[] { root, mid, leaf, second })
            Assert.Equal(new[] { "Hit(int 3)", "Hit(string x)" }, r.Heard);
    }
}
