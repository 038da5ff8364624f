using System.Collections;

namespace Ironyard.Game.Police;

/// <summary>
/// Looks four times a second for the authored police spawn points around it (on the layers of
/// <see cref="PoliceCarPosition"/>) and keeps the last one the physics query lists, so the next
/// police car comes from near the player.
/// </summary>
public class DetectPoliceCarPosition : Component
{
    public float detectionRadius = 5f;
    public LayerMask PoliceCarPosition;
    public Transform? SpawnPosition;
    public static DetectPoliceCarPosition? Instance;

    protected override void Awake() => SingleInstance.ClaimNewest(ref Instance, this);

    protected override void OnEnable() => StartCoroutine(RaduiusDetectionPlayer());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public IEnumerator RaduiusDetectionPlayer()
    {
        while (true)
        {
            yield return new WaitForSeconds(0.25f);
            var found = Physics.OverlapSphere(transform.position, detectionRadius, PoliceCarPosition, QueryTriggerInteraction.Collide);
            foreach (var c in found)
            {
                SpawnPosition = c.transform;
                Debug.LogDebug("Collider detected: " + c.gameObject.name);
            }
        }
    }
}
