using System.Collections;

namespace Ironyard.Game.Police;

/// <summary>
/// On each police car: notices the player (colliders on <see cref="playerLayer"/>) within
/// <see cref="detectionRadius"/>, which widens to 60 for good at the first detection, and raises
/// <see cref="PlayerDetect"/> / <see cref="PlayerUnDetect"/> once per change. Scene data wires
/// those to the chase, the officer and the star removal.
/// </summary>
public class PoliceCarManager : Component
{
    public const float ChaseRadius = 60f;

    public float detectionRadius = 5f;
    public LayerMask playerLayer;
    public SceneEvent PlayerDetect = new();
    public SceneEvent PlayerUnDetect = new();
    public Prefab? PoliceShooterMan;
    public Transform? SpawnPosition;
    public GameObject? SpawnerPoliceMan;
    public int onlyonerun;

    /// <summary>Builds the officer when no template is authored (the combat kit's police officer).</summary>
    public Func<Vector3, float, GameObject>? SpawnOfficer;

    protected override void OnEnable() => StartCoroutine(RaduiusDetectionPlayer());

    public IEnumerator RaduiusDetectionPlayer()
    {
        var wait = new WaitForSeconds(0.25f); // one for the whole watch
        while (true)
        {
            yield return wait;
            bool found = Physics.CheckSphere(transform.position, detectionRadius, playerLayer, QueryTriggerInteraction.Collide);
            if (found && onlyonerun == 0)
            {
                PlayerDetect.Invoke();
                detectionRadius = ChaseRadius;
                onlyonerun = 1;
            }
            else if (!found && onlyonerun == 1)
            {
                PlayerUnDetect.Invoke();
                onlyonerun = 0;
            }
        }
    }

    public void SpawnPoliceShooter()
    {
        if (SpawnerPoliceMan) return;
        var at = SpawnPosition ? SpawnPosition! : transform;
        if (PoliceShooterMan is not null) SpawnerPoliceMan = Instantiate(PoliceShooterMan, at.position, at.rotation);
        else if (SpawnOfficer is not null) SpawnerPoliceMan = SpawnOfficer(at.position, at.eulerAngles.y);
        else return;
        Debug.Log($"Police officer out of {name}");
    }

    public void DeleteSpawnerMan()
    {
        if (SpawnerPoliceMan) Destroy(SpawnerPoliceMan);
    }

    public void DeletePoliceCar() => Destroy(gameObject);

    public void RemoveWarning() => PoliceManager.Instance?.removeViolationStar();
}
