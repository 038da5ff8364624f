/*
 * Lays a bike over without a collision and checks both ways to stand it up again. The first test
 * leaves the bike outside the city set-up and uses the F shortcut; the second wires it as a city
 * vehicle, enters it and uses the righting key while a HUD shows the matching hint. Tip sets the
 * pose directly, and Tap sends a key through one step down and one step up. PlayerVehicle holds
 * the current ride in static state, so Dispose leaves it before the world goes.
 */
using Ironyard.Content.Vehicles;
using Ironyard.Game.Levels;
using Ironyard.Game.Vehicles;
using VehicleKind = Ironyard.Kits.TouchInput.VehicleKind;

namespace Ironyard.Game.Tests.Vehicles.Bike;

/// <summary>A bike that falls over without hitting anything crash-tagged can be put back on its wheels.</summary>
public sealed class TipOverTests : IDisposable
{
    readonly BikeWorld _w = new();

    public void Dispose()
    {
        PlayerVehicle.Exit();
        _w.Dispose();
    }

    /// <summary>
    /// Wires the bike before entering it, then steps once so that the components are running when a
    /// test tips it.
    /// </summary>
    GameObject Ridden()
    {
        var bike = _w.Ride(BikeKind.Motocross, new Vector3(0f, 0f, 0f));
        CityVehicles.WireBike(bike);
        PlayerVehicle.Enter(bike, VehicleKind.Bike);
        _w.H.Step();
        return bike;
    }

    /// <summary>Lays the bike over by <paramref name="degrees"/> about its length, where it stands.</summary>
    void Tip(GameObject bike, float degrees)
    {
        var body = bike.GetComponent<Rigidbody>()!;
        // Heading is kept and pitch is set to zero, so the roll is the whole difference. Clearing
        // both velocities below stops earlier motion from adding to the fall.
        body.rotation = Quaternion.Euler(0f, bike.transform.eulerAngles.y, degrees);
        body.velocity = Vector3.zero;
        body.angularVelocity = Vector3.zero;
        _w.H.Step();
    }

    void Tap(KeyCode key)
    {
        VirtualInput.Press(key);
        _w.H.Step();
        VirtualInput.Release(key);
        _w.H.Step();
    }

    /// <summary>
    /// The cosine of the tilt: 1 upright, 0 flat on its side. The tests ask for more than 0.99,
    /// which is within about 8 degrees.
    /// </summary>
    static float Up(GameObject bike) => Vector3.Dot(bike.transform.up, Vector3.up);

    [Fact]
    public void A_bike_lying_on_its_side_counts_as_crashed_and_the_riding_screens_F_stands_it_up()
    {
        var bike = _w.Ride(BikeKind.Motocross);
        var shortcuts = new GameObject("Shortcuts").AddComponent<KeyBoardShortCuts>();
        shortcuts.currentBike = bike.transform;
        var crash = bike.GetComponent<CrashController>()!;
        // A hard lean for a moment is riding, not falling.
        Tip(bike, 55f);
        // Tip runs one step, so the 55 degree lean lasted 0.02 s at the fixed step. The second of
        // waiting that follows would reveal a crash counted late.
        Tip(bike, 0f);
        _w.H.Advance(1f);
        Assert.False(crash.isCrashed);
        Tip(bike, 88f);
        _w.H.Advance(1f);
        Assert.True(crash.isCrashed, "a bike on its side never counted as crashed");
        Assert.True(_w.H.Logged("fell on its side"));
        Tap(KeyCode.F);
        Assert.False(crash.isCrashed);
        Assert.True(Up(bike) > 0.99f, $"up {Up(bike):F2} after F");
    }

    [Theory]
    [InlineData(0f, false, false)]   // riding upright: T does nothing
    [InlineData(70f, false, true)]   // leaning over further than it rides, not crashed yet
    [InlineData(90f, true, true)]    // down on its side and crashed
    public void In_the_city_T_stands_the_ridden_bike_up_with_the_rider_still_on(float tip, bool crashed, bool righted)
    {
        var bike = Ridden();
        var hud = new GameObject("Hud", typeof(RectTransform));
        hud.AddComponent<Canvas>();
        var view = CityVehicleView.BuildHud((RectTransform)hud.transform);
        if (tip != 0f) Tip(bike, tip);
        var crash = bike.GetComponent<CrashController>()!;
        // Set by hand, so the row decides whether the bike counts as crashed without waiting for
        // the fall to be noticed. The 70 degree row shows that leaning alone is enough for the
        // righting key.
        crash.isCrashed = crashed;
        _w.H.Step();
        // The hint has to agree with what the key will do, so it is read before the key is
        // pressed.
        Assert.Equal(righted ? CityVehicleView.RightBikeText : CityVehicleView.GetOutText, view.hintText!.text);
        var before = bike.transform.position;
        Tap(BikeCrashDrop.RightItKey);
        var other = bike.GetComponent<OtherVehicleController>()!;
        // Checked in all three rows, as the key must not work as a way of getting off.
        Assert.True(other.IsOn, "the rider was put off");
        Assert.False(crash.isCrashed);
        if (righted)
        {
            Assert.True(Up(bike) > 0.99f, $"up {Up(bike):F2} after T");
            Assert.True(_w.H.Logged("righted by its rider"));
        }
        else Assert.True(Vector3.Distance(before, bike.transform.position) < 0.2f, "an upright bike was moved");
        _w.H.Step();
        // Once the bike stands, the hint has to return to the one for getting out.
        Assert.Equal(CityVehicleView.GetOutText, view.hintText!.text);
    }
}
