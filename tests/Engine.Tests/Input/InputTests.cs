/*
 * Drives Input through a ScriptedInputSource and VirtualInput, and reads it back frame by frame.
 * Scripted presses, motion and text take effect when Step polls the source, so each test changes
 * the script, steps, then asserts. At 0.02 s a frame, an axis that moves at 3 per second changes
 * by 0.06 per step, and the expected axis values follow from that. Input's state is static, and
 * the harness is created before the constructor adds the source.
 */
namespace Ironyard.Engine.Tests.Inputs;

public class InputTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.02f);
    readonly ScriptedInputSource _keys = new();

    public InputTests() => Input.AddSource(_keys);

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Down_and_up_are_true_for_exactly_one_frame()
    {
        _keys.Press(KeyCode.Space);
        _h.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space) && Input.GetKey(KeyCode.Space) && Input.anyKeyDown);
        _h.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        _keys.Release(KeyCode.Space);
        _h.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        _h.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Space));

        // A tap is a press and a release in one call: the key goes down on the first step and up
        // on the second. Return is also what the "Submit" button reads.
        _keys.Tap(KeyCode.Return);
        _h.Step();
        Assert.True(Input.GetButtonDown("Submit"));
        _h.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Return));
    }

    [Fact]
    public void A_virtual_key_counts_as_the_key_itself()
    {
        VirtualInput.Press(KeyCode.W);
        _h.Step();
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.True(Input.GetKeyDown(KeyCode.W));
        // The key was already held virtually, so the combined state does not change and no second
        // down edge may appear.
        _keys.Press(KeyCode.W); // physical and virtual together: still one press
        _h.Step();
        Assert.False(Input.GetKeyDown(KeyCode.W));
        // Letting go of one holder is not a release; the up edge comes only when the last holder,
        // here the keyboard, lets go as well.
        VirtualInput.Release(KeyCode.W);
        _h.Step();
        Assert.True(Input.GetKey(KeyCode.W)); // the keyboard still holds it
        _keys.Release(KeyCode.W);
        _h.Step();
        Assert.True(Input.GetKeyUp(KeyCode.W));

        // Mouse buttons are key codes too, so a virtual Mouse1 must be seen as mouse button 1.
        VirtualInput.Press(KeyCode.Mouse1); // an on-screen lean button
        _h.Step();
        Assert.True(Input.GetMouseButton(1));
    }

    // Keys move the axis at 3 per second toward their target and let it fall back at 3 per second.
    [Theory]
    [InlineData(5, 0f, 0.3f)]     // 0.1 s of D
    [InlineData(20, 0f, 1f)]      // long enough to saturate
    [InlineData(20, 5, 0.7f)]     // saturated, then 0.1 s released
    [InlineData(20, 40, 0f)]      // and all the way back
    public void Horizontal_smooths_key_presses(int heldFrames, int releasedFrames, float expected)
    {
        // Five frames give 5 × 0.06 = 0.3, and twenty would give 1.2 but stop at 1. From there
        // five released frames lead to 1 - 0.3 = 0.7, and forty stop at 0 without overshooting.
        _keys.Press(KeyCode.D);
        _h.Step(heldFrames);
        // The raw axis skips the smoothing and is at its full value however short the press was.
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        _keys.Release(KeyCode.D);
        // With zero released frames the release is never polled, so the axis still shows the value
        // from the held frames.
        _h.Step(releasedFrames);
        Assert.Equal(expected, Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Reversing_snaps_through_zero_and_both_keys_cancel()
    {
        _keys.Press(KeyCode.RightArrow);
        _h.Step(20);
        _keys.Release(KeyCode.RightArrow);
        _keys.Press(KeyCode.LeftArrow);
        _h.Step();
        // The axis stood at 1. It drops to 0 on reversal and then takes one step of 0.06 towards
        // -1; without the snap it would read 0.94.
        Assert.Equal(-0.06f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));

        _keys.Press(KeyCode.W);
        _keys.Press(KeyCode.S);
        _h.Step(3);
        // Opposite keys sum to a target of 0, so the smoothed axis has nothing to move towards
        // either.
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Virtual_axes_and_sticks_combine_with_keys_by_the_larger_magnitude()
    {
        _keys.Press(KeyCode.D);
        _h.Step(2); // 0.12 from the keys
        // Read without a step in between, so a virtual axis takes effect at once. The size
        // decides, not the sign: 0.5 beats 0.12, while 0.05 below loses to it.
        VirtualInput.SetAxis("Horizontal", -0.5f);
        Assert.Equal(-0.5f, Input.GetAxis("Horizontal"), 4);
        VirtualInput.SetAxis("Horizontal", 0.05f);
        Assert.Equal(0.12f, Input.GetAxis("Horizontal"), 4);
        VirtualInput.ClearAxis("Horizontal");

        // The value 0.8 comes through unchanged, so the dead zone is applied by the device source
        // and not by Input.
        _keys.SetSticks(new Vector2(0f, 0.8f), Vector2.zero);
        _h.Step();
        Assert.Equal(0.8f, Input.GetAxis("Vertical"), 4);
        Assert.True(Input.GetKey(KeyCode.W)); // a pushed stick also holds the key, for key-reading controls
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]          // inside the dead zone: at rest
    [InlineData(0.595f, 0f, 0.5f, 0f)]      // halfway through the live range
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.6f, -0.8f, 0.6f, -0.8f)]  // a full diagonal keeps its direction
    [InlineData(0.1f, 0.15f, 0f, 0f)]       // radial: two small axes together stay at rest
    public void The_stick_dead_zone_is_radial_and_rescaled(float x, float y, float ex, float ey)
    {
        // The second row implies a dead zone of 0.19: (0.595 - 0.19) / (1 - 0.19) = 0.5. The last
        // row has a length of about 0.18, which is below it, and (0.6, -0.8) has length 1 and so
        // stays as it is.
        var v = Ironyard.Engine.Raylib.RaylibInputSource.DeadZone(new Vector2(x, y));
        Assert.Equal(ex, v.x, 3);
        Assert.Equal(ey, v.y, 3);
    }

    [Fact]
    public void A_higher_priority_source_places_the_pointer_and_a_pinned_one_keeps_it()
    {
        var device = new ScriptedInputSource();
        // Priority 1 puts this source after the device in polling order, so its pointer position
        // is the one left standing when both move in one frame.
        var script = new ScriptedInputSource { Priority = 1, PinsPointer = true };
        Input.AddSource(script);
        Input.AddSource(device); // added last, but polled first
        script.MovePointer(new Vector2(100, 100));
        device.MovePointer(new Vector2(5, 5));
        _h.Step();
        Assert.Equal(new Vector3(100, 100, 0), Input.mousePosition);
        device.MovePointer(new Vector2(7, 7)); // the real mouse twitches on a later frame
        // Here only the device moves, so polling order cannot help: it is PinsPointer that keeps
        // the scripted position.
        _h.Step();
        Assert.Equal(new Vector3(100, 100, 0), Input.mousePosition);
    }

    [Fact]
    public void Mouse_axes_are_motion_times_a_tenth_and_the_pointer_is_placed_without_motion()
    {
        // Motion is scaled by 0.1, so 30 reads as 3 and -10 as -1. The jump to (640, 100) must add
        // nothing to that.
        _keys.MoveMouse(new Vector2(30, -10));
        _keys.MovePointer(new Vector2(640, 100));
        _keys.Scroll(new Vector2(0, 2));
        _keys.Type("ab\b");
        _h.Step();
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(new Vector3(640, 100, 0), Input.mousePosition);
        Assert.Equal(new Vector2(0, 2), Input.mouseScrollDelta);
        Assert.Equal("ab\b", Input.inputString);
        // Motion and typed text belong to one frame and are gone after the next step, while the
        // pointer position persists.
        _h.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal("", Input.inputString);
        Assert.Equal(new Vector3(640, 100, 0), Input.mousePosition); // stays where it was put
    }

    [Fact]
    public void An_unknown_axis_or_button_logs_once_and_reads_zero()
    {
        // Two reads of the same unknown name must leave one log line, or a control polled each
        // frame would flood the log.
        Assert.Equal(0f, Input.GetAxis("Throttle"));
        Assert.Equal(0f, Input.GetAxis("Throttle"));
        Assert.False(Input.GetButton("Fly"));
        Assert.Single(_h.Log, l => l.Contains("'Throttle'"));
        Assert.Single(_h.Log, l => l.Contains("'Fly'"));
    }

    [Fact]
    public void A_reset_world_forgets_keys_virtual_presses_and_sources()
    {
        _keys.Press(KeyCode.A);
        VirtualInput.Press(KeyCode.B);
        Cursor.lockState = CursorLockMode.Locked;
        _h.Step();
        // The reset has to reach Input's keys and sources, VirtualInput's presses and the cursor
        // lock, which are all static.
        Runtime.Reset();
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.Empty(Input.sources);
        // A press still stored in VirtualInput would come back with this frame, so B is checked
        // after it.
        _h.Step();
        Assert.False(Input.GetKey(KeyCode.B));
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }
}
