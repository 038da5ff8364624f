/*
 * Checks VehicleGoal and LevelTimer on a bare harness without physics. Goal builds a target and
 * counts its Reached event, PlayerVehicle.Enter declares what is being driven, and the tests then
 * move the vehicle's transform and step the engine so that the goal looks at it again. The current
 * ride is held statically in PlayerVehicle, so Dispose leaves it before the harness goes.
 */
using Ironyard.Game.Levels;
using VehicleKind = Ironyard.Kits.TouchInput.VehicleKind;

namespace Ironyard.Game.Tests.Levels;

/// <summary>Level targets reached in a vehicle, and the countdown over a ride.</summary>
public class VehicleGoalTests : IDisposable
{
    readonly EngineHarness _h = new(physics: false);

    public void Dispose()
    {
        PlayerVehicle.Exit();
        _h.Dispose();
    }

    (VehicleGoal Goal, Func<int> Count) Goal(VehicleGoal.GoalKind kind, VehicleKind vehicle, Vector3 at, float yaw = 0f)
    {
        var go = new GameObject("Goal");
        go.transform.position = at;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var goal = go.AddComponent<VehicleGoal>();
        goal.Kind = kind;
        goal.Vehicle = vehicle;
        goal.Radius = 6f;
        // The listener and the returned function capture the same variable, so count() gives the
        // live total whenever it is called.
        int n = 0;
        goal.Reached.AddListener(() => n++);
        return (goal, () => n);
    }

    static GameObject Vehicle(Vector3 at) => new GameObject("Bike") { transform = { position = at } };

    /// <summary>
    /// None as the kind asked for accepts any vehicle, as the aircraft in the third row shows.
    /// </summary>
    [Theory]
    // kind asked, kind driven, reached
    [InlineData(VehicleKind.Bike, VehicleKind.Bike, true)]
    [InlineData(VehicleKind.Bike, VehicleKind.Car, false)]
    [InlineData(VehicleKind.None, VehicleKind.Aircraft, true)]
    public void A_checkpoint_counts_only_the_vehicle_it_asks_for_and_only_once(VehicleKind asked, VehicleKind driven, bool reached)
    {
        var (_, count) = Goal(VehicleGoal.GoalKind.Checkpoint, asked, new Vector3(50f, 0f, 0f));
        var v = Vehicle(new Vector3(0f, 0f, 0f));
        PlayerVehicle.Enter(v, driven);
        _h.Step(2);
        Assert.Equal(0, count());
        // This is √(4² + 1² + 2²) ≈ 4.6 m from the goal and inside its 6 m radius. The vehicle
        // stays there for three steps, so a goal that counted per frame would reach 3.
        v.transform.position = new Vector3(46f, 1f, 2f);
        _h.Step(3);
        Assert.Equal(reached ? 1 : 0, count());
    }

    [Fact]
    public void On_foot_nothing_counts_and_a_destroyed_vehicle_reads_as_on_foot()
    {
        var (goal, count) = Goal(VehicleGoal.GoalKind.Mount, VehicleKind.None, Vector3.zero);
        // The vehicle stands right on the goal, so an enabled goal could count it before it is
        // destroyed. The goal is switched on again only once the destruction has taken effect.
        goal.enabled = false;
        _h.Step(2);
        var v = Vehicle(Vector3.zero);
        PlayerVehicle.Enter(v, VehicleKind.Car);
        Object.Destroy(v);
        _h.Step(2);
        goal.enabled = true;
        _h.Step(2);
        // Exit was not called: both properties have to notice by themselves that the vehicle is
        // gone.
        Assert.Null(PlayerVehicle.Current);
        Assert.Equal(VehicleKind.None, PlayerVehicle.Kind);
        Assert.Equal(0, count());
    }

    [Fact]
    public void A_ring_is_passed_by_crossing_its_opening_between_frames_not_by_flying_round_it()
    {
        // A yaw of 90° points the ring along the x axis, so its opening lies in the plane x = 0,
        // centred at height 20 with a radius of 6 m.
        var (_, count) = Goal(VehicleGoal.GoalKind.Ring, VehicleKind.Aircraft, new Vector3(0f, 20f, 0f), yaw: 90f);
        var plane = Vehicle(new Vector3(-30f, 20f, 0f));
        PlayerVehicle.Enter(plane, VehicleKind.Aircraft);
        _h.Step();
        // Past the ring's plane but 10 m wide of the opening.
        plane.transform.position = new Vector3(-5f, 20f, 10f);
        _h.Step();
        plane.transform.position = new Vector3(5f, 20f, 10f);
        _h.Step();
        Assert.Equal(0, count());
        // Back and through it at 30 m per frame: the crossing is caught between frames.
        plane.transform.position = new Vector3(-15f, 21f, 1f);
        // The way back from (5, 20, 10) crosses x = 0 a quarter of the way along, at z = 7.75,
        // which is still outside the opening.
        _h.Step();
        // The path meets x = 0 about 1.4 m from the centre, while both end points are some 15 m
        // away, so a test of distance alone would miss it.
        plane.transform.position = new Vector3(15f, 21f, 1f);
        _h.Step();
        Assert.Equal(1, count());
    }

    [Fact]
    public void A_jump_counts_on_landing_when_it_carried_far_enough_and_a_short_hop_starts_over()
    {
        var (goal, count) = Goal(VehicleGoal.GoalKind.Jump, VehicleKind.Car, Vector3.zero);
        float distance = 0f;
        bool air = false;
        // The goal reads distance and airborne state through these two functions, so the test
        // flies the car by changing the captured variables.
        PlayerVehicle.Enter(Vehicle(Vector3.zero), VehicleKind.Car, () => distance, () => air);
        goal.JumpMetres = 8f;
        void Hop(float metres)
        {
            air = true;
            for (int i = 1; i <= 4; i++)
            {
                // Hop(5) reports 1.25, 2.5, 3.75 and 5 m in the air; the step after the loop is
                // the landing, where the jump is judged.
                distance = metres * i / 4f;
                _h.Step();
            }
            air = false;
            _h.Step();
        }
        Hop(5f);
        Assert.Equal(0, count());
        Assert.True(_h.Logged("Jump of 5.0 m, 8 m needed"));
        Hop(9f);
        Assert.Equal(1, count());
    }

    [Fact]
    public void The_countdown_fails_the_level_when_it_runs_out_holds_in_the_pause_and_stops_on_demand()
    {
        var go = new GameObject("Level");
        var timer = go.AddComponent<LevelTimer>();
        timer.TimeLimit = 2f;
        timer.Begin();
        Assert.Same(timer, LevelTimer.Active);
        Assert.Equal("0:02", timer.Label);
        _h.Advance(1.02f);
        // About 0.98 s is left and the label shows 0:01, so part seconds are rounded up.
        Assert.Equal("0:01", timer.Label);
        Time.timeScale = 0f;
        // At time scale 0 these five seconds take nothing off the 0.98 s left, and the 1.1 s below
        // then uses it up.
        _h.Advance(5f);
        Time.timeScale = 1f;
        Assert.True(timer.Running);
        _h.Advance(1.1f);
        Assert.False(timer.Running);
        Assert.Null(LevelTimer.Active);
        Assert.True(_h.Logged("Timer ran out"));

        timer.TimeLimit = 61f;
        timer.Begin();
        Assert.Equal("1:01", timer.Label);
        timer.Stop();
        // The stopped timer would have run out by now; the single log line is the one from the
        // first countdown.
        _h.Advance(62f);
        Assert.Equal(1, _h.Log.Count(l => l.Contains("Timer ran out")));
    }

    [Fact]
    public void A_countdown_running_when_the_level_is_won_stops_and_leaves_the_HUD()
    {
        var manager = new GameObject("GamePlayManager").AddComponent<GamePlayManager>();
        var timer = new GameObject("Level").AddComponent<LevelTimer>();
        timer.TimeLimit = 2f;
        timer.Begin();
        _h.Step(2);
        manager.OnLevelComplete();
        _h.Step();
        Assert.False(timer.Running);
        Assert.Null(LevelTimer.Active);
        Assert.True(_h.Logged("Timer stopped with"));
        // Longer than the two-second limit, so a timer that was only hidden would still run out
        // here.
        _h.Advance(3f);
        Assert.False(_h.Logged("Timer ran out"));
        Ironyard.Game.Flow.Constant.ResetForNewRun();
    }
}
