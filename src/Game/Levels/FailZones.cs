using Ironyard.Game.Flow;
using Ironyard.Kits;

namespace Ironyard.Game.Levels;

/// <summary>
/// The level's fail zones. A zone switches itself off as it fails the level; if the level goes
/// on after an extra life, the player is put back just outside it and it watches again, so
/// the life buys another try at getting past, not a way through.
/// </summary>
public class FailZones : Component
{
    /// <summary>Metres past the zone's edge the player comes back to.</summary>
    public const float Clearance = 1.5f;

    readonly List<(GameObject zone, float radius)> _zones = new();

    public void Add(GameObject zone, float radius) => _zones.Add((zone, radius));

    protected override void OnEnable() => GamePlayManager.PlayerReleased += PutBack;

    protected override void OnDisable() => GamePlayManager.PlayerReleased -= PutBack;

    void PutBack()
    {
        var player = GameObject.FindWithTag(Tags.Player);
        foreach (var (zone, radius) in _zones)
        {
            if (!Object.IsLive(zone) || zone.activeSelf) continue;
            if (player) MoveOut(player!, zone.transform.position, radius);
            zone.SetActive(true);
        }
    }

    static void MoveOut(GameObject player, Vector3 centre, float radius)
    {
        var mover = PlayerVehicle.Current ?? player;
        var away = mover.transform.position - centre;
        away.y = 0f;
        // Standing on the centre: back the way the player faced from.
        if (away.sqrMagnitude < 1e-4f) away = -mover.transform.forward;
        away.y = 0f;
        if (away.sqrMagnitude < 1e-4f) away = Vector3.back;
        var to = centre + away.normalized * (radius + Clearance);
        to.y = mover.transform.position.y;
        Teleport.To(mover, to);
        Debug.Log($"Back outside the fail zone at ({to.x:0.#}, {to.z:0.#})");
    }
}
