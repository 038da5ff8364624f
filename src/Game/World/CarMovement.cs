using Ironyard.Kits.City;

namespace Ironyard.Game.World;

/// <summary>A car that drives itself over the road network to <see cref="destination"/> (or wherever <see cref="SetDestination"/> sends it).</summary>
public sealed class CarMovement : Component
{
    public Transform? destination;
    public RoadAgent? navMeshAgent;

    protected override void Start()
    {
        navMeshAgent = GetComponent<RoadAgent>();
        if (navMeshAgent is not null && Object.IsLive(destination)) navMeshAgent.SetDestination(destination!.position);
    }

    protected override void Update()
    {
        if (navMeshAgent is null) return;
        if (!navMeshAgent.pathPending && navMeshAgent.remainingDistance < 0.1f)
            Debug.Log("Car has reached the destination!");
    }

    public void SetDestination(Vector3 target)
    {
        if (navMeshAgent is not null) navMeshAgent.SetDestination(target);
    }
}
