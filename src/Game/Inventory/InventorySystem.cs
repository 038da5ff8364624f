using Ironyard.Game.Flow;
using Ironyard.Game.Audio;

namespace Ironyard.Game.Bags;

/// <summary>
/// The inventory screen: the inventory grid and a four-slot bag row, rebuilt whenever it opens.
/// Items move by dragging, or by choosing an item and then a free slot (a click on each, or the
/// arrow keys / D-pad to move the cursor and Return / the pad's A to choose).
/// </summary>
public class InventorySystem : Component
{
    public const int BagSlots = 4;
    public const string DefaultInventory = "{\"Inventory\":[]}";

    public int TotalSlots = 12;
    /// <summary>Slots per grid row, for the cursor's up and down.</summary>
    public int Columns = 6;
    List<Drop> InventoryItemSlots = new();
    List<Drop> BagItemSlots = new();
    public string ReadInventoryJson = DefaultInventory;
    public string ReadBagJson = BagSystem.DefaultBag;
    public InventoryRoot InventoryData = new();
    public GameObject? SlotItemTemplate;
    public Transform? ItemSlotArea;
    public Transform? BagSlotArea;
    public GameObject? InventorySlotTemplate;
    public GameObject? InventoryItemTemplate;
    public Root BagData = new();

    /// <summary>The tile chosen to move, or none.</summary>
    public Drag? Selected { get; private set; }
    /// <summary>The slot under the keyboard cursor: grid slots first, then the bag row.</summary>
    public int Cursor { get; private set; }

    public IReadOnlyList<Drop> InventorySlots => InventoryItemSlots;
    public IReadOnlyList<Drop> BagSlotList => BagItemSlots;
    IEnumerable<Drop> AllSlots => InventoryItemSlots.Concat(BagItemSlots);

    protected override void OnEnable()
    {
        Selected = null;
        Cursor = 0;
        Clear(ItemSlotArea);
        Clear(BagSlotArea);
        InventoryItemSlots.Clear();
        BagItemSlots.Clear();
        createItemsSlots();
        createBagItemsSlots();
        LoadInventoryTempData();
        Debug.Log("Player pref" + InventoryRecords.GetInventory(GameManager.instance?.playerPrefData ?? new()));
        DecodeInventoryToJson();
        LoadInventoryItems();
        LoadBagTempData();
        DecodeBagToJson();
        LoadBagItems();
        ShowCursor();
    }

    static void Clear(Transform? area)
    {
        if (!area) return;
        for (int i = area!.childCount - 1; i >= 0; i--) Object.DestroyImmediate(area.GetChild(i).gameObject);
    }

    void createItemsSlots() => MakeSlots(ItemSlotArea, TotalSlots, SlotType.Inventory, InventoryItemSlots);
    void createBagItemsSlots() => MakeSlots(BagSlotArea, BagSlots, SlotType.Bag, BagItemSlots);

    void MakeSlots(Transform? area, int count, SlotType type, List<Drop> into)
    {
        if (!area || !InventorySlotTemplate) return;
        for (int i = 0; i < count; i++)
        {
            var slot = Object.Instantiate(InventorySlotTemplate!, area);
            slot.name = $"{type}Slot{i}";
            slot.SetActive(true);
            var drop = slot.GetComponent<Drop>() ?? slot.AddComponent<Drop>();
            drop.SlotPosition = i;
            drop.currentSlotType = type;
            drop.filled = false;
            into.Add(drop);
        }
    }

    public void LoadInventoryTempData() =>
        InventoryRecords.ApplyDefault(InventoryRecords.GetInventory, InventoryRecords.SetInventory, ReadInventoryJson);

    public void LoadBagTempData() =>
        InventoryRecords.ApplyDefault(InventoryRecords.GetBag, InventoryRecords.SetBag, ReadBagJson);

    public void DecodeInventoryToJson() =>
        InventoryData = InventoryRecords.Decode<InventoryRoot>(InventoryRecords.GetInventory, ReadInventoryJson, "The inventory record");

    public void DecodeBagToJson() =>
        BagData = InventoryRecords.Decode<Root>(InventoryRecords.GetBag, ReadBagJson, "The bag record");

    public void LoadInventoryItems()
    {
        Debug.Log("Loading items");
        var items = InventoryData.Inventory;
        for (int i = 0; i < items.Count; i++)
        {
            if (string.IsNullOrEmpty(items[i].Name)) continue;
            if (i >= InventoryItemSlots.Count)
            {
                // More items than slots: they stay in the record and show when there is room.
                Debug.LogWarning($"Inventory item {items[i].Name} has no slot on this screen.");
                continue;
            }
            Place(InventoryItemTemplate, InventoryItemSlots[i], items[i].Name);
        }
    }

    public void LoadBagItems()
    {
        var items = BagData.BagItems;
        for (int i = 0; i < items.Count && i < BagItemSlots.Count; i++)
            if (!string.IsNullOrEmpty(items[i].Name)) Place(SlotItemTemplate, BagItemSlots[i], items[i].Name);
    }

    /// <summary>
    /// A tile in its slot. Every occupied slot is marked filled and the tile knows its slot, so a
    /// drop never lands on an item already there (which would lose it).
    /// </summary>
    void Place(GameObject? template, Drop slot, string name)
    {
        if (!template || slot.transform.childCount > 0) return;
        var tile = Object.Instantiate(template!, slot.transform);
        tile.SetActive(true);
        var drag = tile.GetComponent<Drag>() ?? tile.AddComponent<Drag>();
        slot.filled = true;
        drag.drop = slot;
        drag.SlotPosition = slot.SlotPosition;
        drag.currentSlotType = slot.currentSlotType;
        InventoryRecords.ShowItem(tile, name);
        InventoryRecords.Centre(tile);
    }

    /// <summary>Writes one slot of either record and saves that record.</summary>
    public void UpdateSlot(SlotType Type, int Position, string name)
    {
        if (Position < 0) return;
        if (Type == SlotType.Bag)
        {
            if (Position >= BagData.BagItems.Count) return;
            BagData.BagItems[Position].Name = name;
            EncodeBagToJsonAndSave();
            return;
        }
        // In memory the list follows the grid's slots, so a slot number always names the same
        // entry while the screen is open; only the saved text is compacted.
        var list = InventoryData.Inventory;
        while (list.Count <= Position) list.Add(new InventoryItems());
        list[Position].Name = name;
        EncodeInventoryToJsonAndSave();
    }

    public void EncodeBagToJson() => InventoryRecords.Save(InventoryRecords.SetBag, Json.ToJson(BagData));
    public void EncodeBagToJsonAndSave() => EncodeBagToJson();

    /// <summary>Saves the inventory without its empty entries: items show from the first slot when the screen next opens.</summary>
    public void EncodeInventoryToJsonAndSave()
    {
        var compact = new InventoryRoot { Inventory = InventoryData.Inventory.Where(e => !string.IsNullOrEmpty(e.Name)).Select(e => new InventoryItems { Name = e.Name }).ToList() };
        InventoryRecords.Save(InventoryRecords.SetInventory, Json.ToJson(compact));
    }

    // ---- choosing and moving without dragging ------------------------------------------------

    /// <summary>Chooses a tile to move (again: lets it go).</summary>
    public void Select(Drag tile)
    {
        Selected = Selected == tile ? null : tile;
        AudioManager.instance?.TapSound();
        ShowCursor();
    }

    /// <summary>Moves the chosen tile into the slot; false when nothing is chosen or the slot is taken.</summary>
    public bool MoveSelectedTo(Drop slot)
    {
        if (Selected is null || !Object.IsLive(Selected)) return false;
        var from = Selected.drop;
        if (from) from!.filled = false;
        if (!slot.Receive(Selected))
        {
            if (from) from!.filled = true;
            return false;
        }
        Selected = null;
        AudioManager.instance?.TapSound();
        ShowCursor();
        return true;
    }

    /// <summary>A press on a slot (click, Return, pad A): choose its tile, or move the chosen one here.</summary>
    public void Choose(Drop slot)
    {
        int at = AllSlots.ToList().IndexOf(slot);
        if (at >= 0) Cursor = at;
        var tile = slot.transform.childCount > 0 ? slot.transform.GetChild(0).GetComponent<Drag>() : null;
        if (tile is not null) Select(tile);
        else MoveSelectedTo(slot);
    }

    protected override void Update()
    {
        int total = InventoryItemSlots.Count + BagItemSlots.Count;
        if (total == 0) return;
        int before = Cursor;
        if (Input.GetKeyDown(KeyCode.RightArrow)) Cursor = Math.Min(total - 1, Cursor + 1);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Cursor = Math.Max(0, Cursor - 1);
        if (Input.GetKeyDown(KeyCode.DownArrow)) Cursor = Down(Cursor);
        if (Input.GetKeyDown(KeyCode.UpArrow)) Cursor = Up(Cursor);
        if (Cursor != before) ShowCursor();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.JoystickButton0))
            Choose(AllSlots.ElementAt(Cursor));
    }

    int Down(int c)
    {
        int grid = InventoryItemSlots.Count;
        if (c >= grid) return c;
        if (c + Columns < grid) return c + Columns;
        return grid + Math.Min(BagItemSlots.Count - 1, c % Columns);
    }

    int Up(int c)
    {
        int grid = InventoryItemSlots.Count;
        if (c < grid) return c >= Columns ? c - Columns : c;
        int lastRow = (grid - 1) / Columns * Columns;
        return Math.Min(grid - 1, lastRow + (c - grid));
    }

    /// <summary>Outlines the slot under the cursor (blue) and the chosen tile's slot (gold).</summary>
    void ShowCursor()
    {
        int i = 0;
        foreach (var slot in AllSlots)
        {
            if (slot.GetComponent<Outline>() is { } outline)
            {
                bool chosen = Selected is not null && Object.IsLive(Selected) && Selected.transform.parent == slot.transform;
                outline.enabled = chosen || i == Cursor;
                outline.effectColor = chosen ? new Color(1f, 0.80f, 0.22f) : new Color(0.45f, 0.75f, 1f);
            }
            i++;
        }
    }
}
