using Ironyard.Game.Flow;

namespace Ironyard.Game.Data;

/// <summary>Progress in one mode.</summary>
public class PlayerLevels
{
    public Modes LevelMode;
    /// <summary>Zero-based index of the level the player plays next in this mode.</summary>
    public int Level;
    public int TotalLevels;
}
