using static Ironyard.Engine.Tests.MathTests.Samples;

namespace Ironyard.Engine.Tests.MathTests;

/// <summary>Left-handed, Y up, Z forward: every rotation of the basis vectors the game relies on.</summary>
public class QuaternionConventionTests
{
    [Theory]
    [InlineData("up", 90, "forward", "right")]      // yaw right
    [InlineData("up", 90, "right", "back")]
    [InlineData("up", -90, "forward", "left")]
    [InlineData("up", 180, "forward", "back")]
    [InlineData("right", 90, "forward", "down")]    // positive pitch looks down
    [InlineData("right", -90, "forward", "up")]
    [InlineData("right", 90, "up", "forward")]
    [InlineData("forward", 90, "right", "up")]      // positive roll about +Z
    [InlineData("forward", 90, "up", "left")]
    [InlineData("left", 90, "forward", "up")]       // negated axis turns the other way
    public void AngleAxis_rotates_basis_vectors(string axis, float angle, string input, string expected) =>
        MathAssert.Near(Dir(expected), Quaternion.AngleAxis(angle, Dir(axis)) * Dir(input));

    [Theory]
    [InlineData(0, 90, 0, "forward", "right")]
    [InlineData(-90, 0, 0, "forward", "up")]
    [InlineData(90, 0, 0, "forward", "down")]
    [InlineData(0, 0, 90, "right", "up")]
    [InlineData(0, 180, 0, "right", "left")]
    [InlineData(0, 90, 90, "right", "up")]          // roll first (right → up), yaw leaves up alone
    [InlineData(90, 90, 0, "up", "right")]          // pitch first (up → forward), then yaw (forward → right)
    [InlineData(90, 0, 90, "right", "forward")]     // roll (right → up), then pitch (up → forward)
    public void Euler_rotates_basis_vectors(float x, float y, float z, string input, string expected) =>
        MathAssert.Near(Dir(expected), Quaternion.Euler(x, y, z) * Dir(input));

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(30, 60, 0)]
    [InlineData(30, 60, 90)]
    [InlineData(-75, 200, -130)]
    public void Euler_applies_Z_then_X_then_Y(float x, float y, float z)
    {
        Quaternion composed = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right) * Quaternion.AngleAxis(z, Vector3.forward);
        MathAssert.SameRotation(composed, Quaternion.Euler(x, y, z));
    }

    [Fact]
    public void Pitch_then_yaw_points_forward_down_and_right()
    {
        // 30° down, then turned right: the two steps must not be swapped.
        MathAssert.Near(new Vector3(MathF.Cos(MathF.PI / 6), -0.5f, 0f), Quaternion.Euler(30, 90, 0) * Vector3.forward);
    }

    [Theory]
    [InlineData("up", "forward", "right")]
    [InlineData("forward", "right", "up")]
    [InlineData("right", "up", "forward")]
    [InlineData("forward", "up", "left")]
    public void Cross_is_left_handed(string a, string b, string expected) =>
        MathAssert.Near(Dir(expected), Vector3.Cross(Dir(a), Dir(b)), 0f);

    [Theory]
    [InlineData("forward", "right", 90)]
    [InlineData("forward", "left", -90)]
    [InlineData("forward", "back", 180)]
    public void SignedAngle_about_up_is_positive_turning_right(string from, string to, float expected) =>
        MathAssert.Near(expected, Vector3.SignedAngle(Dir(from), Dir(to), Vector3.up), 1e-4f);

    [Fact]
    public void Product_applies_right_operand_first()
    {
        Quaternion yaw = Quaternion.Euler(0, 90, 0), pitch = Quaternion.Euler(90, 0, 0);
        // pitch first: forward → down, yaw leaves down alone.
        MathAssert.Near(Vector3.down, (yaw * pitch) * Vector3.forward);
        // yaw first: forward → right, pitch about X leaves right alone.
        MathAssert.Near(Vector3.right, (pitch * yaw) * Vector3.forward);
    }

    [Theory]
    [MemberData(nameof(SeedCases))]
    public void Rotation_matches_System_Numerics_and_composes(int seed)
    {
        var rng = new System.Random(seed);
        Quaternion a = RandomRotation(rng), b = RandomRotation(rng);
        Vector3 v = RandomVector(rng);

        System.Numerics.Vector3 expected = System.Numerics.Vector3.Transform(v, (System.Numerics.Quaternion)a);
        MathAssert.Near(expected, a * v, 1e-4f);
        MathAssert.Near(a * (b * v), (a * b) * v, 1e-4f);
        MathAssert.Near(v.magnitude, (a * v).magnitude, 1e-4f);
    }

    public static TheoryData<int> SeedCases => Seeds(12);
}
