/*
 * Pins the shape of the friction curve and the default values of a new wheel collider. The curve
 * tests call Evaluate on the shared defaults without a harness; the last test creates a wheel in
 * one and reads its properties back.
 */
namespace Ironyard.Tests.Physics.Wheels;

public class WheelFrictionCurveTests
{
    /// <summary>
    /// Slip counts by its size, so -0.4 gives the same as 0.4, and past the asymptote slip of 0.8
    /// the value stays at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 1f)]
    [InlineData(-0.4f, 1f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(5f, 0.5f)]
    public void The_forward_curve_passes_through_its_points(float slip, float value)
    {
        Assert.Equal(value, WheelFrictionCurve.DefaultForward.Evaluate(slip), 4);
    }

    [Fact]
    public void The_curve_rises_to_the_extremum_and_falls_to_the_asymptote()
    {
        var c = WheelFrictionCurve.DefaultSideways;
        float last = 0f;
        for (int i = 1; i <= 20; i++)
        {
            float s = c.extremumSlip * i / 20f;
            float v = c.Evaluate(s);
            Assert.True(v > last, $"not rising at {s}");
            last = v;
        }
        Assert.Equal(c.extremumValue, last, 4);
        // The peak is still in last, so the first sample here must already lie below it. The 1e-6
        // allows for rounding at i = 20, where the asymptote is reached.
        for (int i = 1; i <= 20; i++)
        {
            float s = c.extremumSlip + (c.asymptoteSlip - c.extremumSlip) * i / 20f;
            float v = c.Evaluate(s);
            Assert.True(v < last && v >= c.asymptoteValue - 1e-6f, $"not falling toward the asymptote at {s}");
            last = v;
        }
    }

    [Fact]
    public void A_new_wheel_has_the_component_engine_defaults()
    {
        using var h = new EngineHarness(dt: 0.02f);
        var w = new GameObject("W").AddComponent<WheelCollider>();
        // TestCar overrides the radius but not the suspension, so its RestHeight relies on these
        // defaults: a distance of 0.3 times the target position of 0.5 is its 0.15.
        Assert.Equal((0.5f, 20f, 0.25f, 0.3f, 0f), (w.radius, w.mass, w.wheelDampingRate, w.suspensionDistance, w.forceAppPointDistance));
        Assert.Equal((35000f, 4500f, 0.5f), (w.suspensionSpring.spring, w.suspensionSpring.damper, w.suspensionSpring.targetPosition));
        var f = w.forwardFriction;
        Assert.Equal((0.4f, 1f, 0.8f, 0.5f, 1f), (f.extremumSlip, f.extremumValue, f.asymptoteSlip, f.asymptoteValue, f.stiffness));
        var s = w.sidewaysFriction;
        Assert.Equal((0.2f, 1f, 0.5f, 0.75f, 1f), (s.extremumSlip, s.extremumValue, s.asymptoteSlip, s.asymptoteValue, s.stiffness));
    }
}
