using System.Globalization;

namespace Ironyard.Game.Data;

/// <summary>
/// The ranges a loaded progress record must keep. A record can parse and still hold values
/// no screen can use (a level index of -5 leaves a mode unplayable), so every load brings
/// them back into range here, field by field, without touching the record's shape.
/// </summary>
public static class PlayerPrefDataLimits
{
    public const int MaxSwitch = 1;
    /// <summary>Quality levels are 0 low, 1 medium, 2 high.</summary>
    public const int MaxQuality = 2;

    /// <summary>
    /// Clamps the record in place and returns one line per change. <paramref name="authored"/>
    /// is the default record: its level count for a mode is the most a stored count may claim,
    /// and the count for a stored one that makes no sense.
    /// </summary>
    public static List<string> Clamp(PlayerPrefData record, PlayerPrefData? authored)
    {
        var changes = new List<string>();
        record.Music = Within(changes, "Music", record.Music, 0, MaxSwitch);
        record.Sound = Within(changes, "Sound", record.Sound, 0, MaxSwitch);
        record.Quality = Within(changes, "Quality", record.Quality, 0, MaxQuality);
        record.Coins = Within(changes, "Coins", record.Coins, 0, int.MaxValue);
        record.Cash = Within(changes, "Cash", record.Cash, 0, int.MaxValue);

        for (int i = 0; i < record.PlayerLevelsList.Count; i++)
        {
            var levels = record.PlayerLevelsList[i];
            string name = string.Format(CultureInfo.InvariantCulture, "PlayerLevelsList[{0}] ({1})", i, levels.LevelMode);
            int authoredTotal = authored?.PlayerLevelsList?.Find(l => l is not null && l.LevelMode == levels.LevelMode)?.TotalLevels ?? 0;
            if (authoredTotal > 0)
                levels.TotalLevels = Within(changes, name + " TotalLevels", levels.TotalLevels, 1, authoredTotal, authoredTotal);
            else
                levels.TotalLevels = Within(changes, name + " TotalLevels", levels.TotalLevels, 1, int.MaxValue);
            levels.Level = Within(changes, name + " Level", levels.Level, 0, levels.TotalLevels - 1);
        }
        return changes;
    }

    static int Within(List<string> changes, string field, int value, int min, int max, int? instead = null)
    {
        if (value >= min && value <= max) return value;
        int clamped = instead ?? Math.Clamp(value, min, max);
        changes.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1} is outside {2}..{3}, {4} is used", field, value, min, max, clamped));
        return clamped;
    }
}
