/*
 * Brings levels to an end by several routes and checks the reason shown on the LevelFail popup and
 * the player's standstill afterwards. A test builds a LevelWorld, starts a level with Play,
 * triggers the loss by an authored zone, an event or a component call, then advances simulated
 * time until the popup is due. Texts are compared with the plans in LevelContent, or with the
 * general line when no reason was given. The last two tests hold a movement key after the end of a
 * lost and a won level and measure how far the player drifted.
 */
using Ironyard.Content.Levels;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Kits;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.Levels;

/// <summary>Every way a level is lost says why on the fail popup, and the player stands still under it.</summary>
public class FailReasonTests
{
    /// <summary>
    /// Looked up in the popup table by type rather than through the current popup, so it reads the
    /// label whether or not the popup is open. A test therefore asserts separately that LevelFail
    /// is showing.
    /// </summary>
    static string ReasonText => Ui._Popups.First(p => p.Type == Popups.LevelFail).Popup!.transform.Find("Panel/Reason")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Yields one row per zone as mode, level index and zone index, both counted from 0. A level
    /// whose Fails is null adds no rows, and one with two zones adds zone 0 and zone 1.
    /// </summary>
    public static IEnumerable<object[]> EveryFailZone() =>
        new[] { Modes.Jail, Modes.city }.SelectMany(m => LevelContent.For(m).SelectMany((plan, level) =>
            (plan.Fails ?? Array.Empty<LevelContent.FailPlan>()).Select((_, zone) => new object[] { m, level, zone })));

    [Theory]
    [MemberData(nameof(EveryFailZone))]
    public void Each_authored_fail_zone_gives_its_reason(Modes mode, int level, int zone)
    {
        using var w = new LevelWorld();
        w.Play(mode, level);
        var fail = LevelContent.For(mode)[level].Fails![zone];
        Assert.False(string.IsNullOrWhiteSpace(fail.Reason));
        // Marker names count from 1, so zone index 0 is the object FailZone1.
        w.WalkTo(w.Marker($"FailZone{zone + 1}"));
        // A Delayed zone fails three seconds after it is entered, so 3.1 s lands just past it;
        // other kinds need only a moment.
        w.H.Advance(fail.Kind == LevelContent.FailKind.Delayed ? 3.1f : 0.1f);
        Assert.Equal(Popups.LevelFail, Popup);
        Assert.Equal(fail.Reason, ReasonText);
        Assert.True(w.H.Logged("Level failed: " + fail.Reason));
    }

    [Theory]
    [InlineData("slot", null, 0f)]                 // the static fail slot: no reason known
    [InlineData("at once", "", 0f)]                // a fail call authored without a text
    [InlineData("at once", "Out of time.", 0f)]
    [InlineData("relay", null, 3f)]                // the prop relay's delayed fail, no text
    [InlineData("relay", "You were seen.", 3f)]
    public void Every_fail_path_says_its_reason_or_the_general_one(string path, string? reason, float delay)
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 0);
        var holder = new GameObject("Failer");
        switch (path)
        {
            // This route carries no text at all, so the popup has to supply the general line
            // itself.
            case "slot": new GameObject("Events").AddComponent<BKGEventSystem>().OnLevelFailedEvent(); break;
            case "at once":
                var call = holder.AddComponent<CallLevelFail>();
                call.Reason = reason!;
                call.FailLevel();
                break;
            default:
                var relay = holder.AddComponent<CustomFunctions>();
                // A null reason picks the overload without arguments, so both overloads of the
                // relay are exercised.
                if (reason is null) relay.LevelFail(); else relay.LevelFail(reason);
                break;
        }
        if (delay > 0f)
        {
            // For a delay of 3 the clock stops at 2.9 s with no popup yet, and the 0.2 s below
            // takes it to 3.1 s. With a delay of 0 only that 0.2 s runs.
            w.H.Advance(delay - 0.1f);
            Assert.NotEqual(Popups.LevelFail, Popup);
        }
        w.H.Advance(0.2f);
        Assert.Equal(Popups.LevelFail, Popup);
        Assert.Equal(string.IsNullOrEmpty(reason) ? "The mission went wrong. Give it another go." : reason, ReasonText);
        // One loss must be reported once, whichever route it took.
        Assert.Single(w.Progression, p => p.StartsWith("fail"));
    }

    [Fact]
    public void A_later_level_lost_without_a_reason_does_not_show_the_earlier_one()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 1);
        w.WalkTo(w.Marker("FailZone1"));
        // This first loss leaves a real reason on the label; without it the last assertion could
        // not tell a stale text from a fresh one.
        Assert.Equal(LevelContent.Jail[1].Fails![0].Reason, ReasonText);

        Ui.RestartLevel();
        // The restart loads over several steps, so the test waits for the load to end, for 1000
        // steps at most, before it raises the next failure.
        Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        w.H.Step(2);
        EventsManager.RaiseLevelFailed();
        Assert.Equal("The mission went wrong. Give it another go.", ReasonText);
    }

    [Fact]
    public void Walking_on_into_the_fail_zone_stops_the_player_and_the_camera_stays_behind_and_above()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 1);
        // A jail level opens on its instruction popup; the HUD is put up so that the walk begins
        // from ordinary play.
        Ui.LoadPopup(Popups.HUD);
        var cam = Camera.main!;
        var follow = cam.GetComponent<ThirdPersonCamera>()!;

        // Towards the camera, south, into the guard's zone, and the key still held long after.
        VirtualInput.Press(KeyCode.S);
        Assert.True(w.H.StepUntil(() => Popup == Popups.LevelFail, 1500), "the zone was reached");
        var atFail = Player.transform.position;
        // Five seconds with the key still down would expose input that is still obeyed, and the
        // second after the release would expose leftover motion.
        w.H.Advance(5f);
        VirtualInput.Release(KeyCode.S);
        w.H.Advance(1f);

        Assert.True((Player.transform.position - atFail).magnitude < 0.5f, $"walked on from {atFail} to {Player.transform.position}");
        Assert.False(Player.GetComponent<ThirdPersonCharacter>()!.inputEnabled);
        // The camera is judged against its pivot, the player's position plus pivotOffset, and not
        // against the feet. It may sit up to 0.3 closer than the set distance, but only 0.1
        // farther.
        var head = Player.transform.position + follow.pivotOffset;
        float away = (cam.transform.position - head).magnitude;
        Assert.InRange(away, follow.distance - 0.3f, follow.distance + 0.1f);
        Assert.True(cam.transform.position.y > head.y, "the camera is below the head");
        // A dot product above 0.95 means the view direction is within about 18 degrees of the line
        // to the head.
        Assert.True(Vector3.Dot(cam.transform.forward, (head - cam.transform.position).normalized) > 0.95f, "the camera does not look at the player");
    }

    [Fact]
    public void A_won_level_holds_the_player_under_its_popups_too()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Free, 0);
        GamePlayManager.instance!.OnLevelComplete();
        // Taken after the win and before the key goes down, so the distance below holds only
        // movement made under the end-of-level state.
        var atWin = Player.transform.position;
        VirtualInput.Press(KeyCode.W);
        w.H.Advance(3f);
        VirtualInput.Release(KeyCode.W);
        Assert.False(Player.GetComponent<ThirdPersonCharacter>()!.inputEnabled);
        Assert.True((Player.transform.position - atWin).magnitude < 0.5f, $"walked on from {atWin} to {Player.transform.position}");
    }
}
