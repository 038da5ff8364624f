namespace Ironyard.Game.World;

/// <summary>
/// Moves <see cref="playerPosition"/> to where <see cref="newPosition"/> stands when it is
/// enabled, keeping its rotation, then removes itself so it acts once.
/// </summary>
public class ChangeObjectsPosition : Component
{
    public GameObject? newPosition;
    public GameObject? playerPosition;

    protected override void OnEnable()
    {
        if (newPosition && playerPosition)
            playerPosition!.transform.position = newPosition!.transform.position;
        else
            Debug.LogWarning($"ChangeObjectsPosition on '{name}': the object or its new position is missing.");
        Destroy(gameObject);
    }
}
