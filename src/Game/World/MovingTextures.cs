namespace Ironyard.Game.World;

/// <summary>Scrolls the main texture of the object's renderer along its x axis: water, conveyor belts, signs.</summary>
public class MovingTextures : Component
{
    public const string MainTex = "_MainTex";

    /// <summary>Texture widths per second.</summary>
    public float speed;

    Renderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<Renderer>();

    protected override void Update()
    {
        if (!_renderer) return;
        // From the game clock rather than accumulated, so every scrolling surface stays in step.
        _renderer!.material.SetTextureOffset(MainTex, new Vector2(-speed * Time.time, 0f));
    }
}
