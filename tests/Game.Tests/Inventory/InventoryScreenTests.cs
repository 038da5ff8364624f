using Ironyard.Game.Bags;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using static Ironyard.Game.Tests.Bags.InventoryWorld;

namespace Ironyard.Game.Tests.Bags;

/// <summary>The inventory screen on the real menu scene: what it shows, dragging with the pointer, choosing and moving by keys.</summary>
public class InventoryScreenTests
{
    [Fact]
    public void First_opening_saves_both_default_texts_and_shows_empty_slots()
    {
        using var w = new InventoryWorld();
        var inv = w.OpenInventory();
        Assert.Equal(new[] { "", "", "", "" }, StoredBag);
        Assert.Empty(StoredInventory);
        Assert.Equal((12, 4), (inv.InventorySlots.Count, inv.BagSlotList.Count));
        Assert.True(w.H.Logged("Loading items"));
        Assert.True(w.H.Logged("Player pref{\"Inventory\":[]}"));
        // The owned store items keep their own text.
        Assert.DoesNotContain("Inventory", GameManager.instance!.playerPrefData.InventoryData);
    }

    [Fact]
    public void Items_show_in_their_slots_with_their_pictures_and_every_occupied_slot_counts_as_filled()
    {
        using var w = new InventoryWorld(bag: new[] { "", "Radio", "", "" }, inventory: new[] { "Rope", "Keycard" });
        var inv = w.OpenInventory();
        Assert.Equal(new[] { "Rope", "Keycard", "", "" }, Shown(inv.InventorySlots).Take(4));
        Assert.Equal(new[] { "", "Radio", "", "" }, Shown(inv.BagSlotList));
        Assert.Equal(new[] { false, true, false, false }, inv.BagSlotList.Select(s => s.filled));
        Assert.Equal(new[] { true, true, false }, inv.InventorySlots.Take(3).Select(s => s.filled));
        var tile = inv.InventorySlots[0].transform.GetChild(0);
        Assert.NotNull(tile.Find("Image")!.GetComponent<Image>()!.sprite);
        Assert.Equal("Rope", tile.Find("name")!.GetComponent<Text>()!.text);
        var drag = tile.GetComponent<Drag>()!;
        Assert.Equal((0, SlotType.Inventory, inv.InventorySlots[0]), (drag.SlotPosition, drag.currentSlotType, drag.drop));
    }

    public static IEnumerable<object[]> Drags => new[]
    {
        // bag before, inventory before, from (grid slot), to (bag slot or -1 for outside), bag after, inventory after
        new object[] { new[] { "", "", "", "" }, new[] { "Rope", "Radio" }, 0, 2, new[] { "", "", "Rope", "" }, new[] { "Radio" } },
        // a full bag slot refuses the tile: nothing is lost or doubled
        new object[] { new[] { "Gloves", "Keycard", "Radio", "Sneakers" }, new[] { "Rope" }, 0, 1, new[] { "Gloves", "Keycard", "Radio", "Sneakers" }, new[] { "Rope" } },
        // released over nothing: back where it was
        new object[] { new[] { "", "", "", "" }, new[] { "Rope" }, 0, -1, new[] { "", "", "", "" }, new[] { "Rope" } },
    };

    [Theory, MemberData(nameof(Drags))]
    public void Dragging_a_grid_item_to_the_bag_moves_it_or_puts_it_back(string[] bag, string[] inventory, int from, int to, string[] bagAfter, string[] inventoryAfter)
    {
        using var w = new InventoryWorld(bag, inventory);
        var inv = w.OpenInventory();
        var source = inv.InventorySlots[from];
        var target = to >= 0 ? CentreOf(inv.BagSlotList[to]) : new Vector2(5f, 5f);
        w.DragFromTo(CentreOf(source), target);
        Assert.Equal(bagAfter, StoredBag);
        Assert.Equal(inventoryAfter, StoredInventory);
        // What the screen shows agrees with the records.
        Assert.Equal(bagAfter, Shown(inv.BagSlotList));
        bool moved = !bagAfter.SequenceEqual(bag);
        Assert.Equal(moved ? "" : inventory[from], Shown(inv.InventorySlots)[from]);
        // A slot still holding its tile refuses the next drop.
        Assert.Equal(!moved, source.filled);
        Assert.Null(inv.transform.Find("Dragging"));
    }

    [Fact]
    public void Moving_grid_items_one_after_another_neither_loses_nor_doubles_one_and_the_rest_show_from_the_first_slot()
    {
        using var w = new InventoryWorld(new[] { "", "", "", "" }, new[] { "Rope", "Radio", "Keycard" });
        var inv = w.OpenInventory();
        w.DragFromTo(CentreOf(inv.InventorySlots[0]), CentreOf(inv.BagSlotList[0]));
        w.DragFromTo(CentreOf(inv.InventorySlots[2]), CentreOf(inv.BagSlotList[1]));
        // Within the grid, onto a free slot further on.
        w.DragFromTo(CentreOf(inv.InventorySlots[1]), CentreOf(inv.InventorySlots[7]));
        Assert.Equal(new[] { "Rope", "Keycard", "", "" }, StoredBag);
        Assert.Equal(new[] { "Radio" }, StoredInventory);

        w.CloseInventory();
        inv = w.OpenInventory();
        Assert.Equal(new[] { "Radio", "" }, Shown(inv.InventorySlots).Take(2));
        // And back from the bag into the grid.
        w.DragFromTo(CentreOf(inv.BagSlotList[1]), CentreOf(inv.InventorySlots[4]));
        Assert.Equal(new[] { "Rope", "", "", "" }, StoredBag);
        Assert.Equal(new[] { "Radio", "Keycard" }, StoredInventory);
    }

    [Fact]
    public void Keys_choose_an_item_and_move_it_to_a_free_slot_and_a_taken_slot_keeps_the_choice()
    {
        using var w = new InventoryWorld(new[] { "Gloves", "", "", "" }, new[] { "Rope" });
        var inv = w.OpenInventory();
        w.Tap(KeyCode.Return);                       // the cursor starts on grid slot 0: Rope is chosen
        Assert.Equal("Rope", inv.Selected!.name);
        w.Tap(KeyCode.DownArrow);                    // grid row 2
        w.Tap(KeyCode.DownArrow);                    // the bag row, under the column it came from
        Assert.Equal(12, inv.Cursor);
        w.Tap(KeyCode.Return);                       // bag slot 0 holds Gloves: that becomes the choice instead
        Assert.Equal("Gloves", inv.Selected!.name);
        w.Tap(KeyCode.RightArrow);
        w.Tap(KeyCode.Return);                       // Gloves into bag slot 1
        Assert.Null(inv.Selected);
        Assert.Equal(new[] { "", "Gloves", "", "" }, StoredBag);
        w.Tap(KeyCode.LeftArrow);
        w.Tap(KeyCode.UpArrow);
        w.Tap(KeyCode.UpArrow);
        Assert.Equal(0, inv.Cursor);
        w.Tap(KeyCode.Return);
        w.Tap(KeyCode.DownArrow);
        w.Tap(KeyCode.DownArrow);
        w.Tap(KeyCode.Return);                       // Rope into the free bag slot 0
        Assert.Equal(new[] { "Rope", "Gloves", "", "" }, StoredBag);
        Assert.Empty(StoredInventory);
    }

    [Fact]
    public void Clicking_an_item_and_then_a_free_slot_moves_it()
    {
        using var w = new InventoryWorld(new[] { "", "", "", "" }, new[] { "Rope", "Radio" });
        var inv = w.OpenInventory();
        w.Click(inv.InventorySlots[1]);      // the tile covers its slot: the click chooses Radio
        Assert.Equal("Radio", inv.Selected!.name);
        w.Click(inv.InventorySlots[0]);      // Rope's slot is taken: Rope becomes the choice
        Assert.Equal("Rope", inv.Selected!.name);
        w.Click(inv.BagSlotList[3]);
        Assert.Equal(new[] { "", "", "", "Rope" }, StoredBag);
        Assert.Equal(new[] { "Radio" }, StoredInventory);
    }

    [Fact]
    public void Escape_closes_the_screen()
    {
        using var w = new InventoryWorld();
        w.OpenInventory();
        UIManager.instance!.BackKeyPressed();
        w.H.Step(2);
        Assert.Equal(Popups.None, UIManager.instance._currentPopup.Type);
    }
}
