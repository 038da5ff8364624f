/*
 * Adds the wardrobe to the character screen: a panel of tabs, tiles and buttons, and a separate 3D
 * stage with the two characters. Attach builds the stage first, because the panel's components and
 * listeners need its characters and turntable. After that a used item goes from the store to both
 * characters, the joystick turns their shared pivot, and the rider buttons change the choice and
 * then the view. Panel and stage both start switched off; the open button activates only the
 * panel, and WardrobeView holds the stage.
 */
using Ironyard.Content.Ui;
using Ironyard.Content.Characters;
using Ironyard.Game.Data;
using Ironyard.Game.Store;
using Ironyard.Kits;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Scenes;

/// <summary>
/// The wardrobe of the character screen: a store in its wardrobe configuration around a
/// stage with a box-built male and female character, dressed per tab and turned with an
/// on-screen joystick. The stage's camera draws behind the canvas while the wardrobe is open.
/// </summary>
public static class MenuWardrobe
{
    /// <summary>
    /// Name of the stage's root object, public so that other code can recognise it.
    /// </summary>
    public const string StageName = "WardrobeStage";
    public static readonly Color TileBacking = new(0.62f, 0.68f, 0.78f);

    /// <summary>Adds the wardrobe button and panel to the character screen and the stage to the scene.</summary>
    public static RectTransform Attach(RectTransform characterScreen)
    {
        // Load gives null when the catalogue is missing. The stage accepts that and passes the
        // null on to the mannequin builder.
        var economy = Resources.Load<StoreItemsDataAsset>(ContentPaths.StoreCatalogue);
        var stage = BuildStage(economy);
        // The stage lives and dies with the interface that holds its panel: the screen manager
        // survives scene changes (and a returning menu scene's duplicate goes with its own stage).
        var owner = characterScreen.root;
        // A screen without a parent is its own root, and the stage then stays a root object.
        // Passing false keeps the local position, so the stage ends up 200 below its owner.
        if (owner != characterScreen) stage.Root.transform.SetParent(owner, false);

        var panel = Node("Wardrobe", characterScreen);
        Stretch(panel, 0f);
        var leftBg = Panel("LeftPanel", panel, PanelColour, 1.2f);
        Place(leftBg.rectTransform, 40f, 250f, 340f, 790f);
        var rightBg = Panel("RightPanel", panel, PanelColour, 1.2f);
        Place(rightBg.rectTransform, 1240f, 250f, 640f, 790f);
        var title = Label("WardrobeTitle", panel, "<b>Wardrobe</b>", 64, Ink);
        Place(title.rectTransform, 560f, 140f, 800f, 90f);

        var templates = Node("Templates", panel);
        templates.gameObject.SetActive(false);

        var left = MenuStore.ListArea("LeftTab", panel, 60f, 270f, 300f, 750f);
        ContentUi.Column(left, 18f);

        var right = MenuStore.ListArea("RightTab", panel, 1270f, 280f, 580f, 560f);
        var grid = right.gameObject.AddComponent<GridLayoutGroup>();
        // Two columns need 2 x 270 plus 30, which is 570 of the 580 width, and two rows need 530
        // of the 560 height.
        grid.cellSize = new Vector2(270f, 250f);
        grid.spacing = new Vector2(30f, 30f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;

        var buy = TextButton("BuyButton", panel, "", Green, 40);
        Place((RectTransform)buy.transform, 1390f, 880f, 340f, 110f);
        // The button's own caption is hidden because a currency icon and a price label take its
        // place. Both icons share one spot, so only one should be visible.
        buy.transform.Find("Text")!.gameObject.SetActive(false);
        var buyCoin = Icon("CoinIcon", buy.transform, UiIcons.Coin, Color.white);
        Place(buyCoin.rectTransform, 60f, 25f, 60f, 60f);
        var buyGem = Icon("GemIcon", buy.transform, UiIcons.Gem, Color.white);
        Place(buyGem.rectTransform, 60f, 25f, 60f, 60f);
        var buyPrice = Label("Price", buy.transform, "", 48, Color.white, TextAnchor.MiddleLeft);
        Place(buyPrice.rectTransform, 135f, 0f, 190f, 110f);
        var select = TextButton("SelectButton", panel, "Done", Blue, 44, UiIcons.Check);
        // Buy, Done and Watch occupy the same rectangle. The store gets all three and must show
        // one at a time, otherwise the last one created covers the others.
        Place((RectTransform)select.transform, 1390f, 880f, 340f, 110f);
        var ad = TextButton("AdButton", panel, "Watch", Accent, 44, UiIcons.Ad);
        Place((RectTransform)ad.transform, 1390f, 880f, 340f, 110f);

        var male = TextButton("MaleButton", panel, "Male", Blue, 36);
        Place((RectTransform)male.transform, 560f, 940f, 200f, 90f);
        var female = TextButton("FemaleButton", panel, "Female", new Color(0.86f, 0.32f, 0.56f), 36);
        // Written as right edge minus width. The rider buttons span 560 to 1160, whose middle is
        // 860, and the joystick at 785 with a width of 150 is centred on the same line.
        Place((RectTransform)female.transform, 1160f - 200f, 940f, 200f, 90f);

        var pad = Joystick(panel);
        Place((RectTransform)pad.transform, 785f, 900f, 150f, 150f);

        var close = IconButton("CloseWardrobe", panel, UiIcons.Close, Red, 90f);
        Place((RectTransform)close.transform, 1180f, 150f, 90f, 90f);

        // The wardrobe configuration of the store. It gets no OwnTab, StoreItemTemplate or details
        // panel, so code that runs with PlayerStore set must not depend on them.
        var store = panel.gameObject.AddComponent<StoreUIManager>();
        store.PlayerStore = true;
        store.TabTemplate = MenuStore.TabTemplate(templates).gameObject;
        store.PlayerItemTemplate = WardrobeTile(templates).gameObject;
        store.LeftTab = left;
        store.RightTab = right;
        store.BuyButton = buy;
        store.SelectButton = select;
        store.AdButton = ad;
        store.AffordableColour = Green;
        store.UnaffordableColour = Grey;
        var chooser = panel.gameObject.AddComponent<PlayerSelection>();
        var view = panel.gameObject.AddComponent<WardrobeView>();
        view.Stage = stage.Root;
        view.Male = stage.Male.gameObject;
        view.Female = stage.Female.gameObject;

        // Both characters hear of each used item, including the one that is hidden at the time.
        store.UseItemAction.AddListener(stage.Male.Change);
        store.UseItemAction.AddListener(stage.Female.Change);
        // The joystick and the turntable are tied both ways: holding the pad calls the rotation,
        // and the turntable keeps the pad to read from.
        pad.onHeld.AddListener(stage.Turntable.RotateCharacter);
        stage.Turntable.joystick = pad;
        // The choice comes first. ShowSelected takes no argument, so it can only show what the
        // chooser has already recorded.
        male.onClick.AddListener(() => { chooser.MaleSelected(); view.ShowSelected(); });
        female.onClick.AddListener(() => { chooser.FemaleSelected(); view.ShowSelected(); });
        // Done and the close button do the same thing: they hide the panel, and nothing is undone
        // or confirmed by either.
        select.onClick.AddListener(() => panel.gameObject.SetActive(false));
        close.onClick.AddListener(() => panel.gameObject.SetActive(false));
        panel.gameObject.SetActive(false);

        var open = TextButton("WardrobeButton", characterScreen, "Wardrobe", Accent, 40, UiIcons.Star);
        Place((RectTransform)open.transform, 1480f, 260f, 380f, 110f);
        open.onClick.AddListener(() => panel.gameObject.SetActive(true));
        return panel;
    }

    /// <summary>A wardrobe tile: "name" and "BG" → "Image" in the item's colour.</summary>
    static RectTransform WardrobeTile(Transform parent)
    {
        // Built from the owned tile so that the store can fill it through the same child names.
        // The tick is taken off, since this list is not limited to owned items.
        var tile = MenuStore.OwnedTile(parent, 250f);
        Object.Destroy(tile.Find("Owned")!.gameObject);
        // Clothes pictures are tinted with the item's colour: a pale backing keeps dark ones
        // (a black jacket) as readable as white ones.
        tile.Find("BG")!.GetComponent<Image>()!.color = TileBacking;
        return tile;
    }

    /// <summary>
    /// Makes the round pad with its knob in the middle. It sets no size for the pad, so the caller
    /// has to place it; the knob is 70 across.
    /// </summary>
    static OnScreenJoystick Joystick(Transform parent)
    {
        var pad = Box("Joystick", parent, UiIcons.Circle, new Color(1f, 1f, 1f, 0.18f));
        var knob = Icon("Knob", pad.transform, UiIcons.Circle, new Color(1f, 1f, 1f, 0.7f));
        Centre(knob.rectTransform, 0f, 0f, 70f, 70f);
        var stick = pad.gameObject.AddComponent<OnScreenJoystick>();
        stick.Handle = knob.rectTransform;
        stick.HandleRange = 0.6f;
        return stick;
    }

    /// <summary>
    /// What Attach needs from the stage: the root to switch on and off, the two characters to dress
    /// and the turntable to connect to the joystick.
    /// </summary>
    public sealed record Stage(GameObject Root, CharacterStore Male, AnimStore Female, CharacterRotationInStore Turntable);

    /// <summary>The camera, light and the two characters on a turntable, inactive until the wardrobe opens.</summary>
    public static Stage BuildStage(StoreItemsDataAsset? economy)
    {
        var root = new GameObject(StageName);
        // Far below the origin, so the stage's camera does not take in objects that stand around
        // it.
        root.transform.position = new Vector3(0f, -200f, 0f);
        var camGo = new GameObject("WardrobeCamera");
        camGo.transform.SetParent(root.transform, false);
        camGo.transform.localPosition = new Vector3(0f, 1.0f, 4.8f);
        // The camera stands in front of the characters at z 4.8, and the half turn points it back
        // at them. With a view angle of 40 degrees it sees about 3.5 units of height at the pivot,
        // roughly from -0.75 to 2.75.
        camGo.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Backdrop;
        cam.fieldOfView = 40f;
        var lightGo = new GameObject("WardrobeLight");
        lightGo.transform.SetParent(root.transform, false);
        // Shines downwards at 40 degrees and 30 degrees to the side of the camera's own direction,
        // so the characters are lit from the front. A directional light reaches the whole scene,
        // which is one reason the root must be off while the wardrobe is closed.
        lightGo.transform.localRotation = Quaternion.Euler(40f, 150f, 0f);
        lightGo.AddComponent<Light>().type = LightType.Directional;

        var pivot = new GameObject("Turntable");
        pivot.transform.SetParent(root.transform, false);
        pivot.transform.localRotation = Quaternion.Euler(0f, -22f, 0f); // a three-quarter view shows the build
        // The casts state which component each body must carry: CharacterStore for the male,
        // AnimStore for the female. If BuildMannequin returned another type, building the menu
        // would fail here with an exception.
        var maleStore = (CharacterStore)PlayerLook.BuildMannequin(pivot.transform, "MaleCharacter", PlayerKit.Body.Male, economy);
        var femaleStore = (AnimStore)PlayerLook.BuildMannequin(pivot.transform, "FemaleCharacter", PlayerKit.Body.Female, economy);
        // Both stand on the same pivot, so one has to be hidden or they would overlap. The male is
        // the one left visible at first.
        femaleStore.gameObject.SetActive(false);
        var turntable = root.AddComponent<CharacterRotationInStore>();
        // The pivot turns and not a single character, so both keep the same angle when the player
        // switches between them.
        turntable.character = pivot.transform;
        turntable.speed = 3f;
        root.SetActive(false);
        return new Stage(root, maleStore, femaleStore, turntable);
    }
}
