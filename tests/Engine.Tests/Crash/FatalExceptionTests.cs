/*
 * Throws from one chosen place in game code, runs three frames and checks whether the exception
 * leaves the frame loop or is logged. RunWith does the arming for both theories, which differ only
 * in the exception their factory makes: FatalEngineException has to escape,
 * InvalidOperationException has to be logged while the frames go on. The places are plain strings
 * that RunWith's switch and Thrower.Where must both understand.
 */
using System.Collections;

namespace Ironyard.Engine.Tests.Crash;

/// <summary>
/// The frame loop logs an ordinary fault and goes on, but lets a fatal one through from every
/// place game code runs, so the game can stop with a crash report instead of playing on in a
/// state nobody trusts.
/// </summary>
public class FatalExceptionTests : IDisposable
{
    EngineHarness? _h;
    public void Dispose() => _h?.Dispose();

    public class Thrower : Component
    {
        public string Where = "";
        public Func<Exception> Make = () => new FatalEngineException("fatal");
        protected override void Start() { if (Where == "start") throw Make(); }
        protected override void Update() { if (Where == "update") throw Make(); }
        protected override void LateUpdate() { if (Where == "late update") throw Make(); }
        /// <summary>
        /// The yield puts the throw into a later resume of the routine, so it is raised by the
        /// frame loop and not inside StartCoroutine.
        /// </summary>
        public IEnumerator Routine() { yield return null; throw Make(); }
        /// <summary>
        /// Reached only by its name, through Invoke and SendMessage; renaming it means changing the
        /// "Call" strings too.
        /// </summary>
        void Call() => throw Make();
    }

    sealed class ThrowingSystem(Func<Exception> make) : IEngineSystem
    {
        public void Update() => throw make();
    }

    /// <summary>
    /// A new entry needs a case in RunWith or a matching check in Thrower. Otherwise nothing is
    /// armed, and both theories fail because nothing was thrown.
    /// </summary>
    static readonly string[] Places = { "start", "update", "late update", "routine", "delayed call", "message", "scene event", "system", "scene build" };
    public static TheoryData<string> PlacesData() { var d = new TheoryData<string>(); foreach (var p in Places) d.Add(p); return d; }

    /// <summary>Arms the place and runs frames until it has thrown.</summary>
    void RunWith(string where, Func<Exception> make)
    {
        _h = new EngineHarness(dt: 0.02f, rethrow: false, physics: false);
        var t = new GameObject("thrower").AddComponent<Thrower>();
        t.Make = make;
        switch (where)
        {
            case "routine": t.StartCoroutine(t.Routine()); break;
            case "delayed call": t.Invoke("Call", 0f); break;
            case "message": t.gameObject.AddComponent<Sender>(); break;
            case "scene event": t.gameObject.AddComponent<EventRaiser>().Make = make; break;
            case "system": Runtime.AddSystem(new ThrowingSystem(make)); break;
            case "scene build":
                // Registration and loading both happen inside RunWith, so the theories catch the
                // exception whether it comes from LoadScene or from a later step.
                SceneManager.Register(7, "Throws", _ => throw make());
                SceneManager.LoadScene(7);
                break;
            default: t.Where = where; break;
        }
        // Three frames leave room for places that do not throw in the first one, such as the
        // routine, which has to be resumed.
        _h.Step(3);
    }

    /// <summary>
    /// Sits on the same object as Thrower, so its message reaches Thrower's Call from within
    /// another component's Update.
    /// </summary>
    public class Sender : Component
    {
        protected override void Update() => SendMessage("Call");
    }

    public class EventRaiser : Component
    {
        public Func<Exception> Make = () => new FatalEngineException("fatal");
        protected override void Update()
        {
            var e = new SceneEvent();
            // The listener throws while Invoke runs, which itself runs inside Update, so a fatal
            // exception has to pass through both layers.
            e.AddListener(() => throw Make());
            e.Invoke();
        }
    }

    [Theory, MemberData(nameof(PlacesData))]
    public void A_fatal_exception_escapes_the_frame_from_every_place_game_code_runs(string where)
    {
        // Assert.Throws accepts only the exact type, so a fatal exception wrapped in another one
        // on its way out would fail here.
        var thrown = Assert.Throws<FatalEngineException>(() => RunWith(where, () => new FatalEngineException("state lost", new InvalidOperationException("cause"))));
        Assert.Equal("state lost", thrown.Message);
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
    }

    [Theory, MemberData(nameof(PlacesData))]
    public void An_ordinary_exception_from_the_same_places_is_still_logged_and_play_goes_on(string where)
    {
        RunWith(where, () => new InvalidOperationException("ordinary fault"));
        Assert.True(_h!.Logged("ordinary fault"), string.Join("\n", _h.Log));
        // A place that throws in each frame must still let all three frames finish and be counted.
        Assert.Equal(3, Time.frameCount);
    }
}
