using Ironyard.Game.Levels;
using Ironyard.Game.Police;
using Ironyard.Kits.City;

namespace Ironyard.Content.Police;

/// <summary>
/// The police of a city gameplay scene: the wanted level (<see cref="PoliceManager"/> with the
/// HUD's stars, warning and alert), the violation watch, the spawn-point detector riding with
/// the player, the player's beacon the police cars look for, and the spawn points themselves:
/// one by every street lane's kerb side a little past its junction, and the police station's
/// car park bays.
/// </summary>
public static class PoliceSetup
{
    public const string RootName = "Police";
    public const int SpawnLayer = 14;
    public const string SpawnLayerName = "PoliceSpawn";
    public const int BeaconLayer = 15;
    public const string BeaconLayerName = "PlayerSignal";
    /// <summary>How far around the player the detector looks for spawn points.</summary>
    public const float SpawnSearchRadius = 150f;

    public static GameObject Install(CityLayout layout, Transform? player)
    {
        LayerMask.SetLayerName(SpawnLayer, SpawnLayerName);
        LayerMask.SetLayerName(BeaconLayer, BeaconLayerName);
        // Queries find these layers; nothing collides with them.
        for (int i = 0; i < 32; i++)
        {
            Physics.IgnoreLayerCollision(SpawnLayer, i);
            Physics.IgnoreLayerCollision(BeaconLayer, i);
        }

        var root = new GameObject(RootName);
        bool shared = PoliceHud.Current is { } h && h;
        var hud = shared ? PoliceHud.Current! : OwnHud(root.transform);

        var manager = root.AddComponent<PoliceManager>();
        manager.Stars = hud.Stars;
        manager.Policecars = PoliceCarBuilder.Prefab(BeaconLayer);
        manager.WarningAlert = hud.Warning;
        manager.PoliceAlert = hud.Alert;
        root.AddComponent<CustomFunctions>();
        root.AddComponent<ViolationWatch>();

        var detector = new GameObject("PoliceSpawnDetector");
        detector.transform.SetParent(root.transform, false);
        if (player) detector.transform.position = player!.position;
        detector.AddComponent<FollowPlayer>();
        var detect = detector.AddComponent<DetectPoliceCarPosition>();
        detect.detectionRadius = SpawnSearchRadius;
        detect.PoliceCarPosition = 1 << SpawnLayer;

        PlayerBeacon.Create(BeaconLayer, player).transform.SetParent(root.transform, true);

        var points = new GameObject("PoliceSpawnPoints");
        points.transform.SetParent(root.transform, false);
        int count = 0;
        var graph = CityPopulation.Current is { } pop && pop ? pop.Roads : new RoadGraph(layout);
        foreach (int id in graph.StreetLanes)
        {
            var lane = graph.Lanes[id];
            if (lane.LaneIndex != lane.LanesInDirection - 1 || lane.Length < 40f) continue;
            var at = lane.PointAt(18f, out var dir);
            SpawnPoint(points.transform, $"PoliceSpawn Lane{id}", at, dir);
            count++;
        }
        if (layout.Landmark("PoliceStation") is { } station)
            for (int k = 1; k <= 3; k++)
                if (station.Point("PoliceSpawn" + k) is { } p)
                {
                    SpawnPoint(points.transform, "PoliceSpawn Station" + k, p.Position, Quaternion.Euler(0f, p.RotationY, 0f) * Vector3.forward);
                    count++;
                }
        Debug.Log($"Police: {count} spawn points, {hud.Stars.Length} stars{(shared ? "" : " on a HUD of its own")}");
        return root;
    }

    static void SpawnPoint(Transform parent, string name, Vector3 at, Vector3 facing)
    {
        var go = new GameObject(name) { layer = SpawnLayer };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(new Vector3(at.x, 0.05f, at.z), Quaternion.LookRotation(new Vector3(facing.x, 0f, facing.z)));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(2f, 2f, 4f);
        go.AddComponent<PoliceSpawnPoint>();
    }

    // A scene built without the menu's interface (tests, tools) gets its own star row.
    static PoliceHud OwnHud(Transform root)
    {
        var canvasGo = new GameObject("PoliceCanvas", typeof(RectTransform));
        canvasGo.transform.SetParent(root, false);
        canvasGo.AddComponent<Canvas>();
        return PoliceHud.Build(canvasGo.transform);
    }
}
