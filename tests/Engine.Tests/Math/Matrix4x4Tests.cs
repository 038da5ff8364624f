/*
 * Checks Matrix4x4 against independent ways of getting the same transform: quaternion arithmetic,
 * products of simple matrices, its own inverse and System.Numerics. RandomTRS builds the seeded
 * matrices and hands back the parts they were made from, so a test can compute the expected point
 * without the matrix. Other tests fix the conventions that callers depend on: column-major
 * storage, translation in column three, and products that apply the right operand first.
 */
using System.Runtime.InteropServices;
using static Ironyard.Engine.Tests.MathTests.Samples;
using NMatrix = System.Numerics.Matrix4x4;

namespace Ironyard.Engine.Tests.MathTests;

public class Matrix4x4Tests
{
    public static TheoryData<int> SeedCases => Seeds(12);

    static Matrix4x4 RandomTRS(System.Random rng, out Vector3 t, out Quaternion r, out Vector3 s)
    {
        t = RandomVector(rng);
        r = RandomRotation(rng);
        // Scales stay between 0.5 and 2.5, so the determinant is at least about 0.125. The matrix
        // can therefore be inverted and holds no mirroring.
        s = new Vector3(0.5f + (float)rng.NextDouble() * 2f, 0.5f + (float)rng.NextDouble() * 2f, 0.5f + (float)rng.NextDouble() * 2f);
        return Matrix4x4.TRS(t, r, s);
    }

    [Theory]
    [MemberData(nameof(SeedCases))]
    public void TRS_agrees_with_quaternion_rotation(int seed)
    {
        var rng = new System.Random(seed);
        Matrix4x4 m = RandomTRS(rng, out Vector3 t, out Quaternion r, out Vector3 s);
        Vector3 p = RandomVector(rng);

        Vector3 expected = t + r * Vector3.Scale(s, p);
        MathAssert.Near(expected, m.MultiplyPoint3x4(p), 1e-4f);
        MathAssert.Near(expected, m.MultiplyPoint(p), 1e-4f);
        // MultiplyVector leaves the translation out, so the expected value has no t.
        MathAssert.Near(r * Vector3.Scale(s, p), m.MultiplyVector(p), 1e-4f);
        MathAssert.Near(r * p, Matrix4x4.Rotate(r).MultiplyPoint3x4(p), 1e-4f);
        MathAssert.Near(expected, (Matrix4x4.Translate(t) * Matrix4x4.Rotate(r) * Matrix4x4.Scale(s)).MultiplyPoint3x4(p), 1e-4f);
    }

    [Theory]
    [MemberData(nameof(SeedCases))]
    public void Inverse_undoes_the_transform(int seed)
    {
        var rng = new System.Random(seed);
        Matrix4x4 m = RandomTRS(rng, out _, out _, out _);
        Vector3 p = RandomVector(rng);

        MathAssert.Near(Matrix4x4.identity, m * m.inverse, 1e-4f);
        MathAssert.Near(Matrix4x4.identity, m.inverse * m, 1e-4f);
        // Looser than the identity checks, because the point passes through two transforms and
        // rounding errors grow with its coordinates.
        MathAssert.Near(p, m.inverse.MultiplyPoint3x4(m.MultiplyPoint3x4(p)), 1e-3f);
    }

    [Fact]
    public void Inverse_of_a_projective_matrix()
    {
        // The bottom row is not 0, 0, 0, 1, so w varies with the point. The round trip below must
        // use MultiplyPoint, since MultiplyPoint3x4 skips the division by w.
        var m = new Matrix4x4(new Vector4(1.5f, 0, 0, 0), new Vector4(0, 2, 0, 0), new Vector4(0, 0, -1.02f, -1), new Vector4(0, 0, -0.2f, 0));
        MathAssert.Near(Matrix4x4.identity, m * m.inverse, 1e-5f);
        var p = new Vector3(1, 2, -5);
        MathAssert.Near(p, m.inverse.MultiplyPoint(m.MultiplyPoint(p)), 1e-4f);
    }

    [Fact]
    public void Singular_matrix_inverts_to_zero()
    {
        // A scale of 0 on y makes the determinant 0. The inverse is then exactly the zero matrix,
        // not one filled with infinity or NaN, and callers can test for it.
        Assert.Equal(Matrix4x4.zero, Matrix4x4.Scale(new Vector3(1, 0, 1)).inverse);
    }

    [Fact]
    public void Translation_lives_in_column_three()
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0), Vector3.one);
        Assert.Equal(new Vector4(1, 2, 3, 1), m.GetColumn(3));
        Assert.Equal(new Vector4(0, 0, 0, 1), m.GetRow(3));
        Assert.Equal(2f, m[1, 3]);
        // The flat index is row + 4 * column, so row 1, column 3 is 1 + 12 = 13.
        Assert.Equal(m.m13, m[13]);
        MathAssert.Near(Vector3.right, (Vector3)m.GetColumn(2));   // forward axis after yaw 90
        Assert.Equal(m.m03, m.transpose.m30);
    }

    [Fact]
    public void Product_applies_right_operand_first()
    {
        Matrix4x4 move = Matrix4x4.Translate(new Vector3(10, 0, 0));
        Matrix4x4 turn = Matrix4x4.Rotate(Quaternion.Euler(0, 90, 0));
        // Turn first (forward → right), then move.
        MathAssert.Near(new Vector3(11, 0, 0), (move * turn).MultiplyPoint3x4(Vector3.forward));
        // Move first to (10, 0, 1), then turn the whole offset.
        MathAssert.Near(new Vector3(1, 0, -10), (turn * move).MultiplyPoint3x4(Vector3.forward));
    }

    [Fact]
    public void MultiplyPoint_divides_by_w()
    {
        var m = Matrix4x4.identity;
        // Only w changes: the point (2, 4, 6) gets w = 2 and is divided down to (1, 2, 3), while
        // MultiplyPoint3x4 ignores the bottom row.
        m.m33 = 2f;
        MathAssert.Near(new Vector3(1, 2, 3), m.MultiplyPoint(new Vector3(2, 4, 6)));
        MathAssert.Near(new Vector3(2, 4, 6), m.MultiplyPoint3x4(new Vector3(2, 4, 6)));
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 3, 4)]
    [InlineData(-2, 3, 4)]   // a mirror is reported on x
    public void Rotation_and_lossyScale_rebuild_the_TRS(float sx, float sy, float sz)
    {
        var pos = new Vector3(4, 5, 6);
        Quaternion rot = Quaternion.Euler(20, 130, -40);
        var scale = new Vector3(sx, sy, sz);
        Matrix4x4 m = Matrix4x4.TRS(pos, rot, scale);

        MathAssert.Near(scale, m.lossyScale, 1e-4f);
        MathAssert.SameRotation(rot, m.rotation, 1e-2f);
        // Rotation and scale are compared separately above; this confirms that together they
        // reproduce the matrix itself.
        MathAssert.Near(m, Matrix4x4.TRS(pos, m.rotation, m.lossyScale), 1e-4f);
    }

    [Theory]
    [MemberData(nameof(SeedCases))]
    public void Numerics_conversion_keeps_the_transform_and_transposes_storage(int seed)
    {
        var rng = new System.Random(seed);
        Matrix4x4 a = RandomTRS(rng, out Vector3 t, out Quaternion r, out Vector3 s);
        Matrix4x4 b = RandomTRS(rng, out _, out _, out _);
        Vector3 p = RandomVector(rng);

        var na = (NMatrix)a;
        // System.Numerics multiplies row vectors and counts from 1, so translation sits in its
        // fourth row: row 0, column 3 here becomes row 4, column 1 there.
        Assert.Equal(a.m03, na.M41);
        Assert.Equal(a.m10, na.M12);
        MathAssert.Near(a.MultiplyPoint3x4(p), System.Numerics.Vector3.Transform(p, na), 1e-4f);
        // Same transform built natively by System.Numerics.
        NMatrix native = NMatrix.CreateScale(s) * NMatrix.CreateFromQuaternion(r) * NMatrix.CreateTranslation(t);
        MathAssert.Near(a, (Matrix4x4)native, 1e-4f);
        // Composition order flips across the conversion.
        MathAssert.Near(a * b, (Matrix4x4)((NMatrix)b * na), 1e-3f);
        // Equals is exact, so the round trip may not lose a single bit of value.
        Assert.True(a.Equals((Matrix4x4)na));
        // Renderers upload either type directly: the transpose is exactly a change of storage order.
        Span<Matrix4x4> ours = [a];
        Span<NMatrix> theirs = [na];
        Assert.True(MemoryMarshal.AsBytes(ours).SequenceEqual(MemoryMarshal.AsBytes(theirs)));
    }

    [Fact]
    public void Equality_is_approximate_and_Equals_exact()
    {
        Matrix4x4 a = Matrix4x4.identity, b = Matrix4x4.identity;
        // The == operator forgives an element off by 1e-6 but not by 1e-3, while Equals rejects
        // the smaller difference too.
        b.m12 = 1e-6f;
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        b.m12 = 1e-3f;
        Assert.True(a != b);
        Assert.True(Matrix4x4.identity.isIdentity);
    }
}
