/*
 * Checks three rules for components that keep one shared instance in a static field. Each
 * component claims the field from Awake through a different SingleInstance method, so creating an
 * object or loading a scene is enough to trigger the contest. Two near-identical scenes provide
 * the rivals, and the tests then look at who holds the field and who is still alive.
 */
namespace Ironyard.Engine.Tests.Core;

public class SingleInstanceTests : IDisposable
{
    readonly EngineHarness _h = new();
    public void Dispose() => _h.Dispose();

    public class Persistent : Component
    {
        public static Persistent? instance;
        public int Starts;
        /// <summary>
        /// Passed by ref so that the claim can write the static field itself.
        /// </summary>
        protected override void Awake() => SingleInstance.ClaimPersistent(ref instance, this);
        protected override void Start() => Starts++;
    }

    public class PerScene : Component
    {
        public static PerScene? instance;
        protected override void Awake() => SingleInstance.ClaimPerScene(ref instance, this);
    }

    public class Newest : Component
    {
        public static Newest? Instance;
        protected override void Awake() => SingleInstance.ClaimNewest(ref Instance, this);
    }

    void RegisterScenes()
    {
        // Static fields outlive a test, so without this reset a claim would meet an instance left
        // by an earlier one.
        Persistent.instance = null; PerScene.instance = null; Newest.Instance = null;
        for (int i = 0; i < 2; i++)
        {
            // The callbacks run after the loop has ended. They would all see the shared loop
            // variable at 2, so each captures its own copy.
            int index = i;
            SceneManager.Register(index, $"s{index}", _ =>
            {
                new GameObject($"P{index}").AddComponent<Persistent>();
                new GameObject($"S{index}").AddComponent<PerScene>();
                new GameObject($"N{index}").AddComponent<Newest>();
            });
        }
    }

    [Fact]
    public void Persistent_form_keeps_the_first_and_the_newcomer_destroys_its_own_object()
    {
        RegisterScenes();
        _h.LoadScene(0);
        var first = Persistent.instance!;
        _h.LoadScene(1);
        _h.Step();
        Assert.Same(first, Persistent.instance);
        Assert.True(first.IsAlive);
        Assert.Null(GameObject.Find("P1"));
        // Still 1 after the scene change, so the survivor was carried over and not started a
        // second time.
        Assert.Equal(1, first.Starts);
        Assert.Single(Object.FindObjectsOfType<Persistent>());
    }

    [Fact]
    public void Per_scene_forms_hand_over_when_the_scene_changes()
    {
        RegisterScenes();
        _h.LoadScene(0);
        var s0 = PerScene.instance!;
        var n0 = Newest.Instance!;
        _h.LoadScene(1);
        // The old holder dies with its scene, which leaves the field open to the newcomer. In the
        // persistent form the first holder outlives the change and wins.
        Assert.False(s0.IsAlive);
        Assert.NotSame(s0, PerScene.instance);
        Assert.True(PerScene.instance!.IsAlive);
        Assert.NotSame(n0, Newest.Instance);
    }

    [Fact]
    public void Duplicate_rule_within_one_scene_and_newest_wins_rule()
    {
        PerScene.instance = null; Newest.Instance = null;
        var a = new GameObject("a").AddComponent<PerScene>();
        var b = new GameObject("b").AddComponent<PerScene>();
        var n1 = new GameObject("n1").AddComponent<Newest>();
        var n2 = new GameObject("n2").AddComponent<Newest>();
        _h.Step();
        Assert.Same(a, PerScene.instance);
        Assert.False(b.IsAlive);
        Assert.Same(n2, Newest.Instance);
        // Under the newest-wins rule only the reference moves and the older component lives on,
        // whereas the per-scene duplicate b was destroyed.
        Assert.True(n1.IsAlive);
    }
}
