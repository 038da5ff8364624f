/*
 * Pins down the edge rules and arithmetic of Rect, Bounds, Ray and Plane with small hand-checked
 * shapes. The types treat their borders differently: Rect leaves out its far edges and does not
 * count touching as overlap, while Bounds includes its faces and counts touching as intersecting.
 * Rays and planes normalise the directions they are given, so the distances are in world units.
 */
namespace Ironyard.Engine.Tests.MathTests;

public class GeometryTests
{
    /// <summary>
    /// Leaving out the far edges means that two rectangles side by side never both contain a point
    /// on their shared edge.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]      // min corner included
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(10, 2, false)]    // max edge excluded
    [InlineData(5, 5, false)]
    [InlineData(-0.01f, 2, false)]
    public void Rect_contains_is_half_open(float x, float y, bool expected) =>
        Assert.Equal(expected, new Rect(0, 0, 10, 5).Contains(new Vector2(x, y)));

    [Theory]
    [InlineData(5, 2, 10, 10, true)]
    [InlineData(10, 0, 5, 5, false)]   // shares an edge only
    [InlineData(-5, -5, 5.01f, 5.01f, true)]
    [InlineData(20, 20, 1, 1, false)]
    public void Rect_overlaps_is_strict(float x, float y, float w, float h, bool expected)
    {
        // The rectangle spans 0 to 10 by 0 to 5. The third row reaches only 0.01 into it and still
        // counts. Both orders are tested because overlap must be symmetric.
        var a = new Rect(0, 0, 10, 5);
        var b = new Rect(x, y, w, h);
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Fact]
    public void Rect_edges_resize_while_center_moves()
    {
        // The arguments are two corners, not a corner and a size: 5 - 1 = 4 wide and 8 - 2 = 6
        // high.
        Rect r = Rect.MinMaxRect(1, 2, 5, 8);
        Assert.Equal(new Rect(1, 2, 4, 6), r);
        Assert.Equal(new Vector2(3, 5), r.center);

        // Moving one edge changes the width, here to 5 - 0 = 5, where setting the centre moves all
        // the edges.
        r.xMin = 0;          // keeps xMax
        Assert.Equal(5f, r.xMax);
        Assert.Equal(5f, r.width);

        r.center = Vector2.zero;   // keeps size
        Assert.Equal(new Vector2(5, 6), r.size);
        // Half of the size (5, 6) on either side of zero.
        Assert.Equal(new Vector2(-2.5f, -3f), r.position);
    }

    [Fact]
    public void Rect_with_negative_size_needs_allowInverse()
    {
        // This covers 0 to 10, but its start lies above its end, so a plain range test finds no
        // point inside. The flag makes Contains accept the reversed order.
        var r = new Rect(10, 10, -10, -10);
        Assert.False(r.Contains(new Vector2(5, 5)));
        Assert.True(r.Contains(new Vector3(5, 5, 0), allowInverse: true));
    }

    [Fact]
    public void Bounds_min_max_and_encapsulate()
    {
        // The second argument is the full size, so the box reaches 1, 2 and 3 from its centre.
        var b = new Bounds(new Vector3(1, 1, 1), new Vector3(2, 4, 6));
        Assert.Equal(new Vector3(0, -1, -2), b.min);
        Assert.Equal(new Vector3(2, 3, 4), b.max);
        Assert.Equal(new Vector3(1, 2, 3), b.extents);

        // Only x lies outside the box, so only its maximum grows, to 5.
        b.Encapsulate(new Vector3(5, 0, 0));
        Assert.Equal(new Vector3(0, -1, -2), b.min);
        Assert.Equal(new Vector3(5, 3, 4), b.max);

        // This unit box spans 9.5 to 10.5 in y and -0.5 to 0.5 in x, so it raises the top to 10.5
        // and lowers the x minimum to -0.5.
        b.Encapsulate(new Bounds(new Vector3(0, 10, 0), Vector3.one));
        Assert.Equal(new Vector3(5, 10.5f, 4), b.max);

        Assert.Equal(new Vector3(-0.5f, -1, -2), b.min);

        b.Expand(2f);   // size grows by 2, each face by 1
        Assert.Equal(new Vector3(-1.5f, -2, -3), b.min);
    }

    [Theory]
    [InlineData(1, 1, 1, true)]
    [InlineData(1, 1, 0, true)]     // on the face
    [InlineData(1, 1, -0.01f, false)]
    public void Bounds_contains_is_inclusive(float x, float y, float z, bool expected)
    {
        // Spans 0 to 2 on each axis, so z = 0 is exactly on a face.
        var b = new Bounds(Vector3.one, Vector3.one * 2f);
        Assert.Equal(expected, b.Contains(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(2, 0, 0, true)]     // touching faces intersect
    [InlineData(2.01f, 0, 0, false)]
    [InlineData(1, 1, 1, true)]
    [InlineData(0, 0, -3, false)]
    public void Bounds_intersects(float x, float y, float z, bool expected)
    {
        // Both boxes reach 1 from their centres, so at an offset of 2 they meet in a single plane.
        var a = new Bounds(Vector3.zero, Vector3.one * 2f);
        var b = new Bounds(new Vector3(x, y, z), Vector3.one * 2f);
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    [Theory]
    [InlineData(0, 0, -5, 0, 0, 1, true, 4)]
    [InlineData(0, 0, 0, 0, 0, 1, true, 0)]       // inside
    [InlineData(0, 0, -5, 0, 0, -1, false, 0)]    // pointing away
    [InlineData(0, 3, -5, 0, 0, 1, false, 0)]     // parallel miss
    [InlineData(-5, -5, -5, 1, 1, 1, true, 6.9282f)]
    public void Bounds_intersect_ray(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float distance)
    {
        // The cube spans -1 to 1. A ray from z = -5 enters after 4 units; the diagonal one covers
        // 4 on each axis, and 4 × √3 = 6.9282. A start inside gives 0.
        var b = new Bounds(Vector3.zero, Vector3.one * 2f);
        Assert.Equal(hit, b.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float d));
        // The distance is compared only for a hit, so the value after a miss is left open.
        if (hit) MathAssert.Near(distance, d, 1e-4f);
    }

    [Fact]
    public void Ray_normalises_its_direction()
    {
        // The direction has length 10, yet GetPoint(3) must go 3 units and not 30.
        var ray = new Ray(new Vector3(1, 0, 0), new Vector3(0, 0, 10));
        MathAssert.Near(Vector3.forward, ray.direction);
        MathAssert.Near(new Vector3(1, 0, 3), ray.GetPoint(3));
        // The setter has to normalise as the constructor does.
        ray.direction = new Vector3(0, -2, 0);
        MathAssert.Near(Vector3.down, ray.direction);
    }

    [Theory]
    [InlineData(0, 10, 0, 0, -1, 0, true, 8)]     // from above, looking down at y = 2
    [InlineData(0, 10, 0, 0, 1, 0, false, -8)]    // plane behind: false, negative distance
    [InlineData(0, 10, 0, 1, 0, 0, false, 0)]     // parallel
    [InlineData(0, -1, 0, 0, 3, 4, true, 5)]      // oblique, from below
    public void Plane_raycast(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float enter)
    {
        // With an upward normal only the point's y matters, so this is the plane y = 2. For the
        // oblique ray, (0, 3, 4) has a normalised y of 0.6 and must climb from -1 to 2, so it
        // travels 3 / 0.6 = 5.
        var plane = new Plane(Vector3.up, new Vector3(7, 2, -3));
        Assert.Equal(hit, plane.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float e));
        // Compared for misses too: callers can tell a plane behind the ray, with a negative
        // distance, from a parallel one, with 0.
        MathAssert.Near(enter, e, 1e-4f);
    }

    [Fact]
    public void Plane_distance_is_signed_along_the_normal()
    {
        // The normal is given with length 3. Unless it is normalised, distance would be -6 instead
        // of -2 and each point distance three times too large.
        var plane = new Plane(Vector3.up * 3f, new Vector3(0, 2, 0));
        Assert.Equal(-2f, plane.distance);
        MathAssert.Near(Vector3.up, plane.normal);
        Assert.Equal(3f, plane.GetDistanceToPoint(new Vector3(4, 5, 6)));
        Assert.Equal(-1f, plane.GetDistanceToPoint(new Vector3(4, 1, 6)));
        Assert.True(plane.GetSide(new Vector3(0, 3, 0)));
        Assert.False(plane.GetSide(new Vector3(0, 1, 0)));
        // The closest point is found along the normal, so x and z stay and y goes from 9 to 2.
        MathAssert.Near(new Vector3(4, 2, 6), plane.ClosestPointOnPlane(new Vector3(4, 9, 6)));
    }

    /// <summary>
    /// Swapping the last two points would turn the normal downwards, so the order of the points
    /// decides which side is the front.
    /// </summary>
    [Fact]
    public void Plane_from_three_points_uses_left_handed_winding()
    {
        // forward then right, seen from above, is clockwise: the normal points up.
        var plane = new Plane(Vector3.zero, Vector3.forward, Vector3.right);
        MathAssert.Near(Vector3.up, plane.normal);
    }
}
