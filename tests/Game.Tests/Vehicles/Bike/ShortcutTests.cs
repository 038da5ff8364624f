/*
 * Checks the riding shortcuts in a small scene made of one tilted bike and the object that listens
 * for keys. The scene is registered with Build as its factory, so a reload runs Build again and
 * raises the build count, which is how the R test sees it. A reload replaces the objects, so the
 * tests look the bike up again by name. Dispose releases the keys before it closes the harness.
 */
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Bike;

/// <summary>R reloads the riding scene at any time; F rights a crashed bike and nothing else.</summary>
public sealed class ShortcutTests : IDisposable
{
    const int SceneIndex = 900;
    readonly EngineHarness _h = new(dt: 0.02f, physics: true);
    int _builds;

    public ShortcutTests()
    {
        SceneManager.Register(SceneIndex, "BikeShortcuts", _ => Build());
        _h.LoadScene(SceneIndex);
    }

    public void Dispose()
    {
        VirtualInput.ReleaseAll();
        _h.Dispose();
    }

    void Build()
    {
        _builds++;
        var bike = new GameObject("Bike");
        // Starts tilted on two axes, so righting the bike makes a measurable change and F leaving
        // it alone is just as visible.
        bike.transform.SetPositionAndRotation(new Vector3(3f, 0.5f, 4f), Quaternion.Euler(20f, 70f, 85f));
        var rb = bike.AddComponent<Rigidbody>();
        // Without gravity, any change in height or speed comes from the shortcut and not from
        // falling.
        rb.useGravity = false;
        bike.AddComponent<BoxCollider>();
        bike.AddComponent<CrashController>();
        new GameObject("Shortcuts").AddComponent<KeyBoardShortCuts>().currentBike = bike.transform;
    }

    /// <summary>
    /// Found anew on each use, because a reference kept across a reload would point at the
    /// destroyed bike.
    /// </summary>
    static GameObject Bike => GameObject.Find("Bike")!;
    static CrashController Crash => Bike.GetComponent<CrashController>()!;

    /// <summary>
    /// Holds the key for two steps so that it is seen whatever the order of input and physics
    /// within a frame, then steps once more with it up.
    /// </summary>
    void Press(KeyCode key)
    {
        VirtualInput.Press(key);
        _h.Step(2);
        VirtualInput.Release(key);
        _h.Step();
    }

    [Fact]
    public void F_does_nothing_to_a_bike_that_has_not_crashed()
    {
        _h.Step(2);
        Bike.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 2f);
        var before = Bike.transform.eulerAngles;
        Press(KeyCode.F);
        Assert.Equal(before.z, Bike.transform.eulerAngles.z, 1);
        // Started at 2 along z; a righting would have stopped the bike, so the speed shows that F
        // was ignored.
        Assert.True(Bike.GetComponent<Rigidbody>()!.velocity.z > 1.9f);
    }

    [Fact]
    public void F_lifts_a_crashed_bike_a_unit_onto_its_heading_and_stops_it()
    {
        _h.Step(2);
        var rb = Bike.GetComponent<Rigidbody>()!;
        Crash.isCrashed = true;
        _h.Step();
        rb.velocity = new Vector3(1f, 0f, 2f);
        rb.angularVelocity = new Vector3(2f, 0f, 1f);
        var before = Bike.transform.position;
        float heading = Bike.transform.eulerAngles.y;
        VirtualInput.Press(KeyCode.F);
        _h.Step(2);
        Assert.False(Crash.isCrashed);
        Assert.Equal(before.y + 1f, Bike.transform.position.y, 1);
        var e = Bike.transform.eulerAngles;
        // DeltaAngle folds the Euler angle around zero, so 359.99 counts as -0.01 and not as a
        // large tilt.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, e.x), 1);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, e.z), 1);
        Assert.InRange(Math.Abs(Mathf.DeltaAngle(heading, e.y)), 0f, 2f); // the spin of the step before the key was read
        Assert.True(rb.velocity.magnitude < 0.01f && rb.angularVelocity.magnitude < 0.01f);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void R_reloads_the_scene_crashed_or_not()
    {
        Assert.Equal(1, _builds);
        Press(KeyCode.R);
        Assert.Equal(2, _builds);
        Crash.isCrashed = true;
        Press(KeyCode.R);
        Assert.Equal(3, _builds);
        // Crash now finds the rebuilt bike, whose flag starts clear.
        Assert.False(Crash.isCrashed);
    }
}
