namespace Ironyard.Kits.Driving;

/// <summary>
/// The character's item-switching component (weapons and tools in hand), as the driving action uses
/// it: hands free on mounting, the item taken back after a dismount. Index −1 is no item.
/// </summary>
public interface IItemSwitching
{
    int CurrentItemIndex { get; }
    void SwitchToItem(int index);
}
