namespace Ironyard.Game.Flow;

/// <summary>The kind of a message box; only <see cref="Quit"/> and <see cref="Message"/> give Yes its own effect.</summary>
public enum MessageBoxType
{
    Quit = 0,
    Purchase = 1,
    NotEnoughCoins = 2,
    Reward = 3,
    GemsReward = 4,
    CashReward = 5,
    Message = 6,
}
