/*
 * Holds the two dressing components, CharacterStore and AnimStore, to the same behaviour by
 * running each case against both. Rig builds one small character with hair, top and bag groups and
 * exposes the chosen component's Change method as a delegate, so the tests need not know which one
 * they drive. Results are read from which objects are active and which texture the shirt material
 * carries. The last test leaves Change alone and lets activation apply selections saved in
 * PlayerPrefs.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Store;

namespace Ironyard.Game.Tests.StoreScreen;

/// <summary>The dressing rules on a small authored character, for both dressing components.</summary>
public class CharacterStoreTests
{
    /// <summary>
    /// Authored starting look: Cap, Beanie, Helmet and Bag are active, while Bald and BagAlt are
    /// off. A Change that does nothing therefore reads "Cap,Beanie,Helmet,Bag".
    /// </summary>
    sealed class Rig
    {
        public readonly GameObject Cap = new("Cap"), Beanie = new("Beanie"), Bald = new("Bald"), Helmet = new("Helmet"), Bag = new("Bag"), BagAlt = new("BagAlt");
        public readonly Material Shirt = new(), Red = new(), Blue = new();
        public readonly Texture2D Stripes = new(2, 2);
        public Action<string, ItemCost> Change = null!;
        public GameObject Host = null!;

        public Rig(bool anim, bool isPlayer)
        {
            // Gives Red a texture of its own, so the later identity check compares a real object
            // and cannot pass on two nulls.
            Red.mainTexture = new Texture2D(1, 1);
            Bald.SetActive(false);
            BagAlt.SetActive(false);
            Host = new GameObject("Character");
            // Host stays inactive while the component is added and filled in, so its enable logic
            // cannot run before isPlayer and bodyObjects are set.
            Host.SetActive(false);
            if (anim)
            {
                var c = Host.AddComponent<AnimStore>();
                c.isPlayer = isPlayer;
                // The two components declare separate nested CharacterChange types, so the same
                // data is written out in both branches. Keep them identical, or the shared
                // expectations stop comparing like with like.
                c.bodyObjects = new[]
                {
                    new AnimStore.CharacterChange { ID = "Hair", EnableThis = Bald, DisableThis = { Helmet }, pieceDetail =
                        { new() { ID = "Cap", objectReferance = Cap }, new() { ID = "Beanie", objectReferance = Beanie } } },
                    new AnimStore.CharacterChange { ID = "Top", pieceDetail =
                        { new() { ID = "Red", MainMaterial = Shirt, MaterialObject = Red }, new() { ID = "Striped", MainMaterial = Shirt, ObjectTexture = Stripes } } },
                    new AnimStore.CharacterChange { ID = "Bags", pieceDetail = { new() { ID = "BagAlt", objectReferance = BagAlt }, new() { ID = "Bag", objectReferance = Bag } } },
                };
                Change = c.Change;
            }
            else
            {
                var c = Host.AddComponent<CharacterStore>();
                c.isPlayer = isPlayer;
                c.bodyObjects = new[]
                {
                    new CharacterStore.CharacterChange { ID = "Hair", EnableThis = Bald, DisableThis = { Helmet }, pieceDetail =
                        { new() { ID = "Cap", objectReferance = Cap }, new() { ID = "Beanie", objectReferance = Beanie } } },
                    new CharacterStore.CharacterChange { ID = "Top", pieceDetail =
                        { new() { ID = "Red", MainMaterial = Shirt, MaterialObject = Red }, new() { ID = "Striped", MainMaterial = Shirt, ObjectTexture = Stripes } } },
                    new CharacterStore.CharacterChange { ID = "Bags", pieceDetail = { new() { ID = "BagAlt", objectReferance = BagAlt }, new() { ID = "Bag", objectReferance = Bag } } },
                };
                Change = c.Change;
            }
        }

        /// <summary>
        /// Names come out in the fixed order of this array, not in the order of activation, so
        /// expected strings must follow it. activeSelf reads each object's own flag.
        /// </summary>
        public string Look => string.Join(",", new[] { Cap, Beanie, Bald, Helmet, Bag, BagAlt }.Where(g => g.activeSelf).Select(g => g.name));
    }

    public static IEnumerable<object[]> Changes()
    {
        foreach (var anim in new[] { false, true })
        {
            // Choosing Beanie turns off Cap, the other piece of the group, turns on the group's
            // EnableThis object (Bald) and turns off its DisableThis object (Helmet). Bag belongs
            // to another group and stays.
            yield return new object[] { anim, "Hair", "Beanie", "Beanie,Bald,Bag" };
            yield return new object[] { anim, "Hair", "Unknown", "Bald,Bag" };   // no variant: the group shows no piece
            yield return new object[] { anim, "Tools", "Cap", "Cap,Beanie,Helmet,Bag" }; // a tab with no group changes nothing
            yield return new object[] { anim, "Bags", "BagAlt", "Cap,Beanie,Helmet,Bag" }; // bags keep their authored look
        }
    }

    [Theory, MemberData(nameof(Changes))]
    public void Change_switches_the_pieces_of_the_matching_group_only(bool anim, string tab, string id, string look)
    {
        using var h = new EngineHarness(dt: 0.02f);
        var rig = new Rig(anim, isPlayer: false);
        // Host is still inactive here, so the result comes from the Change call alone and not from
        // saved selections.
        rig.Change(tab, new ItemCost { ID = id });
        Assert.Equal(look, rig.Look);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Textures_come_from_the_variant_or_its_material(bool anim)
    {
        using var h = new EngineHarness(dt: 0.02f);
        var rig = new Rig(anim, isPlayer: false);
        rig.Change("Top", new ItemCost { ID = "Red" });
        // The Red variant has no ObjectTexture, so the texture is taken from its MaterialObject
        // and put on Shirt, the MainMaterial. Striped below supplies its texture directly.
        Assert.Same(rig.Red.mainTexture, rig.Shirt.mainTexture);
        rig.Change("Top", new ItemCost { ID = "Striped" });
        Assert.Same(rig.Stripes, rig.Shirt.mainTexture);
    }

    /// <summary>
    /// With nothing saved, enabling leaves the authored look alone. A saved "Cap" is applied like a
    /// Change call: Beanie and Helmet go off and Bald comes on.
    /// </summary>
    [Theory]
    [InlineData(false, null, "Cap,Beanie,Helmet,Bag")]
    [InlineData(true, null, "Cap,Beanie,Helmet,Bag")]
    [InlineData(false, "Cap", "Cap,Bald,Bag")]
    [InlineData(true, "Cap", "Cap,Bald,Bag")]
    public void Enabling_a_player_character_applies_the_saved_selections(bool anim, string? savedHair, string look)
    {
        using var h = new EngineHarness(dt: 0.02f);
        // The selection must be stored before Host is activated, because activation is what leads
        // to it being read.
        if (savedHair is not null)
            PlayerPrefs.SetString(PrefKeys.PlayerSelection, Json.ToJson(new PurchasedItems { PurchasedSave =
                { new SaveItems { tabName = "Hair", savedItems = new ItemCost { ID = savedHair } } } }));
        var rig = new Rig(anim, isPlayer: true);
        rig.Host.SetActive(true);
        h.Step();
        Assert.Equal(look, rig.Look);
    }
}
