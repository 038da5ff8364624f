using Ironyard.Game.Bags;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.Economy;

// Not "...Tests.Inventory": the store-screen tests already use that name for a helper.
namespace Ironyard.Game.Tests.Bags;

/// <summary>The real menu scene with a pointer to drag with, and helpers to seed and read the bag and inventory records.</summary>
public sealed class InventoryWorld : IDisposable
{
    public readonly EconomyWorld W;
    public readonly ScriptedInputSource Pointer = new() { Priority = 5 };
    public EngineHarness H => W.H;

    /// <param name="bag">the stored bag's four names ("" for a free slot), or null for a first run</param>
    /// <param name="inventory">the stored inventory's names, or null for a first run</param>
    public InventoryWorld(string[]? bag = null, string[]? inventory = null)
    {
        W = new EconomyWorld(beforeLoad: () => { });
        Input.AddSource(Pointer);
        if (bag is not null || inventory is not null)
        {
            var gm = GameManager.instance!;
            gm.LoadData();
            if (bag is not null) gm.playerPrefData.BagData = BagJson(bag);
            if (inventory is not null) gm.playerPrefData.ShopData = InventoryJson(inventory);
            gm.SaveData();
        }
    }

    public void Dispose() => W.Dispose();

    public static string BagJson(params string[] names) =>
        Json.ToJson(new Root { BagItems = names.Select(n => new BagItem { Name = n }).ToList() });
    public static string InventoryJson(params string[] names) =>
        Json.ToJson(new InventoryRoot { Inventory = names.Select(n => new InventoryItems { Name = n }).ToList() });

    static PlayerPrefData Stored => Json.FromJson<PlayerPrefData>(PlayerPrefs.GetString(PrefKeys.GameData));
    /// <summary>The bag's names as stored.</summary>
    public static string[] StoredBag => Json.FromJson<Root>(Stored.BagData).BagItems.Select(e => e.Name).ToArray();
    /// <summary>The inventory's names as stored.</summary>
    public static string[] StoredInventory => Json.FromJson<InventoryRoot>(Stored.ShopData).Inventory.Select(e => e.Name).ToArray();

    public static GameObject PopupRoot(Popups type) => UIManager.instance!._Popups.First(p => p.Type == type).Popup!;

    public InventorySystem OpenInventory()
    {
        UIManager.instance!.LoadPopup(Popups.Inventory);
        H.Step(2);
        return PopupRoot(Popups.Inventory).GetComponent<InventorySystem>()!;
    }

    public void CloseInventory()
    {
        UIManager.instance!.ClosePopup();
        H.Step(1);
    }

    /// <summary>The item names shown in a row of slots, "" where a slot is empty.</summary>
    public static string[] Shown(IEnumerable<Drop> slots) =>
        slots.Select(s => s.transform.childCount > 0 ? s.transform.GetChild(0).name : "").ToArray();

    public static Vector2 CentreOf(Component c) => ((RectTransform)c.transform).GetWorldRect().center;

    /// <summary>Presses on the tile, moves the pointer in steps to the target and lets go there.</summary>
    public void DragFromTo(Vector2 from, Vector2 to)
    {
        Pointer.MovePointer(from); H.Step();
        Pointer.ButtonDown(); H.Step();
        for (int i = 1; i <= 6; i++) { Pointer.MovePointer(Vector2.Lerp(from, to, i / 6f)); H.Step(); }
        Pointer.ButtonUp(); H.Step();
        H.Step();
    }

    public void Tap(KeyCode key)
    {
        Pointer.Tap(key);
        H.Step(2);
    }

    public void Click(Component c)
    {
        Pointer.MovePointer(CentreOf(c)); H.Step();
        Pointer.ButtonDown(); H.Step();
        Pointer.ButtonUp(); H.Step();
    }
}
