namespace Ironyard.Game.Bags;

/// <summary>An item tile of the inventory screen, dragged by the pointer onto a <see cref="Drop"/> slot.</summary>
public class Drag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public Image? thisImage;
    public Vector3 startPosition;
    public int SlotPosition;
    public SlotType currentSlotType;
    Transform? parent;
    GameObject? g;
    InventorySystem? IS;
    public Drop? drop;
    public bool Dropped;

    /// <summary>The screen this tile belongs to.</summary>
    public InventorySystem? Inventory => IS ??= GetComponentInParent<InventorySystem>() ?? Object.FindObjectOfType<InventorySystem>();

    protected override void Start() => thisImage = GetComponent<Image>();

    protected override void OnEnable() => IS = GetComponentInParent<InventorySystem>() ?? Object.FindObjectOfType<InventorySystem>();

    /// <summary>A click without a drag chooses the tile for the move-by-choosing way.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (drop && Inventory) Inventory!.Choose(drop!);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (drop) drop!.filled = false;
        Dropped = false;
        g = new GameObject("Dragging", typeof(RectTransform));
        // Above every slot, so the tile draws over the rows it passes.
        g.transform.SetParent(Inventory ? Inventory!.transform : transform.root, false);
        parent = transform.parent;
        startPosition = transform.position;
        thisImage ??= GetComponent<Image>();
        if (thisImage) thisImage!.raycastTarget = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (g && transform.parent != g!.transform) transform.SetParent(g.transform, true);
        var p = eventData.position;
        transform.position = new Vector3(p.x, p.y, 0f);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!Dropped)
        {
            transform.SetParent(parent, true);
            transform.position = startPosition;
            // Back where it came from: that slot holds it again.
            if (drop) drop!.filled = true;
        }
        if (thisImage) thisImage!.raycastTarget = true;
        if (g) Object.Destroy(g!);
        g = null;
    }
}
