/*
 * Checks a camera's conversions between world, screen and ray, its depth sign, its choice as
 * Camera.main and its viewport rect. Tests get their tagged camera from MakeCamera and compare
 * pixels with a 1280 by 720 window. That size is shared static state in Screen, so a test
 * elsewhere that changes it has to put it back.
 */
using static Ironyard.Engine.Tests.Rendering.MeshTests;

namespace Ironyard.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Tags the camera so that Camera.main can find it, and fixes the lens the expected numbers
    /// rest on: a 60° vertical view and clip planes at 0.5 and 200.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Quaternion rotation, bool orthographic = false)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.SetPositionAndRotation(position, rotation);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;
        cam.orthographic = orthographic;
        cam.orthographicSize = 5f;
        return cam;
    }

    /// <summary>Left-handed screen layout: +x to the right, +y up, origin bottom left, z = depth along forward.</summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(2f, 0f, 10f, 640f + 1f, 360f)]   // right of centre: "1" means greater x
    [InlineData(-2f, 0f, 10f, 640f - 1f, 360f)]  // left
    [InlineData(0f, 2f, 10f, 640f, 360f + 1f)]   // above: greater y
    [InlineData(0f, -2f, 10f, 640f, 360f - 1f)]  // below
    public void World_points_land_on_the_expected_side_of_the_screen(float x, float y, float z, float sx, float sy)
    {
        using var h = new EngineHarness(physics: false);
        var cam = MakeCamera(Vector3.zero, Quaternion.identity);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // Just the side is compared, so 641 stands for anywhere right of the centre at 640.
        // Rounding to 3 decimals first keeps float noise on the centre line from counting as a
        // side.
        Assert.Equal(MathF.Sign(sx - 640f), MathF.Sign(MathF.Round(p.x - 640f, 3)));
        Assert.Equal(MathF.Sign(sy - 360f), MathF.Sign(MathF.Round(p.y - 360f, 3)));
        Assert.Equal(z, p.z, 4);
    }

    [Fact]
    public void The_frustum_edge_lands_on_the_screen_edge()
    {
        using var h = new EngineHarness(physics: false);
        var cam = MakeCamera(Vector3.zero, Quaternion.identity);
        // At distance d the view is 2·d·tan(30°) high.
        float d = 10f, halfH = d * MathF.Tan(30f * Mathf.Deg2Rad);
        // At d = 10 halfH is about 5.77, which must land on y = 720; widened by 1280 / 720 it is
        // about 10.26 and must land on x = 1280.
        var top = cam.WorldToScreenPoint(new Vector3(0, halfH, d));
        var right = cam.WorldToScreenPoint(new Vector3(halfH * 1280f / 720f, 0, d));
        Assert.Equal(720f, top.y, 2);
        Assert.Equal(1280f, right.x, 2);
    }

    /// <summary>
    /// Depths lie between the near plane at 0.5 and the far plane at 200, so the ray test's target
    /// is ahead of the ray's origin and gives a usable direction.
    /// </summary>
    public static TheoryData<bool, float, float, float> ScreenPoints => new()
    {
        { false, 640f, 360f, 12f }, { false, 10f, 700f, 3f }, { false, 1200f, 50f, 150f },
        { true, 640f, 360f, 12f }, { true, 10f, 700f, 3f },
    };

    [Theory, MemberData(nameof(ScreenPoints))]
    public void Screen_and_world_points_convert_back_and_forth_from_a_turned_camera(bool ortho, float sx, float sy, float depth)
    {
        using var h = new EngineHarness(physics: false);
        var cam = MakeCamera(new Vector3(3, 4, -5), Quaternion.Euler(20f, 35f, 10f), ortho);
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, depth));
        var back = cam.WorldToScreenPoint(world);
        Near(new Vector3(sx, sy, depth), back, 2e-2f);
    }

    [Theory, MemberData(nameof(ScreenPoints))]
    public void A_screen_ray_starts_on_the_near_plane_and_passes_through_the_point_under_the_cursor(bool ortho, float sx, float sy, float depth)
    {
        using var h = new EngineHarness(physics: false);
        var cam = MakeCamera(new Vector3(3, 4, -5), Quaternion.Euler(20f, 35f, 10f), ortho);
        var ray = cam.ScreenPointToRay(new Vector3(sx, sy, 0f));
        // In camera space z is the distance along forward, so the origin's local z must be 0.5 in
        // both projections.
        Assert.Equal(cam.nearClipPlane, cam.transform.InverseTransformPoint(ray.origin).z, 3);
        var target = cam.ScreenToWorldPoint(new Vector3(sx, sy, depth));
        var toTarget = (target - ray.origin).normalized;
        Assert.True(Vector3.Dot(toTarget, ray.direction) > 0.9999f);
        Assert.True(Vector3.Dot(ray.direction, cam.transform.forward) > 0f);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        using var h = new EngineHarness(physics: false);
        var cam = MakeCamera(Vector3.zero, Quaternion.Euler(0, 90, 0)); // looking along +x
        Assert.True(cam.WorldToScreenPoint(new Vector3(-5, 0, 0)).z < 0f);
        Assert.Equal(5f, cam.WorldToScreenPoint(new Vector3(5, 0, 0)).z, 4);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main()
    {
        using var h = new EngineHarness(physics: false);
        var other = new GameObject("Other").AddComponent<Camera>();
        Assert.Null(Camera.main);
        var main = MakeCamera(Vector3.zero, Quaternion.identity);
        Assert.Same(main, Camera.main);
        // Disabling takes the camera out of both lookups: main goes back to null, since the other
        // camera has no main tag, and allCameras keeps just that other one.
        main.enabled = false;
        Assert.Null(Camera.main);
        Assert.Same(other, Assert.Single(Camera.allCameras));
    }

    [Fact]
    public void A_camera_rect_maps_viewport_points_into_its_part_of_the_window()
    {
        using var h = new EngineHarness(physics: false);
        var cam = MakeCamera(Vector3.zero, Quaternion.identity);
        cam.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal(new Rect(640, 0, 640, 360), cam.pixelRect);
        // Straight ahead is the middle of the rect, not of the window: 640 + 640 / 2 = 960 and 0 +
        // 360 / 2 = 180.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(960f, centre.x, 2);
        Assert.Equal(180f, centre.y, 2);
    }
}
