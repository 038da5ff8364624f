/*
 * Steps the engine with a recording backend and checks the last view, quality and scene size it
 * was given. The constructor installs that backend and makes the main camera; xUnit builds a new
 * instance for each case and calls Dispose after it. Quality level and screen size are static, so
 * Dispose puts both back.
 */
namespace Ironyard.Engine.Tests.Rendering;

/// <summary>
/// What the renderer is asked to draw, read from the null backend: the quality level in force
/// and the 3D view's size and shape for the framebuffer it covers.
/// </summary>
public class QualityAndFramebufferTests : IDisposable
{
    readonly EngineHarness _h = new(physics: false);
    readonly NullRenderBackend _backend = new();
    readonly Camera _camera;
    readonly int _savedLevel = QualitySettings.GetQualityLevel();

    public QualityAndFramebufferTests()
    {
        RenderSystem.Install(_backend);
        _camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Far enough that the quality level's draw distance, at most 1000, decides the view's far
        // plane instead of the camera.
        _camera.farClipPlane = 5000f;
    }

    public void Dispose()
    {
        QualitySettings.SetQualityLevel(_savedLevel);
        Screen.SetSize(1280, 720);
        _h.Dispose();
    }

    [Theory]
    [InlineData(0, "Low", 960, 540, 150f)]
    [InlineData(1, "Medium", 1440, 810, 300f)]
    [InlineData(2, "High", 1920, 1080, 1000f)]
    public void Each_level_reaches_the_backend_the_next_frame(int level, string name, int sceneW, int sceneH, float far)
    {
        Screen.SetSize(1920, 1080);
        // Starting from a different level makes the second call a real change, so the result
        // cannot be left over from the first frame.
        QualitySettings.SetQualityLevel(level == 0 ? 2 : 0);
        _h.Step();
        QualitySettings.SetQualityLevel(level);
        _h.Step();
        Assert.Equal(name, _backend.LastQuality!.Name);
        // At 1920 by 1080 the expected sizes are scales of 0.5, 0.75 and 1: 1440 / 1920 = 0.75.
        Assert.Equal((sceneW, sceneH), _backend.LastSceneSize);
        Assert.Equal(far, _backend.LastView!.Value.Far, 3);
    }

    [Fact]
    public void The_levels_differ_where_software_rendering_pays_first()
    {
        var (low, medium, high) = (RenderQuality.Low, RenderQuality.Medium, RenderQuality.High);
        Assert.True(low.ResolutionScale < medium.ResolutionScale && medium.ResolutionScale < high.ResolutionScale);
        Assert.True(low.DrawDistance < medium.DrawDistance && medium.DrawDistance < high.DrawDistance);
        // MinPixelSize runs the other way: a larger limit drops more small objects, so Low has the
        // largest.
        Assert.True(low.MinPixelSize > medium.MinPixelSize && medium.MinPixelSize > high.MinPixelSize);
        Assert.Equal(0, low.MsaaSamples);
        Assert.True(high.MsaaSamples > 1);
    }

    [Theory]
    [InlineData(-5, "Low")]
    [InlineData(3, "High")]
    [InlineData(99, "High")]
    [InlineData(int.MinValue, "Low")]
    public void A_level_number_outside_the_list_applies_the_nearest(int asked, string applied)
    {
        // Medium is neither expected answer, so Low or High must come from the out-of-range call.
        QualitySettings.SetQualityLevel(1);
        QualitySettings.SetQualityLevel(asked);
        _h.Step();
        Assert.Equal(applied, RenderQuality.ForLevel(asked).Name);
        Assert.Equal(applied, _backend.LastQuality!.Name);
        Assert.True(_h.Logged($"Quality level {asked} does not exist"));
    }

    [Theory]
    [InlineData(float.NaN, 1280, 720)]
    [InlineData(0f, 320, 180)]
    [InlineData(-2f, 320, 180)]
    [InlineData(7f, 1280, 720)]
    [InlineData(float.PositiveInfinity, 1280, 720)]
    public void A_bad_resolution_scale_is_kept_within_a_quarter_and_full(float scale, int w, int h)
    {
        var odd = RenderQuality.Medium with { Name = "Odd", ResolutionScale = scale };
        // Zero and negative scales rise to 0.25, giving 1280 / 4 = 320, while 7, infinity and also
        // NaN end at full size.
        Assert.Equal((w, h), odd.SceneSize(1280, 720));
        Assert.Equal((1, 1), odd.SceneSize(0, -4)); // a minimised window still gets a target
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(1080, 1920)]
    public void The_3d_view_covers_the_framebuffer_with_its_aspect(int w, int h)
    {
        QualitySettings.SetQualityLevel(0);
        Screen.SetSize(w, h);
        _h.Step();
        var view = _backend.LastView!.Value;
        // The view still covers the whole framebuffer although Low renders the scene at half size.
        Assert.Equal(new Rect(0, 0, w, h), view.PixelRect);
        // Perspective: x is divided by the aspect, y is not.
        Assert.Equal(w / (float)h, view.Projection.m11 / view.Projection.m00, 3);
        // The scaled scene keeps the framebuffer's shape too.
        var (sw, sh) = _backend.LastSceneSize;
        // Whole-pixel sizes can round the ratio slightly, hence two decimals instead of three.
        Assert.Equal(w / (float)h, sw / (float)sh, 2);
    }
}
