namespace Ironyard.Game.Flow;

/// <summary>The overlays; one is shown at a time. The numbers are stored in scene data and must not move.</summary>
public enum Popups
{
    None = 0,
    Pause = 1,
    Settings = 2,
    LevelComplete = 3,
    LevelFail = 4,
    Rewards = 5,
    HUD = 7,
    Instruction = 8,
    Store = 9,
    Inventory = 10,
    Bag = 11,
    MissionComplete = 12,
    LevelRequirment = 13,
    RoundComplete = 14,
    RoundFail = 15,
    Computer = 16,
}
