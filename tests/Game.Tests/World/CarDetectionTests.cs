/*
 * Tests a trigger zone that notices cars and lets the player get in and out of the one it
 * currently holds. `Zone` and `Car` write their events into one shared list, so the order between
 * car and zone events can be checked. Cars are kinematic and are moved by setting their position,
 * after which a few steps let physics report the overlap. The tests cover two cars coming and
 * going, a full ride, and a call with no car present.
 */
using Ironyard.Game.World;

namespace Ironyard.Game.Tests.World;

public class CarDetectionTests
{
    /// <summary>
    /// The tag marks the object as a car for the zone. The 1.8 m width matters to the positions
    /// used below.
    /// </summary>
    static CarControllerSystem Car(string name, Vector3 at, List<string> events)
    {
        var go = new GameObject(name) { tag = CarDetection.CarTag };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4f);
        var c = go.AddComponent<CarControllerSystem>();
        c.DriveIn.AddListener(() => events.Add($"{name} in"));
        c.DriveOut.AddListener(() => events.Add($"{name} out"));
        return c;
    }

    /// <summary>
    /// The box is centred on the origin and 4 m wide, so it reaches from -2 to 2 along x and z.
    /// </summary>
    static CarDetection Zone(List<string> events)
    {
        var go = new GameObject("Car Zone");
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4f, 2f, 4f);
        var z = go.AddComponent<CarDetection>();
        z.EnterEvent.AddListener(() => events.Add("enter"));
        z.ExitEvent.AddListener(() => events.Add("exit"));
        z.DriveStart.AddListener(() => events.Add("start"));
        z.DriveEnd.AddListener(() => events.Add("end"));
        return z;
    }

    [Fact]
    public void Two_cars_in_turn_the_later_one_is_current_and_either_leaving_clears_it()
    {
        using var h = new EngineHarness();
        var events = new List<string>();
        var zone = Zone(events);
        var a = Car("A", new Vector3(30f, 0f, 0f), events);
        var b = Car("B", new Vector3(-30f, 0f, 0f), events);
        h.Step(2);
        // At x = 2.5 the car spans 1.6 to 3.4 and overlaps the zone by 0.4 m. Car B at -2.5
        // mirrors this, so the two never touch each other.
        a.transform.position = new Vector3(2.5f, 0f, 0f);
        h.Step(3);
        Assert.Same(a, zone.CurrentController);
        b.transform.position = new Vector3(-2.5f, 0f, 0f);
        h.Step(3);
        Assert.Same(b, zone.CurrentController);
        a.transform.position = new Vector3(30f, 0f, 0f); // the earlier one leaves
        h.Step(3);
        // B is still inside, yet the exit of A clears the current car: the zone keeps one
        // reference, not a list.
        Assert.Null(zone.CurrentController);
        Assert.Equal(new[] { "enter", "enter", "exit" }, events);
        // One log line for each of the three crossings, two in and one out.
        Assert.Equal(3, h.Log.Count(l => l.EndsWith("] Car")));
    }

    [Fact]
    public void DriveInOut_twice_gets_in_and_out_again()
    {
        using var h = new EngineHarness();
        var events = new List<string>();
        var zone = Zone(events);
        var a = Car("A", new Vector3(2.5f, 0f, 0f), events);
        h.Step(3);
        Assert.Same(a, zone.CurrentController);
        // Drops the "enter" from the approach so that the lists below hold only the ride.
        events.Clear();
        bool before = zone.CanDriveNow;
        zone.DriveInOut();
        Assert.Equal(new[] { "A in", "start" }, events);
        // As a child of the car the zone travels with it, so it is still at hand for getting out
        // after the car has moved.
        Assert.Same(a.transform, zone.transform.parent);
        Assert.False(zone.CanDriveNow);
        a.transform.position += new Vector3(0f, 0f, 5f);
        h.Step();
        var riding = zone.transform.position;
        zone.DriveInOut();
        Assert.Equal(new[] { "A in", "start", "A out", "end" }, events);
        Assert.Null(zone.transform.parent);
        // Getting out detaches the zone but leaves it where the ride ended, not where it began.
        Assert.Equal(riding, zone.transform.position);
        Assert.Equal(before, zone.CanDriveNow);
    }

    [Fact]
    public void Without_a_car_DriveInOut_changes_nothing()
    {
        using var h = new EngineHarness();
        var events = new List<string>();
        var zone = Zone(events);
        h.Step();
        zone.DriveInOut();
        Assert.Empty(events);
        Assert.True(zone.CanDriveNow);
        Assert.Null(zone.transform.parent);
    }
}
