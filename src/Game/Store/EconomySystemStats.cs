/*
 * Groups earnable rewards and spendable prices, both non-null from construction.
 */
namespace Ironyard.Game.Store;

public class EconomySystemStats
{
    public EarnableItems earnableItems = new();
    public ConsumableItems consumableItems = new();
}
