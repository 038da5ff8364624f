/*
 * Claims the persistent instance in Awake, then parses the JSON text in ReadShopDatabase into
 * ShopData on each enable.
 */
namespace Ironyard.Game.Economy;

/// <summary>A persistent holder of a shop list read from an authored JSON text.</summary>
public class EconomySystem : Component
{
    public static EconomySystem? instance;
    public string ReadShopDatabase = "";
    public ShopRoot ShopData = new();

    public class ShopRoot
    {
        public List<ShopItems> ShopItems = new();
        public string version = "";
    }

    public class ShopItems
    {
        public string Name = "";
        public string Price = "";
        public string Type = "";
    }

    protected override void Awake() => SingleInstance.ClaimPersistent(ref instance, this);

    protected override void OnEnable() => LoadData();

    public void LoadData()
    {
        // Empty text returns without a warning and keeps the current ShopData.
        if (string.IsNullOrEmpty(ReadShopDatabase)) return;
        // ShopData is replaced only after a successful parse; on failure the previous list stays
        // and the error is logged.
        if (Json.TryFromJson<ShopRoot>(ReadShopDatabase, out var root, out var error))
            ShopData = root;
        else
            Debug.LogWarning("Shop database unreadable: " + error);
    }
}
