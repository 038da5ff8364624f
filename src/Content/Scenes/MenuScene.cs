using Ironyard.Game.Data;
using Ironyard.Game.Flow;

namespace Ironyard.Content.Scenes;

/// <summary>Scene 0: the menus and the managers that persist for the whole run.</summary>
public static class MenuScene
{
    public const string Name = "MainMenu";

    public static void Build(Scene scene)
    {
        var managers = new GameObject("GameManager");
        var gm = managers.AddComponent<GameManager>();
        gm.PlayerPrefDataObject = Resources.Load<PlayerPrefDataAsset>(ContentPaths.DefaultPlayerRecord);
    }
}
