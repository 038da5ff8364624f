/*
 * Tests the script language that drives the game, first as text and then in action. The parser
 * tests call ScriptParser.Parse in this process and compare the resulting actions, or the line and
 * reason of the ParseException; one of them checks the angles from Aim.Offsets instead. The run
 * tests write a script to a temporary file, start the game on it and wait for it to end. There the
 * script makes the checks itself: exit code 0 means that it got through, and 1 comes with the
 * failing line on stderr.
 */
using System.Diagnostics;
using Ironyard.App.Automation;

namespace Ironyard.Game.Tests.App;

/// <summary>
/// Needs no game process: the parser gets its text directly, so these tests cover only how a line
/// is read and not what it does.
/// </summary>
public class AutomationParserTests
{
    /// <summary>
    /// The C# literals hide one level of escapes. The script line for "hello\\n" holds a backslash
    /// and an n, which the parser turns into a line feed. Quotes keep outer spaces and separate a
    /// path from its text, while an unquoted path such as "Panel/Fill Area/Handle" may contain
    /// spaces. The upper-case EXPECT-PREF row shows that verbs ignore case.
    /// </summary>
    public static TheoryData<string, ScriptVerb, string, string> Lines => new()
    {
        // line → verb, text, value (key, mode and numbers are checked below where they matter)
        { "wait 1.5", ScriptVerb.Wait, "", "" },
        { "click MainMenu/PlayButton", ScriptVerb.Click, "MainMenu/PlayButton", "" },
        { "click Panel/Fill Area/Handle", ScriptVerb.Click, "Panel/Fill Area/Handle", "" },
        { "type hello\\n", ScriptVerb.Type, "hello\n", "" },
        { "type \"  two spaces  \"", ScriptVerb.Type, "  two spaces  ", "" },
        { "screenshot shots/menu.png", ScriptVerb.Screenshot, "shots/menu.png", "" },
        { "expect-menu MainMenu", ScriptVerb.ExpectMenu, "MainMenu", "" },
        { "expect-popup LevelComplete", ScriptVerb.ExpectPopup, "LevelComplete", "" },
        { "expect-active TopBar/Coins", ScriptVerb.ExpectActive, "TopBar/Coins", "" },
        { "expect-text TopBar/Coins 1,250 coins", ScriptVerb.ExpectText, "TopBar/Coins", "1,250 coins" },
        { "expect-text \"Store/Buy Button\" \"Buy \\\"now\\\"\"", ScriptVerb.ExpectText, "Store/Buy Button", "Buy \"now\"" },
        { "expect-log Level 3 complete", ScriptVerb.ExpectLog, "Level 3 complete", "" },
        { "expect-pref CoinPlayerPref 500", ScriptVerb.ExpectPref, "CoinPlayerPref", "500" },
        { "EXPECT-PREF name \"\"", ScriptVerb.ExpectPref, "name", "" },
        { "quit", ScriptVerb.Quit, "", "" },
        { "steer-to-object GangMember1", ScriptVerb.SteerToObject, "GangMember1", "" },
        { "steer-to-object \"Pedestrian 3\" 1.5 20 8", ScriptVerb.SteerToObject, "Pedestrian 3", "" },
        { "aim-at PoliceCar", ScriptVerb.AimAt, "PoliceCar", "" },
        { "wait-log 30 Police lost the player", ScriptVerb.WaitLog, "Police lost the player", "" },
        { "wait-log 2 \" padded \"", ScriptVerb.WaitLog, " padded ", "" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_action_reads_its_arguments(string line, ScriptVerb verb, string text, string value)
    {
        // Single also fails the test if one line yields no action or more than one.
        var a = ScriptParser.Parse(line).Single();
        Assert.Equal(verb, a.Verb);
        Assert.Equal(text, a.Text);
        Assert.Equal(value, a.Value);
    }

    [Fact]
    public void Keys_modes_and_numbers_parse_and_comments_keep_line_numbers()
    {
        var actions = ScriptParser.Parse("# a comment\n\nkey space tap\r\n  hold LeftShift 0.25\nkey Mouse1 down\nkey 7 up\npointer 640 360.5\n");
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, actions.Select(a => a.Line));
        Assert.Equal((KeyCode.Space, KeyMode.Tap), (actions[0].Key, actions[0].Mode));
        Assert.Equal((KeyCode.LeftShift, 0.25f), (actions[1].Key, actions[1].Number));
        Assert.Equal((KeyCode.Mouse1, KeyMode.Down), (actions[2].Key, actions[2].Mode));
        // A bare digit means the key on the number row and not a numeric key code; "key 300 down"
        // is refused in the bad-line test for the same reason.
        Assert.Equal(KeyCode.Alpha7, actions[3].Key);
        Assert.Equal((640f, 360.5f), (actions[4].Number, actions[4].Number2));
    }

    [Fact]
    public void Steering_lines_read_the_point_and_fill_the_defaults()
    {
        var a = ScriptParser.Parse("steer-to 240 4\nfly-to -20 14 620 16 90 55\n");
        // Two numbers are X and Z: the height stays 0 and UseHeight is false, so that 0 is not
        // taken for a target height. The radius, seconds and cruise speed left out become 6, 60
        // and 30.
        Assert.Equal((new Vector3(240f, 0f, 4f), false, 6f, 60f, 30f), (a[0].Point, a[0].UseHeight, a[0].Radius, a[0].Seconds, a[0].Cruise));
        // With fly-to the second number is the height, so the same kind of line reads as X, Y, Z
        // and then the three optional values.
        Assert.Equal((new Vector3(-20f, 14f, 620f), true, 16f, 90f, 55f), (a[1].Point, a[1].UseHeight, a[1].Radius, a[1].Seconds, a[1].Cruise));
    }

    [Fact]
    public void Object_lines_read_their_numbers_and_fill_the_defaults()
    {
        var a = ScriptParser.Parse("steer-to-object Keeper\nsteer-to-object \"Pedestrian 3\" 1.5 20 8\naim-at PoliceCar\naim-at PoliceCar 2.5\nwait-log 12.5 found\n");
        // Only the radius default differs from steer-to: 2 instead of 6.
        Assert.Equal(("Keeper", 2f, 60f, 30f), (a[0].Text, a[0].Radius, a[0].Seconds, a[0].Cruise));
        // The quotes end the name, so the 3 belongs to it and 1.5 is the first number.
        Assert.Equal(("Pedestrian 3", 1.5f, 20f, 8f), (a[1].Text, a[1].Radius, a[1].Seconds, a[1].Cruise));
        // Without a number aim-at gets 5 seconds; with one, it takes the value given.
        Assert.Equal((5f, 2.5f), (a[2].Seconds, a[3].Seconds));
        Assert.Equal(12.5f, a[4].Number);
    }

    /// <summary>The turn aim-at asks of the look axes: right and up positive, as "Mouse X" and "Mouse Y" turn the view.</summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 1f, -45f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(0f, -0.5f, 0.866f, 0f, 0f, 1f, 0f, 30f)]
    [InlineData(1f, 0f, 0f, 0f, -1f, 1f, -90f, -45f)]
    public void Aim_offsets_turn_right_and_up_positive(float fx, float fy, float fz, float tx, float ty, float tz, float across, float up)
    {
        // The result is the turn from the current view to the target, not the target's own
        // direction. In the sixth row the view points 30 degrees down (y -0.5, z 0.866) and the
        // target is level, so the answer is 30 up. In the last row the view along +X must turn 90
        // left to reach +Z, and 45 down.
        var (a, u) = Aim.Offsets(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz));
        // A half turn may come out as 180 or -180, and both are right, so the sign is dropped
        // there. Angles are compared to one decimal place, which absorbs the rounding in 0.866.
        Assert.Equal(across, MathF.Abs(a) > 179.9f ? MathF.Abs(a) : a, 1);
        Assert.Equal(up, u, 1);
    }

    [Theory]
    [InlineData("teleport -240 0.5 14", -240f, 0.5f, 14f, float.NaN)]
    [InlineData("teleport 300 1 -508 180", 300f, 1f, -508f, 180f)]
    public void Teleport_reads_a_point_and_an_optional_heading(string line, float x, float y, float z, float yaw)
    {
        var a = ScriptParser.Parse(line).Single();
        Assert.Equal(ScriptVerb.Teleport, a.Verb);
        Assert.Equal((x, y, z), (a.Number, a.Number2, a.Number3));
        // NaN marks a heading that was not given, which keeps it apart from a real heading of 0.
        // Assert.Equal treats two NaN values as equal, so the first row can state it directly.
        Assert.Equal(yaw, a.Yaw);
    }

    [Theory]
    [InlineData("steer-to 10", "steer-to needs X Z")]
    [InlineData("fly-to 1 2 three", "'three' is not a number")]
    [InlineData("steer-to 1 2 0", "must be above 0")]
    [InlineData("clik Play", "unknown action 'clik'")]
    [InlineData("wait soon", "wait needs a number of seconds")]
    [InlineData("wait -1", "wait needs a number of seconds")]
    [InlineData("key Spacebar tap", "'Spacebar' is not a key name")]
    [InlineData("key 300 down", "'300' is not a key name")]
    [InlineData("key A press", "'press' is not down, up or tap")]
    [InlineData("hold W", "hold needs a key and seconds")]
    [InlineData("pointer 10", "pointer needs two numbers")]
    [InlineData("click", "click needs an object path")]
    [InlineData("expect-text OnlyAPath", "expect-text needs a path and a text")]
    [InlineData("expect-text \"Open path", "not closed")]
    [InlineData("type bad\\q", "unknown escape")]
    [InlineData("quit now", "quit takes nothing")]
    [InlineData("teleport 1 2", "teleport needs three numbers")]
    [InlineData("teleport 1 2 3 4 5", "teleport needs three numbers")]
    [InlineData("teleport a b c", "teleport needs three numbers")]
    [InlineData("steer-to-object", "steer-to-object needs an object name")]
    [InlineData("steer-to-object Keeper 1 2 3 4", "at most a radius, seconds and a top speed")]
    [InlineData("steer-to-object Keeper near", "'near' is not a number")]
    [InlineData("steer-to-object Keeper 0", "must be above 0")]
    [InlineData("steer-to-object \"Open name 2", "not closed")]
    [InlineData("aim-at", "aim-at needs an object name")]
    [InlineData("aim-at PoliceCar 0", "must be above 0")]
    [InlineData("aim-at PoliceCar 1 2", "at most a number of seconds")]
    [InlineData("wait-log 5", "wait-log needs seconds above 0 and the text")]
    [InlineData("wait-log soon found", "wait-log needs seconds above 0 and the text")]
    [InlineData("wait-log 0 found", "wait-log needs seconds above 0 and the text")]
    public void A_bad_line_is_refused_with_its_number_and_reason(string line, string reason)
    {
        // The valid line and the blank line in front put the bad line at 3, so a parser that
        // skipped blanks when counting, or always reported 1, would fail.
        var e = Assert.Throws<ScriptParser.ParseException>(() => ScriptParser.Parse("wait 0\n\n" + line));
        Assert.Equal(3, e.Line);
        // Only part of the message is compared, so its wording around the reason can change
        // freely.
        Assert.Contains(reason, e.Message);
    }
}

/// <summary>Scripts played against the real game, headless, in the sandbox scene.</summary>
public class AutomationRunTests : IDisposable
{
    /// <summary>
    /// Holds both the script and the game's data folder, so preferences start out empty in each
    /// test.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-script-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    (int code, string stdout, string stderr) RunScript(string script, bool windowed = false)
    {
        // The fixed name matters: the game repeats it in its messages, and one test looks for
        // "Script s.txt finished.".
        string file = Path.Combine(_dir.FullName, "s.txt");
        File.WriteAllText(file, script);
        var game = new List<string> { GameProcess.AppDll };
        if (!windowed) game.Add("--headless");
        game.AddRange(new[] { "--scene", "sandbox", "--script", file, "--data-dir", Path.Combine(_dir.FullName, "data") });
        // A windowed run goes through xvfb-run, which gives the game a virtual 1280x720 screen; -a
        // picks a free display number so that parallel runs do not collide. XvfbRun is used
        // without a null check, so a windowed test must carry XvfbFact.
        return windowed
            ? GameProcess.Run(XvfbFactAttribute.XvfbRun!, new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }.Concat(game), 90_000)
            : GameProcess.Run("dotnet", game, 90_000);
    }

    [Fact]
    public void A_script_clicks_types_and_checks_the_log_the_labels_and_the_preferences()
    {
        // The counter must stand at 2 after three clicks, because the one on LockedButton may not
        // count. One click on the music toggle stores 0, so it starts switched on. In the typed
        // text \b is a backspace: "Ada" becomes "Ad", then "am" makes "Adam", and \n submits the
        // field.
        var (code, stdout, stderr) = RunScript("""
            # the sandbox panel, driven through the event system
            wait 0.1
            click Panel/Buttons/PlayButton
            click Panel/Buttons/PlayButton
            click Panel/Buttons/LockedButton
            expect-log Sandbox: Play clicked 2
            expect-pref SandboxClicks 2
            expect-text Panel/ClickCount Clicks: 2
            click Panel/MusicToggle
            expect-pref SandboxMusic 0
            click Panel/NameField
            type Ada\bam\n
            expect-log name entered 'Adam'
            key Escape tap
            """);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains("Script s.txt finished.", stdout);
    }

    /// <summary>
    /// The drag needs moves between press and release, so the pointer goes from 890 by way of 950
    /// and 1100 to 1198 with the button held. Slots are numbered from 0, so the fourth one is
    /// Slot3. The button click at the end shows that ordinary clicks still work once the drag is
    /// over.
    /// </summary>
    [XvfbFact]
    public void In_the_window_the_script_owns_the_pointer_drags_a_tile_and_clicks()
    {
        // Window pixels from the bottom-left at 1280×720: the centres of the first and fourth slots of the panel's grid.
        var (code, stdout, stderr) = RunScript("""
            wait 0.3
            pointer 890 144
            key Mouse0 down
            pointer 950 140
            pointer 1100 140
            pointer 1198 144
            key Mouse0 up
            expect-active Panel/Slots/Slot3/CoinTile
            expect-log CoinTile dropped on Slot3
            click Panel/Buttons/PlayButton
            expect-text Panel/ClickCount Clicks: 1
            """, windowed: true);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
    }

    [Fact]
    public void Wait_log_goes_on_once_the_line_is_written()
    {
        var (code, stdout, stderr) = RunScript("""
            click Panel/Buttons/PlayButton
            wait-log 2 Sandbox: Play clicked 1
            quit
            """);
        // Exit 0 means that the script got past wait-log to quit; a wait that runs out ends with
        // exit 1, as the "never written" row of the last test shows.
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
    }

    [Fact]
    public void In_the_city_the_player_is_walked_up_to_a_named_object_and_the_view_turned_onto_it()
    {
        // Free roaming straight from the start (no menus): the player stands on Main Avenue facing
        // north; the shop assistant waits at the computer shop's door to the south.
        string file = Path.Combine(_dir.FullName, "city.txt");
        // The first line waits for the NPCs because steer-to-object fails at once when no active
        // object has the name. The walk must then end within 2.5 of the greeter in at most 40
        // seconds, and the view gets 5 seconds to turn.
        File.WriteAllText(file, """
            wait-log 30 City NPCs placed
            wait 1
            steer-to-object ShopGreeter 2.5 40
            aim-at ShopGreeter 5
            quit
            """);
        // A fixed time step and a fixed seed keep the walk the same from run to run, however fast
        // the machine is. The scene is passed as the number of the free-roaming mode.
        var (code, stdout, stderr) = GameProcess.RunApp(new[]
        {
            "--headless", "--fixed-dt", "0.02", "--seed", "1", "--scene", ((int)Ironyard.Game.Flow.Modes.Free).ToString(),
            "--script", file, "--data-dir", Path.Combine(_dir.FullName, "data"),
        });
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains("city.txt line 3: reached ShopGreeter", stdout);
        Assert.Contains("city.txt line 4: aimed at ShopGreeter", stdout);
    }

    [Fact]
    public void A_failed_expectation_exits_1_naming_its_line()
    {
        var (code, _, stderr) = RunScript("""
            click Panel/Buttons/PlayButton
            expect-log Sandbox: Play clicked 1
            expect-pref SandboxClicks 5
            quit
            """);
        Assert.Equal(1, code);
        Assert.Contains("line 3: expect-pref: 'SandboxClicks' is 1, not 5", stderr);
    }

    /// <summary>
    /// The first row is refused while the script is parsed, so its valid first line is no help. The
    /// others parse well and fail only when the line runs, because the sandbox has no such button,
    /// menu, player or object, or because the awaited log line never comes.
    /// </summary>
    [Theory]
    [InlineData("wait 0\nfly away", "line 2: unknown action 'fly'")]
    [InlineData("click Panel/NoSuchButton", "line 1: click: there is no interface object at 'Panel/NoSuchButton'")]
    [InlineData("expect-menu MainMenu", "line 1: expect-menu: nothing reports the current menu")]
    [InlineData("teleport 0 1 0", "line 1: teleport: there is no object tagged Player in this scene")]
    [InlineData("steer-to-object Nobody", "line 1: steer-to-object: there is no active object named 'Nobody'")]
    [InlineData("aim-at Nobody", "line 1: aim-at: there is no active object named 'Nobody'")]
    [InlineData("wait 0\nwait-log 0.3 never written", "line 2: wait-log: no log line contains 'never written' after 0.3 s")]
    public void A_script_that_cannot_run_exits_1_with_the_reason(string script, string message)
    {
        var (code, _, stderr) = RunScript(script);
        Assert.Equal(1, code);
        Assert.Contains(message, stderr);
    }
}
