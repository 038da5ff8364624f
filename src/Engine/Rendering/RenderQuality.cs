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

    public static RenderQualityLevel current => Levels[Math.Clamp(QualitySettings.GetQualityLevel(), 0, Levels.Length - 1)];
}
