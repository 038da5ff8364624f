/*
 * Covers the operations on Quaternion: inverse, interpolation, stepping, angle measurement,
 * equality, axis-angle conversion and normalisation. Seeded random rotations from Samples check
 * general properties, and fixed rotations with simple angles check edge cases. Rotations are
 * mostly compared by the angle between them, since q and -q describe the same one and a component
 * comparison would tell them apart. Angle is thus both a subject here and the tool that other
 * checks rest on.
 */
using static Ironyard.Engine.Tests.MathTests.Samples;

namespace Ironyard.Engine.Tests.MathTests;

public class QuaternionOperationTests
{
    public static TheoryData<int> SeedCases => Seeds(12);

    [Theory]
    [MemberData(nameof(SeedCases))]
    public void Inverse_undoes_the_rotation(int seed)
    {
        var rng = new System.Random(seed);
        Quaternion q = RandomRotation(rng);
        Vector3 v = RandomVector(rng);

        MathAssert.Near(v, Quaternion.Inverse(q) * (q * v), 1e-4f);
        MathAssert.SameRotation(Quaternion.identity, q * Quaternion.Inverse(q));

        // A drifted, non-unit quaternion still inverts to the opposite rotation's direction.
        var drifted = new Quaternion(q.x * 1.5f, q.y * 1.5f, q.z * 1.5f, q.w * 1.5f);
        // The inverse has to divide by the squared length: the conjugate has length 1.5, and 1.5 /
        // 2.25 = 1 / 1.5. Conjugating alone would leave 1.5.
        MathAssert.Near(1f / 1.5f, MathF.Sqrt(Quaternion.Dot(Quaternion.Inverse(drifted), Quaternion.Inverse(drifted))), 1e-5f);
        // One side has length 0.667, so this also needs Angle to be independent of length.
        MathAssert.SameRotation(Quaternion.Inverse(q), Quaternion.Inverse(drifted));
    }

    [Theory]
    [MemberData(nameof(SeedCases))]
    public void Slerp_hits_both_endpoints_and_moves_at_constant_speed(int seed)
    {
        var rng = new System.Random(seed);
        Quaternion a = RandomRotation(rng), b = RandomRotation(rng);
        float total = Quaternion.Angle(a, b);

        MathAssert.SameRotation(a, Quaternion.Slerp(a, b, 0f));
        MathAssert.SameRotation(b, Quaternion.Slerp(a, b, 1f));
        MathAssert.SameRotation(a, Quaternion.Slerp(a, b, -3f));   // clamped
        MathAssert.SameRotation(b, Quaternion.Slerp(a, b, 7f));
        foreach (float t in new[] { 0.25f, 0.5f, 0.9f })
        {
            Quaternion mid = Quaternion.Slerp(a, b, t);
            // Constant speed means the angle from a grows in proportion to t. Together with the
            // next check it puts mid on the shortest arc, as the two parts add up to the total.
            MathAssert.Near(t * total, Quaternion.Angle(a, mid), 2e-2f);
            MathAssert.Near((1f - t) * total, Quaternion.Angle(mid, b), 2e-2f);
        }
    }

    [Fact]
    public void Slerp_takes_the_short_way_whatever_the_sign()
    {
        Quaternion a = Quaternion.identity, b = Quaternion.Euler(0, 90, 0);
        // Describes the same rotation as b, but its dot product with a is negative. Interpolating
        // without flipping the sign would go the long way round and give a yaw of -135° at the
        // halfway point, not 45°.
        var negB = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        Quaternion half = Quaternion.Euler(0, 45, 0);
        MathAssert.SameRotation(half, Quaternion.Slerp(a, b, 0.5f));
        MathAssert.SameRotation(half, Quaternion.Slerp(a, negB, 0.5f));
        MathAssert.SameRotation(half, Quaternion.Lerp(a, negB, 0.5f));
    }

    [Fact]
    public void SlerpUnclamped_extrapolates_past_the_target()
    {
        Quaternion q = Quaternion.SlerpUnclamped(Quaternion.identity, Quaternion.Euler(0, 30, 0), 2f);
        MathAssert.SameRotation(Quaternion.Euler(0, 60, 0), q, 1e-2f);
    }

    [Fact]
    public void Lerp_returns_unit_quaternions()
    {
        // The quaternions are 85° apart in four dimensions, half the rotation angle, so their
        // plain average has length cos(42.5°), about 0.74, and must be normalised. At t = 0.5
        // symmetry makes the angle exactly half; elsewhere Lerp need not match Slerp.
        Quaternion q = Quaternion.Lerp(Quaternion.Euler(0, 0, 0), Quaternion.Euler(0, 170, 0), 0.5f);
        MathAssert.Near(1f, Quaternion.Dot(q, q), 1e-5f);
        MathAssert.SameRotation(Quaternion.Euler(0, 85, 0), q, 1e-2f);
    }

    [Theory]
    [InlineData(10, 10)]
    [InlineData(45, 45)]
    [InlineData(200, 90)]   // never past the target
    [InlineData(0, 0)]
    public void RotateTowards_limits_the_step(float maxDegrees, float expectedAngle)
    {
        Quaternion from = Quaternion.identity, to = Quaternion.Euler(0, 90, 0);
        Quaternion step = Quaternion.RotateTowards(from, to, maxDegrees);
        MathAssert.Near(expectedAngle, Quaternion.Angle(from, step), 1e-2f);
        // The remaining angle shows that the step went towards the target: turning 45° the wrong
        // way would pass the check above but leave 135° here.
        MathAssert.Near(90f - expectedAngle, Quaternion.Angle(step, to), 1e-2f);
    }

    /// <summary>
    /// Small angles are hard because the cosine is flat there: for 0.05° the dot product is about 1
    /// - 1e-7, close to the resolution of a float. The tolerance is 0.002° up to 10° and then grows
    /// in proportion, to 0.018° at 90°.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(1f)]
    [InlineData(90f)]
    [InlineData(179.9f)]
    public void Angle_is_accurate_across_the_range(float degrees) =>
        MathAssert.Near(degrees, Quaternion.Angle(Quaternion.Euler(10, 20, 30), Quaternion.Euler(10, 20, 30) * Quaternion.AngleAxis(degrees, new Vector3(1, 2, 3))), 2e-3f * MathF.Max(1f, degrees / 10f));

    [Fact]
    public void Angle_treats_q_and_minus_q_as_the_same_rotation()
    {
        Quaternion q = Quaternion.Euler(10, 20, 30);
        // The 3 is a number of decimal places, not a tolerance.
        Assert.Equal(0f, Quaternion.Angle(q, new Quaternion(-q.x, -q.y, -q.z, -q.w)), 3);
    }

    /// <summary>
    /// The dot product is the cosine of half the angle: 0.1° gives about 1 - 4e-7 and 0.3° about 1
    /// - 3.4e-6, so the cases lie on either side of the limit. Equals is exact and rejects them
    /// all.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]    // under the ~0.16° dot tolerance
    [InlineData(0.3f, false)]
    [InlineData(5f, false)]
    public void Equality_uses_the_dot_tolerance(float degrees, bool equal)
    {
        Quaternion a = Quaternion.Euler(30, 40, 50);
        Quaternion b = a * Quaternion.AngleAxis(degrees, Vector3.up);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.False(a.Equals(b));
    }

    /// <summary>
    /// The angle comes back as given, even past 180: 270° about Z is not turned into 90° about -Z.
    /// The axis comes back with unit length whatever length went in.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 1, 0)]
    [InlineData(30, 1, 2, 3)]
    [InlineData(270, 0, 0, 1)]
    [InlineData(179, -1, 0, 0)]
    public void ToAngleAxis_inverts_AngleAxis(float angle, float ax, float ay, float az)
    {
        var axis = new Vector3(ax, ay, az);
        Quaternion.AngleAxis(angle, axis).ToAngleAxis(out float outAngle, out Vector3 outAxis);
        MathAssert.Near(angle, outAngle, 1e-3f);
        MathAssert.Near(axis.normalized, outAxis, 1e-5f);
    }

    [Fact]
    public void Identity_has_zero_angle_and_a_usable_axis()
    {
        Quaternion.identity.ToAngleAxis(out float angle, out Vector3 axis);
        Assert.Equal(0f, angle);
        // With no rotation the axis is arbitrary, so only its unit length is required. That keeps
        // it fit to pass back to AngleAxis.
        MathAssert.Near(1f, axis.magnitude);
    }

    [Fact]
    public void Normalize_of_zero_is_identity()
    {
        Assert.Equal(Quaternion.identity, new Quaternion(0, 0, 0, 0).normalized);
        var q = new Quaternion(0, 2, 0, 0);
        // Normalize changes q in place, whereas normalized is read as a value. Dividing by the
        // length 2 gives exactly 1, so exact equality is fair here.
        q.Normalize();
        Assert.Equal(new Quaternion(0, 1, 0, 0), q);
    }

    [Fact]
    public void Converts_to_System_Numerics_component_for_component()
    {
        Quaternion q = Quaternion.Euler(10, 20, 30);
        System.Numerics.Quaternion n = q;
        Assert.Equal((q.x, q.y, q.z, q.w), (n.X, n.Y, n.Z, n.W));
        Quaternion back = n;
        // The conversion must be exact in both directions, as Equals allows no tolerance.
        Assert.True(q.Equals(back));
    }
}
