namespace Ironyard.Game.World;

/// <summary>An editor helper in scene data (anchoring tools); it does nothing while the game runs.</summary>
public class uGUITools : Component
{
}
