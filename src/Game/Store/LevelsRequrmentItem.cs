namespace Ironyard.Game.Store;

/// <summary>Item IDs of the first main-store tab that must be owned before a level may start.</summary>
public class LevelsRequrmentItem
{
    public List<string> RequriedItems = new();
}
