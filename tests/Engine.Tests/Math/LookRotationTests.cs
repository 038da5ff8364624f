/*
 * Checks what Quaternion.LookRotation and Quaternion.FromToRotation return for tabled directions,
 * seeded random vectors and degenerate input such as zero or parallel vectors. A result is judged
 * either against a Quaternion.Euler rotation, where q and -q count as the same, or by rotating
 * vectors with it and seeing where they land. The named directions and random vectors come from
 * Samples, and the tolerance checks from MathAssert.
 */
using static Ironyard.Engine.Tests.MathTests.Samples;

namespace Ironyard.Engine.Tests.MathTests;

public class LookRotationTests
{
    [Theory]
    [InlineData(0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, 0, 90, 0)]
    [InlineData(-1, 0, 0, 0, 270, 0)]
    [InlineData(0, 0, -1, 0, 180, 0)]
    [InlineData(1, 1, 0, 315, 90, 0)]      // up is pitch towards negative X
    [InlineData(0, -1, 1, 45, 0, 0)]
    [InlineData(0, 0, 5, 0, 0, 0)]         // length is irrelevant
    public void Looks_along_forward_with_expected_angles(float fx, float fy, float fz, float ex, float ey, float ez)
    {
        Quaternion q = Quaternion.LookRotation(new Vector3(fx, fy, fz));
        MathAssert.SameRotation(Quaternion.Euler(ex, ey, ez), q);
    }

    [Theory]
    [MemberData(nameof(SeedCases))]
    public void Forward_is_exact_and_up_stays_as_upright_as_possible(int seed)
    {
        var rng = new System.Random(seed);
        // Forward is drawn before up from the same generator, so swapping the two draws changes
        // the sample behind every seed.
        Vector3 forward = RandomVector(rng), up = RandomVector(rng);
        Quaternion q = Quaternion.LookRotation(forward, up);

        MathAssert.Near(1f, Quaternion.Dot(q, q), 1e-5f);
        MathAssert.Near(forward.normalized, q * Vector3.forward, 1e-5f);
        Vector3 qUp = q * Vector3.up;
        // The rotated up is the requested up with its forward component removed.
        MathAssert.Near(Vector3.ProjectOnPlane(up, forward).normalized, qUp, 1e-4f);
    }

    [Fact]
    public void Custom_up_rolls_the_view()
    {
        // Looking along +Z with up on +X is a roll of -90° about Z, so local right has to end up
        // pointing down.
        Quaternion q = Quaternion.LookRotation(Vector3.forward, Vector3.right);
        MathAssert.Near(Vector3.right, q * Vector3.up);
        MathAssert.Near(Vector3.down, q * Vector3.right);
    }

    [Fact]
    public void Zero_forward_gives_identity()
    {
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));
        // A forward of length 1e-7 counts as zero and is not normalised into a direction. The
        // comparison is exact, so a nearly-identity result fails.
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(new Vector3(1e-7f, 0, 0), Vector3.up));
    }

    /// <summary>
    /// Here up has no component perpendicular to forward, so it cannot fix the roll. The table pins
    /// the fallback, which matches an Euler rotation with zero roll: looking up is pitch 270, the
    /// same as -90.
    /// </summary>
    [Theory]
    [InlineData("up", "up", 270, 0, 0)]
    [InlineData("down", "up", 90, 0, 0)]
    [InlineData("up", "down", 270, 0, 0)]
    [InlineData("right", "right", 0, 90, 0)]
    [InlineData("forward", "zero", 0, 0, 0)]
    public void Forward_parallel_to_up_still_looks_along_forward(string forward, string up, float ex, float ey, float ez)
    {
        Quaternion q = Quaternion.LookRotation(Dir(forward), Dir(up));
        Assert.False(float.IsNaN(q.x) || float.IsNaN(q.w));
        MathAssert.Near(Dir(forward), q * Vector3.forward);
        MathAssert.SameRotation(Quaternion.Euler(ex, ey, ez), q);
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 1, 0, 0, -1)]   // opposite
    [InlineData(0, 1, 0, 0, -1, 0)]   // opposite
    [InlineData(1, 0, 0, -1, 0, 0)]   // opposite
    [InlineData(1, 2, 3, -2, -4, -6)] // opposite, off-axis, not unit
    [InlineData(1, 2, 3, 3, 2, 1)]
    [InlineData(0, 0, 2, 0, 0.001f, 1)]
    [InlineData(3, 0, 0, 3, 0, 0)]    // same
    public void FromToRotation_takes_from_onto_to_by_the_shortest_turn(float ax, float ay, float az, float bx, float by, float bz)
    {
        Vector3 from = new(ax, ay, az), to = new(bx, by, bz);
        Quaternion q = Quaternion.FromToRotation(from, to);

        MathAssert.Near(1f, Quaternion.Dot(q, q), 1e-5f);
        MathAssert.Near(to.normalized, q * from.normalized, 1e-5f);
        // Many rotations carry one direction onto another, so the landing check is not enough.
        // Only the shortest turn has an angle equal to the angle between the vectors; extra twist
        // makes it larger. Opposite vectors give 180° about an axis this test leaves open.
        MathAssert.Near(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.identity, q), 1e-2f);
    }

    [Fact]
    public void FromToRotation_with_a_zero_vector_is_identity()
    {
        Assert.Equal(Quaternion.identity, Quaternion.FromToRotation(Vector3.zero, Vector3.up));
        Assert.Equal(Quaternion.identity, Quaternion.FromToRotation(Vector3.up, Vector3.zero));
    }

    public static TheoryData<int> SeedCases => Seeds(20);
}
