namespace Ironyard.Game.Police;

/// <summary>
/// A small trigger on its own layer that stays on the player, or on the vehicle the player
/// drives (the character's capsule leaves the physics world at the wheel), so the police's
/// layer queries find the player either way.
/// </summary>
public sealed class PlayerBeacon : Component
{
    Transform? _player;

    public static GameObject Create(int layer, Transform? player)
    {
        var go = new GameObject("PlayerBeacon") { layer = layer };
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 1f;
        var beacon = go.AddComponent<PlayerBeacon>();
        beacon._player = player;
        if (player) go.transform.position = player!.position + Vector3.up;
        return go;
    }

    public Vector3? Followed
    {
        get
        {
            if (Levels.PlayerVehicle.Current is { } v) return v.transform.position;
            if (!_player) _player = GameObject.FindWithTag(Flow.Tags.Player)?.transform;
            return _player ? _player!.position : null;
        }
    }

    protected override void FixedUpdate() => Follow();

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (Followed is { } p) transform.position = p + Vector3.up;
    }
}
