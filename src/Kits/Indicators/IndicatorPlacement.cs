namespace Ironyard.Kits.Indicators;

/// <summary>Where on the screen an indicator for a world point goes, and which way its arrow points.</summary>
public readonly record struct IndicatorPose(Vector2 Position, float ArrowAngle, bool OnScreen);

public static class IndicatorPlacement
{
    /// <summary>Arrow angle (degrees, counter-clockwise from screen right) of an on-screen target: pointing down at it.</summary>
    public const float OnScreenArrowAngle = -90f;

    /// <summary>
    /// The pose, in screen pixels (y up), of an indicator for <paramref name="world"/> seen by
    /// <paramref name="camera"/>: at the point when it is on screen inside the margin, else on the
    /// border rectangle inset by <paramref name="margin"/> pixels, in the direction of the point.
    /// A point behind the camera is never shown where its mirror image would be: it goes to the
    /// border on its own side (straight down when it is right behind).
    /// </summary>
    public static IndicatorPose Compute(Camera camera, Vector3 world, float margin)
    {
        var r = camera.pixelRect;
        var size = new Vector2(r.width, r.height);
        var centre = new Vector2(r.x, r.y) + size * 0.5f;
        var half = new Vector2(Math.Max(1f, size.x * 0.5f - margin), Math.Max(1f, size.y * 0.5f - margin));

        var local = camera.worldToCameraMatrix.MultiplyPoint3x4(world);
        Vector2 d;
        if (local.z > camera.nearClipPlane)
        {
            var vp = camera.WorldToViewportPoint(world);
            var screen = new Vector2(r.x + vp.x * r.width, r.y + vp.y * r.height);
            d = screen - centre;
            if (MathF.Abs(d.x) <= half.x && MathF.Abs(d.y) <= half.y)
                return new IndicatorPose(screen, OnScreenArrowAngle, true);
        }
        else
        {
            // Behind (or level with) the lens: the side it lies on, never the mirrored view point.
            d = new Vector2(local.x, local.y);
            if (d.sqrMagnitude < 1e-8f) d = new Vector2(0f, -1f);
            // Pushed off screen so the border takes it even when it is nearly straight behind.
            d = d.normalized * (size.x + size.y);
        }

        float sx = MathF.Abs(d.x) > 1e-6f ? half.x / MathF.Abs(d.x) : float.MaxValue;
        float sy = MathF.Abs(d.y) > 1e-6f ? half.y / MathF.Abs(d.y) : float.MaxValue;
        float t = MathF.Min(sx, sy);
        var pos = centre + d * t;
        float angle = MathF.Atan2(d.y, d.x) * Mathf.Rad2Deg;
        return new IndicatorPose(pos, angle, false);
    }

    /// <summary>The label's distance, in whole metres.</summary>
    public static string FormatDistance(float metres)
    {
        if (!(metres >= 0f) || float.IsInfinity(metres)) metres = 0f;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{MathF.Round(metres):0} m");
    }
}
