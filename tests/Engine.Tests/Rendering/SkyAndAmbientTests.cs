/*
 * Writes the global RenderSettings in a fresh engine harness, takes a lighting snapshot from
 * RenderSystem.Lighting and checks what reaches it and a camera's view. The settings are static,
 * so a harness is opened before they are written.
 */
namespace Ironyard.Engine.Tests.Rendering;

/// <summary>The hemisphere ambient and sky settings as the render pass receives them.</summary>
public class SkyAndAmbientTests
{
    [Fact]
    public void Without_a_ground_colour_the_ambient_stays_flat_and_there_is_no_sky()
    {
        using var h = new EngineHarness(physics: false);
        RenderSettings.ambientLight = new Color(0.4f, 0.5f, 0.6f);
        RenderSettings.ambientIntensity = 0.5f;
        var l = RenderSystem.Lighting();
        // No ground colour was set, so the ground term has to equal the scaled ambient: 0.4, 0.5,
        // 0.6 times 0.5 gives 0.2, 0.25, 0.3.
        Assert.Equal(l.Ambient, l.AmbientGround);
        Assert.Equal(new Color(0.2f, 0.25f, 0.3f, 0.5f), l.Ambient); // alpha scales too; the shader reads rgb
        Assert.Null(l.SkyTop);
    }

    [Fact]
    public void A_ground_colour_and_sky_reach_the_view_scaled_by_intensity_and_a_new_scene_resets_them()
    {
        using var h = new EngineHarness(physics: false);
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.5f);
        RenderSettings.ambientGroundColor = new Color(0.2f, 0.4f, 0.6f);
        RenderSettings.ambientIntensity = 0.5f;
        RenderSettings.skyTopColor = new Color(0.1f, 0.2f, 0.8f);
        RenderSettings.skyHorizonColor = new Color(0.7f, 0.8f, 0.9f);
        var l = RenderSystem.Lighting();
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), l.AmbientGround);
        // Intensity 0.5 halves the ground colour above, but the sky colours must arrive exactly as
        // set.
        Assert.Equal(new Color(0.1f, 0.2f, 0.8f), l.SkyTop);
        Assert.Equal(new Color(0.7f, 0.8f, 0.9f), l.SkyHorizon);

        // A shorter draw distance pulls the fog in; the sky and ground colour ride along unchanged.
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.farClipPlane = 5000f;
        var view = RenderSystem.MakeView(cam, RenderQuality.current, l with { Fog = true, FogMode = FogMode.Linear, FogStart = 500f, FogEnd = 5000f }, true);
        Assert.Equal(l.SkyTop, view.Lighting.SkyTop);
        Assert.Equal(l.AmbientGround, view.Lighting.AmbientGround);

        // Null is the "not set" state that the flat ambient and missing sky of the first test
        // depend on.
        RenderSettings.Reset();
        Assert.Null(RenderSettings.ambientGroundColor);
        Assert.Null(RenderSettings.skyTopColor);
    }
}
