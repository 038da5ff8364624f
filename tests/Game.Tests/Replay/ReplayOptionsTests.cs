/*
 * Checks two command-line rules in process, without starting a game. FlagsThatMatter must reduce a
 * run's flags to those a recording keeps, and AppOptions.Parse must turn down contradicting or
 * nameless record and replay flags.
 */
using Ironyard.App;

namespace Ironyard.Game.Tests.Replay;

public class ReplayOptionsTests
{
    [Theory]
    // Kept: what changes play. Dropped: where the run's files go, how it is driven and stopped, how it logs.
    [InlineData("--scene 3 --data-dir /tmp/x --script s.txt --frames 9 --fixed-dt 0.02", "--scene 3")]
    [InlineData("--ads-fill=0.5 --ads-fail rewarded --offline --log-level debug", "--ads-fill=0.5 --ads-fail rewarded --offline")]
    [InlineData("--headless --seed 7 --record r.irr --screenshot a.png --vsync off", "--seed 7")]
    [InlineData("--width 1600 --height 900 --fullscreen --ads-off --ads-latency 2", "--width 1600 --height 900 --fullscreen --ads-off --ads-latency 2")]
    public void A_recording_keeps_the_flags_that_change_play_and_no_others(string given, string kept)
    {
        // The lists are compared token by token and in order, so a kept flag must keep its value
        // and its spelling: "--ads-fill=0.5" stays one token, "--ads-fail rewarded" two.
        Assert.Equal(kept.Split(' '), ReplayWiring.FlagsThatMatter(given.Split(' ')).ToArray());
    }

    [Theory]
    [InlineData("--record excludes --replay and --no-record.", "--record", "a.irr", "--replay", "b.irr")]
    [InlineData("--record excludes --replay and --no-record.", "--record", "a.irr", "--no-record")]
    [InlineData("--replay plays the recorded input; it takes no --script.", "--replay", "b.irr", "--script", "s.txt")]
    [InlineData("--record must name a file.", "--record", " ")]
    [InlineData("--replay must name a file.", "--replay", "")]
    public void Contradicting_or_empty_replay_flags_are_a_bad_command_line(string message, params string[] args)
    {
        // A refusal is a null result together with the exact message. A name of one space counts
        // as no name, just like an empty one.
        Assert.Null(AppOptions.Parse(args, out var error, out _));
        Assert.Equal(message, error);
    }
}
