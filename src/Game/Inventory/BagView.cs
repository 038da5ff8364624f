using Ironyard.Game.Audio;

namespace Ironyard.Game.Bags;

/// <summary>
/// A row of bag slots over the bag record: tiles follow the record, a tap on a tile takes the
/// item out. <see cref="BagSystem"/> and <see cref="InGameInventorySystem"/> are its two forms.
/// </summary>
public abstract class BagView : Component
{
    public int TotalSlots = 4;
    public GameObject? InventorySlotTemplate;
    public Transform? InventorySlotsArea;
    protected List<GameObject> ItemSlots = new();
    public GameObject? SlotItemTemplate;

    protected abstract string DefaultBagJson { get; }
    protected abstract Root Record { get; set; }
    /// <summary>The in-game view puts its slots and tiles at scale 1.</summary>
    protected virtual bool ResetScale => false;

    /// <summary>The slots this view made, in order.</summary>
    public IReadOnlyList<GameObject> Slots => ItemSlots;

    bool _ready;

    protected override void Awake() => Ready();

    /// <summary>The creation steps, run once; a view on a popup not yet shown runs them when first used.</summary>
    protected void Ready()
    {
        if (_ready) return;
        _ready = true;
        ApplyDefaultBag();
        createItemsSlots();
        decodeBagInventoryJson();
    }

    protected override void OnEnable()
    {
        Ready();
        // The inventory screen may have moved items since the view was last shown.
        decodeBagInventoryJson();
        LoadBagItems();
    }

    protected void ApplyDefaultBag() =>
        InventoryRecords.ApplyDefault(InventoryRecords.GetBag, InventoryRecords.SetBag, DefaultBagJson);

    public void decodeBagInventoryJson() =>
        Record = InventoryRecords.Decode<Root>(InventoryRecords.GetBag, DefaultBagJson, "The bag record");

    void createItemsSlots()
    {
        ItemSlots.Clear();
        if (!InventorySlotTemplate || !InventorySlotsArea) return;
        for (int i = 0; i < TotalSlots; i++)
        {
            var slot = Object.Instantiate(InventorySlotTemplate!, InventorySlotsArea);
            slot.name = "Slot" + i;
            slot.SetActive(true);
            if (ResetScale) slot.transform.localScale = Vector3.one;
            ItemSlots.Add(slot);
        }
    }

    /// <summary>One tile per named entry; a tile whose entry was emptied elsewhere goes.</summary>
    public void LoadBagItems()
    {
        if (!SlotItemTemplate) return;
        var items = Record.BagItems;
        for (int i = 0; i < ItemSlots.Count; i++)
        {
            var slot = ItemSlots[i].transform;
            string name = i < items.Count ? items[i].Name : "";
            var tile = slot.childCount > 0 ? slot.GetChild(0).gameObject : null;
            if (tile is not null && tile.name != name)
            {
                Object.DestroyImmediate(tile);
                tile = null;
            }
            if (name.Length == 0 || tile is not null) continue;
            tile = Object.Instantiate(SlotItemTemplate!, slot);
            tile.SetActive(true);
            InventoryRecords.ShowItem(tile, name);
            InventoryRecords.Centre(tile);
            if (tile.GetComponent<Button>() is { } button)
            {
                button.onClick.RemoveAllListeners();
                int id = i;
                var t = tile;
                button.onClick.AddListener(() =>
                {
                    RemoveItem(id);
                    RemoveItemFormBag(t);
                });
            }
        }
    }

    /// <summary>Whether the stored bag has a free entry.</summary>
    public bool HasRoom
    {
        get
        {
            Ready();
            decodeBagInventoryJson();
            return Record.BagItems.Exists(e => string.IsNullOrEmpty(e.Name));
        }
    }

    /// <summary>Puts the name into the first free entry and saves; a full bag is saved unchanged.</summary>
    protected bool AddNamed(string name)
    {
        Ready();
        if (string.IsNullOrEmpty(name)) return false;
        var free = Record.BagItems.Find(e => string.IsNullOrEmpty(e.Name));
        if (free is not null) free.Name = name;
        else Debug.Log($"Bag is full: {name} stays where it was.");
        EncodeToJson();
        return free is not null;
    }

    public void RemoveItem(int SlotID)
    {
        if (SlotID < 0 || SlotID >= Record.BagItems.Count) return;
        Record.BagItems[SlotID].Name = "";
        EncodeToJson();
    }

    public virtual void RemoveItemFormBag(GameObject item)
    {
        if (item) Object.Destroy(item);
        AudioManager.instance?.TapSound();
    }

    /// <summary>The in-memory record to <c>BagData</c>, then the player record saved (no reload first).</summary>
    public void EncodeToJson() => InventoryRecords.Save(InventoryRecords.SetBag, Json.ToJson(Record));
}
