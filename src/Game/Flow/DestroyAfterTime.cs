namespace Ironyard.Game.Flow;

/// <summary>Destroys its object a time after enabling; the engine holds the timer, so disabling does not stop it.</summary>
public class DestroyAfterTime : Component
{
    public float delay = 5f;

    protected override void OnEnable() => Destroy(gameObject, delay);
}
