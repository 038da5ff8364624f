namespace Ironyard.Engine;

/// <summary>What one graphics quality level changes in the renderer.</summary>
public sealed record RenderQualityLevel
{
    public required string Name { get; init; }
    /// <summary>The 3D scene is drawn at this fraction of the window's pixels and scaled up (the interface stays sharp).</summary>
    public required float ResolutionScale { get; init; }
    /// <summary>Multisampling of the 3D scene: 0 (off) or 4.</summary>
    public required int MsaaSamples { get; init; }
    /// <summary>Nothing farther than this is drawn (the camera's far plane is cut to it).</summary>
    public required float DrawDistance { get; init; }
    /// <summary>Fraction of the particles emitters give off.</summary>
    public required float ParticleDensity { get; init; }
    /// <summary>Objects smaller than this many pixels on screen are not drawn.</summary>
    public required float MinPixelSize { get; init; }

    /// <summary>The scale actually used: a level's scale is kept within 0.25..1 (a bad value never blanks or blows up the scene).</summary>
    public float AppliedScale => float.IsFinite(ResolutionScale) ? Math.Clamp(ResolutionScale, 0.25f, 1f) : 1f;

    /// <summary>
    /// The size in pixels the 3D scene is drawn at for a framebuffer of
    /// <paramref name="framebufferWidth"/>×<paramref name="framebufferHeight"/>.
    /// </summary>
    public (int width, int height) SceneSize(int framebufferWidth, int framebufferHeight)
    {
        int w = Math.Max(1, framebufferWidth), h = Math.Max(1, framebufferHeight);
        float s = AppliedScale;
        return (Math.Max(1, (int)MathF.Round(w * s)), Math.Max(1, (int)MathF.Round(h * s)));
    }

    /// <summary>One line for the debug view: the level, its scene size for this framebuffer, MSAA and draw distance.</summary>
    public string Describe(int framebufferWidth, int framebufferHeight, int msaaInForce)
    {
        var (w, h) = SceneSize(framebufferWidth, framebufferHeight);
        return $"{Name}: 3D {w}×{h} of {Math.Max(1, framebufferWidth)}×{Math.Max(1, framebufferHeight)}, " +
               $"MSAA {(msaaInForce > 1 ? msaaInForce + "×" : "off")}, {DrawDistance:0} m";
    }
}

/// <summary>
/// The renderer's settings for each graphics quality level (Low, Medium, High, the
/// indices of <see cref="QualitySettings"/>). The level in force is read every frame,
/// so <c>QualitySettings.SetQualityLevel</c> takes effect on the next frame.
/// </summary>
public static class RenderQuality
{
    public static readonly RenderQualityLevel Low = new()
    {
        Name = "Low", ResolutionScale = 0.5f, MsaaSamples = 0, DrawDistance = 150f, ParticleDensity = 0.35f, MinPixelSize = 6f,
    };

    public static readonly RenderQualityLevel Medium = new()
    {
        Name = "Medium", ResolutionScale = 0.75f, MsaaSamples = 0, DrawDistance = 300f, ParticleDensity = 0.7f, MinPixelSize = 3f,
    };

    public static readonly RenderQualityLevel High = new()
    {
        Name = "High", ResolutionScale = 1f, MsaaSamples = 4, DrawDistance = 1000f, ParticleDensity = 1f, MinPixelSize = 0f,
    };

    static readonly RenderQualityLevel[] Levels = { Low, Medium, High };

    public static IReadOnlyList<RenderQualityLevel> levels => Levels;

    /// <summary>The settings of a level number; a number outside the list takes the nearest level.</summary>
    public static RenderQualityLevel ForLevel(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];

    public static RenderQualityLevel current => ForLevel(QualitySettings.GetQualityLevel());
}
