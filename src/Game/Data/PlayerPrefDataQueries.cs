using System.Globalization;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Data;

/// <summary>Readers' questions about a progress record, kept off the record itself.</summary>
public static class PlayerPrefDataQueries
{
    /// <summary>The first entry for the mode, or null when the record has none.</summary>
    public static PlayerLevels? LevelsFor(this PlayerPrefData record, Modes mode)
    {
        foreach (var l in record.PlayerLevelsList)
            if (l is not null && l.LevelMode == mode) return l;
        return null;
    }

    /// <summary>Duplicates in the unlocked list count once.</summary>
    public static bool IsModeUnlocked(this PlayerPrefData record, Modes mode) =>
        record.modeSelection.Contains(((int)mode).ToString(CultureInfo.InvariantCulture));
}
