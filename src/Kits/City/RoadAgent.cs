namespace Ironyard.Kits.City;

/// <summary>
/// A navigation agent on the city's road graph, for cars that drive themselves (a car sent to a
/// place, the police). <see cref="SetDestination"/> asks for a route; it is found at the next
/// traffic update, so <see cref="pathPending"/> is true until then and
/// <see cref="remainingDistance"/> is Infinity while the distance is unknown. The car then drives
/// the route with the traffic (signals, leaders, pedestrians) and stops at the point of the
/// destination's nearest lane. The agent moves its object's transform: a Rigidbody on it is made
/// kinematic while the agent drives.
/// </summary>
public sealed class RoadAgent : Component
{
    /// <summary>Top speed, m/s.</summary>
    public float speed = 12f;
    /// <summary>Stop this far before the destination point.</summary>
    public float stoppingDistance;
    public bool isStopped;
    /// <summary>Bumper to bumper and side to side, metres (for following distances and obstacles).</summary>
    public float length = 4.6f, width = 1.8f;

    internal Vehicle? vehicle;
    internal Vector3 targetPosition;
    bool _pending;
    bool _hasTarget;

    public bool pathPending => _pending;
    public bool hasPath => _hasTarget && !_pending && vehicle is { Driving: true };
    public Vector3 destination => targetPosition;

    /// <summary>Distance along the route to the destination; Infinity while pending or without a route.</summary>
    public float remainingDistance
    {
        get
        {
            if (_pending || !_hasTarget || vehicle is null || TrafficSystem.Current is not { } ts) return float.PositiveInfinity;
            return ts.Remaining(vehicle);
        }
    }

    public Vector3 velocity => vehicle is { Driving: true } v ? transform.forward * v.Speed : Vector3.zero;

    /// <summary>The way the agent's car is held back this frame.</summary>
    public HoldReason hold => vehicle?.Hold ?? HoldReason.None;

    /// <summary>Asks for a route to <paramref name="target"/>; false when there is no road network in the scene.</summary>
    public bool SetDestination(Vector3 target)
    {
        var ts = TrafficSystem.Current;
        if (ts is null || !Object.IsLive(ts) || ts.Graph is null)
        {
            Debug.LogWarning($"RoadAgent '{name}': no road network in the scene; the destination is ignored.");
            return false;
        }
        targetPosition = target;
        _pending = true;
        _hasTarget = true;
        if (GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
        ts.Request(this);
        return true;
    }

    /// <summary>Drops the route; the car stays where it is, off the graph.</summary>
    public void ResetPath()
    {
        _pending = false;
        _hasTarget = false;
        TrafficSystem.Current?.Forget(this);
    }

    internal void OnRouted() => _pending = false;

    internal void Fail(string why)
    {
        _pending = false;
        _hasTarget = false;
        Debug.LogWarning($"RoadAgent '{name}': {why}.");
    }

    protected override void OnDisable()
    {
        if (TrafficSystem.Current is { } ts && vehicle is not null) ts.Forget(this);
        _pending = false;
    }
}
