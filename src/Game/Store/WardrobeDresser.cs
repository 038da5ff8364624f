using Ironyard.Game.Data;

namespace Ironyard.Game.Store;

/// <summary>
/// Dresses a character per wardrobe tab by switching pieces and swapping material textures;
/// with <see cref="isPlayer"/> it re-dresses itself from "PlayerSelection" on every enable.
/// The two dressing components of the wardrobe share these fields and this behaviour.
/// </summary>
public abstract class WardrobeDresser : Component
{
    public class CharacterChange
    {
        public string ID = "";
        public GameObject? EnableThis;
        public List<GameObject> DisableThis = new();
        public List<PieceDetail> pieceDetail = new();
    }

    public class PieceDetail
    {
        public string ID = "";
        public GameObject? objectReferance;
        public Texture? ObjectTexture;
        public Material? MainMaterial;
        public Material? MaterialObject;
    }

    public StoreItemsDataAsset? Items;
    public CharacterChange[] bodyObjects = Array.Empty<CharacterChange>();
    public List<SaveItems> SelectedItems = new();
    public bool isPlayer;
    public List<StoreTabs> allItemsTab = new();

    protected override void Awake()
    {
        if (Items is not null) allItemsTab = Items.EconomyData.consumableItems.PlayerSelectionItems;
    }

    protected override void OnEnable()
    {
        if (isPlayer) WardrobeDressing.DressFromSaved(ref SelectedItems, Change);
    }

    public void Change(string CurrentTabName, ItemCost SelectedItem)
    {
        foreach (var group in bodyObjects)
            WardrobeDressing.Apply(group.ID, group.EnableThis, group.DisableThis,
                group.pieceDetail.Select(p => (p.ID, p.objectReferance, p.ObjectTexture, p.MainMaterial, p.MaterialObject)),
                CurrentTabName, SelectedItem);
    }
}
