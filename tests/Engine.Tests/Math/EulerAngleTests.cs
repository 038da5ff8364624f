/*
 * Checks how Quaternion.Euler and eulerAngles convert into each other. Where the angles are unique
 * they are compared directly; near a pitch of ±90 degrees, where yaw and roll merge, the rebuilt
 * rotation is compared instead. Random rotations come from fixed seeds, so a failing case can be
 * run again.
 */
using static Ironyard.Engine.Tests.MathTests.Samples;

namespace Ironyard.Engine.Tests.MathTests;

public class EulerAngleTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(45, 0, 0)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(-45, 200, -170)]
    [InlineData(80, 300, 10)]
    [InlineData(-89, 123, 45)]
    [InlineData(89.9f, 10, 20)]
    [InlineData(-89.9f, 250, 330)]
    [InlineData(0.01f, 0.01f, 0.01f)]
    public void Round_trip_returns_the_same_angles(float x, float y, float z)
    {
        // Angles read back lie between 0 and 360, so -45 returns as 315; the comparison has to
        // treat full turns as equal.
        Vector3 angles = Quaternion.Euler(x, y, z).eulerAngles;
        MathAssert.SameAngles(new Vector3(x, y, z), angles, 0.01f);
    }

    [Theory]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(0, -10, 0, 0, 350, 0)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, 0, -0.001f, 0, 0, 359.999f)]
    [InlineData(100, 0, 0, 80, 180, 180)]     // past vertical: the same rotation with pitch folded back
    [InlineData(0, 720, 370, 0, 0, 10)]
    public void Angles_are_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        // Here the numbers themselves must match, so 350 may not come back as -10. A pitch of 100
        // folds to 180 - 100 = 80, with yaw and roll each turned by 180.
        Vector3 angles = Quaternion.Euler(x, y, z).eulerAngles;
        MathAssert.Near(new Vector3(ex, ey, ez), angles, 2e-3f);
    }

    [Theory]
    [MemberData(nameof(SeedCases))]
    public void Any_rotation_decomposes_into_range_and_rebuilds(int seed)
    {
        Quaternion q = RandomRotation(new System.Random(seed));
        Vector3 e = q.eulerAngles;
        for (int i = 0; i < 3; i++) Assert.InRange(e[i], 0f, 359.99999f);
        // Pitch is the asin branch: [0, 90] ∪ [270, 360).
        Assert.True(e.x <= 90f || e.x >= 270f, $"pitch {e.x} outside the principal range");
        // The random rotation has no known angles to compare with, so the test asks whether the
        // angles rebuild it.
        MathAssert.SameRotation(q, Quaternion.Euler(e), 2e-3f);
    }

    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(90, 30, 20)]
    [InlineData(-90, 30, 20)]
    [InlineData(90, 0, 0)]
    [InlineData(270, 45, -45)]
    [InlineData(89.999f, 40, 70)]
    [InlineData(90.001f, 40, 70)]
    [InlineData(-89.9999f, 10, 200)]
    [InlineData(89.99f, 300, 120)]
    public void Near_gimbal_lock_the_rotation_still_rebuilds(float x, float y, float z)
    {
        // This close to vertical, small float errors can shift yaw into roll, so single angles are
        // not compared and the tolerance is wider.
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        MathAssert.SameRotation(q, Quaternion.Euler(e), 5e-3f);
        // Roll turns about the forward axis and cannot move it, so this checks pitch and yaw
        // alone, and more tightly.
        MathAssert.Near(q * Vector3.forward, Quaternion.Euler(e) * Vector3.forward, 1e-4f);
    }

    /// <summary>
    /// With yaw 30 and roll 20, +90 gives a yaw of 30 - 20 = 10 and -90 gives 30 + 20 = 50. A pitch
    /// of -90 is read back as 270.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(90, 30, 20, 90, 10, 0)]    // at +90 only yaw - roll is defined; it all goes to yaw
    [InlineData(-90, 30, 20, 270, 50, 0)]  // at -90 only yaw + roll is
    [InlineData(90, 0, 0, 90, 0, 0)]
    public void Exact_gimbal_lock_reports_zero_roll(float x, float y, float z, float ex, float ey, float ez) =>
        MathAssert.SameAngles(new Vector3(ex, ey, ez), Quaternion.Euler(x, y, z).eulerAngles, 0.01f);

    [Fact]
    public void Setting_euler_angles_replaces_the_rotation()
    {
        Quaternion q = Quaternion.Euler(10, 10, 10);
        q.eulerAngles = new Vector3(0, 90, 0);
        // Yaw 90 alone turns forward to right; any remainder of the old 10-degree angles would
        // tilt the result.
        MathAssert.Near(Vector3.right, q * Vector3.forward);
    }

    [Fact]
    public void Non_unit_quaternion_reads_the_angles_of_its_direction()
    {
        Quaternion q = Quaternion.Euler(20, 30, 40);
        // Scaling all four components keeps the axis and the angle. Products of two components
        // grow ninefold, so reading the angles without allowing for the length would go wrong.
        var scaled = new Quaternion(q.x * 3f, q.y * 3f, q.z * 3f, q.w * 3f);
        MathAssert.SameAngles(new Vector3(20, 30, 40), scaled.eulerAngles);
    }

    public static TheoryData<int> SeedCases => Seeds(40);
}
