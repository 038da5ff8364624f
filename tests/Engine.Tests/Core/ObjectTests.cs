/*
 * Checks the object model from the outside: cloning, prefab building, message delivery,
 * destruction, scene events and layer masks. xUnit creates the class anew for each test, so a test
 * starts with its own EngineHarness and Dispose releases it afterwards. The nested components act
 * as recorders: Tile keeps what it saw while waking and Listener keeps the messages it heard. The
 * tests build objects, trigger one engine operation, then compare those records with the expected
 * result.
 */
namespace Ironyard.Engine.Tests.Core;

public class ObjectTests : IDisposable
{
    readonly EngineHarness _h = new();
    public void Dispose() => _h.Dispose();

    public class Tile : Component
    {
        public string Label = "";
        public List<int> Values = new();
        public GameObject? Icon;          // inside the tree: points at the copy's icon
        public GameObject? Outside;       // outside the tree: shared
        public SceneEvent Clicked = new();
        /// <summary>
        /// Private but marked for serialization, so a clone carries it over. The unmarked field
        /// below restarts from its initializer: after SetPrivate(5, 9) on the template, the copy
        /// reads (5, 7).
        /// </summary>
        [SerializeField] int hidden;
        int runtimeOnly = 7;
        public int Awakes;
        public string SeenLabelAtAwake = "";
        public void SetPrivate(int h, int r) { hidden = h; runtimeOnly = r; }
        public (int, int) Private => (hidden, runtimeOnly);
        public int ClickCount;
        public void OnClicked() => ClickCount++;
        /// <summary>
        /// Stores the label as it stands at wake time, which lets a test tell whether fields were
        /// filled in before Awake ran.
        /// </summary>
        protected override void Awake() { Awakes++; SeenLabelAtAwake = Label; }
    }

    public class Listener : Component
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Both handlers are private and nothing calls them directly; the message calls find them
        /// by name.
        /// </summary>
        void ImmediateDeath() => Heard.Add("death");
        void Damage(float amount) => Heard.Add($"damage {amount}");
    }

    [Fact]
    public void Cloning_copies_authored_data_remaps_inner_references_and_starts_private_state_fresh()
    {
        var outside = new GameObject("Outside");
        var template = new GameObject("Tile");
        // Must come before AddComponent, or the template's Tile would wake and its Awakes would
        // not stay 0. The copy inherits the inactive state, so it wakes only at SetActive(true),
        // with its data already in place.
        template.SetActive(false);
        var icon = new GameObject("Icon");
        icon.transform.SetParent(template.transform);
        var tile = template.AddComponent<Tile>();
        tile.Label = "Hat"; tile.Values.Add(3); tile.Icon = icon; tile.Outside = outside;
        tile.SetPrivate(5, 9);
        // The listener's target lies inside the cloned tree, so the copy's event must call the
        // copy. Invoking it later raises copy.ClickCount to 1 and leaves the template's count at
        // 0.
        tile.Clicked.AddListener(tile.OnClicked);

        var copyGo = Object.Instantiate(template);
        var copy = copyGo.GetComponent<Tile>()!;
        Assert.Equal("Tile(Clone)", copyGo.name);
        Assert.False(copyGo.activeSelf);
        copyGo.SetActive(true);
        Assert.Equal("Hat", copy.SeenLabelAtAwake);
        Assert.Equal(1, copy.Awakes);
        Assert.Equal(0, tile.Awakes);
        Assert.NotSame(tile.Values, copy.Values);
        Assert.Equal(new[] { 3 }, copy.Values);
        Assert.Same(copyGo.transform.Find("Icon")!.gameObject, copy.Icon);
        Assert.Same(outside, copy.Outside);
        Assert.Equal((5, 7), copy.Private);
        copy.Clicked.Invoke();
        Assert.Equal(1, copy.ClickCount);
        Assert.Equal(0, tile.ClickCount);
    }

    [Fact]
    public void Instantiate_places_under_a_parent_and_at_a_pose()
    {
        var parent = new GameObject("Grid").transform;
        parent.position = new Vector3(0, 10, 0);
        var template = new GameObject("Slot");
        template.transform.localPosition = new Vector3(1, 0, 0);
        var a = Object.Instantiate(template, parent);
        Assert.Same(parent, a.transform.parent);
        // The template's pose is kept as a local pose: (1, 0, 0) under a parent at (0, 10, 0)
        // gives (1, 10, 0) in the world.
        Assert.Equal(new Vector3(1, 10, 0), a.transform.position);
        // A pose passed in is a world pose. If it were taken as local, the parent's height would
        // make this (5, 15, 5).
        var b = Object.Instantiate(template, new Vector3(5, 5, 5), Quaternion.identity, parent);
        Assert.Equal(new Vector3(5, 5, 5), b.transform.position);
    }

    [Fact]
    public void A_prefab_is_built_whole_before_it_wakes()
    {
        var prefab = new Prefab("Coin", root =>
        {
            var t = root.AddComponent<Tile>();
            // Assigned after AddComponent, so a component that woke inside that call would have
            // recorded an empty label. The test passes only if waking waits for the whole build
            // callback.
            t.Label = "set after add";
        });
        var go = Object.Instantiate(prefab, new Vector3(1, 2, 3), Quaternion.identity);
        var tile = go.GetComponent<Tile>()!;
        Assert.Equal("set after add", tile.SeenLabelAtAwake);
        Assert.Equal("Coin(Clone)", go.name);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.position);
    }

    [Fact]
    public void Messages_reach_every_component_and_go_upwards_with_no_receiver_required()
    {
        var parent = new GameObject("car");
        var pl = parent.AddComponent<Listener>();
        var child = new GameObject("wheel");
        child.transform.SetParent(parent.transform);
        var cl = child.AddComponent<Listener>();

        child.SendMessage("ImmediateDeath");
        child.SendMessageUpwards("Damage", 2.5f);
        child.SendMessage("NobodyAnswers");
        parent.BroadcastMessage("ImmediateDeath");
        // The child hears its own message, then the upward one, then the broadcast from its
        // parent. The parent misses the first because SendMessage stays on one object, and the
        // unanswered message adds nothing and throws nothing.
        Assert.Equal(new[] { "death", "damage 2.5", "death" }, cl.Heard);
        Assert.Equal(new[] { "damage 2.5", "death" }, pl.Heard);

        // An inactive object receives no messages, so the count stays at 3.
        child.SetActive(false);
        child.SendMessage("ImmediateDeath");
        Assert.Equal(3, cl.Heard.Count);
    }

    [Fact]
    public void Destroyed_objects_are_not_live()
    {
        GameObject? none = null;
        var go = new GameObject("x");
        Assert.True(go);
        Assert.True(Object.IsLive(go));
        Assert.False(Object.IsLive(none));
        Object.DestroyImmediate(go);
        // The variable still holds a reference, but a destroyed object converts to false, so a
        // plain null check would not notice the destruction.
        Assert.False(go);
        Assert.False(go.IsAlive);
        Object.Destroy(go); // destroying twice is harmless
    }

    [Fact]
    public void Scene_events_raise_in_order_and_an_empty_one_does_nothing()
    {
        var calls = new List<string>();
        new SceneEvent().Invoke();
        var e = new SceneEvent<int, string>();
        e.AddListener((i, s) => calls.Add($"a{i}{s}"));
        e.AddListener((i, s) => calls.Add($"b{i}{s}"));
        e.Invoke(1, "x");
        Assert.Equal(new[] { "a1x", "b1x" }, calls);
    }

    [Fact]
    public void Layer_masks_name_and_combine_layers()
    {
        LayerMask.SetLayerName(8, "Vehicle");
        // A name with no layer adds no bit instead of failing the call: layers 0 and 8 give 1 +
        // 256 = 257. Looking up a single unknown name gives -1.
        int mask = LayerMask.GetMask("Default", "Vehicle", "NoSuchLayer");
        Assert.Equal((1 << 0) | (1 << 8), mask);
        Assert.Equal(8, LayerMask.NameToLayer("Vehicle"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        Assert.True(((LayerMask)mask).Contains(8));
        Assert.False(((LayerMask)mask).Contains(5));
    }
}
