namespace Ironyard.Game.Flow;

/// <summary>The game modes; a mode's number is also the build index of its scene, and its name goes into keys and analytics texts.</summary>
public enum Modes
{
    MainMenu = 0,
    Jail = 1,
    city = 2,
    Free = 3,
    CutScene = 4,
    Training = 5,
}
