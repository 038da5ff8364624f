using System.Globalization;

namespace Ironyard.Engine;

/// <summary>
/// Rotation as a unit quaternion (Hamilton product, same component layout and numbers as
/// System.Numerics). In this engine's left-handed frame a positive angle about an axis turns
/// clockwise seen from the axis tip (left-hand rule): AngleAxis(90, up) * forward == right.
/// Euler angles are degrees, applied Z first, then X, then Y (roll, pitch, yaw).
/// </summary>
public struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    /// <summary>Tolerance of == on the dot product: rotations less than about 0.16° apart compare equal.</summary>
    public const float kEpsilon = 0.000001f;

    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException("Invalid Quaternion index " + index),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Invalid Quaternion index " + index);
            }
        }
    }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public void Set(float newX, float newY, float newZ, float newW) { x = newX; y = newY; z = newZ; w = newW; }

    /// <summary>Euler angles in degrees, each in [0, 360). Setting them replaces the rotation.</summary>
    public Vector3 eulerAngles
    {
        readonly get => ToEulerDegrees(this);
        set => this = Euler(value);
    }

    public readonly Quaternion normalized => Normalize(this);
    public void Normalize() => this = Normalize(this);

    /// <summary>Unit-length copy; identity for a (near) zero quaternion rather than NaN.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float mag = MathF.Sqrt(Dot(q, q));
        if (mag < Mathf.Epsilon) return identity;
        return new Quaternion(q.x / mag, q.y / mag, q.z / mag, q.w / mag);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Rotation of z about Z, then x about X, then y about Y (degrees).</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var (sx, cx) = MathF.SinCos(x * (Mathf.Deg2Rad * 0.5f));
        var (sy, cy) = MathF.SinCos(y * (Mathf.Deg2Rad * 0.5f));
        var (sz, cz) = MathF.SinCos(z * (Mathf.Deg2Rad * 0.5f));
        // Expanded qY * qX * qZ.
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>Rotation of angle degrees about axis (any length; a zero axis gives identity).</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        float mag = axis.magnitude;
        if (mag < Vector3.kEpsilon) return identity;
        var (s, c) = MathF.SinCos(angle * (Mathf.Deg2Rad * 0.5f));
        s /= mag;
        return new Quaternion(axis.x * s, axis.y * s, axis.z * s, c);
    }

    /// <summary>Angle in degrees [0, 360] and unit axis; identity yields angle 0 and axis (1, 0, 0).</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = Normalize(this);
        float s = MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z);
        angle = 2f * MathF.Atan2(s, q.w) * Mathf.Rad2Deg;
        axis = s > 1e-7f ? new Vector3(q.x / s, q.y / s, q.z / s) : Vector3.right;
    }

    /// <summary>
    /// Rotation whose forward (+Z) points along forward and whose up is as close to upwards as possible.
    /// forward == zero gives identity; forward parallel to upwards falls back to the shortest turn from +Z.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        float fmag = forward.magnitude;
        if (fmag < Vector3.kEpsilon) return identity;
        Vector3 f = forward / fmag;

        Vector3 r = Vector3.Cross(upwards, f);
        float rmag = r.magnitude;
        // up parallel to forward (or zero) leaves roll undefined; the shortest turn from +Z is the least surprising.
        if (rmag <= 1e-6f * upwards.magnitude) return FromToRotation(Vector3.forward, f);
        r /= rmag;
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public void SetLookRotation(Vector3 view) => this = LookRotation(view, Vector3.up);
    public void SetLookRotation(Vector3 view, Vector3 up) => this = LookRotation(view, up);

    /// <summary>Shortest rotation taking direction fromDirection to toDirection; identity if either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        float lf = fromDirection.magnitude, lt = toDirection.magnitude;
        if (lf < Vector3.kEpsilon || lt < Vector3.kEpsilon) return identity;
        Vector3 a = fromDirection / lf, b = toDirection / lt;
        float d = Vector3.Dot(a, b);
        if (d < -0.999999f)
        {
            // Opposite: the half-way vector vanishes, so turn 180° about any axis perpendicular to a.
            Vector3 axis = Vector3.AnyPerpendicular(a);
            return new Quaternion(axis.x, axis.y, axis.z, 0f);
        }
        // Half-angle trick: (a×b, 1 + a·b) normalised is the rotation by the angle between them.
        Vector3 c = Vector3.Cross(a, b);
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + d));
    }

    public void SetFromToRotation(Vector3 fromDirection, Vector3 toDirection) =>
        this = FromToRotation(fromDirection, toDirection);

    /// <summary>The opposite rotation. Conjugate scaled by 1/|q|², so it is also right for non-unit input.</summary>
    public static Quaternion Inverse(Quaternion rotation)
    {
        float n = Dot(rotation, rotation);
        if (n < Mathf.Epsilon) return identity;
        float inv = 1f / n;
        return new Quaternion(-rotation.x * inv, -rotation.y * inv, -rotation.z * inv, rotation.w * inv);
    }

    /// <summary>Angle in degrees [0, 180] between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // Angle of a⁻¹·b from its vector and scalar parts: exact for small angles, where acos(dot) is not.
        Quaternion d = Inverse(a) * b;
        float s = MathF.Sqrt(d.x * d.x + d.y * d.y + d.z * d.z);
        return 2f * MathF.Atan2(s, MathF.Abs(d.w)) * Mathf.Rad2Deg;
    }

    /// <summary>Spherical interpolation along the shorter arc, t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Dot(a, b);
        if (dot < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); dot = -dot; }

        float wa, wb;
        if (dot > 0.9995f)
        {
            // Nearly equal: sin θ underflows the weights, linear blend is indistinguishable.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float theta = MathF.Acos(dot);
            float invSin = 1f / MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) * invSin;
            wb = MathF.Sin(t * theta) * invSin;
        }
        return Normalize(new Quaternion(
            wa * a.x + wb * b.x, wa * a.y + wb * b.y, wa * a.z + wb * b.z, wa * a.w + wb * b.w));
    }

    /// <summary>Normalised linear blend along the shorter arc, t clamped. Cheaper than Slerp, uneven speed.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float sign = Dot(a, b) < 0f ? -1f : 1f;
        float ta = 1f - t, tb = t * sign;
        return Normalize(new Quaternion(
            ta * a.x + tb * b.x, ta * a.y + tb * b.y, ta * a.z + tb * b.z, ta * a.w + tb * b.w));
    }

    /// <summary>Turns from toward to by at most maxDegreesDelta; negative values turn away.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return SlerpUnclamped(from, to, Mathf.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Composition: lhs * rhs applies rhs first, then lhs (rotate a child by its parent: parent * local).</summary>
    public static Quaternion operator *(Quaternion lhs, Quaternion rhs) => new(
        lhs.w * rhs.x + lhs.x * rhs.w + lhs.y * rhs.z - lhs.z * rhs.y,
        lhs.w * rhs.y + lhs.y * rhs.w + lhs.z * rhs.x - lhs.x * rhs.z,
        lhs.w * rhs.z + lhs.z * rhs.w + lhs.x * rhs.y - lhs.y * rhs.x,
        lhs.w * rhs.w - lhs.x * rhs.x - lhs.y * rhs.y - lhs.z * rhs.z);

    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        // v' = v + w·t + q×t with t = 2(q×v): q v q* without building the conjugate.
        float tx = 2f * (rotation.y * point.z - rotation.z * point.y);
        float ty = 2f * (rotation.z * point.x - rotation.x * point.z);
        float tz = 2f * (rotation.x * point.y - rotation.y * point.x);
        return new Vector3(
            point.x + rotation.w * tx + (rotation.y * tz - rotation.z * ty),
            point.y + rotation.w * ty + (rotation.z * tx - rotation.x * tz),
            point.z + rotation.w * tz + (rotation.x * ty - rotation.y * tx));
    }

    /// <summary>
    /// Approximate: true when the dot product exceeds 1 - 1e-6. q and -q (the same rotation) are
    /// not ==; compare with <see cref="Angle"/> when sign does not matter.
    /// </summary>
    public static bool operator ==(Quaternion lhs, Quaternion rhs) => Dot(lhs, rhs) > 1f - kEpsilon;
    public static bool operator !=(Quaternion lhs, Quaternion rhs) => !(lhs == rhs);

    public static implicit operator System.Numerics.Quaternion(Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static implicit operator Quaternion(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Quaternion of the rotation matrix with columns r, u, f (orthonormal, det +1).</summary>
    internal static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        // Matrix element mRowCol: column 0 = r, column 1 = u, column 2 = f.
        float m00 = r.x, m10 = r.y, m20 = r.z;
        float m01 = u.x, m11 = u.y, m21 = u.z;
        float m02 = f.x, m12 = f.y, m22 = f.z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        // Divide by the largest diagonal-derived term to keep precision (Shepperd).
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    static Vector3 ToEulerDegrees(Quaternion q)
    {
        float n = Dot(q, q);
        if (n < Mathf.Epsilon) return Vector3.zero;
        float s = 2f / n;   // also normalises slightly drifted input

        // Rotation matrix R = Ry·Rx·Rz. Only the entries the decomposition needs.
        float m00 = 1f - s * (q.y * q.y + q.z * q.z);
        float m01 = s * (q.x * q.y - q.w * q.z);
        float m02 = s * (q.x * q.z + q.w * q.y);
        float m10 = s * (q.x * q.y + q.w * q.z);
        float m11 = 1f - s * (q.x * q.x + q.z * q.z);
        float m12 = s * (q.y * q.z - q.w * q.x);
        float m20 = s * (q.x * q.z - q.w * q.y);
        float m21 = s * (q.y * q.z + q.w * q.x);
        float m22 = 1f - s * (q.x * q.x + q.y * q.y);

        // m12 = -sin(pitch); atan2 against cos(pitch) keeps precision near ±90° where asin loses it.
        float cosPitch = MathF.Sqrt(m10 * m10 + m11 * m11);
        float pitch = MathF.Atan2(-m12, cosPitch);
        float yaw, roll;
        if (cosPitch < 1e-6f)
        {
            // Gimbal lock: yaw and roll turn about the same axis; put it all in yaw. The threshold sits
            // just above float noise at exactly ±90°, so the error of dropping roll stays below 2e-4°.
            roll = 0f;
            yaw = MathF.Atan2(-m20, m00);
        }
        else
        {
            yaw = MathF.Atan2(m02, m22);
            // Roll solved against the yaw actually chosen, so the three angles rebuild this rotation
            // even when yaw alone is poorly conditioned close to the poles.
            var (sy, cy) = MathF.SinCos(yaw);
            roll = MathF.Atan2(sy * m21 - cy * m01, cy * m00 - sy * m20);
        }
        return new Vector3(WrapDegrees(pitch * Mathf.Rad2Deg), WrapDegrees(yaw * Mathf.Rad2Deg), WrapDegrees(roll * Mathf.Rad2Deg));
    }

    static float WrapDegrees(float degrees)
    {
        if (degrees < 0f) degrees += 360f;
        if (degrees >= 360f) degrees -= 360f;   // -tiny + 360 rounds to 360
        return degrees == 0f ? 0f : degrees;    // no "-0.00" in logs
    }

    public readonly bool Equals(Quaternion other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        if (string.IsNullOrEmpty(format)) format = "F5";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)}, {w.ToString(format, formatProvider)})";
    }
}
