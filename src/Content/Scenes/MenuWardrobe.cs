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
    public const string StageName = "WardrobeStage";

    /// <summary>Adds the wardrobe button and panel to the character screen and the stage to the scene.</summary>
    public static RectTransform Attach(RectTransform characterScreen)
    {
        var economy = Resources.Load<StoreItemsDataAsset>(ContentPaths.StoreCatalogue);
        var stage = BuildStage(economy);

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
        var column = left.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 18f;
        column.childControlWidth = column.childControlHeight = true;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;

        var right = MenuStore.ListArea("RightTab", panel, 1270f, 280f, 580f, 560f);
        var grid = right.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(270f, 250f);
        grid.spacing = new Vector2(30f, 30f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;

        var buy = TextButton("BuyButton", panel, "", Green, 40);
        Place((RectTransform)buy.transform, 1390f, 880f, 340f, 110f);
        buy.transform.Find("Text")!.gameObject.SetActive(false);
        var buyCoin = Icon("CoinIcon", buy.transform, UiIcons.Coin, Color.white);
        Place(buyCoin.rectTransform, 60f, 25f, 60f, 60f);
        var buyGem = Icon("GemIcon", buy.transform, UiIcons.Gem, Color.white);
        Place(buyGem.rectTransform, 60f, 25f, 60f, 60f);
        var buyPrice = Label("Price", buy.transform, "", 48, Color.white, TextAnchor.MiddleLeft);
        Place(buyPrice.rectTransform, 135f, 0f, 190f, 110f);
        var select = TextButton("SelectButton", panel, "Done", Blue, 44, UiIcons.Check);
        Place((RectTransform)select.transform, 1390f, 880f, 340f, 110f);
        var ad = TextButton("AdButton", panel, "Watch", Accent, 44, UiIcons.Ad);
        Place((RectTransform)ad.transform, 1390f, 880f, 340f, 110f);

        var male = TextButton("MaleButton", panel, "Male", Blue, 36);
        Place((RectTransform)male.transform, 560f, 940f, 200f, 90f);
        var female = TextButton("FemaleButton", panel, "Female", new Color(0.86f, 0.32f, 0.56f), 36);
        Place((RectTransform)female.transform, 1160f - 200f, 940f, 200f, 90f);

        var pad = Joystick(panel);
        Place((RectTransform)pad.transform, 785f, 900f, 150f, 150f);

        var close = IconButton("CloseWardrobe", panel, UiIcons.Close, Red, 90f);
        Place((RectTransform)close.transform, 1180f, 150f, 90f, 90f);

        var store = panel.gameObject.AddComponent<StoreUIManager>();
        store.PlayerStore = true;
        store.TabTemplate = MenuStore.TabTemplate(templates).gameObject;
        store.PlayerItemTemplate = WardrobeTile(templates).gameObject;
        store.LeftTab = left;
        store.RightTab = right;
        store.BuyButton = buy;
        store.SelectButton = select;
        store.AdButton = ad;
        var chooser = panel.gameObject.AddComponent<PlayerSelection>();
        var view = panel.gameObject.AddComponent<WardrobeView>();
        view.Stage = stage.Root;
        view.Male = stage.Male.gameObject;
        view.Female = stage.Female.gameObject;

        store.UseItemAction.AddListener(stage.Male.Change);
        store.UseItemAction.AddListener(stage.Female.Change);
        pad.onHeld.AddListener(stage.Turntable.RotateCharacter);
        stage.Turntable.joystick = pad;
        male.onClick.AddListener(() => { chooser.MaleSelected(); view.ShowSelected(); });
        female.onClick.AddListener(() => { chooser.FemaleSelected(); view.ShowSelected(); });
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
        var tile = MenuStore.OwnedTile(parent, 250f);
        Object.Destroy(tile.Find("Owned")!.gameObject);
        return tile;
    }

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

    public sealed record Stage(GameObject Root, CharacterStore Male, AnimStore Female, CharacterRotationInStore Turntable);

    /// <summary>The camera, light and the two characters on a turntable, inactive until the wardrobe opens.</summary>
    public static Stage BuildStage(StoreItemsDataAsset? economy)
    {
        var root = new GameObject(StageName);
        root.transform.position = new Vector3(0f, -200f, 0f);
        var camGo = new GameObject("WardrobeCamera");
        camGo.transform.SetParent(root.transform, false);
        camGo.transform.localPosition = new Vector3(0f, 1.0f, 4.8f);
        camGo.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Backdrop;
        cam.fieldOfView = 40f;
        var lightGo = new GameObject("WardrobeLight");
        lightGo.transform.SetParent(root.transform, false);
        lightGo.transform.localRotation = Quaternion.Euler(40f, 150f, 0f);
        lightGo.AddComponent<Light>().type = LightType.Directional;

        var pivot = new GameObject("Turntable");
        pivot.transform.SetParent(root.transform, false);
        var tabs = economy?.EconomyData.consumableItems.PlayerSelectionItems ?? new List<StoreTabs>();
        var male = BuildCharacter(pivot.transform, "MaleCharacter", tabs, female: false);
        var maleStore = male.AddComponent<CharacterStore>();
        maleStore.Items = economy;
        maleStore.isPlayer = true;
        maleStore.bodyObjects = Groups(male.transform, tabs).Select(g => new CharacterStore.CharacterChange
        {
            ID = g.Tab,
            pieceDetail = g.Pieces.Select(p => new CharacterStore.PieceDetail { ID = p.name, objectReferance = p }).ToList(),
        }).ToArray();
        var female = BuildCharacter(pivot.transform, "FemaleCharacter", tabs, female: true);
        var femaleStore = female.AddComponent<AnimStore>();
        femaleStore.Items = economy;
        femaleStore.isPlayer = true;
        femaleStore.bodyObjects = Groups(female.transform, tabs).Select(g => new AnimStore.CharacterChange
        {
            ID = g.Tab,
            pieceDetail = g.Pieces.Select(p => new AnimStore.PieceDetail { ID = p.name, objectReferance = p }).ToList(),
        }).ToArray();
        var turntable = root.AddComponent<CharacterRotationInStore>();
        turntable.character = pivot.transform;
        turntable.speed = 3f;
        root.SetActive(false);
        return new Stage(root, maleStore, femaleStore, turntable);
    }

    static IEnumerable<(string Tab, List<GameObject> Pieces)> Groups(Transform character, List<StoreTabs> tabs)
    {
        foreach (var tab in tabs)
        {
            var group = character.Find(tab.TabName);
            if (group is null) continue;
            var pieces = new List<GameObject>();
            for (int i = 0; i < group.childCount; i++) pieces.Add(group.GetChild(i).gameObject);
            yield return (tab.TabName, pieces);
        }
    }

    static readonly Color Skin = new(0.86f, 0.67f, 0.52f), SkinFemale = new(0.80f, 0.60f, 0.47f);

    /// <summary>The colour of a variant's boxes; items without one here take their tile colour.</summary>
    static readonly Dictionary<string, Color> Colours = new()
    {
        ["Hair Short"] = new(0.20f, 0.14f, 0.10f), ["Hair Long"] = new(0.55f, 0.35f, 0.15f),
        ["Hair Mohawk"] = new(0.85f, 0.15f, 0.20f), ["Hair Bun"] = new(0.10f, 0.08f, 0.07f),
        ["Shoes Slippers"] = new(0.85f, 0.85f, 0.88f), ["Shoes Trainers"] = new(0.95f, 0.95f, 0.95f),
        ["Shoes Sandals"] = new(0.55f, 0.38f, 0.22f), ["Bag Canvas"] = new(0.50f, 0.45f, 0.30f),
    };

    /// <summary>
    /// Boxes on the standard rig at rest: a bare body, then one group per wardrobe tab named
    /// after it, with one piece per item named after the item; the first piece starts on.
    /// </summary>
    static GameObject BuildCharacter(Transform parent, string name, List<StoreTabs> tabs, bool female)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        float s = female ? 0.94f : 1f;
        var bones = HumanoidRig.Build(root.transform, s);
        Vector3 At(string bone, float x, float y, float z) => root.transform.InverseTransformPoint(bones[bone].position) + new Vector3(x, y, z) * s;
        Vector3 Size(float x, float y, float z) => new Vector3(x, y, z) * s;
        var mat = Material.Lit(Color.white, name + "Body");
        GameObject Piece(Transform under, string pieceName, params (Vector3 c, Vector3 size, Color col)[] boxes)
        {
            var b = new MeshBuilder();
            foreach (var (c, size, col) in boxes) b.AddBox(c, size, col);
            var go = new GameObject(pieceName);
            go.transform.SetParent(under, false);
            go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh(pieceName);
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
            return go;
        }
        var skin = female ? SkinFemale : Skin;
        var eye = new Color(0.1f, 0.1f, 0.12f);
        float torsoWidth = female ? 0.38f : 0.44f;
        var bodyBoxes = new List<(Vector3, Vector3, Color)>
        {
            (At(HumanoidRig.Head, 0f, 0.15f, 0f), Size(0.24f, 0.28f, 0.25f), skin),
            (At(HumanoidRig.Head, -0.055f, 0.17f, 0.126f), Size(0.04f, 0.04f, 0.01f), eye),
            (At(HumanoidRig.Head, 0.055f, 0.17f, 0.126f), Size(0.04f, 0.04f, 0.01f), eye),
            (At(HumanoidRig.Spine, 0f, 0.55f, 0f), Size(0.12f, 0.06f, 0.12f), skin),
            (At(HumanoidRig.Spine, 0f, 0.27f, 0f), Size(torsoWidth - 0.04f, 0.50f, 0.20f), skin),
        };
        foreach (var side in new[] { "L", "R" })
        {
            bodyBoxes.Add((At("Arm" + side, 0f, -0.15f, 0f), Size(0.1f, 0.3f, 0.1f), skin));
            bodyBoxes.Add((At("Forearm" + side, 0f, -0.14f, 0f), Size(0.09f, 0.28f, 0.09f), skin));
            bodyBoxes.Add((At("Forearm" + side, 0f, -0.32f, 0f), Size(0.09f, 0.09f, 0.09f), skin));
            bodyBoxes.Add((At("Leg" + side, 0f, -0.22f, 0f), Size(0.13f, 0.44f, 0.13f), skin));
            bodyBoxes.Add((At("Shin" + side, 0f, -0.2f, 0f), Size(0.11f, 0.4f, 0.11f), skin));
        }
        Piece(root.transform, "Body", bodyBoxes.ToArray());

        foreach (var tab in tabs)
        {
            var group = new GameObject(tab.TabName);
            group.transform.SetParent(root.transform, false);
            for (int i = 0; i < tab.Items.Count; i++)
            {
                var item = tab.Items[i];
                var col = Colours.TryGetValue(item.ID, out var c) ? c : item.ImageColor;
                var boxes = PieceBoxes(tab.TabName, i, col, At, Size, torsoWidth);
                var piece = Piece(group.transform, item.ID, boxes);
                piece.SetActive(i == 0);
            }
        }
        root.SetActive(!female);
        return root;
    }

    /// <summary>The shape of item <paramref name="variant"/> of a tab: hair styles, sleeves, leg lengths, shoe heights.</summary>
    static (Vector3, Vector3, Color)[] PieceBoxes(string tab, int variant, Color col, Func<string, float, float, float, Vector3> at,
        Func<float, float, float, Vector3> size, float torsoWidth)
    {
        var list = new List<(Vector3, Vector3, Color)>();
        switch (tab)
        {
            case "Hair":
                list.Add((at(HumanoidRig.Head, 0f, 0.30f, -0.01f), size(0.26f, 0.06f, 0.27f), col));
                if (variant == 1) list.Add((at(HumanoidRig.Head, 0f, 0.12f, -0.13f), size(0.27f, 0.36f, 0.05f), col));
                if (variant == 2) list.Add((at(HumanoidRig.Head, 0f, 0.37f, 0f), size(0.06f, 0.12f, 0.27f), col));
                if (variant == 3) list.Add((at(HumanoidRig.Head, 0f, 0.33f, -0.16f), size(0.13f, 0.13f, 0.13f), col));
                break;
            case "Top":
                list.Add((at(HumanoidRig.Spine, 0f, 0.27f, 0f), size(torsoWidth, 0.52f, 0.24f), col));
                if (variant != 3)
                    foreach (var side in new[] { "L", "R" })
                    {
                        list.Add((at("Arm" + side, 0f, -0.15f, 0f), size(0.13f, 0.32f, 0.13f), col));
                        if (variant is 1 or 2) list.Add((at("Forearm" + side, 0f, -0.13f, 0f), size(0.115f, 0.27f, 0.115f), col));
                    }
                if (variant == 1) list.Add((at(HumanoidRig.Spine, 0f, 0.56f, -0.1f), size(0.3f, 0.12f, 0.1f), col));
                break;
            case "Trousers":
                list.Add((at(HumanoidRig.Hips, 0f, -0.04f, 0f), size(0.34f, 0.2f, 0.22f), col));
                foreach (var side in new[] { "L", "R" })
                {
                    list.Add((at("Leg" + side, 0f, variant == 3 ? -0.12f : -0.22f, 0f), size(0.155f, variant == 3 ? 0.24f : 0.46f, 0.155f), col));
                    if (variant != 3) list.Add((at("Shin" + side, 0f, -0.19f, 0f), size(0.135f, 0.38f, 0.135f), col));
                }
                break;
            case "Shoes":
                foreach (var side in new[] { "L", "R" })
                {
                    float h = variant == 2 ? 0.2f : variant == 3 ? 0.03f : 0.08f;
                    list.Add((at("Shin" + side, 0f, -0.45f + h * 0.5f, 0.04f), size(0.14f, h, 0.27f), col));
                }
                break;
            default:
                // A bag on the back.
                list.Add((at(HumanoidRig.Spine, 0f, 0.3f, -0.18f), size(0.3f, 0.36f, 0.12f), col));
                break;
        }
        return list.ToArray();
    }
}
