/*
 * Drives the wardrobe by its buttons and compares the records a choice touches: the pieces shown
 * on the stage's character, the saved selection array and the list of bought items. A press on a
 * tile only previews a look that is not owned; the array changes once the look is bought or
 * selected. The array is shared with the main store and written by tab position, yet clothes are
 * found in it by tab name. WardrobeInPlayTests carries the same array through scene loads to the
 * player's model in the levels.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Store;
using static Ironyard.Game.Tests.Economy.EconomyWorld;
using static Ironyard.Game.Tests.StoreScreen.StoreWorld;

namespace Ironyard.Game.Tests.StoreScreen;

/// <summary>The wardrobe on the character screen: buying and selecting looks, previews, and the shared selection record.</summary>
public class WardrobeTests
{
    const string Male = "MaleCharacter", Female = "FemaleCharacter";

    [Fact]
    public void Buying_a_look_pays_marks_it_owned_saves_it_and_dresses_the_character()
    {
        using var w = new StoreWorld();
        var s = w.OpenWardrobe();
        Assert.Equal(new[] { "Hair", "Top", "Trousers", "Shoes", "Bags" }, Tiles(s.LeftTab!));
        Assert.Equal(new[] { "Hair Short" }, Pieces(Male, "Hair"));

        w.Press(Tile(s, "Hair Long"));
        Assert.Equal(new[] { "Hair Long" }, Pieces(Male, "Hair")); // the preview
        Assert.True(s.BuyButton!.gameObject.activeSelf);
        Assert.Equal(("100", true, false), (TileText(s.BuyButton.transform, "Price"),
            Shows(s.BuyButton.transform, "CoinIcon"), Shows(s.BuyButton.transform, "GemIcon")));
        // The preview changed only the character; the saved entry still names the old look.
        Assert.Equal("Hair Short", Saved[0].savedItems.ID);

        w.Press(s.BuyButton.transform);
        Assert.Equal("Do you want to buy this item using Coin", Box.MessageArea!.text);
        Box.ActionButtonYes();
        w.H.Step(2);
        // The world starts with 100 coins when no balance is given, so the price of 100 leaves
        // nothing.
        Assert.Equal(0, Manager.Coin_Change);
        Assert.True(Manager.playerBoughtItems.HasSelectionItem("Hair Long"));
        Assert.Equal(("Hair", "Hair Long"), (Saved[0].tabName, Saved[0].savedItems.ID));
        Assert.Equal(new[] { "Hair Long" }, Pieces(Male, "Hair"));
        // Compares raw JSON, so the order of the fields counts. The empty StoreItem list shows
        // that wardrobe purchases are kept apart from the main store's.
        Assert.StartsWith("{\"StoreItem\":[],\"PlayerSelectionItems\":[{\"ID\":\"Hair Long\",\"OnceBuy\":false,\"Coin\":100,", Inventory);

        // Owned now: pressing it selects without asking.
        w.Press(Tile(s, "Hair Short"));
        // Hair Short was pressed just before so that Hair Long is no longer the current look and
        // this press is a real change.
        w.Press(Tile(s, "Hair Long"));
        Assert.False(Box.gameObject.activeSelf);
        Assert.True(s.SelectButton!.gameObject.activeSelf);
    }

    [Fact]
    public void A_preview_is_undone_by_switching_tabs_and_the_ad_button_asks_before_the_advertisement()
    {
        using var w = new StoreWorld();
        var s = w.OpenWardrobe();
        w.Press(s.LeftTab!.Find("Top")!);
        w.Press(Tile(s, "Top Jacket"));
        Assert.Equal(new[] { "Top Jacket" }, Pieces(Male, "Top"));
        Assert.Equal(("6", true), (TileText(s.BuyButton!.transform, "Price"), Shows(s.BuyButton.transform, "GemIcon")));
        // Leaving the tab drops the preview: nothing was bought, so the character returns to Top
        // Prison.
        w.Press(s.LeftTab.Find("Hair")!);
        Assert.Equal(new[] { "Top Prison" }, Pieces(Male, "Top"));

        w.Press(s.LeftTab.Find("Top")!);
        w.Press(Tile(s, "Top Tank"));
        Assert.True(s.AdButton!.gameObject.activeSelf);
        Assert.False(Box.gameObject.activeSelf);
        w.Press(s.AdButton.transform);
        Assert.Equal("Do you want to buy this item Watching Ad", Box.MessageArea!.text);
        w.W.AnswerYesAndWatch();
        w.H.Step(2);
        Assert.True(Manager.playerBoughtItems.HasSelectionItem("Top Tank"));
        // Top is the second tab, so its choice is saved in entry 1.
        Assert.Equal(("Top", "Top Tank"), (Saved[1].tabName, Saved[1].savedItems.ID));
        Assert.Equal(new[] { "Top Tank" }, Pieces(Male, "Top"));
    }

    [Fact]
    public void The_characters_dress_from_the_saved_selections_and_the_switch_records_the_choice()
    {
        // Two ordinary choices, one id that no item has and the id "Nothing". Bags sits at index
        // 3, where the wardrobe's fourth tab is Shoes, so dressing has to go by tab name and not
        // by position.
        var saved = Json.ToJson(new PurchasedItems { PurchasedSave = new()
        {
            new SaveItems { tabName = "Hair", savedItems = new ItemCost { ID = "Hair Mohawk" } },
            new SaveItems { tabName = "Top", savedItems = new ItemCost { ID = "Top Hoodie" } },
            new SaveItems { tabName = "Trousers", savedItems = new ItemCost { ID = "Gone From The Catalogue" } },
            new SaveItems { tabName = "Bags", savedItems = new ItemCost { ID = "Nothing" } },
        }});
        using var w = new StoreWorld(selection: saved);
        var s = w.OpenWardrobe();
        Assert.Equal(4, Saved.Count); // the saved record is read, not replaced
        Assert.Equal(new[] { "Hair Mohawk" }, Pieces(Male, "Hair"));
        Assert.Equal(new[] { "Top Hoodie" }, Pieces(Male, "Top"));
        // An unknown id leaves the group bare rather than falling back to a default.
        Assert.Empty(Pieces(Male, "Trousers"));
        // "Nothing" does not mean bare: the group shows Bag Canvas, the piece a level's player
        // also wears with no saved bag.
        Assert.Equal(new[] { "Bag Canvas" }, Pieces(Male, "Bags"));

        w.Press(s.transform.Find("FemaleButton")!);
        // 1 stands for the female body and 0 for the male one.
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.CharacterSelected));
        Assert.True(Stage.transform.Find("Turntable/" + Female)!.gameObject.activeSelf);
        Assert.False(Stage.transform.Find("Turntable/" + Male)!.gameObject.activeSelf);
        // Both bodies dress from the one record, so the hoodie saved before the switch appears on
        // her too.
        Assert.Equal(new[] { "Top Hoodie" }, Pieces(Female, "Top"));
        w.Press(s.transform.Find("MaleButton")!);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.CharacterSelected));
    }

    [Fact]
    public void Both_stores_share_one_selection_array()
    {
        using var w = new StoreWorld();
        var main = w.OpenMainStore();
        Assert.Equal(new[] { "Tools", "Gadgets", "Boosts" }, Saved.Select(e => e.tabName));

        // The wardrobe reads the main store's entries; their tabs match no dressing group.
        var s = w.OpenWardrobe();
        Assert.Equal(3, s.SaveItemsArray.Length);
        Assert.Equal(new[] { "Hair Short" }, Pieces(Male, "Hair"));

        // Tab 0 of the wardrobe takes over entry 0; a tab past the saved length grows the array.
        w.Press(Tile(s, "Hair Short"));
        // Shoes is tab 3 and the array has 3 entries, so the selection needs a fourth. Nothing was
        // chosen under Top and Trousers, which is why entries 1 and 2 still belong to the main
        // store.
        w.Press(s.LeftTab!.Find("Shoes")!);
        w.Press(Tile(s, "Shoes Slippers"));
        Assert.Equal(new[] { ("Hair", "Hair Short"), ("Gadgets", "Radio"), ("Boosts", "Energy Drink"), ("Shoes", "Shoes Slippers") },
            Saved.Select(e => (e.tabName, e.savedItems.ID)));

        // Back in the main store, its first tab's selection overwrites the wardrobe's entry 0.
        w.CloseWardrobe();
        main = w.OpenMainStore();
        Assert.Equal(4, main.SaveItemsArray.Length);
        // Lockpick costs 50 of the 100 starting coins, so the purchase goes through and Tools
        // takes entry 0 back, while Shoes stays in entry 3, beyond the main store's tabs.
        w.Press(Tile(main, "Lockpick"));
        Box.ActionButtonYes();
        w.H.Step(2);
        Assert.Equal(new[] { "Tools", "Gadgets", "Boosts", "Shoes" }, Saved.Select(e => e.tabName));
    }

    [Fact]
    public void The_joystick_turns_the_character_and_closing_the_wardrobe_restores_it()
    {
        using var w = new StoreWorld();
        w.OpenWardrobe();
        var turntable = Stage.GetComponent<CharacterRotationInStore>()!;
        var start = turntable.character!.eulerAngles;
        // With speed 1 and the axis at 1, one call turns the character by 1 degree.
        // RotateCharacter is called directly, so the result does not depend on the number of
        // frames.
        turntable.speed = 1f;
        turntable.joystick!.SetAxis(new Vector2(1f, 0f));
        turntable.RotateCharacter();
        // Centred before the engine steps again, or the following frames could go on turning the
        // character.
        turntable.joystick.SetAxis(Vector2.zero);
        // DeltaAngle takes the shortest way round, so a turn from 359.5 to 0.5 degrees still
        // counts as 1.
        Assert.Equal(1f, Mathf.DeltaAngle(start.y, turntable.character.eulerAngles.y), 3);
        Assert.Equal(1f, turntable.rotationValue);
        w.CloseWardrobe();
        Assert.Equal(start.y, turntable.character.eulerAngles.y, 3);
    }
}

/// <summary>The wardrobe across scene changes, and what it makes of the player in the levels.</summary>
public class WardrobeInPlayTests
{
    const string Male = "MaleCharacter", Female = "FemaleCharacter";

    static string Selection(params (string tab, string item)[] entries) => Json.ToJson(new PurchasedItems
    {
        PurchasedSave = entries.Select(e => new SaveItems { tabName = e.tab, savedItems = new ItemCost { ID = e.item } }).ToList(),
    });

    [Fact]
    public void After_a_level_and_back_the_wardrobe_shows_a_live_character_that_dresses()
    {
        using var w = new StoreWorld();
        // Two round trips load the menu scene twice more, which would expose references still
        // pointing into its first copy.
        w.PlayMode(Modes.Free);
        w.BackToMenu();
        w.PlayMode(Modes.Jail);
        w.BackToMenu();

        var s = w.OpenWardrobe();
        // A C# reference can outlast the object it names, so the stage is asked whether it is
        // still live before anything else is read from it.
        Assert.True(Object.IsLive(Stage), "the wardrobe's stage went with the first scene");
        Assert.True(Stage.activeInHierarchy);
        Assert.True(Stage.GetComponentInChildren<Camera>()!.isActiveAndEnabled);
        var male = Stage.transform.Find("Turntable/" + Male)!;
        Assert.True(male.gameObject.activeInHierarchy);
        Assert.Equal(new[] { "Hair Short" }, Pieces(Male, "Hair"));
        w.Press(Tile(s, "Hair Mohawk"));
        Assert.Equal(new[] { "Hair Mohawk" }, Pieces(Male, "Hair")); // the store talks to live dressers
        w.Press(s.transform.Find("FemaleButton")!);
        Assert.True(Stage.transform.Find("Turntable/" + Female)!.gameObject.activeInHierarchy);

        // One stage only: a returning menu scene's own copy went with its duplicate interface.
        Assert.Single(Object.FindObjectsOfType<CharacterRotationInStore>(includeInactive: true));
        w.CloseWardrobe();
        Assert.False(Stage.activeSelf);
    }

    [Theory]
    [InlineData(0, Modes.Free, "Hair Mohawk", "Top Hoodie", "Trousers Cargo")]
    [InlineData(1, Modes.Jail, "Hair Bun", "Top Tank", "Trousers Shorts")]
    [InlineData(1, Modes.city, "Hair Long", "Top Jacket", "Trousers Jeans")]
    public void The_player_of_a_level_wears_the_saved_selections_on_the_chosen_body(int body, Modes mode, string hair, string top, string trousers)
    {
        // The Tools entry belongs to the main store and must be passed over; Shoes and Bags are
        // left out to test their defaults.
        using var w = new StoreWorld(character: body,
            selection: Selection(("Hair", hair), ("Top", top), ("Trousers", trousers), ("Tools", "Lockpick")));
        w.PlayMode(mode);
        var model = GameObject.Find("Player")!.transform.Find("Model")!;
        Assert.Equal(new[] { hair }, Worn(model, "Hair"));
        Assert.Equal(new[] { top }, Worn(model, "Top"));
        Assert.Equal(new[] { trousers }, Worn(model, "Trousers"));
        Assert.Equal(new[] { "Shoes Slippers" }, Worn(model, "Shoes")); // no saved entry: the first item
        Assert.Equal(new[] { "Bag Canvas" }, Worn(model, "Bags"));
        var dresser = model.GetComponent<WardrobeDresser>()!;
        Assert.IsType(body == 1 ? typeof(AnimStore) : typeof(CharacterStore), dresser);
        Assert.Equal(Ironyard.Content.Characters.PlayerLook.SavedBody,
            body == 1 ? Ironyard.Kits.PlayerKit.Body.Female : Ironyard.Kits.PlayerKit.Body.Male);
    }

    [Fact]
    public void Without_saved_choices_the_player_is_the_man_in_the_prison_outfit()
    {
        using var w = new StoreWorld();
        // Deleted after the menu scene is up, so a selection saved during start-up cannot dress
        // the player.
        PlayerPrefs.DeleteKey(PrefKeys.PlayerSelection);
        w.PlayMode(Modes.Free);
        var model = GameObject.Find("Player")!.transform.Find("Model")!;
        Assert.IsType<CharacterStore>(model.GetComponent<WardrobeDresser>());
        Assert.Equal(new[] { "Top Prison" }, Worn(model, "Top"));
        Assert.Equal(new[] { "Trousers Prison" }, Worn(model, "Trousers"));
    }

    /// <summary>Bounds in the character's space of the boxes under one bone that are not clothes.</summary>
    static Bounds Skin(Transform character, string bone)
    {
        var part = character.FindDeep(bone)!.Find("Skin" + bone)!;
        var verts = part.GetComponent<MeshFilter>()!.sharedMesh!.vertices;
        // Starts at the first vertex, because bounds started at the origin would include the
        // origin as well. Each point goes from the part to the world and on into the character's
        // space, so the two characters' sizes can be compared.
        var b = new Bounds(character.InverseTransformPoint(part.TransformPoint(verts[0])), Vector3.zero);
        foreach (var v in verts) b.Encapsulate(character.InverseTransformPoint(part.TransformPoint(v)));
        return b;
    }

    [Fact]
    public void Her_build_differs_from_his_in_shoulders_waist_hips_and_hair()
    {
        using var h = new EngineHarness();
        var clothes = Ironyard.Kits.PlayerKit.Outfit.Prisoner.Clothes();
        var his = new GameObject("His").transform;
        var her = new GameObject("Her").transform;
        // Colour and clothes are the same for both, so the body is the only difference.
        var hisBones = Ironyard.Kits.PlayerKit.BuildBody(his, Ironyard.Kits.PlayerKit.Body.Male, Color.white, clothes);
        var herBones = Ironyard.Kits.PlayerKit.BuildBody(her, Ironyard.Kits.PlayerKit.Body.Female, Color.white, clothes);

        // Positive only while ArmR lies at the larger x. If his shoulders were 0.40 wide, hers
        // would have to stay under 0.34.
        float Shoulders(Dictionary<string, Transform> bones) => bones["ArmR"].position.x - bones["ArmL"].position.x;
        Assert.True(Shoulders(herBones) < 0.85f * Shoulders(hisBones), "her shoulders are narrower");

        // His torso tapers a little; hers pinches in at the waist and widens again at the hips.
        var hisSpine = Skin(his, "Spine");
        var herSpine = Skin(her, "Spine");
        float hisHips = Skin(his, "Hips").size.x, herHips = Skin(her, "Hips").size.x;
        Assert.True(herSpine.size.x < 0.8f * hisSpine.size.x);
        Assert.True(herHips / herSpine.size.x > 1.05f, "her hips are wider than her chest");
        Assert.True(hisHips / hisSpine.size.x < 0.85f, "his chest is wider than his hips");
        Assert.True(her.FindDeep("Head")!.position.y < his.FindDeep("Head")!.position.y, "she is a little shorter");

        // The same haircut falls to her jaw: more hair boxes, reaching lower on her head.
        static Vector3[] Hair(Transform c) => c.GetComponentsInChildren<Ironyard.Kits.ClothingPiece>(true)
            .First(p => p.Slot == "Hair").GetComponent<MeshFilter>()!.sharedMesh!.vertices;
        // More boxes mean more vertices, so the count stands for the number of boxes; the heights
        // are read in each mesh's own space.
        Assert.True(Hair(her).Length > Hair(his).Length);
        Assert.True(Hair(her).Min(v => v.y) < Hair(his).Min(v => v.y) - 0.05f);
    }
}
