using Ironyard.Game.Hazards;

namespace Ironyard.Content.Hazards;

/// <summary>
/// A bin that spills its bag when the player or a car knocks it: the scene's trash object of
/// its colour is dropped at the bin's mouth and tossed away from whatever hit it.
/// </summary>
public sealed class TrashDrop : Component
{
    public const float MinInterval = 2.5f;

    /// <summary>"TrashBlue", "TrashGreen", "TrashRed" or "TrashYellow".</summary>
    public string myTag = "TrashBlue";
    public Transform? drop;
    public float toss = 1.6f;

    float _last = float.NegativeInfinity;

    /// <summary>Wired to the bin's <see cref="RigidObject.Knocked"/>; a push held against the bin drops one bag, not one a frame.</summary>
    public void Spill(GameObject by)
    {
        if (Time.time - _last < MinInterval || MRigidbodies.Instance is not { } pool || drop is null) return;
        _last = Time.time;
        pool.ActivateTrash(drop, myTag);
        var bag = myTag switch
        {
            "TrashBlue" => pool.blueTrashRigidBody,
            "TrashGreen" => pool.greenTrashRigidBody,
            "TrashRed" => pool.redTrashRigidBody,
            "TrashYellow" => pool.yellowTrashRigidBody,
            _ => null,
        };
        if (bag?.GetComponent<Rigidbody>() is not { } rb || !bag.activeInHierarchy) return;
        var away = transform.position - (by is not null ? by.transform.position : transform.position - transform.forward);
        away.y = 0f;
        away = away.sqrMagnitude > 1e-4f ? away.normalized : transform.forward;
        rb.velocity = away * toss + Vector3.up * 1.2f;
        rb.angularVelocity = new Vector3(away.z, 0f, -away.x) * 4f;
    }
}
