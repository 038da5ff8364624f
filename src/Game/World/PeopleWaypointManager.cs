using Ironyard.Kits.City;

namespace Ironyard.Game.World;

/// <summary>
/// A pedestrian group on an authored path: spawns one copy of each template at its spawn place
/// and, when every member of the group has been killed, spawns the whole group again. The dead
/// stay where they fell.
/// </summary>
public sealed class PeopleWaypointManager : Component
{
    public GameObject[] Peoples = Array.Empty<GameObject>();
    public int KilledPeopleCount;
    public Transform[] SpawnLocation = Array.Empty<Transform>();
    public static PeopleWaypointManager? Instance;
    public WaypointPath? pathmanager;

    protected override void Awake() => SingleInstance.ClaimNewest(ref Instance, this);

    protected override void Start() => SpawnPeoples();

    protected override void OnDestroy() { if (ReferenceEquals(Instance, this)) Instance = null; }

    public void SpawnPeoples()
    {
        for (int i = 0; i < Peoples.Length; i++)
        {
            var template = Peoples[i];
            if (!Object.IsLive(template)) continue;
            if (i >= SpawnLocation.Length || !Object.IsLive(SpawnLocation[i]))
            {
                Debug.LogWarning($"PeopleWaypointManager: no spawn location for '{template.name}' (entry {i}).");
                continue;
            }
            var place = SpawnLocation[i];
            var copy = Object.Instantiate(template, place.position, place.rotation);
            // Templates are usually kept hidden in the scene; their copies walk.
            if (!copy.activeSelf) copy.SetActive(true);
            // Its own group, not the newest manager: with several groups in a scene each counts its own dead.
            if (copy.GetComponent<PeopleKilledManager>() is { } killed) killed.peopleswaypointmanager = this;
            if (copy.GetComponent<PathMover>() is { } mover) mover.path = pathmanager;
        }
    }

    public void CountKilledPeople()
    {
        KilledPeopleCount++;
        if (KilledPeopleCount != Peoples.Length) return;
        KilledPeopleCount = 0;
        SpawnPeoples();
    }
}
