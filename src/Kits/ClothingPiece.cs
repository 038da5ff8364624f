namespace Ironyard.Kits;

/// <summary>
/// Marks one box of a worn item: which wardrobe slot it belongs to and which item it draws.
/// An item covers several bones (a hoodie: torso, upper arms, forearms), so one item is
/// several marked pieces; a dresser switches all pieces of an item together.
/// </summary>
public class ClothingPiece : Component
{
    public string Slot = "";
    public string Item = "";
}
