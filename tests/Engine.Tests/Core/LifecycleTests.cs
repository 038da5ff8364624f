/*
 * Pins down which callbacks a component receives, and in what order, as objects are created,
 * switched on and off, destroyed and carried between scenes. Probe components write entries such
 * as "a.Update" to one static journal, and the tests compare it with an expected sequence.
 * Scenarios supplies short cases as an action with its expected text, which a single theory runs;
 * longer cases have their own tests. Markers such as "--" go into the same journal to show on
 * which side of a step a callback fell.
 */
namespace Ironyard.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    readonly EngineHarness _h = new();

    /// <summary>
    /// The journal is static and outlives a test instance, so entries left by an earlier test would
    /// otherwise be compared too.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _h.Dispose();

    static List<string> J => Probe.Journal;

    static Probe Make(string label, bool active = true, Transform? parent = null)
    {
        var go = new GameObject(label);
        // Parent and active state are set before the probe is added, because adding it to an
        // active object runs Awake and OnEnable at once.
        if (parent is not null) go.transform.SetParent(parent, false);
        if (!active) go.SetActive(false);
        return go.AddComponent<Probe>();
    }

    /// <summary>
    /// The rows are made without a test instance, so each action receives the harness as an
    /// argument when the theory runs it.
    /// </summary>
    public static IEnumerable<object[]> Scenarios()
    {
        // name, setup+actions, expected journal
        yield return new object[] { "add to active object", (Action<EngineHarness>)(h =>
        {
            Make("a");
            J.Add("--");
            h.Step();
        }), "a.Awake a.OnEnable -- a.Start a.FixedUpdate a.Update a.LateUpdate" };

        yield return new object[] { "created while inactive wakes on first activation", (Action<EngineHarness>)(h =>
        {
            var p = Make("a", active: false);
            h.Step();
            J.Add("--");
            p.gameObject.SetActive(true);
            J.Add("--");
            h.Step();
        }), "-- a.Awake a.OnEnable -- a.Start a.FixedUpdate a.Update a.LateUpdate" };

        yield return new object[] { "inactive parent hides its children", (Action<EngineHarness>)(h =>
        {
            var parent = new GameObject("parent");
            parent.SetActive(false);
            var child = Make("c", parent: parent.transform);
            h.Step();
            // The child's own flag is still on while its parent is off, hence "True/False". The
            // Step before this adds no entry, since the child has not woken.
            J.Add(child.gameObject.activeSelf + "/" + child.gameObject.activeInHierarchy);
            parent.SetActive(true);
            h.Step();
        }), "True/False c.Awake c.OnEnable c.Start c.FixedUpdate c.Update c.LateUpdate" };

        yield return new object[] { "deactivate and reactivate: no second Awake or Start", (Action<EngineHarness>)(h =>
        {
            var p = Make("a");
            h.Step();
            J.Clear();
            p.gameObject.SetActive(false);
            // A frame spent inactive adds nothing between OnDisable and OnEnable.
            h.Step();
            p.gameObject.SetActive(true);
            h.Step();
        }), "a.OnDisable a.OnEnable a.FixedUpdate a.Update a.LateUpdate" };

        yield return new object[] { "disabled component starts when first enabled", (Action<EngineHarness>)(h =>
        {
            var p = Make("a");
            // OnEnable has already run inside Make, so disabling answers with OnDisable at once.
            // Start stays owed until a frame finds the component enabled.
            p.enabled = false;
            h.Step();
            J.Add("--");
            p.enabled = true;
            h.Step();
        }), "a.Awake a.OnEnable a.OnDisable -- a.OnEnable a.Start a.FixedUpdate a.Update a.LateUpdate" };

        yield return new object[] { "destroy during update: removed at the end of the frame", (Action<EngineHarness>)(h =>
        {
            var p = Make("a");
            h.Step();
            J.Clear();
            // Destroy only marks the object: it still reads as alive here and gets its LateUpdate,
            // and OnDisable and OnDestroy follow at the end of the frame.
            p.OnUpdate = self => { Object.Destroy(self.gameObject); J.Add("alive:" + self.IsAlive); };
            h.Step();
            J.Add("after:" + p.IsAlive + "/" + p.gameObject.IsAlive);
            h.Step();
        }), "a.FixedUpdate a.Update alive:True a.LateUpdate a.OnDisable a.OnDestroy after:False/False" };

        yield return new object[] { "destroy with delay", (Action<EngineHarness>)(h =>
        {
            var p = Make("a");
            Object.Destroy(p.gameObject, 0.1f); // 5 frames at 0.02
            for (int i = 0; i < 6; i++) { h.Step(); J.Add($"f{i + 1}:{p.IsAlive}"); }
        }), "a.Awake a.OnEnable " + string.Join(" ", Enumerable.Range(1, 6).Select(i => i == 6 ? "f6:False" : $"{(i == 1 ? "a.Start " : "")}a.FixedUpdate a.Update a.LateUpdate{(i == 5 ? " a.OnDisable a.OnDestroy" : "")} f{i}:{i < 5}")) };

        yield return new object[] { "destroy now runs the callbacks inside the call", (Action<EngineHarness>)(h =>
        {
            var p = Make("a");
            J.Add("--");
            Object.DestroyImmediate(p.gameObject);
            J.Add("alive:" + p.IsAlive);
            h.Step();
        }), "a.Awake a.OnEnable -- a.OnDisable a.OnDestroy alive:False" };

        yield return new object[] { "instantiate during update: woken at once, updated from the next frame", (Action<EngineHarness>)(h =>
        {
            // The template is never active, so it writes no entries of its own.
            var template = Make("t", active: false);
            var p = Make("a");
            h.Step();
            J.Clear();
            bool once = false;
            p.OnUpdate = _ =>
            {
                // The hook runs again in the second frame, where another clone would add entries
                // that are not expected.
                if (once) return;
                once = true;
                var clone = Object.Instantiate(template.gameObject);
                // The clone is inactive like its template, so it wakes inside this call, before
                // "made:" is written. It misses the current frame's LateUpdate, and its Start
                // opens the next frame, ahead of a.FixedUpdate.
                clone.SetActive(true);
                J.Add("made:" + clone.name);
            };
            h.Step();
            J.Add("--");
            h.Step();
        }), "a.FixedUpdate a.Update t(Clone).Awake t(Clone).OnEnable made:t(Clone) a.LateUpdate -- t(Clone).Start a.FixedUpdate t(Clone).FixedUpdate a.Update t(Clone).Update a.LateUpdate t(Clone).LateUpdate" };

        yield return new object[] { "destroying a component keeps its object", (Action<EngineHarness>)(h =>
        {
            var p = Make("a");
            h.Step();
            J.Clear();
            Object.Destroy(p);
            h.Step();
            J.Add("object:" + p.gameObject.IsAlive + " component:" + p.IsAlive + " count:" + p.gameObject.GetComponents<Probe>().Length);
        }), "a.FixedUpdate a.Update a.LateUpdate a.OnDisable a.OnDestroy object:True component:False count:0" };

        yield return new object[] { "a never-activated object is destroyed without callbacks", (Action<EngineHarness>)(h =>
        {
            var p = Make("a", active: false);
            // The probe never had its Awake, so it gets no OnDestroy either.
            Object.Destroy(p.gameObject);
            h.Step();
            J.Add("alive:" + p.IsAlive);
        }), "alive:False" };
    }

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Lifecycle_follows_the_frame_order(string scenario, Action<EngineHarness> run, string expected)
    {
        run(_h);
        Assert.True(expected == string.Join(" ", J), $"{scenario}\nexpected: {expected}\nactual:   {string.Join(" ", J)}");
    }

    [Fact]
    public void A_whole_frame_runs_its_moments_in_order()
    {
        var p = Make("a");
        h_Step();
        J.Clear();
        // Started between frames, so "next frame" is the coming one.
        p.StartCoroutine(p.Routine(null, "next"));
        p.StartCoroutine(p.Routine(new WaitForEndOfFrame(), "eof"));
        p.StartCoroutine(p.Routine(new WaitForFixedUpdate(), "fixed"));
        p.Invoke("Ping", 0f);
        // StartCoroutine has run each routine to its first yield, so the three begin entries come
        // before the frame. They then end at different moments: after FixedUpdate, after Update
        // and after LateUpdate. Ping, due at once, follows the routine resumed after Update.
        _h.Step();
        Assert.Equal(
            "a.next.begin a.eof.begin a.fixed.begin " +
            "a.FixedUpdate a.fixed.end a.Update a.next.end a.Ping a.LateUpdate a.eof.end",
            string.Join(" ", J));
        J.Clear();
        // The limit lets only the first frame start a routine: the journal holds 2 entries at that
        // Update and 6 at the next. A null yield made during Update is resumed one frame later,
        // not in the same frame.
        p.OnUpdate = self => { if (J.Count < 3) self.StartCoroutine(self.Routine(null, "in-update")); };
        _h.Step();
        _h.Step();
        Assert.Equal("a.FixedUpdate a.Update a.in-update.begin a.LateUpdate a.FixedUpdate a.Update a.in-update.end a.LateUpdate", string.Join(" ", J));

        void h_Step() => _h.Step();
    }

    [Fact]
    public void A_scene_wakes_only_after_all_its_objects_exist()
    {
        SceneManager.Register(1, "one", _ =>
        {
            var a = Make("a");
            // Awake is held back while the scene is being built, so the hook can still be set
            // after Make, and a can find b although b is made later.
            a.OnAwake = _ => J.Add("sees-b:" + (GameObject.Find("b") is not null));
            Make("b");
            J.Add("built");
        });
        _h.LoadScene(1);
        // Cutting at the first FixedUpdate leaves the build, wake and start entries, and shows
        // that both Starts come before it.
        Assert.Equal("built a.Awake sees-b:True a.OnEnable b.Awake b.OnEnable a.Start b.Start", string.Join(" ", J.TakeWhile(x => !x.EndsWith("FixedUpdate"))));
    }

    [Fact]
    public void Scene_change_keeps_persistent_objects_and_destroys_the_rest()
    {
        Probe? keep = null, stay = null;
        SceneManager.Register(0, "zero", _ =>
        {
            keep = Make("keep");
            Object.DontDestroyOnLoad(keep.gameObject);
            stay = Make("stay");
        });
        SceneManager.Register(1, "one", _ => Make("next"));
        _h.LoadScene(0);
        // The 10 s delays are far beyond the test's span, so whatever is gone afterwards was
        // dropped by the scene change and did not simply run.
        keep!.Invoke("Ping", 10f);
        stay!.Invoke("Ping", 10f);
        stay.StartCoroutine(stay.Routine(new WaitForSeconds(10f), "late"));
        J.Clear();
        _h.LoadScene(1);
        Assert.True(keep.IsAlive);
        Assert.False(stay.IsAlive);
        // The filter drops FixedUpdate, Update and LateUpdate entries alike. What remains shows
        // the old scene's objects finished before the new one's wake.
        Assert.Equal(new[] { "stay.OnDisable", "stay.OnDestroy", "next.Awake", "next.OnEnable", "next.Start" }, J.Where(x => !x.Contains("Update")).ToArray());
        Assert.True(keep.IsInvoking("Ping"));
        Assert.Equal(0, Scheduler.RoutineCount);
        // The one call left is keep's Ping; stay's call and routine ended with stay.
        Assert.Equal(1, Scheduler.InvokeCount);
        Assert.Same(SceneManager.persistentScene, keep.gameObject.scene);
        Assert.Equal("one", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Exceptions_in_components_are_logged_and_the_frame_goes_on()
    {
        // The harness rethrows by default, which would carry the exception out of Step and fail
        // the test.
        Runtime.RethrowExceptions = false;
        var bad = Make("bad");
        var good = Make("good");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        _h.Step();
        Assert.Contains("good.Update", J);
        Assert.True(_h.Logged("InvalidOperationException in Probe on 'bad': boom"));
    }

    [Fact]
    public void Find_sees_active_objects_only()
    {
        var a = new GameObject("Thing") { tag = "Player" };
        var hidden = new GameObject("Hidden") { tag = "Player" };
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        var child = new GameObject("Child");
        child.transform.SetParent(a.transform);
        child.AddComponent<Probe>();

        Assert.Same(a, GameObject.Find("Thing"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(child, GameObject.Find("Thing/Child"));
        // Two objects carry the tag, but the inactive one is not counted.
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Single(Object.FindObjectsOfType<Probe>());
        Assert.Equal(2, Object.FindObjectsOfType<Probe>(includeInactive: true).Length);
        Assert.Same(child.GetComponent<Probe>(), a.GetComponentInChildren<Probe>());
        // The upward search begins at the object itself, so child finds its own probe. Thing has
        // neither a probe nor a parent and finds none, although the downward search above reaches
        // its child's.
        Assert.Same(child.GetComponent<Probe>(), child.GetComponentInParent<Probe>());
        Assert.Null(a.GetComponentInParent<Probe>());
    }
}
