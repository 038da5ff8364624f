/*
 * Pins the values AnimationCurve gives between, on and outside its keys. The tests build small
 * curves whose results can be worked out by hand, covering tangents, wrap modes, key insertion and
 * curves with no key or a constant value.
 */
namespace Ironyard.Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// With flat ends the curve is 3t² − 2t³: at 0.25 that is 0.1875 − 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // smoothstep: flat tangents at both keys
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void Flat_tangents_give_an_s_between_the_keys(float t, float v) =>
        Assert.Equal(v, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);

    /// <summary>
    /// The slope is (30 − 10) / (3 − 1) = 10 per unit, so 1.5 gives 10 + 0.5 · 10 = 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 15f)]
    [InlineData(3f, 30f)]
    [InlineData(0f, 10f)]  // clamped before the first key
    [InlineData(9f, 30f)]  // and after the last
    public void Linear_is_a_straight_line_clamped_outside(float t, float v) =>
        Assert.Equal(v, AnimationCurve.Linear(1, 10, 3, 30).Evaluate(t), 4);

    [Fact]
    public void Tangents_bend_the_segment_as_a_hermite_cubic()
    {
        // Value 0 → 0 leaving with slope 4 and arriving with slope −4: the hump 4s(1 − s).
        var c = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 0, -4, 0));
        // At s = 1/3 the hump is 4 · 1/3 · 2/3 = 8/9, and at the middle it peaks at 1.
        Assert.Equal(8f / 9f, c.Evaluate(1f / 3f), 5);
        Assert.Equal(1f, c.Evaluate(0.5f), 5);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        var c = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
    }

    /// <summary>
    /// On keys 0 to 1, Loop takes −0.25 to 0.75 and so to 7.5. PingPong runs back on odd laps: 1.25
    /// also reads 0.75, while 2.25 is forward again at 0.25.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 2.25f, 2.5f)]
    [InlineData(WrapMode.Loop, -0.25f, 7.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 7.5f)]
    [InlineData(WrapMode.PingPong, 2.25f, 2.5f)]
    [InlineData(WrapMode.Clamp, 5f, 10f)]
    [InlineData(WrapMode.ClampForever, -5f, 0f)]
    public void Wrap_modes_continue_the_curve_outside_its_keys(WrapMode mode, float t, float v)
    {
        var c = AnimationCurve.Linear(0, 0, 1, 10);
        c.preWrapMode = c.postWrapMode = mode;
        Assert.Equal(v, c.Evaluate(t), 4);
    }

    [Fact]
    public void Keys_stay_sorted_and_added_keys_get_smooth_tangents()
    {
        var c = new AnimationCurve();
        c.AddKey(2, 20);
        c.AddKey(0, 0);
        // AddKey returns the index where the key landed, here between times 0 and 2, or −1 when
        // that time is taken; the refused 99 leaves the old value in place.
        Assert.Equal(1, c.AddKey(1, 10));
        Assert.Equal(-1, c.AddKey(1, 99)); // one key per time
        Assert.Equal(new[] { 0f, 1f, 2f }, c.keys.Select(k => k.time));
        // The slope through the neighbours is (20 − 0) / (2 − 0) = 10.
        Assert.Equal(10f, c[1].inTangent); // through both neighbours: a straight line stays straight
        Assert.Equal(15f, c.Evaluate(1.5f), 4);
    }

    [Fact]
    public void Empty_and_single_key_curves_are_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
        Assert.Equal(7f, AnimationCurve.Constant(0, 0, 7).Evaluate(100));
        Assert.Equal(7f, AnimationCurve.Constant(0, 2, 7).Evaluate(1));
    }
}
