namespace Ironyard.Game.Services;

/// <summary>A marker that gameplay scenes may carry; it has no behaviour.</summary>
public class Gameplayads : Component
{
}
