using Ironyard.Content.Sandbox;
using Ironyard.Content.Scenes;
using Ironyard.Content.Vehicles;
using Ironyard.Game.Flow;

namespace Ironyard.Content;

/// <summary>Registers the authored content: scenes by build index (= mode number), prefabs, layers.</summary>
public static class GameContent
{
    /// <summary>The bike practice yard with its four bikes and the riding screen (`--scene riding`).</summary>
    public const int RidingBuildIndex = 102;

    public static void Install()
    {
        ItemPictures.Install();
        SceneManager.Register((int)Modes.MainMenu, MenuScene.Name, MenuScene.Build);
        foreach (var mode in new[] { Modes.Jail, Modes.city, Modes.Free })
            SceneManager.Register((int)mode, mode.ToString(), YardScene.For(mode));
        SceneManager.Register((int)Modes.Training, Modes.Training.ToString(), Training.TrainingScene.Build);
        SceneManager.Register((int)Modes.CutScene, CutSceneScene.Name, CutSceneScene.Build);
        SceneManager.Register(SandboxScene.BuildIndex, SandboxScene.Name, SandboxScene.Build);
        SceneManager.Register(GarageScene.BuildIndex, GarageScene.Name, GarageScene.Build);
        SceneManager.Register(RidingBuildIndex, "Riding", scene =>
        {
            RidingHud.BuildScene(scene);
            // Escape back to the menu (it also gives back the gravity the scene found).
            new GameObject("Back").AddComponent<GarageBackKey>();
        });
        // A level's "get on" task finds its vehicle waiting at the marker.
        Levels.LevelContent.SpawnVehicle = (kind, at, yaw) => CityVehicles.Spawn(kind, at, yaw);
        Levels.LevelContent.Install();
    }
}
