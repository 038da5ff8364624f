namespace Ironyard.Game.Flow;

/// <summary>The full screens; one is shown at a time.</summary>
public enum Menus
{
    None = 0,
    MainMenu = 1,
    LevelSelection = 2,
    MissionSelection = 3,
    PlayerSelection = 4,
    ModeSelection = 5,
    MainStore = 6,
}
