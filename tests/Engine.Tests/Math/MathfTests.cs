/*
 * Pins the scalar helpers of Mathf at the inputs where conventions differ: angles across 0/360,
 * negative time, rounding of halves, signed zero and empty or degenerate ranges. Most tests are
 * tables that compare one call with a known value. The SmoothDamp tests instead feed the value and
 * velocity of one step into the next and check the path as well as the end point. The Perlin noise
 * tests check statistical properties over a grid and then fix individual values.
 */
namespace Ironyard.Engine.Tests.MathTests;

public class MathfTests
{
    /// <summary>
    /// The result lies above -180 and up to 180, so a half turn is reported as +180 in both
    /// directions. From 10 to 350 the raw difference is 340, and taking off 360 leaves -20.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(0, 181, -179)]
    [InlineData(720, 10, 10)]
    [InlineData(-30, 30, 60)]
    [InlineData(45, 45, 0)]
    public void DeltaAngle_is_the_short_way_in_minus180_to_180(float current, float target, float expected) =>
        MathAssert.Near(expected, Mathf.DeltaAngle(current, target), 1e-4f);

    /// <summary>
    /// The result is a plus a share of the short difference and is not wrapped back into 0..360:
    /// 350 + 20 * 0.5 = 360, and with t clamped to 1 it is 370, not 10.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(0, 270, 0.5f, -45)]
    [InlineData(350, 10, 2f, 370)]    // t clamped
    public void LerpAngle_wraps_the_short_way(float a, float b, float t, float expected) =>
        MathAssert.Near(expected, Mathf.LerpAngle(a, b, t), 1e-4f);

    /// <summary>
    /// The short difference from 350 to 10 is 20. A step of 5 gives 355, while a step of 30 covers
    /// the whole distance and returns the target as passed in, 10 and not 370.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 5, 355)]
    [InlineData(350, 10, 30, 10)]
    [InlineData(10, 350, 5, 5)]
    public void MoveTowardsAngle_crosses_zero_the_short_way(float current, float target, float maxDelta, float expected) =>
        MathAssert.Near(expected, Mathf.MoveTowardsAngle(current, target, maxDelta), 1e-4f);

    /// <summary>
    /// Equivalent to t - floor(t / length) * length: for -4.5 and 3 the floor is -2, giving -4.5 +
    /// 6 = 1.5. The length itself maps to 0, so the range excludes its upper end.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 2)]
    [InlineData(-3, 3, 0)]
    [InlineData(-4.5f, 3, 1.5f)]
    [InlineData(7.5f, 3, 1.5f)]
    [InlineData(3, 3, 0)]
    [InlineData(-0.25f, 1, 0.75f)]
    [InlineData(-370, 360, 350)]
    public void Repeat_is_never_negative(float t, float length, float expected) =>
        MathAssert.Near(expected, Mathf.Repeat(t, length), 1e-5f);

    /// <summary>
    /// The period is twice the length. With length 3, a time of -6.5 repeats to 5.5 within 0..6 and
    /// folds back to 6 - 5.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(1, 3, 1)]
    [InlineData(4, 3, 2)]
    [InlineData(6, 3, 0)]
    [InlineData(7, 3, 1)]
    [InlineData(-1, 3, 1)]
    [InlineData(-4, 3, 2)]
    [InlineData(-6.5f, 3, 0.5f)]
    public void PingPong_bounces_for_negative_time_too(float t, float length, float expected) =>
        MathAssert.Near(expected, Mathf.PingPong(t, length), 1e-5f);

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.51f, 3)]
    [InlineData(-2.49f, -2)]
    public void Round_goes_to_even_on_halves(float value, int expected)
    {
        Assert.Equal((float)expected, Mathf.Round(value));
        Assert.Equal(expected, Mathf.RoundToInt(value));
    }

    /// <summary>
    /// Negative fractions matter because an int cast truncates towards zero: it would turn -1.5
    /// into -1 and -0.0001 into 0, where the floor is -2 and -1.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, -2, -1)]
    [InlineData(1.5f, 1, 2)]
    [InlineData(-0.0001f, -1, 0)]
    [InlineData(3f, 3, 3)]
    public void FloorToInt_and_CeilToInt(float value, int floor, int ceil)
    {
        Assert.Equal(floor, Mathf.FloorToInt(value));
        Assert.Equal(ceil, Mathf.CeilToInt(value));
    }

    [Fact]
    public void Sign_of_zero_is_one()
    {
        Assert.Equal(1f, Mathf.Sign(0f));
        // MathF.Sign returns 0 for either zero, so it cannot stand in for Mathf.Sign. The next
        // check shows there is no dead zone around zero.
        Assert.Equal(1f, Mathf.Sign(-0f));
        Assert.Equal(-1f, Mathf.Sign(-1e-30f));
    }

    /// <summary>
    /// The share is (value - a) / (b - a), clamped at 0 below the range. A reversed range works
    /// too: (2.5 - 10) / (0 - 10) = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 5, 0.5f)]
    [InlineData(10, 0, 2.5f, 0.75f)]
    [InlineData(0, 10, -5, 0)]
    [InlineData(3, 3, 7, 0)]    // degenerate range, no division by zero
    public void InverseLerp(float a, float b, float value, float expected) =>
        MathAssert.Near(expected, Mathf.InverseLerp(a, b, value));

    /// <summary>
    /// The allowed gap grows with the operands: about 1e-4 passes at 1000, yet 1e-5 fails at 1.
    /// Against zero there is almost no allowance, so 1e-7 is not approximately 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-7f, false)]
    [InlineData(0f, 0f, true)]
    public void Approximately_is_relative(float a, float b, bool expected) =>
        Assert.Equal(expected, Mathf.Approximately(a, b));

    [Fact]
    public void Min_and_Max_over_many_values()
    {
        Assert.Equal(-2f, Mathf.Min(3f, -2f, 5f, 0f));
        Assert.Equal(5, Mathf.Max(3, -2, 5, 0));
        // An empty array yields 0 instead of throwing.
        Assert.Equal(0f, Mathf.Max(Array.Empty<float>()));
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, 0.02f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 10f, 0.3f, 0.5f, float.PositiveInfinity, 0f)]    // frame far longer than smoothTime
    [InlineData(5f, -5f, 1f, 1f / 60f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 100f, 0.2f, 0.02f, 20f, 0f)]                    // speed capped
    [InlineData(0f, 1f, 0f, 0.02f, float.PositiveInfinity, 0f)]      // zero smoothTime is clamped, not NaN
    [InlineData(0f, 1f, 0.3f, 0.02f, float.PositiveInfinity, 50f)]   // arriving fast: a plain spring would overshoot
    [InlineData(0f, -1f, 0.5f, 0.1f, float.PositiveInfinity, -80f)]
    public void SmoothDamp_converges_without_overshoot(float start, float target, float smoothTime, float dt, float maxSpeed, float initialVelocity)
    {
        float value = start, velocity = initialVelocity, previous = start;
        // Either 1 or -1. Multiplying by it makes progress towards the target positive, so the
        // same checks serve rising and falling cases.
        float direction = MathF.Sign(target - start);
        // Allows ten smoothing times plus twice the travel time at full speed, and 10 spare steps.
        // For the capped case that is (2 + 10) / 0.02 + 10, about 610 steps. An infinite maxSpeed
        // makes the travel term 0.
        int steps = (int)MathF.Ceiling((10f * MathF.Max(smoothTime, 0.01f) + MathF.Abs(target - start) / maxSpeed * 2f) / dt) + 10;
        for (int i = 0; i < steps; i++)
        {
            value = Mathf.SmoothDamp(value, target, ref velocity, smoothTime, maxSpeed, dt);
            Assert.False(float.IsNaN(value));
            Assert.True((target - value) * direction >= -1e-4f, $"overshot to {value} at step {i}");
            Assert.True((value - previous) * direction >= -1e-6f, $"moved backwards at step {i}");
            // With a cap of 20 and a step of 0.02, the value may move at most 0.4 * 1.05 + 1e-4,
            // about 0.42 per step.
            if (!float.IsPositiveInfinity(maxSpeed))
                Assert.True(MathF.Abs(value - previous) <= maxSpeed * dt * 1.05f + 1e-4f, $"too fast at step {i}");
            previous = value;
        }
        MathAssert.Near(target, value, 1e-2f);
    }

    [Fact]
    public void SmoothDamp_at_the_target_stays_put()
    {
        float velocity = 0f;
        Assert.Equal(3f, Mathf.SmoothDamp(3f, 3f, ref velocity, 0.5f, Mathf.Infinity, 0.02f));
        Assert.Equal(0f, velocity);
        // A time step of 0 must not reach the velocity as 0 / 0, which would leave NaN in the
        // caller's variable for later frames.
        Assert.Equal(3f, Mathf.SmoothDamp(3f, 3f, ref velocity, 0.5f, Mathf.Infinity, 0f));
        Assert.False(float.IsNaN(velocity));
    }

    [Fact]
    public void SmoothDampAngle_goes_through_360_not_back_through_180()
    {
        float angle = 350f, velocity = 0f;
        for (int i = 0; i < 200; i++)
        {
            angle = Mathf.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, Mathf.Infinity, 0.02f);
            // The angle climbs past 360 to 370 without being wrapped to 10, so the final check has
            // to go through DeltaAngle.
            Assert.InRange(angle, 350f, 370.001f);
        }
        MathAssert.Near(0f, Mathf.DeltaAngle(angle, 10f), 1e-2f);
    }

    [Fact]
    public void PerlinNoise_is_deterministic_continuous_and_within_0_to_1()
    {
        float min = 1f, max = 0f, sum = 0f, sumSq = 0f;
        int n = 0;
        // The fractional steps spread samples across the lattice cells. Whole steps from -20 would
        // land on lattice points, where the noise is 0.5, and the variance check would fail.
        for (float y = -20f; y < 20f; y += 0.37f)
        {
            for (float x = -20f; x < 20f; x += 0.29f)
            {
                float v = Mathf.PerlinNoise(x, y);
                Assert.InRange(v, 0f, 1f);
                Assert.Equal(v, Mathf.PerlinNoise(x, y));
                // Gradient bounded: a small step moves the value only a little.
                Assert.True(MathF.Abs(Mathf.PerlinNoise(x + 0.01f, y) - v) < 0.05f);
                min = MathF.Min(min, v); max = MathF.Max(max, v);
                sum += v; sumSq += v * v; n++;
            }
        }
        // Variance is the mean of the squares minus the square of the mean. The 0.005 floor asks
        // for a standard deviation of roughly 0.07.
        float mean = sum / n, variance = sumSq / n - mean * mean;
        MathAssert.Near(0.5f, mean, 0.05f);
        Assert.True(variance > 0.005f, $"too flat: variance {variance}");
        Assert.True(max - min > 0.5f, $"range only {min}..{max}");
    }

    [Fact]
    public void PerlinNoise_values_are_pinned()
    {
        // Saved terrain and loot rolls depend on these exact values: changing the noise must be deliberate.
        Assert.Equal(0.5f, Mathf.PerlinNoise(3f, -7f));   // lattice points
        MathAssert.Near(0.375f, Mathf.PerlinNoise(0.5f, 0.5f), 1e-6f);
        MathAssert.Near(0.5225352f, Mathf.PerlinNoise(12.3f, -4.56f), 1e-6f);
        MathAssert.Near(0.69739634f, Mathf.PerlinNoise(-7.25f, 3.1f), 1e-6f);
        MathAssert.Near(0.32965297f, Mathf.PerlinNoise(100.7f, 200.2f), 1e-6f);
    }
}
