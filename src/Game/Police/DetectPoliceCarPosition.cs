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
        var wait = new WaitForSeconds(0.25f); // one for the whole watch
        while (true)
        {
            yield return wait;
            var found = Physics.OverlapSphere(transform.position, detectionRadius, PoliceCarPosition, QueryTriggerInteraction.Collide);
            // The names are built only when debug lines are kept: dozens of points answer every look.
            bool log = Debug.MinimumLevel <= LogLevel.Debug;
            foreach (var c in found)
            {
                SpawnPosition = c.transform;
                if (log) Debug.LogDebug("Collider detected: " + c.gameObject.name);
            }
        }
    }
}
