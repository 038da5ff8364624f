/*
 * Presses virtual keys, advances time in 0.05 s frames and compares the axes of Input_Manager and
 * the rider's local position with hand-worked values. The rider is a child of the bike, and
 * PlayerLeaning moves it by the lean and wheelie axes, so the later tests cover both components
 * together. With a smoothing time of 0.5 s, one frame changes an axis by 0.1, which is the number
 * behind most expectations here.
 */
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Bike;

/// <summary>The smoothed axes and the rider's lean, frame by frame at a 0.05 s frame.</summary>
public sealed class InputTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.05f, physics: false);
    readonly Input_Manager _input;
    readonly PlayerLeaning _lean;

    public InputTests()
    {
        var bike = new GameObject("Bike");
        _input = bike.AddComponent<Input_Manager>();
        var rider = new GameObject("Rider");
        rider.transform.SetParent(bike.transform, false);
        rider.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        _lean = rider.AddComponent<PlayerLeaning>();
    }

    public void Dispose()
    {
        VirtualInput.ReleaseAll();
        _h.Dispose();
    }

    /// <summary>
    /// Releases the keys without a further step, so the axis still has its value from the last held
    /// frame when the caller reads it.
    /// </summary>
    void Hold(float seconds, params KeyCode[] keys)
    {
        foreach (var k in keys) VirtualInput.Press(k);
        _h.Advance(seconds);
        foreach (var k in keys) VirtualInput.Release(k);
    }

    /// <summary>
    /// The ramp is linear and stops at ±1: 0.25 s is 5 frames of 0.1, giving 0.5, and 2 s gives no
    /// more than 0.5 s does.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W, 0.25f, 0.5f)]
    [InlineData(KeyCode.W, 0.5f, 1f)]
    [InlineData(KeyCode.W, 2f, 1f)]
    [InlineData(KeyCode.S, 0.25f, -0.5f)]
    [InlineData(KeyCode.S, 0.5f, -1f)]
    public void A_held_key_ramps_its_axis_over_the_smoothing_time(KeyCode key, float seconds, float expected)
    {
        Hold(seconds, key);
        Assert.Equal(expected, _input.VInput, 3);
    }

    [Theory]
    [InlineData(KeyCode.D, 0.25f, 0.5f)]
    [InlineData(KeyCode.A, 0.5f, -1f)]
    public void Steering_keys_ramp_the_horizontal_axis(KeyCode key, float seconds, float expected)
    {
        Hold(seconds, key);
        Assert.Equal(expected, _input.HzInput, 3);
        Assert.Equal(0f, _input.VInput);
    }

    [Fact]
    public void Released_throttle_returns_to_zero_in_about_half_a_second_and_snaps()
    {
        Hold(0.5f, KeyCode.W);
        // Nine frames take 0.9 off the full axis and leave about 0.1. Two more must land on
        // exactly 0 with the timer cleared, not hover around it.
        _h.Advance(0.45f);
        Assert.InRange(_input.VInput, 0.05f, 0.15f);
        _h.Step(2);
        Assert.Equal(0f, _input.VInput);
        Assert.Equal(0f, _input.vInputTime);
    }

    [Fact]
    public void S_runs_a_full_throttle_down_at_double_speed_then_goes_negative()
    {
        Hold(0.5f, KeyCode.W);
        VirtualInput.Press(KeyCode.S);
        // At double speed a frame takes off 0.2, so four frames bring 1 down to 0.2 and the fifth
        // to about zero. The three frames after that push the axis below zero.
        _h.Advance(0.2f);
        Assert.Equal(0.2f, _input.VInput, 3);
        _h.Advance(0.05f);
        Assert.True(_input.VInput <= 0.01f, $"{_input.VInput} after 0.25 s");
        _h.Advance(0.15f);
        Assert.True(_input.VInput < 0f);
    }

    [Fact]
    public void With_both_keys_held_S_acts_last()
    {
        Hold(0.5f, KeyCode.W, KeyCode.S);
        // If W had the last word the axis would be positive after half a second.
        Assert.True(_input.VInput <= 0f, $"{_input.VInput}");
    }

    [Fact]
    public void Zero_smoothing_leaves_only_the_lean_and_wheelie_axes()
    {
        // The ramp cannot be divided by a zero time, so throttle and steering stay at 0 rather
        // than becoming NaN or jumping to 1. Lean and wheelie are not smoothed and still answer.
        _input.inputSmoothingTime = 0f;
        VirtualInput.Press(KeyCode.W);
        VirtualInput.Press(KeyCode.D);
        VirtualInput.Press(KeyCode.Mouse1);
        VirtualInput.Press(KeyCode.LeftShift);
        _h.Step(5);
        Assert.Equal((0f, 0f, 1f, 1f), (_input.VInput, _input.HzInput, _input.LeanInput, _input.WheelieInput));
        Assert.False(float.IsNaN(_input.VInput));
    }

    /// <summary>
    /// Opposite keys do not cancel to 0: with both held, lean and wheelie each end at 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.Mouse0 }, -1f, 0f)]
    [InlineData(new[] { KeyCode.Mouse1 }, 1f, 0f)]
    [InlineData(new[] { KeyCode.Mouse0, KeyCode.Mouse1 }, 1f, 0f)]
    [InlineData(new[] { KeyCode.LeftControl }, 0f, -1f)]
    [InlineData(new[] { KeyCode.LeftShift }, 0f, 1f)]
    [InlineData(new[] { KeyCode.LeftControl, KeyCode.LeftShift }, 0f, 1f)]
    [InlineData(new KeyCode[0], 0f, 0f)]
    public void Lean_and_wheelie_axes_take_the_later_key_when_both_are_held(KeyCode[] keys, float lean, float wheelie)
    {
        foreach (var k in keys) VirtualInput.Press(k);
        _h.Step(2);
        Assert.Equal((lean, wheelie), (_input.LeanInput, _input.WheelieInput));
    }

    [Fact]
    public void Combined_lean_copies_the_steering()
    {
        _input.combineLeanAndSteering = true;
        VirtualInput.Press(KeyCode.A);
        // The right mouse button alone would give a lean of 1; the expected −0.5 shows that the
        // steering value replaces it.
        VirtualInput.Press(KeyCode.Mouse1);
        _h.Advance(0.25f);
        Assert.Equal(_input.HzInput, _input.LeanInput);
        Assert.Equal(-0.5f, _input.LeanInput, 3);
    }

    [Fact]
    public void The_rider_stays_put_for_the_first_ten_frames_then_follows_the_lean()
    {
        VirtualInput.Press(KeyCode.Mouse1);
        var start = _lean.transform.localPosition;
        // updateCount reaches 10 without movement, and the eleventh frame is the first that moves
        // the rider. The height stays at 1.2, since leaning shifts only x and z.
        _h.Step(10);
        Assert.Equal(start, _lean.transform.localPosition);
        Assert.Equal(10f, _lean.updateCount);
        _h.Step(1);
        var moved = _lean.transform.localPosition;
        Assert.NotEqual(start, moved);
        Assert.Equal(1.2f, moved.y, 4);
        _h.Advance(1f);
        Assert.Equal(_lean.maxLeanSide, _lean.transform.localPosition.x, 3);
    }

    [Fact]
    public void Without_input_the_rider_settles_at_the_middle_within_a_step()
    {
        _h.Advance(2f);
        var p = _lean.transform.localPosition;
        // The rider steps toward the middle and may stop up to one frame's travel away. Crossing
        // the full width of 2 × maxLeanSide takes rightLeanSmoothTime, so one 0.05 s frame covers
        // that width × 0.05 / rightLeanSmoothTime. The z bound below follows the same way from the
        // forward and back limits.
        Assert.InRange(Math.Abs(p.x), 0f, 2f * _lean.maxLeanSide * 0.05f / _lean.rightLeanSmoothTime + 1e-4f);
        Assert.InRange(Math.Abs(p.z), 0f, (_lean.maxLeanForward - _lean.maxLeanBack) * 0.05f / _lean.forwardLeanSmoothTime + 1e-4f);
    }

    [Fact]
    public void Full_wheelie_input_slides_the_rider_to_the_forward_limit()
    {
        VirtualInput.Press(KeyCode.LeftShift);
        _h.Advance(1f);
        Assert.Equal(_lean.maxLeanForward, _lean.transform.localPosition.z, 3);
        VirtualInput.Release(KeyCode.LeftShift);
        VirtualInput.Press(KeyCode.LeftControl);
        // This second has to cover the whole way from the forward limit to the back one, not just
        // from the middle.
        _h.Advance(1f);
        Assert.Equal(_lean.maxLeanBack, _lean.transform.localPosition.z, 3);
    }
}
