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
/// city story, the later jail levels and free roaming, see <see cref="CityBuilder"/>) and
/// the training ground. Each has ground with a collider, a light and fog; the
/// story and free yards hold the on-foot player with its follow camera, the level loader and
/// the level outcome, the training ground a slowly turning camera. The gameplay interface
/// lives under the screen manager.
/// </summary>
public static class YardScene
{
    sealed record Palette(string Name, Color Sky, Color Ground, Color GroundAlt, Color Accent, Color Wall);

    static readonly Dictionary<Modes, Palette> Palettes = new()
    {
        [Modes.Training] = new("Training", new Color(0.70f, 0.80f, 0.88f), new Color(0.75f, 0.62f, 0.42f), new Color(0.70f, 0.57f, 0.38f), new Color(0.95f, 0.45f, 0.10f), new Color(0.85f, 0.85f, 0.85f)),
    };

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
        var p = Palettes[mode];
        var cam = OutdoorLight.Set(p.Sky, new Color(0.38f, 0.40f, 0.46f), 40f, 150f,
            Quaternion.Euler(50f, -30f, 0f), new Color(1f, 0.95f, 0.88f));
        var orbit = cam.gameObject.AddComponent<YardCamera>();
        orbit.focus = new Vector3(0f, 1f, 0f);

        var yard = new GameObject(p.Name + "Yard");
        var groundMat = new Material(Shader.standard)
        {
            name = p.Name + "Ground",
            mainTexture = TextureGenerator.Checker(128, 8, p.Ground, p.GroundAlt),
            mainTextureScale = new Vector2(12f, 12f),
        };
        var ground = Primitives.CreateObject(PrimitiveType.Plane, groundMat, withCollider: false, name: "Ground");
        ground.transform.SetParent(yard.transform, false);
        ground.transform.localScale = new Vector3(20f, 1f, 20f);
        var floor = ground.AddComponent<BoxCollider>();
        floor.center = new Vector3(0f, -0.5f, 0f);
        floor.size = new Vector3(10f, 1f, 10f);

        TrainingGround(yard, Material.Lit(Color.white, "Painted"), p);
        StaticBatchingUtility.Combine(yard);

        // The training ground has no round content yet to open its popups: the HUD with its
        // pause button is the way on and back to the menu.
        if (gameplay)
            new GameObject("TrainingHud").AddComponent<OpenPopupOnStart>().Popup = Popups.HUD;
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

    static void TrainingGround(GameObject yard, Material m, Palette p)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * 360f;
            var at = Quaternion.Euler(0f, a, 0f) * new Vector3(0f, 0f, 14f);
            Block(yard, m, at + new Vector3(0f, 0.4f, 0f), new Vector3(0.6f, 0.8f, 0.6f), Quaternion.identity, p.Accent);
            Block(yard, m, at + new Vector3(0f, 0.85f, 0f), new Vector3(0.3f, 0.1f, 0.3f), Quaternion.identity, Color.white);
        }
        for (int i = -2; i <= 2; i++)
            Block(yard, m, new Vector3(i * 5f, 1.5f, 24f), new Vector3(2.4f, 3f, 0.3f), Quaternion.identity, i % 2 == 0 ? new Color(0.85f, 0.2f, 0.2f) : Color.white);
    }

    static readonly Dictionary<Color, Mesh> Blocks = new();

    static void Block(GameObject parent, Material material, Vector3 position, Vector3 size, Quaternion rotation, Color color)
    {
        if (!Blocks.TryGetValue(color, out var mesh) || !mesh.IsAlive)
        {
            var b = new MeshBuilder();
            b.AddBox(Vector3.zero, Vector3.one, color);
            mesh = Blocks[color] = b.ToMesh("Block");
        }
        var go = new GameObject("Block");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<BoxCollider>();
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
