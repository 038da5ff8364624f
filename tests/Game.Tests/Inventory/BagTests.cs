/*
 * Plays a level with a prepared bag, adds items by walking into a pick-up or through the in-game
 * view, and compares the stored slots with the tiles on the popup. Seed has to run before Play
 * when a level should start with that bag, and again later to imitate a change made by another
 * screen. An empty string stands for a free slot, and slots keep their places, so removing an item
 * leaves a gap that the next one fills. The popup closes on a timer of two seconds, which is why
 * the waits are 2.2 s or more.
 */
using Ironyard.Game.Bags;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.Levels;
using static Ironyard.Game.Tests.Bags.InventoryWorld;

namespace Ironyard.Game.Tests.Bags;

/// <summary>Items picked up in a level go into the bag, which pops up; its tiles, a full bag, tapping items out.</summary>
public class BagTests
{
    /// <summary>
    /// Loads first and then overwrites, so an argument left null keeps what the loaded data held.
    /// Saving at the end makes the change the stored state.
    /// </summary>
    static void Seed(string[]? bag = null, string[]? inventory = null)
    {
        var gm = GameManager.instance!;
        gm.LoadData();
        if (bag is not null) gm.playerPrefData.BagData = BagJson(bag);
        if (inventory is not null) gm.playerPrefData.ShopData = InventoryJson(inventory);
        gm.SaveData();
    }

    /// <summary>
    /// The search includes inactive objects, because a pick-up already taken is switched off rather
    /// than destroyed. First throws if the level has no such item.
    /// </summary>
    static GameObject Pickup(string item) =>
        Object.FindObjectsOfType<BagPickup>(true).Select(p => p.gameObject).First(g => g.name == item);

    static GameObject BagPopup => PopupRoot(Popups.Bag);
    /// <summary>
    /// Reads the name of the first child in the four slots, or an empty string for a slot without a
    /// tile, in the same form as the stored bag.
    /// </summary>
    static string[] BagTiles => Enumerable.Range(0, 4)
        .Select(i => BagPopup.transform.Find($"Panel/Slots/Slot{i}")!)
        .Select(s => s.childCount > 0 ? s.GetChild(0).name : "").ToArray();

    /// <summary>
    /// Puts the player on the item instead of steering there; the steps that follow give physics
    /// time to report the contact.
    /// </summary>
    static void Walk(LevelWorld w, GameObject to)
    {
        LevelWorld.Player.transform.position = to.transform.position + new Vector3(0f, -0.5f, 0f);
        w.H.Step(4);
    }

    [Fact]
    public void Walking_into_a_pick_up_puts_it_into_the_first_free_slot_and_shows_the_bag_for_two_seconds()
    {
        using var w = new LevelWorld();
        Seed(bag: new[] { "Rope", "", "", "" });
        w.Play(Modes.Jail, 0);
        // Closes whatever popup the level opened with, so the bag seen later was brought up by the
        // pick-up.
        UIManager.instance!.ClosePopup();
        var drink = Pickup("Energy Drink");
        Assert.True(drink.activeSelf);
        Walk(w, drink);

        Assert.Equal(new[] { "Rope", "Energy Drink", "", "" }, StoredBag);
        Assert.Equal(Popups.Bag, LevelWorld.Popup);
        Assert.Equal(new[] { "Rope", "Energy Drink", "", "" }, BagTiles);
        var picture = BagPopup.transform.Find("Panel/Slots/Slot1/Energy Drink/Image")!.GetComponent<Image>()!;
        Assert.NotNull(picture.sprite);
        Assert.False(drink.activeSelf);
        Assert.True(w.H.Logged("Added Energy Drink to the bag."));
        w.H.Advance(2.2f);
        Assert.Equal(Popups.HUD, LevelWorld.Popup);

        // Played again, the item the player carries no longer lies there.
        w.Play(Modes.Jail, 0);
        Assert.False(Pickup("Energy Drink").activeSelf);
    }

    [Fact]
    public void A_full_bag_pops_up_unchanged_and_the_item_stays_where_it_lies()
    {
        using var w = new LevelWorld();
        var full = new[] { "Rope", "Radio", "Keycard", "Gloves" };
        Seed(bag: full);
        w.Play(Modes.Jail, 0);
        UIManager.instance!.ClosePopup();
        var drink = Pickup("Energy Drink");
        Walk(w, drink);
        Assert.Equal(full, StoredBag);
        Assert.Equal(Popups.Bag, LevelWorld.Popup);
        Assert.Equal(full, BagTiles);
        Assert.True(drink.activeSelf);
        // Taken stays false, so the item can still be picked up once there is room.
        Assert.False(drink.GetComponent<BagPickup>()!.Taken);
        Assert.True(w.H.Logged("Bag is full: Energy Drink stays where it was."));
    }

    [Fact]
    public void Tapping_a_bag_tile_takes_the_item_out_and_a_later_item_keeps_the_tiles_already_shown()
    {
        using var w = new LevelWorld();
        Seed(bag: new[] { "Rope", "Radio", "", "" });
        w.Play(Modes.Jail, 0);
        var view = InGameInventorySystem.Current!;
        // The object's name is what goes into the bag, so a bare object is enough to stand for an
        // item.
        view.CurrentlyInteractedItem = new GameObject("Gloves");
        view.AddCurrentlyInteractedItem();
        w.H.Step(2);
        var rope = BagPopup.transform.Find("Panel/Slots/Slot0/Rope")!.gameObject;
        Assert.Equal(new[] { "Rope", "Radio", "Gloves", "" }, BagTiles);

        BagPopup.transform.Find("Panel/Slots/Slot1/Radio")!.GetComponent<Button>()!.onClick.Invoke();
        w.H.Step(2);
        Assert.Equal(new[] { "Rope", "", "Gloves", "" }, StoredBag);
        Assert.Equal(new[] { "Rope", "", "Gloves", "" }, BagTiles);

        // Slot 1 was emptied by the tap, so Keycard goes there and not into slot 3 at the end.
        view.CurrentlyInteractedItem = new GameObject("Keycard");
        view.AddCurrentlyInteractedItem();
        w.H.Step(2);
        Assert.Equal(new[] { "Rope", "Keycard", "Gloves", "" }, StoredBag);
        // The same object, not just the same name: tiles already shown must not be rebuilt when an
        // item is added.
        Assert.Same(rope, BagPopup.transform.Find("Panel/Slots/Slot0/Rope")!.gameObject);
        w.H.Advance(2.2f);
        Assert.Equal(Popups.HUD, LevelWorld.Popup);
    }

    [Fact]
    public void The_bag_popup_shows_what_the_inventory_screen_moved_since()
    {
        using var w = new LevelWorld();
        Seed(bag: new[] { "Rope", "", "", "" });
        w.Play(Modes.Jail, 0);
        var view = InGameInventorySystem.Current!;
        view.CurrentlyInteractedItem = new GameObject("Gloves");
        view.AddCurrentlyInteractedItem();
        w.H.Advance(2.2f);
        // The inventory screen takes Rope out of the bag.
        Seed(bag: new[] { "", "Gloves", "", "" }, inventory: new[] { "Rope" });
        UIManager.instance!.ShowInventoryBagPopup();
        w.H.Step(2);
        Assert.Equal(new[] { "", "Gloves", "", "" }, BagTiles);
    }

    [Fact]
    public void The_tap_view_adds_its_own_name_and_a_full_bag_is_saved_unchanged()
    {
        using var w = new InventoryWorld(bag: new[] { "Rope", "", "Radio", "" });
        var holder = new GameObject("Keycard");
        var area = new GameObject("Area", typeof(RectTransform));
        var slot = new GameObject("Slot", typeof(RectTransform));
        var tile = new GameObject("Tile", typeof(RectTransform));
        tile.AddComponent<Image>();
        tile.AddComponent<Button>();
        // Both templates are inactive, so what shows in the area comes from copies.
        slot.SetActive(false);
        tile.SetActive(false);
        var bag = holder.AddComponent<BagSystem>();
        bag.InventorySlotTemplate = slot;
        bag.SlotItemTemplate = tile;
        bag.InventorySlotsArea = area.transform;
        w.H.Step(1);
        bag.AddItem();
        Assert.Equal(new[] { "Rope", "Keycard", "Radio", "" }, StoredBag);
        // An item may be in the bag twice: this call fills slot 3, the last one free, and the next
        // finds the bag full and leaves it as it is.
        bag.AddItem();
        bag.AddItem();
        Assert.Equal(new[] { "Rope", "Keycard", "Radio", "Keycard" }, StoredBag);
        Assert.True(w.H.Logged("Bag is full: Keycard stays where it was."));
        // Takes out by slot index and leaves the gap; the items behind it do not move up.
        bag.RemoveItem(0);
        Assert.Equal(new[] { "", "Keycard", "Radio", "Keycard" }, StoredBag);
    }

    [Fact]
    public void A_screen_opened_after_the_bag_was_closed_early_is_not_closed_by_the_bags_timer()
    {
        using var w = new LevelWorld();
        w.Play(Modes.Jail, 0);
        UIManager.instance!.ClosePopup();
        Walk(w, Pickup("Energy Drink"));
        Assert.Equal(Popups.Bag, LevelWorld.Popup);
        UIManager.instance.BackKeyPressed();          // Escape closes the bag at once
        w.H.Step(1);
        Assert.Equal(Popups.HUD, LevelWorld.Popup);
        Ironyard.Content.Inventory.InventoryScreen.Open();
        // Runs past the two seconds counted from the pick-up; a timer left over from the bag would
        // close the inventory screen in this time.
        w.H.Advance(2.5f);
        Assert.Equal(Popups.Inventory, LevelWorld.Popup);
    }
}
