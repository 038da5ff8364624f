using System.Globalization;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Data;

/// <summary>Every preference key the game reads or writes, spelled once.</summary>
public static class PrefKeys
{
    /// <summary>The progress record (JSON text).</summary>
    public const string GameData = "GameData";
    /// <summary>
    /// The newest "GameData" value that was no record, kept so nothing the player had is thrown
    /// away; older ones under "GameData.unreadable.1" and on (<see cref="PrefReader"/>).
    /// </summary>
    public const string GameDataUnreadable = GameData + PrefReader.UnreadableSuffix;

    /// <summary>
    /// Not a stored key: the name under which an unreadable owned-items text of the record's
    /// InventoryData is kept ("GameData.InventoryData.unreadable").
    /// </summary>
    public const string InventoryDataInRecord = GameData + ".InventoryData";

    public const string LevelFormat = "Level/{0}";
    /// <summary>Unlocked-level counter of a mode, as decimal text ("Level/Jail", "Level/city", …).</summary>
    public static string Level(Modes mode) => string.Format(CultureInfo.InvariantCulture, LevelFormat, mode);
    public const string LevelStory = "Level/Story";
    public const string LevelTraining = "Level/Training";

    public const string BatchFormat = "Batch{0}";
    /// <summary>Badge presence flags "Batch1".."Batch3".</summary>
    public static string Batch(int n) => string.Format(CultureInfo.InvariantCulture, BatchFormat, n);

    public const string CoinPlayerPref = "CoinPlayerPref";
    public const string GemPlayerPref = "GemPlayerPref";

    public const string myotp = "myotp";
    public const string coins = "coins";
    public const string volume = "volume";
    public const string Coins = "Coins";
    public const string Cash = "Cash";

    public const string DailyRewardPrefix = "DailyReward";
    public static string DailyReward(string objectName) => DailyRewardPrefix + objectName;
    public const string RewardTimePrefix = "RewardTime";
    public static string RewardTime(string objectName) => RewardTimePrefix + objectName;

    public const string storeDataString = "storeDataString";
    public const string PlayerSelection = "PlayerSelection";
    public const string CharacterSelected = "CharacterSelected";
    public const string TrainingUnlocked = "TrainingUnlocked";
    public const string TrainingNext = "TrainingNext";
    public const string CutScene = "CutScene";

    /// <summary>Track-pad hint flags: the object's own name, and that name followed by "Done".</summary>
    public static string TrackPadAnim(string objectName) => objectName;
    public static string TrackPadAnimDone(string objectName) => objectName + "Done";
}
