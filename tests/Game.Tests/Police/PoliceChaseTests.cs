/*
 * Plays real levels through LevelWorld and follows police cars from the call to the catch or the
 * loss. The two city tests call a car with ResetPoliceChase, after 0.6 s so that a spawn point is
 * known; the jail test raises the police by completing tasks. Results are read from
 * PoliceManager's stars and called cars, and from the PoliceChase and PoliceCarManager on each
 * car. Waits go through StepUntil with a step limit, so a stuck car fails the test instead of
 * hanging it.
 */
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Game.Police;
using Ironyard.Game.Tests.Levels;
using Xunit.Abstractions;

namespace Ironyard.Game.Tests.Police;

/// <summary>Police cars in the real city scene: called near the player, they find and reach them, and give up when the player is gone.</summary>
public class PoliceChaseTests
{
    readonly ITestOutputHelper _out;
    public PoliceChaseTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Distance on the ground plane, leaving height out: (3, 7, 4) is 5 from the origin.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.x - b.x, a.z - b.z).magnitude;

    [Fact]
    public void A_police_car_called_on_the_player_in_the_city_drives_the_roads_and_reaches_them()
    {
        using var w = new LevelWorld();
        w.Play(Modes.city, 0);
        var police = PoliceManager.Instance!;
        Assert.NotNull(police);
        Assert.Equal(5, police.Stars.Length);
        var player = LevelWorld.Player.transform;
        w.H.Advance(0.6f); // the spawn-point search has run
        police.ResetPoliceChase();
        var car = police.CalledCars.Single();
        var chase = car.GetComponent<PoliceChase>()!;
        float start = Flat(car.transform.position, player.position);
        _out.WriteLine($"car at {car.transform.position}, player at {player.position}, {start:F0} m");
        // The goal below is 14 m, so a start beyond 40 m means the car has to close at least 26 m
        // by driving and cannot pass just by where it spawned.
        Assert.True(start > 40f, $"spawned {start:F0} m from the player");
        float t = 0f;
        // The limit of 50 * 60 = 3000 steps is the minute named in the failure message, at 50
        // steps a second. The condition also keeps the clock, adding one step's time per call.
        bool reached = w.H.StepUntil(() =>
        {
            t += w.H.Dt;
            // Writes a progress line about every two seconds: t * 50 is the step number, and every
            // hundredth passes.
            if (((int)(t * 50)) % 100 == 0) _out.WriteLine($"{t:F0}s {chase.mode} {car.transform.position} v={chase.Speed:F1} d={Flat(car.transform.position, player.position):F1}");
            return Flat(car.transform.position, player.position) < 14f;
        }, 50 * 60);
        _out.WriteLine($"after {t:F1} s: {chase.mode} at {Flat(car.transform.position, player.position):F1} m");
        Assert.True(reached, $"the car is {Flat(car.transform.position, player.position):F0} m away after a minute ({chase.mode})");
        Assert.Equal(1, car.GetComponent<PoliceCarManager>()!.onlyonerun);
        // An up vector with y above 0.95 is a tilt of less than about 18 degrees, so the car
        // arrived on its wheels.
        Assert.True(car.transform.up.y > 0.95f);
    }

    [Fact]
    public void A_car_that_lost_the_player_for_ten_seconds_takes_a_star_away_and_drives_off_and_a_return_in_time_keeps_the_chase()
    {
        using var w = new LevelWorld();
        w.Play(Modes.city, 0);
        var police = PoliceManager.Instance!;
        w.H.Advance(0.6f);
        police.ResetPoliceChase();
        Assert.Equal(1, police.StarCounter);
        var car = police.CalledCars[0];
        var chase = car.GetComponent<PoliceChase>()!;
        var manager = car.GetComponent<PoliceCarManager>()!;
        var player = LevelWorld.Player.transform;

        // Sets the position directly instead of walking there, then runs three steps so the game
        // can take in the jump before the test goes on.
        void PutPlayer(Vector3 at) { player.position = at; w.H.Step(3); }
        var beside = car.transform.position + car.transform.right * 6f;
        // The height is set to 0.3 instead of being taken from the car, so the player stands near
        // the ground.
        PutPlayer(new Vector3(beside.x, 0.3f, beside.z));
        Assert.True(w.H.StepUntil(() => manager.onlyonerun == 1, 50), "found beside the car");
        Assert.Equal(PoliceCarManager.ChaseRadius, manager.detectionRadius);

        // Away for five seconds and back: still chasing, nothing taken.
        var home = player.position;
        PutPlayer(home + new Vector3(0f, 0f, 300f));
        w.H.Advance(5f);
        // LostFor counts seconds since the player was lost. It trails the five seconds waited,
        // because the loss is noticed only after the move, so the bound is 4. A negative value,
        // checked after the return, means the player is not lost.
        Assert.True(chase.LostFor > 4f);
        PutPlayer(car.transform.position + car.transform.right * 6f + Vector3.up * 0.3f);
        Assert.True(w.H.StepUntil(() => manager.onlyonerun == 1, 50));
        Assert.True(chase.LostFor < 0f);
        Assert.Equal(1, police.StarCounter);

        // Away for good: ten seconds later one star goes and the car leaves, then is removed.
        PutPlayer(car.transform.position + new Vector3(0f, 0.3f, 400f));
        // 9 s and then 10.5 s bracket the ten-second limit. The earlier five seconds away must not
        // carry over: 5 + 9 = 14 would already have cost the star.
        w.H.Advance(9f);
        Assert.Equal(1, police.StarCounter);
        w.H.Advance(1.5f);
        Assert.Equal(0, police.StarCounter);
        Assert.Equal(PoliceChase.Mode.Leave, chase.mode);
        Assert.True(w.H.Logged("Police lost the player"));
        Assert.True(w.H.StepUntil(() => !Object.IsLive(car), 50 * 35), "the leaving car is removed");
    }

    [Fact]
    public void Over_the_wall_raises_the_police_at_its_last_task_and_lying_low_in_the_park_loses_them()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 2);
        var police = PoliceManager.Instance!;
        w.H.Advance(0.6f);
        w.CompleteEveryTask(2);
        w.H.Step(2);
        // Breaking out gives a star and a car at once, without the two warnings that come before a
        // star for violations in the street.
        Assert.Equal(1, police.StarCounter);
        Assert.Single(police.CalledCars);
        Assert.True(w.H.Logged("Violation: broke out of the prison"));
        var chase = police.CalledCars[0].GetComponent<PoliceChase>()!;
        var hideout = w.Marker("Task3");
        Assert.NotNull(hideout.GetComponent<EscapeGoal>());
        // Walking to the hideout does two things that are checked below: it completes the third
        // task, and it clears the star through the EscapeGoal on the marker.
        w.WalkTo(hideout);
        Assert.True(w.H.StepUntil(() => LevelWorld.Tasks.completedTask == 3, 100));
        Assert.Equal(0, police.StarCounter);
        Assert.True(w.H.Logged("Escaped the police: lying low in the hideout"));
        // The car drives off (and, far from the player and out of view, is gone at once).
        Assert.True(!Object.IsLive(chase) || chase.mode == PoliceChase.Mode.Leave);
    }
}
