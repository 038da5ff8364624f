namespace Ironyard.Game.World;

/// <summary>On each drivable car: the scene events that hand the car to the player and take it back.</summary>
public sealed class CarControllerSystem : Component
{
    public SceneEvent DriveIn = new();
    public SceneEvent DriveOut = new();
}
