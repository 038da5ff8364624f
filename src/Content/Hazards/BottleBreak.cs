using Ironyard.Game.Hazards;
using Ironyard.Game.Levels;

namespace Ironyard.Content.Hazards;

/// <summary>
/// A bottle standing on a table or a counter. The player walking into it, a car, or anything
/// thrown at it faster than <see cref="breakSpeed"/> breaks it: the pieces fly apart and the
/// bottle is gone until a fresh one stands there <see cref="restockAfter"/> seconds later.
/// </summary>
public sealed class BottleBreak : Component
{
    public float breakSpeed = 1.2f;
    public float restockAfter = 60f;
    /// <summary>How long a restock waits while someone stands where the bottle goes.</summary>
    public float retryRestock = 5f;
    public Color glass = HazardModels.Glass;
    public GameObject? model;

    public bool isBroken { get; private set; }
    public BrokenBottle? lastPieces { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isBroken) return;
        var rb = other.attachedRigidbody;
        var root = rb is not null ? rb.gameObject : other.gameObject;
        bool hitter = RigidObject.IsHitter(other.gameObject) || RigidObject.IsHitter(root) || ReferenceEquals(root, PlayerVehicle.Current);
        bool thrown = rb is not null && !rb.isKinematic && rb.velocity.magnitude >= breakSpeed && rb.GetComponent<BrokenBottle>() is null && rb.GetComponentInParent<BrokenBottle>() is null;
        if (hitter || thrown) Break();
    }

    /// <summary>Shatters the bottle: pieces in its place flying apart; a fresh bottle comes back later.</summary>
    public void Break()
    {
        if (isBroken) return;
        isBroken = true;
        var pieces = Instantiate(HazardPrefabs.BrokenBottle(glass), transform.position, transform.rotation);
        lastPieces = pieces.GetComponent<BrokenBottle>();
        lastPieces?.RandomVelocities();
        if (model is not null) model.SetActive(false);
        foreach (var c in GetComponents<Collider>()) c.enabled = false;
        Invoke(nameof(Restock), restockAfter);
    }

    public void Restock()
    {
        if (!isBroken) return;
        // A bottle appearing round someone's hand would break at once.
        foreach (var c in Physics.OverlapBox(transform.position + Vector3.up * 0.16f, new Vector3(0.5f, 0.5f, 0.5f), Quaternion.identity, Physics.AllLayers, QueryTriggerInteraction.Ignore))
        {
            var root = c.attachedRigidbody is { } rb ? rb.gameObject : c.gameObject;
            if (RigidObject.IsHitter(root) || c.GetComponent<CharacterController>() is not null)
            {
                Invoke(nameof(Restock), retryRestock);
                return;
            }
        }
        isBroken = false;
        if (model is not null) model.SetActive(true);
        foreach (var c in GetComponents<Collider>()) c.enabled = true;
    }
}
