/*
 * Gives BagView its fallback text and in-memory record; the base class builds slots, decodes and
 * saves.
 */
namespace Ironyard.Game.Bags;

/// <summary>A bag view whose items are taken out by tapping them.</summary>
public class BagSystem : BagView
{
    public class InventoryData : BagItem { }
    public class Root : Bags.Root { }

    public string ReadInventroyJson = DefaultBag;
    public Root BagData = new();

    public const string DefaultBag = "{\"BagItems\":[{\"Name\":\"\"},{\"Name\":\"\"},{\"Name\":\"\"},{\"Name\":\"\"}]}";

    protected override string DefaultBagJson => ReadInventroyJson;

    protected override Bags.Root Record
    {
        get => BagData;
        set
        {
            // Decoding yields the base Root, which cannot be assigned to the nested type, so its
            // entries are rewrapped.
            BagData = new Root { BagItems = value.BagItems };
        }
    }

    public void LoadTempData() => ApplyDefaultBag();

    /// <summary>
    /// Fills the record as last decoded; the new tile appears at the next LoadBagItems.
    /// </summary>
    public void AddItem() => AddNamed(gameObject.name);
}
