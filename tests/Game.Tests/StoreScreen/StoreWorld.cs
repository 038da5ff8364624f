/*
 * Wraps an EconomyWorld, which it owns and disposes, and drives its menu scene for the store
 * tests. The methods that open, press or close something also step the engine, so that the results
 * are in place when they return. The static members read the current scene, the preferences and
 * the game manager. Because those are global, a test must keep its StoreWorld alive while it uses
 * the static members.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Store;
using Ironyard.Game.Tests.Economy;

namespace Ironyard.Game.Tests.StoreScreen;

/// <summary>The real menu scene with helpers to open the main store or the wardrobe and press its tiles.</summary>
public sealed class StoreWorld : IDisposable
{
    public readonly EconomyWorld W;
    public EngineHarness H => W.H;

    /// <summary>
    /// Sets the stored state a test starts from. A null argument writes no preference, while an
    /// explicit 0 is written; the writes run inside the callback handed to EconomyWorld.
    /// </summary>
    public StoreWorld(string loadFail = "none", int? coins = null, int? gems = null, string? selection = null, int? character = null)
    {
        W = new EconomyWorld(loadFail, () =>
        {
            if (coins is { } c) PlayerPrefs.SetInt(PrefKeys.CoinPlayerPref, c);
            if (gems is { } g) PlayerPrefs.SetInt(PrefKeys.GemPlayerPref, g);
            if (selection is not null) PlayerPrefs.SetString(PrefKeys.PlayerSelection, selection);
            if (character is { } body) PlayerPrefs.SetInt(PrefKeys.CharacterSelected, body);
        });
    }

    /// <summary>Loads a mode's gameplay scene through the loading routine, as the game's buttons do.</summary>
    public void PlayMode(Modes mode)
    {
        var gm = GameManager.instance!;
        gm.CurrentMode = mode;
        gm.LoadGamePlayScene();
        // Gives up after 1000 steps, so a load that never ends fails the test instead of hanging
        // it. The mode's number is also its scene's build index, and the menu scene has index 0.
        Assert.True(H.StepUntil(() => !gm.IsLoadingScene, 1000));
        H.Step(2);
        Assert.Equal((int)mode, SceneManager.GetActiveScene().buildIndex);
    }

    public void BackToMenu()
    {
        var gm = GameManager.instance!;
        gm.LoadMainMenu(Menus.MainMenu);
        Assert.True(H.StepUntil(() => !gm.IsLoadingScene, 1000));
        H.Step(3);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
    }

    public void Dispose() => W.Dispose();

    static GameObject MenuRoot(Menus type) => UIManager.instance!._Menus.First(m => m.Type == type).Menu!;

    public StoreUIManager OpenMainStore()
    {
        UIManager.instance!.LoadMenu(Menus.MainStore);
        H.Step(2);
        return MenuRoot(Menus.MainStore).GetComponent<StoreUIManager>()!;
    }

    public StoreUIManager OpenWardrobe()
    {
        UIManager.instance!.LoadMenu(Menus.PlayerSelection);
        H.Step(1);
        Press(MenuRoot(Menus.PlayerSelection).transform.Find("WardrobeButton")!);
        H.Step(2);
        return MenuRoot(Menus.PlayerSelection).transform.Find("Wardrobe")!.GetComponent<StoreUIManager>()!;
    }

    public void CloseWardrobe()
    {
        // Switches the object off without pressing a button, so whatever closing undoes must be
        // done by the disabling itself.
        MenuRoot(Menus.PlayerSelection).transform.Find("Wardrobe")!.gameObject.SetActive(false);
        H.Step(1);
    }

    public void Press(Transform t)
    {
        // Runs the click handlers directly, with no pointer involved, so something lying over the
        // button does not stop the press.
        t.GetComponent<Button>()!.onClick.Invoke();
        H.Step(1);
    }

    public static Transform Tile(StoreUIManager s, string id) => s.RightTab!.Find(id) ?? throw new Xunit.Sdk.XunitException("no tile " + id);
    /// <summary>
    /// Keeps the child order and leaves out hidden tiles, so tests can compare the list with the
    /// order of the tabs.
    /// </summary>
    public static List<string> Tiles(Transform parent) =>
        Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i)).Where(t => t.gameObject.activeSelf).Select(t => t.name).ToList();
    public static string TileText(Transform tile, string child) => tile.Find(child)!.GetComponent<Text>()!.text;
    public static bool Shows(Transform tile, string child) => tile.Find(child)!.gameObject.activeSelf;

    public static string SelectionText => PlayerPrefs.GetString(PrefKeys.PlayerSelection);
    /// <summary>
    /// Parsed anew from the preferences at each read; an entry's index is the index of the store
    /// tab that wrote it.
    /// </summary>
    public static List<SaveItems> Saved => Json.FromJson<PurchasedItems>(SelectionText).PurchasedSave;
    public static string Inventory
    {
        // Reading reloads the game manager's data first, so the text reflects what was saved.
        get { GameManager.instance!.LoadData(); return GameManager.instance.playerPrefData.InventoryData; }
    }

    public static GameObject Stage =>
        MenuRoot(Menus.PlayerSelection).transform.Find("Wardrobe")!.GetComponent<Ironyard.Content.Scenes.WardrobeView>()!.Stage!;

    /// <summary>The items of one wardrobe group the stage's character wears.</summary>
    public static List<string> Pieces(string character, string group) => Worn(Stage.transform.Find("Turntable/" + character)!, group);

    /// <summary>The items of one slot a built character shows (an item is one piece per bone it covers).</summary>
    public static List<string> Worn(Transform character, string slot) =>
        character.GetComponentsInChildren<Ironyard.Kits.ClothingPiece>(includeInactive: true)
            .Where(p => p.Slot == slot && p.gameObject.activeSelf).Select(p => p.Item).Distinct().ToList();
}
