using Ironyard.Content.Vehicles;
using Ironyard.Game.Tests.World;
using Ironyard.Game.Vehicles;
using Ironyard.Kits.City;

namespace Ironyard.Game.Tests.Vehicles.Car;

/// <summary>
/// The player's vehicles among the city's traffic on the real physics at the fixed step: rams
/// from behind, the side and the front, a car waiting at a red light, and a traffic car moved
/// to a new spot across a standing vehicle.
/// </summary>
public class TrafficRamTests
{
    public enum Hit { RearStanding, RearMoving, Side, HeadOn, AtRedLight }
    public enum Ride { StuntCar, Motorbike }

    /// <summary>A quiet fixture city (one traffic car, no people) with the player's vehicle on it.</summary>
    sealed class RamWorld : IDisposable
    {
        public readonly TrafficWorld W;
        public readonly Vehicle Car;
        public RoadLane Lane = null!;
        public GameObject Rammer = null!;
        public Rigidbody Body = null!;

        public RamWorld()
        {
            W = new TrafficWorld(settings: new PopulationSettings { CarCount = 2, PedestrianCount = 0 });
            Car = W.Traffic.Vehicles[0];
            W.Traffic.Park(W.Traffic.Vehicles[1]);
            // Ground beyond the fixture city's edge: a shoved car or a thrown bike does not fall off the world.
            var ground = new GameObject("Wide Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
        }

        public GameObject Build(Ride ride, Vector3 at, Vector3 heading)
        {
            float yaw = Quaternion.LookRotation(heading).eulerAngles.y;
            if (ride == Ride.StuntCar)
            {
                Rammer = StuntCarBuilder.Build(at, yaw);
                Rammer.GetComponent<CarMotor>()!.hasDriver = true;
            }
            else
            {
                Rammer = BikeBuilder.Build(BikeKind.Motocross, at, yaw);
                BikeBuilder.StartRiding(Rammer);
            }
            Body = Rammer.GetComponent<Rigidbody>()!;
            return Rammer;
        }

        /// <summary>How deep the vehicle's solid colliders sink into the traffic car's body (0 when apart).</summary>
        public float Penetration()
        {
            var box = Car.Transform.GetComponent<BoxCollider>()!;
            float deepest = 0f;
            foreach (var c in Rammer.GetComponentsInChildren<Collider>())
            {
                if (c.isTrigger || c is WheelCollider) continue;
                if (Physics.ComputePenetration(box, box.transform.position, box.transform.rotation, c, c.transform.position, c.transform.rotation, out _, out float d))
                    deepest = Math.Max(deepest, d);
            }
            return deepest;
        }

        public void Dispose()
        {
            VirtualInput.ReleaseAll();
            W.Dispose();
            Physics.gravity = new Vector3(0f, -9.81f, 0f);
        }
    }

    [Theory]
    [InlineData(Ride.StuntCar, Hit.RearStanding)]
    [InlineData(Ride.StuntCar, Hit.RearMoving)]
    [InlineData(Ride.StuntCar, Hit.Side)]
    [InlineData(Ride.StuntCar, Hit.HeadOn)]
    [InlineData(Ride.StuntCar, Hit.AtRedLight)]
    [InlineData(Ride.Motorbike, Hit.RearStanding)]
    [InlineData(Ride.Motorbike, Hit.Side)]
    public void A_rammed_traffic_car_is_shoved_along_the_ground_and_the_rammer_is_not_launched_or_passed_through(Ride ride, Hit hit)
    {
        using var r = new RamWorld();
        var w = r.W;
        var g = w.Roads;
        RoadLane lane;
        float s;
        RoadJunction j = null!;
        if (hit == Hit.AtRedLight)
        {
            j = g.Junctions.First(x => x.Signalled && x.Arms == 4);
            lane = g.StreetLanes.Select(id => g.Lanes[id]).First(l => l.ToJunction == j.Index && l.Axis == StreetAxis.NorthSouth && l.Length > 70f);
            // Group 0 (along z) red from now on for most of half a cycle: the car stands at the line.
            float half = g.SignalCycle / 2f;
            j.SignalOffset = ((half - RoadGraph.AllRed - Time.time) % g.SignalCycle + g.SignalCycle) % g.SignalCycle;
            s = lane.Length - 40f;
            w.Player.transform.position = Aside(lane, s);
        }
        else
        {
            lane = g.StreetLanes.Select(id => g.Lanes[id]).First(l => l.Axis == StreetAxis.NorthSouth && l.Length > 70f);
            s = hit == Hit.RearMoving ? 20f : lane.Length - 25f;
            // The stand-in player just ahead of the car keeps it standing; off the road, the car drives.
            w.Player.transform.position = hit == Hit.RearMoving ? Aside(lane, s) : lane.PointAt(s + r.Car.Length / 2f + 2.7f);
        }
        w.Traffic.Teleport(r.Car, lane.Id, s, speed: hit is Hit.RearMoving or Hit.AtRedLight ? 6f : 0f);
        if (hit == Hit.AtRedLight)
        {
            Assert.True(w.H.StepUntil(() => r.Car.Speed < 0.1f && r.Car.Hold == HoldReason.Signal, maxFrames: 500), "the car never stopped at the red light");
            s = r.Car.S;
        }
        w.H.Step();
        lane.PointAt(s, out var dir);
        var carAt = r.Car.Transform.position;
        var right = Vector3.Cross(Vector3.up, dir);
        var (start, heading) = hit switch
        {
            Hit.Side => (carAt + right * 22f, -right),
            Hit.HeadOn => (carAt + dir * 26f, -dir),
            Hit.RearMoving => (carAt - dir * 12f, dir),
            _ => (carAt - dir * 22f, dir),
        };
        r.Build(ride, start, heading);
        w.H.Advance(0.6f);
        if (hit == Hit.AtRedLight) Assert.True(r.Car.Speed < 0.1f && r.Car.Hold == HoldReason.Signal, $"{r.Car.Hold}");

        // About 60 km/h at the moment of the hit: launched at it and coasting (a moving car is caught up with).
        Coast(r);
        r.Body.velocity = heading * (62f / 3.6f);
        float impact = float.NaN, groundY = r.Body.position.y;
        Assert.True(w.H.StepUntil(() => r.Car.Wreck, maxFrames: 150), $"the {ride} never reached the traffic car");
        impact = r.Body.velocity.magnitude;
        Assert.InRange(impact * 3.6f, 45f, 75f);
        var trace = new System.Text.StringBuilder();
        float fastest = 0f, highest = float.MinValue, carLow = float.MaxValue, carHigh = float.MinValue, carClimb = 0f, deepest = 0f;
        for (int i = 0; i < 250; i++)
        {
            w.H.Step();
            fastest = Math.Max(fastest, r.Body.velocity.magnitude);
            highest = Math.Max(highest, r.Body.position.y - groundY);
            var p = r.Car.Transform.position;
            carLow = Math.Min(carLow, p.y);
            carHigh = Math.Max(carHigh, p.y);
            carClimb = Math.Max(carClimb, r.Car.Body!.velocity.y);
            deepest = Math.Max(deepest, r.Penetration());
            if (i < 60) trace.Append($"\n {i}: {r.Body.position} {r.Body.velocity.magnitude * 3.6f:F0} kin {r.Body.isKinematic} car {r.Car.Transform.position} {r.Car.Body!.velocity.magnitude * 3.6f:F0} crash {r.Rammer.GetComponent<CrashController>()?.isCrashed}");
        }
        string report = $"{ride} {hit}: impact {impact * 3.6f:F0} km/h, fastest after {fastest * 3.6f:F0} km/h, rose {highest:F2} m; " +
                        $"traffic car y {carLow:F2}..{carHigh:F2}, climbed at {carClimb:F1} m/s, moved {Vector3.Distance(carAt, r.Car.Transform.position):F1} m; deepest overlap {deepest:F2} m;" + trace;
        // The rammer: no faster than it came, kept on the ground, never inside the car it hit.
        Assert.True(fastest <= impact * 1.05f + 0.5f, report);
        Assert.True(highest < (ride == Ride.Motorbike ? 1.2f : 0.8f), report);
        Assert.True(deepest < 0.35f, report);
        // The rammed car: shoved clear, neither through the ground nor thrown into the air, and at rest again.
        if (ride == Ride.StuntCar) Assert.True(Vector3.Distance(carAt, r.Car.Transform.position) > 1f, report);
        Assert.True(carLow > -0.25f && carHigh < 1.2f && carClimb < 3f, report);
        Assert.True(r.Car.Wreck || r.Car.Driving, report);
    }

    /// <summary>A point off the road to the lane's left: the stand-in player there holds no traffic, and keeps it from being recycled.</summary>
    static Vector3 Aside(RoadLane lane, float s)
    {
        var p = lane.PointAt(s, out var dir);
        return p - Vector3.Cross(Vector3.up, dir) * 14f;
    }

    /// <summary>A touch of throttle takes a car's parking brake off; then every key is let go.</summary>
    static void Coast(RamWorld r)
    {
        var key = r.Rammer.GetComponent<CarMotor>() is null ? KeyCode.W : KeyCode.UpArrow;
        VirtualInput.Press(key);
        r.W.H.Step();
        VirtualInput.Release(key);
    }

    [Fact]
    public void A_car_shoved_straight_along_its_lane_drives_on_once_it_has_come_to_rest()
    {
        using var r = new RamWorld();
        var w = r.W;
        var g = w.Roads;
        var lane = g.StreetLanes.Select(id => g.Lanes[id]).First(l => l.Axis == StreetAxis.NorthSouth && l.Length > 60f);
        float s = 30f;
        w.Player.transform.position = lane.PointAt(s + 8f);
        w.Traffic.Teleport(r.Car, lane.Id, s);
        w.H.Step();
        lane.PointAt(s, out var dir);
        // A slow nudge from a heavy body straight from behind.
        var ram = new GameObject("Ram");
        ram.transform.position = r.Car.Transform.position - dir * 5f + Vector3.up * 0.9f;
        ram.transform.rotation = Quaternion.LookRotation(dir);
        var body = ram.AddComponent<Rigidbody>();
        body.mass = 3000f;
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        ram.AddComponent<BoxCollider>().size = new Vector3(1.6f, 1.2f, 3.5f);
        w.H.Step();
        body.velocity = dir * 4f;
        Assert.True(w.H.StepUntil(() => r.Car.Wreck, maxFrames: 100), "the car was never freed by the nudge");
        Assert.False(r.Car.Body!.isKinematic);
        var freedAt = r.Car.Transform.position;
        w.H.Advance(0.4f);
        Object.Destroy(ram);
        w.H.Step();
        Assert.True(Vector3.Distance(freedAt, r.Car.Transform.position) > 0.3f, "the nudge did not shove the car");
        w.Player.transform.position = Aside(lane, s);
        Assert.True(w.H.StepUntil(() => r.Car.Driving, maxFrames: (int)(8f / w.H.Dt)), "the shoved car never drove on");
        Assert.True(r.Car.Body.isKinematic);
        Assert.Equal(lane.Id, r.Car.Lane);
        Assert.True(w.H.Logged("drives on after the hit"));
        float from = r.Car.S;
        w.H.Advance(2f);
        Assert.True(r.Car.Lane != lane.Id || r.Car.S > from + 3f, "the car stands where it was put back");
    }
}
