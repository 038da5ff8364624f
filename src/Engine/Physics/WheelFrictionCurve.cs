namespace Ironyard.Engine;

/// <summary>
/// Tyre grip against slip: rises from (0, 0) to the extremum, falls to the asymptote and
/// stays there. The value times <see cref="stiffness"/> times the wheel's load is the most
/// force the tyre can pass to the ground.
/// </summary>
[Serializable]
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>
    /// The curve's value (before stiffness) at a slip; the sign of the slip is ignored. The
    /// rising part is a parabola with its top at the extremum, the falling part a smooth step
    /// to the asymptote.
    /// </summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (float.IsNaN(s)) return 0f;
        if (extremumSlip > 0f && s < extremumSlip)
        {
            float t = s / extremumSlip;
            return extremumValue * t * (2f - t);
        }
        if (s >= asymptoteSlip || asymptoteSlip <= extremumSlip) return asymptoteValue;
        float u = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
        u = u * u * (3f - 2f * u);
        return extremumValue + (asymptoteValue - extremumValue) * u;
    }

    /// <summary>What the tyre can hold at a slip: the peak while the slip is below the extremum (the tyre grips), the curve beyond it (it slides).</summary>
    internal readonly float GripAt(float slip)
    {
        float s = MathF.Abs(slip);
        return s <= extremumSlip ? extremumValue : Evaluate(s);
    }

    public override readonly string ToString() =>
        $"WheelFrictionCurve(extremum {extremumSlip}/{extremumValue}, asymptote {asymptoteSlip}/{asymptoteValue}, stiffness {stiffness})";
}
