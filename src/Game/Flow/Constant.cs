namespace Ironyard.Game.Flow;

/// <summary>Play state for one run of the game; never saved, every launch starts from these values.</summary>
public static class Constant
{
    /// <summary>True until the first jail level of this run starts; the opening cutscene plays then.</summary>
    public static bool loadAtStart = true;

    /// <summary>Zero-based index of the level being played or about to be played in the current mode.</summary>
    public static int CurrentSelectedLevel = 0;

    /// <summary>Upper bound of a mode's unlocked-level counter when a level is unlocked for an advertisement.</summary>
    public static int TotalMission = 5;

    /// <summary>Levels of a mode; the level outcome uses the per-mode count of the player record instead.</summary>
    public static int TotalLevels = 5;

    /// <summary>Back to the launch values (a new run in tests).</summary>
    internal static void ResetForNewRun()
    {
        loadAtStart = true;
        CurrentSelectedLevel = 0;
        TotalMission = 5;
        TotalLevels = 5;
    }
}
