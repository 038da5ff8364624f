/*
 * Checks how destruction spreads along hierarchies and chains of objects, what survives a scene
 * change, which objects searches return, and how a scene event treats listeners that change while
 * it is being raised. The object tests build small trees of Probe components, step the harness so
 * that pending destroys and starts are carried out, then look at IsAlive and the shared static
 * journal. The listener tests need no frames: they raise the event directly and count what was
 * heard.
 */
namespace Ironyard.Engine.Tests.Core;

/// <summary>How objects come and go around their parents, their scene and each other, and scene event listeners that change mid-raise.</summary>
public class LifetimeTests : IDisposable
{
    readonly EngineHarness _h = new(physics: false);

    public LifetimeTests() => Probe.Journal.Clear();
    public void Dispose() => _h.Dispose();

    static string J => string.Join(" ", Probe.Journal);

    static Probe Make(string label, Transform? parent = null)
    {
        var go = new GameObject(label);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go.AddComponent<Probe>();
    }

    public class Chained : Component
    {
        public GameObject? Next;
        /// <summary>
        /// Asks for the next destroy while this one is still being carried out.
        /// </summary>
        protected override void OnDestroy() => Object.Destroy(Next);
    }

    [Fact]
    public void Destroys_asked_for_by_OnDestroy_finish_in_the_same_frame_down_a_chain()
    {
        var objects = Enumerable.Range(0, 5).Select(i => new GameObject("link" + i)).ToArray();
        for (int i = 0; i < objects.Length; i++)
            objects[i].AddComponent<Chained>().Next = i + 1 < objects.Length ? objects[i + 1] : null;
        _h.Step();

        // Only link0 is asked for here. Its OnDestroy asks for link1, and so on to link4, so a
        // single Step is enough only if the end-of-frame removal also takes in requests made while
        // it runs.
        Object.Destroy(objects[0]);
        _h.Step();

        Assert.All(objects, o => Assert.False(o.IsAlive, o.name));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_a_destroyed_child_leaves_its_parent()
    {
        var root = Make("root");
        var child = Make("child", root.transform);
        var grandchild = Make("grandchild", child.transform);
        var sibling = Make("sibling", root.transform);
        _h.Step();
        Probe.Journal.Clear();

        Object.Destroy(sibling.gameObject);
        _h.Step();
        Assert.Equal(1, root.transform.childCount);
        Assert.Same(child.transform, root.transform.GetChild(0));

        Probe.Journal.Clear();
        Object.Destroy(child.gameObject);
        _h.Step();
        Assert.False(grandchild.gameObject.IsAlive);
        Assert.False(grandchild.IsAlive);
        Assert.Equal(0, root.transform.childCount);
        Assert.Contains("grandchild.OnDestroy", Probe.Journal);
        // The destroy happens at the end of the frame, so grandchild may still be updated earlier
        // in it. Only the entries from child.OnDisable onwards are checked.
        Assert.DoesNotContain("grandchild.Update", Probe.Journal.SkipWhile(x => x != "child.OnDisable"));
        Assert.True(root.IsAlive);
    }

    [Fact]
    public void Destroying_a_transform_is_refused_and_the_object_lives_on()
    {
        var p = Make("a");
        Object.Destroy(p.transform);
        _h.Step();
        Assert.True(_h.Logged("Destroying the Transform of 'a' is not allowed"));
        Assert.True(p.gameObject.IsAlive);
        Assert.True(p.transform.IsAlive);
        Assert.True(p.IsAlive);
    }

    [Fact]
    public void Only_a_root_object_survives_a_scene_change()
    {
        Probe? root = null, child = null;
        SceneManager.Register(0, "zero", _ =>
        {
            root = Make("root");
            // The holder gives child a parent, so its request below is refused with a log line and
            // it goes with the old scene.
            child = Make("child", Make("holder").transform);
            Object.DontDestroyOnLoad(root);
            Object.DontDestroyOnLoad(child);
        });
        SceneManager.Register(1, "one", _ => { });
        _h.LoadScene(0);
        Assert.True(_h.Logged("DontDestroyOnLoad only works for root objects: 'child' is not a root."));

        _h.LoadScene(1);
        Assert.True(root!.IsAlive);
        Assert.False(child!.IsAlive);
    }

    [Fact]
    public void Finding_one_object_skips_inactive_ones_unless_asked()
    {
        var hidden = Make("hidden");
        hidden.gameObject.SetActive(false);
        Assert.Null(Object.FindObjectOfType<Probe>());
        Assert.Same(hidden, Object.FindObjectOfType<Probe>(includeInactive: true));
        var shown = Make("shown");
        Assert.Same(shown, Object.FindObjectOfType<Probe>());
        Assert.Same(shown, Object.FindFirstObjectByType<Probe>());
    }

    [Fact]
    public void An_object_made_in_a_Start_starts_in_the_same_frame()
    {
        var maker = Make("maker");
        // Each Start makes the next object, two levels deep. Starts must therefore be repeated
        // until none is waiting, before the frame's first FixedUpdate.
        maker.OnStart = _ => Make("made").OnStart = _ => Make("made-later");
        Probe.Journal.Clear();
        _h.Step();
        string journal = J;
        Assert.StartsWith("maker.Start made.Awake made.OnEnable made.Start made-later.Awake made-later.OnEnable made-later.Start maker.FixedUpdate", journal);
    }

    [Fact]
    public void A_component_destroyed_in_its_own_Awake_is_never_enabled_or_started()
    {
        var go = new GameObject("gone");
        // Adding the probe to an inactive object postpones Awake, which leaves time to set the
        // hook.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.OnAwake = self => Object.DestroyImmediate(self);
        Probe.Journal.Clear();
        go.SetActive(true);
        _h.Step(2);
        // There is no OnDisable because OnEnable never ran, but OnDestroy is still owed since
        // Awake did.
        Assert.Equal("gone.Awake gone.OnDestroy", J);
        Assert.False(p.IsAlive);
    }

    // ---- scene event listeners ------------------------------------------------------

    [Fact]
    public void Listeners_added_or_removed_during_a_raise_count_from_the_next_raise()
    {
        var e = new SceneEvent<int>();
        var heard = new List<string>();
        Action<int> late = n => heard.Add($"late{n}");
        Action<int> b = n => heard.Add($"b{n}");
        // Declared before it is assigned, so the lambda can name itself when it asks to be
        // removed.
        Action<int>? once = null;
        once = n =>
        {
            heard.Add($"once{n}");
            e.RemoveListener(once!);
            e.RemoveListener(b);
            e.AddListener(late);
        };
        e.AddListener(once);
        e.AddListener(b);

        // The first raise keeps to the listeners it began with: once1, then b1 although b has just
        // been removed, and no late1. The second raise finds only late.
        e.Invoke(1);
        e.Invoke(2);

        Assert.Equal(new[] { "once1", "b1", "late2" }, heard);
        Assert.Equal(1, e.Count);
    }

    [Fact]
    public void Adding_and_removing_listeners_counts_each_registration()
    {
        var e = new SceneEvent();
        int calls = 0;
        Action hit = () => calls++;

        // A null listener is ignored and not counted.
        e.AddListener(null!);
        Assert.Equal(0, e.Count);
        e.AddListener(hit);
        e.AddListener(hit);
        e.Invoke();
        Assert.Equal(2, calls);

        // Removes one of the two registrations, so the next raise adds a single call: 2 + 1 = 3.
        e.RemoveListener(hit);
        e.Invoke();
        Assert.Equal(3, calls);

        // This lambda is a different delegate from hit, so the remaining registration stays.
        e.RemoveListener(() => calls += 100); // never added
        e.AddListener(hit);
        // Two registrations of hit are in place again, and both must go: the raise that follows
        // leaves calls at 3.
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(3, calls);
        Assert.Equal(0, e.Count);
    }
}
