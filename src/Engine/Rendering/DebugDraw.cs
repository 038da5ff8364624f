namespace Ironyard.Engine;

/// <summary>
/// Debug shapes for the current frame (collider outlines, contacts, query rays). Producers
/// add shapes only while <see cref="Enabled"/> is on (F3 in the window); the renderer draws
/// them over the scene and the list is cleared at the end of each frame.
/// </summary>
public static class DebugDraw
{
    public enum Kind { Line, WireBox, WireSphere, Point }

    public readonly record struct Shape(Kind Kind, Vector3 A, Vector3 B, Quaternion Rotation, float Radius, Color Color);

    static readonly List<Shape> Shapes = new();

    public static bool Enabled { get; set; }

    public static IReadOnlyList<Shape> Current => Shapes;

    public static void Line(Vector3 from, Vector3 to, Color color)
    {
        if (Enabled) Shapes.Add(new Shape(Kind.Line, from, to, Quaternion.identity, 0f, color));
    }

    public static void Ray(Vector3 origin, Vector3 direction, float length, Color color) =>
        Line(origin, origin + direction.normalized * length, color);

    /// <summary>A box outline: centre, full size, rotation.</summary>
    public static void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        if (Enabled) Shapes.Add(new Shape(Kind.WireBox, center, size, rotation, 0f, color));
    }

    public static void WireSphere(Vector3 center, float radius, Color color)
    {
        if (Enabled) Shapes.Add(new Shape(Kind.WireSphere, center, Vector3.zero, Quaternion.identity, radius, color));
    }

    public static void Point(Vector3 at, float size, Color color)
    {
        if (Enabled) Shapes.Add(new Shape(Kind.Point, at, Vector3.zero, Quaternion.identity, size, color));
    }

    /// <summary>Called by the frame loop after rendering.</summary>
    internal static void EndFrame() => Shapes.Clear();
}
