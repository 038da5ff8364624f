using Ironyard.Content.City;
using Ironyard.Content.Levels;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Kits;
using Ironyard.Kits.City;

namespace Ironyard.Content.Scenes;

/// <summary>
/// The outdoor gameplay scenes: the prison yard of the jail story (inside the city's
/// compound, see <see cref="PrisonInside"/>), the city (shared by the
/// city story, the later jail levels and free roaming, see <see cref="CityBuilder"/>). Each
/// has ground with colliders, a light and fog; the
/// story and free yards hold the on-foot player with its follow camera, the level loader and
/// the level outcome; a backdrop yard (the cutscene's) a slowly turning camera. The gameplay
/// interface lives under the screen manager.
/// </summary>
public static class YardScene
{
    public static Action<Scene> For(Modes mode) => _ => Build(mode, gameplay: true);

    /// <param name="gameplay">false for a backdrop (the cutscene's yard): no player, no level</param>
    public static void Build(Modes mode, bool gameplay = false)
    {
        if (mode is Modes.city or Modes.Free)
        {
            BuildCity(mode, gameplay);
            return;
        }
        if (mode == Modes.Jail)
        {
            BuildJail(gameplay);
            return;
        }
        // Training has its own range scene; nothing else is built on this yard.
        Debug.LogWarning($"YardScene: no yard for mode {mode}; nothing built.");
    }

    /// <summary>
    /// The first jail levels play inside the prison compound, under the city's sky: the
    /// player starts in the middle of the yard facing the cell block. Without a player (the
    /// cutscene's backdrop) the camera circles the yard inside the walls.
    /// </summary>
    static void BuildJail(bool gameplay)
    {
        // The sun from the south-west lights the cell block and the gate wall the player looks at.
        var cam = OutdoorLight.City(140f, 480f, Quaternion.Euler(45f, 30f, 0f), 500f);
        var orbit = cam.gameObject.AddComponent<YardCamera>();
        orbit.focus = new Vector3(0f, 2f, 6f);
        orbit.radius = 28f;
        orbit.height = 13f;
        PrisonInside.Build();
        if (!gameplay) return;
        Dialogue.JailNpcs.Place();
        var player = Characters.PlayerLook.BuildPlayer(Vector3.zero); // the chosen body in the saved wardrobe selections
        Dialogue.PlayerChat.AttachTo(player, Dialogue.ChatLines.PlayerJail);
        Combat.PlayerCombat.AttachTo(player).HasPistol = false; // fists only inside the prison
        BlobShadow.Attach(player, 0.6f);
        orbit.enabled = false;
        PlayerKit.AttachCamera(player, cam);
        LevelObjects(Modes.Jail);
    }

    /// <summary>
    /// The city story and free roaming share the one city. The player starts where the selected
    /// level says (jail levels outside the prison gate); without a player the camera circles downtown.
    /// </summary>
    static void BuildCity(Modes mode, bool gameplay)
    {
        var layout = CityLayoutAsset.Load();
        // Fog from half the draw distance to its end in the horizon's colour, so far blocks fade into the sky.
        var cam = OutdoorLight.City(500f, 1000f, Quaternion.Euler(45f, -35f, 0f), 1000f);
        var orbit = cam.gameObject.AddComponent<YardCamera>();
        orbit.focus = new Vector3(0f, 10f, 0f);
        orbit.radius = 140f;
        orbit.height = 90f;
        var city = CityBuilder.Build(layout);
        Vehicles.CityVehicles.Place();
        Transform? playerAt = null;

        if (mode == Modes.Free || gameplay)
        {
            var listMode = ListMode(mode);
            var (at, yaw) = LevelContent.StartFor(listMode, Constant.CurrentSelectedLevel);
            var player = Characters.PlayerLook.BuildPlayer(at);
            player.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
            Combat.PlayerCombat.AttachTo(player);
            BlobShadow.Attach(player, 0.6f);
            orbit.enabled = false;
            PlayerKit.AttachCamera(player, cam);
            // Into and out of the vehicles: F or the pad's Y, the chase camera while driving, the arrow to the target.
            Ironyard.Game.Vehicles.DriveVehicles.AttachTo(player);
            Dialogue.PlayerChat.AttachTo(player);
            Dialogue.CityNpcs.Place(layout);
            cam.gameObject.AddComponent<Vehicles.CityVehicleCamera>();
            Ironyard.Game.Vehicles.DirectionRegister.Create(cam, player.transform);
            if (city.Tunnel is { } tunnel)
            {
                tunnel.player = player;
                tunnel.mainCamera = cam.gameObject;
            }
            if (gameplay) LevelObjects(mode);
            playerAt = player.transform;
            Ironyard.Kits.Minimap.CityMap.Register(layout, player.transform);
        }

        // People and traffic recycle around the player; without one (a backdrop) they stay where they spawn.
        var people = SdkServices.IsInstalled ? SdkServices.Settings.City : new CitySettings(); // the player's settings.json
        CityPopulation.Attach(new GameObject("Population"), layout, playerAt, new PopulationSettings { CarCount = people.Cars, PedestrianCount = people.Pedestrians });
        CityLife.Attach(city, layout);
        if (playerAt is not null) Police.PoliceSetup.Install(layout, playerAt);
        Audio.WorldSounds.Attach(new GameObject("World"));
    }

    // A destroyed manager (a run that ended) counts as none, as everywhere else.
    static Modes ListMode(Modes mode) =>
        mode == Modes.city && Object.IsLive(GameManager.instance) && GameManager.instance!.CurrentMode == Modes.Jail ? Modes.Jail : mode;

    /// <summary>The level loader with this scene's list and the level outcome; jail levels from index 2 on play in the city.</summary>
    static void LevelObjects(Modes mode)
    {
        var listMode = ListMode(mode);
        var go = new GameObject("LevelManager");
        go.AddComponent<LevelManager>().MissionLevels = LevelContent.MissionLevels(listMode);
        Profile.BadgeWiring.Story(new GameObject("GamePlayManager").AddComponent<GamePlayManager>());
    }
}

/// <summary>Circles the yard slowly so a scene without a player still shows itself.</summary>
public sealed class YardCamera : Component
{
    public Vector3 focus;
    public float radius = 34f;
    public float height = 16f;
    public float degreesPerSecond = 6f;
    float _angle = 30f;

    protected override void LateUpdate()
    {
        _angle += degreesPerSecond * Time.deltaTime;
        var offset = Quaternion.Euler(0f, _angle, 0f) * new Vector3(0f, height, -radius);
        transform.position = focus + offset;
        transform.LookAt(focus);
    }
}
