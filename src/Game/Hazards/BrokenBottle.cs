namespace Ironyard.Game.Hazards;

/// <summary>A broken bottle: its pieces fly apart on <see cref="RandomVelocities"/>, and it is cleared away after a while.</summary>
public class BrokenBottle : Component
{
    public GameObject[] pieces = Array.Empty<GameObject>();
    public float velMultiplier = 2f;
    public float timeBeforeDestroying = 60f;

    protected override void Start() => Destroy(gameObject, timeBeforeDestroying);

    /// <summary>Every piece flies off with (r1, r2, r3) × <see cref="velMultiplier"/>, each r uniform in [0, 1]: up and towards +x and +z only.</summary>
    public void RandomVelocities()
    {
        foreach (var piece in pieces)
        {
            if (piece is null || !Object.IsLive(piece) || piece.GetComponent<Rigidbody>() is not { } rb) continue;
            rb.velocity = new Vector3(Random.value, Random.value, Random.value) * velMultiplier;
        }
    }
}
