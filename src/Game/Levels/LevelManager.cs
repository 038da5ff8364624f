using System.Globalization;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;

namespace Ironyard.Game.Levels;

/// <summary>Creates the selected level of this scene's mode from its resource path.</summary>
public class LevelManager : Component
{
    public static LevelManager? instance;

    /// <summary>Raised once, 3 seconds after the level was created.</summary>
    public SceneEvent StoreItems = new();

    /// <summary>The levels of this scene's mode, indexed by the selected level.</summary>
    public LevelData[] MissionLevels = Array.Empty<LevelData>();

    public class LevelData
    {
        public string levelName = "";
        /// <summary>Relative to "Levels/".</summary>
        public string TemplatePath = "";
        /// <summary>One instruction per task, indexed by the tasks already completed.</summary>
        public string[] LevelDescription = Array.Empty<string>();
    }

    protected override void Awake()
    {
        if (!SingleInstance.ClaimPerScene(ref instance, this)) return;
        SpawnLevel();
    }

    public void SpawnLevel()
    {
        int index = Constant.CurrentSelectedLevel;
        // Authored lists cover every reachable index; outside them there is nothing to create.
        if (index < 0 || index >= MissionLevels.Length || MissionLevels[index] is null)
        {
            Debug.LogError($"No level data at index {index} of {MissionLevels.Length}");
            return;
        }
        var entry = MissionLevels[index];
        string path = "Levels/" + entry.TemplatePath;
        Debug.Log("Loaded level data : " + path);
        switch (Resources.Load(path))
        {
            case Prefab prefab: Instantiate(prefab); break;
            case GameObject original: Instantiate(original); break;
            default: Debug.LogError("Level resource missing: " + path); break;
        }
        var mode = GameManager.instance is { } gm ? gm.CurrentMode : Modes.MainMenu;
        GAManager.instance?.SendDesignEvent(string.Format(CultureInfo.InvariantCulture,
            "Mode {0} -- with Level  {1}-- Started", mode, index));
        Invoke("LoadStoreItems", 3f);
    }

    public void LoadStoreItems() => StoreItems?.Invoke();
}
