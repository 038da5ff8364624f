using Ironyard.Content.Sandbox;
using Ironyard.Content.Scenes;
using Ironyard.Content.Vehicles;
using Ironyard.Game.Flow;

namespace Ironyard.Content;

/// <summary>Registers the authored content: scenes by build index (= mode number), prefabs, layers.</summary>
public static class GameContent
{
    public static void Install()
    {
        ItemPictures.Install();
        SceneManager.Register((int)Modes.MainMenu, MenuScene.Name, MenuScene.Build);
        foreach (var mode in new[] { Modes.Jail, Modes.city, Modes.Free, Modes.Training })
            SceneManager.Register((int)mode, mode.ToString(), YardScene.For(mode));
        SceneManager.Register((int)Modes.CutScene, CutSceneScene.Name, CutSceneScene.Build);
        SceneManager.Register(SandboxScene.BuildIndex, SandboxScene.Name, SandboxScene.Build);
        SceneManager.Register(GarageScene.BuildIndex, GarageScene.Name, GarageScene.Build);
        Levels.LevelContent.Install();
    }
}
