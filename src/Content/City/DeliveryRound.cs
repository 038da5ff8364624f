using Ironyard.Game.Levels;
using Ironyard.Game.World;
using Ironyard.Kits.City;
using Ironyard.Kits.Minimap;

namespace Ironyard.Content.City;

/// <summary>Drives a self-driving car between its stops, standing a while at each with the next route ready.</summary>
public sealed class DeliveryRound : Component
{
    public Transform[] stops = Array.Empty<Transform>();
    public float wait = 8f;
    public int next = 1;
    public int Arrivals { get; private set; }

    CarMovement? _car;
    float _waited = -1f;

    protected override void Start() => _car = GetComponent<CarMovement>();

    protected override void Update()
    {
        if (_car?.navMeshAgent is not { } agent || stops.Length < 2) return;
        if (_waited >= 0f)
        {
            _waited += Time.deltaTime;
            if (_waited < wait) return;
            _waited = -1f;
            agent.isStopped = false;
            return;
        }
        if (agent.pathPending || agent.remainingDistance > 0.1f) return;
        Arrivals++;
        Debug.Log($"DeliveryRound: '{name}' stopped at {stops[next % stops.Length].name}.");
        next = (next + 1) % stops.Length;
        _car.destination = stops[next];
        // Routed now and held while it unloads, so it does not stand at the stop as "arrived" all that time.
        _car.SetDestination(stops[next].position);
        agent.isStopped = true;
        _waited = 0f;
    }
}
