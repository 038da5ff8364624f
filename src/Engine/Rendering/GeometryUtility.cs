namespace Ironyard.Engine;

/// <summary>Frustum planes and box tests for culling.</summary>
public static class GeometryUtility
{
    /// <summary>The six planes of a camera's view volume, normals pointing in: left, right, bottom, top, near, far.</summary>
    public static Plane[] CalculateFrustumPlanes(Camera camera) =>
        CalculateFrustumPlanes(camera.projectionMatrix * camera.worldToCameraMatrix);

    /// <summary>Planes of the volume that <paramref name="worldToClip"/> maps into the −1..1 cube.</summary>
    public static Plane[] CalculateFrustumPlanes(Matrix4x4 worldToClip)
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(worldToClip, planes);
        return planes;
    }

    public static void CalculateFrustumPlanes(Matrix4x4 m, Plane[] planes)
    {
        if (planes.Length < 6) throw new ArgumentException("six planes are needed", nameof(planes));
        Vector4 r0 = m.GetRow(0), r1 = m.GetRow(1), r2 = m.GetRow(2), r3 = m.GetRow(3);
        planes[0] = Make(r3 + r0); // left
        planes[1] = Make(r3 - r0); // right
        planes[2] = Make(r3 + r1); // bottom
        planes[3] = Make(r3 - r1); // top
        planes[4] = Make(r3 + r2); // near
        planes[5] = Make(r3 - r2); // far
    }

    static Plane Make(Vector4 p)
    {
        var n = new Vector3(p.x, p.y, p.z);
        float len = n.magnitude;
        if (len < 1e-20f) return new Plane(Vector3.up, float.MaxValue);
        return new Plane(n / len, p.w / len);
    }

    /// <summary>False only when the box lies wholly outside one plane (boxes near a corner may pass: fine for culling).</summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds)
    {
        var c = bounds.center;
        var e = bounds.extents;
        foreach (var p in planes)
        {
            var n = p.normal;
            // The box corner farthest along the normal; if even that is behind, the box is out.
            float r = MathF.Abs(n.x) * e.x + MathF.Abs(n.y) * e.y + MathF.Abs(n.z) * e.z;
            if (Vector3.Dot(n, c) + p.distance + r < 0f) return false;
        }
        return true;
    }
}
