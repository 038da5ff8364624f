namespace Ironyard.Game.Data;

/// <summary>
/// The player's lasting progress, stored as one JSON text under "GameData". The field
/// order is the key order of that text: do not reorder.
/// </summary>
public class PlayerPrefData
{
    /// <summary>Unlocked modes as decimal texts of their numbers; appended, never removed, may repeat.</summary>
    public List<string> modeSelection = new() { "1" };
    public int firstTimeLoaded = 1;
    public int Music = 1;
    public int Sound = 1;
    /// <summary>0 low, 1 medium, 2 high.</summary>
    public int Quality = 0;
    public int Coins = 30;
    public int Cash = 30;
    /// <summary>JSON text of the owned store items.</summary>
    public string InventoryData = "";
    public string ShopData = "";
    /// <summary>JSON text of the bag's slots.</summary>
    public string BagData = "";
    public List<PlayerLevels> PlayerLevelsList = new();
    public List<playerPrefObject> PlayerPrefList = new();

}
