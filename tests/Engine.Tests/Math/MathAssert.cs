/*
 * Supplies the tolerance checks and sample data that the math tests share. Comparisons are written
 * as a negated "within tolerance", because any comparison with NaN is false and a plain "greater
 * than tolerance" would let NaN pass. Near uses an absolute tolerance in the units of the value,
 * while SameRotation and SameAngles work in degrees. The random helpers in Samples draw from a
 * generator the caller seeds, so the seed and the order of calls together decide the values.
 */
namespace Ironyard.Engine.Tests.MathTests;

/// <summary>Tolerance asserts that print both values, so a failing convention shows which axis went wrong.</summary>
static class MathAssert
{
    /// <summary>
    /// Two equal infinities fail as well, since their difference is NaN.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-5f)
    {
        if (!(MathF.Abs(expected - actual) <= tolerance))
            Assert.Fail($"Expected {expected:R} ± {tolerance}, got {actual:R}");
    }

    /// <summary>
    /// The tolerance bounds the length of the difference, not each axis: an error of 8e-6 on two
    /// axes has length 1.13e-5 and fails at the default 1e-5.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        if (!((expected - actual).magnitude <= tolerance))
            Assert.Fail($"Expected {expected.ToString("F6")} ± {tolerance}, got {actual.ToString("F6")}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
    {
        if (!((expected - actual).magnitude <= tolerance))
            Assert.Fail($"Expected {expected.ToString("F6")} ± {tolerance}, got {actual.ToString("F6")}");
    }

    public static void Near(Color expected, Color actual, float tolerance = 1e-5f)
    {
        if (!(((Vector4)expected - (Vector4)actual).magnitude <= tolerance))
            Assert.Fail($"Expected {expected.ToString("F6")} ± {tolerance}, got {actual.ToString("F6")}");
    }

    /// <summary>Same rotation (q and -q are the same), within degrees.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 1e-3f)
    {
        float angle = Quaternion.Angle(expected, actual);
        if (!(angle <= degrees))
            Assert.Fail($"Expected rotation {expected}, got {actual}: {angle}° apart");
    }

    /// <summary>Each Euler component equal modulo 360.</summary>
    public static void SameAngles(Vector3 expected, Vector3 actual, float degrees = 1e-3f)
    {
        for (int i = 0; i < 3; i++)
        {
            // DeltaAngle wraps, so 359.9995 matches 0. Two different Euler triples for one
            // rotation still fail here; use SameRotation for those.
            if (!(MathF.Abs(Mathf.DeltaAngle(expected[i], actual[i])) <= degrees))
                Assert.Fail($"Expected angles {expected.ToString("F4")}, got {actual.ToString("F4")}");
        }
    }

    public static void Near(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-5f)
    {
        for (int i = 0; i < 16; i++)
        {
            // The flat index runs down the columns, so the message shows row i % 4 and column i /
            // 4: element 13 is row 1, column 3.
            if (!(MathF.Abs(expected[i] - actual[i]) <= tolerance))
                Assert.Fail($"Element {i % 4},{i / 4}: expected {expected[i]}, got {actual[i]}\nexpected:\n{expected}actual:\n{actual}");
        }
    }
}

/// <summary>Readable names for table-driven cases, and reproducible random samples.</summary>
static class Samples
{
    /// <summary>
    /// Attribute arguments must be constants, which a Vector3 cannot be, so tables pass names. An
    /// unknown name throws, so a typo fails the test.
    /// </summary>
    public static Vector3 Dir(string name) => name switch
    {
        "zero" => Vector3.zero,
        "right" => Vector3.right,
        "left" => Vector3.left,
        "up" => Vector3.up,
        "down" => Vector3.down,
        "forward" => Vector3.forward,
        "back" => Vector3.back,
        _ => throw new ArgumentException(name),
    };

    public static Quaternion RandomRotation(System.Random rng)
    {
        // Uniform over SO(3) (Shoemake), so every region including the poles gets exercised.
        float u1 = (float)rng.NextDouble(), u2 = (float)rng.NextDouble() * 2f * MathF.PI, u3 = (float)rng.NextDouble() * 2f * MathF.PI;
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        // The squares add up to (1 - u1) + u1 = 1, so the quaternion has unit length up to
        // rounding without being normalised.
        return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
    }

    /// <summary>
    /// Takes three draws, x then y then z, and maps each from 0..1 to -range..range.
    /// </summary>
    public static Vector3 RandomVector(System.Random rng, float range = 10f) => new(
        ((float)rng.NextDouble() * 2f - 1f) * range,
        ((float)rng.NextDouble() * 2f - 1f) * range,
        ((float)rng.NextDouble() * 2f - 1f) * range);

    /// <summary>
    /// Seeds run from 0 to count - 1, so Seeds(12) gives 0 to 11.
    /// </summary>
    public static TheoryData<int> Seeds(int count)
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < count; i++) data.Add(i);
        return data;
    }
}
