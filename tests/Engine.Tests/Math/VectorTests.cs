/*
 * Checks the engine's float and integer vector types against values worked out by hand. Each test
 * builds its vectors, calls one operation and compares the result, through MathAssert.Near with a
 * tolerance where rounding is expected and through Assert.Equal where the result must be exact.
 * The projection test instead draws random vectors from the seeds in SeedCases and checks
 * identities that hold for any input. The tests share no mutable state, so their order does not
 * matter.
 */
using static Ironyard.Engine.Tests.MathTests.Samples;

namespace Ironyard.Engine.Tests.MathTests;

public class VectorTests
{
    /// <summary>
    /// The offsets 9e-6 and 1.1e-5 sit just either side of the 1e-5 limit. Floats between 2 and 4
    /// are about 2.4e-7 apart, so adding the offset to 3, or to 2 for Vector2, rounds it too little
    /// to change sides.
    /// </summary>
    [Theory]
    [InlineData(5e-6f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(1.1e-5f, false)]
    [InlineData(1e-3f, false)]
    public void Equality_operator_uses_a_1e5_distance(float offset, bool equal)
    {
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(1, 2, 3 + offset);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.False(a.Equals(b));   // Equals stays exact so hashing is consistent
        Assert.Equal(equal, new Vector2(1, 2) == new Vector2(1, 2 + offset));
    }

    [Fact]
    public void ToString_uses_two_decimals_and_invariant_format()
    {
        // -3.126 rounds to -3.13 and 2.5 is padded to 2.50. An explicit format replaces the
        // two-decimal default, and the integer vector prints no decimals.
        Assert.Equal("(1.00, 2.50, -3.13)", new Vector3(1, 2.5f, -3.126f).ToString());
        Assert.Equal("(0.50, 1.00)", new Vector2(0.5f, 1).ToString());
        Assert.Equal("(1.000, 2.000, 3.000)", new Vector3(1, 2, 3).ToString("F3"));
        Assert.Equal("(1, -2, 3)", new Vector3Int(1, -2, 3).ToString());
    }

    /// <summary>
    /// The third row uses a vector of length 3, so the result must not depend on length. In the
    /// last row 1.745e-5 radians is about 0.001 degrees. An arccosine of the float dot product
    /// would give 0 there, because the cosine rounds to 1, and that misses by ten times the
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 0, 1, 90)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(1, 0, 0, 3, 0, 0, 0)]
    [InlineData(1, 1, 0, 1, 0, 0, 45)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]           // zero vector
    [InlineData(1, 0, 0, 1, 1.745e-5f, 0, 0.001f)]  // tiny angles stay accurate
    public void Angle_in_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        MathAssert.Near(expected, Vector3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-4f);

    /// <summary>
    /// The angle runs from the first vector to the second. Exactly opposite vectors must give +180,
    /// not -180, and the unsigned angle must equal the absolute value in each row.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(0, 1, 1, 0, -90)]
    [InlineData(1, 0, -1, 0, 180)]
    [InlineData(1, 0, 1, -1, -45)]
    public void Vector2_SignedAngle_is_counter_clockwise_positive(float ax, float ay, float bx, float by, float expected)
    {
        MathAssert.Near(expected, Vector2.SignedAngle(new Vector2(ax, ay), new Vector2(bx, by)), 1e-4f);
        MathAssert.Near(MathF.Abs(expected), Vector2.Angle(new Vector2(ax, ay), new Vector2(bx, by)), 1e-4f);
    }

    [Fact]
    public void Vector2_Perpendicular_turns_counter_clockwise()
    {
        MathAssert.Near(Vector2.up, Vector2.Perpendicular(Vector2.right));
        // A quarter turn maps (x, y) to (-y, x), so (1, 2) becomes (-2, 1) and keeps its length.
        MathAssert.Near(new Vector2(-2, 1), Vector2.Perpendicular(new Vector2(1, 2)));
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    public void Slerp_turns_direction_and_lerps_length(float t, float length)
    {
        // Lengths 2 and 4 and a 90 degree turn tell this apart from a plain lerp. At t = 0.5 the
        // result must have length 3 at 45 degrees, while a lerp gives (2, 0, 1), with length 2.24
        // at 63 degrees.
        Vector3 v = Vector3.Slerp(Vector3.forward * 2f, Vector3.right * 4f, t);
        MathAssert.Near(length, v.magnitude, 1e-4f);
        MathAssert.Near(90f * t, Vector3.Angle(Vector3.forward, v), 1e-3f);
        Assert.True(v.y == 0f || MathF.Abs(v.y) < 1e-6f);
    }

    [Fact]
    public void Slerp_between_opposite_vectors_stays_on_the_sphere()
    {
        // Opposite vectors do not define a plane to turn in, so the test accepts any direction 90
        // degrees from the start. A plain lerp would pass through zero here and fail the length
        // check.
        Vector3 v = Vector3.Slerp(Vector3.forward, Vector3.back, 0.5f);
        MathAssert.Near(1f, v.magnitude, 1e-5f);
        MathAssert.Near(90f, Vector3.Angle(Vector3.forward, v), 1e-3f);
    }

    /// <summary>
    /// The start has length 1 and the target length 4, a quarter turn (1.5707964 radians) apart.
    /// Angle and length are limited separately: with a length step of 1 the result has length 2
    /// even when the direction has arrived.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 0.1f, 2f)]
    [InlineData(10f, 1f, 1.5707964f, 2f)]    // direction reached, length still limited
    [InlineData(10f, 10f, 1.5707964f, 4f)]   // both reached, never past
    [InlineData(-0.1f, 0f, -0.1f, 1f)]       // negative angle turns away
    public void RotateTowards_limits_angle_in_radians_and_length(float maxRadians, float maxMagnitude, float expectedRadians, float expectedLength)
    {
        Vector3 v = Vector3.RotateTowards(Vector3.forward, Vector3.right * 4f, maxRadians, maxMagnitude);
        MathAssert.Near(expectedLength, v.magnitude, 1e-4f);
        // The signed angle about up is what tells the row that turns away, about -5.7 degrees,
        // from a turn toward the target.
        MathAssert.Near(expectedRadians * Mathf.Rad2Deg, Vector3.SignedAngle(Vector3.forward, v, Vector3.up), 1e-3f);
    }

    [Theory]
    [MemberData(nameof(SeedCases))]
    public void Projection_splits_a_vector_into_parallel_and_perpendicular_parts(int seed)
    {
        var rng = new System.Random(seed);
        Vector3 v = RandomVector(rng), n = RandomVector(rng);
        Vector3 along = Vector3.Project(v, n), across = Vector3.ProjectOnPlane(v, n);
        // The two parts must add up to v again. A zero dot product then shows that across is
        // perpendicular to n, and a zero cross product that along is parallel to it.
        MathAssert.Near(v, along + across, 1e-4f);
        MathAssert.Near(0f, Vector3.Dot(across, n), 1e-3f);
        MathAssert.Near(0f, Vector3.Cross(along, n).magnitude, 1e-3f);
    }

    /// <summary>
    /// A zero normal has no direction, so the parallel part is zero and the plane part is the whole
    /// input. The two still add up to the original vector.
    /// </summary>
    [Fact]
    public void Projection_on_a_zero_normal_is_safe()
    {
        Assert.Equal(Vector3.zero, Vector3.Project(Vector3.one, Vector3.zero));
        Assert.Equal(Vector3.one, Vector3.ProjectOnPlane(Vector3.one, Vector3.zero));
    }

    [Fact]
    public void Reflect_mirrors_about_the_normal()
    {
        // Reflection removes twice the part along the normal: (1, -1, 0) has -1 along up, so y
        // goes from -1 to 1 and x is kept.
        MathAssert.Near(new Vector3(1, 1, 0), Vector3.Reflect(new Vector3(1, -1, 0), Vector3.up));
        MathAssert.Near(new Vector2(-3, 2), Vector2.Reflect(new Vector2(3, 2), Vector2.right));
    }

    /// <summary>
    /// The input has length 5. A limit of 2 shortens it, a limit of 10 leaves it at 5, and the
    /// direction must survive both.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0, 2, 2)]
    [InlineData(3, 4, 0, 10, 5)]
    public void ClampMagnitude_caps_length_only(float x, float y, float z, float max, float expected)
    {
        var v = new Vector3(x, y, z);
        Vector3 c = Vector3.ClampMagnitude(v, max);
        MathAssert.Near(expected, c.magnitude, 1e-5f);
        MathAssert.Near(v.normalized, c.normalized);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(20f, 5f)]    // never past the target
    [InlineData(0f, 0f)]
    public void MoveTowards_steps_by_at_most_maxDelta(float maxDelta, float expectedDistance)
    {
        // The target is 5 units from the origin, so a step of 20 must stop at 5.
        // Vector2.MoveTowards takes the same target through the implicit conversion, which loses
        // nothing because z is 0.
        var target = new Vector3(3, 4, 0);
        MathAssert.Near(expectedDistance, Vector3.MoveTowards(Vector3.zero, target, maxDelta).magnitude, 1e-5f);
        MathAssert.Near(expectedDistance, Vector2.MoveTowards(Vector2.zero, target, maxDelta).magnitude, 1e-5f);
    }

    [Theory]
    [InlineData(0.3f, 0.02f, 0f)]
    [InlineData(0.3f, 0.4f, 0f)]
    [InlineData(1f, 1f / 144f, 0f)]
    [InlineData(0.3f, 0.02f, 150f)]  // arriving fast: a plain spring would overshoot
    public void SmoothDamp_reaches_the_target_without_overshooting(float smoothTime, float dt, float initialSpeed)
    {
        Vector3 target = new(10, -4, 2), position = Vector3.zero, velocity = target.normalized * initialSpeed;
        float previous = Vector3.Distance(position, target);
        // Runs for twelve smooth times plus ten steps, about 190 steps for 0.3 s at 0.02 s. The
        // velocity is passed by ref and carries the motion from one step to the next.
        for (int i = 0; i < (int)(12f * smoothTime / dt) + 10; i++)
        {
            position = Vector3.SmoothDamp(position, target, ref velocity, smoothTime, Mathf.Infinity, dt);
            float distance = Vector3.Distance(position, target);
            Assert.True(distance <= previous + 1e-5f, $"moved away at step {i}");
            // The motion starts at the origin, so the dot product of the remaining way with the
            // target turns negative once the position has passed it.
            Assert.True(Vector3.Dot(target - position, target) >= -1e-4f, $"overshot at step {i}");
            previous = distance;
        }
        MathAssert.Near(target, position, 1e-3f);
    }

    /// <summary>
    /// A limit of 5 at 0.02 s allows 0.1 units a step, with 1% slack for rounding. A hundred such
    /// steps cover about 10 of the 100 units, so the target stays far away throughout.
    /// </summary>
    [Fact]
    public void SmoothDamp_respects_maxSpeed()
    {
        Vector3 position = Vector3.zero, velocity = Vector3.zero, target = new(100, 0, 0);
        for (int i = 0; i < 100; i++)
        {
            Vector3 next = Vector3.SmoothDamp(position, target, ref velocity, 0.1f, 5f, 0.02f);
            Assert.True(Vector3.Distance(next, position) <= 5f * 0.02f * 1.01f);
            position = next;
        }
    }

    [Fact]
    public void Normalizing_a_tiny_vector_gives_zero_not_NaN()
    {
        // Dividing by such a small length would magnify noise, so the result must be exactly zero.
        // Normalize below changes v in place, unlike the normalized property.
        Assert.Equal(Vector3.zero, new Vector3(1e-6f, 0, 0).normalized);
        Assert.Equal(Vector2.zero, new Vector2(0, 1e-7f).normalized);
        var v = new Vector3(0, 3, 4);
        v.Normalize();
        MathAssert.Near(new Vector3(0, 0.6f, 0.8f), v);
    }

    [Fact]
    public void Conversions_between_dimensions()
    {
        // The assignments to a declared type are part of the test, as they compile only while the
        // conversions are implicit. Going up to three dimensions sets z to 0, and going down drops
        // it.
        Vector3 fromTwo = new Vector2(1, 2);
        Assert.Equal(new Vector3(1, 2, 0), fromTwo);
        Vector2 fromThree = new Vector3(1, 2, 3);
        Assert.Equal(new Vector2(1, 2), fromThree);
        System.Numerics.Vector3 n = new Vector3(1, 2, 3);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), n);
        Vector3 back = n;
        Assert.Equal(new Vector3(1, 2, 3), back);
        Vector3 fromInt = new Vector3Int(1, -2, 3);
        Assert.Equal(new Vector3(1, -2, 3), fromInt);
    }

    [Fact]
    public void Indexer_rejects_out_of_range()
    {
        var v = new Vector3(1, 2, 3);
        v[2] = 7;
        Assert.Equal(7f, v.z);
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
    }

    [Fact]
    public void Int_vectors_round_and_divide_like_ints()
    {
        // Halves round to the even neighbour, so 2.5 gives 2 and -2.5 gives -2. Flooring goes
        // down, -1.5 to -2, while division truncates as for ints, 7 / 3 to 2.
        Assert.Equal(new Vector3Int(2, -2, 4), Vector3Int.RoundToInt(new Vector3(2.5f, -2.5f, 3.6f)));
        Assert.Equal(new Vector2Int(-2, 1), Vector2Int.FloorToInt(new Vector2(-1.5f, 1.9f)));
        Assert.Equal(new Vector2Int(-1, 2), new Vector2Int(-3, 7) / 3);
        Assert.Equal(5f, new Vector2Int(3, 4).magnitude);
    }

    /// <summary>
    /// Public and static because xUnit reads it by name through MemberData.
    /// </summary>
    public static TheoryData<int> SeedCases => Seeds(8);
}
