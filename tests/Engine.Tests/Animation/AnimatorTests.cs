/*
 * Drives an Animator over a small hand-built controller, one fixed 0.02 s step at a time, and
 * checks states, parameters, bone angles and the order of state callbacks. The constructor builds
 * five states and their transitions, hangs a Journal on each, makes a two-bone character and takes
 * one step so that tests begin in Idle. A test then sets parameters or asks for a state, steps the
 * harness and reads the result. The journal is static, so it has to be cleared between tests.
 */
namespace Ironyard.Engine.Tests.Animation;

/// <summary>Writes each state moment into a shared journal as "Label.Moment".</summary>
public sealed class Journal : StateMachineBehaviour
{
    /// <summary>
    /// Static because an animator works on its own copies of the behaviours: a log held by the
    /// instance added to the controller would not receive their entries.
    /// </summary>
    public static readonly List<string> Log = new();
    public string label = "";
    public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer) => Log.Add($"{label}.Enter");
    public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int layer) => Log.Add($"{label}.Update");
    public override void OnStateExit(Animator a, AnimatorStateInfo s, int layer) => Log.Add($"{label}.Exit");
}

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a step, one second is 50 steps and the half-second jump clip is 25; the step
    /// counts in the tests rest on this.
    /// </summary>
    readonly EngineHarness _h = new(dt: 0.02f);
    readonly Animator _animator;
    readonly Transform _arm, _leg;
    readonly AnimatorController _c;
    readonly AnimatorState _idle, _walk, _jump, _aim, _guard;

    /// <summary>A clip that turns "Arm" about x by <paramref name="degrees"/>(t) and leaves everything else alone.</summary>
    static AnimationClip ArmClip(string name, float length, bool loop, Func<float, float> degrees, bool leg = false) =>
        new(name, length, loop, (p, t) =>
        {
            p.Rotate("Arm", degrees(t), 0, 0);
            // Idle is the one state built with this turn, so the leg's angle shows whether Idle's
            // clip is posing it.
            if (leg) p.Rotate("Leg", 0, 0, 45);
        });

    public AnimatorTests()
    {
        Journal.Log.Clear();
        _c = new AnimatorController("test");
        _c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        _c.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        _c.AddParameter("Armed", AnimatorControllerParameterType.Bool);
        _c.AddParameter("Weapon", AnimatorControllerParameterType.Int);
        _idle = _c.AddState("Idle", ArmClip("idle", 1f, true, _ => 10f, leg: true));
        _walk = _c.AddState("Walk", ArmClip("walk", 1f, true, t => 100f * t));
        _jump = _c.AddState("Jump", ArmClip("jump", 0.5f, false, _ => -30f));
        _aim = _c.AddState("Aim");
        _guard = _c.AddState("Guard");
        // A duration of 0 makes the switch complete within one step, which lets the tests read the
        // new state straight after it.
        _idle.AddTransition(_walk).WithDuration(0).AddCondition(AnimatorConditionMode.Greater, 0.1f, "Speed");
        _walk.AddTransition(_idle).WithDuration(0).AddCondition(AnimatorConditionMode.Less, 0.1f, "Speed");
        _idle.AddTransition(_aim).WithDuration(0).AddCondition(AnimatorConditionMode.Equals, 2, "Weapon");
        _aim.AddTransition(_idle).WithDuration(0).AddCondition(AnimatorConditionMode.NotEqual, 2, "Weapon");
        _idle.AddTransition(_guard).WithDuration(0).AddCondition(AnimatorConditionMode.If, 0, "Armed");
        _guard.AddTransition(_idle).WithDuration(0).AddCondition(AnimatorConditionMode.IfNot, 0, "Armed");
        var anyJump = _c.baseLayer.AddAnyStateTransition(_jump).WithDuration(0).AddCondition(AnimatorConditionMode.If, 0, "Jump");
        // Without this a second trigger would restart a running jump at once instead of waiting
        // for its end.
        anyJump.canTransitionToSelf = false;
        _jump.AddTransition(_idle).WithExitTime(1f).WithDuration(0);
        // Runs after the five states are added, since it labels just those present at this moment.
        // States that a test adds later write nothing to the journal.
        foreach (var s in _c.baseLayer.states) s.AddStateMachineBehaviour<Journal>().label = s.name;

        var go = new GameObject("npc");
        _arm = new GameObject("Arm").transform;
        _arm.SetParent(go.transform, false);
        _leg = new GameObject("Leg").transform;
        _leg.SetParent(go.transform, false);
        // A rest rotation other than zero, set before the Animator exists, lets a test tell a
        // return to rest from a reset to identity.
        _leg.localRotation = Quaternion.Euler(0, 30, 0);
        _animator = go.AddComponent<Animator>();
        _animator.runtimeAnimatorController = _c;
        _h.Step(); // enters the default state
        // Drops the entry into Idle, so journals compared in the tests hold only what the test
        // caused.
        Journal.Log.Clear();
    }

    public void Dispose() => _h.Dispose();

    string State => _animator.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>
    /// Lets a theory pass any parameter as a float: Weapon is cut to an integer and Armed is true
    /// for anything but 0. A name outside the three is ignored, so a new parameter needs a case
    /// here.
    /// </summary>
    void Set(string param, float value)
    {
        switch (param)
        {
            case "Speed": _animator.SetFloat(param, value); break;
            case "Weapon": _animator.SetInteger(param, (int)value); break;
            case "Armed": _animator.SetBool(param, value != 0); break;
        }
    }

    [Theory]
    [InlineData("Speed", 0.5f, "Walk")]
    [InlineData("Speed", 0.1f, "Idle")]   // Greater is strict
    [InlineData("Weapon", 2f, "Aim")]
    [InlineData("Weapon", 3f, "Idle")]
    [InlineData("Armed", 1f, "Guard")]
    [InlineData("Armed", 0f, "Idle")]
    public void A_transition_is_taken_when_its_conditions_hold(string param, float value, string expected)
    {
        Set(param, value);
        _h.Step();
        Assert.Equal(expected, State);
    }

    [Theory]
    [InlineData("Speed", 0.05f)]   // Less 0.1 leaves Walk
    [InlineData("Weapon", 1f)]     // NotEqual 2 leaves Aim
    [InlineData("Armed", 0f)]      // IfNot leaves Guard
    public void The_way_back_is_taken_when_the_condition_turns(string param, float back)
    {
        // First leaves Idle by the transition belonging to the parameter: Speed 1 for Walk, Weapon
        // 2 for Aim, Armed for Guard.
        Set(param, param == "Speed" ? 1f : param == "Weapon" ? 2f : 1f);
        _h.Step();
        Assert.NotEqual("Idle", State);
        Set(param, back);
        _h.Step();
        Assert.Equal("Idle", State);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        _animator.SetTrigger("Jump");
        _h.Step();
        Assert.Equal("Jump", State);
        Assert.False(_animator.IsTriggerSet("Jump"));
        // The jump lasts 25 steps, so 40 leave room for a second one to show up in the journal if
        // the trigger were still set.
        _h.Step(40); // the jump ends on its exit time and nothing jumps again
        Assert.Equal("Idle", State);
        Assert.Single(Journal.Log, "Jump.Enter");
    }

    [Fact]
    public void A_trigger_that_cannot_fire_yet_waits_until_it_can()
    {
        _animator.SetTrigger("Jump");
        _h.Step();
        _animator.SetTrigger("Jump"); // no jump into a jump: it waits
        _h.Step(10);
        Assert.True(_animator.IsTriggerSet("Jump"));
        // With the 10 before, 30 steps have passed since the jump began, more than its 25, so it
        // has ended and the kept trigger has started another.
        _h.Step(20); // back in Idle, the waiting trigger jumps again at once
        Assert.Equal(2, Journal.Log.Count(l => l == "Jump.Enter"));
        Assert.False(_animator.IsTriggerSet("Jump"));
    }

    /// <summary>
    /// The count is 0.5 s divided by 0.02 s times the speed, rounded up: at speed 2 that is 0.5 /
    /// 0.04 = 12.5, so 13 steps.
    /// </summary>
    [Theory]
    [InlineData(1f, 25)]
    [InlineData(2f, 13)]
    [InlineData(0.5f, 50)]
    public void Exit_time_waits_for_the_clip_at_the_playback_speed(float speed, int frames)
    {
        _animator.speed = speed;
        _animator.SetTrigger("Jump");
        _h.Step();
        // The step before entered the jump at time 0, so one step short of the full count must
        // still be in it.
        _h.Step(frames - 1);
        Assert.Equal("Jump", State);
        _h.Step();
        Assert.Equal("Idle", State);
    }

    [Fact]
    public void Exit_time_below_one_holds_a_ready_condition_until_that_point_of_the_loop()
    {
        var loopy = _c.AddState("Loopy", ArmClip("loopy", 1f, true, _ => 0f));
        var done = _c.AddState("Done");
        loopy.AddTransition(done).WithExitTime(0.5f).WithDuration(0).AddCondition(AnimatorConditionMode.If, 0, "Armed");
        // The animator was already bound when these states were added, so it is rebound before
        // Play asks for one of them.
        _animator.Rebind();
        _animator.Play("Loopy", 0, 0f);
        _h.Step();
        _animator.SetBool("Armed", true);
        // The step after Play stands at time 0. The 24 here reach 0.48 of the one-second loop, and
        // the next reaches 0.5, where the condition may act.
        _h.Step(24);
        Assert.Equal("Loopy", State);
        _h.Step();
        Assert.Equal("Done", State);
    }

    [Fact]
    public void A_timed_transition_enters_the_next_state_at_its_start_and_exits_the_old_one_at_its_end()
    {
        // Index 0 is the transition to Walk, the first one the constructor adds to Idle. Its 0.1 s
        // make five steps of blending.
        _idle.transitions[0].WithDuration(0.1f);
        _animator.Rebind();
        _h.Step();
        Journal.Log.Clear();

        _h.Step();
        _animator.SetFloat("Speed", 1f);
        _h.Step(6);

        // The first Idle.Update comes from the step before Speed is set. Of the six that follow,
        // the first updates Idle and enters Walk, four update both states, and the last exits Idle
        // and updates Walk.
        var blend = Enumerable.Repeat(new[] { "Idle.Update", "Walk.Update" }, 4).SelectMany(x => x);
        var expected = new[] { "Idle.Update", "Idle.Update", "Walk.Enter" }.Concat(blend).Concat(new[] { "Idle.Exit", "Walk.Update" });
        Assert.Equal(expected, Journal.Log);
        Assert.False(_animator.IsInTransition(0));
    }

    [Fact]
    public void An_instant_transition_and_Play_exit_before_they_enter()
    {
        _animator.SetFloat("Speed", 1f);
        _h.Step();
        _animator.Play("Idle");
        _h.Step();
        // No Update stands between the entries: a step that switches at once writes only the exit
        // and the entry.
        Assert.Equal(new[] { "Idle.Exit", "Walk.Enter", "Walk.Exit", "Idle.Enter" }, Journal.Log);
    }

    [Fact]
    public void Each_animator_gets_its_own_copy_of_the_state_behaviours()
    {
        var other = new GameObject("other").AddComponent<Animator>();
        other.runtimeAnimatorController = _c;
        var mine = _animator.GetBehaviours<Journal>();
        var theirs = other.GetBehaviours<Journal>();
        // One Journal for each of the five states. The other animator has the same labels but
        // shares no instance with this one.
        Assert.Equal(5, mine.Length);
        Assert.Equal(mine.Select(b => b.label).OrderBy(x => x), theirs.Select(b => b.label).OrderBy(x => x));
        Assert.Empty(mine.Intersect(theirs));
    }

    [Fact]
    public void Play_starts_a_state_at_a_normalised_time_and_poses_it_there()
    {
        _animator.SetFloat("Speed", 1f); // keeps Walk from falling back to Idle
        // Halfway through the one-second clip the arm stands at 100 · 0.5 = 50 degrees. Five more
        // steps add 0.1 s, hence 0.6 below.
        _animator.Play("Walk", 0, 0.5f);
        _h.Step();
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // A state answers to its short name and to the name prefixed with its layer.
        Assert.True(info.IsName("Walk") && info.IsName("Base Layer.Walk"));
        Assert.Equal(0.5f, info.normalizedTime, 4);
        Assert.Equal(1f, info.length);
        Assert.Equal(50f, _arm.localEulerAngles.x, 2);
        _h.Step(5);
        Assert.Equal(0.6f, _animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_by_time()
    {
        _animator.Play("Jump", 0, 0f);   // arm at −30
        _h.Step();
        _animator.CrossFadeInFixedTime("Idle", 0.2f, 0); // toward +10
        _h.Step();
        Assert.True(_animator.IsInTransition(0));
        // Five of the fade's ten steps put the arm halfway from −30 to 10, at −10. DeltaAngle is
        // needed because the Euler angle may read as 350.
        _h.Step(5);
        Assert.Equal(-10f, Mathf.DeltaAngle(0, _arm.localEulerAngles.x), 1);
        _h.Step(5);
        Assert.False(_animator.IsInTransition(0));
        Assert.Equal(10f, _arm.localEulerAngles.x, 2);
    }

    [Fact]
    public void Bones_a_new_state_does_not_animate_go_back_to_rest()
    {
        Assert.Equal(45f, _leg.localEulerAngles.z, 2);
        // Walk's clip never touches the leg, so the 45 degrees left by Idle must give way to the
        // rest rotation. Speed is still 0, which would send Walk back to Idle, so the pose is read
        // after a single step.
        _animator.Play("Walk", 0, 0f);
        _h.Step();
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 30, 0), _leg.localRotation) < 0.01f);
    }

    [Fact]
    public void A_layer_overrides_the_bones_it_animates_by_its_weight()
    {
        // Layers and states added here reach the bound animator through the Rebind below. At
        // weight 0.5 the arm gets 10 + 0.5 · (90 − 10) = 50.
        var upper = _c.AddLayer("Upper", 0.5f);
        upper.AddState("Point", ArmClip("point", 1f, true, _ => 90f));
        _animator.Rebind();
        _h.Step();
        Assert.Equal(50f, _arm.localEulerAngles.x, 2);      // halfway from 10 to 90
        Assert.Equal(45f, _leg.localEulerAngles.z, 2);      // the base layer's alone
        _animator.SetLayerWeight(_animator.GetLayerIndex("Upper"), 1f);
        _h.Step();
        Assert.Equal(90f, _arm.localEulerAngles.x, 2);
    }

    /// <summary>
    /// Disabling resets parameters as well as the state. Without keeping, Speed falls to 0 and Idle
    /// has no reason to leave; with keeping, Speed stays 1 and Walk goes on.
    /// </summary>
    [Theory]
    [InlineData(false, "Idle")]
    [InlineData(true, "Walk")]
    public void Disabling_sends_the_animator_back_to_its_defaults_unless_told_to_keep_them(bool keep, string after)
    {
        _animator.keepAnimatorStateOnDisable = keep;
        _animator.SetFloat("Speed", 1f);
        _h.Step();
        _animator.enabled = false;
        _animator.enabled = true;
        _h.Step();
        Assert.Equal(after, State);
        Assert.Equal(keep ? 1f : 0f, _animator.GetFloat("Speed"));
    }

    [Fact]
    public void Speed_zero_freezes_the_state_time()
    {
        _animator.SetFloat("Speed", 1f);
        _animator.Play("Walk", 0, 0.25f);
        _h.Step();
        // This is the playback rate, apart from the "Speed" parameter, which was set to 1 so that
        // Walk does not return to Idle.
        _animator.speed = 0f;
        _h.Step(10);
        Assert.Equal(0.25f, _animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
    }

    [Fact]
    public void Unknown_names_and_wrong_types_warn_once_and_change_nothing()
    {
        _animator.SetFloat("Nope", 1f);
        _animator.SetFloat("Nope", 2f);
        Assert.False(_animator.GetBool("Nope"));
        _animator.SetBool("Speed", true);
        _animator.Play("Fly");
        _animator.Play("Fly");
        _h.Step();

        // Three calls used the unknown name, two setting and one reading, yet the message appears
        // once. The read gives false, and the mistyped SetBool leaves Speed at 0.
        Assert.Equal(1, _h.Log.Count(l => l.Contains("parameter 'Nope' does not exist")));
        Assert.Equal(1, _h.Log.Count(l => l.Contains("'Speed' is a Float, not a Bool")));
        Assert.Equal(1, _h.Log.Count(l => l.Contains("no state named 'Fly'")));
        Assert.Equal(0f, _animator.GetFloat("Speed"));
        Assert.Equal("Idle", State);
    }

    [Fact]
    public void A_behaviour_that_throws_is_logged_and_the_animator_goes_on()
    {
        // The harness was made without turning rethrow off, so it is done here; otherwise the
        // exception would not merely be logged.
        Runtime.RethrowExceptions = false;
        var c = AnimatorController.FromClips("npc", ("Idle", "idle"), ("Walk", "walk"));
        c.baseLayer.FindState("Walk")!.AddStateMachineBehaviour<Thrower>();
        var a = new GameObject("npc").AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        a.Play("Walk");
        _h.Step(3);
        Assert.True(_h.Logged("InvalidOperationException in Thrower"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
    }

    public sealed class Thrower : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer) => throw new InvalidOperationException("boom");
    }
}
