using Ironyard.Game.Flow;

namespace Ironyard.Game.Bags;

/// <summary>
/// The bag during play, on the bag popup: adding an item pops the bag up for two seconds.
/// <see cref="AddItem"/> adds this object's own name; <see cref="AddCurrentlyInteractedItem"/>
/// the object the player just interacted with (a pick-up sets it), else its own.
/// </summary>
public class InGameInventorySystem : BagView
{
    public string ReadBagJson = BagSystem.DefaultBag;
    public Root BagData = new();
    /// <summary>The pick-up being taken now; cleared once added.</summary>
    public GameObject? CurrentlyInteractedItem;

    /// <summary>The live in-game bag, which lives with the popups for the whole run.</summary>
    public static InGameInventorySystem? Current
    {
        get
        {
            if (Object.IsLive(_current)) return _current;
            // The bag popup has not been shown yet, so this view has not woken: find it under the popups.
            var popups = UIManager.instance?._Popups ?? Array.Empty<PopUp>();
            foreach (var p in popups)
                if (p.Type == Popups.Bag && p.Popup && p.Popup!.GetComponentInChildren<InGameInventorySystem>(true) is { } view)
                    return _current = view;
            return null;
        }
    }

    static InGameInventorySystem? _current;

    protected override string DefaultBagJson => ReadBagJson;
    protected override Root Record { get => BagData; set => BagData = value; }
    protected override bool ResetScale => true;

    protected override void Awake()
    {
        _current = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    public void LoadBagTempData() => ApplyDefaultBag();

    public void AddItem() => Add(gameObject.name);

    public void AddCurrentlyInteractedItem()
    {
        var item = CurrentlyInteractedItem;
        CurrentlyInteractedItem = null;
        Add(item ? item!.name : gameObject.name);
    }

    void Add(string name)
    {
        Ready();
        // The record may have changed on the inventory screen since this view read it.
        decodeBagInventoryJson();
        if (AddNamed(name)) Debug.Log($"Added {name} to the bag.");
        LoadBagItems();
        UIManager.instance?.ShowInventoryBagPopup();
    }

    public override void RemoveItemFormBag(GameObject item)
    {
        base.RemoveItemFormBag(item);
        UIManager.instance?.HideInventoryBagWithDelay();
    }
}
