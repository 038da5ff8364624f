namespace Ironyard.Game.Store;

/// <summary>What the player can earn.</summary>
public class EarnableItems
{
    public ItemCost LevelFail = new();
    public ItemCost WatchAndWin = new();
    public ItemCost WatchAndWinGem = new();
    /// <summary>Carrier of coin payouts: its <see cref="ItemCost.Coin"/> is overwritten before each one.</summary>
    public ItemCost DoubleReward = new();
    /// <summary>Completion reward by level index.</summary>
    public List<ItemCost> LevelComplete = new();
    public List<ItemCost> DailyReward = new();
    /// <summary>Prize-wheel segments in order; a segment's label shows its <see cref="ItemCost.Coin"/>.</summary>
    public List<ItemCost> WheelRewards = new();
}
