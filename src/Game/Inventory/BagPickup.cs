using Ironyard.Game.Flow;

namespace Ironyard.Game.Bags;

/// <summary>
/// An item lying in a level: the player walking into it puts it into the bag (named after this
/// object) through the in-game bag, which pops up. Taken once; an item the player already
/// carries does not lie there again.
/// </summary>
public class BagPickup : Component
{
    public bool Taken;

    protected override void Start()
    {
        if (Carried(gameObject.name)) gameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Taken || !other.CompareTag(Tags.Player)) return;
        Take();
    }

    public void Take()
    {
        var bag = InGameInventorySystem.Current;
        if (bag is null)
        {
            Debug.LogWarning($"No bag to put {gameObject.name} in.");
            return;
        }
        bool room = bag.HasRoom;
        bag.CurrentlyInteractedItem = gameObject;
        // A full bag still pops up, so the player sees why the item stays where it lies.
        bag.AddCurrentlyInteractedItem();
        if (!room) return;
        Taken = true;
        gameObject.SetActive(false);
    }

    /// <summary>Whether the bag or the inventory holds an item of that name.</summary>
    public static bool Carried(string name)
    {
        var gm = GameManager.instance;
        if (gm is null) return false;
        gm.LoadData();
        var r = gm.playerPrefData;
        var bag = Json.TryFromJson<Root>(r.BagData, out var b, out _) ? b.BagItems.Select(e => e.Name) : Enumerable.Empty<string>();
        var inv = Json.TryFromJson<InventoryRoot>(r.ShopData, out var i, out _) ? i.Inventory.Select(e => e.Name) : Enumerable.Empty<string>();
        return bag.Concat(inv).Contains(name);
    }
}
