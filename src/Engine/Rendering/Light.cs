namespace Ironyard.Engine;

public enum LightType { Spot, Directional, Point, Area }

public enum LightShadows { None, Hard, Soft }

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>
/// A light. The lit shader uses one directional light (the sun): <see cref="RenderSettings.sun"/>
/// when set, else the brightest enabled directional light. It shines along its
/// transform's forward axis. Point and spot lights are kept as data but do not light.
/// </summary>
public sealed class Light : Component
{
    [SerializeField] LightType _type = LightType.Directional;
    [SerializeField] Color _color = Color.white;
    [SerializeField] float _intensity = 1f;
    [SerializeField] float _range = 10f;
    [SerializeField] float _spotAngle = 30f;
    [SerializeField] LightShadows _shadows = LightShadows.None;

    internal static readonly List<Light> Enabled = new();

    protected override void OnEnable() { if (!Enabled.Contains(this)) Enabled.Add(this); }
    protected override void OnDisable() => Enabled.Remove(this);

    public LightType type { get => _type; set => _type = value; }
    public Color color { get => _color; set => _color = value; }
    public float intensity { get => _intensity; set => _intensity = MathF.Max(0f, value); }
    public float range { get => _range; set => _range = value; }
    public float spotAngle { get => _spotAngle; set => _spotAngle = value; }
    public LightShadows shadows { get => _shadows; set => _shadows = value; }

    /// <summary>The directional light the lit shader uses this frame, or null.</summary>
    internal static Light? Sun()
    {
        var s = RenderSettings.sun;
        if (s is not null && s.IsAlive && s.isActiveAndEnabled && s.type == LightType.Directional) return s;
        Light? best = null;
        foreach (var l in Enabled)
            if (l.type == LightType.Directional && (best is null || l.intensity > best.intensity)) best = l;
        return best;
    }
}

/// <summary>Scene-wide lighting: ambient light and distance fog. Scenes set these when they build.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = DefaultAmbient;
    public static float ambientIntensity { get; set; } = 1f;
    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = DefaultFog;
    public static FogMode fogMode { get; set; } = FogMode.Linear;
    public static float fogDensity { get; set; } = 0.01f;
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; } = 300f;
    /// <summary>The light used as the sun; null picks the brightest directional light.</summary>
    public static Light? sun { get; set; }
    /// <summary>
    /// Hemisphere ambient: faces turned down get this colour, faces turned up <see cref="ambientLight"/>,
    /// blended by the normal's height. Null keeps one flat ambient.
    /// </summary>
    public static Color? ambientGroundColor { get; set; }
    /// <summary>
    /// A sky for cameras that clear to the skybox: a gradient from the horizon colour up to the top
    /// colour with a disc toward the sun. Null clears to the camera's background colour.
    /// </summary>
    public static Color? skyTopColor { get; set; }
    public static Color skyHorizonColor { get; set; } = DefaultFog;

    static Color DefaultAmbient => new(0.21f, 0.23f, 0.26f, 1f);
    static Color DefaultFog => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Back to the defaults (a runtime reset; scenes set their own when built).</summary>
    public static void Reset()
    {
        ambientLight = DefaultAmbient;
        ambientIntensity = 1f;
        fog = false;
        fogColor = DefaultFog;
        fogMode = FogMode.Linear;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        sun = null;
        ambientGroundColor = null;
        skyTopColor = null;
        skyHorizonColor = DefaultFog;
    }
}
