namespace Ironyard.Game.World;

/// <summary>Sets the playback speed of an animator once, when the object first starts (fans, flags, idle crowds).</summary>
public class ObjectAnimation : Component
{
    public float animationSpeed = 1f;
    public Animator? _animator;

    protected override void Start()
    {
        if (_animator) _animator!.speed = animationSpeed;
    }

    /// <summary>Kept for scene events that call it; the speed is set once at start.</summary>
    public void UpdateSpeed() { }
}
