/*
 * Checks when scenes arrive, how they coexist and what goes away with them. A scene is registered
 * as an index, a name and a build callback, and the callback creates objects whose presence the
 * tests look up by name. Loads asked for through SceneManager take effect only as frames are
 * stepped, so the assertions before and after a Step show the moment of the switch.
 */
using System.Collections;

namespace Ironyard.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    readonly EngineHarness _h = new();
    public void Dispose() => _h.Dispose();

    public class Counter : Component
    {
        public int Ticks;
        void Tick() => Ticks++;
        /// <summary>
        /// Adds 100 where Tick adds 1, so the one counter reveals activity from either the routine
        /// or the repeating call.
        /// </summary>
        public IEnumerator Forever() { while (true) { Ticks += 100; yield return null; } }
    }

    [Fact]
    public void Async_load_completes_on_a_later_frame_and_routines_can_wait_for_it()
    {
        SceneManager.Register(0, "menu", _ => new GameObject("menu-thing"));
        SceneManager.Register(2, "city", _ => new GameObject("city-thing"));
        _h.LoadScene(0);
        var op = SceneManager.LoadSceneAsync(2);
        Assert.False(op.isDone);
        // The old scene stays in place until the load completes, so there is no moment without a
        // scene between the request and the next frame.
        Assert.NotNull(GameObject.Find("menu-thing"));
        _h.Step();
        Assert.True(op.isDone);
        Assert.Null(GameObject.Find("menu-thing"));
        Assert.NotNull(GameObject.Find("city-thing"));
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void Activation_can_be_held_back()
    {
        SceneManager.Register(1, "one", _ => new GameObject("one-thing"));
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        _h.Step(3);
        Assert.False(op.isDone);
        // A held load stops at 0.9 and is not done, however many frames pass. Code that waits for
        // progress to reach 1 before allowing activation would wait forever.
        Assert.Equal(0.9f, op.progress);
        op.allowSceneActivation = true;
        _h.Step();
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("one-thing"));
    }

    [Fact]
    public void Additive_load_keeps_the_current_scene_and_unload_destroys_only_its_objects()
    {
        SceneManager.Register(0, "menu", _ => new GameObject("menu-thing"));
        SceneManager.Register(3, "extra", _ =>
        {
            var c = new GameObject("extra-thing").AddComponent<Counter>();
            // Leaves a delayed call pending on the scene's object, so the unload has something to
            // clean up besides the object itself.
            c.InvokeRepeating("Tick", 0f, 0.02f);
        });
        _h.LoadScene(0);
        _h.LoadScene(3, LoadSceneMode.Additive);
        var counter = Object.FindObjectOfType<Counter>()!;
        counter.StartCoroutine(counter.Forever());
        Assert.Equal(2, SceneManager.sceneCount);
        // An additive load adds a scene without making it the active one.
        Assert.Equal("menu", SceneManager.GetActiveScene().name);
        Assert.Equal("extra", counter.gameObject.scene.name);

        var op = SceneManager.UnloadSceneAsync(3);
        _h.Step();
        Assert.True(op.isDone);
        Assert.False(counter.IsAlive);
        Assert.NotNull(GameObject.Find("menu-thing"));
        // Unloading must also drop the repeating call and the routine, or the scheduler would go
        // on calling a destroyed component. The unchanged tick count after five more frames
        // confirms it.
        Assert.Equal(0, Scheduler.InvokeCount);
        Assert.Equal(0, Scheduler.RoutineCount);
        int ticks = counter.Ticks;
        _h.Step(5);
        Assert.Equal(ticks, counter.Ticks);
    }

    [Fact]
    public void Unknown_scene_is_an_error_the_caller_can_see()
    {
        var op = SceneManager.LoadSceneAsync(42);
        // A bad index yields an operation that is already done and carries an error, so a caller
        // waiting on it is not left hanging.
        Assert.True(op.isDone);
        Assert.NotNull(op.error);
        Assert.True(_h.Logged("build index 42"));
        SceneManager.LoadScene(42);
        _h.Step();
        // The synchronous form has no result to inspect; the active scene simply stays as it was.
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_synchronous_load_arrives_at_the_start_of_the_next_frame()
    {
        var order = new List<string>();
        SceneManager.Register(1, "one", _ => order.Add("built"));
        SceneManager.sceneLoaded += (s, m) => order.Add($"loaded {s.name} {m}");
        SceneManager.LoadScene(1);
        // Lands ahead of "built" because LoadScene only queues the request, so code after the call
        // still runs in the old scene.
        order.Add("asked");
        _h.Step();
        Assert.Equal(new[] { "asked", "built", "loaded one Single" }, order);
    }
}
