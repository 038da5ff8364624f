/*
 * Holds one contact, saved within StoreSystemDataAsset's Contacts list.
 */
namespace Ironyard.Game.Computer;

public class MobileContacts
{
    public string Name = "";
    public string Number = "";
    public List<string> CallData = new();
}
