// Not "Inventory": in the test project that name already means a store-screen helper.
namespace Ironyard.Game.Bags;

/// <summary>Which record a slot belongs to. The numbers are stored in scene data.</summary>
public enum SlotType
{
    Inventory = 0,
    Bag = 1,
}
