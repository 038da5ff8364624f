namespace Ironyard.Game.Bags;

/// <summary>A slot of the inventory screen that takes a dragged tile.</summary>
public class Drop : Component, IDropHandler, IPointerClickHandler
{
    public int SlotPosition;
    public string SlotName = "";
    public bool filled;
    public SlotType currentSlotType;

    /// <summary>A click on a free slot moves the chosen tile here.</summary>
    public void OnPointerClick(PointerEventData eventData) => GetComponentInParent<InventorySystem>()?.Choose(this);

    public void OnDrop(PointerEventData eventData)
    {
        var dragged = eventData.pointerDrag;
        Receive(dragged ? dragged!.GetComponent<Drag>() : null);
    }

    /// <summary>Takes the tile into this slot and writes both records; false when refused (full slot, no tile).</summary>
    public bool Receive(Drag? drag)
    {
        if (filled || drag is null) return false;
        Debug.Log("Dropped " + drag.name);
        drag.drop = this;
        drag.Dropped = true;
        drag.transform.SetParent(transform, false);
        InventoryRecords.Centre(drag.gameObject);
        drag.startPosition = drag.transform.position;
        var IS = drag.Inventory;
        IS?.UpdateSlot(drag.currentSlotType, drag.SlotPosition, "");
        drag.SlotPosition = SlotPosition;
        drag.currentSlotType = currentSlotType;
        IS?.UpdateSlot(currentSlotType, SlotPosition, drag.name);
        filled = true;
        return true;
    }
}
