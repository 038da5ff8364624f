using System.Globalization;

namespace Ironyard.Engine;

/// <summary>Half-line from origin; direction is kept unit length so GetPoint distances are in world units.</summary>
public struct Ray : IFormattable
{
    Vector3 _origin;
    Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        _origin = origin;
        _direction = direction.normalized;
    }

    public Vector3 origin { readonly get => _origin; set => _origin = value; }

    /// <summary>Normalised on assignment; a zero direction stays zero.</summary>
    public Vector3 direction { readonly get => _direction; set => _direction = value.normalized; }

    public readonly Vector3 GetPoint(float distance) => _origin + _direction * distance;

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        if (string.IsNullOrEmpty(format)) format = "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"Origin: {_origin.ToString(format, formatProvider)}, Dir: {_direction.ToString(format, formatProvider)}";
    }
}
