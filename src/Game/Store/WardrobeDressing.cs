/*
 * Applies wardrobe selections to a character's pieces and textures. DressFromSaved hands each
 * saved selection to the caller's change action, and Apply carries out one such change for one
 * group. Apply acts only when the group's ID equals the tab name, so callers can offer it every
 * group.
 */
using Ironyard.Game.Data;

namespace Ironyard.Game.Store;

/// <summary>The dressing rules both wardrobe components share.</summary>
public static class WardrobeDressing
{
    /// <summary>Groups of this tab keep their authored look.</summary>
    public const string Bags = "Bags";

    public static void DressFromSaved(ref List<SaveItems> selected, Action<string, ItemCost> change)
    {
        // With nothing saved, the caller's own list stays in use; otherwise the ref parameter
        // replaces it.
        if (SavedSelections.Read() is { } saved)
            selected = saved.PurchasedSave;
        if (selected.Count == 0) return;
        foreach (var entry in selected.ToArray())
            change(entry.tabName, entry.savedItems);
    }

    public static void Apply(string groupID, GameObject? enableThis, List<GameObject> disableThis,
        IEnumerable<(string ID, GameObject? objectReferance, Texture? ObjectTexture, Material? MainMaterial, Material? MaterialObject)> pieces,
        string CurrentTabName, ItemCost SelectedItem)
    {
        if (groupID == Bags || groupID != CurrentTabName) return;
        foreach (var go in disableThis) if (go) go.SetActive(false);
        if (enableThis) enableThis!.SetActive(true);
        var list = pieces.ToList();
        // All pieces go off before any goes on, so an object listed under two IDs is not switched
        // off again after its match.
        foreach (var p in list) if (p.objectReferance) p.objectReferance!.SetActive(false);
        foreach (var p in list)
        {
            if (p.ID != SelectedItem.ID) continue;
            if (p.objectReferance)
            {
                Debug.Log(SelectedItem.ID + " is active");
                p.objectReferance!.SetActive(true);
            }
            // Without a texture of its own, the piece borrows the one on MaterialObject.
            if (p.MainMaterial is not null && p.ObjectTexture is null)
            {
                Debug.Log("seletect tab is " + CurrentTabName + " : seleted id : " + SelectedItem.ID);
                p.MainMaterial.mainTexture = p.MaterialObject?.mainTexture;
            }
            if (p.ObjectTexture is not null)
            {
                Debug.Log("Change Texture with seletect tab is " + CurrentTabName + " : seleted id : " + SelectedItem.ID);
                if (p.MainMaterial is not null) p.MainMaterial.mainTexture = p.ObjectTexture;
            }
        }
    }
}
